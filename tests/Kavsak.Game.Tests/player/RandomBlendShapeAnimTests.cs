/*
 * Tests the timing of the random blend shape animation on eye and hair meshes. Both tests put the
 * component beside a SkinnedMeshRenderer, choose a mode by flag and read the weights as the host
 * steps. Since the waits and shapes are random, the checks use ranges and seeded hosts rather than
 * exact values.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Game.Player;

namespace Kavsak.Game.Tests.Player
{
    public class RandomBlendShapeAnimTests
    {
        [Theory]
        [InlineData(1)]
        [InlineData(7)]
        [InlineData(42)]
        public void Eye_mesh_blinks_within_speed_to_speed_plus_five_seconds_after_each_blink_ends(int seed)
        {
            var host = GameHost.Headless(seed);
            var go = new GameObject("Eyes");
            var mesh = go.AddComponent<SkinnedMeshRenderer>();
            var anim = go.AddComponent<RandomBlendShapeAnim>();
            anim.speed = 0.2f;
            anim.eyeAnim = true;
            // record when the eyes start closing and when they are open again
            var starts = new List<float>();
            var ends = new List<float>();
            float last = 0f;
            host.Step();
            float startTime = Time.time;
            // One blink with its longest wait takes about 5.2 + 0.4 = 5.6 seconds, so 40 seconds
            // leave room for seven, above the five required below.
            while (Time.time < 40f)
            {
                host.Step();
                float w = mesh.GetBlendShapeWeight(0);
                // A blink starts when the weight leaves zero and ends when it returns there, so
                // each is recorded once however many frames it lasts.
                if (last == 0f && w > 0f) starts.Add(Time.time);
                if (last > 0f && w == 0f) ends.Add(Time.time);
                last = w;
            }
            Assert.True(starts.Count >= 5, "only " + starts.Count + " blinks");
            Assert.InRange(starts[0] - startTime, 0.2f - 0.02f, 5.2f + 0.04f);
            // Pairs each start with the end before it. A blink cut off by the time limit has no
            // end, but none is looked up for it.
            for (int i = 1; i < starts.Count; i++)
                Assert.InRange(starts[i] - ends[i - 1], 0.2f - 0.02f, 5.2f + 0.04f);
            // a blink is down and up again, each half over speed
            Assert.InRange(ends[0] - starts[0], 0.4f - 0.04f, 0.4f + 0.04f);
        }

        [Fact]
        public void Hair_mesh_moves_one_of_three_shapes_up_then_down_and_repeats()
        {
            var host = GameHost.Headless(3);
            var go = new GameObject("Hair");
            var mesh = go.AddComponent<SkinnedMeshRenderer>();
            var anim = go.AddComponent<RandomBlendShapeAnim>();
            anim.speed = 0.5f;
            anim.hairAnim = true;
            float peak = 0f;
            host.Step();
            // Samples the highest weight while waiting, because the peak has passed by the time
            // the cycle is counted.
            host.RunUntil(() => { for (int i = 0; i < 3; i++) peak = Mathf.Max(peak, mesh.GetBlendShapeWeight(i)); return anim.cycles >= 1; }, 2f);
            Assert.Equal(1, anim.cycles);
            Assert.InRange(peak, 49.5f, 99.01f);
            float sum = 0f;
            for (int i = 0; i < 3; i++) sum += mesh.GetBlendShapeWeight(i);
            // The limit lies below the lowest peak accepted above, so the raised shape must have
            // come down again.
            Assert.InRange(sum, 0f, 49.01f);
            host.RunSeconds(3f);
            Assert.True(anim.cycles >= 3);
        }
    }
}
