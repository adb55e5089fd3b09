/*
 * Measures navigation and animation under load. Paths builds a block city, times path and position
 * queries on it, then sends 100 agents to new destinations and steps the host until no path is
 * pending. Its agent figures share the counters that the local function Repath resets and fills,
 * so their order matters: the walking frame is timed last, with the agents already sent off.
 * Animators times whole frames and bare animator updates for two crowd sizes and relates the
 * larger to the smaller.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Kavsak.Engine.Animation;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Navigation;
using Kavsak.Engine.Rendering;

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
                // Blocks are 44 wide on a pitch of 60, leaving streets of 16. The block for bx = 0
                // spans x from 8 to 52.
                b.transform.position = new Vector3(bx * 60f + 30f, 10f, bz * 60f + 30f);
                b.transform.localScale = new Vector3(44f, 20f, 44f);
                b.AddComponent<MeshRenderer>().mesh = "cube";
                // Each point lies in the street, 4 short of its block's low faces on x and z. For
                // bx = 0 that is x = 4, and the lowest value, -296, still lies inside the 600-wide
                // surface.
                corners.Add(new Vector3(bx * 60f + 4f, 0f, bz * 60f + 4f));
            }
            // Must come after the blocks are placed, so that the grid takes them in and no timed
            // query pays for the bake.
            NavMesh.SamplePosition(Vector3.zero, out _, 1f, NavMesh.AllAreas); // bake
            return host;
        }

        [Bench("nav")]
        private static void Paths(BenchRun b)
        {
            var host = City(out var corners);
            var path = new NavMeshPath();
            var rnd = new GameRandom(3);
            b.Value("grid-cells", host.World.Service<NavMeshWorld>().Grid.CellCount, "cells");
            // the same 64 journeys each time, so every sample does the same work
            var pairs = new (Vector3 from, Vector3 to)[64];
            for (int i = 0; i < pairs.Length; i++) pairs[i] = (corners[rnd.Range(0, corners.Count)], corners[rnd.Range(0, corners.Count)]);
            b.Time("64-path-queries", () => { foreach (var (from, to) in pairs) NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path); }, "ms");
            // Draws a new random point on each call, so the two draws are part of the time and the
            // samples cover different places.
            b.Time("sample-position", () => NavMesh.SamplePosition(new Vector3(rnd.Range(-290f, 290f), 0f, rnd.Range(-290f, 290f)), out _, 30f, NavMesh.AllAreas));

            // 100 agents all asked for a new far destination in the same frame
            var agents = new List<NavMeshAgent>();
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject("Agent " + i);
                // There are 100 corners for 100 agents, so each agent starts at a corner of its
                // own.
                go.transform.position = corners[i % corners.Count];
                agents.Add(go.AddComponent<NavMeshAgent>());
            }
            host.Step();
            double worstMs = 0, totalMs = 0;
            int frames = 0;
            // Gives each agent a random destination and steps until no path is pending, or for 600
            // frames at most. Only the steps are on the stopwatch; setting destinations and
            // checking for pending paths are not.
            void Repath()
            {
                worstMs = totalMs = 0;
                frames = 0;
                // Negating a corner mirrors it through the origin and still lands in a street: x =
                // 4 becomes -4, and -296 becomes 296.
                foreach (var a in agents) a.SetDestination(corners[rnd.Range(0, corners.Count)] * -1f);
                var sw = new Stopwatch();
                while (agents.Exists(a => a.pathPending) && frames < 600)
                {
                    sw.Restart();
                    host.Step();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    worstMs = Math.Max(worstMs, ms);
                    totalMs += ms;
                    frames++;
                }
            }
            b.Repeat("100-agents-repath-worst-frame", "ms", () => { Repath(); return worstMs; });
            // Runs Repath afresh, so the total and the worst frame above come from different
            // rounds of destinations.
            b.Repeat("100-agents-repath-total", "ms", () => { Repath(); return totalMs; });
            // Holds the count left by the last Repath call, not an average over the repeats.
            b.Value("100-agents-repath-frames", frames, "frames");
            b.Time("100-agents-walking-frame", () => host.Step(), "ms");
        }

        /// <summary>Crowds of animated figures: the frame and the pose evaluation alone; the larger crowd beside the smaller.</summary>
        [Bench("anim")]
        private static void Animators(BenchRun b)
        {
            // Null on the first pass, so only the second crowd gets a ratio. The label
            // "100-figures" is fixed text and relies on 100 coming first in the list.
            Timing smaller = null;
            foreach (int count in new[] { 100, 150 })
            {
                var host = GameHost.Headless(5);
                var controller = AnimatorController.Load("Citizen");
                var animators = new List<Animator>();
                for (int i = 0; i < count; i++)
                {
                    var go = HumanoidFigure.Create("Person " + i, null, controller);
                    // Rows of 15, spaced 2 apart: person 17 stands at x = 4, z = 2.
                    go.transform.position = new Vector3(i % 15 * 2f, 0f, i / 15 * 2f);
                    animators.Add(go.GetComponent<Animator>());
                    // Every third figure is told to walk, which is 34 of 100 and 50 of 150, so
                    // both crowds have nearly the same mix.
                    if (i % 3 == 0) go.GetComponent<Animator>().SetTrigger("Walk");
                }
                host.Step();
                var frame = b.Time(count + "-figures-frame", () => host.Step(), "ms");
                // Calls the animators directly, leaving out the rest of the host's frame.
                b.Time(count + "-figures-evaluate", () => { foreach (var a in animators) a.Update(1f / 60f); }, "ms");
                if (smaller != null) b.Ratio(count + "-figures-frame", "100-figures", frame, smaller);
                smaller = frame;
            }
        }
    }
}
