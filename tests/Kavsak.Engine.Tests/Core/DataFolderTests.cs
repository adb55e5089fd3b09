/*
 * Checks that preferences and the log survive damaged values, numbers JSON cannot express and a
 * disk without room. The tests place files or links in the run's persistent data folder, use the
 * stores through the normal calls, and then examine both the folder and the logged warnings. A bad
 * value should cost only itself, and a failed save should leave nothing half done behind.
 */
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Core
{
    /// <summary>What the engine does with a data folder it cannot fully trust: odd preference files, a full disk.</summary>
    public class DataFolderTests
    {
        // each file also holds a sound "Language" that must outlive the value beside it that cannot be read
        [Theory]
        [InlineData(@"{ ""LoginCount"": { ""int"": ""1"" }, ""Language"": { ""int"": 1 } }", "LoginCount")]
        [InlineData(@"{ ""LoginCount"": { ""int"": true }, ""Language"": { ""int"": 1 } }", "LoginCount")]
        [InlineData(@"{ ""LoginCount"": { ""int"": null }, ""Language"": { ""int"": 1 } }", "LoginCount")]
        [InlineData(@"{ ""LoginCount"": { ""int"": 99999999999 }, ""Language"": { ""int"": 1 } }", "LoginCount")]
        [InlineData(@"{ ""Login\ud800"": { ""int"": 1 }, ""Language"": { ""int"": 1 } }", @"Login\ud800")]
        [InlineData(@"{ ""name"": { ""string"": ""a\udc00b"" }, ""Language"": { ""int"": 1 } }", "name")]
        [InlineData(@"{ ""volume"": { ""\ud800"": 1, ""float"": 0.5 }, ""Language"": { ""int"": 1 } }", "volume")]
        [InlineData(@"{ ""volume"": { ""float"": 3.5e38 }, ""Language"": { ""int"": 1 } }", "volume")]
        [InlineData(@"{ ""volume"": { ""float"": 1e39 }, ""Language"": { ""int"": 1 } }", "volume")]
        [InlineData(@"{ ""volume"": { ""float"": 1e400 }, ""Language"": { ""int"": 1 } }", "volume")]
        [InlineData(@"{ ""volume"": { ""float"": -1e400 }, ""Language"": { ""int"": 1 } }", "volume")]
        [InlineData(@"{ ""volume"": 0.5, ""Language"": { ""int"": 1 } }", "volume")]
        public void A_value_that_cannot_be_read_is_dropped_with_a_warning_and_the_file_is_written_back_sound(string json, string key)
        {
            using var t = new HeadlessRun(ownContent: true);
            var file = Path.Combine(Application.persistentDataPath, "prefs.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            // The run is already up when the file is written, so this relies on the store not
            // having read its preferences before this point.
            File.WriteAllText(file, json);
            var store = t.World.Prefs;
            Assert.Equal(1, store.GetInt("Language"));
            // Exactly one warning must name the key. A key with a broken escape is named as the
            // file spells it, backslash included.
            Assert.Single(t.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'" + key + "'"));
            // This is checked before Save, so the untouched text must be set aside while reading.
            // After the save, the .bad file is the place where the dropped value can still be
            // found.
            Assert.Equal(json, File.ReadAllText(file + ".bad"));
            store.Save();
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            // The saved file must parse and hold Language alone; the damaged entry is gone, not
            // replaced by a default.
            Assert.Equal(new[] { "Language" }, names);
        }

        [Fact]
        public void A_float_that_json_cannot_hold_is_not_stored()
        {
            using var t = new HeadlessRun(ownContent: true);
            PlayerPrefs.SetFloat("volume", 0.5f);
            // JSON has no number for infinity. The call must leave the stored 0.5 as it was and
            // neither throw nor clear the key.
            PlayerPrefs.SetFloat("volume", float.PositiveInfinity);
            PlayerPrefs.Save();
            // A new store has nothing in memory, so its answer comes from the file.
            Assert.Equal(0.5f, new PreferenceStore(() => Application.persistentDataPath).GetFloat("volume"));
        }

        [NeedsDevFullFact]
        public void A_full_disk_fails_the_save_leaves_no_temporary_file_and_the_log_closes_quietly()
        {
            using var t = new HeadlessRun(ownContent: true);
            var dir = Application.persistentDataPath;
            // The folder must exist before the links can be made in it. The first link takes the
            // name of the temporary file, so that saving the preferences runs into the full
            // device.
            Directory.CreateDirectory(dir);
            // every write to /dev/full fails with "no space left on device", as on a full disk
            File.CreateSymbolicLink(Path.Combine(dir, "prefs.json.tmp"), "/dev/full");
            var log = Path.Combine(dir, "kavsak.log");
            File.CreateSymbolicLink(log, "/dev/full");
            t.World.Log.FilePath = log;
            // Gives the log something to write to the full device.
            Debug.Log("a line the disk has no room for");
            PlayerPrefs.SetInt("Language", 1);
            t.Shutdown(); // writes the preferences and closes the log, as quitting does: neither may throw
            // File.Exists follows a link to its target, so it would answer true while the link to
            // the device still stood. False means that the failed save removed it.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
            // The failed temporary file must not have been moved into the place of the real one
            // either.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Single(t.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written"));
        }
    }
}
