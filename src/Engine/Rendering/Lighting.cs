namespace Brazenwings.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }
public enum LightRenderMode { Auto = 0, ForcePixel = 1, ForceVertex = 2 }
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>A lens flare asset; the renderer draws none yet, it is carried for the scenes that set it.</summary>
public sealed class Flare : Object { }

/// <summary>
/// A light. Directional lights shine along their object's forward axis; the renderer uses the two
/// brightest directional lights (a scene's two suns) for its lit programs.
/// </summary>
public sealed class Light : Behaviour
{
    public Light() => RenderRegistry<Light>.Add(this);

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.None;
    public float shadowStrength { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public float spotAngle { get; set; } = 30f;
    public int cullingMask { get; set; } = -1;
    public LightRenderMode renderMode { get; set; }
    public Flare? flare { get; set; }

    internal static List<Light> Active() => RenderRegistry<Light>.Live().Where(l => l.enabled && l.gameObject.activeInHierarchy).ToList();

    /// <summary>Up to <paramref name="count"/> directional lights, brightest first.</summary>
    internal static List<Light> Suns(int count) =>
        Active().Where(l => l.type == LightType.Directional).OrderByDescending(l => l.intensity).Take(count).ToList();
}

/// <summary>Scene-wide light and atmosphere: ambient light, fog and the sky.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; } = FogMode.Exponential;
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;
    public static Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>The sky drawn behind everything by cameras that clear to the sky; null clears to the background colour.</summary>
    public static Material? skybox { get; set; }

    public static Light? sun { get; set; }
    public static float flareStrength { get; set; } = 1f;

    /// <summary>Back to the values a fresh scene starts with.</summary>
    public static void Reset()
    {
        fog = false;
        fogMode = FogMode.Exponential;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        ambientIntensity = 1f;
        skybox = null;
        sun = null;
    }

    /// <summary>Fraction of an object's own colour left at a distance (1 near, towards 0 far), as the shaders compute it.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 1f;
        return fogMode switch
        {
            FogMode.Linear => Math.Clamp((fogEndDistance - distance) / Math.Max(1e-6f, fogEndDistance - fogStartDistance), 0f, 1f),
            FogMode.ExponentialSquared => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
            _ => MathF.Exp(-fogDensity * distance),
        };
    }
}

/// <summary>A baked light map: carried for scenes that set them; the renderer does not apply them yet.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }
    public Texture2D? lightmapDir { get; set; }
    public Texture2D? lightmapLight { get => lightmapColor; set => lightmapColor = value; }
}

public static class LightmapSettings
{
    public static LightmapData[] lightmaps { get; set; } = [];
}

/// <summary>The detail level, 0 (lowest) to 3 (highest); effects read it to decide how much to draw.</summary>
public static class QualitySettings
{
    static int level = 3;

    public static readonly string[] names = ["Fastest", "Fast", "Good", "Beautiful"];

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index) => SetQualityLevel(index, true);

    public static void SetQualityLevel(int index, bool applyExpensiveChanges) => level = Math.Clamp(index, 0, names.Length - 1);

    public static int pixelLightCount { get; set; } = 2;
    public static float shadowDistance { get; set; } = 150f;
    public static int vSyncCount { get; set; }
    public static int antiAliasing { get; set; }
    public static float lodBias { get; set; } = 1f;
    public static int masterTextureLimit { get; set; }
}
