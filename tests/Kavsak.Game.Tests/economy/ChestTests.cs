/*
 * Exercises the chest screen against the small catalogue that EconomyFixture builds, where type 0
 * pays money, type 1 pays gold and type 2 has prizes that pay nothing. A chest goes through three
 * stages: a refresh lists the owned chests as tiles, ShowChest takes one from the profile and
 * opens the pop-up, and OpenChest or a click on the pop-up draws one prize. The tests follow the
 * profile, the widgets and the save file through these stages.
 */
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Economy;

namespace Kavsak.Game.Tests.Economy
{
    public sealed class ChestTests : System.IDisposable
    {
        /// <summary>
        /// The seed is fixed so that the drawn amounts repeat from run to run; the test of prize
        /// amounts relies on it.
        /// </summary>
        private readonly EconomyFixture f = new EconomyFixture(seed: 7).WithChests();
        private ChestInventoryPanel P => f.Chests;

        public void Dispose() => f.Dispose();

        /// <summary>
        /// Refreshing finishes later, not within the call: the loading icon is on at once and has
        /// to be off again after 0.55 seconds. Tiles should be read only after that wait.
        /// </summary>
        private void Refresh()
        {
            P.RefreshChestContent();
            Assert.True(f.Gm.loadingIcon.activeSelf);
            f.Host.RunSeconds(0.55f);
            Assert.False(f.Gm.loadingIcon.activeSelf);
        }

        [Fact]
        public void Three_chests_of_one_type_give_three_tiles_and_opening_one_leaves_two()
        {
            f.Profile.playerChests.AddRange(new[] { 1, 1, 1 });
            Refresh();
            Assert.Equal(3, P.chestContentTransform.childCount);
            var tile = P.chestContentTransform.GetChild(0).GetComponent<ItemDisplay>();
            Assert.Equal("Golden", tile.itemName.text);
            // The figure is the number of prizes in one Golden chest, its openAmount of 3, and not
            // the number of chests owned, which happens to be 3 as well.
            Assert.Equal("3 Ödül", tile.amountText.text); // Turkish: no language stored

            tile.GetComponent<Button>().onClick.Invoke();
            Assert.Equal(2, f.Profile.playerChests.Count);
            Assert.True(P.ChestOpenPopUp.gameObject.activeSelf);
            Assert.Equal("Kalan ödül: 3", P.remainingRewardsText.text);
            // the same stale tile cannot take a second chest into one pop-up
            P.ShowChest(1);
            // Two chests were left after the click, and these two calls take them. The next call
            // finds none and must change nothing: 3 prizes remain, not 6 or 9, and one listener is
            // attached, since more would draw several prizes per click.
            P.ShowChest(1);
            Assert.Empty(f.Profile.playerChests);
            P.ShowChest(1);
            Assert.Equal(3, P.RemainingRewards);
            Assert.Equal(1, P.ChestOpenPopUp.onClick.ListenerCount);
        }

        [Fact]
        public void Every_prize_is_drawn_then_the_empty_panel_shows()
        {
            // Selects the English texts that are compared below; it is set before the refresh so
            // that the whole screen is built with it.
            PlayerPrefs.SetInt("Language", 1);
            f.Profile.playerChests.Add(1);
            Refresh();
            P.chestContentTransform.GetChild(0).GetComponent<Button>().onClick.Invoke();
            int gold = f.Profile.gold;
            // Three clicks use up the openAmount of the Golden chest, one prize and one card for
            // each.
            for (int i = 0; i < 3; i++) P.ChestOpenPopUp.onClick.Invoke();
            Assert.Equal("Remaining Rewards: 0", P.remainingRewardsText.text);
            Assert.Equal(3, P.rewardsContentTransform.childCount);
            var card = P.rewardsContentTransform.GetChild(2).GetComponent<RewardCardDisplay>();
            // Drops the single character in front of the number on the card, so the amount can be
            // compared with the one in the prize name.
            int last = int.Parse(card.rewardText.text.Substring(1));
            Assert.Equal("+ " + last + " Gold!", P.rewardNameText.text);
            Assert.Same(f.Gm.goldIcon.sprite, P.rewardImage.sprite);
            Assert.True(f.Profile.gold > gold);
            // No save is requested here, so drawing a prize has to write the profile by itself.
            Assert.Equal(f.Profile.gold, f.Saved().gold);
            Assert.False(P.youGotPanel.activeSelf);

            int before = f.Profile.gold;
            // A click with nothing left to draw shows the closing panel and must not pay again.
            P.ChestOpenPopUp.onClick.Invoke();
            Assert.True(P.youGotPanel.activeSelf);
            Assert.Equal(before, f.Profile.gold);
        }

