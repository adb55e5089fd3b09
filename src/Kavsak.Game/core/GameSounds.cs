/*
 * Builds the game's sound clips in code from recipes looked up by case-sensitive name. Get serves
 * the shared copy of a clip, while Generate runs its recipe again. Register hands Get and the list
 * of names to the asset library, which is how content reaches the clips.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using static Kavsak.Engine.Audio.Synth;

namespace Kavsak.Game.Core
{
    /// <summary>The game's own sounds: the menu and mission music, the coin, the police siren, the stations and the story's phone.</summary>
    public static class GameSounds
    {
        private static readonly RecipeBook<AudioClip> recipes = new RecipeBook<AudioClip>(new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal)
        {
            ["Coin"] = Coin,
            ["Siren"] = Siren,
            ["GasPump"] = GasPump,
            ["SprayPaint"] = n => Burst(n, 0.8f, 0.9f, 0.3f),
            ["PhoneMessage"] = PhoneMessage,
            ["MenuMusic"] = n => Tune(n, 96, new[] { 0, 5, 3, 4 }, new[] { 4, 2, 0, 2, 4, 4, 5, 4 }, 220f, liftOddBars: false),
            ["MissionMusic"] = n => Tune(n, 120, new[] { 0, 3, 5, 4 }, new[] { 0, 2, 4, 7, 6, 4, 2, 4 }, 196f, liftOddBars: true),
        });

        public static IEnumerable<string> Names => recipes.Names;

        public static AudioClip Get(string name) => recipes.Get(name);

        /// <summary>Runs a recipe afresh, bypassing the shared copy (for checks that recipes repeat exactly).</summary>
        public static AudioClip Generate(string name) => recipes.Generate(name);

        /// <summary>Makes the clips reachable from content as {"asset": "MissionMusic"}.</summary>
        public static void Register() => AssetLibrary.Register<AudioClip>(Get, () => Names);

        /// <summary>
        /// One envelope spans both notes, so the change of pitch at 0.08 s continues the fade
        /// without a new attack.
        /// </summary>
        private static AudioClip Coin(string name) =>
            Make(name, 0.5f, (i, t) => (t < 0.08f ? Square(988, t) : Square(1319, t)) * 0.5f * Env(t, 0.002f, 0.18f));

        private static AudioClip Siren(string name) =>
            // two-tone wail, two cycles of 1 s so the loop closes
            Make(name, 2f, (i, t) =>
            {
                float phase = t % 1f;
                // Half a second holds 330 cycles at 660 Hz and 440 at 880 Hz, so each switch falls
                // on a whole cycle.
                float hz = phase < 0.5f ? 660f : 880f;
                return Square(hz, t) * 0.4f + Sin(hz, t) * 0.4f;
            });

        private static AudioClip GasPump(string name)
        {
            // Both carry state from sample to sample; making them per call with a fixed seed lets
            // a repeated run start alike.
            var noise = new Noise(47); var lp = new Lowpass();
            return Make(name, 1f, (i, t) => Sin(120, t) * 0.3f + Sin(240, t) * 0.1f + lp.Step(noise.Next(), 0.2f) * 0.3f);
        }

        private static AudioClip Burst(string name, float seconds, float k, float tail)
        {
            var noise = new Noise(53); var lp = new Lowpass();
            // Fades in over 0.02 s and out over the last tail seconds: with 0.8 and 0.3, the fall
            // starts at 0.5 s and is at half by 0.65 s.
            return Make(name, seconds, (i, t) => lp.Step(noise.Next(), k) * Math.Min(1f, t / 0.02f) * Math.Min(1f, (seconds - t) / tail));
        }

        private static AudioClip PhoneMessage(string name) =>
            Make(name, 0.7f, (i, t) =>
            {
                float hz = t < 0.15f ? 1175f : t < 0.3f ? 1568f : 0f;
                // Time restarts for the second note, giving it its own attack: t = 0.2 becomes
                // 0.05. From 0.3 s on the pitch is 0, which means silence.
                float local = t < 0.15f ? t : t - 0.15f;
                return hz > 0f ? Sin(hz, t) * Env(local, 0.005f, 0.08f) : 0f;
            });
    }
}
