/*
 * Turns one weather preset into the look of the running scene, in a single pass when the component
 * wakes. SetUp first fixes its inputs, either from the active level through ApplyLevelSettings or
 * by an optional rain draw, then draws one value from each Min/Max pair, and only then writes to
 * lights, render settings, materials and lightmaps. A level's settings collapse most pairs to a
 * single number, so the same draws serve both cases. The settled values stay in public fields,
 * reachable through ActiveWeatherSet. Changing a field after waking does not alter what SetUp has
 * already written.
 */
namespace Brazenwings.Game;

/// <summary>One group of scattered tile clouds.</summary>
public class CloudsSetting
{
    public int ActiveFromQualityLevel;
    public Vector3 Center;
    public int CloudsQuantityMin = 20, CloudsQuantityMax = 20;
    public float HalfSideWidth = 200f;
}

/// <summary>
/// The weather preset of a flight: on creation it becomes the active preset, settles every range by one
/// draw and applies suns, ambient light, fog, sky, sea, rain or storm and the night lighting.
/// </summary>
public class WeatherSet : MonoBehaviour
{
    /// <summary>
    /// Each preset that wakes overwrites this, so with several in a scene the last one to wake is
    /// the active one.
    /// </summary>
    public static WeatherSet? ActiveWeatherSet;

    public string Name = "";
    public Vector3 SunDirection;
    public float SunIntensity = 0.5f;
    public Material? LightmapShadow;
    public Color LightmapColor = Color.white;
    public List<Material> IlluminMaterials = [];
    public Material? SkyboxMaterial_Top, SkyboxMaterial_Bottom, SkyboxMaterial;
    public Material? BoatTrailMaterial, CloudsMaterial;
    public Material? CloudsLayer1Material, CloudsLayer1aMaterial, CloudsLayer2Material, CloudsLayer2aMaterial;
    public Material? OceanMaterial;
    public Color AmbientLightColor = Color.gray, FogColor = Color.gray, SunColor = Color.white;
    public Flare? SunFlare;
    public float FogMin, FogMax;
    public float WindMin, WindMax;
    public float WindDurationMin, WindDurationMax;
    public float WindStrenghtMin, WindStrenghtMax;
    public float WindDirectionMin, WindDirectionMax = 360f;
    public float CloudsHeightMin = 800f, CloudsHeightMax = 2000f;
    public float CloudsLayerIntensityMin, CloudsLayerIntensityMax;
    public List<CloudsSetting> CloudsSettings = [];
    public bool CloudsLayerDouble;
    public bool Lights;
    public bool RandomRain;
    public bool Rain, Storm;
    /// <summary>
    /// Results of the draws in SetUp, which overwrites any value set here beforehand; the Min and
    /// Max fields are the inputs.
    /// </summary>
    public float Fog, Wind, WindDuration, WindDirection, WindStrenght, CloudsHeight, CloudsLayerIntensity;

    /// <summary>Device model as the sky choice reads it; the mesh sky serves one tablet model only.</summary>
    public static Func<string> DeviceModel { get; set; } = () => SystemInfo.deviceModel;

    void Awake() => SetUp();

