/*
 * Flattens the canvases into one list of graphics, each carrying the opacity, raycast blocking and
 * clip rectangle inherited from its ancestors. Collect asks Layers for the sorted canvases, then
 * Walk goes depth first through each one, handing inherited state down as arguments. A canvas that
 * overrides sorting is left out of its parent's walk and gets a walk of its own. Nothing is kept
 * between calls, so the list must be collected again after the hierarchy changes.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>One graphic in drawing order, with what its ancestors impose on it.</summary>
    public struct UiElement
    {
        public Graphic graphic;
        public float alpha;
        /// <summary>
        /// Combined from the canvas groups alone; the graphic's own settings are not consulted
        /// here.
        /// </summary>
        public bool blocksRaycasts;
        /// <summary>
        /// When false, clip is just the default rectangle and must not be used as a limit.
        /// </summary>
        public bool clipped;
        /// <summary>Screen pixels (bottom-left origin) the graphic is limited to when <see cref="clipped"/>.</summary>
        public Rect clip;
        /// <summary>Index of the canvas layer (draw order of canvases) the graphic belongs to.</summary>
        public int layer;
    }

    /// <summary>
    /// The interface in drawing order: canvases by sorting order (nested canvases that override sorting
    /// draw as their own layer), each in hierarchy order. Hit tests walk the same list backwards.
    /// </summary>
    public static class UiTree
    {
        public static List<Canvas> Layers(IReadOnlyList<Canvas> canvases)
        {
            var layers = new List<Canvas>();
            foreach (var c in canvases)
            {
                if (c == null || !c.isActiveAndEnabled || c.renderMode == RenderMode.WorldSpace) continue;
                if (c.isRootCanvas || c.overrideSorting) layers.Add(c);
            }
            // stable: equal orders keep the order canvases came in
            var indexed = new List<(Canvas c, int i)>();
            for (int i = 0; i < layers.Count; i++) indexed.Add((layers[i], i));
            // List.Sort is not stable, so the index breaks ties: render orders 5, 0, 5 give the
            // second canvas, then the first, then the third.
            indexed.Sort((a, b) => { int k = a.c.renderOrder.CompareTo(b.c.renderOrder); return k != 0 ? k : a.i.CompareTo(b.i); });
            layers.Clear();
            foreach (var x in indexed) layers.Add(x.c);
            return layers;
        }

        public static void Collect(IReadOnlyList<Canvas> canvases, List<UiElement> into)
        {
            into.Clear();
            var layers = Layers(canvases);
            for (int li = 0; li < layers.Count; li++)
            {
                var root = layers[li].transform;
                float alpha = 1f; bool blocks = true;
                // Only groups above the layer's root are gathered here, because Walk applies the
                // root's own group; starting at the root would count its alpha twice.
                if (root.parent != null) CanvasGroup.Effective(root.parent, out alpha, out _, out blocks);
                // Each layer starts unclipped, so a nested canvas that overrides sorting escapes
                // the masks of its ancestors.
                Walk(root, root, alpha, blocks, false, default, li, into);
            }
        }

        private static void Walk(Transform t, Transform layerRoot, float alpha, bool blocks, bool clipped, Rect clip, int layer, List<UiElement> into)
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) return;
            if (t != layerRoot)
            {
                var c = go.GetComponent<Canvas>();
                if (c != null && c.enabled && c.overrideSorting) return; // drawn as its own layer
            }
            var comps = go.components;
            bool childClipped = clipped;
            Rect childClip = clip;
            // Groups are read in a pass of their own, so one placed after a graphic on the same
            // object still affects it.
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp is CanvasGroup g && g.enabled)
                {
                    // Nested alphas multiply, 0.5 inside 0.5 giving 0.25, unless the group ignores
                    // its parents and starts afresh.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                }
                else if ((comp is Mask m && m.enabled) || (comp is RectMask2D r2 && r2.enabled))
                {
                    if (t is RectTransform rt)
                    {
                        var sr = rt.GetScreenRect();
                        // Kept apart from clip because a mask limits its children, not the
                        // graphics on its own object.
                        childClip = childClipped ? Intersect(childClip, sr) : sr;
                        childClipped = true;
                    }
                }
            }
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed)
                {
                    if (go.GetComponent<Mask>() is Mask mk && mk.enabled && !mk.showMaskGraphic && ReferenceEquals(mk.graphic, gr))
                    {
                        // A hidden mask graphic stays in the list at zero alpha, so hit tests can
                        // still find it.
                        into.Add(new UiElement { graphic = gr, alpha = 0f, blocksRaycasts = blocks, clipped = clipped, clip = clip, layer = layer });
                        continue;
                    }
                    into.Add(new UiElement { graphic = gr, alpha = alpha, blocksRaycasts = blocks, clipped = clipped, clip = clip, layer = layer });
                }
            }
            var kids = t.children;
            // Children follow their parent, so they draw over it and are met first when walking
            // backwards.
            for (int i = 0; i < kids.Count; i++) Walk(kids[i], layerRoot, alpha, blocks, childClipped, childClip, layer, into);
        }

        public static Rect Intersect(Rect a, Rect b)
        {
            float x0 = Mathf.Max(a.xMin, b.xMin), y0 = Mathf.Max(a.yMin, b.yMin);
            float x1 = Mathf.Min(a.xMax, b.xMax), y1 = Mathf.Min(a.yMax, b.yMax);
            // Rectangles that don't meet give zero size, not negative: spans 0–10 and 20–30 give
            // x0 20, x1 10, width 0.
            return new Rect(x0, y0, Mathf.Max(0f, x1 - x0), Mathf.Max(0f, y1 - y0));
        }
    }
}
