using Kavsak.Engine.Core;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Joystick
{
    /// <summary>
    /// A pedal on the screen: while a finger holds it, the named axis reads <see cref="value"/> (the gas pedal
    /// feeds "Throttle", the brake pedal "Brake"). Like the stick, it works only while its setting is on.
    /// </summary>
    public sealed class TouchPedal : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public string axisName = "Throttle";
        public float value = 1f;
        public string settingKey = "DinamikJoystikAcik";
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
            if (w != null) VirtualInput.For(w).SetAxis(axisName, down ? value : 0f);
        }
    }
}
