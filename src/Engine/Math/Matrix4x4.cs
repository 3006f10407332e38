/*
 * Builds, combines, inverts and applies 4x4 float matrices that place, turn, scale and project
 * points. The static factories return new values, the product operator chains them so that the
 * right-hand matrix acts first, and the Multiply methods carry points and directions through the
 * result. Rotations come in and go out as Quaternion: Rotate expands one into matrix terms, and
 * rotation reads one back through Quaternion.LookRotation. The struct is a mutable value, so the
 * setters, the indexers and SetTRS change only the copy they are called on.
 */
using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>A 4x4 matrix acting on column vectors (v' = M * v); field mRC is row R, column C.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// Declared column by column, which is also the order of the flat index: m00 is 0, m10 is 1,
    /// m01 is 4. C# lays out struct fields in declaration order, so reordering them changes the
    /// memory layout as well.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// Also what default(Matrix4x4) gives, so an unset matrix collapses points to the origin
    /// instead of leaving them in place.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>
    /// Maps to the flat index as row + column * 4, so [1, 2] is 1 + 8 = 9, which is m12. Only the
    /// combined index is range-checked, so callers must keep row and column each within 0..3.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>
    /// Column-major access: index / 4 is the column and index % 4 the row. The getter and setter
    /// tables must stay in step, because GetColumn, GetRow, SetColumn and SetRow all reach the
    /// fields through them.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
        };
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
                default: throw new IndexOutOfRangeException("Invalid matrix index!");
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    /// <summary>
    /// Applies b first, then a, so (a * b) * v matches a * (b * v) up to rounding, and swapping the
    /// operands changes the result. Operands are copies and r is separate, so m = m * n is fine.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        // Term rRC is row R of a dotted with column C of b. For two translations by 1 and 2 along
        // X, m03 becomes 1 * 2 + 1 * 1 = 3.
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
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// The full product keeps w, so a projected result comes back before any divide; v.w = 1 lets
    /// the translation column act and v.w = 0 cancels it.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// Goes through Equals, so operator and method cannot disagree here, unlike in Quaternion and
    /// Vector2, where == has a tolerance.
    /// </summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    /// <summary>A point with the projective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        var y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        var z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        // With a bottom row of 0, 0, 0, 1 this is 1 and the result equals MultiplyPoint3x4. Under
        // Perspective or Frustum it is -p.z, so a point with z = 0 divides by zero and yields
        // infinities or NaN, not an exception.
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        var inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>A point through an affine matrix (no divide), the fast path for transforms.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the fourth column, so translation has no effect on a direction. Scale still does,
    /// so a unit vector may come back with another length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public static Matrix4x4 Translate(Vector3 v)
    {
        var m = identity;
        m.m03 = v.x; m.m13 = v.y; m.m23 = v.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 v)
    {
        var m = identity;
        m.m00 = v.x; m.m11 = v.y; m.m22 = v.z;
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion, since nothing is normalized here. The terms match those in
    /// Quaternion's operator * for a vector, so the two must change together. A 90 degree turn
    /// about Y, (0, 0.7071, 0, 0.7071), gives m02 = 1 and m20 = -1, which sends +Z to +X.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        var x2 = q.x * 2f; var y2 = q.y * 2f; var z2 = q.z * 2f;
        var xx = q.x * x2; var yy = q.y * y2; var zz = q.z * z2;
        var xy = q.x * y2; var xz = q.x * z2; var yz = q.y * z2;
        var wx = q.w * x2; var wy = q.w * y2; var wz = q.w * z2;
        Matrix4x4 m = default;
        m.m00 = 1f - (yy + zz); m.m10 = xy + wz; m.m20 = xz - wy;
        m.m01 = xy - wz; m.m11 = 1f - (xx + zz); m.m21 = yz + wx;
        m.m02 = xz + wy; m.m12 = yz - wx; m.m22 = 1f - (xx + yy);
        m.m33 = 1f;
        return m;
    }

    /// <summary>Translation * Rotation * Scale.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        var m = Rotate(q);
        // Scaling column C of the rotation by one factor equals multiplying by Scale(s) on the
        // right, without a full product. Scale therefore acts along the local axes, before the
        // turn.
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        // Written after the scaling so that the position is not scaled; m33 is already 1 from
        // Rotate.
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>
    /// Takes the lengths of the first three columns, so the sign of a mirroring scale is lost:
    /// Scale((-2, 1, 1)) reads back as (2, 1, 1).
    /// </summary>
    public readonly Vector3 lossyScale => new(
        new Vector3(m00, m10, m20).magnitude, new Vector3(m01, m11, m21).magnitude, new Vector3(m02, m12, m22).magnitude);

    public readonly Quaternion rotation
    {
        get
        {
            // Only the Z and Y columns are read. LookRotation normalizes them and rebuilds X, so
            // positive scale drops out and a mirrored X column goes unnoticed.
            var f = new Vector3(m02, m12, m22);
            var u = new Vector3(m01, m11, m21);
            // A Z column shorter than about 1e-6 has no usable direction, as with a zero Z scale,
            // and gives identity.
            return f.sqrMagnitude < 1e-12f ? Quaternion.identity : Quaternion.LookRotation(f, u);
        }
    }

    public readonly bool isIdentity => this == identity;

    /// <summary>
    /// For a pure rotation this equals the inverse and costs far less than Inverse; with scale or
    /// translation it does not.
    /// </summary>
    public readonly Matrix4x4 transpose
    {
        get
        {
            Matrix4x4 t;
            t.m00 = m00; t.m01 = m10; t.m02 = m20; t.m03 = m30;
            t.m10 = m01; t.m11 = m11; t.m12 = m21; t.m13 = m31;
            t.m20 = m02; t.m21 = m12; t.m22 = m22; t.m23 = m32;
            t.m30 = m03; t.m31 = m13; t.m32 = m23; t.m33 = m33;
            return t;
        }
    }

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    public readonly float determinant
    {
        get
        {
            // b00..b05 are the 2x2 minors of rows 0 and 1, and b06..b11 those of rows 2 and 3. The
            // sum pairs each upper minor with the lower one built from the other two columns. For
            // Scale((2, 3, 4)), b00 = 6 and b11 = 4 give 24.
            var b00 = m00 * m11 - m01 * m10;
            var b01 = m00 * m12 - m02 * m10;
            var b02 = m00 * m13 - m03 * m10;
            var b03 = m01 * m12 - m02 * m11;
            var b04 = m01 * m13 - m03 * m11;
            var b05 = m02 * m13 - m03 * m12;
            var b06 = m20 * m31 - m21 * m30;
            var b07 = m20 * m32 - m22 * m30;
            var b08 = m20 * m33 - m23 * m30;
            var b09 = m21 * m32 - m22 * m31;
            var b10 = m21 * m33 - m23 * m31;
            var b11 = m22 * m33 - m23 * m32;
            return b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06;
        }
    }

    public readonly Matrix4x4 inverse => Inverse(this);

    /// <summary>The general inverse; a singular matrix gives the zero matrix, as the original engine did.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m)
    {
        var b00 = m.m00 * m.m11 - m.m01 * m.m10;
        var b01 = m.m00 * m.m12 - m.m02 * m.m10;
        var b02 = m.m00 * m.m13 - m.m03 * m.m10;
        var b03 = m.m01 * m.m12 - m.m02 * m.m11;
        var b04 = m.m01 * m.m13 - m.m03 * m.m11;
        var b05 = m.m02 * m.m13 - m.m03 * m.m12;
        var b06 = m.m20 * m.m31 - m.m21 * m.m30;
        var b07 = m.m20 * m.m32 - m.m22 * m.m30;
        var b08 = m.m20 * m.m33 - m.m23 * m.m30;
        var b09 = m.m21 * m.m32 - m.m22 * m.m31;
        var b10 = m.m21 * m.m33 - m.m23 * m.m31;
        var b11 = m.m22 * m.m33 - m.m23 * m.m32;
        // Same expansion as determinant, repeated because the minors are reused below; a change to
        // one must be made in both.
        var det = b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06;
        // Only an exact zero or NaN is caught. A nearly singular matrix passes and yields very
        // large entries.
        if (det == 0f || float.IsNaN(det)) return zero;
        var inv = 1f / det;
        Matrix4x4 r;
        // Transposed cofactors times 1 / det. Columns 0 and 1 of r use the minors of rows 2 and 3,
        // columns 2 and 3 those of rows 0 and 1. For Scale((2, 1, 1)), m00 becomes 1 * 1 * 0.5 =
        // 0.5.
        r.m00 = (m.m11 * b11 - m.m12 * b10 + m.m13 * b09) * inv;
        r.m01 = (-m.m01 * b11 + m.m02 * b10 - m.m03 * b09) * inv;
        r.m02 = (m.m31 * b05 - m.m32 * b04 + m.m33 * b03) * inv;
        r.m03 = (-m.m21 * b05 + m.m22 * b04 - m.m23 * b03) * inv;
        r.m10 = (-m.m10 * b11 + m.m12 * b08 - m.m13 * b07) * inv;
        r.m11 = (m.m00 * b11 - m.m02 * b08 + m.m03 * b07) * inv;
        r.m12 = (-m.m30 * b05 + m.m32 * b02 - m.m33 * b01) * inv;
        r.m13 = (m.m20 * b05 - m.m22 * b02 + m.m23 * b01) * inv;
        r.m20 = (m.m10 * b10 - m.m11 * b08 + m.m13 * b06) * inv;
        r.m21 = (-m.m00 * b10 + m.m01 * b08 - m.m03 * b06) * inv;
        r.m22 = (m.m30 * b04 - m.m31 * b02 + m.m33 * b00) * inv;
        r.m23 = (-m.m20 * b04 + m.m21 * b02 - m.m23 * b00) * inv;
        r.m30 = (-m.m10 * b09 + m.m11 * b07 - m.m12 * b06) * inv;
        r.m31 = (m.m00 * b09 - m.m01 * b07 + m.m02 * b06) * inv;
        r.m32 = (-m.m30 * b03 + m.m31 * b01 - m.m32 * b00) * inv;
        r.m33 = (m.m20 * b03 - m.m21 * b01 + m.m22 * b00) * inv;
        return r;
    }

    /// <summary>Perspective projection to clip space with z in -1..1, camera looking down -Z of its view space.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // fov is the full vertical angle in degrees: it sets m11 directly, while m00 is divided by
        // aspect, the width over the height. At 90 degrees the tangent is 1, so f = 1.
        var f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Negative when zFar > zNear. With near 1 and far 3, m22 = -2 and m23 = -3: z = -1 gives
        // -1 / 1 = -1 and z = -3 gives 3 / 3 = 1. Equal planes would divide by zero.
        var depth = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Copies -z into w, which makes the later divide shrink distant points. Results therefore
        // need MultiplyPoint, not MultiplyPoint3x4.
        m.m32 = -1f;
        return m;
    }

    /// <summary>
    /// Maps the box linearly to -1..1 and leaves w at 1, so no divide is needed. With left 0 and
    /// right 10, m00 = 0.2 and m03 = -1, taking 0 to -1 and 10 to 1. Opposite bounds must differ.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        var m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = default;
        m.m00 = 2f * zNear / (right - left);
        m.m11 = 2f * zNear / (top - bottom);
        // The off-centre shift sits in the Z column, not the translation column, because it is
        // divided by w = -z along with the rest. Bounds symmetric about zero make both shifts 0
        // and give the same form as Perspective.
        m.m02 = (right + left) / (right - left);
        m.m12 = (top + bottom) / (top - bottom);
        m.m22 = -(zFar + zNear) / (zFar - zNear);
        m.m23 = -2f * zFar * zNear / (zFar - zNear);
        m.m32 = -1f;
        return m;
    }

    /// <summary>An object-to-world matrix placed at from whose +Z points at to.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>
    /// Goes by Vector4.Equals on the four columns, the same values GetHashCode combines, so equal
    /// matrices hash alike as long as Vector4 keeps that rule.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1)) &&
        GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>
    /// Prints row by row, unlike the column order of the flat index, with tabs between values and a
    /// newline after each row, the last included. The invariant culture keeps the decimal point on
    /// any machine.
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0:F5}\t{1:F5}\t{2:F5}\t{3:F5}\n{4:F5}\t{5:F5}\t{6:F5}\t{7:F5}\n{8:F5}\t{9:F5}\t{10:F5}\t{11:F5}\n{12:F5}\t{13:F5}\t{14:F5}\t{15:F5}\n",
        m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33);
}
