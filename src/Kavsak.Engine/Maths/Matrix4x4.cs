/*
 * Represents transforms as sixteen floats, with the axes in the first three columns and the
 * translation in the fourth. TRS builds one from position, rotation and scale, the * operator
 * chains them, and the Multiply methods apply them to points or directions. InverseAffine undoes
 * such a transform, using Determinant3x3 to see whether that is possible. Operations return new
 * values and leave their operands unchanged.
 */
using System;

namespace Kavsak.Engine.Maths
{
    /// <summary>A 4x4 matrix acting on column vectors; mRC is row R, column C.</summary>
    public struct Matrix4x4
    {
        /// <summary>
        /// A default matrix is all zeros and collapses points to the origin; start from identity
        /// instead.
        /// </summary>
        public float m00, m01, m02, m03;
        public float m10, m11, m12, m13;
        public float m20, m21, m22, m23;
        public float m30, m31, m32, m33;

        public static Matrix4x4 identity => new Matrix4x4 { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

        /// <summary>
        /// Scales first, then rotates, then moves. The rotation must have unit length, as the
        /// formula relies on it and doesn't normalise.
        /// </summary>
        public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
        {
            float x = q.x, y = q.y, z = q.z, w = q.w;
            float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
            // Each of the first three columns is a rotated axis times its own scale. For a 90
            // degree yaw (y = w = 0.7071) the third column is (1, 0, 0) * s.z, so local forward
            // points to +x.
            return new Matrix4x4
            {
                m00 = (1f - 2f * (yy + zz)) * s.x, m01 = 2f * (xy - wz) * s.y, m02 = 2f * (xz + wy) * s.z, m03 = t.x,
                m10 = 2f * (xy + wz) * s.x, m11 = (1f - 2f * (xx + zz)) * s.y, m12 = 2f * (yz - wx) * s.z, m13 = t.y,
                m20 = 2f * (xz - wy) * s.x, m21 = 2f * (yz + wx) * s.y, m22 = (1f - 2f * (xx + yy)) * s.z, m23 = t.z,
                m33 = 1f,
            };
        }

        /// <summary>
        /// The right operand acts first: (a * b) applied to a point equals a applied to the result
        /// of b. Swapping the operands generally gives a different transform.
        /// </summary>
        public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new Matrix4x4
        {
            m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
            m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
            m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
            m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
            m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
            m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
            m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
            m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
            m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
            m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
            m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
            m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
            m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
            m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
            m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
            m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
        };

        /// <summary>
        /// Ignores the last row and takes w as 1, which is exact for matrices from TRS and their
        /// products.
        /// </summary>
        public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new Vector3(
            m00 * p.x + m01 * p.y + m02 * p.z + m03,
            m10 * p.x + m11 * p.y + m12 * p.z + m13,
            m20 * p.x + m21 * p.y + m22 * p.z + m23);

        /// <summary>
        /// Also handles projections, whose last row makes w differ from 1. Where w is almost zero
        /// the undivided result is returned, to avoid infinities.
        /// </summary>
        public readonly Vector3 MultiplyPoint(Vector3 p)
        {
            float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
            Vector3 r = MultiplyPoint3x4(p);
            return MathF.Abs(w) > 1E-12f ? r / w : r;
        }

        /// <summary>
        /// Leaves out the translation, since a direction has no position. Scale still applies, so a
        /// unit vector may not stay unit length.
        /// </summary>
        public readonly Vector3 MultiplyVector(Vector3 v) => new Vector3(
            m00 * v.x + m01 * v.y + m02 * v.z,
            m10 * v.x + m11 * v.y + m12 * v.z,
            m20 * v.x + m21 * v.y + m22 * v.z);

        /// <summary>
        /// Indexes 0 to 2 give the scaled axes; every other index gives the translation.
        /// </summary>
        public readonly Vector3 GetColumn3(int c) => c switch
        {
            0 => new Vector3(m00, m10, m20),
            1 => new Vector3(m01, m11, m21),
            2 => new Vector3(m02, m12, m22),
            _ => new Vector3(m03, m13, m23),
        };

        /// <summary>Of the rotation-and-scale part: negative when the matrix mirrors.</summary>
        public readonly float Determinant3x3() =>
            m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

        /// <summary>
        /// In each pair the left name is a field of the new matrix and the right one is read from
        /// this matrix. Transposing a TRS matrix moves its translation to the bottom row, where
        /// MultiplyPoint3x4 doesn't look.
        /// </summary>
        public readonly Matrix4x4 Transposed() => new Matrix4x4
        {
            m00 = m00, m01 = m10, m02 = m20, m03 = m30,
            m10 = m01, m11 = m11, m12 = m21, m13 = m31,
            m20 = m02, m21 = m12, m22 = m22, m23 = m32,
            m30 = m03, m31 = m13, m32 = m23, m33 = m33,
        };

        /// <summary>Inverse of an affine matrix (rotation, scale, translation; last row 0 0 0 1).</summary>
        public readonly Matrix4x4 InverseAffine()
        {
            float det = Determinant3x3();
            // A zero scale on any axis can't be undone, so identity is returned, and the caller
            // can't tell this from a real identity inverse. The limit applies to the product of
            // the scales: a uniform scale of 1E-7 gives 1E-21 and falls below it.
            if (MathF.Abs(det) < 1E-20f) return identity;
            float inv = 1f / det;
            // Transposed cofactors over the determinant, so shear, mirroring and uneven scale are
            // inverted too, which a plain transpose would not do.
            var r = new Matrix4x4
            {
                m00 = (m11 * m22 - m12 * m21) * inv,
                m01 = (m02 * m21 - m01 * m22) * inv,
                m02 = (m01 * m12 - m02 * m11) * inv,
                m10 = (m12 * m20 - m10 * m22) * inv,
                m11 = (m00 * m22 - m02 * m20) * inv,
                m12 = (m02 * m10 - m00 * m12) * inv,
                m20 = (m10 * m21 - m11 * m20) * inv,
                m21 = (m01 * m20 - m00 * m21) * inv,
                m22 = (m00 * m11 - m01 * m10) * inv,
                m33 = 1f,
            };
            // The translation is carried through the new 3x3 part and negated, so that part must
            // be filled first. Scale 2 with offset 10 on x gives 0.5 and -5: the point 3 goes to
            // 16, and 16 * 0.5 - 5 returns 3.
            r.m03 = -(r.m00 * m03 + r.m01 * m13 + r.m02 * m23);
            r.m13 = -(r.m10 * m03 + r.m11 * m13 + r.m12 * m23);
            r.m23 = -(r.m20 * m03 + r.m21 * m13 + r.m22 * m23);
            return r;
        }
    }
}
