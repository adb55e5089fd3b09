using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Each block: a raised slab with kerbs and a paved sidewalk, lamps, trees, benches, bins and bus stops
    /// along it, the citizens' sidewalk path round it and its corners as walk targets, and inside the
    /// sidewalk what its kind calls for (towers, houses and shops, a square, a park, a roof terrace, a site).
    /// </summary>
    internal static class BlockMaker
    {
        public const float SlabTop = 0.15f, SiteTop = 0.04f;
        // the sides of a block in the order north, east, south, west, as outward directions
        public static readonly Vector3[] Out = { Vector3.forward, Vector3.right, Vector3.back, Vector3.left };

        public static void Build(CityBuilder b)
        {
            var plan = b.plan;
            var blocks = b.Group("Blocks");
            var forecourts = ChooseForecourts(b);
            for (int j = 0; j < plan.N; j++)
                for (int i = 0; i < plan.N; i++)
                {
                    var area = plan.Block(i, j);
                    var kind = plan.kind[i, j];
                    var d = CityPlan.DistrictOf(kind);
                    var g = b.Group("Block " + i + " " + j, blocks, area.Center());
                    var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 101, i, j));
                    int siteSide = -1;
                    foreach (var s in plan.sites) if (s.i == i && s.j == j) siteSide = s.side;
                    Slab(b, g, area, kind, siteSide);
                    Sidewalk(b, g, area, i, j, rng, d, siteSide);
                    var lot = area.Inset(plan.sidewalk);
                    switch (kind)
                    {
                        case BlockKind.Towers: LotMaker.Towers(b, g, lot, i, j, rng, forecourts.Contains((i, j))); break;
                        case BlockKind.Terrace: LotMaker.Terrace(b, g, lot, rng); break;
                        case BlockKind.Houses: LotMaker.Houses(b, g, lot, i, j, rng, siteSide); break;
                        case BlockKind.Park: ParkMaker.Park(b, g, lot, rng); break;
                        case BlockKind.Square: ParkMaker.Square(b, g, lot, rng); break;
                    }
                }
        }

        /// <summary>One tower block in three gets a forecourt with a dance floor and café tables (at least one does).</summary>
        private static HashSet<(int, int)> ChooseForecourts(CityBuilder b)
        {
            var towers = new List<(int, int)>();
            for (int j = 0; j < b.plan.N; j++) for (int i = 0; i < b.plan.N; i++) if (b.plan.kind[i, j] == BlockKind.Towers) towers.Add((i, j));
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 77));
            var chosen = new HashSet<(int, int)>();
            foreach (var t in towers) if (rng.Value() < 0.3f) chosen.Add(t);
            if (chosen.Count == 0 && towers.Count > 0) chosen.Add(towers[rng.Range(0, towers.Count)]);
            return chosen;
        }

        /// <summary>The raised ground of the block (lowered where a site's cars drive in) with its kerbs.</summary>
        private static void Slab(CityBuilder b, Transform g, Area a, BlockKind kind, int siteSide)
        {
            var paint = b.Look(g).paint;
            var parts = new List<(Area area, float top)>();
            if (siteSide < 0) parts.Add((a, SlabTop));
            else
            {
                var c = a.Center();
                Area site = siteSide switch
                {
                    0 => new Area(a.x0, c.z, a.x1, a.z1),
                    1 => new Area(c.x, a.z0, a.x1, a.z1),
                    2 => new Area(a.x0, a.z0, a.x1, c.z),
                    _ => new Area(a.x0, a.z0, c.x, a.z1),
                };
                Area rest = siteSide switch
                {
                    0 => new Area(a.x0, a.z0, a.x1, c.z),
                    1 => new Area(a.x0, a.z0, c.x, a.z1),
                    2 => new Area(a.x0, c.z, a.x1, a.z1),
                    _ => new Area(c.x, a.z0, a.x1, a.z1),
                };
                parts.Add((rest, SlabTop));
                parts.Add((site, SiteTop));
            }
            int n = 0;
            foreach (var (area, top) in parts)
            {
                b.Solid(n++ == 0 ? "Ground" : "Site ground", g, area, -0.3f, top, CityBuilder.Ground);
                // kerb faces all round (inner faces between the two parts show the step)
                paint.Box(new Vector3(area.x0, 0f, area.z0), new Vector3(area.x1, top, area.z1), CityLook.Kerb, MeshSink.Faces.Sides);
            }
        }

        private static float TopAt(int siteSide, Area a, float x, float z)
        {
            if (siteSide < 0) return SlabTop;
            var c = a.Center();
            bool inSite = siteSide switch { 0 => z >= c.z, 1 => x >= c.x, 2 => z <= c.z, _ => x <= c.x };
            return inSite ? SiteTop : SlabTop;
        }

        /// <summary>The line of road a side of block (i, j) faces: its index and whether it is an avenue.</summary>
        public static (int line, bool avenue) Facing(CityPlan p, int i, int j, int side)
        {
            int line = side switch { 0 => j + 1, 1 => i + 1, 2 => j, _ => i };
            return (line, p.avenue[line]);
        }

        private static void Sidewalk(CityBuilder b, Transform g, Area a, int i, int j, GameRandom rng, District d, int siteSide)
        {
            var plan = b.plan;
            var paint = b.Look(g).paint;
            float sw = plan.sidewalk;
            var lot = a.Inset(sw);
            // paving: four strips with joints every 2.5 m and a kerbstone edge
            var strips = new[]
            {
                new Area(a.x0, lot.z1, a.x1, a.z1), new Area(lot.x1, lot.z0, a.x1, lot.z1),
                new Area(a.x0, a.z0, a.x1, lot.z0), new Area(a.x0, lot.z0, lot.x0, lot.z1),
            };
            foreach (var s in strips)
            {
                float top = TopAt(siteSide, a, s.Center().x, s.Center().z);
                bool alongX = s.Width > s.Depth;
                float len = alongX ? s.Width : s.Depth;
                int slabs = Math.Max(1, (int)(len / 2.5f));
                for (int k = 0; k < slabs; k++)
                {
                    float u0 = k * len / slabs, u1 = (k + 1) * len / slabs - 0.05f;
                    var col = k % 2 == 0 ? CityLook.Sidewalk : CityLook.Shade(CityLook.Sidewalk, 0.97f);
                    if (alongX) Split(paint, siteSide, a, s.x0 + u0, s.z0, s.x0 + u1, s.z1, col);
                    else Split(paint, siteSide, a, s.x0, s.z0 + u0, s.x1, s.z0 + u1, col);
                }
                if (alongX) Split(paint, siteSide, a, s.x0, s.z0, s.x1, s.z1, CityLook.SidewalkJoint, -0.004f);
                else Split(paint, siteSide, a, s.x0, s.z0, s.x1, s.z1, CityLook.SidewalkJoint, -0.004f);
            }
            // kerbstones
            paint.Floor(a.x0, a.z1 - 0.3f, a.x1, a.z1, TopAt(siteSide, a, a.Center().x, a.z1) + 0.004f, CityLook.Kerb);
            paint.Floor(a.x0, a.z0, a.x1, a.z0 + 0.3f, TopAt(siteSide, a, a.Center().x, a.z0) + 0.004f, CityLook.Kerb);
            paint.Floor(a.x1 - 0.3f, a.z0, a.x1, a.z1, TopAt(siteSide, a, a.x1, a.Center().z) + 0.004f, CityLook.Kerb);
            paint.Floor(a.x0, a.z0, a.x0 + 0.3f, a.z1, TopAt(siteSide, a, a.x0, a.Center().z) + 0.004f, CityLook.Kerb);

            // furniture along each side, on a line by the kerb, clear of the corners and of the walkers' lanes
            bool busStopDone = false;
            for (int side = 0; side < 4; side++)
            {
                var (_, avenue) = Facing(plan, i, j, side);
                var o = Out[side];
                var along = new Vector3(-o.z, 0f, o.x);
                var mid = a.Center() + o * ((side % 2 == 0 ? a.Depth : a.Width) * 0.5f - 0.45f);
                float len = side % 2 == 0 ? a.Width : a.Depth;
                Vector3 At(float u) { var p = mid + along * (u - 0.5f) * len; p.y = TopAt(siteSide, a, p.x, p.z); return p; }
                bool site = side == siteSide;
                Furniture.Lamp(b, g, At(0.22f), o);
                Furniture.Lamp(b, g, At(0.78f), o);
                if (site) continue;
                bool green = d == District.SmallCity || avenue;
                if (green) { Furniture.Tree(b, g, At(0.38f), rng, true); Furniture.Tree(b, g, At(0.62f), rng, true); }
                if (avenue && !busStopDone && rng.Value() < 0.6f)
                {
                    busStopDone = true;
                    var stop = At(0.5f) + o * -0.4f;
                    Furniture.BusStop(b, g, stop, o, d);
                }
                else if (rng.Value() < 0.45f)
                {
                    var bench = At(0.5f) + o * 0.05f;
                    Furniture.Bench(b, g, bench, -o, d);
                    Furniture.Bin(b, g, At(0.5f) + along * 1.6f);
                }
                else if (rng.Value() < 0.5f) Furniture.Bin(b, g, At(0.3f));
            }

            // the citizens' paths along the four sidewalks and the corners as walk targets
            var ring = a.Inset(sw * 0.53f);
            b.RingPaths("Sidewalk", g, ring, (x, z) => TopAt(siteSide, a, x, z), false, 0.6f);
            foreach (var (x, z) in new[] { (ring.x0, ring.z1), (ring.x1, ring.z1), (ring.x1, ring.z0), (ring.x0, ring.z0) })
                Furniture.Walk(b, g, new Vector3(x, TopAt(siteSide, a, x, z), z), d);
        }

        /// <summary>A floor over a rectangle, split where a site's lower ground starts.</summary>
        private static void Split(MeshSink m, int siteSide, Area block, float x0, float z0, float x1, float z1, Color col, float lift = 0f)
        {
            var c = block.Center();
            if (siteSide == 0 && z0 < c.z && z1 > c.z) { Split(m, -1, block, x0, z0, x1, c.z, col, lift); m.Floor(x0, c.z, x1, z1, SiteTop + 0.002f + lift, col); return; }
            if (siteSide == 2 && z0 < c.z && z1 > c.z) { Split(m, -1, block, x0, c.z, x1, z1, col, lift); m.Floor(x0, z0, x1, c.z, SiteTop + 0.002f + lift, col); return; }
            if (siteSide == 1 && x0 < c.x && x1 > c.x) { Split(m, -1, block, x0, z0, c.x, z1, col, lift); m.Floor(c.x, z0, x1, z1, SiteTop + 0.002f + lift, col); return; }
            if (siteSide == 3 && x0 < c.x && x1 > c.x) { Split(m, -1, block, c.x, z0, x1, z1, col, lift); m.Floor(x0, z0, c.x, z1, SiteTop + 0.002f + lift, col); return; }
            float top = TopAt(siteSide, block, (x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
            m.Floor(x0, z0, x1, z1, top + 0.002f + lift, col);
        }
    }
}
