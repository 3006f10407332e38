/*
 * Gives the game code one static set of number helpers: wrappers over MathF, clamping and
 * blending, angles, smoothing, powers of two, gamma curves and repeatable noise. The larger
 * functions rest on a few small ones: Clamp01 limits the blends, and Repeat wraps the angles for
 * DeltaAngle, which MoveTowardsAngle and SmoothDampAngle build on. The class keeps no changing
 * state; the noise table is built once and then only read. SmoothDamp therefore needs its caller
 * to keep the velocity and pass the same variable on each call.
 */
namespace Brazenwings.Engine;

/// <summary>Float maths in the shape the game code expects (degrees where angles are named so).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    // The smallest positive float on hardware without denormal flushing.
    public static readonly float Epsilon = float.Epsilon;

    /// <summary>
    /// The trigonometric wrappers work in radians; multiply by Deg2Rad or Rad2Deg to convert.
    /// </summary>
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive int counterpart.
    /// </summary>
    public static int Abs(int value) => System.Math.Abs(value);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float power) => MathF.Exp(power);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float p) => MathF.Log(f, p);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    public static float Floor(float f) => MathF.Floor(f);
    // Rounds half to even, as the original engine did.
    public static float Round(float f) => MathF.Round(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    /// <summary>
    /// Halves go to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);
    /// <summary>
    /// Zero counts as positive, so the result is never 0.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// With a NaN on either side the comparison is false and b is returned.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    public static float Min(params float[] values)
    {
        // An empty list gives 0 instead of an exception. Calls with exactly two values bind to the
        // overload without an array and allocate nothing.
        if (values.Length == 0) return 0f;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static float Max(params float[] values)
    {
        if (values.Length == 0) return 0f;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    public static int Min(params int[] values)
    {
        if (values.Length == 0) return 0;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    public static int Max(params int[] values)
    {
        if (values.Length == 0) return 0;
        var m = values[0];
        for (var i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    /// <summary>
    /// The lower bound is tested first and the bounds are not checked against each other, so min
    /// must not exceed max.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Reversed ends work: from 10 to 0 the value
    /// 2 gives 0.8.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    public static float LerpAngle(float a, float b, float t)
    {
        // Takes the shorter way round. From 350 to 10 the difference of -340 wraps to 20, so
        // halfway is 360; the result is not wrapped back into 0..360.
        var delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target itself prevents overshoot and jitter around it. A negative maxDelta
        // moves away from the target.
        if (Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        // Close enough to arrive, so the caller's own target value is returned. Otherwise the
        // result continues from current: 350 towards 10 with a step of 5 gives 355.
        if (-maxDelta < delta && delta < maxDelta) return target;
        target = current + delta;
        return MoveTowards(current, target, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // 3t² - 2t³ has zero slope at both ends, so the motion starts and stops gently; t = 0.25
        // becomes 0.156.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static float Gamma(float value, float absmax, float gamma)
    {
        var negative = value < 0f;
        var absval = Abs(value);
        // The curve only covers magnitudes up to absmax; larger ones pass through unchanged. The
        // sign is set aside and put back because Pow of a negative base can give NaN.
        if (absval > absmax) return negative ? -absval : absval;
        var result = Pow(absval / absmax, gamma) * absmax;
        return negative ? -result : result;
    }

    /// <summary>
    /// The tolerance grows with the larger magnitude: about 0.001 for values near 1000. The Epsilon
    /// term keeps it above zero, so that 0 and 0 pass the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(0.000001f * Max(Abs(a), Abs(b)), Epsilon * 8f);

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Infinity, Time.deltaTime);

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    // Critically damped spring, the closed-form approximation the original engine used.
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limiting the distance left to cover is what limits the speed; an infinite maxSpeed has
        // no effect here. target is then moved to match the shortened distance, which is why
        // originalTo is kept for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the result has passed the real target in the direction of travel: going from 0
        // to 10, an output of 10.2 is set back to 10.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            // output equals originalTo by now, so the velocity becomes 0 and the next call starts
            // at rest.
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, Infinity, Time.deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed) =>
        SmoothDampAngle(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Restates the target as the nearest equivalent angle, so 350 to 10 runs to 370. The
        // result can therefore leave 0..360.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>
    /// Floor makes negative input wrap upwards: -30 with length 360 gives 330. Clamp catches
    /// rounding errors at the ends. length must be positive.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is up and back, hence twice the length. For t = 5 and length 3 the result
        // is 3 - |5 - 3| = 1.
        t = Repeat(t, length * 2f);
        return length - Abs(t - length);
    }

    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        // Brings the result into -180..180, with a half turn staying +180. From 10 to 350 the 340
        // becomes -20.
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// value &amp; (value - 1) clears the lowest set bit, and a power of two has only that one.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    public static int NextPowerOfTwo(int value)
    {
        if (value <= 0) return 0;
        // Stepping down first lets a power of two return itself. The shifts then fill all bits
        // below the highest one: 5 becomes 4, then 7, and the result is 8. Above 2^30 the final
        // addition overflows int.
        value--;
        value |= value >> 1; value |= value >> 2; value |= value >> 4; value |= value >> 8; value |= value >> 16;
        return value + 1;
    }

    public static int ClosestPowerOfTwo(int value)
    {
        var next = NextPowerOfTwo(value);
        var prev = next >> 1;
        // A tie goes up: 6 is 2 away from both 4 and 8 and gives 8.
        return value - prev < next - value ? prev : next;
    }

    /// <summary>
    /// The sRGB curve: a straight line near black, a power curve above. Negative values take the
    /// line, so Pow never sees them.
    /// </summary>
    public static float LinearToGammaSpace(float value) =>
        value <= 0.0031308f ? value * 12.92f : 1.055f * Pow(value, 1f / 2.4f) - 0.055f;

    public static float GammaToLinearSpace(float value) =>
        value <= 0.04045f ? value / 12.92f : Pow((value + 0.055f) / 1.055f, 2.4f);

    static readonly int[] Perm = BuildPermutation();

    static int[] BuildPermutation()
    {
        // Fixed table so noise is the same on every run and machine.
        int[] p =
        [
            151,160,137,91,90,15,131,13,201,95,96,53,194,233,7,225,140,36,103,30,69,142,8,99,37,240,21,10,23,
            190,6,148,247,120,234,75,0,26,197,62,94,252,219,203,117,35,11,32,57,177,33,88,237,149,56,87,174,20,
            125,136,171,168,68,175,74,165,71,134,139,48,27,166,77,146,158,231,83,111,229,122,60,211,133,230,220,
            105,92,41,55,46,245,40,244,102,143,54,65,25,63,161,1,216,80,73,209,76,132,187,208,89,18,169,200,196,
            135,130,116,188,159,86,164,100,109,198,173,186,3,64,52,217,226,250,124,123,5,202,38,147,118,126,255,
            82,85,212,207,206,59,227,47,16,58,17,182,189,28,42,223,183,170,213,119,248,152,2,44,154,163,70,221,
            153,101,155,167,43,172,9,129,22,39,253,19,98,108,110,79,113,224,232,178,185,112,104,218,246,97,228,
            251,34,242,193,238,210,144,12,191,179,162,241,81,51,145,235,249,14,239,107,49,192,214,31,181,199,106,
            157,184,84,204,176,115,121,50,45,127,4,150,254,138,236,205,93,222,114,67,29,24,72,243,141,128,195,78,
            66,215,61,156,180,
        ];
        // The table is stored twice in a row so that lookups need no wrapping: with entries of
        // 0..255 the highest index PerlinNoise uses is 255 + 255 + 1 = 511.
        var perm = new int[512];
        for (var i = 0; i < 512; i++) perm[i] = p[i & 255];
        return perm;
    }

    /// <summary>
    /// Has zero first and second derivatives at 0 and 1, so neighbouring noise cells join without
    /// visible creases.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>
    /// The low three bits choose one of eight directions, four diagonal and four along the axes,
    /// and the result is the dot product of that direction with the offset.
    /// </summary>
    static float Grad(int hash, float x, float y) =>
        (hash & 7) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            3 => -x - y,
            4 => x,
            5 => -x,
            6 => y,
            _ => -y,
        };

    /// <summary>2D gradient noise, roughly in 0..1 (it may slightly leave that range, as the original did).</summary>
    public static float PerlinNoise(float x, float y)
    {
        var fx = Floor(x);
        var fy = Floor(y);
        // The mask makes the pattern repeat every 256 units and also works for negative cells: -1
        // becomes 255.
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        x -= fx;
        y -= fy;
        var u = Fade(x);
        var v = Fade(y);
        // Hashes the four cell corners; the first letter is the x side and the second the y side.
        // Neighbouring cells compute the same hash for a shared corner, which keeps the noise
        // continuous.
        var aa = Perm[Perm[xi] + yi];
        var ab = Perm[Perm[xi] + yi + 1];
        var ba = Perm[Perm[xi + 1] + yi];
        var bb = Perm[Perm[xi + 1] + yi + 1];
        // Each corner's gradient takes the offset from that corner, then the four are blended in x
        // and after that in y. At whole-number coordinates the offset is zero, so the final result
        // there is 0.5.
        var n = LerpUnclamped(
            LerpUnclamped(Grad(aa, x, y), Grad(ba, x - 1f, y), u),
            LerpUnclamped(Grad(ab, x, y - 1f), Grad(bb, x - 1f, y - 1f), u), v);
        return 0.5f + n * 0.5f;
    }
}
