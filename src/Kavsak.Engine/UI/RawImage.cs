using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Engine.UI
{
    /// <summary>A whole texture (or a region of it by <see cref="uvRect"/>), for pictures written at run time.</summary>
    public sealed class RawImage : Graphic
    {
        public Texture2D texture;
        public Rect uvRect = new Rect(0f, 0f, 1f, 1f);

        public override Vector2 preferredSize => texture != null ? new Vector2(texture.width, texture.height) : base.preferredSize;
    }
}
