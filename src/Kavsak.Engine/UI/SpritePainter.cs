using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>The colour of a sprite at a point in unit coordinates (0 to 1 across, y up).</summary>
    public delegate Color SpriteShader(float x, float y);

    /// <summary>Paints sprites into the atlas row by row, each from a shader sampled 4×4 times per pixel for smooth edges.</summary>
    public sealed class SpritePainter
    {
        private int x, y, rowH;
        private readonly Texture2D tex;
        internal readonly Dictionary<string, Sprite> map = new Dictionary<string, Sprite>(StringComparer.Ordinal);

        internal SpritePainter(Texture2D t) { tex = t; }

        /// <summary>Paints a sprite of w×h pixels; <paramref name="border"/> is its nine-slice border in pixels.</summary>
        public void Add(string name, int w, int h, SpriteShader shader, int border = 0, Vector2? pivot = null)
        {
            if (x + w + 2 > tex.width) { x = 0; y += rowH + 2; rowH = 0; }
            if (y + h + 2 > tex.height) throw new InvalidOperationException("the interface atlas is full at sprite '" + name + "'");
            int ox = x + 1, oy = y + 1;
            for (int py = 0; py < h; py++)
                for (int px = 0; px < w; px++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                        {
                            var c = shader((px + (sx + 0.5f) / 4f) / w, (py + (sy + 0.5f) / 4f) / h);
                            r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                        }
                    var col = a > 0f ? new Color(r / a, g / a, b / a, a / 16f) : Color.clear;
                    tex.SetPixel(ox + px, oy + py, col);
                }
            x += w + 2;
            rowH = Math.Max(rowH, h);
            map[name] = Sprite.Create(tex, new Rect(ox, oy, w, h), pivot ?? new Vector2(0.5f, 0.5f), new Vector4(border, border, border, border), name);
        }
    }
}
