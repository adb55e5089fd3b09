/*
 * Takes components through waking, enabling, starting, disabling and destruction, delivers named
 * messages by reflection, and keeps the lists of running components. Lifecycle decides each
 * transition and reports it to ObjectRegistry.SetRunning, which keeps its lists in step. For
 * destruction the registry leads: it empties its queue and calls Lifecycle.RunDestroy for each
 * component. Both sides rely on flags kept on the objects (awoken, enabledCallbacksDone, started,
 * destroyed and the cached active state), and most flags are set before the callback they guard.
 */
using System;
using System.Collections.Generic;

namespace Kavsak.Engine.Core
{
    /// <summary>Awake, enable, disable and destroy: the one place that decides when a component hears of each.</summary>
    internal static class Lifecycle
    {
        /// <summary>
        /// Runs one callback and logs whatever it throws, so a failing component does not break the
        /// loop that is serving the others.
        /// </summary>
        internal static void Safe(Action a, EngineObject context)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e, context); }
        }

        /// <summary>Runs a new component's Awake and OnEnable if its object is live.</summary>
        internal static void ComponentAdded(Component c)
        {
            var go = c.gameObject;
            if (!go.activeInHierarchy || go.IsTemplate) return;
            Awaken(c);
            // Awake may have disabled or destroyed the component or switched its object off, so
            // all of this is tested after Awaken and not before.
            if (c.WantsEnable && !c.destroyed && go.activeInHierarchy) Enable(c);
        }

        private static void Awaken(Component c)
        {
            if (c.awoken) return;
            // Set before the call, so an Awake that leads back here does not run twice. It stays
            // set if Awake throws, so there is no second try.
            c.awoken = true;
            Safe(c.EngineAwake, c);
        }

        /// <summary>
        /// For a Behaviour, enabledCallbacksDone makes OnEnable and OnDisable strictly alternate.
        /// It is registered before OnEnable runs, so an OnEnable that disables its own component
        /// finds it in the running lists and takes it out again.
        /// </summary>
        private static void Enable(Component c)
        {
            if (c is Behaviour b)
            {
                if (b.enabledCallbacksDone) return;
                b.enabledCallbacksDone = true;
                World.Current.Objects.SetRunning(c, true);
            }
            Safe(c.EngineOnEnable, c);
        }

        /// <summary>
        /// Mirror of Enable: a Behaviour that has had no OnEnable gets no OnDisable, and it leaves
        /// the running lists before its OnDisable is called.
        /// </summary>
        private static void Disable(Component c)
        {
            if (c is Behaviour b)
            {
                if (!b.enabledCallbacksDone) return;
                b.enabledCallbacksDone = false;
                World.Current.Objects.SetRunning(c, false);
            }
            Safe(c.EngineOnDisable, c);
        }

        /// <summary>
        /// Brings the callbacks in line with b.enabled. On an inactive object nothing happens,
        /// because Apply looks at WantsEnable when the object becomes active.
        /// </summary>
        internal static void RefreshEnabled(Behaviour b)
        {
            var go = b.gameObject;
            if (go == null || !go.activeInHierarchy || go.IsTemplate || b.destroyed) return;
            if (b.enabled) { Awaken(b); Enable(b); }
            else Disable(b);
        }

        /// <summary>Recomputes activeInHierarchy for a subtree and fires Awake/OnEnable/OnDisable where it changed.</summary>
        internal static void RefreshActivation(GameObject go)
        {
            if (go.IsTemplate) return;
            var parent = go.transform.parent;
            // An object is active when its own flag is set and its parent is active; a root
            // depends on its own flag alone.
            bool parentActive = parent == null || parent.gameObject.activeInHierarchy;
            Apply(go, parentActive && go.activeSelfFlag);
        }

        private static void Apply(GameObject go, bool nowActive)
        {
            bool was = go.activeInHierarchyCache;
            if (was == nowActive)
            {
                // Relies on everything below an inactive object being inactive already, so there
                // is nothing to visit.
                if (!nowActive) return;
                // the subtree may still hold children whose own state changed
                foreach (var child in go.transform.children.ToArray())
                    Apply(child.gameObject, child.gameObject.activeSelfFlag);
                return;
            }
            // Written before any callback, so code run from Awake or OnDisable sees the new state,
            // and a nested RefreshActivation compares against it.
            go.activeInHierarchyCache = nowActive;
            if (nowActive)
            {
                // Works on a snapshot because callbacks may add or remove components. One added
                // during this loop is handled by ComponentAdded, since the object already counts
                // as active.
                foreach (var c in go.components.ToArray())
                {
                    if (c.destroyed) continue;
                    Awaken(c);
                    if (!go.activeInHierarchyCache) return; // an Awake switched us off again
                    if (c.WantsEnable) Enable(c);
                }
                // The cached state is read again for each child: if the first child's Awake
                // switches this object off, the remaining children get false.
                foreach (var child in go.transform.children.ToArray())
                    Apply(child.gameObject, go.activeInHierarchyCache && child.gameObject.activeSelfFlag);
            }
            else
            {
                foreach (var c in go.components.ToArray())
                    if (!c.destroyed) Disable(c);
                // Comes after the OnDisable calls, so coroutines started by one of them are
                // covered as well.
                World.Current.Scheduler.StopCoroutinesOf(go);
                foreach (var child in go.transform.children.ToArray())
                    Apply(child.gameObject, false);
            }
        }

        /// <summary>First activation of a freshly built tree (loader, instantiation): depth first, object by object.</summary>
        internal static void ActivateBuiltTree(GameObject root)
        {
            // The cached flags are cleared through the whole tree first. Apply acts on changes, so
            // an object already marked active would be taken as unchanged and miss its Awake and
            // OnEnable.
            root.activeInHierarchyCache = false;
            MarkInactive(root);
            RefreshActivation(root);
        }

        private static void MarkInactive(GameObject go)
        {
            go.activeInHierarchyCache = false;
            foreach (var c in go.transform.children) MarkInactive(c.gameObject);
        }

        /// <summary>
        /// Order matters: OnDisable comes first, then the scheduler lets go of the component, then
        /// OnDestroy runs. The destroyed flag is set after that, so OnDestroy still works on a
        /// component that counts as alive.
        /// </summary>
        internal static void RunDestroy(Component c)
        {
            if (c.destroyed) return;
            var go = c.gameObject;
            if (go != null && go.activeInHierarchy) Disable(c);
            World.Current.Scheduler.ForgetOwner(c);
            // A component that was never awake, such as one on an object that was never active,
            // gets no OnDestroy.
            if (c.awoken) Safe(c.EngineOnDestroy, c);
            c.destroyed = true;
            World.Current.Objects.Unregister(c);
        }
    }

    /// <summary>Named messages between components (stations reach vehicles this way).</summary>
    internal static class Messaging
    {
        /// <summary>
        /// Reflection runs once for each pair of type and method name. Pairs without a match are
        /// kept too, as empty arrays.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo[]> cache = new();

        /// <summary>
        /// Offers the message to the components of go and, when upwards is set, to those of each
        /// parent up to the root. A receiver does not stop the message; the rest still get it.
        /// </summary>
        internal static void Send(GameObject go, string methodName, object value, bool upwards)
        {
            for (var t = go.transform; t != null; t = upwards ? t.parent : null)
            {
                foreach (var c in t.gameObject.components.ToArray())
                {
                    // A MonoBehaviour must be active and enabled to hear the message; other
                    // components hear it even when switched off.
                    if (c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled && c is MonoBehaviour)) continue;
                    foreach (var m in Methods(c.GetType(), methodName))
                    {
                        var ps = m.GetParameters();
                        // The break means a component answers with its first fitting method only,
                        // even if several overloads match.
                        if (ps.Length == 0) { Lifecycle.Safe(() => m.Invoke(c, null), c); break; }
                        // No number conversion is made: a boxed int 5 fits an int or object
                        // parameter but not a float. A null value fits only parameters of
                        // reference types.
                        if (ps.Length == 1 && (value == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value)))
                        { Lifecycle.Safe(() => m.Invoke(c, new[] { value }), c); break; }
                    }
                }
                if (!upwards) break;
            }
        }

        /// <summary>
        /// Walks from the concrete type up to just below Component and takes each level's declared
        /// methods. This puts derived methods before base ones and also finds private methods of
        /// base classes, which one lookup on the concrete type would miss.
        /// </summary>
        private static System.Reflection.MethodInfo[] Methods(Type t, string name) => cache.GetOrAdd((t, name), key =>
        {
            var list = new List<System.Reflection.MethodInfo>();
            for (var type = key.Item1; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1) list.Add(m);
            return list.ToArray();
        });
    }

    /// <summary>The running components by kind of per-frame call, and the destruction queue.</summary>
    public sealed class ObjectRegistry
    {
        /// <summary>
        /// SetRunning fills this list and the next two in enabling order, going by which calls the
        /// component overrides.
        /// </summary>
        internal readonly List<MonoBehaviour> updaters = new List<MonoBehaviour>();
        internal readonly List<MonoBehaviour> fixedUpdaters = new List<MonoBehaviour>();
        internal readonly List<MonoBehaviour> lateUpdaters = new List<MonoBehaviour>();
        internal readonly List<MonoBehaviour> pendingStart = new List<MonoBehaviour>();
        /// <summary>
        /// Objects waiting for FlushDestroyed; destroyPending keeps an object from being queued
        /// twice.
        /// </summary>
        private readonly List<EngineObject> destroyQueue = new List<EngineObject>();
        /// <summary>Components of a kind that engine systems track (colliders, renderers, agents).</summary>
        public event Action<Component, bool> RunningChanged;

        /// <summary>
        /// Holds only the types Enabled has been asked for, so SetRunning has no work for the
        /// others.
        /// </summary>
        private readonly Dictionary<Type, IEnabledSet> enabledByType = new Dictionary<Type, IEnabledSet>();

        /// <summary>
        /// Lets SetRunning change a set without knowing its type argument.
        /// </summary>
        private interface IEnabledSet { void Add(Component c); void Remove(Component c); }

        /// <summary>A list in enabling order with a set beside it, so adding twice is cheap to refuse.</summary>
        private sealed class EnabledSet<T> : List<T>, IEnabledSet where T : Behaviour
        {
            private readonly HashSet<T> members = new HashSet<T>(ReferenceEqualityComparer.Instance);
            public void Add(Component c) { var t = (T)c; if (members.Add(t)) base.Add(t); }
            public void Remove(Component c)
            {
                var t = (T)c;
                if (!members.Remove(t)) return;
                // by reference: a destroyed object compares equal to every other destroyed one
                for (int i = Count - 1; i >= 0; i--) if (ReferenceEquals(this[i], t)) { RemoveAt(i); return; }
            }
        }

        /// <summary>
        /// The enabled, active behaviours of a type, kept up to date as they switch (renderers ask every frame;
        /// walking every object for them would cost more the bigger the city gets).
        /// </summary>
        public IReadOnlyList<T> Enabled<T>() where T : Behaviour
        {
            // Later calls return the same live list, not a copy. Switching a behaviour of this
            // type while looping over it changes the list under the loop.
            if (enabledByType.TryGetValue(typeof(T), out var known)) return (EnabledSet<T>)known;
            var made = new EnabledSet<T>();
            // The first request for a type walks the objects once, so these entries are in scene
            // order; later ones are appended as they are enabled.
            foreach (var go in World.Current.Scenes.AllObjects())
                foreach (var c in go.components)
                    if (c is T t && t.enabledCallbacksDone && !c.destroyed) made.Add(t);
            enabledByType[typeof(T)] = made;
            return made;
        }

        internal void SetRunning(Component c, bool running)
        {
            foreach (var pair in enabledByType)
            {
                // Tests by instance and not by exact type, so a component also appears in the
                // lists kept for its base types.
                if (!pair.Key.IsInstanceOfType(c)) continue;
                if (running) pair.Value.Add(c);
                else pair.Value.Remove(c);
            }
            if (c is MonoBehaviour m)
            {
                if (running)
                {
                    // Disabling does not take a component out of pendingStart, so without the
                    // Contains test one switched off and on before its Start would be queued
                    // twice.
                    if (!m.started && !pendingStart.Contains(m)) pendingStart.Add(m);
                    if (m.Overrides.Update) updaters.Add(m);
                    if (m.Overrides.FixedUpdate) fixedUpdaters.Add(m);
                    if (m.Overrides.LateUpdate) lateUpdaters.Add(m);
                }
                else
                {
                    if (m.Overrides.Update) updaters.Remove(m);
                    if (m.Overrides.FixedUpdate) fixedUpdaters.Remove(m);
                    if (m.Overrides.LateUpdate) lateUpdaters.Remove(m);
                }
            }
            // Raised last, so handlers see lists that already include the change.
            RunningChanged?.Invoke(c, running);
        }

        /// <summary>
        /// The running lists were already left through Disable; only a Start that has not run yet
        /// can remain.
        /// </summary>
        internal void Unregister(Component c)
        {
            if (c is MonoBehaviour m) pendingStart.Remove(m);
        }

        internal void QueueDestroy(EngineObject o)
        {
            if (o.destroyPending) return;
            o.destroyPending = true;
            destroyQueue.Add(o);
        }

        internal void FlushDestroyed()
        {
            // A callback may ask for more destruction. Those requests land in the cleared queue
            // and are handled in the next round of this same call.
            while (destroyQueue.Count > 0)
            {
                var batch = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in batch) DestroyNow(o);
            }
        }

        internal void DestroyNow(EngineObject o)
        {
            if (o.destroyed) return;
            switch (o)
            {
                case GameObject go: DestroyTree(go, true); break;
                // A Transform goes only with its GameObject, so a request for it alone is refused
                // and the pending flag is taken back.
                case Transform t: Debug.LogError("Can't destroy Transform component of '" + t.name + "'."); o.destroyPending = false; break;
                case Component c:
                    Lifecycle.RunDestroy(c);
                    // Removed only after the callbacks, so OnDestroy can still find the component
                    // on its object.
                    c.gameObject?.components.Remove(c);
                    break;
            }
        }

        /// <summary>
        /// Only the object that was asked for is unhooked from its parent or scene. Those below
        /// keep their links, since the whole tree goes.
        /// </summary>
        private void DestroyTree(GameObject go, bool top)
        {
            // children first hear OnDisable/OnDestroy after the parent is gone from the scene lists
            if (top)
            {
                if (go.transform.parent != null) go.transform.DetachForDestroy();
                else go.scene?.RemoveRoot(go);
            }
            // The Transform is left out here because the child loop and the callbacks still need
            // it; it is marked destroyed at the end.
            foreach (var c in go.components.ToArray()) if (c is not Transform) Lifecycle.RunDestroy(c);
            foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject, false);
            // Cleared only now, because RunDestroy sends OnDisable only while the object counts as
            // active.
            go.activeInHierarchyCache = false;
            World.Current.Scheduler.ForgetOwner(go.transform);
            go.transform.destroyed = true;
            go.destroyed = true;
        }

        /// <summary>Runs Start for everything enabled since the last call, in the order they were enabled.</summary>
        internal void RunPendingStarts()
        {
            // A Start may enable further components; they are queued again and started within this
            // same call.
            while (pendingStart.Count > 0)
            {
                var batch = pendingStart.ToArray();
                pendingStart.Clear();
                foreach (var m in batch)
                {
                    // One that was switched off while waiting is dropped here; SetRunning queues
                    // it again when it is next enabled.
                    if (m.started || !m.isActiveAndEnabled) continue;
                    m.started = true;
                    Lifecycle.Safe(m.EngineStart, m);
                }
            }
        }
    }
}
