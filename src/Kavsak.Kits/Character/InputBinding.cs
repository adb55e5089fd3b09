using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.Character
{
    /// <summary>
    /// One action read from keyboard, gamepad and touch under its own name each (the touch layer reports
    /// its buttons by name). A name bound in input.json reads its binding; an unbound name reads as a named button.
    /// </summary>
    public sealed class InputBinding
    {
        public string keyboard = "";
        public string joystick = "";
        public string mobile = "";
        /// <summary>Read the names as axes instead of buttons.</summary>
        public bool isAxis;

        public InputBinding() { }
        public InputBinding(string all) { keyboard = joystick = mobile = all; }
        public InputBinding(string keyboard, string joystick, string mobile) { this.keyboard = keyboard; this.joystick = joystick; this.mobile = mobile; }

        private bool Any(System.Func<string, bool> read)
        {
            if (!string.IsNullOrEmpty(keyboard) && read(keyboard)) return true;
            if (!string.IsNullOrEmpty(joystick) && joystick != keyboard && read(joystick)) return true;
            if (!string.IsNullOrEmpty(mobile) && mobile != keyboard && mobile != joystick && read(mobile)) return true;
            return false;
        }

        public bool GetButton() => Any(Input.GetButton);
        public bool GetButtonDown() => Any(Input.GetButtonDown);
        public bool GetButtonUp() => Any(Input.GetButtonUp);

        /// <summary>The strongest of the three axes (keyboard keys, stick, on-screen joystick).</summary>
        public float GetAxis()
        {
            float best = 0f;
            foreach (var n in new[] { keyboard, joystick, mobile })
            {
                if (string.IsNullOrEmpty(n)) continue;
                float v = Input.GetAxis(n);
                if (Mathf.Abs(v) > Mathf.Abs(best)) best = v;
            }
            return best;
        }
    }
}
