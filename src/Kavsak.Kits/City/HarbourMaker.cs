/*
 * Builds the harbour of a generated city by drawing meshes and adding solids through the shared
 * CityBuilder. Build is the entry: it takes the land strip from OutskirtsMaker, cuts it at one z
 * line into a working part and a promenade, and hands the numbers to the private helpers. Drawing
 * and collision are separate, so moving a shape often means changing both a paint call and a
 * b.Solid call. One seeded generator passes from step to step, so an added draw changes what comes
 * after it. Sea needs the Harbour group to exist already and leaves the water's transform in
 * b.water.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// The harbour east of the ring road: an open apron, the quay with its wall, bollards and railing, a
    /// container yard with gantry cranes, a warehouse and an office, marina piers with mooring spots, a
    /// waterfront promenade, and the sea: a trigger volume of water whose top is the water level.
    /// </summary>
    internal static class HarbourMaker
    {
        /// <summary>
        /// Works in world coordinates: x grows from the ring road towards the quay, z from south to
        /// north. The ground is at y = 0, and the painted floors lie a few millimetres apart (0.004
        /// concrete, 0.006 joints, 0.008 kerb, 0.01 asphalt) so that overlapping layers do not
        /// flicker. Keep that order when adding another.
        /// </summary>
        public static void Build(CityBuilder b)
        {
            var p = b.plan;
            var land = OutskirtsMaker.Land(b);
            float e = p.Extent, quay = land.x1, inner = e + p.sidewalk;
            // Mixing the city's seed with a number of its own gives the harbour a repeatable
            // sequence that does not depend on how many draws other makers have used.
            var rng = new GameRandom(CityPlan.Mix(b.cfg.seed, 401));
            // The name matters, since Sea finds this group again by the text "Harbour".
            var h = b.Group("Harbour", null, new Vector3((inner + quay) * 0.5f, 0f, -100f));
            var (paint, glow) = b.Look(h);
            // Leaves the promenade at least 60 m deep and never lets the working part reach past z
            // = -40. With land.z1 = 100 the split is -40; with land.z1 = 0 it is -60.
            float split = Math.Min(-40f, land.z1 - 60f); // south of this the working harbour, north the promenade
            paint.Floor(inner, land.z0, quay, split, 0.004f, CityLook.Concrete);
            for (float z = land.z0 + 10f; z < split; z += 10f) paint.Floor(inner, z, quay, z + 0.12f, 0.006f, CityLook.ConcreteDark);
            // the road from the ring into the harbour
            float rz = OutskirtsMaker.HarbourRoadZ(b), rw = p.width[1];
            // The road starts at e, not at inner, so it crosses the sidewalk strip and joins the
            // ring. It stops 14 m short of the quay edge, and the paint on the next line must keep
            // the same rectangle.
            b.Solid("Harbour road", h, new Area(e, rz - rw * 0.5f, quay - 14f, rz + rw * 0.5f), -0.3f, 0f, CityBuilder.Road);
            paint.Floor(e, rz - rw * 0.5f, quay - 14f, rz + rw * 0.5f, 0.01f, CityLook.Asphalt);
            // the quay: capstones, the wall down to the sea floor, bollards and a railing with gaps at the piers
            paint.Floor(quay - 1.2f, land.z0, quay, land.z1, 0.008f, CityLook.Kerb);
            paint.Quad(new Vector3(quay, 0f, land.z0), new Vector3(quay, 0f, land.z1), new Vector3(quay, -9f, land.z1), new Vector3(quay, -9f, land.z0), Vector3.right, CityLook.ConcreteDark);
            // Centre lines of the piers in z. Keep them ascending, because the railing loop walks
            // north from gap to gap. As split is never above -40, both piers lie beside the
            // promenade and not the working quay.
            var piers = new[] { 10f, 50f };
            float railFrom = land.z0;
            foreach (var pz in piers)
            {
                // Each gap is 9 m wide for a 6 m pier, 1.5 m spare on either side. The stretches
                // run from land.z0 to 5.5, from 14.5 to 45.5, and from 54.5 to land.z1.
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
            // Rows are 8 m apart and boxes 2.5 m deep, which leaves aisles of 5.5 m. The x limit
            // keeps the last 16 m before the quay free, where the crane legs stand from 11.5 m to
            // 1.5 m inland.
            for (float z = yard0; z + 2.6f < yard1; z += 8f)
                for (float x = inner + 6f; x + 6.2f < quay - 16f; x += 6.8f)
                {
                    // The random draw comes first, so each slot uses one whether or not the road
                    // blocks it; swapping the tests would reshuffle the yard. The road is widened
                    // by 1.5 m on both sides: with rz = -100 and rw = 8, rows starting between
                    // -108.1 and -94.5 are left out.
                    if (rng.Value() < 0.18f || (z + 2.6f > rz - rw * 0.5f - 1.5f && z < rz + rw * 0.5f + 1.5f)) continue; // gaps, and the road through
                    int levels = rng.Range(1, 4);
                    var foot = new Area(x, z, x + 6.1f, z + 2.5f);
                    for (int lv = 0; lv < levels; lv++) Container(paint, foot, lv * 2.6f, CityLook.Pick(rng, CityLook.Containers));
                    // One solid covers the whole stack. Three levels give a block 7.8 m high,
                    // matching the 2.6 m step used to draw them.
                    b.Solid("Containers", h, foot, 0f, levels * 2.6f, CityBuilder.Building);
                }
            // Each crane is 9 m wide in z, so the two stand clear of each other only while the
            // yard is more than 27 m long.
            foreach (var cz in new[] { yard0 + 8f, yard1 - 10f }) Crane(b, h, paint, quay, cz);
            // a shed and the harbour office at the north end of the working harbour
            var shed = new Area(inner + 6f, split - 26f, inner + 38f, split - 6f);
            Shed(b, h, paint, glow, shed, rng);
            var office = new Area(inner + 42f, split - 22f, inner + 54f, split - 8f);
            // The two false values are the shop and home flags, so the office gets neither, and
            // the door that House returns is not needed here.
            BuildingMaker.House(b, h, BuildingMaker.FacadeAt(office, 2, 0f), office.Width, office.Depth, 8f, rng, false, false, "Harbour office");
            Promenade(b, quay, inner, split, land.z1, rng);
            Sea(b, quay, land);
            // the citizens' path along the quay
            var nodes = new List<Vector3>();
            // Nodes come every 40 m, so the path can end short of the land's north end. From z =
            // -200 to 100 they run from -195 to 85, because the next one, 125, is past the limit
            // of 95.
            for (float z = land.z0 + 5f; z <= land.z1 - 5f; z += 40f) nodes.Add(new Vector3(quay - 3f, 0f, z));
            b.Path("Quay path", h, nodes, false, false, 0.8f);
            Furniture.Walk(b, h, new Vector3(quay - 20f, 0f, land.z0 + 35f), District.SmallCity);
            Furniture.Walk(b, h, new Vector3(inner + 10f, 0f, split - 2f), District.SmallCity);
        }

        private static void Rail(CityBuilder b, Transform h, float x, float z0, float z1)
        {
            // Also catches a negative length, which the last stretch gets when the land ends south
            // of the final gap.
            if (z1 - z0 < 0.5f) return;
            var paint = b.Look(h).paint;
            paint.Box(new Vector3(x - 0.04f, 0.95f, z0), new Vector3(x + 0.04f, 1.05f, z1), CityLook.Metal, MeshSink.Faces.All);
            paint.Box(new Vector3(x - 0.03f, 0.45f, z0), new Vector3(x + 0.03f, 0.52f, z1), CityLook.Metal, MeshSink.Faces.All);
            // Posts start at z0 and need not land on z1. On the 31 m stretch between the piers the
            // last of 16 posts stands at 44.5, and the bars run on one metre past it.
            for (float z = z0; z <= z1; z += 2f) paint.Box(new Vector3(x - 0.04f, 0f, z - 0.04f), new Vector3(x + 0.04f, 1.05f, z + 0.04f), CityLook.Metal, MeshSink.Faces.Sides);
            b.Solid("Railing", h, new Area(x - 0.1f, z0, x + 0.1f, z1), 0f, 1.1f, CityBuilder.Building);
        }

        /// <summary>A wooden pier out into the sea, railed along its sides, with mooring spots for boats on both.</summary>
        private static void Pier(CityBuilder b, Transform h, float quay, float z, int index)
        {
            var paint = b.Look(h).paint;
            const float len = 46f, half = 3f;
            // The deck reaches half a metre back over the quay, so there is no gap to step across
            // where the pier meets the land.
            var deck = new Area(quay - 0.5f, z - half, quay + len, z + half);
            var pier = b.Group("Pier " + index, h, new Vector3(quay, 0f, z));
            b.Solid("Deck", pier, deck, -0.5f, 0f, CityBuilder.Ground);
            // Planks are 0.46 m wide on a 0.5 m step, leaving a 4 cm gap. With quay at 200 they
            // start at 199.5, 200.0 and so on, with remainders 0.5 and 0, so the shades alternate;
            // the pattern depends on the fraction in quay. The 0.01 margin stops rounding from
            // adding a plank past the end.
            for (float x = deck.x0; x < deck.x1 - 0.01f; x += 0.5f) paint.Floor(x, deck.z0, x + 0.46f, deck.z1, 0.002f, x % 1f < 0.25f ? CityLook.Wood : CityLook.Shade(CityLook.Wood, 0.9f));
            paint.Box(new Vector3(deck.x0, -0.5f, deck.z0), new Vector3(deck.x1, 0f, deck.z1), CityLook.WoodDark, MeshSink.Faces.Sides);
            // Seven pairs of piles, at 4 to 40 m from the quay. They rise from -9, the foot of the
            // quay wall, to 0.6 m above the deck.
            for (float x = quay + 4f; x < deck.x1; x += 6f)
                foreach (var s in new[] { -half, half })
                    paint.Cylinder(new Vector3(x, -9f, z + s), 0.2f, 9.6f, 6, CityLook.WoodDark);
            foreach (var s in new[] { -half + 0.1f, half - 0.1f })
            {
                // The rails stop 6 m before the pier's end and none crosses it, so the head stays
                // open. The solid on the next line must span the same length.
                paint.Box(new Vector3(quay + 1f, 0.9f, z + s - 0.05f), new Vector3(deck.x1 - 6f, 1.0f, z + s + 0.05f), CityLook.Wood, MeshSink.Faces.All);
                b.Solid("Pier rail", pier, new Area(quay + 1f, z + s - 0.1f, deck.x1 - 6f, z + s + 0.1f), 0f, 1.0f, CityBuilder.Building);
            }
            for (int k = 0; k < 4; k++)
            {
                // Integer division pairs the spots: k = 0 and 1 lie 14 m out, k = 2 and 3 lie 32 m
                // out, the even one south and the odd one north. Each is 6 m from the centre line,
                // 3 m clear of the deck.
                float x = quay + 14f + (k / 2) * 18f, side = k % 2 == 0 ? -1f : 1f;
                b.Obj("Mooring " + k, pier, new Vector3(x, CityGenerator.WaterLevel, z + side * (half + 3f)), 90f, false);
            }
        }

        /// <summary>
        /// Draws only; the caller adds the solid for the whole stack. The box is 2.55 m high on a
        /// 2.6 m step, so a thin gap shows between levels.
        /// </summary>
        private static void Container(MeshSink m, Area foot, float y, Color col)
        {
            m.Box(new Vector3(foot.x0, y, foot.z0), new Vector3(foot.x1, y + 2.55f, foot.z1), col);
            var dark = CityLook.Shade(col, 0.75f);
            // Darker ribs sit 1 cm outside the two long sides so they do not share a plane with
            // the wall. The corner order differs between the two quads because they face opposite
            // ways. A 6.1 m box gets 13 ribs, the last ending 0.28 m before the edge.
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
            // Only the four legs are solid. The girder, trolley and cross beams below are drawn
            // without collision, and the lowest of them hangs 8 m up.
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
            // The solid ends at the eaves, 9 m up; the pitched roof above it is only drawn.
            b.Solid("Warehouse", h, a, 0f, 9f, CityBuilder.Building);
            paint.Box(new Vector3(a.x0, 0f, a.z0), new Vector3(a.x1, 9f, a.z1), wall, MeshSink.Faces.Sides);
            for (float x = a.x0 + 0.5f; x < a.x1; x += 1.0f) paint.Quad(new Vector3(x, 0f, a.z0 - 0.01f), new Vector3(x, 9f, a.z0 - 0.01f), new Vector3(x + 0.12f, 9f, a.z0 - 0.01f), new Vector3(x + 0.12f, 0f, a.z0 - 0.01f), Vector3.back, CityLook.Shade(wall, 0.85f));
            var front = BuildingMaker.FacadeAt(a, 2, 0f);
            for (int k = 0; k < 3; k++)
            {
                // Doors span 4 to 10, 14 to 20 and 24 to 30 m along the south front. Panels are
                // layered outwards, door at 0.03 and slats at 0.04, so they cover the wall ribs at
                // 0.01.
                float x = 4f + k * 10f;
                paint.Panel(front, x, 0.02f, x + 6f, 6f, 0.03f, CityLook.DarkMetal);
                for (float y = 0.5f; y < 6f; y += 0.5f) paint.Panel(front, x + 0.05f, y, x + 5.95f, y + 0.06f, 0.04f, CityLook.Metal);
            }
            // The light strip is centred on 16 m, half the shed's width, and begins 1 m above the
            // doors. It goes to the glow sink instead of paint.
            glow.Panel(front, 10f, 7f, 22f, 8.4f, 0.04f, CityLook.Hex("#FFFFFF"));
            // a pitched metal roof along its length
            float mid = (a.z0 + a.z1) * 0.5f;
            var roof = CityLook.Hex("#5E6B75");
            // Both slopes climb from 9 m at the eaves to 11.5 m at mid and overhang the walls by
            // 0.4 m. The triangles after them close the gable ends flush with the walls.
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
            // The seams stop 1.2 m before the edge because the capstones painted in Build cover
            // that strip.
            for (float z = z0; z < z1; z += 0.6f) paint.Floor(quay - 7f, z, quay - 1.2f, z + 0.05f, 0.007f, CityLook.WoodDark);
            var d = District.SmallCity;
            for (float z = z0 + 12f; z < z1 - 8f; z += 16f)
            {
                Furniture.Tree(b, g, new Vector3(quay - 9.5f, 0f, z), rng, false, 1.1f);
                // The bench or lamp stands halfway to the next tree. The cast cuts towards zero,
                // so the choice does not strictly alternate around z = 0: trees at -28, -12, 4 and
                // 20 give -1, 0, 0 and 1, which is lamp, bench, bench, lamp.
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
                // A spot within 4 m of the gravel walk is dropped, not rolled again, so 14 is an
                // upper limit on trees and beds together.
                if (Math.Abs(at.z - walkZ) < 4f) continue;
                if (k % 2 == 0) Furniture.Tree(b, g, at, rng, false, rng.Range(0.9f, 1.3f));
                else
                {
                    paint.Box(at + new Vector3(-1.6f, 0f, -1.0f), at + new Vector3(1.6f, 0.3f, 1.0f), CityLook.WoodDark);
                    for (int f = 0; f < 6; f++)
                        paint.Blob(at + new Vector3(-1.1f + f * 0.45f, 0.45f, (f % 2 == 0 ? -0.4f : 0.4f)), 0.35f, 0.7f, flowers[(k + f) % flowers.Length], CityLook.Hex("#3F6B2E"));
                    // Centre 0.3 and height 0.6 make the solid reach from the ground to 0.6 m,
                    // above the 0.3 m box, so it takes in part of the flowers too.
                    b.Solid("Flower bed", g, at + Vector3.up * 0.3f, new Vector3(3.2f, 0.6f, 2f), 0f, CityBuilder.Prop);
                }
            }
            // The club and the café lie on either side of the walk, which runs through the middle.
            // For z from -40 to 100 the café is at 9, the walk at 30 and the club at 51.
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
            // The centre lies half the depth below the water level, so the 7 m high box ends
            // exactly at it. Change depth and the trigger, its centre and the sea floor all move
            // together.
            var water = b.Obj("Water", h, area.Center(CityGenerator.WaterLevel - depth * 0.5f), 0f, true, CityBuilder.Water);
            var box = water.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(area.Width, depth, area.Depth);
            // Hands the volume to the rest of the city code through the builder.
            b.water = water.transform;
            b.Solid("Sea floor", h, area, CityGenerator.WaterLevel - depth - 1f, CityGenerator.WaterLevel - depth, 0);
            var surface = new MeshSink("sea", water.transform.position);
            // The visible surface is far larger than the volume: 900 m out against 160, and 700 m
            // past the land's ends against 80. Beyond the volume there is only the picture, with
            // no trigger and no sea floor.
            surface.Floor(quay, land.z0 - 700f, quay + 900f, land.z1 + 700f, CityGenerator.WaterLevel, CityLook.White);
            // Sits at the same position the sink was created with, so the mesh lines up with the
            // world coordinates painted into it. Moving one without the other would shift the sea.
            var look = b.Obj("Surface", water.transform, water.transform.position, 0f, false); // waves may move it one day
            var r = look.AddComponent<MeshRenderer>();
            r.customMesh = surface.Build()[0];
            r.material = CityLook.Water;
            r.castShadows = false;
        }

    }
}
