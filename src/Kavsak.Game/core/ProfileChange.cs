
namespace Kavsak.Game.Core
{
    public enum Currency { Money, Gold }

    /// <summary>What one profile operation changed; the currency bar and the shop redraw from it.</summary>
    public readonly struct ProfileChange
    {
        /// <summary>The currency given (its display animates), if any; the amount is not checked, so it may be 0 or below.</summary>
        public readonly Currency? earned;
        /// <summary>Currency was paid (its display is written at once).</summary>
        public readonly bool spent;
        public readonly int amount;
        /// <summary>The item that became owned, and whether it was also equipped.</summary>
        public readonly ItemCategory category;
        public readonly int itemID;
        public readonly bool owned, equipped;

        private ProfileChange(Currency? earned, bool spent, int amount, ItemCategory category, int itemID, bool owned, bool equipped)
        {
            this.earned = earned;
            this.spent = spent;
            this.amount = amount;
            this.category = category;
            this.itemID = itemID;
            this.owned = owned;
            this.equipped = equipped;
        }

        public static ProfileChange Earned(Currency c, int amount) => new ProfileChange(c, false, amount, default, -1, false, false);
        public static ProfileChange Spent(int amount) => new ProfileChange(null, true, amount, default, -1, false, false);
        public static ProfileChange Bought(ItemCategory c, int id, int price) => new ProfileChange(null, true, price, c, id, true, false);
        public static ProfileChange Owned(ItemCategory c, int id, bool equipped) => new ProfileChange(null, false, 0, c, id, true, equipped);
        /// <summary>Chests, levels, the mission: nothing on screen follows them.</summary>
        public static ProfileChange Other => default;
    }
}
