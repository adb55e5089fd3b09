/*
 * Feeds mutated JSON to the scenario script reader and to the content checker, then plays a
 * limited number of the accepted ones in a headless game. A refusal is a good outcome: a
 * FormatException or JsonException from the reader, or a reported problem from the checker. Other
 * exceptions count as failures, and so does a stack trace in the log of a script run. FuzzBench
 * gathers the failures, and the last call of each test reports them together.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>Fuzzed scripts and content: refused with a reason or run, never an exception out of the reader, the runner or the check.</summary>
    public sealed class ScriptFuzzTests
    {
        // every kind of step, against the shipped menu
        private const string Script = @"[
  { ""at"": 0.1, ""press"": ""Submit"" },
  { ""at"": 0.2, ""hold"": ""Vertical"", ""value"": 1, ""for"": 0.3 },
  { ""at"": 0.3, ""click"": ""GameManager/Interface/CurrencyBar/ShopButton"" },
  { ""at"": 0.4, ""tap"": [640, 360] },
  { ""at"": 0.5, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""GiveMoney"", ""arg"": 5 } },
  { ""at"": 0.6, ""type"": ""KAVEL"" },
  { ""at"": 0.7, ""dump"": ""state.json"" },
  { ""at"": 0.8, ""screenshot"": ""shot.png"", ""comment"": ""skipped headless"" }
]";

        [Fact]
        public void Fuzzed_scripts_are_refused_with_a_reason_or_run_without_breaking()
        {
            using var bench = new FuzzBench();
            var mutate = new Mutator(1204);
            int ran = 0;
            for (int i = 0; i < FuzzBench.Cases; i++)
            {
                var dir = bench.CaseDir(i);
                var text = mutate.Json(Script, most: 1);
                ScenarioScript script;
                try { script = ScenarioScript.Parse(text, dir); }
                catch (FormatException) { continue; }
                catch (System.Text.Json.JsonException) { continue; }
                catch (Exception e) { bench.Fail(i, "script", "the reader threw " + e.GetType().Name + ": " + e.Message); continue; }
                // The test for a finite number is needed because NaN makes both comparisons false
                // and would pass as in range.
                if (script.Steps.Any(s => !float.IsFinite(s.At) || s.At < 0 || s.At > ScenarioScript.MaxAt)) bench.Fail(i, "script", "an `at` out of range was taken");
                // Refused scripts have already left the loop, so this counts accepted ones: the
                // first 100 are played and later ones only read.
                if (ran++ >= 100) continue; // reading every case, running enough of them
                bench.Case(i, "script", () =>
                {
                    bench.Host = GameHost.Headless(7, dir);
                    bench.Host.LoadScene("MainMenu");
                    // Caps the run at 2.3 seconds. A last step at 0.8 ends it at 1.1; a last step
                    // at 50 ends it at 2.3, and that step is not reached.
                    float end = Math.Min(script.LastAt, 2f) + 0.3f;
                    // Unscaled time keeps advancing when the game is paused, so a script that sets
                    // the time scale to 0 cannot hang the loop.
                    while (bench.Host.World.Clock.unscaledTime < end)
                    {
                        script.RunDue(bench.Host.World, null);
                        bench.Host.Step();
                    }
                    // a failed step is the script's fault and is logged as such; a stack trace is the game's
                    foreach (var l in bench.Host.World.Log.Lines)
                        if (l.Message.Contains("\n   at ", StringComparison.Ordinal)) { bench.Fail(i, "script", l.ToString().Split('\n')[0]); break; }
                    bench.Host.Shutdown();
                });
            }
            bench.AssertNoFailures("script");
        }
    }

    /// <summary>
    /// Damages one file at a time in a copy of the content tree. A scene that the checker passes
    /// must also load and run for 30 frames.
    /// </summary>
    public sealed class ContentFuzzTests
    {
        [Fact]
        public void Fuzzed_content_is_reported_or_loads_and_never_breaks_the_check_or_the_game()
        {
            using var bench = new FuzzBench();
            var shipped = ContentPaths.Locate();
            // The mutations are written to this copy, so the shipped content stays untouched.
            var root = bench.Folder.CopyTree(shipped, "content");
            // the smaller documents of every kind; the city and the menu are large enough to take most of the time
            var files = new List<string> { "scenes/Splash.json", "scenes/Arena.json", "scenes/Sandbox.json", "scenes/UiGallery.json", "input.json" };
            files.AddRange(Directory.GetFiles(Path.Combine(root, "prefabs"), "*.json").Select(f => "prefabs/" + Path.GetFileName(f)));
            files.AddRange(Directory.GetFiles(Path.Combine(root, "animators"), "*.json").Select(f => "animators/" + Path.GetFileName(f)));
            var mutate = new Mutator(1205);
            int loaded = 0;
            for (int i = 0; i < FuzzBench.Cases; i++)
            {
                // Relies on the first four entries of the list being scenes. The second draw
                // covers the whole list and can hit a scene again, so scenes get a little more
                // than half.
                var relative = mutate.Next(2) == 0 ? files[mutate.Next(4)] : files[mutate.Next(files.Count)]; // scenes half the time
                var file = Path.Combine(root, relative);
                var original = File.ReadAllText(file);
                File.WriteAllText(file, mutate.Json(original, most: 1));
                bench.Case(i, "content " + relative, () =>
                {
                    var problems = ContentChecker.CheckFiles(root, new[] { file });
                    // The counter stands last in the condition, so it rises only for scenes
                    // without problems, and the first 60 of those are loaded. Prefabs, animators
                    // and input.json are checked but not played.
                    if (problems.Any || !relative.StartsWith("scenes/", StringComparison.Ordinal) || loaded++ >= 60) return;
                    bench.Host = new GameHost(new WorldOptions { Seed = 7, DataDir = bench.CaseDir(i), ContentRoot = root });
                    bench.Host.LoadScene(Path.GetFileNameWithoutExtension(relative));
                    bench.Host.RunFrames(30);
                    bench.Host.Shutdown();
                });
                // Runs after a failed or early-ended case too, since bench.Case catches
                // exceptions. Without it, damage would pile up and later cases would no longer
                // test one file alone.
                File.WriteAllText(file, original);
            }
            bench.AssertNoFailures("content");
        }
    }
}
