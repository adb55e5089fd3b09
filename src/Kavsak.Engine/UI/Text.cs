using System.Text;

namespace Kavsak.Engine
{
    public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
    public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
    public enum HorizontalWrapMode { Wrap, Overflow }
    public enum VerticalWrapMode { Truncate, Overflow }

    /// <summary>A label; rich-text tags (b, i, color, size) are read when <see cref="supportRichText"/> is on.</summary>
    public class Text : Graphic
    {
        public string text = "";
        public int fontSize = 24;
        public FontStyle fontStyle;
        public TextAnchor alignment = TextAnchor.UpperLeft;
        public bool supportRichText = true;
        public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
        public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
        public bool resizeTextForBestFit;
        public int resizeTextMinSize = 10;
        public int resizeTextMaxSize = 40;
        public float lineSpacing = 1f;

        /// <summary>The text without markup, as a reader sees it.</summary>
        [DumpRead] public string plainText => supportRichText ? StripTags(text) : text ?? "";

        /// <summary>Removes the tags the label understands; anything else stays as written.</summary>
        public static string StripTags(string s)
        {
            if (string.IsNullOrEmpty(s)) return "";
            var sb = new StringBuilder(s.Length);
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '<')
                {
                    int end = s.IndexOf('>', i + 1);
                    if (end > i && IsKnownTag(s.Substring(i + 1, end - i - 1))) { i = end + 1; continue; }
                }
                sb.Append(s[i++]);
            }
            return sb.ToString();
        }

        internal static bool IsKnownTag(string inner)
        {
            var t = inner.StartsWith("/") ? inner.Substring(1) : inner;
            int eq = t.IndexOf('=');
            var name = (eq >= 0 ? t.Substring(0, eq) : t).Trim().ToLowerInvariant();
            if (inner.StartsWith("/")) return name == "b" || name == "i" || name == "color" || name == "size";
            return name == "b" || name == "i" || (eq > 0 && (name == "color" || name == "size"));
        }
    }
}
