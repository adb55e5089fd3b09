using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Kavsak.Engine;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Benchmarks that print figures, each beside a baseline measured in the same run where one exists.</summary>
    public static class BenchRunner
    {
        public sealed class Figure
        {
            public string Name;
            public double Value;
            public string Unit;
        }

        private static readonly Dictionary<string, Func<List<Figure>>> All = new Dictionary<string, Func<List<Figure>>>(StringComparer.Ordinal)
        {
            ["frame"] = EngineBenchmarks.Frame,
            ["scene-load"] = EngineBenchmarks.SceneLoad,
            ["instantiate"] = EngineBenchmarks.Instantiate,
            ["kit-fight"] = KitBenchmarks.Fight,
            ["ui"] = UiBenchmarks.Menu,
            ["nav"] = NavAnimBenchmarks.Paths,
            ["anim"] = NavAnimBenchmarks.Animators,
            ["physics"] = PhysicsBench.Run,
        };

        public static void Add(string name, Func<List<Figure>> bench) => All[name] = bench;

        public static int Run(List<string> names, string json)
        {
            var chosen = names.Count == 0 ? new List<string>(All.Keys) : names;
            var results = new List<Figure>();
            foreach (var n in chosen)
            {
                if (!All.TryGetValue(n, out var bench))
                {
                    Console.Error.WriteLine("kavsak: no benchmark '" + n + "' (have: " + string.Join(", ", All.Keys) + ")");
                    return 2;
                }
                foreach (var f in bench())
                {
                    results.Add(f);
                    Console.WriteLine(f.Name + ": " + f.Value.ToString("0.###", CultureInfo.InvariantCulture) + " " + f.Unit);
                }
            }
            if (json != null)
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
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                File.WriteAllText(json, Encoding.UTF8.GetString(ms.ToArray()));
            }
            return 0;
        }

        /// <summary>Mean time of one call in microseconds, after a warm-up.</summary>
        public static double Micros(Action a, int iterations)
        {
            for (int i = 0; i < Math.Max(1, iterations / 10); i++) a();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) a();
            return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        }
    }

    internal static class EngineBenchmarks
    {
        private sealed class Spinner : MonoBehaviour
        {
            protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
        }

        public static List<BenchRunner.Figure> Frame()
        {
            var empty = GameHost.Headless();
            double emptyUs = BenchRunner.Micros(() => empty.Step(), 2000);
            var host = GameHost.Headless();
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject("spinner " + i);
                go.AddComponent<Spinner>();
            }
            double busyUs = BenchRunner.Micros(() => host.Step(), 500);
            return new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "frame.empty", Value = emptyUs, Unit = "us" },
                new BenchRunner.Figure { Name = "frame.2000-scripts", Value = busyUs, Unit = "us" },
                new BenchRunner.Figure { Name = "frame.2000-scripts.per-empty", Value = busyUs / Math.Max(1e-9, emptyUs), Unit = "x" },
            };
        }

        public static List<BenchRunner.Figure> SceneLoad()
        {
            var figures = new List<BenchRunner.Figure>();
            foreach (var name in SceneList.Names)
            {
                if (!File.Exists(ContentPaths.Scene(name))) continue;
                var host = GameHost.Headless();
                double us = BenchRunner.Micros(() => host.World.Scenes.LoadNow(name), 5);
                double parseUs = BenchRunner.Micros(() => JsonDocument.Parse(File.ReadAllText(ContentPaths.Scene(name)), SceneBuilder.JsonOptions).Dispose(), 5);
                figures.Add(new BenchRunner.Figure { Name = "scene-load." + name, Value = us / 1000.0, Unit = "ms" });
                figures.Add(new BenchRunner.Figure { Name = "scene-load." + name + ".per-json-parse", Value = us / Math.Max(1e-9, parseUs), Unit = "x" });
            }
            return figures;
        }

        public static List<BenchRunner.Figure> Instantiate()
        {
            var host = GameHost.Headless();
            var template = new GameObject("template");
            for (int i = 0; i < 10; i++) new GameObject("child " + i).transform.SetParent(template.transform);
            double us = BenchRunner.Micros(() => EngineObject.Destroy(EngineObject.Instantiate(template)), 2000);
            double plainUs = BenchRunner.Micros(() => { for (int i = 0; i < 11; i++) EngineObject.DestroyImmediate(new GameObject("x")); }, 2000);
            host.Step();
            return new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "instantiate.11-objects", Value = us, Unit = "us" },
                new BenchRunner.Figure { Name = "instantiate.per-plain-create", Value = us / Math.Max(1e-9, plainUs), Unit = "x" },
            };
        }
    }
}
