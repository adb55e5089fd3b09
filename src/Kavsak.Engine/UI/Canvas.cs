namespace Kavsak.Engine
{
    public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

    /// <summary>
    /// The root of an interface. Its units follow a reference resolution scaled to the window
    /// (matching width and height by <see cref="matchWidthOrHeight"/>), so layouts hold at any size.
    /// </summary>
    public sealed class Canvas : Behaviour
    {
        public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
        public int sortingOrder;
        public Vector2 referenceResolution = new Vector2(1280f, 720f);
        public float matchWidthOrHeight = 0.5f;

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

        /// <summary>Pixels per interface unit.</summary>
        public float scaleFactor
        {
            get
            {
                if (!isRootCanvas) return rootCanvas.scaleFactor;
                float w = Screen.width / referenceResolution.x, h = Screen.height / referenceResolution.y;
                // log-space blend, as a width/height match should
                return Mathf.Pow(2f, Mathf.Lerp(Mathf.Log(w) / Mathf.Log(2f), Mathf.Log(h) / Mathf.Log(2f), matchWidthOrHeight));
            }
        }

        /// <summary>The screen's size in interface units.</summary>
        public Vector2 UnitsSize
        {
            get
            {
                float f = scaleFactor;
                return new Vector2(Screen.width / f, Screen.height / f);
            }
        }
    }
}
