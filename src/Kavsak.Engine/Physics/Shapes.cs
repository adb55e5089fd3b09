/*
 * Describes colliders as world-space boxes or capsules and answers nearest-point, distance and ray
 * questions about them. The two factory methods also work out the enclosing bounds, which callers
 * use to discard far shapes before an exact test. Box routines turn the point or ray into the
 * box's own frame, work axis by axis and turn the result back; capsule routines rest on the
 * segment helpers in Geo. Ray directions must have unit length, because the sphere and capsule
 * formulas leave their length out.
 */
using System;

namespace Kavsak.Engine
{
    internal enum ShapeKind { Box, Capsule }

    /// <summary>
    /// A collider's shape in world space for one step. Spheres are capsules whose segment has shrunk to
    /// a point, so every routine deals with two kinds only.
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
            // Each rotated half axis adds its absolute share to each world axis, giving the
            // tightest upright box. A unit-half cube turned 45 degrees about y reaches 0.707 +
            // 0.707 = 1.414 along x and z and stays at 1 along y.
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

        public Vector3 Axis(int i) => rotation * (i == 0 ? Vector3.right : i == 1 ? Vector3.up : Vector3.forward);

        /// <summary>Nearest point of the solid shape; a point inside is its own nearest point.</summary>
        public Vector3 ClosestPoint(Vector3 p)
        {
            if (kind == ShapeKind.Box)
            {
                // In the box's own frame the nearest point is a clamp on each axis, and a point
                // inside passes through unchanged.
                var l = Quaternion.Inverse(rotation) * (p - center);
                l = new Vector3(Math.Clamp(l.x, -half.x, half.x), Math.Clamp(l.y, -half.y, half.y), Math.Clamp(l.z, -half.z, half.z));
                return center + rotation * l;
            }
            var q = Geo.ClosestOnSegment(a, b, p);
            var d = p - q;
            float m = d.magnitude;
            // The first case also takes a point lying on the segment, where m is zero and could
            // not be divided by.
            return m <= radius ? p : q + d * (radius / m);
        }

        /// <summary>Signed distance from a point to the surface (negative inside) and the outward normal there.</summary>
        public float PointDistance(Vector3 p, out Vector3 normal, out Vector3 surface)
        {
            if (kind == ShapeKind.Capsule)
            {
                var q = Geo.ClosestOnSegment(a, b, p);
                var d = p - q;
                float m = d.magnitude;
                // On the segment itself no direction is nearest, so up is taken to keep the normal
                // at unit length.
                normal = m > 1e-6f ? d / m : Vector3.up;
                surface = q + normal * radius;
                return m - radius;
            }
            var l = Quaternion.Inverse(rotation) * (p - center);
            var c = new Vector3(Math.Clamp(l.x, -half.x, half.x), Math.Clamp(l.y, -half.y, half.y), Math.Clamp(l.z, -half.z, half.z));
            // Clamping changed something, so the point is outside and dl has a length to divide
            // by.
            if (c.x != l.x || c.y != l.y || c.z != l.z)
            {
                var dl = l - c;
                float m = dl.magnitude;
                normal = rotation * (dl / m);
                surface = center + rotation * c;
                return m;
            }
            // inside: leave through the nearest face
            int axis = 0; float best = half.x - MathF.Abs(l.x);
            // The smallest remaining depth wins, and on a tie the earlier axis stays. With half
            // extents (1, 2, 3) and a local point (0.5, 0, 0) the depths are 0.5, 2 and 3, so the
            // result is -0.5 with the normal along x.
            if (half.y - MathF.Abs(l.y) < best) { axis = 1; best = half.y - MathF.Abs(l.y); }
            if (half.z - MathF.Abs(l.z) < best) { axis = 2; best = half.z - MathF.Abs(l.z); }
            var n = Vector3.zero;
            n[axis] = l[axis] >= 0 ? 1f : -1f;
            var s = l; s[axis] = n[axis] * half[axis];
            normal = rotation * n;
            surface = center + rotation * s;
            return -best;
        }

