using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>A stretch of text drawn in one style.</summary>
    public struct TextRun
    {
        public string text;
        public bool bold, italic;
        /// <summary>Null keeps the label's own colour.</summary>
        public Color? color;
        /// <summary>Null keeps the label's own size.</summary>
        public float? size;

        public override string ToString() => (bold ? "b" : "") + (italic ? "i" : "") + (color.HasValue ? color.Value.ToHtml() : "") + (size.HasValue ? "@" + size.Value.ToString(CultureInfo.InvariantCulture) : "") + "'" + text + "'";
    }

    /// <summary>
    /// Reads the label markup: &lt;b&gt;, &lt;i&gt;, &lt;color=name|#RRGGBB|#RRGGBBAA&gt;, &lt;size=n&gt; and their closings.
    /// Never fails: a tag of another name (or a lone '&lt;') is text; a known tag with a value it cannot read is
    /// taken out and changes nothing; a closing tag nobody opened is taken out; tags left open run to the end;
    /// a closing tag ends the latest open tag of its name even when others were opened after it.
    /// </summary>
    public static class RichText
    {
        private static readonly Dictionary<string, Color> Named = new Dictionary<string, Color>(System.StringComparer.OrdinalIgnoreCase)
        {
            ["aqua"] = Html("#00ffff"), ["black"] = Html("#000000"), ["blue"] = Html("#0000ff"), ["brown"] = Html("#a52a2a"),
            ["cyan"] = Html("#00ffff"), ["darkblue"] = Html("#0000a0"), ["fuchsia"] = Html("#ff00ff"), ["green"] = Html("#008000"),
            ["grey"] = Html("#808080"), ["gray"] = Html("#808080"), ["lightblue"] = Html("#add8e6"), ["lime"] = Html("#00ff00"),
            ["magenta"] = Html("#ff00ff"), ["maroon"] = Html("#800000"), ["navy"] = Html("#000080"), ["olive"] = Html("#808000"),
            ["orange"] = Html("#ffa500"), ["purple"] = Html("#800080"), ["red"] = Html("#ff0000"), ["silver"] = Html("#c0c0c0"),
            ["teal"] = Html("#008080"), ["white"] = Html("#ffffff"), ["yellow"] = Html("#ffff00"),
        };

        private static Color Html(string s) { Color.TryParseHtml(s, out var c); return c; }

        /// <summary>A colour as the markup writes it: a name from the usual list or #RRGGBB / #RRGGBBAA.</summary>
        public static bool TryParseColor(string value, out Color color)
        {
            color = Color.white;
            if (string.IsNullOrEmpty(value)) return false;
            value = value.Trim().Trim('"', '\'');
            if (Named.TryGetValue(value, out color)) return true;
            return value.StartsWith("#") && Color.TryParseHtml(value, out color);
        }

        private enum Kind { Bold, Italic, Color, Size }

        private struct Open
        {
            public Kind kind;
            public Color color;
            public float size;
            public bool valid;
        }

        /// <summary>Splits marked-up text into runs; adjacent runs of the same style are merged.</summary>
        public static List<TextRun> Parse(string s)
        {
            var runs = new List<TextRun>();
            if (string.IsNullOrEmpty(s)) return runs;
            var stack = new List<Open>();
            var sb = new StringBuilder();
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '<' && TryTag(s, i, out int end, out bool closing, out Kind kind, out string value))
                {
                    Flush(runs, sb, stack);
                    if (closing)
                    {
                        for (int k = stack.Count - 1; k >= 0; k--)
                            if (stack[k].kind == kind) { stack.RemoveAt(k); break; }
                    }
                    else stack.Add(MakeOpen(kind, value));
                    i = end + 1;
                    continue;
                }
                sb.Append(s[i++]);
            }
            Flush(runs, sb, stack);
            return runs;
        }

        /// <summary>The text without the markup that <see cref="Parse"/> takes out.</summary>
        public static string Strip(string s)
        {
            if (string.IsNullOrEmpty(s)) return "";
            if (s.IndexOf('<') < 0) return s;
            var sb = new StringBuilder(s.Length);
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '<' && TryTag(s, i, out int end, out _, out _, out _)) { i = end + 1; continue; }
                sb.Append(s[i++]);
            }
            return sb.ToString();
        }

        private static Open MakeOpen(Kind kind, string value)
        {
            var o = new Open { kind = kind, valid = true };
            if (kind == Kind.Color) o.valid = TryParseColor(value, out o.color);
            else if (kind == Kind.Size)
            {
                var v = (value ?? "").Trim().Trim('"', '\'');
                if (v.EndsWith("px")) v = v.Substring(0, v.Length - 2);
                o.valid = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.size) && o.size > 0f && o.size < 1000f;
            }
            return o;
        }

        private static bool TryTag(string s, int start, out int end, out bool closing, out Kind kind, out string value)
        {
            closing = false; kind = Kind.Bold; value = null;
            end = s.IndexOf('>', start + 1);
            if (end < 0) return false;
            int lt = s.IndexOf('<', start + 1);
            if (lt >= 0 && lt < end) return false; // "a < b <b>": the first '<' is text
            var inner = s.Substring(start + 1, end - start - 1);
            if (inner.StartsWith("/")) { closing = true; inner = inner.Substring(1); }
            // "a < b > c" is text: a tag name starts right after the bracket
            if (inner.Length == 0 || char.IsWhiteSpace(inner[0])) return false;
            int eq = inner.IndexOf('=');
            var name = (eq >= 0 ? inner.Substring(0, eq) : inner).TrimEnd().ToLowerInvariant();
            if (eq >= 0) value = inner.Substring(eq + 1);
            switch (name)
            {
                case "b": kind = Kind.Bold; return eq < 0;
                case "i": kind = Kind.Italic; return eq < 0;
                case "color": kind = Kind.Color; return closing || eq >= 0;
                case "size": kind = Kind.Size; return closing || eq >= 0;
                default: return false;
            }
        }

        private static void Flush(List<TextRun> runs, StringBuilder sb, List<Open> stack)
        {
            if (sb.Length == 0) return;
            var run = new TextRun { text = sb.ToString() };
            foreach (var o in stack)
            {
                if (!o.valid) continue;
                switch (o.kind)
                {
                    case Kind.Bold: run.bold = true; break;
                    case Kind.Italic: run.italic = true; break;
                    case Kind.Color: run.color = o.color; break;
                    case Kind.Size: run.size = o.size; break;
                }
            }
            sb.Clear();
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.bold == run.bold && last.italic == run.italic && Nullable.Equals(last.color, run.color) && Nullable.Equals(last.size, run.size))
                {
                    last.text += run.text;
                    runs[^1] = last;
                    return;
                }
            }
            runs.Add(run);
        }
    }
}
