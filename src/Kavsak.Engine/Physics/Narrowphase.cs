/*
 * Finds where two capsules or boxes touch or nearly touch, giving each point a normal from the
 * first shape to the second and a signed distance. Collide chooses the routine by shape kind.
 * Capsules are treated as spheres placed at chosen points of their segments, while two boxes go
 * through a separating-axis search that ends in one edge contact or in a face clipped by FaceClip.
 * Contacts farther apart than the margin are dropped and the rest appended to the caller's list.
 * Overlap takes the same path with a zero margin and a scratch list.
 */
using System;
using System.Collections.Generic;

namespace Kavsak.Engine
{
    /// <summary>One touching point; the normal points from the first shape towards the second.</summary>
    internal struct ContactData
    {
        public Vector3 point;
        public Vector3 normal;
        public float separation; // negative while the shapes overlap
    }

    /// <summary>Contact points between two shapes closer than a margin.</summary>
    internal static class Narrowphase
    {
        /// <summary>Adds the contacts of a against b to the list; returns how many were added.</summary>
        public static int Collide(in WorldShape a, in WorldShape b, float margin, List<ContactData> into)
        {
            // The list may already hold other contacts, so the difference is what counts.
            int before = into.Count;
            // Whatever is not a capsule is handled as a box. With the box first, CapsuleBox gets
            // the shapes swapped and is told to flip the normal back.
            if (a.kind == ShapeKind.Capsule && b.kind == ShapeKind.Capsule) CapsuleCapsule(a, b, margin, into);
            else if (a.kind == ShapeKind.Capsule) CapsuleBox(a, b, margin, into, false);
            else if (b.kind == ShapeKind.Capsule) CapsuleBox(b, a, margin, into, true);
            else BoxBox(a, b, margin, into);
            return into.Count - before;
        }

        /// <summary>True when the solids overlap (triggers need no points).</summary>
        public static bool Overlap(in WorldShape a, in WorldShape b)
        {
            // Shapes whose bounds are apart cannot overlap, which spares the costly test.
            if (!a.bounds.Intersects(b.bounds)) return false;
            var tmp = scratch ??= new List<ContactData>(8);
            tmp.Clear();
            Collide(a, b, 0f, tmp);
            foreach (var c in tmp) if (c.separation <= 0f) return true;
            return false;
        }

        /// <summary>
        /// One list per thread. A field initialiser would run for a single thread, so Overlap
        /// creates the list on first use.
        /// </summary>
        [ThreadStatic] private static List<ContactData> scratch;

        private static void CapsuleCapsule(in WorldShape a, in WorldShape b, float margin, List<ContactData> into)
        {
            Geo.ClosestSegmentSegment(a.a, a.b, b.a, b.b, out var ca, out var cb);
            AddSpherePair(ca, a.radius, cb, b.radius, margin, into);
            // lying side by side: a second point keeps a resting capsule from rocking
            if ((a.a - a.b).sqrMagnitude > 1e-6f && (b.a - b.b).sqrMagnitude > 1e-6f)
            {
                // The end of a's segment farther from the first contact gives the widest support.
                var ends = (ca - a.a).sqrMagnitude > (ca - a.b).sqrMagnitude ? a.a : a.b;
                var onB = Geo.ClosestOnSegment(b.a, b.b, ends);
                // Requires the second point on b to lie more than 0.1 from the first; a closer one
                // would just repeat it.
                if ((onB - cb).sqrMagnitude > 0.01f) AddSpherePair(ends, a.radius, onB, b.radius, margin, into);
            }
        }

        private static void AddSpherePair(Vector3 ca, float ra, Vector3 cb, float rb, float margin, List<ContactData> into)
        {
            var d = cb - ca;
            float m = d.magnitude;
            float sep = m - ra - rb;
            if (sep > margin) return;
            // Coinciding centres have no direction between them, so up is used instead of dividing
            // by zero.
            var n = m > 1e-6f ? d / m : Vector3.up;
            // The point lies midway between the two surfaces: with radii 0.5 and centres 0.9
            // apart, sep is -0.1 and the point sits 0.45 from ca.
            into.Add(new ContactData { normal = n, separation = sep, point = ca + n * (ra + sep * 0.5f) });
        }

