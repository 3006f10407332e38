/*
 * Click handlers turn a button press into a request to the active input manager or, for pause,
 * resume and map when there is none, to the active level. The pane methods do the actual switching
 * and tolerate panes that are not assigned. Awake publishes the manager in a static field, which
 * the static launch-button switch needs before it has any effect. Clicks that leave the flight set
 * up the menu or mission choice first and then go through one scene-loading method.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The in-flight screen manager on "GUI": switches the panes (in-game, start, pause, the three end
/// panes, message box, map), turns pane buttons into requests and holds the banners.
/// </summary>
public class GUIManager : MonoBehaviour
{
    public GameObject? Achievements, DestroyedBy, InGame, Paused, Start, Gameover, MessageBox;
    public GameObject? Map;
    public GUIMessage? GUIMessage;
    public GUIMessageIntro? GUIMessageIntro;
    public GameObject? BtnMap, BtnView;
    public GameObject? MapButton, DogFightInfo;
    public DogFightPointsUpdater? dfPointsUpdater;
    public GameObject? guiButtonLaunchButton;
    public GameObject? indicator;

    public static GUIManager? instance;
    /// <summary>
    /// The wanted state of the launch button, kept apart from the object's own active flag so that
    /// the map can hide the button and later restore it.
    /// </summary>
    bool m_bIsGuiLaunchButtonActive;

    /// <summary>Loads a scene on leaving the flight; the start flow's loader plugs in here.</summary>
    public static Action<string> SceneLoader { get; set; } = SceneManager.LoadScene;

    void Awake()
    {
        instance = this;
        FlightLinks.SetLancioActive = SetLancioActive;
        bool dogfight = Level.currentLevelType == eLevelType.DOGFIGHT;
        MapButton?.SetActive(!dogfight);
        DogFightInfo?.SetActive(dogfight);
    }

    /// <summary>
    /// Clears the field only while it still points here, so a newer manager that has already run
    /// Awake stays registered when the old one goes.
    /// </summary>
    void OnDestroy() { if (instance == this) instance = null; }

    public static GUIManager? GetInstance() => instance;

    /// <summary>The catapult-launch button is up: swipes on the control panel wait.</summary>
    public bool IsLaunchButtonShown => m_bIsGuiLaunchButtonActive && guiButtonLaunchButton is { } b && b && b.activeInHierarchy;

    /// <summary>
    /// A reference that is set but converts to false becomes null here, so callers need only a null
    /// test.
    /// </summary>
    static InputManager? Hub => InputManager.ActiveInputManager is { } i && i ? i : null;
    static Level? ActiveLevel => Level.ActiveLevel is { } l && l ? l : null;

    /// <summary>
    /// The loop skips the requested pane, so one already open is not switched off and on. With a
    /// null pane the others are still closed.
    /// </summary>
    void ShowEndPane(GameObject? pane)
    {
        GUIMessage?.Stop();
        foreach (var p in new[] { Paused, InGame, Gameover, Achievements, DestroyedBy, MessageBox })
            if (p != pane) p?.SetActive(false);
        if (pane is null) return;
        pane.SetActive(true);
        // Sent after activation so that Setup reaches a live pane; a pane without a Setup method
        // is accepted.
        pane.SendMessage("Setup", SendMessageOptions.DontRequireReceiver);
    }

    public void ShowDestroyedBy() => ShowEndPane(DestroyedBy);
    public void ShowAchievements() => ShowEndPane(Achievements);
    public void ShowGameover() => ShowEndPane(Gameover);

    public void ShowMessageBox()
    {
        Time.timeScale = 0f;
        MessageBox?.SetActive(true);
    }

    public void HideMessageBox()
    {
        Time.timeScale = 1f;
        MessageBox?.SetActive(false);
    }

    public void ShowInGame() => InGame?.SetActive(true);
    public void HideInGame() => InGame?.SetActive(false);

    public static void SetLancioActive(bool active)
    {
        // Without a live manager or a button the request is dropped, not remembered for later.
        if (instance is null || !instance || instance.guiButtonLaunchButton is null) return;
        instance.m_bIsGuiLaunchButtonActive = active;
        instance.guiButtonLaunchButton.SetActive(active);
    }

    public void ShowMap()
    {
        InGame?.SetActive(false);
        if (Map is null) return;
        Map.SetActive(true);
        Map.SendMessage("InitView", SendMessageOptions.DontRequireReceiver);
        ViewMaster.ActiveViewManager = Map;
    }

    public void HideMap()
    {
        Map?.SetActive(false);
        InGame?.SetActive(true);
        ViewMaster.ActiveViewManager = null;
        // Restores the button from the stored flag, which also picks up a change made through
        // SetLancioActive while the map was open.
        guiButtonLaunchButton?.SetActive(m_bIsGuiLaunchButtonActive);
    }

    public void SetPaused() => SetPaused(1f);
    public void SetPausedMP() => SetPaused(0.5f);

    void SetPaused(float backgroundAlpha)
    {
        GUIMessage?.Stop();
        InGame?.SetActive(false);
        if (Paused is null) return;
        Paused.SetActive(true);
        if (Paused.GetComponent<ZarPause>()?.TexBackground is { } bg) bg.alpha = backgroundAlpha;
    }

    public void SetStart()
    {
        InGame?.SetActive(false);
        Paused?.SetActive(false);
        Start?.SetActive(true);
    }

    public void SetResumed()
    {
        InGame?.SetActive(true);
        Paused?.SetActive(false);
        Start?.SetActive(false);
    }

    /// <summary>
    /// A toggle on Master.Paused: the first branch pauses and returns, so only a resume is reported
    /// as an event.
    /// </summary>
    public void PauseClick()
    {
        if (!Master.Paused)
        {
            if (Hub is { } h) h.SetPaused(); else ActiveLevel?.SetPaused();
            return;
        }
        if (Hub is { } hub) hub.SetResumed(); else ActiveLevel?.SetResumed();
        Event("GAMEPAUSE", "Resume", "_Resume");
    }

    public void MapClick()
    {
        if (Master.Paused) return;
        if (Hub is { } h) h.ShowMap(); else ActiveLevel?.ShowMap();
        // Hides the object directly rather than through SetLancioActive, which would clear the
        // flag that HideMap reads.
        guiButtonLaunchButton?.SetActive(false);
    }

    /// <summary>The map's back button: the flight again.</summary>
    public void MapBackClick()
    {
        if (Hub is { } h) h.HideMap(); else ActiveLevel?.HideMap();
    }

    public void ExitClick()
    {
        if (Hub is { } h) h.SetResumed(); else ActiveLevel?.SetResumed();
        // Ending the level is asked of the level itself, even when the input manager took the
        // resume.
        ActiveLevel?.GameOver();
    }

    public void ViewClick()
    {
        if (Master.Paused) return;
        Hub?.SetViewChanged();
    }

    public void CalibrateClick()
    {
        Hub?.SetCalibration();
        // PauseClick toggles, so from a paused flight this resumes it and sends the Resume event
        // before the Calibrate one. Called while not paused, it would pause instead.
        PauseClick();
        Event("GAMEPAUSE", "Calibrate", "_Calibrate");
    }

    static void Event(string a, string b, string suffix) =>
        IGameDataBackend.Current.DesignEvents(a, b, Level.GetCurrentGALevelID() + suffix);

    void ResultsEvent(string action, string suffix)
    {
        var id = Level.GetCurrentGALevelID();
        switch (Level.currentLevelType)
        {
            case eLevelType.TRAINING: IGameDataBackend.Current.DesignEvents("TRAINING", action, id + suffix); break;
            case eLevelType.DOGFIGHT: IGameDataBackend.Current.DesignEvents("DOGFIGHT", action, id + suffix); break;
            default:
                // Other level types report the scenario's difficulty in place of the level id:
                // difficulty 2 on a retry gives "2_Retry". The invariant culture keeps that text
                // the same in every device language.
                var d = MngScenario.GetDifficultLevel(Master.CurrentMngScenario);
                IGameDataBackend.Current.DesignEvents("VEDERUZOVAZIDI", Level.currentLevelType == eLevelType.BUILD ? "Build" : "Live",
                    action, d.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix);
                break;
        }
    }

    public void HomeClick()
    {
        Master.ActiveMenu = "";
        PlaySceneLevel("menu");
        if (Master.Paused) Event("GAMEPAUSE", "Exit", "_Exit");
        ResultsEvent("ResultsMenu", "_Menu");
    }

    public void RestartClick()
    {
        // Time may still be stopped, as ShowMessageBox sets the scale to 0, so it is set running
        // before the scene loads again.
        Time.timeScale = 1f;
        PlaySceneLevel(SceneManager.GetActiveScene().name);
        if (Master.Paused) Event("GAMEPAUSE", "Restart", "_Restart");
        ResultsEvent("ResultsRetry", "_Retry");
    }

    /// <summary>
    /// Picks the next scene from the selected level's name. A null or unlisted name loads nothing,
    /// though a training level still reports the event.
    /// </summary>
    public void NextClick()
    {
        var name = Master.SelectedLevelName ?? "";
        switch (name)
        {
            case "Mission00":
                Master.ActiveMenu = "UIHome";
                PlaySceneLevel("menu");
                return;
            case "Mission01" or "Mission02" or "Mission03" or "Mission04":
                // Raises the last digit by one: for "Mission02", '2' - '0' + 1 is 3, giving
                // "Mission03". The pattern stops at "Mission04", so the result stays a single
                // digit.
                Master.SelectedLevelName = "Mission0" + (name[^1] - '0' + 1);
                Time.timeScale = 1f;
                PlaySceneLevel("level1");
                break;
            case "Mission05":
                PlayerPrefs.SetInt("InfoMissionsViewed", 1);
                Master.ActiveMenu = "UIMissions";
                PlaySceneLevel("menu");
                break;
            case "Live":
                Master.ActiveMenu = "UILive";
                PlaySceneLevel("menu");
                break;
        }
        if (Level.currentLevelType == eLevelType.TRAINING) Event("TRAINING", "ResultsNext", "_Next");
    }

    public void PlaySceneLevel(string scene)
    {
        MenuUtils.StartActivityIndicator(false);
        SceneLoader(scene);
    }
}
