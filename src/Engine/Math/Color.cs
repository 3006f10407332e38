/*
 * Holds two RGBA colour values, one with float channels and one with bytes, that convert
 * implicitly into each other and so can be mixed in calls. The float type carries the arithmetic,
 * the HSV conversions and the gamma conversions, and its operators do not clamp, so results may
 * leave 0..1 on the way. Going to bytes clamps and rounds, so anything outside 0..1 is lost at
 * that point. Both are mutable structs: changing a copy leaves the source as it was.
 */
using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>A colour with float channels, nominally 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Not pure (1, 1, 0): as bytes this is 255, 235, 4.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException("Invalid Color index!") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index!");
            }
        }
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1. The channels are used as stored, without a gamma
    /// conversion, and alpha is ignored.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    /// <summary>
    /// Alpha is left out. The result exceeds 1 when a colour channel does.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>
    /// Only r, g and b go through the curve; alpha is copied unchanged.
    /// </summary>
    public readonly Color linear =>
        new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    public readonly Color gamma =>
        new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8. Alpha is blended like
    /// the colour channels.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// H comes back as a fraction of a full turn, not in degrees. V is the largest channel
    /// unclamped, so it can exceed 1.
    /// </summary>
    public static void RGBToHSV(Color rgb, out float H, out float S, out float V)
    {
        var max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        var min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        var delta = max - min;
        V = max;
        S = max > 0f ? delta / max : 0f;
        // Greys have no hue, and returning here keeps the divisions below from being 0 / 0.
        if (delta <= 0f) { H = 0f; return; }
        float h;
        // The hue is counted in sixths of a turn from the strongest channel: red at 0, green at 2,
        // blue at 4. Exact comparison works because max is a copy of one of the channels. Pure
        // blue gives 4 + 0, then 4 / 6 = 0.667.
        if (max == rgb.r) h = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) h = 2f + (rgb.b - rgb.r) / delta;
        else h = 4f + (rgb.r - rgb.g) / delta;
        h /= 6f;
        // Red strongest with more blue than green gives a negative value. Magenta gives -1 / 6,
        // which wraps to 0.833.
        if (h < 0f) h += 1f;
        H = h;
    }

    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        // Without saturation the hue has no effect, so V fills the three colour channels.
        if (S <= 0f) return new Color(V, V, V, 1f);
        // Dropping the whole turns lets hue wrap: 1.25 acts as 0.25 and -0.25 as 0.75. The integer
        // part of h then picks one of six sectors and f is the position inside it.
        var h = (H - MathF.Floor(H)) * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        // In a sector one channel stays at V, one stays at p, and the third ramps down (q) or up
        // (t). For H = 0.25, S = 1, V = 1: h = 1.5, sector 1, q = 0.5, giving (0.5, 1, 0).
        var p = V * (1f - S);
        var q = V * (1f - S * f);
        var t = V * (1f - S * (1f - f));
        var c = i switch
        {
            0 => new Color(V, t, p),
            1 => new Color(q, V, p),
            2 => new Color(p, V, t),
            3 => new Color(p, q, V),
            4 => new Color(t, p, V),
            _ => new Color(V, p, q),
        };
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r); c.g = Mathf.Clamp01(c.g); c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Alpha is scaled too, so set it again afterwards if only brightness should change.
    /// </summary>
    public static Color operator *(Color a, float d) => new(a.r * d, a.g * d, a.b * d, a.a * d);
    public static Color operator *(float d, Color a) => a * d;
    public static Color operator /(Color a, float d) => new(a.r / d, a.g / d, a.b / d, a.a / d);
    /// <summary>
    /// Compares through Vector4's operator, while Equals and GetHashCode work on the float channels
    /// directly; hashed collections use that second pair.
    /// </summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on machines whose locale uses a comma.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public byte this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException("Invalid Color32 index!") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color32 index!");
            }
        }
    }

    /// <summary>
    /// Clamping first keeps the cast within 0..255. Rounding sends exact halves to the even number,
    /// so 0.5 becomes 127.5 and then 128.
    /// </summary>
    static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and the rounding in ToByte brings a converted byte
    /// back to its starting value.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// The casts cut off the fraction instead of rounding: 0 to 255 at t = 0.5 is 127.5 and gives
    /// 127. Keep t such that results stay within 0..255, since a byte cannot hold others.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
