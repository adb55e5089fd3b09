using System;
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Buildings as they read from the street: towers of glass or stone with shop fronts, lobbies, setbacks
    /// and roof plant; houses with windows, shutters, doors, cornices and tiled roofs; shop fronts with
    /// awnings and lit signs. Geometry goes into the block's meshes; each building gets one box collider.
    /// </summary>
    internal static class BuildingMaker
    {
        private const float Floor = 3.5f, Podium = 5f;
        private const MeshSink.Faces Relief = MeshSink.Faces.Front | MeshSink.Faces.Left | MeshSink.Faces.Right | MeshSink.Faces.Top | MeshSink.Faces.Bottom;

        public static float FacadeWidth(Area a, int side) => side % 2 == 0 ? a.Width : a.Depth;

        /// <summary>The outer face of a footprint's side (0 north, 1 east, 2 south, 3 west) as a frame at its lower left corner seen from outside.</summary>
        public static Basis FacadeAt(Area a, int side, float y)
        {
            switch (side)
            {
                case 0: return new Basis(new Vector3(a.x1, y, a.z1), Vector3.left, Vector3.up, Vector3.forward);   // north, seen from the north
                case 1: return new Basis(new Vector3(a.x1, y, a.z0), Vector3.forward, Vector3.up, Vector3.right);  // east
                case 2: return new Basis(new Vector3(a.x0, y, a.z0), Vector3.right, Vector3.up, Vector3.back);     // south
                default: return new Basis(new Vector3(a.x0, y, a.z1), Vector3.back, Vector3.up, Vector3.left);     // west
            }
        }

        /// <summary>
        /// A tower over a footprint from the block's top. streetSides says which facades (north, east, south,
        /// west) face a street: those get shop fronts; the first of them the lobby. Returns the lobby door's
        /// frame (origin at the door's centre on the ground, out to the street).
        /// </summary>
        public static Basis Tower(CityBuilder b, Transform block, Area foot, float baseY, float height, GameRandom rng, bool[] streetSides, string name)
        {
            var (paint, glow) = b.Look(block);
            int style = rng.Range(0, 3);
            var body = style == 0 ? CityLook.Pick(rng, CityLook.TowerGlass) : CityLook.Pick(rng, CityLook.TowerStone);
            var trim = CityLook.Pick(rng, CityLook.TowerFrame);
            var podiumCol = CityLook.Shade(CityLook.Pick(rng, CityLook.TowerStone), 0.9f);
            float top = baseY + height;
            b.Solid(name, block, foot, baseY, top, CityBuilder.Building);
            // podium with shop fronts, then the shaft, with a narrower crown on the tallest
            paint.Box(new Vector3(foot.x0, baseY, foot.z0), new Vector3(foot.x1, baseY + Podium, foot.z1), podiumCol, MeshSink.Faces.Sides);
            bool setback = height > 45f && foot.Width > 10f && foot.Depth > 10f;
            float crownFrom = setback ? baseY + Podium + MathF.Round((height - Podium) * 0.72f / Floor) * Floor : top;
            Shaft(paint, foot, baseY + Podium, crownFrom, style, body, trim, rng);
            var crown = setback ? foot.Inset(1.6f) : foot;
            if (setback)
            {
                paint.Floor(foot.x0, foot.z0, foot.x1, foot.z1, crownFrom, CityLook.ConcreteDark);
                Shaft(paint, crown, crownFrom, top, style, body, trim, rng);
            }
            Roof(paint, glow, crown, top, trim, rng, height);
            int lobbySide = Array.IndexOf(streetSides, true);
            Basis lobby = FacadeAt(foot, Math.Max(0, lobbySide), baseY);
            for (int side = 0; side < 4; side++)
            {
                var f = FacadeAt(foot, side, baseY);
                float w = FacadeWidth(foot, side);
                if (streetSides[side]) ShopFronts(paint, glow, f, w, rng, side == lobbySide ? w * 0.5f : -1f);
                else ServiceWall(paint, f, w);
            }
            float door = FacadeWidth(foot, Math.Max(0, lobbySide)) * 0.5f;
            return new Basis(lobby.P(door, 0f, 0f), lobby.right, lobby.up, lobby.outward);
        }

        private static void Shaft(MeshSink m, Area a, float y0, float y1, int style, Color body, Color trim, GameRandom rng)
        {
            if (y1 <= y0 + 0.1f) return;
            m.Box(new Vector3(a.x0, y0, a.z0), new Vector3(a.x1, y1, a.z1), body, MeshSink.Faces.Sides);
            var glass = CityLook.Shade(CityLook.Pick(rng, CityLook.TowerGlass), 0.75f);
            float bay = rng.Range(2.2f, 3.0f);
            for (int side = 0; side < 4; side++)
            {
                var f = FacadeAt(a, side, y0);
                float w = FacadeWidth(a, side);
                int bays = Math.Max(1, (int)(w / bay));
                float bw = w / bays;
                int floors = Math.Max(1, (int)MathF.Round((y1 - y0) / Floor));
                float fh = (y1 - y0) / floors;
                if (style == 0)
                {
                    // curtain wall: mullions and floor slabs over the glass
                    for (int k = 1; k < bays; k++) m.Box(f, k * bw - 0.07f, 0f, 0f, k * bw + 0.07f, y1 - y0, 0.12f, trim, Relief);
                    for (int k = 0; k <= floors; k++) m.Box(f, 0f, k * fh - 0.14f, 0f, w, k * fh + 0.14f, 0.16f, trim, Relief);
                }
                else if (style == 1)
                {
                    // punched windows in stone, each with a sill
                    for (int fl = 0; fl < floors; fl++)
                        for (int k = 0; k < bays; k++)
                        {
                            float cx = (k + 0.5f) * bw, y = fl * fh;
                            m.Panel(f, cx - bw * 0.32f, y + fh * 0.28f, cx + bw * 0.32f, y + fh * 0.86f, 0.02f, glass);
                            m.Box(f, cx - bw * 0.36f, y + fh * 0.22f, 0f, cx + bw * 0.36f, y + fh * 0.28f, 0.1f, CityLook.Shade(body, 1.15f), Relief);
                        }
                }
                else
                {
                    // ribbon windows: a band of glass on every floor between stone spandrels
                    for (int fl = 0; fl < floors; fl++)
                    {
                        float y = fl * fh;
                        m.Panel(f, 0.4f, y + fh * 0.34f, w - 0.4f, y + fh * 0.88f, 0.02f, glass);
                        for (int k = 1; k < bays; k++) m.Box(f, k * bw - 0.05f, y + fh * 0.34f, 0f, k * bw + 0.05f, y + fh * 0.88f, 0.05f, trim, Relief);
                    }
                }
            }
        }

        private static void Roof(MeshSink paint, MeshSink glow, Area a, float top, Color trim, GameRandom rng, float height)
        {
            paint.Floor(a.x0, a.z0, a.x1, a.z1, top, CityLook.ConcreteDark);
            // parapet
            var pc = CityLook.Shade(trim, 0.9f);
            paint.Box(new Vector3(a.x0, top, a.z0), new Vector3(a.x1, top + 0.9f, a.z0 + 0.3f), pc);
            paint.Box(new Vector3(a.x0, top, a.z1 - 0.3f), new Vector3(a.x1, top + 0.9f, a.z1), pc);
            paint.Box(new Vector3(a.x0, top, a.z0 + 0.3f), new Vector3(a.x0 + 0.3f, top + 0.9f, a.z1 - 0.3f), pc);
            paint.Box(new Vector3(a.x1 - 0.3f, top, a.z0 + 0.3f), new Vector3(a.x1, top + 0.9f, a.z1 - 0.3f), pc);
            // plant: air handlers, a stair house, a water tank or a mast
            int units = rng.Range(1, 4);
            for (int u = 0; u < units; u++)
            {
                float w = rng.Range(1.5f, Math.Min(5f, a.Width * 0.35f)), d = rng.Range(1.5f, Math.Min(4f, a.Depth * 0.35f));
                float x = rng.Range(a.x0 + 1f, a.x1 - 1f - w), z = rng.Range(a.z0 + 1f, a.z1 - 1f - d);
                paint.Box(new Vector3(x, top, z), new Vector3(x + w, top + rng.Range(1.2f, 2.6f), z + d), CityLook.Shade(CityLook.Metal, rng.Range(0.9f, 1.2f)));
            }
            var c = a.Center(top);
            if (height > 50f)
            {
                paint.Cylinder(c, 0.25f, rng.Range(8f, 16f), 6, CityLook.Metal);
                glow.Blob(c + Vector3.up * 0.2f + Vector3.up * 8f, 0.3f, 1f, CityLook.Hex("#FF4A3A"), CityLook.Hex("#FF4A3A"));
            }
            else if (rng.Value() < 0.5f)
            {
                var t = new Vector3(a.x0 + 2.2f, top, a.z1 - 2.2f);
                for (int l = 0; l < 4; l++) paint.Cylinder(t + new Vector3(l % 2 == 0 ? -0.9f : 0.9f, 0f, l < 2 ? -0.9f : 0.9f), 0.08f, 2f, 4, CityLook.DarkMetal, false);
                paint.Cylinder(t + Vector3.up * 2f, 1.3f, 2.4f, 10, CityLook.Wood);
                paint.Cone(t + Vector3.up * 4.4f, 1.35f, 0f, 0.9f, 10, CityLook.WoodDark);
            }
        }

        /// <summary>Shop fronts along a ground floor; a lobby door at <paramref name="lobbyAt"/> (or none when negative).</summary>
        public static void ShopFronts(MeshSink paint, MeshSink glow, in Basis f, float w, GameRandom rng, float lobbyAt)
        {
            int shops = Math.Max(1, (int)(w / 5.5f));
            float sw = w / shops;
            for (int k = 0; k < shops; k++)
            {
                float x0 = k * sw, x1 = (k + 1) * sw;
                if (lobbyAt >= x0 && lobbyAt < x1)
                {
                    // the lobby: tall glass doors under a canopy
                    float c = lobbyAt;
                    paint.Panel(f, c - 1.6f, 0.05f, c + 1.6f, 3.6f, 0.03f, CityLook.Frame);
                    paint.Panel(f, c - 1.4f, 0.05f, c + 1.4f, 3.4f, 0.05f, CityLook.ShopGlass);
                    paint.Box(f, c - 0.03f, 0.05f, 0.05f, c + 0.03f, 3.4f, 0.08f, CityLook.Frame, Relief);
                    paint.Box(f, c - 2.2f, 3.7f, 0f, c + 2.2f, 3.9f, 2.2f, CityLook.DarkMetal, MeshSink.Faces.All);
                    continue;
                }
                var sign = CityLook.Pick(rng, CityLook.Sign);
                paint.Panel(f, x0 + 0.3f, 0.35f, x1 - 0.3f, 3.4f, 0.03f, CityLook.Frame);
                paint.Panel(f, x0 + 0.45f, 0.45f, x1 - 0.45f, 3.25f, 0.05f, CityLook.ShopGlass);
                float door = x0 + sw * (rng.Value() < 0.5f ? 0.25f : 0.75f);
                paint.Panel(f, door - 0.55f, 0.05f, door + 0.55f, 2.5f, 0.06f, CityLook.Hex("#2A3540"));
                glow.Panel(f, x0 + 0.6f, 3.75f, x1 - 0.6f, 4.45f, 0.06f, sign);
                if (rng.Value() < 0.5f) Awning(paint, f, x0 + 0.3f, x1 - 0.3f, 3.5f, CityLook.Pick(rng, CityLook.Awning));
            }
        }

        private static void ServiceWall(MeshSink paint, in Basis f, float w)
        {
            paint.Panel(f, w * 0.5f - 0.6f, 0.05f, w * 0.5f + 0.6f, 2.3f, 0.03f, CityLook.DarkMetal);
        }

        /// <summary>A striped awning sloping out from the wall at height y.</summary>
        public static void Awning(MeshSink m, in Basis f, float x0, float x1, float y, Color col)
        {
            int stripes = Math.Max(2, (int)((x1 - x0) / 0.6f));
            float sw = (x1 - x0) / stripes;
            for (int k = 0; k < stripes; k++)
            {
                var c = k % 2 == 0 ? col : CityLook.White;
                float a = x0 + k * sw, z = a + sw;
                m.Quad(f.P(a, y, 0.05f), f.P(a, y - 0.6f, 1.3f), f.P(z, y - 0.6f, 1.3f), f.P(z, y, 0.05f), f.up + f.outward, c);
                m.Quad(f.P(a, y - 0.6f, 1.3f), f.P(a, y - 0.85f, 1.3f), f.P(z, y - 0.85f, 1.3f), f.P(z, y - 0.6f, 1.3f), f.outward, c);
            }
        }

        /// <summary>What a house needs the block to know: where its door is, if it has one.</summary>
        public struct HouseDoor
        {
            public bool has;
            /// <summary>Centre of the doorway on the ground, with out pointing to the street.</summary>
            public Basis at;
        }

        /// <summary>
        /// A house or shop on a plot whose street front runs along the frame (x along the front, z out to the
        /// street, the body from z = −depth to 0). A front door is drawn unless the door is left to a home
        /// (<paramref name="leaveDoorOpen"/>), in which case only the doorway is.
        /// </summary>
        public static HouseDoor House(CityBuilder b, Transform block, in Basis f, float width, float depth, float height, GameRandom rng, bool shop, bool leaveDoorOpen, string name)
        {
            var (paint, glow) = b.Look(block);
            var wall = CityLook.Pick(rng, CityLook.Plaster);
            var roofCol = CityLook.Pick(rng, CityLook.RoofTile);
            var frameCol = rng.Value() < 0.7f ? CityLook.Frame : CityLook.Shade(wall, 0.7f);
            bool shutters = rng.Value() < 0.5f;
            var shutter = CityLook.Pick(rng, CityLook.Shutter);
            int floors = Math.Clamp((int)MathF.Round((height - 0.4f) / 3f), 1, 5);
            float ground = 3.2f, upper = floors > 1 ? (height - ground) / (floors - 1) : 0f;
            var back = new Basis(f.P(width, 0f, -depth), -f.right, f.up, -f.outward);
            // the body and its collider
            var c0 = f.P(0f, 0f, -depth); var c1 = f.P(width, height, 0f);
            b.Solid(name, block, new Area(c0.x, c0.z, c1.x, c1.z), f.origin.y, f.origin.y + height, CityBuilder.Building);
            paint.Box(f, 0f, 0f, -depth, width, height, 0f, wall, MeshSink.Faces.Sides);
            paint.Box(f, -0.02f, 0f, -depth - 0.02f, width + 0.02f, 0.45f, 0.02f, CityLook.Shade(wall, 0.75f), MeshSink.Faces.Sides);
            int bays = Math.Max(1, (int)(width / 2.4f));
            float bw = width / bays;
            int doorBay = bays == 1 ? 0 : rng.Range(0, bays);
            var door = new HouseDoor();
            for (int fl = 0; fl < floors; fl++)
            {
                float y = fl == 0 ? 0f : ground + (fl - 1) * upper, fh = fl == 0 ? ground : upper;
                for (int k = 0; k < bays; k++)
                {
                    float cx = (k + 0.5f) * bw;
                    if (fl == 0 && shop) continue;
                    if (fl == 0 && k == doorBay)
                    {
                        paint.Panel(f, cx - 0.72f, 0.02f, cx + 0.72f, 2.48f, 0.02f, frameCol);
                        paint.Panel(f, cx - 0.58f, 0.02f, cx + 0.58f, 2.32f, 0.025f, CityLook.Hex("#1B1714"));
                        if (!leaveDoorOpen) paint.Panel(f, cx - 0.55f, 0.02f, cx + 0.55f, 2.3f, 0.04f, CityLook.Door);
                        paint.Box(f, cx - 0.9f, -0.05f, 0f, cx + 0.9f, 0.12f, 0.45f, CityLook.Kerb, MeshSink.Faces.All);
                        door.has = true;
                        door.at = new Basis(f.P(cx, 0f, 0f), f.right, f.up, f.outward);
                        continue;
                    }
                    Window(paint, f, cx, y + fh * 0.3f, Math.Min(1.1f, bw * 0.5f), fh * 0.5f, frameCol, shutters ? shutter : null);
                }
            }
            if (shop)
            {
                var sign = CityLook.Pick(rng, CityLook.Sign);
                paint.Panel(f, 0.25f, 0.35f, width - 0.25f, 2.75f, 0.02f, frameCol);
                paint.Panel(f, 0.4f, 0.45f, width - 0.4f, 2.6f, 0.04f, CityLook.ShopGlass);
                float dx = width * 0.5f;
                paint.Panel(f, dx - 0.5f, 0.02f, dx + 0.5f, 2.4f, 0.05f, CityLook.Hex("#2A3540"));
                glow.Panel(f, 0.5f, 2.85f, width - 0.5f, 3.15f, 0.05f, sign);
                Awning(paint, f, 0.2f, width - 0.2f, 3.2f, CityLook.Pick(rng, CityLook.Awning));
            }
            // the courtyard side
            for (int fl = 1; fl < floors; fl++)
                for (int k = 0; k < bays; k++)
                {
                    float cx = (k + 0.5f) * bw, y = ground + (fl - 1) * upper + upper * 0.3f, ww = Math.Min(1f, bw * 0.45f);
                    paint.Panel(back, cx - ww * 0.5f, y, cx + ww * 0.5f, y + upper * 0.5f, 0.02f, CityLook.Glass);
                }
            // cornice and roof
            paint.Box(f, -0.05f, height - 0.25f, 0f, width + 0.05f, height, 0.22f, CityLook.Shade(frameCol, 0.95f), Relief);
            if (rng.Value() < 0.7f) Gable(paint, f, width, depth, height, roofCol, wall);
            else
            {
                paint.Box(f, 0f, height, -depth, width, height + 0.6f, 0f, CityLook.Shade(wall, 0.9f), MeshSink.Faces.Sides | MeshSink.Faces.Top);
                paint.Box(f, width * 0.6f, height, -depth * 0.6f, width * 0.6f + 0.8f, height + 1.8f, -depth * 0.6f + 0.8f, CityLook.Hex("#8C5A44"));
            }
            return door;
        }

        private static void Window(MeshSink m, in Basis f, float cx, float y, float w, float h, Color frame, Color? shutter)
        {
            m.Panel(f, cx - w * 0.5f - 0.1f, y - 0.1f, cx + w * 0.5f + 0.1f, y + h + 0.1f, 0.02f, frame);
            m.Panel(f, cx - w * 0.5f, y, cx + w * 0.5f, y + h, 0.03f, CityLook.Glass);
            m.Panel(f, cx - 0.03f, y, cx + 0.03f, y + h, 0.035f, frame);
            m.Box(f, cx - w * 0.5f - 0.15f, y - 0.16f, 0f, cx + w * 0.5f + 0.15f, y - 0.08f, 0.14f, frame, Relief);
            if (shutter is Color s)
            {
                m.Panel(f, cx - w * 0.5f - 0.1f - w * 0.5f, y - 0.05f, cx - w * 0.5f - 0.12f, y + h + 0.05f, 0.04f, s);
                m.Panel(f, cx + w * 0.5f + 0.12f, y - 0.05f, cx + w * 0.5f + 0.1f + w * 0.5f, y + h + 0.05f, 0.04f, s);
            }
        }

        /// <summary>A pitched roof with its ridge along the street front and gable ends in the wall colour.</summary>
        private static void Gable(MeshSink m, in Basis f, float width, float depth, float height, Color roof, Color wall)
        {
            float rise = Math.Min(depth * 0.38f, 3.2f), o = 0.35f;
            float zr = -depth * 0.5f;
            var dark = CityLook.Shade(roof, 0.82f);
            // front slope, back slope
            m.Quad(f.P(-o, height - 0.15f, o), f.P(-o, height + rise, zr), f.P(width + o, height + rise, zr), f.P(width + o, height - 0.15f, o), f.up + f.outward, roof);
            m.Quad(f.P(-o, height - 0.15f, -depth - o), f.P(width + o, height - 0.15f, -depth - o), f.P(width + o, height + rise, zr), f.P(-o, height + rise, zr), f.up - f.outward, dark);
            // gable ends
            m.Triangle(f.P(0f, height, 0f), f.P(0f, height + rise - 0.1f, zr), f.P(0f, height, -depth), -f.right, wall);
            m.Triangle(f.P(width, height, 0f), f.P(width, height, -depth), f.P(width, height + rise - 0.1f, zr), f.right, wall);
            // a chimney on the back slope
            m.Box(f, width * 0.7f, height + rise * 0.3f, zr - depth * 0.3f, width * 0.7f + 0.7f, height + rise + 0.9f, zr - depth * 0.3f + 0.7f, CityLook.Hex("#7E4C3A"), MeshSink.Faces.AllButBottom);
        }
    }
}
