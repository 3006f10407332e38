namespace Brazenwings.Game;

/// <summary>
/// The graphics flags of the whole process, set from the stored "DetailLevel" (chosen from the device on first
/// run): the aircraft shadow's level, the popups' blurred or plain backdrop, and whether the start flow frees
/// unused assets before each scene load.
/// </summary>
public static class QualitySet
{
    public const string DetailLevelKey = "DetailLevel";

    public enum QualityLevel { LOW = 0, SD = 1, HIGH = 2 }

    public static int GlobalLevel;
    public static QualityLevel PopupBGEffectLevel = QualityLevel.HIGH;
    public static bool forceMemoryRelease;

    public static List<string> modelsLow = ["KINDLE FIRE", "KFOT", "KFTT", "KFJWI", "KFJWA"];
    public static List<string> modelsMedium = [];
    public static List<string> modelsFull = ["KFAPWA", "KFAPWI", "KFTHWA", "KFTHWI", "KFSOWI", "SD4930UR"];

    static QualitySet() => Debug.LogFormat("Native resolution: {0}x{1}", Screen.width, Screen.height);

    public static void Init()
    {
        GlobalLevel = 0;
        forceMemoryRelease = false;
        if (Master.Market is not (eMarket.GOOGLE or eMarket.AMAZON)) return;

        if (!PlayerPrefs.HasKey(DetailLevelKey))
        {
            var model = SystemInfo.deviceModel.ToUpperInvariant();
            if (modelsLow.Exists(model.Contains)) PlayerPrefs.SetString(DetailLevelKey, "Details Low");
            if (modelsMedium.Exists(model.Contains)) PlayerPrefs.SetString(DetailLevelKey, "Details Medium");
            if (modelsFull.Exists(model.Contains)) PlayerPrefs.SetString(DetailLevelKey, "Details Full");
        }
        if (!PlayerPrefs.HasKey(DetailLevelKey)) PlayerPrefs.SetString(DetailLevelKey, DeviceChoice());

        switch (PlayerPrefs.GetString(DetailLevelKey, "Details Low"))
        {
            case "Details Low":
            case "Details Medium":
                forceMemoryRelease = true;
                PopupBGEffectLevel = QualityLevel.LOW;
                break;
            case "Details Full":
                PopupBGEffectLevel = QualityLevel.LOW;
                break;
        }

        if (QualitySettings.GetQualityLevel() != GlobalLevel) QualitySettings.SetQualityLevel(GlobalLevel);

        int aspect = AspectCode(Screen.width, Screen.height);
        Debug.LogFormat("Aspect Ratio:{0}", aspect);
        // A desktop keeps the window the player sized; only a handset's screen is brought down.
        if (Application.isMobilePlatform && ReducedResolution(Screen.width, Screen.height) is { } size)
            Screen.SetResolution(size.Width, size.Height, true);

        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
    }

    /// <summary>The first-run choice by processors and screen: full on more than 3 cores, medium on a tablet, low on one core.</summary>
    internal static string DeviceChoice()
    {
        if (SystemInfo.processorCount > 3) return "Details Full";
        if (Master.IsTablet) return "Details Medium";
        return SystemInfo.processorCount < 2 ? "Details Low" : "Details Medium";
    }

    /// <summary>Width over height times 100, truncated: 177 for 16:9, 133 for 4:3.</summary>
    internal static int AspectCode(int width, int height) => height <= 0 ? 0 : (int)((float)width / height * 100f);

    /// <summary>The full-screen size a very high 16:9 or 4:3 screen is switched to, or null to leave it.</summary>
    internal static (int Width, int Height)? ReducedResolution(int width, int height) => AspectCode(width, height) switch
    {
        177 when height > 1080 => (1920, 1080),
        133 when height > 768 => (1024, 768),
        _ => null,
    };
}

/// <summary>Sets the engine's quality level from the stored detail choice when its scene starts.</summary>
public class QualityStartup : MonoBehaviour
{
    static readonly string[] KindleModels = ["KINDLE FIRE", "KFOT", "KFTT", "KFJWI", "KFJWA"];

    /// <summary>Level 2 whatever is stored.</summary>
    public bool ForceQuality;

    void Awake() => SetQuality();

    public void SetQuality() => Apply(ForceQuality);

    /// <summary>The start-up rule itself, for a start that has no scene object to carry it.</summary>
    public static void Apply(bool forceQuality)
    {
        if (!PlayerPrefs.HasKey(QualitySet.DetailLevelKey))
        {
            var model = SystemInfo.deviceModel.ToUpperInvariant();
            if (Array.Exists(KindleModels, model.Contains))
            {
                PlayerPrefs.SetString(QualitySet.DetailLevelKey, "Details Full");
                return;
            }
            PlayerPrefs.SetString(QualitySet.DetailLevelKey, QualitySet.DeviceChoice());
        }
        if (forceQuality)
        {
            QualitySettings.SetQualityLevel(2);
            return;
        }
        switch (PlayerPrefs.GetString(QualitySet.DetailLevelKey, "Details Medium"))
        {
            case "Details Low": QualitySettings.SetQualityLevel(0); Master.UseRealtimeShadows = false; break;
            case "Details Medium": QualitySettings.SetQualityLevel(1); Master.UseRealtimeShadows = false; break;
            case "Details Full": QualitySettings.SetQualityLevel(2); Master.UseRealtimeShadows = false; break;
            case "Details Ultra": QualitySettings.SetQualityLevel(3); break;
        }
    }
}

/// <summary>Puts the high material on the mesh above quality level 2, else the standard one.</summary>
public class QualityMaterials : MonoBehaviour
{
    public string StandardMaterial = "";
    public string HighMaterial = "";

    void Awake()
    {
        var path = QualitySettings.GetQualityLevel() > 2 ? HighMaterial : StandardMaterial;
        if (Resources.Load<Material>(path) is not { } material)
        {
            Debug.LogWarning("QualityMaterials: no material " + path);
            return;
        }
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.sharedMaterial = material;
    }
}

/// <summary>Puts the material of the current quality level on every renderer of the object and its children.</summary>
public class MaterialQualityLoader : MonoBehaviour
{
    public string MaterialQualityLow = "";
    public string MaterialQualityMedium = "";
    public string MaterialQualityHigh = "";

    void Awake()
    {
        var name = ChosenName(QualitySettings.GetQualityLevel());
        var path = "Materials/" + name;
        if (Resources.Load<Material>(path) is not { } material)
        {
            Debug.LogWarning("MaterialQualityLoader: no material " + path);
            return;
        }
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.sharedMaterial = material;
    }

    internal string ChosenName(int level) => level switch
    {
        1 or 2 => MaterialQualityMedium,
        3 => MaterialQualityHigh,
        _ => MaterialQualityLow,
    };
}

/// <summary>Keeps a texture's pixels a whole multiple of the screen's under an orthographic camera.</summary>
public class MaterialTilingAutoScale : MonoBehaviour
{
    public Camera? RefCamera;
    public int Height = 8;
    public float ScaleX = 1f, ScaleY = 1f;

    void LateUpdate()
    {
        if (RefCamera is null || GetComponent<Renderer>()?.material is not { } material) return;
        float k = Factor(Screen.height, Height, RefCamera.orthographicSize);
        material.SetTextureScale("_MainTex", new Vector2(k * ScaleX, k * ScaleY));
    }

    internal static float Factor(int screenHeight, int height, float orthographicSize) =>
        MathF.Floor(screenHeight / (float)height / orthographicSize);
}
