using System;
using System.Collections.Generic;
using System.Diagnostics;
using Kavsak.Engine;

namespace Kavsak.Desktop.Bench
{
    /// <summary>Path queries on a city-sized walkable grid, agents re-pathing together, and animated figures.</summary>
    internal static class NavAnimBenchmarks
    {
        /// <summary>A 600 m square city: blocks of buildings on a street grid, as the generator lays it out.</summary>
        private static GameHost City(out List<Vector3> corners)
        {
            var host = GameHost.Headless(7);
            var ground = new GameObject("Ground");
            ground.AddComponent<NavMeshSurface>().size = new Vector3(600f, 0f, 600f);
            corners = new List<Vector3>();
            for (int bx = -5; bx < 5; bx++)
            for (int bz = -5; bz < 5; bz++)
            {
                var b = new GameObject("Block");
                b.layer = LayerMask.NameToLayer("Building");
                b.transform.position = new Vector3(bx * 60f + 30f, 10f, bz * 60f + 30f);
                b.transform.localScale = new Vector3(44f, 20f, 44f);
                b.AddComponent<MeshRenderer>().mesh = "cube";
                corners.Add(new Vector3(bx * 60f + 4f, 0f, bz * 60f + 4f));
            }
            NavMesh.SamplePosition(Vector3.zero, out _, 1f, NavMesh.AllAreas); // bake
            return host;
        }

        public static List<BenchRunner.Figure> Paths()
        {
            var host = City(out var corners);
            var path = new NavMeshPath();
            var rnd = new GameRandom(3);
            int n = 0;
            double straightUs = BenchRunner.Micros(() => NavMesh.Raycast(corners[0], corners[corners.Count - 1], out _, NavMesh.AllAreas), 200);
            double us = BenchRunner.Micros(() =>
            {
                var a = corners[rnd.Range(0, corners.Count)];
                var b = corners[rnd.Range(0, corners.Count)];
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                n++;
            }, 200);
            double sampleUs = BenchRunner.Micros(() => NavMesh.SamplePosition(new Vector3(rnd.Range(-290f, 290f), 0f, rnd.Range(-290f, 290f)), out _, 30f, NavMesh.AllAreas), 2000);

            // 100 agents all asked for a new far destination in the same frame
            var agents = new List<NavMeshAgent>();
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject("Agent " + i);
                go.transform.position = corners[i % corners.Count];
                agents.Add(go.AddComponent<NavMeshAgent>());
            }
            host.Step();
            double worstFrameMs = 0, totalMs = 0;
            int frames = 0;
            foreach (var a in agents) a.SetDestination(corners[rnd.Range(0, corners.Count)] * -1f);
            var sw = new Stopwatch();
            while (agents.Exists(a => a.pathPending) && frames < 600)
            {
                sw.Restart();
                host.Step();
                double ms = sw.Elapsed.TotalMilliseconds;
                worstFrameMs = Math.Max(worstFrameMs, ms);
                totalMs += ms;
                frames++;
            }
            double walkUs = BenchRunner.Micros(() => host.Step(), 60);
            return new List<BenchRunner.Figure>
            {
                new BenchRunner.Figure { Name = "nav.grid-cells", Value = host.World.Service<NavMeshWorld>().Grid.CellCount, Unit = "cells" },
                new BenchRunner.Figure { Name = "nav.path-queries", Value = 1e6 / us, Unit = "per s" },
                new BenchRunner.Figure { Name = "nav.path-query.per-straight-raycast", Value = us / Math.Max(1e-9, straightUs), Unit = "x" },
                new BenchRunner.Figure { Name = "nav.sample-position", Value = sampleUs, Unit = "us" },
                new BenchRunner.Figure { Name = "nav.100-agents-repath.frames", Value = frames, Unit = "frames" },
                new BenchRunner.Figure { Name = "nav.100-agents-repath.worst-frame", Value = worstFrameMs, Unit = "ms" },
                new BenchRunner.Figure { Name = "nav.100-agents-repath.total", Value = totalMs, Unit = "ms" },
                new BenchRunner.Figure { Name = "nav.100-agents-walking.frame", Value = walkUs / 1000.0, Unit = "ms" },
            };
        }

        public static List<BenchRunner.Figure> Animators()
        {
            var figures = new List<BenchRunner.Figure>();
            foreach (int count in new[] { 100, 150 })
            {
                var host = GameHost.Headless(5);
                var controller = AnimatorController.Load("Citizen");
                var animators = new List<Animator>();
                for (int i = 0; i < count; i++)
                {
                    var go = HumanoidFigure.Create("Person " + i, null, controller);
                    go.transform.position = new Vector3(i % 15 * 2f, 0f, i / 15 * 2f);
                    animators.Add(go.GetComponent<Animator>());
                    if (i % 3 == 0) go.GetComponent<Animator>().SetTrigger("Walk");
                }
                host.Step();
                var empty = GameHost.Headless(5);
                double emptyUs = BenchRunner.Micros(() => empty.Step(), 200);
                World.Current = host.World;
                double us = BenchRunner.Micros(() => host.Step(), 200);
                double evalUs = BenchRunner.Micros(() => { foreach (var a in animators) a.Update(1f / 60f); }, 200);
                figures.Add(new BenchRunner.Figure { Name = "anim." + count + "-figures.frame", Value = us / 1000.0, Unit = "ms" });
                figures.Add(new BenchRunner.Figure { Name = "anim." + count + "-figures.evaluate", Value = evalUs / 1000.0, Unit = "ms" });
                figures.Add(new BenchRunner.Figure { Name = "anim." + count + "-figures.per-empty-frame", Value = us / Math.Max(1e-9, emptyUs), Unit = "x" });
            }
            return figures;
        }
    }
}
