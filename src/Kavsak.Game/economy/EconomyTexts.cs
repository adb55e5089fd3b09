namespace Kavsak.Game
{
    /// <summary>The economy screens' two-language labels.</summary>
    public static class EconomyTexts
    {
        public static string ChestRemaining(int n) => GameLanguage.Pick("Kalan ödül: ", "Remaining Rewards: ") + n;
        public static string FortuneRemaining(int n) => GameLanguage.Pick("Kalan Deneme Hakkı: ", "Reward Lock Remaining: ") + n;
    }
}
