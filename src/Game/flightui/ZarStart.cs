using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The start pane: shows the mission's kind, name and place, lets the player choose controls, flight mode
/// and landing path, and on the start button calibrates the tilt, starts the mission and resumes time.
/// </summary>
public class ZarStart : MonoBehaviour
{
    public GameObject? Settings;
    public UILabel? LblLevelType, LblLevelName, LblLevelInfo, LblHint;
    public UISlider? SldControls, SldMode, SldLandingPath;
    public GameObject? ObjLandingPath;
    public UIButton? startButton;

    /// <summary>The start interstitial; its continuation runs once, when no ad shows or when it closes.</summary>
    public static Action<string, Action> ShowInterstitial { get; set; } = (_, done) => done();

    static Level? ActiveLevel => Level.ActiveLevel is { } l && l ? l : null;

    void OnEnable()
    {
        if (startButton is not null) startButton.isEnabled = false;
        ViewMaster.ActiveViewManager = gameObject;
        ShowInterstitial("game_start", () => { if (startButton is not null && startButton) startButton.isEnabled = true; });
        var level = ActiveLevel;
        if (level is { IsTutorial: true })
        {
            Settings?.SetActive(false);
            if (SldLandingPath is not null) SldLandingPath.value = 0f;
        }
        else
        {
            Settings?.SetActive(true);
            if (SldControls is not null) SldControls.value = Master.ControlModeFull ? 1f : 0f;
            if (SldMode is not null) SldMode.value = Master.ControlModeSimulation ? 1f : 0f;
            if (SldLandingPath is not null) SldLandingPath.value = Master.LandingPathEnabled ? 0f : 1f;
            if (Level.currentLevelType == eLevelType.DOGFIGHT) ObjLandingPath?.SetActive(false);
        }
        if (LblHint is not null) LblHint.text = Master.LoadingHint;
        if (LblLevelType is not null) LblLevelType.text = Localization.Get(Level.currentLevelType.ToString()).ToUpper(Master.AppCulture);
        if (LblLevelName is not null) LblLevelName.text = Master.CurrentMngScenario?.Name ?? "";
        if (LblLevelInfo is not null && TNavigator.ActiveNavigator is { } nav && nav)
            LblLevelInfo.text = PlaceLine(nav.WorldArea, nav.CurrentLatitude, nav.CurrentLongitude);
    }

    public static string PlaceLine(string area, float latitude, float longitude) =>
        string.Format(Master.AppCulture, "{0} [ {1:00.00}N {2:00.00}E ]", area, latitude, longitude);

    public void StartClick()
    {
        var level = ActiveLevel;
        if (level is { IsTutorial: false })
        {
            Master.ControlModeFull = SldControls is not null && MathF.Abs(SldControls.value - 1f) < float.Epsilon;
            Master.ControlModeSimulation = SldMode is not null && MathF.Abs(SldMode.value - 1f) < float.Epsilon;
            Master.LandingPathEnabled = SldLandingPath is null || SldLandingPath.value == 0f;
            PlayerPrefs.SetString("LandingPathEnabled", Master.LandingPathEnabled ? "1" : "0");
        }
        var hub = InputManager.ActiveInputManager is { } i && i ? i : null;
        hub?.SetCalibration();
        level?.StartMission();
        if (hub is not null) hub.SetResumed();
        else level?.SetResumed();
        if (Level.currentLevelType == eLevelType.LIVE && Master.CurrentMngScenario is { } s)
        {
            var kind = string.IsNullOrEmpty(s.MissionStart) ? "InFlight" : s.MissionStart == "CAR" ? "Carrier" : "Airport";
            IGameDataBackend.Current.DesignEvents("MISSIONLIVESTEP", "MissionStart", kind,
                MngScenario.GetDifficultLevel(s).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void PauseClick() => Debug.Log("ZarStart PauseClick");
}

/// <summary>The pause pane: no restart in the dogfight arena or a campaign flight.</summary>
public class ZarPause : MonoBehaviour
{
    public GameObject? Restart;
    public UIWidget? TexBackground;

    void OnEnable() => Restart?.SetActive(Master.SelectedLevelName is not ("DogFight" or "Live"));
}

/// <summary>The tilt gauge: follows the device pitch on real time, so it moves while the flight is stopped.</summary>
public class Calibrate : MonoBehaviour
{
    public float pitch = 0.5f;
    public float lastTime;

    /// <summary>The device pitch in degrees after calibration; the input hub provides it.</summary>
    public static Func<float> DevicePitch { get; set; } = () => 0f;

    void OnEnable() => lastTime = Time.realtimeSinceStartup;

    void Update()
    {
        float now = Time.realtimeSinceStartup, dt = now - lastTime;
        lastTime = now;
        float target = Mathf.Clamp01((DevicePitch() + 90f) / 180f);
        pitch += (target - pitch) * Mathf.Clamp01(5f * dt);
        var s = transform.localScale;
        transform.localScale = new Vector3(s.x, pitch * 0.85f, s.z);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, (1f - 0.85f * pitch) * -0.5f + 0.07f, p.z);
    }
}
