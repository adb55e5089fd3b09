/*
 * Plays the fortune wheel on a seeded EconomyFixture whose tile names put the skin at child 0 and
 * four other tiles after it. A test sets the profile's gold, opens the wheel with SetFortunePanel
 * and starts a spin with TryFortune. It then steps the host until Spinning turns false, because a
 * spin advances with world time. Results are read from the tiles' colours, the lock buttons, the
 * profile and the saved file. For skin 2 a spin costs 5 gold, and five tiles give four spins
 * before the board refills.
 */
using System.Linq;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Game.Economy;

namespace Kavsak.Game.Tests.Economy
{
    public sealed class FortuneTests : System.IDisposable
    {
        /// <summary>
        /// The seed fixes the draws. The four-spin test needs a seed that does not land on the
        /// skin, so changing the seed or the tile order can break it.
        /// </summary>
        private readonly EconomyFixture f = new EconomyFixture(seed: 3).WithFortune("skin", "chestReward", "legendCoin", "diamond", "blank");
        private Fortune W => f.Fortune;
        private static readonly Color Blue = new Color(0f, 144f / 255f, 1f, 1f);

        public void Dispose() => f.Dispose();

        /// <summary>
        /// The colour tells a tile's state: grey on a fresh board, blue while highlighted, red once
        /// won.
        /// </summary>
        private Color Tint(int child) => W.rewardDisplaysTransform.GetChild(child).GetComponent<Image>().color;

        [Fact]
        public void The_first_spin_lands_after_6_125_s_and_later_ones_after_7_25_s()
        {
            f.Profile.gold = 100;
            W.SetFortunePanel(2);
            float start = f.Host.World.Clock.time;
            W.TryFortune();
            Assert.Equal(Blue, Tint(W.HighlightedTile));
            // Later highlights are counted as changes of rewardPassSpeed, polled every 1 ms frame.
            // The red landing counts too, because it puts the speed back to 0.1.
            int seen = 1; // the first blue highlight comes at once
            float prevSpeed = W.rewardPassSpeed;
            while (W.Spinning)
            {
                f.Host.Step(0.001f);
                if (W.rewardPassSpeed != prevSpeed) { seen++; prevSpeed = W.rewardPassSpeed; }
            }
            float first = f.Host.World.Clock.time - start;
            Assert.InRange(first, 6.125f, 6.125f + 0.016f); // each of the 15 steps may land up to one 1 ms frame late
            Assert.Equal(15, seen); // 14 blue, then the red one
            Assert.Equal(Color.red, Tint(W.PrizeTile));
            Assert.Equal(0.1f, W.rewardPassSpeed);

            start = f.Host.World.Clock.time;
            seen = 1;
            W.TryFortune();
            prevSpeed = W.rewardPassSpeed;
            while (W.Spinning)
            {
                f.Host.Step(0.001f);
                if (W.rewardPassSpeed != prevSpeed) { seen++; prevSpeed = W.rewardPassSpeed; }
            }
            // 21 steps, each up to 1 ms late, add at most 0.021 s, which fits the 0.022 s allowed.
            Assert.InRange(f.Host.World.Clock.time - start, 7.25f, 7.25f + 0.022f);
            Assert.Equal(21, seen); // 20 blue, then the red one
        }

        /// <summary>
        /// Ten seconds is longer than the 7.25 s of a later spin, so running out of time means the
        /// spin did not end.
        /// </summary>
        private void SpinToEnd()
        {
            W.TryFortune();
            Assert.True(f.Host.RunUntil(() => !W.Spinning, 10f));
        }

