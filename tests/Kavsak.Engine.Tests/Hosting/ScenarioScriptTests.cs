/*
 * Checks scenario scripts, JSON lists of timed steps that play input, calls and dumps into a
 * running world. ScenarioScript.Parse turns text into Steps, and Load does the same from a file,
 * whose folder then anchors relative output paths. The parsing tests stop there and look at the
 * steps or the FormatException. The playing tests loop instead: RunDue fires the steps whose time
 * has come on the world's clock, then Host.Step advances one frame, so input is in place before
 * the frame that reads it.
 */
using System;
using System.IO;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Hosting
{
    public class ScenarioScriptTests
    {
        // each a malformed step, and a word its error must name (the field or the key)
        [Theory]
        [InlineData(@"{ ""at"": 1, ""hold"": ""Vertical"", ""value"": ""1"" }", "value")]
        [InlineData(@"{ ""at"": 1, ""hold"": ""Vertical"", ""for"": ""x"" }", "for")]
        [InlineData(@"{ ""at"": 1, ""hold"": ""Vertical"", ""for"": -1 }", "for")]
        [InlineData(@"{ ""at"": 1, ""call"": { ""target"": 5, ""method"": ""Add"" } }", "call.target")]
        [InlineData(@"{ ""at"": 1, ""call"": { ""target"": ""A"", ""method"": 5 } }", "call.method")]
        [InlineData(@"{ ""at"": 1, ""call"": { ""target"": ""A"", ""component"": 5, ""method"": ""Add"" } }", "call.component")]
        [InlineData(@"{ ""at"": 1, ""call"": { ""target"": ""A"", ""method"": ""Add"", ""args"": 4 } }", "call.args")]
        [InlineData(@"{ ""at"": 1, ""tap"": [null, 1] }", "tap[0]")]
        [InlineData(@"{ ""at"": 1, ""tap"": [1, null] }", "tap[1]")]
        [InlineData(@"{ ""at"": 1, ""press"": 5 }", "press")]
        [InlineData(@"{ ""at"": 1e6, ""press"": ""E"" }", "at")]
        [InlineData(@"{ ""at"": 1e39, ""press"": ""E"" }", "at")]
        [InlineData(@"{ ""at"": 1e400, ""press"": ""E"" }", "at")]
        [InlineData(@"{ ""at"": -1, ""press"": ""E"" }", "at")]
        [InlineData(@"{ ""at"": ""1"", ""press"": ""E"" }", "at")]
        [InlineData(@"{ ""at"": 1, ""press"": ""E"", ""pres"": ""F"" }", "pres")]
        [InlineData(@"{ ""at"": 1, ""press"": ""E"", ""click"": ""A"" }", "click")]
        [InlineData(@"{ ""at"": 1, ""press"": ""E"", ""value"": 1 }", "value")]
        [InlineData(@"{ ""at"": 1, ""dump"": """" }", "dump")]
        [InlineData(@"{ ""at"": 1, ""type"": 5 }", "type")]
        [InlineData(@"{ ""at"": 1, ""press"": ""\ud800"" }", "press")]
        public void A_malformed_step_is_refused_naming_the_step_and_the_field(string step, string field)
        {
            // The valid step put in front gives the malformed one index 1, so the message has to
            // carry the step's zero-based position and not merely say that something failed.
            var e = Assert.Throws<FormatException>(() => ScenarioScript.Parse("[ { \"at\": 0, \"press\": \"E\" }, " + step + " ]"));
            Assert.Contains("step 1", e.Message);
            // The quotes are part of the match. For the misspelt key "pres" a message that only
            // mentions "press" fails, because the closing quote has to follow the s.
            Assert.Contains("\"" + field + "\"", e.Message);
        }

        [Fact]
        public void Dumps_and_screenshots_are_taken_from_the_scripts_own_folder()
        {
            using var t = new HeadlessRun(ownContent: true);
            var folder = Path.Combine(t.Folder.Path, "scripts");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "s.json");
            // The third step carries an absolute path. Its backslashes are doubled because the
            // path is pasted into JSON text, where a single backslash starts an escape.
            File.WriteAllText(file, @"[ { ""at"": 0, ""dump"": ""state.json"" }, { ""at"": 0, ""screenshot"": ""shots/a.png"" }, { ""at"": 0, ""dump"": """ + Path.Combine(t.Folder.Path, "abs.json").Replace("\\", "\\\\") + @""" } ]");
            var s = ScenarioScript.Load(file);
            // All three steps are at time 0, so reading them by index also relies on the sort
            // keeping the written order of equal times.
            Assert.Equal(Path.Combine(folder, "state.json"), s.Steps[0].File);
            Assert.Equal(Path.Combine(folder, "shots", "a.png"), s.Steps[1].File);
            Assert.Equal(Path.Combine(t.Folder.Path, "abs.json"), s.Steps[2].File);
            // No frame has to run first: steps at 0 are already due on a fresh clock.
            s.RunDue(t.World, null);
            Assert.True(File.Exists(Path.Combine(folder, "state.json")));
        }

        [Fact]
        public void A_type_step_types_into_the_focused_field_as_keys_would()
        {
            using var t = new HeadlessRun(ownContent: true);
            var canvas = RectTransform.NewObject("Canvas").AddComponent<Canvas>();
            var rt = (RectTransform)RectTransform.NewObject("Field", canvas.transform).transform;
            rt.sizeDelta = new Vector2(300, 40);
            rt.gameObject.AddComponent<Image>();
            var field = rt.gameObject.AddComponent<InputField>();
            field.textComponent = RectTransform.NewObject("Text", rt).AddComponent<Text>();
            // Keeps the label out of the pointer raycast, so the click at Canvas/Field meets the
            // field's own Image.
            field.textComponent.raycastTarget = false;
            string submitted = null;
            field.onSubmit.AddListener(v => submitted = v);
            // The order of times matters: the click gives the field focus, the text needs that
            // focus, and Return then submits. The "+" and "ş" show that typing carries characters
            // and is not limited to plain letter keys.
            var s = ScenarioScript.Parse(@"[ { ""at"": 0.1, ""click"": ""Canvas/Field"" }, { ""at"": 0.3, ""type"": ""KAVEL 1987+ ş"" }, { ""at"": 0.5, ""press"": ""Return"" } ]");
            // Runs to 0.7, past the last step at 0.5, so the submit has frames left in which to
            // happen.
            while (t.World.Clock.unscaledTime < 0.7f)
            {
                s.RunDue(t.World, null);
                t.Host.Step();
            }
            Assert.Equal("KAVEL 1987+ ş", submitted);
        }

        [Fact]
        public void Scripts_parse_every_action_and_reject_unknown_ones()
        {
            var s = ScenarioScript.Parse(@"[
  { ""at"": 1, ""press"": ""E"" },
  { ""at"": 0, ""hold"": ""Vertical"", ""value"": 1, ""for"": 2.5 },
  { ""at"": 2, ""tap"": [100, 200] },
  { ""at"": 3, ""call"": { ""target"": ""A"", ""component"": ""Probe"", ""method"": ""Add"", ""arg"": 4 } },
  { ""at"": 4, ""dump"": ""x.json"" }
]");
            Assert.Equal(5, s.Steps.Count);
            // The hold is written second but has the earliest time, 0, so finding it at index 0
            // proves the sort.
            Assert.Equal("hold", s.Steps[0].Action); // sorted by time
            Assert.Equal(2.5f, s.Steps[0].For);
            Assert.Throws<System.FormatException>(() => ScenarioScript.Parse(@"[ { ""at"": 1, ""jump"": true } ]"));
            // A step without "at" is refused; it does not fall back to time 0.
            Assert.Throws<System.FormatException>(() => ScenarioScript.Parse(@"[ { ""press"": ""E"" } ]"));
        }

        [Fact]
        public void Scripted_presses_and_calls_reach_the_game()
        {
            using var t = new HeadlessRun(ownContent: true);
            var probe = new GameObject("A").AddComponent<Probe>();
            var s = ScenarioScript.Parse(@"[
  { ""at"": 0.5, ""press"": ""Submit"" },
  { ""at"": 0.7, ""press"": ""Pause"" },
  { ""at"": 1, ""call"": { ""target"": ""A"", ""component"": ""Probe"", ""method"": ""Add"", ""arg"": 4 } }
]");
            // Replaces the bindings before the first frame, so the scripted names "Submit" and
            // "Pause" resolve against this table.
            t.World.Input.Bindings = InputBindings.Parse("{ \"buttons\": { \"Submit\": [\"Return\"], \"Pause\": [\"Escape\", \"P\"] } }", "test");
            bool submitted = false, paused = false;
            while (t.World.Clock.unscaledTime < 1.5f)
            {
                s.RunDue(t.World, null);
                t.Host.Step();
                // GetButtonDown holds only for the frame of the press, so each frame's answer is
                // gathered with |=. Asking once after the loop would miss presses made at 0.5 and
                // 0.7.
                submitted |= Input.GetButtonDown("Submit");
                paused |= Input.GetButtonDown("Pause"); // a binding named like a key is still the binding
            }
            Assert.True(submitted);
            Assert.True(paused);
            Assert.Equal(4, probe.number);
        }

        /// <summary>
        /// Menu is pinned to the bottom right corner, 200 by 80 and 10 in from both edges, and
        /// Close stretches over all of it. On a 1920 by 1080 screen that is x 1710 to 1910 and y 10
        /// to 90, so a click has to work out the nested layout to hit it. The button's onClick then
        /// switches off Door, which lies outside the canvas.
        /// </summary>
        private const string ClickScene = @"{ ""name"": ""ClickFixture"", ""objects"": [
          { ""name"": ""Door"" },
          { ""name"": ""Canvas"", ""components"": [ { ""type"": ""RectTransform"" }, { ""type"": ""Canvas"" } ], ""children"": [
            { ""name"": ""Menu"", ""components"": [ { ""type"": ""RectTransform"", ""anchorMin"": [1, 0], ""anchorMax"": [1, 0], ""pivot"": [1, 0], ""sizeDelta"": [200, 80], ""anchoredPosition"": [-10, 10] } ],
              ""children"": [
                { ""name"": ""Close"", ""components"": [ { ""type"": ""RectTransform"", ""anchorMin"": [0, 0], ""anchorMax"": [1, 1], ""sizeDelta"": [0, 0] },
                    { ""type"": ""Image"" }, { ""type"": ""Button"", ""onClick"": [ { ""target"": ""/Door"", ""method"": ""SetActive"", ""arg"": false } ] } ] } ] } ] } ] }";

        [Fact]
        public void Click_step_presses_the_button_at_its_path_through_the_event_system()
        {
            using var folder = new TempFolder("click");
            var file = folder.Write("ClickFixture.json", ClickScene);
            var host = GameHost.Headless();
            // Menu's corner anchors are resolved against this size, so it is set before the scene
            // is loaded.
            host.World.ScreenSize = new Vector2(1920, 1080);
            host.LoadScene(file);
            var script = ScenarioScript.Parse(@"[ { ""at"": 0.2, ""click"": ""Canvas/Menu/Close"" } ]");
            var door = ScenarioScript.FindByPath(host.World, "Door");
            // The 30 frames must carry the clock past 0.2, when the click is due, and leave time
            // for the button to react.
            for (int i = 0; i < 30; i++) { script.RunDue(host.World, null); host.Step(); }
            Assert.False(door.activeSelf);
        }
    }
}
