/*
 * Plays the shipped menu from a fresh profile through chests, shop and fortune wheel, then
 * restarts and compares. One long test carries the state along: chest prizes add to the money that
 * pays for a pistol and a hat, and the gold is then spent on spins. Clicks go through the real
 * buttons by their scene paths, and each has to be possible for a player at that moment. The
 * restart uses the same run, so its data folder carries the profile over.
 */
using System;
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Economy;
using Kavsak.TestKit;
using Kavsak.TestKit.Game;

namespace Kavsak.Game.Tests.Economy
{
    /// <summary>The economy played through the shipped main menu, as a newcomer after two missions.</summary>
    public sealed class EconomyMenuTests : IDisposable
    {
        private readonly HeadlessRun run = GameRuns.Unstarted();
        private GameHost host => run.Host;

        public EconomyMenuTests() { Start(); }
        public void Dispose() => run.Dispose();

        /// <summary>
        /// Used by the constructor and again after a shutdown. Objects fetched before the second
        /// call belong to the finished session and must be looked up afresh.
        /// </summary>
        private void Start()
        {
            run.Start(11);
            host.LoadScene("MainMenu");
            host.RunSeconds(0.5f);
        }

        private static GameObject At(string path) => GameObject.Find(path);
        private static Button B(string path) => At(path).GetComponent<Button>();

        /// <summary>
        /// Fails the test when a player could not make the click, then steps once so that the next
        /// line sees the result.
        /// </summary>
        private void Click(Button b)
        {
            Assert.True(b.isActiveAndEnabled && b.IsInteractable(), b.name + " cannot be clicked");
            b.onClick.Invoke();
            host.Step();
        }

