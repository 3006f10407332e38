using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// The four weather presets "WeatherSets/{name}": a clear day, a low warm dawn, a dark night with its
/// lights on, and a grey overcast with low heavy cloud, strong wind and a chance of rain.
/// Gusts kick the stick by up to their strength each; nothing in the flight model rights the wings, so a
/// hands-off aircraft's bank wanders with the gusts. Strengths stay around the aircraft's own 0.03: calm
/// air 0.01-0.03, the overcast's gusty air 0.02-0.04.
/// </summary>
public static class WeatherTemplates
{
    public static readonly string[] Names = ["DAY", "DAWN", "NIGHT", "OVERCAST"];

    sealed record Look(
        Vector3 Sun, float SunIntensity, Color SunColor, Color Ambient, Color Fog, float FogMin, float FogMax,
        Color SkyTop, Color Horizon, Color Sea, Color DeepSea,
        float WindMin, float WindMax, float GustMin, float GustMax, float GustDurMin, float GustDurMax,
        float CloudBaseMin, float CloudBaseMax, float CoverMin, float CoverMax, bool DoubleLayer,
        bool Lights, bool RandomRain, int SmallClouds, int BigClouds);

    static Look LookOf(string name) => name switch
    {
        // High sun from the south-east, bright blue sky, thin haze, light breeze, fair-weather cumulus.
        "DAY" => new(new Vector3(55f, 150f, 0f), 1.0f, new Color(1f, 0.97f, 0.90f, 1f), new Color(0.42f, 0.46f, 0.52f, 1f),
            new Color(0.70f, 0.80f, 0.92f, 1f), 0.00008f, 0.00018f,
            new Color(0.18f, 0.42f, 0.85f, 1f), new Color(0.70f, 0.80f, 0.92f, 1f), new Color(0.08f, 0.30f, 0.48f, 1f), new Color(0.02f, 0.12f, 0.28f, 1f),
            0f, 8f, 0.01f, 0.03f, 0.4f, 0.6f, 1500f, 2500f, 0f, 0.45f, false, false, false, 4, 20),
        // Sun a few degrees over the eastern horizon, orange light, long blue-grey shadows, calm.
        "DAWN" => new(new Vector3(8f, 80f, 0f), 0.75f, new Color(1f, 0.62f, 0.36f, 1f), new Color(0.36f, 0.30f, 0.34f, 1f),
            new Color(0.92f, 0.62f, 0.46f, 1f), 0.00012f, 0.00025f,
            new Color(0.30f, 0.34f, 0.58f, 1f), new Color(0.98f, 0.62f, 0.40f, 1f), new Color(0.16f, 0.22f, 0.32f, 1f), new Color(0.05f, 0.08f, 0.16f, 1f),
            0f, 5f, 0.01f, 0.02f, 0.4f, 0.5f, 1200f, 2000f, 0.1f, 0.5f, false, false, false, 3, 16),
        // Moonlight: a faint cold light from high up, near-black sky and sea, landing lights on.
        "NIGHT" => new(new Vector3(60f, 220f, 0f), 0.18f, new Color(0.55f, 0.62f, 0.85f, 1f), new Color(0.07f, 0.08f, 0.12f, 1f),
            new Color(0.03f, 0.04f, 0.07f, 1f), 0.00010f, 0.00020f,
            new Color(0.01f, 0.02f, 0.06f, 1f), new Color(0.05f, 0.07f, 0.12f, 1f), new Color(0.02f, 0.04f, 0.07f, 1f), new Color(0.01f, 0.02f, 0.04f, 1f),
            0f, 8f, 0.01f, 0.03f, 0.4f, 0.6f, 1500f, 2500f, 0f, 0.5f, false, true, false, 2, 10),
        // A hidden sun: flat grey light, grey sky and sea, thick haze, low heavy cloud, gusty, rain likely.
        _ => new(new Vector3(70f, 120f, 0f), 0.45f, new Color(0.78f, 0.80f, 0.84f, 1f), new Color(0.50f, 0.52f, 0.55f, 1f),
            new Color(0.60f, 0.62f, 0.65f, 1f), 0.00025f, 0.00045f,
            new Color(0.46f, 0.49f, 0.53f, 1f), new Color(0.62f, 0.64f, 0.67f, 1f), new Color(0.22f, 0.27f, 0.30f, 1f), new Color(0.10f, 0.13f, 0.16f, 1f),
            8f, 20f, 0.02f, 0.04f, 0.5f, 0.7f, 600f, 1100f, 0.8f, 1f, true, false, true, 7, 40),
    };

