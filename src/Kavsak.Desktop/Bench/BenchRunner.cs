/*
 * Runs named benchmarks, prints their figures and can write them to a JSON file. Run looks each
 * chosen name up in a table of functions; a function does its own setup, times calls through
 * Micros and returns a list of figures, which Run prints and gathers. EngineBenchmarks holds the
 * functions for frames, scene loads and cloning, and pairs its times with a ratio over a baseline
 * measured in the same function. Making a headless host also makes its world the current one,
 * where new objects land, so the order in which hosts and objects are made matters.
 */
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
            /// <summary>
            /// Serves as the property name in the JSON, so a name used twice in one run gives an
            /// object with a repeated key.
            /// </summary>
            public string Name;
            /// <summary>
            /// Printed to three decimals but written to the JSON in full. The JSON writer throws on
            /// NaN and infinity, which is why the ratios below floor their divisor at 1e-9.
            /// </summary>
            public double Value;
            public string Unit;
        }

        /// <summary>
        /// Keys are compared by ordinal, so a name must match in case too.
        /// </summary>
        private static readonly Dictionary<string, Func<List<Figure>>> All = new Dictionary<string, Func<List<Figure>>>(StringComparer.Ordinal)
        {
            ["frame"] = EngineBenchmarks.Frame,
            ["city-frame"] = EngineBenchmarks.CityFrame,
            ["scene-load"] = EngineBenchmarks.SceneLoad,
            ["instantiate"] = EngineBenchmarks.Instantiate,
            ["physics"] = PhysicsBench.Run,
            ["nav"] = NavAnimBenchmarks.Paths,
            ["anim"] = NavAnimBenchmarks.Animators,
            ["ui"] = UiBenchmarks.Menu,
            ["kit-fight"] = KitBenchmarks.Fight,
            ["render"] = RenderBench.Run,
        };

        /// <summary>
        /// Goes through the indexer, so adding a name that is already there replaces its benchmark
        /// instead of throwing.
        /// </summary>
        public static void Add(string name, Func<List<Figure>> bench) => All[name] = bench;

        /// <summary>
        /// Returns 0 when the chosen benchmarks have run and 2 at an unknown name. A null json path
        /// means the figures are printed but not saved; an exception from a benchmark passes
        /// through before the file is written.
        /// </summary>
        public static int Run(List<string> names, string json)
        {
            var chosen = names.Count == 0 ? new List<string>(All.Keys) : names;
            var results = new List<Figure>();
            foreach (var n in chosen)
            {
                // Names are checked as their turn comes: with "frame" and then an unknown name,
                // the frame figures are already printed when this returns 2, and no JSON is
                // written.
                if (!All.TryGetValue(n, out var bench))
                {
                    Console.Error.WriteLine("kavsak: no benchmark '" + n + "' (have: " + string.Join(", ", All.Keys) + ")");
                    return 2;
                }
                // A benchmark hands over its whole list at once, so its figures appear when it has
                // finished.
                foreach (var f in bench())
                {
                    results.Add(f);
                    Console.WriteLine(f.Name + ": " + f.Value.ToString("0.###", CultureInfo.InvariantCulture) + " " + f.Unit);
                }
            }
            if (json != null)
            {
                using var ms = new MemoryStream();
                // The writer has its own block because disposing it flushes the last bytes into
                // the stream; read earlier, the text could be cut short.
                using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var f in results)
                    {
                        // Gives entries of the form "frame.empty": { "value": 12.5, "unit": "us"
                        // }.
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
            // A tenth of the iterations, but at least one, runs untimed so that first-call
            // compilation stays out of the mean: 3000 gives 300 warm-up calls, 5 gives 1.
            for (int i = 0; i < Math.Max(1, iterations / 10); i++) a();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) a();
            // 2000 calls in 50 ms give 50 * 1000 / 2000 = 25 us. The count must be above zero.
            return sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        }
    }

    internal static class EngineBenchmarks
    {
        private sealed class Spinner : MonoBehaviour
        {
            /// <summary>
            /// Scaling by deltaTime turns it 90 degrees a second at any step length, and makes each
            /// object change its transform every frame.
            /// </summary>
            protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
        }

        /// <summary>
        /// Has no Update of its own, so its figure shows what an object costs by merely being
        /// there.
        /// </summary>
        private sealed class Idle : MonoBehaviour { }

        public static List<BenchRunner.Figure> Frame()
        {
            var empty = GameHost.Headless();
            double emptyUs = BenchRunner.Micros(() => empty.Step(), 3000);
            var idleHost = GameHost.Headless();
            // These objects land in the world of the host made just above. Making the next host
            // before this loop would put them in the wrong world.
            for (int i = 0; i < 1000; i++) new GameObject("idle " + i).AddComponent<Idle>();
            double idleUs = BenchRunner.Micros(() => idleHost.Step(), 2000);
            var busy = GameHost.Headless();
            for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
            double busyUs = BenchRunner.Micros(() => busy.Step(), 2000);
            return new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "frame.empty", Value = emptyUs, Unit = "us" },
                new BenchRunner.Figure { Name = "frame.1000-idle", Value = idleUs, Unit = "us" },
                new BenchRunner.Figure { Name = "frame.1000-idle.per-empty", Value = idleUs / Math.Max(1e-9, emptyUs), Unit = "x" },
                new BenchRunner.Figure { Name = "frame.1000-updating", Value = busyUs, Unit = "us" },
                new BenchRunner.Figure { Name = "frame.1000-updating.per-empty", Value = busyUs / Math.Max(1e-9, emptyUs), Unit = "x" },
            };
        }

        /// <summary>The shipped City headless, and in a window when a display is there, each beside an empty frame.</summary>
        public static List<BenchRunner.Figure> CityFrame()
        {
            var figures = new List<BenchRunner.Figure>();
            var empty = GameHost.Headless();
            double emptyUs = BenchRunner.Micros(() => empty.Step(), 2000);
            var city = GameHost.Headless();
            city.LoadScene("City");
            // Thirty untimed frames keep the work of the first frames after a load out of the
            // mean.
            city.RunFrames(30);
            double cityUs = BenchRunner.Micros(() => city.Step(), 300);
            // Both times are in microseconds: a city frame of 8000 against an empty one of 40 is
            // recorded as 8 ms and a ratio of 200.
            figures.Add(new BenchRunner.Figure { Name = "city-frame.headless", Value = cityUs / 1000.0, Unit = "ms" });
            figures.Add(new BenchRunner.Figure { Name = "city-frame.headless.per-empty", Value = cityUs / Math.Max(1e-9, emptyUs), Unit = "x" });
            // With both variables unset or empty the windowed part is skipped, and the headless
            // figures are still returned.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Console.Error.WriteLine("city-frame.windowed skipped: no display");
                return figures;
            }
            // Keeps raylib's information lines from mixing with the printed figures.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            Raylib_cs.Raylib.InitWindow(1280, 720, "Kavşak bench");
            if (!Raylib_cs.Raylib.IsWindowReady()) return figures;
            // The painter is disposed at the end of this block, while the window and its graphics
            // context still exist.
            using (var painter = new Kavsak.Desktop.Drawing.ScreenPainter())
            {
                // Times a step together with its drawing and presenting. The blank world goes
                // through the same path, so the ratio compares like with like.
                double Windowed(GameHost h) => BenchRunner.Micros(() =>
                {
                    h.Step();
                    Raylib_cs.Raylib.BeginDrawing();
                    painter.Draw(h.World);
                    Raylib_cs.Raylib.EndDrawing();
                }, 120);
                var blank = GameHost.Headless();
                double blankUs = Windowed(blank);
                // Making the blank host moved the current world to it; the city must be current
                // again before its frames are stepped and drawn.
                World.Current = city.World;
                double cityWinUs = Windowed(city);
                figures.Add(new BenchRunner.Figure { Name = "city-frame.windowed", Value = cityWinUs / 1000.0, Unit = "ms" });
                figures.Add(new BenchRunner.Figure { Name = "city-frame.windowed.per-empty", Value = cityWinUs / Math.Max(1e-9, blankUs), Unit = "x" });
            }
            Raylib_cs.Raylib.CloseWindow();
            return figures;
        }

        public static List<BenchRunner.Figure> SceneLoad()
        {
            var figures = new List<BenchRunner.Figure>();
            foreach (var name in SceneList.Names)
            {
                // A listed scene with no file is passed over, so the set of figures depends on the
                // content present.
                if (!File.Exists(ContentPaths.Scene(name))) continue;
                var host = GameHost.Headless();
                // Five iterations mean one warm-up load and five timed ones, in the same host.
                double us = BenchRunner.Micros(() => host.World.Scenes.LoadNow(name), 5);
                // The baseline reads and parses the same file with the scene options, so the ratio
                // shows what building the objects adds to reading the text.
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
            // Creates and destroys eleven bare objects a call, as many as the template and its ten
            // children.
            double plainUs = BenchRunner.Micros(() => { for (int i = 0; i < 11; i++) EngineObject.DestroyImmediate(new GameObject("x")); }, 2000);
            // Destroying each clone at once keeps the world from growing over the 2200 calls; the
            // time therefore includes the destruction.
            double us = BenchRunner.Micros(() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template)), 2000);
            return new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "instantiate.11-objects", Value = us, Unit = "us" },
                new BenchRunner.Figure { Name = "instantiate.per-plain-create", Value = us / Math.Max(1e-9, plainUs), Unit = "x" },
            };
        }
    }
}
