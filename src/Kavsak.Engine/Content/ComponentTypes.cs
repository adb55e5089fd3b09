using System;
using System.Collections.Generic;
using System.Reflection;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Content
{
    /// <summary>Component types by the name content uses (the class name), from every loaded game assembly.</summary>
    public static class ComponentTypes
    {
        private static Dictionary<string, Type> byName;
        private static readonly object gate = new object();

        public static Type Find(string name)
        {
            lock (gate)
            {
                if (byName == null || !byName.ContainsKey(name)) Scan();
                return byName.TryGetValue(name, out var t) ? t : null;
            }
        }

        private static void Scan()
        {
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            LoadGameAssemblies();
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var n = asm.GetName().Name;
                if (n == null || !n.StartsWith("Kavsak", StringComparison.Ordinal)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null); }
                foreach (var t in types)
                {
                    if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                    map[t.Name] = t;
                    if (t.FullName != null) map[t.FullName] = t;
                }
            }
            byName = map;
        }

        /// <summary>Loads the game's assemblies that the program references but has not touched yet (the kits, say).</summary>
        private static void LoadGameAssemblies()
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var pending = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
            while (pending.Count > 0)
            {
                var asm = pending.Pop();
                foreach (var r in asm.GetReferencedAssemblies())
                {
                    if (r.Name == null || !r.Name.StartsWith("Kavsak", StringComparison.Ordinal) || !seen.Add(r.Name)) continue;
                    try { pending.Push(Assembly.Load(r)); }
                    catch (System.IO.IOException) { }
                    catch (BadImageFormatException) { }
                }
            }
        }

        /// <summary>Makes sure an assembly's types are seen (tests define components in their own assembly).</summary>
        public static void Refresh() { lock (gate) byName = null; }
    }
}
