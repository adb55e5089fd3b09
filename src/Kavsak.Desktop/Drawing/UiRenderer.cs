/*
 * Replays the interface's draw list through Rlgl's batch in list order, so later commands paint
 * over earlier ones. Interface coordinates grow upwards from the bottom of the screen and Rlgl's
 * grow downwards, so Draw passes the screen height along and y is flipped as each vertex goes out.
 * Glyph images come from a font picked by pixel size, but the pen moves by the metrics font that
 * FontMeasurer also adds up, which keeps drawn and measured widths in step. Uploaded textures are
 * kept between frames until their version changes or Dispose runs.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Raylib_cs;

namespace Kavsak.Desktop.Drawing
{
    /// <summary>
    /// Draws the interface's draw list: textured quads (sprites, nine-slices, fills, rotated rectangles),
    /// labels glyph by glyph (runs with their colours, bold, italic and sizes, along any rotation), clipping.
    /// </summary>
    public sealed class UiRenderer : IDisposable
    {
        private readonly FontBook fonts;
        /// <summary>
        /// The version is the one last uploaded; a different one on the engine's texture makes
        /// Texture upload again.
        /// </summary>
        private readonly Dictionary<Kavsak.Engine.Rendering.Texture2D, (Raylib_cs.Texture2D tex, int version)> textures = new();
        private readonly UiDrawList list = new UiDrawList();
        /// <summary>
        /// Sideways shift per unit of height above the baseline: a point 10 units up moves 2 to the
        /// right.
        /// </summary>
        private const float ItalicSlant = 0.2f;

        public UiRenderer(FontBook fonts) { this.fonts = fonts; }

        /// <summary>
        /// The live list, not a copy: the next Draw rebuilds it.
        /// </summary>
        public UiDrawList LastList => list;

        public void Draw(World world)
        {
            var es = world.Service<EventSystem>();
            // Set before Build, so text measured during it uses this font; a FontMeasurer already
            // in place is kept rather than made anew each frame.
            if (es.textMeasurer is not FontMeasurer) es.textMeasurer = new FontMeasurer(fonts);
            list.Build(es);
            int sh = Raylib.GetScreenHeight();
            // What was queued earlier must go out under the old culling state, since state applies
            // when the batch is flushed, not when vertices are added.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            var clips = new Stack<Kavsak.Engine.Maths.Rect>();
            foreach (var cmd in list.commands)
            {
                switch (cmd.kind)
                {
                    case UiDrawKind.Quads: Quads(cmd, sh); break;
                    case UiDrawKind.Text: Text(cmd.text, sh); break;
                    case UiDrawKind.PushClip:
                    {
                        var c = cmd.clip;
                        // Flushed first, or quads queued before this clip would be cut by it. The
                        // scissor wants the top edge from the top of the screen: height 600, clip
                        // y 100 and height 50 give 600 - 100 - 50 = 450.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(sh - c.y - c.height), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                        clips.Push(c);
                        break;
                    }
                    case UiDrawKind.PopClip:
                        // Flushed while the scissor is still on, or the clipped quads would be
                        // drawn uncut.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.EndScissorMode();
                        if (clips.Count > 0) clips.Pop();
                        break;
                }
            }
            // The last quads have to leave before culling returns, as they may wind either way.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        private void Quads(UiDrawCommand cmd, int sh)
        {
            // Rlgl's default texture is plain white, so an untextured quad shows its vertex
            // colours unchanged.
            uint id = cmd.texture != null ? Texture(cmd.texture).Id : Rlgl.GetTextureIdDefault();
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            var v = list.vertices;
            // Quads mode takes corners in fours, so vertexCount has to be a multiple of four.
            for (int i = cmd.firstVertex; i < cmd.firstVertex + cmd.vertexCount; i++)
            {
                var p = v[i];
                Rlgl.Color4ub(p.color.r, p.color.g, p.color.b, p.color.a);
                // textures are uploaded top row first, so v flips
                Rlgl.TexCoord2f(p.uv.x, 1f - p.uv.y);
                Rlgl.Vertex2f(p.position.x, sh - p.position.y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        private void Text(UiTextDraw t, int sh)
        {
            // The length of axisY is the pixels per interface unit, whatever the rotation: (1.2,
            // 1.6) gives 2, so a run of size 12 asks for a 24 pixel font. The lower bound keeps a
            // label scaled to nothing above zero.
            float unitPx = MathF.Max(1e-4f, MathF.Sqrt(t.axisY.x * t.axisY.x + t.axisY.y * t.axisY.y));
            foreach (var line in t.layout.lines)
            {
                foreach (var run in line.runs)
                {
                    float px = run.size * unitPx;
                    if (px < 1f) continue;
                    var font = fonts.Get(px, run.bold);
                    var metrics = fonts.Metrics(run.bold);
                    // A solid colour replaces both the run's colour and the tint.
                    var col = t.solid ?? run.color * t.tint;
                    var rc = Conv.Col(col);
                    if (rc.A == 0) continue;
                    // baseline: the line's top plus the ascent of this run's size
                    float baseline = line.top + (line.size - run.size) * 0.8f + run.size * 0.8f;
                    float pen = run.x;
                    // Each font is scaled by its own base size. For a run of size 12, a glyph font
                    // of 24 gives 0.5 and a metrics font of 48 gives 0.25.
                    float glyphScale = run.size / font.BaseSize, advScale = run.size / metrics.BaseSize;
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    for (int i = 0; i < run.text.Length; i++)
                    {
                        int cp = CodePoints.At(run.text, ref i);
                        // Looked up in each font separately, because an index is only valid in the
                        // font it came from.
                        int gi = Raylib.GetGlyphIndex(font, cp);
                        int mi = Raylib.GetGlyphIndex(metrics, cp);
                        float adv;
                        unsafe
                        {
                            var g = font.Glyphs[gi];
                            var rec = font.Recs[gi];
                            var mg = metrics.Glyphs[mi];
                            // A glyph with no advance moves the pen by its width.
                            // FontMeasurer.Width has the same rule; change both together or text
                            // drifts from its layout.
                            adv = (mg.AdvanceX != 0 ? mg.AdvanceX : metrics.Recs[mi].Width) * advScale;
                            // Spaces and empty glyphs still move the pen below, without a quad.
                            if (cp != ' ' && rec.Width > 0)
                            {
                                float x0 = pen + g.OffsetX * glyphScale, x1 = x0 + rec.Width * glyphScale;
                                // The baseline works out at line.top + 0.8 × line.size for every
                                // run, so mixed sizes share it: in a line of 20, a run of 10 has
                                // its baseline at 16 and its top at 8.
                                float y0 = baseline - run.size * 0.8f + g.OffsetY * glyphScale, y1 = y0 + rec.Height * glyphScale;
                                float slant = run.italic ? ItalicSlant : 0f;
                                float tw = font.Texture.Width, th = font.Texture.Height;
                                float u0 = rec.X / tw, u1 = (rec.X + rec.Width) / tw, v0 = rec.Y / th, v1 = (rec.Y + rec.Height) / th;
                                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                                // Top and bottom edges shift by their own distance from the
                                // baseline, so italics lean about it and parts below it move left.
                                Corner(t, x0 + slant * (baseline - y0), y0, u0, v0, sh);
                                Corner(t, x0 + slant * (baseline - y1), y1, u0, v1, sh);
                                Corner(t, x1 + slant * (baseline - y1), y1, u1, v1, sh);
                                Corner(t, x1 + slant * (baseline - y0), y0, u1, v0, sh);
                            }
                        }
                        pen += adv;
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
            }
        }

        // x right, y down from the label's top-left, in interface units
        private static void Corner(UiTextDraw t, float x, float y, float u, float v, int sh)
        {
            // axisY points up while y runs down, hence the minus. Origin (100, 500), axes (2, 0)
            // and (0, 2) and the point (10, 5) give (120, 490).
            float sx = t.origin.x + t.axisX.x * x - t.axisY.x * y;
            float sy = t.origin.y + t.axisX.y * x - t.axisY.y * y;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(sx, sh - sy);
        }

        private Raylib_cs.Texture2D Texture(Kavsak.Engine.Rendering.Texture2D t)
        {
            if (textures.TryGetValue(t, out var entry) && entry.version == t.version) return entry.tex;
            // After a version mismatch, entry still holds the old upload, which is freed here
            // before its handle is overwritten.
            if (textures.ContainsKey(t)) Raylib.UnloadTexture(entry.tex);
            // The blank image only gives the texture its size and four-byte colour format;
            // UpdateTexture then fills in the pixels.
            var image = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // engine rows start at the bottom; the texture's rows start at the top
            var flipped = new Color32[t.pixels.Length];
            // With width 4 and height 3, row 0 lands at index 8 and row 2 at index 0. The engine's
            // own array stays as it was.
            for (int y = 0; y < t.height; y++) Array.Copy(t.pixels, y * t.width, flipped, (t.height - 1 - y) * t.width, t.width);
            unsafe { fixed (Color32* p = flipped) Raylib.UpdateTexture(tex, p); }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            textures[t] = (tex, t.version);
            return tex;
        }

        public void Dispose()
        {
            foreach (var e in textures.Values) Raylib.UnloadTexture(e.tex);
            textures.Clear();
        }
    }

    /// <summary>Text widths from the loaded font, so layouts match what is drawn.</summary>
    public sealed class FontMeasurer : ITextMeasurer
    {
        private readonly FontBook fonts;
        public FontMeasurer(FontBook fonts) { this.fonts = fonts; }

        public float Width(string text, float size, bool bold)
        {
            // Sums advances at the metrics font's base size and scales once at the end: advances
            // 20 and 28 at base size 48 and size 12 give 12. Empty text gives 0.
            var f = fonts.Metrics(bold);
            float w = 0f;
            unsafe
            {
                for (int i = 0; i < text.Length; i++)
                {
                    int cp = CodePoints.At(text, ref i);
                    int gi = Raylib.GetGlyphIndex(f, cp);
                    var g = f.Glyphs[gi];
                    w += g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width;
                }
            }
            return w * size / f.BaseSize;
        }
    }

    internal static class CodePoints
    {
        /// <summary>The code point at i (advancing past a surrogate pair's second half).</summary>
        public static int At(string s, ref int i)
        {
            // The caller's loop adds its own step, so i moves only by one here, onto the pair's
            // second half. A surrogate without its partner comes back as its own value.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { int cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; return cp; }
            return s[i];
        }
    }
}
