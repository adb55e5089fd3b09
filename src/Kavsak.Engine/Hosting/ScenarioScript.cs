/*
 * Reads a JSON array of timed steps and plays them against a World. Parse checks the whole script
 * through ReadStep and its helpers and throws on the first fault, so a partly bad script never
 * starts. RunDue is then meant to be called again and again: it compares the world's unscaled time
 * with the next step, and Run turns each due step into scripted input, a method call, a dump or a
 * screenshot request. The position in the list only moves forward, so one instance plays its steps
 * once. An ordinary failure while running is counted and logged, and the steps after it still run.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Hosting
{
    /// <summary>A scripted run: steps at given seconds (unscaled game time, so pauses count) doing one action each.</summary>
    public sealed class ScenarioScript
    {
        /// <summary>The latest a step may run: a day of game time, which the game clock still counts exactly.</summary>
        public const float MaxAt = 86400f;

        /// <summary>
        /// One flat record serves every action, and Action decides which fields count: Name for
        /// press, hold and click, Value and For for hold, Point for tap, Text for type, File for
        /// dump and screenshot, Call and CallTargetPath for call.
        /// </summary>
        public sealed class Step
        {
            public float At;
            public string Action; // press, hold, click, tap, call, type, dump, screenshot
            public string Name;
            /// <summary>
            /// The 1 stands when a hold gives no "value".
            /// </summary>
            public float Value = 1f;
            public float For;
            public Vector2 Point;
            public PersistentCall Call;
            /// <summary>
            /// Kept as text because the object is looked up only when the step runs; it may not
            /// exist when the script is read.
            /// </summary>
            public string CallTargetPath;
            public string File;
            public string Text;
        }

        /// <summary>
        /// Serves as the set of action keys and as the list shown in errors. A name added here also
        /// needs a case in ReadStep and in Run, since neither switch has a default and the step
        /// would do nothing.
        /// </summary>
        private static readonly string[] Actions = { "press", "hold", "click", "tap", "call", "type", "dump", "screenshot" };
        /// <summary>
        /// "value" and "for" pass this test in any step and are refused later unless the action is
        /// "hold". "comment" is accepted and its value is not read.
        /// </summary>
        private static readonly HashSet<string> StepKeys = new HashSet<string>(StringComparer.Ordinal) { "at", "value", "for", "comment" };
        private static readonly HashSet<string> CallKeys = new HashSet<string>(StringComparer.Ordinal) { "target", "component", "method", "arg" };

        public readonly List<Step> Steps = new List<Step>();
        /// <summary>
        /// Index of the first step not yet started.
        /// </summary>
        private int next;

        /// <summary>Steps that failed while running (no object at the path, no such method, a dump not written).</summary>
        public int Failures { get; private set; }

        public static ScenarioScript Load(string file) => Parse(System.IO.File.ReadAllText(file), Path.GetDirectoryName(Path.GetFullPath(file)));

        /// <summary>
        /// Reads a script. An unknown key, a missing or second action, a value of the wrong kind or an `at` outside
        /// 0 to <see cref="MaxAt"/> is an error naming the step and the field. Relative dump and screenshot paths are
        /// taken from <paramref name="baseDir"/>, the script's own folder.
        /// </summary>
        public static ScenarioScript Parse(string json, string baseDir = null)
        {
            var s = new ScenarioScript();
            using var doc = JsonDocument.Parse(json, JsonText.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("a script is a JSON array of steps");
            var read = new List<Step>();
            // Counts from 0 in the order written, so the second entry is "step 1" in errors
            // whatever its time.
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray()) read.Add(ReadStep(e, "step " + index++, baseDir));
            // RunDue stops at the first step that is not due, so it depends on this sorting.
            s.Steps.AddRange(read.OrderBy(x => x.At)); // stable: steps at the same time run in the order written
            return s;
        }

        /// <summary>
        /// Goes over the keys first, to find the one action and refuse unknown keys, and reads the
        /// values only after that.
        /// </summary>
        private static Step ReadStep(JsonElement e, string where, string baseDir)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + ": must be an object");
            string action = null;
            foreach (var p in e.EnumerateObject())
            {
                if (!JsonText.TryName(p, out var key)) throw new FormatException(where + ": the key \"" + key + "\" is not valid text");
                if (Array.IndexOf(Actions, key) >= 0)
                {
                    // The same action key written twice in a step is refused here as well.
                    if (action != null) throw new FormatException(where + ": has two actions, \"" + action + "\" and \"" + key + "\" (one step does one thing)");
                    action = key;
                }
                else if (!StepKeys.Contains(key))
                    throw new FormatException(where + ": unknown key \"" + key + "\" (a step has \"at\" and one of " + string.Join(", ", Actions) + ")");
            }
            if (!e.TryGetProperty("at", out var at)) throw new FormatException(where + ": needs \"at\" in seconds");
            // Read before the missing action is reported, so that error and the later ones can
            // carry the time, as in "step 2 (at 1.5 s)".
            var step = new Step { At = Seconds(at, where, "at") };
            where += " (at " + step.At.ToString(CultureInfo.InvariantCulture) + " s)";
            if (action == null) throw new FormatException(where + ": no action (one of " + string.Join(", ", Actions) + ")");
            // Without this test a "for" on a press would be dropped without a word.
            if (action != "hold")
                foreach (var holdOnly in new[] { "value", "for" })
                    if (e.TryGetProperty(holdOnly, out _)) throw new FormatException(where + ": \"" + holdOnly + "\" belongs to a \"hold\" step");
            step.Action = action;
            var v = e.GetProperty(action);
            switch (action)
            {
                case "press":
                case "click":
                    step.Name = Text(v, where, action, allowEmpty: false);
                    break;
                case "hold":
                    step.Name = Text(v, where, action, allowEmpty: false);
                    if (e.TryGetProperty("value", out var value)) step.Value = Number(value, where, "value");
                    // A hold without "for" lasts 0.1 s, six headless frames of a 60th of a second.
                    // A written 0 is accepted.
                    step.For = e.TryGetProperty("for", out var f) ? Seconds(f, where, "for") : 0.1f;
                    break;
                case "tap":
                    if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException(where + ": \"tap\" takes [x, y]");
                    step.Point = new Vector2(Number(v[0], where, "tap[0]"), Number(v[1], where, "tap[1]"));
                    break;
                case "call":
                    ReadCall(v, step, where);
                    break;
                case "type":
                    step.Text = Text(v, where, action, allowEmpty: true);
                    break;
                case "dump":
                case "screenshot":
                    // Resolved while reading, so a later change of the working directory cannot
                    // move the output when baseDir is a full path, as it is from Load.
                    step.File = Resolve(Text(v, where, action, allowEmpty: false), baseDir);
                    break;
            }
            return step;
        }

        /// <summary>
        /// Fills step.Call and step.CallTargetPath but not Call.target, which is set when the step
        /// runs. "method" and "target" are required, "component" and "arg" are optional.
        /// </summary>
        private static void ReadCall(JsonElement call, Step step, string where)
        {
            if (call.ValueKind != JsonValueKind.Object) throw new FormatException(where + ": \"call\" takes {\"target\", \"component\", \"method\", \"arg\"}");
            foreach (var p in call.EnumerateObject())
            {
                JsonText.TryName(p, out var key);
                if (!CallKeys.Contains(key)) throw new FormatException(where + ": unknown key \"call." + key + "\" (a call has target, component, method and arg)");
            }
            if (!call.TryGetProperty("method", out var m)) throw new FormatException(where + ": \"call\" needs a method");
            if (!call.TryGetProperty("target", out var target)) throw new FormatException(where + ": \"call\" needs a target");
            step.Call = new PersistentCall { method = Text(m, where, "call.method", allowEmpty: false) };
            step.CallTargetPath = Text(target, where, "call.target", allowEmpty: false);
            if (call.TryGetProperty("component", out var comp)) step.Call.component = Text(comp, where, "call.component", allowEmpty: false);
            if (call.TryGetProperty("arg", out var arg))
            {
                if (arg.ValueKind == JsonValueKind.Object || arg.ValueKind == JsonValueKind.Array)
                    throw new FormatException(where + ": \"call.arg\" must be a number, a string, true, false or null");
                if (arg.ValueKind == JsonValueKind.String) step.Call.arg = Text(arg, where, "call.arg", allowEmpty: true);
                else if (arg.ValueKind == JsonValueKind.Number)
                {
                    // The number keeps whatever type Plain gives it; only a double needs the test
                    // for infinity and NaN.
                    var n = ValueReader.Plain(arg);
                    if (n is double d && !double.IsFinite(d)) throw new FormatException(where + ": \"call.arg\" must be a finite number");
                    step.Call.arg = n;
                }
                else step.Call.arg = ValueReader.Plain(arg);
            }
        }

        private static string Text(JsonElement e, string where, string field, bool allowEmpty)
        {
            if (e.ValueKind != JsonValueKind.String) throw new FormatException(where + ": \"" + field + "\" must be a string");
            if (!JsonText.TryString(e, out var s)) throw new FormatException(where + ": \"" + field + "\" is not valid text");
            if (!allowEmpty && s.Length == 0) throw new FormatException(where + ": \"" + field + "\" must not be empty");
            return s;
        }

        private static float Number(JsonElement e, string where, string field)
        {
            // The finite test comes after narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, so it is refused.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                throw new FormatException(where + ": \"" + field + "\" must be a finite number");
            return (float)d;
        }

        private static float Seconds(JsonElement e, string where, string field)
        {
            // The limits are tested on the double, before rounding to float. Both ends are
            // allowed, so 0 and 86400 pass and -0.001 does not.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0 || d > MaxAt)
                throw new FormatException(where + ": \"" + field + "\" must be a number of seconds from 0 to " + MaxAt.ToString(CultureInfo.InvariantCulture));
            return (float)d;
        }

        // the script's files sit beside the script, wherever the program was started from
        private static string Resolve(string file, string baseDir) =>
            baseDir == null || Path.IsPathRooted(file) ? file : Path.GetFullPath(Path.Combine(baseDir, file));

        /// <summary>
        /// True at once for an empty script, and true as soon as the last step has been started: a
        /// hold still being held or a screenshot saved later is not waited for.
        /// </summary>
        public bool Finished => next >= Steps.Count;
        /// <summary>
        /// The last step is the latest because the list is sorted. The length of a hold is not
        /// added.
        /// </summary>
        public float LastAt => Steps.Count == 0 ? 0f : Steps[^1].At;

        /// <summary>A step whose work finished outside the runner (a screenshot the window saves later) failed.</summary>
        public void ReportFailure(string why)
        {
            // Raises the same count as a step that fails inside RunDue, so Failures covers both.
            Failures++;
            Debug.LogError("script step failed: " + why);
        }

        /// <summary>Runs every step that is due; screenshots go to the callback (headless runs have none).</summary>
        public void RunDue(World world, Action<string> screenshot)
        {
            double now = world.Clock.unscaledTimeAsDouble;
            // The small allowance covers rounding in the summed frame times: a step at 1 s still
            // runs when the clock shows 0.999995. After a long frame several steps may be due, so
            // steps at 1.0 and 1.2 both run in one call at 1.5.
            while (next < Steps.Count && Steps[next].At <= now + 1e-5f)
            {
                // The position moves on before the step runs, so a step that throws is not tried
                // again on the next call.
                var step = Steps[next++];
                try { Run(step, world, screenshot); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Failures++;
                    Debug.LogError("script step at " + step.At.ToString(CultureInfo.InvariantCulture) + " s (" + step.Action + ") failed: " + e.Message);
                }
            }
        }

        private static void Run(Step step, World world, Action<string> screenshot)
        {
            switch (step.Action)
            {
                case "press": world.Input.ScriptPress(step.Name); break;
                case "hold": world.Input.ScriptHold(step.Name, step.Value, step.For); break;
                case "tap": world.Input.scriptedTaps.Enqueue(step.Point); break;
                case "type": world.Input.ScriptType(step.Text); break;
                case "click":
                {
                    // The path is looked up now, so the object must exist at the step's time. A
                    // missing one throws, and RunDue counts the failure.
                    var go = FindByPath(world, step.Name) ?? throw new InvalidOperationException("no object at '" + step.Name + "'");
                    if (go.transform is not RectTransform rt) throw new InvalidOperationException("'" + step.Name + "' is not an interface object");
                    // A click is only a tap queued at the centre of the object's screen rectangle.
                    // The step succeeds once it is queued, whatever the tap then hits.
                    world.Input.scriptedTaps.Enqueue(rt.GetScreenRect().center);
                    break;
                }
                case "call": Call(step, world); break;
                case "dump": StateDump.WriteFile(world, step.File); break;
                case "screenshot":
                    // Without a callback the step is logged as a warning and not counted in
                    // Failures.
                    if (screenshot != null) screenshot(step.File);
                    else Debug.LogWarning("screenshot " + step.File + " skipped: no window in a headless run");
                    break;
            }
        }

        // unlike a scene event, a script's call that cannot be made, or that throws, fails its step
        private static void Call(Step step, World world)
        {
            var call = step.Call;
            call.target = FindByPath(world, step.CallTargetPath) ?? throw new InvalidOperationException("no object at '" + step.CallTargetPath + "'");
            var m = call.Resolve(null, out var receiver, out var problem) ?? throw new InvalidOperationException(problem);
            var ps = m.GetParameters();
            // At most one argument is passed, converted to the type of the first parameter. A
            // method without parameters runs and call.arg is ignored.
            object[] args = ps.Length == 0 ? null : new[] { PersistentCall.Convert(ps[0].ParameterType, call.arg) };
            // Reflection wraps what the method throws. The inner exception is taken out so the log
            // names the real type and message.
            try { m.Invoke(receiver, args); }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                throw new InvalidOperationException(call.method + " threw " + inner.GetType().Name + ": " + inner.Message);
            }
        }

        /// <summary>Finds an object by its full path from a scene root, active or not.</summary>
        public static GameObject FindByPath(World world, string path)
        {
            // "/Canvas/Play" and "Canvas/Play" find the same object. The rest must match exactly,
            // case included, and if several objects share a path the first one in AllObjects order
            // is returned.
            path = path.TrimStart('/');
            foreach (var go in world.Scenes.AllObjects())
                if (go.GetPath() == path) return go;
            return null;
        }
    }
}
