/*
 * Registers the rain, storm and cloud templates and builds them from particle systems in code.
 * Build serves both rain and storm, which differ in emission rate and in the StormLightning
 * component added to the storm. That component runs by itself each frame, finds the scene's "Sun"
 * light and briefly raises its intensity. Cloud puffs share one generated soft texture.
 */
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "Scene/Rain" and "Scene/Storm": streaks of rain falling in a box around the camera group; the storm
/// rains harder and lights the sky with an occasional flash.
/// </summary>
public static class PrecipitationTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate("Scene/Rain", () => Build("Rain", 600f, false));
        Resources.RegisterTemplate("Scene/Storm", () => Build("Storm", 1500f, true));
        Resources.RegisterTemplate("Scene/Cloud", Cloud);
    }

    /// <summary>One cumulus of soft puffs that stay where they were left (world space, no further emission).</summary>
    static GameObject Cloud()
    {
        var go = new GameObject("Cloud");
        var puffs = go.AddComponent<ParticleSystem>();
        // About eleven days, so puffs do not expire during play.
        puffs.main.startLifetime = 1e6f;
        puffs.main.startSpeed = 0f;
        puffs.main.startSize = new MinMaxCurve(260f, 520f);
        puffs.main.startColor = new MinMaxGradient(new Color(1f, 1f, 1f, 0.7f), new Color(0.9f, 0.92f, 0.95f, 0.55f));
        puffs.main.simulationSpace = ParticleSystemSimulationSpace.World;
        puffs.main.maxParticles = 64;
        puffs.emission.rateOverTime = 0f;
        puffs.shape.shapeType = ParticleSystemShapeType.Sphere;
        puffs.shape.radius = 120f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "cloud", mainTexture = SoftPuff() };
        var scatter = go.AddComponent<RandomClouds>();
        scatter.HalfSideWidth = 350f;
        scatter.Quantity = 5;
        scatter.HeightMin = 0f;
        scatter.HeightMax = 250f;
        return go;
    }

    static Texture2D? s_Puff;

    static Texture2D SoftPuff()
    {
        if (s_Puff != null) return s_Puff;
        var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { name = "puff", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the image centre, which lies between pixels 15 and 16. Squaring
                // the falloff softens the rim: halfway out alpha is 0.25, and the corners, at
                // about 1.37, clamp to 0.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return s_Puff = t;
    }

    static GameObject Build(string name, float rate, bool lightning)
    {
        var go = new GameObject(name);
        var rain = go.AddComponent<ParticleSystem>();
        // Drops start at rest and gravity alone speeds them up, so lifetime and gravityModifier
        // together set how far they fall.
        rain.main.startLifetime = 1.2f;
        rain.main.startSpeed = 0f;
        rain.main.startSize = new MinMaxCurve(0.05f, 0.1f);
        rain.main.startColor = new Color(0.75f, 0.8f, 0.9f, 0.5f);
        rain.main.gravityModifier = 4f;
        // Room for the storm: 1500 drops a second living 1.2 s make about 1800 at once. A higher
        // rate or lifetime must stay under this cap or emission is held back.
        rain.main.maxParticles = 4000;
        rain.main.simulationSpace = ParticleSystemSimulationSpace.World;
        rain.emission.rateOverTime = rate;
        rain.shape.shapeType = ParticleSystemShapeType.Box;
        rain.shape.box = new Vector3(120f, 1f, 120f);
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = name };
        go.AddComponent<RainFollow>();
        if (lightning) go.AddComponent<StormLightning>();
        return go;
    }
}

/// <summary>A storm flashes the sun now and then.</summary>
public class StormLightning : MonoBehaviour
{
    /// <summary>
    /// Seconds until the next flash, and seconds left of the current one; above zero means the sun
    /// is brightened now.
    /// </summary>
    float m_NextFlash = 6f, m_Flash;
    Light? m_Sun;
    float m_SunIntensity;

    void LateUpdate()
    {
        // Looked up again each frame until a sun exists; the countdown does not run before that.
        m_Sun ??= GameObject.Find("Sun")?.GetComponent<Light>();
        if (m_Sun is null) return;
        if (m_Flash > 0f)
        {
            m_Flash -= Time.deltaTime;
            // Puts back the intensity saved when the flash began.
            if (m_Flash <= 0f) m_Sun.intensity = m_SunIntensity;
            return;
        }
        m_NextFlash -= Time.deltaTime;
        if (m_NextFlash > 0f) return;
        // Must be read before the next line brightens the sun, or the flash would become the new
        // normal.
        m_SunIntensity = m_Sun.intensity;
        // The added 0.5 keeps the flash visible under a dim sun: 0.45 rises to 1.85, 0.18 to 1.04.
        m_Sun.intensity = m_SunIntensity * 3f + 0.5f;
        m_Flash = 0.12f;
        // Counts only once the flash is over, since the branch above returns early.
        m_NextFlash = Random.Range(4f, 12f);
    }
}
