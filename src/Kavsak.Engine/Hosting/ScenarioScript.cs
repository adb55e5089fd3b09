using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Kavsak.Engine
{
    /// <summary>A scripted run: steps at given seconds (unscaled game time, so pauses count) doing one action each.</summary>
    public sealed class ScenarioScript
    {
        public sealed class Step
        {
            public float At;
            public string Action; // press, hold, click, tap, call, dump, screenshot
            public string Name;
            public float Value = 1f;
            public float For;
            public Vector2 Point;
            public PersistentCall Call;
            public string CallTargetPath;
            public string File;
        }

        public readonly List<Step> Steps = new List<Step>();
        private int next;

        public static ScenarioScript Load(string file) => Parse(System.IO.File.ReadAllText(file), Path.GetDirectoryName(Path.GetFullPath(file)));

        /// <summary>Reads a script; an unknown action or a malformed step is an error naming the step.</summary>
        public static ScenarioScript Parse(string json, string baseDir = null)
        {
            var s = new ScenarioScript();
            using var doc = JsonDocument.Parse(json, SceneBuilder.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("a script is a JSON array of steps");
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string where = "step " + index++;
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + ": must be an object");
                var step = new Step();
                if (!e.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.Number) throw new FormatException(where + ": needs \"at\" in seconds");
                step.At = at.GetSingle();
                if (e.TryGetProperty("press", out var p)) { step.Action = "press"; step.Name = Str(p, where); }
                else if (e.TryGetProperty("hold", out var h))
                {
                    step.Action = "hold"; step.Name = Str(h, where);
                    if (e.TryGetProperty("value", out var v)) step.Value = v.GetSingle();
                    step.For = e.TryGetProperty("for", out var f) ? f.GetSingle() : 0.1f;
                }
                else if (e.TryGetProperty("click", out var c)) { step.Action = "click"; step.Name = Str(c, where); }
                else if (e.TryGetProperty("tap", out var t))
                {
                    if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 2) throw new FormatException(where + ": \"tap\" takes [x, y]");
                    step.Action = "tap";
                    step.Point = new Vector2(t[0].GetSingle(), t[1].GetSingle());
                }
                else if (e.TryGetProperty("call", out var call))
                {
                    step.Action = "call";
                    if (call.ValueKind != JsonValueKind.Object || !call.TryGetProperty("method", out var m)) throw new FormatException(where + ": \"call\" needs a method");
                    step.Call = new PersistentCall { method = m.GetString() };
                    if (call.TryGetProperty("component", out var comp)) step.Call.component = comp.GetString();
                    if (call.TryGetProperty("arg", out var arg)) step.Call.arg = ValueReader.Plain(arg);
                    step.CallTargetPath = call.TryGetProperty("target", out var target) ? target.GetString() : throw new FormatException(where + ": \"call\" needs a target");
                }
                else if (e.TryGetProperty("dump", out var d)) { step.Action = "dump"; step.File = Resolve(Str(d, where), baseDir); }
                else if (e.TryGetProperty("screenshot", out var sc)) { step.Action = "screenshot"; step.File = Resolve(Str(sc, where), baseDir); }
                else throw new FormatException(where + ": no known action (press, hold, click, tap, call, dump, screenshot)");
                s.Steps.Add(step);
            }
            s.Steps.Sort((a, b) => a.At.CompareTo(b.At));
            return s;
        }

        // output files are written where the run was started from, as the user named them
        private static string Resolve(string file, string baseDir) => file;

        private static string Str(JsonElement e, string where) =>
            e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException(where + ": expected a name");

        public bool Finished => next >= Steps.Count;
        public float LastAt => Steps.Count == 0 ? 0f : Steps[^1].At;

        /// <summary>Runs every step that is due; screenshots go to the callback (headless runs have none).</summary>
        public void RunDue(World world, Action<string> screenshot)
        {
            double now = world.Clock.unscaledTimeAsDouble;
            while (next < Steps.Count && Steps[next].At <= now + 1e-5f)
            {
                var step = Steps[next++];
                try { Run(step, world, screenshot); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Debug.LogError("script step at " + step.At + "s (" + step.Action + ") failed: " + e.Message);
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
                case "click":
                {
                    var go = FindByPath(world, step.Name) ?? throw new InvalidOperationException("no object at '" + step.Name + "'");
                    if (go.transform is not RectTransform rt) throw new InvalidOperationException("'" + step.Name + "' is not an interface object");
                    world.Input.scriptedTaps.Enqueue(rt.GetScreenRect().center);
                    break;
                }
                case "call":
                {
                    step.Call.target = FindByPath(world, step.CallTargetPath) ?? throw new InvalidOperationException("no object at '" + step.CallTargetPath + "'");
                    step.Call.Call(null, null);
                    break;
                }
                case "dump": StateDump.WriteFile(world, step.File); break;
                case "screenshot":
                    if (screenshot != null) screenshot(step.File);
                    else Debug.LogWarning("screenshot " + step.File + " skipped: no window in a headless run");
                    break;
            }
        }

        /// <summary>Finds an object by its full path from a scene root, active or not.</summary>
        public static GameObject FindByPath(World world, string path)
        {
            path = path.TrimStart('/');
            foreach (var go in world.Scenes.AllObjects())
                if (go.GetPath() == path) return go;
            return null;
        }
    }
}
