using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// The game's sounds, generated from tones, noise and envelopes so that nothing recorded ships.
    /// Every clip is made once per process from a fixed recipe, so the same name always gives the same samples.
    /// Loops have whole numbers of cycles so they repeat without a click.
    /// </summary>
    public static class Synth
    {
        public const int Rate = 22050;

        private static readonly RecipeBook<AudioClip> recipes = new RecipeBook<AudioClip>(new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal)
        {
            ["CarEngine"] = n => EngineHum(n, 1f, 45, 0.35f),
            ["BikeEngine"] = n => EngineHum(n, 1f, 70, 0.5f),
            ["BoatEngine"] = n => EngineHum(n, 1f, 38, 0.25f, water: true),
            ["HelicopterRotor"] = Rotor,
            ["EngineStart"] = EngineStart,
            ["EngineStop"] = EngineStop,
            ["Gunshot"] = Gunshot,
            ["Punch"] = Punch,
            ["KnifeSlash"] = n => Whoosh(n, 0.25f, 0.7f),
            ["Footstep"] = Footstep,
            ["Click"] = Click,
            ["Coin"] = Coin,
            ["Whoosh"] = n => Whoosh(n, 0.45f, 0.35f),
            ["Siren"] = Siren,
            ["Horn"] = Horn,
            ["Crash"] = Crash,
            ["Explosion"] = Explosion,
            ["Splash"] = Splash,
            ["DoorOpen"] = n => Door(n, opening: true),
            ["DoorClose"] = n => Door(n, opening: false),
            ["Wind"] = n => NoiseLoop(n, 2f, 0.02f, 0.35f, 0.25f),
            ["Water"] = n => NoiseLoop(n, 2f, 0.08f, 0.3f, 0.5f),
            ["Nitro"] = n => NoiseLoop(n, 1f, 0.5f, 0.4f, 4f),
            ["GasPump"] = GasPump,
            ["SprayPaint"] = n => Burst(n, 0.8f, 0.9f, 0.3f),
            ["PhoneMessage"] = PhoneMessage,
            ["MenuMusic"] = n => Music(n, 96, new[] { 0, 5, 3, 4 }, 0),
            ["MissionMusic"] = n => Music(n, 120, new[] { 0, 3, 5, 4 }, 1),
        });

        public static IEnumerable<string> Names => recipes.Names;

        /// <summary>The clip of that name, or null for a name no recipe has.</summary>
        public static AudioClip Get(string name) => recipes.Get(name);

        /// <summary>Runs a recipe afresh, bypassing the shared copy (for checks that recipes repeat exactly).</summary>
        public static AudioClip Generate(string name) => recipes.Generate(name);

        /// <summary>Makes the clips reachable from content as {"asset": "Horn"}.</summary>
        public static void Register() => AssetLibrary.Register<AudioClip>(Get, () => Names);

        // ---- building blocks ----

        /// <summary>Deterministic white noise (xorshift), so clips do not depend on any game seed.</summary>
        private struct Noise
        {
            private uint s;
            public Noise(uint seed) { s = seed == 0 ? 2463534242u : seed; }
            public float Next()
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                return (s / (float)uint.MaxValue) * 2f - 1f;
            }
        }

        private static AudioClip Make(string name, float seconds, Func<int, float, float> sample)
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

        private static float Sin(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);
        private static float Saw(float hz, float t) { float p = hz * t; return 2f * (p - MathF.Floor(p + 0.5f)); }
        private static float Square(float hz, float t) => Sin(hz, t) >= 0f ? 1f : -1f;
        /// <summary>Attack then exponential decay.</summary>
        private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

        /// <summary>One-pole low-pass over a noise stream; k near 0 is darker.</summary>
        private sealed class Lowpass
        {
            private float y;
            public float Step(float x, float k) { y += (x - y) * k; return y; }
        }

        // ---- recipes ----

        private static AudioClip EngineHum(string name, float seconds, int baseHz, float rough, bool water = false)
        {
            var noise = new Noise(7); var lp = new Lowpass();
            return Make(name, seconds, (i, t) =>
            {
                float firing = Saw(baseHz, t) * 0.6f + Sin(baseHz * 2, t) * 0.3f + Sin(baseHz / 2f, t) * 0.4f;
                float chug = 0.75f + 0.25f * Sin(baseHz / 5f, t);
                float n = lp.Step(noise.Next(), water ? 0.05f : 0.2f) * rough;
                return firing * chug + n;
            });
        }

        private static AudioClip Rotor(string name)
        {
            var noise = new Noise(11); var lp = new Lowpass();
            return Make(name, 1f, (i, t) =>
            {
                float beat = MathF.Pow(0.5f + 0.5f * Sin(12, t), 6f); // twelve blade passes a second
                return lp.Step(noise.Next(), 0.12f) * (0.25f + beat) + Sin(24, t) * 0.2f * beat + Sin(96, t) * 0.08f;
            });
        }

        private static AudioClip EngineStart(string name)
        {
            var noise = new Noise(3);
            return Make(name, 1.2f, (i, t) =>
            {
                float crank = t < 0.6f ? MathF.Pow(0.5f + 0.5f * Sin(9, t), 3f) : 1f;
                float hz = 30f + 25f * Math.Min(1f, t / 1.2f);
                return (Saw(hz, t) * 0.6f + noise.Next() * 0.2f) * crank * (t > 1f ? (1.2f - t) * 5f : 1f);
            });
        }

        private static AudioClip EngineStop(string name)
        {
            var noise = new Noise(5);
            return Make(name, 0.9f, (i, t) =>
            {
                float hz = 45f - 30f * (t / 0.9f);
                return (Saw(hz, t) * 0.6f + noise.Next() * 0.15f) * (1f - t / 0.9f);
            });
        }

        private static AudioClip Gunshot(string name)
        {
            var noise = new Noise(13); var lp = new Lowpass();
            return Make(name, 0.6f, (i, t) => noise.Next() * Env(t, 0.001f, 0.04f) + lp.Step(noise.Next(), 0.08f) * Env(t, 0.002f, 0.18f) * 2f + Sin(80, t) * Env(t, 0.001f, 0.06f));
        }

        private static AudioClip Punch(string name)
        {
            var noise = new Noise(17); var lp = new Lowpass();
            return Make(name, 0.25f, (i, t) => Sin(90f - 120f * t, t) * Env(t, 0.002f, 0.05f) + lp.Step(noise.Next(), 0.3f) * Env(t, 0.001f, 0.02f));
        }

        private static AudioClip Whoosh(string name, float seconds, float bright)
        {
            var noise = new Noise(19); var lp = new Lowpass();
            return Make(name, seconds, (i, t) =>
            {
                float env = MathF.Sin(MathF.PI * t / seconds);
                return lp.Step(noise.Next(), bright * (0.2f + env)) * env * env;
            });
        }

        private static AudioClip Footstep(string name)
        {
            var noise = new Noise(23); var lp = new Lowpass();
            return Make(name, 0.15f, (i, t) => lp.Step(noise.Next(), 0.15f) * Env(t, 0.002f, 0.03f) + Sin(60, t) * Env(t, 0.001f, 0.02f) * 0.5f);
        }

        private static AudioClip Click(string name) => Make(name, 0.05f, (i, t) => Square(1800, t) * Env(t, 0.0005f, 0.006f));

        private static AudioClip Coin(string name) =>
            Make(name, 0.5f, (i, t) => (t < 0.08f ? Square(988, t) : Square(1319, t)) * 0.5f * Env(t, 0.002f, 0.18f));

        private static AudioClip Siren(string name) =>
            // two-tone wail, two cycles of 1 s so the loop closes
            Make(name, 2f, (i, t) =>
            {
                float phase = t % 1f;
                float hz = phase < 0.5f ? 660f : 880f;
                return Square(hz, t) * 0.4f + Sin(hz, t) * 0.4f;
            });

        private static AudioClip Horn(string name) =>
            Make(name, 0.6f, (i, t) => (Saw(349, t) + Saw(440, t)) * 0.5f * Math.Min(1f, t / 0.01f) * Math.Min(1f, (0.6f - t) / 0.05f));

        private static AudioClip Crash(string name)
        {
            var noise = new Noise(29); var lp = new Lowpass();
            return Make(name, 1.2f, (i, t) =>
            {
                float clang = (Sin(523, t) + Sin(787, t) * 0.7f + Sin(1163, t) * 0.5f) * Env(t, 0.002f, 0.3f);
                return noise.Next() * Env(t, 0.002f, 0.12f) + lp.Step(noise.Next(), 0.1f) * Env(t, 0.005f, 0.4f) * 2f + clang * 0.3f;
            });
        }

        /// <summary>A deep boom: a low thump that falls in pitch under a long rumble of filtered noise.</summary>
        private static AudioClip Explosion(string name)
        {
            var noise = new Noise(37); var lp = new Lowpass(); var lp2 = new Lowpass();
            return Make(name, 2.2f, (i, t) =>
            {
                float thump = Sin(60f - 35f * Math.Min(1f, t * 2f), t) * Env(t, 0.003f, 0.5f);
                float crack = noise.Next() * Env(t, 0.001f, 0.08f);
                float rumble = lp2.Step(lp.Step(noise.Next(), 0.08f), 0.15f) * Env(t, 0.01f, 1.4f) * 4f;
                return thump * 1.2f + crack * 0.6f + rumble;
            });
        }

        private static AudioClip Splash(string name)
        {
            var noise = new Noise(31); var lp = new Lowpass();
            return Make(name, 0.9f, (i, t) => lp.Step(noise.Next(), 0.3f * Env(t, 0.01f, 0.3f) + 0.02f) * Env(t, 0.01f, 0.25f));
        }

        private static AudioClip Door(string name, bool opening)
        {
            var noise = new Noise(opening ? 37u : 41u); var lp = new Lowpass();
            return Make(name, 0.5f, (i, t) =>
            {
                float latch = noise.Next() * Env(t, 0.001f, 0.015f);
                float thud = Sin(opening ? 140 : 95, t) * Env(t, 0.003f, opening ? 0.05f : 0.1f);
                float creak = opening ? Saw(300f + 200f * t, t) * 0.15f * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.5f)) : 0f;
                return latch + thud + creak + lp.Step(noise.Next(), 0.1f) * Env(t, 0.01f, 0.08f);
            });
        }

        private static AudioClip NoiseLoop(string name, float seconds, float k, float depth, float wobbleHz)
        {
            var noise = new Noise(43); var lp = new Lowpass();
            // let the filter settle first so the loop starts in its steady sound
            for (int i = 0; i < 2000; i++) lp.Step(noise.Next(), k);
            return Make(name, seconds, (i, t) => lp.Step(noise.Next(), k) * (1f - depth + depth * Sin(wobbleHz, t)));
        }

        private static AudioClip GasPump(string name)
        {
            var noise = new Noise(47); var lp = new Lowpass();
            return Make(name, 1f, (i, t) => Sin(120, t) * 0.3f + Sin(240, t) * 0.1f + lp.Step(noise.Next(), 0.2f) * 0.3f);
        }

        private static AudioClip Burst(string name, float seconds, float k, float tail)
        {
            var noise = new Noise(53); var lp = new Lowpass();
            return Make(name, seconds, (i, t) => lp.Step(noise.Next(), k) * Math.Min(1f, t / 0.02f) * Math.Min(1f, (seconds - t) / tail));
        }

        private static AudioClip PhoneMessage(string name) =>
            Make(name, 0.7f, (i, t) =>
            {
                float hz = t < 0.15f ? 1175f : t < 0.3f ? 1568f : 0f;
                float local = t < 0.15f ? t : t - 0.15f;
                return hz > 0f ? Sin(hz, t) * Env(local, 0.005f, 0.08f) : 0f;
            });

        /// <summary>Four bars of chords, bass and a little tune; tempo in beats per minute, one bar per chord.</summary>
        private static AudioClip Music(string name, int bpm, int[] degrees, int flavour)
        {
            float beat = 60f / bpm;
            float bar = beat * 4f;
            float seconds = bar * degrees.Length;
            int[] scale = { 0, 2, 4, 5, 7, 9, 11 };
            float root = flavour == 0 ? 220f : 196f;
            float Note(int degree, int octave)
            {
                int d = ((degree % 7) + 7) % 7;
                int semis = scale[d] + 12 * (octave + (degree - d) / 7);
                return root * MathF.Pow(2f, semis / 12f);
            }
            int[] tune = flavour == 0 ? new[] { 4, 2, 0, 2, 4, 4, 5, 4 } : new[] { 0, 2, 4, 7, 6, 4, 2, 4 };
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
                float lead = Square(Note(tune[step % tune.Length] + (flavour == 1 && chord % 2 == 1 ? 1 : 0), 1), t) * 0.08f * Env(inStep, 0.004f, beat * 0.3f);
                // the last milliseconds fade so the wrap to the start is clean
                float edge = Math.Min(1f, Math.Min(t / 0.01f, (seconds - t) / 0.01f));
                return (pad + bass + lead) * edge;
            });
        }
    }
}
