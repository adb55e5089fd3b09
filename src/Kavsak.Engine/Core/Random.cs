/*
 * Produces repeatable pseudo-random numbers from two 64-bit state words. Floats, ranges and points
 * all draw on NextULong, so the same seed gives the same results only if the calls also come in
 * the same order; one extra draw shifts everything after it. The static Random passes its calls to
 * the current World's generator.
 */
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Core
{
    /// <summary>The game's one seedable generator (xorshift128+), so that a seed replays a run exactly.</summary>
    public sealed class GameRandom
    {
        private ulong s0, s1;

        public GameRandom(int seed) => InitState(seed);

        public void InitState(int seed)
        {
            // splitmix64 spreads a small seed over the whole state
            ulong z = (uint)seed + 0x9E3779B97F4A7C15UL;
            s0 = Mix(ref z);
            s1 = Mix(ref z);
            // From an all-zero state the generator would return nothing but zeros.
            if (s0 == 0 && s1 == 0) s1 = 1;
        }

        /// <summary>
        /// Moves z on through the ref, so the second call gives a different word from the first.
        /// </summary>
        private static ulong Mix(ref ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }

        public ulong NextULong()
        {
            ulong a = s0, b = s1;
            s0 = b;
            a ^= a << 23;
            s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
            return s1 + b;
        }

        /// <summary>Uniform in [0, 1].</summary>
        public float Value() => (NextULong() >> 40) / (float)((1UL << 24) - 1);

        /// <summary>a to b - 1; a when the range is empty.</summary>
        public int Range(int a, int b)
        {
            if (b <= a) return a;
            // Computed in long because a wide range overflows int: -2000000000 to 2000000000 spans
            // 4000000000. Range(3, 7) has a span of 4 and gives 3 to 6.
            ulong span = (ulong)((long)b - a);
            return (int)(a + (long)(NextULong() % span));
        }

        /// <summary>Inclusive of both ends.</summary>
        public float Range(float a, float b) => a + (b - a) * Value();
    }

    public static class Random
    {
        private static GameRandom R => World.Current.Random;
        public static void InitState(int seed) => R.InitState(seed);
        public static float value => R.Value();
        public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
        public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
        public static Vector3 insideUnitSphere
        {
            get
            {
                // Draws in the enclosing cube and rejects points outside the ball, which keeps the
                // spread even. Each try costs three draws, so the number used varies.
                while (true)
                {
                    var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                    if (v.sqrMagnitude <= 1f) return v;
                }
            }
        }
        public static Vector2 insideUnitCircle
        {
            get
            {
                while (true)
                {
                    var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                    if (v.sqrMagnitude <= 1f) return v;
                }
            }
        }
    }
}
