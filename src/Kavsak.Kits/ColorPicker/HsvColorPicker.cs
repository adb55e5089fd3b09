/*
 * Keeps a colour as hue, saturation and value and derives the pictures, knobs, swatch and RGB
 * colour from them. Awake builds absent parts, creates the textures and draws once. A press
 * chooses the hue bar or the square, and Pick turns that press and later drags into new
 * components. Pointer input, SetHsv and the color setter all end in Apply, which redraws
 * everything; only the first two let it tell listeners.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.ColorPicker
{
    /// <summary>
    /// A hue bar beside a saturation/value square, both pictures written at run time, with knobs and a swatch.
    /// Pointer presses and drags in either part set the colour; <see cref="color"/> is the current one and
    /// <see cref="onColorChanged"/> hears each change. Missing parts are built under this object on wake-up.
    /// </summary>
    public sealed class HsvColorPicker : MonoBehaviour, IPointerDownHandler, IDragHandler, IBeginDragHandler
    {
        public RawImage hueBar;
        public RawImage svSquare;
        public RectTransform hueKnob;
        public RectTransform svKnob;
        public Graphic result;
        public SceneEvent<Color> onColorChanged = new SceneEvent<Color>();
        /// <summary>
        /// Kept apart from the RGB colour because RGB loses information: at value 0 every hue is
        /// black, yet the knobs must stay where they were put. The defaults give pure red, matching
        /// current.
        /// </summary>
        private float hue, saturation = 1f, val = 1f;
        private Color current = Color.red;
        private Texture2D hueTex, svTex;
        private const int SvSize = 32;
        private enum Part { None, Hue, Square }
        /// <summary>
        /// Part chosen by the last press. It isn't cleared on release; the next press replaces it.
        /// </summary>
        private Part dragging;

        [ContentProperty] public Color color
        {
            get => current;
            set
            {
                // Listeners are not told of a colour set this way, so a listener may assign it
                // without looping.
                Color.RGBToHSV(value, out hue, out saturation, out val);
                Apply(false);
                // Apply leaves the colour rebuilt from HSV in current. Storing the caller's value
                // afterwards makes the getter return exactly what was set, including alpha, which
                // HSV doesn't carry.
                current = value;
            }
        }

        [DumpRead] public Vector3 hsv => new Vector3(hue, saturation, val);

        protected override void Awake()
        {
            // Must come first, as the textures are assigned to hueBar and svSquare, which may only
            // exist after this call.
            BuildMissingParts();
            hueTex = new Texture2D(1, 64) { name = "picker-hue" };
            // The factor stops the top row at hue 0.9999, the same ceiling Pick uses, so the bar
            // and the knob agree.
            for (int y = 0; y < 64; y++) hueTex.SetPixel(0, y, Color.HSVToRGB(y / 63f * 0.9999f, 1f, 1f));
            hueTex.Apply();
            hueBar.texture = hueTex;
            svTex = new Texture2D(SvSize, SvSize) { name = "picker-sv" };
            svSquare.texture = svTex;
            Apply(false);
        }

        private void BuildMissingParts()
        {
            var me = (RectTransform)transform;
            // With zero sizeDelta the part fills exactly the fraction of this object given by its
            // anchors, and so follows its size.
            RectTransform Part(string name, Vector2 aMin, Vector2 aMax)
            {
                var rt = (RectTransform)RectTransform.NewObject(name, me).transform;
                rt.anchorMin = aMin; rt.anchorMax = aMax; rt.sizeDelta = Vector2.zero; rt.anchoredPosition = Vector2.zero;
                return rt;
            }
            RectTransform Knob(RectTransform parent)
            {
                var k = (RectTransform)RectTransform.NewObject("Knob", parent).transform;
                k.sizeDelta = new Vector2(18f, 18f);
                var img = k.gameObject.AddComponent<Image>();
                img.sprite = UiSprites.Get("ring");
                // The knob sits over the picture and must not take the presses meant for it.
                img.raycastTarget = false;
                return k;
            }
            if (svSquare == null) svSquare = Part("SaturationValue", new Vector2(0f, 0.2f), new Vector2(0.78f, 1f)).gameObject.AddComponent<RawImage>();
            if (hueBar == null) hueBar = Part("Hue", new Vector2(0.84f, 0.2f), new Vector2(1f, 1f)).gameObject.AddComponent<RawImage>();
            if (result == null)
            {
                var img = Part("Result", new Vector2(0f, 0f), new Vector2(1f, 0.14f)).gameObject.AddComponent<Image>();
                img.sprite = UiSprites.Get("panelSmall");
                img.type = ImageType.Sliced;
                img.raycastTarget = false;
                result = img;
            }
            // Knobs are created after the parts because they are parented to them; PlaceKnobs
            // relies on that parent for its anchors.
            if (svKnob == null) svKnob = Knob(svSquare.rectTransform);
            if (hueKnob == null) { hueKnob = Knob(hueBar.rectTransform); hueKnob.sizeDelta = new Vector2(30f, 10f); }
        }

        private void Apply(bool notify)
        {
            // Still null if the colour is set before Awake; the components are stored and Awake
            // paints the square later.
            if (svTex != null)
            {
                var pure = Color.HSVToRGB(hue, 1f, 1f);
                for (int y = 0; y < SvSize; y++)
                    for (int x = 0; x < SvSize; x++)
                    {
                        float s = x / (SvSize - 1f), v = y / (SvSize - 1f);
                        // Saturation runs left to right and value bottom to top: x = 0, y = 31 is
                        // white, x = 31, y = 31 the pure hue, and row 0 black.
                        var c = Color.Lerp(Color.white, pure, s) * v;
                        // Keeps the dark rows opaque, whatever the scaling by v does to alpha.
                        c.a = 1f;
                        svTex.SetPixel(x, y, c);
                    }
                svTex.Apply();
            }
            var next = Color.HSVToRGB(hue, saturation, val);
            if (result != null) result.color = next;
            PlaceKnobs();
            // Compared before current is overwritten. Moving the hue at saturation 0 repaints the
            // square but yields the same colour, so no event is sent.
            bool changed = next != current;
            current = next;
            if (notify && changed) onColorChanged.Invoke(next);
        }

        private void PlaceKnobs()
        {
            if (svKnob != null && svSquare != null)
            {
                // Anchors are fractions of the parent, so saturation 0.25 and value 0.5 put the
                // knob a quarter across and halfway up at any size.
                svKnob.anchorMin = svKnob.anchorMax = new Vector2(saturation, val);
                svKnob.anchoredPosition = Vector2.zero;
            }
            if (hueKnob != null && hueBar != null)
            {
                hueKnob.anchorMin = hueKnob.anchorMax = new Vector2(0.5f, hue);
                hueKnob.anchoredPosition = Vector2.zero;
            }
        }

        public void OnPointerDown(PointerEventData e)
        {
            // The part is fixed here for the whole drag, so a finger sliding off the bar keeps
            // changing the hue, clamped at its ends, and never jumps to the square.
            dragging = hueBar != null && hueBar.rectTransform.ContainsScreenPoint(e.position) ? Part.Hue
                : svSquare != null && svSquare.rectTransform.ContainsScreenPoint(e.position) ? Part.Square : Part.None;
            Pick(e.position);
        }

        public void OnBeginDrag(PointerEventData e) { }

        public void OnDrag(PointerEventData e) => Pick(e.position);

        private void Pick(Vector2 screen)
        {
            if (dragging == Part.Hue && hueBar.rectTransform.ScreenPointToLocal(screen, out var hl))
            {
                var r = hueBar.rectTransform.rect;
                // Position within the bar as a fraction: with yMin -100 and height 200, a local y
                // of 50 gives 0.75. The lower bound on the height avoids dividing by zero in a
                // collapsed rect.
                hue = Mathf.Clamp01((hl.y - r.yMin) / Mathf.Max(1e-4f, r.height));
                // Hue 1 is the same red as hue 0; staying just below keeps hue under 1 with the
                // knob at the top.
                if (hue >= 1f) hue = 0.9999f;
                Apply(true);
            }
            else if (dragging == Part.Square && svSquare.rectTransform.ScreenPointToLocal(screen, out var sl))
            {
                var r = svSquare.rectTransform.rect;
                saturation = Mathf.Clamp01((sl.x - r.xMin) / Mathf.Max(1e-4f, r.width));
                val = Mathf.Clamp01((sl.y - r.yMin) / Mathf.Max(1e-4f, r.height));
                Apply(true);
            }
        }

        /// <summary>Sets the colour from hue, saturation and value (each 0..1), telling listeners.</summary>
        public void SetHsv(float h, float s, float v)
        {
            // Hue wraps, so 1.25 becomes 0.25 and 1 becomes 0, while saturation and value stop at
            // their limits.
            hue = Mathf.Repeat(h, 1f); saturation = Mathf.Clamp01(s); val = Mathf.Clamp01(v);
            Apply(true);
        }
    }
}
