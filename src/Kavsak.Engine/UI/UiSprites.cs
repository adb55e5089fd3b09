using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Kavsak.Engine
{
    /// <summary>
    /// The interface's pictures, painted by code into one atlas the first time they are asked for, so the game
    /// ships no picture files: panels and buttons with rounded corners (nine-sliced), circles, coins, gold,
    /// chests, stars, a lock, arrows, item icons, gauges and needles, joystick parts. Content names them
    /// with {"asset": "coin"}.
    /// </summary>
    public static class UiSprites
    {
        private static Dictionary<string, Sprite> sprites;
        private static Texture2D atlas;
        private static readonly object gate = new object();
        private const int AtlasSize = 1024;

        public static void Register() => AssetLibrary.Register<Sprite>(Get, () => Names);

        public static Texture2D Atlas { get { Build(); return atlas; } }

        public static IEnumerable<string> Names { get { Build(); return sprites.Keys; } }

        public static Sprite Get(string name)
        {
            Build();
            return name != null && sprites.TryGetValue(name, out var s) ? s : null;
        }

        private delegate Color Shader(float x, float y);

        /// <summary>
        /// Lays the pictures out as they are added and paints them all at the end, on every core (each picture's
        /// pixels depend on its shape alone), since this runs at the first load, before the just-in-time
        /// compiler has optimised the shapes.
        /// </summary>
        private sealed class Packer
        {
            public int x, y, rowH;
            public readonly Texture2D tex;
            public readonly Dictionary<string, Sprite> map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            private readonly List<(int ox, int oy, int w, int h, Shader shader)> jobs = new List<(int, int, int, int, Shader)>();
            public Packer(Texture2D t) { tex = t; }

            /// <summary>When false every pixel takes all 16 samples (the slow way the quick one is checked against).</summary>
            public bool quick = true;

            public void Add(string name, int w, int h, Shader shader, int border = 0, Vector2? pivot = null)
            {
                if (x + w + 2 > tex.width) { x = 0; y += rowH + 2; rowH = 0; }
                int ox = x + 1, oy = y + 1;
                jobs.Add((ox, oy, w, h, shader));
                x += w + 2;
                rowH = Math.Max(rowH, h);
                map[name] = Sprite.Create(tex, new Rect(ox, oy, w, h), pivot ?? new Vector2(0.5f, 0.5f), new Vector4(border, border, border, border), name);
            }

            public void PaintAll() => System.Threading.Tasks.Parallel.For(0, jobs.Count, i => Paint(jobs[i]));

            /// <summary>What the painting depends on: the build of the code that paints each picture, and the layout.</summary>
            public string Key()
            {
                var builds = new SortedSet<string>(StringComparer.Ordinal);
                var text = new System.Text.StringBuilder();
                text.Append(tex.width).Append('x').Append(tex.height).Append(quick ? 'q' : 'f');
                foreach (var (ox, oy, w, h, shader) in jobs)
                {
                    builds.Add(shader.Method.Module.ModuleVersionId.ToString("N"));
                    text.Append(';').Append(ox).Append(',').Append(oy).Append(',').Append(w).Append(',').Append(h);
                }
                foreach (var b in builds) text.Append('|').Append(b);
                var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
                return Convert.ToHexString(hash, 0, 16);
            }

            // within about three levels of 255 in every channel
            private static bool Near(Color a, Color b) =>
                MathF.Abs(a.r - b.r) < 0.012f && MathF.Abs(a.g - b.g) < 0.012f && MathF.Abs(a.b - b.b) < 0.012f && MathF.Abs(a.a - b.a) < 0.012f;

            // 4x4 samples per pixel: smooth edges without a font of shapes. Most pixels lie wholly inside or
            // outside every shape: when a pixel's four corner samples and its middle agree, and its four
            // neighbours' do too (a shape's thin point reaching in from next door), that is the pixel.
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            private void Paint((int ox, int oy, int w, int h, Shader shader) job)
            {
                var (ox, oy, w, h, shader) = job;
                Color S(int px, int py, int sx, int sy) => shader((px + (sx + 0.5f) / 4f) / w, (py + (sy + 0.5f) / 4f) / h);
                var probe = new Color[w * h];
                var plain = new bool[w * h];
                if (quick)
                    for (int py = 0; py < h; py++)
                        for (int px = 0; px < w; px++)
                        {
                            Color c0 = S(px, py, 0, 0), c1 = S(px, py, 3, 0), c2 = S(px, py, 0, 3), c3 = S(px, py, 3, 3);
                            Color c4 = shader((px + 0.5f) / w, (py + 0.5f) / h);
                            if (!Near(c0, c1) || !Near(c0, c2) || !Near(c0, c3) || !Near(c0, c4)) continue;
                            // a gradient changes too little across one pixel to need more samples
                            float qa = c0.a + c1.a + c2.a + c3.a + c4.a;
                            probe[py * w + px] = qa > 0f
                                ? new Color((c0.r * c0.a + c1.r * c1.a + c2.r * c2.a + c3.r * c3.a + c4.r * c4.a) / qa,
                                            (c0.g * c0.a + c1.g * c1.a + c2.g * c2.a + c3.g * c3.a + c4.g * c4.a) / qa,
                                            (c0.b * c0.a + c1.b * c1.a + c2.b * c2.a + c3.b * c3.a + c4.b * c4.a) / qa, qa / 5f)
                                : Color.clear;
                            plain[py * w + px] = true;
                        }
                bool Plain(int px, int py) => px < 0 || py < 0 || px >= w || py >= h || plain[py * w + px];
                for (int py = 0; py < h; py++)
                    for (int px = 0; px < w; px++)
                    {
                        if (plain[py * w + px] && Plain(px - 1, py) && Plain(px + 1, py) && Plain(px, py - 1) && Plain(px, py + 1))
                        {
                            tex.SetPixel(ox + px, oy + py, probe[py * w + px]);
                            continue;
                        }
                        float r = 0, g = 0, b = 0, a = 0;
                        for (int sy = 0; sy < 4; sy++)
                            for (int sx = 0; sx < 4; sx++)
                            {
                                var c = S(px, py, sx, sy);
                                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                            }
                        var col = a > 0f ? new Color(r / a, g / a, b / a, a / 16f) : Color.clear;
                        tex.SetPixel(ox + px, oy + py, col);
                    }
            }
        }

        /// <summary>
        /// Where the painted atlas is kept between runs (the desktop program sets its data folder); null paints it
        /// every time. A kept atlas is used only when it was painted by the very same painting code.
        /// </summary>
        public static string CacheFolder;

        private static void Build()
        {
            lock (gate)
            {
                if (sprites != null) return;
                atlas = PaintAtlas(quick: true, CacheFolder, out sprites);
            }
        }

        /// <summary>
        /// A fresh atlas, read from <paramref name="cacheFolder"/> when it holds this one and painted (and kept
        /// there) otherwise; <paramref name="quick"/> false samples every pixel fully (for checking the quick way).
        /// </summary>
        internal static Texture2D PaintAtlas(bool quick, string cacheFolder, out Dictionary<string, Sprite> map)
        {
            lock (gate)
            {
                var tex = new Texture2D(AtlasSize, AtlasSize) { name = "ui-atlas" };
                var p = new Packer(tex) { quick = quick };
                Paint(p);
                var key = p.Key();
                if (!quick || cacheFolder == null || !AtlasCache.TryLoad(cacheFolder, key, tex))
                {
                    p.PaintAll();
                    if (quick && cacheFolder != null) AtlasCache.Save(cacheFolder, key, tex);
                }
                tex.Apply();
                map = p.map;
                return tex;
            }
        }

        // ---- shapes in unit coordinates (0..1 across the sprite, y up) ----

        private static readonly Color Clear = Color.clear;
        // keyed by the string object: the shapes name their colours with literals, so the same one each time
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Color> parsed =
            new System.Collections.Concurrent.ConcurrentDictionary<string, Color>(ReferenceEqualityComparer.Instance);

        // shapes ask for their colours at every sample: each is read once
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static Color C(string html)
        {
            if (parsed.TryGetValue(html, out var c)) return c;
            Color.TryParseHtml(html, out c);
            parsed[html] = c;
            return c;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
        {
            float cx = Mathf.Clamp(x, x0 + r, x1 - r), cy = Mathf.Clamp(y, y0 + r, y1 - r);
            float dx = x - cx, dy = y - cy;
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= r * r;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool Polygon(float x, float y, params ReadOnlySpan<float> pts)
        {
            bool inside = false;
            int n = pts.Length / 2;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = pts[2 * i], yi = pts[2 * i + 1], xj = pts[2 * j], yj = pts[2 * j + 1];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }

        private static float[] StarPoints(float cx, float cy, float outer, float inner)
        {
            var pts = new float[20];
            for (int i = 0; i < 10; i++)
            {
                float ang = Mathf.PI / 2f + i * Mathf.PI / 5f;
                float rr = i % 2 == 0 ? outer : inner;
                pts[2 * i] = cx + Mathf.Cos(ang) * rr;
                pts[2 * i + 1] = cy + Mathf.Sin(ang) * rr;
            }
            return pts;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float w)
        {
            float vx = bx - ax, vy = by - ay;
            float t = Mathf.Clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy));
            float dx = x - (ax + vx * t), dy = y - (ay + vy * t);
            return dx * dx + dy * dy <= w * w;
        }

        private static void Paint(Packer p)
        {
            var white = Color.white;
            p.Add("white", 8, 8, (x, y) => white, 2);
            p.Add("panel", 64, 64, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) ? white : Clear, 16);
            p.Add("panelSmall", 32, 32, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) ? white : Clear, 8);
            p.Add("panelFrame", 64, 64, (x, y) => RoundRect(x, y, 0, 0, 1, 1, 0.25f) && !RoundRect(x, y, 0.06f, 0.06f, 0.94f, 0.94f, 0.19f) ? white : Clear, 16);
            p.Add("button", 64, 64, (x, y) =>
            {
                if (!RoundRect(x, y, 0, 0, 1, 1, 0.3f)) return Clear;
                float shade = 0.82f + 0.18f * y; // lighter at the top
                if (y < 0.1f) shade = 0.7f;
                return new Color(shade, shade, shade, 1f);
            }, 20);
            p.Add("circle", 64, 64, (x, y) => Circle(x, y, 0.5f, 0.5f, 0.5f) ? white : Clear);
            p.Add("ring", 64, 64, (x, y) => Circle(x, y, 0.5f, 0.5f, 0.5f) && !Circle(x, y, 0.5f, 0.5f, 0.4f) ? white : Clear);
            p.Add("coin", 64, 64, (x, y) =>
            {
                if (!Circle(x, y, 0.5f, 0.5f, 0.48f)) return Clear;
                if (!Circle(x, y, 0.5f, 0.5f, 0.42f)) return C("#B8860B");
                if (!Circle(x, y, 0.5f, 0.5f, 0.34f)) return C("#FFD54A");
                bool mark = Segment(x, y, 0.5f, 0.3f, 0.5f, 0.7f, 0.05f) || Segment(x, y, 0.38f, 0.52f, 0.62f, 0.6f, 0.035f) || Segment(x, y, 0.38f, 0.42f, 0.62f, 0.5f, 0.035f);
                return mark ? C("#B8860B") : C("#FFC107");
            });
            p.Add("gold", 64, 64, (x, y) =>
            {
                if (!Polygon(x, y, 0.5f, 0.04f, 0.94f, 0.58f, 0.76f, 0.86f, 0.24f, 0.86f, 0.06f, 0.58f)) return Clear;
                if (Polygon(x, y, 0.5f, 0.04f, 0.94f, 0.58f, 0.5f, 0.58f)) return C("#F9A825");
                if (y > 0.58f) return Polygon(x, y, 0.3f, 0.86f, 0.5f, 0.58f, 0.7f, 0.86f) ? C("#FFF59D") : C("#FFEB3B");
                return C("#FDD835");
            });
            p.Add("chest", 64, 64, (x, y) =>
            {
                if (!RoundRect(x, y, 0.06f, 0.1f, 0.94f, 0.86f, 0.08f)) return Clear;
                if (x > 0.42f && x < 0.58f && y > 0.4f && y < 0.6f) return C("#FFD54A");
                if (y > 0.52f && y < 0.58f) return C("#3E2723");
                if (x < 0.14f || x > 0.86f || (x > 0.46f && x < 0.54f)) return C("#F9A825");
                return y > 0.55f ? C("#8D5524") : C("#6D4C41");
            });
            var starPts = StarPoints(0.5f, 0.47f, 0.5f, 0.21f);
            var starInner = StarPoints(0.5f, 0.47f, 0.38f, 0.15f);
            p.Add("star", 64, 64, (x, y) => Polygon(x, y, starPts) ? (Polygon(x, y, starInner) ? C("#FFD54A") : C("#F9A825")) : Clear);
            p.Add("starEmpty", 64, 64, (x, y) => Polygon(x, y, starPts) ? (Polygon(x, y, starInner) ? C("#555B66") : C("#3A3F47")) : Clear);
            p.Add("lock", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.18f, 0.06f, 0.82f, 0.56f, 0.08f))
                    return Circle(x, y, 0.5f, 0.34f, 0.07f) || (x > 0.47f && x < 0.53f && y > 0.16f && y < 0.34f) ? C("#37474F") : C("#FFC107");
                bool shackle = Circle(x, y, 0.5f, 0.62f, 0.26f) && !Circle(x, y, 0.5f, 0.62f, 0.16f) && y > 0.5f;
                bool legs = (x > 0.24f && x < 0.34f || x > 0.66f && x < 0.76f) && y > 0.5f && y < 0.64f;
                return shackle || legs ? C("#B0BEC5") : Clear;
            });
            p.Add("arrowRight", 64, 64, (x, y) => Polygon(x, y, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowLeft", 64, 64, (x, y) => Polygon(1f - x, y, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowUp", 64, 64, (x, y) => Polygon(y, x, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("arrowDown", 64, 64, (x, y) => Polygon(1f - y, x, 0.1f, 0.38f, 0.55f, 0.38f, 0.55f, 0.15f, 0.95f, 0.5f, 0.55f, 0.85f, 0.55f, 0.62f, 0.1f, 0.62f) ? white : Clear);
            p.Add("chevronRight", 64, 64, (x, y) => Segment(x, y, 0.35f, 0.2f, 0.68f, 0.5f, 0.08f) || Segment(x, y, 0.35f, 0.8f, 0.68f, 0.5f, 0.08f) ? white : Clear);
            p.Add("check", 64, 64, (x, y) => Segment(x, y, 0.15f, 0.5f, 0.4f, 0.25f, 0.08f) || Segment(x, y, 0.4f, 0.25f, 0.87f, 0.78f, 0.08f) ? white : Clear);
            p.Add("cross", 64, 64, (x, y) => Segment(x, y, 0.2f, 0.2f, 0.8f, 0.8f, 0.08f) || Segment(x, y, 0.2f, 0.8f, 0.8f, 0.2f, 0.08f) ? white : Clear);
            p.Add("joystickBase", 128, 128, (x, y) =>
            {
                if (!Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                if (!Circle(x, y, 0.5f, 0.5f, 0.46f)) return new Color(1f, 1f, 1f, 0.75f);
                return new Color(1f, 1f, 1f, 0.22f);
            });
            p.Add("joystickKnob", 64, 64, (x, y) =>
            {
                if (!Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                float s = 0.8f + 0.2f * y;
                return new Color(s, s, s, 0.9f);
            });
            p.Add("gauge", 128, 128, (x, y) =>
            {
                float dx = x - 0.5f, dy = y - 0.5f;
                float d = Mathf.Sqrt(dx * dx + dy * dy);
                if (d > 0.5f) return Clear;
                if (d > 0.47f) return C("#CFD8DC");
                // ticks every 30 degrees over the lower-open 270 degree dial
                float ang = Mathf.Atan2(dy, dx) * Mathf.Rad2Deg;
                float from = Mathf.Repeat(225f - ang, 360f);
                if (from <= 270f && d > 0.36f && d < 0.45f)
                {
                    float tick = Mathf.Repeat(from + 2f, 27f);
                    if (tick < 4f) return from > 215f ? C("#E53935") : white;
                }
                return new Color(0.07f, 0.08f, 0.1f, 0.85f);
            });
            p.Add("needle", 16, 64, (x, y) => Polygon(x, y, 0.5f, 1f, 0.85f, 0.12f, 0.5f, 0f, 0.15f, 0.12f) ? C("#FF5252") : Clear, 0, new Vector2(0.5f, 0.1f));
            p.Add("skin", 64, 64, (x, y) =>
            {
                if (Circle(x, y, 0.5f, 0.78f, 0.15f)) return C("#FFCC80");
                if (RoundRect(x, y, 0.26f, 0.06f, 0.74f, 0.6f, 0.14f)) return x > 0.47f && x < 0.53f ? C("#1565C0") : C("#1E88E5");
                return Clear;
            });
            p.Add("pistol", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.08f, 0.56f, 0.92f, 0.76f, 0.04f)) return C("#90A4AE");
                if (Polygon(x, y, 0.18f, 0.6f, 0.42f, 0.6f, 0.36f, 0.16f, 0.14f, 0.16f)) return C("#5D4037");
                if (Segment(x, y, 0.46f, 0.52f, 0.52f, 0.42f, 0.03f)) return C("#607D8B");
                return Clear;
            });
            p.Add("knife", 64, 64, (x, y) =>
            {
                if (Polygon(x, y, 0.4f, 0.42f, 0.92f, 0.84f, 0.52f, 0.34f)) return C("#CFD8DC");
                if (Segment(x, y, 0.12f, 0.14f, 0.42f, 0.4f, 0.07f)) return C("#4E342E");
                if (Segment(x, y, 0.32f, 0.48f, 0.52f, 0.28f, 0.035f)) return C("#FFC107");
                return Clear;
            });
            p.Add("hat", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.06f, 0.22f, 0.94f, 0.34f, 0.06f)) return C("#3E2723");
                if (RoundRect(x, y, 0.26f, 0.3f, 0.74f, 0.8f, 0.1f)) return y > 0.36f && y < 0.44f ? C("#D84315") : C("#5D4037");
                return Clear;
            });
            p.Add("fuel", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.2f, 0.06f, 0.8f, 0.82f, 0.08f)) return Segment(x, y, 0.32f, 0.2f, 0.68f, 0.64f, 0.05f) || Segment(x, y, 0.32f, 0.64f, 0.68f, 0.2f, 0.05f) ? C("#B71C1C") : C("#E53935");
                if (RoundRect(x, y, 0.3f, 0.82f, 0.5f, 0.94f, 0.03f)) return C("#212121");
                return Clear;
            });
            p.Add("marker", 64, 64, (x, y) =>
            {
                bool pin = Circle(x, y, 0.5f, 0.64f, 0.3f) || Polygon(x, y, 0.24f, 0.55f, 0.76f, 0.55f, 0.5f, 0.04f);
                if (!pin) return Clear;
                return Circle(x, y, 0.5f, 0.64f, 0.12f) ? white : C("#E53935");
            }, 0, new Vector2(0.5f, 0.05f));
            p.Add("playerArrow", 64, 64, (x, y) => Polygon(x, y, 0.5f, 0.95f, 0.85f, 0.1f, 0.5f, 0.3f, 0.15f, 0.1f) ? white : Clear);
            ItemIcons(p);
        }

        // one icon per catalogue item, coloured like its model, so tiles and the equipped-item row tell them apart
        private static void ItemIcons(Packer p)
        {
            string[][] skins =
            {
                new[] { "#E0AC85", "#1E88E5", "#3F5F8F", "#4E342E", "#FFFFFF" },
                new[] { "#8D5B3C", "#C62828", "#212121", "#1A120C", "#B71C1C" },
                new[] { "#F1C9A5", "#263238", "#1C2327", "#3B2A1E", "#B71C1C" },
                new[] { "#C68E63", "#556B2F", "#4B5320", "#2B2B2B", "#33401C" },
                new[] { "#E8B98F", "#FFC107", "#FFB300", "#F5DEB3", "#B71C1C" },
                new[] { "#6D4C41", "#151018", "#151018", "#151018", "#00E5FF" },
            };
            for (int i = 0; i < skins.Length; i++)
            {
                var k = skins[i];
                bool fortune = i >= 4;
                p.Add("skin" + i, 64, 64, (x, y) =>
                {
                    if (fortune && !Circle(x, y, 0.5f, 0.5f, 0.5f)) return Clear;
                    if (Circle(x, y, 0.5f, 0.79f, 0.14f)) return y > 0.86f ? C(k[3]) : (Segment(x, y, 0.43f, 0.8f, 0.57f, 0.8f, 0.022f) && i == 5 ? C(k[4]) : C(k[0]));
                    if (RoundRect(x, y, 0.27f, 0.36f, 0.73f, 0.64f, 0.08f)) return x > 0.46f && x < 0.54f && y > 0.42f ? C(k[4]) : C(k[1]);
                    if (RoundRect(x, y, 0.3f, 0.06f, 0.48f, 0.38f, 0.04f) || RoundRect(x, y, 0.52f, 0.06f, 0.7f, 0.38f, 0.04f)) return C(k[2]);
                    if (fortune) return Circle(x, y, 0.5f, 0.5f, 0.47f) ? new Color(1f, 0.84f, 0.3f, 0.28f) : C("#FFD54A");
                    return Clear;
                });
            }
            string[] metal = { "#37474F", "#CFD8DC", "#C8B88A", "#FFC107" };
            string[] grip = { "#212121", "#6D4C41", "#4E4A3A", "#FFFFFF" };
            float[] length = { 0.62f, 0.92f, 0.86f, 0.9f };
            float[] depth = { 0.18f, 0.12f, 0.24f, 0.2f };
            for (int i = 0; i < metal.Length; i++)
            {
                int n = i;
                p.Add("pistol" + i, 64, 64, (x, y) =>
                {
                    float top = 0.78f, bottom = top - depth[n];
                    if (n == 1 && Circle(x, y, 0.42f, 0.6f, 0.11f)) return C("#90A4AE");
                    if (RoundRect(x, y, 0.1f, bottom, length[n], top, 0.03f)) return C(metal[n]);
                    if (Polygon(x, y, 0.16f, bottom + 0.02f, 0.4f, bottom + 0.02f, 0.34f, 0.12f, 0.12f, 0.12f)) return C(grip[n]);
                    if (Segment(x, y, 0.44f, bottom - 0.02f, 0.5f, bottom - 0.12f, 0.03f)) return C("#546E7A");
                    if (n == 3 && RoundRect(x, y, 0.7f, top, 0.76f, top + 0.06f, 0.01f)) return C("#FF1744");
                    return Clear;
                });
            }
            p.Add("hat0", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.5f, 0.3f, 0.94f, 0.4f, 0.05f)) return C("#0D47A1");
                if (Circle(x, y, 0.45f, 0.34f, 0.36f) && y > 0.34f) return C("#1565C0");
                return Clear;
            });
            p.Add("hat1", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.04f, 0.24f, 0.96f, 0.34f, 0.05f)) return C("#455A64");
                if (RoundRect(x, y, 0.24f, 0.3f, 0.76f, 0.74f, 0.12f)) return y > 0.34f && y < 0.42f ? C("#111111") : C("#546E7A");
                return Clear;
            });
            p.Add("hat2", 64, 64, (x, y) =>
            {
                if (Circle(x, y, 0.5f, 0.84f, 0.08f)) return C("#FFEB3B");
                if (RoundRect(x, y, 0.16f, 0.18f, 0.84f, 0.34f, 0.05f)) return C("#1B5E20");
                if (Circle(x, y, 0.5f, 0.3f, 0.46f) && y > 0.3f) return ((int)(x * 12f)) % 2 == 0 ? C("#2E7D32") : C("#388E3C");
                return Clear;
            });
            p.Add("hat3", 64, 64, (x, y) =>
            {
                float brim = 0.3f + 0.12f * (x - 0.5f) * (x - 0.5f) * 4f;
                if (x > 0.02f && x < 0.98f && y > brim - 0.06f && y < brim + 0.04f) return C("#A1887F");
                if (RoundRect(x, y, 0.28f, 0.32f, 0.72f, 0.76f, 0.14f) && !(y > 0.66f && x > 0.44f && x < 0.56f)) return y > 0.36f && y < 0.44f ? C("#4E342E") : C("#8D6E63");
                return Clear;
            });
            string[] blade = { "#B0BEC5", "#ECEFF1", "#CFD8DC" };
            string[] handle = { "#C62828", "#4E342E", "#212121" };
            float[] reach = { 0.7f, 0.86f, 0.96f };
            for (int i = 0; i < blade.Length; i++)
            {
                int n = i;
                p.Add("knife" + i, 64, 64, (x, y) =>
                {
                    float r = reach[n];
                    if (Polygon(x, y, 0.4f, 0.42f, r, r - 0.02f, 0.5f, 0.32f)) return C(blade[n]);
                    if (Segment(x, y, 0.12f, 0.14f, 0.42f, 0.38f, 0.07f)) return C(handle[n]);
                    if (Segment(x, y, 0.32f, 0.46f, 0.5f, 0.28f, 0.03f)) return C("#FFC107");
                    return Clear;
                });
            }
            p.Add("rifle0", 64, 64, (x, y) =>
            {
                if (RoundRect(x, y, 0.04f, 0.5f, 0.96f, 0.6f, 0.02f)) return C("#455A64");
                if (Polygon(x, y, 0.04f, 0.5f, 0.3f, 0.5f, 0.24f, 0.3f, 0.04f, 0.36f)) return C("#6D4C41");
                if (RoundRect(x, y, 0.44f, 0.34f, 0.52f, 0.5f, 0.02f)) return C("#263238");
                return Clear;
            });
            string[] wood = { "#8D5524", "#90A4AE", "#FFC107" };
            string[] band = { "#F9A825", "#ECEFF1", "#FFF59D" };
            for (int i = 0; i < wood.Length; i++)
            {
                int n = i;
                p.Add("chest" + i, 64, 64, (x, y) =>
                {
                    if (!RoundRect(x, y, 0.06f, 0.1f, 0.94f, 0.86f, 0.08f)) return Clear;
                    if (x > 0.42f && x < 0.58f && y > 0.4f && y < 0.6f) return C("#FFD54A");
                    if (y > 0.52f && y < 0.58f) return C("#3E2723");
                    if (x < 0.14f || x > 0.86f || (x > 0.46f && x < 0.54f)) return C(band[n]);
                    return y > 0.55f ? C(wood[n]) : Dim(C(wood[n]), 0.8f);
                });
            }
            // the loading screen's three backdrops: dusk street, harbour at night, city by day
            p.Add("loading0", 128, 72, (x, y) => Skyline(x, y, "#FF8A65", "#5E35B1", "#2A1B3D", 3));
            p.Add("loading1", 128, 72, (x, y) => Skyline(x, y, "#0D1B2A", "#1B263B", "#0B0F14", 7));
            p.Add("loading2", 128, 72, (x, y) => Skyline(x, y, "#81D4FA", "#4FC3F7", "#37474F", 11));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static Color Dim(Color c, float f) => new Color(c.r * f, c.g * f, c.b * f, c.a);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static Color Skyline(float x, float y, string low, string high, string building, int seed)
        {
            int col = (int)(x * 16f);
            float h = 0.25f + 0.35f * (((col * 37 + seed * 11) % 17) / 17f);
            if (y < h)
            {
                bool window = ((int)(x * 64f)) % 3 == 1 && ((int)(y * 40f)) % 3 == 1;
                return window ? Dim(C("#FFE082"), 0.9f) : C(building);
            }
            return Color.Lerp(C(low), C(high), y);
        }
    }
}
