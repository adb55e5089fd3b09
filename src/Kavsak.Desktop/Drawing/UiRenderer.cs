using System;
using System.Collections.Generic;
using Kavsak.Engine;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>Draws every active canvas, lowest sorting order first, each in hierarchy order.</summary>
    public sealed class UiRenderer : IDisposable
    {
        private readonly FontBook fonts;
        private readonly Dictionary<Kavsak.Engine.Texture2D, (Raylib_cs.Texture2D tex, int version)> textures = new();

        public UiRenderer(FontBook fonts) { this.fonts = fonts; }

        public void Draw(World world)
        {
            var canvases = new List<Canvas>();
            foreach (var c in EngineObject.FindObjectsOfType<Canvas>())
                if (c.isActiveAndEnabled && c.isRootCanvas && c.renderMode != RenderMode.WorldSpace) canvases.Add(c);
            canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            foreach (var c in canvases) DrawTree(c.transform, 1f);
        }

        private void DrawTree(Kavsak.Engine.Transform t, float alpha)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) return;
            var group = go.GetComponent<CanvasGroup>();
            if (group != null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0.001f) return;
            if (t is RectTransform rt)
            {
                foreach (var comp in go.AllComponents)
                {
                    if (comp is Graphic g && g.isActiveAndEnabled) DrawGraphic(g, rt, alpha);
                }
            }
            for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i), alpha);
        }

        private void DrawGraphic(Graphic g, RectTransform rt, float alpha)
        {
            var r = rt.GetScreenRect();
            int sh = Raylib.GetScreenHeight();
            var rect = new Rectangle(r.x, sh - r.y - r.height, r.width, r.height);
            var col = g.color;
            col.a *= alpha;
            switch (g)
            {
                case Kavsak.Engine.Image img: DrawImage(img, rect, col); break;
                case Text text: DrawText(text, rect, col, rt); break;
            }
        }

        private void DrawImage(Kavsak.Engine.Image img, Rectangle rect, Kavsak.Engine.Color col)
        {
            if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Horizontal) rect.Width *= img.fillAmount;
            if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Vertical) { float h = rect.Height * img.fillAmount; rect.Y += rect.Height - h; rect.Height = h; }
            if (img.sprite?.texture != null)
            {
                var tex = Texture(img.sprite.texture);
                var sr = img.sprite.rect;
                var src = new Rectangle(sr.x, img.sprite.texture.height - sr.y - sr.height, sr.width, sr.height);
                Raylib.DrawTexturePro(tex, src, rect, System.Numerics.Vector2.Zero, 0f, Conv.Col(col));
            }
            else Raylib.DrawRectangleRec(rect, Conv.Col(col));
        }

        private Raylib_cs.Texture2D Texture(Kavsak.Engine.Texture2D t)
        {
            if (textures.TryGetValue(t, out var entry) && entry.version == t.version) return entry.tex;
            if (textures.ContainsKey(t)) Raylib.UnloadTexture(entry.tex);
            var image = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // engine rows start at the bottom; the texture's rows start at the top
            var flipped = new Color32[t.pixels.Length];
            for (int y = 0; y < t.height; y++) Array.Copy(t.pixels, y * t.width, flipped, (t.height - 1 - y) * t.width, t.width);
            unsafe { fixed (Color32* p = flipped) Raylib.UpdateTexture(tex, p); }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            textures[t] = (tex, t.version);
            return tex;
        }

        private void DrawText(Text text, Rectangle rect, Kavsak.Engine.Color col, RectTransform rt)
        {
            var s = text.plainText;
            if (string.IsNullOrEmpty(s)) return;
            var canvas = text.canvas;
            float scale = canvas != null ? canvas.scaleFactor : 1f;
            float size = text.fontSize * scale * Math.Abs(rt.lossyScale.y);
            bool bold = text.fontStyle == Kavsak.Engine.FontStyle.Bold || text.fontStyle == Kavsak.Engine.FontStyle.BoldAndItalic;
            var font = fonts.Get(size, bold);
            var lines = Wrap(font, s, size, text.horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.MaxValue);
            float lineH = size * 1.15f * text.lineSpacing;
            float total = lines.Count * lineH;
            int a = (int)text.alignment;
            float y = (a / 3) switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2f, _ => rect.Y + rect.Height - total };
            foreach (var line in lines)
            {
                var m = Raylib.MeasureTextEx(font, line, size, 0f);
                float x = (a % 3) switch { 0 => rect.X, 1 => rect.X + (rect.Width - m.X) / 2f, _ => rect.X + rect.Width - m.X };
                Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(x, y), size, 0f, Conv.Col(col));
                y += lineH;
            }
        }

        private static List<string> Wrap(Font font, string s, float size, float width)
        {
            var lines = new List<string>();
            foreach (var para in s.Split('\n'))
            {
                var words = para.Split(' ');
                var current = "";
                foreach (var w in words)
                {
                    var candidate = current.Length == 0 ? w : current + " " + w;
                    if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0f).X > width) { lines.Add(current); current = w; }
                    else current = candidate;
                }
                lines.Add(current);
            }
            return lines;
        }

        public void Dispose()
        {
            foreach (var e in textures.Values) Raylib.UnloadTexture(e.tex);
            textures.Clear();
        }
    }
}
