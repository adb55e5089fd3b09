/*
 * Lays out one lot as either a small-city park or a big-city square. Park and Square share a
 * pattern: paint thin ground layers into the sinks that b.Look gives for the group, put a fountain
 * in the centre, deal different uses to the four quarters round it, then add ring paths and walk
 * targets. One random draw places the dance floor and the other uses follow from it. The caller's
 * rng is also handed on to the furniture, so adding, removing or reordering draws changes what
 * comes after them.
 */
using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>The small city's parks and the big city's square: lawns or paving, paths, trees, benches, fountains, a dance floor.</summary>
    internal static class ParkMaker
    {
        /// <summary>
        /// Heights below are measured from the block slab, and flat paint is lifted a few
        /// millimetres above it.
        /// </summary>
        private const float Top = BlockMaker.SlabTop;

        public static void Park(CityBuilder b, Transform g, Area lot, GameRandom rng)
        {
            var (paint, _) = b.Look(g);
            // The flat layers overlap, so each kind has its own height: lawn 0.003, cross paths
            // 0.005, ring 0.006, centre paving 0.007. Equal heights would flicker where they
            // cross.
            paint.Floor(lot.x0, lot.z0, lot.x1, lot.z1, Top + 0.003f, CityLook.Lawn);
            // a gravel ring just inside the edge and paths in from the middle of each side
            var ring = lot.Inset(1.6f);
            const float pw = 1.2f;
            // The ring line is the middle of the gravel, which reaches pw to both sides. The first
            // two strips include the corners; the other two stop short of them so that no gravel
            // is painted twice.
            paint.Floor(ring.x0 - pw, ring.z0 - pw, ring.x1 + pw, ring.z0 + pw, Top + 0.006f, CityLook.Gravel);
            paint.Floor(ring.x0 - pw, ring.z1 - pw, ring.x1 + pw, ring.z1 + pw, Top + 0.006f, CityLook.Gravel);
            paint.Floor(ring.x0 - pw, ring.z0 + pw, ring.x0 + pw, ring.z1 - pw, Top + 0.006f, CityLook.Gravel);
            paint.Floor(ring.x1 - pw, ring.z0 + pw, ring.x1 + pw, ring.z1 - pw, Top + 0.006f, CityLook.Gravel);
            var c = lot.Center(Top);
            paint.Floor(c.x - 1f, lot.z0, c.x + 1f, lot.z1, Top + 0.005f, CityLook.Gravel);
            paint.Floor(lot.x0, c.z - 1f, lot.x1, c.z + 1f, Top + 0.005f, CityLook.Gravel);
            paint.Floor(c.x - 4f, c.z - 4f, c.x + 4f, c.z + 4f, Top + 0.007f, CityLook.Paving);
            Furniture.Fountain(b, g, c, 2.4f);
            // the four quarters between the paths: a dance floor in one, a café in another, trees and benches round them
            var quarters = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
            // Quarters are numbered round the centre, so adding two gives the diagonal opposite:
            // dance 1 puts the café in 3.
            int dance = rng.Range(0, 4), cafe = (dance + 2) % 4;
            // Half way between the cross path's edge, 1 from the centre, and the ring's inner
            // edge. A ring 36.8 wide has its inner edge at 18.4 - 1.2 = 17.2, so qx is 9.1.
            float qx = (ring.Width * 0.5f - pw - 1f) * 0.5f + 1f, qz = (ring.Depth * 0.5f - pw - 1f) * 0.5f + 1f;
            for (int k = 0; k < 4; k++)
            {
                var q = c + new Vector3(quarters[k].x * qx, 0f, quarters[k].z * qz);
                // The size shrinks with the smaller quarter offset and is capped at 6, reached
                // from about 4.6 upwards.
                if (k == dance) Furniture.DanceFloor(b, g, q, Math.Min(6f, Math.Min(qx, qz) * 1.3f), 6, District.SmallCity, rng);
                else if (k == cafe) Furniture.CafeTable(b, g, q, new Vector3(-quarters[k].x, 0f, 0f), rng, District.SmallCity);
                else
                {
                    Furniture.Tree(b, g, q + new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f)), rng, false, 1.15f);
                    Furniture.Tree(b, g, q + new Vector3(quarters[k].x * 2.6f, 0f, -quarters[k].z * 1.5f), rng, false, 0.9f);
                }
                // a bench on the ring facing into the park, a lamp at the corner
                var benchAt = c + new Vector3(quarters[k].x * (ring.Width * 0.5f - pw - 0.35f), 0f, quarters[k].z * (ring.Depth * 0.25f));
                // The bench stands 0.35 inside the gravel's inner edge, on the left or right side
                // of the ring, and looks along x towards the centre.
                Furniture.Bench(b, g, benchAt, new Vector3(-quarters[k].x, 0f, 0f), District.SmallCity);
                Furniture.Lamp(b, g, c + new Vector3(quarters[k].x * (ring.Width * 0.5f + pw + 0.4f), 0f, quarters[k].z * (ring.Depth * 0.5f + pw + 0.4f)), -quarters[k]);
            }
            Furniture.Bin(b, g, c + new Vector3(4.6f, 0f, 1.2f));
            b.RingPaths("Park path", g, ring, (x, z) => Top, true, 0f);
            // Both targets lie on the cross paths, half a unit outside the paving's edge at 4.
            Furniture.Walk(b, g, c + new Vector3(0f, 0f, 4.5f), District.SmallCity);
            Furniture.Walk(b, g, c + new Vector3(4.5f, 0f, 0f), District.SmallCity);
        }

        public static void Square(CityBuilder b, Transform g, Area lot, GameRandom rng)
        {
            var (paint, glow) = b.Look(g);
            // Tiles start every 3 units and the last is clipped to the lot: a width of 20 ends in
            // a tile 2 wide. The 0.01 margin stops rounding from adding a sliver.
            for (float x = lot.x0; x < lot.x1 - 0.01f; x += 3f)
                for (float z = lot.z0; z < lot.z1 - 0.01f; z += 3f)
                {
                    // Rounded, not truncated, because x and z are sums of float steps and may land
                    // just under a multiple of 3, which would break the chequer.
                    int ix = (int)MathF.Round((x - lot.x0) / 3f), iz = (int)MathF.Round((z - lot.z0) / 3f);
                    paint.Floor(x, z, Math.Min(lot.x1, x + 3f), Math.Min(lot.z1, z + 3f), Top + 0.003f, (ix + iz) % 2 == 0 ? CityLook.Paving : CityLook.Shade(CityLook.Paving, 0.92f));
                }
            var c = lot.Center(Top);
            Furniture.Fountain(b, g, c, 2.8f);
            int dq = rng.Range(0, 4);
            var quarters = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
            float qx = lot.Width * 0.26f, qz = lot.Depth * 0.26f;
            for (int k = 0; k < 4; k++)
            {
                var q = c + new Vector3(quarters[k].x * qx, 0f, quarters[k].z * qz);
                // The continue here and in the café case also skips the lamp at the end of the
                // loop.
                if (k == dq) { Furniture.DanceFloor(b, g, q, 8f, 8, District.BigCity, rng); continue; }
                if (k == (dq + 2) % 4)
                {
                    Furniture.CafeTable(b, g, q + new Vector3(-1.6f, 0f, 0f), new Vector3(0f, 0f, -quarters[k].z), rng, District.BigCity);
                    Furniture.CafeTable(b, g, q + new Vector3(1.6f, 0f, 0f), new Vector3(0f, 0f, -quarters[k].z), rng, District.BigCity);
                    continue;
                }
                // a kiosk in one quarter, benches and a planter in the other
                if (k == (dq + 1) % 4)
                {
                    var kiosk = new Area(q.x - 1.8f, q.z - 1.5f, q.x + 1.8f, q.z + 1.5f);
                    paint.Box(new Vector3(kiosk.x0, Top, kiosk.z0), new Vector3(kiosk.x1, Top + 2.8f, kiosk.z1), CityLook.Hex("#3E6E5A"));
                    paint.Box(new Vector3(kiosk.x0 - 0.4f, Top + 2.8f, kiosk.z0 - 0.4f), new Vector3(kiosk.x1 + 0.4f, Top + 3.1f, kiosk.z1 + 0.4f), CityLook.White);
                    var kf = BuildingMaker.FacadeAt(kiosk, quarters[k].z > 0 ? 2 : 0, Top);
                    // The kiosk is 3.6 wide, so 0.4 to 3.2 leaves equal margins. Glass and sign
                    // stand 0.02 and 0.03 off the wall to stay visible.
                    paint.Panel(kf, 0.4f, 1.0f, 3.2f, 2.2f, 0.02f, CityLook.ShopGlass);
                    glow.Panel(kf, 0.3f, 2.35f, 3.3f, 2.7f, 0.03f, CityLook.Pick(rng, CityLook.Sign));
                    // The collider has the footprint of the walls; the roof's 0.4 overhang is left
                    // out.
                    b.Solid("Kiosk", g, kiosk, Top, Top + 3.1f, CityBuilder.Building);
                }
                else
                {
                    Furniture.Planter(b, g, q, rng);
                    Furniture.Bench(b, g, q + new Vector3(0f, 0f, -quarters[k].z * 2.2f), new Vector3(0f, 0f, quarters[k].z), District.BigCity, 3);
                }
                Furniture.Lamp(b, g, c + new Vector3(quarters[k].x * (lot.Width * 0.5f - 0.8f), 0f, quarters[k].z * (lot.Depth * 0.5f - 0.8f)), quarters[k]);
            }
            b.RingPaths("Square path", g, lot.Inset(1.0f), (x, z) => Top, false, 0.6f, 2);
            Furniture.Walk(b, g, c + new Vector3(0f, 0f, 4.2f), District.BigCity);
            Furniture.Walk(b, g, c + new Vector3(-4.2f, 0f, 0f), District.BigCity);
        }
    }
}
