/*
 * Turns named buttons and axes into key lists and axis settings that InputState looks up each
 * frame. Both the throwing Parse and the collecting overloads go through FromDocument, which walks
 * the two JSON sections and hands each entry to Keys or Axis. Problems gather in one shared
 * ContentProblems list, so a single pass reports as many as it can. Default reads the content file
 * on first use and keeps the result for the whole process. A file replaces the built-in set and is
 * not merged with it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Devices
{
    /// <summary>Named buttons and axes (content/input.json): what "Jump" or "Horizontal" means on keyboard and gamepad.</summary>
    public sealed class InputBindings
    {
        /// <summary>
        /// InputState.RawAxis adds 1 for each held positive key, subtracts 1 for each negative one,
        /// adds the device value, then clamps the sum. With the default limit, D and RightArrow
        /// together give 2, cut to 1; D and A together cancel to 0.
        /// </summary>
        public sealed class AxisDef
        {
            /// <summary>
            /// Null means the axis has no keys on that side, as with the mouse axes.
            /// </summary>
            public KeyCode[] Positive, Negative;
            /// <summary>A device axis: LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger, MouseX, MouseY, MouseScroll.</summary>
            public string Device;
            /// <summary>
            /// Units per second by which the smoothed value moves towards its target: at 3, going
            /// from 0 to 1 takes a third of a second. Zero or less turns smoothing off.
            /// </summary>
            public float Sensitivity = 3f;
            /// <summary>
            /// Applies to the device value only, which must exceed it in magnitude. What passes is
            /// not rescaled, so 0.2 on a stick reads as 0.2.
            /// </summary>
            public float DeadZone = 0.19f;
            public float Limit = 1f;
            /// <summary>
            /// When the target's sign differs from the current value's, smoothing restarts from 0.
            /// A target of 0 counts as different, so letting go drops the axis to 0 at once instead
            /// of gliding back.
            /// </summary>
            public bool Snap = true;
            /// <summary>
            /// Flips the device value only; the key lists keep their direction.
            /// </summary>
            public bool Invert;
            /// <summary>
            /// Pointer motion is already a per-frame amount, so InputState returns it unsmoothed
            /// whatever the sensitivity.
            /// </summary>
            public bool IsPointer;
        }

        /// <summary>
        /// Names are case-sensitive. Order within a list matters: a scripted press of a button
        /// holds down its first key.
        /// </summary>
        public readonly Dictionary<string, KeyCode[]> Buttons = new Dictionary<string, KeyCode[]>(StringComparer.Ordinal);
        public readonly Dictionary<string, AxisDef> Axes = new Dictionary<string, AxisDef>(StringComparer.Ordinal);

        private static InputBindings defaults;
        /// <summary>
        /// Worlds are kept per thread, but this cache is shared by all of them, so the first read
        /// has to be guarded. Callers also get the same instance: editing its dictionaries changes
        /// the bindings of each InputState that uses the default.
        /// </summary>
        private static readonly object gate = new object();

        /// <summary>The shipped bindings, read once; a built-in set stands in when the file is missing.</summary>
        public static InputBindings Default
        {
            get
            {
                lock (gate)
                {
                    if (defaults != null) return defaults;
                    string file = null;
                    // A missing content folder is treated like a missing file: the path stays null
                    // and the built-in set is used.
                    try { file = ContentPaths.File("input.json"); } catch (DirectoryNotFoundException) { }
                    if (file == null || !File.Exists(file)) return defaults = BuiltIn();
                    var problems = new ContentProblems();
                    var read = Read(file, "input.json", problems);
                    // Thrown before the cache is filled, so a file with problems is never kept and
                    // the next access reads it again.
                    if (problems.Any) throw new ContentException(problems);
                    defaults = read;
                    return defaults;
                }
            }
        }

        public static InputBindings BuiltIn()
        {
            var b = new InputBindings();
            b.Axes["Horizontal"] = new AxisDef { Positive = new[] { KeyCode.D, KeyCode.RightArrow }, Negative = new[] { KeyCode.A, KeyCode.LeftArrow }, Device = "LeftStickX" };
            b.Axes["Vertical"] = new AxisDef { Positive = new[] { KeyCode.W, KeyCode.UpArrow }, Negative = new[] { KeyCode.S, KeyCode.DownArrow }, Device = "LeftStickY" };
            // Mouse axes carry pixels of motion, so the usual limit of 1 would flatten a 40-pixel
            // move to 1, and a dead zone would swallow small ones.
            b.Axes["Mouse X"] = new AxisDef { Device = "MouseX", IsPointer = true, DeadZone = 0f, Limit = 1000f };
            b.Axes["Mouse Y"] = new AxisDef { Device = "MouseY", IsPointer = true, DeadZone = 0f, Limit = 1000f };
            b.Buttons["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 };
            b.Buttons["Cancel"] = new[] { KeyCode.Escape, KeyCode.JoystickButton1 };
            return b;
        }

        /// <summary>
        /// Reads bindings. Every problem (not JSON, a key given twice, an unknown key name, a value of the wrong
        /// kind) is gathered with the field it is in, and thrown together as a <see cref="ContentException"/>.
        /// </summary>
        public static InputBindings Parse(string json, string file)
        {
            var problems = new ContentProblems();
            var b = Parse(json, file, problems);
            if (problems.Any) throw new ContentException(problems);
            return b;
        }

        /// <summary>
        /// Does not throw for the problems it collects: the result may be empty or partial, so
        /// check the list before using it.
        /// </summary>
        public static InputBindings Parse(string json, string file, ContentProblems problems) => FromDocument(ContentFile.Parse(json, file, problems), file, problems);

        /// <summary>Reads a bindings file (strict UTF-8, every key once); problems go to <paramref name="problems"/>.</summary>
        public static InputBindings Read(string path, string label, ContentProblems problems) => FromDocument(ContentFile.Read(path, label, problems), label, problems);

        private static InputBindings FromDocument(JsonDocument doc, string file, ContentProblems problems)
        {
            var b = new InputBindings();
            if (doc == null) return b;
            // The elements are only valid until the document is disposed, so everything kept is
            // copied out as strings, numbers and key codes inside this block.
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { problems.Add(file, null, null, "the bindings are a JSON object with \"buttons\" and \"axes\""); return b; }
                foreach (var section in root.EnumerateObject())
                {
                    var name = JsonText.PrintableName(section);
                    if (name != "buttons" && name != "axes") { problems.Add(file, null, name, "unknown section (buttons, axes)"); continue; }
                    if (section.Value.ValueKind != JsonValueKind.Object) { problems.Add(file, null, name, "must be an object of named entries"); continue; }
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (!JsonText.TryName(p, out var entry)) { problems.Add(file, name, entry, "the name is not valid text"); continue; }
                        // A button whose list holds an unknown key is still stored with its
                        // remaining keys, while an axis with any problem is left out entirely.
                        if (name == "buttons") { var keys = Keys(p.Value, file, "buttons", entry, problems); if (keys != null) b.Buttons[entry] = keys; }
                        else { var axis = Axis(p.Value, file, entry, problems); if (axis != null) b.Axes[entry] = axis; }
                    }
                }
            }
            return b;
        }

        private static AxisDef Axis(JsonElement v, string file, string name, ContentProblems problems)
        {
            string where = "axes." + name;
            if (v.ValueKind != JsonValueKind.Object) { problems.Add(file, "axes", name, "must be an object (positive, negative, device, sensitivity, …)"); return null; }
            // The list may already hold problems from earlier entries, so this axis is judged by
            // growth: 2 before and 3 after means one of its own fields failed.
            int before = problems.Items.Count;
            var a = new AxisDef();
            foreach (var p in v.EnumerateObject())
            {
                var key = JsonText.PrintableName(p);
                var e = p.Value;
                switch (key)
                {
                    case "positive": a.Positive = Keys(e, file, where, key, problems); break;
                    case "negative": a.Negative = Keys(e, file, where, key, problems); break;
                    case "device":
                        if (JsonText.TryString(e, out var dev)) a.Device = dev;
                        else problems.Add(file, where, key, "must be a device axis name");
                        break;
                    case "sensitivity": a.Sensitivity = Number(e, file, where, key, problems, a.Sensitivity); break;
                    case "deadZone": a.DeadZone = Number(e, file, where, key, problems, a.DeadZone); break;
                    case "limit": a.Limit = Number(e, file, where, key, problems, a.Limit); break;
                    case "snap": a.Snap = Flag(e, file, where, key, problems, a.Snap); break;
                    case "invert": a.Invert = Flag(e, file, where, key, problems, a.Invert); break;
                    case "pointer": a.IsPointer = Flag(e, file, where, key, problems, a.IsPointer); break;
                    // Accepted and ignored, which lets an axis carry a note; other unlisted fields
                    // are reported.
                    case "comment": break;
                    default: problems.Add(file, where, key, "unknown field"); break;
                }
            }
            return problems.Items.Count > before ? null : a;
        }

        private static float Number(JsonElement e, string file, string where, string key, ContentProblems problems, float fallback)
        {
            // The finite check comes after narrowing to float: 1e39 fits a double but becomes
            // infinity as a float, and is refused.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
            problems.Add(file, where, key, "must be a finite number");
            // Returning the current value lets the remaining fields be checked too; the recorded
            // problem makes Axis discard the result anyway.
            return fallback;
        }

        private static bool Flag(JsonElement e, string file, string where, string key, ContentProblems problems, bool fallback)
        {
            if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False) return e.GetBoolean();
            problems.Add(file, where, key, "must be true or false");
            return fallback;
        }

        private static KeyCode[] Keys(JsonElement list, string file, string where, string key, ContentProblems problems)
        {
            // Null is returned only when the value is not a list. An empty list is valid and gives
            // an empty array.
            if (list.ValueKind != JsonValueKind.Array) { problems.Add(file, where, key, "must be a list of key names"); return null; }
            var keys = new List<KeyCode>();
            foreach (var e in list.EnumerateArray())
            {
                // Enum.TryParse also accepts digits, so a string such as "27" would pass as a key
                // by its number; the int.TryParse test keeps to names. Matching is case-sensitive.
                if (!JsonText.TryString(e, out var n) || !Enum.TryParse<KeyCode>(n, out var k) || !Enum.IsDefined(k) || int.TryParse(n, out _))
                {
                    // The raw JSON text is quoted because the element may not be a string at all.
                    problems.Add(file, where, key, "unknown key " + e.GetRawText());
                    continue;
                }
                keys.Add(k);
            }
            return keys.ToArray();
        }
    }
}
