using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>The stored "Language" preference: 1 is English, anything else (or nothing) Turkish. Read each time a text is built.</summary>
    public static class DialogueLanguage
    {
        public static bool IsEnglish => PlayerPrefs.GetInt("Language", 0) == 1;
    }
}
