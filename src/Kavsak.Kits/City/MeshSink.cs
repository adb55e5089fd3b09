using System;
using System.Collections.Generic;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;

namespace Kavsak.Kits.City
{
    /// <summary>A frame to build in: a point and three axes (right, up, out), so one facade routine serves every side.</summary>
    public readonly struct Basis
    {
        public readonly Vector3 origin, right, up, outward;

        public Basis(Vector3 origin, Vector3 right, Vector3 up, Vector3 outward)
        {
            this.origin = origin; this.right = right; this.up = up; this.outward = outward;
        }

        /// <summary>A level frame turned about the vertical: out along the given direction, right to its right.</summary>
        public static Basis Level(Vector3 origin, Vector3 outward)
        {
            var o = new Vector3(outward.x, 0f, outward.z).normalized;
            return new Basis(origin, new Vector3(o.z, 0f, -o.x), Vector3.up, o);
        }

        public Vector3 P(float x, float y, float z) => origin + right * x + up * y + outward * z;
        public Vector3 D(float x, float y, float z) => right * x + up * y + outward * z;
    }

    /// <summary>
    /// Gathers coloured triangles for one renderer (front faces clockwise seen from outside, flat normals,
    /// colours per vertex) relative to an origin, and splits into several meshes when one would grow too big
    /// to draw in one go.
    /// </summary>
    public sealed class MeshSink
    {
        private const int MaxVertices = 60000;
        private readonly List<Vector3> v = new List<Vector3>(1024);
        private readonly List<Vector3> n = new List<Vector3>(1024);
        private readonly List<Color> c = new List<Color>(1024);
        private readonly List<int> t = new List<int>(1536);
        private readonly List<Mesh> done = new List<Mesh>();
        private readonly Vector3 origin;
        private readonly string name;

        public MeshSink(string name, Vector3 origin) { this.name = name; this.origin = origin; }

        public int VertexCount => v.Count + done.Count * MaxVertices;
        public bool IsEmpty => v.Count == 0 && done.Count == 0;

        private void Room(int more) { if (v.Count + more > MaxVertices) Flush(); }

        private void Flush()
        {
            if (v.Count == 0) return;
            done.Add(new Mesh { name = name + (done.Count == 0 ? "" : " " + done.Count), vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = t.ToArray() });
            v.Clear(); n.Clear(); c.Clear(); t.Clear();
        }

        public List<Mesh> Build()
        {
            Flush();
            return done;
        }

        /// <summary>A flat quad a-b-c-d (in order round its edge) facing the side <paramref name="facing"/> points to.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector3 facing, Color col)
        {
            var normal = Vector3.Cross(b - a, cc - a);
            if (normal.sqrMagnitude < 1e-12f) return;
            if (Vector3.Dot(normal, facing) < 0f) { var s = b; b = d; d = s; normal = -normal; }
            normal = normal.normalized;
            Room(4);
            int i = v.Count;
            Add(a, normal, col); Add(b, normal, col); Add(cc, normal, col); Add(d, normal, col);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 cc, Vector3 facing, Color col)
        {
            var normal = Vector3.Cross(b - a, cc - a);
            if (normal.sqrMagnitude < 1e-12f) return;
            if (Vector3.Dot(normal, facing) < 0f) { var s = b; b = cc; cc = s; normal = -normal; }
            normal = normal.normalized;
            Room(3);
            int i = v.Count;
            Add(a, normal, col); Add(b, normal, col); Add(cc, normal, col);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }

        private void Add(Vector3 p, Vector3 normal, Color col)
        {
            v.Add(p - origin);
            n.Add(normal);
            c.Add(col);
        }

        /// <summary>A quad lying in the basis' right-up plane at depth z, from (x0, y0) to (x1, y1), facing out.</summary>
        public void Panel(in Basis b, float x0, float y0, float x1, float y1, float z, Color col) =>
            Quad(b.P(x0, y0, z), b.P(x0, y1, z), b.P(x1, y1, z), b.P(x1, y0, z), b.outward, col);

        /// <summary>A level quad at height y over a rectangle of the ground, facing up.</summary>
        public void Floor(float x0, float z0, float x1, float z1, float y, Color col) =>
            Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.up, col);

        [Flags]
        public enum Faces { None = 0, Top = 1, Bottom = 2, Left = 4, Right = 8, Front = 16, Back = 32, Sides = Left | Right | Front | Back, AllButBottom = Top | Sides, All = 63 }

