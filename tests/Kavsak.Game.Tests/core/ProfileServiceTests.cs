/*
 * Checks that a change made through ProfileService is announced once and saved at once, that a
 * refused purchase does neither, and that a failing save leaves play going on in memory. Each test
 * gets a fresh fixture whose purse holds 100 money and 10 gold. The tests compare f.Profile, the
 * profile in play, with f.Saved(), the one on disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Kavsak.Engine.Core;
using Kavsak.Game.Core;
using Kavsak.Game.Tests.Economy;

namespace Kavsak.Game.Tests.Core
{
    /// <summary>The profile's one writer: every operation reaches the file at once, and a failing disk never stops play.</summary>
    public sealed class ProfileServiceTests : IDisposable
    {
        private readonly EconomyFixture f = new EconomyFixture();
        private ProfileService S => f.Gm.Profile;

        public void Dispose() => f.Dispose();

        /// <summary>
        /// Each row must succeed on the fixture's starting profile, since a refused operation
        /// announces nothing: 4 of 10 gold and 20 of 100 money are affordable. The text names the
        /// row when the assertion fails.
        /// </summary>
        public static IEnumerable<object[]> Operations() => new[]
        {
            new object[] { "earn money", (Action<ProfileService>)(s => s.Earn(Currency.Money, 7)) },
            new object[] { "earn gold", (Action<ProfileService>)(s => s.Earn(Currency.Gold, -2)) },
            new object[] { "spend gold", (Action<ProfileService>)(s => s.Spend(Currency.Gold, 4)) },
            new object[] { "buy", (Action<ProfileService>)(s => s.Buy(ItemCategory.Hat, 2, 20)) },
            new object[] { "give an item", (Action<ProfileService>)(s => s.GiveItem(ItemCategory.Skin, 2)) },
            new object[] { "equip", (Action<ProfileService>)(s => s.Equip(ItemCategory.Knife, 1)) },
            new object[] { "give a chest", (Action<ProfileService>)(s => s.GiveChest(1)) },
            new object[] { "pass a level", (Action<ProfileService>)(s => s.PassLevel(0)) },
            new object[] { "open levels", (Action<ProfileService>)(s => s.OpenLevels(3)) },
        };

        [Theory]
        [MemberData(nameof(Operations))]
        public void Every_operation_is_saved_at_once_and_announced_once(string what, Action<ProfileService> operation)
        {
            var changes = new List<ProfileChange>();
            S.Changed += changes.Add;
            operation(S);
            Assert.True(changes.Count == 1, what);
            // Comparing the encoded XML covers every field the encoder writes, in one check.
            Assert.Equal(ProfileXml.Encode(f.Profile), ProfileXml.Encode(f.Saved()));
        }

        [Fact]
        public void Spending_or_buying_beyond_the_purse_changes_nothing_and_writes_nothing()
        {
            int announced = 0;
            S.Changed += _ => announced++;
            // Both amounts are one above the purse, 11 of 10 gold and 101 of 100 money, which pins
            // the limit exactly.
            Assert.False(S.Spend(Currency.Gold, 11));
            Assert.False(S.Buy(ItemCategory.Skin, 1, 101));
            Assert.False(S.Buy(ItemCategory.Revolver, 0, 1)); // owned already: never charged twice
            Assert.Equal((100, 10), (f.Profile.money, f.Profile.gold));
            Assert.Equal(0, announced);
            // The fixture writes no profile by itself, so a missing file proves that none of the
            // three calls saved.
            Assert.False(File.Exists(XmlManager.FilePath));
        }

        [Fact]
        public void A_failing_disk_is_logged_once_play_goes_on_and_the_next_good_save_writes_everything()
        {
            // a folder where the save writes its new file makes every save fail
            var blocker = XmlManager.FilePath + ".tmp";
            Directory.CreateDirectory(blocker);
            f.Gm.GiveMoney(5);
            f.Gm.GiveChest(0);
            f.Gm.WearSkin(1);
            Assert.Equal((105, 1), (f.Profile.money, f.Profile.currentSkinID));
            // Three saves have failed by now, yet only one warning is allowed, and it must not be
            // logged as an error.
            Assert.Single(f.Host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written"));
            Assert.DoesNotContain(f.Host.World.Log.Lines, l => l.Level == LogLevel.Error);

            Directory.Delete(blocker);
            // A save writes the whole profile, so this one gift also brings the earlier changes to
            // disk: 100 + 5 money, 10 + 1 gold, the skin and the chest.
            f.Gm.GiveGold(1);
            var saved = f.Saved();
            Assert.Equal((105, 11, 1), (saved.money, saved.gold, saved.currentSkinID));
            Assert.Equal(new[] { 0 }, saved.playerChests);
            Assert.True(f.Logged("The profile is saved again"));
        }
    }
}
