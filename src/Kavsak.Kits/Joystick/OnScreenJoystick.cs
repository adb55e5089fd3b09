using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Joystick
{
    /// <summary>
    /// A thumb stick on the screen: pressing inside its area and dragging moves the knob and feeds two named axes.
    /// A dynamic stick jumps to where the thumb lands. It shows and works only while the setting named by
    /// <see cref="settingKey"/> is 1 (the settings panel's joystick switch); an empty key keeps it always on.
    /// </summary>
    public sealed class OnScreenJoystick : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler
    {
        public string horizontalAxis = "Horizontal";
        public string verticalAxis = "Vertical";
        /// <summary>The ring the knob moves in (defaults to this object).</summary>
        public RectTransform background;
        public RectTransform handle;
        /// <summary>How far the knob may leave the centre, as a fraction of the ring's radius.</summary>
        public float handleRange = 1f;
        public float deadZone = 0.05f;
        public bool dynamic;
        public string settingKey = "DinamikJoystikAcik";
        public bool onWhenUnset = true;

        private Vector2 input;
        private Vector2 restPosition;
        private bool held;
        private CanvasGroup group;

        /// <summary>The stick's deflection, each axis -1..1.</summary>
        [DumpRead] public Vector2 Value => input;
        [DumpRead] public bool IsOn => SettingOn();

        private RectTransform Area => transform as RectTransform;
        private RectTransform Ring => background != null ? background : Area;

        protected override void Awake()
        {
            group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            restPosition = Ring.anchoredPosition;
        }

        private bool SettingOn() => string.IsNullOrEmpty(settingKey) || PlayerPrefs.GetInt(settingKey, onWhenUnset ? 1 : 0) == 1;

        protected override void Update()
        {
            bool on = SettingOn();
            group.alpha = on ? 1f : 0f;
            group.blocksRaycasts = on;
            group.interactable = on;
            if (!on && (held || input != Vector2.zero)) Release();
            var v = VirtualInput.For(World.Current);
            v.SetAxis(horizontalAxis, input.x);
            v.SetAxis(verticalAxis, input.y);
        }

        protected override void OnDisable()
        {
            Release();
            var w = World.Current;
            if (w != null && w.HasService<VirtualInput>())
            {
                var v = w.Service<VirtualInput>();
                v.SetAxis(horizontalAxis, 0f);
                v.SetAxis(verticalAxis, 0f);
            }
        }

        public void OnPointerDown(PointerEventData e)
        {
            if (!SettingOn()) return;
            held = true;
            if (dynamic && Ring != Area && Ring.parent is RectTransform parent && parent.ScreenPointToLocal(e.position, out var local))
            {
                // put the ring's centre under the thumb
                Ring.ForceUpdateRectTransforms();
                var lp = Ring.localPosition;
                var r = Ring.rect;
                var centre = new Vector2(lp.x + r.center.x, lp.y + r.center.y);
                Ring.anchoredPosition = Ring.anchoredPosition + (local - centre);
            }
            Follow(e.position);
        }

        public void OnBeginDrag(PointerEventData e) { }

        public void OnDrag(PointerEventData e) { if (held) Follow(e.position); }

        public void OnPointerUp(PointerEventData e) => Release();

        private void Follow(Vector2 screen)
        {
            if (!Ring.ScreenPointToLocal(screen, out var local)) return;
            var r = Ring.rect;
            float radius = Mathf.Max(1f, Mathf.Min(r.width, r.height) * 0.5f);
            var d = (local - r.center) / radius;
            if (d.magnitude > 1f) d = d.normalized;
            input = d.magnitude < deadZone ? Vector2.zero : d;
            if (handle != null) handle.anchoredPosition = input * radius * handleRange;
        }

        private void Release()
        {
            held = false;
            input = Vector2.zero;
            if (handle != null) handle.anchoredPosition = Vector2.zero;
            if (dynamic && Ring != Area) Ring.anchoredPosition = restPosition;
        }
    }

    /// <summary>A touch button that holds a named button while pressed ("Jump", "E", "Attack").</summary>
    public sealed class TouchButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public string buttonName = "Jump";
        public string settingKey = "";
        private bool pressed;

        [DumpRead] public bool IsPressed => pressed;

        private bool On() => string.IsNullOrEmpty(settingKey) || PlayerPrefs.GetInt(settingKey, 1) == 1;

        public void OnPointerDown(PointerEventData e) { if (On()) Set(true); }
        public void OnPointerUp(PointerEventData e) => Set(false);
        public void OnPointerExit(PointerEventData e) => Set(false);

        protected override void OnDisable() => Set(false);

        private void Set(bool down)
        {
            if (pressed == down) return;
            pressed = down;
            var w = World.Current;
            if (w != null) VirtualInput.For(w).SetButton(buttonName, down);
        }
    }
}
