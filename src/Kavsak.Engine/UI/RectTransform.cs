using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// An interface rectangle placed in its parent's rectangle by anchors, pivot, size and anchored position,
    /// in interface units (the canvas scales units to pixels). The plain transform underneath follows the layout:
    /// its local position is the pivot in the parent's pivot frame, and world positions are interface units from
    /// the screen's bottom-left corner, so rotation, scale and tweens of the transform work on interface objects too.
    /// </summary>
    public sealed class RectTransform : Transform
    {
        [ContentProperty] public Vector2 anchorMin { get => aMin; set { aMin = value; MarkDirty(); } }
        [ContentProperty] public Vector2 anchorMax { get => aMax; set { aMax = value; MarkDirty(); } }
        [ContentProperty] public Vector2 pivot { get => piv; set { piv = value; MarkDirty(); } }
        [ContentProperty] public Vector2 sizeDelta { get => size; set { size = value; MarkDirty(); } }

        /// <summary>The pivot's offset from the anchor reference point; moving the plain transform moves it too.</summary>
        [ContentProperty] public Vector2 anchoredPosition
        {
            get { TakeExternalMove(); return anchored; }
            set
            {
                anchored = value;
                // whatever the transform holds now is superseded; the next sync writes the new place
                var lp = localPosition;
                written = new Vector2(lp.x, lp.y);
                ApplyPosition();
            }
        }

        private Vector2 aMin = new Vector2(0.5f, 0.5f), aMax = new Vector2(0.5f, 0.5f), piv = new Vector2(0.5f, 0.5f);
        private Vector2 size = new Vector2(100f, 100f), anchored;
        // the local position this rectangle last wrote; anything else there was put by someone moving the transform
        private Vector2 written;

        public Vector2 offsetMin
        {
            get => anchoredPosition - Vector2.Scale(size, piv);
            set
            {
                var off = value - (anchoredPosition - Vector2.Scale(size, piv));
                sizeDelta = size - off;
                anchoredPosition = anchored + Vector2.Scale(off, Vector2.one - piv);
            }
        }

        public Vector2 offsetMax
        {
            get => anchoredPosition + Vector2.Scale(size, Vector2.one - piv);
            set
            {
                var off = value - (anchoredPosition + Vector2.Scale(size, Vector2.one - piv));
                sizeDelta = size + off;
                anchoredPosition = anchored + Vector2.Scale(off, piv);
            }
        }

        /// <summary>The rectangle relative to this object's pivot, in interface units.</summary>
        [DumpRead] public Rect rect
        {
            get
            {
                var s = RectSize();
                return new Rect(-piv.x * s.x, -piv.y * s.y, s.x, s.y);
            }
        }

        private Vector2 RectSize()
        {
            var root = RootCanvasHere();
            if (root != null) return root.UnitsSize;
            var ps = ParentSize();
            return new Vector2((aMax.x - aMin.x) * ps.x + size.x, (aMax.y - aMin.y) * ps.y + size.y);
        }

        /// <summary>This object's canvas when it is a root canvas (it then covers the screen).</summary>
        private Canvas RootCanvasHere()
        {
            var c = gameObject?.GetComponent<Canvas>();
            return c != null && c.isRootCanvas && c.renderMode != RenderMode.WorldSpace ? c : null;
        }

        public void SetSizeWithCurrentAnchors(Axis axis, float value)
        {
            var ps = ParentSize();
            if (axis == Axis.Horizontal) sizeDelta = new Vector2(value - (aMax.x - aMin.x) * ps.x, size.y);
            else sizeDelta = new Vector2(size.x, value - (aMax.y - aMin.y) * ps.y);
        }

        /// <summary>Places the rectangle by an inset from one parent edge, anchoring it to that edge.</summary>
        public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float sizeValue)
        {
            bool horizontal = edge == Edge.Left || edge == Edge.Right;
            bool end = edge == Edge.Right || edge == Edge.Top;
            float a = end ? 1f : 0f;
            if (horizontal) { aMin.x = a; aMax.x = a; size.x = sizeValue; }
            else { aMin.y = a; aMax.y = a; size.y = sizeValue; }
            var ap = anchoredPosition;
            float p = horizontal ? piv.x : piv.y;
            float v = end ? -inset - sizeValue * (1f - p) : inset + sizeValue * p;
            if (horizontal) ap.x = v; else ap.y = v;
            anchoredPosition = ap;
        }

        public enum Axis { Horizontal, Vertical }
        public enum Edge { Left, Right, Top, Bottom }

        private Vector2 ParentSize()
        {
            if (parent is RectTransform p) return p.rect.size;
            var canvas = gameObject?.GetComponentInParent<Canvas>();
            if (canvas != null) return canvas.rootCanvas.UnitsSize;
            return new Vector2(Screen.width, Screen.height);
        }

        /// <summary>The anchor reference point in the parent's pivot frame.</summary>
        private Vector2 AnchorReference()
        {
            if (parent is not RectTransform p) return Vector2.zero;
            var pr = p.rect;
            return new Vector2(pr.x + Mathf.Lerp(aMin.x, aMax.x, piv.x) * pr.width, pr.y + Mathf.Lerp(aMin.y, aMax.y, piv.y) * pr.height);
        }

        /// <summary>The pivot's position in the parent rectangle's pivot frame, in interface units.</summary>
        public Vector2 PivotInParent()
        {
            var root = RootCanvasHere();
            if (root != null)
            {
                var u = root.UnitsSize;
                return new Vector2(piv.x * u.x, piv.y * u.y);
            }
            TakeExternalMove();
            return AnchorReference() + anchored;
        }

        private void TakeExternalMove()
        {
            if (RootCanvasHere() != null) return;
            var lp = localPosition;
            if (lp.x == written.x && lp.y == written.y) return;
            anchored = new Vector2(lp.x, lp.y) - AnchorReference();
            written = new Vector2(lp.x, lp.y);
        }

        /// <summary>Writes the layout place into the transform (root canvases sit at their pivot on the screen).</summary>
        internal void ApplyPosition()
        {
            var p = PivotInParent();
            var lp = localPosition;
            written = p;
            if (lp.x != p.x || lp.y != p.y) localPosition = new Vector3(p.x, p.y, lp.z);
        }

        /// <summary>Brings this rectangle and every ancestor up to date with the layout, root first.</summary>
        public void ForceUpdateRectTransforms()
        {
            if (parent is RectTransform p) p.ForceUpdateRectTransforms();
            ApplyPosition();
        }

        /// <summary>Pixels per interface unit for this object (1 outside any canvas).</summary>
        public float PixelScale
        {
            get
            {
                var c = gameObject?.GetComponentInParent<Canvas>();
                return c != null ? c.rootCanvas.scaleFactor : 1f;
            }
        }

        /// <summary>The rectangle's corners in interface world space: bottom-left, top-left, top-right, bottom-right.</summary>
        public void GetWorldCorners(Vector3[] corners)
        {
            ForceUpdateRectTransforms();
            var r = rect;
            var m = localToWorldMatrix;
            corners[0] = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0f));
            corners[1] = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMax, 0f));
            corners[2] = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0f));
            corners[3] = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMin, 0f));
        }

        public void GetLocalCorners(Vector3[] corners)
        {
            var r = rect;
            corners[0] = new Vector3(r.xMin, r.yMin, 0f);
            corners[1] = new Vector3(r.xMin, r.yMax, 0f);
            corners[2] = new Vector3(r.xMax, r.yMax, 0f);
            corners[3] = new Vector3(r.xMax, r.yMin, 0f);
        }

        /// <summary>The corners on screen in pixels (bottom-left origin), in the order of <see cref="GetWorldCorners"/>.</summary>
        public void GetScreenCorners(Vector2[] corners)
        {
            var w = new Vector3[4];
            GetWorldCorners(w);
            float f = PixelScale;
            for (int i = 0; i < 4; i++) corners[i] = new Vector2(w[i].x * f, w[i].y * f);
        }

        /// <summary>The rectangle on screen in pixels (bottom-left origin): the box around it when rotated.</summary>
        public Rect GetScreenRect()
        {
            var c = new Vector2[4];
            GetScreenCorners(c);
            float x0 = c[0].x, x1 = c[0].x, y0 = c[0].y, y1 = c[0].y;
            for (int i = 1; i < 4; i++)
            {
                x0 = Mathf.Min(x0, c[i].x); x1 = Mathf.Max(x1, c[i].x);
                y0 = Mathf.Min(y0, c[i].y); y1 = Mathf.Max(y1, c[i].y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>A screen point (pixels) in this rectangle's local frame; false when the transform cannot be inverted.</summary>
        public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
        {
            ForceUpdateRectTransforms();
            float f = PixelScale;
            var lp = InverseTransformPoint(new Vector3(screen.x / f, screen.y / f, 0f));
            local = new Vector2(lp.x, lp.y);
            return !float.IsNaN(lp.x) && !float.IsNaN(lp.y);
        }

        /// <summary>True when the screen point lies on the rectangle, rotation and scale included.</summary>
        public bool ContainsScreenPoint(Vector2 p)
        {
            if (!ScreenPointToLocal(p, out var local)) return false;
            var r = rect;
            return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
        }

        /// <summary>Creates an interface object, optionally under a parent (keeping its layout values).</summary>
        public static GameObject NewObject(string name, Transform parent = null)
        {
            var go = new GameObject(name, typeof(RectTransform));
            if (parent != null) go.transform.SetParent(parent, false);
            return go;
        }
    }
}
