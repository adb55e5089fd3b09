/*
 * Drives the shop lists of the inventory screen by clicking tiles and the equip button they share.
 * A List call builds the tiles from the profile, a tile click gives the equip button its label,
 * colour and action, and a click on that button then buys, equips or opens the fortune wheel. The
 * tests step the host after building a list and before reading its tiles. Outcomes are checked on
 * the button, in the profile and, for purchases and equipping, in the saved file.
 */
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Economy;

namespace Kavsak.Game.Tests.Economy
{
    public sealed class ShopTests : System.IDisposable
    {
        private readonly EconomyFixture f = new EconomyFixture().WithInventory().WithFortune("skin", "chestReward", "legendCoin", "diamond", "blank");

        public void Dispose() => f.Dispose();

        /// <summary>
        /// Inactive children and children without a ShopItemDisplay are skipped, so an index counts
        /// visible tiles in list order.
        /// </summary>
        private ShopItemDisplay[] Tiles(Transform list) =>
            Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).GetComponent<ShopItemDisplay>()).Where(t => t != null && t.gameObject.activeSelf).ToArray();

        private Button Equip => f.Inventory.equipButton;
        /// <summary>
        /// Labels sit at children 1 to 3: 1 for equipped, 2 for equip, 3 for buy. Single throws
        /// unless exactly one is active, so reading the label also checks that the others are off.
        /// </summary>
        private int ShownLabel => Enumerable.Range(1, 3).Single(i => Equip.transform.GetChild(i).gameObject.activeSelf);

        [Fact]
        public void A_price_equal_to_the_money_is_accepted_and_buying_does_not_equip()
        {
            // Exactly the price of pistol 1, so a strict comparison in the purchase would fail
            // here.
            f.Profile.money = 50;
            f.Inventory.ListRevolvers();
            f.Host.Step();
            var tile = Tiles(f.Inventory.revolverContentTransform)[1];
            Assert.Equal("50", tile.priceText.text);
            Assert.Equal("ATTACK:+5", tile.itemPropertyText.text);

            EconomyFixture.Click(tile.GetComponent<Button>());
            Assert.Equal(3, ShownLabel);
            Assert.Equal(ShopColors.Buy, Equip.GetComponent<Image>().color);
            EconomyFixture.Click(Equip);

            Assert.Equal(0, f.Profile.money);
            Assert.Contains(1, f.Profile.acquiredPistols);
            // The purchase leaves the starting pistol in hand; equipping takes a second click on
            // the same button, whose action has changed by then.
            Assert.Equal(0, f.Profile.currentPistolID);
            Assert.False(f.NotEnough.activeSelf);
            // the tile now offers equipping, and the purchase is in the file
            Assert.Equal(2, ShownLabel);
            Assert.Equal(ShopColors.Equip, Equip.GetComponent<Image>().color);
            Assert.Same(tile.selectableSprite, tile.GetComponent<Image>().sprite);
            var saved = f.Saved();
            Assert.Equal(0, saved.money);
            Assert.Contains(1, saved.acquiredPistols);
            Assert.Equal(0, saved.currentPistolID);

            // equipping goes through the game manager, which rebuilds the list and empties the equip button
            EconomyFixture.Click(Equip);
            Assert.Equal(1, f.Profile.currentPistolID);
            Assert.Equal(1, f.Saved().currentPistolID);
            Assert.False(Equip.interactable);
            Assert.Equal(1, ShownLabel);
            Assert.Equal(0, Equip.onClick.ListenerCount);
            Assert.Equal("Pistol1", f.Inventory.currentRevolverIcon.sprite.name);
        }

        [Fact]
        public void Too_little_money_shows_the_panel_and_changes_nothing()
        {
            // One below the 50 that pistol 1 costs, and too little for pistol 2, which is the one
            // tried here.
            f.Profile.money = 49;
            f.Inventory.ListRevolvers();
            f.Host.Step();
            var tile = Tiles(f.Inventory.revolverContentTransform)[2];
            EconomyFixture.Click(tile.GetComponent<Button>());
            EconomyFixture.Click(Equip);
            Assert.True(f.NotEnough.activeSelf);
            Assert.True(f.Logged("Yeterli Para yok"));
            Assert.Equal(49, f.Profile.money);
            Assert.DoesNotContain(2, f.Profile.acquiredPistols);
            // The buy label stays, so the refused purchase has not turned the tile into an owned
            // one.
            Assert.Equal(3, ShownLabel);
        }

        [Fact]
        public void The_equipped_tile_is_green_and_its_equip_button_does_nothing()
        {
            f.Profile.currentHatID = 0;
            f.Inventory.ListHats();
            f.Host.Step();
            var tiles = Tiles(f.Inventory.hatContentTransform);
            Assert.Equal(3, tiles.Length);
            Assert.Equal(ShopColors.Equipped, tiles[0].GetComponent<Image>().color);
            Assert.True(tiles[0].equippedImage.activeSelf);
            Assert.Same(tiles[1].buyableSprite, tiles[1].GetComponent<Image>().sprite);
            Assert.All(tiles, t => Assert.Equal("", t.itemPropertyText.text));

            // Tapping a tile that is not owned first gives the button an action, so the checks
            // after the second tap prove that the equipped tile clears it rather than finding it
            // empty from the start.
            EconomyFixture.Click(tiles[1].GetComponent<Button>());
            Assert.True(Equip.interactable);
            EconomyFixture.Click(tiles[0].GetComponent<Button>());
            Assert.False(Equip.interactable);
            Assert.Equal(ShopColors.Equipped, Equip.GetComponent<Image>().color);
            Assert.Equal(1, ShownLabel);
            // the button holds only the last tapped tile's action, and here none
            Assert.Equal(0, Equip.onClick.ListenerCount);
        }

        [Fact]
        public void A_fortune_skin_not_owned_opens_the_wheel_and_an_owned_one_offers_equipping()
        {
            f.Inventory.ListSkins();
            f.Host.Step();
            var tiles = Tiles(f.Inventory.skinContentTransform);
            Assert.Equal("HP:+100", tiles[0].itemPropertyText.text);
            Assert.True(tiles[2].isFortuneItem);
            // Until the skin is owned, its tile shows the word for the wheel in place of a price.
            // The button still carries the buy label, but its click opens the wheel and takes no
            // money.
            Assert.Equal("Çark", tiles[2].priceText.text); // "Fortune" in English
            Assert.False(tiles[1].isFortuneItem);

            EconomyFixture.Click(tiles[2].GetComponent<Button>());
            Assert.Equal(3, ShownLabel);
            EconomyFixture.Click(Equip);
            Assert.True(f.Fortune.gameObject.activeSelf);
            Assert.Equal(2, f.Fortune.HeroIndex);
            Assert.Equal("5", f.Fortune.priceText.text);
            Assert.Equal(100, f.Profile.money); // nothing was bought

            // The skin is put straight into the profile instead of being won. The list has to be
            // built again, because a tile settles whether it is a fortune item when the list is
            // made.
            f.Profile.acquiredSkins.Add(2);
            f.Inventory.ListSkins();
            f.Host.Step();
            // Fetched anew, since the tiles read earlier belong to the replaced list.
            var owned = Tiles(f.Inventory.skinContentTransform)[2];
            Assert.False(owned.isFortuneItem);
            Assert.Equal("80", owned.priceText.text);
            EconomyFixture.Click(owned.GetComponent<Button>());
            Assert.Equal(2, ShownLabel);
            EconomyFixture.Click(Equip);
            Assert.Equal(2, f.Profile.currentSkinID);
        }

        /// <summary>
        /// Indices 0 and 4 lie just outside the labels at 1 to 3 and must switch them all off;
        /// index 2, for example, leaves child 2 alone active.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        [InlineData(2)]
        [InlineData(3)]
        [InlineData(4)]
        public void EquipButtonText_shows_one_label_or_none(int index)
        {
            f.Inventory.ListKnives();
            f.Host.Step();
            var tile = Tiles(f.Inventory.knifeContentTransform)[0];
            tile.EquipButtonText(index);
            // Counted here because ShownLabel would throw when no label is active.
            int shown = Enumerable.Range(1, 3).Count(i => Equip.transform.GetChild(i).gameObject.activeSelf);
            Assert.Equal(index >= 1 && index <= 3 ? 1 : 0, shown);
            if (index >= 1 && index <= 3) Assert.True(Equip.transform.GetChild(index).gameObject.activeSelf);
            Assert.True(Equip.transform.GetChild(0).gameObject.activeSelf); // a child without a text stays
        }

        [Fact]
        public void A_rebuilt_list_replaces_the_old_tiles()
        {
            f.Inventory.ListHats();
            f.Host.Step();
            f.Inventory.ListHats();
            f.Host.Step();
            // childCount includes inactive children too, so leftover tiles would show up as more
            // than the three hats.
            Assert.Equal(3, f.Inventory.hatContentTransform.childCount);
        }
    }
}
