using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Game
{
    /// <summary>
    /// Escape (or the gamepad's back button) presses this screen's back button; with screens over screens only
    /// the one opened last answers, so one press closes one screen.
    /// </summary>
    public sealed class BackOnCancel : MonoBehaviour
    {
        public Button button;

        private sealed class OpenScreens
        {
            public readonly List<BackOnCancel> open = new List<BackOnCancel>();
            public bool hooked;
        }

        protected override void OnEnable()
        {
            var s = World.Current.Service<OpenScreens>();
            s.open.Remove(this);
            s.open.Add(this);
            if (!s.hooked)
            {
                s.hooked = true;
                EventSystem.current.onCancel.AddListener(() => PressTop(s));
            }
        }

        protected override void OnDisable() => World.Current.Service<OpenScreens>().open.Remove(this);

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
