using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>Clips the children to this object's rectangle; its own graphic shows unless <see cref="showMaskGraphic"/> is off.</summary>
    public sealed class Mask : Behaviour
    {
        public bool showMaskGraphic = true;
        public Graphic graphic => GetComponent<Graphic>();
        public RectTransform rectTransform => transform as RectTransform;
    }

    /// <summary>Clips the children to this object's rectangle without needing a graphic.</summary>
    public sealed class RectMask2D : Behaviour
    {
        public RectTransform rectTransform => transform as RectTransform;
    }

    /// <summary>
    /// Draws the graphic of the same object again, four times around itself in <see cref="effectColor"/>:
    /// a border for images, an outline for texts. Switching it on and off marks the chosen option.
    /// </summary>
    public sealed class Outline : Behaviour
    {
        public Color effectColor = new Color(0f, 0f, 0f, 0.5f);
        public Vector2 effectDistance = new Vector2(1f, -1f);
        public bool useGraphicAlpha = true;
    }

    /// <summary>A single shifted copy behind the graphic.</summary>
    public sealed class Shadow : Behaviour
    {
        public Color effectColor = new Color(0f, 0f, 0f, 0.5f);
        public Vector2 effectDistance = new Vector2(1f, -1f);
    }
}
