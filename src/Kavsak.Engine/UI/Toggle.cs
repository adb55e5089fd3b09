/*
 * Implements a switch and the group that makes several switches exclusive. Clicks, submits and
 * code that sets isOn meet in Toggle.Set, which asks the group whether switching off is allowed,
 * stores the state, has the group switch the others off and then raises the event. A toggle
 * registers with its group while it is enabled, so the group's answers cover enabled toggles.
 */
using System.Collections.Generic;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.UI
{
    /// <summary>An on/off switch; <see cref="graphic"/> shows while it is on. In a group only one is on at a time.</summary>
    public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
    {
        public Graphic graphic;
        private ToggleGroup groupRef;
        private bool on = true;
        public SceneEvent<bool> onValueChanged = new SceneEvent<bool>();

        [ContentProperty] public bool isOn { get => on; set => Set(value, true); }

        [ContentProperty] public ToggleGroup group
        {
            get => groupRef;
            set
            {
                if (groupRef == value) return;
                groupRef?.Unregister(this);
                groupRef = value;
                // A toggle that is not active yet joins later, in OnEnable; Register ignores a
                // second entry.
                if (groupRef != null && isActiveAndEnabled) groupRef.Register(this);
            }
        }

        public void SetIsOnWithoutNotify(bool value) => Set(value, false);

        protected override void OnEnable()
        {
            base.OnEnable();
            groupRef?.Register(this);
            // A toggle that is on when enabled wins over the others, which go off without raising
            // events.
            if (on) groupRef?.NotifyOn(this, false);
            ShowGraphic();
        }

        protected override void OnDisable()
        {
            groupRef?.Unregister(this);
            base.OnDisable();
        }

        private void Set(bool value, bool notify)
        {
            if (on == value) { ShowGraphic(); return; }
            // a group that must keep one on refuses to switch its last one off
            if (!value && groupRef != null && !groupRef.allowSwitchOff && groupRef.IsOnlyOn(this) && isActiveAndEnabled) return;
            // Stored before the group is told: the others may go off because IsOnlyOn already sees
            // this one on.
            on = value;
            if (on && groupRef != null && isActiveAndEnabled) groupRef.NotifyOn(this, notify);
            ShowGraphic();
            // Raised last, so listeners find the group settled.
            if (notify && awoken) onValueChanged.Invoke(on);
        }

        private void ShowGraphic()
        {
            if (graphic != null) graphic.enabled = on;
        }

        public virtual void OnPointerClick(PointerEventData e)
        {
            if (e.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
            isOn = !isOn;
        }

        public virtual void OnSubmit(BaseEventData e)
        {
            if (!isActiveAndEnabled || !IsInteractable()) return;
            isOn = !isOn;
            FlashPressed();
        }
    }

    /// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
    public class ToggleGroup : MonoBehaviour
    {
        public bool allowSwitchOff;
        private readonly List<Toggle> toggles = new List<Toggle>();

        internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
        internal void Unregister(Toggle t) => toggles.Remove(t);

        internal bool IsOnlyOn(Toggle t)
        {
            // Looks at the others alone; the state of t itself is not checked.
            foreach (var o in toggles) if (o != t && o.isOn) return false;
            return true;
        }

        internal void NotifyOn(Toggle t, bool notify)
        {
            // Works on a copy, since an event handler may enable or disable toggles and so change
            // the list.
            foreach (var o in toggles.ToArray())
                if (o != t && o.isOn)
                {
                    if (notify) o.isOn = false; else o.SetIsOnWithoutNotify(false);
                }
        }

        public bool AnyTogglesOn()
        {
            foreach (var o in toggles) if (o.isOn) return true;
            return false;
        }

        public IEnumerable<Toggle> ActiveToggles()
        {
            // Runs lazily over the live list, so callers must not enable or disable the group's
            // toggles inside their loop.
            foreach (var o in toggles) if (o.isOn) yield return o;
        }

        public void SetAllTogglesOff(bool sendCallback = true)
        {
            // Lifted for the loop, as Set would otherwise refuse to switch the last toggle off.
            bool keep = allowSwitchOff;
            allowSwitchOff = true;
            foreach (var o in toggles.ToArray()) { if (sendCallback) o.isOn = false; else o.SetIsOnWithoutNotify(false); }
            allowSwitchOff = keep;
        }
    }
}
