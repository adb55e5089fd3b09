/*
 * Builds the basic shapes as meshes and keeps the named ones in three caches, one per level of
 * detail. Get, GetCoarse and GetMedium look a name up under one lock and build the shape on first
 * use, so callers share the same Mesh object and a change to it shows wherever that shape is used.
 * The shape methods can also be called directly with other sizes, and then return a new, uncached
 * mesh each time. They gather vertices, normals and indices in a Builder; spheres and capsules go
 * through Lathe, which spins a profile around the y axis.
 */
using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Rendering
{
    /// <summary>
    /// The built-in shapes, made once: cube 1×1×1, sphere of radius 0.5, cylinder and capsule of radius 0.5
    /// and height 2, plane 10×10 facing up, quad 1×1 facing −z. All centred on the origin, every triangle
    /// clockwise seen from outside. The round ones also come in a coarse form for things drawn small.
    /// </summary>
    public static class Primitives
    {
        private static readonly Dictionary<string, Mesh> cache = new Dictionary<string, Mesh>();
        private static readonly Dictionary<string, Mesh> coarse = new Dictionary<string, Mesh>();
        private static readonly Dictionary<string, Mesh> medium = new Dictionary<string, Mesh>();
        /// <summary>
        /// Guards all three caches, and is held while a mesh is built so that two threads can't
        /// each make their own copy of a shape.
        /// </summary>
        private static readonly object gate = new object();
        /// <summary>
        /// Kept in step by hand with the switch in Get: a new shape has to be added in both places.
        /// </summary>
        public static readonly string[] Names = { "cube", "sphere", "cylinder", "capsule", "plane", "quad" };

        public static Mesh Get(string name)
        {
            if (name == null) return null;
            lock (gate)
            {
                if (cache.TryGetValue(name, out var m)) return m;
                m = name switch
                {
                    "cube" => Box(Vector3.one),
                    "sphere" => Sphere(0.5f, 16, 12),
                    "cylinder" => Cylinder(0.5f, 2f, 16),
                    "capsule" => Capsule(0.5f, 2f, 16, 6),
                    "plane" => Plane(10f),
                    "quad" => Quad(),
                    _ => null,
                };
                // An unknown name returns null and is not stored. Matching is case-sensitive, so
                // "Cube" is unknown.
                if (m != null) { m.name = name; cache[name] = m; }
                return m;
            }
        }

        /// <summary>The shape with few faces (a tenth of the vertices or so); shapes that are already plain come back as they are.</summary>
        public static Mesh GetCoarse(string name) => Simpler(name, coarse, "coarse", 6, 4, 1);

        /// <summary>Between the two: for round parts drawn a few dozen pixels tall.</summary>
        public static Mesh GetMedium(string name) => Simpler(name, medium, "medium", 10, 7, 3);

        private static Mesh Simpler(string name, Dictionary<string, Mesh> cacheOf, string label, int slices, int stacks, int capStacks)
        {
            if (name == null) return null;
            lock (gate)
            {
                if (cacheOf.TryGetValue(name, out var m)) return m;
                // Just the round shapes have a simpler form; the rest fall through to null and are
                // fetched from Get below.
                m = name switch
                {
                    "sphere" => Sphere(0.5f, slices, stacks),
                    "cylinder" => Cylinder(0.5f, 2f, slices),
                    "capsule" => Capsule(0.5f, 2f, slices, capStacks),
                    _ => null,
                };
                // Renamed only when built here. A mesh that comes from Get is the shared full one,
                // and renaming it would change it for Get's callers too.
                if (m != null) m.name = name + " (" + label + ")";
                else m = Get(name); // the lock is the same thread's
                // For a flat shape this stores the very object that Get returns; for an unknown
                // name it stores null, which later calls then find at once.
                cacheOf[name] = m;
                return m;
            }
        }

        private sealed class Builder
        {
            public readonly List<Vector3> V = new List<Vector3>();
            public readonly List<Vector3> N = new List<Vector3>();
            public readonly List<int> T = new List<int>();

            /// <summary>
            /// Returns the new vertex's index, which callers use to write triangles. V and N grow
            /// together so that index i means the same vertex in both.
            /// </summary>
            public int Add(Vector3 v, Vector3 n) { V.Add(v); N.Add(n); return V.Count - 1; }

            /// <summary>A quad a-b-c-d, clockwise seen from the side the normal points to.</summary>
            public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
            {
                // Four fresh vertices per quad, shared with no neighbour, so each face keeps its
                // own flat normal. The two triangles split it along the a-c diagonal.
                int i = Add(a, n); Add(b, n); Add(c, n); Add(d, n);
                T.Add(i); T.Add(i + 1); T.Add(i + 2);
                T.Add(i); T.Add(i + 2); T.Add(i + 3);
            }

            public Mesh Build() => new Mesh { vertices = V.ToArray(), normals = N.ToArray(), triangles = T.ToArray() };
        }

        public static Mesh Box(Vector3 size)
        {
            var b = new Builder();
            var h = size * 0.5f;
            // each face: corners clockwise seen from outside (left-handed)
            void Face(Vector3 n, Vector3 u, Vector3 v)
            {
                var c = new Vector3(n.x * h.x, n.y * h.y, n.z * h.z);
                var du = new Vector3(u.x * h.x, u.y * h.y, u.z * h.z);
                var dv = new Vector3(v.x * h.x, v.y * h.y, v.z * h.z);
                // The corner order comes out clockwise only if v × u equals n, as forward × right
                // = up does for the top face. Swapping u and v in a call below turns that face
                // inside out. Six faces give 24 vertices and 36 indices.
                b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
            }
            Face(Vector3.up, Vector3.right, Vector3.forward);
            Face(Vector3.down, Vector3.forward, Vector3.right);
            Face(Vector3.right, Vector3.forward, Vector3.up);
            Face(Vector3.left, Vector3.up, Vector3.forward);
            Face(Vector3.forward, Vector3.up, Vector3.right);
            Face(Vector3.back, Vector3.right, Vector3.up);
            return b.Build();
        }

        public static Mesh Plane(float size)
        {
            var b = new Builder();
            float h = size * 0.5f;
            b.Quad(new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), Vector3.up);
            return b.Build();
        }

        public static Mesh Quad()
        {
            var b = new Builder();
            b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), Vector3.back);
            return b.Build();
        }

        public static Mesh Sphere(float r, int slices, int stacks) => Lathe(slices, stacks, t =>
        {
            // Runs from -90° at t = 0 to +90° at t = 1, so the rings go from the bottom pole to
            // the top, the order Lathe's winding relies on.
            float a = MathF.PI * t - MathF.PI / 2f;
            return (MathF.Cos(a) * r, MathF.Sin(a) * r, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        });

        public static Mesh Capsule(float r, float height, int slices, int capStacks)
        {
            // Half the length of the straight middle: radius 0.5 and height 2 give 0.5. A height
            // below twice the radius is held at 0, which leaves a sphere.
            float half = Math.Max(0f, height / 2f - r);
            // One band per cap stack, top and bottom, plus one for the straight wall. With 6 cap
            // stacks that is 13 bands and 14 rings: rings 0 to 6 form the lower cap, 7 to 13 the
            // upper. capStacks must be at least 1, since the angles divide by it.
            int total = capStacks * 2 + 1;
            return Lathe(slices, total, t =>
            {
                // Lathe passes j / total as a float, so the product can land just under a whole
                // number; rounding recovers the ring where a plain cast could drop to the one
                // below.
                int step = (int)MathF.Round(t * total);
                if (step <= capStacks)
                {
                    float a = -MathF.PI / 2f + MathF.PI / 2f * step / capStacks;
                    return (MathF.Cos(a) * r, MathF.Sin(a) * r - half, new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
                // Starts again at angle 0, so rings capStacks and capStacks + 1 have the same
                // radius and differ only in height; the band between them is the wall.
                float b = MathF.PI / 2f * (step - capStacks - 1) / capStacks;
                return (MathF.Cos(b) * r, MathF.Sin(b) * r + half, new Vector2(MathF.Cos(b), MathF.Sin(b)));
            });
        }

        public static Mesh Cylinder(float r, float height, int slices)
        {
            var b = new Builder();
            float h = height / 2f;
            // Each slice adds 10 vertices of its own: 4 for the wall and 3 for each cap, so 16
            // slices make 160 vertices and 64 triangles.
            for (int i = 0; i < slices; i++)
            {
                float a0 = MathF.PI * 2f * i / slices, a1 = MathF.PI * 2f * (i + 1) / slices;
                var p0 = new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
                var p1 = new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
                var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                // Wall normals point straight out at each edge, so neighbouring slices agree and
                // the side shades round. The caps repeat the rim positions with up and down
                // normals to keep a sharp edge.
                int s = b.Add(p0 + Vector3.up * -h, n0); b.Add(p0 + Vector3.up * h, n0); b.Add(p1 + Vector3.up * h, n1); b.Add(p1 + Vector3.up * -h, n1);
                b.T.Add(s); b.T.Add(s + 1); b.T.Add(s + 2); b.T.Add(s); b.T.Add(s + 2); b.T.Add(s + 3);
                int top = b.Add(Vector3.up * h, Vector3.up); int t0 = b.Add(p0 + Vector3.up * h, Vector3.up); int t1 = b.Add(p1 + Vector3.up * h, Vector3.up);
                // The rim order is reversed between the two caps, t1 before t0 here and b0 before
                // b1 below, because each is seen from the opposite side.
                b.T.Add(top); b.T.Add(t1); b.T.Add(t0);
                int bot = b.Add(Vector3.up * -h, Vector3.down); int b0 = b.Add(p0 + Vector3.up * -h, Vector3.down); int b1 = b.Add(p1 + Vector3.up * -h, Vector3.down);
                b.T.Add(bot); b.T.Add(b0); b.T.Add(b1);
            }
            return b.Build();
        }

        /// <summary>Spins a profile (radius, height, normal in the radial plane) around the y axis.</summary>
        private static Mesh Lathe(int slices, int stacks, Func<float, (float radius, float y, Vector2 normal)> profile)
        {
            var b = new Builder();
            for (int j = 0; j <= stacks; j++)
            {
                // The profile must rise from bottom to top as its input goes from 0 to 1; a
                // falling one would turn the triangles below inside out.
                var (rad, y, n) = profile(j / (float)stacks);
                // Goes one past the last slice, repeating the first position, so the band closes
                // without wrapping indices. The total is (slices + 1) × (stacks + 1) vertices: 221
                // for a 16 by 12 sphere.
                for (int i = 0; i <= slices; i++)
                {
                    float a = MathF.PI * 2f * i / slices;
                    float cx = MathF.Cos(a), sz = MathF.Sin(a);
                    b.Add(new Vector3(cx * rad, y, sz * rad), new Vector3(cx * n.x, n.y, sz * n.x).normalized);
                }
            }
            int row = slices + 1;
            for (int j = 0; j < stacks; j++)
                for (int i = 0; i < slices; i++)
                {
                    // a is on the lower ring and c directly above it; with 16 slices a row is 17
                    // long, so j = 1, i = 2 gives 19 and 36. At a pole the ring shrinks to a
                    // point, and one triangle of each pair there has next to no area.
                    int a = j * row + i, c = a + row;
                    b.T.Add(a); b.T.Add(c); b.T.Add(c + 1);
                    b.T.Add(a); b.T.Add(c + 1); b.T.Add(a + 1);
                }
            return b.Build();
        }
    }
}
