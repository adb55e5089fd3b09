using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// A view onto a larger <see cref="content"/>: dragged with the pointer, scrolled with the mouse wheel, and
    /// moved to keep the selected control in view when the keyboard or gamepad walks through the content.
    /// The viewport should carry a RectMask2D (or Mask) so that the content is clipped to it.
    /// </summary>
    public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public enum MovementType { Unrestricted, Elastic, Clamped }

        public RectTransform content;
        public RectTransform viewport;
        public bool horizontal = true;
        public bool vertical = true;
        public MovementType movementType = MovementType.Elastic;
        public float elasticity = 0.1f;
        public bool inertia = true;
        public float decelerationRate = 0.135f;
        /// <summary>Interface units moved per notch of the mouse wheel.</summary>
        public float scrollSensitivity = 40f;
        public SceneEvent<Vector2> onValueChanged = new SceneEvent<Vector2>();

        private Vector2 velocity;
        private bool dragging;
        private Vector2 dragStartContent, dragStartLocal;
        private Vector2 lastNormalized = new Vector2(-1f, -1f);
        private GameObject lastSelected;

        public Vector2 velocityValue => velocity;
        private RectTransform View => viewport != null ? viewport : transform as RectTransform;

        /// <summary>How far the content extends beyond the view on each axis (never negative).</summary>
        private Vector2 Overflow()
        {
            if (content == null) return Vector2.zero;
            var v = View.rect.size; var c = content.rect.size;
            return new Vector2(Mathf.Max(0f, c.x - v.x), Mathf.Max(0f, c.y - v.y));
        }

        /// <summary>The content's bounds in the view's frame: (xMin, yMin, xMax, yMax) offsets from the view's edges.</summary>
        private void Offsets(out Vector2 minOff, out Vector2 maxOff)
        {
            var view = View; var vr = view.rect;
            var cr = content.rect;
            content.ForceUpdateRectTransforms();
            var p = content.localPosition;
            // content sits in the view's frame when it is the view's child (the usual set-up)
            Vector2 cmin = new Vector2(p.x + cr.xMin * content.localScale.x, p.y + cr.yMin * content.localScale.y);
            Vector2 cmax = new Vector2(p.x + cr.xMax * content.localScale.x, p.y + cr.yMax * content.localScale.y);
            minOff = cmin - vr.min;
            maxOff = cmax - vr.max;
        }

        /// <summary>0 = left/bottom end shown, 1 = right/top end shown.</summary>
        public Vector2 normalizedPosition
        {
            get => new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition);
            set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
        }

        public float horizontalNormalizedPosition
        {
            get
            {
                if (content == null) return 0f;
                var over = Overflow();
                if (over.x <= 0f) return 0f;
                Offsets(out var mn, out _);
                return Mathf.Clamp01(-mn.x / over.x);
            }
            set => SetNormalized(0, value);
        }

        public float verticalNormalizedPosition
        {
            get
            {
                if (content == null) return 0f;
                var over = Overflow();
                if (over.y <= 0f) return 0f;
                Offsets(out var mn, out _);
                return Mathf.Clamp01(-mn.y / over.y);
            }
            set => SetNormalized(1, value);
        }

        private void SetNormalized(int axis, float n)
        {
            if (content == null) return;
            var over = Overflow();
            Offsets(out var mn, out _);
            float want = -Mathf.Clamp01(n) * over[axis];
            MoveContent(axis == 0 ? new Vector2(want - mn.x, 0f) : new Vector2(0f, want - mn.y));
            velocity = Vector2.zero;
        }

        private void MoveContent(Vector2 by)
        {
            if (!horizontal) by.x = 0f;
            if (!vertical) by.y = 0f;
            if (by.sqrMagnitude == 0f) return;
            content.anchoredPosition = content.anchoredPosition + by;
            content.ForceUpdateRectTransforms();
        }

        /// <summary>How far the content must move to be back inside its limits.</summary>
        private Vector2 OutOfBounds()
        {
            Offsets(out var mn, out var mx);
            var over = Overflow();
            var d = Vector2.zero;
            for (int a = 0; a < 2; a++)
            {
                // the content's near edge may go from 0 (start) to -overflow (end); y counts from the top
                if (a == 1)
                {
                    float top = mx.y; // 0 when the content's top meets the view's top
                    if (top < 0f) d.y = -top;
                    else if (top > over.y) d.y = over.y - top;
                }
                else
                {
                    float left = mn.x;
                    if (left > 0f) d.x = -left;
                    else if (left < -over.x) d.x = -over.x - left;
                }
            }
            return d;
        }

        private void Clamp()
        {
            var d = OutOfBounds();
            if (d.sqrMagnitude > 0f) MoveContent(d);
        }

        public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.zero;

        public void OnBeginDrag(PointerEventData e)
        {
            // from the press point, so the content stays under the finger past the drag threshold
            if (content == null || !View.ScreenPointToLocal(e.pressPosition, out dragStartLocal)) return;
            dragging = true;
            dragStartContent = content.anchoredPosition;
        }

        public void OnDrag(PointerEventData e)
        {
            if (!dragging || content == null || !View.ScreenPointToLocal(e.position, out var local)) return;
            var target = dragStartContent + (local - dragStartLocal);
            if (!horizontal) target.x = content.anchoredPosition.x;
            if (!vertical) target.y = content.anchoredPosition.y;
            var before = content.anchoredPosition;
            content.anchoredPosition = target;
            content.ForceUpdateRectTransforms();
            if (movementType == MovementType.Clamped) Clamp();
            float dt = Mathf.Max(1e-4f, World.Current.Clock.unscaledDeltaTime);
            velocity = Vector2.Lerp(velocity, (content.anchoredPosition - before) / dt, 0.5f);
        }

        public void OnEndDrag(PointerEventData e) => dragging = false;

        public void OnScroll(PointerEventData e)
        {
            if (content == null) return;
            var d = e.scrollDelta;
            // a wheel only moves a view that scrolls one way: vertical first
            if (vertical && !horizontal && Mathf.Abs(d.x) > Mathf.Abs(d.y)) d.y = d.x;
            if (horizontal && !vertical && Mathf.Abs(d.y) > Mathf.Abs(d.x)) d.x = d.y;
            MoveContent(new Vector2(-d.x * scrollSensitivity, -d.y * scrollSensitivity));
            if (movementType != MovementType.Unrestricted) Clamp();
            velocity = Vector2.zero;
        }

        protected override void LateUpdate()
        {
            if (content == null) return;
            float dt = World.Current.Clock.unscaledDeltaTime;
            if (!dragging)
            {
                var off = movementType == MovementType.Unrestricted ? Vector2.zero : OutOfBounds();
                if (off.sqrMagnitude > 0f)
                {
                    if (movementType == MovementType.Clamped) MoveContent(off);
                    else MoveContent(off * Mathf.Clamp01(dt / Mathf.Max(0.01f, elasticity)));
                    velocity = Vector2.zero;
                }
                else if (inertia && velocity.sqrMagnitude > 1f)
                {
                    velocity *= Mathf.Pow(decelerationRate, dt);
                    MoveContent(velocity * dt);
                    if (movementType == MovementType.Clamped) Clamp();
                }
                else velocity = Vector2.zero;
            }
            KeepSelectionInView();
            var n = normalizedPosition;
            if (n != lastNormalized) { lastNormalized = n; onValueChanged.Invoke(n); }
        }

        /// <summary>Scrolls so that a control reached by keyboard or gamepad inside the content is fully shown.</summary>
        private void KeepSelectionInView()
        {
            var sel = EventSystem.current.currentSelectedGameObject;
            if (sel == lastSelected) return;
            lastSelected = sel;
            if (sel == null || !(sel.transform is RectTransform srt) || !sel.transform.IsChildOf(content)) return;
            ScrollTo(srt);
        }

        /// <summary>Moves the content the least needed to show the rectangle.</summary>
        public void ScrollTo(RectTransform target)
        {
            var vr = View.GetScreenRect();
            var tr = target.GetScreenRect();
            float f = View.PixelScale;
            var by = Vector2.zero;
            if (tr.yMax > vr.yMax) by.y = -(tr.yMax - vr.yMax);
            else if (tr.yMin < vr.yMin) by.y = vr.yMin - tr.yMin;
            if (tr.xMin < vr.xMin) by.x = vr.xMin - tr.xMin;
            else if (tr.xMax > vr.xMax) by.x = -(tr.xMax - vr.xMax);
            MoveContent(by / f);
            if (movementType != MovementType.Unrestricted) Clamp();
            velocity = Vector2.zero;
        }
    }
}
