/*
 * Stores rotations as quaternions, builds them from angles, axes, directions or bases, blends
 * them, and combines or applies them with the * operators. Most of the maths expects unit length,
 * which the raw constructor and the public fields don't enforce; Normalize restores it. A
 * quaternion and its negation are the same rotation, so Angle, the blending methods and
 * ToAngleAxis first settle the sign. Euler and eulerAngles share one axis order and must change
 * together.
 */
using System;
using System.Globalization;

namespace Kavsak.Engine.Maths
{
    /// <summary>
    /// A rotation. Euler angles are degrees applied roll (z), then pitch (x), then yaw (y);
    /// a positive yaw turns forward (+z) towards right (+x).
    /// </summary>
    public struct Quaternion : IEquatable<Quaternion>
    {
        /// <summary>
        /// A default value is all zeros, which is not a rotation; normalized turns it into
        /// identity.
        /// </summary>
        public float x, y, z, w;

        public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

        public static Quaternion identity => new Quaternion(0f, 0f, 0f, 1f);

        /// <summary>
        /// The stored values use half the angle, because rotating a vector applies the quaternion
        /// twice. 90 degrees about y gives (0, 0.7071, 0, 0.7071).
        /// </summary>
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            axis = axis.normalized;
            float half = degrees * Mathf.Deg2Rad * 0.5f;
            float s = MathF.Sin(half);
            return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
        }

        public static Quaternion Euler(float x, float y, float z)
        {
            // yaw * pitch * roll: roll is applied first.
            float hx = x * Mathf.Deg2Rad * 0.5f, hy = y * Mathf.Deg2Rad * 0.5f, hz = z * Mathf.Deg2Rad * 0.5f;
            float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
            float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
            float sz = MathF.Sin(hz), cz = MathF.Cos(hz);
            // qy * qx
            float yxX = cy * sx, yxY = sy * cx, yxZ = -sy * sx, yxW = cy * cx;
            // (qy * qx) * qz
            return new Quaternion(
                yxX * cz + yxY * sz,
                yxY * cz - yxX * sz,
                yxW * sz + yxZ * cz,
                yxW * cz - yxZ * sz);
        }

        public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

        public Vector3 eulerAngles
        {
            readonly get
            {
                // These are entries of the same rotation matrix that Matrix4x4.TRS builds at scale
                // 1, and they are right only for a unit quaternion.
                float m00 = 1f - 2f * (y * y + z * z);
                float m02 = 2f * (x * z + w * y);
                float m10 = 2f * (x * y + w * z);
                float m11 = 1f - 2f * (x * x + z * z);
                float m12 = 2f * (y * z - w * x);
                float m20 = 2f * (x * z - w * y);
                float m22 = 1f - 2f * (x * x + y * y);
                // With this axis order m12 equals -sin(pitch). Rounding can push it just past 1,
                // where Asin would return NaN, hence the clamp.
                float sinPitch = Mathf.Clamp(-m12, -1f, 1f);
                float pitch, yaw, roll;
                // Within about 0.26 degrees of straight up or down, yaw and roll turn about the
                // same line and can't be told apart. Roll is set to 0 and yaw takes the whole
                // turn: Euler(90, 30, 10) reads back as about (90, 20, 0), the same rotation.
                if (MathF.Abs(sinPitch) > 0.99999f)
                {
                    pitch = MathF.Asin(sinPitch);
                    yaw = MathF.Atan2(-m20, m00);
                    roll = 0f;
                }
                else
                {
                    pitch = MathF.Asin(sinPitch);
                    // Both arguments carry the factor cos(pitch), which cancels in Atan2; the roll
                    // below works the same way.
                    yaw = MathF.Atan2(m02, m22);
                    roll = MathF.Atan2(m10, m11);
                }
                return new Vector3(NormalizeDegrees(pitch * Mathf.Rad2Deg), NormalizeDegrees(yaw * Mathf.Rad2Deg), NormalizeDegrees(roll * Mathf.Rad2Deg));
            }
            set => this = Euler(value);
        }

        /// <summary>
        /// Brings angles into 0 up to 360, so a pitch of -30 reads as 330. Values within 0.0001 of
        /// 360 become 0, so that a tiny negative rounding error doesn't show as a full turn.
        /// </summary>
        private static float NormalizeDegrees(float degrees)
        {
            degrees %= 360f;
            if (degrees < 0f) degrees += 360f;
            if (degrees >= 359.9999f) degrees = 0f;
            return degrees;
        }

        public readonly Quaternion normalized
        {
            get
            {
                float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
                // A length near zero has no usable direction to scale, so identity is returned
                // instead of NaN.
                return m < 1E-9f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
            }
        }

        public void Normalize() => this = normalized;

        public static Quaternion Inverse(Quaternion q)
        {
            float n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
            // Dividing by the squared length gives a true inverse for non-unit input too. Near
            // zero there is none, and identity is returned.
            if (n < 1E-12f) return identity;
            return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
        }

