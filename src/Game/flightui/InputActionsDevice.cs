using System.Collections;

namespace Brazenwings.Game;

/// <summary>The control-remapping panel as the language setter reaches it.</summary>
public interface IControlMapperLanguage
{
    /// <summary>Gives the panel its texts for a language; data is the packaged language resource, or null.</summary>
    void SetLanguage(string language, TextAsset? data);
}

/// <summary>Gives the control-remapping panel the game's language when it is created.</summary>
public class ControlPanelLanguageSetter : MonoBehaviour
{
    /// <summary>Resource path of a language's texts for the remapping panel.</summary>
    public const string LanguageResource = "ControlMapper/Language_{0}";

    /// <summary>The remapping panel (a component implementing <see cref="IControlMapperLanguage"/>), set on the scene object.</summary>
    public MonoBehaviour? controlMapper;

    void Awake()
    {
        if (controlMapper is not IControlMapperLanguage panel || !controlMapper)
        {
            Debug.LogWarning($"ControlPanelLanguageSetter on {name} has no remapping panel to give a language to.");
            return;
        }
        var language = Master.CurrentLanguage;
        // A language without its own texts shows the English ones.
        var data = Resources.Load<TextAsset>(string.Format(LanguageResource, language))
                   ?? Resources.Load<TextAsset>(string.Format(LanguageResource, "English"));
        panel.SetLanguage(language, data);
    }
}

/// <summary>
/// The device facts the phone glue reads. On the desktop there is no activity: the window focus is the
/// engine's, and the navigation keys read as hidden (2).
/// </summary>
public interface IDeviceActivityBridge
{
    /// <summary>Fetches the app's activity and its resources' configuration; throws when the bridge fails.</summary>
    (object Activity, object Configuration) GetActivity();
    bool HasWindowFocus(object activity);
    /// <summary>The configuration's "navigationHidden": 0 undefined, 1 keys exposed, 2 keys hidden.</summary>
    int NavigationHidden(object configuration);
}

public sealed class DesktopActivityBridge : IDeviceActivityBridge
{
    public (object Activity, object Configuration) GetActivity() => (this, this);
    public bool HasWindowFocus(object activity) => Application.isFocused;
    public int NavigationHidden(object configuration) => 2;
}

/// <summary>
/// Device glue for the handset with a slide-out gamepad: every 2 s of game time it pauses the flight
/// when the app has lost the window focus, and on that handset it follows the gamepad sliding in and out.
/// </summary>
public class XPeria : MonoBehaviour
{
    public const float CheckSeconds = 2f;
    public const string SlideGamepadModel = "R800";

    /// <summary>The platform bridge; the desktop's by default.</summary>
    public static IDeviceActivityBridge Bridge { get; set; } = new DesktopActivityBridge();

    public object? currentConfig;
    public object? activity;
    bool _phoneControllerEnabled;

    /// <summary>True while the slide-out gamepad is open.</summary>
    public bool PhoneControllerEnabled => _phoneControllerEnabled;

    void Start()
    {
        // A failing bridge propagates: the checks then never start.
        (activity, currentConfig) = Bridge.GetActivity();
        StartCoroutine(FocusCheck());
        if (SystemInfo.deviceModel.Contains(SlideGamepadModel, StringComparison.Ordinal))
        {
            StartCoroutine(SlideCheck());
            Master.IsXPeria = true;
        }
    }

    IEnumerator FocusCheck()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckSeconds);
            CheckFocus();
        }
    }

    void CheckFocus()
    {
        if (activity is null || Bridge.HasWindowFocus(activity) || Master.Paused) return;
        var level = FlightLinks.ActiveLevel;
        if (level is null || !level.Started || FlightLinks.Alive(level.Gui) is null) return;
        var template = Resources.Load<GameObject>("Menu/" + Master.MenuInGameResourceName);
        if (template is not null)
        {
            Master.Paused = true;
            Time.timeScale = 0f;
            Master.MenuInGame = (GameObject)Instantiate(template);
        }
        // Without the legacy in-game menu the flight's own pause pane holds the flight, so the player can resume.
        else level.SetPaused();
        if (FlightLinks.ActiveAircraft is { Stato: eAereoState.LANCIOPRONTO })
            FlightLinks.SetLancioActive?.Invoke(false);
    }

    IEnumerator SlideCheck()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckSeconds);
            CheckSlide();
        }
    }

    void CheckSlide()
    {
        if (currentConfig is null) return;
        var hidden = Bridge.NavigationHidden(currentConfig);
        if (hidden != 0 && hidden != 2)
        {
            _phoneControllerEnabled = true;
            if (Master.InputKeyboard) return;
            Master.InputKeyboard = true;
            FlightLinks.ActiveAircraft?.SmoothIn();
        }
        else
        {
            _phoneControllerEnabled = false;
            if (!Master.InputKeyboard) return;
            Master.InputKeyboard = false;
            FlightLinks.ActiveAircraft?.SmoothIn();
        }
    }
}
