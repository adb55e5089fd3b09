using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;

namespace Kavsak.Engine.UI
{
    /// <summary>
    /// A key for an on-screen button: while the button shows and can be pressed, the named binding presses it
    /// (the dialogue's skip button while the mouse is captured by the game, for instance).
    /// </summary>
    public sealed class ButtonShortcut : MonoBehaviour
    {
        public string binding = "";
        private Button button;

        protected override void Update()
        {
            if (button == null) button = GetComponent<Button>();
            if (button == null || string.IsNullOrEmpty(binding) || !button.IsInteractable()) return;
            if (Input.GetButtonDown(binding)) button.onClick.Invoke();
        }
    }
}
