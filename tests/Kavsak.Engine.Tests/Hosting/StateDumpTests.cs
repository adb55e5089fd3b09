/*
 * Checks the JSON snapshot that StateDump.ToJson makes of a world. The single test builds a
 * parent, a child and a few components, leaves a pref and a log line, runs three frames, then
 * parses the dump and reads each part back.
 */
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Hosting
{
    public class StateDumpTests
    {
        [Fact]
        public void A_dump_lists_clocks_prefs_log_and_every_object_with_its_components()
        {
            using var t = new HeadlessRun(ownContent: true);
            var root = new GameObject("Root");
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform);
            // An inactive object must still be listed, with "active" false.
            child.SetActive(false);
            var p = root.AddComponent<Probe>();
            // A second component of the same type would collide as a JSON key, so it is expected
            // under "Probe (2)".
            root.AddComponent<Probe>();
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
            // A reference to another object is written as that object's path.
            Assert.Equal("Root/Child", comps.GetProperty("Probe").GetProperty("other").GetString());
            Assert.True(comps.TryGetProperty("Probe (2)", out _));
            Assert.True(comps.GetProperty("Probe").GetProperty("enabled").GetBoolean());
            // plainText drops the markup tags, while "text" keeps them as set.
            Assert.Equal("Merhaba DIZO", comps.GetProperty("Text").GetProperty("plainText").GetString());
            Assert.StartsWith("<b>", comps.GetProperty("Text").GetProperty("text").GetString());
        }
    }
}
