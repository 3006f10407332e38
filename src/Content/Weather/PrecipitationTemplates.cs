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
    }

    static GameObject Build(string name, float rate, bool lightning)
    {
        var go = new GameObject(name);
        var rain = go.AddComponent<ParticleSystem>();
        rain.main.startLifetime = 1.2f;
        rain.main.startSpeed = 0f;
        rain.main.startSize = new MinMaxCurve(0.05f, 0.1f);
        rain.main.startColor = new Color(0.75f, 0.8f, 0.9f, 0.5f);
        rain.main.gravityModifier = 4f;
        rain.main.maxParticles = 4000;
        rain.main.simulationSpace = ParticleSystemSimulationSpace.World;
        rain.emission.rateOverTime = rate;
        rain.shape.shapeType = ParticleSystemShapeType.Box;
        rain.shape.box = new Vector3(120f, 1f, 120f);
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = name };
        var follow = go.AddComponent<PrecipitationFollow>();
        follow.Lightning = lightning;
        return go;
    }
}

/// <summary>Keeps the precipitation above the camera group; a storm flashes the sun now and then.</summary>
public class PrecipitationFollow : MonoBehaviour
{
    public bool Lightning;
    public float Height = 40f;
    float m_NextFlash = 6f, m_Flash;
    Light? m_Sun;
    float m_SunIntensity;

    void LateUpdate()
    {
        var level = Level.ActiveLevel;
        var group = level is not null && level ? level.CameraGroup : null;
        if (group is not null && group) transform.position = group.transform.position + Vector3.up * Height;
        if (!Lightning) return;
        m_Sun ??= GameObject.Find("Sun")?.GetComponent<Light>();
        if (m_Sun is null) return;
        if (m_Flash > 0f)
        {
            m_Flash -= Time.deltaTime;
            if (m_Flash <= 0f) m_Sun.intensity = m_SunIntensity;
            return;
        }
        m_NextFlash -= Time.deltaTime;
        if (m_NextFlash > 0f) return;
        m_SunIntensity = m_Sun.intensity;
        m_Sun.intensity = m_SunIntensity * 3f + 0.5f;
        m_Flash = 0.12f;
        m_NextFlash = Random.Range(4f, 12f);
    }
}
