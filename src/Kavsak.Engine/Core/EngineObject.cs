using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// Base of objects and components. A destroyed object compares equal to null, so game code can
    /// keep a reference and simply test it.
    /// </summary>
    public abstract class EngineObject
    {
        private string objectName;
        internal bool destroyed;
        internal bool destroyPending;
        internal readonly int instanceId;
        private static int nextId;

        protected EngineObject() { instanceId = System.Threading.Interlocked.Increment(ref nextId); }

        public virtual string name
        {
            get => objectName;
            set => objectName = value;
        }

        public int GetInstanceID() => instanceId;

        internal static bool IsAlive(EngineObject o) => o is not null && !o.destroyed;

        public static bool operator ==(EngineObject a, EngineObject b)
        {
            bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
            if (aNull || bNull) return aNull && bNull;
            return ReferenceEquals(a, b);
        }

        public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);
        public static implicit operator bool(EngineObject o) => IsAlive(o);
        public override bool Equals(object obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
        public override int GetHashCode() => instanceId;
        public override string ToString() => objectName + " (" + GetType().Name + ")";

        /// <summary>Removed at the end of the frame; a delay holds it on game time first.</summary>
        public static void Destroy(EngineObject obj, float delay = 0f)
        {
            if (!IsAlive(obj)) return;
            if (delay > 0f) { World.Current.Scheduler.After(delay, false, () => Destroy(obj)); return; }
            World.Current.Objects.QueueDestroy(obj);
        }

        public static void DestroyImmediate(EngineObject obj)
        {
            if (!IsAlive(obj)) return;
            World.Current.Objects.DestroyNow(obj);
        }

        public static void DontDestroyOnLoad(EngineObject obj)
        {
            var go = obj as GameObject ?? (obj as Component)?.gameObject;
            if (go == null) return;
            World.Current.Scenes.MoveToSurvivors(go.transform.root.gameObject);
        }

        public static T Instantiate<T>(T original) where T : EngineObject => Instantiation.Copy(original, null, null, null);
        public static T Instantiate<T>(T original, Transform parent) where T : EngineObject => Instantiation.Copy(original, parent, null, null);
        public static T Instantiate<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject => Instantiation.Copy(original, parent, null, null, worldPositionStays);
        public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject => Instantiation.Copy(original, null, position, rotation);
        public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent) where T : EngineObject => Instantiation.Copy(original, parent, position, rotation);

        public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
        {
            foreach (var go in World.Current.Scenes.AllObjects())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                foreach (var c in go.components)
                    if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
            }
            return null;
        }

        public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            foreach (var go in World.Current.Scenes.AllObjects())
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                foreach (var c in go.components)
                    if (c is T t && !c.destroyed) list.Add(t);
            }
            return list.ToArray();
        }
    }

    [AttributeUsage(AttributeTargets.Class)]
    public sealed class RequireComponentAttribute : Attribute
    {
        public readonly Type Type;
        public RequireComponentAttribute(Type type) { Type = type; }
    }

    /// <summary>
    /// A component that moves its object at run time (a body, an animator, an agent): nothing at or under such an
    /// object is merged into the renderer's static geometry.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class MovesTransformAttribute : Attribute
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> marked = new System.Collections.Concurrent.ConcurrentDictionary<Type, bool>();

        public static bool IsOn(Type componentType) => marked.GetOrAdd(componentType, t => t.IsDefined(typeof(MovesTransformAttribute), true));
    }

    /// <summary>Fields that content binds and dumps even though they are not public.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class SerializeFieldAttribute : Attribute { }

    /// <summary>Public fields that content must not set and dumps must not write.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NonSerializedFieldAttribute : Attribute { }

    /// <summary>A property that state dumps read out (it is never set from content).</summary>
    [AttributeUsage(AttributeTargets.Property)]
    public sealed class DumpReadAttribute : Attribute { }

    /// <summary>A property that content may set (and dumps read), for components whose state lives behind a setter.</summary>
    [AttributeUsage(AttributeTargets.Property)]
    public sealed class ContentPropertyAttribute : Attribute { }
}
