/*
 * Holds the shipped scenes, prefabs, animators and generated sounds to the rules the engine's own
 * checker and loaders apply. Each test installs the game first, then lists what is shipped and
 * goes through the list, so new content is covered without a change here. Problems are gathered as
 * text and become the failure message.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Audio;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;

namespace Kavsak.Game.Tests
{
    public class ShippedContentTests
    {
        [Fact]
        public void Every_shipped_scene_and_prefab_loads_without_a_problem()
        {
            GameBoot.Install();
            var problems = ContentChecker.CheckAll(ContentPaths.Locate());
            Assert.True(!problems.Any, problems.ToString());
        }

        [Fact]
        public void Every_shipped_animator_finds_its_clips_in_the_kits_and_the_game()
        {
            GameBoot.Install();
            GameHost.Headless();
            var names = new List<string>(AnimatorController.ShippedNames());
            // Guards the loop below, which would pass on an empty list without checking anything.
            Assert.Contains("Citizen", names);
            foreach (var n in names)
            {
                // A new collector for each animator, so a failure lists the problems of that one
                // alone.
                var problems = new ContentProblems();
                var text = File.ReadAllText(Path.Combine(ContentPaths.Root, "animators", n + ".json"));
                Assert.NotNull(AnimatorController.Parse(text, n, problems));
                Assert.False(problems.Any, problems.ToString());
            }
        }

        [Fact]
        public void Every_code_made_sound_is_heard_and_the_same_every_time()
        {
            GameBoot.Install();
            var names = AssetLibrary.Names<AudioClip>().ToList();
            Assert.Contains("Gunshot", names);
            Assert.Contains("MissionMusic", names);
            foreach (var name in names)
            {
                var clip = AssetLibrary.Load<AudioClip>(name);
                Assert.Same(clip, AssetLibrary.Load<AudioClip>(name));
                Assert.True(clip.length > 0.04f, name);
                var data = new float[clip.samples];
                clip.GetData(data, 0);
                // The peak is taken over absolute values, so a swing below zero counts as loudness
                // too; the next check then holds all samples within -1 to 1.
                Assert.True(data.Max(MathF.Abs) > 0.3f, name + " is silent");
                Assert.True(data.All(v => v >= -1f && v <= 1f), name + " clips");
            }
            Assert.Null(AssetLibrary.Load<AudioClip>("NoSuchSound"));
            // a recipe run again gives the very same samples: nothing depends on a seed or the clock
            foreach (var (made, again) in new[] { (Kavsak.Kits.KitSounds.Get("Gunshot"), Kavsak.Kits.KitSounds.Generate("Gunshot")), (GameSounds.Get("MenuMusic"), GameSounds.Generate("MenuMusic")) })
            {
                var a = new float[made.samples];
                var b = new float[again.samples];
                made.GetData(a, 0);
                again.GetData(b, 0);
                // Compares the lengths and then each sample exactly, with no tolerance.
                Assert.Equal(a, b);
            }
        }
    }
}
