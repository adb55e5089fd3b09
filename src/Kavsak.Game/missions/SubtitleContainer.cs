/*
 * Puts one rich-text string into a Text label, and forwards the line formats to SubtitleLines so a
 * caller can build the string here and pass it to SetText.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.UI;
using Kavsak.Game.Core;

namespace Kavsak.Game.Missions
{
    /// <summary>One subtitle line on screen; its formats are the game's (<see cref="SubtitleLines"/>).</summary>
    public sealed class SubtitleContainer : MonoBehaviour, ISubtitleLine
    {
        public Text subtitleText;

        public const string PlayerName = SubtitleLines.PlayerName;
        public const string PlayerColor = SubtitleLines.PlayerColor;

        public static string TalkerLine(string color, string name, string line) => SubtitleLines.TalkerLine(color, name, line);
        public static string PlayerLine(string line) => SubtitleLines.PlayerLine(line);
        public static string PhoneLine(string sender, string line) => SubtitleLines.PhoneLine(sender, line);

        public void SetText(string richText)
        {
            // An unassigned label is searched for among the children, inactive ones included, and
            // kept for later calls; if there is none, the line is dropped with an error.
            if (subtitleText == null) subtitleText = GetComponentInChildren<Text>(true);
            if (subtitleText != null) subtitleText.text = richText;
            else Debug.LogError("Subtitle line '" + name + "' has no text label");
        }
    }
}
