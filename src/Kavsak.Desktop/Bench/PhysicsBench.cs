using System;
using Kavsak.Engine;

namespace Kavsak.Desktop.Bench
{
    /// <summary>The physics step with growing numbers of awake bodies, and ray queries against a city of boxes.</summary>
    internal static class PhysicsBench
    {
        [Bench("physics")]
        private static void Run(BenchRun b)
        {
            GameHost.Headless();
            Physics.Simulate(0.02f);
            b.Time("step-empty", () => Physics.Simulate(0.02f));
            // the larger worlds are compared with 200 bodies: an empty step is too short to compare with
            Timing at200 = null;
            foreach (int n in new[] { 100, 200, 400, 800, 1000 })
            {
                GameHost.Headless();
                City(1000);
                Bodies(n);
                for (int i = 0; i < 50; i++) Physics.Simulate(0.02f); // let them land and touch
                var step = b.Time($"step-{n}-bodies-1000-static", () => Physics.Simulate(0.02f));
                if (n == 200) at200 = step;
                else if (n > 200) b.Ratio($"step-{n}-bodies-1000-static", "200-bodies", step, at200);
            }

            GameHost.Headless();
            City(500);
            Physics.Simulate(0.02f);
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
