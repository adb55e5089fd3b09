/*
 * Two-float value type for plane arithmetic: component access, lengths, interpolation, clamping,
 * angles and operators. The static functions and operators return new values and leave their
 * arguments alone, while the index setter, Normalize and Set change a vector in place. Two kinds
 * of equality live side by side: == and != tolerate a small distance, whereas Equals and
 * GetHashCode work on the exact components.
 */
using System;
using System.Globalization;

namespace Kavsak.Engine.Maths
{
    /// <summary>A 2D point or direction; interface positions and sizes use it.</summary>
    public struct Vector2 : IEquatable<Vector2>
    {
        public float x, y;

        public Vector2(float x, float y) { this.x = x; this.y = y; }

        public static Vector2 zero => new Vector2(0f, 0f);
        public static Vector2 one => new Vector2(1f, 1f);
        public static Vector2 up => new Vector2(0f, 1f);
        public static Vector2 down => new Vector2(0f, -1f);
        public static Vector2 right => new Vector2(1f, 0f);
        public static Vector2 left => new Vector2(-1f, 0f);

        public float this[int i]
        {
            readonly get => i switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Vector2 index " + i) };
            set
            {
                if (i == 0) x = value;
                else if (i == 1) y = value;
                else throw new IndexOutOfRangeException("Vector2 index " + i);
            }
        }

        public readonly float sqrMagnitude => x * x + y * y;
        public readonly float magnitude => MathF.Sqrt(x * x + y * y);
        public readonly Vector2 normalized
        {
            get
            {
                float m = magnitude;
                // Lengths of 1E-05 or less give zero, which avoids dividing by zero; callers must
                // therefore expect a result that is not unit length.
                return m > 1E-05f ? new Vector2(x / m, y / m) : zero;
            }
        }

        /// <summary>
        /// Replaces the whole struct, so calling it on a property's result changes only a temporary
        /// copy.
        /// </summary>
        public void Normalize() => this = normalized;
        public void Set(float nx, float ny) { x = nx; y = ny; }

        public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
        public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
        public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Mathf.Clamp01(t); return new Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t); }
        /// <summary>
        /// t is not limited here: between 0 and 8, t = 1.5 gives 12, where Lerp stops at 8.
        /// </summary>
        public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
        public static Vector2 Scale(Vector2 a, Vector2 b) => new Vector2(a.x * b.x, a.y * b.y);
        public static Vector2 Min(Vector2 a, Vector2 b) => new Vector2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
        public static Vector2 Max(Vector2 a, Vector2 b) => new Vector2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
        {
            float sq = v.sqrMagnitude;
            // Comparing squares leaves the root for vectors that need shortening: (3, 4) limited
            // to 2 has 25 > 4 and becomes (1.2, 1.6).
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 d = target - current;
            float dist = d.magnitude;
            // Returning the target itself prevents overshoot. The zero test still counts when the
            // step is negative, where the division below would be 0 / 0.
            if (dist <= maxDistanceDelta || dist == 0f) return target;
            return current + d / dist * maxDistanceDelta;
        }
        public static float Angle(Vector2 from, Vector2 to)
        {
            float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
            if (denominator < 1E-15f) return 0f;
            // Rounding can push the cosine just past 1 or -1, where Acos returns NaN, hence the
            // clamp.
            return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
        }
        /// <summary>
        /// The sign is that of the 2D cross product, so counterclockwise is positive: right to up
        /// gives 1 * 1 - 0 * 0 = 1, hence +90.
        /// </summary>
        public static float SignedAngle(Vector2 from, Vector2 to) => Angle(from, to) * MathF.Sign(from.x * to.y - from.y * to.x);

        public static Vector2 operator +(Vector2 a, Vector2 b) => new Vector2(a.x + b.x, a.y + b.y);
        public static Vector2 operator -(Vector2 a, Vector2 b) => new Vector2(a.x - b.x, a.y - b.y);
        public static Vector2 operator -(Vector2 a) => new Vector2(-a.x, -a.y);
        public static Vector2 operator *(Vector2 a, float d) => new Vector2(a.x * d, a.y * d);
        public static Vector2 operator *(float d, Vector2 a) => new Vector2(a.x * d, a.y * d);
        public static Vector2 operator *(Vector2 a, Vector2 b) => new Vector2(a.x * b.x, a.y * b.y);
        public static Vector2 operator /(Vector2 a, float d) => new Vector2(a.x / d, a.y / d);
        /// <summary>
        /// The limit is a squared distance, so vectors less than about 1E-05 apart count as equal.
        /// </summary>
        public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
        public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

        public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
        public override readonly bool Equals(object obj) => obj is Vector2 v && Equals(v);
        /// <summary>
        /// Hashes the exact components to agree with Equals; two vectors that are merely == may
        /// hash differently.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(x, y);
        public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
    }
}
