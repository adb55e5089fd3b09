/*
 * Plays out the peaceful side of a citizen in a small test town, with a new town for each test
 * case that is disposed at its end. A test places citizens with a chosen set of states, often
 * names the current one to steer the next draw, then runs the town's clock and checks where they
 * are and what they said. For a bump the player's own controller is switched off first through
 * PlayerBody, after which Bump moves the body step by step. Subtitles are counted as children of
 * one UI object.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Tweening;
using Kavsak.Engine.UI;
using Kavsak.Game.City;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Character;
using Kavsak.Kits.City;

namespace Kavsak.Game.Tests.City
{
    /// <summary>A citizen's peaceful life: its start, states, dance floors, home and door, remarks and removal.</summary>
    public sealed class CitizenLifeTests
    {
        /// <summary>The player's body, moved by the test alone (its controller is off).</summary>
        internal static CharacterController PlayerBody(CitizenTown t)
        {
            t.Player.GetComponent<ThirdPersonController>().enabled = false;
            return t.Player.GetComponent<CharacterController>();
        }

        /// <summary>The player steps up to the citizen from a little way off at a walking pace, then backs off.</summary>
        internal static void Bump(CitizenTown t, CharacterController body, Component citizen, float speed = 1f)
        {
            var to = citizen.transform.position;
            // Starts 1.4 m away and stops under 0.55 m, so about 0.85 m has to be closed.
            var from = to + new Vector3(1.4f, 0f, 0f);
            body.transform.position = from;
            // At the default speed a step covers 1/60 m, so a citizen standing still is reached in
            // about 51 steps; the limit of 90 ends the approach if the citizen walks off faster
            // than the player follows.
            for (int i = 0; i < 90; i++)
            {
                var d = citizen.transform.position - body.transform.position;
                // Height is left out, so the distance is measured flat and the body is pushed
                // level.
                d.y = 0f;
                if (d.magnitude < 0.55f) break;
                body.Move(d.normalized * speed / 60f);
                t.Host.Step();
            }
            // Two more steps with the bodies still close, before the player is taken 4 m away.
            t.Host.Step();
            t.Host.Step();
            body.transform.position = citizen.transform.position + new Vector3(4f, 0f, 0f);
            t.Run(0.2f);
        }

        private static Transform Subtitles(CitizenTown t) => t.Find("UI/Subtitles").transform;

        [Fact]
        public void A_citizen_placed_off_the_walkable_area_is_removed_at_start_and_leaves_room()
        {
            NPC off = null;
            using var t = new CitizenTown(setUp: t =>
            {
                var container = new GameObject(CitizenSystem.ContainerName);
                t.Citizen("CitizenClerk", new Vector3(3f, 0f, 3f)).transform.SetParent(container.transform, true);
                off = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 260f));
                off.transform.SetParent(container.transform, true);
            });
            t.Run(0.1f);
            // The variable still refers to the citizen, yet the comparison holds because the
            // engine treats a destroyed object as equal to null; Assert.Null looks at the plain
            // reference and would fail here.
            Assert.True(off == null);
            Assert.Equal(1, t.System.nVehicles);
        }

        [Theory]
        [InlineData("xx.", "Spot 2")]   // the first two taken, the last free: passed over to the third
        [InlineData("x.x", null)]       // taken where it looks first, and the last taken too: a new state at once
        [InlineData(".xx", "Spot 0")]   // the last taken, but the first is free: it takes the first
        [InlineData("...", "Spot 0")]
        public void A_dancer_takes_the_first_free_spot_or_draws_a_new_state_when_the_floor_is_full(string taken, string expected)
        {
            using var t = new CitizenTown();
            var floor = t.Find("Town/Floor").transform;
            // Character i of the string stands for child i of the floor, and a spot counts as
            // taken once something is parented to it. So "x.x" fills Spot 0 and Spot 2 and leaves
            // Spot 1 free.
            for (int i = 0; i < 3; i++)
                if (taken[i] == 'x') new GameObject("Someone").transform.SetParent(floor.GetChild(i), false);
            var npc = t.Citizen("CitizenClerk", new Vector3(10f, 0f, -6f), NpcAction.States.dance, NpcAction.States.sit);
            bool OnSpot() => npc.transform.parent != null && npc.transform.parent.name.StartsWith("Spot");
            // Waits for either outcome, a new state or a place on a spot, so that one wait serves
            // the full and the free floor; the branch below then tells them apart.
            Assert.True(t.RunUntil(() => npc.currentActionState == NpcAction.States.sit || OnSpot(), 15f));
            if (expected == null)
            {
                Assert.Equal(NpcAction.States.sit, npc.currentActionState);
                return;
            }
            Assert.Equal(expected, npc.transform.parent.name);
            // Being parented to the spot comes before standing on it, so the dancer gets time to
            // arrive before its position and animation are checked.
            t.Run(2.5f);
            Assert.Equal(floor.Find(expected).position.x, npc.transform.position.x, 2);
            Assert.StartsWith("Dance", npc.GetComponentInChildren<Animator>().currentStateName);
            // 30 s on the spot, then a new state: the only other is to sit
            Assert.True(t.RunUntil(() => npc.currentActionState == NpcAction.States.sit, 31f));
        }

        [Fact]
        public void A_citizen_goes_home_through_its_door_for_15_s_and_is_never_removed_for_being_far_after()
        {
            using var t = new CitizenTown();
            var home = t.Find("Town/Home").transform;
            var door = home.GetChild(0);
            var goer = t.Citizen("CitizenClerk", new Vector3(-10f, 0f, 6f), NpcAction.States.goHome, NpcAction.States.randomWalk);
            // A draw passes over the current state, so naming randomWalk here leaves goHome as the
            // next one. After the visit the same rule gives randomWalk again, which is checked
            // below.
            goer.currentActionState = NpcAction.States.randomWalk;
            var stayer = t.Citizen("CitizenClerk", new Vector3(-6f, 0f, 6f), NpcAction.States.randomWalk, NpcAction.States.dance);
            foreach (var c in new[] { goer, stayer }) { c.distanceToSelfDestroy = 100f; c.ActivateSelfDestructWhenAwayFromThePlayer(); }
            Assert.Equal("Town/Home", goer.home);

            // Angles read from 0 to 360, so a door that swings to the negative side reads high:
            // -90 reads as 270.
            Assert.True(t.RunUntil(() => door.localEulerAngles.y > 200f, 15f), "the door opens");
            Assert.True(t.RunUntil(() => !goer.gameObject.activeSelf, 6f), "walks in");
            float inside = Time.time;
            Assert.Equal(home.position.x, goer.transform.position.x, 2);
            t.Run(1.1f);
            // A shut door may read just above 0 or just below 360, so both ends are accepted.
            Assert.True(door.localEulerAngles.y < 1f || door.localEulerAngles.y > 359f, "the door shuts behind it");
            Assert.True(t.RunUntil(() => goer.gameObject.activeSelf, 20f));
            Assert.InRange(Time.time - inside, 16.4f, 16.6f); // 15 s inside, then 1.5 s for the door to open
            Assert.Equal(NpcAction.States.randomWalk, goer.currentActionState);

            // both far behind the building: only the one who never went home is removed
            foreach (var c in new[] { goer, stayer })
            {
                // Without timers and agent neither citizen walks back towards the player. The
                // watch on the distance isn't stopped by this, since the other citizen still
                // removes itself.
                c.CancelInvoke();
                c.GetComponent<NavMeshAgent>().enabled = false;
                // Well beyond the removal distance of 100 m set above, and 6 m apart so the two
                // don't touch.
                c.transform.position = new Vector3(c == goer ? -3f : 3f, 0f, 170f);
            }
            t.Run(12f);
            Assert.True(stayer == null, "the other citizen is removed");
            Assert.True(goer != null && goer.farChecks == 0);
        }

        [Fact]
        public void A_bump_gives_one_remark_for_4_s_and_bumping_again_meanwhile_gives_nothing()
        {
            using var t = new CitizenTown();
            var body = PlayerBody(t);
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 6f), NpcAction.States.randomWalk, NpcAction.States.dance);
            // Dance is named as current so that the first draw gives randomWalk, the other state
            // it has.
            npc.currentActionState = NpcAction.States.dance;
            t.Run(1f);
            Assert.Equal(NpcAction.States.randomWalk, npc.currentActionState);
            Bump(t, body, npc);
            Assert.True(npc.contactLatched);
            Assert.Equal(1, Subtitles(t).childCount);
            var line = Subtitles(t).GetChild(0).GetComponent<SubtitleContainer>().subtitleText.text;
            Assert.StartsWith("<b><color=#9FC5E8>Ahmet Bey: </color></b><color=white>", line);
            Assert.Contains(npc.randomTalkStrings, s => line.Contains(s.sentence)); // Turkish: no language stored
            float said = Time.time;
            Bump(t, body, npc);
            Assert.Equal(1, Subtitles(t).childCount);
            // Runs to 4.05 s after the first bump ended. The second bump came well within that
            // time, so if it had restarted the 4 s, the subtitle would still be there and the
            // count below would be 1.
            t.Run(4.05f - (Time.time - said));
            Assert.Equal(0, Subtitles(t).childCount);
            Assert.False(npc.contactLatched);
        }

        [Fact]
        public void A_dancer_only_ever_says_its_dancing_remarks()
        {
            using var t = new CitizenTown();
            var body = PlayerBody(t);
            var npc = t.Citizen("CitizenClerk", new Vector3(10f, 0f, -6f), NpcAction.States.dance, NpcAction.States.sit);
            // The two sets of remarks share no text, so a single walking remark said while dancing
            // shows up in the set compared at the end.
            npc.randomTalkStrings = Enumerable.Range(0, 5).Select(i => new Sentence { sentence = "yürüyorum " + i, sentenceEn = "walking " + i }).ToArray();
            npc.randomDanceTalkSrings = new[] { new Sentence { sentence = "dans bir" }, new Sentence { sentence = "dans iki" } };
            Assert.True(t.RunUntil(() => npc.transform.parent != null && npc.transform.parent.name.StartsWith("Spot"), 10f));
            t.Run(2.5f);
            var said = new System.Collections.Generic.HashSet<string>();
            for (int i = 0; i < 6; i++)
            {
                Bump(t, body, npc);
                Assert.True(npc.lastRemarkText != null, "bump " + i);
                said.Add(npc.lastRemarkText);
                // Longer than the 4 s a remark lasts, so the next bump can bring a new one.
                t.Run(4.2f);
            }
            // A subset rather than an equal set, because six random draws may all give the same
            // remark.
            Assert.Subset(new System.Collections.Generic.HashSet<string> { "dans bir", "dans iki" }, said);
        }

        [Fact]
        public void A_citizen_whose_states_hold_nothing_else_keeps_its_state_and_goes_on_living()
        {
            using var t = new CitizenTown();
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 6f), NpcAction.States.randomWalk);
            // The one state it may have is already current, so a draw finds no other; the citizen
            // must keep walking rather than stop.
            npc.currentActionState = NpcAction.States.randomWalk;
            t.Run(3f);
            Assert.Equal(NpcAction.States.randomWalk, npc.currentActionState);
            Assert.True(npc.GetComponent<NavMeshAgent>().hasPath);
            // Moving along either axis is enough, since the direction of the walk is random.
            Assert.True(npc.transform.position.z != 6f || npc.transform.position.x != 0f, "it walks");
        }

        [Fact]
        public void A_static_citizen_ignores_bumps_and_cars()
        {
            using var t = new CitizenTown();
            var body = PlayerBody(t);
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 6f));
            // a story character: made static before it wakes, as the scene would have it
            var go = EngineObject.Instantiate(PrefabLibrary.Of(World.Current).Template("CitizenClerk"), new Vector3(5f, 0f, 6f), Quaternion.identity);
            EngineObject.Destroy(npc.gameObject);
            var still = go.GetComponent<NPC>();
            Assert.True(still != null);
            // Set before the town runs again, so the citizen is already static when its first
            // frame comes.
            still.isStaticNPC = true;
            t.Run(1f);
            // Errors logged up to here are the baseline; the last check looks for new ones caused
            // by the bump or the car.
            int errors = t.Host.World.Log.Lines.Count(l => l.Level == LogLevel.Error);
            Bump(t, body, still, 5f);
            // From 5 m away at 10 m/s the car reaches the citizen within half a second, well
            // inside the 2 s that follow.
            CitizenReactionTests.Car(t, still.transform.position + new Vector3(-5f, 0f, 0f), new Vector3(10f, 0f, 0f), false);
            t.Run(2f);
            Assert.False(still.contactLatched);
            Assert.Equal(0, Subtitles(t).childCount);
            Assert.Equal(errors, t.Host.World.Log.Lines.Count(l => l.Level == LogLevel.Error));
        }
    }
}
