namespace Kavsak.Engine
{
    /// <summary>Something drawn on a canvas with a colour; the base of images and texts.</summary>
    public abstract class Graphic : Behaviour, IFadeable
    {
        public Color color = Color.white;
        public bool raycastTarget = true;

        public RectTransform rectTransform => transform as RectTransform;
        public Canvas canvas => GetComponentInParent<Canvas>();

        public float alpha
        {
            get => color.a;
            set => color = new Color(color.r, color.g, color.b, value);
        }
    }
}
