/*
 * Three-float value type for world-space arithmetic: products, projections, interpolation,
 * stepwise movement and conversion to and from Vector2. The richer operations are built from the
 * simpler ones: RotateTowards uses Angle and Slerp, ProjectOnPlane uses Project, and SignedAngle
 * combines Angle with Cross. Near-zero lengths are caught before the divisions in normalized,
 * Angle, Project and Slerp, each with its own fallback value. Nothing is kept between calls, so
 * SmoothDamp hands its running velocity back through a ref parameter. As in Vector2, == is
 * tolerant and Equals is exact.
 */
using System;
using System.Globalization;

namespace Kavsak.Engine.Maths
{
    /// <summary>A point or direction in the left-handed world: +x right, +y up, +z forward.</summary>
    public struct Vector3 : IEquatable<Vector3>
    {
        public float x, y, z;

        public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
        public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

        public static Vector3 zero => new Vector3(0f, 0f, 0f);
        public static Vector3 one => new Vector3(1f, 1f, 1f);
        public static Vector3 up => new Vector3(0f, 1f, 0f);
        public static Vector3 down => new Vector3(0f, -1f, 0f);
        public static Vector3 right => new Vector3(1f, 0f, 0f);
        public static Vector3 left => new Vector3(-1f, 0f, 0f);
        public static Vector3 forward => new Vector3(0f, 0f, 1f);
        public static Vector3 back => new Vector3(0f, 0f, -1f);
        public static Vector3 positiveInfinity => new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public float this[int i]
        {
            readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Vector3 index " + i) };
            set
            {
                switch (i)
                {
                    case 0: x = value; break;
                    case 1: y = value; break;
                    case 2: z = value; break;
                    default: throw new IndexOutOfRangeException("Vector3 index " + i);
                }
            }
        }

        public readonly float sqrMagnitude => x * x + y * y + z * z;
        public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

        public readonly Vector3 normalized
        {
            get
            {
                float m = magnitude;
                // A vector no longer than 1E-05 has no dependable direction and yields zero, so a
                // caller that needs a unit vector must handle that case.
                return m > 1E-05f ? new Vector3(x / m, y / m, z / m) : zero;
            }
        }

        /// <summary>
        /// Changes this instance, unlike the static Normalize, which returns a new vector.
        /// </summary>
        public void Normalize() => this = normalized;
        public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }

        public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
        /// <summary>
        /// Perpendicular to both inputs, and swapping them flips the sign: right x up gives z = 1 *
        /// 1 - 0 * 0 = 1, which is forward.
        /// </summary>
        public static Vector3 Cross(Vector3 a, Vector3 b) =>
            new Vector3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
        public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
        public static float Magnitude(Vector3 v) => v.magnitude;
        public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;
        public static Vector3 Normalize(Vector3 v) => v.normalized;
        public static Vector3 Scale(Vector3 a, Vector3 b) => new Vector3(a.x * b.x, a.y * b.y, a.z * b.z);
        public static Vector3 Min(Vector3 a, Vector3 b) => new Vector3(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
        public static Vector3 Max(Vector3 a, Vector3 b) => new Vector3(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

        public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
        /// <summary>
        /// Values of t outside 0 to 1 run past the ends; Lerp clamps t first and then comes here.
        /// </summary>
        public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
            new Vector3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 d = target - current;
            float dist = d.magnitude;
            // A target within reach is returned exactly, so repeated calls arrive instead of
            // oscillating around it. The zero test protects the division below when the step is
            // negative.
            if (dist <= maxDistanceDelta || dist == 0f) return target;
            return current + d / dist * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.sqrMagnitude;
            // Divides by the length and then scales to the limit, keeping the direction: (0, 3, 4)
            // limited to 2 becomes (0, 1.2, 1.6).
            if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
            return v;
        }

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
            // With a zero-length input there is no angle to measure, so 0 is returned instead of
            // dividing by zero.
            if (denominator < 1E-15f) return 0f;
            // Dividing by both lengths leaves the cosine, so the inputs need not be normalized.
            // The clamp absorbs rounding beyond 1 or -1, which would make Acos return NaN.
            float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle from one direction to another about an axis, positive clockwise when looking along the axis.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float unsigned = Angle(from, to);
            // The cross product points along the axis or against it depending on the turn: forward
            // to right about up gives (0, 1, 0), so the angle is +90.
            float sign = MathF.Sign(Dot(axis, Cross(from, to)));
            // Parallel or opposite directions have a zero cross product; treating that sign as 1
            // keeps 180 degrees for opposite vectors instead of wiping it out.
            return unsigned * (sign == 0f ? 1f : sign);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.sqrMagnitude;
            if (sq < 1E-15f) return zero;
            // Dividing by the squared length means onNormal need not be unit length: (2, 3, 0)
            // onto (0, 2, 0) gives 6 / 4 = 1.5, hence (0, 3, 0).
            return onNormal * (Dot(v, onNormal) / sq);
        }