    public static void Register()
    {
        foreach (var name in Names)
            Resources.RegisterTemplate("WeatherSets/" + name, () => Build(name));
    }

    static GameObject Build(string name)
    {
        var look = LookOf(name);
        var go = new GameObject(name);
        var w = go.AddComponent<WeatherSet>();
        w.Name = name;
        w.SunDirection = look.Sun;
        w.SunIntensity = look.SunIntensity;
        w.SunColor = look.SunColor;
        w.AmbientLightColor = look.Ambient;
        w.FogColor = look.Fog;
        w.FogMin = look.FogMin;
        w.FogMax = look.FogMax;
        var sky = new Material(Shader.Find("Skybox/Procedural")) { name = "sky_" + name };
        sky.SetColor("_SkyTint", look.SkyTop);
        sky.SetColor("_HorizonColor", look.Horizon);
        sky.SetColor("_GroundColor", look.DeepSea);
        w.SkyboxMaterial = sky;
        var sea = new Material(Shader.Find("Water")) { name = "sea_" + name, color = look.Sea };
        sea.SetColor("_DeepColor", look.DeepSea);
        // The sky the sea mirrors lies between the horizon and the zenith: a pure horizon colour makes a dawn sea read as sand.
        sea.SetColor("_HorizonColor", Color.Lerp(look.Horizon, look.SkyTop, 0.6f));
        w.OceanMaterial = sea;
        w.CloudsMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "clouds_" + name, color = Color.Lerp(look.Horizon, Color.white, 0.5f) };
        var cloudTint = Color.Lerp(look.Horizon, Color.white, 0.6f);
        w.CloudsLayer1Material = Models.FlightEffects.CloudLayerMaterial("clouds_layer1_" + name, cloudTint, 0.45f, 11);
        w.CloudsLayer1aMaterial = Models.FlightEffects.CloudLayerMaterial("clouds_layer1a_" + name, cloudTint, 0.35f, 12);
        w.CloudsLayer2Material = Models.FlightEffects.CloudLayerMaterial("clouds_layer2_" + name, cloudTint, 0.7f, 21);
        w.CloudsLayer2aMaterial = Models.FlightEffects.CloudLayerMaterial("clouds_layer2a_" + name, cloudTint, 0.55f, 22);
        w.LightmapShadow = new Material(Shader.Find("Standard")) { name = "lightmap_" + name };
        w.LightmapColor = look.Ambient;
        w.WindMin = look.WindMin;
        w.WindMax = look.WindMax;
        w.WindStrenghtMin = look.GustMin;
        w.WindStrenghtMax = look.GustMax;
        w.WindDurationMin = look.GustDurMin;
        w.WindDurationMax = look.GustDurMax;
        w.WindDirectionMin = 0f;
        w.WindDirectionMax = 360f;
        w.CloudsHeightMin = look.CloudBaseMin;
        w.CloudsHeightMax = look.CloudBaseMax;
        w.CloudsLayerIntensityMin = look.CoverMin;
        w.CloudsLayerIntensityMax = look.CoverMax;
        w.CloudsLayerDouble = look.DoubleLayer;
        w.Lights = look.Lights;
        w.RandomRain = look.RandomRain;
        w.CloudsSettings =
        [
            new CloudsSetting { ActiveFromQualityLevel = 1, CloudsQuantityMin = look.SmallClouds, CloudsQuantityMax = look.SmallClouds + 1, HalfSideWidth = 6000f },
            new CloudsSetting { ActiveFromQualityLevel = 3, CloudsQuantityMin = look.BigClouds, CloudsQuantityMax = look.BigClouds + 1, HalfSideWidth = 10000f },
        ];
        return go;
    }
}
