/*
 * Turns JSON text into two lookup tables, one from button names to key codes and one from axis
 * names to axis settings. Default is the shared entry point: on first use it looks for input.json,
 * passes its text to Parse, or takes BuiltIn when there is no file, and then keeps that one
 * instance. Parse goes through both sections and sends each key list to Keys, which rejects names
 * it can't match.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Kavsak.Engine
{
    /// <summary>Named buttons and axes (content/input.json): what "Jump" or "Horizontal" means on keyboard and gamepad.</summary>
    public sealed class InputBindings
    {
        public sealed class AxisDef
        {
            /// <summary>
            /// Either array stays null when an axis has no such keys, as with "Mouse X" in BuiltIn,
            /// so code that reads them has to allow for null.
            /// </summary>
            public KeyCode[] Positive, Negative;
            /// <summary>A device axis: LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger, MouseX, MouseY, MouseScroll.</summary>
            public string Device;
            public float Sensitivity = 3f;
            public float DeadZone = 0.19f;
            public float Limit = 1f;
            public bool Snap = true;
            public bool Invert;
            public bool IsPointer;
        }

        /// <summary>
        /// Names are case-sensitive: "jump" and "Jump" are two buttons. The dictionaries can still
        /// be changed after loading, and Default hands out one instance, so an edit there is seen
        /// by all its users.
        /// </summary>
        public readonly Dictionary<string, KeyCode[]> Buttons = new Dictionary<string, KeyCode[]>(StringComparer.Ordinal);
        public readonly Dictionary<string, AxisDef> Axes = new Dictionary<string, AxisDef>(StringComparer.Ordinal);

        private static InputBindings defaults;
        private static readonly object gate = new object();

        /// <summary>The shipped bindings, read once; a built-in set stands in when the file is missing.</summary>
        public static InputBindings Default
        {
            get
            {
                // The lock spans the check, the file read and the assignment, so two threads
                // asking first don't both load. If Parse throws, nothing is stored and the next
                // call tries again.
                lock (gate)
                {
                    if (defaults != null) return defaults;
                    string file = null;
                    // A missing content directory leaves the path null, which leads to BuiltIn
                    // below. Other exceptions reach the caller.
                    try { file = ContentPaths.File("input.json"); } catch (DirectoryNotFoundException) { }
                    // Only a missing file selects the built-in set. A file that exists but can't
                    // be parsed throws.
                    defaults = file != null && File.Exists(file) ? Parse(File.ReadAllText(file), "input.json") : BuiltIn();
                    return defaults;
                }
            }
        }

        public static InputBindings BuiltIn()
        {
            var b = new InputBindings();
            b.Axes["Horizontal"] = new AxisDef { Positive = new[] { KeyCode.D, KeyCode.RightArrow }, Negative = new[] { KeyCode.A, KeyCode.LeftArrow }, Device = "LeftStickX" };
            b.Axes["Vertical"] = new AxisDef { Positive = new[] { KeyCode.W, KeyCode.UpArrow }, Negative = new[] { KeyCode.S, KeyCode.DownArrow }, Device = "LeftStickY" };
            b.Axes["Mouse X"] = new AxisDef { Device = "MouseX", IsPointer = true, DeadZone = 0f, Limit = 1000f };
            b.Axes["Mouse Y"] = new AxisDef { Device = "MouseY", IsPointer = true, DeadZone = 0f, Limit = 1000f };
            b.Buttons["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 };
            b.Buttons["Cancel"] = new[] { KeyCode.Escape, KeyCode.JoystickButton1 };
            return b;
        }

        /// <summary>Reads bindings; an unknown key or a malformed entry is an error naming the entry.</summary>
        public static InputBindings Parse(string json, string file)
        {
            var b = new InputBindings();
            using var doc = JsonDocument.Parse(json, SceneBuilder.JsonOptions);
            var root = doc.RootElement;
            // A missing section leaves its table empty; nothing is merged in from BuiltIn. When a
            // name occurs twice, the later entry replaces the earlier one.
            if (root.TryGetProperty("buttons", out var buttons))
                foreach (var p in buttons.EnumerateObject()) b.Buttons[p.Name] = Keys(p.Value, file + ": buttons." + p.Name);
            if (root.TryGetProperty("axes", out var axes))
                foreach (var p in axes.EnumerateObject())
                {
                    // Omitted properties keep the field defaults. An entry with only "pointer":
                    // true therefore has dead zone 0.19 and limit 1, not the 0 and 1000 that
                    // BuiltIn gives its mouse axes.
                    var a = new AxisDef();
                    var v = p.Value;
                    string where = file + ": axes." + p.Name;
                    if (v.TryGetProperty("positive", out var pos)) a.Positive = Keys(pos, where + ".positive");
                    if (v.TryGetProperty("negative", out var neg)) a.Negative = Keys(neg, where + ".negative");
                    if (v.TryGetProperty("device", out var dev)) a.Device = dev.GetString();
                    if (v.TryGetProperty("sensitivity", out var s)) a.Sensitivity = s.GetSingle();
                    if (v.TryGetProperty("deadZone", out var dz)) a.DeadZone = dz.GetSingle();
                    if (v.TryGetProperty("limit", out var lim)) a.Limit = lim.GetSingle();
                    if (v.TryGetProperty("snap", out var sn)) a.Snap = sn.GetBoolean();
                    if (v.TryGetProperty("invert", out var inv)) a.Invert = inv.GetBoolean();
                    if (v.TryGetProperty("pointer", out var ptr)) a.IsPointer = ptr.GetBoolean();
                    b.Axes[p.Name] = a;
                }
            return b;
        }

        private static KeyCode[] Keys(JsonElement list, string where)
        {
            var keys = new List<KeyCode>();
            foreach (var e in list.EnumerateArray())
            {
                // The string check comes first because GetString throws on a JSON number. Matching
                // is case-sensitive, so "escape" doesn't match Escape.
                if (e.ValueKind != JsonValueKind.String || !Enum.TryParse<KeyCode>(e.GetString(), out var k))
                    throw new FormatException(where + ": unknown key " + e.GetRawText());
                keys.Add(k);
            }
            return keys.ToArray();
        }
    }
}