    void SetUp()
    {
        ActiveWeatherSet = this;
        var level = Level.ActiveLevel;
        // The level must already be active when this wakes, otherwise the preset's own ranges
        // apply. The second test of level catches an object that is destroyed though its reference
        // is not null. Level settings also rule out the random rain.
        if (level is not null && level && level.UseTimeSettings) ApplyLevelSettings(level);
        else if (RandomRain && Random.value > 0.5f)
        {
            // The two draws together give a storm in about a quarter of the cases and rain in
            // another quarter; in the remaining half Rain and Storm keep the preset's values.
            Storm = Random.value > 0.5f;
            Rain = !Storm;
        }

        // The draws must come after ApplyLevelSettings, which rewrites their bounds; equal bounds
        // give back exactly that value.
        Fog = Random.Range(FogMin, FogMax);
        CloudsLayerIntensity = Random.Range(CloudsLayerIntensityMin, CloudsLayerIntensityMax);
        CloudsHeight = Random.Range(CloudsHeightMin, CloudsHeightMax);
        WindDuration = Random.Range(WindDurationMin, WindDurationMax);
        WindStrenght = Random.Range(WindStrenghtMin, WindStrenghtMax);
        Wind = Random.Range(WindMin, WindMax);
        WindDirection = Random.Range(WindDirectionMin, WindDirectionMax);

        foreach (var sunName in new[] { "Sun", "Sun1" })
        {
            if (GameObject.Find(sunName) is not { } sun || sun.GetComponent<Light>() is not { } light) continue;
            sun.transform.rotation = Quaternion.Euler(SunDirection);
            light.intensity = SunIntensity;
            light.color = SunColor;
            // Only "Sun" casts shadows, and only "Sun1" gets the flare.
            if (sunName == "Sun") light.shadows = Master.RealtimeShadows ? LightShadows.Hard : LightShadows.None;
            else light.flare = SunFlare;
        }

        RenderSettings.ambientLight = AmbientLightColor;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogDensity = Fog;

        foreach (var water in GameObject.FindGameObjectsWithTag("Water"))
            if (OceanMaterial is not null && water.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = OceanMaterial;
        foreach (var trail in GameObject.FindGameObjectsWithTag("BoatTrail"))
            if (BoatTrailMaterial is not null && trail.GetComponent<ParticleSystemRenderer>() is { } r) r.sharedMaterial = BoatTrailMaterial;

        // Storm wins when both flags are set, so the two effects are never created together.
        if (Storm)
        {
            if (Resources.Load<GameObject>("Scene/Storm") is { } storm) Instantiate(storm);
            else Debug.LogError("WeatherSet storm is null!");
        }
        else if (Rain && Resources.Load<GameObject>("Scene/Rain") is { } rain) Instantiate(rain);

        // Scene name, preset name and "0" are joined without separators: scene "Coast" with preset
        // "Dusk" loads "Lightmaps/CoastDusk0". Renaming either one breaks the link to the texture.
        var lightmapPath = "Lightmaps/" + SceneManager.GetActiveScene().name + Name + "0";
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = Resources.Load<Texture2D>(lightmapPath) }];
        LightmapShadow?.SetColor("_Color", LightmapColor);

        var model = DeviceModel();
        if (model.Contains("SM-T210", StringComparison.Ordinal))
        {
            if (Resources.Load<GameObject>("Scene/SkyBox") is { } sky)
            {
                // The sky must be created before the two searches below, which look for its parts
                // by name in the scene.
                Instantiate(sky, Vector3.zero, Quaternion.identity);
                if (GameObject.Find("skybox_top")?.GetComponent<MeshRenderer>() is { } top) top.sharedMaterial = SkyboxMaterial_Top;
                if (GameObject.Find("skybox_bottom")?.GetComponent<MeshRenderer>() is { } bottom) bottom.sharedMaterial = SkyboxMaterial_Bottom;
            }
            else Debug.LogError("Weatherset skyBox is null!");
        }
        else RenderSettings.skybox = SkyboxMaterial;

        // The off value is written too, because a material keeps the last factor set on it, for
        // instance by an earlier night preset.
        foreach (var m in IlluminMaterials) m?.SetFloat("_IFactor", Lights ? 1f : 0f);
    }

    void ApplyLevelSettings(Level level)
    {
        Rain = level.SettingsRain;
        Storm = level.SettingsStorm;
        WindMin = WindMax = level.SettingsWind;
        WindDirectionMin = WindDirectionMax = level.SettingsWindDirection;
        CloudsLayerIntensityMin = CloudsLayerIntensityMax = level.SettingsClouds;
        // Fog setting 0 gives density 0.00015 and 1 gives 0.00045, so a level always keeps a
        // little haze at zero. Cloud height works alike: 0 gives 1500 and 1 gives 2700.
        FogMin = FogMax = level.SettingsFog * 0.0003f + 0.00015f;
        CloudsHeightMin = CloudsHeightMax = level.SettingsCloudsHeight * 1200f + 1500f;
        WindDurationMin = WindDurationMax = level.SettingsWind / 20f * 0.3f + 0.4f;
        WindStrenghtMin = level.SettingsWind / 200f + 0.01f;
        // Replaces the preset's own groups. Quantities are rounded down: a cloud setting of 0.5
        // gives 3 clouds in the first group (3.5 floored) and 20 in the second, while 0.1 gives 0
        // and 4.
        CloudsSettings =
        [
            new CloudsSetting { ActiveFromQualityLevel = 1, CloudsQuantityMin = (int)MathF.Floor(level.SettingsClouds * 7f),
                CloudsQuantityMax = (int)MathF.Floor(level.SettingsClouds * 7f), HalfSideWidth = 6000f },
            new CloudsSetting { ActiveFromQualityLevel = 3, CloudsQuantityMin = (int)MathF.Floor(level.SettingsClouds * 40f),
                CloudsQuantityMax = (int)MathF.Floor(level.SettingsClouds * 40f), HalfSideWidth = 10000f },
        ];
    }

    public void EnableCloudsLayers(bool enabled) { }
}
