using System;
using System.Collections.Generic;
using Kavsak.Engine;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Beyond the ring road: the ground and its edge, the outer sidewalk, the harbour (quay, container yard,
    /// cranes, warehouse, marina piers, a waterfront promenade and the sea) and the airfield (runway,
    /// taxiway, hangar, tower, helipad and a hill with a glider launch).
    /// </summary>
    internal static class OutskirtsMaker
    {
        public const float HillHeight = 24f;

        /// <summary>The land: x from the airfield's west edge to the quay, z between the two field margins.</summary>
        public static Area Land(CityBuilder b)
        {
            float e = b.plan.Extent;
            return new Area(-e - b.cfg.airfieldWidth, -e - b.cfg.fieldMargin, e + b.cfg.harbourWidth, e + b.cfg.fieldMargin);
        }

        /// <summary>Where the airfield's open field starts (west of here).</summary>
        private static float AirfieldEdge(CityBuilder b) => -b.plan.Extent - 14f;

        public static void Ground(CityBuilder b)
        {
            var land = Land(b);
            var g = b.Group("Ground", null, land.Center());
            var paint = b.Look(g).paint;
            float e = b.plan.Extent, west = AirfieldEdge(b);
            b.Solid("Ground", g, new Area(west, land.z0, land.x1, land.z1), -1f, 0f, CityBuilder.Ground);
            paint.Floor(west, land.z0, land.x1, land.z1, 0f, CityLook.Grass);
            // scenery beyond the edge: fields and low hills nobody reaches
            paint.Floor(land.x0 - 600f, land.z1, land.x1, land.z1 + 600f, -0.02f, CityLook.Field);
            paint.Floor(land.x0 - 600f, land.z0 - 600f, land.x1, land.z0, -0.02f, CityLook.Field);
            paint.Floor(land.x0 - 600f, land.z0, land.x0, land.z1, -0.02f, CityLook.Field);
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 301));
            for (int k = 0; k < 18; k++)
            {
                float t = k / 18f;
                Vector3 at = k < 6 ? new Vector3(Mathf.Lerp(land.x0, land.x1, t * 3f), 0f, land.z1 + rng.Range(180f, 340f))
                           : k < 12 ? new Vector3(Mathf.Lerp(land.x0, land.x1, (t - 0.333f) * 3f), 0f, land.z0 - rng.Range(180f, 340f))
                           : new Vector3(land.x0 - rng.Range(180f, 340f), 0f, Mathf.Lerp(land.z0, land.z1, (t - 0.666f) * 3f));
                float r = rng.Range(90f, 170f), rise = rng.Range(12f, 28f);
                var col = CityLook.Shade(CityLook.Field, rng.Range(0.78f, 0.92f));
                paint.Cone(at, r, r * 0.55f, rise * 0.6f, 14, col);
                paint.Cone(at + Vector3.up * rise * 0.6f, r * 0.55f, r * 0.15f, rise * 0.4f, 14, CityLook.Shade(col, 1.05f));
            }
            // the edge of the land: a hedge and a wall nobody walks through (the quay has its own railing)
            var hedge = CityLook.Hex("#3E6B33");
            foreach (var side in new[] { new Area(land.x0, land.z1 - 1f, land.x1, land.z1), new Area(land.x0, land.z0, land.x1, land.z0 + 1f), new Area(land.x0, land.z0, land.x0 + 1f, land.z1) })
            {
                paint.Box(new Vector3(side.x0, 0f, side.z0), new Vector3(side.x1, 1.6f, side.z1), hedge);
                b.Solid("Edge", g, side, 0f, 4f, CityBuilder.Building);
            }
            OuterSidewalk(b, g);
            // copses in the open land north and south of the ring road
            for (int k = 0; k < 10; k++)
            {
                bool north = k % 2 == 0;
                var c = new Vector3(rng.Range(-e + 10f, e - 10f), 0f, north ? rng.Range(e + 20f, land.z1 - 15f) : rng.Range(land.z0 + 15f, -e - 20f));
                int trees = rng.Range(3, 7);
                for (int t = 0; t < trees; t++)
                    Furniture.Tree(b, g, c + new Vector3(rng.Range(-7f, 7f), 0f, rng.Range(-6f, 6f)), rng, false, rng.Range(1.0f, 1.6f));
            }
        }

        /// <summary>A sidewalk along the outer kerb of the ring road, with gaps where the airfield and harbour roads leave it.</summary>
        private static void OuterSidewalk(CityBuilder b, Transform g)
        {
            var p = b.plan;
            float e = p.Extent, sw = p.sidewalk;
            float mid = p.coord[p.N / 2], harbour = HarbourRoadZ(b);
            float gapW = p.width[p.N / 2] * 0.5f + 1f, gapH = p.width[1] * 0.5f + 1f;
            var strips = new List<Area>
            {
                new Area(-e - sw, e, e + sw, e + sw), new Area(-e - sw, -e - sw, e + sw, -e),
                new Area(-e - sw, -e, -e, mid - gapW), new Area(-e - sw, mid + gapW, -e, e),
                new Area(e, -e, e + sw, harbour - gapH), new Area(e, harbour + gapH, e + sw, e),
            };
            var paint = b.Look(g).paint;
            foreach (var s in strips)
            {
                b.Solid("Outer sidewalk", g, s, -0.3f, BlockMaker.SlabTop, CityBuilder.Ground);
                paint.Box(new Vector3(s.x0, 0f, s.z0), new Vector3(s.x1, BlockMaker.SlabTop, s.z1), CityLook.Sidewalk);
                bool alongX = s.Width > s.Depth;
                float len = alongX ? s.Width : s.Depth;
                for (float u = 20f; u < len - 10f; u += 40f)
                {
                    var c = s.Center(BlockMaker.SlabTop);
                    var at = alongX ? new Vector3(s.x0 + u, c.y, c.z) : new Vector3(c.x, c.y, s.z0 + u);
                    var toRoad = alongX ? (c.z > 0f ? Vector3.back : Vector3.forward) : (c.x > 0f ? Vector3.left : Vector3.right);
                    Furniture.Lamp(b, g, at - toRoad * (sw * 0.5f - 0.45f), toRoad);
                }
            }
        }

        private static float HarbourRoadZ(CityBuilder b) => b.plan.coord[Math.Min(1, b.plan.N)];

        // ---- the harbour ----

        public static void Harbour(CityBuilder b)
        {
            var p = b.plan;
            var land = Land(b);
            float e = p.Extent, quay = land.x1, inner = e + p.sidewalk;
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 401));
            var h = b.Group("Harbour", null, new Vector3((inner + quay) * 0.5f, 0f, -100f));
            var (paint, glow) = b.Look(h);
            float split = Math.Min(-40f, land.z1 - 60f); // south of this the working harbour, north the promenade
            paint.Floor(inner, land.z0, quay, split, 0.004f, CityLook.Concrete);
            for (float z = land.z0 + 10f; z < split; z += 10f) paint.Floor(inner, z, quay, z + 0.12f, 0.006f, CityLook.ConcreteDark);
            // the road from the ring into the harbour
            float rz = HarbourRoadZ(b), rw = p.width[1];
            b.Solid("Harbour road", h, new Area(e, rz - rw * 0.5f, quay - 14f, rz + rw * 0.5f), -0.3f, 0f, CityBuilder.Road);
            paint.Floor(e, rz - rw * 0.5f, quay - 14f, rz + rw * 0.5f, 0.01f, CityLook.Asphalt);
            // the quay: capstones, the wall down to the sea floor, bollards and a railing with gaps at the piers
            paint.Floor(quay - 1.2f, land.z0, quay, land.z1, 0.008f, CityLook.Kerb);
            paint.Quad(new Vector3(quay, 0f, land.z0), new Vector3(quay, 0f, land.z1), new Vector3(quay, -9f, land.z1), new Vector3(quay, -9f, land.z0), Vector3.right, CityLook.ConcreteDark);
            var piers = new[] { 10f, 50f };
            float railFrom = land.z0;
            foreach (var pz in piers)
            {
                Rail(b, h, quay - 0.3f, railFrom, pz - 4.5f);
                railFrom = pz + 4.5f;
            }
            Rail(b, h, quay - 0.3f, railFrom, land.z1);
            for (float z = land.z0 + 6f; z < split; z += 12f)
            {
                paint.Cylinder(new Vector3(quay - 0.8f, 0f, z), 0.25f, 0.7f, 8, CityLook.DarkMetal);
                paint.Cylinder(new Vector3(quay - 0.8f, 0.7f, z), 0.35f, 0.12f, 8, CityLook.DarkMetal);
            }
            for (int k = 0; k < piers.Length; k++) Pier(b, h, quay, piers[k], k);
            // the container yard between the open apron (kept clear for whatever the missions stage there) and the sheds
            float yard0 = land.z0 + 75f, yard1 = split - 30f;
            for (float z = yard0; z + 2.6f < yard1; z += 8f)
                for (float x = inner + 6f; x + 6.2f < quay - 16f; x += 6.8f)
                {
                    if (rng.Value() < 0.18f || (z + 2.6f > rz - rw * 0.5f - 1.5f && z < rz + rw * 0.5f + 1.5f)) continue; // gaps, and the road through
                    int levels = rng.Range(1, 4);
                    var foot = new Area(x, z, x + 6.1f, z + 2.5f);
                    for (int lv = 0; lv < levels; lv++) Container(paint, foot, lv * 2.6f, CityLook.Pick(rng, CityLook.Containers));
                    b.Solid("Containers", h, foot, 0f, levels * 2.6f, CityBuilder.Building);
                }
            foreach (var cz in new[] { yard0 + 8f, yard1 - 10f }) Crane(b, h, paint, quay, cz);
            // a shed and the harbour office at the north end of the working harbour
            var shed = new Area(inner + 6f, split - 26f, inner + 38f, split - 6f);
            Shed(b, h, paint, glow, shed, rng);
            var office = new Area(inner + 42f, split - 22f, inner + 54f, split - 8f);
            BuildingMaker.House(b, h, BuildingMaker.FacadeAt(office, 2, 0f), office.Width, office.Depth, 8f, rng, false, false, "Harbour office");
            Promenade(b, quay, inner, split, land.z1, rng);
            Sea(b, quay, land);
            // the citizens' path along the quay
            var nodes = new List<Vector3>();
            for (float z = land.z0 + 5f; z <= land.z1 - 5f; z += 40f) nodes.Add(new Vector3(quay - 3f, 0f, z));
            b.Path("Quay path", h, nodes, false, false, 0.8f);
            Furniture.Walk(b, h, new Vector3(quay - 20f, 0f, land.z0 + 35f), District.SmallCity);
            Furniture.Walk(b, h, new Vector3(inner + 10f, 0f, split - 2f), District.SmallCity);
        }

        private static void Rail(CityBuilder b, Transform h, float x, float z0, float z1)
        {
            if (z1 - z0 < 0.5f) return;
            var paint = b.Look(h).paint;
            paint.Box(new Vector3(x - 0.04f, 0.95f, z0), new Vector3(x + 0.04f, 1.05f, z1), CityLook.Metal, MeshSink.Faces.All);
            paint.Box(new Vector3(x - 0.03f, 0.45f, z0), new Vector3(x + 0.03f, 0.52f, z1), CityLook.Metal, MeshSink.Faces.All);
            for (float z = z0; z <= z1; z += 2f) paint.Box(new Vector3(x - 0.04f, 0f, z - 0.04f), new Vector3(x + 0.04f, 1.05f, z + 0.04f), CityLook.Metal, MeshSink.Faces.Sides);
            b.Solid("Railing", h, new Area(x - 0.1f, z0, x + 0.1f, z1), 0f, 1.1f, CityBuilder.Building);
        }

        /// <summary>A wooden pier out into the sea, railed along its sides, with mooring spots for boats on both.</summary>
        private static void Pier(CityBuilder b, Transform h, float quay, float z, int index)
        {
            var paint = b.Look(h).paint;
            const float len = 46f, half = 3f;
            var deck = new Area(quay - 0.5f, z - half, quay + len, z + half);
            var pier = b.Group("Pier " + index, h, new Vector3(quay, 0f, z));
            b.Solid("Deck", pier, deck, -0.5f, 0f, CityBuilder.Ground);
            for (float x = deck.x0; x < deck.x1 - 0.01f; x += 0.5f) paint.Floor(x, deck.z0, x + 0.46f, deck.z1, 0.002f, x % 1f < 0.25f ? CityLook.Wood : CityLook.Shade(CityLook.Wood, 0.9f));
            paint.Box(new Vector3(deck.x0, -0.5f, deck.z0), new Vector3(deck.x1, 0f, deck.z1), CityLook.WoodDark, MeshSink.Faces.Sides);
            for (float x = quay + 4f; x < deck.x1; x += 6f)
                foreach (var s in new[] { -half, half })
                    paint.Cylinder(new Vector3(x, -9f, z + s), 0.2f, 9.6f, 6, CityLook.WoodDark);
            foreach (var s in new[] { -half + 0.1f, half - 0.1f })
            {
                paint.Box(new Vector3(quay + 1f, 0.9f, z + s - 0.05f), new Vector3(deck.x1 - 6f, 1.0f, z + s + 0.05f), CityLook.Wood, MeshSink.Faces.All);
                b.Solid("Pier rail", pier, new Area(quay + 1f, z + s - 0.1f, deck.x1 - 6f, z + s + 0.1f), 0f, 1.0f, CityBuilder.Building);
            }
            for (int k = 0; k < 4; k++)
            {
                float x = quay + 14f + (k / 2) * 18f, side = k % 2 == 0 ? -1f : 1f;
                b.Obj("Mooring " + k, pier, new Vector3(x, CityGenerator.WaterLevel, z + side * (half + 3f)), 90f, false);
            }
        }

        private static void Container(MeshSink m, Area foot, float y, Color col)
        {
            m.Box(new Vector3(foot.x0, y, foot.z0), new Vector3(foot.x1, y + 2.55f, foot.z1), col);
            var dark = CityLook.Shade(col, 0.75f);
            for (float x = foot.x0 + 0.3f; x < foot.x1 - 0.2f; x += 0.45f)
            {
                m.Quad(new Vector3(x, y + 0.1f, foot.z0 - 0.01f), new Vector3(x, y + 2.45f, foot.z0 - 0.01f), new Vector3(x + 0.12f, y + 2.45f, foot.z0 - 0.01f), new Vector3(x + 0.12f, y + 0.1f, foot.z0 - 0.01f), Vector3.back, dark);
                m.Quad(new Vector3(x, y + 0.1f, foot.z1 + 0.01f), new Vector3(x + 0.12f, y + 0.1f, foot.z1 + 0.01f), new Vector3(x + 0.12f, y + 2.45f, foot.z1 + 0.01f), new Vector3(x, y + 2.45f, foot.z1 + 0.01f), Vector3.forward, dark);
            }
        }

        /// <summary>A gantry crane: legs on the quay, a girder reaching out over the water.</summary>
        private static void Crane(CityBuilder b, Transform h, MeshSink paint, float quay, float z)
        {
            var col = CityLook.Hex("#D8A21E");
            var legs = new[] { new Vector3(quay - 11f, 0f, z - 4f), new Vector3(quay - 11f, 0f, z + 4f), new Vector3(quay - 2f, 0f, z - 4f), new Vector3(quay - 2f, 0f, z + 4f) };
            foreach (var l in legs)
            {
                paint.Box(l + new Vector3(-0.5f, 0f, -0.5f), l + new Vector3(0.5f, 24f, 0.5f), col);
                b.Solid("Crane leg", h, new Area(l.x - 0.5f, l.z - 0.5f, l.x + 0.5f, l.z + 0.5f), 0f, 24f, CityBuilder.Building);
            }
            paint.Box(new Vector3(quay - 16f, 24f, z - 4.5f), new Vector3(quay + 32f, 26f, z + 4.5f), col, MeshSink.Faces.All);
            paint.Box(new Vector3(quay - 14f, 26f, z - 3f), new Vector3(quay - 8f, 29f, z + 3f), CityLook.Hex("#3A3E43"));
            paint.Box(new Vector3(quay + 6f, 18f, z - 1.5f), new Vector3(quay + 9f, 24f, z + 1.5f), CityLook.DarkMetal, MeshSink.Faces.All);
            paint.Box(new Vector3(quay - 11.5f, 8f, z - 4.5f), new Vector3(quay - 1.5f, 9f, z + 4.5f), col, MeshSink.Faces.All);
        }

        private static void Shed(CityBuilder b, Transform h, MeshSink paint, MeshSink glow, Area a, GameRandom rng)
        {
            var wall = CityLook.Hex("#8E9AA3");
            b.Solid("Warehouse", h, a, 0f, 9f, CityBuilder.Building);
            paint.Box(new Vector3(a.x0, 0f, a.z0), new Vector3(a.x1, 9f, a.z1), wall, MeshSink.Faces.Sides);
            for (float x = a.x0 + 0.5f; x < a.x1; x += 1.0f) paint.Quad(new Vector3(x, 0f, a.z0 - 0.01f), new Vector3(x, 9f, a.z0 - 0.01f), new Vector3(x + 0.12f, 9f, a.z0 - 0.01f), new Vector3(x + 0.12f, 0f, a.z0 - 0.01f), Vector3.back, CityLook.Shade(wall, 0.85f));
            var front = BuildingMaker.FacadeAt(a, 2, 0f);
            for (int k = 0; k < 3; k++)
            {
                float x = 4f + k * 10f;
                paint.Panel(front, x, 0.02f, x + 6f, 6f, 0.03f, CityLook.DarkMetal);
                for (float y = 0.5f; y < 6f; y += 0.5f) paint.Panel(front, x + 0.05f, y, x + 5.95f, y + 0.06f, 0.04f, CityLook.Metal);
            }
            glow.Panel(front, 10f, 7f, 22f, 8.4f, 0.04f, CityLook.Hex("#FFFFFF"));
            // a pitched metal roof along its length
            float mid = (a.z0 + a.z1) * 0.5f;
            var roof = CityLook.Hex("#5E6B75");
            paint.Quad(new Vector3(a.x0 - 0.4f, 9f, a.z0 - 0.4f), new Vector3(a.x0 - 0.4f, 11.5f, mid), new Vector3(a.x1 + 0.4f, 11.5f, mid), new Vector3(a.x1 + 0.4f, 9f, a.z0 - 0.4f), new Vector3(0f, 1f, -1f), roof);
            paint.Quad(new Vector3(a.x0 - 0.4f, 9f, a.z1 + 0.4f), new Vector3(a.x1 + 0.4f, 9f, a.z1 + 0.4f), new Vector3(a.x1 + 0.4f, 11.5f, mid), new Vector3(a.x0 - 0.4f, 11.5f, mid), new Vector3(0f, 1f, 1f), CityLook.Shade(roof, 0.85f));
            paint.Triangle(new Vector3(a.x0, 9f, a.z0), new Vector3(a.x0, 11.5f, mid), new Vector3(a.x0, 9f, a.z1), Vector3.left, wall);
            paint.Triangle(new Vector3(a.x1, 9f, a.z0), new Vector3(a.x1, 9f, a.z1), new Vector3(a.x1, 11.5f, mid), Vector3.right, wall);
        }

        /// <summary>The waterfront north of the working harbour: lawn, a boardwalk, trees, benches facing the sea, a beach club, a café.</summary>
        private static void Promenade(CityBuilder b, float quay, float inner, float z0, float z1, GameRandom rng)
        {
            var g = b.Group("Promenade", null, new Vector3((quay + inner) * 0.5f, 0f, (z0 + z1) * 0.5f));
            var paint = b.Look(g).paint;
            paint.Floor(inner, z0, quay - 7f, z1, 0.004f, CityLook.Lawn);
            paint.Floor(quay - 7f, z0, quay, z1, 0.006f, CityLook.Wood);
            for (float z = z0; z < z1; z += 0.6f) paint.Floor(quay - 7f, z, quay - 1.2f, z + 0.05f, 0.007f, CityLook.WoodDark);
            var d = District.SmallCity;
            for (float z = z0 + 12f; z < z1 - 8f; z += 16f)
            {
                Furniture.Tree(b, g, new Vector3(quay - 9.5f, 0f, z), rng, false, 1.1f);
                if (((int)(z / 16f)) % 2 == 0) Furniture.Bench(b, g, new Vector3(quay - 2.2f, 0f, z + 8f), Vector3.right, d, 3);
                else Furniture.Lamp(b, g, new Vector3(quay - 1.6f, 0f, z + 8f), Vector3.left);
            }
            // a gravel walk from the city's edge to the water, trees and flower beds on the lawn
            float walkZ = (z0 + z1) * 0.5f;
            paint.Floor(inner, walkZ - 1.5f, quay - 7f, walkZ + 1.5f, 0.006f, CityLook.Gravel);
            var flowers = new[] { CityLook.Hex("#E0457B"), CityLook.Hex("#F2C14E"), CityLook.Hex("#9B5DE5"), CityLook.Hex("#F5F3EE") };
            for (int k = 0; k < 14; k++)
            {
                var at = new Vector3(rng.Range(inner + 4f, quay - 14f), 0f, rng.Range(z0 + 6f, z1 - 6f));
                if (Math.Abs(at.z - walkZ) < 4f) continue;
                if (k % 2 == 0) Furniture.Tree(b, g, at, rng, false, rng.Range(0.9f, 1.3f));
                else
                {
                    paint.Box(at + new Vector3(-1.6f, 0f, -1.0f), at + new Vector3(1.6f, 0.3f, 1.0f), CityLook.WoodDark);
                    for (int f = 0; f < 6; f++)
                        paint.Blob(at + new Vector3(-1.1f + f * 0.45f, 0.45f, (f % 2 == 0 ? -0.4f : 0.4f)), 0.35f, 0.7f, flowers[(k + f) % flowers.Length], CityLook.Hex("#3F6B2E"));
                    b.Solid("Flower bed", g, at + Vector3.up * 0.3f, new Vector3(3.2f, 0.6f, 2f), 0f, CityBuilder.Prop);
                }
            }
            float club = z0 + (z1 - z0) * 0.65f, cafe = z0 + (z1 - z0) * 0.35f;
            Furniture.DanceFloor(b, g, new Vector3(inner + 18f, 0f, club), 9f, 8, d, rng);
            Furniture.CafeTable(b, g, new Vector3(inner + 14f, 0f, cafe), Vector3.right, rng, d);
            Furniture.CafeTable(b, g, new Vector3(inner + 20f, 0f, cafe + 3f), Vector3.right, rng, d);
            Furniture.Walk(b, g, new Vector3(quay - 4f, 0f, (z0 + z1) * 0.5f), d);
            Furniture.Walk(b, g, new Vector3(inner + 24f, 0f, club - 10f), d);
        }

        /// <summary>The sea east of the quay: a trigger volume whose top is the water level, a sea floor, a surface to the horizon.</summary>
        private static void Sea(CityBuilder b, float quay, Area land)
        {
            var h = b.root.Find("Harbour");
            float depth = 7f, wide = 160f;
            var area = new Area(quay, land.z0 - 80f, quay + wide, land.z1 + 80f);
            var water = b.Obj("Water", h, area.Center(CityGenerator.WaterLevel - depth * 0.5f), 0f, true, CityBuilder.Water);
            var box = water.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(area.Width, depth, area.Depth);
            b.water = water.transform;
            b.Solid("Sea floor", h, area, CityGenerator.WaterLevel - depth - 1f, CityGenerator.WaterLevel - depth, 0);
            var surface = new MeshSink("sea", water.transform.position);
            surface.Floor(quay, land.z0 - 700f, quay + 900f, land.z1 + 700f, CityGenerator.WaterLevel, CityLook.White);
            var look = b.Obj("Surface", water.transform, water.transform.position, 0f, false); // waves may move it one day
            var r = look.AddComponent<MeshRenderer>();
            r.customMesh = surface.Build()[0];
            r.material = CityLook.Water;
            r.castShadows = false;
        }

        // ---- the airfield ----

        public static void Airfield(CityBuilder b)
        {
            var land = Land(b);
            float east = AirfieldEdge(b);
            var field = new Area(land.x0, land.z0, east, land.z1);
            var g = b.Group("Airfield", null, field.Center());
            var (paint, glow) = b.Look(g);
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 501));
            var landing = b.Solid("LandingField", g, field, -1f, 0f, CityBuilder.Ground);
            landing.gameObject.tag = "LandingField";
            paint.Floor(field.x0, field.z0, field.x1, field.z1, 0f, CityLook.Field);
            // the runway along z, with its markings
            float rx = field.x0 + field.Width * 0.56f, rw = 30f, rl = Math.Min(340f, field.Depth - 50f);
            var runway = new Area(rx - rw * 0.5f, -rl * 0.5f, rx + rw * 0.5f, rl * 0.5f);
            var rc = b.Solid("Runway", g, runway, -0.3f, 0f, CityBuilder.Road);
            rc.gameObject.tag = "LandingField";
            paint.Floor(runway.x0, runway.z0, runway.x1, runway.z1, 0.01f, CityLook.Asphalt);
            paint.Floor(runway.x0 + 1f, runway.z0, runway.x0 + 1.5f, runway.z1, 0.02f, CityLook.Line);
            paint.Floor(runway.x1 - 1.5f, runway.z0, runway.x1 - 1f, runway.z1, 0.02f, CityLook.Line);
            for (float z = runway.z0 + 40f; z < runway.z1 - 40f; z += 30f) paint.Floor(rx - 0.45f, z, rx + 0.45f, z + 15f, 0.02f, CityLook.Line);
            foreach (var end in new[] { runway.z0 + 4f, runway.z1 - 34f })
                for (int k = 0; k < 8; k++)
                {
                    float x = runway.x0 + 3f + k * 3.2f + (k >= 4 ? 2.6f : 0f);
                    paint.Floor(x, end, x + 1.6f, end + 30f, 0.02f, CityLook.Line);
                }
            for (float z = runway.z0; z <= runway.z1; z += 30f)
                foreach (var x in new[] { runway.x0 - 1f, runway.x1 + 1f })
                    glow.Box(new Vector3(x - 0.15f, 0f, z - 0.15f), new Vector3(x + 0.15f, 0.4f, z + 0.15f), CityLook.Hex("#FFE9A8"));
            b.Obj("PlaneStart", rc.transform, new Vector3(rx, 0f, runway.z0 + 12f), 0f);
            // the taxiway from the ring road and an apron with a hangar and a tower
            float tz = b.plan.coord[b.plan.N / 2], tw = 12f;
            var taxi = new Area(runway.x1, tz - tw * 0.5f, -b.plan.Extent, tz + tw * 0.5f);
            b.Solid("Taxiway", g, taxi, -0.3f, 0f, CityBuilder.Road);
            paint.Floor(taxi.x0, taxi.z0, taxi.x1, taxi.z1, 0.01f, CityLook.Asphalt);
            paint.Floor(taxi.x0, tz - 0.15f, taxi.x1, tz + 0.15f, 0.02f, CityLook.Yellow);
            var apron = new Area(runway.x1 + 20f, tz + 10f, runway.x1 + 70f, tz + 60f);
            paint.Floor(apron.x0, apron.z0, apron.x1, apron.z1, 0.008f, CityLook.Concrete);
            Hangar(b, g, paint, new Area(apron.x0 + 5f, apron.z1, apron.x0 + 40f, apron.z1 + 28f));
            Tower(b, g, paint, glow, new Vector3(runway.x1 + 55f, 0f, tz - 40f));
            Helipad(b, g, paint, glow, new Vector3(east - 30f, 0f, tz - 60f));
            Hill(b, g, paint, land, rng);
            var nodes = new List<Vector3> { new Vector3(taxi.x1 - 2f, 0f, tz + tw * 0.5f + 1.5f), new Vector3(taxi.x0 + 2f, 0f, tz + tw * 0.5f + 1.5f) };
            b.Path("Taxiway path", g, nodes, false, false, 0.8f, blocked: true);
            Furniture.Walk(b, g, new Vector3(apron.x1 - 5f, 0f, apron.z0 + 5f), District.SmallCity);
        }

        private static void Hangar(CityBuilder b, Transform g, MeshSink paint, Area a)
        {
            var wall = CityLook.Hex("#B7BEC4");
            // three walls, open to the south, under a curved roof of flat strips
            b.Solid("Hangar back", g, new Area(a.x0, a.z1 - 0.4f, a.x1, a.z1), 0f, 10f, CityBuilder.Building);
            b.Solid("Hangar side", g, new Area(a.x0, a.z0, a.x0 + 0.4f, a.z1), 0f, 10f, CityBuilder.Building);
            b.Solid("Hangar side", g, new Area(a.x1 - 0.4f, a.z0, a.x1, a.z1), 0f, 10f, CityBuilder.Building);
            paint.Box(new Vector3(a.x0, 0f, a.z1 - 0.4f), new Vector3(a.x1, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Box(new Vector3(a.x0, 0f, a.z0), new Vector3(a.x0 + 0.4f, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Box(new Vector3(a.x1 - 0.4f, 0f, a.z0), new Vector3(a.x1, 10f, a.z1), wall, MeshSink.Faces.All);
            paint.Floor(a.x0, a.z0, a.x1, a.z1, 0.009f, CityLook.ConcreteDark);
            float cx = (a.x0 + a.x1) * 0.5f, half = (a.x1 - a.x0) * 0.5f;
            const int strips = 8;
            for (int k = 0; k < strips; k++)
            {
                float t0 = MathF.PI * k / strips, t1 = MathF.PI * (k + 1) / strips;
                float x0 = cx - MathF.Cos(t0) * half, x1 = cx - MathF.Cos(t1) * half;
                float y0 = 10f + MathF.Sin(t0) * 5f, y1 = 10f + MathF.Sin(t1) * 5f;
                var facing = new Vector3(-MathF.Cos((t0 + t1) * 0.5f), MathF.Sin((t0 + t1) * 0.5f), 0f);
                paint.Quad(new Vector3(x0, y0, a.z0), new Vector3(x0, y0, a.z1), new Vector3(x1, y1, a.z1), new Vector3(x1, y1, a.z0), facing, CityLook.Shade(wall, 0.85f + 0.02f * k));
                paint.Quad(new Vector3(x0, 10f, a.z1), new Vector3(x0, y0, a.z1), new Vector3(x1, y1, a.z1), new Vector3(x1, 10f, a.z1), Vector3.forward, wall);
                paint.Quad(new Vector3(x0, 10f, a.z0), new Vector3(x1, 10f, a.z0), new Vector3(x1, y1, a.z0), new Vector3(x0, y0, a.z0), Vector3.back, wall);
            }
        }

        private static void Tower(CityBuilder b, Transform g, MeshSink paint, MeshSink glow, Vector3 at)
        {
            b.Solid("Control tower", g, new Area(at.x - 2.5f, at.z - 2.5f, at.x + 2.5f, at.z + 2.5f), 0f, 18f, CityBuilder.Building);
            paint.Box(at + new Vector3(-2.5f, 0f, -2.5f), at + new Vector3(2.5f, 16f, 2.5f), CityLook.White);
            paint.Box(at + new Vector3(-3.6f, 16f, -3.6f), at + new Vector3(3.6f, 16.3f, 3.6f), CityLook.DarkMetal, MeshSink.Faces.All);
            paint.Box(at + new Vector3(-3.4f, 16.3f, -3.4f), at + new Vector3(3.4f, 19.3f, 3.4f), CityLook.Hex("#2E4F63"));
            paint.Box(at + new Vector3(-3.8f, 19.3f, -3.8f), at + new Vector3(3.8f, 19.8f, 3.8f), CityLook.White, MeshSink.Faces.All);
            glow.Blob(at + Vector3.up * 21f, 0.3f, 1f, CityLook.Hex("#FF4A3A"), CityLook.Hex("#FF4A3A"));
            paint.Cylinder(at + Vector3.up * 19.8f, 0.06f, 1.2f, 4, CityLook.Metal);
        }

        /// <summary>A concrete pad with a yellow ring and an H, lit at its edge; its "Spot" is where a helicopter stands.</summary>
        private static void Helipad(CityBuilder b, Transform g, MeshSink paint, MeshSink glow, Vector3 at)
        {
            var pad = b.Obj("Helipad", g, at);
            paint.Floor(at.x - 10f, at.z - 10f, at.x + 10f, at.z + 10f, 0.012f, CityLook.ConcreteDark);
            const int n = 24;
            for (int k = 0; k < n; k++)
            {
                float a0 = MathF.PI * 2f * k / n, a1 = MathF.PI * 2f * (k + 1) / n;
                var o0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)); var o1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                paint.Quad(at + o0 * 7f + Vector3.up * 0.02f, at + o0 * 7.8f + Vector3.up * 0.02f, at + o1 * 7.8f + Vector3.up * 0.02f, at + o1 * 7f + Vector3.up * 0.02f, Vector3.up, CityLook.Yellow);
                if (k % 3 == 0) glow.Box(at + o0 * 9.2f + new Vector3(-0.15f, 0f, -0.15f), at + o0 * 9.2f + new Vector3(0.15f, 0.25f, 0.15f), CityLook.Hex("#7CFF8A"));
            }
            paint.Floor(at.x - 3f, at.z - 3.5f, at.x - 2f, at.z + 3.5f, 0.025f, CityLook.White);
            paint.Floor(at.x + 2f, at.z - 3.5f, at.x + 3f, at.z + 3.5f, 0.025f, CityLook.White);
            paint.Floor(at.x - 2f, at.z - 0.5f, at.x + 2f, at.z + 0.5f, 0.025f, CityLook.White);
            b.Obj("Spot", pad.transform, at);
        }

        /// <summary>
        /// A steep, flat-topped hill in the airfield's far corner: grassy top, rocky slopes too steep to climb,
        /// a ramp up its south side and a launch deck on its east edge facing out over the field.
        /// </summary>
        private static void Hill(CityBuilder b, Transform g, MeshSink paint, Area land, GameRandom rng)
        {
            float top = HillHeight, run = top / MathF.Tan(56f * Mathf.Deg2Rad);
            var plateau = new Area(land.x0 + 20f, land.z1 - 82f, land.x0 + 56f, land.z1 - 24f);
            var foot = plateau.Inset(-run);
            var hill = b.Group("Hill", g, plateau.Center());
            b.Solid("Plateau", hill, plateau, 0f, top, CityBuilder.Building);
            paint.Floor(plateau.x0, plateau.z0, plateau.x1, plateau.z1, top + 0.002f, CityLook.Lawn);
            // four slopes, each a tilted slab for the physics and a trapezoid of rock bands and grass for the eye
            var topC = new[] { new Vector3(plateau.x0, top, plateau.z1), new Vector3(plateau.x1, top, plateau.z1), new Vector3(plateau.x1, top, plateau.z0), new Vector3(plateau.x0, top, plateau.z0) };
            var footC = new[] { new Vector3(foot.x0, 0f, foot.z1), new Vector3(foot.x1, 0f, foot.z1), new Vector3(foot.x1, 0f, foot.z0), new Vector3(foot.x0, 0f, foot.z0) };
            var bands = new[] { CityLook.RockDark, CityLook.Rock, CityLook.Shade(CityLook.Rock, 1.08f), CityLook.Hex("#7C8A5A"), CityLook.Hex("#6F9A4E") };
            for (int k = 0; k < 4; k++)
            {
                var outDir = BlockMaker.Out[k];
                var downhill = (outDir * run + Vector3.down * top).normalized;
                var normal = (outDir * top + Vector3.up * run).normalized;
                for (int band = 0; band < bands.Length; band++)
                {
                    float u0 = band / (float)bands.Length, u1 = (band + 1) / (float)bands.Length;
                    Vector3 L(float u) => Vector3.Lerp(footC[k], topC[k], u);
                    Vector3 R(float u) => Vector3.Lerp(footC[(k + 1) % 4], topC[(k + 1) % 4], u);
                    paint.Quad(L(u0), L(u1), R(u1), R(u0), normal, CityLook.Shade(bands[band], 0.94f + 0.04f * (k % 2)));
                }
                float side = k % 2 == 0 ? plateau.Width : plateau.Depth;
                var mid = (topC[k] + topC[(k + 1) % 4] + footC[k] + footC[(k + 1) % 4]) * 0.25f;
                var slab = b.Obj("Slope", hill, mid - normal * 0.5f, 0f, true, CityBuilder.Building);
                slab.transform.rotation = Quaternion.LookRotation(downhill, normal);
                slab.AddComponent<BoxCollider>().size = new Vector3(side + run, 1f, MathF.Sqrt(run * run + top * top));
            }
            for (int k = 0; k < 14; k++)
            {
                var at = new Vector3(rng.Range(plateau.x0 + 3f, plateau.x1 - 12f), top, rng.Range(plateau.z0 + 16f, plateau.z1 - 4f));
                if (k < 7) Furniture.Tree(b, hill, at, rng, false, 1.2f);
                else paint.Blob(at, rng.Range(0.8f, 1.6f), 0.6f, CityLook.Hex("#5C8A3E"), CityLook.Hex("#3F6B2E"));
            }
            for (int k = 0; k < 16; k++)
            {
                var o = BlockMaker.Out[k % 4];
                var along = new Vector3(-o.z, 0f, o.x);
                var c = foot.Center() + o * ((k % 2 == 0 ? foot.Depth : foot.Width) * 0.5f + rng.Range(0.5f, 3f)) + along * rng.Range(-20f, 20f);
                paint.Blob(c, rng.Range(0.8f, 2.2f), 0.6f, CityLook.Rock, CityLook.RockDark);
            }
            // the ramp: a tilted slab rising north to the plateau's edge, railed on both sides
            float rampX = plateau.x0 + 12f, rampLen = top / MathF.Tan(20f * Mathf.Deg2Rad), w = 8f;
            var bottom = new Vector3(rampX, 0f, plateau.z0 - rampLen);
            var upper = new Vector3(rampX, top, plateau.z0);
            var along2 = (upper - bottom).normalized;
            var tilt = Quaternion.LookRotation(along2, Vector3.up);
            var up = tilt * Vector3.up;
            float len = Vector3.Distance(bottom, upper);
            var ramp = b.Obj("Ramp", hill, (bottom + upper) * 0.5f - up * 0.3f, 0f, true, CityBuilder.Building);
            ramp.transform.rotation = tilt;
            ramp.AddComponent<BoxCollider>().size = new Vector3(w, 0.6f, len + 0.6f);
            var rf = new Basis(bottom, Vector3.right, up, along2);
            paint.Quad(rf.P(-w * 0.5f, 0f, 0f), rf.P(-w * 0.5f, 0f, len), rf.P(w * 0.5f, 0f, len), rf.P(w * 0.5f, 0f, 0f), up, CityLook.Gravel);
            foreach (var s in new[] { -w * 0.5f, w * 0.5f })
            {
                var sideDir = s < 0 ? Vector3.left : Vector3.right;
                paint.Triangle(rf.P(s, 0f, 0f), rf.P(s, 0f, len), new Vector3(rampX + s, 0f, plateau.z0), sideDir, CityLook.Rock);
                var rail = b.Obj("Ramp rail", hill, rf.P(s, 0.55f, len * 0.5f), 0f, true, CityBuilder.Building);
                rail.transform.rotation = tilt;
                rail.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1.1f, len);
                paint.Box(new Basis(rf.P(s, 0f, 0f), Vector3.right, up, along2), -0.06f, 0.9f, 0f, 0.06f, 1.05f, len, CityLook.Wood, MeshSink.Faces.All);
                for (float d = 0f; d < len; d += 3f) paint.Box(new Basis(rf.P(s, 0f, d), Vector3.right, up, along2), -0.05f, 0f, -0.05f, 0.05f, 1.05f, 0.05f, CityLook.WoodDark, MeshSink.Faces.Sides);
            }
            // the launch deck on the east edge, reaching out over the slope
            var deck = new Area(plateau.x1 - 6f, plateau.Center().z - 5f, plateau.x1 + 5f, plateau.Center().z + 5f);
            b.Solid("Launch deck", hill, deck, top - 0.3f, top + 0.2f, CityBuilder.Building);
            paint.Box(new Vector3(deck.x0, top - 0.3f, deck.z0), new Vector3(deck.x1, top + 0.2f, deck.z1), CityLook.Wood, MeshSink.Faces.All);
            for (float x = deck.x0 + 0.5f; x < deck.x1; x += 0.6f) paint.Floor(x, deck.z0, x + 0.05f, deck.z1, top + 0.205f, CityLook.WoodDark);
            var windsock = new Vector3(deck.x0 + 1f, top + 0.2f, deck.z1 - 1f);
            paint.Cylinder(windsock, 0.06f, 5f, 6, CityLook.Metal);
            paint.Cone(windsock + new Vector3(0.3f, 4.3f, 0f), 0.35f, 0.12f, 0.1f, 8, CityLook.Hex("#FF7A1A"));
            b.Obj("GliderLaunch", hill, new Vector3(deck.x1 - 2f, top + 0.2f, deck.Center().z), 90f);
            // railings along the plateau's edges, open at the ramp and the deck
            float deckZ0 = deck.z0, deckZ1 = deck.z1;
            foreach (var e in new[]
            {
                new Area(plateau.x0, plateau.z1 - 0.3f, plateau.x1, plateau.z1), new Area(plateau.x0, plateau.z0, rampX - w * 0.5f, plateau.z0 + 0.3f),
                new Area(rampX + w * 0.5f, plateau.z0, plateau.x1, plateau.z0 + 0.3f), new Area(plateau.x0, plateau.z0, plateau.x0 + 0.3f, plateau.z1),
                new Area(plateau.x1 - 0.3f, plateau.z0, plateau.x1, deckZ0), new Area(plateau.x1 - 0.3f, deckZ1, plateau.x1, plateau.z1),
                new Area(deck.x0, deck.z0, deck.x1, deck.z0 + 0.2f), new Area(deck.x0, deck.z1 - 0.2f, deck.x1, deck.z1),
            })
            {
                paint.Box(new Vector3(e.x0, top, e.z0), new Vector3(e.x1, top + 1f, e.z1), CityLook.Wood);
                b.Solid("Hill rail", hill, e, top, top + 1f, CityBuilder.Building);
            }
        }
    }
}
