using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Missions
{
    /// <summary>One subtitle line on screen; the three line formats live here so every speaker reads the same.</summary>
    public sealed class SubtitleContainer : MonoBehaviour
    {
        public Text subtitleText;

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

        public void SetText(string richText)
        {
            if (subtitleText == null) subtitleText = GetComponentInChildren<Text>(true);
            if (subtitleText != null) subtitleText.text = richText;
            else Debug.LogError("Subtitle line '" + name + "' has no text label");
        }
    }
}
