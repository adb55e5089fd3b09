using System;
using System.Collections.Generic;
using System.Diagnostics;
using Kavsak.Engine;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// The physics step: boxes on the ground apart and touching, bodies among a city of static blocks,
    /// cars on their wheels, and ray queries; each size beside one body or one car, and beside 200 for growth.
    /// </summary>
    internal static class PhysicsBench
    {
        private const float Step = 0.02f;

        public static List<BenchRunner.Figure> Run()
        {
            var figures = new List<BenchRunner.Figure>();
            Boxes(figures);
            Cars(figures);
            Statics(figures);
            CityBodies(figures);
            Rays(figures);
            return figures;
        }

        /// <summary>Milliseconds of one step after a warm-up: the minimum and the median of several samples.</summary>
        private static (double min, double median) StepMillis(int warmSteps, int samples, int stepsPerSample) =>
            Millis(() => Physics.Simulate(Step), warmSteps, samples, stepsPerSample);

        /// <summary>Milliseconds of one call after a warm-up: the minimum and the median of several samples.</summary>
        private static (double min, double median) Millis(Action call, int warm, int samples, int perSample)
        {
            for (int i = 0; i < warm; i++) call();
            var times = new double[samples];
            for (int s = 0; s < samples; s++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < perSample; i++) call();
                times[s] = sw.Elapsed.TotalMilliseconds / perSample;
            }
            Array.Sort(times);
            return (times[0], times[samples / 2]);
        }

        private static void Add(List<BenchRunner.Figure> figures, string name, (double min, double median) t)
        {
            figures.Add(new BenchRunner.Figure { Name = name, Value = t.median, Unit = "ms" });
            figures.Add(new BenchRunner.Figure { Name = name + ".min", Value = t.min, Unit = "ms" });
        }

        private static void Ratio(List<BenchRunner.Figure> figures, string name, double value, double baseline) =>
            figures.Add(new BenchRunner.Figure { Name = name, Value = value / Math.Max(1e-9, baseline), Unit = "x" });

        // ---- boxes of 10 kg, 1 m, on a ground box ----

        /// <summary>A square of boxes resting on the ground with a gap between neighbours (0 for touching).</summary>
        private static void BoxField(int n, float gap)
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            float pitch = 1f + gap;
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(side * pitch + 20f, 1f, side * pitch + 20f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("Box " + i);
                go.AddComponent<BoxCollider>();
                go.transform.position = new Vector3((i % side - side / 2) * pitch, 0.5f, (i / side - side / 2) * pitch);
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = 10f;
                rb.sleepThreshold = 0f; // never sleeps, so every step pays for every box
            }
        }

        private static (double min, double median) MeasureBoxes(int n, float gap, bool threads = false)
        {
            GameHost.Headless();
            Physics.multithreaded = threads;
            BoxField(n, gap);
            return StepMillis(150, 7, 40);
        }

        private static void Boxes(List<BenchRunner.Figure> figures)
        {
            // warm the code up once so the first size measured is not paying for the compiler
            MeasureBoxes(200, 0f);
            var one = MeasureBoxes(1, 0.02f);
            Add(figures, "physics.step.1-box", one);
            foreach (var (label, gap) in new[] { ("resting", 0.02f), ("touching", 0f) })
            {
                double at200 = 0;
                foreach (int n in new[] { 200, 400, 800 })
                {
                    var t = MeasureBoxes(n, gap);
                    string name = $"physics.step.{n}-boxes-{label}";
                    Add(figures, name, t);
                    Ratio(figures, name + ".per-1-box", t.median, one.median);
                    if (n == 200) at200 = t.median;
                    else Ratio(figures, name + ".per-200", t.median, at200);
                    if (n == 800)
                    {
                        // on the engine's worker threads: the same run to the last bit, at this cost
                        var threaded = MeasureBoxes(n, gap, true);
                        Add(figures, name + ".threads", threaded);
                        Ratio(figures, name + ".threads.per-one-thread", threaded.median, t.median);
                    }
                }
            }
        }

        // ---- cars on four wheel rays each, in the streets of a city ----

        /// <summary>A 1200 kg car with a 1.8 x 0.6 x 4 m body and a driven wheel at each rear corner.</summary>
        private static void Car(Vector3 at, float torque)
        {
            var car = new GameObject("Car");
            car.transform.position = at;
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            rb.drag = 0.1f;
            rb.centerOfMass = new Vector3(0f, -0.3f, 0f);
            rb.sleepThreshold = 0f;
            var shell = new GameObject("Shell");
            shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
            shell.transform.SetParent(car.transform, false);
            var spots = new[] { new Vector3(-0.85f, -0.3f, 1.4f), new Vector3(0.85f, -0.3f, 1.4f), new Vector3(-0.85f, -0.3f, -1.4f), new Vector3(0.85f, -0.3f, -1.4f) };
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("Wheel " + i);
                w.transform.SetParent(car.transform, false);
                w.transform.localPosition = spots[i];
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.35f;
                if (i >= 2) wc.motorTorque = torque;
            }
        }

        private static (double min, double median) MeasureCars(int n)
        {
            GameHost.Headless();
            City(1000);
            // one car to a street, driving along +z out of the blocks
            for (int i = 0; i < n; i++) Car(new Vector3((i - n / 2) * 12f + 6f, 1f, -190f), 250f);
            return StepMillis(100, 7, 40);
        }

        private static void Cars(List<BenchRunner.Figure> figures)
        {
            MeasureCars(30);
            var one = MeasureCars(1);
            var thirty = MeasureCars(30);
            Add(figures, "physics.step.1-car-1000-static", one);
            Add(figures, "physics.step.30-cars-1000-static", thirty);
            Ratio(figures, "physics.step.30-cars.per-1-car", thirty.median, one.median);
        }

        // ---- placing a city's worth of static colliders ----

        /// <summary>Objects made and placed in the world, with a box collider each or without, up to the first step.</summary>
        private static double MakeObjects(int n, bool colliders)
        {
            GameHost.Headless();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("Block " + i);
                if (colliders) go.AddComponent<BoxCollider>().size = new Vector3(6f, 10f, 6f);
                go.transform.position = new Vector3(i % 100 * 12f, 5f, i / 100 * 12f);
            }
            Physics.Simulate(Step);
            return sw.Elapsed.TotalMilliseconds;
        }

        private static void Statics(List<BenchRunner.Figure> figures)
        {
            const int n = 5000;
            for (int i = 0; i < 3; i++) { MakeObjects(n, true); MakeObjects(n, false); }
            var with = new double[5]; var without = new double[5];
            for (int i = 0; i < 5; i++) { with[i] = MakeObjects(n, true); without[i] = MakeObjects(n, false); }
            Array.Sort(with); Array.Sort(without);
            figures.Add(new BenchRunner.Figure { Name = $"physics.place.{n}-static", Value = with[2], Unit = "ms" });
            Ratio(figures, $"physics.place.{n}-static.per-plain-objects", with[2], without[2]);
            // and what they cost each step once placed, with nothing moving among them
            MakeObjects(n, true);
            var idle = StepMillis(50, 7, 100);
            figures.Add(new BenchRunner.Figure { Name = $"physics.step.0-bodies-{n}-static", Value = idle.median * 1000.0, Unit = "us" });
        }

        // ---- crates and balls among a city of static blocks ----

        private static void CityBodies(List<BenchRunner.Figure> figures)
        {
            GameHost.Headless();
            var empty = StepMillis(2000, 7, 500);
            figures.Add(new BenchRunner.Figure { Name = "physics.step.empty", Value = empty.median * 1000.0, Unit = "us" });
            {
                GameHost.Headless();
                City(1000); Bodies(200);
                StepMillis(300, 1, 10);
            }
            double at200 = 0;
            foreach (int n in new[] { 100, 200, 400, 800, 1000 })
            {
                GameHost.Headless();
                City(1000);
                Bodies(n);
                var t = StepMillis(100, 7, 30); // the first steps let them land and touch
                string name = $"physics.step.{n}-bodies-1000-static";
                figures.Add(new BenchRunner.Figure { Name = name, Value = t.median * 1000.0, Unit = "us" });
                Ratio(figures, $"physics.step.{n}-bodies.per-empty", t.median, empty.median);
                if (n == 200) at200 = t.median;
                else if (n > 200) Ratio(figures, $"physics.step.{n}-bodies.per-200", t.median, at200);
            }
        }

        /// <summary>A ground and a grid of building blocks around the origin.</summary>
        private static void City(int blocks)
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            int side = (int)MathF.Ceiling(MathF.Sqrt(blocks));
            for (int i = 0; i < blocks; i++)
            {
                var b = new GameObject("Block " + i);
                var c = b.AddComponent<BoxCollider>();
                c.size = new Vector3(6f, 10f + i % 7 * 3f, 6f);
                b.transform.position = new Vector3((i % side - side / 2) * 12f, c.size.y / 2f, (i / side - side / 2) * 12f);
            }
        }

        /// <summary>Crates and balls in the streets between the blocks; they never sleep, so every step pays for all.</summary>
        private static void Bodies(int n)
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("Body " + i);
                if (i % 2 == 0) go.AddComponent<BoxCollider>();
                else go.AddComponent<SphereCollider>();
                go.transform.position = new Vector3((i % side - side / 2) * 12f + 6f, 0.6f + (i % 3) * 1.1f, (i / side - side / 2) * 12f + 6f);
                var rb = go.AddComponent<Rigidbody>();
                rb.sleepThreshold = 0f;
                rb.mass = 10f;
            }
        }

        // ---- rays ----

        private static void Rays(List<BenchRunner.Figure> figures)
        {
            GameHost.Headless();
            City(500);
            Physics.Simulate(Step);
            var rng = new System.Random(7);
            var rays = new Ray[1024];
            for (int i = 0; i < rays.Length; i++)
            {
                var o = new Vector3((float)rng.NextDouble() * 200f - 100f, 1.5f, (float)rng.NextDouble() * 200f - 100f);
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                rays[i] = new Ray(o, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
            }
            int k = 0;
            // long warm-ups: the ray code is small and hot, and only its fully compiled form is the figure
            var ray = Millis(() => Physics.Raycast(rays[k++ & 1023], out _, 100f), 300000, 7, 30000);
            var down = Millis(() => { var r = rays[k++ & 1023]; Physics.Raycast(r.origin, Vector3.down, out _, 10f); }, 300000, 7, 30000);
            figures.Add(new BenchRunner.Figure { Name = "physics.raycast.500-static.100m", Value = 1.0 / Math.Max(1e-12, ray.median / 1000.0), Unit = "rays/s" });
            figures.Add(new BenchRunner.Figure { Name = "physics.raycast.500-static.down-10m", Value = 1.0 / Math.Max(1e-12, down.median / 1000.0), Unit = "rays/s" });
        }
    }
}
