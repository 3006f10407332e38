namespace Brazenwings.Content.Models;

/// <summary>
/// The terrain layer textures under "Textures/": base, forest, rock ("peak") and city of each texture set, each
/// seamless so that it repeats every 2500 m without a visible edge; and the navigator's noise source.
/// Colours are picked by hand per set, mottled by a few octaves of wrapping value noise.
/// </summary>
public static class TerrainTextures
{
    const int Size = 256;

    /// <summary>Texture name, the two colours it mottles between, and the kind of pattern.</summary>
    static readonly (string name, Color a, Color b, Pattern pattern)[] Sets =
    [
        ("europe", ModelKit.Rgb(0.36f, 0.46f, 0.22f), ModelKit.Rgb(0.50f, 0.52f, 0.30f), Pattern.Fields),
        ("europe_forest", ModelKit.Rgb(0.16f, 0.27f, 0.12f), ModelKit.Rgb(0.24f, 0.33f, 0.16f), Pattern.Canopy),
        ("europe_city", ModelKit.Rgb(0.34f, 0.33f, 0.31f), ModelKit.Rgb(0.52f, 0.44f, 0.38f), Pattern.Blocks),
        ("peak", ModelKit.Rgb(0.46f, 0.42f, 0.36f), ModelKit.Rgb(0.66f, 0.60f, 0.48f), Pattern.Rock),
        ("desert", ModelKit.Rgb(0.72f, 0.60f, 0.40f), ModelKit.Rgb(0.80f, 0.68f, 0.48f), Pattern.Dunes),
        ("desert_forest", ModelKit.Rgb(0.55f, 0.50f, 0.32f), ModelKit.Rgb(0.44f, 0.44f, 0.26f), Pattern.Canopy),
        ("desert_city", ModelKit.Rgb(0.58f, 0.52f, 0.42f), ModelKit.Rgb(0.72f, 0.64f, 0.52f), Pattern.Blocks),
        ("oriental", ModelKit.Rgb(0.40f, 0.48f, 0.24f), ModelKit.Rgb(0.56f, 0.52f, 0.32f), Pattern.Fields),
        ("oriental_city", ModelKit.Rgb(0.38f, 0.36f, 0.33f), ModelKit.Rgb(0.56f, 0.48f, 0.42f), Pattern.Blocks),
        ("artic_forest", ModelKit.Rgb(0.80f, 0.83f, 0.86f), ModelKit.Rgb(0.52f, 0.58f, 0.56f), Pattern.Canopy),
        ("artic_city", ModelKit.Rgb(0.50f, 0.50f, 0.52f), ModelKit.Rgb(0.68f, 0.68f, 0.70f), Pattern.Blocks),
        ("forest_city", ModelKit.Rgb(0.34f, 0.34f, 0.31f), ModelKit.Rgb(0.50f, 0.46f, 0.40f), Pattern.Blocks),
    ];

    static readonly Color Green = ModelKit.Rgb(0.30f, 0.40f, 0.22f);

    enum Pattern { Fields, Canopy, Blocks, Rock, Dunes }

    public static IEnumerable<string> Names => Sets.Select(s => s.name);

    public static void Register()
    {
        for (int i = 0; i < Sets.Length; i++)
        {
            var (name, a, b, pattern) = Sets[i];
            int seed = i + 1;
            Resources.RegisterAsset("Textures/" + name, () => Make(name, a, b, pattern, seed));
        }
    }

    static Texture2D Make(string name, Color a, Color b, Pattern pattern, int seed)
    {
        var t = new Texture2D(Size, Size, TextureFormat.RGB24, true) { name = name, wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float n = 0.55f * Noise(u, v, 4, seed) + 0.3f * Noise(u, v, 16, seed + 7) + 0.15f * Noise(u, v, 64, seed + 13);
                float m = pattern switch
                {
                    // Patches of crops and meadow with a little grain.
                    Pattern.Fields => Mathf.Clamp01((Noise(u, v, 8, seed + 3) - 0.5f) * 4f + 0.5f) * 0.7f + 0.3f * n,
                    Pattern.Canopy => n * n,
                    // Blocks of roof tones parted by thin streets, with gardens between.
                    Pattern.Blocks => (x % 16 < 1 || y % 16 < 1) ? 0.55f : Noise(u, v, 16, seed + 5),
                    Pattern.Rock => Mathf.Clamp01(n * 1.3f - 0.15f),
                    _ => 0.5f + 0.5f * MathF.Sin((u * 6f + 0.6f * Noise(u, v, 4, seed + 9)) * 2f * MathF.PI) * 0.6f + 0.2f * n,
                };
                var c = Color.Lerp(a, b, Mathf.Clamp01(m));
                if (pattern == Pattern.Blocks && Noise(u, v, 32, seed + 11) > 0.62f) c = Color.Lerp(c, Green, 0.6f);
                float shade = 0.92f + 0.16f * Noise(u, v, 128, seed + 21);
                pixels[y * Size + x] = new Color(c.r * shade, c.g * shade, c.b * shade, 1f);
            }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The navigator's noise source: smooth relief in alpha, at most 0.05, since the tiles add height times noise
    /// (a 3000 m summit gains up to about 150 m, the coast a few metres).
    /// </summary>
    public static Texture2D ReliefNoise()
    {
        const int n = 128;
        var t = new Texture2D(n, n, TextureFormat.RGBA32, false) { name = "ext", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                float r = 0.5f * Noise(u, v, 4, 101) + 0.3f * Noise(u, v, 8, 102) + 0.2f * Noise(u, v, 16, 103);
                // Ridged: valleys stay low, crests rise.
                float ridge = 1f - MathF.Abs(2f * r - 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, 0.05f * ridge * ridge));
            }
        t.Apply();
        return t;
    }

    /// <summary>Value noise on a lattice of <paramref name="cells"/> per side that wraps, so the texture is seamless; 0..1.</summary>
    static float Noise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Lattice(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
        return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fy);
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695040);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
