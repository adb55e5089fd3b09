/*
 * Turns a JSON description of parameters, layers, states and transitions into linked objects,
 * checking that names resolve and that conditions fit their parameters. Load finds a file by name,
 * passes it to Read and caches the result; Read and Parse both go through FromDocument, ReadLayer
 * and Finish. Mistakes are collected rather than stopping at the first, and a single one makes
 * Finish drop the whole controller. Parameters are read before layers, and a layer's states before
 * its transitions, because later steps look up earlier ones by name. The static cache is guarded
 * by gate.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Kavsak.Engine.Content;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Animation
{
    /// <summary>
    /// An animator's state machines and parameters, read from content/animators/NAME.json or built in code.
    /// It is a shared definition: each Animator keeps its own parameter values and playing states.
    /// </summary>
    public sealed class AnimatorController : INamedAsset
    {
        public string name { get; set; }
        public readonly List<AnimatorControllerParameter> parameters = new List<AnimatorControllerParameter>();
        /// <summary>
        /// Order matters: ReadLayer treats the first entry as the base layer and forces its weight
        /// to 1.
        /// </summary>
        public readonly List<Layer> layers = new List<Layer>();

        public sealed class Layer
        {
            public string name;
            public float defaultWeight = 1f;
            /// <summary>
            /// Must name an entry of states. ReadLayer falls back to the first state when the
            /// document gives none; AddLayer leaves it null for the caller to set.
            /// </summary>
            public string defaultState;
            public bool ikPass = true;
            public bool additive;
            public readonly List<State> states = new List<State>();
            public readonly List<Transition> transitions = new List<Transition>();

            /// <summary>
            /// Exact, case-sensitive match that returns the first hit, or null. ReadLayer relies on
            /// the null to detect both duplicates and names that do not resolve.
            /// </summary>
            public State Find(string stateName)
            {
                foreach (var s in states) if (s.name == stateName) return s;
                return null;
            }
        }

        public sealed class State
        {
            public string name;
            public string tag;
            public AnimationClip clip;
            public float speed = 1f;
            /// <summary>Null: the clip's own setting.</summary>
            public bool? loop;
            /// <summary>A float parameter that multiplies the speed, or null.</summary>
            public string speedParameter;
            /// <summary>
            /// The state's own loop wins, then the clip's setting, then false when there is no
            /// clip. So loop = false stops a looping clip from looping in this state.
            /// </summary>
            public bool Loops => loop ?? (clip?.isLooping ?? false);
            /// <summary>
            /// A state may have no clip; it then counts as 1 long, so its length is not zero.
            /// </summary>
            public float Length => clip != null ? clip.length : 1f;
        }

        public sealed class Condition
        {
            public string parameter;
            /// <summary>
            /// ReadLayer only accepts a mode that fits the parameter's type; conditions added in
            /// code do not pass through that check.
            /// </summary>
            public AnimatorConditionMode mode;
            public float threshold;
        }

        public sealed class Transition
        {
            /// <summary>A state name, or null for "Any".</summary>
            public string from;
            /// <summary>
            /// Resolved within the layer that holds the transition, so it cannot lead to a state of
            /// another layer.
            /// </summary>
            public string to;
            public readonly List<Condition> conditions = new List<Condition>();
            public bool hasExitTime;
            public float exitTime = 1f;
            /// <summary>Cross-fade time in seconds.</summary>
            public float duration = 0.15f;
            public bool canTransitionToSelf = true;
        }

        public AnimatorController(string name) { this.name = name; }

        public AnimatorControllerParameter FindParameter(string n)
        {
            foreach (var p in parameters) if (p.name == n) return p;
            return null;
        }

        // ---- building in code ----

        public AnimatorController AddParameter(string n, AnimatorControllerParameterType type, float defaultValue = 0f)
        {
            // One number fills the three typed defaults, whatever the type: 2.7 gives float 2.7,
            // int 2 (the cast cuts the fraction) and bool true. Duplicate names are not checked
            // here; FromDocument does that before calling.
            parameters.Add(new AnimatorControllerParameter { name = n, type = type, defaultFloat = defaultValue, defaultInt = (int)defaultValue, defaultBool = defaultValue != 0f });
            return this;
        }

        /// <summary>
        /// Returns the new layer, not the controller, so the caller can go on to fill its states,
        /// transitions and default state.
        /// </summary>
        public Layer AddLayer(string n, float weight = 1f)
        {
            var l = new Layer { name = n, defaultWeight = weight };
            layers.Add(l);
            return l;
        }

        // ---- loading ----

        private static readonly Dictionary<string, AnimatorController> cache = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        /// <summary>
        /// Held only for the lookup and the store in Load, not while a file is read and parsed.
        /// Entries are never removed, so a file edited after a successful Load is not picked up by
        /// Load; Read and Parse bypass the cache.
        /// </summary>
        private static readonly object gate = new object();

        /// <summary>
        /// The controller of that name from the content folder; null when there is no such file. A file that is
        /// there but broken throws a <see cref="ContentException"/> naming the file and the field, so whoever asked
        /// (a scene, the content check) reports the cause rather than a missing asset.
        /// </summary>
        public static AnimatorController Load(string controllerName)
        {
            // Checked before the name becomes part of a path; a refused name gives the same null
            // as a missing file.
            if (!ContentPaths.IsPlainName(controllerName)) return null;
            var file = Path.Combine(ContentPaths.Root, "animators", controllerName + ".json");
            lock (gate)
            {
                if (cache.TryGetValue(file, out var known)) return known;
            }
            // The miss is not cached, so a file that appears later is found by the next call.
            if (!File.Exists(file)) return null;
            var problems = new ContentProblems();
            var made = Read(file, "animators/" + controllerName + ".json", problems);
            // Throws before the store below, so a broken controller never enters the cache and is
            // read again on the next call.
            if (problems.Any) throw new ContentException(problems);
            // The file name wins over a "name" field inside the JSON, so the controller's name
            // matches what it was asked for by.
            made.name = controllerName;
            lock (gate) cache[file] = made;
            return made;
        }

        public static IEnumerable<string> ShippedNames()
        {
            var dir = Path.Combine(ContentPaths.Root, "animators");
            if (!Directory.Exists(dir)) yield break;
            var files = Directory.GetFiles(dir, "*.json");
            // GetFiles promises no order; the ordinal sort gives the same sequence on each
            // machine.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) yield return Path.GetFileNameWithoutExtension(f);
        }

        /// <summary>Reads a controller file; every problem goes to <paramref name="problems"/> under <paramref name="label"/> and the result is then null.</summary>
        public static AnimatorController Read(string path, string label, ContentProblems problems)
        {
            var own = new ContentProblems();
            var doc = ContentFile.Read(path, label, own);
            // A null doc means there was nothing to walk, so only the problems already gathered
            // are passed on. Otherwise FromDocument takes over doc and disposes it.
            return Finish(doc == null ? null : FromDocument(doc, label, own), own, problems);
        }

        /// <summary>Reads a controller document; every problem goes to <paramref name="problems"/> and the result is then null.</summary>
        public static AnimatorController Parse(string json, string file, ContentProblems problems)
        {
            var own = new ContentProblems();
            var doc = ContentFile.Parse(json, file, own);
            return Finish(doc == null ? null : FromDocument(doc, file, own), own, problems);
        }

        // problems are gathered apart, so a caller's list that already holds them (reported once) cannot hide them
        private static AnimatorController Finish(AnimatorController made, ContentProblems own, ContentProblems problems)
        {
            foreach (var line in own.Items) problems.AddLine(line);
            // FromDocument and ReadLayer keep going after a mistake and may leave gaps in the
            // object; returning null here keeps such a half-built controller from callers.
            return own.Any ? null : made;
        }

        private static AnimatorController FromDocument(JsonDocument doc, string file, ContentProblems problems)
        {
            // JsonElement values are unusable once their document is disposed, so whatever the
            // controller keeps must be copied out as strings, numbers and flags inside this block.
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { problems.Add(file, null, null, "a controller is a JSON object"); return null; }
                // Without a "name" the label supplies it: "animators/walk.json" gives "walk".
                var c = new AnimatorController(Str(root, "name") ?? Path.GetFileNameWithoutExtension(file));
                foreach (var p in Objects(root, "parameters", file, null, problems))
                {
                    var pn = Str(p, "name");
                    var where = "parameters/" + (pn ?? "?");
                    if (string.IsNullOrEmpty(pn)) { problems.Add(file, where, "name", "a parameter needs a name"); continue; }
                    // TryParse also accepts numeric text such as "99", even when no member has
                    // that value; IsDefined rejects it.
                    if (!Enum.TryParse<AnimatorControllerParameterType>(Str(p, "type") ?? "", out var type) || !Enum.IsDefined(type))
                    { problems.Add(file, where, "type", "type must be Float, Int, Bool or Trigger"); continue; }
                    if (c.FindParameter(pn) != null) { problems.Add(file, where, "name", "parameter '" + pn + "' is declared twice"); continue; }
                    float def = 0f;
                    // The default may be a JSON boolean or a number. true becomes 1, which
                    // AddParameter turns back into a true defaultBool.
                    if (p.TryGetProperty("default", out var d))
                        def = d.ValueKind == JsonValueKind.True ? 1f : d.ValueKind == JsonValueKind.False ? 0f : Num(p, "default", 0f, file, where, problems);
                    c.AddParameter(pn, type, def);
                }
                // Objects treats a missing list as empty and reports nothing, so the need for at
                // least one layer is checked here.
                if (!root.TryGetProperty("layers", out var ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
                    problems.Add(file, null, "layers", "a controller needs at least one layer");
                else
                    foreach (var l in Objects(root, "layers", file, null, problems)) ReadLayer(c, l, file, problems);
                return c;
            }
        }

        private static void ReadLayer(AnimatorController c, JsonElement l, string file, ContentProblems problems)
        {
            // Built before AddLayer, while the count is still this layer's index: an unnamed first
            // layer is "Layer 0".
            var lw = "layers/" + (Str(l, "name") ?? ("Layer " + c.layers.Count));
            // When the weight is left out, the first layer gets 1 and later ones 0, so an extra
            // layer has no weight until given one.
            var layer = c.AddLayer(Str(l, "name") ?? ("Layer " + c.layers.Count), Num(l, "weight", c.layers.Count == 0 ? 1f : 0f, file, lw, problems));
            // The count is 1 only just after the first layer was added. A "weight" of 0.3 there is
            // read and then replaced by 1.
            if (c.layers.Count == 1) layer.defaultWeight = 1f; // the base layer always counts fully
            if (l.TryGetProperty("ikPass", out var ik)) layer.ikPass = ik.ValueKind == JsonValueKind.True;
            if (l.TryGetProperty("additive", out var ad)) layer.additive = ad.ValueKind == JsonValueKind.True;
            foreach (var s in Objects(l, "states", file, lw, problems))
            {
                var sw = lw + "/states/" + (Str(s, "name") ?? "?");
                var st = new State { name = Str(s, "name"), tag = Str(s, "tag"), speed = Num(s, "speed", 1f, file, sw, problems), speedParameter = Str(s, "speedParameter") };
                if (string.IsNullOrEmpty(st.name)) { problems.Add(file, sw, "name", "a state needs a name"); continue; }
                if (layer.Find(st.name) != null) { problems.Add(file, sw, "name", "state '" + st.name + "' is declared twice"); continue; }
                // Without the key, loop stays null and Loops falls back to the clip.
                if (s.TryGetProperty("loop", out var lp)) st.loop = lp.ValueKind == JsonValueKind.True;
                var clipName = Str(s, "clip");
                if (clipName != null)
                {
                    st.clip = AssetLibrary.Load<AnimationClip>(clipName);
                    if (st.clip == null) problems.Add(file, sw, "clip", "unknown clip '" + clipName + "'");
                }
                // The ?. makes an unknown parameter compare as null, which is not Float, so this
                // one test catches both a missing name and a wrong type.
                if (st.speedParameter != null && c.FindParameter(st.speedParameter)?.type != AnimatorControllerParameterType.Float)
                    problems.Add(file, sw, "speedParameter", "'" + st.speedParameter + "' is not a Float parameter");
                // Added even when the clip or speed parameter was wrong, so transitions naming
                // this state do not raise misleading "no state" problems as well.
                layer.states.Add(st);
            }
            // Stops here because states[0] below would throw on an empty list, and no transition
            // could resolve its target.
            if (layer.states.Count == 0) { problems.Add(file, lw, "states", "a layer needs at least one state"); return; }
            layer.defaultState = Str(l, "defaultState") ?? layer.states[0].name;
            if (layer.Find(layer.defaultState) == null) problems.Add(file, lw, "defaultState", "no state '" + layer.defaultState + "'");
            int index = 0;
            foreach (var t in Objects(l, "transitions", file, lw, problems))
            {
                // The number advances before any continue, so a rejected transition still uses up
                // its index and later labels stay put.
                var tw = lw + "/transitions/" + index++;
                // Giving "exitTime" is enough to switch the exit time on: 0.9 alone sets
                // hasExitTime, while 0.9 with "hasExitTime": false does not. "hasExitTime": true
                // without "exitTime" leaves it off.
                var tr = new Transition
                {
                    from = Str(t, "from"),
                    to = Str(t, "to"),
                    hasExitTime = t.TryGetProperty("exitTime", out _) && !(t.TryGetProperty("hasExitTime", out var he) && he.ValueKind == JsonValueKind.False),
                    exitTime = Num(t, "exitTime", 1f, file, tw, problems),
                    duration = Num(t, "duration", 0.15f, file, tw, problems),
                    // as in the usual editors, a transition from Any may restart its own state unless told not to
                    canTransitionToSelf = !(t.TryGetProperty("canTransitionToSelf", out var self) && self.ValueKind == JsonValueKind.False),
                };
                if (tr.from == "Any") tr.from = null;
                // The key itself is tested because tr.from is null for "Any" too; without this, a
                // forgotten "from" would pass as a transition from any state.
                if (!t.TryGetProperty("from", out _)) { problems.Add(file, tw, "from", "a transition needs \"from\" (a state or \"Any\")"); continue; }
                if (tr.from != null && layer.Find(tr.from) == null) problems.Add(file, tw, "from", "no state '" + tr.from + "'");
                if (tr.to == null || layer.Find(tr.to) == null) problems.Add(file, tw, "to", "no state '" + tr.to + "'");
                if (tr.duration < 0f) problems.Add(file, tw, "duration", "a cross-fade cannot last less than zero");
                foreach (var cd in Objects(t, "conditions", file, tw, problems))
                {
                    var cond = new Condition { parameter = Str(cd, "parameter"), threshold = Num(cd, "threshold", 0f, file, tw, problems) };
                    var p = cond.parameter != null ? c.FindParameter(cond.parameter) : null;
                    if (p == null) { problems.Add(file, tw, "conditions", "no parameter '" + cond.parameter + "'"); continue; }
                    // Bool and Trigger conditions may omit the mode and get If. Int and Float have
                    // no default, so a missing mode is reported below.
                    var modeText = Str(cd, "mode") ?? (p.type == AnimatorControllerParameterType.Bool || p.type == AnimatorControllerParameterType.Trigger ? "If" : null);
                    if (modeText == null || !Enum.TryParse(modeText, out cond.mode) || !Enum.IsDefined(cond.mode))
                    { problems.Add(file, tw, "conditions", "mode must be If, IfNot, Greater, Less, Equals or NotEqual"); continue; }
                    bool flag = p.type == AnimatorControllerParameterType.Bool || p.type == AnimatorControllerParameterType.Trigger;
                    bool flagMode = cond.mode == AnimatorConditionMode.If || cond.mode == AnimatorConditionMode.IfNot;
                    // Flag parameters take only If and IfNot, numeric ones only the comparisons:
                    // Greater on a Trigger and If on an Int are both refused.
                    if (flag != flagMode) { problems.Add(file, tw, "conditions", "mode " + cond.mode + " does not fit " + p.type + " parameter '" + p.name + "'"); continue; }
                    // Exact equality seldom holds for a changing float. Int parameters may use all
                    // four comparisons.
                    if (p.type == AnimatorControllerParameterType.Float && (cond.mode == AnimatorConditionMode.Equals || cond.mode == AnimatorConditionMode.NotEqual))
                    { problems.Add(file, tw, "conditions", "a Float parameter is compared with Greater or Less"); continue; }
                    tr.conditions.Add(cond);
                }
                // Only accepted conditions count. With neither a condition nor an exit time,
                // nothing would say when the transition should happen.
                if (tr.conditions.Count == 0 && !tr.hasExitTime) problems.Add(file, tw, "conditions", "a transition needs a condition or an exit time");
                layer.transitions.Add(tr);
            }
        }

        /// <summary>The objects of a list field; a field that is not a list, or an entry that is not an object, is a problem.</summary>
        private static IEnumerable<JsonElement> Objects(JsonElement parent, string key, string file, string where, ContentProblems problems)
        {
            // This is an iterator, so problems are added only as the caller loops. A missing key
            // is an empty list, not a problem. The parent must be a JSON object, which holds
            // because the root is checked and nested parents come from this method.
            if (!parent.TryGetProperty(key, out var list)) yield break;
            if (list.ValueKind != JsonValueKind.Array) { problems.Add(file, where, key, "must be a list"); yield break; }
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object) yield return e;
                else problems.Add(file, where, key + "[" + i + "]", "must be an object");
                // Counts skipped entries too, so the reported index is the position in the file's
                // list.
                i++;
            }
        }

        /// <summary>
        /// A value of the wrong type gives null just like a missing one; where a field is required,
        /// the caller reports it.
        /// </summary>
        private static string Str(JsonElement e, string p) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(p, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        private static float Num(JsonElement e, string p, float def, string file, string where, ContentProblems problems)
        {
            if (!e.TryGetProperty(p, out var v)) return def;
            // A number too large for a float, such as 1e50, reads as infinity, so it is refused
            // here along with strings and other kinds.
            if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
            problems.Add(file, where, p, "must be a finite number");
            // The default lets reading continue and find further mistakes; the problem just added
            // already rules the controller out.
            return def;
        }
    }
}
