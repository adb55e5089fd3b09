namespace Kavsak.Engine
{
    public enum ImageType { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>A region of a texture made by code (the interface atlas, or a run-time texture).</summary>
    public sealed class Sprite : INamedAsset
    {
        public string name { get; set; } = "sprite";
        public Texture2D texture;
        /// <summary>The region inside the texture, in pixels (bottom-left origin).</summary>
        public Rect rect;
        /// <summary>Border kept unstretched when the image is sliced (left, bottom, right, top).</summary>
        public Vector4 border;

        public static Sprite Create(Texture2D texture, Rect rect, string name = "sprite") => new Sprite { texture = texture, rect = rect, name = name };
    }

    public struct Vector4
    {
        public float x, y, z, w;
        public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    }

    public sealed class Image : Graphic
    {
        public Sprite sprite;
        public ImageType type;
        public FillMethod fillMethod = FillMethod.Horizontal;
        /// <summary>0 = the fill starts at the left/bottom/top, 1 = the other side.</summary>
        public int fillOrigin;
        public bool fillClockwise = true;
        public bool preserveAspect;
        private float fill = 1f;

        [ContentProperty] public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }
    }
}
