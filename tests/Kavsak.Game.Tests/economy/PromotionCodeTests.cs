/*
 * Checks the promotion field on a bare PromotionCode component wired to the economy fixture.
 * OpenPanel stands for a tap on the hidden spot and toggles the field by a running count, while
 * ControlCode compares the typed text with the code in the settings, hides the field and, on a
 * match, pays the gifts into the profile. The tests call both directly and then read the profile,
 * the saved file, the chapter buttons and the log.
 */
using System.Linq;
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;
using Kavsak.Game.Economy;

namespace Kavsak.Game.Tests.Economy
{
    public sealed class PromotionCodeTests : System.IDisposable
    {
        private readonly EconomyFixture f = new EconomyFixture();
        private readonly PromotionCode code;
        private readonly InputField field;

        public PromotionCodeTests()
        {
            // The component gets its game manager and field before the first step, so both are in
            // place when its first frame runs. After that step the field is hidden, which the tap
            // test takes as its start.
            var go = new GameObject("Promo");
            code = go.AddComponent<PromotionCode>();
            code.gameManager = f.Gm;
            var fieldGo = new GameObject("CodeField");
            fieldGo.AddComponent<Image>();
            field = fieldGo.AddComponent<InputField>();
            code.inputField = field;
            f.Host.Step();
            // Six cards match the six levels that one entry of the code adds.
            for (int i = 0; i < 6; i++)
            {
                var card = EconomyFixture.MakeButton("Chapter" + i, null).gameObject.AddComponent<ChapterCard>();
                f.Gm.chaptersContent.Add(card);
            }
        }

        public void Dispose() => f.Dispose();

        [Fact]
        public void Every_25th_tap_shows_the_field_and_the_next_hides_it()
        {
            Assert.False(field.gameObject.activeSelf);
            for (int i = 1; i <= 24; i++) { code.OpenPanel(); Assert.False(field.gameObject.activeSelf); }
            code.OpenPanel();
            Assert.True(field.gameObject.activeSelf);
            code.OpenPanel();
            Assert.False(field.gameObject.activeSelf);
            // The tap that hid the field was the 26th, so 23 more make 49. The count runs on after
            // hiding, and tap 50 shows the field again.
            for (int i = 0; i < 23; i++) code.OpenPanel();
            Assert.False(field.gameObject.activeSelf);
            code.OpenPanel();
            Assert.True(field.gameObject.activeSelf);
        }

        /// <summary>
        /// The match is exact: another letter case, a space at either end or a missing last
        /// character is refused, and the field closes all the same.
        /// </summary>
        [Theory]
        [InlineData("kavel1987+")]
        [InlineData("KAVEL1987+ ")]
        [InlineData(" KAVEL1987+")]
        [InlineData("KAVEL1987")]
        [InlineData("")]
        public void A_wrong_code_gives_nothing(string typed)
        {
            field.gameObject.SetActive(true);
            field.text = typed;
            code.ControlCode();
            Assert.False(field.gameObject.activeSelf);
            // These are the fixture's starting money, gold, chests and passed levels.
            Assert.Equal((100, 10, 0, 1), (f.Profile.money, f.Profile.gold, f.Profile.playerChests.Count, f.Profile.passedLevels.Count));
        }

        [Fact]
        public void Each_entry_of_the_code_gives_its_gifts_again()
        {
            for (int round = 1; round <= 2; round++)
            {
                field.gameObject.SetActive(true);
                field.text = "KAVEL1987+";
                code.ControlCode();
                Assert.False(field.gameObject.activeSelf);
                Assert.Equal("", field.text); // the typed code does not stay on screen
                Assert.Equal(100 + 1000 * round, f.Profile.money);
                Assert.Equal(10 + 1000 * round, f.Profile.gold);
                Assert.Equal(Enumerable.Repeat(new[] { 0, 0, 1, 1, 1 }, round).SelectMany(x => x), f.Profile.playerChests);
                // Levels are added again on the second entry, not merged: 1 + 6 = 7, then 13.
                Assert.Equal(1 + 6 * round, f.Profile.passedLevels.Count);
            }
            var saved = f.Saved();
            Assert.Equal(2100, saved.money);
            Assert.Equal(13, saved.passedLevels.Count);
            Assert.All(f.Gm.chaptersContent, c => Assert.True(c.GetComponent<Button>().interactable));
            Assert.DoesNotContain(f.Host.World.Log.Lines, l => l.Message.Contains("KAVEL1987+"));
        }

        [Fact]
        public void The_code_comes_from_the_settings()
        {
            // The settings are replaced after the component has already run a frame, so this
            // passes only if the code is looked up when ControlCode runs.
            f.Host.World.Service<GameSettings.Holder>().Set(new GameSettings { PromotionCode = "OTHER-CODE" });
            field.text = "KAVEL1987+";
            code.ControlCode();
            Assert.Equal(100, f.Profile.money);
            field.text = "OTHER-CODE";
            code.ControlCode();
            Assert.Equal(1100, f.Profile.money);
        }
    }
}