        /// <summary>
        /// Removes the part along the normal; a near-zero normal projects to zero, so v comes back
        /// unchanged.
        /// </summary>
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
        /// <summary>
        /// The normal must be unit length, as it is not normalized here: (1, -1, 0) off up has dot
        /// -1 and becomes (1, 1, 0).
        /// </summary>
        public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(direction, normal) * normal;

        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            float ma = a.magnitude, mb = b.magnitude;
            // A near-zero vector has no direction to turn from or to, so the blend is a straight
            // line.
            if (ma < 1E-6f || mb < 1E-6f) return Lerp(a, b, t);
            Vector3 na = a / ma, nb = b / mb;
            float dot = Mathf.Clamp(Dot(na, nb), -1f, 1f);
            float theta = MathF.Acos(dot) * t;
            // What remains of nb after removing its part along na is perpendicular to na; together
            // they span the plane of the turn.
            Vector3 rel = (nb - na * dot);
            // When the directions are almost parallel or opposite, this remainder is too small to
            // define that plane.
            if (rel.sqrMagnitude < 1E-12f) return Lerp(a, b, t);
            rel = rel.normalized;
            // Direction and length are blended separately: halfway from (1, 0, 0) to (0, 0, 3)
            // turns 45 degrees and has length 2, about (1.41, 0, 1.41).
            return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * Mathf.LerpUnclamped(ma, mb, t);
        }

        public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
        {
            float angle = Angle(current, target) * Mathf.Deg2Rad;
            // Turns the angle limit into a fraction of the full turn: 30 degrees allowed out of 90
            // gives t = 1/3. A negligible angle takes t = 1 and avoids dividing by zero.
            float t = angle > 1E-6f ? MathF.Min(1f, maxRadiansDelta / angle) : 1f;
            // Both inputs are normalized so that Slerp handles the turn alone; length follows its
            // own limit below.
            Vector3 dir = Slerp(current.normalized, target.normalized, t).normalized;
            float mag = Mathf.MoveTowards(current.magnitude, target.magnitude, maxMagnitudeDelta);
            return dir * mag;
        }

        /// <summary>
        /// Smooths each axis independently, so maxSpeed is passed per axis and not applied to the
        /// length of the whole vector. The caller keeps velocity and passes it in again on the next
        /// call.
        /// </summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
        {
            float vx = velocity.x, vy = velocity.y, vz = velocity.z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.x, target.x, ref vx, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.y, target.y, ref vy, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.z, target.z, ref vz, smoothTime, maxSpeed, deltaTime));
            // Stores the three updated axis speeds for the caller; without this the next step
            // would start from the old velocity.
            velocity = new Vector3(vx, vy, vz);
            return r;
        }

        public static Vector3 operator +(Vector3 a, Vector3 b) => new Vector3(a.x + b.x, a.y + b.y, a.z + b.z);
        public static Vector3 operator -(Vector3 a, Vector3 b) => new Vector3(a.x - b.x, a.y - b.y, a.z - b.z);
        public static Vector3 operator -(Vector3 a) => new Vector3(-a.x, -a.y, -a.z);
        public static Vector3 operator *(Vector3 a, float d) => new Vector3(a.x * d, a.y * d, a.z * d);
        public static Vector3 operator *(float d, Vector3 a) => new Vector3(a.x * d, a.y * d, a.z * d);
        public static Vector3 operator /(Vector3 a, float d) => new Vector3(a.x / d, a.y / d, a.z / d);

        /// <summary>Equal within a small tolerance, as game code comparing positions expects.</summary>
        public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
        /// <summary>
        /// A NaN component makes the tolerant comparison fail, so such a vector is != even to
        /// itself.
        /// </summary>
        public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

        public static implicit operator Vector3(Vector2 v) => new Vector3(v.x, v.y, 0f);
        /// <summary>
        /// Drops z without a cast, so a ground position laid out in x and z keeps only its x.
        /// </summary>
        public static implicit operator Vector2(Vector3 v) => new Vector2(v.x, v.y);

        /// <summary>
        /// Exact per component, with no tolerance, which keeps it consistent with GetHashCode for
        /// dictionary and set keys.
        /// </summary>
        public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
        public override readonly bool Equals(object obj) => obj is Vector3 v && Equals(v);
        public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
        /// <summary>
        /// The invariant culture keeps a decimal point on every system; two decimals mean that
        /// different vectors can print alike.
        /// </summary>
        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
    }
}
