/*
 * Starts the shipped menu on data folders whose profile, preferences or settings were mutated, and
 * checks both what is in play and what is left on disk. The files are written before StartMenu,
 * the running game is checked next, and the files are read again after Shutdown. Each case runs
 * inside bench.Case, so a throw is recorded and the loop goes on; AssertNoFailures at the end
 * turns the gathered failures into a failed test. Adding or reordering calls on a Mutator changes
 * the inputs of the cases after it.
 */
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using Kavsak.Game.Core;
using Kavsak.TestKit;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>The menu started on fuzzed profiles: it never breaks, and a profile that reads is the one that plays and stays.</summary>
    public sealed class ProfileFuzzTests
    {
        [Fact]
        public void Fuzzed_profiles_never_break_the_menu_and_a_readable_one_is_kept()
        {
            using var bench = new FuzzBench();
            var mutate = new Mutator(1201);
            var xml = Encoding.UTF8.GetString(ProfileXml.Encode(FuzzBench.Rich()));
            for (int i = 0; i < FuzzBench.Cases; i++)
            {
                var dir = bench.CaseDir(i);
                var file = Path.Combine(dir, XmlManager.FileName);
                // One case in four damages the encrypted bytes. The others damage the XML and
                // encrypt it properly afterwards, so the damage gets past the cipher and reaches
                // the XML reader.
                var bytes = mutate.Next(4) == 0 ? mutate.Bytes(FuzzBench.Encrypted(FuzzBench.Rich()))
                    : SaveCipher.Encrypt(Encoding.UTF8.GetBytes(mutate.Xml(xml)), GameSettings.DefaultSaveKey);
                File.WriteAllBytes(file, bytes);
                File.WriteAllText(Path.Combine(dir, "prefs.json"), @"{ ""LoginCount"": { ""int"": 1 } }");
                // Read before the menu starts, because the run may rename or rewrite the file.
                // Null here decides which of the two outcomes below is demanded.
                var readable = FuzzBench.Read(file);
                bench.Case(i, "profile", () =>
                {
                    var gm = bench.StartMenu(dir);
                    bench.LogMustBeClean(i, "profile");
                    if (readable != null && (gm.money, gm.gold) != (readable.money, readable.gold))
                        bench.Fail(i, "profile", "a readable profile (" + readable.money + ") was not the one loaded (" + gm.money + ")");
                    if (readable == null && (!File.Exists(file + ".bad") || !File.ReadAllBytes(file + ".bad").SequenceEqual(bytes)))
                        bench.Fail(i, "profile", "an unreadable profile was not kept as .bad");
                    // Shutdown comes before the second read, so that anything written while
                    // closing is checked too.
                    bench.Host.Shutdown();
                    var after = FuzzBench.Read(file);
                    // A file that no longer reads gives a null money, which differs from every
                    // number, so a lost profile fails here as well as a changed one.
                    if (readable != null && after?.money != readable.money) bench.Fail(i, "profile", "the saved profile changed from " + readable.money + " to " + after?.money);
                });
            }
            bench.AssertNoFailures("profile");
        }
    }

    /// <summary>The menu started on fuzzed preferences and settings beside a rich profile, which must never give way to the starting one.</summary>
    public sealed class PreferenceFuzzTests
    {
        /// <summary>
        /// Valid text that one test mutates and the other uses as it is. Each entry is an object
        /// with a single member named after its type, the shape that the file written back must
        /// keep.
        /// </summary>
        private const string Prefs = @"{
  ""CameraSensitivity"": { ""float"": 4 }, ""DinamikJoystikAcik"": { ""int"": 1 }, ""Language"": { ""int"": 1 },
  ""LoginCount"": { ""int"": 1 }, ""QualitySettings"": { ""int"": 2 }, ""SensitivityOpened"": { ""int"": 1 }, ""volume"": { ""float"": 0.8 }
}";

        [Fact]
        public void Fuzzed_preferences_never_break_the_menu_nor_replace_the_profile()
        {
            using var bench = new FuzzBench();
            var mutate = new Mutator(1202);
            for (int i = 0; i < FuzzBench.Cases; i++)
            {
                var dir = bench.CaseDir(i);
                // The profile is left whole here, so a sum other than 987654 can only come from
                // how the preferences were handled.
                File.WriteAllBytes(Path.Combine(dir, XmlManager.FileName), FuzzBench.Encrypted(FuzzBench.Rich()));
                File.WriteAllText(Path.Combine(dir, "prefs.json"), mutate.Json(Prefs));
                bench.Case(i, "preferences", () =>
                {
                    var gm = bench.StartMenu(dir);
                    bench.LogMustBeClean(i, "preferences");
                    if (gm.money != 987654) bench.Fail(i, "preferences", "the profile in play has " + gm.money);
                    bench.Host.Shutdown();
                    if (FuzzBench.Read(Path.Combine(dir, XmlManager.FileName))?.money != 987654) bench.Fail(i, "preferences", "the saved profile was replaced");
                    // Text that is not JSON makes Parse throw, which bench.Case records. An entry
                    // such as "volume": { "float": 0.8 } passes, while a bare 0.8 or an object
                    // with two members fails.
                    using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind != JsonValueKind.Object || p.Value.EnumerateObject().Count() != 1) bench.Fail(i, "preferences", "prefs.json was written back with " + p.Name + " = " + p.Value.GetRawText());
                });
            }
            bench.AssertNoFailures("preferences");
        }

        [Fact]
        public void Fuzzed_settings_never_break_the_menu_nor_replace_the_profile()
        {
            using var bench = new FuzzBench();
            var mutate = new Mutator(1203);
            const string settings = @"{ ""saveKey"": ""Qe4#Lw9&"", ""promotionCode"": ""KAVEL1987+"", ""requireConnection"": false }";
            for (int i = 0; i < FuzzBench.Cases; i++)
            {
                var dir = bench.CaseDir(i);
                var file = Path.Combine(dir, XmlManager.FileName);
                var bytes = FuzzBench.Encrypted(FuzzBench.Rich());
                File.WriteAllBytes(file, bytes);
                File.WriteAllText(Path.Combine(dir, "prefs.json"), Prefs);
                File.WriteAllText(Path.Combine(dir, GameSettings.FileName), mutate.Json(settings));
                bench.Case(i, "settings", () =>
                {
                    var gm = bench.StartMenu(dir);
                    bench.LogMustBeClean(i, "settings");
                    // another valid key cannot read the file: it is then kept aside, never written over unread
                    bool sameKey = GameSettings.Current.SaveKey == GameSettings.DefaultSaveKey;
                    if (sameKey && gm.money != 987654) bench.Fail(i, "settings", "the profile in play has " + gm.money);
                    // A missing .bad file needs no check of its own: ReadAllBytes throws and
                    // bench.Case records it.
                    if (!sameKey && !File.ReadAllBytes(file + ".bad").SequenceEqual(bytes)) bench.Fail(i, "settings", "the profile was not kept aside");
                    bench.Host.Shutdown();
                    // Read decrypts with the default key, so it can judge the final file only when
                    // the run used that key.
                    if (sameKey && FuzzBench.Read(file)?.money != 987654) bench.Fail(i, "settings", "the saved profile was replaced");
                });
            }
            bench.AssertNoFailures("settings");
        }
    }
}
