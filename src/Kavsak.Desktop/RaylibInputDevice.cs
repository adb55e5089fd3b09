using System.Collections.Generic;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Raylib_cs;

namespace Kavsak.Desktop
{
    /// <summary>Reads the keyboard, mouse and first gamepad into the engine's input state each frame.</summary>
    public sealed class RaylibInputDevice : IInputDevice
    {
        private static readonly Dictionary<KeyCode, KeyboardKey> Keys = BuildKeys();
        private static readonly Dictionary<KeyboardKey, KeyCode> Codes = Invert(Keys);

        private static Dictionary<KeyboardKey, KeyCode> Invert(Dictionary<KeyCode, KeyboardKey> keys)
        {
            var m = new Dictionary<KeyboardKey, KeyCode>();
            foreach (var pair in keys) m[pair.Value] = pair.Key;
            return m;
        }

        private static Dictionary<KeyCode, KeyboardKey> BuildKeys()
        {
            var m = new Dictionary<KeyCode, KeyboardKey>();
            for (int i = 0; i < 26; i++) m[KeyCode.A + i] = KeyboardKey.A + i;
            for (int i = 0; i < 10; i++) m[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            for (int i = 0; i < 10; i++) m[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
            for (int i = 0; i < 12; i++) m[KeyCode.F1 + i] = KeyboardKey.F1 + i;
            m[KeyCode.Space] = KeyboardKey.Space; m[KeyCode.Return] = KeyboardKey.Enter; m[KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
            m[KeyCode.Escape] = KeyboardKey.Escape; m[KeyCode.Backspace] = KeyboardKey.Backspace; m[KeyCode.Tab] = KeyboardKey.Tab;
            m[KeyCode.Delete] = KeyboardKey.Delete; m[KeyCode.Home] = KeyboardKey.Home; m[KeyCode.End] = KeyboardKey.End;
            m[KeyCode.UpArrow] = KeyboardKey.Up; m[KeyCode.DownArrow] = KeyboardKey.Down; m[KeyCode.LeftArrow] = KeyboardKey.Left; m[KeyCode.RightArrow] = KeyboardKey.Right;
            m[KeyCode.LeftShift] = KeyboardKey.LeftShift; m[KeyCode.RightShift] = KeyboardKey.RightShift;
            m[KeyCode.LeftControl] = KeyboardKey.LeftControl; m[KeyCode.RightControl] = KeyboardKey.RightControl;
            m[KeyCode.LeftAlt] = KeyboardKey.LeftAlt; m[KeyCode.RightAlt] = KeyboardKey.RightAlt;
            m[KeyCode.Minus] = KeyboardKey.Minus; m[KeyCode.Equals] = KeyboardKey.Equal; m[KeyCode.Comma] = KeyboardKey.Comma; m[KeyCode.Period] = KeyboardKey.Period;
            m[KeyCode.PageUp] = KeyboardKey.PageUp; m[KeyCode.PageDown] = KeyboardKey.PageDown;
            return m;
        }

        private static readonly (KeyCode key, GamepadButton pad)[] Pad =
        {
            (KeyCode.JoystickButton0, GamepadButton.RightFaceDown), (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
            (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft), (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
            (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1), (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
            (KeyCode.JoystickButton6, GamepadButton.MiddleLeft), (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
            (KeyCode.JoystickButton8, GamepadButton.LeftThumb), (KeyCode.JoystickButton9, GamepadButton.RightThumb),
            (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp), (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
            (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
        };

        // what the extra looks at the window's events during a frame saw, kept for the frame's Poll
        private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
        private readonly bool[] buttonSeen = new bool[3];
        private readonly List<KeyboardKey> keysSeen = new List<KeyboardKey>();
        private readonly System.Text.StringBuilder typedSeen = new System.Text.StringBuilder();
        private System.Numerics.Vector2 deltaSeen, wheelSeen;

        /// <summary>
        /// Takes in the window's pending events in the middle of a frame. The window keeps only whether a button
        /// is down when it is asked, so a click whose press and release both fall between two frames would be
        /// lost; looking more often than once a frame catches it, and what is seen is kept for the next Poll.
        /// </summary>
        public void Sample()
        {
            Raylib.PollInputEvents();
            Keep();
        }

        // the window's queues and deltas are reset by every look at its events: move them into ours first
        private void Keep()
        {
            for (int i = 0; i < Buttons.Length; i++) if (Raylib.IsMouseButtonDown(Buttons[i])) buttonSeen[i] = true;
            for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) keysSeen.Add((KeyboardKey)k);
            for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) typedSeen.Append(char.ConvertFromUtf32(ch));
            deltaSeen += Raylib.GetMouseDelta();
            wheelSeen += Raylib.GetMouseWheelMoveV();
        }

        public void Poll(InputState state)
        {
            Keep();
            foreach (var pair in Keys) state.SetRawKey(pair.Key, Raylib.IsKeyDown(pair.Value));
            // a key pressed and let go between two frames still counts as down for one frame
            foreach (var k in keysSeen)
                if (Codes.TryGetValue(k, out var code)) state.SetRawKey(code, true);
            state.SetRawKey(KeyCode.Mouse0, buttonSeen[0]);
            state.SetRawKey(KeyCode.Mouse1, buttonSeen[1]);
            state.SetRawKey(KeyCode.Mouse2, buttonSeen[2]);
            var mp = Raylib.GetMousePosition();
            int h = Raylib.GetScreenHeight();
            state.mousePosition = new Vector2(mp.X, h - mp.Y); // the engine's screen origin is bottom left
            state.mouseDelta = new Vector2(deltaSeen.X, -deltaSeen.Y);
            state.scrollDelta = new Vector2(wheelSeen.X, wheelSeen.Y);
            state.SetRawAxis("MouseScroll", wheelSeen.Y);
            state.inputString = typedSeen.ToString();
            // what this frame saw is used up; the next frame looks again (a held button is seen down again)
            for (int i = 0; i < Buttons.Length; i++) buttonSeen[i] = false;
            keysSeen.Clear();
            typedSeen.Clear();
            deltaSeen = default;
            wheelSeen = default;
            bool pad = Raylib.IsGamepadAvailable(0);
            foreach (var (key, button) in Pad) state.SetRawKey(key, pad && Raylib.IsGamepadButtonDown(0, button));
            state.SetRawAxis("LeftStickX", pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f);
            state.SetRawAxis("LeftStickY", pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f);
            state.SetRawAxis("RightStickX", pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX) : 0f);
            state.SetRawAxis("RightStickY", pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0f);
            float lt = pad ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f;
            float rt = pad ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f;
            state.SetRawAxis("LeftTrigger", lt);
            state.SetRawAxis("RightTrigger", rt);
            state.SetRawKey(KeyCode.GamepadLeftTrigger, lt > 0.5f);
            state.SetRawKey(KeyCode.GamepadRightTrigger, rt > 0.5f);
        }
    }
}
