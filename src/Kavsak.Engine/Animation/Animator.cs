/*
 * Plays state machines on scene objects and turns scripts' parameter changes into poses. An
 * enabled Animator registers with AnimationSystem, which after LateUpdate calls Update on each
 * registered one with the frame's time. Update steps the layers in order, moving their clocks,
 * sending clip events and taking transitions, and then poses the figure from the result. Setters
 * such as SetFloat and SetTrigger just store numbers in the shared values array; transitions test
 * them at the next Update. Play and CrossFade change a layer's state at once. Build creates the
 * parameter and layer state, so it must run again whenever the controller changes.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Animation
{
    /// <summary>
    /// UnscaledTime takes the clock's unscaled delta; the other two modes both take the scaled one.
    /// </summary>
    public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

    /// <summary>
    /// Runs an AnimatorController on this object: parameters, one state machine per layer with cross-fades,
    /// a humanoid pose on the bone objects found below it (named after HumanBodyBones), and an IK pass that
    /// asks the object's scripts for goals through OnAnimatorIK. Evaluated after LateUpdate.
    /// </summary>
    [MovesTransform]
    public sealed partial class Animator : Behaviour
    {
        public float speed = 1f;
        public bool applyRootMotion;
        public bool fireEvents = true;
        public bool keepAnimatorStateOnDisable;
        public AnimatorUpdateMode updateMode;
        public AnimatorCullingMode cullingMode;

        private AnimatorController controller;
        /// <summary>
        /// One slot per controller parameter, in the same order. Bools and triggers are held as 0
        /// or 1 and ints as floats, which are exact up to 16,777,216.
        /// </summary>
        private float[] values = Array.Empty<float>();
        private readonly Dictionary<string, int> paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        /// <summary>
        /// Maps the StringToHash id to the same slot that paramIndex gives for the name.
        /// </summary>
        private readonly Dictionary<int, int> paramHash = new Dictionary<int, int>();
        private LayerRun[] runs = Array.Empty<LayerRun>();
        /// <summary>
        /// Keys of the warnings already logged. Build does not clear it, so a new controller does
        /// not bring old warnings back.
        /// </summary>
        private HashSet<string> warned;

        /// <summary>
        /// The playhead of one layer. During a cross-fade current is already the target and
        /// previous the state being left; outside a fade previous is null. A layer without states
        /// has a null current.
        /// </summary>
        private sealed class LayerRun
        {
            public AnimatorController.Layer def;
            public float weight;
            public AnimatorController.State current;
            /// <summary>
            /// Never wrapped for loops: 5 seconds in a 2 second state gives a normalised time of
            /// 2.5, halfway through the third cycle. Events and exit times count cycles from this.
            /// </summary>
            public float time; // seconds of state time (already scaled by state speed)
            public AnimatorController.State previous;
            public float previousTime;
            /// <summary>
            /// Seconds faded so far and seconds in total; both go back to 0 when the fade ends.
            /// </summary>
            public float fade, fadeDuration;
        }

        /// <summary>The controller; setting it (content or code) starts every layer afresh with default parameters.</summary>
        [ContentProperty]
        public AnimatorController runtimeAnimatorController
        {
            get => controller;
            set { controller = value; Build(); }
        }

        [DumpRead] public bool isHuman { get { EnsureBones(); return bones[(int)HumanBodyBones.Hips] != null; } }
        [DumpRead] public bool hasController => controller != null;
        /// <summary>The base layer's state name, for dumps and debugging.</summary>
        [DumpRead] public string currentStateName => runs.Length > 0 ? runs[0].current?.name : null;
        public int layerCount => runs.Length;
        public int parameterCount => controller?.parameters.Count ?? 0;
        public AnimatorControllerParameter[] parameters => controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();
        public Vector3 deltaPosition => Vector3.zero;
        public Quaternion deltaRotation => Quaternion.identity;

        /// <summary>Stable hash of a name, as parameter and state ids.</summary>
        public static int StringToHash(string name)
        {
            // The multiplication is meant to overflow and wrap, also in a build that checks
            // arithmetic. The hash is case-sensitive, and null hashes like an empty name.
            unchecked
            {
                uint h = 2166136261;
                foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
                return (int)h;
            }
        }

        private void Build()
        {
            paramIndex.Clear();
            paramHash.Clear();
            // Empty arrays rather than null let the layer and state queries answer with their
            // defaults when there is no controller.
            if (controller == null) { values = Array.Empty<float>(); runs = Array.Empty<LayerRun>(); return; }
            values = new float[controller.parameters.Count];
            for (int i = 0; i < values.Length; i++)
            {
                var p = controller.parameters[i];
                // If two parameters share a name, the later one wins in both maps.
                paramIndex[p.name] = i;
                paramHash[StringToHash(p.name)] = i;
                // Triggers fall to the last case and start unset.
                values[i] = p.type switch
                {
                    AnimatorControllerParameterType.Float => p.defaultFloat,
                    AnimatorControllerParameterType.Int => p.defaultInt,
                    AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                    _ => 0f,
                };
            }
            runs = new LayerRun[controller.layers.Count];
            for (int i = 0; i < runs.Length; i++)
            {
                var l = controller.layers[i];
                // The base layer starts at full weight whatever its defaultWeight says. A default
                // state that is not found falls back to the first state in the list, and to null
                // in an empty layer, which Step then skips.
                runs[i] = new LayerRun { def = l, weight = i == 0 ? 1f : l.defaultWeight, current = l.Find(l.defaultState) ?? (l.states.Count > 0 ? l.states[0] : null) };
            }
        }

        /// <summary>Puts every layer back to its default state and rebinds the bones.</summary>
        public void Rebind()
        {
            bonesBound = false;
            // This also returns the parameters to their defaults, unlike a disable, which keeps
            // them.
            Build();
        }

        internal override void EngineOnEnable() => World.Current.Service<AnimationSystem>().Add(this);
        internal override void EngineOnDisable()
        {
            World.Current.Service<AnimationSystem>().Remove(this);
            if (!keepAnimatorStateOnDisable && controller != null)
            {
                // Build replaces the array instead of clearing it, so the old one can be put back;
                // its slots still match because the controller is the same. Layer weights are not
                // saved and return to their defaults.
                var saved = values;
                Build();
                values = saved; // parameters survive a disable, the states start over
            }
        }

        // ---- parameters ----

        private int Index(string n, AnimatorControllerParameterType? type)
        {
            if (controller == null) { WarnOnce("no controller", "Animator on '" + name + "' has no AnimatorController"); return -1; }
            if (n != null && paramIndex.TryGetValue(n, out var i))
            {
                // Types must match exactly, except that a bool call may read or write a trigger.
                // SetTrigger on a bool is refused. On a mismatch the caller gets -1, so a setter
                // does nothing and a getter returns zero or false.
                if (type != null && controller.parameters[i].type != type.Value && !(type == AnimatorControllerParameterType.Bool && controller.parameters[i].type == AnimatorControllerParameterType.Trigger))
                {
                    WarnOnce("type " + n, "Parameter '" + n + "' is a " + controller.parameters[i].type + ", not a " + type.Value);
                    return -1;
                }
                return i;
            }
            WarnOnce("missing " + n, "Parameter '" + n + "' does not exist.");
            return -1;
        }

        private int Index(int hash, AnimatorControllerParameterType? type)
        {
            // Going on through the name gives ids the same type check and the same warning keys as
            // names.
            if (paramHash.TryGetValue(hash, out var i)) return Index(controller.parameters[i].name, type);
            WarnOnce("hash " + hash, "Parameter hash " + hash + " does not exist.");
            return -1;
        }

        /// <summary>
        /// Parameter calls are often made every frame, so each key is logged a single time per
        /// animator.
        /// </summary>
        private void WarnOnce(string key, string message)
        {
            warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (warned.Add(key)) Debug.LogWarning(message);
        }

        public void SetFloat(string n, float value) { int i = Index(n, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }
        public void SetFloat(int id, float value) { int i = Index(id, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }
        /// <summary>Moves the value towards the target with a critically damped spring over dampTime.</summary>
        public void SetFloat(string n, float value, float dampTime, float deltaTime)
        {
            int i = Index(n, AnimatorControllerParameterType.Float);
            if (i < 0) return;
            // Without a damping time the value jumps to the target, and the spring is not used.
            if (dampTime <= 0f) { values[i] = value; return; }
            float v = 0f;
            values[i] = Mathf.SmoothDamp(values[i], value, ref v, dampTime, float.PositiveInfinity, deltaTime);
        }
        public float GetFloat(string n) { int i = Index(n, AnimatorControllerParameterType.Float); return i >= 0 ? values[i] : 0f; }
        public float GetFloat(int id) { int i = Index(id, AnimatorControllerParameterType.Float); return i >= 0 ? values[i] : 0f; }
        public void SetInteger(string n, int value) { int i = Index(n, AnimatorControllerParameterType.Int); if (i >= 0) values[i] = value; }
        public void SetInteger(int id, int value) { int i = Index(id, AnimatorControllerParameterType.Int); if (i >= 0) values[i] = value; }
        public int GetInteger(string n) { int i = Index(n, AnimatorControllerParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
        public int GetInteger(int id) { int i = Index(id, AnimatorControllerParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
        public void SetBool(string n, bool value) { int i = Index(n, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1f : 0f; }
        public void SetBool(int id, bool value) { int i = Index(id, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1f : 0f; }
        public bool GetBool(string n) { int i = Index(n, AnimatorControllerParameterType.Bool); return i >= 0 && values[i] != 0f; }
        public bool GetBool(int id) { int i = Index(id, AnimatorControllerParameterType.Bool); return i >= 0 && values[i] != 0f; }
        /// <summary>Sets a trigger; it stays set until a transition uses it or ResetTrigger clears it.</summary>
        public void SetTrigger(string n) { int i = Index(n, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 1f; }
        public void SetTrigger(int id) { int i = Index(id, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 1f; }
        public void ResetTrigger(string n) { int i = Index(n, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 0f; }
        public void ResetTrigger(int id) { int i = Index(id, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 0f; }
        public bool IsParameterControlledByCurve(string n) => false;

        // ---- layers ----

        public int GetLayerIndex(string layerName)
        {
            for (int i = 0; i < runs.Length; i++) if (runs[i].def.name == layerName) return i;
            return -1;
        }

        public string GetLayerName(int layerIndex) => layerIndex >= 0 && layerIndex < runs.Length ? runs[layerIndex].def.name : null;

        public float GetLayerWeight(int layerIndex) => layerIndex >= 0 && layerIndex < runs.Length ? runs[layerIndex].weight : 0f;

        public void SetLayerWeight(int layerIndex, float weight)
        {
            // Unlike the getters, which quietly return a default for a bad index, this warns once
            // and changes nothing.
            if (layerIndex < 0 || layerIndex >= runs.Length) { WarnOnce("layer " + layerIndex, "Animator on '" + name + "' has no layer " + layerIndex); return; }
            runs[layerIndex].weight = Mathf.Clamp01(weight);
        }

        // ---- states ----

        private bool FindState(string stateName, int layer, out int layerIndex, out AnimatorController.State state)
        {
            layerIndex = -1; state = null;
            if (stateName == null) return false;
            // "Layer.State" names a state in a given layer
            string layerPart = null, statePart = stateName;
            // The last dot splits, so "Upper.Arms.Wave" means state "Wave" in layer "Upper.Arms".
            // A dot in first place does not split.
            int dot = stateName.LastIndexOf('.');
            if (dot > 0) { layerPart = stateName.Substring(0, dot); statePart = stateName.Substring(dot + 1); }
            for (int i = 0; i < runs.Length; i++)
            {
                // A negative layer searches them all, lowest index first.
                if (layer >= 0 && i != layer) continue;
                if (layerPart != null && runs[i].def.name != layerPart)
                {
                    // The dot may belong to the state's own name, so a layer with another name is
                    // still asked for the whole string.
                    var whole = runs[i].def.Find(stateName);
                    if (whole != null) { layerIndex = i; state = whole; return true; }
                    continue;
                }
                var s = runs[i].def.Find(statePart) ?? runs[i].def.Find(stateName);
                if (s != null) { layerIndex = i; state = s; return true; }
            }
            return false;
        }

        public bool HasState(int layerIndex, int stateHash)
        {
            if (layerIndex < 0 || layerIndex >= runs.Length) return false;
            // Either the bare state name or "Layer.State" may have been hashed, so both forms are
            // compared.
            foreach (var s in runs[layerIndex].def.states)
                if (StringToHash(s.name) == stateHash || StringToHash(runs[layerIndex].def.name + "." + s.name) == stateHash) return true;
            return false;
        }

        /// <summary>
        /// Jumps straight into a state (no blend). Layer -1 takes the first layer that has it. Without a time the
        /// state starts at its beginning, unless it is already playing, which then goes on.
        /// </summary>
        public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        {
            if (!FindState(stateName, layer, out int li, out var st))
            {
                Debug.LogWarning("Animator.Play: state '" + stateName + "' could not be found" + (controller == null ? " (no controller)" : ""));
                return;
            }
            var r = runs[li];
            // Must be read before current is replaced: it decides whether the clock goes on or
            // starts again.
            bool same = r.current == st;
            // A running fade is cut off even when the state asked for is the one already playing.
            r.previous = null; r.fade = r.fadeDuration = 0f;
            r.current = st;
            if (!float.IsNegativeInfinity(normalizedTime)) r.time = normalizedTime * st.Length;
            else if (!same) r.time = 0f;
        }

        /// <summary>
        /// Play expects a fraction, so the seconds are divided by the state's length and Play
        /// multiplies them back: 1.5 seconds in a 2 second state goes in as 0.75. Negative infinity
        /// passes through unchanged to keep meaning "no time given". An unknown state counts as
        /// length 1 here, and Play then logs the warning.
        /// </summary>
        public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) =>
            Play(stateName, layer, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / Math.Max(1e-6f, StateLength(stateName, layer)));

        /// <summary>Blends into a state over a fraction of the current state's length.</summary>
        public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        {
            if (!FindState(stateName, layer, out int li, out _)) { Debug.LogWarning("Animator.CrossFade: state '" + stateName + "' could not be found"); return; }
            // A fraction of 0.25 while a 2 second state plays gives a fade of 0.5 seconds. A layer
            // with no current state counts as 1 second long.
            float curLen = runs[li].current?.Length ?? 1f;
            // Passing the layer found here, not the caller's -1, keeps the fade on the layer whose
            // length was measured.
            CrossFadeInFixedTime(stateName, normalizedTransitionDuration * curLen, li, normalizedTimeOffset);
        }

        public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        {
            if (!FindState(stateName, layer, out int li, out var st)) { Debug.LogWarning("Animator.CrossFadeInFixedTime: state '" + stateName + "' could not be found"); return; }
            // Without an offset the target starts at 0, even if it is the state already playing;
            // Play would let that one go on.
            StartTransition(runs[li], st, fixedTransitionDuration, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset * st.Length);
        }

        private float StateLength(string stateName, int layer) => FindState(stateName, layer, out _, out var st) ? st.Length : 1f;

        private static void StartTransition(LayerRun r, AnimatorController.State to, float duration, float startTime)
        {
            // With no duration, or nothing to fade from, the change is a straight cut.
            if (duration <= 0f || r.current == null)
            {
                r.previous = null; r.fade = r.fadeDuration = 0f;
            }
            else
            {
                // The outgoing state and its clock must be saved before current and time are
                // overwritten below. Only two states are held, so a fade begun during another
                // drops the older source.
                r.previous = r.current;
                r.previousTime = r.time;
                r.fade = 0f;
                r.fadeDuration = duration;
            }
            r.current = to;
            r.time = startTime;
        }

        public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
        {
            if (layerIndex < 0 || layerIndex >= runs.Length || runs[layerIndex].current == null) return default;
            var r = runs[layerIndex];
            return Info(r, r.current, r.time);
        }

        /// <summary>The state being faded into: during a cross-fade the current state is already the new one, so this is the same.</summary>
        public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
            IsInTransition(layerIndex) ? GetCurrentAnimatorStateInfo(layerIndex) : default;

        public bool IsInTransition(int layerIndex) =>
            layerIndex >= 0 && layerIndex < runs.Length && runs[layerIndex].previous != null && runs[layerIndex].fade < runs[layerIndex].fadeDuration;

        public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
        {
            if (!IsInTransition(layerIndex)) return default;
            var r = runs[layerIndex];
            // IsInTransition has shown that fade is below fadeDuration, so the divisor is above
            // zero.
            return new AnimatorTransitionInfo { normalizedTime = r.fade / r.fadeDuration, duration = r.fadeDuration };
        }

        private AnimatorStateInfo Info(LayerRun r, AnimatorController.State s, float t) => new AnimatorStateInfo
        {
            stateName = s.name,
            fullName = r.def.name + "." + s.name,
            tagName = s.tag,
            normalizedTime = t / s.Length,
            length = s.Length,
            speed = s.speed,
            speedMultiplier = StateSpeedMultiplier(s),
            loop = s.Loops,
        };

        /// <summary>
        /// The parameter's value multiplies the state's own speed: 0 freezes the state and a
        /// negative value runs it backwards. No parameter, or an unknown one, counts as 1.
        /// </summary>
        private float StateSpeedMultiplier(AnimatorController.State s) =>
            s.speedParameter != null && paramIndex.TryGetValue(s.speedParameter, out var i) ? values[i] : 1f;

        // ---- the state machine step ----

        /// <summary>Advances the state machines and poses the figure by that many seconds (the engine calls this once a frame).</summary>
        public void Update(float deltaTime)
        {
            if (controller == null) { PoseAndIK(); return; }
            float dt = deltaTime * speed;
            // Layers share the parameter values, so a trigger used up by layer 0 is already clear
            // when layer 1 tests it. The pose waits until all have stepped.
            for (int li = 0; li < runs.Length; li++) Step(li, runs[li], dt);
            PoseAndIK();
        }

        private void Step(int li, LayerRun r, float dt)
        {
            if (r.current == null) return;
            if (r.previous != null)
            {
                // The absolute value lets a fade finish even when the animator plays backwards.
                r.fade += Math.Abs(dt);
                // The outgoing state keeps moving while it fades, but only the current state sends
                // events.
                r.previousTime += dt * r.previous.speed * StateSpeedMultiplier(r.previous);
                if (r.fade >= r.fadeDuration) { r.previous = null; r.fade = r.fadeDuration = 0f; }
            }
            var st = r.current;
            // The normalised times on both sides of this step; events and exit times look for what
            // lies between them.
            float before = r.time / st.Length;
            r.time += dt * st.speed * StateSpeedMultiplier(st);
            float after = r.time / st.Length;
            if (fireEvents && st.clip != null && st.clip.events.Count > 0) FireEvents(st, before, after);

            // a layer takes at most one transition a frame: Any first, then the state's own, in list order
            foreach (var t in r.def.transitions)
            {
                if (t.from != null) continue;
                // Without this, an Any transition whose conditions stay true would restart its own
                // target every frame.
                if (r.current.name == t.to && !t.canTransitionToSelf) continue;
                if (TryTake(r, t, before, after)) return;
            }
            foreach (var t in r.def.transitions)
            {
                if (t.from != st.name) continue;
                if (TryTake(r, t, before, after)) return;
            }
        }

        private bool TryTake(LayerRun r, AnimatorController.Transition t, float before, float after)
        {
            if (t.hasExitTime && !ExitTimeReached(r.current.Loops, before, after, t.exitTime)) return false;
            // Every condition must hold; a transition without any is taken at once, or as soon as
            // its exit time is reached.
            foreach (var c in t.conditions) if (!Holds(c)) return false;
            // Triggers are cleared in a second pass, once all conditions are known to hold, so a
            // transition that fails leaves them set for another.
            foreach (var c in t.conditions)
            {
                int i = paramIndex[c.parameter];
                if (controller.parameters[i].type == AnimatorControllerParameterType.Trigger) values[i] = 0f;
            }
            var to = r.def.Find(t.to);
            StartTransition(r, to, t.duration, 0f);
            return true;
        }

        /// <summary>A looping state passes its exit time once per cycle; a one-shot state stays past it.</summary>
        private static bool ExitTimeReached(bool loops, float before, float after, float exitTime)
        {
            if (after < exitTime) return false;
            // An exit time of 1 or more in a loop is a count of cycles since the state began, and
            // stays reached once passed.
            if (!loops || exitTime >= 1f) return true;
            // With exit time 0.75, a step from 1.7 to 1.8 passes it, since the floor goes from 0
            // to 1. The next step, to 1.9, stays at 1 and does not.
            return MathF.Floor(after - exitTime) > MathF.Floor(before - exitTime);
        }

        private bool Holds(AnimatorController.Condition c)
        {
            // The name must be one of the controller's parameters, because the dictionary lookup
            // throws otherwise.
            float v = values[paramIndex[c.parameter]];
            return c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => Math.Abs(v - c.threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => Math.Abs(v - c.threshold) >= 1e-4f,
                _ => false,
            };
        }

        private void FireEvents(AnimatorController.State st, float before, float after)
        {
            // A paused or backwards step sends no events.
            if (after <= before) return;
            foreach (var e in st.clip.events)
            {
                bool hit;
                // For an event at 0.5, a step from 1.4 to 1.6 raises the floor from 0 to 1 and
                // fires it. A step over several cycles still fires it once. The last part catches
                // an event at 0 on the state's first step, where no floor changes.
                if (st.Loops) hit = MathF.Floor(after - e.time) > MathF.Floor(before - e.time) || before <= 0f && e.time <= 0f;
                else hit = before < e.time && after >= e.time || before <= 0f && e.time <= 0f;
                if (hit && gameObject != null) gameObject.SendMessage(e.functionName, e.stringParameter);
            }
        }
    }

    /// <summary>Evaluates every running animator after LateUpdate, then gives scripts their IK pass.</summary>
    public sealed class AnimationSystem : IFrameSystem
    {
        public int Order => 10;
        private readonly List<Animator> animators = new List<Animator>();
        private readonly List<Animator> buffer = new List<Animator>();

        public int Count => animators.Count;
        /// <summary>
        /// The check keeps an animator from being listed, and so advanced, twice in a frame.
        /// </summary>
        internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
        internal void Remove(Animator a) => animators.Remove(a);

        public void AfterLateUpdate()
        {
            buffer.Clear();
            // Events run script code that may enable or disable animators, and changing a list
            // while it is enumerated throws, so the loop walks a copy. One added meanwhile waits
            // for the next frame.
            buffer.AddRange(animators);
            var clock = World.Current.Clock;
            foreach (var a in buffer)
            {
                // An animator earlier in the loop may have disabled or destroyed this one after
                // the copy was made.
                if (a.destroyed || !a.isActiveAndEnabled) continue;
                float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime;
                // An exception is logged against its own animator, and the others still get their
                // frame.
                try { a.Update(dt); }
                catch (Exception e) { Debug.LogException(e, a); }
            }
        }
    }
}