        [Fact]
        public void Five_tiles_give_four_spins_then_a_fresh_board_three_seconds_later()
        {
            // Enough for four spins at 5 gold (20, 15, 10, 5, 0), whenever the diamond's 20 gold
            // comes back.
            f.Profile.gold = 20;
            W.SetFortunePanel(2);
            Assert.Equal("Kalan Deneme Hakkı: 4", W.remainingRewardsText.text);
            for (int spin = 0; spin < 4; spin++)
            {
                Assert.True(W.lockButtons.All(b => b.interactable));
                W.TryFortune();
                Assert.DoesNotContain(W.lockButtons, b => b.interactable);
                int prize = W.PrizeTile;
                Assert.True(f.Host.RunUntil(() => !W.Spinning, 10f));
                Assert.NotEqual(0, prize); // this seed never wins the skin in four spins
            }
            Assert.Equal(0, W.RemainingSpins);
            Assert.Equal(1, W.TilesInPlay);
            // every small prize was won once, and the file holds the gold of every spin, the blank one's too
            Assert.Equal(new[] { 1 }, f.Profile.playerChests);
            // The fixture's 100 money plus 100 from the legendCoin tile.
            Assert.Equal(200, f.Profile.money);
            Assert.Equal(20 - 4 * 5 + 20, f.Profile.gold);
            Assert.Equal(f.Profile.gold, f.Saved().gold);
            Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(Color.red, Tint(i)));

            Assert.DoesNotContain(W.lockButtons, b => b.interactable);
            f.Host.RunSeconds(2.9f);
            Assert.Equal(1, W.TilesInPlay);
            // 2.9 s and 0.15 s together just pass the three seconds after which the board refills.
            f.Host.RunSeconds(0.15f);
            Assert.Equal(5, W.TilesInPlay);
            Assert.Equal(4, W.RemainingSpins);
            Assert.True(W.lockButtons.All(b => b.interactable));
            Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Color.grey, Tint(i)));
        }

        [Fact]
        public void Gold_equal_to_the_price_spins_and_too_little_shows_the_panel()
        {
            f.Profile.gold = 5;
            W.SetFortunePanel(2);
            W.TryFortune();
            Assert.True(W.Spinning);
            Assert.Equal(0, f.Profile.gold);
            Assert.True(f.Host.RunUntil(() => !W.Spinning, 10f));
            // Set again because the first spin's prize may have paid gold; 4 is one short of the
            // price.
            f.Profile.gold = 4;
            int spins = W.RemainingSpins;
            W.TryFortune();
            Assert.True(f.NotEnough.activeSelf);
            Assert.True(f.Logged("Yeterli gold yok. Markete git."));
            Assert.Equal(spins, W.RemainingSpins);
            Assert.Equal(4, f.Profile.gold);
            Assert.False(W.Spinning);
        }

        [Fact]
        public void The_skin_can_be_won_and_then_stays_locked_and_announced()
        {
            f.Profile.gold = 100000;
            W.SetFortunePanel(2);
            int spins = 0;
            // 400 spins cost at most 2000 of the 100000 gold, so the loop ends by the win or by
            // the cap, not for lack of gold.
            while (!f.Profile.acquiredSkins.Contains(2) && spins++ < 400)
            {
                // A used-up board takes no spin until it refills, so the refill is waited out
                // first.
                if (!W.Spinning && W.RemainingSpins == 0) f.Host.RunSeconds(3.1f);
                SpinToEnd();
            }
            Assert.Contains(2, f.Profile.acquiredSkins);
            Assert.Contains(2, f.Saved().acquiredSkins);
            Assert.Equal("Unlocked", W.priceText.text);
            Assert.Equal(Color.red, Tint(0));
            Assert.False(W.lockButtons[0].interactable);
            Assert.True(W.lockButtons[1].interactable);
            // The announcement follows the landing by about a second: still hidden here, shown
            // 1.05 s later.
            Assert.False(f.Unlocked.gameObject.activeSelf);
            f.Host.RunSeconds(1.05f);
            Assert.True(f.Unlocked.gameObject.activeSelf);
            Assert.Equal("Unlocked Item: Skin2", f.Unlocked.heroName.text);
            Assert.Same(f.Gm.skins[2].itemIcon, f.Unlocked.heroAvatar.sprite);
        }

        [Fact]
        public void The_preview_shows_only_the_chosen_skin_turned_five_degrees()
        {
            W.SetFortunePanel(1);
            W.Show3DPreview(2);
            var v = W.viewTransform;
            Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(i => v.GetChild(i).gameObject.activeSelf));
            // The angle is read from child 0, which is hidden here, so the turn is not limited to
            // the model on show.
            Assert.Equal(5f, v.GetChild(0).localEulerAngles.y, 3);
        }
    }
}
