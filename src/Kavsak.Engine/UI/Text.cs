using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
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

        private string parsedFor;
        private bool parsedRich;
        private List<TextRun> parsed;

        /// <summary>The text without markup, as a reader sees it.</summary>
        [DumpRead] public string plainText => supportRichText ? RichText.Strip(text) : text ?? "";

        /// <summary>The styled runs of the text (one plain run when rich text is off).</summary>
        public List<TextRun> runs
        {
            get
            {
                var s = text ?? "";
                if (parsed == null || !ReferenceEquals(parsedFor, s) || parsedRich != supportRichText)
                {
                    parsed = supportRichText ? RichText.Parse(s) : new List<TextRun> { new TextRun { text = s } };
                    parsedFor = s;
                    parsedRich = supportRichText;
                }
                return parsed;
            }
        }

        /// <summary>Sets the text (scene events call this; they cannot assign a field).</summary>
        public void SetText(string value) => text = value ?? "";

        /// <summary>Removes the tags the label understands; anything else stays as written.</summary>
        public static string StripTags(string s) => RichText.Strip(s);

        /// <summary>The label laid out in its rectangle (best fit applied), in interface units.</summary>
        public TextLayoutResult Layout()
        {
            var r = rectTransform != null ? rectTransform.rect : new Rect(0, 0, 1e6f, 1e6f);
            return LayoutIn(r.width, r.height);
        }

        public TextLayoutResult LayoutIn(float width, float height)
        {
            float maxW = horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity;
            bool truncate = verticalOverflow == VerticalWrapMode.Truncate;
            var rs = runs;
            if (!resizeTextForBestFit)
                return TextLayout.Layout(rs, fontSize, fontStyle, color, maxW, lineSpacing, alignment, width, height, truncate);
            // the largest size whose untruncated layout fits the box
            int lo = System.Math.Max(1, resizeTextMinSize), hi = System.Math.Max(lo, resizeTextMaxSize);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                var trial = TextLayout.Layout(rs, mid, fontStyle, color, maxW, lineSpacing, alignment, width, height, false);
                if (trial.height <= height + 0.01f && trial.width <= width + 0.01f) lo = mid; else hi = mid - 1;
            }
            return TextLayout.Layout(rs, lo, fontStyle, color, maxW, lineSpacing, alignment, width, height, truncate);
        }

        public float preferredWidth => TextLayout.Layout(runs, fontSize, fontStyle, color, float.PositiveInfinity, lineSpacing, TextAnchor.UpperLeft, 0f, 0f, false).width;

        public float PreferredHeightFor(float width) =>
            TextLayout.Layout(runs, fontSize, fontStyle, color, horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity, lineSpacing, TextAnchor.UpperLeft, width, 0f, false).height;

        public override Vector2 preferredSize
        {
            get
            {
                float w = preferredWidth;
                float boxW = rectTransform != null ? rectTransform.rect.width : w;
                return new Vector2(w, PreferredHeightFor(horizontalOverflow == HorizontalWrapMode.Wrap && boxW > 0f ? System.Math.Min(boxW, w + 0.01f) : w + 0.01f));
            }
        }
    }
}
