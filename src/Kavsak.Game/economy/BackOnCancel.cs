using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.UI;

namespace Kavsak.Game.Economy
{
    /// <summary>
    /// Escape (or the gamepad's back button) presses this screen's back button; with screens over screens only
    /// the one opened last answers, so one press closes one screen. The keyboard focus follows the same stack:
    /// while arrows or a gamepad drive the menu, the screen on top keeps the selection among its own controls
    /// (so focus never stays on a button hidden behind it), and closing it gives focus back to what had it.
    /// </summary>
    public sealed class BackOnCancel : MonoBehaviour
    {
        /// <summary>Empty on a panel with its own key (the pause panel answers Pause): it then only holds the focus.</summary>
        public Button button;

        private GameObject previous;
        private Selectable lastInside;

        private sealed class OpenScreens
        {
            public readonly List<BackOnCancel> open = new List<BackOnCancel>();
            public bool hooked;
        }

        // a screen is worked with the pointer: while it shows, the cursor is not captured by the game
        protected override void Awake()
        {
            if (GetComponent<NeedsPointer>() == null) gameObject.AddComponent<NeedsPointer>();
        }

        protected override void OnEnable()
        {
            // focus handed over by another control (the one that opened this screen) is where closing returns;
            // with none, or focus still inside (a language change switches the whole menu off and on), keep both
            var cur = EventSystem.current.currentSelectedGameObject;
            bool keep = cur == null || cur == previous || cur.transform.IsChildOf(transform);
            if (!keep) { previous = cur; lastInside = null; }
            var s = World.Current.Service<OpenScreens>();
            s.open.Remove(this);
            s.open.Add(this);
            if (!s.hooked)
            {
                s.hooked = true;
                EventSystem.current.onCancel.AddListener(() => PressTop(s));
            }
        }

        protected override void OnDisable()
        {
            World.Current.Service<OpenScreens>().open.Remove(this);
            var es = EventSystem.current;
            var sel = es.currentSelectedGameObject;
            if (sel == null || !sel.activeInHierarchy || sel.transform.IsChildOf(transform))
                es.SetSelectedGameObject(previous != null && previous.activeInHierarchy ? previous : null);
        }

        protected override void Update()
        {
            var es = EventSystem.current;
            if (!es.navigationActive || Top(World.Current.Service<OpenScreens>()) != this) return;
            var sel = es.currentSelectedGameObject;
            var current = sel != null && sel.activeInHierarchy && sel.transform.IsChildOf(transform) ? sel.GetComponent<Selectable>() : null;
            if (current != null && Navigable(current)) { lastInside = current; return; }
            var next = lastInside != null && Navigable(lastInside) && lastInside.transform.IsChildOf(transform) ? lastInside : FirstInside();
            if (next != null) { es.SetSelectedGameObject(next.gameObject); lastInside = next; }
        }

        private static bool Navigable(Selectable s) =>
            s != null && s.isActiveAndEnabled && s.IsInteractable() && s.navigation.mode != NavigationMode.None;

        // the first control in the screen's own order: its authored layout puts the main choice first
        private Selectable FirstInside()
        {
            foreach (var s in GetComponentsInChildren<Selectable>())
                if (Navigable(s)) return s;
            return null;
        }

        private static BackOnCancel Top(OpenScreens s)
        {
            for (int i = s.open.Count - 1; i >= 0; i--)
                if (s.open[i] != null && s.open[i].isActiveAndEnabled) return s.open[i];
            return null;
        }

        private static void PressTop(OpenScreens s)
        {
            for (int i = s.open.Count - 1; i >= 0; i--)
            {
                var b = s.open[i];
                if (b == null || !b.isActiveAndEnabled) { s.open.RemoveAt(i); continue; }
                if (b.button != null && b.button.isActiveAndEnabled && b.button.IsInteractable()) b.button.onClick.Invoke();
                return;
            }
        }
    }
}
