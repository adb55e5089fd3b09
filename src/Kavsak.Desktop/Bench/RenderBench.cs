/*
 * Measures drawn frames of the City at three crowd sizes and the first load of two scenes. Run,
 * called by the bench entry, plays two roles: in the parent it starts child processes for the
 * loads and then measures frames in one window, while in a child, marked by an environment
 * variable, it loads one scene and prints the times. RunChild reads that printed line back, so its
 * format is a contract between the two sides. Measure alternates blocks of scene frames with
 * blocks of empty frames and turns them into figures.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Kavsak.Desktop.Drawing;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Raylib_cs;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// What drawing the city costs in the game's own window: the City empty, with 100 and with 400 walking people
    /// and 30 cars, each beside an empty frame of the same window measured in turn with it; and the first load of
    /// the menu and of the City, each in a fresh process.
    /// </summary>
    internal static class RenderBench
    {
        /// <summary>
        /// The first variable marks a process as a child and names the scene to load; the second
        /// hands it the data folder.
        /// </summary>
        private const string ChildVariable = "KAVSAK_BENCH_FIRST_LOAD", ChildDataVariable = "KAVSAK_BENCH_DATA_DIR";
        private const double WarmUpSeconds = 2.5, BlockSeconds = 0.5;
        /// <summary>
        /// Both run counts are odd, so the element at half the count is the true median: index 2 of
        /// 5, index 1 of 3.
        /// </summary>
        private const int Repeats = 5, FirstLoadRuns = 3, MinBlockFrames = 4;

        // the frames take turns with an empty frame, and first loads run in fresh processes: the figures are
        // gathered here and recorded whole
        [Bench("render")]
        private static void Bench(BenchRun b) => b.Record(Run());

        public static List<BenchRunner.Figure> Run()
        {
            // Has to come before anything else: a child that went past this point would start
            // children of its own.
            var child = Environment.GetEnvironmentVariable(ChildVariable);
            if (!string.IsNullOrEmpty(child)) return FirstLoadInThisProcess(child);
            var figures = new List<BenchRunner.Figure>();
            // Runs ahead of the display check because children can load a scene without a window,
            // so these figures exist on a machine with no display too.
            foreach (var scene in new[] { "MainMenu", "City" }) figures.AddRange(FirstLoad(scene));
            if (!HasDisplay())
            {
                Console.Error.WriteLine("render bench: no display, frames not measured (run under xvfb-run)");
                return figures;
            }
            // the game's own window at the level the City is measured at (the highest, this machine's choice)
            if (!WindowSetup.Open(1280, 720, "Kavşak bench", QualityProfile.For(new RenderState().qualityLevel).multisample, vsync: false)) return figures;
            // The painter is disposed at the end of this block, while the window and its graphics
            // context still exist; CloseWindow has to stay after it.
            using (var painter = new ScreenPainter())
            {
                // One empty host serves as the baseline for all three cities.
                var empty = GameHost.Headless();
                Measure(figures, painter, empty, "city", () => City(0, 0));
                Measure(figures, painter, empty, "city-100-citizens-30-cars", () => City(100, 30));
                Measure(figures, painter, empty, "city-400-citizens-30-cars", () => City(400, 30));
            }
            Raylib.CloseWindow();
            double hundred = Find(figures, "render.city-100-citizens-30-cars"), four = Find(figures, "render.city-400-citizens-30-cars");
            // Find gives 0 for a missing figure, so this test also guards the division. With 8 ms
            // for 100 people and 12 ms for 400 the ratio is 1.5.
            if (hundred > 0 && four > 0)
                figures.Add(Figure("render.city-400-citizens-30-cars.per-city-100-citizens-30-cars", four / hundred, "x"));
            return figures;
        }

        private static GameHost City(int people, int cars)
        {
            var host = GameHost.Headless(7);
            host.LoadScene("City");
            var player = GameObject.FindWithTag("Player");
            // The crowd is placed only after the scene is loaded, since the player's position is
            // passed to it; the origin stands in when nothing carries the tag.
            StandInCrowd.Populate(people, cars, player != null ? player.transform.position : Vector3.zero, 11);
            host.Step();
            return host;
        }

        /// <summary>Warms up by time, then takes turns with the empty frame: min and median of each, and their ratio.</summary>
        private static void Measure(List<BenchRunner.Figure> figures, ScreenPainter painter, GameHost empty, string name, Func<GameHost> make)
        {
            var host = make();
            // The warm-up passes no split array, so its frames count in neither the totals nor the
            // parts.
            Block(painter, host, WarmUpSeconds);
            Block(painter, empty, WarmUpSeconds / 4);
            var scene = new List<double>();
            var blank = new List<double>();
            var split = new double[3];
            // Alternating the two means that a slow drift in the machine's speed falls on both
            // sides of the ratio.
            for (int i = 0; i < Repeats; i++)
            {
                blank.Add(Block(painter, empty, BlockSeconds));
                scene.Add(Block(painter, host, BlockSeconds, split));
            }
            scene.Sort();
            blank.Sort();
            // After sorting, the middle block is the median and element 0 the fastest. Blocks of
            // 8, 9, 10, 11 and 30 ms give 10, so one disturbed block does not shift it.
            double med = scene[Repeats / 2], emptyMed = blank[Repeats / 2];
            figures.Add(Sampled("render." + name, med, scene[0], "ms"));
            figures.Add(Sampled("render." + name + "-empty-frame", emptyMed, blank[0], "ms"));
            // The minimum given here is the fastest scene block over the fastest empty block, not
            // the smallest of five paired ratios. The floor of 1e-9 keeps the divisor above zero.
            figures.Add(Sampled("render." + name + ".per-empty-frame", med / Math.Max(1e-9, emptyMed), scene[0] / Math.Max(1e-9, blank[0]), "x"));
            // The parts are means over the blocks while the frame figure is a median, so the three
            // need not add up to it exactly.
            figures.Add(Figure("render." + name + "-simulation", split[0] / Repeats, "ms"));
            figures.Add(Figure("render." + name + "-draw-submission", split[1] / Repeats, "ms"));
            figures.Add(Figure("render." + name + "-swap", split[2] / Repeats, "ms"));
        }

        /// <summary>Mean milliseconds of a whole frame (step, draw, swap) over at least that long; the parts are added to <paramref name="split"/>.</summary>
        private static double Block(ScreenPainter painter, GameHost host, double seconds, double[] split = null)
        {
            var sw = Stopwatch.StartNew();
            var timer = new FrameTimer();
            int frames = 0;
            double sim = 0, draw = 0, swap = 0;
            // Both conditions must be met before the loop ends. At 300 ms a frame, half a second
            // has passed after two frames, but the block goes on to four and averages over 1.2 s.
            while (sw.Elapsed.TotalSeconds < seconds || frames < MinBlockFrames)
            {
                // The timer calls must keep this order, as each one closes the part begun by the
                // call before it. BeginDrawing falls under draw, and EndDrawing, which swaps the
                // buffers, under swap.
                timer.Begin();
                host.Step();
                timer.SimulationDone();
                Raylib.BeginDrawing();
                painter.Draw(host.World);
                timer.DrawDone();
                Raylib.EndDrawing();
                timer.SwapDone();
                sim += timer.SimulationMs; draw += timer.DrawMs; swap += timer.SwapMs;
                frames++;
            }
            // Adds this block's mean per frame rather than raw sums, so each block weighs the same
            // however many frames it held; the caller divides by the number of blocks.
            if (split != null) { split[0] += sim / frames; split[1] += draw / frames; split[2] += swap / frames; }
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        // ---- first load, each in a process of its own ----

        /// <summary>
        /// The first start in a data folder paints the interface atlas and keeps it ("cold"); the later ones, as a
        /// player's every start after the first, read it back.
        /// </summary>
        private static List<BenchRunner.Figure> FirstLoad(string scene)
        {
            // A new name per call makes sure the first child finds no cache, while the later
            // children share the folder and find what it left.
            var data = Path.Combine(Path.GetTempPath(), "kavsak-bench-" + Guid.NewGuid().ToString("N"));
            var totals = new List<double>();
            var loads = new List<double>();
            var firstFrames = new List<double>();
            double cold = 0;
            try
            {
                // Makes one run more than FirstLoadRuns: run 0 is the cold start and stays out of
                // the three sampled lists.
                for (int i = 0; i <= FirstLoadRuns; i++)
                {
                    var r = RunChild(scene, data);
                    // One failed child drops all figures of this scene; the finally block still
                    // removes the folder.
                    if (r == null) return new List<BenchRunner.Figure>();
                    if (i == 0) { cold = r.Value.load + r.Value.frame; continue; }
                    loads.Add(r.Value.load);
                    firstFrames.Add(r.Value.frame);
                    totals.Add(r.Value.load + r.Value.frame);
                }
            }
            finally
            {
                // A folder that was never created raises DirectoryNotFoundException, which is an
                // IOException, so it is passed over like one that is still in use.
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            // Each list is sorted on its own, so the median load and the median first frame may
            // come from different runs and need not add up to the median total.
            totals.Sort(); loads.Sort(); firstFrames.Sort();
            int m = FirstLoadRuns / 2;
            return new List<BenchRunner.Figure>
            {
                Sampled("render.first-load-" + scene.ToLowerInvariant(), totals[m], totals[0], "ms"),
                Figure("render.first-load-" + scene.ToLowerInvariant() + "-scene", loads[m], "ms"),
                Figure("render.first-load-" + scene.ToLowerInvariant() + "-first-frame", firstFrames[m], "ms"),
                Figure("render.first-load-" + scene.ToLowerInvariant() + "-cold", cold, "ms"),
            };
        }

        /// <summary>
        /// Starts this program again with the same bench command and returns the two times it
        /// prints, or null when no such line appears.
        /// </summary>
        private static (double load, double frame)? RunChild(string scene, string data)
        {
            var exe = Environment.ProcessPath;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // When started through the dotnet host, the process path is the host itself, so the
            // assembly has to be its first argument.
            if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
                psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
            psi.ArgumentList.Add("bench");
            psi.ArgumentList.Add("render");
            psi.Environment[ChildVariable] = scene;
            psi.Environment[ChildDataVariable] = data;
            using var p = Process.Start(psi);
            // Standard error is drained in the background while standard output is read. Reading
            // them one after the other could hang both processes once the child filled the pipe
            // nobody was reading.
            var errTask = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n'))
            {
                var parts = line.Trim().Split('\t');
                // Skips whatever else the child prints. Tab-separated parts "first-load", "812.5"
                // and "40.25" give a load of 812.5 ms and a frame of 40.25 ms; the invariant
                // culture on both sides keeps the decimal point the same in any locale.
                if (parts.Length == 3 && parts[0] == "first-load")
                    return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
            Console.Error.WriteLine("render bench: first load of " + scene + " gave no figure: " + errTask.Result.Trim());
            return null;
        }

        /// <summary>The child's side: load the scene as the game would and draw its first frame when there is a window.</summary>
        private static List<BenchRunner.Figure> FirstLoadInThisProcess(string scene)
        {
            var given = Environment.GetEnvironmentVariable(ChildDataVariable);
            var data = given ?? Path.Combine(Path.GetTempPath(), "kavsak-bench-" + Guid.NewGuid().ToString("N"));
            // The window is opened before the stopwatch starts, so its cost is not in the load
            // time. Without a display, Open is not called and the scene loads headless.
            bool window = HasDisplay() && WindowSetup.Open(1280, 720, "Kavşak bench", QualityProfile.For(new RenderState().qualityLevel).multisample, vsync: false);
            ScreenPainter painter = window ? new ScreenPainter() : null;
            // Set before the scene loads, so that the interface atlas is looked for and kept in
            // the folder the runs share.
            UiSprites.CacheFolder = data;
            try
            {
                var host = new GameHost(new WorldOptions { DataDir = data, Headless = !window });
                var sw = Stopwatch.StartNew();
                host.LoadScene(scene);
                double load = sw.Elapsed.TotalMilliseconds;
                // Restarting splits the two figures: the first holds the scene load alone, the
                // second one step plus, with a window, one drawn frame.
                sw.Restart();
                host.Step();
                if (painter != null)
                {
                    Raylib.BeginDrawing();
                    painter.Draw(host.World);
                    Raylib.EndDrawing();
                }
                double frame = sw.Elapsed.TotalMilliseconds;
                Console.WriteLine("first-load\t" + load.ToString(CultureInfo.InvariantCulture) + "\t" + frame.ToString(CultureInfo.InvariantCulture));
            }
            finally
            {
                painter?.Dispose();
                if (window) Raylib.CloseWindow();
                // Deletes only a folder this process named itself. One handed over belongs to the
                // parent, whose later runs need its cache.
                if (given == null) try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            // Empty because the times travel to the parent on standard output, not as recorded
            // figures.
            return new List<BenchRunner.Figure>();
        }

        /// <summary>
        /// Only Linux is checked, where either variable being non-empty is enough; other systems
        /// count as having a display.
        /// </summary>
        private static bool HasDisplay() =>
            !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

        /// <summary>
        /// Returns the first figure of that name, or 0 when there is none, which callers must treat
        /// as missing.
        /// </summary>
        private static double Find(List<BenchRunner.Figure> figures, string name)
        {
            foreach (var f in figures) if (f.Name == name) return f.Value;
            return 0;
        }

        /// <summary>
        /// For single values: the minimum and sample count are left at their defaults, while
        /// Sampled fills them in.
        /// </summary>
        private static BenchRunner.Figure Figure(string name, double value, string unit) => new BenchRunner.Figure { Name = name, Value = value, Unit = unit };
        private static BenchRunner.Figure Sampled(string name, double median, double min, string unit) =>
            new BenchRunner.Figure { Name = name, Value = median, Min = min, Samples = Repeats, Unit = unit };
    }
}
