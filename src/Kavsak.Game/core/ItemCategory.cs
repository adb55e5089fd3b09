/*
 * Ties each item category to the matching fields of the game manager and the profile, so that code
 * such as ProfileService can work on a category without naming fields. The four switches must
 * agree: a category added to the enum but missing from one of them is treated there as a hat.
 */
using System.Collections.Generic;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// Revolver is the default value, so a ProfileChange for plain currency carries it too; check
    /// its owned flag before reading the category.
    /// </summary>
    public enum ItemCategory { Revolver, Skin, Knife, Rifle, Hat }

    /// <summary>Maps a category to its catalogue and to the profile's equipped ID and owned list.</summary>
    public static class ItemCategories
    {
        public static List<ShopItem> Catalogue(GameManager gm, ItemCategory c) => c switch
        {
            ItemCategory.Revolver => gm.pistols,
            ItemCategory.Skin => gm.skins,
            ItemCategory.Knife => gm.knives,
            ItemCategory.Rifle => gm.rifles,
            _ => gm.hats,
        };

        /// <summary>
        /// Returns the profile's own list, so ProfileService's additions to it change the profile
        /// directly.
        /// </summary>
        public static List<int> Owned(PlayerAttributes p, ItemCategory c) => c switch
        {
            ItemCategory.Revolver => p.acquiredPistols,
            ItemCategory.Skin => p.acquiredSkins,
            ItemCategory.Knife => p.acquiredKnives,
            ItemCategory.Rifle => p.acquiredRifles,
            _ => p.acquiredHats,
        };

        public static int Equipped(PlayerAttributes p, ItemCategory c) => c switch
        {
            ItemCategory.Revolver => p.currentPistolID,
            ItemCategory.Skin => p.currentSkinID,
            ItemCategory.Knife => p.currentKnifeID,
            ItemCategory.Rifle => p.currentRifleID,
            _ => p.currentHatID,
        };

        /// <summary>
        /// Writes the ID unchecked and adds nothing to the owned list; ProfileService.Equip does
        /// that and saves.
        /// </summary>
        public static void SetEquipped(PlayerAttributes p, ItemCategory c, int id)
        {
            switch (c)
            {
                case ItemCategory.Revolver: p.currentPistolID = id; break;
                case ItemCategory.Skin: p.currentSkinID = id; break;
                case ItemCategory.Knife: p.currentKnifeID = id; break;
                case ItemCategory.Rifle: p.currentRifleID = id; break;
                default: p.currentHatID = id; break;
            }
        }
    }
}