        [Fact]
        public void After_two_missions_chests_shop_and_wheel_and_it_all_survives_a_restart()
        {
            var gm = GameManager.Find();
            // what the level-passed panel pays, twice
            for (int mission = 0; mission < 2; mission++) { gm.GiveChest(0); gm.GiveChest(1); gm.GiveGold(1); gm.GiveMoney(10); }
            host.RunSeconds(2f);
            var p = gm.playerAttributes;
            // Two missions at two chests each give 4.
            Assert.Equal(4, p.playerChests.Count);

            // the chest screen from the currency bar: open every chest and draw every prize
            Click(B("/GameManager/Interface/CurrencyBar/ChestButton"));
            host.RunSeconds(0.6f);
            var chests = At("/Menu/ChestScreen/Chests").GetComponent<ChestInventoryPanel>();
            Assert.Equal(4, chests.chestContentTransform.childCount);
            // Money and gold are added together because a chest may pay in either.
            int before = p.money + p.gold;
            while (p.playerChests.Count > 0)
            {
                // The first tile is fetched anew in each round, because closing the panel rebuilds
                // the list. One click takes the chest, the inner loop draws its prizes, and the
                // extra click after the last prize brings up the closing panel.
                Click(chests.chestContentTransform.GetChild(0).GetComponent<Button>());
                while (chests.RemainingRewards > 0) Click(chests.ChestOpenPopUp);
                Click(chests.ChestOpenPopUp);
                Assert.True(chests.youGotPanel.activeSelf);
                Click(chests.youGotPanel.transform.Find("Close").GetComponent<Button>());
                // Outlasts the delayed refresh, so the next round does not click a tile from the
                // old list.
                host.RunSeconds(0.6f);
            }
            Assert.True(p.money + p.gold > before);
            host.RunSeconds(2f);

            // the shop: buy and equip the cheapest pistol and hat not owned
            Click(B("/GameManager/Interface/CurrencyBar/ShopButton"));
            var shop = At("/Menu/InventoryScreen/Shop").GetComponent<InventoryPanel>();
            Assert.Equal(gm.skins.Count, shop.skinContentTransform.childCount);
            int pistol = BuyAndEquip(shop, "/Menu/InventoryScreen/Shop/Tabs/Pistols", () => shop.revolverContentTransform, gm.pistols, p.acquiredPistols);
            int hat = BuyAndEquip(shop, "/Menu/InventoryScreen/Shop/Tabs/Hats", () => shop.hatContentTransform, gm.hats, p.acquiredHats);
            Assert.Equal(pistol, p.currentPistolID);
            Assert.Equal(hat, p.currentHatID);
            // The pistols under this holder are in catalogue order, so the pistol's ID is also its
            // child index.
            var holder = GameManager.Find().Character.getWeapon.transform.GetChild(0);
            Assert.True(holder.GetChild(pistol).gameObject.activeSelf);

            // the wheel: a fortune skin's tile opens it; spin until the gold runs out
            Click(B("/Menu/InventoryScreen/Shop/Tabs/Skins"));
            // Finds a skin that has a spin price and is not owned yet. The result is a list
            // position, but it is used below as a tile index and as a skin ID too, which works
            // while IDs equal positions.
            int skin = gm.skins.FindIndex(s => s.fortunePrice > 0 && !p.acquiredSkins.Contains(s.itemID));
            Click(shop.skinContentTransform.GetChild(skin).GetComponent<Button>());
            Click(shop.equipButton);
            var wheel = gm.Wheel;
            Assert.True(wheel.gameObject.activeInHierarchy);
            var spin = B("/Menu/Fortune/Spin");
            int spins = 0;
            // Ends when the panel for too little gold opens or the skin is won; the limit of 50
            // spins keeps a wheel that does neither from looping forever.
            while (!gm.notEnoughGoldPanel.activeSelf && spins++ < 50)
            {
                // The spin button can be locked for a while after a spin. This waits up to 5
                // seconds for it to unlock or for the skin to arrive, and leaves the loop if the
                // skin was won while the button is still locked.
                if (!spin.interactable) { Assert.True(host.RunUntil(() => spin.interactable || p.acquiredSkins.Contains(skin), 5f)); if (!spin.interactable) break; }
                Click(spin);
                host.RunUntil(() => !wheel.Spinning, 10f);
            }
            Assert.True(gm.notEnoughGoldPanel.activeSelf || p.acquiredSkins.Contains(skin));
            // Rules out a refusal for lack of gold while the player could still pay for a spin.
            Assert.True(p.gold < gm.skins[skin].fortunePrice || p.acquiredSkins.Contains(skin));
            host.RunSeconds(3.5f);

            // The skins are joined into a string because lists inside a tuple would be compared by
            // reference and never match after a restart.
            var expected = (p.money, p.gold, p.currentPistolID, p.currentHatID, string.Join(",", p.acquiredSkins), p.playerChests.Count);
            run.Shutdown();
            Start();
            var q = GameManager.Find().playerAttributes;
            Assert.Equal(expected, (q.money, q.gold, q.currentPistolID, q.currentHatID, string.Join(",", q.acquiredSkins), q.playerChests.Count));
            host.RunSeconds(0.5f);
            Assert.True(GameManager.Find().Character.getWeapon.transform.GetChild(0).GetChild(pistol).gameObject.activeSelf);
        }

        /// <summary>
        /// Buys the cheapest item not yet owned, equips it and returns its ID. The owned argument
        /// has to be the profile's own list, not a copy, because the purchase is checked by looking
        /// for the new ID in it. If everything is owned, First throws.
        /// </summary>
        private int BuyAndEquip(InventoryPanel shop, string tab, Func<Transform> list, System.Collections.Generic.List<ShopItem> catalogue, System.Collections.Generic.List<int> owned)
        {
            Click(B(tab));
            var gm = GameManager.Find();
            var item = catalogue.Where(i => !owned.Contains(i.itemID)).OrderBy(i => i.price).First();
            Assert.True(gm.playerAttributes.money >= item.price, "a newcomer affords the " + item.itemName + " after two missions");
            // The item's ID serves as the index of its tile, so the list must show the catalogue
            // in order.
            Click(list().GetChild(item.itemID).GetComponent<Button>());
            Click(shop.equipButton); // buy
            Assert.Contains(item.itemID, owned);
            // The tile is selected again because the same button now has to equip what it sold a
            // moment ago; once the item is equipped the button is disabled, which the last check
            // uses as proof.
            Click(list().GetChild(item.itemID).GetComponent<Button>());
            Click(shop.equipButton); // equip
            Assert.False(shop.equipButton.interactable);
            return item.itemID;
        }
    }
}
