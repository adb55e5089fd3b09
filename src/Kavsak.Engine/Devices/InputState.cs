using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Devices
{
    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    public struct Touch
    {
        public int fingerId;
        public Vector2 position;
        public Vector2 deltaPosition;
        public TouchPhase phase;
    }

    /// <summary>What the input devices report for one frame; the desktop and scripts fill it.</summary>
    public interface IInputDevice
    {
        void Poll(InputState state);
    }

    public static class WorldInput
    {
        extension(World world)
        {
            /// <summary>The world's input: devices, bindings and what a script presses.</summary>
            public InputState Input => world.Service<InputState>();
        }
    }

    /// <summary>
    /// Keys, buttons, axes, pointer and touches for the current frame, plus the named bindings of input.json.
    /// Devices write raw state; scripts add presses and holds on top.
    /// </summary>
    public sealed class InputState
    {
        private readonly HashSet<KeyCode> held = new HashSet<KeyCode>();
        private readonly HashSet<KeyCode> previous = new HashSet<KeyCode>();
        private readonly HashSet<KeyCode> raw = new HashSet<KeyCode>();
        private readonly Dictionary<string, float> rawAxes = new Dictionary<string, float>(StringComparer.Ordinal);
        private readonly Dictionary<string, float> smoothed = new Dictionary<string, float>(StringComparer.Ordinal);
        // scripted: names pressed for one frame, names held with a value until a time
        private readonly List<string> scriptedPresses = new List<string>();
        private readonly List<(string name, float value, double until)> scriptedHolds = new List<(string, float, double)>();
        private readonly HashSet<string> namedDown = new HashSet<string>(StringComparer.Ordinal);
        private readonly HashSet<string> namedHeld = new HashSet<string>(StringComparer.Ordinal);
        private readonly HashSet<string> namedPrevious = new HashSet<string>(StringComparer.Ordinal);
        private InputBindings bindings;
        public InputBindings Bindings { get => bindings ??= InputBindings.Default; set => bindings = value; }
        public IInputDevice Device;
        public Vector2 mousePosition;
        public Vector2 mouseDelta;
        public Vector2 scrollDelta;
        public readonly List<Touch> touches = new List<Touch>();
        public string inputString = "";
        /// <summary>Pointer clicks a script asks for, as screen points (bottom-left origin); the event system takes them.</summary>
        public readonly Queue<Vector2> scriptedTaps = new Queue<Vector2>();
        public bool anyKeyDown { get; private set; }
        /// <summary>True when the last input came from a gamepad; menus show the selection then.</summary>
        public bool gamepadActive;
        /// <summary>The cursor is captured this frame (see <see cref="Cursor"/>); the device holds and hides it.</summary>
        public bool cursorLocked;
        /// <summary>The device has a touch screen (set by the device); on-screen controls show only then.</summary>
        public bool touchSupported;
        /// <summary>Asked during this frame: keep the cursor captured through the next one.</summary>
        public bool captureRequested;
        /// <summary>Mouse axis units per pixel of pointer motion.</summary>
        public const float MouseAxisPerPixel = 1f;

        public void SetRawKey(KeyCode k, bool down) { if (down) raw.Add(k); else raw.Remove(k); }
        public void SetRawAxis(string name, float value) => rawAxes[name] = value;
        public void ClearRaw() { raw.Clear(); rawAxes.Clear(); }

        public void ScriptPress(string name) => scriptedPresses.Add(name);
        public void ScriptHold(string name, float value, float seconds) => scriptedHolds.Add((name, value, World.Current.Clock.unscaledTimeAsDouble + seconds));
        /// <summary>Text a script types: it arrives with the next frame's keys, as a fast typist's would.</summary>
        public void ScriptType(string text) => scriptedText += text;
        private string scriptedText = "";

        /// <summary>Starts a frame: polls the device, folds in scripted input, works out downs and ups.</summary>
        public void BeginFrame(float dt)
        {
            previous.Clear();
            foreach (var k in held) previous.Add(k);
            namedPrevious.Clear();
            foreach (var n in namedHeld) namedPrevious.Add(n);
            mouseDelta = Vector2.zero;
            scrollDelta = Vector2.zero;
            inputString = "";
            cursorLocked = captureRequested;
            captureRequested = false;
            Device?.Poll(this);
            if (scriptedText.Length > 0) { inputString += scriptedText; scriptedText = ""; }
            // the look axes are the pointer's motion, whatever device moved it
            SetRawAxis("MouseX", mouseDelta.x * MouseAxisPerPixel);
            SetRawAxis("MouseY", mouseDelta.y * MouseAxisPerPixel);
            held.Clear();
            foreach (var k in raw) held.Add(k);
            namedHeld.Clear();
            namedDown.Clear();
            double now = World.Current.Clock.unscaledTimeAsDouble;
            // a hold for d seconds covers the frames of the next d seconds, whatever rounding the clock's sum carries
            scriptedHolds.RemoveAll(h => h.until < now - Scheduler.Tolerance);
            foreach (var p in scriptedPresses) ApplyScripted(p, 1f, press: true);
            scriptedPresses.Clear();
            foreach (var h in scriptedHolds) ApplyScripted(h.name, h.value, press: false);
            anyKeyDown = false;
            foreach (var k in held) if (!previous.Contains(k) && k < KeyCode.Mouse0) { anyKeyDown = true; break; }
            foreach (var k in held) if (k >= KeyCode.JoystickButton0 && !previous.Contains(k)) gamepadActive = true;
            foreach (var k in held) if (k < KeyCode.Mouse0 && !previous.Contains(k)) gamepadActive = false;
            if (mouseDelta.sqrMagnitude > 0f) gamepadActive = false;
            foreach (var axis in Bindings.Axes.Keys) smoothed[axis] = Smooth(axis, dt);
            MouseAsTouch();
        }

        private Vector2 lastMouse;
        /// <summary>The mouse seen as one finger, for game code that reads touches; the raw list stays the device's.</summary>
        public Touch? mouseTouch { get; private set; }

        /// <summary>Without a touch screen the mouse acts as one finger, so touch controls work on the desktop.</summary>
        private void MouseAsTouch()
        {
            bool down = held.Contains(KeyCode.Mouse0), was = previous.Contains(KeyCode.Mouse0);
            mouseTouch = null;
            if (down || was)
            {
                var phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended
                    : (mousePosition - lastMouse).sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
                mouseTouch = new Touch { fingerId = 0, position = mousePosition, deltaPosition = mousePosition - lastMouse, phase = phase };
            }
            lastMouse = mousePosition;
        }

        public int TouchCount => touches.Count > 0 ? touches.Count : mouseTouch.HasValue ? 1 : 0;
        public Touch TouchAt(int i) => touches.Count > 0 ? touches[i] : mouseTouch ?? throw new System.ArgumentOutOfRangeException(nameof(i));

        private readonly Dictionary<string, float> scriptedAxes = new Dictionary<string, float>(StringComparer.Ordinal);

        private void ApplyScripted(string name, float value, bool press)
        {
            // a binding wins over a key of the same name ("Pause" is both)
            if (Bindings.Buttons.TryGetValue(name, out var keys) && keys.Length > 0) { held.Add(keys[0]); return; }
            if (Bindings.Axes.ContainsKey(name)) { scriptedAxes[name] = value; return; }
            if (Enum.TryParse<KeyCode>(name, out var key) && key != KeyCode.None) { held.Add(key); return; }
            // a name nobody bound still reads as a named button (touch buttons, UI shortcuts)
            namedHeld.Add(name);
            if (press || !namedPrevious.Contains(name)) namedDown.Add(name);
        }

        private float Smooth(string axis, float dt)
        {
            float target = RawAxis(axis);
            smoothed.TryGetValue(axis, out var cur);
            var def = Bindings.Axes[axis];
            if (def.Sensitivity <= 0f || def.IsPointer) return target;
            float step = def.Sensitivity * dt;
            if (Math.Sign(target) != Math.Sign(cur) && cur != 0f && def.Snap) cur = 0f;
            if (Math.Abs(target - cur) <= step) return target;
            return cur + Math.Sign(target - cur) * step;
        }

        public float RawAxis(string axis)
        {
            if (!Bindings.Axes.TryGetValue(axis, out var def)) return 0f;
            float v = 0f;
            if (scriptedAxes.TryGetValue(axis, out var s) && ScriptedAxisHeld(axis)) v = s;
            else scriptedAxes.Remove(axis);
            if (v == 0f)
            {
                if (def.Positive != null) foreach (var k in def.Positive) if (held.Contains(k)) v += 1f;
                if (def.Negative != null) foreach (var k in def.Negative) if (held.Contains(k)) v -= 1f;
                if (def.Device != null && rawAxes.TryGetValue(def.Device, out var dv) && Math.Abs(dv) > def.DeadZone) v += dv * (def.Invert ? -1f : 1f);
            }
            return Math.Clamp(v, -def.Limit, def.Limit);
        }

        private bool ScriptedAxisHeld(string axis)
        {
            foreach (var h in scriptedHolds) if (h.name == axis) return true;
            return false;
        }

        public float Axis(string axis) => smoothed.TryGetValue(axis, out var v) ? v : RawAxis(axis);
        public bool Key(KeyCode k) => held.Contains(k);
        public bool KeyDown(KeyCode k) => held.Contains(k) && !previous.Contains(k);
        public bool KeyUp(KeyCode k) => !held.Contains(k) && previous.Contains(k);

        public bool Button(string name)
        {
            if (namedHeld.Contains(name)) return true;
            if (!Bindings.Buttons.TryGetValue(name, out var keys)) return false;
            foreach (var k in keys) if (held.Contains(k)) return true;
            return false;
        }

        public bool ButtonDown(string name)
        {
            if (namedDown.Contains(name)) return true;
            if (!Bindings.Buttons.TryGetValue(name, out var keys)) return false;
            bool wasHeld = false, isDown = false;
            foreach (var k in keys) { if (previous.Contains(k)) wasHeld = true; if (KeyDown(k)) isDown = true; }
            return isDown && !wasHeld;
        }

        public bool ButtonUp(string name)
        {
            if (namedPrevious.Contains(name) && !namedHeld.Contains(name)) return true;
            if (!Bindings.Buttons.TryGetValue(name, out var keys)) return false;
            bool nowHeld = false, was = false;
            foreach (var k in keys) { if (held.Contains(k)) nowHeld = true; if (previous.Contains(k)) was = true; }
            return was && !nowHeld;
        }
    }

    public static class Input
    {
        private static InputState S => World.Current.Input;
        public static bool GetKey(KeyCode k) => S.Key(k);
        public static bool GetKeyDown(KeyCode k) => S.KeyDown(k);
        public static bool GetKeyUp(KeyCode k) => S.KeyUp(k);
        public static bool GetButton(string name) => S.Button(name);
        public static bool GetButtonDown(string name) => S.ButtonDown(name);
        public static bool GetButtonUp(string name) => S.ButtonUp(name);
        public static float GetAxis(string name) => S.Axis(name);
        public static float GetAxisRaw(string name) => S.RawAxis(name);
        public static bool GetMouseButton(int b) => S.Key(KeyCode.Mouse0 + b);
        public static bool GetMouseButtonDown(int b) => S.KeyDown(KeyCode.Mouse0 + b);
        public static bool GetMouseButtonUp(int b) => S.KeyUp(KeyCode.Mouse0 + b);
        public static Vector3 mousePosition => S.mousePosition;
        public static Vector2 mouseScrollDelta => S.scrollDelta;
        public static int touchCount => S.TouchCount;
        public static Touch GetTouch(int i) => S.TouchAt(i);
        public static bool anyKeyDown => S.anyKeyDown;
        public static bool touchSupported => S.touchSupported;
        public static string inputString => S.inputString;
    }

    public static class Screen
    {
        public static int width => (int)World.Current.ScreenSize.x;
        public static int height => (int)World.Current.ScreenSize.y;
        public static float dpi => 96f;
    }
}
