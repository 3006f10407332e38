using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The start scene's view switcher: one view shown at a time, opened by its object's name, swapped at the
/// middle of the cross-fade. It also loads the scenes that follow the start scene.
/// </summary>
public class MenuPrivacy : MonoBehaviour
{
    public string StartView = "";
    public GameObject[] Views = [];
    public MenuCrossFade? CrossFade;
    public AudioClip[] AudioClips = [];

    static MenuPrivacy? s_instance;

    /// <summary>The switcher of the start scene (null once its scene has gone).</summary>
    public static MenuPrivacy? instance
    {
        get => s_instance == null ? null : s_instance;
        private set => s_instance = value;
    }

    public GameObject? MenuViewToLoad;
    public GameObject? ActiveMenuView;

    static readonly HashSet<string> s_missingScenes = [];

    // Said once per run of the engine, not once per process: tests reset the engine between runs.
    static MenuPrivacy() => EngineLoop.ResetHooks += () => s_missingScenes.Clear();

    protected virtual void Awake() => instance = this;

    protected virtual void Start()
    {
        if (!string.IsNullOrEmpty(StartView)) LoadView(StartView);
    }

    public ViewManagerBase? GetView(string name)
    {
        foreach (var v in Views)
            if (v != null && v.name == name) return v.GetComponent<ViewManagerBase>();
        return null;
    }

    /// <summary>The scene's privacy view, when it has one.</summary>
    public MenuViewTolvekPrivacy? PrivacyView()
    {
        foreach (var v in Views)
            if (v != null && v.GetComponent<MenuViewTolvekPrivacy>() is { } p) return p;
        return null;
    }

    public void LoadView(string name)
    {
        MenuViewToLoad = null;
        GameObject? match = null;
        foreach (var v in Views)
        {
            if (v == null || v.name != name || v == ActiveMenuView) continue;
            match = v;
            break;
        }
        if (match is null) return;
        MenuViewToLoad = match;
        // A fade without a panel never reaches its middle: swap at once instead.
        if (CrossFade != null && CrossFade.GetComponent<UIPanel>() is not null && CrossFade.gameObject.activeInHierarchy)
        {
            CrossFade.Target = gameObject;
            CrossFade.CrossFade();
        }
        else
        {
            CrossFadeMiddle();
            CrossFadeEnd();
        }
    }

    void CrossFadeMiddle()
    {
        if (MenuViewToLoad == null) return;
        CloseOthers(MenuViewToLoad.name);
        ActiveMenuView = MenuViewToLoad;
        MenuViewToLoad = null;
        ActiveMenuView.GetComponent<ViewManagerBase>()?.InitView();
    }

    void CrossFadeEnd()
    {
        if (ActiveMenuView != null) ActiveMenuView.SendMessage("CrossFadeEnd", SendMessageOptions.DontRequireReceiver);
    }

    public void LoadViewImmediate(string name)
    {
        CloseOthers(name);
        var found = GetView(name);
        if (found is null)
        {
            Debug.LogError("Menu non trovato:" + name);
            return;
        }
        ActiveMenuView = found.gameObject;
        found.InitView();
    }

    void CloseOthers(string keep)
    {
        foreach (var v in Views)
        {
            if (v == null || v.name == keep || !v.activeSelf) continue;
            foreach (var tween in v.GetComponentsInChildren<UITweener>(true)) tween.ResetToBeginning();
            v.GetComponent<ViewManagerBase>()?.CloseView();
        }
    }

    /// <summary>
    /// Loads the next scene with the busy indicator up. A scene this build does not have yet leaves the
    /// player on the current scene, logged once, instead of failing.
    /// </summary>
    public static void PlaySceneLevel(string scene)
    {
        Debug.Log("Play scene " + scene);
        if (!SceneManager.IsRegistered(scene))
        {
            if (s_missingScenes.Add(scene)) Debug.LogWarning($"The scene \"{scene}\" is not in this build; staying on the current scene.");
            GameTrace.Event("scene-missing", ("scene", scene));
            return;
        }
        MenuUtils.StartActivityIndicator(false);
        if (QualitySet.forceMemoryRelease) Resources.UnloadUnusedAssets();
        SceneManager.LoadScene(scene);
    }
}
