/*
 * Turns pointer, selection and enable events into one visible state per control. The handlers set
 * private flags and then call RefreshState, which ranks the flags, records the winning
 * SelectionState and passes it to ApplyTransition to tint the graphic or swap its sprite. Arrow
 * and d-pad moves take another path: OnMove asks FindSelectableOn for a neighbour and calls its
 * Select, which changes the selection through the EventSystem. Nothing here polls, so a field
 * written directly, such as interactable, alters the picture only when RefreshState next runs.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
    public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

    /// <summary>The colours a control's target graphic is tinted with in each state.</summary>
    public sealed class ColorBlock
    {
        public Color normalColor = Color.white;
        public Color highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f);
        public Color pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        public Color selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f);
        public Color disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f);
        public float colorMultiplier = 1f;
        /// <summary>
        /// Also read by FlashPressed as the time the pressed look is held, with a floor of 0.05.
        /// </summary>
        public float fadeDuration = 0.1f;
    }

    /// <summary>The sprites a control's target image shows in each state (a missing one keeps the normal sprite).</summary>
    public sealed class SpriteState
    {
        public Sprite highlightedSprite;
        public Sprite pressedSprite;
        public Sprite selectedSprite;
        public Sprite disabledSprite;
    }

    public sealed class Navigation
    {
        public NavigationMode mode = NavigationMode.Automatic;
        /// <summary>
        /// Consulted only in Explicit mode. A link that is null, or whose target is not navigable,
        /// gives no neighbour in that direction.
        /// </summary>
        public Selectable selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    }

    /// <summary>
    /// A control that can be pointed at, pressed and selected with keyboard or gamepad; it shows its state on its
    /// target graphic. Not interactable when switched off, or when a canvas group above it says so.
    /// </summary>
    public class Selectable : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        ISelectHandler, IDeselectHandler, IMoveHandler
    {
        public bool interactable = true;
        public Transition transition = Transition.ColorTint;
        public Graphic targetGraphic;
        public ColorBlock colors = new ColorBlock();
        public SpriteState spriteState = new SpriteState();
        public Navigation navigation = new Navigation();

        /// <summary>
        /// pointerDown survives the pointer leaving while the button is held, so coming back shows
        /// Pressed again; flashing gives the same look with no pointer involved.
        /// </summary>
        private bool pointerInside, pointerDown, flashing;
        [DumpRead] public SelectionState currentSelectionState { get; private set; }

        protected override void Awake()
        {
            // A graphic assigned beforehand wins. If none is found here either, the field stays
            // null and ApplyTransition does nothing, while the state is still tracked.
            if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
        }

        protected override void OnEnable()
        {
            // The result is discarded, so this read matters only for what the getter does.
            // RefreshState does not reach the event system when the control is disabled or
            // pressed.
            _ = EventSystem.current;
            RefreshState();
        }

        protected override void OnDisable()
        {
            // The matching exit or release may not arrive while the control is off, so stale flags
            // would show it hovered or pressed when enabled again. The tint and override sprite
            // are undone too, leaving the graphic with its own look.
            pointerInside = pointerDown = flashing = false;
            if (targetGraphic != null) { targetGraphic.stateTint = Color.white; if (targetGraphic is Image img) img.overrideSprite = null; }
        }

        /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
        public bool IsInteractable()
        {
            if (!interactable) return false;
            CanvasGroup.Effective(transform, out _, out bool groups, out _);
            return groups;
        }

        /// <summary>
        /// Stricter than IsInteractable: a control in mode None cannot be reached through another
        /// control's explicit link, though Select can still be called on it.
        /// </summary>
        internal bool IsNavigable() => isActiveAndEnabled && IsInteractable() && navigation.mode != NavigationMode.None;

        public bool IsSelected() => EventSystem.current.currentSelectedGameObject == gameObject;

        /// <summary>
        /// Without a RectTransform this is an empty rectangle at the origin, so ScreenCenter is (0,
        /// 0).
        /// </summary>
        public Rect ScreenRect => transform is RectTransform rt ? rt.GetScreenRect() : new Rect(0, 0, 0, 0);
        public Vector2 ScreenCenter => ScreenRect.center;

        public void Select()
        {
            if (!isActiveAndEnabled) return;
            EventSystem.current.SetSelectedGameObject(gameObject);
        }

        internal void RefreshState()
        {
            // The order is the priority. A press dragged off the control no longer counts as
            // Pressed and falls to Selected or Normal. A selected control under the pointer shows
            // Selected only while navigationActive is true, otherwise Highlighted.
            SelectionState s;
            if (!IsInteractable()) s = SelectionState.Disabled;
            else if ((pointerDown && pointerInside) || flashing) s = SelectionState.Pressed;
            else if (IsSelected() && (EventSystem.current.navigationActive || !pointerInside)) s = SelectionState.Selected;
            else if (pointerInside) s = SelectionState.Highlighted;
            else s = SelectionState.Normal;
            currentSelectionState = s;
            ApplyTransition(s);
        }

        private void ApplyTransition(SelectionState s)
        {
            if (targetGraphic == null) return;
            switch (transition)
            {
                case Transition.ColorTint:
                {
                    var c = s switch
                    {
                        SelectionState.Highlighted => colors.highlightedColor,
                        SelectionState.Pressed => colors.pressedColor,
                        SelectionState.Selected => colors.selectedColor,
                        SelectionState.Disabled => colors.disabledColor,
                        _ => colors.normalColor,
                    };
                    targetGraphic.CrossFadeColor(c * colors.colorMultiplier);
                    break;
                }
                case Transition.SpriteSwap:
                    // Pressed and Selected fall back to the highlighted sprite before giving up;
                    // the other states pass their sprite as it is, and null removes the override.
                    if (targetGraphic is Image img)
                        img.overrideSprite = s switch
                        {
                            SelectionState.Highlighted => spriteState.highlightedSprite,
                            SelectionState.Pressed => spriteState.pressedSprite ?? spriteState.highlightedSprite,
                            SelectionState.Selected => spriteState.selectedSprite ?? spriteState.highlightedSprite,
                            SelectionState.Disabled => spriteState.disabledSprite,
                            _ => null,
                        };
                    break;
            }
        }

        public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; RefreshState(); }
        public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; RefreshState(); }
        /// <summary>
        /// Only a left press on an interactable control sets the flag, whereas OnPointerUp clears
        /// it for whichever button is released.
        /// </summary>
        public virtual void OnPointerDown(PointerEventData e) { if (e.button == InputButton.Left && IsInteractable()) pointerDown = true; RefreshState(); }
        public virtual void OnPointerUp(PointerEventData e) { pointerDown = false; RefreshState(); }
        public virtual void OnSelect(BaseEventData e) => RefreshState();
        public virtual void OnDeselect(BaseEventData e) => RefreshState();

        public virtual void OnMove(AxisEventData e)
        {
            var next = FindSelectableOn(e.moveDir);
            // The event is marked used only when a neighbour was found, so a move with nowhere to
            // go stays unused.
            if (next != null) { e.Use(); next.Select(); }
        }

        /// <summary>
        /// Explicit mode looks at one link and does not search further when it is unusable. The
        /// modes other than Explicit and None go to the event system's search, which receives this
        /// control and a direction vector.
        /// </summary>
        public Selectable FindSelectableOn(MoveDirection dir)
        {
            if (navigation.mode == NavigationMode.Explicit)
            {
                var s = dir switch
                {
                    MoveDirection.Up => navigation.selectOnUp, MoveDirection.Down => navigation.selectOnDown,
                    MoveDirection.Left => navigation.selectOnLeft, MoveDirection.Right => navigation.selectOnRight, _ => null,
                };
                return s != null && s.IsNavigable() ? s : null;
            }
            if (navigation.mode == NavigationMode.None) return null;
            return EventSystem.current.FindSelectable(this, EventSystem.DirVector(dir));
        }

        /// <summary>Shows the pressed state for a moment after a keyboard or gamepad activation.</summary>
        protected void FlashPressed()
        {
            flashing = true;
            RefreshState();
            // The control may be disabled or destroyed before the callback runs, so flashing is
            // cleared first and the redraw happens only if it is still alive and active. A
            // fadeDuration of 0 still holds the look for 0.05.
            World.Current.Scheduler.After(Mathf.Max(0.05f, colors.fadeDuration), true, () => { flashing = false; if (!destroyed && isActiveAndEnabled) RefreshState(); }, this);
        }
    }
}
