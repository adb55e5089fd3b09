using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

    /// <summary>
    /// The root of an interface. Its units follow a reference resolution scaled to the window
    /// (matching width and height by <see cref="matchWidthOrHeight"/>), so layouts hold at any size.
    /// A canvas inside another one draws with its parent unless <see cref="overrideSorting"/> gives it its own order.
    /// </summary>
    public sealed class Canvas : Behaviour
    {
        public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
        public int sortingOrder;
        public bool overrideSorting;
        public Vector2 referenceResolution = new Vector2(1280f, 720f);
        public float matchWidthOrHeight = 0.5f;
        /// <summary>When false, one unit is one pixel whatever the window size.</summary>
        public bool scaleWithScreenSize = true;

        public bool isRootCanvas
        {
            get
            {
                for (var p = transform.parent; p != null; p = p.parent)
                    if (p.GetComponent<Canvas>() != null) return false;
                return true;
            }
        }

        public Canvas rootCanvas
        {
            get
            {
                Canvas root = this;
                for (var p = transform.parent; p != null; p = p.parent)
                {
                    var c = p.GetComponent<Canvas>();
                    if (c != null) root = c;
                }
                return root;
            }
        }

        /// <summary>The order this canvas draws in: its own when it is a root or overrides, else its parent canvas's.</summary>
        public int renderOrder
        {
            get
            {
                if (isRootCanvas || overrideSorting) return sortingOrder;
                var p = transform.parent?.GetComponentInParent<Canvas>();
                return p != null ? p.renderOrder : sortingOrder;
            }
        }

        /// <summary>Pixels per interface unit.</summary>
        public float scaleFactor
        {
            get
            {
                if (!isRootCanvas) return rootCanvas.scaleFactor;
                if (!scaleWithScreenSize || referenceResolution.x <= 0f || referenceResolution.y <= 0f) return 1f;
                float w = Mathf.Max(1f, Screen.width) / referenceResolution.x, h = Mathf.Max(1f, Screen.height) / referenceResolution.y;
                // log-space blend, as a width/height match should
                float m = Mathf.Clamp01(matchWidthOrHeight);
                return Mathf.Pow(2f, Mathf.Lerp(Mathf.Log(w) / Mathf.Log(2f), Mathf.Log(h) / Mathf.Log(2f), m));
            }
        }

        /// <summary>The screen's size in interface units.</summary>
        public Vector2 UnitsSize
        {
            get
            {
                float f = scaleFactor;
                return new Vector2(Mathf.Max(1f, Screen.width) / f, Mathf.Max(1f, Screen.height) / f);
            }
        }

        // the first canvas brings the interface's event system into its world
        internal override void EngineOnEnable() => _ = EventSystem.current;
    }
}
