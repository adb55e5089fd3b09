using System;
using System.Diagnostics;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// The physics step: boxes on the ground apart and touching, bodies among a city of static blocks,
    /// cars on their wheels, and ray queries; each size beside one body or one car, and beside 200 for growth.
    /// </summary>
    internal static class PhysicsBench
    {
        private const float Step = 0.02f;

        [Bench("physics")]
        private static void Run(BenchRun b)
        {
            Boxes(b);
            Cars(b);
            Statics(b);
            CityBodies(b);
            Rays(b);
        }

        private static Timing StepTime(BenchRun b, string figure, string unit = "ms") => b.Time(figure, () => Physics.Simulate(Step), unit);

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

        private static Timing MeasureBoxes(BenchRun b, string figure, int n, float gap, bool threads = false)
        {
            GameHost.Headless();
            Physics.multithreaded = threads;
            BoxField(n, gap);
            var t = StepTime(b, figure);
            Physics.multithreaded = false;
            return t;
        }

        private static void Boxes(BenchRun b)
        {
            var one = MeasureBoxes(b, "step-1-box", 1, 0.02f);
            foreach (var (label, gap) in new[] { ("resting", 0.02f), ("touching", 0f) })
            {
                Timing at200 = null;
                foreach (int n in new[] { 200, 400, 800 })
                {
                    string name = $"step-{n}-boxes-{label}";
                    var t = MeasureBoxes(b, name, n, gap);
                    b.Ratio(name, "1-box", t, one);
                    if (n == 200) at200 = t;
                    else b.Ratio(name, "200", t, at200);
                    if (n == 800)
                    {
                        // on the engine's worker threads: the same run to the last bit, at this cost
                        var threaded = MeasureBoxes(b, name + "-threads", n, gap, true);
                        b.Ratio(name + "-threads", "one-thread", threaded, t);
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

        private static Timing MeasureCars(BenchRun b, string figure, int n)
        {
            GameHost.Headless();
            City(1000);
            // one car to a street, driving along +z out of the blocks
            for (int i = 0; i < n; i++) Car(new Vector3((i - n / 2) * 12f + 6f, 1f, -190f), 250f);
            return StepTime(b, figure);
        }

        private static void Cars(BenchRun b)
        {
            var one = MeasureCars(b, "step-1-car-1000-static", 1);
            var thirty = MeasureCars(b, "step-30-cars-1000-static", 30);
            b.Ratio("step-30-cars-1000-static", "1-car", thirty, one);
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

        private static void Statics(BenchRun b)
        {
            const int n = 5000;
            b.Repeat($"place-{n}-static", "ms", () => MakeObjects(n, true));
            b.Repeat($"place-{n}-plain-objects", "ms", () => MakeObjects(n, false));
            // and what they cost each step once placed, with nothing moving among them
            MakeObjects(n, true);
            StepTime(b, $"step-0-bodies-{n}-static", "us");
        }

        // ---- crates and balls among a city of static blocks ----

        private static void CityBodies(BenchRun b)
        {
            GameHost.Headless();
            StepTime(b, "step-empty", "us");
            Timing at200 = null;
            foreach (int n in new[] { 100, 200, 400, 800, 1000 })
            {
                GameHost.Headless();
                City(1000);
                Bodies(n);
                for (int i = 0; i < 50; i++) Physics.Simulate(Step); // let them land and touch
                string name = $"step-{n}-bodies-1000-static";
                var t = StepTime(b, name, "us");
                if (n == 200) at200 = t;
                else if (n > 200) b.Ratio(name, "200-bodies", t, at200);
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

        private static void Rays(BenchRun b)
        {
            GameHost.Headless();
            City(500);
            Physics.Simulate(Step);
            var rng = new GameRandom(7);
            var rays = new Ray[1024];
            for (int i = 0; i < rays.Length; i++)
            {
                var o = new Vector3(rng.Range(-100f, 100f), 1.5f, rng.Range(-100f, 100f));
                float a = rng.Range(0f, MathF.PI * 2f);
                rays[i] = new Ray(o, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
            }
            int k = 0;
            b.Time("raycast-500-static-100m", () => Physics.Raycast(rays[k++ & 1023], out _, 100f));
            b.Time("raycast-500-static-down-10m", () => { var r = rays[k++ & 1023]; Physics.Raycast(r.origin, Vector3.down, out _, 10f); });
        }
    }
}
