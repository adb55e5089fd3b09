/*
 * Keeps a named, ordered list of root objects that can be added, removed and moved. A template
 * holder starts as not loaded, so IsValid is false for it.
 */
using System.Collections.Generic;

namespace Kavsak.Engine.Core
{
    /// <summary>A named set of root objects. Holders for templates and staging never run their objects.</summary>
    public sealed class Scene
    {
        public readonly string name;
        public string path;
        internal readonly List<GameObject> roots = new List<GameObject>();
        internal readonly bool IsTemplateHolder;
        public bool isLoaded { get; internal set; }

        internal Scene(string name, bool templateHolder = false)
        {
            this.name = name;
            IsTemplateHolder = templateHolder;
            isLoaded = !templateHolder;
        }

        public int rootCount => roots.Count;
        public GameObject[] GetRootGameObjects() => roots.ToArray();
        public bool IsValid() => isLoaded;

        /// <summary>
        /// Sets go.scene even if the object is already listed, and never lists it twice. RemoveRoot
        /// leaves go.scene as it is.
        /// </summary>
        internal void AddRoot(GameObject go)
        {
            go.scene = this;
            if (!roots.Contains(go)) roots.Add(go);
        }

        internal void RemoveRoot(GameObject go) => roots.Remove(go);
        internal int RootIndex(GameObject go) => roots.IndexOf(go);

        internal void SetRootIndex(GameObject go, int index)
        {
            // Taken out first, so index counts positions without it: moving A to 2 in A, B, C
            // gives B, C, A. An object not yet listed is inserted.
            roots.Remove(go);
            if (index < 0) index = 0;
            if (index > roots.Count) index = roots.Count;
            roots.Insert(index, go);
        }

        public override string ToString() => name;
    }
}
