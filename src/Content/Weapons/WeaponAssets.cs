/*
 * Makes weapon sounds and icons from formulas at run time instead of loading asset files. A sound
 * is synthesised by Make the first time its property is read, an icon is painted pixel by pixel by
 * Get the first time its id is asked for. Both are then kept in static fields, so callers share
 * one object and a change to it shows wherever it is used.
 */
using Brazenwings.Game;

namespace Brazenwings.Content.Weapons;

/// <summary>Generated sounds of the weapons, made once and shared.</summary>
internal static class WeaponSounds
{
    const int Rate = 22050;
    static AudioClip? s_GunLoop, s_GunEnd, s_Launch, s_Flare, s_Explosion;

    // A 6000-rounds-a-minute rotary cannon: a 100 Hz buzz of noise bursts.
    public static AudioClip GunLoop => s_GunLoop ??= Make("GunLoop", 0.5f, (t, n) => (t * 100f % 1f < 0.5f ? 0.5f : 0.15f) * n());
    public static AudioClip GunEnd => s_GunEnd ??= Make("GunEnd", 0.4f, (t, n) => 0.4f * n() * MathF.Exp(-8f * t));
    /// <summary>
    /// The last factor fades the noise in over the first 0.05 s, so the launch does not start with
    /// a click.
    /// </summary>
    public static AudioClip MissileLaunch => s_Launch ??= Make("MissileLaunch", 1.5f, (t, n) => 0.5f * n() * MathF.Exp(-1.5f * t) * MathF.Min(1f, t * 20f));
    public static AudioClip FlareRelease => s_Flare ??= Make("FlareRelease", 0.3f, (t, n) => 0.3f * n() * MathF.Exp(-12f * t));
    public static AudioClip Explosion => s_Explosion ??= Make("Explosion", 2.5f, (t, n) =>
        (0.7f * n() + 0.3f * MathF.Sin(2f * MathF.PI * 45f * t)) * MathF.Exp(-1.8f * t));

    /// <summary>
    /// Samples the wave at i / Rate seconds into a mono clip. At 0.5 s the gun loop has 11025
    /// samples, 50 whole periods of its 100 Hz buzz, so the rhythm holds when it repeats.
    /// </summary>
    static AudioClip Make(string name, float seconds, Func<float, Func<float>, float> wave)
    {
        var samples = (int)(seconds * Rate);
        var data = new float[samples];
        // Seeded from the name, so a clip gets the same noise on each run.
        var random = new System.Random(name.Length * 7919 + name[0]);
        float Noise() => (float)(random.NextDouble() * 2.0 - 1.0);
        for (var i = 0; i < samples; i++) data[i] = wave(i / (float)Rate, Noise);
        var clip = AudioClip.Create(name, samples, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}

/// <summary>Weapon icons for the weapon display: a side view of the missile on a clear 64 x 32 image.</summary>
internal static class WeaponIcons
{
    const int W = 64, H = 32;
    static readonly Dictionary<string, Texture2D> s_Icons = [];

    public static Texture2D For(WeaponSpec s) => Get(s.Id, (x, y) =>
    {
        // Body length across the image, thickness and fins from the published proportions.
        float half = Mathf.Clamp(s.DiameterM / s.LengthM * W * 0.5f, 1.5f, 5f);
        float cy = H * 0.5f, dy = MathF.Abs(y - cy);
        // The nose narrows over the last columns: x = 55 keeps 5/6 of the half thickness, x = 59
        // only 1/6.
        bool body = x >= 4 && x < W - 4 && dy <= half * (x > W - 10 ? (W - 4 - x) / 6f : 1f);
        // Fins lose one pixel of height per column towards the nose, which sweeps them back.
        bool fins = x >= 4 && x < 12 && dy <= Mathf.Clamp(s.FinSpanM / s.LengthM * W * 0.5f, half + 2f, 12f) - (x - 4);
        return body || fins ? s.Paint : Color.clear;
    });

    public static Texture2D Gun => Get("GUN", (x, y) =>
        (y >= 13 && y <= 18 && x >= 8 && x < 56) || (x >= 8 && x < 20 && y >= 8 && y < 24) ? new Color(0.7f, 0.7f, 0.7f, 1f) : Color.clear);

    public static Texture2D Flares => Get("FLARES", (x, y) =>
    {
        float d = MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(20f, 16f)), Vector2.Distance(new Vector2(x, y), new Vector2(44f, 16f)));
        return d < 7f ? new Color(1f, 0.9f, 0.5f, 1f) : Color.clear;
    });

    /// <summary>A plain 4 x 4 colour, for lamps.</summary>
    public static Texture2D Solid(string id, Color colour) => Get(id, (_, _) => colour, 4, 4);

    /// <summary>
    /// The id alone is the cache key: a later call with the same id but another colour or size gets
    /// the first image.
    /// </summary>
    static Texture2D Get(string id, Func<int, int, Color> paint, int w = W, int h = H)
    {
        if (s_Icons.TryGetValue(id, out var icon) && icon != null) return icon;
        icon = new Texture2D(w, h) { name = "icon_" + id };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) icon.SetPixel(x, y, paint(x, y));
        icon.Apply();
        s_Icons[id] = icon;
        return icon;
    }
}
