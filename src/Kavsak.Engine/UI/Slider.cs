/*
 * Keeps one number within a range and converts pointer positions and arrow moves into it. A press
 * or drag runs through SetFromPointer, normalizedValue and value into Set, which clamps, stores,
 * redraws and then raises onValueChanged. Before the slider wakes, assigning value only stores the
 * number; Awake then clamps it without an event. Changing the range or direction directly redraws
 * nothing until UpdateVisuals runs.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging or by the arrows / d-pad
    /// while selected; shown by stretching <see cref="fillRect"/> and moving <see cref="handleRect"/>.
    /// </summary>
    public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
    {
        public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

        public RectTransform fillRect;
        public RectTransform handleRect;
        public Direction direction = Direction.LeftToRight;
        public float minValue;
        public float maxValue = 1f;
        public bool wholeNumbers;
        public SceneEvent<float> onValueChanged = new SceneEvent<float>();
        private float raw;

        /// <summary>Content may set the value before the range; it is clamped once the slider wakes.</summary>
        [ContentProperty] public float value
        {
            // Clamping on read covers a range narrowed after waking: a stored 8 reads as 5 once
            // maxValue is 5, with no event raised.
            get => awoken ? ClampValue(raw) : raw;
            set { if (awoken) Set(value, true); else raw = value; }
        }

        public float normalizedValue
        {
            get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
            // Goes through the value setter, so rounding and the event apply: with whole numbers
            // from 0 to 10, 0.34 becomes 3.4 and is stored as 3.
            set => this.value = Mathf.Lerp(minValue, maxValue, value);
        }

        public void SetValueWithoutNotify(float v) => Set(v, false);

        private bool horizontal => direction == Direction.LeftToRight || direction == Direction.RightToLeft;
        private bool reversed => direction == Direction.RightToLeft || direction == Direction.TopToBottom;

        private float ClampValue(float v)
        {
            // The bounds are sorted, so minValue may exceed maxValue. NaN is replaced first
            // because comparisons with it are false and it could pass through the clamp.
            float lo = Mathf.Min(minValue, maxValue), hi = Mathf.Max(minValue, maxValue);
            if (float.IsNaN(v)) v = lo;
            v = Mathf.Clamp(v, lo, hi);
            if (wholeNumbers) v = Mathf.Round(v);
            return v;
        }

        protected override void Awake()
        {
            base.Awake();
            raw = ClampValue(raw);
            UpdateVisuals();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            UpdateVisuals();
        }

        private void Set(float v, bool notify)
        {
            v = ClampValue(v);
            // An unchanged value raises no event but is still redrawn, since the range may have
            // moved: a value of 1 fills the bar for 0 to 1 but only half of it for 0 to 2.
            if (raw == v) { UpdateVisuals(); return; }
            raw = v;
            // Runs after raw is stored, because it reads the value back, and before the event, so
            // listeners find the slider already redrawn.
            UpdateVisuals();
            if (notify) onValueChanged.Invoke(v);
        }

        /// <summary>Places the fill and handle for the current value.</summary>
        public void UpdateVisuals()
        {
            float n = normalizedValue;
            int axis = horizontal ? 0 : 1;
            if (fillRect != null)
            {
                var img = fillRect.GetComponent<Image>();
                if (img != null && img.type == ImageType.Filled) img.fillAmount = n;
                else
                {
                    Vector2 min = Vector2.zero, max = Vector2.one;
                    // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when
                    // reversed; the other axis stays fully stretched.
                    if (reversed) min[axis] = 1f - n; else max[axis] = n;
                    fillRect.anchorMin = min;
                    fillRect.anchorMax = max;
                }
            }
            if (handleRect != null)
            {
                Vector2 min = Vector2.zero, max = Vector2.one;
                float at = reversed ? 1f - n : n;
                // Both anchors meet at one point on the sliding axis, so the handle moves along it
                // without being stretched.
                min[axis] = at; max[axis] = at;
                handleRect.anchorMin = min;
                handleRect.anchorMax = max;
            }
        }

        private RectTransform DragArea()
        {
            // The parent is measured because the anchors are fractions of it, which keeps the
            // handle in line with the pointer.
            if (handleRect != null && handleRect.parent is RectTransform hp) return hp;
            if (fillRect != null && fillRect.parent is RectTransform fp) return fp;
            return transform as RectTransform;
        }

        private void SetFromPointer(PointerEventData e)
        {
            var area = DragArea();
            if (area == null || !area.ScreenPointToLocal(e.position, out var local)) return;
            var r = area.rect;
            float t = horizontal ? Mathf.InverseLerp(r.xMin, r.xMax, local.x) : Mathf.InverseLerp(r.yMin, r.yMax, local.y);
            // Mirrors the flip in UpdateVisuals. Across -50 to 50, a local x of 25 gives 0.75, or
            // 0.25 when reversed.
            if (reversed) t = 1f - t;
            normalizedValue = t;
        }

        public override void OnPointerDown(PointerEventData e)
        {
            base.OnPointerDown(e);
            // The value jumps to the pressed point at once, without waiting for a drag.
            if (e.button == InputButton.Left && IsInteractable()) SetFromPointer(e);
        }

        public void OnInitializePotentialDrag(PointerEventData e) { }

        public void OnDrag(PointerEventData e)
        {
            if (e.button == InputButton.Left && IsInteractable()) SetFromPointer(e);
        }

        public override void OnMove(AxisEventData e)
        {
            if (!IsInteractable()) { base.OnMove(e); return; }
            bool along = horizontal ? e.moveDir == MoveDirection.Left || e.moveDir == MoveDirection.Right
                                    : e.moveDir == MoveDirection.Up || e.moveDir == MoveDirection.Down;
            // An arrow along the slider's axis changes the value instead of the selection, unless
            // an explicit link that way leads to a navigable control.
            if (!along || navigation.mode == NavigationMode.Explicit && FindSelectableOn(e.moveDir) != null) { base.OnMove(e); return; }
            // A tenth of the range, so 0.1 for 0 to 1. If minValue is the larger, the step is
            // negative and an increase still heads towards maxValue.
            float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
            bool increase = e.moveDir == MoveDirection.Right || e.moveDir == MoveDirection.Up;
            // Keeps the handle moving the way the arrow points: on a RightToLeft slider, Left
            // raises the value.
            if (reversed) increase = !increase;
            value += increase ? step : -step;
            // Used up even at the end of the range, so pressing on there does not move the
            // selection away.
            e.Use();
        }
    }
}
