using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.UI
{
    /// <summary>The colour of a sprite at a point in unit coordinates (0 to 1 across, y up).</summary>
    public delegate Color SpriteShader(float x, float y);

    /// <summary>
    /// Lays sprites out in the atlas row by row as they are added, and paints them all at the end, on every core
    /// (each picture's pixels depend on its shader alone): this runs at the first load, before the just-in-time
    /// compiler has optimised the shaders. Each pixel is sampled 4×4 times for smooth edges.
    /// </summary>
    public sealed class SpritePainter
    {
        private int x, y, rowH;
        private readonly Texture2D tex;
        internal readonly Dictionary<string, Sprite> map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        private readonly List<(int ox, int oy, int w, int h, SpriteShader shader)> jobs = new List<(int, int, int, int, SpriteShader)>();

        /// <summary>When false every pixel takes all 16 samples (the slow way the quick one is checked against).</summary>
        internal bool quick = true;

        internal SpritePainter(Texture2D t) { tex = t; }

        /// <summary>Places a sprite of w×h pixels; <paramref name="border"/> is its nine-slice border in pixels.</summary>
        public void Add(string name, int w, int h, SpriteShader shader, int border = 0, Vector2? pivot = null)
        {
            if (x + w + 2 > tex.width) { x = 0; y += rowH + 2; rowH = 0; }
            if (y + h + 2 > tex.height) throw new InvalidOperationException("the interface atlas is full at sprite '" + name + "'");
            int ox = x + 1, oy = y + 1;
            jobs.Add((ox, oy, w, h, shader));
            x += w + 2;
            rowH = Math.Max(rowH, h);
            map[name] = Sprite.Create(tex, new Rect(ox, oy, w, h), pivot ?? new Vector2(0.5f, 0.5f), new Vector4(border, border, border, border), name);
        }

        internal void PaintAll() => System.Threading.Tasks.Parallel.For(0, jobs.Count, i => Paint(jobs[i]));

        /// <summary>What the painting depends on: the build of the code that paints each picture, and the layout.</summary>
        internal string Key()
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

        // Most pixels lie wholly inside or outside every shape: when a pixel's four corner samples and its middle
        // agree, and its four neighbours' do too (a shape's thin point reaching in from next door), that is the pixel.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Paint((int ox, int oy, int w, int h, SpriteShader shader) job)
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
}
