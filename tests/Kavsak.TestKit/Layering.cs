using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavsak.TestKit
{
    /// <summary>
    /// The folders of one assembly in an order from the bottom up, each namespace <c>Root.Folder</c> (the root
    /// itself counts as a folder of its own, named ""), and the uses that go against it.
    /// </summary>
    public static class Layering
    {
        /// <summary>
        /// Every use of a type in a folder later in <paramref name="order"/> by a type of an earlier one, and every type in no
        /// folder of the order, one line each ("Core → UI: A uses B"), sorted.
        /// </summary>
        public static List<string> UsesAgainst(Assembly assembly, string root, IReadOnlyList<string> order)
        {
            var problems = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var type in assembly.GetTypes())
            {
                var outer = Outermost(type);
                var ns = outer.Namespace ?? "";
                if (!IsUnder(ns, root) && IsMadeByCompiler(outer)) continue;
                int from = IndexOf(ns, root, order);
                if (from < 0)
                {
                    if (seen.Add(outer.FullName)) problems.Add(outer.FullName + " is in no folder of the order (" + string.Join(", ", order) + ")");
                    continue;
                }
                foreach (var used in TypeReferences.Of(type))
                {
                    if (used.Assembly != assembly) continue;
                    var target = Outermost(used);
                    int to = IndexOf(target.Namespace ?? "", root, order);
                    if (to <= from) continue;
                    if (seen.Add(outer.FullName + " " + target.FullName))
                        problems.Add(Name(order[from]) + " → " + Name(order[to]) + ": " + outer.FullName + " uses " + target.FullName);
                }
            }
            problems.Sort(StringComparer.Ordinal);
            return problems;
        }

        private static string Name(string folder) => folder.Length == 0 ? "(root)" : folder;

        private static bool IsUnder(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

        private static int IndexOf(string ns, string root, IReadOnlyList<string> order)
        {
            if (!IsUnder(ns, root)) return -1;
            var folder = ns.Length == root.Length ? "" : ns.Substring(root.Length + 1).Split('.')[0];
            for (int i = 0; i < order.Count; i++) if (order[i] == folder) return i;
            return -1;
        }

        private static bool IsMadeByCompiler(Type t) => t.Name.StartsWith('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false);

        private static Type Outermost(Type t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }
    }
}
