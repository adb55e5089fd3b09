using System;
using System.Collections.Generic;
using System.Reflection;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Content
{
    /// <summary>
    /// Component types by the name content uses: the class name, or the full name where two namespaces each have a
    /// class of that name (content must then say which), from every loaded game assembly.
    /// </summary>
    public static class ComponentTypes
    {
        private static Dictionary<string, Type> byName;
        private static Dictionary<string, List<Type>> shared;
        private static readonly object gate = new object();

        public static Type Find(string name) => Find(name, out _);

        /// <summary>The type content names; null, with why, when no component or more than one has that name.</summary>
        public static Type Find(string name, out string problem)
        {
            lock (gate)
            {
                if (byName == null || (!byName.ContainsKey(name) && !shared.ContainsKey(name))) Scan();
                problem = null;
                if (byName.TryGetValue(name, out var t)) return t;
                if (shared.TryGetValue(name, out var several))
                {
                    var names = several.ConvertAll(s => s.FullName);
                    names.Sort(StringComparer.Ordinal);
                    problem = "component type '" + name + "' is ambiguous (" + string.Join(", ", names) + "): name it in full";
                }
                else problem = "unknown component type '" + name + "'";
                return null;
            }
        }

        private static void Scan()
        {
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            var twice = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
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
                    if (t.FullName != null) map[t.FullName] = t;
                    if (twice.TryGetValue(t.Name, out var known)) { if (!known.Contains(t)) known.Add(t); }
                    else if (map.TryGetValue(t.Name, out var first) && first != t) { twice[t.Name] = new List<Type> { first, t }; map.Remove(t.Name); }
                    else map[t.Name] = t;
                }
            }
            byName = map;
            shared = twice;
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
