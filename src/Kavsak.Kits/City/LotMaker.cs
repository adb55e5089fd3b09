/*
 * Fills the lot inside a city block in one of three ways: Towers, Terrace or Houses, each called
 * with the block's group and its generator. Each one divides the lot into footprints, has
 * BuildingMaker put up or dress the buildings, and adds Furniture where people live or gather.
 * Sides are numbered the same way throughout: 0 north (z1), 1 east (x1), 2 south (z0), 3 west
 * (x0), and the switches, Touching and the calls to FacadeAt depend on it. Nothing is kept between
 * calls, but the order of random draws decides the result.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>What stands inside a block's sidewalk: towers, a roof-terrace block, houses and shops round a courtyard, a site.</summary>
    internal static class LotMaker
    {
        /// <summary>
        /// Ground height for the lots: floors, walls and furniture start from the top of the
        /// block's slab, not from zero.
        /// </summary>
        private const float Top = BlockMaker.SlabTop;

        public static void Towers(CityBuilder b, Transform g, Area lot, int i, int j, GameRandom rng, bool forecourt)
        {
            var (paint, _) = b.Look(g);
            paint.Floor(lot.x0, lot.z0, lot.x1, lot.z1, Top + 0.003f, CityLook.Paving);
            var cfg = b.cfg;
            // taller towards the middle of the city
            float centre = 1f - Vector3.Distance(lot.Center(), Vector3.zero) / Math.Max(1f, b.plan.Extent);
            // Height is the lower limit plus a share of the range. The share falls from 1 at the
            // city's centre to 0.3 at its edge and is then scaled by a roll. For limits 20 and 90,
            // centre = 0.5 and a roll of 1, it is 20 + 70 * 0.65 = 65.5, which Snap turns into
            // 64.5. The clamp matters for lots farther out than Extent, where centre is negative.
            float Height() => Snap(cfg.bigCityHeight.x + (cfg.bigCityHeight.y - cfg.bigCityHeight.x) * Math.Clamp(0.3f + 0.7f * centre, 0f, 1f) * rng.Range(0.45f, 1f));
            var parcels = new List<(Area foot, bool[] street)>();
            if (forecourt)
            {
                // The forecourt takes the half of the lot on this side and the tower the opposite
                // half. For side 0 the court is the north half, so the tower touches the east,
                // south and west edges only.
                int side = rng.Range(0, 4);
                var c = lot.Center();
                Area tower = side switch { 0 => new Area(lot.x0, lot.z0, lot.x1, c.z), 1 => new Area(lot.x0, lot.z0, c.x, lot.z1), 2 => new Area(lot.x0, c.z, lot.x1, lot.z1), _ => new Area(c.x, lot.z0, lot.x1, lot.z1) };
                Area court = side switch { 0 => new Area(lot.x0, c.z, lot.x1, lot.z1), 1 => new Area(c.x, lot.z0, lot.x1, lot.z1), 2 => new Area(lot.x0, lot.z0, lot.x1, c.z), _ => new Area(lot.x0, lot.z0, c.x, lot.z1) };
                parcels.Add((tower, Touching(tower, lot)));
                Forecourt(b, g, court, BlockMaker.Out[side], rng);
            }
            else
            {
                int layout = rng.Range(0, 3);
                // Both cuts are rolled whatever the layout, and fall between 40 and 60 percent of
                // the lot. Layout 0 uses both for four parcels, layout 1 cuts once across the
                // longer side, and the remaining one leaves a single tower set back 1.5 m.
                float sx = lot.x0 + lot.Width * rng.Range(0.4f, 0.6f), sz = lot.z0 + lot.Depth * rng.Range(0.4f, 0.6f);
                var feet = layout switch
                {
                    0 => new[] { new Area(lot.x0, lot.z0, sx, sz), new Area(sx, lot.z0, lot.x1, sz), new Area(lot.x0, sz, sx, lot.z1), new Area(sx, sz, lot.x1, lot.z1) },
                    1 => lot.Width >= lot.Depth ? new[] { new Area(lot.x0, lot.z0, sx, lot.z1), new Area(sx, lot.z0, lot.x1, lot.z1) } : new[] { new Area(lot.x0, lot.z0, lot.x1, sz), new Area(lot.x0, sz, lot.x1, lot.z1) },
                    _ => new[] { lot.Inset(1.5f) },
                };
                foreach (var f in feet) parcels.Add((f, Touching(f, lot)));
            }
            int tallest = -1; float best = -1f;
            var heights = new float[parcels.Count];
            // All heights are rolled before anything is built, because the loop below has to know
            // the tallest. On a tie the first one wins.
            for (int k = 0; k < parcels.Count; k++) { heights[k] = Height(); if (heights[k] > best) { best = heights[k]; tallest = k; } }
            for (int k = 0; k < parcels.Count; k++)
            {
                var (foot, street) = parcels[k];
                if (!Array.Exists(street, s => s)) street = new[] { true, true, true, true }; // a tower set back from every edge
                var lobby = BuildingMaker.Tower(b, g, foot, Top, heights[k], rng, street, "Tower " + k);
                // Only the tallest tower gets a home, placed 0.8 m to one side of the lobby point
                // so that it is not in the middle of the entrance.
                if (k == tallest) Furniture.Home(b, g, new Basis(lobby.P(-0.8f, 0f, 0f), lobby.right, lobby.up, lobby.outward), District.BigCity, CityLook.ShopGlass);
            }
        }

        /// <summary>
        /// Rounds to 5 m plus a whole number of 3.5 m steps, with 12 m (two steps) as the least. So
        /// 41.8 becomes 43.5, and 10 would round to 8.5 but is raised to 12.
        /// </summary>
        private static float Snap(float h) => MathF.Max(12f, MathF.Round((h - 5f) / 3.5f) * 3.5f + 5f);

        /// <summary>Which sides (north, east, south, west) of a footprint lie on the lot's edge, facing a street.</summary>
        private static bool[] Touching(Area f, Area lot) => new[]
        {
            MathF.Abs(f.z1 - lot.z1) < 0.01f, MathF.Abs(f.x1 - lot.x1) < 0.01f, MathF.Abs(f.z0 - lot.z0) < 0.01f, MathF.Abs(f.x0 - lot.x0) < 0.01f,
        };

        /// <summary>The paved front of a tower: a dance floor, café tables and planters.</summary>
        private static void Forecourt(CityBuilder b, Transform g, Area court, Vector3 toStreet, GameRandom rng)
        {
            var (paint, _) = b.Look(g);
            // Tiles of 2 m are cut off at the court's far edges. The 0.01 margin avoids a sliver
            // when the size is a multiple of 2 and the sum has drifted.
            for (float x = court.x0; x < court.x1 - 0.01f; x += 2f)
                for (float z = court.z0; z < court.z1 - 0.01f; z += 2f)
                    paint.Floor(x, z, Math.Min(court.x1, x + 2f), Math.Min(court.z1, z + 2f), Top + 0.004f, ((int)(x / 2f) + (int)(z / 2f)) % 2 == 0 ? CityLook.Paving : CityLook.PavingDark);
            var c = court.Center(Top);
            // A quarter turn of toStreet, giving the direction along the street. For (0, 0, 1) it
            // is (1, 0, 0) and the court's Width is used; for (1, 0, 0) it is (0, 0, -1) and its
            // Depth.
            var across = new Vector3(toStreet.z, 0f, -toStreet.x);
            float wide = Math.Abs(across.x) > 0.5f ? court.Width : court.Depth;
            // Places are fractions of the court's length, so they spread with it. At 30 m the
            // dance floor is 6 m to one side of the middle, the tables 6.6 and 10.8 m to the
            // other, and the planters 13.8 m out at both ends.
            Furniture.DanceFloor(b, g, c - across * wide * 0.2f, 7f, 6, District.BigCity, rng);
            Furniture.CafeTable(b, g, c + across * wide * 0.22f + toStreet * 1.2f, -toStreet, rng, District.BigCity);
            Furniture.CafeTable(b, g, c + across * wide * 0.36f - toStreet * 1.5f, toStreet, rng, District.BigCity);
            Furniture.Planter(b, g, c + across * (wide * 0.5f - 1.2f) + toStreet * 2.5f, rng);
            Furniture.Planter(b, g, c - across * (wide * 0.5f - 1.2f) + toStreet * 2.5f, rng);
            Furniture.Walk(b, g, c + across * wide * 0.1f, District.BigCity);
        }

        /// <summary>One low building over the whole lot with shops below and a walkable roof terrace.</summary>
        public static void Terrace(CityBuilder b, Transform g, Area lot, GameRandom rng)
        {
            var (paint, glow) = b.Look(g);
            // An absolute height, not one counted from Top. The upper windows reach 7 m above Top,
            // so the configured value has to be higher than that.
            float top = b.cfg.terraceHeight;
            b.Solid("Terrace", g, lot, Top, top, CityBuilder.Building);
            var wall = CityLook.Pick(rng, CityLook.TowerStone);
            paint.Box(new Vector3(lot.x0, Top, lot.z0), new Vector3(lot.x1, top, lot.z1), wall, MeshSink.Faces.Sides);
            paint.Floor(lot.x0, lot.z0, lot.x1, lot.z1, top + 0.003f, CityLook.Hex("#B07A5C"));
            for (int side = 0; side < 4; side++)
            {
                var f = BuildingMaker.FacadeAt(lot, side, Top);
                float w = BuildingMaker.FacadeWidth(lot, side);
                // Only the south side passes a position, the middle of its front; the others pass
                // -1. The home added at the end of this loop stands 0.8 m from that same point, so
                // the two must change together.
                BuildingMaker.ShopFronts(paint, glow, f, w, rng, side == 2 ? w * 0.5f : -1f);
                // As many windows as fit at 2.6 m each, at least one, then spread evenly. A 20 m
                // side gets 7 bays of about 2.86 m, and the first window is centred at 1.43 m.
                int bays = Math.Max(1, (int)(w / 2.6f));
                for (int k = 0; k < bays; k++)
                {
                    float cx = (k + 0.5f) * w / bays;
                    paint.Panel(f, cx - 0.75f, 5.3f, cx + 0.75f, 7.0f, 0.02f, CityLook.Frame);
                    paint.Panel(f, cx - 0.65f, 5.4f, cx + 0.65f, 6.9f, 0.03f, CityLook.Glass);
                }
                if (side == 2) Furniture.Home(b, g, new Basis(f.P(w * 0.5f - 0.8f, 0f, 0f), f.right, f.up, f.outward), District.BigCity, CityLook.ShopGlass);
            }
            // parapet all round (solid, so nobody walks off the roof), planters along it, the stair house in a corner
            var rim = CityLook.Shade(wall, 0.85f);
            // The strips lie inside the lot and overlap at the corners, so the barrier has no gap
            // there.
            var edges = new[] { new Area(lot.x0, lot.z1 - 0.3f, lot.x1, lot.z1), new Area(lot.x0, lot.z0, lot.x1, lot.z0 + 0.3f), new Area(lot.x0, lot.z0, lot.x0 + 0.3f, lot.z1), new Area(lot.x1 - 0.3f, lot.z0, lot.x1, lot.z1) };
            foreach (var e in edges)
            {
                paint.Box(new Vector3(e.x0, top, e.z0), new Vector3(e.x1, top + 1.0f, e.z1), rim);
                b.Solid("Parapet", g, e, top, top + 1.0f, CityBuilder.Building);
            }
            for (float x = lot.x0 + 2f; x < lot.x1 - 1f; x += 4.5f)
            {
                var p = new Vector3(x, top, lot.z0 + 1.3f);
                // The stair house reaches 3.5 m in from the west edge, so the planter at 2 m is
                // skipped and the first one stands at 6.5 m. The skip comes before the leaf colour
                // is picked and uses no draw.
                if (x < lot.x0 + 4.5f) continue; // the stair house
                paint.Box(p + new Vector3(-0.9f, 0f, -0.5f), p + new Vector3(0.9f, 0.5f, 0.5f), CityLook.WoodDark);
                var leaf = CityLook.Pick(rng, CityLook.Leaves);
                paint.Blob(p + Vector3.up * 0.8f, 0.75f, 0.7f, leaf, CityLook.Shade(leaf, 0.7f));
            }
            // in the corner away from the view over the roof towards the junction north-east of it
            var stair = new Area(lot.x0 + 0.3f, lot.z0 + 0.3f, lot.x0 + 3.5f, lot.z0 + 3.5f);
            paint.Box(new Vector3(stair.x0, top, stair.z0), new Vector3(stair.x1, top + 2.8f, stair.z1), wall);
            paint.Panel(BuildingMaker.FacadeAt(stair, 0, top), 1.0f, 0f, 2.1f, 2.2f, 0.02f, CityLook.Door);
            b.Solid("Stair house", g, stair, top, top + 2.8f, CityBuilder.Building);
        }

        /// <summary>Houses and shops along the block's edges round a green courtyard; a site takes half the block.</summary>
        public static void Houses(CityBuilder b, Transform g, Area lot, int i, int j, GameRandom rng, int siteSide)
        {
            var (paint, _) = b.Look(g);
            var cfg = b.cfg;
            // Rows are 8 m deep, or a third of the shorter side on small lots, so opposite rows
            // never meet. A lot 20 m across gets rows of 6.6 m with 6.8 m of courtyard between
            // them.
            float depth = Math.Min(8f, Math.Min(lot.Width, lot.Depth) * 0.33f);
            var court = lot.Inset(depth);
            var c = lot.Center();
            if (siteSide >= 0)
            {
                // the site takes its half of the courtyard too
                court = siteSide switch
                {
                    0 => new Area(court.x0, court.z0, court.x1, Math.Min(court.z1, c.z)),
                    2 => new Area(court.x0, Math.Max(court.z0, c.z), court.x1, court.z1),
                    1 => new Area(court.x0, court.z0, Math.Min(court.x1, c.x), court.z1),
                    _ => new Area(Math.Max(court.x0, c.x), court.z0, court.x1, court.z1),
                };
            }
            // A courtyard of a metre or less gets neither lawn nor tree, which keeps the tree out
            // of the houses' walls.
            if (court.Width > 1f && court.Depth > 1f)
            {
                paint.Floor(court.x0, court.z0, court.x1, court.z1, Top + 0.003f, CityLook.Lawn);
                Furniture.Tree(b, g, court.Center(Top), rng, false, siteSide >= 0 ? 0.8f : 1.2f);
            }
            int homes = 0;
            for (int side = 0; side < 4; side++)
            {
                if (side == siteSide) continue;
                // the row along this side; rows across the block stop at the courtyard (and at a site's half)
                Area strip = side switch
                {
                    0 => new Area(lot.x0, lot.z1 - depth, lot.x1, lot.z1),
                    2 => new Area(lot.x0, lot.z0, lot.x1, lot.z0 + depth),
                    1 => new Area(lot.x1 - depth, lot.z0 + depth, lot.x1, lot.z1 - depth),
                    _ => new Area(lot.x0, lot.z0 + depth, lot.x0 + depth, lot.z1 - depth),
                };
                // Sides of different parity are at right angles to each other. With a site on the
                // north, the east and west rows are cut at the lot's middle, 24 m down to 12,
                // while the south row stays whole.
                if (siteSide >= 0 && side % 2 != siteSide % 2)
                {
                    // a row beside the site keeps only the half away from it
                    strip = siteSide switch
                    {
                        0 => new Area(strip.x0, strip.z0, strip.x1, Math.Min(strip.z1, c.z)),
                        2 => new Area(strip.x0, Math.Max(strip.z0, c.z), strip.x1, strip.z1),
                        1 => new Area(strip.x0, strip.z0, Math.Min(strip.x1, c.x), strip.z1),
                        _ => new Area(Math.Max(strip.x0, c.x), strip.z0, strip.x1, strip.z1),
                    };
                }
                var front = BuildingMaker.FacadeAt(strip, side, Top);
                float width = BuildingMaker.FacadeWidth(strip, side);
                if (width < 4f) continue;
                var (_, avenue) = BlockMaker.Facing(b.plan, i, j, side);
                // The row is divided into equal plots close to a rolled width, with no remainder.
                // A 24 m row and a roll of 6.5 give 3.69, so 4 plots of 6 m.
                int plots = Math.Max(1, (int)MathF.Round(width / rng.Range(5.5f, 7.5f)));
                float pw = width / plots;
                for (int k = 0; k < plots; k++)
                {
                    var f = new Basis(front.P(k * pw, 0f, 0f), front.right, front.up, front.outward);
                    float h = rng.Range(cfg.smallCityHeight.x, cfg.smallCityHeight.y);
                    bool shop = rng.Value() < (avenue ? 0.6f : 0.3f);
                    // The second roll happens only if the plot is no shop and fewer than three
                    // homes exist, so changing these conditions shifts the later draws. While
                    // homes are still open, a plot off the avenue has a chance of 0.7 * 0.55,
                    // about 39 percent.
                    bool home = !shop && homes < 3 && rng.Value() < 0.55f;
                    var door = BuildingMaker.House(b, g, f, pw, depth, h, rng, shop, home, "House " + side + " " + k);
                    // A home counts towards the three only when House reports a door to put it at,
                    // so a plot without one leaves its place to a later plot.
                    if (home && door.has)
                    {
                        Furniture.Home(b, g, door.at, District.SmallCity, CityLook.Pick(rng, CityLook.Shutter));
                        homes++;
                    }
                }
            }
            // The site comes last and gets the whole lot plus its side, since its half was only
            // left empty above. It goes on with the same generator, so its details depend on the
            // rolls made for the houses.
            if (siteSide >= 0) SiteMaker.Site(b, g, lot, siteSide, rng);
        }
    }
}
