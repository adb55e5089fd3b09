/*
 * Turns styled runs into lines placed inside a label's rectangle. Layout cuts the runs into words,
 * spaces and line breaks, fills lines from left to right until maxWidth is reached, then stacks
 * the lines, drops those that overflow if asked, and shifts everything to the alignment. Vertical
 * positions grow downwards from the rectangle's top edge. Widths come from the text measurer of
 * the current EventSystem, so one must be in place before a layout is requested.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>Widths of text in a font; the desktop gives the real font's, headless runs a fixed estimate.</summary>
    public interface ITextMeasurer
    {
        /// <summary>Width of the text at that size (same units as the size).</summary>
        float Width(string text, float size, bool bold);
    }

    /// <summary>An estimate close to a sans-serif font, so headless layouts resemble drawn ones.</summary>
    public sealed class EstimatedTextMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Adds a width factor per character and scales the sum by the size. "Mi" at size 10 gives
        /// (0.86 + 0.28) × 10 = 11.4, or about 12.2 in bold.
        /// </summary>
        public float Width(string text, float size, bool bold)
        {
            float w = 0f;
            foreach (var c in text)
            {
                // The listed letters are matched before the upper-case test, so 'I' stays narrow
                // and 'W' stays wide.
                float k = c switch
                {
                    ' ' => 0.32f,
                    'i' or 'l' or 'ı' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' or 'İ' or 'I' => 0.28f,
                    'm' or 'w' or 'M' or 'W' => 0.86f,
                    _ => char.IsUpper(c) ? 0.68f : 0.56f,
                };
                w += k;
            }
            return w * size * (bold ? 1.07f : 1f);
        }
    }

    /// <summary>
    /// A stretch of one line in a single style. It is a struct held in a list, so a changed copy
    /// has to be stored back.
    /// </summary>
    public struct TextGlyphRun
    {
        public string text;
        /// <summary>Left edge of the run relative to the label rectangle's left edge, in interface units.</summary>
        public float x;
        public float size;
        public bool bold, italic;
        public Color color;
        public float width;
    }

    public sealed class TextLine
    {
        public readonly List<TextGlyphRun> runs = new List<TextGlyphRun>();
        /// <summary>
        /// Pen position after the last run, less the trailing spaces cut when the line is closed.
        /// </summary>
        public float width;
        /// <summary>
        /// Distance to the next line's top, line spacing included.
        /// </summary>
        public float height;
        /// <summary>Top of the line below the rectangle's top edge, in interface units.</summary>
        public float top;
        /// <summary>Largest size on the line (its baseline sits at about 0.8 of it below the top).</summary>
        public float size;
    }

    /// <summary>The result of laying out a label: lines of styled runs placed inside its rectangle.</summary>
    public sealed class TextLayoutResult
    {
        public readonly List<TextLine> lines = new List<TextLine>();
        /// <summary>
        /// The size the runs were laid out with; under best fit this is the size that was chosen.
        /// </summary>
        public float fontSize;
        /// <summary>
        /// The width is that of the widest line, taken before truncation; the height covers the
        /// lines that were kept.
        /// </summary>
        public float width, height;
    }

    /// <summary>Line breaking, alignment and best fit for labels, shared by layout, hit tests and drawing.</summary>
    public static class TextLayout
    {
        /// <summary>
        /// Line height per unit of font size: a 24 unit line takes 28.32. The caret and selection
        /// use it too, so they match the lines.
        /// </summary>
        public const float LineHeightFactor = 1.18f;

        /// <summary>
        /// A word piece, one space or one line break. A token stays within its run, so a word
        /// styled in two parts becomes two neighbouring tokens.
        /// </summary>
        private struct Token
        {
            public int style; // index into the run list
            public string text;
            public bool space, newline;
            public float width;
        }

        public static ITextMeasurer Measurer => EventSystem.current.textMeasurer;

        /// <summary>Lays out runs in a box; <paramref name="maxWidth"/> may be infinite (no wrapping).</summary>
        public static TextLayoutResult Layout(List<TextRun> runs, float fontSize, FontStyle style, Color baseColor, float maxWidth, float lineSpacing, TextAnchor alignment, float boxWidth, float boxHeight, bool truncate)
        {
            var m = Measurer;
            var result = new TextLayoutResult { fontSize = fontSize };
            bool baseBold = style == FontStyle.Bold || style == FontStyle.BoldAndItalic;
            bool baseItalic = style == FontStyle.Italic || style == FontStyle.BoldAndItalic;
            var tokens = new List<Token>();
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                float size = run.size ?? fontSize;
                bool bold = run.bold || baseBold;
                // Otherwise the carriage return would be measured and drawn as part of the word
                // before it.
                var s = run.text.Replace("\r\n", "\n");
                int i = 0;
                while (i < s.Length)
                {
                    char c = s[i];
                    if (c == '\n') { tokens.Add(new Token { style = r, newline = true, text = "" }); i++; continue; }
                    if (c == ' ' || c == '\t')
                    {
                        // A tab is laid out as a single space.
                        tokens.Add(new Token { style = r, space = true, text = " ", width = m.Width(" ", size, bold) });
                        i++;
                        continue;
                    }
                    int j = i;
                    while (j < s.Length && s[j] != ' ' && s[j] != '\n' && s[j] != '\t') j++;
                    var word = s.Substring(i, j - i);
                    tokens.Add(new Token { style = r, text = word, width = m.Width(word, size, bold) });
                    i = j;
                }
            }

            var line = new TextLine();
            float pen = 0f;
            // Closes the current line, even an empty one, and starts the next at the left edge.
            void NewLine()
            {
                TrimTrailingSpace(line);
                result.lines.Add(line);
                line = new TextLine();
                pen = 0f;
            }
            // Appends text at the pen. Text that matches the previous run's size, style and colour
            // is merged into it, so a plain line ends up as one run rather than one per word.
            void Place(int styleIndex, string text, float width)
            {
                var run = runs[styleIndex];
                float size = run.size ?? fontSize;
                var col = run.color ?? baseColor;
                // A run with its own colour still takes the label's alpha, so fading the label
                // fades its coloured words as well.
                if (run.color.HasValue) col.a *= baseColor.a;
                var n = line.runs.Count;
                if (n > 0)
                {
                    var last = line.runs[n - 1];
                    if (last.size == size && last.bold == (run.bold || baseBold) && last.italic == (run.italic || baseItalic) && last.color == col)
                    {
                        last.text += text; last.width += width; line.runs[n - 1] = last;
                        pen += width; line.width = pen; line.size = Math.Max(line.size, size);
                        return;
                    }
                }
                line.runs.Add(new TextGlyphRun { text = text, x = pen, size = size, bold = run.bold || baseBold, italic = run.italic || baseItalic, color = col, width = width });
                pen += width;
                line.width = pen;
                line.size = Math.Max(line.size, size);
            }

            int t = 0;
            while (t < tokens.Count)
            {
                var tok = tokens[t];
                // A blank line has no run to give it a size, so it takes that of the run holding
                // the break; without this "a\n\nb" would lose its gap.
                if (tok.newline) { if (line.size == 0f) line.size = runs[tok.style].size ?? fontSize; NewLine(); t++; continue; }
                if (tok.space)
                {
                    // Spaces at the start of a line are dropped, which also swallows those left
                    // over after a wrap.
                    if (pen > 0f || line.runs.Count > 0) Place(tok.style, " ", tok.width);
                    t++;
                    continue;
                }
                // a word may span several runs ("<b>Ka</b>vşak"): measure it whole
                int end = t;
                float wordWidth = 0f;
                while (end < tokens.Count && !tokens[end].space && !tokens[end].newline) { wordWidth += tokens[end].width; end++; }
                // With maxWidth 100, a pen at 70 and a word of 40 give 110, so the word moves
                // down. The pen test keeps a word that is first on its line from leaving an empty
                // line above it; the 0.01 absorbs rounding.
                if (pen > 0f && pen + wordWidth > maxWidth + 0.01f)
                {
                    NewLine();
                }
                if (wordWidth > maxWidth + 0.01f)
                {
                    // longer than a whole line: break it between letters
                    for (int k = t; k < end; k++) BreakLong(tokens[k], runs, fontSize, baseBold, maxWidth, m, ref pen, Place, NewLine);
                }
                else for (int k = t; k < end; k++) Place(tokens[k].style, tokens[k].text, tokens[k].width);
                t = end;
            }
            // Empty text still yields one line, and "a\n" yields two, so a trailing break has a
            // line of its own.
            if (line.runs.Count > 0 || result.lines.Count == 0 || tokens.Count > 0 && tokens[^1].newline)
            {
                if (line.size == 0f) line.size = fontSize;
                TrimTrailingSpace(line);
                result.lines.Add(line);
            }

            float y = 0f;
            float maxW = 0f;
            foreach (var l in result.lines)
            {
                if (l.size == 0f) l.size = fontSize;
                l.height = l.size * LineHeightFactor * lineSpacing;
                l.top = y;
                y += l.height;
                maxW = Math.Max(maxW, l.width);
            }
            if (truncate)
            {
                // The first line survives however small the box is. The test leaves out line
                // spacing, so extra space below a line doesn't push it out. At size 24 and spacing
                // 1 in a box 60 high, lines ending at 28.32 and 56.64 stay and the one ending at
                // 84.96 goes.
                int keep = result.lines.Count;
                while (keep > 1 && result.lines[keep - 1].top + result.lines[keep - 1].size * LineHeightFactor > boxHeight + 0.5f) keep--;
                if (keep < result.lines.Count) result.lines.RemoveRange(keep, result.lines.Count - keep);
                y = keep > 0 ? result.lines[keep - 1].top + result.lines[keep - 1].height : 0f;
            }
            result.width = maxW;
            result.height = y;

            // TextAnchor is ordered by rows of three, so division gives the row and the remainder
            // the column: MiddleRight is 5, row 1, column 2. Reordering the enum would break this.
            // Offsets turn negative when the text is larger than the box.
            int a = (int)alignment;
            float offsetY = (a / 3) switch { 0 => 0f, 1 => (boxHeight - y) * 0.5f, _ => boxHeight - y };
            foreach (var l in result.lines)
            {
                l.top += offsetY;
                float dx = (a % 3) switch { 0 => 0f, 1 => (boxWidth - l.width) * 0.5f, _ => boxWidth - l.width };
                for (int k = 0; k < l.runs.Count; k++) { var r = l.runs[k]; r.x += dx; l.runs[k] = r; }
            }
            return result;
        }

        /// <summary>
        /// Places a word piece letter by letter, breaking where the next letter would overflow. The
        /// pen is the caller's own variable, which place advances and newLine resets, so w counts
        /// just the letters not yet placed.
        /// </summary>
        private static void BreakLong(Token tok, List<TextRun> runs, float fontSize, bool baseBold, float maxWidth, ITextMeasurer m,
            ref float pen, Action<int, string, float> place, Action newLine)
        {
            var run = runs[tok.style];
            float size = run.size ?? fontSize;
            bool bold = run.bold || baseBold;
            var sb = new StringBuilder();
            float w = 0f;
            foreach (var ch in tok.text)
            {
                float cw = m.Width(ch.ToString(), size, bold);
                // With letters 10 wide and maxWidth 35, three fit and the fourth starts a new
                // line. The second condition lets a lone letter stand on a line narrower than
                // itself, so no empty lines are produced.
                if (pen + w + cw > maxWidth + 0.01f && (pen > 0f || sb.Length > 0))
                {
                    if (sb.Length > 0) place(tok.style, sb.ToString(), w);
                    newLine();
                    pen = 0f;
                    sb.Clear();
                    w = 0f;
                }
                sb.Append(ch);
                w += cw;
            }
            if (sb.Length > 0) place(tok.style, sb.ToString(), w);
        }

        /// <summary>
        /// Cuts the spaces a line ends with and takes their width off the line, so centred and
        /// right-aligned text lines up by its visible letters.
        /// </summary>
        private static void TrimTrailingSpace(TextLine line)
        {
            if (line.runs.Count == 0) return;
            var last = line.runs[^1];
            if (!last.text.EndsWith(" ")) return;
            var trimmed = last.text.TrimEnd(' ');
            float cut = Measurer.Width(last.text.Substring(trimmed.Length), last.size, last.bold);
            last.text = trimmed;
            last.width -= cut;
            line.width -= cut;
            // A run that held nothing but spaces is removed, while the line keeps its size.
            if (last.text.Length == 0) line.runs.RemoveAt(line.runs.Count - 1);
            else line.runs[^1] = last;
        }
    }
}
