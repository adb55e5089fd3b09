/*
 * Starts the main menu on a data folder prepared to be damaged and checks that the player's
 * profile survives. A test first writes the profile, preferences or settings into the folder of a
 * run that is not yet started, then calls Start, which loads the menu and returns its GameManager.
 * Assertions then compare the live profile, the log lines and, through Saved, the file on disk.
 * The order matters: what the game should find at start has to be in the folder before Start is
 * called.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>The shipped menu starting on a data folder that holds a rich profile and whatever else went wrong beside it.</summary>
    public sealed class StartUpTests : IDisposable
    {
        /// <summary>
        /// Left unstarted so that a test can still fill the data folder. xUnit builds a new
        /// instance of the class for each case, so no case inherits another's run.
        /// </summary>
        private readonly HeadlessRun run = GameRuns.Unstarted(2);
        private GameHost host => run.Host;

        public void Dispose() => run.Dispose();

        private string FileIn(string name) => run.DataFile(name);

        /// <summary>
        /// Its IDs exist in the shipped catalogues, and several equipped IDs are 1 rather than 0,
        /// so a silent fall back to a default profile would show. The nested braces add to lists
        /// that PlayerAttributes has already created; they do not assign new ones.
        /// </summary>
        private static PlayerAttributes Rich() => new PlayerAttributes
        {
            money = 987654, gold = 55, playerChests = { 0, 1 }, currentMissionIndex = 1,
            passedLevels = { new LevelAttributes { levelID = 0 }, new LevelAttributes { levelID = 1 } },
            currentPistolID = 1, acquiredPistols = { 0, 1 }, currentSkinID = 1, acquiredSkins = { 0, 1 },
            acquiredKnives = { 0 }, acquiredRifles = { 0 }, currentHatID = 1, acquiredHats = { 0, 1 },
        };

        private void Save(PlayerAttributes p) => SavedProfile.Write(run.DataDir, p);

        private PlayerAttributes Saved() => SavedProfile.Read(run.DataDir);

        /// <summary>
        /// Runs 0.3 seconds after loading the menu before handing back the manager, so start-up
        /// work has had frames to happen in before anything is asserted.
        /// </summary>
        private GameManager Start()
        {
            run.Start().Load("MainMenu");
            host.RunSeconds(0.3f);
            return GameManager.Find();
        }

        /// <summary>
        /// The second condition matches the way .NET prints a stack trace, so an exception logged
        /// as a mere warning or plain message fails the test too.
        /// </summary>
        private void NoErrors() =>
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error || l.Message.Contains("\n   at "));

        // the file as it was found at start; null: deleted. `named` is the key the warning must name.
        [Theory]
        [InlineData("prefs.json", null, null)]
        [InlineData("prefs.json", "{ not json", "prefs.json")]
        [InlineData("prefs.json", "[]", "prefs.json")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": ""1"" } }", "LoginCount")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": true } }", "LoginCount")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": null } }", "LoginCount")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": 1 }, ""Language"": { ""string"": ""\ud800"" } }", "Language")]
        [InlineData("prefs.json", @"{ ""Login\udc00"": { ""int"": 1 } }", @"Login\udc00")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": 1 }, ""volume"": { ""float"": 3.5e38 } }", "volume")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": 1 }, ""volume"": { ""float"": 1e39 } }", "volume")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": 1 }, ""volume"": { ""float"": 1e400 } }", "volume")]
        [InlineData("prefs.json", @"{ ""LoginCount"": { ""int"": 1 }, ""CameraSensitivity"": { ""float"": -1e400 } }", "CameraSensitivity")]
        [InlineData("settings.json", @"{ ""saveKey"": ""Qe4#Lw9\ud800"" }", "saveKey")]
        [InlineData("settings.json", @"{ ""promotionCode"": ""\udc00"" }", "promotionCode")]
        [InlineData("settings.json", @"{ ""\ud800"": 1, ""saveKey"": ""Qe4#Lw9&"" }", "settings.json")]
        public void A_readable_profile_is_loaded_whatever_the_preferences_and_settings_hold(string file, string content, string named)
        {
            Save(Rich());
            // Good preferences go in first. A settings.json case keeps them and so starts beside a
            // stored volume of 0.4, while a prefs.json case replaces or deletes them in the next
            // step.
            File.WriteAllText(FileIn("prefs.json"), @"{ ""LoginCount"": { ""int"": 1 }, ""volume"": { ""float"": 0.4 } }");
            if (content == null) File.Delete(FileIn(file));
            else File.WriteAllText(FileIn(file), content);

            var gm = Start();
            Assert.Equal(987654, gm.playerAttributes.money);
            Assert.Equal("987654", gm.moneyText.text);
            NoErrors();
            // Deleting the file passes null here, so that case makes no claim about warnings.
            if (named != null) Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(named));
            if (file == "settings.json") Assert.Equal(0.4f, PlayerPrefs.GetFloat("volume")); // a lost marker only: the stored volume stays
            run.Shutdown();

            Assert.Equal(987654, Saved().money);
            // Read after shutdown, when the preferences have been written back. GetInt32 throws on
            // a JSON string, so a start from "1" in quotes has to end as the number 1, and a start
            // from a deleted file has to end with the key present.
            using var prefs = JsonDocument.Parse(File.ReadAllText(FileIn("prefs.json")));
            Assert.Equal(1, prefs.RootElement.GetProperty("LoginCount").GetProperty("int").GetInt32());
        }

        // equipped and owned IDs that the shipped catalogues do not have (6 skins, 3 pistols, 3 knives, 1 rifle, 5 hats, 2 chest types)
        [Theory]
        [InlineData("skin", 6)]
        [InlineData("skin", -1)]
        [InlineData("pistol", 9)]
        [InlineData("knife", 99)]
        [InlineData("rifle", 1)]
        [InlineData("hat", 42)]
        [InlineData("owned pistol", 9)]
        [InlineData("owned skin", -3)]
        [InlineData("owned hat", 17)]
        [InlineData("chest", 99)]
        [InlineData("chest", -1)]
        public void Ids_outside_the_catalogues_are_brought_back_inside_and_the_rest_of_the_profile_stays(string field, int id)
        {
            var p = Rich();
            // Strays are put at the front, middle or end of a list, so the repair cannot depend on
            // where they stand.
            switch (field)
            {
                case "skin": p.currentSkinID = id; break;
                case "pistol": p.currentPistolID = id; break;
                case "knife": p.currentKnifeID = id; break;
                case "rifle": p.currentRifleID = id; break;
                case "hat": p.currentHatID = id; break;
                case "owned pistol": p.acquiredPistols.Add(id); break;
                case "owned skin": p.acquiredSkins.Insert(0, id); break;
                case "owned hat": p.acquiredHats.Add(id); break;
                case "chest": p.playerChests.Insert(1, id); break;
            }
            Save(p);
            File.WriteAllText(FileIn("prefs.json"), @"{ ""LoginCount"": { ""int"": 1 } }");

            var gm = Start();
            var q = gm.playerAttributes;
            Assert.Equal((987654, 55, 2), (q.money, q.gold, q.passedLevels.Count));
            // "owned pistol" becomes "pistol", so equipped and owned cases look for the same word.
            // Single also fails when the same stray ID is reported twice.
            Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(field.Replace("owned ", "")));
            Assert.InRange(q.currentSkinID, 0, gm.skins.Count - 1);
            Assert.InRange(q.currentPistolID, 0, gm.pistols.Count - 1);
            Assert.InRange(q.currentKnifeID, 0, gm.knives.Count - 1);
            Assert.InRange(q.currentRifleID, 0, gm.rifles.Count - 1);
            Assert.InRange(q.currentHatID, 0, gm.hats.Count - 1);
            // With 99 inserted the list was 0, 99, 1; the stray is dropped and the order of the
            // others kept. This has to be checked before ShowChest below, which takes a chest out
            // of the list.
            Assert.Equal(new[] { 0, 1 }, q.playerChests);
            // The strays added to these lists are 9, -3 and 17, and the profile's own entries are
            // 0 and 1, so one range from 0 to 4 tells them apart in all three lists.
            Assert.All(q.acquiredPistols.Concat(q.acquiredSkins).Concat(q.acquiredHats), i => Assert.True(i >= 0 && i < 5, "stray " + i));

            // the places that index the catalogues with these IDs: the menu character, the shop, the chest list
            var character = gm.Character;
            var body = character.playerSkins[character.shownSkin].skinObjects;
            // Needed because Assert.All passes on an empty collection.
            Assert.NotEmpty(body);
            Assert.All(body, o => Assert.True(o.gameObject.activeInHierarchy));
            var shop = gm.Shop;
            shop.ListSkins();
            shop.ListRevolvers();
            shop.ListKnives();
            shop.ListHats();
            shop.SetEquippedItemsIcons();
            // Inactive objects are included so that the panel is found while its screen is hidden.
            var chests = EngineObject.FindObjectOfType<ChestInventoryPanel>(includeInactive: true);
            chests.SetChestContent();
            chests.ShowChest(1);
            host.RunSeconds(0.2f);
            NoErrors();
            // Read while the game is still running, so the repaired ID must have reached the file
            // without waiting for shutdown.
            Assert.Equal(q.currentSkinID, Saved().currentSkinID); // the repaired profile is what is saved
        }

        [Fact]
        public void A_data_folder_that_cannot_be_written_is_said_once_and_the_starting_profile_plays_on()
        {
            // what cannot be written, for any user: every file the game writes is in the way as a folder
            foreach (var name in new[] { "prefs.json.tmp", "player_data.xml.tmp", "kavsak.log" }) Directory.CreateDirectory(FileIn(name));
            var gm = Start();
            // No profile was put in the folder, so the game starts with its own 100; the gift of 5
            // then has to give 105 in both the profile and the label, although saving fails.
            Assert.Equal("100", gm.moneyText.text);
            gm.GiveMoney(5);
            host.RunSeconds(2f);
            Assert.Equal(105, gm.playerAttributes.money);
            Assert.Equal("105", gm.moneyText.text);
            run.Shutdown();
            // Counted after shutdown so that writes made while closing are included: three names
            // are blocked, yet one warning is expected for the whole run.
            Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written"));
            NoErrors();
        }
    }
}
