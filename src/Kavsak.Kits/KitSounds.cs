/*
 * Builds audio clips in code, from a table that maps a name to a function. Get and Generate both
 * go through that table; a recipe then hands Make a length and a function that turns the time t,
 * in seconds, into one sample. Recipes with noise create their generator and filter inside the
 * call and carry them from sample to sample, so a fresh run starts from the same seed and state.
 * Register gives the asset library the lookup and the list of names.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using static Kavsak.Engine.Audio.Synth;

namespace Kavsak.Kits
{
    /// <summary>
    /// The kits' sounds: the character kit's blows, shots and steps, engines, horns and crashes for the vehicle and
    /// traffic kits, doors, wind and water for the sandbox, and an interface click. Each is made once per process
    /// from its recipe, so the same name always gives the same samples.
    /// </summary>
    public static class KitSounds
    {
        /// <summary>
        /// Names are compared ordinally, so "horn" does not find "Horn". The key is passed to its
        /// recipe as n and becomes the clip's name, which lets one generator serve several entries
        /// with different settings.
        /// </summary>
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
            ["Whoosh"] = n => Whoosh(n, 0.45f, 0.35f),
            ["Horn"] = Horn,
            ["Crash"] = Crash,
            ["Explosion"] = Explosion,
            ["Splash"] = Splash,
            ["DoorOpen"] = n => Door(n, opening: true),
            ["DoorClose"] = n => Door(n, opening: false),
            ["Wind"] = n => NoiseLoop(n, 2f, 0.02f, 0.35f, 0.25f),
            ["Water"] = n => NoiseLoop(n, 2f, 0.08f, 0.3f, 0.5f),
            ["Nitro"] = n => NoiseLoop(n, 1f, 0.5f, 0.4f, 4f),
            // the sandbox's radio
            ["RadioTune"] = n => Tune(n, 104, new[] { 0, 4, 5, 3 }, new[] { 0, 4, 2, 4, 5, 4, 2, 0 }, 220f, liftOddBars: false),
        });

        public static IEnumerable<string> Names => recipes.Names;

        /// <summary>The clip of that name, or null for a name no recipe has.</summary>
        public static AudioClip Get(string name) => recipes.Get(name);

        /// <summary>Runs a recipe afresh, bypassing the shared copy (for checks that recipes repeat exactly).</summary>
        public static AudioClip Generate(string name) => recipes.Generate(name);

        /// <summary>Makes the clips reachable from content as {"asset": "Horn"}.</summary>
        public static void Register() => AssetLibrary.Register<AudioClip>(Get, () => Names);

        private static AudioClip EngineHum(string name, float seconds, int baseHz, float rough, bool water = false)
        {
            var noise = new Noise(7); var lp = new Lowpass();
            return Make(name, seconds, (i, t) =>
            {
                // The divisors here and in the chug are floats on purpose: with baseHz 45 the
                // undertone is 22.5 Hz, where whole-number division would give 22.
                float firing = Saw(baseHz, t) * 0.6f + Sin(baseHz * 2, t) * 0.3f + Sin(baseHz / 2f, t) * 0.4f;
                // The loudness swings between 0.5 and 1 at a fifth of the base frequency, 9 times
                // a second for 45 Hz, which gives the hum its throb without ever silencing it.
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
                // The sixth power narrows the raised sine into short thumps: halfway up the wave,
                // 0.5 becomes about 0.016. The tones of 12, 24 and 96 Hz each fit whole cycles
                // into the one-second clip, so they end in the phase they began in.
                float beat = MathF.Pow(0.5f + 0.5f * Sin(12, t), 6f); // twelve blade passes a second
                return lp.Step(noise.Next(), 0.12f) * (0.25f + beat) + Sin(24, t) * 0.2f * beat + Sin(96, t) * 0.08f;
            });
        }

        private static AudioClip EngineStart(string name)
        {
            var noise = new Noise(3);
            return Make(name, 1.2f, (i, t) =>
            {
                // For the first 0.6 s the sound comes in pulses, nine a second, like a starter
                // turning; after that the factor stays at 1 and the engine runs.
                float crank = t < 0.6f ? MathF.Pow(0.5f + 0.5f * Sin(9, t), 3f) : 1f;
                float hz = 30f + 25f * Math.Min(1f, t / 1.2f);
                // The last factor fades the final 0.2 s: at t = 1.1 it is 0.5, and at 1.2 it
                // reaches 0, so the clip does not break off.
                return (Saw(hz, t) * 0.6f + noise.Next() * 0.2f) * crank * (t > 1f ? (1.2f - t) * 5f : 1f);
            });
        }

        private static AudioClip EngineStop(string name)
        {
            var noise = new Noise(5);
            return Make(name, 0.9f, (i, t) =>
            {
                // The frequency goes from 45 down to 15 over the clip while the volume falls in a
                // straight line to zero; both divide by the clip's length of 0.9, so the three
                // numbers must change together.
                float hz = 45f - 30f * (t / 0.9f);
                return (Saw(hz, t) * 0.6f + noise.Next() * 0.15f) * (1f - t / 0.9f);
            });
        }

        private static AudioClip Gunshot(string name)
        {
            var noise = new Noise(13); var lp = new Lowpass();
            // Noise is drawn twice per sample, first for the sharp crack and then for the
            // filtered, longer boom. Swapping the terms or adding a draw changes the samples even
            // with the same seed.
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
                // Half a sine wave: 0 at both ends and 1 in the middle. It drives both the volume,
                // squared, and the filter factor, which for bright 0.7 runs from 0.14 up to 0.84
                // and back.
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

        /// <summary>
        /// Two saws are averaged to keep their sum in range, then ramped in over 10 ms and out over
        /// the last 50 ms, because a tone cut off at full level would click.
        /// </summary>
        private static AudioClip Horn(string name) =>
            Make(name, 0.6f, (i, t) => (Saw(349, t) + Saw(440, t)) * 0.5f * Math.Min(1f, t / 0.01f) * Math.Min(1f, (0.6f - t) / 0.05f));

        private static AudioClip Crash(string name)
        {
            var noise = new Noise(29); var lp = new Lowpass();
            return Make(name, 1.2f, (i, t) =>
            {
                // The three frequencies are not multiples of one another, so they ring like struck
                // metal and not like a musical note.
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
                // Two filters in series, each with its own memory, so lp and lp2 cannot be merged
                // into one. The gain of 4 makes up for the level lost in the filtering.
                float rumble = lp2.Step(lp.Step(noise.Next(), 0.08f), 0.15f) * Env(t, 0.01f, 1.4f) * 4f;
                return thump * 1.2f + crack * 0.6f + rumble;
            });
        }

        private static AudioClip Splash(string name)
        {
            var noise = new Noise(31); var lp = new Lowpass();
            // The filter factor follows the envelope as well as the volume does, so the splash
            // dulls as it dies away; the 0.02 keeps the filter moving once the envelope is near
            // zero.
            return Make(name, 0.9f, (i, t) => lp.Step(noise.Next(), 0.3f * Env(t, 0.01f, 0.3f) + 0.02f) * Env(t, 0.01f, 0.25f));
        }

        private static AudioClip Door(string name, bool opening)
        {
            var noise = new Noise(opening ? 37u : 41u); var lp = new Lowpass();
            return Make(name, 0.5f, (i, t) =>
            {
                float latch = noise.Next() * Env(t, 0.001f, 0.015f);
                float thud = Sin(opening ? 140 : 95, t) * Env(t, 0.003f, opening ? 0.05f : 0.1f);
                // Only an opening door creaks. The half sine starts and ends the creak at zero,
                // and the Min holds its argument at half a turn so that it cannot go negative past
                // 0.5 s.
                float creak = opening ? Saw(300f + 200f * t, t) * 0.15f * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.5f)) : 0f;
                return latch + thud + creak + lp.Step(noise.Next(), 0.1f) * Env(t, 0.01f, 0.08f);
            });
        }

        private static AudioClip NoiseLoop(string name, float seconds, float k, float depth, float wobbleHz)
        {
            var noise = new Noise(43); var lp = new Lowpass();
            // let the filter settle first so the loop starts in its steady sound
            for (int i = 0; i < 2000; i++) lp.Step(noise.Next(), k);
            // The gain moves between 1 - 2 * depth and 1, so a depth of 0.35 gives 0.3 to 1; above
            // 0.5 it would turn negative. Length times wobbleHz is 0.5, 1 and 4 for the loops in
            // the table, whole half-turns, so the gain is the same at both ends of the loop.
            return Make(name, seconds, (i, t) => lp.Step(noise.Next(), k) * (1f - depth + depth * Sin(wobbleHz, t)));
        }
    }
}
