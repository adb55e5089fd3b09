/*
 * Pins the random source and the rounding helpers inside a headless run: integer ranges leave out
 * the upper bound, equal seeds replay equal draws, and halves round to even.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Core
{
    public class RandomTests
    {
        [Fact]
        public void Random_ranges_follow_the_exclusive_and_inclusive_rules_and_replay_with_a_seed()
        {
            using var t = new HeadlessRun(seed: 42, ownContent: true);
            var seen = new bool[3];
            // Drawing 3 would throw on the array index, so the loop tests the bound as well as
            // coverage.
            for (int i = 0; i < 300; i++) seen[Random.Range(0, 3)] = true;
            Assert.All(seen, Assert.True);
            Assert.Equal(5, Random.Range(5, 5));
            Random.InitState(7);
            var first = new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) };
            Random.InitState(7);
            Assert.Equal(first, new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) });
            Assert.Equal(2f, Mathf.Round(2.5f));
            Assert.Equal(4, Mathf.RoundToInt(3.5f));
        }
    }
}