        public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // The absolute value treats q and -q as one rotation, so the result is at most 180.
            // The upper limit of 1 keeps Acos in range after rounding.
            float dot = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
            // The dot product is the cosine of half the angle, hence the doubling. Angles below
            // about 0.16 degrees are reported as exactly 0, which RotateTowards tests for.
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
        {
            Vector3 f = forward.normalized;
            if (f.sqrMagnitude < 1E-10f) return identity;
            Vector3 r = Vector3.Cross(upwards, f);
            if (r.sqrMagnitude < 1E-10f)
            {
                // forward parallel to up: pick any perpendicular right.
                r = Vector3.Cross(MathF.Abs(f.x) < 0.9f ? Vector3.right : Vector3.forward, f);
                // Turns the perpendicular a further quarter about f. For f straight up the first
                // cross product gives +z and this one +x, so right stays +x.
                r = Vector3.Cross(f, r);
            }
            r = r.normalized;
            // The upwards argument is only a hint: the real up is rebuilt at right angles to f and
            // r, as FromBasis needs.
            Vector3 u = Vector3.Cross(f, r);
            return FromBasis(r, u, f);
        }

        /// <summary>The rotation whose local axes x, y, z map to the given orthonormal vectors.</summary>
        public static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
        {
            float m00 = r.x, m01 = u.x, m02 = f.x;
            float m10 = r.y, m11 = u.y, m12 = f.y;
            float m20 = r.z, m21 = u.z, m22 = f.z;
            // The trace equals 4w² - 1. Each branch divides by four times a component that is not
            // small, as a near-zero divisor would ruin the result. A 180 degree yaw has trace -1
            // and w = 0; m11 is largest, s = 4, and the result is (0, 1, 0, 0).
            float trace = m00 + m11 + m22;
            Quaternion q;
            if (trace > 0f)
            {
                float s = MathF.Sqrt(trace + 1f) * 2f;
                q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
            }
            else if (m00 > m11 && m00 > m22)
            {
                float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
                q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
            }
            else if (m11 > m22)
            {
                float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
                q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
            }
            else
            {
                float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
                q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
            }
            return q.normalized;
        }

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 a = from.normalized, b = to.normalized;
            float dot = Vector3.Dot(a, b);
            if (dot > 0.999999f) return identity;
            // Opposite directions have a zero cross product, so any perpendicular axis serves for
            // the half turn. The up vector steps in when a lies along x and the first try
            // vanishes.
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.right, a);
                if (axis.sqrMagnitude < 1E-6f) axis = Vector3.Cross(Vector3.up, a);
                return AngleAxis(180f, axis);
            }
            Vector3 c = Vector3.Cross(a, b);
            // Cross product and 1 + dot have the proportions of sine and cosine of the half angle,
            // so normalising finishes the job without trigonometry. Forward to right gives (0, 1,
            // 0, 1), then (0, 0.7071, 0, 0.7071).
            return new Quaternion(c.x, c.y, c.z, 1f + dot).normalized;
        }

        public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

        /// <summary>
        /// A t outside 0..1 continues the turn beyond either end. Both inputs should be unit
        /// length, since the dot product is used as a cosine.
        /// </summary>
        public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
        {
            float dot = Dot(a, b);
            // Negating b keeps its rotation but makes the blend take the shorter way round.
            if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
            // For nearly equal rotations sinTheta approaches zero and the weights below would lose
            // accuracy; a normalised linear blend is almost identical there.
            if (dot > 0.9995f) return LerpUnclamped(a, b, t);
            float theta = MathF.Acos(dot);
            float sinTheta = MathF.Sin(theta);
            float wa = MathF.Sin((1f - t) * theta) / sinTheta;
            float wb = MathF.Sin(t * theta) / sinTheta;
            return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).normalized;
        }

        public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

        private static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
        {
            // Repeats the sign test because Lerp arrives here without passing through
            // SlerpUnclamped.
            if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Angle(from, to);
            if (angle == 0f) return to;
            // Converts the step to a fraction of the remaining angle: 90 degrees apart with a step
            // of 30 gives t = 1/3. The cap at 1 prevents overshoot, while a negative step turns
            // away from the target.
            return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        public readonly void ToAngleAxis(out float angle, out Vector3 axis)
        {
            Quaternion q = normalized;
            // Forces w to be non-negative, so the angle is 0 to 180: 270 degrees about y reads as
            // 90 about -y.
            if (q.w < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
            angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
            // s is the sine of the half angle. With almost no rotation the axis is undefined, so
            // right is returned as a valid unit vector.
            axis = s < 1E-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
        }

        /// <summary>
        /// The right operand is applied first, as with matrices. The product isn't normalised, so
        /// rounding builds up over long chains.
        /// </summary>
        public static Quaternion operator *(Quaternion a, Quaternion b) => new Quaternion(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
            a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

        public static Vector3 operator *(Quaternion q, Vector3 v)
        {
            // v' = v + 2w(u x v) + 2u x (u x v)
            float tx = 2f * (q.y * v.z - q.z * v.y);
            float ty = 2f * (q.z * v.x - q.x * v.z);
            float tz = 2f * (q.x * v.y - q.y * v.x);
            return new Vector3(
                v.x + q.w * tx + (q.y * tz - q.z * ty),
                v.y + q.w * ty + (q.z * tx - q.x * tz),
                v.z + q.w * tz + (q.x * ty - q.y * tx));
        }

        /// <summary>
        /// For unit quaternions this accepts rotations up to about 0.16 degrees apart. The sign
        /// counts here: q and -q compare as different.
        /// </summary>
        public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
        public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

        /// <summary>
        /// Compares the components exactly, in step with GetHashCode, so values that are == can
        /// still be separate dictionary keys.
        /// </summary>
        public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
        public override readonly bool Equals(object obj) => obj is Quaternion q && Equals(q);
        public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4}, {2:F4}, {3:F4})", x, y, z, w);
    }
}
