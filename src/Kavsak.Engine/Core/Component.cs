/*
 * Provides the base classes that scripts derive from and the hooks through which the engine drives
 * them. BindTo gives a component its owner, and lookups, tags and messages are passed on to that
 * GameObject, so binding must come before their use. The Engine methods do nothing on a plain
 * component; MonoBehaviour forwards them to the protected methods a script overrides. Delayed
 * calls and coroutines are handed to the current world's Scheduler. LifecycleMask works out by
 * reflection which frame methods a script type overrides.
 */
using System;
using System.Collections;

namespace Kavsak.Engine.Core
{
    public abstract class Component : EngineObject
    {
        /// <summary>
        /// Null until BindTo runs. gameObject, transform and name tolerate that, while tag,
        /// CompareTag and the lookups use it directly and throw.
        /// </summary>
        private GameObject owner;

        internal void BindTo(GameObject go) => owner = go;

        public GameObject gameObject => owner;
        public Transform transform => owner?.transform;
        /// <summary>
        /// The name belongs to the owner, so setting it through one component renames the object
        /// for its other components too. Without an owner it reads as null and setting it does
        /// nothing.
        /// </summary>
        public override string name { get => owner?.name; set { if (owner != null) owner.name = value; } }
        public string tag { get => owner.tag; set => owner.tag = value; }
        public bool CompareTag(string t) => owner.tag == t;

        public T GetComponent<T>() where T : class => owner.GetComponent<T>();
        public Component GetComponent(Type type) => owner.GetComponent(type);
        public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
        public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
        public T GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
        public void SendMessage(string methodName, object value = null) => owner.SendMessage(methodName, value);

        // lifecycle entry points the engine calls; MonoBehaviour turns them into overridable methods
        internal bool awoken;
        internal virtual void EngineAwake() { }
        internal virtual void EngineOnEnable() { }
        internal virtual void EngineOnDisable() { }
        internal virtual void EngineOnDestroy() { }
        /// <summary>
        /// Says whether the component itself asks to be enabled, apart from its object being
        /// active. A plain component has no switch and answers true; Behaviour answers with its
        /// flag.
        /// </summary>
        internal virtual bool WantsEnable => true;
    }

    /// <summary>A component that can be switched on and off.</summary>
    public abstract class Behaviour : Component
    {
        private bool enabledFlag = true;
        internal bool enabledCallbacksDone;

        public bool enabled
        {
            get => enabledFlag;
            set
            {
                // Setting the value it already has ends here, so the lifecycle is not refreshed
                // without a change.
                if (enabledFlag == value) return;
                // Stored before the refresh, which is given just the component and can learn the
                // new state only from it.
                enabledFlag = value;
                Lifecycle.RefreshEnabled(this);
            }
        }

        /// <summary>
        /// Stricter than enabled: it is also false without an owner, under an inactive object or
        /// once destroyed.
        /// </summary>
        public bool isActiveAndEnabled => enabledFlag && gameObject != null && gameObject.activeInHierarchy && !destroyed;
        internal override bool WantsEnable => enabledFlag;
    }

    /// <summary>Game scripts. Override the lifecycle methods you need; only those are called.</summary>
    public abstract class MonoBehaviour : Behaviour
    {
        internal bool started;
        internal readonly LifecycleMask Overrides;

        /// <summary>
        /// GetType() gives the concrete script class even inside this base constructor, so the mask
        /// describes the derived type.
        /// </summary>
        protected MonoBehaviour() { Overrides = LifecycleMask.For(GetType()); }

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void Start() { }
        protected virtual void Update() { }
        protected virtual void FixedUpdate() { }
        protected virtual void LateUpdate() { }
        protected virtual void OnDisable() { }
        protected virtual void OnDestroy() { }

        /// <summary>
        /// The script methods are protected, so other engine classes cannot call them. These
        /// internal forwards let the engine in without opening the methods to game code.
        /// </summary>
        internal override void EngineAwake() => Awake();
        internal override void EngineOnEnable() => OnEnable();
        internal override void EngineOnDisable() => OnDisable();
        internal override void EngineOnDestroy() => OnDestroy();
        internal void EngineStart() => Start();
        internal void EngineUpdate() => Update();
        internal void EngineFixedUpdate() => FixedUpdate();
        internal void EngineLateUpdate() => LateUpdate();

        /// <summary>
        /// A repeat rate of -1 stands for a single call; InvokeRepeating passes a real rate through
        /// the same scheduler method.
        /// </summary>
        public void Invoke(string methodName, float time) => World.Current.Scheduler.InvokeNamed(this, methodName, time, -1f);
        public void InvokeRepeating(string methodName, float time, float repeatRate) => World.Current.Scheduler.InvokeNamed(this, methodName, time, repeatRate);
        public void CancelInvoke() => World.Current.Scheduler.CancelNamed(this, null);
        public void CancelInvoke(string methodName) => World.Current.Scheduler.CancelNamed(this, methodName);
        public bool IsInvoking() => World.Current.Scheduler.IsInvoking(this, null);
        public bool IsInvoking(string methodName) => World.Current.Scheduler.IsInvoking(this, methodName);

        public Coroutine StartCoroutine(IEnumerator routine)
        {
            // What decides is the object, not the enabled flag: a disabled script on an active
            // object makes the first half true and the second false, so its coroutine still
            // starts. An unbound script or an inactive object gets a warning and null.
            if (!isActiveAndEnabled && !(gameObject != null && gameObject.activeInHierarchy))
            {
                Debug.LogWarning("Coroutine couldn't be started because the game object '" + name + "' is inactive!");
                return null;
            }
            return World.Current.Scheduler.StartCoroutine(this, routine);
        }

        public Coroutine StartCoroutine(string methodName)
        {
            // Looks for a method without parameters, public or not. A private one declared in a
            // base class is not found, since reflection does not return inherited private methods.
            var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            {
                Debug.LogError("Coroutine '" + methodName + "' couldn't be started on " + GetType().Name);
                return null;
            }
            // Calling an iterator method just creates its enumerator; the body waits for the first
            // step. The other overload then makes the active check.
            return StartCoroutine((IEnumerator)m.Invoke(this, null));
        }

        public void StopCoroutine(Coroutine routine) => World.Current.Scheduler.StopCoroutine(routine);
        public void StopCoroutine(IEnumerator routine) => World.Current.Scheduler.StopCoroutine(this, routine);
        public void StopAllCoroutines() => World.Current.Scheduler.StopAllCoroutines(this);

        public static void print(object message) => Debug.Log(message);
    }

    /// <summary>Which per-frame methods a script type overrides, so the loop calls only those.</summary>
    internal readonly struct LifecycleMask
    {
        public readonly bool Update, FixedUpdate, LateUpdate;
        /// <summary>
        /// Static, so reflection results are shared by all worlds in the process. Two threads may
        /// both compute a new type's mask, which is harmless because the results are equal.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleMask> cache = new();

        private LifecycleMask(bool u, bool f, bool l) { Update = u; FixedUpdate = f; LateUpdate = l; }

        public static LifecycleMask For(Type t) => cache.GetOrAdd(t, type => new LifecycleMask(
            Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate")));

        private static bool Overrides(Type type, string method)
        {
            // The lookup returns the most derived version, so the declaring type tells whether
            // anyone overrode it. If A overrides Update and B derives from A, B's Update is
            // declared by A and counts as overridden.
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            return m != null && m.DeclaringType != typeof(MonoBehaviour);
        }
    }
}