        /// <summary>A box in a basis: x across, y up, z out; "front" is the outward face.</summary>
        public void Box(in Basis b, float x0, float y0, float z0, float x1, float y1, float z1, Color col, Faces faces = Faces.AllButBottom)
        {
            var frame = b;
            Vector3 P(float x, float y, float z) => frame.P(x, y, z);
            if ((faces & Faces.Top) != 0) Quad(P(x0, y1, z0), P(x0, y1, z1), P(x1, y1, z1), P(x1, y1, z0), b.up, col);
            if ((faces & Faces.Bottom) != 0) Quad(P(x0, y0, z0), P(x1, y0, z0), P(x1, y0, z1), P(x0, y0, z1), -b.up, col);
            if ((faces & Faces.Front) != 0) Quad(P(x0, y0, z1), P(x0, y1, z1), P(x1, y1, z1), P(x1, y0, z1), b.outward, col);
            if ((faces & Faces.Back) != 0) Quad(P(x0, y0, z0), P(x1, y0, z0), P(x1, y1, z0), P(x0, y1, z0), -b.outward, col);
            if ((faces & Faces.Right) != 0) Quad(P(x1, y0, z0), P(x1, y0, z1), P(x1, y1, z1), P(x1, y1, z0), b.right, col);
            if ((faces & Faces.Left) != 0) Quad(P(x0, y0, z0), P(x0, y1, z0), P(x0, y1, z1), P(x0, y0, z1), -b.right, col);
        }

        /// <summary>An axis-aligned box in world space.</summary>
        public void Box(Vector3 min, Vector3 max, Color col, Faces faces = Faces.AllButBottom) =>
            Box(new Basis(Vector3.zero, Vector3.right, Vector3.up, Vector3.forward), min.x, min.y, min.z, max.x, max.y, max.z, col, faces);

        /// <summary>An upright prism of <paramref name="sides"/> faces round a vertical axis (poles, trunks, tanks).</summary>
        public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color col, bool top = true)
        {
            var up = baseCenter + Vector3.up * height;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
                var mid = (d0 + d1) * 0.5f;
                Quad(baseCenter + d0, up + d0, up + d1, baseCenter + d1, mid, col);
                if (top) Triangle(up, up + d0, up + d1, Vector3.up, col);
            }
        }

        /// <summary>A cone or frustum round a vertical axis (roof tops, tree crowns).</summary>
        public void Cone(Vector3 baseCenter, float baseRadius, float topRadius, float height, int sides, Color col)
        {
            var up = baseCenter + Vector3.up * height;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                var u0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var u1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                var facing = (u0 + u1) * 0.5f + Vector3.up * ((baseRadius - topRadius) / Math.Max(0.01f, height));
                if (topRadius < 0.01f) Triangle(baseCenter + u0 * baseRadius, up, baseCenter + u1 * baseRadius, facing, col);
                else Quad(baseCenter + u0 * baseRadius, up + u0 * topRadius, up + u1 * topRadius, baseCenter + u1 * baseRadius, facing, col);
            }
            if (topRadius >= 0.01f)
                for (int i = 0; i < sides; i++)
                {
                    float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                    Triangle(up, up + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * topRadius, up + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * topRadius, Vector3.up, col);
                }
        }

        /// <summary>A faceted ball (a crown of leaves, a globe lamp), a little flattened.</summary>
        public void Blob(Vector3 center, float radius, float squash, Color col, Color shade)
        {
            const int sides = 7, rings = 4;
            for (int r = 0; r < rings; r++)
            {
                float b0 = -MathF.PI / 2f + MathF.PI * r / rings, b1 = -MathF.PI / 2f + MathF.PI * (r + 1) / rings;
                var ringCol = Color.Lerp(shade, col, (r + 0.5f) / rings);
                for (int i = 0; i < sides; i++)
                {
                    float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                    Vector3 S(float a, float b) => center + new Vector3(MathF.Cos(a) * MathF.Cos(b) * radius, MathF.Sin(b) * radius * squash, MathF.Sin(a) * MathF.Cos(b) * radius);
                    var p00 = S(a0, b0); var p10 = S(a1, b0); var p01 = S(a0, b1); var p11 = S(a1, b1);
                    var facing = (p00 + p10 + p01 + p11) * 0.25f - center;
                    if (r == 0) Triangle(p00, p01, p11, facing, ringCol);
                    else if (r == rings - 1) Triangle(p00, p01, p10, facing, ringCol);
                    else Quad(p00, p01, p11, p10, facing, ringCol);
                }
            }
        }
    }
}
