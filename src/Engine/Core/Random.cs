namespace Brazenwings.Engine;

/// <summary>
/// The game's shared random stream (xorshift128). Integer ranges exclude the upper bound, float ranges
/// include it. Seed it with InitState for reproducible runs; save and restore it through state.
/// </summary>
public static class Random
{
    [Serializable]
    public struct State
    {
        public uint s0;
        public uint s1;
        public uint s2;
        public uint s3;
    }

    static State s = Seeded(Environment.TickCount);

    static State Seeded(int seed)
    {
        // Spread one seed into four words the same way on every platform.
        State st;
        st.s0 = (uint)seed;
        st.s1 = st.s0 * 1812433253u + 1u;
        st.s2 = st.s1 * 1812433253u + 1u;
        st.s3 = st.s2 * 1812433253u + 1u;
        if ((st.s0 | st.s1 | st.s2 | st.s3) == 0) st.s0 = 1;
        return st;
    }

    public static void InitState(int seed)
    {
        s = Seeded(seed);
        IsSeeded = true;
    }

    /// <summary>
    /// True once a seed or a saved state was given (InitState, state); the engine's reset clears it. A
    /// scene that seeds its draws from the clock leaves a chosen seed alone, so a run can be repeated.
    /// </summary>
    public static bool IsSeeded { get; private set; }

    public static State state
    {
        get => s;
        set
        {
            s = (value.s0 | value.s1 | value.s2 | value.s3) == 0 ? Seeded(0) : value;
            IsSeeded = true;
        }
    }

    /// <summary>Back to the state of a new process: a stream from the clock, no seed chosen.</summary>
    internal static void Reset()
    {
        s = Seeded(Environment.TickCount);
        IsSeeded = false;
    }

    static uint NextUInt()
    {
        var t = s.s0 ^ (s.s0 << 11);
        s.s0 = s.s1;
        s.s1 = s.s2;
        s.s2 = s.s3;
        s.s3 = s.s3 ^ (s.s3 >> 19) ^ t ^ (t >> 8);
        return s.s3;
    }

    /// <summary>0..1, both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>min..max with both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>min..max-1; when max is below min the roles turn (max+1..min), equal bounds give min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (minInclusive < maxExclusive)
        {
            var span = (uint)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)(NextUInt() % span));
        }
        var back = (uint)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)(NextUInt() % back));
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                var sq = p.sqrMagnitude;
                if (sq > 1e-6f) return p / MathF.Sqrt(sq);
            }
        }
    }

    public static Quaternion rotation => rotationUniform;

    public static Quaternion rotationUniform
    {
        get
        {
            // Shoemake's method: uniform over all orientations.
            var u1 = value;
            var u2 = value * 2f * MathF.PI;
            var u3 = value * 2f * MathF.PI;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        var c = Color.HSVToRGB(Mathf.Lerp(hueMin, hueMax, value), Mathf.Lerp(saturationMin, saturationMax, value),
            Mathf.Lerp(valueMin, valueMax, value), true);
        c.a = Mathf.Lerp(alphaMin, alphaMax, value);
        return c;
    }
}