        [Fact]
        public void A_chest_of_inert_prizes_never_counts_down()
        {
            f.Profile.playerChests.Add(2);
            P.ShowChest(2);
            int money = f.Profile.money, gold = f.Profile.gold;
            // Far more calls than the chest's openAmount of 2, giving its four prize types many
            // chances to be picked. A draw that pays nothing must not use up a prize, so the count
            // stays at 2.
            for (int i = 0; i < 50; i++) P.OpenChest(2);
            Assert.Equal(2, P.RemainingRewards);
            Assert.Equal("Kalan ödül: 2", P.remainingRewardsText.text);
            Assert.Equal((money, gold), (f.Profile.money, f.Profile.gold));
            Assert.Equal(0, P.rewardsContentTransform.childCount);
            Assert.False(P.youGotPanel.activeSelf);
        }

        /// <summary>
        /// The reward is an exclusive upper bound with a floor of 1: a reward of 100 pays 1 to 99,
        /// a reward of 2 can pay only 1, and rewards of 1 or 0 still pay 1.
        /// </summary>
        [Theory]
        [InlineData(100, 1, 99)]
        [InlineData(2, 1, 1)]
        [InlineData(1, 1, 1)]
        [InlineData(0, 1, 1)]
        public void Prize_amounts_stay_below_the_reward(int reward, int min, int max)
        {
            f.Gm.chests[0].prizesAvailable[0].reward = reward;
            // Matches the number of draws in the loop, so the chest does not run out before the
            // last one.
            f.Gm.chests[0].openAmount = 400;
            f.Profile.playerChests.Add(0);
            P.ShowChest(0);
            var seen = new System.Collections.Generic.List<int>();
            for (int i = 0; i < 400; i++)
            {
                int before = f.Profile.money;
                P.OpenChest(0);
                seen.Add(f.Profile.money - before);
            }
            // Demands that both ends really turn up. With 99 equally likely amounts, 400 draws
            // would miss a given end in roughly 2 of 100 seeds, so changing the seed or the number
            // of draws can break this.
            Assert.Equal(min, seen.Min());
            Assert.Equal(max, seen.Max());
        }

        [Fact]
        public void An_opened_chest_leaves_the_file_only_with_its_first_prize()
        {
            f.Profile.playerChests.AddRange(new[] { 0, 1 });
            // Puts both chests in the file first. Showing a chest removes it from memory alone,
            // and the file follows with the first prize, so quitting in between does not cost the
            // player the chest.
            f.Gm.xmlManager.Save();
            P.ShowChest(0);
            Assert.Equal(new[] { 0, 1 }, f.Saved().playerChests);
            P.OpenChest(0);
            Assert.Equal(new[] { 1 }, f.Saved().playerChests);
            Assert.Same(f.Gm.moneyIcon.sprite, P.rewardImage.sprite);
            Assert.EndsWith(" Cash!", P.rewardNameText.text);
        }

        [Fact]
        public void A_refresh_clears_the_pop_up_and_the_cards()
        {
            f.Profile.playerChests.AddRange(new[] { 0, 0 });
            Refresh();
            P.ShowChest(0);
            P.OpenChest(0);
            // One of the two prizes is still undrawn here. The refresh discards it along with the
            // card and the click listener, and lists the one chest that is still owned.
            Refresh();
            Assert.False(P.ChestOpenPopUp.gameObject.activeSelf);
            Assert.Equal(0, P.RemainingRewards);
            Assert.Equal(0, P.rewardsContentTransform.childCount);
            Assert.Equal(1, P.chestContentTransform.childCount);
            Assert.Equal(0, P.ChestOpenPopUp.onClick.ListenerCount);
        }
    }
}
