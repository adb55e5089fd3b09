/*
 * Provides the ray, rectangle, box and plane values used for hit tests and overlap tests. Ray
 * keeps its direction at unit length, so the distances from Bounds.IntersectRay and Plane.Raycast
 * are true lengths that can go straight into Ray.GetPoint. Bounds stores centre and half size,
 * derives its corners from them, and grows through SetMinMax. These are structs, so a setter or
 * Encapsulate called on a copy leaves the source unchanged.
 */
using System;
using System.Globalization;

namespace Kavsak.Engine.Maths
{
    /// <summary>A half-line from an origin along a unit direction.</summary>
    public struct Ray
    {
        public Vector3 origin;
        /// <summary>
        /// Private so that writes pass through the constructor or the setter, which normalise. A
        /// default Ray skips both and has a zero direction.
        /// </summary>
        private Vector3 _direction;

        public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }

        public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
        public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
        public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
    }

    /// <summary>An axis-aligned rectangle; y grows upwards in interface space.</summary>
    public struct Rect : IEquatable<Rect>
    {
        public float x, y, width, height;

        public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

        public Vector2 position { readonly get => new Vector2(x, y); set { x = value.x; y = value.y; } }
        public Vector2 size { readonly get => new Vector2(width, height); set { width = value.x; height = value.y; } }
        public readonly Vector2 center => new Vector2(x + width * 0.5f, y + height * 0.5f);
        public readonly Vector2 min => new Vector2(xMin, yMin);
        public readonly Vector2 max => new Vector2(xMax, yMax);
        /// <summary>
        /// Width and height may be negative, so the edges are sorted here: x = 5, width = -2 spans
        /// 3 to 5.
        /// </summary>
        public readonly float xMin => MathF.Min(x, x + width);
        public readonly float xMax => MathF.Max(x, x + width);
        public readonly float yMin => MathF.Min(y, y + height);
        public readonly float yMax => MathF.Max(y, y + height);

        /// <summary>
        /// Low edges are inside and high edges outside, so a point on the border of two adjoining
        /// rectangles belongs to just one. A rectangle with zero width or height contains nothing.
        /// </summary>
        public readonly bool Contains(Vector2 p) => p.x >= xMin && p.x < xMax && p.y >= yMin && p.y < yMax;
        /// <summary>
        /// Strict comparisons: rectangles that only share an edge don't overlap.
        /// </summary>
        public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

        public static bool operator ==(Rect a, Rect b) => a.Equals(b);
        public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
        public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
        public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);
        public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
    }

    /// <summary>An axis-aligned box given by its centre and half size.</summary>
    public struct Bounds
    {
        public Vector3 center;
        /// <summary>
        /// Expected to be zero or more on each axis. A negative value puts min above max, and
        /// Contains then fails for every point.
        /// </summary>
        public Vector3 extents;

        public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

        public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
        public readonly Vector3 min => center - extents;
        public readonly Vector3 max => center + extents;

        /// <summary>
        /// The extents must be set first because the centre is derived from them: 2 to 6 gives
        /// extents 2, then centre 4.
        /// </summary>
        public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }

        /// <summary>
        /// The box can only grow. A default box is a point at the origin and would keep the origin
        /// inside, so start from the first real point.
        /// </summary>
        public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
        public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

        public readonly bool Contains(Vector3 p) =>
            p.x >= center.x - extents.x && p.x <= center.x + extents.x &&
            p.y >= center.y - extents.y && p.y <= center.y + extents.y &&
            p.z >= center.z - extents.z && p.z <= center.z + extents.z;

        /// <summary>
        /// Boxes that merely touch count as intersecting, unlike Rect.Overlaps.
        /// </summary>
        public readonly bool Intersects(Bounds b) =>
            MathF.Abs(center.x - b.center.x) <= extents.x + b.extents.x &&
            MathF.Abs(center.y - b.center.y) <= extents.y + b.extents.y &&
            MathF.Abs(center.z - b.center.z) <= extents.z + b.extents.z;

        /// <summary>
        /// Clamps each axis, so a point inside comes back unchanged and SqrDistance is 0 for it.
        /// </summary>
        public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);

        /// <summary>The axis-aligned box round this box moved by <paramref name="m"/> (an affine matrix).</summary>
        public readonly Bounds Transformed(Matrix4x4 m)
        {
            var c = m.MultiplyPoint3x4(center);
            // Absolute values add up how far each old axis reaches along each new one, whatever
            // the sign of the turn. Extents (1, 2, 3) turned 90 degrees about z become (2, 1, 3).
            // At other angles the box grows: a unit-extent cube turned 45 degrees about y reaches
            // 1.414 on x and z.
            var e = new Vector3(
                MathF.Abs(m.m00) * extents.x + MathF.Abs(m.m01) * extents.y + MathF.Abs(m.m02) * extents.z,
                MathF.Abs(m.m10) * extents.x + MathF.Abs(m.m11) * extents.y + MathF.Abs(m.m12) * extents.z,
                MathF.Abs(m.m20) * extents.x + MathF.Abs(m.m21) * extents.y + MathF.Abs(m.m22) * extents.z);
            return new Bounds { center = c, extents = e };
        }

        public readonly float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).sqrMagnitude;

        /// <summary>Slab test; distance along the ray to the entry point, 0 when the origin is inside.</summary>
        public readonly bool IntersectRay(Ray ray, out float distance)
        {
            // Starting at 0 rejects boxes behind the ray and yields 0 for an origin inside. From x
            // = -5 along +x, a box from -1 to 1 gives the interval 4 to 6, so distance is 4.
            float tMin = 0f, tMax = float.PositiveInfinity;
            Vector3 mn = min, mx = max;
            for (int i = 0; i < 3; i++)
            {
                float o = ray.origin[i], d = ray.direction[i];
                // A ray parallel to this slab never crosses its faces: it misses if it starts
                // outside, otherwise the axis sets no limit. Dividing here could give NaN.
                if (MathF.Abs(d) < 1E-9f)
                {
                    if (o < mn[i] || o > mx[i]) { distance = 0f; return false; }
                    continue;
                }
                float inv = 1f / d;
                float t1 = (mn[i] - o) * inv, t2 = (mx[i] - o) * inv;
                // With a negative direction the max face is met first, so the two are swapped.
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tMin) tMin = t1;
                if (t2 < tMax) tMax = t2;
                if (tMin > tMax) { distance = 0f; return false; }
            }
            distance = tMin;
            return true;
        }

        public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
    }

    /// <summary>A plane through the origin offset along its normal.</summary>
    public struct Plane
    {
        public Vector3 normal;
        public float distance;

        /// <summary>
        /// The offset makes GetDistanceToPoint zero on the plane. Normal up through (0, 5, 0)
        /// stores -5, so a point at y = 8 is at 3; points behind the normal are negative.
        /// </summary>
        public Plane(Vector3 inNormal, Vector3 inPoint) { normal = inNormal.normalized; distance = -Vector3.Dot(normal, inPoint); }

        public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;

        public readonly bool Raycast(Ray ray, out float enter)
        {
            float vdot = Vector3.Dot(ray.direction, normal);
            float ndot = -Vector3.Dot(ray.origin, normal) - distance;
            if (MathF.Abs(vdot) < 1E-9f) { enter = 0f; return false; }
            enter = ndot / vdot;
            // A plane behind the ray, or one through its origin, returns false although enter
            // holds the computed value. From y = 10 straight down to y = 5: -5 / -1 = 5, a hit.
            return enter > 0f;
        }
    }
}
