namespace Kavsak.Game.Core
{
    /// <summary>
    /// The subtitle lines' formats, so every speaker reads the same: story characters, citizens, the player and
    /// phone messages all come through here.
    /// </summary>
    public static class SubtitleLines
    {
        public const string PlayerName = "DIZO";
        public const string PlayerColor = "#4BECFF";

        /// <summary>A citizen or a story character speaking.</summary>
        public static string TalkerLine(string color, string name, string line) =>
            "<b><color=" + color + ">" + name + ": </color></b><color=white>" + line + "</color>";

        public static string PlayerLine(string line) =>
            "<b><color=" + PlayerColor + ">" + PlayerName + ": </color></b><color=white>" + line + "</color>";

        /// <summary>The phone format keeps its stray closing tags; the label draws them as plain markup noise.</summary>
        public static string PhoneLine(string sender, string line) =>
            "<color=green>" + sender + "</color>: </color></b><color=white>" + line + "</color>";
    }

    /// <summary>A copy of the game manager's subtitle-line template: takes the line's rich text.</summary>
    public interface ISubtitleLine
    {
        void SetText(string richText);
    }
}
