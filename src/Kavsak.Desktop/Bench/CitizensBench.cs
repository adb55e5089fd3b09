using System;
using System.Diagnostics;
using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Navigation;
using Kavsak.Game.City;

namespace Kavsak.Desktop.Bench
{
    /// <summary>
    /// The City headless with no citizens, with 100 and with 400 living ones (walking, dancing, sitting, going
    /// home): a frame beside the empty City, what the citizens cost of it, the worst frame of a stretch of play,
    /// and the worst frame when every citizen asks for a new path in the same frame.
    /// </summary>
    internal static class CitizensBench
    {
        [Bench("citizens")]
        private static void Citizens(BenchRun b)
        {
            var empty = City(0);
            var emptyT = b.Time("empty-city-frame", () => empty.Step(), "ms");
            Timing smaller = null;
            double smallerCost = 0;
            foreach (int count in new[] { 100, 400 })
            {
                var host = City(count);
                var system = EngineObject.FindObjectOfType<CitizenSystem>();
                b.Value(count + "-citizens-living", system.nVehicles, "citizens");
                var frame = b.Time(count + "-citizens-frame", () => host.Step(), "ms");
                b.Ratio(count + "-citizens-frame", "empty-city-frame", frame, emptyT);
                double cost = (frame.MedianSeconds - emptyT.MedianSeconds) * 1e3;
                b.Value(count + "-citizens-cost", cost, "ms");
                b.Repeat(count + "-citizens-worst-frame", "ms", () => Worst(host, 240, null));
                b.Repeat(count + "-citizens-path-burst-worst-frame", "ms", () => Worst(host, 0, () =>
                {
                    foreach (var npc in EngineObject.FindObjectsOfType<NPC>())
                        if (!npc.isStaticNPC && !npc.dead && !npc.hostile) npc.SetActionState();
                }));
                if (smaller != null)
                {
                    b.Ratio(count + "-citizens-frame", "100-citizens-frame", frame, smaller);
                    b.Value(count + "-citizens-cost-per-100-citizens-cost", smallerCost > 0 ? cost / smallerCost : 0, "x");
                }
                smaller = frame;
                smallerCost = cost;
            }
        }

        /// <summary>The City with its citizens: the hand-placed ones go, so the first pass fills it, and later passes top it up.</summary>
        private static GameHost City(int citizens)
        {
            var host = GameHost.Headless(11);
            host.LoadScene("City");
            var system = EngineObject.FindObjectOfType<CitizenSystem>();
            var placed = GameObject.Find(CitizenSystem.ContainerName);
            if (placed != null) EngineObject.DestroyImmediate(placed);
            system.maxVehiclesWithPlayer = Math.Max(citizens, 1);
            if (citizens == 0) system.enabled = false;
            host.Step();
            // passes every 5 s fill the far and hidden points; then everyone settles into its life (the paths of the
            // fill served, some dancing, some seated), so both crowds are measured in the same steady state
            for (int i = 0; i < 24 && system.nVehicles < citizens; i++) host.RunSeconds(5f);
            host.RunSeconds(40f);
            return host;
        }

        /// <summary>The worst frame of a stretch (or of the frames until every path asked for has been served).</summary>
        private static double Worst(GameHost host, int frames, Action start)
        {
            start?.Invoke();
            var nav = host.World.Service<NavMeshWorld>();
            var sw = new Stopwatch();
            double worst = 0;
            for (int i = 0; i < 1200; i++)
            {
                if (frames > 0 && i >= frames) break;
                if (frames == 0 && i > 2 && nav.PendingRequests == 0) break;
                sw.Restart();
                host.Step();
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            }
            return worst;
        }
    }
}
