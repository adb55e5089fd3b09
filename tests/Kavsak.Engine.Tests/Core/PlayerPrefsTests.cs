/*
 * Checks the path of preferences from the static PlayerPrefs calls to prefs.json and back. Values
 * are set and saved, the JSON is read directly to confirm that each is stored under its type's
 * name, and new stores then load the same folder. In the end the file is made unreadable to see
 * that it is set aside.
 */
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.TestKit;

namespace Kavsak.Engine.Tests.Core
{
    public class PlayerPrefsTests
    {
        [Fact]
        public void Preferences_are_kept_as_typed_json_and_a_bad_file_is_set_aside()
        {
            using var t = new HeadlessRun(ownContent: true);
            PlayerPrefs.SetInt("Language", 1);
            PlayerPrefs.SetFloat("volume", 0.5f);
            PlayerPrefs.SetString("name", "Dizo ş");
            PlayerPrefs.Save();
            var file = Path.Combine(Application.persistentDataPath, "prefs.json");
            using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
            {
                Assert.Equal(1, doc.RootElement.GetProperty("Language").GetProperty("int").GetInt32());
                Assert.Equal(0.5f, doc.RootElement.GetProperty("volume").GetProperty("float").GetSingle());
                Assert.Equal("Dizo ş", doc.RootElement.GetProperty("name").GetProperty("string").GetString());
            }
            // A separate store on the same folder has to read the file, so these values do not
            // come from the memory of the running world.
            var fresh = new PreferenceStore(() => Application.persistentDataPath);
            Assert.Equal(1, fresh.GetInt("Language"));
            Assert.True(fresh.HasKey("volume"));
            // The second argument is what a missing key returns.
            Assert.Equal(7, fresh.GetInt("missing", 7));

            File.WriteAllText(file, "{ not json");
            // Here the whole text fails to parse, so unlike a single bad value it leaves nothing
            // to keep. It takes another new store, as fresh has already loaded the good file.
            var broken = new PreferenceStore(() => Application.persistentDataPath);
            Assert.False(broken.HasKey("Language"));
            Assert.True(File.Exists(file + ".bad"));
        }
    }
}
