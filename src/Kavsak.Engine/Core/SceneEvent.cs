/*
 * Connects events to methods named in data. A PersistentCall holds target, component, method and
 * argument as data and looks the method up by reflection each time it runs. Invoke on either event
 * class first goes through RunPersistent and then calls the listeners added in code. An exception
 * thrown by a called method or a listener is logged, and the rest still run.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Kavsak.Engine.Core
{
    /// <summary>One call set in content: a target object, an optional component type, a method and one fixed argument.</summary>
    public sealed class PersistentCall
    {
        public GameObject target;
        /// <summary>
        /// Empty or null means the method is looked for on the GameObject itself.
        /// </summary>
        public string component;
        public string method;
        public object arg;
        /// <summary>True when the call takes the event's own value instead of a fixed argument.</summary>
        public bool dynamic;

        /// <summary>
        /// A shallow copy: target and arg are shared with the source until CloneWith sets a new
        /// target.
        /// </summary>
        public PersistentCall Clone() => (PersistentCall)MemberwiseClone();

        /// <summary>Finds the method the call names; null with a reason when it cannot be called.</summary>
        public MethodInfo Resolve(Type dynamicArg, out object receiver, out string problem)
        {
            receiver = null;
            problem = null;
            if (target == null) { problem = "target object is missing"; return null; }
            Type type;
            if (string.IsNullOrEmpty(component)) { receiver = target; type = typeof(GameObject); }
            else
            {
                var c = target.GetComponent(component);
                if (c == null) { problem = "'" + target.name + "' has no component " + component; return null; }
                receiver = c;
                type = c.GetType();
            }
            // An event without a value has a null dynamicArg, so a dynamic call is then matched by
            // its fixed argument.
            var m = FindMethod(type, method, arg, dynamic ? dynamicArg : null);
            if (m == null) problem = "no public method " + type.Name + "." + method + " taking " + (arg == null && !dynamic ? "no argument" : (dynamic ? dynamicArg?.Name : arg.GetType().Name));
            return m;
        }

        /// <summary>
        /// With a dynamic type or a fixed argument, the first fitting method with one parameter
        /// wins. With neither, a method without parameters wins, and one taking a reference type is
        /// kept as a fallback and will receive null.
        /// </summary>
        internal static MethodInfo FindMethod(Type type, string name, object arg, Type dynamicArg)
        {
            MethodInfo fallback = null;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // Matched by assignability without number conversion, so the value of an int event
                // does not reach a method that takes a float.
                if (dynamicArg != null) { if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(dynamicArg)) return m; continue; }
                if (arg == null && ps.Length == 0) return m;
                if (arg != null && ps.Length == 1 && ArgumentFits(ps[0].ParameterType, arg)) return m;
                if (arg == null && ps.Length == 1 && !ps[0].ParameterType.IsValueType) fallback = m;
            }
            return fallback;
        }

        /// <summary>
        /// Says what Convert is expected to handle: numbers are interchangeable here and also fit
        /// enums, and a string fits an enum as a member name. The two must be kept in step.
        /// </summary>
        internal static bool ArgumentFits(Type p, object arg)
        {
            if (p.IsInstanceOfType(arg)) return true;
            if (arg is double or long or int or float) return p == typeof(float) || p == typeof(int) || p == typeof(double) || p.IsEnum;
            if (arg is string && p.IsEnum) return true;
            return false;
        }

        internal static object Convert(Type p, object arg)
        {
            if (arg == null || p.IsInstanceOfType(arg)) return arg;
            // A string is parsed as a case-sensitive member name; a number goes through int first,
            // so 2.0 selects the member with value 2.
            if (p.IsEnum) return arg is string s ? Enum.Parse(p, s) : Enum.ToObject(p, System.Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture));
            // A fraction going to int is rounded, not cut: 2.6 becomes 3. The invariant culture
            // keeps the result independent of the machine's language.
            return System.Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
        }

        internal void Call(object eventValue, Type eventType)
        {
            var m = Resolve(eventType, out var receiver, out var problem);
            if (m == null) { Debug.LogError("Scene event call skipped: " + problem); return; }
            var ps = m.GetParameters();
            object[] args = ps.Length == 0 ? null : new[] { Convert(ps[0].ParameterType, dynamic ? eventValue : arg) };
            // Reflection wraps what the method throws, so the inner exception is logged to show
            // the real error.
            try { m.Invoke(receiver, args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, receiver as EngineObject); }
        }
    }

    public abstract class SceneEventBase
    {
        public List<PersistentCall> calls = new List<PersistentCall>();
        public int GetPersistentEventCount() => calls.Count;
        public string GetPersistentMethodName(int index) => calls[index].method;
        public EngineObject GetPersistentTarget(int index) => calls[index].target;
        /// <summary>
        /// The type offered to dynamic calls; null for an event that carries no value.
        /// </summary>
        internal abstract Type ValueType { get; }
        internal abstract SceneEventBase CloneEmpty();

        /// <summary>Copies the persistent calls (targets remapped by the caller) but not the run-time listeners.</summary>
        internal SceneEventBase CloneWith(Func<GameObject, GameObject> remap)
        {
            var copy = CloneEmpty();
            foreach (var c in calls)
            {
                var k = c.Clone();
                // Lets a copied object tree point at its own objects; what happens to targets
                // outside the tree is up to remap.
                k.target = remap(c.target);
                copy.calls.Add(k);
            }
            return copy;
        }

        protected void RunPersistent(object value)
        {
            // Runs over a snapshot, so a call may edit the list; the change takes effect at the
            // next Invoke.
            foreach (var c in calls.ToArray()) c.Call(value, ValueType);
        }
    }

    /// <summary>An event set in data plus listeners added at run time; persistent calls run first.</summary>
    public class SceneEvent : SceneEventBase
    {
        private readonly List<Action> listeners = new List<Action>();
        /// <summary>
        /// A null is ignored. The same listener added twice runs twice, and RemoveListener takes
        /// out one of the two.
        /// </summary>
        public void AddListener(Action a) { if (a != null) listeners.Add(a); }
        public void RemoveListener(Action a) => listeners.Remove(a);
        public void RemoveAllListeners() => listeners.Clear();
        public int ListenerCount => listeners.Count;
        internal override Type ValueType => null;
        /// <summary>
        /// Uses the run-time type so that a subclass is cloned as itself; it needs a public
        /// constructor without parameters.
        /// </summary>
        internal override SceneEventBase CloneEmpty() => (SceneEventBase)Activator.CreateInstance(GetType());

        public void Invoke()
        {
            RunPersistent(null);
            // A listener removed during this loop still runs this time, and one added waits for
            // the next Invoke.
            foreach (var l in listeners.ToArray())
            {
                try { l(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    public class SceneEvent<T> : SceneEventBase
    {
        private readonly List<Action<T>> listeners = new List<Action<T>>();
        public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
        public void RemoveListener(Action<T> a) => listeners.Remove(a);
        public void RemoveAllListeners() => listeners.Clear();
        public int ListenerCount => listeners.Count;
        internal override Type ValueType => typeof(T);
        internal override SceneEventBase CloneEmpty() => (SceneEventBase)Activator.CreateInstance(GetType());

        public void Invoke(T value)
        {
            // Persistent calls get the value as object and use it only when marked dynamic;
            // otherwise they keep their fixed argument.
            RunPersistent(value);
            foreach (var l in listeners.ToArray())
            {
                try { l(value); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}
