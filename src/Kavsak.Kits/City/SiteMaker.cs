using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// A lot kept for a service station on half a block: paved and lowered to the road so cars drive in, with
    /// a marked bay, a booth, a lit sign and what the kind of station suggests (a canopy and pumps, a workshop
    /// door, a spray booth). The station's own trigger and logic go on the site object later.
    /// </summary>
    internal static class SiteMaker
    {
        private const float Top = BlockMaker.SiteTop;

        public static void Site(CityBuilder b, Transform g, Area lot, int side, GameRandom rng)
        {
            var plan = b.plan;
            SiteKind kind = SiteKind.GasStation;
            foreach (var s in plan.sites) if (lot.Contains(plan.Block(s.i, s.j).Center().x, plan.Block(s.i, s.j).Center().z)) kind = s.kind;
            var (paint, glow) = b.Look(g);
            var c = lot.Center();
            var toStreet = BlockMaker.Out[side];
            float half = side % 2 == 0 ? lot.Depth * 0.5f : lot.Width * 0.5f, wide = side % 2 == 0 ? lot.Width : lot.Depth;
            // the site's half of the lot, its street edge, and a frame with out towards the street
            var edge = c + toStreet * half;
            Area area = side switch { 0 => new Area(lot.x0, c.z, lot.x1, lot.z1), 1 => new Area(c.x, lot.z0, lot.x1, lot.z1), 2 => new Area(lot.x0, lot.z0, lot.x1, c.z), _ => new Area(lot.x0, lot.z0, c.x, lot.z1) };
            paint.Floor(area.x0, area.z0, area.x1, area.z1, Top + 0.003f, CityLook.Concrete);
            var f = Basis.Level(new Vector3(edge.x, Top, edge.z), toStreet); // x along the street front, z out to the street
            Color mark = kind == SiteKind.GasStation ? CityLook.Hex("#E94B3C") : kind == SiteKind.Garage ? CityLook.Hex("#3C7BE9") : CityLook.Hex("#D44BD6");
            // the bay: a rectangle of yellow lines with the kind's colour at its head
            float bayW = 4.2f, bayL = 7.5f, bayMid = 5.2f;
            Outline(paint, f, -bayW * 0.5f, -bayMid - bayL * 0.5f, bayW * 0.5f, -bayMid + bayL * 0.5f, CityLook.Yellow);
            paint.Panel(Flat(f), -bayW * 0.5f + 0.2f, -bayMid - bayL * 0.5f + 0.2f, bayW * 0.5f - 0.2f, -bayMid - bayL * 0.5f + 1.0f, 0.01f, mark);
            for (float d = -bayMid - bayL * 0.5f + 1.5f; d < -bayMid + bayL * 0.5f - 0.6f; d += 1.2f)
                paint.Panel(Flat(f), -bayW * 0.5f + 0.3f, d, -bayW * 0.5f + 0.6f, d + 0.5f, 0.01f, CityLook.Yellow);
            // the turntable spot at the back and the way out beside the bay
            float back = half - 1.6f;
            Disc(paint, f.P(0f, 0.012f, -back), 1.3f, CityLook.Shade(mark, 0.8f));
            // booth and sign
            var boothAt = f.P(wide * 0.5f - 2.6f, 0f, -half + 2.2f);
            var booth = new Area(boothAt.x - 1.8f, boothAt.z - 1.8f, boothAt.x + 1.8f, boothAt.z + 1.8f);
            b.Solid("Booth", g, booth, Top, Top + 3f, CityBuilder.Building);
            paint.Box(new Vector3(booth.x0, Top, booth.z0), new Vector3(booth.x1, Top + 3f, booth.z1), CityLook.White);
            paint.Box(new Vector3(booth.x0 - 0.2f, Top + 3f, booth.z0 - 0.2f), new Vector3(booth.x1 + 0.2f, Top + 3.3f, booth.z1 + 0.2f), mark);
            var bf = BuildingMaker.FacadeAt(booth, side, Top);
            paint.Panel(bf, 0.5f, 0.9f, 2.2f, 2.2f, 0.02f, CityLook.ShopGlass);
            paint.Panel(bf, 2.5f, 0.02f, 3.3f, 2.2f, 0.02f, CityLook.Door);
            var signFoot = f.P(-wide * 0.5f + 1.2f, 0f, -0.8f);
            paint.Cylinder(signFoot, 0.12f, 5f, 6, CityLook.DarkMetal);
            var sf = Basis.Level(signFoot, toStreet);
            glow.Box(sf, -1.0f, 5f, -0.15f, 1.0f, 6.4f, 0.15f, mark, MeshSink.Faces.All);
            glow.Box(sf, -0.8f, 5.3f, 0.15f, 0.8f, 6.1f, 0.17f, CityLook.White, MeshSink.Faces.Front);
            b.Post("Sign", g, signFoot, 0.2f, 5f);
            switch (kind)
            {
                case SiteKind.GasStation:
                    for (int s = -1; s <= 1; s += 2)
                    {
                        var col = f.P(s * 4.2f, 0f, -bayMid);
                        paint.Box(Basis.Level(col, toStreet), -0.5f, 0f, -1.2f, 0.5f, 0.25f, 1.2f, CityLook.ConcreteDark);
                        paint.Box(Basis.Level(col, toStreet), -0.3f, 0.25f, -0.4f, 0.3f, 1.8f, 0.4f, CityLook.White);
                        glow.Box(Basis.Level(col, toStreet), -0.25f, 1.3f, 0.4f, 0.25f, 1.7f, 0.42f, mark, MeshSink.Faces.Front);
                        paint.Cylinder(col - toStreet * 2.8f, 0.2f, 5.2f, 6, CityLook.White);
                        b.Solid("Pump", g, col + Vector3.up * 0.9f, new Vector3(1f, 1.8f, 2.4f), Furniture.Yaw(toStreet), CityBuilder.Prop);
                        b.Post("Canopy post", g, col - toStreet * 2.8f, 0.25f, 5.2f);
                    }
                    paint.Box(f, -6f, 5.2f, -bayMid - 4.6f, 6f, 5.8f, -bayMid + 4.6f, CityLook.White, MeshSink.Faces.All);
                    glow.Box(f, -6.02f, 5.3f, -bayMid - 4.62f, 6.02f, 5.7f, -bayMid + 4.62f, mark, MeshSink.Faces.Sides);
                    break;
                default:
                    // a workshop wall across the back with a big door behind the turntable
                    var wall = f.P(0f, 0f, -half + 0.6f);
                    var wf = Basis.Level(wall, toStreet);
                    paint.Box(wf, -wide * 0.5f + 0.1f, 0f, -0.6f, wide * 0.5f - 4.8f, 6f, 0f, kind == SiteKind.Garage ? CityLook.Hex("#9AA3AD") : CityLook.Hex("#D8C8E0"));
                    paint.Panel(wf, -2.5f, 0.02f, 2.5f, 4.2f, 0.02f, CityLook.DarkMetal);
                    for (float y = 0.4f; y < 4.2f; y += 0.45f) paint.Panel(wf, -2.45f, y, 2.45f, y + 0.06f, 0.03f, CityLook.Metal);
                    glow.Panel(wf, -2.5f, 4.6f, 2.5f, 5.5f, 0.03f, mark);
                    var w0 = wf.P(-wide * 0.5f + 0.1f, 0f, -0.6f); var w1 = wf.P(wide * 0.5f - 4.8f, 0f, 0f);
                    b.Solid("Workshop", g, new Area(w0.x, w0.z, w1.x, w1.z), Top, Top + 6f, CityBuilder.Building);
                    if (kind == SiteKind.PaintShop)
                        for (int k = 0; k < 5; k++)
                            paint.Panel(wf, -wide * 0.5f + 1f + k * 1.4f, 1.5f, -wide * 0.5f + 2.1f + k * 1.4f, 4.5f, 0.02f, CityLook.Sign[k % CityLook.Sign.Length]);
                    break;
            }
            // the site object, its bay and its two points
            var sites = b.root.Find("Sites") ?? b.Group("Sites");
            var site = b.Obj(kind == SiteKind.GasStation ? "Gas station" : kind == SiteKind.Garage ? "Garage" : "Paint shop", sites, f.P(0f, 0f, -bayMid), Furniture.Yaw(toStreet));
            var comp = site.AddComponent<StationSite>();
            comp.kind = kind;
            comp.baySize = new Vector3(bayW, 3f, bayL);
            comp.bay = b.Obj("Bay", site.transform, f.P(0f, 0f, -bayMid), Furniture.Yaw(toStreet)).transform;
            comp.enterPoint = b.Obj("EnterPoint", site.transform, f.P(0f, 0f, -back), Furniture.Yaw(toStreet)).transform;
            comp.exitPoint = b.Obj("ExitPoint", site.transform, f.P(wide * 0.5f - 3f < 6.5f ? -6.5f : 6.5f, 0f, -2.6f), Furniture.Yaw(toStreet)).transform;
            b.sites.Add(comp);
        }

        /// <summary>The frame laid flat: x along the street, y into the lot (away from it as z goes down), facing up.</summary>
        private static Basis Flat(in Basis f) => new Basis(f.origin, f.right, f.outward, Vector3.up);

        private static void Outline(MeshSink m, in Basis f, float x0, float z0, float x1, float z1, Color col)
        {
            var flat = Flat(f);
            const float t = 0.15f;
            m.Panel(flat, x0, z0, x1, z0 + t, 0.01f, col);
            m.Panel(flat, x0, z1 - t, x1, z1, 0.01f, col);
            m.Panel(flat, x0, z0, x0 + t, z1, 0.01f, col);
            m.Panel(flat, x1 - t, z0, x1, z1, 0.01f, col);
        }

        private static void Disc(MeshSink m, Vector3 c, float r, Color col)
        {
            const int n = 16;
            for (int k = 0; k < n; k++)
            {
                float a0 = System.MathF.PI * 2f * k / n, a1 = System.MathF.PI * 2f * (k + 1) / n;
                m.Triangle(c, c + new Vector3(System.MathF.Cos(a0) * r, 0f, System.MathF.Sin(a0) * r), c + new Vector3(System.MathF.Cos(a1) * r, 0f, System.MathF.Sin(a1) * r), Vector3.up, col);
            }
        }
    }
}
