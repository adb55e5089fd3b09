/*
 * Loads a small scene from a JSON file and lets a timed script click a button in it by path. The
 * click has to go through layout, hit testing and the button's onClick entry, which switches
 * another object off; that object's state is the only thing checked. The scene goes through a
 * temporary directory because LoadScene is given a file path.
 */
using System.IO;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    public class ScriptedClickTests
    {
        /// <summary>
        /// Menu sits in the bottom-right corner and Close stretches over all of it, so the click
        /// point depends on anchors and screen size being resolved.
        /// </summary>
        private const string Scene = @"{ ""name"": ""ClickFixture"", ""objects"": [
          { ""name"": ""Door"" },
          { ""name"": ""Canvas"", ""components"": [ { ""type"": ""RectTransform"" }, { ""type"": ""Canvas"" } ], ""children"": [
            { ""name"": ""Menu"", ""components"": [ { ""type"": ""RectTransform"", ""anchorMin"": [1, 0], ""anchorMax"": [1, 0], ""pivot"": [1, 0], ""sizeDelta"": [200, 80], ""anchoredPosition"": [-10, 10] } ],
              ""children"": [
                { ""name"": ""Close"", ""components"": [ { ""type"": ""RectTransform"", ""anchorMin"": [0, 0], ""anchorMax"": [1, 1], ""sizeDelta"": [0, 0] },
                    { ""type"": ""Image"" }, { ""type"": ""Button"", ""onClick"": [ { ""target"": ""/Door"", ""method"": ""SetActive"", ""arg"": false } ] } ] } ] } ] } ] }";

        [Fact]
        public void ClickStepPressesTheButtonAtItsPathThroughTheEventSystem()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavsak-click-" + System.Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "ClickFixture.json");
            File.WriteAllText(file, Scene);
            var host = GameHost.Headless();
            host.World.ScreenSize = new Vector2(1920, 1080);
            host.LoadScene(file);
            var script = ScenarioScript.Parse(@"[ { ""at"": 0.2, ""click"": ""Canvas/Menu/Close"" } ]");
            var door = ScenarioScript.FindByPath(host.World, "Door");
            // RunDue comes before Step, so a click that falls due is queued in time for that
            // frame's input. The loop runs on well past the first frame because the step is due
            // only at 0.2 s.
            for (int i = 0; i < 30; i++) { script.RunDue(host.World, null); host.Step(); }
            Assert.False(door.activeSelf);
            Directory.Delete(dir, true);
        }
    }
}
