using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The view switcher of a menu scene: shows exactly one view (a scene object with a
/// <see cref="ViewManagerBase"/>) at a time, opened by the object's name; owns the back key, the exit box
/// and the menu message bar.
/// </summary>
public class ViewMaster : MonoBehaviour
{
    public string StartView = "";
    public GameObject[] Views = [];
    public MenuMessage? MenuMessageBar;

    static ViewMaster? activeViewMaster;
    static GameObject? activeViewManager;

    /// <summary>The switcher of the current scene (null once its scene has gone).</summary>
    public static ViewMaster? ActiveViewMaster
    {
        get => activeViewMaster == null ? null : activeViewMaster;
        set => activeViewMaster = value;
    }

    /// <summary>The object of the shown view; the flight scene's panes set it to themselves.</summary>
    public static GameObject? ActiveViewManager
    {
        get => activeViewManager == null ? null : activeViewManager;
        set => activeViewManager = value;
    }

    public static bool inMenu;

    public static string ActiveViewManagerName => ActiveViewManager is { } go ? go.name : "";

    /// <summary>Name of the loaded scene; the scene manager supplies it.</summary>
    internal static Func<string> SceneName = () => SceneManager.GetActiveScene().name;

    protected virtual void Awake()
    {
        ActiveViewMaster = this;
        // The back key arrives through the toolkit's input, even in a scene without widgets yet.
        UISystem.EnsureInstalled();
        var scene = SceneName();
        inMenu = scene == "menu";
        if (scene == "intro")
        {
            MenuSceneServices.InitQuality?.Invoke();
            return;
        }
        if (inMenu)
        {
            MngMain.Init();
            Resources.UnloadUnusedAssets();
            Time.timeScale = 1f;
            Master.SetMusicVolume();
        }
    }

    // The pads steer the menus while a switcher is up.
    protected virtual void OnEnable() => InputUISource.PadNavigation = true;

    protected virtual void OnDisable() => InputUISource.PadNavigation = false;

    protected virtual void Start()
    {
        LoadView(!string.IsNullOrEmpty(Master.ActiveMenu) ? Master.ActiveMenu : StartView);
        if (inMenu) MenuUtils.StopActivityIndicator();
    }

    protected virtual void Update()
    {
        if (!inMenu) return;
        if (UICamera.GetKeyDown(UIKey.Escape)) BackKey();
        else if (NavigationKeyDown()) RecoverFocus();
    }

    static bool NavigationKeyDown() =>
        UICamera.GetKeyDown(UIKey.Up) || UICamera.GetKeyDown(UIKey.Down) || UICamera.GetKeyDown(UIKey.Left)
        || UICamera.GetKeyDown(UIKey.Right) || UICamera.GetKeyDown(UIKey.Tab);

    /// <summary>A click on nothing drops the keyboard focus; the next arrow gives it back to the shown view.</summary>
    void RecoverFocus()
    {
        var selected = UICamera.selectedObject;
        if (selected != null && selected.activeInHierarchy) return;
        var first = ActiveViewManager?.GetComponentsInChildren<UIButtonKeysE>().FirstOrDefault(k => k.gameObject.activeInHierarchy);
        if (first is null) return;
        UICamera.selectedObject = first.gameObject;
        GameTrace.Event("focus", ("button", first.name));
    }

    public bool IsValidView(string name) => FindView(name) is not null;

    /// <summary>Publishes <see cref="Master.CurrentMngScenario"/> (the scenario list's upload).</summary>
    public void UploadCurrentMngScenario()
    {
        if (Master.CurrentMngScenario is { } s) ScenarioWebClient.Upload(s);
    }

    /// <summary>Fetches the ratings of the player's published scenarios (a settings button).</summary>
    public void RatesDownload() => ScenarioWebClient.RatesDownload();

    GameObject? FindView(string name)
    {
        foreach (var v in Views)
            if (v != null && v.name == name) return v;
        return null;
    }

    public void LoadView(string name)
    {
        var match = FindView(name);
        if (match is null)
        {
            Debug.LogWarning($"ViewMaster: no view named '{name}'");
            return;
        }
        if (match == ActiveViewManager) return;
        foreach (var v in Views)
        {
            if (v == null || v.name == name || !v.activeSelf) continue;
            v.GetComponent<ViewManagerBase>()?.CloseView();
        }
        ActiveViewManager = match;
        match.GetComponent<ViewManagerBase>()?.InitView();
    }

    /// <summary>The back key of the menu scene: popup first, then the view's back, on the home view the exit box.</summary>
    public void BackKey()
    {
        var popup = UIPopup.Instance;
        if (popup is not null && popup.isShowed)
        {
            popup.OnBackgroundOrBackKey();
            return;
        }
        if (ActiveViewManagerName != "UIHome")
        {
            ActiveViewManager?.GetComponent<ViewManagerBase>()?.BackClick();
            return;
        }
        LoadView("UIMessageBox");
        var box = GetComponentInChildren<ViewManagerMessageBox>();
        box ??= FindView("UIMessageBox")?.GetComponent<ViewManagerMessageBox>();
        box?.SetMessageBox(UILocalization.Get("EXIT"), UILocalization.Get("exithelp"), UILocalization.Get("IGNORE"), UILocalization.Get("OK"),
            () => LoadView("UIHome"), Application.Quit, false);
    }
}

/// <summary>Services of other subsystems the switcher calls when its scene wakes, wired by their owners.</summary>
public static class MenuSceneServices
{
    /// <summary>Initialises the graphics-quality flags (intro scene).</summary>
    public static Action? InitQuality;

}

/// <summary>The process-wide menu object: renamed "Manager" and kept across scene loads.</summary>
public class MenuManager : MonoBehaviour
{
    protected virtual void Awake()
    {
        gameObject.name = "Manager";
        DontDestroyOnLoad(gameObject);
    }
}
