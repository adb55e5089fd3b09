/*
 * Holds an object's components, transform, scene and active state, and offers lookups by type,
 * name, path and tag. The transform is made in the constructor and sits in the components list
 * with the rest. AddComponent adds what a type requires, attaches the new component and then tells
 * Lifecycle; AttachComponent does only the attaching, for callers that run the lifecycle later.
 * The static finders scan the current World's objects and skip inactive ones. A component may
 * still be listed after it is marked destroyed, so lookups test that flag.
 */
using System;
using System.Collections.Generic;
using System.Text;

namespace Kavsak.Engine.Core
{
    public sealed class GameObject : EngineObject
    {
        internal readonly List<Component> components = new List<Component>(4);
        internal bool activeSelfFlag = true;
        /// <summary>
        /// The effective state, kept apart from activeSelfFlag: an object can be switched on itself
        /// and yet be inactive, as one built in a template holder scene is from the start.
        /// </summary>
        internal bool activeInHierarchyCache;
        internal Scene scene;
        public string tag = "Untagged";
        /// <summary>Never moves, changes its mesh or material once loaded: the renderer may merge it with its neighbours.</summary>
        public bool isStatic;
        private int layerIndex;

        public Transform transform { get; private set; }

        public GameObject() : this("GameObject") { }
        /// <summary>
        /// Naming the argument picks the internal constructor; a bare null could also be taken for
        /// the params array.
        /// </summary>
        public GameObject(string name) : this(name, transformKind: null) { }
        public GameObject(string name, params Type[] types) : this(name, transformKind: null)
        {
            foreach (var t in types) AddComponent(t);
        }

        /// <summary>An object whose transform is of the kind given (null or Transform for a plain one, or a kind derived from it).</summary>
        internal GameObject(string name, Type transformKind, Scene inScene = null)
        {
            this.name = name;
            transform = NewTransform(transformKind);
            transform.BindTo(this);
            components.Add(transform);
            var world = World.Current;
            scene = inScene ?? world.Scenes.ActiveForNewObjects;
            // A new object starts as a root of its scene. Code that wants it under a parent must
            // take it off the root list afterwards, as CopyTree does.
            scene.AddRoot(this);
            activeInHierarchyCache = !scene.IsTemplateHolder;
        }

        public int layer
        {
            get => layerIndex;
            // Valid layers are 0 to 31; anything else is stored as 0, so -1 and 32 both give 0.
            set => layerIndex = value < 0 || value > 31 ? 0 : value;
        }

        public bool activeSelf => activeSelfFlag;
        public bool activeInHierarchy => activeInHierarchyCache && !destroyed;
        public Scene sceneRef => scene;
        internal bool IsTemplate => scene != null && scene.IsTemplateHolder;

        public void SetActive(bool value)
        {
            // Setting the same value again, or any value on a destroyed object, does nothing.
            // Otherwise the flag is stored before the refresh, so Lifecycle sees the new state.
            if (activeSelfFlag == value || destroyed) return;
            activeSelfFlag = value;
            Lifecycle.RefreshActivation(this);
        }

        public bool CompareTag(string t) => tag == t;

        public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

