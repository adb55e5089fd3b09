using System;
using System.Collections.Generic;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Beyond the ring road: the land and its edge, the outer sidewalk along the ring with its gaps for the
    /// harbour and airfield roads, and copses in the open land.
    /// </summary>
    internal static class OutskirtsMaker
    {
        /// <summary>The land: x from the airfield's west edge to the quay, z between the two field margins.</summary>
        public static Area Land(CityBuilder b)
        {
            float e = b.plan.Extent;
            return new Area(-e - b.cfg.airfieldWidth, -e - b.cfg.fieldMargin, e + b.cfg.harbourWidth, e + b.cfg.fieldMargin);
        }

        /// <summary>Where the airfield's open field starts (west of here).</summary>
        internal static float AirfieldEdge(CityBuilder b) => -b.plan.Extent - 14f;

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

        internal static float HarbourRoadZ(CityBuilder b) => b.plan.coord[Math.Min(1, b.plan.N)];

    }
}
