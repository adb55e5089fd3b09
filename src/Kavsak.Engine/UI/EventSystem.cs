/*
 * Turns raw input into interface events once a frame and keeps the selection. BeforeFrame lays out
 * the canvases and collects their graphics, then handles scripted taps, touches, the mouse and
 * navigation in that order. Each pointer has a lasting PointerEventData: Raycast finds its target,
 * UpdateHover stores the hit, and Press, Drag and Release read that stored hit, so hover must be
 * updated first. Navigation moves the selection through the selected control's move handler, with
 * FirstNavigable and FindSelectable choosing controls by their place on screen. Handlers are
 * reached through ExecuteEvents.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// The interface's input: pointers, touches and scripted taps hit the top-most raycast target; keyboard and
    /// gamepad move the selection between controls by their places on screen, Submit activates, Cancel goes back.
    /// Runs at the start of each frame after the input is read, and lays out the interface before and after updates.
    /// </summary>
    public sealed class EventSystem : IFrameSystem
    {
        /// <summary>
        /// Looked up in the current world on each call, so do not hold on to the result across a
        /// change of world.
        /// </summary>
        public static EventSystem current => World.Current.Service<EventSystem>();

        public int Order => -100;
        /// <summary>
        /// In screen pixels and compared squared, so 10 is reached by a move of (6, 8): 36 + 64 =
        /// 100.
        /// </summary>
        public float dragThreshold = 10f;
        public bool sendNavigationEvents = true;
        /// <summary>
        /// Seconds of unscaled time, so held keys repeat while the game is paused. A direction held
        /// from 2.0 fires at about 2.0, 2.5, 2.6, 2.7 and so on, at the first frame past each.
        /// </summary>
        public float repeatDelay = 0.5f, repeatRate = 0.1f;
        public GameObject firstSelectedGameObject;
        public ITextMeasurer textMeasurer = new EstimatedTextMeasurer();
        /// <summary>Raised when Cancel (Escape, B) is pressed and no control took it: menus go back with it.</summary>
        public readonly SceneEvent onCancel = new SceneEvent();
        /// <summary>True after keyboard or gamepad navigation, until the pointer is used: the focus frame is drawn then.</summary>
        public bool navigationActive { get; private set; }

        // the engine keeps the enabled canvases and controls; the event system reads them from there
        private static IReadOnlyList<Canvas> canvases => World.Current.Objects.Enabled<Canvas>();
        private static IReadOnlyList<Selectable> selectables => World.Current.Objects.Enabled<Selectable>();
        private readonly List<UiElement> elements = new List<UiElement>();
        /// <summary>
        /// Entries stay after release, so the time of the last press is still known when the next
        /// one comes.
        /// </summary>
        private readonly Dictionary<int, PointerEventData> pointers = new Dictionary<int, PointerEventData>();
        private GameObject selected;
        /// <summary>
        /// False until the mouse first moves, presses or releases, so an untouched mouse does not
        /// hover over whatever lies under its resting position.
        /// </summary>
        private bool mouseSeen;
        private Vector2 lastMouse;
        private MoveDirection heldDir = MoveDirection.None;
        private float nextRepeat;
        /// <summary>
        /// The frame in which elements was last collected; -1 makes the first query collect.
        /// </summary>
        private int frameBuilt = -1;

        public const int MousePointer = -1, ScriptedPointer = -2;

        public IReadOnlyList<Canvas> Canvases => canvases;
        public IReadOnlyList<Selectable> Selectables => selectables;
        /// <summary>
        /// Hides a destroyed selection as null, though the field may still hold it until the next
        /// change.
        /// </summary>
        public GameObject currentSelectedGameObject => selected != null && !selected.destroyed ? selected : null;


        public void SetSelectedGameObject(GameObject go)
        {
            if (go == selected) return;
            var old = selected;
            // Changed before the handlers run, so OnDeselect and OnSelect both already see the new
            // object as selected. Execute skips inactive objects, so an old selection that was
            // switched off gets no OnDeselect.
            selected = go;
            if (old != null && !old.destroyed) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(new BaseEventData()));
            if (go != null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(new BaseEventData()));
        }

        /// <summary>Whether a pointer (the mouse by default) is over an interface raycast target.</summary>
        public bool IsPointerOverGameObject(int pointerId = MousePointer) =>
            pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.isValid;

        // ---- frame hooks ----

        public void BeforeFrame()
        {
            // Must come before the pointers are handled: the hit tests below rely on this frame's
            // places. RebuildElements also marks the frame, so the raycasts that follow reuse one
            // list.
            UiLayout.Run(canvases);
            RebuildElements();
            var input = World.Current.Input;
            ProcessScriptedTaps(input);
            ProcessTouches(input);
            ProcessMouse(input);
            // Done after the pointers, whose handlers may have hidden the selected control, and
            // before the selection gets its update or any navigation.
            if (currentSelectedGameObject != null && !currentSelectedGameObject.activeInHierarchy) SetSelectedGameObject(null);
            if (currentSelectedGameObject != null)
                ExecuteEvents.Execute<IUpdateSelectedHandler>(currentSelectedGameObject, h => h.OnUpdateSelected(new BaseEventData()));
            // while the game holds the cursor the keys are the game's: W and the arrows walk, Enter is no click
            if (sendNavigationEvents && !input.cursorLocked) ProcessNavigation(input);
            RefreshStates();
        }

        public void AfterLateUpdate()
        {
            // Updates may have moved or resized things since BeforeFrame, so places are worked out
            // again before drawing. The element list is left alone here; RefreshElements collects
            // it.
            UiLayout.Run(canvases);
            RefreshStates();
        }

        private void RefreshStates()
        {
            // Walks a copy so that a control enabled or disabled by a RefreshState cannot disturb
            // the loop; the check skips those switched off since the copy was made.
            foreach (var s in new List<Selectable>(selectables)) if (s.isActiveAndEnabled) s.RefreshState();
        }

        private void RebuildElements()
        {
            UiTree.Collect(canvases, elements);
            frameBuilt = World.Current.Clock.frameCount;
        }

        // ---- hit testing ----

        /// <summary>The top-most raycast target under a screen point, through canvas groups and clipping.</summary>
        public RaycastResult Raycast(Vector2 screen)
        {
            // Lets code ask for a hit before BeforeFrame has run in this frame.
            if (frameBuilt != World.Current.Clock.frameCount) { UiLayout.Run(canvases); RebuildElements(); }
            // The list is in drawing order, so going backwards meets the graphic drawn on top
            // first.
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                var e = elements[i];
                var g = e.graphic;
                if (!e.blocksRaycasts || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                // The part of a graphic cut off by clipping is not seen, so it must not catch the
                // pointer either.
                if (e.clipped && !e.clip.Contains(screen)) continue;
                if (!g.Raycast(screen)) continue;
                return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screen };
            }
            return default;
        }

        /// <summary>The graphics of the interface in drawing order as of this frame's last layout.</summary>
        public IReadOnlyList<UiElement> Elements
        {
            get
            {
                if (frameBuilt != World.Current.Clock.frameCount) RebuildElements();
                return elements;
            }
        }

        /// <summary>Lays out and collects again (the draw list asks for this after late updates).</summary>
        public IReadOnlyList<UiElement> RefreshElements()
        {
            // Collects even if this frame already has a list, because the one from BeforeFrame
            // predates the updates. It does not run the layout itself, so places are those of the
            // latest UiLayout.Run.
            RebuildElements();
            return elements;
        }

        // ---- pointers ----

        private PointerEventData Pointer(int id)
        {
            if (!pointers.TryGetValue(id, out var p)) { p = new PointerEventData { pointerId = id }; pointers[id] = p; }
            return p;
        }

        private void ProcessScriptedTaps(InputState input)
        {
            // Each queued tap is a full press and release within this frame. The raycast is made
            // anew for each, so a graphic disabled by one tap's click no longer catches the next.
            while (input.scriptedTaps.Count > 0)
            {
                var point = input.scriptedTaps.Dequeue();
                var p = Pointer(ScriptedPointer);
                p.delta = Vector2.zero;
                p.position = point;
                UpdateHover(p, Raycast(point));
                Press(p);
                Release(p);
            }
        }

        private void ProcessTouches(InputState input)
        {
            foreach (var touch in input.touches)
            {
                var p = Pointer(touch.fingerId);
                p.delta = touch.position - p.position;
                // The stored position belongs to the finger's previous touch, so the difference
                // would be a jump across the screen and not a movement.
                if (touch.phase == TouchPhase.Began) p.delta = Vector2.zero;
                p.position = touch.position;
                var hit = Raycast(touch.position);
                UpdateHover(p, hit);
                switch (touch.phase)
                {
                    case TouchPhase.Began: Press(p); break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary: Drag(p); break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled:
                        // The last stretch of movement may arrive together with the lift, so it is
                        // dragged before the release. Hover is cleared last, as Release still
                        // needs the hit and a lifted finger points at nothing.
                        Drag(p);
                        Release(p);
                        UpdateHover(p, default);
                        break;
                }
            }
        }

        private void ProcessMouse(InputState input)
        {
            if (input.cursorLocked)
            {
                // a captured cursor points at nothing: its clicks are the game's (attack, aim)
                if (pointers.TryGetValue(MousePointer, out var held)) { Release(held); UpdateHover(held, default); }
                return;
            }
            var pos = input.mousePosition;
            bool down = input.KeyDown(KeyCode.Mouse0), up = input.KeyUp(KeyCode.Mouse0);
            // lastMouse starts at zero, so any other position counts as a move. Once set, the flag
            // stays set.
            if (!mouseSeen && (pos != lastMouse || input.Key(KeyCode.Mouse0) || up)) mouseSeen = true;
            if (!mouseSeen) return;
            var p = Pointer(MousePointer);
            p.delta = pos - p.position;
            p.position = pos;
            lastMouse = pos;
            var hit = Raycast(pos);
            UpdateHover(p, hit);
            // Press, drag and release follow in this order so that a button pressed and let go
            // within one frame still clicks. Press zeroes the delta, so the press frame itself
            // sends no OnDrag.
            if (down) Press(p);
            if (p.pressed) Drag(p);
            if (up) Release(p);
            if (input.scrollDelta.sqrMagnitude > 0f && hit.isValid)
            {
                p.scrollDelta = input.scrollDelta;
                ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.gameObject, h => h.OnScroll(p));
            }
        }

        private void UpdateHover(PointerEventData p, RaycastResult hit)
        {
            // Stored before the early return below, since the screen point changes even while the
            // object under it stays the same.
            p.pointerCurrentRaycast = hit;
            var target = hit.gameObject;
            if (p.pointerEnter == target) return;
            // exits for the old chain's objects that are not above the new target, enters for the new ones
            var newChain = new List<GameObject>();
            // Lists the target and its parents. Moving from one button to another in the same
            // panel exits the first and enters the second, while the panel, being in both chains,
            // hears nothing.
            for (var t = target?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
            var oldChain = new List<GameObject>();
            for (var t = p.pointerEnter != null && !p.pointerEnter.destroyed ? p.pointerEnter.transform : null; t != null; t = t.parent) oldChain.Add(t.gameObject);
            foreach (var o in oldChain) if (!newChain.Contains(o)) ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(p));
            foreach (var n in newChain) if (!oldChain.Contains(n)) ExecuteEvents.Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(p));
            // Set after the calls, so enter and exit handlers still see the previous target in
            // pointerEnter.
            p.pointerEnter = target;
        }

        /// <summary>
        /// Starts a press on the object last hit and settles who takes the click and who takes a
        /// drag; both are kept until Release, wherever the pointer goes. A null target is allowed:
        /// the press then clears the selection.
        /// </summary>
        private void Press(PointerEventData p)
        {
            navigationActive = false;
            p.Reset();
            p.pressed = true;
            p.pressPosition = p.position;
            p.pointerPressRaycast = p.pointerCurrentRaycast;
            p.eligibleForClick = true;
            p.dragging = false;
            p.delta = Vector2.zero;
            var target = p.pointerCurrentRaycast.gameObject;
            p.rawPointerPress = target;
            var pressHandler = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(p));
            // An object that takes clicks but not pointer-down would otherwise have no press to
            // match on release.
            if (pressHandler == null) pressHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            // pressing anywhere selects what was pressed (or nothing), as a click on a window does
            var sel = target != null ? SelectableUp(target) : null;
            // Pressing the control already selected leaves it alone, so it gets no deselect and
            // select pair. A control that is not interactable clears the selection.
            if (sel == null || sel.gameObject != currentSelectedGameObject) SetSelectedGameObject(sel != null && sel.IsInteractable() ? sel.gameObject : null);
            p.pointerPress = pressHandler;
            float now = World.Current.Clock.unscaledTime;
            if (pressHandler != null && pressHandler == p.pointerPress && now - p.clickTime < 0.3f) p.clickCount++; else p.clickCount = 1;
            p.clickTime = now;
            // Searched for separately from the press, so a button inside a scroll view can take
            // the press while the view takes the drag.
            p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
            if (p.pointerDrag != null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
        }

        /// <summary>
        /// Finds the nearest active control from the object upwards, so pressing a label selects
        /// the button around it. Disabled controls are passed over, and null means there is none.
        /// </summary>
        private static Selectable SelectableUp(GameObject go)
        {
            for (var t = go.transform; t != null; t = t.parent)
            {
                var s = t.gameObject.GetComponent<Selectable>();
                if (s != null && s.isActiveAndEnabled) return s;
            }
            return null;
        }

        private void Drag(PointerEventData p)
        {
            if (!p.pressed || p.pointerDrag == null) return;
            // Small movements stay below the threshold so that a slightly shaky click is not taken
            // for a drag.
            if (!p.dragging && (p.position - p.pressPosition).sqrMagnitude >= dragThreshold * dragThreshold)
            {
                // Called before dragging is set, so OnBeginDrag still sees it as false.
                ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
                p.dragging = true;
                // dragging something else (a scroll view under a button) cancels the press
                if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
                {
                    // Sent here because pointerPress is cleared just below, and Release would then
                    // have nobody to send it to.
                    ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
                    p.eligibleForClick = false;
                    p.pointerPress = null;
                    p.rawPointerPress = null;
                }
            }
            // A pointer held still sends no OnDrag, though the drag stays open until release.
            if (p.dragging && p.delta.sqrMagnitude > 0f) ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
        }

        /// <summary>
        /// Ends the press: pointer-up first, then the click, then the end of a drag. Without a
        /// press in progress it does nothing, so it may be called freely.
        /// </summary>
        private void Release(PointerEventData p)
        {
            if (!p.pressed) return;
            p.pressed = false;
            var target = p.pointerCurrentRaycast.gameObject;
            if (p.pointerPress != null) ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            // A click needs the release to lead up to the same object as the press. Pressing a
            // button's label and letting go on its background still clicks, since both lead to the
            // button; letting go outside sends only the pointer-up.
            if (p.pointerPress != null && p.eligibleForClick && clickHandler == p.pointerPress)
                ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
            if (p.pointerDrag != null && p.dragging) ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
            // Cleared after the handlers have run, so they can still read what was pressed and
            // dragged.
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
            p.pointerDrag = null;
            p.dragging = false;
        }

        // ---- keyboard and gamepad ----

        private void ProcessNavigation(InputState input)
        {
            var sel = currentSelectedGameObject;
            var field = sel != null ? sel.GetComponent<InputField>() : null;
            if (field != null && field.isFocused) return; // the field owns the keys while typing

            var dir = ReadDirection(input);
            float now = World.Current.Clock.unscaledTime;
            bool fire = false;
            // A change of direction fires at once and starts the long delay. Letting go sets
            // heldDir to None, so tapping the same key again also fires at once instead of waiting
            // for a repeat.
            if (dir != heldDir) { heldDir = dir; fire = dir != MoveDirection.None; nextRepeat = now + repeatDelay; }
            else if (dir != MoveDirection.None && now >= nextRepeat) { fire = true; nextRepeat = now + repeatRate; }
            if (fire)
            {
                navigationActive = true;
                // With nothing selected, the first press only picks a starting control and does
                // not move on from it.
                if (sel == null || !sel.activeInHierarchy)
                {
                    var first = firstSelectedGameObject != null && firstSelectedGameObject.activeInHierarchy ? firstSelectedGameObject : FirstNavigable()?.gameObject;
                    if (first != null) SetSelectedGameObject(first);
                }
                else
                {
                    var e = new AxisEventData { moveDir = dir, moveVector = DirVector(dir) };
                    ExecuteEvents.Execute<IMoveHandler>(sel, h => h.OnMove(e));
                }
            }
            // Read again because the move above may have changed the selection; a submit in the
            // same frame goes to the new control.
            sel = currentSelectedGameObject;
            if (input.ButtonDown("Submit") && sel != null)
            {
                navigationActive = true;
                ExecuteEvents.Execute<ISubmitHandler>(sel, h => h.OnSubmit(new BaseEventData()));
            }
            if (input.ButtonDown("Cancel"))
            {
                var e = new BaseEventData();
                GameObject handled = sel != null ? ExecuteEvents.ExecuteHierarchy<ICancelHandler>(sel, h => h.OnCancel(e)) : null;
                // Having a cancel handler is not enough to hold this back: it must also call Use
                // on the event.
                if (handled == null || !e.used) onCancel.Invoke();
            }
        }

        /// <summary>
        /// Keys override the stick, and of two opposite keys right beats left and down beats up.
        /// Below 0.5 on both axes there is no direction, and a tie goes to the vertical: (0.7, 0.7)
        /// gives Up.
        /// </summary>
        private static MoveDirection ReadDirection(InputState input)
        {
            float x = input.RawAxis("Horizontal"), y = input.RawAxis("Vertical");
            if (input.Key(KeyCode.GamepadDpadLeft) || input.Key(KeyCode.LeftArrow)) x = -1f;
            if (input.Key(KeyCode.GamepadDpadRight) || input.Key(KeyCode.RightArrow)) x = 1f;
            if (input.Key(KeyCode.GamepadDpadUp) || input.Key(KeyCode.UpArrow)) y = 1f;
            if (input.Key(KeyCode.GamepadDpadDown) || input.Key(KeyCode.DownArrow)) y = -1f;
            if (Mathf.Abs(x) < 0.5f && Mathf.Abs(y) < 0.5f) return MoveDirection.None;
            if (Mathf.Abs(x) > Mathf.Abs(y)) return x > 0f ? MoveDirection.Right : MoveDirection.Left;
            return y > 0f ? MoveDirection.Up : MoveDirection.Down;
        }

        public static Vector2 DirVector(MoveDirection d) => d switch
        {
            MoveDirection.Left => Vector2.left, MoveDirection.Right => Vector2.right,
            MoveDirection.Up => Vector2.up, MoveDirection.Down => Vector2.down, _ => Vector2.zero,
        };

        /// <summary>The control nearest the top left of the screen: where navigation starts with nothing selected.</summary>
        public Selectable FirstNavigable()
        {
            Selectable best = null;
            float bestScore = float.MaxValue;
            foreach (var s in selectables)
            {
                if (!s.IsNavigable()) continue;
                var c = s.ScreenCenter;
                // Lowest score wins. Screen y grows upwards and weighs four times as much as x: a
                // control at (400, 680) scores -2320 and beats one at (100, 600) with -2300, as 80
                // pixels higher outweighs 300 further right.
                float score = -c.y * 4f + c.x;
                if (score < bestScore) { bestScore = score; best = s; }
            }
            return best;
        }

        /// <summary>The best control in a direction from a point on screen: nearest along the direction, ahead of it.</summary>
        public Selectable FindSelectable(Selectable from, Vector2 dir)
        {
            var rect = from.ScreenRect;
            var c = rect.center;
            // start at the edge facing the direction, so side-by-side controls are not preferred over ones ahead
            var origin = new Vector2(c.x + dir.x * rect.width * 0.5f, c.y + dir.y * rect.height * 0.5f);
            bool vertical = dir.y != 0f;
            // The span across the direction: left to right for a vertical move, bottom to top for
            // a horizontal one.
            float fromLo = vertical ? rect.xMin : rect.yMin, fromHi = vertical ? rect.xMax : rect.yMax;
            float fromMid = (fromLo + fromHi) * 0.5f;
            // a control straight ahead (its span across the direction overlaps ours) wins over one off to the
            // side, nearest first: a wide slider just below a button beats a button further down in line with it
            Selectable ahead = null, best = null;
            float aheadGap = float.MaxValue, aheadOff = float.MaxValue, bestScore = 0f;
            foreach (var s in selectables)
            {
                if (s == from || !s.IsNavigable()) continue;
                if (from.navigation.mode == NavigationMode.Horizontal && dir.y != 0f) continue;
                if (from.navigation.mode == NavigationMode.Vertical && dir.x != 0f) continue;
                var v = s.ScreenCenter - origin;
                float dot = Vector2.Dot(dir, v);
                // Drops controls whose centre is not past our facing edge.
                if (dot <= 0f) continue;
                var r = s.ScreenRect;
                float lo = vertical ? r.xMin : r.yMin, hi = vertical ? r.xMax : r.yMax;
                // Strict comparisons, so spans that merely touch do not count as overlapping.
                if (lo < fromHi && hi > fromLo)
                {
                    // The candidate's facing edge, measured along the direction. Going down from
                    // an edge at y = 300 to a control whose top is at 280 gives -280 - (-300), a
                    // gap of 20; rectangles that overlap are held at 0.
                    float near = vertical ? (dir.y > 0f ? r.yMin : -r.yMax) : (dir.x > 0f ? r.xMin : -r.xMax);
                    float gap = Mathf.Max(0f, near - Vector2.Dot(dir, origin));
                    float off = Mathf.Abs((lo + hi) * 0.5f - fromMid);
                    // Gaps within half a pixel count as equal, and the centre nearer to ours then
                    // decides: with gaps of 20 and 20.3 and offsets of 40 and 5, the second wins.
                    if (gap < aheadGap - 0.5f || Mathf.Abs(gap - aheadGap) <= 0.5f && off < aheadOff) { ahead = s; aheadGap = gap; aheadOff = off; }
                    continue;
                }
                // Falls with both distance and angle. Going right, an offset of (100, 50) scores
                // 100 / 12500 = 0.008 and (100, 100) scores 100 / 20000 = 0.005, so the first
                // wins.
                float score = dot / Mathf.Max(1e-4f, v.sqrMagnitude);
                if (score > bestScore) { bestScore = score; best = s; }
            }
            // The score is used just when nothing lies straight ahead. The result is null if no
            // control lies that way.
            if (ahead != null) return ahead;
            return best;
        }
    }
}
