/*
 * Represents 3D rotations as four floats and converts them to and from Euler angles, axis and
 * angle, and look directions. Most operations assume unit length; the interpolating and
 * basis-building paths finish in Normalize to hold that, while products and the constructor do
 * not. LookRotation feeds an orthonormal basis to FromBasis and falls back on FromToRotation when
 * up gives no sideways axis. RotateTowards measures with Angle and then steps through
 * SlerpUnclamped. A quaternion and its negation mean the same turn, which is why several methods
 * take an absolute dot or flip a sign.
 */
using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>
/// A rotation. Euler angles are degrees applied Z, then X, then Y (so Euler(x, y, z) = Y * X * Z) in the
/// left-handed frame: positive X pitches the nose (+Z) down, positive Y turns it right seen from above.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// Tolerance on the dot product, not on an angle: a dot of 0.999999 corresponds to rotations
    /// about 0.16 degrees apart.
    /// </summary>
    public const float kEpsilon = 0.000001f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException("Invalid Quaternion index!") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Quaternion index!");
            }
        }
    }

    /// <summary>
    /// Not the same as default(Quaternion), which is all zeros; Normalize and Inverse turn that
    /// zero value into this one.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>
    /// Applies rhs first, then lhs, as with matrices, and swapping them changes the result. Lengths
    /// multiply, so rounding drift builds up over long chains unless the result is normalized.
    /// </summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>
    /// Expands the quaternion into the same 3x3 terms as Matrix4x4.Rotate and multiplies by the
    /// point. It expects unit length; another length distorts the point as well as turning it.
    /// </summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        var x2 = rotation.x * 2f;
        var y2 = rotation.y * 2f;
        var z2 = rotation.z * 2f;
        var xx = rotation.x * x2;
        var yy = rotation.y * y2;
        var zz = rotation.z * z2;
        var xy = rotation.x * y2;
        var xz = rotation.x * z2;
        var yz = rotation.y * z2;
        var wx = rotation.w * x2;
        var wy = rotation.w * y2;
        var wz = rotation.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * point.x + (xy - wz) * point.y + (xz + wy) * point.z,
            (xy + wz) * point.x + (1f - (xx + zz)) * point.y + (yz - wx) * point.z,
            (xz - wy) * point.x + (yz + wx) * point.y + (1f - (xx + yy)) * point.z);
    }

    // Equal when they rotate (nearly) alike, the original engine's dot-product test.
    public static bool operator ==(Quaternion lhs, Quaternion rhs) => Dot(lhs, rhs) > 1f - kEpsilon;
    public static bool operator !=(Quaternion lhs, Quaternion rhs) => !(lhs == rhs);

    /// <summary>
    /// For unit quaternions this is the cosine of half the angle between them. The sign flips
    /// between q and -q although both turn alike, so Angle takes the absolute value and the
    /// interpolators negate one side.
    /// </summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value keeps the result within 0..180, and the cap at 1 keeps rounding from
        // pushing Acos out of its domain. A dot of 0.7071 gives 45 * 2 = 90 degrees.
        var dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        // Near-equal rotations give exactly 0, which RotateTowards relies on before it divides.
        return dot > 1f - kEpsilon ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Inverse(Quaternion rotation)
    {
        // Dividing the conjugate by the squared length also gives a true inverse for a non-unit
        // quaternion; at unit length it only flips x, y and z.
        var n = Dot(rotation, rotation);
        if (n < 1e-20f) return identity;
        var inv = 1f / n;
        return new Quaternion(-rotation.x * inv, -rotation.y * inv, -rotation.z * inv, rotation.w * inv);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        var mag = MathF.Sqrt(Dot(q, q));
        return mag < Mathf.Epsilon ? identity : new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    public void Normalize() => this = Normalize(this);
    public readonly Quaternion normalized => Normalize(this);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var mag = axis.magnitude;
        if (mag < Vector3.kEpsilon) return identity;
        var half = angle * Mathf.Deg2Rad * 0.5f;
        // Dividing by the axis length here lets callers pass an axis of any length. For 90 degrees
        // about (0, 2, 0), s = 0.7071 / 2 and y comes out as 0.7071.
        var s = MathF.Sin(half) / mag;
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        // Flipping to w >= 0 picks the shorter description of the same turn, so the angle stays
        // within 0..180.
        var q = w < 0f ? new Quaternion(-x, -y, -z, -w) : this;
        q = Normalize(q);
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        // This is the sine of half the angle, which scales the stored axis. Near zero there is
        // hardly any turn and the axis is undefined, so a fixed one is returned.
        var s = MathF.Sqrt(1f - q.w * q.w);
        axis = s < 0.0001f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * Mathf.Deg2Rad * 0.5f;
        var hy = y * Mathf.Deg2Rad * 0.5f;
        var hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        // The rightmost factor acts first, so the turn is Z, then X, then Y; the decomposition in
        // eulerAngles depends on this order.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The Euler angles of this rotation in degrees, each in 0..360.</summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            // In doubles: near straight up or down the float matrix terms lose the small angles.
            double qx = x, qy = y, qz = z, qw = w;
            // Normalizing first lets a non-unit quaternion read back properly; one of almost no
            // length gives zero angles.
            var n = System.Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
            if (n < 1e-20) return Vector3.zero;
            qx /= n; qy /= n; qz /= n; qw /= n;
            // Terms of the rotation matrix that the Z-X-Y decomposition needs.
            var m02 = 2.0 * (qx * qz + qw * qy);
            var m12 = 2.0 * (qy * qz - qw * qx);
            var m22 = 1.0 - 2.0 * (qx * qx + qy * qy);
            var m10 = 2.0 * (qx * qy + qw * qz);
            var m11 = 1.0 - 2.0 * (qx * qx + qz * qz);
            var m00 = 1.0 - 2.0 * (qy * qy + qz * qz);
            var m20 = 2.0 * (qx * qz - qw * qy);
            double ex, ey, ez;
            // In the Y * X * Z matrix m12 is -sin(x). The other pairs share the factor cos(x),
            // which is not negative for an Asin result, so Atan2 can ignore it. The clamp absorbs
            // rounding beyond 1.
            var sx = System.Math.Clamp(-m12, -1.0, 1.0);
            // The threshold is reached within about 0.026 degrees of straight up or down, where
            // cos(x) is too small to separate Y from Z.
            if (System.Math.Abs(sx) < 0.9999999)
            {
                ex = System.Math.Asin(sx);
                ey = System.Math.Atan2(m02, m22);
                ez = System.Math.Atan2(m10, m11);
            }
            else
            {
                // Gimbal lock: Y and Z turn about the same axis, so put it all in Y.
                ex = sx > 0 ? System.Math.PI / 2 : -System.Math.PI / 2;
                // At x = 90 only y - z can be recovered, so Euler(90, 30, 10) reads back as (90,
                // 20, 0); at x = -90 it is y + z.
                ey = System.Math.Atan2(-m20, m00);
                ez = 0;
            }
            const double toDegrees = 180.0 / System.Math.PI;
            return new Vector3(Wrap360(ex * toDegrees), Wrap360(ey * toDegrees), Wrap360(ez * toDegrees));
        }
        set => this = Euler(value);
    }

    static float Wrap360(double degrees)
    {
        // The remainder keeps the sign of its operand, so -30 stays -30 and is then raised to 330.
        var r = degrees % 360.0;
        if (r < 0) r += 360.0;
        // -0.00001 would otherwise read back as 360.
        return r >= 359.99995 ? 0f : (float)r;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        if (forward.sqrMagnitude < Vector3.kEpsilon * Vector3.kEpsilon) return identity;
        var f = forward.normalized;
        // Crossing up with forward gives the local X axis; for forward +X and up +Y that is -Z.
        // The operand order matters, since swapping it would mirror the basis.
        var r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // Looking along the up vector: any roll will do, keep the one that turns forward onto f.
            return FromToRotation(Vector3.forward, f);
        }
        r = r.normalized;
        // Up is rebuilt from the other two axes, so forward is met exactly and the given up only
        // as nearly as it allows. It need be neither unit length nor perpendicular.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation whose local axes X, Y, Z map to the given orthonormal world axes.</summary>
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m10 = r.y, m20 = r.z;
        float m01 = u.x, m11 = u.y, m21 = u.z;
        float m02 = f.x, m12 = f.y, m22 = f.z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            // s is four times the component being solved for, here w. The branches pick a
            // component of at least about 0.5, so the divisions stay well away from zero.
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            // A half turn about Y has diagonal -1, 1, -1 and lands here: s = 4, giving (0, 1, 0,
            // 0).
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public void SetLookRotation(Vector3 view) => this = LookRotation(view);
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var a = fromDirection.normalized;
        var b = toDirection.normalized;
        if (a.sqrMagnitude < 0.5f || b.sqrMagnitude < 0.5f) return identity;
        var dot = Vector3.Dot(a, b);
        if (dot > 1f - 1e-6f) return identity;
        // Opposite directions leave no cross product to serve as axis, so any perpendicular one is
        // used for the half turn: X crossed with a, or Y when a lies along X.
        if (dot < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis.normalized);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin(angle) and w is 1 + cos(angle), so normalizing gives
        // the half-angle form without trigonometry. From +Z to +X, (0, 1, 0, 1) becomes (0,
        // 0.7071, 0, 0.7071).
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            // Take the short way round.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }
        // Close together, sin(theta) nears zero and the weights would lose precision, while a
        // normalized blend is almost the same. b is already flipped, so LerpUnclamped does not
        // flip it again.
        if (dot > 0.9995f) return LerpUnclamped(a, b, t);
        var theta = MathF.Acos(Mathf.Clamp(dot, -1f, 1f));
        var sinTheta = MathF.Sin(theta);
        // The weights move along the arc at constant speed. For rotations 90 degrees apart theta
        // is 45 degrees, and t = 0.5 gives both sides 0.5412. A t outside 0..1 extrapolates.
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Blends along the straight chord and renormalizes, so it follows the same path as Slerp but
    /// not at constant speed.
    /// </summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quaternion(
            a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // Avoids the division by zero below and lands exactly on the target.
        if (angle == 0f) return to;
        // Turns the step into a fraction of the remaining angle: 30 of 90 degrees gives t = 1/3.
        // The cap stops overshoot, while a negative step turns away from the target.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// Compares components exactly, unlike ==, because GetHashCode hashes the raw values and a
    /// tolerance would let equal rotations hash differently.
    /// </summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
