/*
 * Holds, combines, inverts and applies 3D transforms as a mutable value of sixteen floats. The
 * static builders start from the identity or a rotation and overwrite elements, the product chains
 * the results, and the Multiply methods apply them to points and directions. Access by number,
 * including rows, columns, equality and hashing, goes through the linear indexer, while the
 * arithmetic names the fields directly. Rotation passes two axes to Rotations.LookRotation, and
 * Rotations.ToEuler reads elements made by Rotate here, so the sign conventions of both types must
 * change together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Streetline.Platform.Maths;

/// <summary>
/// A 4x4 single-precision matrix in the engine's convention: elements are m&lt;row&gt;&lt;column&gt;, columns 0-2 are
/// the (scaled) x, y and z axes, column 3 is the translation, and products read right to left (A * B applies B
/// first). The linear element order, used by hashing and the indexer, is column by column: m00, m10, m20, m30, m01...
/// </summary>
public struct Matrix4 : IEquatable<Matrix4>
{
    /// <summary>
    /// Declared in the linear order, so under C#'s default sequential struct layout the memory also
    /// runs column by column.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>
    /// Takes columns, so four vectors laid out like the rows of a written matrix give its
    /// transpose. For an affine transform the W parts are 0, 0, 0 and 1.
    /// </summary>
    public Matrix4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.X; m10 = column0.Y; m20 = column0.Z; m30 = column0.W;
        m01 = column1.X; m11 = column1.Y; m21 = column1.Z; m31 = column1.W;
        m02 = column2.X; m12 = column2.Y; m22 = column2.Z; m32 = column2.W;
        m03 = column3.X; m13 = column3.Y; m23 = column3.Z; m33 = column3.W;
    }

    /// <summary>
    /// Builds a new value on each read, so the builders below can change their copy freely.
    /// </summary>
    public static Matrix4 Identity => new(
        new Vector4(1, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));

    /// <summary>
    /// Also what an unset Matrix4 holds, and what Inverse returns when there is no inverse.
    /// </summary>
    public static Matrix4 Zero => default;

    /// <summary>Element by linear index 0..15, column by column.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Matrix index must be 0 to 15."),
        };
        // Must map each index to the same field as the getter, or the row and column accessors
        // would write one element and read another.
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "Matrix index must be 0 to 15.");
            }
        }
    }

    /// <summary>
    /// Row 1, column 3 becomes 1 + 3 * 4 = 13, which is m13. Both numbers must be 0 to 3, since the
    /// range check sees only the combined index.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);

    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.X;
        this[1, index] = column.Y;
        this[2, index] = column.Z;
        this[3, index] = column.W;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.X;
        this[index, 1] = row.Y;
        this[index, 2] = row.Z;
        this[index, 3] = row.W;
    }

    /// <summary>
    /// The fourth column without its w, so it is the position given to TRS; m33 is not divided out.
    /// </summary>
    public readonly Vector3 Translation => new(m03, m13, m23);

    /// <summary>Column lengths of the 3x3 part; signs of a mirrored matrix are not recovered.</summary>
    public readonly Vector3 LossyScale => new(
        new Vector3(m00, m10, m20).Length(), new Vector3(m01, m11, m21).Length(), new Vector3(m02, m12, m22).Length());

    /// <summary>The rotation of the 3x3 part after its axes are normalised.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            // Only the z and y axes are read. LookRotation derives x from them, so the result is a
            // proper rotation even for a mirrored matrix: a scale of (1, 1, -1) reads back as a
            // half turn about y.
            var forward = new Vector3(m02, m12, m22);
            var up = new Vector3(m01, m11, m21);
            // An axis shorter than about 1e-10, as after a zero scale, has no usable direction, so
            // the answer is no rotation.
            if (forward.LengthSquared() < 1e-20f || up.LengthSquared() < 1e-20f)
            {
                return Quaternion.Identity;
            }
            return Rotations.LookRotation(forward, up);
        }
    }

    /// <summary>
    /// Compares exactly, so a matrix times its inverse can miss this by a rounding error.
    /// </summary>
    public readonly bool IsIdentity => Equals(Identity);

    public static Matrix4 Translate(Vector3 translation)
    {
        var m = Identity;
        m.m03 = translation.X;
        m.m13 = translation.Y;
        m.m23 = translation.Z;
        return m;
    }

    /// <summary>
    /// A zero component flattens that axis and makes the matrix singular, so Inverse then gives
    /// Zero.
    /// </summary>
    public static Matrix4 Scale(Vector3 scale)
    {
        var m = Identity;
        m.m00 = scale.X;
        m.m11 = scale.Y;
        m.m22 = scale.Z;
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion and does not normalise it; any other length, apart from zero,
    /// distorts the axes.
    /// </summary>
    public static Matrix4 Rotate(Quaternion q)
    {
        // Doubled once here, so the products below already carry the factor of two from the
        // rotation formula.
        float x = q.X * 2f, y = q.Y * 2f, z = q.Z * 2f;
        float xx = q.X * x, yy = q.Y * y, zz = q.Z * z;
        float xy = q.X * y, xz = q.X * z, yz = q.Y * z;
        float wx = q.W * x, wy = q.W * y, wz = q.W * z;
        var m = Identity;
        // Each line fills one column, the image of one axis. For 90 degrees about y, yy and wy are
        // both 1, so column 2 becomes (1, 0, 0): +z turns to +x.
        m.m00 = 1f - (yy + zz); m.m10 = xy + wz; m.m20 = xz - wy;
        m.m01 = xy - wz; m.m11 = 1f - (xx + zz); m.m21 = yz + wx;
        m.m02 = xz + wy; m.m12 = yz - wx; m.m22 = 1f - (xx + yy);
        return m;
    }

    /// <summary>Translation * rotation * scale: scales first, then rotates, then moves.</summary>
    public static Matrix4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Rotate(rotation);
        // Scaling whole columns equals multiplying by Scale on the right, without a full product.
        m.m00 *= scale.X; m.m10 *= scale.X; m.m20 *= scale.X;
        m.m01 *= scale.Y; m.m11 *= scale.Y; m.m21 *= scale.Y;
        m.m02 *= scale.Z; m.m12 *= scale.Z; m.m22 *= scale.Z;
        // Set after scaling and left unscaled. With position (10, 0, 0), a yaw of 90 degrees and
        // scale (1, 1, 2), the point (0, 0, 1) goes to (2, 0, 0) and then (12, 0, 0).
        m.m03 = position.X; m.m13 = position.Y; m.m23 = position.Z;
        return m;
    }

    /// <summary>
    /// Order matters: Translate by 5 in x times Scale by 2 sends x = 1 to 7, while the reverse
    /// order sends it to 12.
    /// </summary>
    public static Matrix4 operator *(Matrix4 a, Matrix4 b)
    {
        // Has no initial value, so the compiler insists that all sixteen elements are assigned
        // before the return.
        Matrix4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;

        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;

        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;

        // Stays 0, 0, 0, 1 when both inputs are affine; computed in full so that projections
        // multiply correctly too.
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Returns w undivided. A v.W of 1 includes the translation, and 0 leaves it out.
    /// </summary>
    public static Vector4 operator *(Matrix4 m, Vector4 v) => new(
        m.m00 * v.X + m.m01 * v.Y + m.m02 * v.Z + m.m03 * v.W,
        m.m10 * v.X + m.m11 * v.Y + m.m12 * v.Z + m.m13 * v.W,
        m.m20 * v.X + m.m21 * v.Y + m.m22 * v.Z + m.m23 * v.W,
        m.m30 * v.X + m.m31 * v.Y + m.m32 * v.Z + m.m33 * v.W);

    /// <summary>Full projective transform of a point, divided by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.X + m01 * p.Y + m02 * p.Z + m03;
        float y = m10 * p.X + m11 * p.Y + m12 * p.Z + m13;
        float z = m20 * p.X + m21 * p.Y + m22 * p.Z + m23;
        float w = m30 * p.X + m31 * p.Y + m32 * p.Z + m33;
        // With a bottom row of 0, 0, 0, 1 this is 1 and the result matches MultiplyPoint3x4. A w
        // of zero yields infinities or NaN rather than an exception.
        w = 1f / w;
        return new Vector3(x * w, y * w, z * w);
    }

    /// <summary>Affine transform of a point (no divide by w); exact for transform matrices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.X + m01 * p.Y + m02 * p.Z + m03,
        m10 * p.X + m11 * p.Y + m12 * p.Z + m13,
        m20 * p.X + m21 * p.Y + m22 * p.Z + m23);

    /// <summary>Transforms a direction by the upper 3x3 part only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.X + m01 * v.Y + m02 * v.Z,
        m10 * v.X + m11 * v.Y + m12 * v.Z,
        m20 * v.X + m21 * v.Y + m22 * v.Z);

    /// <summary>
    /// For a pure rotation this equals the inverse, at far less cost.
    /// </summary>
    public readonly Matrix4 Transpose
    {
        get
        {
            Matrix4 t;
            t.m00 = m00; t.m01 = m10; t.m02 = m20; t.m03 = m30;
            t.m10 = m01; t.m11 = m11; t.m12 = m21; t.m13 = m31;
            t.m20 = m02; t.m21 = m12; t.m22 = m22; t.m23 = m32;
            t.m30 = m03; t.m31 = m13; t.m32 = m23; t.m33 = m33;
            return t;
        }
    }

    public readonly float Determinant
    {
        get
        {
            // The s terms are 2x2 determinants from the top two rows, the c terms from the bottom
            // two. Each s is paired with the c of the other two columns: for Scale(2, 3, 4), s0 is
            // 6 and c5 is 4, giving 24. A mirrored transform gives a negative result.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The general inverse; a singular matrix gives the zero matrix.</summary>
    public readonly Matrix4 Inverse
    {
        get
        {
            // The same terms as in Determinant, kept here because the elements below reuse them.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // Only an exact zero, an infinity or NaN is refused, so a nearly singular matrix still
            // passes and gives very large elements. Callers must compare with Zero to notice a
            // failure.
            if (det == 0f || !float.IsFinite(det))
            {
                return Zero;
            }
            float inv = 1f / det;
            Matrix4 r;
            // Each element is a cofactor, taken from the transposed position, over the
            // determinant. For Translate(5, 0, 0), s4 is -5 and m22 is 1, so m03 becomes -5, which
            // undoes the move.
            r.m00 = (m11 * c5 - m12 * c4 + m13 * c3) * inv;
            r.m01 = (-m01 * c5 + m02 * c4 - m03 * c3) * inv;
            r.m02 = (m31 * s5 - m32 * s4 + m33 * s3) * inv;
            r.m03 = (-m21 * s5 + m22 * s4 - m23 * s3) * inv;
            r.m10 = (-m10 * c5 + m12 * c2 - m13 * c1) * inv;
            r.m11 = (m00 * c5 - m02 * c2 + m03 * c1) * inv;
            r.m12 = (-m30 * s5 + m32 * s2 - m33 * s1) * inv;
            r.m13 = (m20 * s5 - m22 * s2 + m23 * s1) * inv;
            r.m20 = (m10 * c4 - m11 * c2 + m13 * c0) * inv;
            r.m21 = (-m00 * c4 + m01 * c2 - m03 * c0) * inv;
            r.m22 = (m30 * s4 - m31 * s2 + m33 * s0) * inv;
            r.m23 = (-m20 * s4 + m21 * s2 - m23 * s0) * inv;
            r.m30 = (-m10 * c3 + m11 * c1 - m12 * c0) * inv;
            r.m31 = (m00 * c3 - m01 * c1 + m02 * c0) * inv;
            r.m32 = (-m30 * s3 + m31 * s1 - m32 * s0) * inv;
            r.m33 = (m20 * s3 - m21 * s1 + m22 * s0) * inv;
            return r;
        }
    }

    /// <summary>
    /// The same transform as a System.Numerics matrix (row-vector convention, so the transpose of this one);
    /// for handing to libraries that use it. Handedness is not changed here.
    /// </summary>
    public readonly Matrix4x4 ToNumerics() => new(
        m00, m10, m20, m30,
        m01, m11, m21, m31,
        m02, m12, m22, m32,
        m03, m13, m23, m33);

    /// <summary>
    /// Each row there is a column here, so M41 to M43 land in the translation. It undoes ToNumerics
    /// exactly, as elements are only moved.
    /// </summary>
    public static Matrix4 FromNumerics(in Matrix4x4 n) => new(
        new Vector4(n.M11, n.M12, n.M13, n.M14),
        new Vector4(n.M21, n.M22, n.M23, n.M24),
        new Vector4(n.M31, n.M32, n.M33, n.M34),
        new Vector4(n.M41, n.M42, n.M43, n.M44));

    public readonly bool Equals(Matrix4 other)
    {
        for (int i = 0; i < 16; i++)
        {
            // Uses float.Equals rather than ==, so NaN matches NaN and a matrix holding one still
            // equals itself, as hashed collections need.
            if (!this[i].Equals(other[i]))
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4 other && Equals(other);

    /// <summary>
    /// Covers the same sixteen elements as Equals, so equal matrices hash alike. HashCode is seeded
    /// per process, so the value must not be stored.
    /// </summary>
    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (int i = 0; i < 16; i++)
        {
            hash.Add(this[i]);
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// Follows Equals, so NaN elements match here, unlike == on plain floats.
    /// </summary>
    public static bool operator ==(Matrix4 a, Matrix4 b) => a.Equals(b);

    public static bool operator !=(Matrix4 a, Matrix4 b) => !a.Equals(b);

    /// <summary>
    /// Prints row by row, not in the linear order, with a decimal point in every culture. Rounding
    /// to five places means unequal matrices can print the same.
    /// </summary>
    public override readonly string ToString() =>
        FormattableString.Invariant(
            $"[{m00:F5} {m01:F5} {m02:F5} {m03:F5}; {m10:F5} {m11:F5} {m12:F5} {m13:F5}; {m20:F5} {m21:F5} {m22:F5} {m23:F5}; {m30:F5} {m31:F5} {m32:F5} {m33:F5}]");
}
