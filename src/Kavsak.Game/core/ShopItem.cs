using Kavsak.Engine.UI;

namespace Kavsak.Game.Core
{
    /// <summary>One catalogue entry; the profile stores items by <see cref="itemID"/>, which equals the entry's position.</summary>
    public class ShopItem
    {
        public string itemName = "";
        public int itemID;
        public Sprite itemIcon;
        /// <summary>Price in money.</summary>
        public int price;
        /// <summary>Attack for pistols, hit points for skins; knives and hats show none.</summary>
        public int propertyValue;
        /// <summary>Skins only: above 0 the skin is won on the fortune wheel, and this is one spin's gold cost.</summary>
        public int fortunePrice;
    }
}
