using System;
using System.IO;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Scenes;
using Kavsak.Game.Core;

namespace Kavsak.Game.Tests.Core
{
    public class StandaloneCityTests
    {
        [Fact]
        public void Escape_in_a_city_opened_on_its_own_returns_to_the_menu()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-city-" + Guid.NewGuid().ToString("N"));
            try
            {
                GameBoot.Install();
                var host = GameHost.Headless(1, dir);
                host.LoadScene("City");
                host.RunSeconds(0.5f);
                var s = ScenarioScript.Parse(@"[ { ""at"": 0.6, ""press"": ""Pause"" } ]");
                while (host.World.Clock.unscaledTime < 1f) { s.RunDue(host.World, null); host.Step(); }
                Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
            }
            finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        }
    }
}
