/*
 * Puts citizens through shots, car hits, an attack on the police and the taking of a car, and
 * checks what they do at once and seconds later. Shoot sends damage from the player through the
 * citizen's Health, while Car builds a plain moving body whose TestCar says who drives. A test
 * lets the town run a little so that the citizens have started, causes the event, then often stops
 * the clock just before and just after the expected moment to pin a delay down. Where a citizen
 * has to stay in a car's way, its timers are cancelled first.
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
    /// <summary>A car whose driver the test decides: the player's own or a traffic car.</summary>
    public sealed class TestCar : MonoBehaviour, IDrivenCar
    {
        /// <summary>
        /// The property passes this field on, so a test settles who drives without seating anyone
        /// in the car.
        /// </summary>
        public bool playerAtTheWheel;
        public bool drivenByPlayer => playerAtTheWheel;
    }

    /// <summary>What violence and cars do to citizens: fleeing, cowering, fighting back, dying, getting up.</summary>
    public sealed class CitizenReactionTests
    {
        /// <summary>A plain moving body the shape of a car, driven straight on at a speed.</summary>
        internal static GameObject Car(CitizenTown t, Vector3 from, Vector3 velocity, bool playerDrives)
        {
            // Tag and driver flag both come from playerDrives and have to agree, or the body would
            // look like one kind of car and answer as the other.
            var car = new GameObject(playerDrives ? "Player car" : "Traffic car") { tag = playerDrives ? "carDoor" : "IaCar", layer = LayerMask.NameToLayer("Vehicle") };
            // The box is 1.4 m high around its centre, so raising it by 0.9 m leaves its underside
            // 0.2 m clear of the ground.
            car.transform.position = from + Vector3.up * 0.9f;
            // Turns the 4 m length along the movement. The velocity must not be zero, since it
            // gives the direction.
            car.transform.rotation = Quaternion.LookRotation(velocity.normalized);
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            // Without gravity the car keeps its height and isn't slowed by rubbing on the ground.
            rb.useGravity = false;
            rb.velocity = velocity;
            car.AddComponent<TestCar>().playerAtTheWheel = playerDrives;
            return car;
        }

        private static Animator Anim(NPC n) => n.GetComponentInChildren<Animator>();
        private static NavMeshAgent Agent(NPC n) => n.GetComponent<NavMeshAgent>();
        /// <summary>
        /// The player is named as the source and the hit lies 1.3 m above the citizen's feet. The
        /// damage is dealt at once, so a test can check the first reaction without running the
        /// town.
        /// </summary>
        private static void Shoot(CitizenTown t, NPC n, float damage = 10f) =>
            n.GetComponent<Health>().TakeDamage(new Damage(damage, t.Player.transform, "Bullet") { hitPosition = n.transform.position + Vector3.up * 1.3f });

        [Fact]
        public void A_walker_of_kind_0_that_is_shot_flinches_runs_off_and_walks_again_50_m_from_the_player()
        {
            using var t = new CitizenTown();
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 8f), NpcAction.States.randomWalk, NpcAction.States.sit);
            // With sit as the current state, the draw that follows gives randomWalk, so the
            // citizen is a walker when it is shot.
            npc.currentActionState = NpcAction.States.sit;
            t.Run(2f);
            Shoot(t, npc);
            var agent = Agent(npc);
            Assert.False(npc.talkable);
            // The place to flee to is already chosen while the citizen still stands; the extra
            // metre allows for the point being moved onto walkable ground.
            Assert.True(Vector3.Distance(agent.destination, npc.transform.position) <= NPC.FleeRadius + 1f);
            Assert.True(agent.isStopped);
            Assert.Equal(0f, agent.speed);
            Assert.Equal("hittobody", Anim(npc).currentStateName);
            // Checked at 0.95 s and again at 1.05 s, which pins the flinch to about one second
            // before the run begins.
            t.Run(0.95f);
            Assert.Equal(0f, agent.speed);
            t.Run(0.1f);
            Assert.Equal(NPC.RunSpeed, agent.speed);
            Assert.False(agent.isStopped);
            Assert.True(npc.IsInvoking(nameof(NPC.EscapeControl)));
            // The return to walking speed marks the end of the flight; the limit is long because
            // the citizen may need several runs to get far enough away.
            Assert.True(t.RunUntil(() => agent.speed == NPC.WalkSpeed, 120f), "it never felt safe");
            Assert.True(Vector3.Distance(npc.transform.position, t.Player.transform.position) >= NPC.SafeDistance - 0.5f);
            Assert.False(npc.IsInvoking(nameof(NPC.EscapeControl)));
            // What comes after the flight is drawn at random, so this accepts a walk under way, a
            // state change still to come, or any state but terrified.
            Assert.True(npc.IsInvoking(nameof(NPC.ArriveControl)) || npc.IsInvoking(nameof(NPC.SetActionState)) || npc.currentActionState != NpcAction.States.terrified);
        }

        [Fact]
        public void A_cowering_citizen_hit_again_plays_no_hit_and_flees_4_s_after_the_last_fright()
        {
            using var t = new CitizenTown();
            var npc = t.Citizen("CitizenStudent", new Vector3(0f, 0f, 8f));
            t.Run(2f);
            Shoot(t, npc);
            Assert.Equal(NpcAction.States.terrified, npc.currentActionState);
            Assert.Equal("Terrified", Anim(npc).currentStateName);
            t.Run(2f);
            Shoot(t, npc);
            Assert.Equal("Terrified", Anim(npc).currentStateName);
            // Two hits of 10 have both been taken off: the second costs health even though no hit
            // animation is played.
            Assert.Equal(20f, npc.GetComponent<Health>().currentHealth);
            // This is 5.9 s after the first shot but 3.9 s after the second. A wait counted from
            // the first would have ended by now, so still cowering proves that the second shot
            // started the 4 s again.
            t.Run(3.9f);
            Assert.Equal(NpcAction.States.terrified, npc.currentActionState);
            t.Run(0.2f);
            Assert.Equal(NpcAction.States.randomWalk, npc.currentActionState);
            // The state is an ordinary walk, so the speed is what tells fleeing from strolling.
            Assert.Equal(NPC.EscapeSpeed, Agent(npc).speed);
        }

        [Fact]
        public void A_citizen_who_calls_for_help_alarms_every_unhurt_citizen_in_the_detector_within_half_a_second()
        {
            using var t = new CitizenTown();
            var caller = t.Citizen("CitizenStudent", new Vector3(2f, 0f, 3f));
            // About 7, 9 and 12 m from the origin, against 40 m for the one that must not hear the
            // call.
            var near = new[] { new Vector3(-6f, 0f, 4f), new Vector3(8f, 0f, -5f), new Vector3(0f, 0f, -12f) }.Select(p => t.Citizen("CitizenClerk", p)).ToArray();
            var hurt = t.Citizen("CitizenClerk", new Vector3(5f, 0f, 5f));
            var far = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 40f));
            t.Run(1f);
            // Lowered directly instead of through TakeDamage, so this citizen counts as hurt
            // without having been frightened by a hit of its own.
            hurt.GetComponent<Health>().currentHealth = 30f;
            Assert.True(caller.callOthers);
            Shoot(t, caller);
            t.Run(0.5f);
            foreach (var n in near) { Assert.False(n.talkable); Assert.True(n.IsInvoking(nameof(NPC.EscapeControl))); }
            Assert.True(hurt.talkable);
            Assert.True(far.talkable);
            // The detector is switched on for the call alone; by 0.6 s it has to be off again.
            t.Run(0.1f);
            Assert.False(t.Player.detector.gameObject.activeSelf);
        }

        [Fact]
        public void Attacking_one_officer_turns_every_other_unchanged_officer_into_a_gunman()
        {
            using var t = new CitizenTown();
            var officers = new[] { -6f, 0f, 6f }.Select(x => t.Citizen("CitizenOfficer", new Vector3(x, 0f, 10f))).ToArray();
            var s = t.System;
            // The test enters its officers in the list itself. The middle one alone is shot, so
            // the change in the two others has to spread from him.
            foreach (var o in officers) s.policeMans.Add(o.gameObject);
            t.Run(1f);
            Shoot(t, officers[1]);
            t.Run(1f);
            foreach (var o in officers)
            {
                Assert.True(o.GetComponent<PoliceMan>().isChanged);
                Assert.True(o.hostile);
                Assert.Equal("Enemy", o.gameObject.tag);
                var ai = o.GetComponent<ShooterEnemyAI>();
                Assert.True(ai != null, o.name + " has no gunman's mind");
                Assert.Same(t.Player.transform, ai.currentTarget);
                // Inactive children are searched too, so a gun left hidden gives false here. An
                // officer without a child named Gun passes.
                Assert.True(o.transform.Find("Gun") == null || o.GetComponentInChildren<ShooterWeapon>(true).gameObject.activeInHierarchy);
            }
            Assert.NotNull(officers[0].GetComponentInChildren<ShooterWeapon>());
        }

        [Theory]
        [InlineData("CitizenClerk", 0)]
        [InlineData("CitizenTough", 1)]
        public void A_killed_citizen_adds_one_mission_point_when_its_template_says_so(string template, int points)
        {
            using var t = new CitizenTown();
            var mission = t.Find("Missions/Mission 0").GetComponent<Mission>();
            var npc = t.Citizen(template, new Vector3(0f, 0f, 6f));
            t.Run(1f);
            // A first, light hit and a second of time let a fighter turn hostile before it is
            // killed.
            Shoot(t, npc);
            t.Run(1f);
            // a fighter's health is now its enemy AI's
            var health = npc.GetComponent<Health>();
            // Up to 20 hits of 20, so 400 damage in all; the limit keeps a citizen that can't die
            // from hanging the test.
            for (int i = 0; i < 20 && !health.isDead; i++) health.TakeDamage(new Damage(20f, t.Player.transform, "Bullet"));
            Assert.True(npc.dead || health.isDead);
            t.Run(0.5f);
            Assert.Equal(points, mission.experience.currentExperience);
            // Together with the 0.5 s above this is 10.1 s after the death, just past the removal.
            // The points are then checked again, since removing the body must not add another.
            t.Run(9.6f);
            Assert.True(npc == null, "the body is removed 10 s after death");
            Assert.Equal(points, mission.experience.currentExperience);
        }

        [Theory]
        [InlineData(false, false)]
        [InlineData(true, true)]
        public void A_citizen_knocked_over_by_a_slow_car_gets_up_after_6_s_and_complains_only_to_the_player(bool playerDrives, bool complains)
        {
            using var t = new CitizenTown();
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 10f), NpcAction.States.randomWalk, NpcAction.States.dance);
            t.Run(1f);
            // Keeps the citizen from walking out of the car's way.
            npc.CancelInvoke();
            Agent(npc).isStopped = true;
            // The car is 4 m long, so its front starts about 2 m from the citizen and at 4.5 m/s
            // gets there in under half a second.
            Car(t, npc.transform.position + new Vector3(-4f, 0f, 0f), new Vector3(4.5f, 0f, 0f), playerDrives);
            Assert.True(t.RunUntil(() => Anim(npc).currentStateName == "Fall", 2f));
            float fell = Time.time;
            Assert.False(npc.dead);
            Assert.True(t.RunUntil(() => Anim(npc).currentStateName == "Idle", 8f));
            Assert.InRange(Time.time - fell, 5.9f, 6.4f);
            Assert.Equal(complains ? 1 : 0, t.Find("UI/Subtitles").transform.childCount);
            // Getting up isn't yet walking: the agent stays stopped a while longer and is free
            // again by now.
            t.Run(3.1f);
            Assert.False(Agent(npc).isStopped);
        }

        [Theory]
        [InlineData(true, true)]
        [InlineData(false, false)]
        public void A_citizen_killed_by_a_fast_car_makes_the_player_wanted_only_under_the_players_car(bool playerDrives, bool wanted)
        {
            using var t = new CitizenTown();
            var container = t.System.NpcContainer.transform;
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, 10f));
            npc.transform.SetParent(container, true);
            t.Run(1f);
            int count = t.System.nVehicles;
            npc.CancelInvoke();
            // At 12 m/s, against 4.5 m/s in the test above, the same kind of hit kills instead of
            // knocking over.
            Car(t, npc.transform.position + new Vector3(-6f, 0f, 0f), new Vector3(12f, 0f, 0f), playerDrives);
            Assert.True(t.RunUntil(() => npc.dead, 2f));
            Assert.Equal(wanted, t.Player.playerIsWanted);
            var mission = t.Find("Missions/Mission 0").GetComponent<Mission>();
            Assert.Equal(0, mission.experience.currentExperience);
            t.Run(2f);
            Assert.True(npc.transform.position.x > 1f, "the body is thrown along by the car");
            // The body has to slide along the ground, neither thrown high nor sunk into it.
            Assert.InRange(npc.transform.position.y, -0.2f, 0.3f);
        }

        [Fact]
        public void With_no_walkable_ground_where_it_looks_a_fleeing_citizen_runs_away_from_the_player_never_to_the_origin()
        {
            using var t = new CitizenTown();
            // the only ground this citizen may walk is a patch south of it, further from the player
            var patch = new GameObject("Patch");
            // With a size of 10 m the patch spans z from -100 to -90, so its near edge is 60 m
            // beyond the citizen.
            patch.transform.position = new Vector3(0f, 0f, -95f);
            var v = patch.AddComponent<NavMeshModifierVolume>();
            v.size = new Vector3(10f, 4f, 10f);
            v.area = 5;
            var npc = t.Citizen("CitizenClerk", new Vector3(0f, 0f, -30f));
            t.Run(0.2f);
            // The mask holds one bit per area, so 1 << 5 allows the patch's area 5 and nothing
            // else.
            Agent(npc).areaMask = 1 << 5;
            // The place is drawn at random, so one good answer would prove little.
            for (int i = 0; i < 30; i++)
            {
                var p = npc.RandomNavmeshLocation(NPC.FleeRadius);
                // The patch begins 90 m from the origin, so a right answer passes with room to
                // spare, while falling back on the origin would give 0.
                Assert.True(Vector3.Distance(p, Vector3.zero) > 30f, "flees to " + p);
                Assert.True(NavMesh.SamplePosition(p, out _, 0.1f, 1 << 5), "off the ground it may walk: " + p);
            }
        }

        [Fact]
        public void The_driver_of_a_taken_car_gets_out_at_its_seat_stumbles_and_complains_never_an_officer()
        {
            // An officer is among the templates on purpose: without one, the check that the driver
            // isn't an officer could not fail.
            using var t = new CitizenTown(setUp: t => t.System.NPCs = new[] { PrefabLibrary.Of(World.Current).Template("CitizenClerk"), PrefabLibrary.Of(World.Current).Template("CitizenOfficer") });
            var car = EngineObject.Instantiate(PrefabLibrary.Of(World.Current).Template("CarSedan"), new Vector3(0f, 0.8f, 12f), Quaternion.identity);
            car.SetActive(true);
            t.Run(0.5f);
            var control = car.GetComponent<V_CarControl>();
            var before = t.Citizens.Length;
            t.System.EjectDriver(control);
            // Single throws unless exactly one citizen is marked as driver, so a second ejected
            // driver fails the test here.
            var driver = t.Citizens.Single(c => c.driver);
            Assert.Equal(before + 1, t.Citizens.Length);
            Assert.Null(driver.GetComponent<PoliceMan>());
            Assert.True(Vector3.Distance(driver.transform.position, control.PlayerPositionSystem.sitPoint.transform.position) < 0.5f);
            Assert.Equal(NavMesh.AllAreas, Agent(driver).areaMask);
            // The collider is off while the driver is still inside the car's body and is back by
            // 2.1 s, once it has stumbled clear.
            Assert.False(driver.GetComponent<CapsuleCollider>().enabled);
            t.Run(2.1f);
            Assert.True(driver.GetComponent<CapsuleCollider>().enabled);
            Assert.Equal(1, t.Find("UI/Subtitles").transform.childCount); // the complaint
            Assert.Equal(driver.badString.sentence, driver.lastRemarkText);
            t.Run(3.1f);
            Assert.NotNull(driver.GetComponent<Rigidbody>()); // a body again, to walk on
            // A path may still be being worked out at this moment, so a pending one counts as
            // walking on.
            Assert.True(Agent(driver).enabled && (Agent(driver).hasPath || Agent(driver).pathPending));
        }
    }
}
