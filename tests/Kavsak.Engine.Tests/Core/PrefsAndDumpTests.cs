/*
 * Checks preference storage, the JSON state dump, scenario scripts and seeded random numbers
 * through their public calls. Tests that need an engine open a TestWorld first, since PlayerPrefs,
 * GameObject, Input and Random are then used as statics with no world handed to them. Preferences
 * and dumps are verified by parsing the JSON that comes out, so its property names and nesting are
 * pinned too. Scripts are parsed up front and then run against the world's clock, one call per
 * frame.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.Core
{
    public class PrefsAndDumpTests
    {
        [Fact]
        public void Preferences_are_kept_as_typed_json_and_a_bad_file_is_set_aside()
        {
            using var t = new TestWorld();
            PlayerPrefs.SetInt("Language", 1);
            PlayerPrefs.SetFloat("volume", 0.5f);
            // The letter outside ASCII checks that text survives the trip through the file's
            // encoding.
            PlayerPrefs.SetString("name", "Dizo ş");
            PlayerPrefs.Save();
            var file = Path.Combine(Application.persistentDataPath, "prefs.json");
            // Each value sits under a property named after its type, so Language reads as {"int":
            // 1}; a change of that layout fails here even if the store could still read its own
            // files.
            using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
            {
                Assert.Equal(1, doc.RootElement.GetProperty("Language").GetProperty("int").GetInt32());
                Assert.Equal(0.5f, doc.RootElement.GetProperty("volume").GetProperty("float").GetSingle());
                Assert.Equal("Dizo ş", doc.RootElement.GetProperty("name").GetProperty("string").GetString());
            }
            // A second store on the same folder has to get its values from disk, so these reads
            // prove the save and not just what PlayerPrefs holds in memory.
            var fresh = new PreferenceStore(() => Application.persistentDataPath);
            Assert.Equal(1, fresh.GetInt("Language"));
            Assert.True(fresh.HasKey("volume"));
            Assert.Equal(7, fresh.GetInt("missing", 7));

            File.WriteAllText(file, "{ not json");
            // Loading the damaged text must not throw: the store comes up without the old keys,
            // and the file is still there under its name plus ".bad".
            var broken = new PreferenceStore(() => Application.persistentDataPath);
            Assert.False(broken.HasKey("Language"));
            Assert.True(File.Exists(file + ".bad"));
        }

        [Fact]
        public void A_dump_lists_clocks_prefs_log_and_every_object_with_its_components()
        {
            using var t = new TestWorld();
            var root = new GameObject("Root");
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform);
            // An inactive object must still be listed, with active set to false.
            child.SetActive(false);
            var p = root.AddComponent<Probe>();
            // Components are keyed by type name in the dump, so a second Probe on one object needs
            // a key of its own, "Probe (2)".
            root.AddComponent<Probe>();
            // A reference to another object is expected in the dump as its hierarchy path, here
            // "Root/Child".
            p.other = child;
            var text = root.AddComponent<Text>();
            text.text = "<b>Merhaba</b> <color=#4BECFF>DIZO</color>";
            PlayerPrefs.SetInt("LoginCount", 2);
            Debug.Log("hello");
            t.Host.RunFrames(3);
            using var doc = JsonDocument.Parse(StateDump.ToJson(t.World));
            var r = doc.RootElement;
            Assert.Equal(3, r.GetProperty("frame").GetInt32());
            Assert.Equal(2, r.GetProperty("prefs").GetProperty("LoginCount").GetProperty("int").GetInt32());
            Assert.Contains("hello", r.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
            var objs = r.GetProperty("objects");
            Assert.Equal("Root", objs[0].GetProperty("path").GetString());
            Assert.Equal("Root/Child", objs[1].GetProperty("path").GetString());
            Assert.False(objs[1].GetProperty("active").GetBoolean());
            var comps = objs[0].GetProperty("components");
            Assert.Equal("Root/Child", comps.GetProperty("Probe").GetProperty("other").GetString());
            Assert.True(comps.TryGetProperty("Probe (2)", out _));
            Assert.True(comps.GetProperty("Probe").GetProperty("enabled").GetBoolean());
            Assert.Equal("Merhaba DIZO", comps.GetProperty("Text").GetProperty("plainText").GetString());
            Assert.StartsWith("<b>", comps.GetProperty("Text").GetProperty("text").GetString());
        }

        [Fact]
        public void Scripts_parse_every_action_and_reject_unknown_ones()
        {
            // The hold at time 0 is written second on purpose, so that finding it at index 0
            // proves the sort.
            var s = ScenarioScript.Parse(@"[
  { ""at"": 1, ""press"": ""E"" },
  { ""at"": 0, ""hold"": ""Vertical"", ""value"": 1, ""for"": 2.5 },
  { ""at"": 2, ""tap"": [100, 200] },
  { ""at"": 3, ""call"": { ""target"": ""A"", ""component"": ""Probe"", ""method"": ""Add"", ""arg"": 4 } },
  { ""at"": 4, ""dump"": ""x.json"" }
]");
            Assert.Equal(5, s.Steps.Count);
            Assert.Equal("hold", s.Steps[0].Action); // sorted by time
            Assert.Equal(2.5f, s.Steps[0].For);
            // Two separate refusals: a step whose action is not known, and a step with a known
            // action but no "at" time.
            Assert.Throws<System.FormatException>(() => ScenarioScript.Parse(@"[ { ""at"": 1, ""jump"": true } ]"));
            Assert.Throws<System.FormatException>(() => ScenarioScript.Parse(@"[ { ""press"": ""E"" } ]"));
        }

        [Fact]
        public void Scripted_presses_and_calls_reach_the_game()
        {
            using var t = new TestWorld();
            var probe = new GameObject("A").AddComponent<Probe>();
            var s = ScenarioScript.Parse(@"[
  { ""at"": 0.5, ""press"": ""Submit"" },
  { ""at"": 0.7, ""press"": ""Pause"" },
  { ""at"": 1, ""call"": { ""target"": ""A"", ""component"": ""Probe"", ""method"": ""Add"", ""arg"": 4 } }
]");
            t.World.Input.Bindings = InputBindings.Parse("{ \"buttons\": { \"Submit\": [\"Return\"], \"Pause\": [\"Escape\", \"P\"] } }", "test");
            bool submitted = false, paused = false;
            // Running to 1.5 seconds leaves room after the last step, which is due at 1.
            while (t.World.Clock.unscaledTime < 1.5f)
            {
                // Due steps go in before the frame and the buttons are read after it. A button
                // counts as down for just the frame of its press, so the flags gather the result
                // with |= over the whole loop.
                s.RunDue(t.World, null);
                t.Host.Step();
                submitted |= Input.GetButtonDown("Submit");
                paused |= Input.GetButtonDown("Pause"); // a binding named like a key is still the binding
            }
            Assert.True(submitted);
            Assert.True(paused);
            Assert.Equal(4, probe.number);
        }

        [Fact]
        public void Random_ranges_follow_the_exclusive_and_inclusive_rules_and_replay_with_a_seed()
        {
            using var t = new TestWorld(seed: 42);
            var seen = new bool[3];
            // The upper bound is left out for integers: a draw of 3 would index past the array and
            // throw. With 300 draws, all three values are expected to turn up.
            for (int i = 0; i < 300; i++) seen[Random.Range(0, 3)] = true;
            Assert.All(seen, Assert.True);
            // An empty range gives back its lower bound instead of failing.
            Assert.Equal(5, Random.Range(5, 5));
            Random.InitState(7);
            var first = new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) };
            Random.InitState(7);
            Assert.Equal(first, new[] { Random.Range(0, 1000), Random.Range(0, 1000), Random.Range(0, 1000) });
            // Halves round to the even neighbour, so 2.5 gives 2 while 3.5 gives 4.
            Assert.Equal(2f, Mathf.Round(2.5f));
            Assert.Equal(4, Mathf.RoundToInt(3.5f));
        }
    }
}
