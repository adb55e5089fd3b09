using System.Collections.Generic;
using System.Globalization;
using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>
    /// Brings a loaded profile back inside the catalogues it is used against: the menu character, the shop and the
    /// chest list index the catalogues with these IDs, so one stray number (an edited file, an older catalogue)
    /// would otherwise break them. Only the stray IDs go; the rest of the profile stays.
    /// </summary>
    public static class ProfileRepair
    {
        /// <summary>Repairs in place and says what it changed, one warning per field; true when anything changed.</summary>
        public static bool ClampToCatalogues(PlayerAttributes p, GameManager catalogues)
        {
            bool changed = false;
            changed |= Items(ref p.currentPistolID, p.acquiredPistols, catalogues.pistols.Count, "pistol");
            changed |= Items(ref p.currentSkinID, p.acquiredSkins, catalogues.skins.Count, "skin");
            changed |= Items(ref p.currentKnifeID, p.acquiredKnives, catalogues.knives.Count, "knife");
            changed |= Items(ref p.currentRifleID, p.acquiredRifles, catalogues.rifles.Count, "rifle");
            changed |= Items(ref p.currentHatID, p.acquiredHats, catalogues.hats.Count, "hat");
            if (catalogues.chests.Count > 0) changed |= DropStray(p.playerChests, catalogues.chests.Count, "chest type");
            return changed;
        }

        // a category without a catalogue (a test scene, a stand-alone city) cannot judge its IDs and is left alone
        private static bool Items(ref int equipped, List<int> owned, int count, string what)
        {
            if (count == 0) return false;
            bool changed = DropStray(owned, count, "owned " + what);
            if (equipped >= 0 && equipped < count) return changed;
            int was = equipped;
            equipped = owned.Count > 0 ? owned[0] : 0;
            Debug.LogWarning("The profile's equipped " + what + " " + Whole(was) + " is not in the catalogue; " + what + " " + Whole(equipped) + " is equipped instead");
            return true;
        }

        private static bool DropStray(List<int> ids, int count, string what)
        {
            var stray = new List<string>();
            ids.RemoveAll(id =>
            {
                if (id >= 0 && id < count) return false;
                stray.Add(Whole(id));
                return true;
            });
            if (stray.Count == 0) return false;
            Debug.LogWarning("The profile's " + what + (stray.Count == 1 ? " " + stray[0] + " is" : "s " + string.Join(", ", stray) + " are")
                + " not in the catalogue of " + Whole(count) + "; dropped");
            return true;
        }

        private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
