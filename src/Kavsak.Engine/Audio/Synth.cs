using System;

namespace Kavsak.Engine.Audio
{
    /// <summary>
    /// The machinery for sounds made by code from tones, noise and envelopes, so that nothing recorded ships:
    /// oscillators, a seeded noise, a low-pass, envelopes and a four-bar tune maker. The kits and the game write
    /// their sounds with it as recipes in a RecipeBook and register the book with the asset library.
    /// Loops should hold whole numbers of cycles so they repeat without a click.
    /// </summary>
    public static class Synth
    {
        public const int Rate = 22050;

        /// <summary>Deterministic white noise (xorshift), so clips do not depend on any game seed.</summary>
        public struct Noise
        {
            private uint s;
            public Noise(uint seed) { s = seed == 0 ? 2463534242u : seed; }
            public float Next()
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                return (s / (float)uint.MaxValue) * 2f - 1f;
            }
        }

        /// <summary>A clip of that length from a sample of (index, seconds), its peak brought to 0.9.</summary>
        public static AudioClip Make(string name, float seconds, Func<int, float, float> sample)
        {
            int n = Math.Max(1, (int)(seconds * Rate));
            var buf = new float[n];
            for (int i = 0; i < n; i++) buf[i] = sample(i, i / (float)Rate);
            Normalise(buf, 0.9f);
            var clip = AudioClip.Create(name, n, 1, Rate);
            clip.SetData(buf, 0);
            return clip;
        }

        private static void Normalise(float[] buf, float peak)
        {
            float max = 0f;
            foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
            if (max < 1e-6f) return;
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }

        public static float Sin(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);
        public static float Saw(float hz, float t) { float p = hz * t; return 2f * (p - MathF.Floor(p + 0.5f)); }
        public static float Square(float hz, float t) => Sin(hz, t) >= 0f ? 1f : -1f;
        /// <summary>Attack then exponential decay.</summary>
        public static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

        /// <summary>One-pole low-pass over a noise stream; k near 0 is darker.</summary>
        public sealed class Lowpass
        {
            private float y;
            public float Step(float x, float k) { y += (x - y) * k; return y; }
        }

        /// <summary>
        /// Four bars or more of chords, bass and a little tune: tempo in beats per minute, one bar per chord (scale
        /// degrees of the major scale on <paramref name="rootHz"/>), the melody in eighth notes; with
        /// <paramref name="liftOddBars"/> the melody goes a step up in every second bar.
        /// </summary>
        public static AudioClip Tune(string name, int bpm, int[] degrees, int[] melody, float rootHz, bool liftOddBars)
        {
            float beat = 60f / bpm;
            float bar = beat * 4f;
            float seconds = bar * degrees.Length;
            int[] scale = { 0, 2, 4, 5, 7, 9, 11 };
            float root = rootHz;
            float Note(int degree, int octave)
            {
                int d = ((degree % 7) + 7) % 7;
                int semis = scale[d] + 12 * (octave + (degree - d) / 7);
                return root * MathF.Pow(2f, semis / 12f);
            }
            int[] tune = melody;
            return Make(name, seconds, (i, t) =>
            {
                int chord = Math.Min(degrees.Length - 1, (int)(t / bar));
                int deg = degrees[chord];
                float inBeat = t % beat;
                float chordEnv = 0.6f + 0.4f * MathF.Exp(-(t % bar) / bar * 3f);
                float pad = (Sin(Note(deg, 0), t) + Sin(Note(deg + 2, 0), t) + Sin(Note(deg + 4, 0), t)) * 0.15f * chordEnv;
                float bass = Saw(Note(deg, -1), t) * 0.25f * Env(inBeat, 0.005f, beat * 0.5f);
                int step = (int)(t / (beat / 2f));
                float inStep = t % (beat / 2f);
                float lead = Square(Note(tune[step % tune.Length] + (liftOddBars && chord % 2 == 1 ? 1 : 0), 1), t) * 0.08f * Env(inStep, 0.004f, beat * 0.3f);
                // the last milliseconds fade so the wrap to the start is clean
                float edge = Math.Min(1f, Math.Min(t / 0.01f, (seconds - t) / 0.01f));
                return (pad + bass + lead) * edge;
            });
        }
    }
}