        public Component AddComponent(Type type)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                throw new ArgumentException("not a component type: " + type.Name);
            // An object has one transform: asking for a kind it already satisfies returns it, and
            // any other kind replaces it. Asking for plain Transform therefore leaves a derived
            // one in place.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                if (!type.IsInstanceOfType(transform)) SwapInTransform(type);
                return transform;
            }
            // Requirements go through this same method, so their own requirements are met too, and
            // they stand earlier in the list than the component that needs them.
            foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
                if (GetComponent(req.Type) == null) AddComponent(req.Type);
            var c = (Component)Activator.CreateInstance(type);
            // Attached before Lifecycle hears of it, so by then the component is bound to this
            // object and GetComponent can find it.
            AttachComponent(c);
            Lifecycle.ComponentAdded(c);
            return c;
        }

        /// <summary>
        /// Adds a component of the source's type carrying a copy of its public fields, set before it wakes (a character
        /// taking on a template's fighting parts). References into the source's object tree are remapped to this one.
        /// </summary>
        public Component AddComponentCopy(Component source) => Instantiation.AddCopy(this, source);

        private static Transform NewTransform(Type kind) =>
            kind == null || kind == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(kind, true);

        /// <summary>The transform is swapped for one of a derived kind (an interface object's rectangle) with the same pose and family.</summary>
        private void SwapInTransform(Type kind)
        {
            var old = transform;
            var rect = NewTransform(kind);
            rect.BindTo(this);
            // Parent, sibling index and children are read while the old transform is still in
            // place, since detaching it gives up that place. The children are copied to an array
            // so that reparenting them below cannot disturb the loop.
            var parent = old.parent;
            int index = old.GetSiblingIndex();
            var kids = old.children.ToArray();
            if (parent != null) old.DetachForDestroy(); else scene?.RemoveRoot(this);
            // The new transform takes over the old one's list position, so component order stays
            // the same.
            components[components.IndexOf(old)] = rect;
            transform = rect;
            if (parent != null) { rect.SetParentInert(parent); rect.SetSiblingIndex(index); }
            else scene?.AddRoot(this);
            rect.localPosition = old.localPosition;
            rect.localRotation = old.localRotation;
            rect.localScale = old.localScale;
            foreach (var k in kids) k.SetParentInert(rect);
            // From here on, references still held to the old transform compare equal to null.
            old.destroyed = true;
        }

        /// <summary>Attaches without running lifecycle; the loader and instantiation run it once the whole tree exists.</summary>
        internal void AttachComponent(Component c)
        {
            c.BindTo(this);
            components.Add(c);
        }

        public T GetComponent<T>() where T : class
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].destroyed) return t;
            return null;
        }

        public Component GetComponent(Type type)
        {
            for (int i = 0; i < components.Count; i++)
                if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
            return null;
        }

        public Component GetComponent(string typeName)
        {
            // Compares the exact class name without its namespace, so the name of a base class
            // does not find a derived component.
            for (int i = 0; i < components.Count; i++)
                if (components[i].GetType().Name == typeName && !components[i].destroyed) return components[i];
            return null;
        }

        public bool TryGetComponent<T>(out T component) where T : class
        {
            component = GetComponent<T>();
            // T is only known to be a class, so this is a plain reference test. It is enough
            // because GetComponent has already passed over destroyed components.
            return component != null;
        }

        public T[] GetComponents<T>() where T : class
        {
            var list = new List<T>();
            foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
            return list.ToArray();
        }

        /// <summary>
        /// This is the live list, not a copy: adding a component while a foreach runs over it makes
        /// the loop throw.
        /// </summary>
        public IReadOnlyList<Component> AllComponents => components;

        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentInChildren<T>(includeInactive);
        public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => transform.GetComponentsInChildren<T>(includeInactive);
        public T GetComponentInParent<T>() where T : class => transform.GetComponentInParent<T>();

        /// <summary>Calls the method of that name on every component that has one; nobody answering is fine.</summary>
        public void SendMessage(string methodName, object value = null) => Messaging.Send(this, methodName, value, false);
        public void SendMessageUpwards(string methodName, object value = null) => Messaging.Send(this, methodName, value, true);
        public void BroadcastMessage(string methodName, object value = null)
        {
            // This object is served first, then each child's whole subtree in turn.
            Messaging.Send(this, methodName, value, false);
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.BroadcastMessage(methodName, value);
        }

        public string GetPath()
        {
            var sb = new StringBuilder();
            BuildPath(transform, sb);
            return sb.ToString();
        }

        private static void BuildPath(Transform t, StringBuilder sb)
        {
            // The parent's path is written first, giving Level/Door for Door under Level.
            if (t.parent != null) { BuildPath(t.parent, sb); sb.Append('/'); }
            sb.Append(t.gameObject.name);
        }

        public static GameObject Find(string path)
        {
            foreach (var go in World.Current.Scenes.AllObjects())
            {
                if (!go.activeInHierarchy) continue;
                // Without a slash only the object's own name is compared. Level/Door also fits
                // World/Level/Door, but a leading slash demands the full path from the root, so
                // /Door finds only a root object named Door.
                if (path.Contains('/') ? PathEndsWith(go, path.TrimStart('/'), path.StartsWith('/')) : go.name == path) return go;
            }
            return null;
        }

        private static bool PathEndsWith(GameObject go, string path, bool fromRoot)
        {
            string p = go.GetPath();
            if (fromRoot) return p == path;
            // The added slash keeps the match to whole names: Room/Door fits Level/Room/Door but
            // not Level/BigRoom/Door.
            return p == path || p.EndsWith("/" + path, StringComparison.Ordinal);
        }

        public static GameObject FindWithTag(string tag) => FindGameObjectWithTag(tag);

        public static GameObject FindGameObjectWithTag(string tag)
        {
            foreach (var go in World.Current.Scenes.AllObjects())
                if (go.activeInHierarchy && go.tag == tag) return go;
            return null;
        }

        public static GameObject[] FindGameObjectsWithTag(string tag)
        {
            var list = new List<GameObject>();
            foreach (var go in World.Current.Scenes.AllObjects())
                if (go.activeInHierarchy && go.tag == tag) list.Add(go);
            return list.ToArray();
        }
    }
}
