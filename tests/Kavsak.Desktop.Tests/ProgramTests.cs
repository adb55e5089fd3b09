using System;
using System.IO;
using System.Text.Json;
using Kavsak.Desktop;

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
            var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
            Assert.Contains("-", e.Message);
        }

        [Fact]
        public void Options_parse_into_the_run_settings()
        {
            var c = CommandLine.Parse(new[] { "--headless", "--scene", "City", "--size", "800x600", "--seconds", "2.5", "--seed", "-3", "--dump", "d.json" });
            Assert.True(c.Headless);
            Assert.Equal("City", c.Scene);
            Assert.Equal((800, 600), (c.Width, c.Height));
            Assert.Equal(2.5f, c.Seconds);
            Assert.Equal(-3, c.Seed);
            var b = CommandLine.Parse(new[] { "bench", "frame", "--json", "out.json" });
            Assert.True(b.Bench);
            Assert.Equal(new[] { "frame" }, b.BenchNames);
        }

        [Fact]
        public void A_headless_run_plays_the_splash_into_the_menu_and_dumps_its_state()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                Kavsak.Game.GameBoot.Install();
                var dump = Path.Combine(dir, "state.json");
                int code = GameRun.Run(CommandLine.Parse(new[] { "--headless", "--seconds", "8", "--data-dir", Path.Combine(dir, "data"), "--dump", dump }));
                Assert.Equal(0, code);
                using var doc = JsonDocument.Parse(File.ReadAllText(dump));
                Assert.Equal("MainMenu", doc.RootElement.GetProperty("scene").GetString());
                Assert.True(doc.RootElement.GetProperty("frame").GetInt32() >= 479);
                Assert.True(File.Exists(Path.Combine(dir, "data", "kavsak.log")));
            }
            finally { Directory.Delete(dir, true); }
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
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                Kavsak.Game.GameBoot.Install();
                var script = Path.Combine(dir, "script.json");
                File.WriteAllText(script, steps);
                string Run(string name)
                {
                    var dump = Path.Combine(dir, name);
                    var args = new System.Collections.Generic.List<string> { "--headless", "--seed", "5", "--script", script, "--data-dir", Path.Combine(dir, name + ".data"), "--dump", dump };
                    if (scene != null) args.AddRange(new[] { "--scene", scene, "--seconds", "8" });
                    Assert.Equal(0, GameRun.Run(CommandLine.Parse(args.ToArray())));
                    return File.ReadAllText(dump);
                }
                string first = Run("a.json");
                Assert.Equal(first, Run("b.json"));
                if (scene == "Sandbox") Assert.Contains("TestCar", first);
            }
            finally { Directory.Delete(dir, true); }
        }

        [Fact]
        public void A_missing_scene_or_script_fails_with_a_non_zero_status()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-run-" + Guid.NewGuid().ToString("N"));
            try
            {
                Kavsak.Game.GameBoot.Install();
                Assert.NotEqual(0, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data-dir", dir, "--scene", "NoSuchScene" })));
                Assert.NotEqual(0, GameRun.Run(CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data-dir", dir, "--script", Path.Combine(dir, "none.json") })));
            }
            finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        }
    }
}
