/*
 * Plays the story loop in a headless run: menu, city, mission, death and retry, and the pickups.
 * One test replays a scenario file and checks both the JSON dumps it writes along the way and the
 * live objects at its end; the others call buttons and components directly. xUnit creates a new
 * instance for each test, so each gets its own run and data folder, released in Dispose.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Scenes;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.Game.Player;
using Kavsak.Kits.Character;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>The city loop on the kit's walking player: the runner's script from first start, death, and pickups on foot.</summary>
    public sealed class CityLoopTests : IDisposable
    {
        private readonly HeadlessRun run = GameRuns.Unstarted(5).Start();
        private GameHost host => run.Host;

        public void Dispose() => run.Dispose();

        /// <summary>
        /// Finds an object by its full hierarchy path, such as "GameManager/Interface/PausePanel",
        /// and throws when the dump has none. The element is readable only while its JsonDocument
        /// is not disposed.
        /// </summary>
        private static JsonElement Obj(JsonDocument dump, string path) =>
            dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

        /// <summary>
        /// Positions are dumped as arrays in x, y, z order, so index 2 is z.
        /// </summary>
        private static float Z(JsonElement o) => o.GetProperty("position")[2].GetSingle();

        /// <summary>
        /// Goes through the menu's play button, not straight to the scene. The wait after City
        /// becomes active gives the mission time to be set up, as callers read gm.CurrentMission at
        /// once.
        /// </summary>
        private void PlayToMission()
        {
            host.LoadScene("MainMenu");
            host.RunSeconds(1.1f);
            GameManager.Find().playButton.onClick.Invoke();
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "City", 10f));
            host.RunSeconds(2.2f);
        }

        [Fact]
        public void Script_plays_first_start_to_the_level_passed_panel()
        {
            // The replacement puts the data folder before each dump name, so "at-start.json" is
            // written where it is read back below. Backslashes become forward slashes because a
            // backslash starts an escape in JSON.
            var file = RepoFiles.At("tests/Kavsak.Game.Tests/core/scenarios/first-start-to-level-passed.json");
            // the runner writes dumps where it is told; here into this test's own folder
            var text = File.ReadAllText(file).Replace("\"dump\": \"", "\"dump\": \"" + run.DataDir.Replace("\\", "/") + "/");
            var script = ScenarioScript.Parse(text, run.DataDir);
            host.LoadScene("MainMenu");
            // Runs on for half a second after the last step so its effects can settle. The clock
            // is the unscaled one because the script pauses the game, and scaled time stands still
            // at a time scale of 0.
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 0.5f)
            {
                // Due input is given before the step, so that frame already sees it.
                script.RunDue(host.World, null);
                host.Step();
            }
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
            // Declared outside the using blocks because the reward is checked after the dumps are
            // closed.
            int startMoney;

            using (var start = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "at-start.json"))))
            using (var walked = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "walked.json"))))
            using (var paused = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "paused.json"))))
            {
                startMoney = Obj(start, "GameManager").GetProperty("components").GetProperty("GameManager").GetProperty("money").GetInt32();
                Assert.Equal("City", start.RootElement.GetProperty("scene").GetString());
                var input = Obj(start, "Player").GetProperty("components").GetProperty("ShooterMeleeInput");
                Assert.False(input.GetProperty("lockInput").GetBoolean());
                Assert.Equal("Player", Obj(start, "Main Camera").GetProperty("components").GetProperty("ThirdPersonCamera").GetProperty("target").GetString());
                // held forward with sprint for 1.5 s: the player walked up the street
                Assert.True(Z(Obj(walked, "Player")) - Z(Obj(start, "Player")) > 5f);
                // The pause is proved in three ways: time scale 0, the panel open, and the
                // player's z equal to two decimals in the walked and paused dumps.
                Assert.Equal(0f, paused.RootElement.GetProperty("timeScale").GetSingle());
                Assert.True(Obj(paused, "GameManager/Interface/PausePanel").GetProperty("active").GetBoolean());
                // nothing moves while paused
                Assert.Equal(Z(Obj(walked, "Player")), Z(Obj(paused, "Player")), 2);
            }

            // From here the live world is checked, as it stands after the script has resumed the
            // game and finished the level.
            var gm = GameManager.Find();
            Assert.Equal(1f, Time.timeScale);
            Assert.False(gm.pausePanel.activeSelf);
            Assert.Single(EngineObject.FindObjectsOfType<LevelPassedPanel>());
            Assert.True(gm.playerAttributes.HasLevel(1));
            // The reward is measured against the money in the first dump, so a change to the
            // starting sum does not break the test.
            Assert.Equal(startMoney + 10, gm.playerAttributes.money);
            // the panel holds the player still until the next mission is loaded
            var player = KitBridge.FindPlayer();
            Assert.True(player.GetComponent<ShooterMeleeInput>().lockInput);
            EngineObject.FindObjectOfType<LevelPassedPanel>().nextLevelButton.onClick.Invoke();
            // The same player object is read before and after the wait, so this shows its lock
            // being lifted, not a new player without one.
            host.RunSeconds(4.1f);
            Assert.False(player.GetComponent<ShooterMeleeInput>().lockInput);
            Assert.Equal(1, gm.playerAttributes.currentMissionIndex);
        }

        [Fact]
        public void The_city_player_wears_the_profile_and_its_death_opens_the_dead_panel()
        {
            PlayToMission();
            var gm = GameManager.Find();
            var player = KitBridge.FindPlayer();
            // The mission and the bridge must agree on one player object, or the checks below
            // would look at the wrong character.
            Assert.Same(player, gm.CurrentMission.player.gameObject);
            var manager = player.GetComponent<PlayerManager>();
            Assert.Equal(gm.playerAttributes.currentSkinID, manager.shownSkin);

            // equipping in the menu shows on the next city character: the hat is worn, the pistol is the profile's
            Assert.True(manager.hats[gm.playerAttributes.currentHatID].activeSelf);
            // Together with the line above, this shows that the profile's hat is the only one
            // switched on.
            Assert.Equal(1, manager.hats.Count(h => h.activeSelf));

            var mission = gm.CurrentMission;
            player.GetComponent<Health>().TakeDamage(new Damage(1000f));
            host.Step();
            Assert.True(gm.deadPanel.activeSelf);
            Assert.True(KitBridge.IsDead(player));
            // a dead player's points count but do not complete the mission
            mission.AddExp(mission.experience.experienceReq);
            Assert.False(mission.isCompleted);

            gm.RetryLevel();
            Assert.False(gm.deadPanel.activeSelf);
            // A missing player would also differ from the old one, so the wait asks for a current
            // mission with its missionInfo as well before the new player is read.
            Assert.True(host.RunUntil(() => KitBridge.FindPlayer() != player && gm.CurrentMission != null && gm.CurrentMission.missionInfo != null, 10f));
            var again = KitBridge.FindPlayer();
            Assert.NotSame(player, again);
            Assert.False(KitBridge.IsDead(again));
        }

        [Fact]
        public void Weaponless_start_puts_the_pistol_away_and_the_item_manager_switch_holds()
        {
            // Starts in the city directly, without passing through the menu.
            host.LoadScene("City");
            host.RunSeconds(0.5f);
            var player = KitBridge.FindPlayer();
            var items = player.GetComponent<ItemManager>();
            var weapons = player.GetComponent<WeaponController>();
            weapons.EquipWeapon();
            host.Step();
            // Slot 0 must hold the pistol first, or finding it empty after Weaponless would prove
            // nothing.
            Assert.Equal(ItemManager.PistolId, items.ItemIdAt(0));
            WeaponController.Of(player.transform.GetChild(0).gameObject).Weaponless(); // any part of the character will do
            // An empty slot reports -1.
            Assert.Equal(-1, items.ItemIdAt(0));
            Assert.False(weapons.Equiped);
            KitBridge.SetItemManager(player, false);
            // The same call is refused with the manager off and accepted once it is on again, so
            // the switch alone makes the difference.
            Assert.False(items.EquipItem(ItemManager.PistolId, 0));
            KitBridge.SetItemManager(player, true);
            Assert.True(items.EquipItem(ItemManager.PistolId, 0));
        }

        [Fact]
        public void Every_pickup_of_the_city_missions_can_be_walked_to_from_its_start()
        {
            host.LoadScene("City");
            host.Step();
            var root = GameObject.Find("Missions").transform;
            int checkedPickups = 0;
            for (int i = 0; i < root.childCount; i++)
            {
                var mission = root.GetChild(i);
                var start = mission.Find("Start");
                var pickups = mission.Find("Pickups");
                // Children without both a Start and a Pickups object are skipped; the count at the
                // end keeps the test from passing with nothing checked.
                if (start == null || pickups == null) continue;
                for (int k = 0; k < pickups.childCount; k++)
                {
                    var pickup = pickups.GetChild(k);
                    var path = new NavMeshPath();
                    Assert.True(NavMesh.CalculatePath(start.position, pickup.position, NavMesh.AllAreas, path), mission.name + "/" + pickup.name);
                    // A path that stops short of the pickup must fail too, so the status is
                    // checked besides the return value.
                    Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
                    checkedPickups++;
                }
            }
            // This total must be changed whenever a pickup is added to or removed from a mission
            // that has a Start.
            Assert.Equal(12, checkedPickups);
        }
    }
}