        /// <summary>Ray against the solid; a ray that starts inside does not hit (as queries expect).</summary>
        public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
        {
            t = 0; normal = Vector3.zero;
            if (kind == ShapeKind.Box)
            {
                var inv = Quaternion.Inverse(rotation);
                var o = inv * (origin - center);
                var d = inv * dir;
                // tMin is the latest entry into any of the three slabs and tMax the earliest exit;
                // the ray meets the box only while entry comes before exit.
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity; int hitAxis = -1; float hitSign = 0;
                for (int i = 0; i < 3; i++)
                {
                    float oi = o[i], di = d[i], h = half[i];
                    // A ray parallel to this pair of faces either misses the box or puts no limit
                    // on the distance.
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        if (oi < -h || oi > h) return false;
                        continue;
                    }
                    float t1 = (-h - oi) / di, t2 = (h - oi) / di;
                    // The normal faces against the ray: entry is through the low face unless the
                    // ray runs towards the negative side, in which case the swap makes it the high
                    // face.
                    float sign = -1f;
                    if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
                    if (t1 > tMin) { tMin = t1; hitAxis = i; hitSign = sign; }
                    if (t2 < tMax) tMax = t2;
                    if (tMin > tMax) return false;
                }
                // A negative entry means that the ray starts inside or the box lies behind it.
                if (tMin < 0f || hitAxis < 0 || tMin > maxDistance) return false;
                t = tMin;
                var n = Vector3.zero; n[hitAxis] = hitSign;
                normal = rotation * n;
                return true;
            }
            if (!Geo.RayCapsule(origin, dir, a, b, radius, out t)) return false;
            if (t > maxDistance) return false;
            var p = origin + dir * t;
            var nn = p - Geo.ClosestOnSegment(a, b, p);
            // A zero radius puts the hit on the segment itself, where there is no outward
            // direction, so the normal points back along the ray.
            normal = nn.sqrMagnitude > 1e-12f ? nn.normalized : -dir;
            return true;
        }

        /// <summary>Box corners in world space.</summary>
        public void Corners(Span<Vector3> into)
        {
            // The span must hold eight. The z sign changes fastest: index 0 is (-, -, -), 1 is (-,
            // -, +) and 7 is (+, +, +).
            Vector3 x = Axis(0) * half.x, y = Axis(1) * half.y, z = Axis(2) * half.z;
            int k = 0;
            for (int i = -1; i <= 1; i += 2)
                for (int j = -1; j <= 1; j += 2)
                    for (int l = -1; l <= 1; l += 2)
                        into[k++] = center + x * i + y * j + z * l;
        }
    }

    /// <summary>Small geometric helpers the shapes and the character mover share.</summary>
    internal static class Geo
    {
        public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
        {
            var ab = b - a;
            float len2 = ab.sqrMagnitude;
            // A segment without length would divide by zero; this is the normal case for spheres.
            if (len2 < 1e-12f) return a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            return a + ab * t;
        }

        /// <summary>Closest points of two segments (p1q1 and p2q2).</summary>
        public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
        {
            Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
            float a = d1.sqrMagnitude, e = d2.sqrMagnitude, f = Vector3.Dot(d2, r);
            float s, t;
            if (a <= 1e-10f && e <= 1e-10f) { c1 = p1; c2 = p2; return; }
            if (a <= 1e-10f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
            else
            {
                float c = Vector3.Dot(d1, r);
                if (e <= 1e-10f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else
                {
                    float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                    // First the best s for the endless lines, clamped to the first segment.
                    // Parallel lines have no single answer, so s starts at 0.
                    s = denom > 1e-10f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0f;
                    // The best t for that s. If it falls outside the second segment, it is clamped
                    // to the nearer end and s is worked out again for that end, as the earlier s
                    // no longer fits.
                    t = (b * s + f) / e;
                    if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                    else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
                }
            }
            c1 = p1 + d1 * s; c2 = p2 + d2 * t;
        }

        public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
        {
            var oc = o - c;
            // Half-coefficient quadratic for a unit d. From the origin towards a sphere of radius
            // 1 centred 5 ahead: b = -5, cc = 24, h = 1, so t = 5 - 1 = 4.
            float b = Vector3.Dot(oc, d), cc = oc.sqrMagnitude - r * r;
            t = 0;
            if (cc <= 0f) return false; // starts inside
            float h = b * b - cc;
            if (h < 0f) return false;
            t = -b - MathF.Sqrt(h);
            // A negative root means that the sphere lies behind the start.
            return t >= 0f;
        }

        public static bool RayCapsule(Vector3 ro, Vector3 rd, Vector3 pa, Vector3 pb, float r, out float t)
        {
            t = 0;
            if ((ClosestOnSegment(pa, pb, ro) - ro).sqrMagnitude <= r * r) return false; // starts inside
            var ba = pb - pa;
            float baba = ba.sqrMagnitude;
            if (baba < 1e-10f) return RaySphere(ro, rd, pa, r, out t);
            var oa = ro - pa;
            float bard = Vector3.Dot(ba, rd), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(rd, oa), oaoa = oa.sqrMagnitude;
            // Quadratic for the endless cylinder around the axis, multiplied by baba to avoid a
            // division. A nears zero when the ray runs along the axis, and then only the end caps
            // can be hit.
            float A = baba - bard * bard, B = baba * rdoa - baoa * bard, C = baba * oaoa - baoa * baoa - r * r * baba;
            float h = B * B - A * C;
            // The caps lie within the endless cylinder, so a ray that misses it misses them too.
            if (h < 0f) return false;
            if (A > 1e-10f)
            {
                float tt = (-B - MathF.Sqrt(h)) / A;
                // Position of the hit along the axis, times the axis length, so 0 to baba is the
                // straight side. Beyond that range the ray can only meet an end cap.
                float y = baoa + tt * bard;
                if (y > 0f && y < baba) { if (tt < 0f) return false; t = tt; return true; }
            }
            float t1, t2; bool h1 = RaySphere(ro, rd, pa, r, out t1), h2 = RaySphere(ro, rd, pb, r, out t2);
            if (!h1 && !h2) return false;
            // The ray may cross both end spheres, and the nearer hit is the outer surface.
            t = h1 && h2 ? MathF.Min(t1, t2) : h1 ? t1 : t2;
            return true;
        }
    }
}
