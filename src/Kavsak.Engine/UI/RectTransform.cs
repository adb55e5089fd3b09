namespace Kavsak.Engine
{
    /// <summary>
    /// An interface rectangle placed in its parent's rectangle by anchors, pivot, size and anchored position,
    /// in interface units (the canvas scales units to pixels).
    /// </summary>
    public sealed class RectTransform : Transform
    {
        [ContentProperty] public Vector2 anchorMin { get => aMin; set { aMin = value; MarkDirty(); } }
        [ContentProperty] public Vector2 anchorMax { get => aMax; set { aMax = value; MarkDirty(); } }
        [ContentProperty] public Vector2 pivot { get => piv; set { piv = value; MarkDirty(); } }
        [ContentProperty] public Vector2 sizeDelta { get => size; set { size = value; MarkDirty(); } }
        [ContentProperty] public Vector2 anchoredPosition { get => anchored; set { anchored = value; MarkDirty(); } }

        private Vector2 aMin = new Vector2(0.5f, 0.5f), aMax = new Vector2(0.5f, 0.5f), piv = new Vector2(0.5f, 0.5f);
        private Vector2 size = new Vector2(100f, 100f), anchored;

        /// <summary>The rectangle relative to this object's pivot, in interface units.</summary>
        [DumpRead] public Rect rect
        {
            get
            {
                if (GetComponent<Canvas>() is Canvas { isRootCanvas: true } root)
                {
                    var u = root.UnitsSize;
                    return new Rect(-piv.x * u.x, -piv.y * u.y, u.x, u.y);
                }
                var ps = ParentSize();
                var s = new Vector2((aMax.x - aMin.x) * ps.x + size.x, (aMax.y - aMin.y) * ps.y + size.y);
                return new Rect(-piv.x * s.x, -piv.y * s.y, s.x, s.y);
            }
        }

        public void SetSizeWithCurrentAnchors(Axis axis, float value)
        {
            var ps = ParentSize();
            if (axis == Axis.Horizontal) sizeDelta = new Vector2(value - (aMax.x - aMin.x) * ps.x, size.y);
            else sizeDelta = new Vector2(size.x, value - (aMax.y - aMin.y) * ps.y);
        }

        public enum Axis { Horizontal, Vertical }

        private Vector2 ParentSize()
        {
            if (parent is RectTransform p && GetComponent<Canvas>() is not Canvas { isRootCanvas: true }) return p.rect.size;
            var canvas = GetComponent<Canvas>();
            if (canvas != null) return canvas.UnitsSize;
            return new Vector2(Screen.width, Screen.height);
        }

        /// <summary>The pivot's position in the parent rectangle's pivot frame, in interface units.</summary>
        public Vector2 PivotInParent()
        {
            if (parent is not RectTransform p || GetComponent<Canvas>() is Canvas { isRootCanvas: true }) return anchored;
            var pr = p.rect;
            var ps = pr.size;
            var anchorRef = new Vector2(pr.x + Mathf.Lerp(aMin.x, aMax.x, piv.x) * ps.x, pr.y + Mathf.Lerp(aMin.y, aMax.y, piv.y) * ps.y);
            return anchorRef + anchored;
        }

        /// <summary>The rectangle on screen in pixels (bottom-left origin), with the scales of this object and its parents.</summary>
        public Rect GetScreenRect()
        {
            var r = rect;
            Vector2 origin = Vector2.zero;
            float sx = 1f, sy = 1f;
            Accumulate(this, ref origin, ref sx, ref sy);
            return new Rect(origin.x + r.x * sx, origin.y + r.y * sy, r.width * sx, r.height * sy);
        }

        // walks up to the root canvas: each level places our pivot inside its parent's frame
        private static void Accumulate(RectTransform t, ref Vector2 origin, ref float sx, ref float sy)
        {
            var canvas = t.GetComponent<Canvas>();
            if (canvas != null && canvas.isRootCanvas)
            {
                float f = canvas.scaleFactor;
                var ru = canvas.UnitsSize;
                // the root canvas covers the screen; its pivot frame starts at its pivot
                var pivotPx = new Vector2(t.piv.x * ru.x * f, t.piv.y * ru.y * f);
                sx *= f * t.localScale.x; sy *= f * t.localScale.y;
                origin = pivotPx + new Vector2(origin.x * f, origin.y * f);
                return;
            }
            var ls = t.localScale;
            sx *= ls.x; sy *= ls.y;
            var pos = t.PivotInParent();
            origin = new Vector2(origin.x * ls.x + pos.x, origin.y * ls.y + pos.y);
            if (t.parent is RectTransform p) { Accumulate(p, ref origin, ref sx, ref sy); }
            else { origin = new Vector2(origin.x + Screen.width * 0.5f, origin.y + Screen.height * 0.5f); }
        }

        public bool ContainsScreenPoint(Vector2 p)
        {
            var r = GetScreenRect();
            return p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;
        }
    }
}
