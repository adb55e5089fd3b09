/*
 * Adds single pieces of furniture to a group of the city being built. A typical method takes the
 * group's lit and unlit sinks from the builder's Look, writes boxes and cylinders into them, and
 * asks Post or Solid for a simpler collision shape. Places for citizens also get plain transforms,
 * listed under their district in the builder's destinations, which CityValidator reads later;
 * Bench, BusStop and CafeTable do this through SeatGroup. Methods given a GameRandom draw from the
 * caller's sequence, so adding, removing or reordering a draw changes whatever is drawn after it.
 */
using System;
using System.Collections.Concurrent;
using Kavsak.Engine.Core;
using Kavsak.Engine.Dynamics;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>
    /// Street furniture and the places citizens go to: lamps, trees, bins, benches and bus stops, café tables,
    /// fountains, planters, dance floors with their spots, seat groups with their seats, homes with their door.
    /// Looks go into the group's meshes; solid things get a collider on the prop layer.
    /// </summary>
    internal static class Furniture
    {
        /// <summary>
        /// Door meshes by colour and width, filled by DoorLeaf and kept from one build to the next.
        /// Homes with equal doors share a mesh, so changing one in place would change them all.
        /// </summary>
        private static readonly ConcurrentDictionary<int, Mesh> doorLeaves = new ConcurrentDictionary<int, Mesh>();

        /// <summary>
        /// The arm and head reach along toRoad, up to 1.9 m from the pole, while the collision post
        /// covers the pole alone.
        /// </summary>
        public static void Lamp(CityBuilder b, Transform g, Vector3 foot, Vector3 toRoad)
        {
            var (paint, glow) = b.Look(g);
            paint.Cylinder(foot, 0.1f, 0.5f, 6, CityLook.DarkMetal);
            paint.Cylinder(foot, 0.07f, 6.2f, 6, CityLook.DarkMetal);
            var arm = Basis.Level(foot, toRoad);
            paint.Box(arm, -0.05f, 6.05f, -0.05f, 0.05f, 6.15f, 1.5f, CityLook.DarkMetal, MeshSink.Faces.All);
            paint.Box(arm, -0.22f, 5.9f, 1.2f, 0.22f, 6.1f, 1.9f, CityLook.DarkMetal, MeshSink.Faces.All);
            // The lens hangs 4 cm below the housing, from 5.9 down to 5.86 m. Its top lies against
            // the housing and is left out.
            glow.Box(arm, -0.18f, 5.86f, 1.24f, 0.18f, 5.9f, 1.86f, CityLook.LampLight, MeshSink.Faces.Bottom | MeshSink.Faces.Sides);
            b.Post("Lamp", g, foot, 0.15f, 6.2f);
        }

        /// <summary>
        /// The random draws run height, leaf colour, crown radius, then the x and z offset of the
        /// upper crown. The pit flag draws nothing, so turning it on or off does not alter the
        /// tree's shape.
        /// </summary>
        public static void Tree(CityBuilder b, Transform g, Vector3 foot, GameRandom rng, bool pit, float scale = 1f)
        {
            var (paint, _) = b.Look(g);
            if (pit) paint.Floor(foot.x - 0.6f, foot.z - 0.6f, foot.x + 0.6f, foot.z + 0.6f, foot.y + 0.005f, CityLook.Soil);
            float h = rng.Range(2.2f, 3.2f) * scale;
            // The trunk runs 0.6 m past h so that it ends inside the crown. With h = 2.7 and r =
            // 1.8 it stops at 3.3 m, and the lower crown is centred at 2.7 + 1.08 = 3.78 m.
            paint.Cylinder(foot, 0.16f * scale, h + 0.6f, 6, CityLook.Trunk, false);
            var leaf = CityLook.Pick(rng, CityLook.Leaves);
            float r = rng.Range(1.5f, 2.1f) * scale;
            paint.Blob(foot + Vector3.up * (h + r * 0.6f), r, 0.85f, leaf, CityLook.Shade(leaf, 0.7f));
            var off = new Vector3(rng.Range(-0.7f, 0.7f), 0f, rng.Range(-0.7f, 0.7f)) * scale;
            paint.Blob(foot + off + Vector3.up * (h + r * 1.3f), r * 0.7f, 0.85f, CityLook.Shade(leaf, 1.1f), leaf);
            b.Post("Tree", g, foot, 0.2f * scale, h);
        }

        public static void Bin(CityBuilder b, Transform g, Vector3 foot)
        {
            var (paint, _) = b.Look(g);
            paint.Cylinder(foot, 0.28f, 0.85f, 8, CityLook.Hex("#3D5A45"));
            paint.Cylinder(foot + Vector3.up * 0.85f, 0.3f, 0.08f, 8, CityLook.DarkMetal);
            // Sized to the lid, which is wider than the body and ends at 0.93 m.
            b.Post("Bin", g, foot, 0.3f, 0.95f);
        }

        /// <summary>A bench whose sitters face <paramref name="facing"/>; the seat group stands in front of it.</summary>
        public static Transform Bench(CityBuilder b, Transform g, Vector3 foot, Vector3 facing, District d, int seats = 2)
        {
            var (paint, _) = b.Look(g);
            var f = Basis.Level(foot, facing);
            // Each seat takes 0.9 m and each end adds 0.1 m: two seats give a half width of 1 m
            // and a bench 2 m long.
            float half = seats * 0.45f + 0.1f;
            var wood = CityLook.Wood;
            paint.Box(f, -half, 0.42f, -0.25f, half, 0.48f, 0.2f, wood, MeshSink.Faces.All);
            paint.Box(f, -half, 0.55f, -0.3f, half, 0.85f, -0.24f, wood, MeshSink.Faces.All);
            foreach (var x in new[] { -half + 0.12f, half - 0.12f })
                paint.Box(f, x - 0.04f, 0f, -0.28f, x + 0.04f, 0.45f, 0.18f, CityLook.DarkMetal, MeshSink.Faces.All);
            // The box stands on the ground and takes in seat and back, reaching about 0.23 m in
            // front of the foot.
            b.Solid("Bench", g, f.P(0f, 0.45f, -0.05f), new Vector3(half * 2f, 0.9f, 0.55f), Yaw(facing), CityBuilder.Prop);
            var spots = new (Vector3, Vector3)[seats];
            // Centres each sitter in a 0.9 m share: two seats land at −0.45 and 0.45, three at
            // −0.9, 0 and 0.9.
            for (int k = 0; k < seats; k++) spots[k] = (f.P(-half + 0.1f + 0.45f + k * 0.9f, 0.45f, -0.02f), facing);
            // The group's own point lies 1.1 m out in front, clear of the bench's collider, while
            // the seats under it lie on the bench.
            return SeatGroup(b, g, "Bench", f.P(0f, 0f, 1.1f), spots, d);
        }

        /// <summary>A shelter at the kerb with a bench facing the road and a lit sign.</summary>
        public static Transform BusStop(CityBuilder b, Transform g, Vector3 foot, Vector3 toRoad, District d)
        {
            var (paint, glow) = b.Look(g);
            var f = Basis.Level(foot, toRoad);
            paint.Box(f, -1.8f, 2.4f, -0.9f, 1.8f, 2.55f, 0.5f, CityLook.DarkMetal, MeshSink.Faces.All);
            paint.Box(f, -1.75f, 0.1f, -0.92f, 1.75f, 2.4f, -0.88f, CityLook.Hex("#8FB3C4"), MeshSink.Faces.All);
            foreach (var x in new[] { -1.75f, 1.75f })
                paint.Box(f, x - 0.05f, 0f, -0.95f, x + 0.05f, 2.4f, -0.85f, CityLook.DarkMetal, MeshSink.Faces.All);
            glow.Box(f, 1.9f, 1.6f, 0.2f, 2.0f, 2.6f, 0.6f, CityLook.Hex("#FFD04A"), MeshSink.Faces.All);
            paint.Cylinder(f.P(1.95f, 0f, 0.4f), 0.05f, 1.6f, 6, CityLook.DarkMetal);
            // Only the back wall is solid; the roof, the bench and the sign get no collider.
            b.Solid("Bus stop", g, f.P(0f, 1.2f, -0.9f), new Vector3(3.6f, 2.4f, 0.12f), Yaw(toRoad), CityBuilder.Prop);
            paint.Box(f, -1.2f, 0.42f, -0.75f, 1.2f, 0.48f, -0.35f, CityLook.Wood, MeshSink.Faces.All);
            var spots = new (Vector3, Vector3)[3];
            for (int k = 0; k < 3; k++) spots[k] = (f.P(-0.8f + 0.8f * k, 0.45f, -0.5f), toRoad);
            // The group's point is beside the shelter, past the roof's edge at −1.8 m and on the
            // side away from the sign.
            return SeatGroup(b, g, "Bus stop", f.P(-2.6f, 0f, -0.5f), spots, d);
        }

        /// <summary>A café table with four chairs and a parasol; the seat group waits on the side given.</summary>
        public static Transform CafeTable(CityBuilder b, Transform g, Vector3 foot, Vector3 approach, GameRandom rng, District d)
        {
            var (paint, _) = b.Look(g);
            paint.Cylinder(foot, 0.05f, 0.75f, 6, CityLook.DarkMetal);
            paint.Cylinder(foot + Vector3.up * 0.72f, 0.45f, 0.05f, 10, CityLook.White);
            var shade = CityLook.Pick(rng, CityLook.Awning);
            paint.Cylinder(foot + Vector3.up * 0.77f, 0.03f, 1.5f, 4, CityLook.Metal, false);
            paint.Cone(foot + Vector3.up * 2.05f, 1.4f, 0.05f, 0.45f, 8, shade);
            var spots = new (Vector3, Vector3)[4];
            for (int k = 0; k < 4; k++)
            {
                // Chairs stand at 45, 135, 225 and 315 degrees, which leaves the directions along
                // x and z open between them.
                float a = MathF.PI * 0.5f * k + MathF.PI * 0.25f;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var chair = Basis.Level(foot + dir * 0.85f, -dir);
                paint.Box(chair, -0.22f, 0.42f, -0.22f, 0.22f, 0.46f, 0.22f, CityLook.Hex("#A0522D"), MeshSink.Faces.All);
                paint.Box(chair, -0.22f, 0.46f, -0.26f, 0.22f, 0.9f, -0.22f, CityLook.Hex("#A0522D"), MeshSink.Faces.All);
                paint.Box(chair, -0.03f, 0f, -0.03f, 0.03f, 0.42f, 0.03f, CityLook.DarkMetal, MeshSink.Faces.Sides);
                spots[k] = (foot + dir * 0.85f + Vector3.up * 0.45f, -dir);
            }
            // The radius of 0.6 m covers the table and stops just short of the chair seats, whose
            // inner edge is at 0.85 − 0.22 = 0.63 m.
            b.Post("Café table", g, foot, 0.6f, 0.8f);
            // The direction is normalised, so approach may have any length but zero; 1.6 m is
            // beyond the chair backs at 1.11 m.
            return SeatGroup(b, g, "Café", foot + approach.normalized * 1.6f, spots, d);
        }

        /// <summary>
        /// The bowl has a fixed radius of 1 m and the water is 0.3 m narrower than the basin, so
        /// radius has to be well above 1 for the parts to nest.
        /// </summary>
        public static void Fountain(CityBuilder b, Transform g, Vector3 foot, float radius)
        {
            var (paint, glow) = b.Look(g);
            paint.Cylinder(foot, radius, 0.55f, 12, CityLook.Paving);
            paint.Cylinder(foot + Vector3.up * 0.45f, radius - 0.3f, 0.06f, 12, CityLook.Hex("#3F88A8"));
            paint.Cylinder(foot, 0.45f, 1.6f, 8, CityLook.PavingDark);
            paint.Cylinder(foot + Vector3.up * 1.6f, 1.0f, 0.2f, 10, CityLook.Paving);
            glow.Cylinder(foot + Vector3.up * 1.8f, 0.12f, 1.3f, 6, CityLook.Hex("#BFE6F5"));
            glow.Blob(foot + Vector3.up * 3.1f, 0.5f, 0.6f, CityLook.Hex("#D8F2FA"), CityLook.Hex("#9FD6EA"));
            var c = b.Obj("Fountain", g, foot, 0f, true, CityBuilder.Prop).AddComponent<CapsuleCollider>();
            // A height of twice the radius leaves the capsule no straight part, so it is a sphere
            // centred 0.55 m up. For a radius of 2.5 m it is about 2.44 m wide from the centre at
            // ground level and rises to 3.05 m.
            c.radius = radius; c.height = 2f * radius; c.center = new Vector3(0f, 0.55f, 0f);
        }

        public static void Planter(CityBuilder b, Transform g, Vector3 foot, GameRandom rng)
        {
            var (paint, _) = b.Look(g);
            paint.Box(foot + new Vector3(-0.8f, 0f, -0.8f), foot + new Vector3(0.8f, 0.6f, 0.8f), CityLook.ConcreteDark);
            // The soil lies 1 cm above the top of the box, so the two faces do not share a plane.
            paint.Floor(foot.x - 0.7f, foot.z - 0.7f, foot.x + 0.7f, foot.z + 0.7f, foot.y + 0.61f, CityLook.Soil);
            var leaf = CityLook.Pick(rng, CityLook.Leaves);
            paint.Blob(foot + Vector3.up * 1.2f, 0.8f, 0.8f, leaf, CityLook.Shade(leaf, 0.7f));
            b.Solid("Planter", g, foot + Vector3.up * 0.3f, new Vector3(1.6f, 0.6f, 1.6f), 0f, CityBuilder.Prop);
        }

        /// <summary>A dance floor: a square of tiles with lights on poles at its corners; its children are the dance spots.</summary>
        public static Transform DanceFloor(CityBuilder b, Transform g, Vector3 centre, float size, int spots, District d, GameRandom rng)
        {
            var (paint, glow) = b.Look(g);
            // The count is cut to a whole number and the tiles are stretched to fill the floor
            // exactly: 8 m gives 6 tiles of 1.33 m, and 2 m is raised from 1 tile to 2 of 1 m.
            int tiles = Math.Max(2, (int)(size / 1.25f));
            float t = size / tiles, x0 = centre.x - size * 0.5f, z0 = centre.z - size * 0.5f;
            var a = CityLook.Hex("#2B2B33"); var c = CityLook.Pick(rng, new[] { CityLook.Hex("#D9D4C7"), CityLook.Hex("#C23B5A"), CityLook.Hex("#3B6EC2") });
            for (int i = 0; i < tiles; i++)
                for (int k = 0; k < tiles; k++)
                    paint.Floor(x0 + i * t, z0 + k * t, x0 + (i + 1) * t, z0 + (k + 1) * t, centre.y + 0.012f, (i + k) % 2 == 0 ? a : c);
            float h = 4.2f;
            // Listed in order round the square, because the strings below run from each corner to
            // the next; another order would send some of them across the diagonal.
            var corners = new[] { new Vector3(x0, centre.y, z0), new Vector3(x0 + size, centre.y, z0), new Vector3(x0 + size, centre.y, z0 + size), new Vector3(x0, centre.y, z0 + size) };
            var bulbs = new[] { CityLook.Hex("#FFE08A"), CityLook.Hex("#FF8AD8"), CityLook.Hex("#8AE0FF"), CityLook.Hex("#B6FF8A") };
            for (int k = 0; k < 4; k++)
            {
                var p0 = corners[k] + Vector3.up * h;
                paint.Cylinder(corners[k], 0.08f, h, 6, CityLook.DarkMetal);
                b.Post("Light pole", g, corners[k], 0.12f, h);
                // a string of bulbs to the next pole and one across to the middle
                foreach (var target in new[] { corners[(k + 1) % 4] + Vector3.up * h, centre + Vector3.up * (h + 0.6f) })
                    for (int s = 1; s < 8; s++)
                    {
                        float u = s / 8f;
                        // The sine is zero at both ends and one halfway, so the string sags by 0.5
                        // m at its fourth bulb and about 0.35 m at the second.
                        var p = Vector3.Lerp(p0, target, u) + Vector3.down * (MathF.Sin(u * MathF.PI) * 0.5f);
                        glow.Box(p - Vector3.one * 0.07f, p + Vector3.one * 0.07f, bulbs[(k + s) % 4], MeshSink.Faces.All);
                    }
            }
            var floor = b.Obj(b.Unique(g, "Dance floor"), g, centre, 0f, false);
            // Spots form a ring at 0.3 of the size, 2.4 m from the centre on an 8 m floor, so the
            // dancers stay well inside the poles. CityValidator wants at least two.
            float r = size * 0.3f;
            for (int k = 0; k < spots; k++)
            {
                float ang = MathF.PI * 2f * k / spots;
                var at = centre + new Vector3(MathF.Cos(ang) * r, 0f, MathF.Sin(ang) * r);
                var spot = b.Obj("Spot " + k, floor.transform, at, 0f, false);
                spot.transform.rotation = Quaternion.LookRotation(centre - at);
            }
            b.destinations[d].dance.Add(floor.transform);
            return floor.transform;
        }

        /// <summary>A seat group: its children are the seats (a sitter takes the seat's place and turn).</summary>
        public static Transform SeatGroup(CityBuilder b, Transform g, string name, Vector3 at, (Vector3 pos, Vector3 facing)[] seats, District d)
        {
            // The group's position is where a citizen comes to, apart from the seats themselves.
            // Unique keeps names apart when one parent holds several groups of the same kind.
            var group = b.Obj(b.Unique(g, name + " seats"), g, at, 0f, false);
            for (int k = 0; k < seats.Length; k++)
            {
                var seat = b.Obj("Seat " + k, group.transform, seats[k].pos, 0f, false);
                // The facing must not be zero, since the seat's turn is taken from it.
                seat.transform.rotation = Quaternion.LookRotation(seats[k].facing);
            }
            b.destinations[d].sit.Add(group.transform);
            return group.transform;
        }

        /// <summary>
        /// Makes a bare point with no looks or collider; being listed under the district is what
        /// makes it a walk target.
        /// </summary>
        public static Transform Walk(CityBuilder b, Transform g, Vector3 at, District d)
        {
            var t = b.Obj(b.Unique(g, "Walk"), g, at, 0f, false).transform;
            b.destinations[d].walk.Add(t);
            return t;
        }

        /// <summary>
        /// A home at a doorway (its frame's out points to the street): the home point stands just inside, facing
        /// in; its first child is the door, hinged at the doorway's left edge (seen from the street) so that a
        /// turn to (0, −90, 0) in the home's frame swings the leaf into the house.
        /// </summary>
        public static Transform Home(CityBuilder b, Transform g, in Basis doorway, District d, Color leaf, float width = 1.1f)
        {
            // The first home in a group creates the shared "Homes" holder and later ones find it
            // by name. Its child count, read before the new home is added, numbers them from 0.
            var homes = g.Find("Homes") ?? b.Obj("Homes", g, g.position, 0f, false).transform;
            var home = b.Obj("Home " + homes.childCount, homes, doorway.origin - doorway.outward * 0.4f, 0f, false);
            home.transform.rotation = Quaternion.LookRotation(-doorway.outward);
            // Has to be made before anything else under the home, because the door is expected as
            // the first child.
            var hinge = b.Obj("Door", home.transform, Vector3.zero, 0f, false);
            // The home's forward axis points into the house, so −0.43 leads back towards the
            // street: from 0.4 m inside to 0.03 m outside the doorway plane.
            hinge.transform.localPosition = new Vector3(-width * 0.5f, 0f, -0.43f);
            hinge.transform.localRotation = Quaternion.identity;
            var leafGo = b.Obj("Leaf", hinge.transform, Vector3.zero, 0f, false);
            // The mesh is centred on its own origin, so half a width of offset puts its edge on
            // the hinge. Turning the hinge then swings the leaf about that edge and not about its
            // middle.
            leafGo.transform.localPosition = new Vector3(width * 0.5f, 0f, 0f);
            leafGo.transform.localRotation = Quaternion.identity;
            var r = leafGo.AddComponent<MeshRenderer>();
            r.customMesh = DoorLeaf(leaf, width);
            r.material = CityLook.Paint;
            b.destinations[d].homes.Add(home.transform);
            return home.transform;
        }

        private static Mesh DoorLeaf(Color c, float width)
        {
            // Colour channels are cut to 0–255 and the width to whole centimetres (1.1 m gives
            // 110), so widths that differ by less than a centimetre can share the mesh built
            // first.
            int key = HashCode.Combine((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255), (int)(width * 100));
            // GetOrAdd may run the builder more than once if threads meet on a new key, but it
            // keeps one mesh and returns that one to them all.
            return doorLeaves.GetOrAdd(key, _ =>
            {
                var m = new MeshSink("door leaf", Vector3.zero);
                float h = width * 0.5f;
                m.Box(new Vector3(-h, 0.02f, -0.03f), new Vector3(h, 2.3f, 0.03f), c, MeshSink.Faces.All);
                m.Box(new Vector3(-h + 0.12f, 1.3f, 0.03f), new Vector3(h - 0.12f, 2.1f, 0.05f), CityLook.Shade(c, 0.8f), MeshSink.Faces.All);
                // The handle goes right through the leaf and sits near the edge away from the
                // hinge, which is at −h.
                m.Box(new Vector3(h - 0.2f, 1.0f, -0.1f), new Vector3(h - 0.12f, 1.08f, 0.1f), CityLook.Hex("#C9A54A"), MeshSink.Faces.All);
                return m.Build()[0];
            });
        }

        /// <summary>
        /// Degrees turned from +z towards +x: (0, 0, 1) gives 0, (1, 0, 0) gives 90 and (0, 0, −1)
        /// gives 180. Height and length play no part, and a zero vector gives 0.
        /// </summary>
        public static float Yaw(Vector3 dir) => MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg;
    }
}
