using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// One objective row of the in-flight map: take-off, a main target or landing, with its icon. Watches its
/// objective every two seconds and turns green once it is done; tapping it flies the map to the objective.
/// </summary>
public class PanelObjectMap : MonoBehaviour
{
    public const float WatchSeconds = 2f;
    public static readonly Color Done = new(0f, 1f, 0f, 1f);

    public UIWidget? SpriteIcon;
    public UILabel? Label;
    public string scenarioObjectID = "";
    public string scenarioObjectType = "";
    public int order;
    public bool accomplished;
    public LevelStep? step;
    /// <summary>Name of the icon shown ("icon_sam", ...).</summary>
    public string IconName = "";

    public void Load(string ID, string ResourceName, int Order)
    {
        scenarioObjectID = ID;
        scenarioObjectType = ResourceName;
        order = Order;
        gameObject.name = string.Format(CultureInfo.InvariantCulture, "{0:000}{1}", Order, ID);
        step = Level.ActiveLevel?.Steps.FirstOrDefault(s => s.TargetName == ID);
        switch (ResourceName)
        {
            case "takeoff": Set(Localization.Get("Takeofffrom") + " " + ID, "icon_takeoff"); break;
            case "landing": Set(Localization.Get("Landto") + " " + ID, "icon_landing"); break;
            case "Startinflight":
                Set(Localization.Get("Startinflight"), "icon_inflight");
                Tint(Done);
                SetTappable(false);
                break;
            case "Endinflight":
                Set(Localization.Get("Endinflight"), "icon_inflight");
                SetTappable(false);
                break;
            default:
                if (IconFor(ResourceName) is { } icon)
                    Set(string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get("Destroy"), ID), icon);
                break;
        }
        StartCoroutine(Watch());
    }

    /// <summary>Icon of a target type; none for a type the list does not know.</summary>
    public static string? IconFor(string type) => type switch
    {
        "STI" or "SAM" => "icon_sam",
        "M29" => "icon_zar29_armato",
        "F18" => "icon_f18_armato",
        "F16" => "icon_f16_armato",
        "OIL" => "icon_oil",
        "PLT" => "icon_platform_oil",
        "ECA" => "icon_enemy_carrier",
        "SHP" => "icon_ship_medium",
        "TNK" => "icon_tanks",
        "CHP" => "icon_chp",
        "GUN" => "icon_gun",
        "RDR" => "icon_radar",
        _ => null,
    };

    void Set(string text, string icon)
    {
        if (Label is not null)
        {
            // Ids come from scenarios other players wrote.
            Label.supportEncoding = false;
            Label.text = text;
        }
        IconName = icon;
        switch (SpriteIcon)
        {
            case UISprite sprite: sprite.spriteName = icon; break;
            case UITexture texture: texture.mainTexture = Resources.Load<Texture2D>("Menu/Icons/" + icon); break;
        }
    }

    void Tint(Color c)
    {
        if (SpriteIcon is not null) SpriteIcon.color = c;
    }

    void SetTappable(bool on)
    {
        if (GetComponent<UICollider>() is { } collider) collider.enabled = on;
    }

    /// <summary>True when this row's objective is done.</summary>
    public bool IsAccomplished()
    {
        if (Level.ActiveLevel?.CurrentStep is LevelStep_DogFight fight && !fight.Enemies.Contains(scenarioObjectID)) return true;
        return scenarioObjectType != "landing" && step is { Accomplished: true };
    }

    IEnumerator Watch()
    {
        var wait = new WaitForSecondsRealtime(WatchSeconds);
        while (!accomplished)
        {
            if (IsAccomplished())
            {
                accomplished = true;
                Tint(Done);
                if (scenarioObjectType is not ("landing" or "takeoff") && ViewMaster.ActiveViewManager is { } view)
                    view.GetComponent<ViewManagerMapInGame>()?.RefreshObject(scenarioObjectID);
                yield break;
            }
            yield return wait;
        }
    }

    /// <summary>The row's tap: flies the map to its objective while it is still to do.</summary>
    public void centerClick()
    {
        if (accomplished) return;
        if (ViewMaster.ActiveViewManager is { } view) view.GetComponent<ViewManagerMapInGame>()?.SelectListObject(scenarioObjectID);
    }
}

/// <summary>
/// The side panel with the cockpit camera's picture: the level's cockpit camera drawn in a small viewport that
/// slides with the panel, whose holder's x marks the picture's right edge.
/// </summary>
public class OpenClosePanelCamera : OpenClosePanel
{
    public const float InsetSize = 0.2f, InsetY = 0.7f, InsetDepth = 50f;

    public Transform? CameraHolder;
    /// <summary>Layers the inset leaves out (the map's own), so the picture shows the flight only.</summary>
    public int HiddenLayers;
    int m_SavedMask = -1;

    static GameObject? CockpitCamera => Level.ActiveLevel is { } l && l ? l.CockpitCamera : null;

    protected override void Start()
    {
        ApplyInset(true);
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        if (Opened || moving) ApplyInset(false);
    }

    public override void Toggle()
    {
        base.Toggle();
        // About to open: the picture comes in with the panel.
        if (!Opened) ApplyInset(true);
    }

    public override void EndMove()
    {
        base.EndMove();
        if (!Opened) ResetCamera();
    }

    public void CheckOnEnable()
    {
        if (Opened) ApplyInset(true);
    }

    void OnDisable() => ResetCamera();

    /// <summary>Left edge of the picture in screen fractions from the holder's x (-W/H .. +W/H spans the screen).</summary>
    public static float InsetX(float holderX, float screenW, float screenH)
    {
        float aspect = screenW / Math.Max(1f, screenH);
        return (holderX + aspect) / (2f * aspect) - InsetSize;
    }

    void ApplyInset(bool activate)
    {
        if (CockpitCamera is not { } go) return;
        if (activate) go.SetActive(true);
        if (go.GetComponent<Camera>() is not { } cam) return;
        // The holder sits in UI units (the root's height spans the screen): half a height is one unit of the formula.
        float half = (UIRoot.FindRoot(transform)?.activeHeight ?? 768) / 2f;
        float x = InsetX(CameraHolder != null ? CameraHolder.position.x / half : 0f, Screen.width, Screen.height);
        cam.rect = new Rect(x, InsetY, InsetSize, InsetSize);
        cam.depth = InsetDepth;
        if (HiddenLayers != 0 && (cam.cullingMask & HiddenLayers) != 0)
        {
            m_SavedMask = cam.cullingMask;
            cam.cullingMask &= ~HiddenLayers;
        }
        if (go.GetComponent<AudioListener>() is { } listener) listener.enabled = false;
    }

    void ResetCamera()
    {
        if (CockpitCamera is not { } go) return;
        if (go.GetComponent<Camera>() is { } cam)
        {
            cam.rect = new Rect(0f, 0f, 1f, 1f);
            cam.depth = 0f;
            if (m_SavedMask != -1 || HiddenLayers != 0) cam.cullingMask |= HiddenLayers;
            m_SavedMask = -1;
        }
        if (go.GetComponent<AudioListener>() is { } listener) listener.enabled = true;
        if (Level.ActiveLevel is { MapMode: true }) go.SetActive(false);
    }
}
