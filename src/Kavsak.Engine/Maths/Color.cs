/*
 * Stores a colour as four floats and converts it to and from hue/saturation/value and hex text.
 * Arithmetic works on each component, alpha included, and doesn't clamp, so sums and products can
 * leave the 0 to 1 range until ToHtml clamps them. HSVToRGB and RGBToHSV undo each other for
 * ordinary colours, and TryParseHtml reads what ToHtml writes, to 8-bit precision.
 */
using System;
using System.Globalization;

namespace Kavsak.Engine.Maths
{
    /// <summary>A linear RGBA colour with components from 0 to 1.</summary>
    public struct Color : IEquatable<Color>
    {
        public float r, g, b, a;

        public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
        public Color(float r, float g, float b) : this(r, g, b, 1f) { }

        public static Color white => new Color(1f, 1f, 1f, 1f);
        public static Color black => new Color(0f, 0f, 0f, 1f);
        public static Color red => new Color(1f, 0f, 0f, 1f);
        public static Color green => new Color(0f, 1f, 0f, 1f);
        public static Color blue => new Color(0f, 0f, 1f, 1f);
        /// <summary>The standard yellow (1, 0.92, 0.016).</summary>
        public static Color yellow => new Color(1f, 0.921568632f, 0.0156862754f, 1f);
        public static Color cyan => new Color(0f, 1f, 1f, 1f);
        public static Color magenta => new Color(1f, 0f, 1f, 1f);
        /// <summary>The standard grey (0.5, 0.5, 0.5).</summary>
        public static Color grey => new Color(0.5f, 0.5f, 0.5f, 1f);
        public static Color gray => grey;
        public static Color clear => new Color(0f, 0f, 0f, 0f);

        public readonly Color WithAlpha(float alpha) => new Color(r, g, b, alpha);

        public static Color Lerp(Color a, Color b, float t)
        {
            // Clamping makes a t outside 0..1 return an end colour instead of going past it.
            t = Mathf.Clamp01(t);
            return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        }

        public static Color operator *(Color a, Color b) => new Color(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
        public static Color operator *(Color a, float f) => new Color(a.r * f, a.g * f, a.b * f, a.a * f);
        public static Color operator +(Color a, Color b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
        /// <summary>
        /// Allows a difference just under 0.0001 per component, to absorb rounding. Equals is
        /// exact, so two colours can be == and still be different dictionary keys.
        /// </summary>
        public static bool operator ==(Color a, Color b) =>
            MathF.Abs(a.r - b.r) < 1E-4f && MathF.Abs(a.g - b.g) < 1E-4f && MathF.Abs(a.b - b.b) < 1E-4f && MathF.Abs(a.a - b.a) < 1E-4f;
        public static bool operator !=(Color a, Color b) => !(a == b);

        /// <summary>Converts hue, saturation and value (each 0..1) to an opaque colour.</summary>
        public static Color HSVToRGB(float h, float s, float v)
        {
            // Wraps the hue, so 1 gives the same red as 0, then scales it so that the whole part
            // picks one of six sectors and the fraction f is the position inside it.
            h = Mathf.Repeat(h, 1f) * 6f;
            int sector = (int)MathF.Floor(h) % 6;
            float f = h - MathF.Floor(h);
            // p is the lowest channel, q falls and t rises across a sector. For h = 0.25, s = v =
            // 1: scaled hue 1.5, sector 1, f = 0.5, q = 0.5, p = 0, giving (0.5, 1, 0).
            float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
            return sector switch
            {
                0 => new Color(v, t, p),
                1 => new Color(q, v, p),
                2 => new Color(p, v, t),
                3 => new Color(p, q, v),
                4 => new Color(t, p, v),
                _ => new Color(v, p, q),
            };
        }

        public static void RGBToHSV(Color c, out float h, out float s, out float v)
        {
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
            float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            float d = max - min;
            v = max;
            // Black has max 0; the test avoids 0/0.
            s = max > 0f ? d / max : 0f;
            // Greys have no hue, so 0 is reported. This must come before the divisions by d.
            if (d <= 0f) { h = 0f; return; }
            // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives -0.5 + 6 =
            // 5.5, then 5.5 / 6 = 0.917.
            if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6f : 0f);
            else if (max == c.g) h = (c.b - c.r) / d + 2f;
            else h = (c.r - c.g) / d + 4f;
            h /= 6f;
        }

        /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
        public static bool TryParseHtml(string text, out Color color)
        {
            // Set before the checks, so a failed parse leaves opaque white in the out parameter.
            color = white;
            if (string.IsNullOrEmpty(text)) return false;
            string hex = text[0] == '#' ? text.Substring(1) : text;
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value)) return false;
            // Makes room for an opaque alpha so both lengths unpack alike: FF8000 becomes
            // FF8000FF, giving (1, 0.502, 0, 1).
            if (hex.Length == 6) value = (value << 8) | 0xFF;
            color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
            return true;
        }

        public readonly string ToHtml()
        {
            // Clamping first keeps the result in 0..255, which fits the two hex digits per
            // channel.
            static int B(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
            return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", B(r), B(g), B(b), B(a));
        }

        /// <summary>
        /// Exact comparison, as GetHashCode needs: equal values must give equal hashes, which a
        /// tolerance can't promise.
        /// </summary>
        public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
        public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
        public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
    }
}
