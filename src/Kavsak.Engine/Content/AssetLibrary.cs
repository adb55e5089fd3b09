using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>
    /// Named assets made by code (clips, sprites, materials, animator controllers) and prefab templates.
    /// Each asset kind registers a resolver; content names an asset with {"asset": "name"}.
    /// </summary>
    public static class AssetLibrary
    {
        private static readonly Dictionary<Type, Func<string, object>> resolvers = new Dictionary<Type, Func<string, object>>();
        private static readonly Dictionary<Type, Func<IEnumerable<string>>> listers = new Dictionary<Type, Func<IEnumerable<string>>>();
        private static readonly object gate = new object();

        /// <summary>Registers how names of an asset type become objects; resolvers must be safe to call from any world.</summary>
        public static void Register<T>(Func<string, T> resolver, Func<IEnumerable<string>> names = null) where T : class
        {
            lock (gate)
            {
                resolvers[typeof(T)] = n => resolver(n);
                if (names != null) listers[typeof(T)] = names;
            }
        }

        public static bool IsAssetType(Type t)
        {
            lock (gate)
            {
                for (var k = t; k != null; k = k.BaseType) if (resolvers.ContainsKey(k)) return true;
                return false;
            }
        }

        /// <summary>Finds the asset or returns null; templates (GameObject) are prefabs of the world's content.</summary>
        public static object Resolve(Type t, string name)
        {
            if (t == typeof(GameObject)) return World.Current.Scenes.Prefabs.Template(name);
            Func<string, object> r = null;
            lock (gate)
            {
                for (var k = t; k != null && r == null; k = k.BaseType) resolvers.TryGetValue(k, out r);
            }
            if (r == null) return null;
            var o = r(name);
            return o != null && t.IsInstanceOfType(o) ? o : null;
        }

        public static T Load<T>(string name) where T : class => Resolve(typeof(T), name) as T;

        public static IEnumerable<string> Names<T>()
        {
            Func<IEnumerable<string>> l;
            lock (gate) listers.TryGetValue(typeof(T), out l);
            return l != null ? l() : Array.Empty<string>();
        }
    }

    /// <summary>Assets carry a name so dumps and content can name them back.</summary>
    public interface INamedAsset
    {
        string name { get; }
    }
}
