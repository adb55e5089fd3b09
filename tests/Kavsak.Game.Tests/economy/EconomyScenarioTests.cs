using System;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Missions;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Economy
{
    /// <summary>The economy played by the program's scenario runner from the shipped menu, and the balance that makes it possible.</summary>
    public sealed class EconomyScenarioTests : IDisposable
    {
        private readonly HeadlessRun run = GameRuns.Unstarted();
        private GameHost host => run.Host;

        public void Dispose() => run.Dispose();

        private GameManager StartMenu(int seed)
        {
            run.Start(seed).Load("MainMenu");
            host.Step();
            return GameManager.Find();
        }

        // the script pays two missions as the level-passed panel does, opens every chest, buys and equips the
        // revolver and the fedora, then spins the first fortune skin's wheel until the gold runs out
        [Theory]
        [InlineData(1)]
        [InlineData(4)]
        public void Two_missions_then_chests_shop_and_wheel_through_the_runner_and_it_all_stays(int seed)
        {
            var gm = StartMenu(seed);
            var script = ScenarioScript.Load(RepoFiles.At("tests/Kavsak.Game.Tests/economy/scenarios/two-missions-economy.json"));
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 0.5f)
            {
                script.RunDue(host.World, null);
                host.Step();
            }
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Message.StartsWith("script step") || l.Level == LogLevel.Error);
            var p = gm.playerAttributes;
            Assert.DoesNotContain(0, p.playerChests); // both missions' chests of both types were opened
            Assert.Equal((1, 1), (p.currentPistolID, p.currentHatID));
            Assert.Contains(1, p.acquiredPistols);
            Assert.Contains(1, p.acquiredHats);
            Assert.True(gm.notEnoughGoldPanel.activeSelf);
            Assert.True(p.gold < gm.skins[4].fortunePrice);
            Assert.DoesNotContain(4, p.acquiredSkins);
            var weapon = gm.Character.getWeapon.transform.GetChild(0);
            Assert.True(weapon.GetChild(1).gameObject.activeSelf);

            var kept = (p.money, p.gold, p.currentPistolID, p.currentHatID, string.Join(",", p.acquiredPistols), string.Join(",", p.acquiredHats), p.playerChests.Count);
            run.Shutdown();
            var again = StartMenu(seed).playerAttributes;
            Assert.Equal(kept, (again.money, again.gold, again.currentPistolID, again.currentHatID, string.Join(",", again.acquiredPistols), string.Join(",", again.acquiredHats), again.playerChests.Count));
            host.RunSeconds(0.5f);
            var player = GameManager.Find().Character;
            Assert.True(player.getWeapon.pistols[1].activeSelf);
            Assert.True(player.hats[1].activeSelf);
            Assert.False(player.hats[0].activeSelf);
        }

        // whatever the chests draw, the two missions' pay alone buys the cheapest pistol and hat, and the starting
        // gold plus the missions' gold pays a first spin of the cheaper fortune skin's wheel
        [Fact]
        public void Two_missions_always_afford_a_pistol_a_hat_and_a_spin()
        {
            var gm = StartMenu(0);
            var start = gm.playerAttributes;
            int money = start.money + 2 * LevelPassedPanel.MoneyReward;
            int gold = start.gold + 2 * LevelPassedPanel.GoldReward;
            int pistol = gm.pistols.Where(i => !start.acquiredPistols.Contains(i.itemID)).Min(i => i.price);
            int hat = gm.hats.Where(i => !start.acquiredHats.Contains(i.itemID)).Min(i => i.price);
            Assert.True(money >= pistol + hat, money + " money after two missions, " + (pistol + hat) + " needed");
            Assert.True(start.money < pistol + hat, "the first pair should be earned by playing");
            Assert.True(gold >= gm.skins.Where(s => s.fortunePrice > 0).Min(s => s.fortunePrice));
            foreach (var skin in gm.skins.Where(s => s.fortunePrice > 0))
            {
                // a board of small prizes returns at most one diamond (20 gold) for its spins, so the gold does run out
                int spins = gm.Wheel.rewardDisplaysTransform.childCount - 1;
                Assert.True(spins * skin.fortunePrice > 20, skin.itemName + " would spin for ever");
            }
        }

        // the hidden spot's 25 taps, a click on the field, the code typed and Enter: input alone, no call
        [Fact]
        public void The_promotion_code_is_entered_by_input_alone()
        {
            var gm = StartMenu(0);
            int money = gm.playerAttributes.money;
            var steps = Enumerable.Range(0, 25).Select(i => "{ \"at\": " + (0.2 + i * 0.1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"click\": \"Menu/PromotionSpot\" }")
                .Concat(new[] { "{ \"at\": 3, \"click\": \"Menu/PromotionSpot/CodeField\" }", "{ \"at\": 3.2, \"type\": \"" + GameSettings.DefaultPromotionCode + "\" }", "{ \"at\": 3.4, \"press\": \"Return\" }" });
            var script = ScenarioScript.Parse("[" + string.Join(",", steps) + "]");
            while (!script.Finished || host.World.Clock.unscaledTime < script.LastAt + 0.5f)
            {
                script.RunDue(host.World, null);
                host.Step();
            }
            Assert.Equal(money + 1000, gm.playerAttributes.money);
            Assert.True(gm.playerAttributes.HasLevel(gm.chaptersContent.Count - 1));
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        }

        // Escape closes the screen opened last, one per press: the wheel first, then the shop under it
        [Fact]
        public void Cancel_closes_the_top_screen_only()
        {
            var gm = StartMenu(0);
            void Press(string path) { ScenarioScript.FindByPath(host.World, path).GetComponent<Button>().onClick.Invoke(); host.RunSeconds(0.2f); }
            void Cancel() { host.World.Input.ScriptPress("Cancel"); host.RunSeconds(0.2f); }
            var shop = ScenarioScript.FindByPath(host.World, "Menu/InventoryScreen");
            Press("GameManager/Interface/CurrencyBar/ShopButton");
            gm.Wheel.SetFortunePanel(4);
            host.RunSeconds(0.2f);
            Assert.False(gm.player.activeSelf); // the wheel's own model stands in for the character
            Cancel();
            Assert.False(gm.fortune.activeSelf);
            Assert.True(shop.activeSelf);
            Assert.True(gm.player.activeSelf);
            Cancel();
            Assert.False(shop.activeSelf);
            Assert.True(GameObject.Find("/Menu/Chapters").activeSelf);
            Cancel(); // nothing left open: no error
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }
}
