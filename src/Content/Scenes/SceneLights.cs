namespace Brazenwings.Content;

/// <summary>The lights the scenes set up the same way.</summary>
public static class SceneLights
{
    /// <summary>A directional light named <paramref name="name"/>, turned to <paramref name="euler"/> degrees.</summary>
    public static Light Sun(string name, Vector3 euler, Color color, float intensity)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = color;
        light.intensity = intensity;
        light.transform.rotation = Quaternion.Euler(euler);
        return light;
    }

    /// <summary>
    /// A clear sky: the engine's render settings reset, the given ambient light, exponential fog in the horizon's
    /// colour so distant things melt into the sky, and the procedural sky tinted <paramref name="skyTint"/>.
    /// </summary>
    public static void ClearSky(Color ambient, Color horizon, float fogDensity, Color skyTint)
    {
        RenderSettings.Reset();
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogDensity = fogDensity;
        var sky = new Material(Shader.Find("Skybox/Procedural")) { name = "sky" };
        sky.SetColor("_SkyTint", skyTint);
        sky.SetColor("_HorizonColor", horizon);
        RenderSettings.skybox = sky;
    }
}