        private static void CapsuleBox(in WorldShape cap, in WorldShape box, float margin, List<ContactData> into, bool flip)
        {
            // the segment point nearest the box, found by alternating projections
            var p = (cap.a + cap.b) * 0.5f;
            // Each pass takes the box point nearest p, then the segment point nearest to that,
            // which draws p towards the closest spot.
            for (int i = 0; i < 4; i++) p = Geo.ClosestOnSegment(cap.a, cap.b, box.ClosestPoint(p));
            Span<Vector3> pts = stackalloc Vector3[3];
            pts[0] = p; pts[1] = cap.a; pts[2] = cap.b;
            // A segment without length is a ball, for which one point is enough. Otherwise both
            // ends are tried too, so that a lying capsule is held up along its length.
            int count = (cap.a - cap.b).sqrMagnitude > 1e-6f ? 3 : 1;
            for (int i = 0; i < count; i++)
            {
                var q = pts[i];
                // An end within 0.05 of p would duplicate its contact.
                if (i > 0 && (q - p).sqrMagnitude < 0.0025f) continue;
                float d = box.PointDistance(q, out var outward, out var surface);
                float sep = d - cap.radius;
                if (sep > margin) continue;
                // normal from capsule to box is against the box's outward normal
                var n = -outward;
                // Midway between the box surface and the point of the capsule's surface that faces
                // it.
                var point = (surface + q - outward * cap.radius) * 0.5f;
                if (flip) n = -n;
                into.Add(new ContactData { normal = n, separation = sep, point = point });
            }
        }

