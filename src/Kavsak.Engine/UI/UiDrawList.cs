/*
 * Records a frame of the interface as a flat vertex list plus commands in drawing order. Build
 * runs the layout pass, then walks the elements from the EventSystem: each may change the clip,
 * then adds its shadow, its outline and its own content, and the focus frame goes on top at the
 * end. Images become quads that share a command while the texture stays the same, and labels
 * become commands that refer to a cached layout. The object is meant to be kept between frames:
 * Build clears the lists, but the layout cache carries over and loses what the latest build didn't
 * use.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// The kind decides which fields of a command count: Quads uses the texture and vertex range,
    /// Text the label, PushClip the rectangle, and PopClip none. Clips don't nest; Build closes one
    /// before it opens another.
    /// </summary>
    public enum UiDrawKind { Quads, Text, PushClip, PopClip }

    public struct UiVertex
    {
        /// <summary>Screen pixels, bottom-left origin.</summary>
        public Vector2 position;
        /// <summary>Texture coordinates, bottom-left origin.</summary>
        public Vector2 uv;
        public Color32 color;
    }

    /// <summary>A laid-out label to draw: local interface units map to screen pixels by origin + x·axisX − y·axisY.</summary>
    public sealed class UiTextDraw
    {
        public TextLayoutResult layout;
        /// <summary>Screen point of the label rectangle's top-left corner.</summary>
        public Vector2 origin;
        /// <summary>Pixels per interface unit along the label's right and up directions (rotation and scale included).</summary>
        public Vector2 axisX, axisY;
        /// <summary>Multiplies every run's colour (state tint and group alpha).</summary>
        public Color tint = Color.white;
        /// <summary>When set, every run is drawn in this colour (outlines and shadows).</summary>
        public Color? solid;
    }

    public struct UiDrawCommand
    {
        public UiDrawKind kind;
        /// <summary>Null draws plain colour.</summary>
        public Texture2D texture;
        /// <summary>
        /// A contiguous range of the vertex list, a multiple of four long.
        /// </summary>
        public int firstVertex, vertexCount;
        public UiTextDraw text;
        /// <summary>Screen pixels (bottom-left origin) for <see cref="UiDrawKind.PushClip"/>.</summary>
        public Rect clip;
    }

    /// <summary>
    /// What the interface looks like this frame, as textured quads (four vertices each), labels and clip changes
    /// in drawing order. The desktop draws it; tests and benchmarks read it without a window.
    /// </summary>
    public sealed class UiDrawList
    {
        public readonly List<UiVertex> vertices = new List<UiVertex>(4096);
        public readonly List<UiDrawCommand> commands = new List<UiDrawCommand>(512);
        public Color focusColor = new Color(1f, 0.82f, 0.29f, 1f);
        /// <summary>
        /// Thickness in screen pixels, whatever the scale of the selected element.
        /// </summary>
        public float focusWidth = 3f;

        // a label is laid out again only when something its layout depends on changes
        private struct LayoutKey : System.IEquatable<LayoutKey>
        {
            public string text;
            public bool rich, bestFit;
            public int fontSize, minSize, maxSize;
            public FontStyle style;
            public TextAnchor alignment;
            public HorizontalWrapMode horizontal;
            public VerticalWrapMode vertical;
            public float lineSpacing, width, height;
            /// <summary>
            /// Part of the key because the layout stores final run colours. State tint and group
            /// alpha are applied at drawing, so they cost no new layout.
            /// </summary>
            public Color color;
            /// <summary>
            /// A different measurer gives different widths, so swapping it makes the cached layouts
            /// miss.
            /// </summary>
            public ITextMeasurer measurer;

            public static LayoutKey Of(Text t)
            {
                var r = t.rectTransform != null ? t.rectTransform.rect : new Rect(0, 0, 1e6f, 1e6f);
                return new LayoutKey
                {
                    text = t.text ?? "", rich = t.supportRichText, bestFit = t.resizeTextForBestFit,
                    fontSize = t.fontSize, minSize = t.resizeTextMinSize, maxSize = t.resizeTextMaxSize,
                    style = t.fontStyle, alignment = t.alignment, horizontal = t.horizontalOverflow, vertical = t.verticalOverflow,
                    lineSpacing = t.lineSpacing, width = r.width, height = r.height, color = t.color,
                    measurer = EventSystem.current != null ? EventSystem.current.textMeasurer : null,
                };
            }

            /// <summary>
            /// Floats are compared with Equals, under which NaN matches itself, so such a value
            /// doesn't force a new layout at each request.
            /// </summary>
            public bool Equals(LayoutKey o) =>
                string.Equals(text, o.text, System.StringComparison.Ordinal) && rich == o.rich && bestFit == o.bestFit
                && fontSize == o.fontSize && minSize == o.minSize && maxSize == o.maxSize && style == o.style
                && alignment == o.alignment && horizontal == o.horizontal && vertical == o.vertical
                && lineSpacing.Equals(o.lineSpacing) && width.Equals(o.width) && height.Equals(o.height)
                && color.Equals(o.color) && ReferenceEquals(measurer, o.measurer);
        }

        private sealed class CachedLayout
        {
            public LayoutKey key;
            public TextLayoutResult layout;
            /// <summary>
            /// Number of the last build that asked for this layout; DropStaleLayouts compares it
            /// with the current one.
            /// </summary>
            public int build;
        }

        private readonly Dictionary<Text, CachedLayout> layouts = new Dictionary<Text, CachedLayout>();
        /// <summary>
        /// Scratch list, kept to avoid allocating one per build.
        /// </summary>
        private readonly List<Text> stale = new List<Text>();
        private int builds;
        private int layoutRuns;

        /// <summary>Labels laid out since this list was made (the rest came from the cache).</summary>
        public int LayoutRuns => layoutRuns;

        /// <summary>The label's layout, from the cache while its text, sizes, colour and rectangle stay the same.</summary>
        public TextLayoutResult LayoutOf(Text text)
        {
            // A label with a shadow and an outline asks several times per build and is laid out at
            // most once. The callers share the returned object, so they must not modify it.
            var key = LayoutKey.Of(text);
            if (!layouts.TryGetValue(text, out var c))
            {
                c = new CachedLayout();
                layouts[text] = c;
            }
            else if (c.layout != null && c.key.Equals(key))
            {
                c.build = builds;
                return c.layout;
            }
            c.key = key;
            c.layout = text.Layout();
            c.build = builds;
            layoutRuns++;
            return c.layout;
        }

        // labels that were not drawn this time (destroyed, hidden) give their layouts back
        // siblings share their canvas, so the pixel scale is looked up once per parent and build
        private readonly Dictionary<Transform, float> scales = new Dictionary<Transform, float>();

        private float ScaleOf(RectTransform rt)
        {
            // A rectangle without a parent serves as its own key.
            var key = rt.parent ?? rt;
            if (scales.TryGetValue(key, out float f)) return f;
            f = rt.PixelScale;
            scales[key] = f;
            return f;
        }

        /// <summary>
        /// Has to run after the last LayoutOf call of a build, since a layout not yet asked for
        /// looks the same as one no longer needed.
        /// </summary>
        private void DropStaleLayouts()
        {
            stale.Clear();
            foreach (var kv in layouts)
                if (kv.Value.build != builds) stale.Add(kv.Key);
            foreach (var t in stale) layouts.Remove(t);
        }

        /// <summary>
        /// Maps local units to screen pixels: o is where the local origin lands, ax and ay are the
        /// steps for one unit right and up. With o (100, 50), ax (2, 0) and ay (0, 2), the point
        /// (3, 4) lands on (106, 58).
        /// </summary>
        private struct Affine
        {
            public Vector2 o, ax, ay;
            public Vector2 Map(float x, float y) => new Vector2(o.x + ax.x * x + ay.x * y, o.y + ax.y * x + ay.y * y);
        }

        /// <summary>
        /// Brings the rectangle up to date first unless the caller says it is, and reads the pixel
        /// scale directly instead of through the per-build cache.
        /// </summary>
        private static Affine AffineOf(RectTransform rt, bool laidOut = false)
        {
            // right after the layout pass every active rectangle is in place already
            if (!laidOut) rt.ForceUpdateRectTransforms();
            return AffineOf(rt, rt.PixelScale);
        }

        private static Affine AffineOf(RectTransform rt, float f)
        {
            // Transforms the origin and two unit points and takes the differences, which carries
            // rotation and scale into the axes. Depth is dropped.
            var m = rt.localToWorldMatrix;
            var o = m.MultiplyPoint3x4(Vector3.zero);
            var px = m.MultiplyPoint3x4(Vector3.right);
            var py = m.MultiplyPoint3x4(Vector3.up);
            return new Affine
            {
                o = new Vector2(o.x * f, o.y * f),
                ax = new Vector2((px.x - o.x) * f, (px.y - o.y) * f),
                ay = new Vector2((py.x - o.x) * f, (py.y - o.y) * f),
            };
        }

        /// <summary>Lays out the interface and records it.</summary>
        public void Build(EventSystem es)
        {
            vertices.Clear();
            commands.Clear();
            // Advanced before any label is drawn, so the layouts used from here on carry this
            // build's number.
            builds++;
            scales.Clear();
            // Must come before the matrices are read below, as AffineOf with a given scale doesn't
            // update the rectangles itself.
            UiLayout.Run(es.Canvases);
            var elements = es.RefreshElements();
            bool clipOpen = false;
            Rect clip = default;
            foreach (var e in elements)
            {
                // Commands are added just where the clip changes, so neighbours with the same clip
                // share one pair. Two elements clipped alike followed by an unclipped one give a
                // single PushClip and PopClip.
                if (e.clipped != clipOpen || (e.clipped && e.clip != clip))
                {
                    if (clipOpen) commands.Add(new UiDrawCommand { kind = UiDrawKind.PopClip });
                    clipOpen = e.clipped;
                    clip = e.clip;
                    if (clipOpen) commands.Add(new UiDrawCommand { kind = UiDrawKind.PushClip, clip = clip });
                }
                if (e.alpha <= 0.001f) continue;
                var g = e.graphic;
                if (g.rectTransform == null) continue;
                var col = g.drawColor;
                col.a *= e.alpha;
                // Labels go on even when their colour is transparent, since TextDraw also adds the
                // selection and caret of an input field.
                if (col.a <= 0.001f && !(g is Text)) continue;
                var aff = AffineOf(g.rectTransform, ScaleOf(g.rectTransform));
                var go = g.gameObject;
                var shadow = go.GetComponent<Shadow>();
                // Shadow and outline are recorded before the content, so they lie beneath it.
                // Their alpha follows the group's, and the shadow's also follows the graphic's.
                if (shadow != null && shadow.enabled) Effect(g, aff, shadow.effectColor.WithAlpha(shadow.effectColor.a * e.alpha * g.color.a), shadow.effectDistance, false);
                var outline = go.GetComponent<Outline>();
                if (outline != null && outline.enabled)
                {
                    var oc = outline.effectColor;
                    oc.a *= e.alpha * (outline.useGraphicAlpha ? g.color.a : 1f);
                    Effect(g, aff, oc, outline.effectDistance, true);
                }
                switch (g)
                {
                    case Image img: ImageQuads(img, aff, col, Vector2.zero); break;
                    // The label's own colour is left out of the tint because the layout's runs
                    // already contain it; passing col would apply it twice.
                    case Text text: TextDraw(text, aff, g.stateTint.WithAlpha(g.stateTint.a * e.alpha), null, Vector2.zero); break;
                    case RawImage raw: RawQuads(raw, aff, col); break;
                }
            }
            // Closed before the focus frame, which is therefore drawn unclipped.
            if (clipOpen) commands.Add(new UiDrawCommand { kind = UiDrawKind.PopClip });
            FocusFrame(es);
            DropStaleLayouts();
        }

        private void Effect(Graphic g, Affine aff, Color c, Vector2 d, bool four)
        {
            // An outline is four copies shifted diagonally: a distance of (1, -1) gives (1, -1),
            // (-1, -1), (1, 1) and (-1, 1). A shadow is one copy.
            var offsets = four ? new[] { new Vector2(d.x, d.y), new Vector2(-d.x, d.y), new Vector2(d.x, -d.y), new Vector2(-d.x, -d.y) } : new[] { d };
            foreach (var o in offsets)
            {
                // Images keep their texture and take the effect colour, labels use it for every
                // run, and raw images get a plain rectangle.
                if (g is Image img) ImageQuads(img, aff, c, o, solid: true);
                else if (g is Text t) TextDraw(t, aff, Color.white, c, o);
                else if (g is RawImage) Quad(null, aff, g.rectTransform.rect, new Rect(0, 0, 1, 1), c, o);
            }
        }

        // ---- images ----

        private void ImageQuads(Image img, Affine aff, Color col, Vector2 offset, bool solid = false)
        {
            var r = img.rectTransform.rect;
            var sprite = img.activeSprite;
            var tex = sprite?.texture;
            var uv = sprite != null ? sprite.uv : new Rect(0, 0, 1, 1);
            if (img.preserveAspect && sprite != null && sprite.rect.height > 0f && img.type != ImageType.Sliced)
            {
                // Shrinks the longer direction and centres the result: a square sprite in a 200 ×
                // 100 rectangle is drawn 100 × 100, moved in by 50.
                float want = sprite.rect.width / sprite.rect.height;
                if (r.width / Mathf.Max(1e-4f, r.height) > want) { float w = r.height * want; r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
                else { float h = r.width / want; r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
            }
            switch (img.type)
            {
                // A sliced image whose sprite has no border fails this condition and falls through
                // to one stretched quad.
                case ImageType.Sliced when sprite != null && (sprite.border.x > 0 || sprite.border.y > 0 || sprite.border.z > 0 || sprite.border.w > 0):
                    Sliced(tex, aff, r, sprite, col, offset, img.fillCenter);
                    break;
                case ImageType.Filled:
                    Filled(img, tex, aff, r, uv, col, offset);
                    break;
                default:
                    Quad(tex, aff, r, uv, col, offset);
                    break;
            }
        }

        private void RawQuads(RawImage raw, Affine aff, Color col)
        {
            Quad(raw.texture, aff, raw.rectTransform.rect, raw.uvRect, col, Vector2.zero);
        }

        private int Begin(Texture2D tex)
        {
            // consecutive quads of one texture share a command
            if (commands.Count > 0)
            {
                // Looks no further back than the last command, since joining an earlier one would
                // change the drawing order. A label or clip change in between therefore starts a
                // new command. Call this before adding vertices, because a new command starts at
                // the current end of the list.
                var last = commands[^1];
                if (last.kind == UiDrawKind.Quads && last.texture == tex) return commands.Count - 1;
            }
            commands.Add(new UiDrawCommand { kind = UiDrawKind.Quads, texture = tex, firstVertex = vertices.Count });
            return commands.Count - 1;
        }

        private void Vertex(Vector2 p, Vector2 uv, Color32 c) => vertices.Add(new UiVertex { position = p, uv = uv, color = c });

        // the command is counted once per quad rather than per vertex
        private void Counted(int cmd, int added)
        {
            // Commands are structs, so the changed copy is stored back.
            var k = commands[cmd];
            k.vertexCount += added;
            commands[cmd] = k;
        }

        /// <summary>One quad of the local rectangle r with texture region uv (counter-clockwise: BL, BR, TR, TL).</summary>
        private void Quad(Texture2D tex, Affine aff, Rect r, Rect uv, Color col, Vector2 offset)
        {
            // Tested before Begin, so an empty rectangle leaves no empty command behind.
            if (r.width <= 0f || r.height <= 0f) return;
            int cmd = Begin(tex);
            Color32 c = col;
            // The offset is in local units, so shadows and outlines turn and scale with the
            // element.
            float x0 = r.xMin + offset.x, x1 = r.xMax + offset.x, y0 = r.yMin + offset.y, y1 = r.yMax + offset.y;
            Vertex(aff.Map(x0, y0), new Vector2(uv.xMin, uv.yMin), c);
            Vertex(aff.Map(x1, y0), new Vector2(uv.xMax, uv.yMin), c);
            Vertex(aff.Map(x1, y1), new Vector2(uv.xMax, uv.yMax), c);
            Vertex(aff.Map(x0, y1), new Vector2(uv.xMin, uv.yMax), c);
            Counted(cmd, 4);
        }

        /// <summary>
        /// Repeats the last corner to fill four vertices, so triangles can share a command with
        /// quads and readers can keep stepping by four.
        /// </summary>
        private void Triangle(Texture2D tex, Affine aff, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Color32 col)
        {
            int cmd = Begin(tex);
            Vertex(aff.Map(a.x, a.y), ua, col);
            Vertex(aff.Map(b.x, b.y), ub, col);
            Vertex(aff.Map(c.x, c.y), uc, col);
            Vertex(aff.Map(c.x, c.y), uc, col);
            Counted(cmd, 4);
        }

        private void Sliced(Texture2D tex, Affine aff, Rect r, Sprite s, Color col, Vector2 offset, bool center)
        {
            // borders are in texture pixels, drawn one unit per pixel and shrunk when the rectangle is too small
            float l = s.border.x, b = s.border.y, rr = s.border.z, t = s.border.w;
            // Borders of 10 and 10 in a width of 15 are scaled by 0.75 to 7.5 each, and the middle
            // column has no width left.
            float kx = l + rr > r.width ? r.width / (l + rr) : 1f, ky = b + t > r.height ? r.height / (b + t) : 1f;
            float[] xs = { r.xMin, r.xMin + l * kx, r.xMax - rr * kx, r.xMax };
            float[] ys = { r.yMin, r.yMin + b * ky, r.yMax - t * ky, r.yMax };
            float tw = tex != null ? tex.width : 1f, th = tex != null ? tex.height : 1f;
            var sr = s.rect;
            // Texture positions use the full borders, so shrunken corners still show their whole
            // picture.
            float[] us = { sr.xMin / tw, (sr.xMin + l) / tw, (sr.xMax - rr) / tw, sr.xMax / tw };
            float[] vs = { sr.yMin / th, (sr.yMin + b) / th, (sr.yMax - t) / th, sr.yMax / th };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    // Without the centre, the eight outer pieces make a frame.
                    if (i == 1 && j == 1 && !center) continue;
                    Quad(tex, aff, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), col, offset);
                }
        }

        /// <summary>
        /// Cuts the rectangle and the texture region by the same fraction, so the picture is
        /// revealed rather than squeezed. From the right, a fill of 0.25 on a rectangle 80 wide
        /// starting at 0 covers 60 to 80 and the last quarter of the texture.
        /// </summary>
        private void Filled(Image img, Texture2D tex, Affine aff, Rect r, Rect uv, Color col, Vector2 offset)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                {
                    bool fromRight = img.fillOrigin == 1;
                    float w = r.width * f, uw = uv.width * f;
                    var part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                    var upart = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                    Quad(tex, aff, part, upart, col, offset);
                    return;
                }
                case FillMethod.Vertical:
                {
                    bool fromTop = img.fillOrigin == 1;
                    float h = r.height * f, uh = uv.height * f;
                    var part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                    var upart = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                    Quad(tex, aff, part, upart, col, offset);
                    return;
                }
                default:
                    Radial(img, tex, aff, r, uv, col, offset, f);
                    return;
            }
        }

        /// <summary>
        /// A clock sweep: triangles from the centre to the rectangle's edge. Between the start, the end and the
        /// corners the edge is straight, so those points are all the sweep needs.
        /// </summary>
        private void Radial(Image img, Texture2D tex, Affine aff, Rect r, Rect uv, Color col, Vector2 offset, float f)
        {
            // Degrees counter-clockwise from the right: origin 1 starts at the right, 2 at the
            // top, 3 at the left, and other values at the bottom.
            float startDeg = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
            float sign = img.fillClockwise ? -1f : 1f;
            float sweep = 360f * f;
            var c = r.center;
            float hw = r.width * 0.5f, hh = r.height * 0.5f;
            var angles = new List<float> { 0f };
            // Direction of the top-right corner, which depends on the proportions: about 26.57
            // degrees for 200 × 100. The other three mirror it.
            float cornerA = Mathf.Atan2(hh, hw) * Mathf.Rad2Deg;
            float[] corners = { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
            foreach (var ca in corners)
            {
                // the corner's place along the sweep, measured from the start in the sweep's direction
                float along = Mathf.Repeat((ca - startDeg) * sign, 360f);
                // Corners outside the sweep are left out, and the margin avoids slivers where a
                // corner meets either end. A square filled by 0.25 clockwise from the top has its
                // corner at 45 of 90 degrees, so it takes two triangles.
                if (along > 0.001f && along < sweep - 0.001f) angles.Add(along);
            }
            angles.Add(sweep);
            // The corners were added in their own fixed order, and the triangles need neighbouring
            // points in sweep order.
            angles.Sort();
            Vector2 Edge(float along)
            {
                float a = (startDeg + sign * along) * Mathf.Deg2Rad;
                float dx = Mathf.Cos(a), dy = Mathf.Sin(a);
                // Distance from the centre to whichever side the ray meets first. A ray parallel
                // to a side never meets it, hence the guard against dividing by zero.
                float t = Mathf.Min(Mathf.Abs(dx) > 1e-6f ? hw / Mathf.Abs(dx) : float.MaxValue, Mathf.Abs(dy) > 1e-6f ? hh / Mathf.Abs(dy) : float.MaxValue);
                return new Vector2(c.x + dx * t, c.y + dy * t);
            }
            // Texture positions come from the points before the offset, so a shifted copy shows
            // the same picture.
            Vector2 Uv(Vector2 p) => new Vector2(uv.x + (p.x - r.x) / r.width * uv.width, uv.y + (p.y - r.y) / r.height * uv.height);
            Color32 cc = col;
            var co = c + offset;
            for (int i = 0; i + 1 < angles.Count; i++)
            {
                var p0 = Edge(angles[i]); var p1 = Edge(angles[i + 1]);
                Triangle(tex, aff, co, p0 + offset, p1 + offset, Uv(c), Uv(p0), Uv(p1), cc);
            }
        }

        // ---- text ----

        private void TextDraw(Text text, Affine aff, Color tint, Color? solid, Vector2 offset)
        {
            var r = text.rectTransform.rect;
            var layout = LayoutOf(text);
            if (layout.lines.Count == 0) return;
            // Layouts measure downwards from the top, so the label is anchored at its top-left
            // corner.
            var origin = aff.Map(r.xMin + offset.x, r.yMax + offset.y);
            var field = text.GetComponentInParent<InputField>();
            // True for the field's own text component while focused, so its other labels get no
            // caret; the test on solid keeps shadow and outline copies from adding one too.
            bool editing = field != null && field.textComponent == text && field.isFocused && solid == null;
            // Recorded before the text, so the highlight lies behind the letters; the caret comes
            // after and lies on top.
            if (editing) Selection(field, text, aff, r);
            commands.Add(new UiDrawCommand
            {
                kind = UiDrawKind.Text,
                text = new UiTextDraw { layout = layout, origin = origin, axisX = aff.ax, axisY = aff.ay, tint = tint, solid = solid },
            });
            if (editing && field.caretVisible)
            {
                float x = r.xMin + field.CaretX(field.caretPosition);
                float top = layout.lines[0].top, h = layout.lines[0].size * TextLayout.LineHeightFactor;
                // Pixels per local unit. The caret width is in pixels, so a 2 pixel caret at scale
                // 2 becomes 1 unit; the lower bound prevents dividing by zero.
                float px = Mathf.Max(1e-3f, aff.ax.magnitude);
                Quad(null, aff, new Rect(x, r.yMax - top - h, field.caretWidth / px, h), new Rect(0, 0, 1, 1), field.caretColor, Vector2.zero);
            }
        }

        private void Selection(InputField field, Text text, Affine aff, Rect r)
        {
            var (start, length) = field.Selection;
            if (length <= 0) return;
            var layout = LayoutOf(text);
            float top = layout.lines.Count > 0 ? layout.lines[0].top : 0f;
            float h = text.fontSize * TextLayout.LineHeightFactor;
            float x0 = r.xMin + field.CaretX(start), x1 = r.xMin + field.CaretX(start + length);
            // The layout counts down from the top while the rectangle counts up, so the bottom
            // edge is yMax less the top and the height.
            Quad(null, aff, new Rect(x0, r.yMax - top - h, x1 - x0, h), new Rect(0, 0, 1, 1), field.selectionColor, Vector2.zero);
        }

        // ---- focus ----

        private void FocusFrame(EventSystem es)
        {
            if (!es.navigationActive) return;
            var sel = es.currentSelectedGameObject;
            if (sel == null || !sel.activeInHierarchy || sel.transform is not RectTransform rt) return;
            // Takes the updating overload, as the selected object need not be among the elements
            // drawn above.
            var aff = AffineOf(rt);
            var r = rt.rect;
            float px = Mathf.Max(1e-3f, aff.ax.magnitude), py = Mathf.Max(1e-3f, aff.ay.magnitude);
            // Converts the frame thickness and a 2 pixel gap to local units, per axis because the
            // scales may differ. At scale 2 with a width of 3 that is 1.5 and 1, so the frame
            // reaches 2.5 units beyond the rectangle on each side.
            float wx = focusWidth / px, wy = focusWidth / py, gx = 2f / px, gy = 2f / py;
            var o = new Rect(r.xMin - gx - wx, r.yMin - gy - wy, r.width + 2f * (gx + wx), r.height + 2f * (gy + wy));
            var uv = new Rect(0, 0, 1, 1);
            Quad(null, aff, new Rect(o.xMin, o.yMin, o.width, wy), uv, focusColor, Vector2.zero);
            Quad(null, aff, new Rect(o.xMin, o.yMax - wy, o.width, wy), uv, focusColor, Vector2.zero);
            // The side bars stop short of the top and bottom ones, so a translucent focus colour
            // isn't laid twice at the corners.
            Quad(null, aff, new Rect(o.xMin, o.yMin + wy, wx, o.height - 2f * wy), uv, focusColor, Vector2.zero);
            Quad(null, aff, new Rect(o.xMax - wx, o.yMin + wy, wx, o.height - 2f * wy), uv, focusColor, Vector2.zero);
        }
    }
}
