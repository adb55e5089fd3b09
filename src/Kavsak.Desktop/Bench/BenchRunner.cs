using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// Runs the benches marked <see cref="BenchAttribute"/> (all, or those named) and prints one line per figure;
    /// <c>--json FILE</c> also writes them as {name: {"value", "unit", "min", "samples", "steady"}}.
    /// </summary>
    public static class BenchRunner
    {
        public sealed class Figure
        {
            public string Name;
            public double Value;
            public string Unit;
            /// <summary>Timed figures: the fastest sample, the number of samples, whether the warm-up became steady.</summary>
            public double? Min;
            public int? Samples;
            public bool? Steady;
        }

        /// <summary>The benches of this program by name, found by their attribute.</summary>
        public static SortedDictionary<string, Action<BenchRun>> All()
        {
            var all = new SortedDictionary<string, Action<BenchRun>>(StringComparer.Ordinal);
            foreach (var type in typeof(BenchRunner).Assembly.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var mark = m.GetCustomAttribute<BenchAttribute>();
                    if (mark == null) continue;
                    var ps = m.GetParameters();
                    if (ps.Length != 1 || ps[0].ParameterType != typeof(BenchRun) || m.ReturnType != typeof(void))
                        throw new InvalidOperationException(type.Name + "." + m.Name + ": a bench is static void NAME(BenchRun b)");
                    if (all.ContainsKey(mark.Name)) throw new InvalidOperationException("two benches are called '" + mark.Name + "'");
                    all[mark.Name] = (Action<BenchRun>)m.CreateDelegate(typeof(Action<BenchRun>));
                }
            return all;
        }

        public static int Run(List<string> names, string json)
        {
            var all = All();
            var chosen = names.Count == 0 ? new List<string>(all.Keys) : names;
            foreach (var n in chosen)
                if (!all.ContainsKey(n))
                {
                    Console.Error.WriteLine("kavsak: no benchmark '" + n + "' (have: " + string.Join(", ", all.Keys) + ")");
                    return 2;
                }
            var results = new List<Figure>();
            foreach (var n in chosen)
            {
                var run = new BenchRun(n, f => Console.WriteLine(BenchRun.Show(f)));
                all[n](run);
                results.AddRange(run.figures);
            }
            if (json != null) File.WriteAllText(json, Json(results));
            return 0;
        }

        internal static string Json(List<Figure> results)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var f in results)
                {
                    w.WriteStartObject(f.Name);
                    w.WriteNumber("value", f.Value);
                    w.WriteString("unit", f.Unit);
                    if (f.Min.HasValue) w.WriteNumber("min", f.Min.Value);
                    if (f.Samples.HasValue) w.WriteNumber("samples", f.Samples.Value);
                    if (f.Steady.HasValue) w.WriteBoolean("steady", f.Steady.Value);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        /// <summary>
        /// Median time of one call in microseconds, timed as <see cref="BenchRun.Time"/> does; for benches still written as a
        /// function returning figures (see <see cref="BenchRun.Record"/>). The iteration count is no longer used.
        /// </summary>
        public static double Micros(Action a, int iterations) => Timing.Of(a).MedianMicros;
    }
}