        private static void BoxBox(in WorldShape a, in WorldShape b, float margin, List<ContactData> into)
        {
            Span<Vector3> A = stackalloc Vector3[3];
            Span<Vector3> B = stackalloc Vector3[3];
            for (int i = 0; i < 3; i++) { A[i] = a.Axis(i); B[i] = b.Axis(i); }
            var d = b.center - a.center;
            // bestKind is 0 for a face of a, 1 for a face of b and 2 for an edge pair; bestI and
            // bestJ then tell which axes.
            float bestSep = float.NegativeInfinity; Vector3 bestAxis = Vector3.up; int bestKind = -1, bestI = 0, bestJ = 0;

            // faces of a, faces of b, then edge pairs; edges must win clearly to be chosen
            for (int k = 0; k < 15; k++)
            {
                Vector3 axis; int i = 0, j = 0;
                if (k < 3) axis = A[k];
                else if (k < 6) axis = B[k - 3];
                else
                {
                    // Maps 6 to 14 onto the nine edge pairs; k = 10, for example, gives i = 1 and
                    // j = 1.
                    i = (k - 6) / 3; j = (k - 6) % 3;
                    axis = Vector3.Cross(A[i], B[j]);
                    float len = axis.magnitude;
                    // Nearly parallel edges give no usable axis, and the face axes cover that
                    // case.
                    if (len < 1e-4f) continue;
                    axis /= len;
                }
                // Half the box's extent along the axis, summed from its three half sizes.
                float ra = a.half.x * MathF.Abs(Vector3.Dot(A[0], axis)) + a.half.y * MathF.Abs(Vector3.Dot(A[1], axis)) + a.half.z * MathF.Abs(Vector3.Dot(A[2], axis));
                float rb = b.half.x * MathF.Abs(Vector3.Dot(B[0], axis)) + b.half.y * MathF.Abs(Vector3.Dot(B[1], axis)) + b.half.z * MathF.Abs(Vector3.Dot(B[2], axis));
                float dist = Vector3.Dot(d, axis);
                float sep = MathF.Abs(dist) - ra - rb;
                // A single axis with a gap wider than the margin proves there is no contact.
                if (sep > margin) return;
                // The highest value wins, meaning the least overlap. At sep -0.1 a face of a
                // scores -0.1, a face of b -0.101 and an edge pair -0.125, so near ties settle on
                // faces, which can give several points.
                float biased = k < 3 ? sep : k < 6 ? sep - 0.001f : sep - 0.02f - 0.05f * MathF.Abs(sep);
                if (biased > bestSep)
                {
                    bestSep = biased;
                    // Turned to point from a to b, as contact normals must.
                    bestAxis = dist < 0 ? -axis : axis;
                    bestKind = k < 3 ? 0 : k < 6 ? 1 : 2; bestI = k < 3 ? k : k < 6 ? k - 3 : i; bestJ = j;
                }
            }
            if (bestKind == 2)
            {
                // edge against edge: one point midway between the two nearest edges
                var ea = a.center; var eb = b.center;
                // Moves from each centre to the middle of the edge facing the other box: a goes
                // along bestAxis and b against it. The edge's own direction is left out, as the
                // segment spans it.
                for (int k = 0; k < 3; k++)
                {
                    if (k != bestI) ea += A[k] * (a.half[k] * (Vector3.Dot(A[k], bestAxis) >= 0 ? 1f : -1f));
                    if (k != bestJ) eb += B[k] * (b.half[k] * (Vector3.Dot(B[k], bestAxis) >= 0 ? -1f : 1f));
                }
                Geo.ClosestSegmentSegment(ea - A[bestI] * a.half[bestI], ea + A[bestI] * a.half[bestI], eb - B[bestJ] * b.half[bestJ], eb + B[bestJ] * b.half[bestJ], out var pa, out var pb);
                // Measured along the axis so that overlap comes out negative; a plain distance
                // could not show it.
                float sep = Vector3.Dot(pb - pa, bestAxis);
                if (sep <= margin) into.Add(new ContactData { normal = bestAxis, separation = sep, point = (pa + pb) * 0.5f });
                return;
            }
            // If b holds the reference face, the boxes swap and refNormal points out of b, while
            // the contact normal still runs from a to b.
            if (bestKind == 0) FaceClip(a, b, bestI, bestAxis, bestAxis, margin, into);
            else FaceClip(b, a, bestI, -bestAxis, bestAxis, margin, into);
        }

