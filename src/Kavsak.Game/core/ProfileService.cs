using System;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// The one writer of the game manager's profile. Every operation changes the profile, saves it at once through
    /// <see cref="Save"/> and raises <see cref="Changed"/>, which the currency bar and the shop redraw from.
    /// </summary>
    public sealed class ProfileService
    {
        private readonly GameManager owner;
        private bool saveFailing;

        public ProfileService(GameManager owner) { this.owner = owner; }

        public event Action<ProfileChange> Changed;

        private PlayerAttributes P => owner.playerAttributes;

        public void Earn(Currency currency, int amount)
        {
            if (currency == Currency.Money) P.money += amount; else P.gold += amount;
            Commit(ProfileChange.Earned(currency, amount));
        }

        /// <summary>Takes the amount when there is enough of it; false and nothing changed otherwise.</summary>
        public bool Spend(Currency currency, int amount)
        {
            if (Balance(currency) < amount) return false;
            if (currency == Currency.Money) P.money -= amount; else P.gold -= amount;
            Commit(ProfileChange.Spent(amount));
            return true;
        }

        public int Balance(Currency currency) => currency == Currency.Money ? P.money : P.gold;

        /// <summary>Pays money for an item and owns it in one step, so a failed save never splits the two.</summary>
        public bool Buy(ItemCategory category, int id, int price)
        {
            var owned = ItemCategories.Owned(P, category);
            if (P.money < price || owned.Contains(id)) return false;
            owned.Add(id);
            P.money -= price;
            Commit(ProfileChange.Bought(category, id, price));
            return true;
        }

        /// <summary>Owns an item without paying; an item owned already changes nothing (the lists hold no duplicates).</summary>
        public void GiveItem(ItemCategory category, int id)
        {
            var owned = ItemCategories.Owned(P, category);
            if (!owned.Contains(id)) owned.Add(id);
            Commit(ProfileChange.Owned(category, id, equipped: false));
        }

        /// <summary>Equips an item of a category, owning it too if it was not.</summary>
        public void Equip(ItemCategory category, int id)
        {
            ItemCategories.SetEquipped(P, category, id);
            var owned = ItemCategories.Owned(P, category);
            if (!owned.Contains(id)) owned.Add(id);
            Commit(ProfileChange.Owned(category, id, equipped: true));
        }

        public void GiveChest(int chestType)
        {
            P.playerChests.Add(chestType);
            Commit(ProfileChange.Other);
        }

        /// <summary>Takes one chest of that type out for opening. Not saved here: the first prize's save carries it.</summary>
        public bool TakeChest(int chestType) => P.playerChests.Remove(chestType);

        /// <summary>Records a finished level and opens the next one (each only when it has no record yet).</summary>
        public void PassLevel(int level)
        {
            if (!P.HasLevel(level))
            {
                P.passedLevels.Add(new LevelAttributes { levelID = level });
                P.passedLastLevelIndex = level;
            }
            if (!P.HasLevel(level + 1)) P.passedLevels.Add(new LevelAttributes { levelID = level + 1 });
            Commit(ProfileChange.Other);
        }

        /// <summary>Adds a record for each of the first <paramref name="count"/> levels, present or not (the promotion code).</summary>
        public void OpenLevels(int count)
        {
            for (int i = 0; i < count; i++) P.passedLevels.Add(new LevelAttributes { levelID = i, levelPassedStarCount = 0 });
            Commit(ProfileChange.Other);
        }

        /// <summary>The running mission; choosing it is not saved, moving on to the next one is.</summary>
        public void SetMission(int index, bool save)
        {
            P.currentMissionIndex = index;
            if (save) Commit(ProfileChange.Other);
        }

        /// <summary>
        /// Writes the whole profile. A failure is said once a run by the data folder and
        /// play goes on with the profile in memory, which the next successful save writes whole.
        /// </summary>
        public bool Save()
        {
            try
            {
                owner.xmlManager.Save();
                if (saveFailing) Debug.Log("The profile is saved again");
                saveFailing = false;
                return true;
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
            {
                // said once a run for every file the game writes; play goes on and the next change tries again
                DataFolder.Current.WriteFailed(e);
                saveFailing = true;
                return false;
            }
        }

        private void Commit(ProfileChange change)
        {
            Save();
            Changed?.Invoke(change);
        }
    }
}
