/*
 * Gives 2D positions and directions their arithmetic, lengths, angles and stepping toward a
 * target. Methods return new values except Set, Scale on an instance, Normalize and the indexer
 * setter, which change the copy they are called on. Smoothing is handed to Vector3 and converted
 * back, so both types share one algorithm. Two notions of equality exist side by side: == accepts
 * a small distance, while Equals and GetHashCode work on exact components.
 */
using System.Globalization;

namespace Brazenwings.Engine;

public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public const float kEpsilon = 0.00001f;
    /// <summary>
    /// Lower limit for the product of two lengths in Angle, far smaller than kEpsilon so that short
    /// vectors still get an angle.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Invalid Vector2 index!") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2 index!");
            }
        }
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public void Set(float newX, float newY) { x = newX; y = newY; }
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;

    public readonly Vector2 normalized
    {
        get
        {
            // Copies the struct first, so the in-place Normalize leaves this vector unchanged.
            var v = this;
            v.Normalize();
            return v;
        }
    }

    public void Normalize()
    {
        var mag = magnitude;
        // A length of 0.00001 or less becomes zero instead of being divided, so callers can get a
        // result without unit length.
        this = mag > kEpsilon ? this / mag : zero;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        var sq = d.sqrMagnitude;
        // Comparing squares saves a root but loses the sign, hence the separate check for a
        // non-negative step. The zero test also keeps the division below from failing when already
        // at the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        // From (0, 0) toward (3, 4) with a step of 1 this gives (0.6, 0.8). A negative step moves
        // away from the target.
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public void Scale(Vector2 scale) { x *= scale.x; y *= scale.y; }
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    /// <summary>
    /// inNormal must have unit length for a true mirror image. (1, -1) against (0, 1) has dot -1
    /// and gives (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => -2f * Dot(inNormal, inDirection) * inNormal + inDirection;
    /// <summary>
    /// A quarter turn counter-clockwise with Y up: (1, 0) becomes (0, 1). The length is kept.
    /// </summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.y, v.x);

    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the multiplied squares equals the product of both lengths, so neither input
        // needs normalizing.
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < kEpsilonNormalSqrt) return 0f;
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var unsigned = Angle(from, to);
        // The 2D cross product is positive when to lies counter-clockwise from from, with Y up. It
        // is 0 for parallel vectors, and the fallback to 1 then keeps opposite ones at 180 rather
        // than 0.
        var sign = MathF.Sign(from.x * to.y - from.y * to.x);
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sq = vector.sqrMagnitude;
        // Shorter vectors come back untouched, zero included, so the division only meets a
        // positive length. (3, 4) limited to 2 gives (1.2, 1.6).
        return sq > maxLength * maxLength ? vector / MathF.Sqrt(sq) * maxLength : vector;
    }

    /// <summary>
    /// Takes its step from Time.deltaTime, so it suits one call per frame; use the longer overload
    /// for any other time step.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A ref argument must match its type exactly, so the velocity travels through a Vector3
        // local and is copied back. The caller has to keep currentVelocity between calls for the
        // motion to stay smooth.
        Vector3 velocity = currentVelocity;
        Vector3 result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// True when the points are less than 0.00001 apart. Such closeness does not chain: a == b and
    /// b == c do not guarantee a == c, so hashed collections go by Equals.
    /// </summary>
    public static bool operator ==(Vector2 lhs, Vector2 rhs)
    {
        var dx = lhs.x - rhs.x;
        var dy = lhs.y - rhs.y;
        return dx * dx + dy * dy < kEpsilon * kEpsilon;
    }

    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    /// <summary>
    /// Uses float.Equals, under which NaN equals NaN and infinities equal themselves; == is false
    /// for both, since their differences are NaN.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format means two decimals and a null provider the invariant culture, so output
        // does not vary with the machine's settings unless the caller asks.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)})";
    }
}
