/*
 * Builds the chest and fortune wheel labels, choosing the Turkish or English wording through
 * GameLanguage on each call and joining the numbers on.
 */
using Kavsak.Game.Core;

namespace Kavsak.Game.Economy
{
    /// <summary>The economy screens' two-language labels.</summary>
    public static class EconomyTexts
    {
        public static string ChestRemaining(int n) => GameLanguage.Pick("Kalan ödül: ", "Remaining Rewards: ") + n;
        /// <summary>The chest's last card: all it gave.</summary>
        public static string ChestWon(int money, int gold)
        {
            // Amounts of zero or less are left out, so 50 money and 0 gold give "You won: +50
            // cash", while two zeros reach the empty-chest text.
            var parts = new System.Collections.Generic.List<string>();
            if (money > 0) parts.Add("+" + money + GameLanguage.Pick(" para", " cash"));
            if (gold > 0) parts.Add("+" + gold + GameLanguage.Pick(" altın", " gold"));
            if (parts.Count == 0) return GameLanguage.Pick("Sandık boşaldı!", "The chest is empty!");
            return GameLanguage.Pick("Kazandın: ", "You won: ") + string.Join(", ", parts);
        }

        public static string FortuneRemaining(int n) => GameLanguage.Pick("Kalan Deneme Hakkı: ", "Reward Lock Remaining: ") + n;
    }
}
