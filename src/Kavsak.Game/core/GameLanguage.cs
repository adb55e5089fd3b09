using Kavsak.Engine.Core;

namespace Kavsak.Game.Core
{
    /// <summary>The one language rule: "Language" = 1 is English, anything else (or nothing) Turkish.</summary>
    public static class GameLanguage
    {
        public const string Key = "Language";
        public static bool IsEnglish => PlayerPrefs.GetInt(Key, 0) == 1;
        public static string Pick(string tr, string en) => IsEnglish ? en : tr;
    }
}
