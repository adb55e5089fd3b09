using System;
using System.Collections.Generic;
using System.Linq;
using Kavsak.Engine.Core;

namespace Kavsak.Engine.Tests
{
    public class LayeringTests
    {
        /// <summary>The engine's folders from the bottom up: each may use those before it, never one after it.</summary>
        public static readonly string[] Order =
        {
            "Maths", "Core", "Content", "Tweening", "Devices", "Dynamics", "Rendering", "Animation", "Audio",
            "Navigation", "UI", "Scenes", "Hosting",
        };

        [Fact]
        public void No_engine_folder_uses_one_above_it()
        {
            var engine = typeof(World).Assembly;
            var problems = new List<string>();
            var seen = new HashSet<string>();
            foreach (var type in engine.GetTypes())
            {
                var ns = TypeReferences.NamespaceOf(type);
                if (!(ns ?? "").StartsWith("Kavsak", StringComparison.Ordinal) && IsMadeByCompiler(Outermost(type))) continue;
                var from = Layer(ns);
                if (from == null) { problems.Add(type.FullName + " is in no engine folder"); continue; }
                foreach (var used in TypeReferences.Of(type))
                {
                    if (used.Assembly != engine) continue;
                    var to = Layer(TypeReferences.NamespaceOf(used));
                    if (to == null || Array.IndexOf(Order, to) <= Array.IndexOf(Order, from)) continue;
                    var outer = Outermost(type);
                    if (seen.Add(outer.FullName + " " + used.FullName))
                        problems.Add(from + " → " + to + ": " + outer.FullName + " uses " + used.FullName);
                }
            }
            problems.Sort(StringComparer.Ordinal);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }

        private static bool IsMadeByCompiler(Type t) =>
            t.Name.StartsWith('<') || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

        private static Type Outermost(Type t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        private static string Layer(string ns)
        {
            const string root = "Kavsak.Engine.";
            if (ns == null || !ns.StartsWith(root, StringComparison.Ordinal)) return null;
            var folder = ns.Substring(root.Length).Split('.')[0];
            return Order.Contains(folder) ? folder : null;
        }
    }
}
