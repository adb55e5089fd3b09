/*
 * Checks the generated humanoid figure: its height, attach points and bones, the repeatability of
 * random looks, and whether copies and walking work. A headless host is created before a figure
 * is, because figures are built into its world without being passed it. Height is measured from
 * the renderers, and the walk from the movement of a foot bone while the host steps.
 */
using System;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.Tests.Animation
{
    public class HumanoidFigureTests
    {
        /// <summary>
        /// Finds the highest renderer top as centre plus half the world scale. This takes a mesh
        /// one unit high about its centre and ignores rotation, so callers allow some slack. With
        /// no renderers it returns float.MinValue, which fails the height check.
        /// </summary>
        private static float Top(GameObject go)
        {
            float top = float.MinValue;
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
                top = Math.Max(top, r.transform.position.y + r.transform.lossyScale.y * 0.5f);
            return top;
        }

        [Theory]
        [InlineData(1.8f)]
        [InlineData(1.6f)]
        public void Figure_stands_at_its_height_with_attach_points(float height)
        {
            // The return value isn't needed, but the call is: it sets up the world for Create.
            GameHost.Headless();
            var go = HumanoidFigure.Create("Person", new HumanoidLook { height = height });
            var fig = go.GetComponent<HumanoidFigure>();
            Assert.InRange(Top(go), height - 0.06f, height + 0.06f);
            Assert.NotNull(fig.rightHandAttach);
            Assert.NotNull(fig.headAttach);
            Assert.True(fig.headAttach.position.y > height - 0.1f);
            // Added by hand, as no controller was passed to Create; given one, the figure comes
            // with its animator.
            var anim = go.AddComponent<Animator>();
            Assert.True(anim.isHuman);
            // LastBone is the end marker and not a bone, so the loop stops before it.
            for (var b = HumanBodyBones.Hips; b < HumanBodyBones.LastBone; b++) Assert.NotNull(anim.GetBoneTransform(b));
        }

        [Fact]
        public void Random_looks_differ_and_repeat_with_the_seed()
        {
            var a = HumanoidLook.Random(new GameRandom(1));
            var b = HumanoidLook.Random(new GameRandom(2));
            // A fresh generator with seed 1, so equality with the first look shows that the seed
            // alone decides the result.
            var a2 = HumanoidLook.Random(new GameRandom(1));
            Assert.NotEqual(a.shirtColor, b.shirtColor);
            Assert.Equal(a.shirtColor, a2.shirtColor);
            Assert.Equal(a.height, a2.height);
        }

        [Fact]
        public void Copies_keep_their_parts_and_walking_moves_the_feet()
        {
            var host = GameHost.Headless();
            // Must come before the parse, which looks up Idle and Walk by name.
            TestClips.Register();
            var problems = new ContentProblems();
            var controller = AnimatorController.Parse(@"{""parameters"": [{""name"": ""Walk"", ""type"": ""Trigger""}], ""layers"": [{""name"": ""Base"", ""defaultState"": ""Idle"",
                ""states"": [{""name"": ""Idle"", ""clip"": ""Idle""}, {""name"": ""Walk"", ""clip"": ""Walk""}],
                ""transitions"": [{""from"": ""Any"", ""to"": ""Walk"", ""conditions"": [{""parameter"": ""Walk""}], ""duration"": 0.2}]}]}", "walker.json", problems);
            Assert.False(problems.Any, problems.ToString());
            var go = HumanoidFigure.Create("Person", new HumanoidLook(), controller);
            int parts = go.GetComponentsInChildren<MeshRenderer>().Length;
            // The copy is only counted; the original does the walking below.
            var copy = EngineObject.Instantiate(go);
            Assert.Equal(parts, copy.GetComponentsInChildren<MeshRenderer>().Length);

            var anim = go.GetComponent<Animator>();
            var foot = anim.GetBoneTransform(HumanBodyBones.LeftFoot);
            anim.SetTrigger("Walk");
            // Starting at the opposite extremes lets the first sample set both ends.
            float min = float.MaxValue, max = float.MinValue;
            // The steps must cover enough of the 1 s Walk cycle for the foot to swing both
            // forwards and back, or the range comes out too small.
            for (int i = 0; i < 70; i++)
            {
                host.Step();
                min = Math.Min(min, foot.position.z);
                max = Math.Max(max, foot.position.z);
            }
            Assert.True(max - min > 0.3f, "stride " + (max - min));
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        }
    }
}
