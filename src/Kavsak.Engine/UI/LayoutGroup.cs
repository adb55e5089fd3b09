/*
 * Computes sizes and positions for interface rectangles arranged in columns, rows or grids.
 * UiLayout walks each root canvas from parent to child: at every node it writes the position, runs
 * enabled fitters, lets enabled groups place their children, then descends. Measuring runs the
 * other way: LayoutUtility asks a group for its size, and a group that controls its children asks
 * LayoutUtility about them in turn, so nested groups are measured recursively. Nothing is cached
 * between the two, so sizes come from the rectangles as they stand at that moment. Axis 0 is x and
 * axis 1 is y throughout.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    public sealed class RectOffset
    {
        public int left, right, top, bottom;
        public RectOffset() { }
        public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
        public int horizontal => left + right;
        public int vertical => top + bottom;
    }

    /// <summary>Overrides what a layout group reads of a child, or keeps the child out of the layout.</summary>
    public sealed class LayoutElement : Behaviour
    {
        public bool ignoreLayout;
        /// <summary>
        /// A negative value means "not set" and lets the next source decide, while 0 is a real
        /// override that forces the size to zero.
        /// </summary>
        public float minWidth = -1f, minHeight = -1f;
        public float preferredWidth = -1f, preferredHeight = -1f;
        public float flexibleWidth = -1f, flexibleHeight = -1f;
    }

    /// <summary>Sizes of a rectangle as layouts see them.</summary>
    public static class LayoutUtility
    {
        /// <summary>
        /// The first source that answers wins: an enabled LayoutElement with a value of 0 or more,
        /// then an enabled group on the same object, then 0. Graphics give no minimum.
        /// </summary>
        public static float GetMinSize(RectTransform rt, int axis)
        {
            var le = rt.GetComponent<LayoutElement>();
            float v = le != null && le.enabled ? (axis == 0 ? le.minWidth : le.minHeight) : -1f;
            if (v >= 0f) return v;
            var group = rt.GetComponent<LayoutGroup>();
            if (group != null && group.enabled) return group.GetMinSize(axis);
            return 0f;
        }

        public static float GetPreferredSize(RectTransform rt, int axis)
        {
            var le = rt.GetComponent<LayoutElement>();
            float v = le != null && le.enabled ? (axis == 0 ? le.preferredWidth : le.preferredHeight) : -1f;
            // An explicit preferred size is returned as it is, without being raised to the
            // minimum: preferredWidth 50 with minWidth 80 gives 50 here.
            if (v >= 0f) return v;
            var group = rt.GetComponent<LayoutGroup>();
            if (group != null && group.enabled) return group.GetPreferredSize(axis);
            // Starts below any real size so that an object without enabled graphics falls through
            // to its minimum. With several graphics the largest counts: a graphic preferring 50 on
            // an element with minWidth 80 gives 80.
            float best = -1f;
            foreach (var g in rt.GetComponents<Graphic>())
                if (g.enabled) best = Mathf.Max(best, g.preferredSize[axis]);
            return Mathf.Max(0f, Mathf.Max(best, GetMinSize(rt, axis)));
        }

        /// <summary>
        /// Only a LayoutElement can make a child flexible; a nested group does not pass on the
        /// flexibility of its own children.
        /// </summary>
        public static float GetFlexibleSize(RectTransform rt, int axis)
        {
            var le = rt.GetComponent<LayoutElement>();
            float v = le != null && le.enabled ? (axis == 0 ? le.flexibleWidth : le.flexibleHeight) : -1f;
            return v >= 0f ? v : 0f;
        }

        public static bool Ignored(RectTransform rt)
        {
            var le = rt.GetComponent<LayoutElement>();
            // A disabled LayoutElement does not keep its object out, just as its sizes are not
            // read.
            return le != null && le.enabled && le.ignoreLayout;
        }
    }

    /// <summary>Places its active children; the subclasses say how (column, row, grid).</summary>
    public abstract class LayoutGroup : Behaviour
    {
        public RectOffset padding = new RectOffset();
        public TextAnchor childAlignment = TextAnchor.UpperLeft;

        public RectTransform rectTransform => transform as RectTransform;

        /// <summary>
        /// Builds a new list in sibling order on each call, so callers may reorder it without
        /// touching the hierarchy. It tests the child's own active flag, not that of its ancestors,
        /// so a group under an inactive parent can still be measured.
        /// </summary>
        protected List<RectTransform> Children()
        {
            var list = new List<RectTransform>();
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i) is RectTransform c && c.gameObject.activeSelf && !LayoutUtility.Ignored(c)) list.Add(c);
            return list;
        }

        public abstract float GetMinSize(int axis);
        public abstract float GetPreferredSize(int axis);
        /// <summary>Positions and sizes the children inside this rectangle.</summary>
        public abstract void SetLayout();

        /// <summary>Fraction along an axis (0 start, 1 end) from the child alignment: x left→right, y top→bottom.</summary>
        protected float AlignmentOnAxis(int axis)
        {
            // Reads the enum value as row * 3 + column. Value 5, for example, gives column 2 and
            // row 1, so 1 along x and 0.5 along y.
            int a = (int)childAlignment;
            return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        }

        /// <summary>Puts a child at an offset from this rectangle's top-left corner with a size (top-left anchoring).</summary>
        protected static void Place(RectTransform child, int axis, float pos, float size)
        {
            var min = child.anchorMin; var max = child.anchorMax;
            // Both anchors collapse onto the same parent edge, which makes sizeDelta equal to the
            // size itself whatever the parent measures.
            if (axis == 0) { min.x = 0f; max.x = 0f; } else { min.y = 1f; max.y = 1f; }
            // The setters mark the transform dirty even for an equal value, so unchanged values
            // are not written and a settled layout stays quiet.
            if (child.anchorMin != min) child.anchorMin = min;
            if (child.anchorMax != max) child.anchorMax = max;
            var sd = child.sizeDelta;
            sd[axis] = size;
            if (child.sizeDelta != sd) child.sizeDelta = sd;
            // Read after the anchors are set, because the getter may convert an outside move of
            // the transform into an anchored position using the current anchors. Only the
            // component of this axis is replaced below.
            var ap = child.anchoredPosition;
            var piv = child.pivot;
            var s = child.localScale;
            float scale = axis == 0 ? s.x : s.y;
            // Converts the offset of the near edge into a pivot position; y is negated because
            // offsets grow downwards while the interface's y grows upwards. With pos 10, size 100,
            // pivot 0.5 and scale 1, x becomes 60 and y becomes -60.
            ap[axis] = axis == 0 ? pos + size * piv.x * scale : -pos - size * (1f - piv.y) * scale;
            if (child.anchoredPosition != ap) child.anchoredPosition = ap;
        }
    }

    /// <summary>The shared column/row layout: children one after another along one axis.</summary>
    public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
    {
        public float spacing;
        /// <summary>
        /// Without control on an axis, children keep their own size and the group only positions
        /// them; LayoutElement sizes are then not read for that axis.
        /// </summary>
        public bool childControlWidth;
        public bool childControlHeight;
        /// <summary>
        /// On the main axis this gives each child a flexible weight of at least 1. Across it, it
        /// stretches the children, but only when their size is controlled.
        /// </summary>
        public bool childForceExpandWidth = true;
        public bool childForceExpandHeight = true;
        public bool reverseArrangement;

        protected abstract int MainAxis { get; }

        private float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

        private float ChildSize(RectTransform c, int axis, bool preferred)
        {
            bool control = axis == 0 ? childControlWidth : childControlHeight;
            // An uncontrolled child counts with the space it covers now, scale included, so its
            // minimum and preferred sizes are the same.
            if (!control) return c.rect.size[axis] * (axis == 0 ? c.localScale.x : c.localScale.y);
            return preferred ? LayoutUtility.GetPreferredSize(c, axis) : LayoutUtility.GetMinSize(c, axis);
        }

        public override float GetMinSize(int axis) => Total(axis, false);
        public override float GetPreferredSize(int axis) => Total(axis, true);

        /// <summary>
        /// Sums the children along the main axis and takes the largest across it. Three children of
        /// 30 with spacing 5 and padding 10 on both ends need 90 + 10 + 20 = 120; a group without
        /// children needs just its padding.
        /// </summary>
        private float Total(int axis, bool preferred)
        {
            var kids = Children();
            float total = 0f;
            if (axis == MainAxis)
            {
                foreach (var c in kids) total += ChildSize(c, axis, preferred);
                if (kids.Count > 1) total += spacing * (kids.Count - 1);
            }
            else foreach (var c in kids) total = Mathf.Max(total, ChildSize(c, axis, preferred));
            return total + Padding(axis);
        }

        public override void SetLayout()
        {
            var kids = Children();
            if (reverseArrangement) kids.Reverse();
            var r = rectTransform.rect;
            // Widths are placed before heights are measured, because a height can depend on the
            // width: a nested flexible grid counts its columns from its current rectangle.
            for (int axis = 0; axis < 2; axis++)
            {
                float available = r.size[axis] - Padding(axis);
                float start = axis == 0 ? padding.left : padding.top;
                bool control = axis == 0 ? childControlWidth : childControlHeight;
                bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
                float align = AlignmentOnAxis(axis);
                if (axis != MainAxis)
                {
                    foreach (var c in kids)
                    {
                        float size = control ? (expand || LayoutUtility.GetFlexibleSize(c, axis) > 0f ? available : Mathf.Min(available, LayoutUtility.GetPreferredSize(c, axis)))
                                             : c.rect.size[axis];
                        // The minimum wins over the available room, so a child may stick out; the
                        // negative remainder times the alignment then decides on which side.
                        if (control) size = Mathf.Max(size, LayoutUtility.GetMinSize(c, axis));
                        float scaled = size * (axis == 0 ? c.localScale.x : c.localScale.y);
                        Place(c, axis, start + (available - scaled) * align, size);
                    }
                    continue;
                }
                var sizes = new float[kids.Count];
                var flex = new float[kids.Count];
                float used = 0f, flexTotal = 0f;
                for (int i = 0; i < kids.Count; i++)
                {
                    sizes[i] = ChildSize(kids[i], axis, true);
                    // The larger of the two weights is used, not their sum: with expansion on, a
                    // flexible size of 0.5 still counts as 1.
                    flex[i] = Mathf.Max(LayoutUtility.GetFlexibleSize(kids[i], axis), expand ? 1f : 0f);
                    used += sizes[i];
                    flexTotal += flex[i];
                }
                if (kids.Count > 1) used += spacing * (kids.Count - 1);
                float extra = available - used;
                if (extra < 0f && control)
                {
                    // shrink towards the minimum sizes when the preferred ones do not fit
                    float room = 0f;
                    var mins = new float[kids.Count];
                    for (int i = 0; i < kids.Count; i++) { mins[i] = LayoutUtility.GetMinSize(kids[i], axis); room += sizes[i] - mins[i]; }
                    // One fraction is applied to all children, so each gives up room in proportion
                    // to what it has above its minimum. Sizes 100 and 60 with minimums 50 and 50
                    // in a space of 130 lack 30 of 60, so t is 0.5 and they become 75 and 55. The
                    // clamp stops at the minimums even if those still overflow.
                    float t = room > 0f ? Mathf.Clamp01(-extra / room) : 0f;
                    for (int i = 0; i < kids.Count; i++) sizes[i] = Mathf.Lerp(sizes[i], mins[i], t);
                    extra = 0f;
                }
                float pos = start;
                // With nobody to take the spare room, the whole run of children shifts by the
                // alignment. Children that overflow start at the leading padding and run past the
                // far end.
                if (extra > 0f && flexTotal <= 0f) pos += extra * align;
                for (int i = 0; i < kids.Count; i++)
                {
                    // Spare room is split by weight: 90 left over with weights 1 and 2 gives 30
                    // and 60.
                    float share = extra > 0f && flexTotal > 0f ? extra * flex[i] / flexTotal : 0f;
                    var c = kids[i];
                    float s = sizes[i];
                    if (control) { Place(c, axis, pos, s + share); pos += s + share + spacing; }
                    else
                    {
                        // an uncontrolled child keeps its size and sits in its share of the room by the alignment
                        float own = c.rect.size[axis];
                        Place(c, axis, pos + share * align, own);
                        pos += s + share + spacing;
                    }
                }
            }
        }
    }

    public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
    {
        protected override int MainAxis => 1;
    }

    public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
    {
        protected override int MainAxis => 0;
    }

    /// <summary>Children in cells of one size, row by row (or column by column), with a fixed or free column count.</summary>
    public sealed class GridLayoutGroup : LayoutGroup
    {
        public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
        public enum Axis { Horizontal, Vertical }
        public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

        public Vector2 cellSize = new Vector2(100f, 100f);
        public Vector2 spacing;
        public Corner startCorner = Corner.UpperLeft;
        public Axis startAxis = Axis.Horizontal;
        public Constraint constraint = Constraint.Flexible;
        /// <summary>
        /// Read only by the two fixed constraints, where values below 1 count as 1.
        /// </summary>
        public int constraintCount = 2;

        private void Count(int n, float width, float height, out int cols, out int rows)
        {
            // An empty grid is counted as one cell, which keeps the divisions valid and makes it
            // prefer the size of a single cell plus padding.
            n = System.Math.Max(n, 1);
            int cc = System.Math.Max(1, constraintCount);
            // Rounds up, so a part-filled line gets a full one: 7 children in 3 columns make 3
            // rows.
            if (constraint == Constraint.FixedColumnCount) { cols = cc; rows = (n + cols - 1) / cols; return; }
            if (constraint == Constraint.FixedRowCount) { rows = cc; cols = (n + rows - 1) / rows; return; }
            if (startAxis == Axis.Horizontal)
            {
                // One spacing is added to the width because the last column has no gap after it:
                // 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001
                // keeps an exact fit from losing a column to rounding.
                cols = System.Math.Max(1, (int)Mathf.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                // Columns without children are dropped so that the alignment works on the cells in
                // use.
                cols = System.Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
            }
            else
            {
                rows = System.Math.Max(1, (int)Mathf.Floor((height - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
                rows = System.Math.Min(rows, n);
                cols = (n + rows - 1) / rows;
            }
        }

        /// <summary>
        /// Cells do not shrink, so the minimum equals the preferred size.
        /// </summary>
        public override float GetMinSize(int axis) => GetPreferredSize(axis);

        public override float GetPreferredSize(int axis)
        {
            var kids = Children();
            var r = rectTransform.rect;
            Count(kids.Count, r.width, r.height, out int cols, out int rows);
            if (axis == 0) return padding.horizontal + cols * cellSize.x + System.Math.Max(0, cols - 1) * spacing.x;
            return padding.vertical + rows * cellSize.y + System.Math.Max(0, rows - 1) * spacing.y;
        }

        public override void SetLayout()
        {
            var kids = Children();
            if (kids.Count == 0) return;
            var r = rectTransform.rect;
            Count(kids.Count, r.width, r.height, out int cols, out int rows);
            float usedW = cols * cellSize.x + (cols - 1) * spacing.x, usedH = rows * cellSize.y + (rows - 1) * spacing.y;
            // The block of cells is aligned as a whole; children are not aligned one by one in a
            // part-filled line.
            float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignmentOnAxis(0);
            float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignmentOnAxis(1);
            bool right = startCorner == Corner.UpperRight || startCorner == Corner.LowerRight;
            bool bottom = startCorner == Corner.LowerLeft || startCorner == Corner.LowerRight;
            for (int i = 0; i < kids.Count; i++)
            {
                int col, row;
                if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
                else { row = i % rows; col = i / rows; }
                // Mirrors the index inside the block without moving the block, so a part-filled
                // line starts at the chosen corner: in 3 columns, child 3 moves from column 0 to
                // column 2.
                if (right) col = cols - 1 - col;
                if (bottom) row = rows - 1 - row;
                Place(kids[i], 0, x0 + col * (cellSize.x + spacing.x), cellSize.x);
                Place(kids[i], 1, y0 + row * (cellSize.y + spacing.y), cellSize.y);
            }
        }
    }

    /// <summary>Sizes its rectangle to what its content prefers (a layout group's children or a label's text).</summary>
    public sealed class ContentSizeFitter : Behaviour
    {
        public enum FitMode { Unconstrained, MinSize, PreferredSize }
        public FitMode horizontalFit = FitMode.Unconstrained;
        public FitMode verticalFit = FitMode.Unconstrained;

        /// <summary>
        /// Fits the width first, so that a height depending on it, such as that of a flexible grid,
        /// is measured at the new width.
        /// </summary>
        internal void Fit()
        {
            if (transform is not RectTransform rt) return;
            if (horizontalFit != FitMode.Unconstrained)
            {
                float w = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
                // Differences of up to 0.001 are left alone, so rounding does not dirty the
                // rectangle on each pass.
                if (Mathf.Abs(rt.rect.width - w) > 0.001f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
            }
            if (verticalFit != FitMode.Unconstrained)
            {
                float h = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
                if (Mathf.Abs(rt.rect.height - h) > 0.001f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
            }
        }
    }

    /// <summary>The layout pass: fitters and groups from the canvases down, then every rectangle's place.</summary>
    public static class UiLayout
    {
        public static void Run(IReadOnlyList<Canvas> canvases)
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                // Nested canvases are skipped here because the walk from their root canvas reaches
                // them.
                if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
                if (c.transform is RectTransform rt) Node(rt);
            }
        }

        /// <summary>Lays out one subtree (a root canvas, or a panel built by code before the next frame).</summary>
        public static void Node(RectTransform t)
        {
            if (!t.gameObject.activeInHierarchy) return;
            // Uses the parent's current rectangle, which is why a parent must be finished before
            // its children are visited.
            t.ApplyPosition();
            var comps = t.gameObject.components;
            // Fitters run before the groups so that a group divides the final size of its
            // rectangle. A child's own fitter runs only after its parent has placed it, so an
            // uncontrolled child is placed by the size it had before that fit.
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ContentSizeFitter f && f.enabled) { f.Fit(); t.ApplyPosition(); }
            for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup g && g.enabled) g.SetLayout();
            var kids = t.children;
            // The descent stops at a child with a plain transform, and rectangles below it are not
            // laid out.
            for (int i = 0; i < kids.Count; i++) if (kids[i] is RectTransform k) Node(k);
        }
    }
}
