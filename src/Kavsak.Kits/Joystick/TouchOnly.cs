using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.UI;

namespace Kavsak.Kits.Joystick
{
    /// <summary>Shows a group of touch controls (pedals, stick, buttons) only on a touch screen and while the on-screen joystick setting is on.</summary>
    public sealed class TouchOnly : MonoBehaviour
    {
        public string settingKey = "DinamikJoystikAcik";
        public bool onWhenUnset = true;
        private CanvasGroup group;

        [DumpRead] public bool shown => group != null && group.alpha > 0f;

        protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

        protected override void LateUpdate()
        {
            bool on = Input.touchSupported && (string.IsNullOrEmpty(settingKey) || PlayerPrefs.GetInt(settingKey, onWhenUnset ? 1 : 0) == 1);
            group.alpha = on ? 1f : 0f;
            group.blocksRaycasts = on;
            group.interactable = on;
        }
    }
}