        /// <summary>Clips the incident box's face against the reference face; refNormal points out of the reference box.</summary>
        private static void FaceClip(in WorldShape refBox, in WorldShape inc, int refAxis, Vector3 refNormal, Vector3 contactNormal, float margin, List<ContactData> into)
        {
            // incident face: the face of inc most opposed to the reference normal
            int incAxis = 0; float most = 0; float incSign = 1;
            for (int i = 0; i < 3; i++)
            {
                float dd = Vector3.Dot(inc.Axis(i), refNormal);
                // The sign picks the face that looks back at the reference box: an axis along
                // refNormal takes its negative side.
                if (MathF.Abs(dd) > most) { most = MathF.Abs(dd); incAxis = i; incSign = dd > 0 ? -1f : 1f; }
            }
            var incCenter = inc.center + inc.Axis(incAxis) * (inc.half[incAxis] * incSign);
            int u = (incAxis + 1) % 3, v = (incAxis + 2) % 3;
            Vector3 iu = inc.Axis(u) * inc.half[u], iv = inc.Axis(v) * inc.half[v];
            // Each of the four planes adds at most one corner to a convex polygon, so four corners
            // grow to eight at most.
            Span<Vector3> poly = stackalloc Vector3[16];
            Span<Vector3> tmp = stackalloc Vector3[16];
            // The corners go round the face in order, because ClipPlane treats neighbours as
            // edges.
            poly[0] = incCenter + iu + iv; poly[1] = incCenter - iu + iv; poly[2] = incCenter - iu - iv; poly[3] = incCenter + iu - iv;
            int n = 4;

            var refCenter = refBox.center + refNormal * refBox.half[refAxis];
            int ru = (refAxis + 1) % 3, rv = (refAxis + 2) % 3;
            Vector3 au = refBox.Axis(ru), av = refBox.Axis(rv);
            float hu = refBox.half[ru], hv = refBox.half[rv];
            // Trims the face to the four sides of the reference face. Each result is copied back
            // to become the next input.
            n = ClipPlane(poly, n, tmp, au, Vector3.Dot(au, refCenter) + hu); Copy(tmp, poly, n);
            n = ClipPlane(poly, n, tmp, -au, -Vector3.Dot(au, refCenter) + hu); Copy(tmp, poly, n);
            n = ClipPlane(poly, n, tmp, av, Vector3.Dot(av, refCenter) + hv); Copy(tmp, poly, n);
            n = ClipPlane(poly, n, tmp, -av, -Vector3.Dot(av, refCenter) + hv); Copy(tmp, poly, n);

            int start = into.Count;
            for (int i = 0; i < n; i++)
            {
                // Negative for a corner below the reference face, which means it is inside the
                // reference box.
                float sep = Vector3.Dot(poly[i] - refCenter, refNormal);
                if (sep > margin) continue;
                // Moves the point half way to the reference face: at sep -0.02 it shifts 0.01
                // along refNormal.
                into.Add(new ContactData { normal = contactNormal, separation = sep, point = poly[i] - refNormal * (sep * 0.5f) });
            }
            // more than four points add nothing to a resting box and cost solver time
            while (into.Count - start > 4) Reduce(into, start);
        }

        /// <summary>
        /// Looks at the points from start on, so contacts of other pairs stay untouched. It drops
        /// one point per call, and the caller repeats it until four remain.
        /// </summary>
        private static void Reduce(List<ContactData> list, int start)
        {
            // drop the point nearest to its neighbour
            int drop = start; float best = float.PositiveInfinity;
            for (int i = start; i < list.Count; i++)
                for (int j = start; j < list.Count; j++)
                {
                    if (i == j) continue;
                    float d = (list[i].point - list[j].point).sqrMagnitude;
                    // Both points of the closest pair have the same distance; the strict
                    // comparison drops the one that comes first in the list.
                    if (d < best) { best = d; drop = i; }
                }
            list.RemoveAt(drop);
        }

        private static void Copy(Span<Vector3> from, Span<Vector3> to, int n) { for (int i = 0; i < n; i++) to[i] = from[i]; }

        /// <summary>Keeps the part of the polygon with dot(p, n) &lt;= d.</summary>
        private static int ClipPlane(Span<Vector3> poly, int n, Span<Vector3> outPoly, Vector3 normal, float d)
        {
            int m = 0;
            if (n == 0) return 0;
            // Starting from the last corner makes the closing edge of the polygon count too.
            var prev = poly[n - 1];
            float prevD = Vector3.Dot(prev, normal) - d;
            for (int i = 0; i < n; i++)
            {
                var cur = poly[i];
                float curD = Vector3.Dot(cur, normal) - d;
                // A corner exactly on the plane is kept.
                if (curD <= 0)
                {
                    // The edge enters the kept side, so the crossing point goes in before the
                    // corner: prevD 1 and curD -3 put it a quarter of the way along.
                    if (prevD > 0 && m < outPoly.Length) outPoly[m++] = prev + (cur - prev) * (prevD / (prevD - curD));
                    if (m < outPoly.Length) outPoly[m++] = cur;
                }
                else if (prevD <= 0 && m < outPoly.Length) outPoly[m++] = prev + (cur - prev) * (prevD / (prevD - curD));
                prev = cur; prevD = curD;
            }
            // Zero when the whole polygon lies outside; later clips then return zero as well and
            // no contact is added.
            return m;
        }
    }
}
