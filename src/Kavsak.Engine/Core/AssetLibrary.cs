using System;
using System.Collections.Generic;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// Named assets made by code (clips, sprites, materials, animator controllers); prefab templates are content's.
    /// Each layer registers its own sources of a kind (the kits their sounds, the game its music); a name is looked
    /// up in the sources of its kind in the order they were registered. Content names an asset with {"asset": "name"}.
    /// </summary>
    public static class AssetLibrary
    {
        private sealed class Source
        {
            public Func<string, object> resolve;
            public Delegate key;
            public Func<IEnumerable<string>> names;
        }

        private static readonly Dictionary<Type, List<Source>> sources = new Dictionary<Type, List<Source>>();
        private static readonly object gate = new object();

        /// <summary>
        /// Adds a source of assets of one kind; resolvers must be safe to call from any world. Registering the same
        /// resolver again changes nothing, so a layer's registration may run more than once.
        /// </summary>
        public static void Register<T>(Func<string, T> resolver, Func<IEnumerable<string>> names = null) where T : class
        {
            lock (gate)
            {
                if (!sources.TryGetValue(typeof(T), out var list)) sources[typeof(T)] = list = new List<Source>();
                foreach (var s in list) if (s.key.Equals(resolver)) return;
                list.Add(new Source { resolve = n => resolver(n), key = resolver, names = names });
            }
        }

        public static bool IsAssetType(Type t)
        {
            lock (gate)
            {
                for (var k = t; k != null; k = k.BaseType) if (sources.ContainsKey(k)) return true;
                return false;
            }
        }

        /// <summary>Finds the asset or returns null.</summary>
        public static object Resolve(Type t, string name)
        {
            Source[] tried = null;
            lock (gate)
            {
                for (var k = t; k != null && tried == null; k = k.BaseType)
                    if (sources.TryGetValue(k, out var list)) tried = list.ToArray();
            }
            if (tried == null) return null;
            foreach (var s in tried)
            {
                var o = s.resolve(name);
                if (o != null && t.IsInstanceOfType(o)) return o;
            }
            return null;
        }

        public static T Load<T>(string name) where T : class => Resolve(typeof(T), name) as T;

        public static IEnumerable<string> Names<T>()
        {
            Source[] list;
            lock (gate) list = sources.TryGetValue(typeof(T), out var l) ? l.ToArray() : Array.Empty<Source>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in list)
                if (s.names != null)
                    foreach (var n in s.names())
                        if (seen.Add(n)) yield return n;
        }
    }

    /// <summary>Assets carry a name so dumps and content can name them back.</summary>
    public interface INamedAsset
    {
        string name { get; }
    }
}
