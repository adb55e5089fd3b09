/*
 * Drives the animator through a headless host and checks state changes, layer blending, IK and
 * clip events from outside. Parse turns controller JSON into a controller and fails at once on a
 * reported problem; Figure puts that controller on a humanoid and hands back the host with the
 * animator. A test then sets parameters or calls Play, and steps the host where the animator has
 * to evaluate them, since conditions, poses and IK are worked out during a step. HandOnTarget and
 * Listener are scripts added to the figure so that calls from the animator can be seen. The last
 * test skips the figure and feeds broken JSON straight to the parser.
 */
using System.Collections.Generic;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Tests.Animation
{
    public class AnimatorTests
    {
        /// <summary>
        /// Tests lean on these numbers. Only the Any to Walk transition has a blend (0.2 s), so it
        /// is the one that IsInTransition can catch; the others have duration 0 and finish within a
        /// step. The Arms layer starts at weight 0, so it leaves the base pose alone until a test
        /// raises it, and its Empty state shows that a state may have no clip.
        /// </summary>
        private const string Fixture = @"{
          // a small controller with every kind of parameter and transition
          ""parameters"": [
            {""name"": ""Walk"", ""type"": ""Trigger""}, {""name"": ""Stop"", ""type"": ""Bool""},
            {""name"": ""Gear"", ""type"": ""Int"", ""default"": 0}, {""name"": ""Speed"", ""type"": ""Float"", ""default"": 0}
          ],
          ""layers"": [
            { ""name"": ""Base Layer"", ""defaultState"": ""Idle"",
              ""states"": [ {""name"": ""Idle"", ""clip"": ""Idle""}, {""name"": ""Walk"", ""clip"": ""Walk""},
                            {""name"": ""Run"", ""clip"": ""Run""}, {""name"": ""Jump"", ""clip"": ""Jump""}, {""name"": ""Drive"", ""clip"": ""SitDrive""} ],
              ""transitions"": [
                {""from"": ""Any"", ""to"": ""Walk"", ""conditions"": [{""parameter"": ""Walk""}], ""duration"": 0.2, ""canTransitionToSelf"": false},
                {""from"": ""Walk"", ""to"": ""Idle"", ""conditions"": [{""parameter"": ""Stop""}], ""duration"": 0},
                {""from"": ""Walk"", ""to"": ""Run"", ""conditions"": [{""parameter"": ""Speed"", ""mode"": ""Greater"", ""threshold"": 4}], ""duration"": 0},
                {""from"": ""Idle"", ""to"": ""Drive"", ""conditions"": [{""parameter"": ""Gear"", ""mode"": ""Equals"", ""threshold"": 2}], ""duration"": 0},
                {""from"": ""Jump"", ""to"": ""Idle"", ""exitTime"": 1.0, ""duration"": 0}
              ] },
            { ""name"": ""Arms"", ""weight"": 0,
              ""states"": [ {""name"": ""Empty""}, {""name"": ""Wave"", ""clip"": ""Wave""} ] }
          ]
        }";

        /// <summary>
        /// Clips are registered first because the parser checks clip names while it reads and
        /// reports those it can't find. The problems become the assertion message, so a mistake in
        /// a test's JSON shows up here and not as a puzzling state later on.
        /// </summary>
        private static AnimatorController Parse(string json = Fixture)
        {
            TestClips.Register();
            var problems = new ContentProblems();
            var c = AnimatorController.Parse(json, "test.json", problems);
            Assert.False(problems.Any, problems.ToString());
            return c;
        }

        /// <summary>
        /// A null controller means the fixture. The host is made before the figure, as Create isn't
        /// given a host and the figure has to land in the world that this host steps.
        /// </summary>
        private static (GameHost host, Animator anim) Figure(AnimatorController c = null)
        {
            var host = GameHost.Headless(2);
            var go = HumanoidFigure.Create("Person", new HumanoidLook(), c ?? Parse());
            return (host, go.GetComponent<Animator>());
        }

        [Fact]
        public void Triggers_and_conditions_move_the_state_machine()
        {
            var (host, anim) = Figure();
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            // A state answers to its bare name and also to its name with the layer in front.
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));

            anim.SetTrigger("Walk");
            host.Step();
            // The state being entered already counts as current while the 0.2 s blend still runs,
            // so Walk and IsInTransition are both true after one step.
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
            Assert.True(anim.IsInTransition(0));
            Assert.False(anim.GetBool("Walk")); // the transition used the trigger up
            // 0.3 s outlasts the 0.2 s blend.
            host.RunSeconds(0.3f);
            Assert.False(anim.IsInTransition(0));

            // a trigger set while already there is kept for later, as nothing can use it
            anim.SetTrigger("Walk");
            host.Step();
            Assert.True(anim.GetBool("Walk"));
            // Left set, the trigger would fire the Any transition as soon as the machine reached
            // Run and pull it back to Walk, which would upset the checks below.
            anim.ResetTrigger("Walk");

            // The condition is Greater than 4, so 3 must leave Walk alone and 5 must move on to
            // Run.
            anim.SetFloat("Speed", 3f);
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
            anim.SetFloat("Speed", 5f);
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));

            // The Gear transition starts from Idle only, so the test goes back there first. Speed
            // is still 5, but that matters only in Walk. Gear 1 fails Equals 2, then 2 passes.
            anim.Play("Idle");
            anim.SetInteger("Gear", 1);
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            anim.SetInteger("Gear", 2);
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Drive"));
        }

        [Fact]
        public void Exit_time_leaves_a_one_shot_state_when_it_has_played()
        {
            var (host, anim) = Figure();
            anim.Play("Jump");
            // Read without a step in between: Play takes effect at once and starts the state at
            // time 0.
            var info = anim.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName("Jump"));
            Assert.Equal(0f, info.normalizedTime);
            float length = info.length;
            // Jump leaves at exit time 1.0 with no condition. 0.8 of the length lands near
            // normalized time 0.8, and the range leaves room for whole steps; another 0.25 makes
            // about 1.05, just past the exit. Working from the state's own length keeps this right
            // if the clip's 0.7 s changes.
            host.RunSeconds(length * 0.8f);
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
            Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.7f, 0.85f);
            host.RunSeconds(length * 0.25f);
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }

        [Fact]
        public void Play_jumps_straight_into_a_state_of_any_layer()
        {
            var (host, anim) = Figure();
            anim.Play("Wave"); // only the second layer has it
            // Layer 1 changes state although its weight is 0, and layer 0 isn't disturbed.
            Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Wave"));
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            // The third argument is a normalized time, so Walk starts halfway through its cycle,
            // and with no blend.
            anim.Play("Walk", 0, 0.5f);
            Assert.False(anim.IsInTransition(0));
            Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
            // playing the state that plays already goes on from where it is
            host.RunSeconds(0.2f);
            float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
            // Called without a time, Play must not restart the running state, hence the exact
            // comparison with no tolerance.
            anim.Play("Walk");
            Assert.Equal(t, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);

            // An unknown state name is logged and otherwise ignored; it doesn't throw or change
            // the state.
            anim.Play("NoSuchState");
            Assert.Contains(host.World.Log.Lines, l => l.ToString().Contains("NoSuchState"));
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        }

        [Fact]
        public void Layer_weight_blends_the_upper_layer_over_the_base()
        {
            var (host, anim) = Figure();
            int arms = anim.GetLayerIndex("Arms");
            Assert.Equal(1, arms);
            Assert.Equal(-1, anim.GetLayerIndex("Legs"));
            Assert.Equal(0f, anim.GetLayerWeight(arms));
            // Arms has to be in Wave before its weight means anything to the arm; Empty has no
            // clip to blend in.
            anim.Play("Wave", arms);
            var arm = anim.GetBoneTransform(HumanBodyBones.RightUpperArm);

            // Steps once so that the pose is rebuilt with the current weight, then measures how
            // far the upper arm has turned from hanging: 0 degrees is straight down, 180 straight
            // up.
            float Raise() { host.Step(); return Vector3.Angle(arm.rotation * Vector3.down, Vector3.down); }
            float atZero = Raise();
            anim.SetLayerWeight(arms, 1f);
            float atOne = Raise();
            anim.SetLayerWeight(arms, 0.5f);
            float atHalf = Raise();
            Assert.True(atZero < 20f, "base pose keeps the arm down: " + atZero);
            Assert.True(atOne > 120f, "waving raises the arm: " + atOne);
            // Half weight has to land at least 30 degrees from both ends, which tells a real blend
            // from a switch. With ends of 6 and 150, for example, 36 to 120 would pass.
            Assert.InRange(atHalf, atZero + 30f, atOne - 30f);
            // Weights above 1 are clamped when set.
            anim.SetLayerWeight(arms, 3f);
            Assert.Equal(1f, anim.GetLayerWeight(arms));
        }

        /// <summary>
        /// Plays the part of a game script that steers the right hand. It is called back by the
        /// animator during the IK pass, and the test changes its fields between steps.
        /// </summary>
        private sealed class HandOnTarget : MonoBehaviour, IAnimatorIKHandler
        {
            public Vector3 target;
            public bool active = true;
            public readonly List<int> layers = new List<int>();

            public void OnAnimatorIK(int layerIndex)
            {
                // Recorded before the active check, so the list shows the calls made even when no
                // goal is set.
                layers.Add(layerIndex);
                if (!active) return;
                var a = GetComponent<Animator>();
                // Position and weight go together: the weight reads 0 again in a pass where nobody
                // sets it, and the position alone would then have no pull.
                a.SetIKPosition(AvatarIKGoal.RightHand, target);
                a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
                a.SetIKHintPosition(AvatarIKHint.RightElbow, transform.position + new Vector3(1f, 1f, 0f));
                a.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
            }
        }

        [Fact]
        public void IK_pass_asks_scripts_for_goals_and_places_the_hand()
        {
            var (host, anim) = Figure();
            var ik = anim.gameObject.AddComponent<HandOnTarget>();
            var hand = anim.GetBoneTransform(HumanBodyBones.RightHand);
            // Close enough for the arm to reach, so the hand itself can be checked against the
            // target.
            ik.target = anim.transform.position + new Vector3(0.35f, 1.3f, 0.3f);
            // Exactly one step, as the list is compared whole. The fixture says nothing about IK
            // and gives Arms weight 0, yet both layers get their call.
            host.Step();
            Assert.Equal(new[] { 0, 1 }, ik.layers.ToArray()); // one call per layer with an IK pass
            Assert.True(Vector3.Distance(hand.position, ik.target) < 0.02f, "hand at " + hand.position);
            // the elbow bends towards the hint (out to the right)
            var elbow = anim.GetBoneTransform(HumanBodyBones.RightLowerArm).position;
            Assert.True(elbow.x > anim.GetBoneTransform(HumanBodyBones.RightUpperArm).position.x);

            // out of reach: the arm points at it at full stretch
            ik.target = anim.transform.position + new Vector3(3f, 1.4f, 0f);
            // At 3 units to the side the hand can't arrive, so only the direction from the
            // shoulder is checked, within 3 degrees.
            host.Step();
            var shoulder = anim.GetBoneTransform(HumanBodyBones.RightUpperArm).position;
            Assert.True(Vector3.Angle(hand.position - shoulder, ik.target - shoulder) < 3f);

            // goals last one pass: a script that stops setting them lets the arm go back
            ik.active = false;
            // The script is still called but sets nothing. The target stays 3 units away, so a
            // hand back at the body is well over 1.5 from it.
            host.Step();
            Assert.True(Vector3.Distance(hand.position, ik.target) > 1.5f);
            Assert.Equal(0f, anim.GetIKPositionWeight(AvatarIKGoal.RightHand));
        }

        [Fact]
        public void Swapping_the_controller_starts_over_and_unknown_parameters_warn_once()
        {
            var (host, anim) = Figure();
            // Moves the old controller into Walk, so that finding Idle after the swap proves the
            // state was not carried over.
            anim.SetTrigger("Walk");
            host.Step();
            anim.runtimeAnimatorController = Parse(@"{""parameters"": [{""name"": ""Dance"", ""type"": ""Trigger""}], ""layers"": [{""name"": ""Base"", ""defaultState"": ""Idle"",
                ""states"": [{""name"": ""Idle"", ""clip"": ""Idle""}, {""name"": ""Dance"", ""clip"": ""Dance""}],
                ""transitions"": [{""from"": ""Any"", ""to"": ""Dance"", ""conditions"": [{""parameter"": ""Dance""}], ""duration"": 0}]}]}");
            // No step has run since the swap; assigning the controller alone puts the machine in
            // its default state.
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            anim.SetTrigger("Dance");
            host.Step();
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
            // The new controller has no GetInCar parameter. Setting it doesn't throw, and Single
            // demands one log line for the five calls, so a script doing this every frame can't
            // flood the log.
            for (int i = 0; i < 5; i++) anim.SetBool("GetInCar", true);
            Assert.Single(host.World.Log.Lines, l => l.ToString().Contains("GetInCar"));
        }

        /// <summary>
        /// Receives the clip event by method name: OnPunchHit must match the name given in the
        /// PunchRight clip, and a private method is found too. The event's string arrives as the
        /// argument.
        /// </summary>
        private sealed class Listener : MonoBehaviour
        {
            public readonly List<string> heard = new List<string>();
            private void OnPunchHit(string hand) => heard.Add(hand);
        }

        [Fact]
        public void Clip_events_reach_the_objects_scripts()
        {
            // The clip itself is made as non-looping; the state's loop setting overrides that.
            var c = Parse(@"{""parameters"": [], ""layers"": [{""name"": ""Base"", ""states"": [{""name"": ""Punch"", ""clip"": ""PunchRight"", ""loop"": true}]}]}");
            var (host, anim) = Figure(c);
            var l = anim.gameObject.AddComponent<Listener>();
            // The event sits at 0.3 s, so it fires at 0.3 and 0.8 s, and the next at 1.3 s lies
            // beyond the run.
            host.RunSeconds(1.1f); // a 0.5 s clip looping: the hit comes once a cycle
            Assert.Equal(new[] { "right", "right" }, l.heard.ToArray());
        }

        /// <summary>
        /// Each row breaks one rule and gives a piece of the message expected for it. The bare A
        /// states are valid without a clip, so they add no problem of their own.
        /// </summary>
        [Theory]
        [InlineData(@"{""layers"": []}", "at least one layer")]
        [InlineData(@"{""layers"": [{""states"": [{""name"": ""A"", ""clip"": ""Moonwalk""}]}]}", "unknown clip 'Moonwalk'")]
        [InlineData(@"{""layers"": [{""states"": [{""name"": ""A""}], ""transitions"": [{""from"": ""A"", ""to"": ""B"", ""exitTime"": 1}]}]}", "no state 'B'")]
        [InlineData(@"{""layers"": [{""states"": [{""name"": ""A""}], ""transitions"": [{""from"": ""Any"", ""to"": ""A"", ""conditions"": [{""parameter"": ""Go""}]}]}]}", "no parameter 'Go'")]
        [InlineData(@"{""parameters"": [{""name"": ""N"", ""type"": ""Int""}], ""layers"": [{""states"": [{""name"": ""A""}], ""transitions"": [{""from"": ""Any"", ""to"": ""A"", ""conditions"": [{""parameter"": ""N"", ""mode"": ""If""}]}]}]}", "does not fit")]
        [InlineData(@"{""parameters"": [{""name"": ""N"", ""type"": ""Number""}], ""layers"": [{""states"": [{""name"": ""A""}]}]}", "type must be")]
        [InlineData(@"{""layers"": [{""states"": [{""name"": ""A""}], ""transitions"": [{""from"": ""A"", ""to"": ""A""}]}]}", "needs a condition or an exit time")]
        [InlineData(@"{ not json", "not valid JSON")]
        public void BrokenControllersAreReportedWithWhereAndWhy(string json, string expected)
        {
            // No clips are registered here, as none of the rows names a clip that should be found.
            var problems = new ContentProblems();
            // A broken controller gives null and no exception, even for text that isn't JSON, and
            // the problem must start with the path passed in so that an author can find the asset.
            Assert.Null(AnimatorController.Parse(json, "animators/Bad.json", problems));
            Assert.Contains(problems.Items, p => p.StartsWith("animators/Bad.json") && p.Contains(expected));
        }
    }
}
