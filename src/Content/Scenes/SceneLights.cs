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
}
