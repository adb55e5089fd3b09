/*
 * Holds the data that input events carry and the handler interfaces that controls implement, with
 * ExecuteEvents to find and call those handlers. EventSystem fills one long-lived PointerEventData
 * per pointer and passes it to handlers through Execute or ExecuteHierarchy. Handlers can
 * therefore see the state of the whole press, and should not keep the object as a snapshot.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    public enum InputButton { Left, Right, Middle }
    public enum MoveDirection { Left, Up, Right, Down, None }

    public class BaseEventData
    {
        /// <summary>
        /// Lets a handler claim an event: EventSystem still raises onCancel after a cancel handler
        /// ran unless that handler called Use. For pointers the flag is cleared at each press.
        /// </summary>
        public bool used { get; private set; }
        public void Use() => used = true;
        internal void Reset() => used = false;
        public GameObject selectedObject => EventSystem.current.currentSelectedGameObject;
    }

    public struct RaycastResult
    {
        public GameObject gameObject;
        public Graphic graphic;
        public Vector2 screenPosition;
        /// <summary>
        /// A default result has no object, which is how a miss is reported.
        /// </summary>
        public bool isValid => gameObject != null;
    }

    /// <summary>One pointer (the mouse, a finger, a scripted tap) as the handlers see it.</summary>
    public sealed class PointerEventData : BaseEventData
    {
        public int pointerId;
        public InputButton button;
        /// <summary>Screen pixels, bottom-left origin.</summary>
        public Vector2 position;
        /// <summary>
        /// Movement since the last time this pointer was processed; a press sets it to zero.
        /// </summary>
        public Vector2 delta;
        public Vector2 pressPosition;
        public Vector2 scrollDelta;
        public RaycastResult pointerCurrentRaycast;
        public RaycastResult pointerPressRaycast;
        /// <summary>
        /// The object last hit, without its parents; UpdateHover walks up from it to work out who
        /// gets enter and exit.
        /// </summary>
        public GameObject pointerEnter;
        /// <summary>
        /// The object that took the press, which may be a parent of the one hit; rawPointerPress
        /// keeps the hit itself. Both are null again after release.
        /// </summary>
        public GameObject pointerPress;
        public GameObject rawPointerPress;
        /// <summary>
        /// Found at press time, so it can be set while dragging is still false; dragging turns true
        /// once the pointer has moved far enough.
        /// </summary>
        public GameObject pointerDrag;
        public bool dragging;
        /// <summary>
        /// Turned off when a drag takes the press over, so that releasing makes no click.
        /// </summary>
        public bool eligibleForClick;
        public int clickCount;
        public float clickTime;
        internal bool pressed;

        public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    }

    public sealed class AxisEventData : BaseEventData
    {
        public MoveDirection moveDir;
        public Vector2 moveVector;
    }

    public interface IEventSystemHandler { }
    public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
    public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
    public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
    public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
    public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
    public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
    public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
    public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
    public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
    public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
    public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
    public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
    public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }
    public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData e); }
    public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData e); }
    public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData e); }

    /// <summary>Finds and calls handlers: the first object up the hierarchy with an enabled component of the interface.</summary>
    public static class ExecuteEvents
    {
        /// <summary>
        /// Starts with the object itself. One whose handlers are all disabled is passed over and
        /// the search goes on with its parent.
        /// </summary>
        public static GameObject GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
        {
            for (var t = go?.transform; t != null; t = t.parent)
                if (CanHandle<T>(t.gameObject)) return t.gameObject;
            return null;
        }

        public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
        {
            if (go == null || !go.activeInHierarchy) return false;
            // A component that is not a Behaviour has no enabled state to check, so it counts as
            // able to handle.
            foreach (var c in go.GetComponents<T>())
                if (c is not Behaviour b || b.isActiveAndEnabled) return true;
            return false;
        }

        /// <summary>Calls every enabled handler of the interface on that one object; true if there was one.</summary>
        public static bool Execute<T>(GameObject go, System.Action<T> call) where T : class, IEventSystemHandler
        {
            if (go == null || !go.activeInHierarchy) return false;
            bool any = false;
            foreach (var c in go.GetComponents<T>())
            {
                if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                any = true;
                // Caught per handler, so one that throws does not keep the others from being
                // called; it still counts as having handled the event.
                try { call(c); }
                catch (System.Exception ex) { Debug.LogException(ex, c as EngineObject); }
            }
            return any;
        }

        /// <summary>Calls the handler found up the hierarchy from the object; returns the object that handled it.</summary>
        public static GameObject ExecuteHierarchy<T>(GameObject go, System.Action<T> call) where T : class, IEventSystemHandler
        {
            // The event stops at the first object able to handle it; its parents are not called,
            // even if the handler did not use the event.
            var h = GetEventHandler<T>(go);
            if (h != null) Execute(h, call);
            return h;
        }
    }
}
