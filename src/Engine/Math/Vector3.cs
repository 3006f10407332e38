/*
 * Gives the engine its 3D vector arithmetic as a mutable value type of three floats. Directions
 * rest on magnitude and Normalize, which answers zero for vectors too short to have one. Lerp and
 * Slerp clamp t and delegate to their unclamped forms, while the turning methods split a vector
 * into length and unit direction, rotate the direction with a Quaternion and scale it back. No
 * state is kept between calls; SmoothDamp relies on the caller to hold its velocity and pass it
 * back by ref.
 */
using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>A point or direction in the left-handed world (X right, Y up, Z forward).</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>
    /// A vector must be longer than this to be normalized; its square is also the limit in the ==
    /// operator.
    /// </summary>
    public const float kEpsilon = 0.00001f;
    /// <summary>
    /// Limit on the product of two lengths in Angle. Two vectors of length 1e-7 (product 1e-14)
    /// still get an angle, although Normalize returns zero for both.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Invalid Vector3 index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index!");
            }
        }
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Vector3 Normalize(Vector3 value)
    {
        var mag = value.magnitude;
        // The length test keeps a zero vector from dividing to NaN. Callers must expect zero back:
        // (0.000005, 0, 0) does not become (1, 0, 0).
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// t outside 0..1 extrapolates: from x = 0 to x = 10, t = 1.5 gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    // Interpolates direction by angle and length linearly, as the original engine's Slerp of vectors.
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var ma = a.magnitude;
        var mb = b.magnitude;
        // With no usable direction at one end there is no angle to turn through, so the blend
        // follows a straight line.
        if (ma < kEpsilon || mb < kEpsilon) return LerpUnclamped(a, b, t);
        var da = a / ma;
        var db = b / mb;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN.
        var dot = Mathf.Clamp(Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        // From (2, 0, 0) to (0, 4, 0) at t = 0.5 the angle is 90 degrees and the length 3, so the
        // result is about (2.12, 2.12, 0).
        var length = ma + (mb - ma) * t;
        // Nearly parallel directions have a cross product too short to normalize into an axis, so
        // the directions are blended linearly and brought back to unit length.
        if (angle < 1e-5f) return LerpUnclamped(da, db, t).normalized * length;
        Vector3 axis;
        if (dot < -0.99999f)
        {
            // Opposite directions also have no cross product to turn about, so any perpendicular
            // axis serves. Crossing with right fails when da itself lies along X, hence the switch
            // to up from 0.9.
            axis = Cross(da, Mathf.Abs(da.x) < 0.9f ? right : up).normalized;
        }
        else
        {
            axis = Cross(da, db).normalized;
        }
        var dir = Quaternion.AngleAxis(angle * t * Mathf.Rad2Deg, axis) * da;
        return dir * length;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var sq = d.sqrMagnitude;
        // Equal points return here, before the division by distance. The sign test matters because
        // squaring would hide a negative delta, which is meant to pass through and step away from
        // target. From the origin to (3, 4, 0) with delta 2, 25 > 4, so the step is (1.2, 1.6, 0).
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        var dist = MathF.Sqrt(sq);
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Turns current towards target by at most maxRadiansDelta and changes its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var mc = current.magnitude;
        var mt = target.magnitude;
        // A zero-length end has no direction to turn to, so only the distance limit applies.
        if (mc < kEpsilon || mt < kEpsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        var dc = current / mc;
        var dt = target / mt;
        var dot = Mathf.Clamp(Dot(dc, dt), -1f, 1f);
        var angle = MathF.Acos(dot);
        var newLength = Mathf.MoveTowards(mc, mt, maxMagnitudeDelta);
        // Within reach, the exact target direction is used, which avoids overshoot; the length may
        // still be on its way to mt.
        if (angle <= maxRadiansDelta || angle < 1e-6f) return dt * newLength;
        // Same choice of axis as in SlerpUnclamped: opposite directions need an arbitrary
        // perpendicular one.
        var axis = dot < -0.99999f ? Cross(dc, Mathf.Abs(dc.x) < 0.9f ? right : up).normalized : Cross(dc, dt).normalized;
        return Quaternion.AngleAxis(maxRadiansDelta * Mathf.Rad2Deg, axis) * dc * newLength;
    }

    /// <summary>
    /// Pass the same currentVelocity variable on each call, since it carries the motion from one
    /// frame to the next.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = Mathf.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x without calling Exp. With smoothTime 0.2 and deltaTime 0.1, omega is
        // 10, x is 1 and exp is about 0.368; a start 10 units away at rest then ends about 7.37
        // away.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the gap the spring sees, then moves target to match. The real
        // target stays in originalTo for the overshoot test. An infinite maxSpeed leaves the gap
        // whole.
        change = ClampMagnitude(change, maxChange);
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // A positive dot product means output lies beyond the real target as seen from current, so
        // the result is pinned to the target.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : zero;
        }
        return output;
    }

    /// <summary>Unsigned angle in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // A zero vector yields 0 degrees instead of a division by zero.
        if (denominator < kEpsilonNormalSqrt) return 0f;
        var dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when the turn from 'from' to 'to' is clockwise looking along axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var c = Cross(from, to);
        var sign = MathF.Sign(axis.x * c.x + axis.y * c.y + axis.z * c.z);
        // The sign is 0 for parallel or opposite vectors, or an axis at right angles to their
        // cross product. Treating it as 1 keeps a 180 degree result from collapsing to 0. Forward
        // to right gives 90 about up and -90 about down.
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = Dot(onNormal, onNormal);
        if (sqr < Mathf.Epsilon) return zero;
        // Dividing by the squared length means onNormal need not be unit length: (3, 4, 0) onto
        // (2, 0, 0) is 6 / 4 = 1.5 times it, or (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var sqr = Dot(planeNormal, planeNormal);
        // Without a normal there is no plane, so nothing is removed; this still adds up with
        // Project, which returns zero then.
        if (sqr < Mathf.Epsilon) return vector;
        return vector - planeNormal * (Dot(vector, planeNormal) / sqr);
    }

    /// <summary>
    /// inNormal must be unit length, because nothing divides by its length here. (1, -1, 0) off up
    /// gives (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) =>
        -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sq = vector.sqrMagnitude;
        // Comparing squares saves the root for short vectors, and passing the test means sq is
        // above zero, so the division is sound.
        if (sq > maxLength * maxLength)
        {
            var mag = MathF.Sqrt(sq);
            return vector / mag * maxLength;
        }
        return vector;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public void Scale(Vector3 scale) { x *= scale.x; y *= scale.y; z *= scale.z; }
    /// <summary>
    /// Works per component, so the result can be neither input: (1, 5, 0) and (3, 2, 0) give (1, 2,
    /// 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        // The normal comes first because the tangent is flattened against it.
        normal = Normalize(normal);
        tangent = Normalize(ProjectOnPlane(tangent, normal));
        // After Normalize the squared length is about 1 or exactly 0, so 0.5 tells them apart.
        // Zero means the tangent was missing or parallel to the normal, and a perpendicular is
        // made up.
        if (tangent.sqrMagnitude < 0.5f) tangent = Normalize(Cross(normal, Mathf.Abs(normal.x) < 0.9f ? right : up));
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Dividing by zero gives infinity or NaN, not an exception, so callers check the length first.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    // Equality within the original engine's tolerance: squared distance below 1e-10.
    public static bool operator ==(Vector3 lhs, Vector3 rhs)
    {
        var dx = lhs.x - rhs.x;
        var dy = lhs.y - rhs.y;
        var dz = lhs.z - rhs.z;
        // NaN compares false, so positiveInfinity == positiveInfinity is false while Equals
        // returns true.
        return dx * dx + dy * dy + dz * dz < kEpsilon * kEpsilon;
    }

    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>
    /// Drops z silently; converting back fills it with 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Exact, unlike ==, to agree with GetHashCode: two vectors that are == can still be separate
    /// dictionary keys.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null arguments, as string interpolation passes, fall back to two decimals and a decimal
        // point in any locale.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)})";
    }
}
