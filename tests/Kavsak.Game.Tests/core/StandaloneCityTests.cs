/*
 * Checks that a Pause press in a City scene opened directly ends in the MainMenu scene.
 */
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Scenes;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Core
{
    public class StandaloneCityTests
    {
        [Fact]
        public void Escape_in_a_city_opened_on_its_own_returns_to_the_menu()
        {
            using var run = GameRuns.Open("City", 1);
            var host = run.Host;
            host.RunSeconds(0.5f);
            var s = ScenarioScript.Parse(@"[ { ""at"": 0.6, ""press"": ""Pause"" } ]");
            // Due input is handed over before each step, so the step that follows can react to the
            // press.
            while (host.World.Clock.unscaledTime < 1f) { s.RunDue(host.World, null); host.Step(); }
            Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        }
    }
}
