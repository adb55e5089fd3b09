using System;
using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Desktop.Bench
{
    /// <summary>The physics step with growing numbers of awake bodies, and ray queries against a city of boxes.</summary>
    internal static class PhysicsBench
    {
        public static List<BenchRunner.Figure> Run()
        {
            var figures = new List<BenchRunner.Figure>();
            var empty = GameHost.Headless();
            Physics.Simulate(0.02f);
            double emptyUs = BenchRunner.Micros(() => Physics.Simulate(0.02f), 2000);
            figures.Add(new BenchRunner.Figure { Name = "physics.step.empty", Value = emptyUs, Unit = "us" });

            {
                // warm the code up once so the first size measured is not paying for the compiler
                var warm = GameHost.Headless();
                City(1000); Bodies(200);
                for (int i = 0; i < 400; i++) Physics.Simulate(0.02f);
            }
            double per200 = 0;
            foreach (int n in new[] { 100, 200, 400, 800, 1000 })
            {
                var host = GameHost.Headless();
                City(1000);
                Bodies(n);
                for (int i = 0; i < 50; i++) Physics.Simulate(0.02f); // let them land and touch
                double us = BenchRunner.Micros(() => Physics.Simulate(0.02f), 200);
                figures.Add(new BenchRunner.Figure { Name = $"physics.step.{n}-bodies-1000-static", Value = us, Unit = "us" });
                figures.Add(new BenchRunner.Figure { Name = $"physics.step.{n}-bodies.per-empty", Value = us / Math.Max(1e-9, emptyUs), Unit = "x" });
                if (n == 200) per200 = us;
                else if (n > 200 && per200 > 0)
                    figures.Add(new BenchRunner.Figure { Name = $"physics.step.{n}-bodies.per-200", Value = us / per200, Unit = "x" });
            }

            {
                var host = GameHost.Headless();
                City(500);
                Physics.Simulate(0.02f);
                var rng = new System.Random(7);
                var rays = new Ray[1024];
                for (int i = 0; i < rays.Length; i++)
                {
                    var o = new Vector3((float)rng.NextDouble() * 200f - 100f, 1.5f, (float)rng.NextDouble() * 200f - 100f);
                    float a = (float)(rng.NextDouble() * Math.PI * 2);
                    rays[i] = new Ray(o, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
                }
                int k = 0;
                double rayUs = BenchRunner.Micros(() => Physics.Raycast(rays[k++ & 1023], out _, 100f), 50000);
                double downUs = BenchRunner.Micros(() => { var r = rays[k++ & 1023]; Physics.Raycast(r.origin, Vector3.down, out _, 10f); }, 50000);
                figures.Add(new BenchRunner.Figure { Name = "physics.raycast.500-static.100m", Value = 1e6 / Math.Max(1e-9, rayUs), Unit = "rays/s" });
                figures.Add(new BenchRunner.Figure { Name = "physics.raycast.500-static.down-10m", Value = 1e6 / Math.Max(1e-9, downUs), Unit = "rays/s" });
            }
            return figures;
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
    }
}
