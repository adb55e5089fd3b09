using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Tweening;

namespace Kavsak.Engine.UI
{
    /// <summary>Something drawn on a canvas with a colour; the base of images and texts.</summary>
    public abstract class Graphic : Behaviour, IFadeable
    {
        public Color color = Color.white;
        public bool raycastTarget = true;
        /// <summary>The tint a control lays over the colour (button states); not content.</summary>
        [NonSerializedField] public Color stateTint = Color.white;

        public RectTransform rectTransform => transform as RectTransform;
        public Canvas canvas => GetComponentInParent<Canvas>();

        public float alpha
        {
            get => color.a;
            set => color = new Color(color.r, color.g, color.b, value);
        }

        /// <summary>The colour drawn: colour times the control's state tint.</summary>
        public Color drawColor => color * stateTint;

        public void CrossFadeColor(Color target) => stateTint = target;

        /// <summary>Whether a screen point hits this graphic (its rectangle; subclasses may refine).</summary>
        public virtual bool Raycast(Vector2 screenPoint) => rectTransform != null && rectTransform.ContainsScreenPoint(screenPoint);

        /// <summary>The size the graphic would like in a layout, or a negative value for "no opinion".</summary>
        public virtual Vector2 preferredSize => new Vector2(-1f, -1f);
    }
}
