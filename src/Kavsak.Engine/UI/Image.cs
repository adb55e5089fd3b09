using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.UI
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
        /// <summary>Border kept unstretched when the image is sliced (left, bottom, right, top), in texture pixels.</summary>
        public Vector4 border;
        /// <summary>The pivot as a fraction of the rect.</summary>
        public Vector2 pivot = new Vector2(0.5f, 0.5f);

        public static Sprite Create(Texture2D texture, Rect rect, string name = "sprite") => new Sprite { texture = texture, rect = rect, name = name };

        public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "sprite") =>
            new Sprite { texture = texture, rect = rect, pivot = pivot, border = border, name = name };

        /// <summary>The region as texture coordinates (0..1, bottom-left origin).</summary>
        public Rect uv => texture == null || texture.width == 0 || texture.height == 0 ? new Rect(0f, 0f, 1f, 1f)
            : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

        public override string ToString() => name;
    }

    public struct Vector4
    {
        public float x, y, z, w;
        public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }
    }

    /// <summary>
    /// A picture: a sprite (or plain colour) drawn simple, nine-sliced or filled. Filled images show
    /// <see cref="fillAmount"/> of themselves horizontally, vertically or as a clock sweep (gauges, timers, bars).
    /// </summary>
    public sealed class Image : Graphic
    {
        public Sprite sprite;
        public ImageType type;
        /// <summary>The image type as content writes it ("type" names the component there).</summary>
        [ContentProperty] public ImageType imageType { get => type; set => type = value; }
        public FillMethod fillMethod = FillMethod.Horizontal;
        /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
        public int fillOrigin;
        public bool fillClockwise = true;
        public bool preserveAspect;
        public bool fillCenter = true;
        private float fill = 1f;
        /// <summary>A sprite shown instead of <see cref="sprite"/> (button sprite swap); not content.</summary>
        [NonSerializedField] public Sprite overrideSprite;

        [ContentProperty] public float fillAmount { get => fill; set => fill = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }

        public Sprite activeSprite => overrideSprite ?? sprite;

        public override Vector2 preferredSize => activeSprite != null ? activeSprite.rect.size : base.preferredSize;

        public void SetNativeSize()
        {
            var s = activeSprite;
            if (s != null && rectTransform != null) { rectTransform.anchorMax = rectTransform.anchorMin; rectTransform.sizeDelta = s.rect.size; }
        }
    }
}
