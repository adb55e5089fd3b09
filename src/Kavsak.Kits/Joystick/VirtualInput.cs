using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;

namespace Kavsak.Kits.Joystick
{
    /// <summary>
    /// On-screen sticks and buttons as an input device: it wraps the real device and, after it has been read,
    /// holds the virtual axes and buttons by their binding names, so Input.GetAxis("Horizontal") or
    /// Input.GetButton("Jump") see a thumb on the screen as they see a key or a gamepad.
    /// </summary>
    public sealed class VirtualInput : IInputDevice
    {
        private IInputDevice inner;
        private readonly Dictionary<string, float> axes = new Dictionary<string, float>(System.StringComparer.Ordinal);
        private readonly HashSet<string> buttons = new HashSet<string>(System.StringComparer.Ordinal);

        /// <summary>The world's virtual device, put in front of its input device the first time it is asked for.</summary>
        public static VirtualInput For(World world)
        {
            var v = world.Service<VirtualInput>();
            if (!ReferenceEquals(world.Input.Device, v)) { v.inner = world.Input.Device; world.Input.Device = v; }
            return v;
        }

        public void SetAxis(string name, float value)
        {
            if (string.IsNullOrEmpty(name)) return;
            if (value == 0f) axes.Remove(name); else axes[name] = value;
        }

        public void SetButton(string name, bool down)
        {
            if (string.IsNullOrEmpty(name)) return;
            if (down) buttons.Add(name); else buttons.Remove(name);
        }

        public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
        public bool GetButton(string name) => buttons.Contains(name);

        public void Poll(InputState state)
        {
            inner?.Poll(state);
            // a hold of no length lasts exactly this frame; the next poll renews it while the thumb stays
            foreach (var a in axes) state.ScriptHold(a.Key, a.Value, 0f);
            foreach (var b in buttons) state.ScriptHold(b, 1f, 0f);
        }
    }
}
