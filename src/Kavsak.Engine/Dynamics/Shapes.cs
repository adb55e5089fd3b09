using System;
using Kavsak.Engine.Maths;

namespace Kavsak.Engine.Dynamics
{
    internal enum ShapeKind { Box, Capsule }

    /// <summary>
    /// Where a collider's solid is in the world: a box, or a capsule whose segment shrinks to a point for a
    /// sphere. The physics engine is built from these; bounds and nearest points are read off them directly.
    /// </summary>
    internal struct WorldShape
    {
        public ShapeKind kind;
        public Vector3 center;
        public Quaternion rotation;
        public Vector3 half;      // box half extents along its own axes
        public Vector3 a, b;      // capsule segment
        public float radius;
        public Bounds bounds;

        public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
        {
            var s = new WorldShape { kind = ShapeKind.Box, center = center, rotation = rotation, half = half };
            Vector3 ax = rotation * new Vector3(half.x, 0, 0), ay = rotation * new Vector3(0, half.y, 0), az = rotation * new Vector3(0, 0, half.z);
            var e = new Vector3(
                MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
                MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
                MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
            s.bounds = new Bounds { center = center, extents = e };
            return s;
        }

        public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
        {
            var s = new WorldShape { kind = ShapeKind.Capsule, a = a, b = b, radius = radius, center = (a + b) * 0.5f, rotation = Quaternion.identity };
            var r = new Vector3(radius, radius, radius);
            var bb = new Bounds();
            bb.SetMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
            s.bounds = bb;
            return s;
        }

        public readonly bool IsSphere => kind == ShapeKind.Capsule && (b - a).sqrMagnitude < 1e-10f;

        /// <summary>Half the length of a capsule's segment.</summary>
        public readonly float HalfLength => kind == ShapeKind.Capsule ? (b - a).magnitude * 0.5f : 0f;

        /// <summary>The turn that carries +y onto the capsule's segment (the physics engine's capsules stand along y).</summary>
        public readonly Quaternion CapsuleTurn()
        {
            var d = b - a;
            return d.sqrMagnitude < 1e-10f ? Quaternion.identity : Quaternion.FromToRotation(Vector3.up, d);
        }

        /// <summary>The solid's own turn: a box's, or the one that stands a capsule along its segment.</summary>
        public readonly Quaternion Orientation => kind == ShapeKind.Box ? rotation : CapsuleTurn();

        public readonly Vector3 Axis(int i) => rotation * (i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward);

        /// <summary>Nearest point of the solid shape; a point inside is its own nearest point.</summary>
        public readonly Vector3 ClosestPoint(Vector3 p)
        {
            if (kind == ShapeKind.Box)
            {
                var l = Quaternion.Inverse(rotation) * (p - center);
                l = new Vector3(Math.Clamp(l.x, -half.x, half.x), Math.Clamp(l.y, -half.y, half.y), Math.Clamp(l.z, -half.z, half.z));
                return center + rotation * l;
            }
            var q = ClosestOnSegment(a, b, p);
            var d = p - q;
            float m = d.magnitude;
            return m <= radius ? p : q + d * (radius / m);
        }

        private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
        {
            var ab = b - a;
            float len2 = ab.sqrMagnitude;
            if (len2 < 1e-12f) return a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            return a + ab * t;
        }
    }
}
