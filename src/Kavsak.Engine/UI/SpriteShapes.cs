/*
 * Answers whether a sample point lies inside a shape and supplies the colours to paint it with.
 * The shape tests are pure functions that take the point first, and StarPoints builds the x, y
 * array that Polygon reads. The one piece of shared state is the colour cache behind Hex, a
 * concurrent dictionary, so samples may be painted from several threads.
 */
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>Shapes and colours for painting sprites, in unit coordinates (0 to 1 across the sprite, y up).</summary>
    public static class SpriteShapes
    {
        public static readonly Color Clear = Color.clear;

        // keyed by the string object: painters name their colours with literals, so the same one at every sample
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Color> parsed =
            new System.Collections.Concurrent.ConcurrentDictionary<string, Color>(System.Collections.Generic.ReferenceEqualityComparer.Instance);

        /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA"; each one is read once, as shaders ask at every sample.</summary>
        public static Color Hex(string html)
        {
            if (parsed.TryGetValue(html, out var c)) return c;
            Color.TryParseHtml(html, out c);
            parsed[html] = c;
            return c;
        }

        public static Color Dim(Color c, float f) => new Color(c.r * f, c.g * f, c.b * f, c.a);

        public static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
        {
            // The nearest point of the rectangle inset by r; on the straight sides one difference
            // is zero, so the radius bites at the corners alone. With a unit square and r = 0.2,
            // (0.05, 0.05) clamps to (0.2, 0.2), and 0.045 > 0.04 puts it outside. Keep r within
            // half the shorter side.
            float cx = Mathf.Clamp(x, x0 + r, x1 - r), cy = Mathf.Clamp(y, y0 + r, y1 - r);
            float dx = x - cx, dy = y - cy;
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= r * r;
        }

        public static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

        public static bool Polygon(float x, float y, params float[] pts)
        {
            bool inside = false;
            int n = pts.Length / 2;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = pts[2 * i], yi = pts[2 * i + 1], xj = pts[2 * j], yj = pts[2 * j + 1];
                // Even-odd rule: an edge crossed to the right of the point flips the answer. The
                // first test also rules out yi == yj, which would divide by zero.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }

        public static float[] StarPoints(float cx, float cy, float outer, float inner)
        {
            var pts = new float[20];
            for (int i = 0; i < 10; i++)
            {
                // Starts at the top and steps 36 degrees, alternating outer and inner points.
                float ang = Mathf.PI / 2f + i * Mathf.PI / 5f;
                float rr = i % 2 == 0 ? outer : inner;
                pts[2 * i] = cx + Mathf.Cos(ang) * rr;
                pts[2 * i + 1] = cy + Mathf.Sin(ang) * rr;
            }
            return pts;
        }

        public static bool Segment(float x, float y, float ax, float ay, float bx, float by, float w)
        {
            float vx = bx - ax, vy = by - ay;
            // Projects the point onto the line and clamps to the ends, which makes them round; w
            // is half the thickness.
            float t = Mathf.Clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy));
            float dx = x - (ax + vx * t), dy = y - (ay + vy * t);
            return dx * dx + dy * dy <= w * w;
        }
    }
}
