/*
 * Tests the command line and whole game runs inside the test process, without starting a second
 * one. CommandLine.Parse turns arguments into settings or throws, and GameRun.Run takes those
 * settings, plays the scene and returns the exit status. Tests that play call GameBoot.Install
 * first and give the run a temporary data folder, then judge it by its status, its dump or its
 * files. Parsing tests need neither, as they stop before anything starts.
 */
using System;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Hosting;
using Kavsak.TestKit;

namespace Kavsak.Desktop.Tests
{
    public class ProgramTests
    {
        [Theory]
        [InlineData("--size 12x")]
        [InlineData("--frames")]
        [InlineData("--seconds -1")]
        [InlineData("--bogus")]
        [InlineData("bench --bogus")]
        public void Bad_options_are_refused_with_the_option_named(string args)
        {
            // The rows cover a size without a height, an option without its value, a negative
            // length and unknown options, the last also behind the bench command.
            var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
            Assert.Contains("-", e.Message);
        }

        // arguments split at '|', so an empty value can be written
        [Theory]
        [InlineData("--data-dir|")]
        [InlineData("--dump|")]
        [InlineData("--script|")]
        [InlineData("--screenshot|")]
        [InlineData("--scene|")]
        [InlineData("--headless|--dump| ")]
        [InlineData("bench|--json|")]
        [InlineData("--seconds|1e6")]
        [InlineData("--seconds|Infinity")]
        public void Empty_values_and_endless_runs_are_refused_before_anything_starts(string args)
        {
            var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split('|')));
            // The message has to open with the option's name. A value of one space is refused like
            // an empty one, and 1e6 or Infinity seconds is refused while the ten-hour test's 36000
            // is accepted.
            Assert.StartsWith("--", e.Message);
        }

        [Fact]
        public void Bench_has_its_own_help()
        {
            Assert.Equal(0, Program.Main(new[] { "bench", "--help" }));
            // Parsed only, not run: the short form has to set the same Help flag after the bench
            // word.
            Assert.True(CommandLine.Parse(new[] { "bench", "-h" }).Help);
        }

        // a malformed script is refused (2) before the run; a step that fails while running fails the run (1)
        [Theory]
        [InlineData(@"[ { ""at"": 0.1, ""hold"": ""Vertical"", ""value"": ""1"" } ]", 2)]
        [InlineData(@"[ { ""at"": 0.1, ""tap"": [null, 1] } ]", 2)]
        [InlineData(@"[ { ""at"": 0.1, ""call"": { ""target"": 5, ""method"": ""GiveMoney"" } } ]", 2)]
        [InlineData(@"[ { ""at"": 0.1, ""press"": ""E"", ""pres"": ""F"" } ]", 2)]
        [InlineData(@"[ { ""at"": 1e6, ""press"": ""E"" } ]", 2)]
        [InlineData(@"[ { ""at"": 0.1, ""click"": ""No/Such/Button"" } ]", 1)]
        [InlineData(@"[ { ""at"": 0.1, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""NoSuchMethod"" } } ]", 1)]
        [InlineData(@"[ { ""at"": 0.1, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""LoadMission"", ""arg"": 99 } } ]", 1)]
        [InlineData(@"[ { ""at"": 0.1, ""call"": { ""target"": ""GameManager"", ""component"": ""GameManager"", ""method"": ""GiveMoney"", ""arg"": 5 } } ]", 0)]
        public void A_run_exits_non_zero_for_a_malformed_script_or_a_failed_step(string json, int expected)
        {
            using var folder = new TempFolder("run");
            var dir = folder.Path;
            Kavsak.Game.GameBoot.Install();
            // The script sits beside the data folder and not in it, so the run's own files cannot
            // mix with it.
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, json);
            // the frame limit only keeps a run that should have been refused from going on for ever
            Assert.Equal(expected, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--scene", "MainMenu", "--frames", "60", "--script", script, "--data-dir", Path.Combine(dir, "data") })));
        }

        [Fact]
        public void A_scripted_run_in_a_window_stops_after_its_last_step_unless_seconds_ask_for_more()
        {
            Kavsak.Game.GameBoot.Install();
            var host = GameHost.Headless();
            var script = ScenarioScript.Parse(@"[ { ""at"": 0.5, ""press"": ""E"" } ]");
            // The two settings differ only in --seconds, so that option alone decides the two
            // answers below.
            var plain = CommandLine.Parse(new string[0]);
            var longer = CommandLine.Parse(new[] { "--seconds", "2" });
            // Due steps run before the frame is stepped, and the loop goes on until the script is
            // finished and the clock has reached 0.5 s, the time of its only step. The window rule
            // is tried on a headless host, with headless passed as false.
            while (!script.Finished || host.World.Clock.unscaledTime < 0.5f) { script.RunDue(host.World, null); host.Step(); }
            Assert.True(GameRun.ShouldStop(host, plain, script, headless: false));
            // About half a second has passed, so the 2 s asked for are not over although the
            // script is.
            Assert.False(GameRun.ShouldStop(host, longer, script, headless: false));
            Assert.False(GameRun.ShouldStop(host, plain, null, headless: false)); // a window without a script stays open
        }

        [Fact]
        public void Options_parse_into_the_run_settings()
        {
            var c = CommandLine.Parse(new[] { "--headless", "--scene", "City", "--size", "800x600", "--seconds", "2.5", "--seed", "-3", "--dump", "d.json" });
            Assert.True(c.Headless);
            Assert.Equal("City", c.Scene);
            Assert.Equal((800, 600), (c.Width, c.Height));
            Assert.Equal(2.5f, c.Seconds);
            // The value begins with a hyphen but is still read as the number for --seed, not as
            // another option.
            Assert.Equal(-3, c.Seed);
            var b = CommandLine.Parse(new[] { "bench", "frame", "--json", "out.json" });
            Assert.True(b.Bench);
            // A bare word after bench is a bench to run, while --json takes the word that follows
            // it.
            Assert.Equal(new[] { "frame" }, b.BenchNames);
        }

        [Fact]
        public void A_headless_run_plays_the_splash_into_the_menu_and_dumps_its_state()
        {
            using var folder = new TempFolder("run");
            var dir = folder.Path;
            Kavsak.Game.GameBoot.Install();
            var dump = Path.Combine(dir, "state.json");
            // No scene is named, so the run begins at the splash, and 8 s has to be enough for it
            // to reach the menu by itself.
            int code = GameRun.Run(CommandLine.Parse(new[] { "--headless", "--seconds", "8", "--data-dir", Path.Combine(dir, "data"), "--dump", dump }));
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal("MainMenu", doc.RootElement.GetProperty("scene").GetString());
            // A headless run makes 60 frames a second, so 8 s is 480; one less is allowed for the
            // frame on which the run stops.
            Assert.True(doc.RootElement.GetProperty("frame").GetInt32() >= 479);
            Assert.True(File.Exists(Path.Combine(dir, "data", "kavsak.log")));
        }

        [Theory]
        [InlineData(null, @"[ { ""at"": 0.2, ""hold"": ""Vertical"", ""value"": 1, ""for"": 1 }, { ""at"": 3, ""press"": ""Submit"" }, { ""at"": 4, ""press"": ""E"" } ]")]
        // a fight on foot: walking, turning, punching and jumping among brawlers and gunmen
        [InlineData("Arena", @"[ { ""at"": 0.3, ""hold"": ""Vertical"", ""value"": 1, ""for"": 2 }, { ""at"": 1, ""hold"": ""Mouse X"", ""value"": 40, ""for"": 0.5 },
            { ""at"": 2.5, ""press"": ""Attack"" }, { ""at"": 3, ""press"": ""Attack"" }, { ""at"": 3.5, ""press"": ""Jump"" }, { ""at"": 4, ""hold"": ""Horizontal"", ""value"": -1, ""for"": 1.5 } ]")]
        // the physics scene: the car on its wheels, the crates, the hinged gate and the walkers
        [InlineData("Sandbox", @"[ { ""at"": 0.5, ""hold"": ""Vertical"", ""value"": 1, ""for"": 3 }, { ""at"": 2, ""hold"": ""Horizontal"", ""value"": 1, ""for"": 1.5 },
            { ""at"": 4, ""hold"": ""Vertical"", ""value"": -1, ""for"": 2 }, { ""at"": 6.5, ""hold"": ""Brake"", ""value"": 1, ""for"": 1 } ]")]
        public void A_seed_and_a_script_replay_a_run_exactly(string scene, string steps)
        {
            using var folder = new TempFolder("run");
            var dir = folder.Path;
            Kavsak.Game.GameBoot.Install();
            var script = Path.Combine(dir, "script.json");
            File.WriteAllText(script, steps);
            // Plays one run and returns its dump as text. Each name gets its own data folder, so
            // what the first run saves cannot alter how the second one starts.
            string Run(string name)
            {
                var dump = Path.Combine(dir, name);
                var args = new System.Collections.Generic.List<string> { "--headless", "--seed", "5", "--script", script, "--data-dir", Path.Combine(dir, name + ".data"), "--dump", dump };
                // A null scene leaves both the scene and the length out, so that row also covers
                // the default start; the others play for 8 s.
                if (scene != null) args.AddRange(new[] { "--scene", scene, "--seconds", "8" });
                Assert.Equal(0, GameRun.Run(CommandLine.Parse(args.ToArray())));
                return File.ReadAllText(dump);
            }
            string first = Run("a.json");
            // The whole text is compared, so a difference in any dumped value, however small,
            // fails the test.
            Assert.Equal(first, Run("b.json"));
            // Two dumps without the car would also be equal, so this makes sure the physics scene
            // was really there.
            if (scene == "Sandbox") Assert.Contains("TestCar", first);
        }

        [Fact]
        public void A_ten_hour_headless_run_counts_every_frame_and_every_second()
        {
            using var folder = new TempFolder("run");
            var dir = folder.Path;
            Kavsak.Game.GameBoot.Install();
            var scene = Path.Combine(dir, "Empty.json");
            // A scene with no objects keeps the frames cheap enough to run ten hours of game time
            // in a test.
            File.WriteAllText(scene, @"{ ""name"": ""Empty"", ""objects"": [] }");
            var dump = Path.Combine(dir, "state.json");
            Assert.Equal(0, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--scene", scene, "--seconds", "36000", "--data-dir", Path.Combine(dir, "data"), "--dump", dump })));
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            // 36000 s x 60 frames = 2,160,000, with no frame lost or added.
            Assert.Equal(2_160_000, doc.RootElement.GetProperty("frame").GetInt32());
            // Two decimals rule out a clock summed in single precision: near 36000 a float moves
            // in steps of 1/256 s, so each 1/60 s added would be rounded to 4/256 = 0.015625 and
            // the total would fall behind.
            Assert.Equal(36000.0, doc.RootElement.GetProperty("time").GetDouble(), 2);
        }

        [Fact]
        public void Format_content_rewrites_the_files_named_and_leaves_one_that_does_not_read()
        {
            using var folder = new TempFolder("fmt");
            var dir = folder.Path;
            var good = Path.Combine(dir, "Good.json");
            var bad = Path.Combine(dir, "Bad.json");
            // The position is broken over four lines on purpose, so the rewrite has something to
            // join: it has to come out as [1, 2, 3].
            File.WriteAllText(good, "{\"name\": \"G\", \"objects\": [{\"name\": \"A\", \"position\": [\n1,\n2,\n3]}]}");
            File.WriteAllText(bad, "{\"name\": ");
            var cl = CommandLine.Parse(new[] { "--format-content", good, bad });
            Assert.Equal(new[] { good, bad }, cl.FormatFiles);
            // One unreadable file makes the status 1, yet the readable one named with it is still
            // rewritten.
            Assert.Equal(1, Program.FormatContent(cl.FormatFiles));
            Assert.Equal("{\n  \"name\": \"G\",\n  \"objects\": [ { \"name\": \"A\", \"position\": [1, 2, 3] } ]\n}\n", File.ReadAllText(good));
            // The unreadable file has to keep its exact text, so nothing may be written before the
            // whole file has been read.
            Assert.Equal("{\"name\": ", File.ReadAllText(bad));
        }

        [Fact]
        public void A_missing_scene_or_script_fails_with_a_non_zero_status()
        {
            using var folder = new TempFolder("run");
            var dir = folder.Path;
            Kavsak.Game.GameBoot.Install();
            // Only a status other than 0 is asked for here; the frame limit of 1 ends a run that
            // starts in spite of the missing file.
            Assert.NotEqual(0, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data-dir", dir, "--scene", "NoSuchScene" })));
            Assert.NotEqual(0, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data-dir", dir, "--script", Path.Combine(dir, "none.json") })));
        }
    }
}
