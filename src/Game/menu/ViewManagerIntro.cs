using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UIIntro" of the scene "intro": the jingle and the busy indicator while the hub is prepared and the
/// backend logs in; then an update popup when a newer version is required, and the way on: the first
/// training flight on a first start, the menu on every later one.
/// </summary>
public class ViewManagerIntro : ViewManagerBase
{
    public const string FirstLevel = "Mission00";

    public AudioSource? audioSource;
    public GameObject? banner;

    /// <summary>The road's state, for the scene's own widgets and for tests.</summary>
    public string Stage { get; private set; } = "";

    bool leaving;

    public override void InitView()
    {
        Stage = "jingle";
        leaving = false;
        SendOnlineEvent();
        _ = new Master();
        base.InitView();
        Time.timeScale = 1f;
        HubPlatform.SetNeverSleep(true);
        audioSource = GetComponent<AudioSource>();
        // The routines run on the switcher: the backend's failure report hides this view, and they must go on.
        runner = ViewMaster.ActiveViewMaster is { } m && m ? m : this;
        if (jingle is not null) runner.StopCoroutine(jingle);
        if (login is not null) runner.StopCoroutine(login);
        loggedIn = null;
        // The jingle, the login (with the ad pacing and the hub's second stage) and the campaign preload side by side.
        jingle = runner.StartCoroutine(Jingle());
        login = runner.StartCoroutine(IntroSequence.LoginAndPrepare(ok => loggedIn = ok));
        runner.StartCoroutine(MngLiveScenarios.PreloadIfNeeded());
    }

    MonoBehaviour runner = null!;
    Coroutine? jingle, login;
    bool? loggedIn;

    static void SendOnlineEvent()
    {
        var hub = IServiceGameHub.Current;
        switch (Application.internetReachability)
        {
            case NetworkReachability.NotReachable: hub.DesignEvents("ONLINE", "Offline"); break;
            case NetworkReachability.ReachableViaCarrierDataNetwork: hub.DesignEvents("ONLINE", "Online", "Carrier"); break;
            case NetworkReachability.ReachableViaLocalAreaNetwork: hub.DesignEvents("ONLINE", "Online", "Local"); break;
            default: hub.DesignEvents("ONLINE", "Unknow"); break;
        }
    }

    IEnumerator Jingle()
    {
        if (audioSource is not null && audioSource.clip is not null)
        {
            audioSource.Play();
            while (audioSource.isPlaying) yield return null;
        }
        MenuUtils.StartActivityIndicator(false);
        Stage = "backend";
        // No time-out: without an answer the intro stays on the busy indicator.
        while (loggedIn is null) yield return null;
        if (loggedIn == false)
        {
            Stage = "loginfail";
            MenuUtils.StopActivityIndicator();
            Load("UIMessageBox");
            var box = ViewMaster.ActiveViewMaster?.GetComponentInChildren<ViewManagerMessageBox>(true);
            box?.SetMessageBox(UILocalization.Get("LOGINFAIL"), UILocalization.Get("loginfailinfo"), "", UILocalization.Get("RETRY"),
                () => Load(gameObject.name), () => Load(gameObject.name), false);
            yield break;
        }
        if (!RequireUpdateVersion())
        {
            LoadNextScene();
            yield break;
        }
        Stage = "update";
        MenuUtils.StopActivityIndicator();
        IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "View");
        ShowUpdatePopup();
    }

    void ShowUpdatePopup()
    {
        var popup = UIPopup.Instance;
        if (popup is null)
        {
            Debug.LogError("Intro: no popup to offer the update; going on");
            LoadNextScene();
            return;
        }
        bool mandatory = MandatoryUpdateVersion();
        popup.Init(UILocalization.Get("UPDATEREQUIREDTITLE"), UILocalization.Get("updaterequiredmessage"), UILocalization.Get("UPDATE"),
            mandatory ? "" : UILocalization.Get("POPUPNOADS_NOT_NOW"), UpdateConfirm,
            mandatory ? null : () =>
            {
                IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "Later");
                LoadNextScene();
            }, false);
        popup.Show();
    }

    void UpdateConfirm()
    {
        var store = MenuLinks.ThisAppStoreUrl;
        // Without a store address there is nowhere to send the player; the popup stays for a later try.
        if (string.IsNullOrEmpty(store)) Debug.LogWarning("Intro: no store address for the update");
        else Application.OpenURL(store);
        IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "Ok");
        ShowUpdatePopup();
    }

    public static bool RequireUpdateVersion()
    {
        var running = DynamicBuildCode.VersionCode;
        var required = PlayerPrefs.GetString("AND_REQUIRED_VERSION", running ?? "");
        return DynamicBuildCode.VersionToNumber(required) > DynamicBuildCode.VersionToNumber(running);
    }

    public static bool MandatoryUpdateVersion() => PlayerPrefs.GetString("AND_REQUIRED_VERSION_MANDATORY", "NO") == "YES";

    public void LoadNextScene()
    {
        // The road leaves once: a popup's later and a second call must not load the menu twice.
        if (leaving) return;
        leaving = true;
        AdController.Instance.LoadAdRepetitions();
        int c = PlayerPrefs.GetInt("IntroPlayed", 0);
        if (c == 0)
        {
            if (FlightLevels.Resolve(FirstLevel) is null)
            {
                // Without the first level a first start goes to the menu and stays a first start.
                Debug.LogError("Intro: the first level " + FirstLevel + " is not in this build; opening the menu");
            }
            else
            {
                Stage = "firstflight";
                Master.ActiveMenu = "UILoading";
                Master.isFirstGameTutorial = true;
                Master.SelectedLevelName = FirstLevel;
                Load("UILoading");
                PlayerPrefs.SetInt("IntroPlayed", 2);
                MenuPrivacy.PlaySceneLevel("level1");
                return;
            }
        }
        Master.isFirstGameTutorial = false;
        if (c == 1)
        {
            PlayerPrefs.SetInt("MustCheckScenarios", 1);
            PlayerPrefs.SetInt("IntroPlayed", 3);
            PlayerPrefs.SetInt("LIVE_WELCOMEPANEL_VIEWED", 1);
            PlayerPrefs.SetInt("LIVE_WELCOMEPANELACCEPTMISSION_VIEWED", 1);
            PlayerPrefs.SetInt("LIVE_WELCOMEPANELSWITCHMISSION_VIEWED", 1);
            ServerBackend.SetTutorialCompleted(LoadMenuOnce, LoadMenuOnce);
        }
        Stage = "menu";
        MenuUtils.StopActivityIndicator();
        banner?.SetActive(false);
        AdController.Instance.ShowInterstitial(AdController.MENU_FIRSTTIME, () =>
        {
            Debug.Log("INTRO - Load menu scene");
            LoadMenuOnce();
        });
    }

    bool menuRequested;

    // The interstitial's continuation and the tutorial report both lead to the menu; it loads once.
    void LoadMenuOnce()
    {
        if (menuRequested) return;
        menuRequested = true;
        // A house ad never shown comes first; its Next loads the menu.
        if (HouseAds.Due && ViewMaster.ActiveViewMaster?.IsValidView("UITolvekAds") == true)
        {
            Stage = "housead";
            MenuUtils.StopActivityIndicator();
            Load("UITolvekAds");
            return;
        }
        MenuPrivacy.PlaySceneLevel(Master.MenuScene);
        MenuUtils.StartActivityIndicator(false);
    }

    protected virtual void OnDestroy() => menuRequested = false;
}

/// <summary>
/// The level a flight builds for a chosen level name: its own template when the build has it, else the
/// free flight standing in (logged once per name), else none.
/// </summary>
public static class FlightLevels
{
    /// <summary>The level that stands in for those this build lacks; the content registers it.</summary>
    public static string StandIn = "";

    static readonly HashSet<string> s_Logged = [];

    public static bool Exists(string name) =>
        !string.IsNullOrEmpty(name) && Resources.Load<GameObject>("Levels/" + name) is not null;

    /// <summary>The levels the mission modes bring: the training missions and the dogfight.</summary>
    public static bool IsModeLevel(string name) =>
        name == "DogFight" || (name.StartsWith("Mission", StringComparison.Ordinal) && name.Length > "Mission".Length);

    public static string? Resolve(string name)
    {
        if (Exists(name)) return name;
        // Only the modes' own levels have a stand-in; any other missing level stays an error.
        if (!IsModeLevel(name) || !Exists(StandIn)) return null;
        if (s_Logged.Add(name)) Debug.Log($"FlightLevels: no level \"{name}\" in this build; {StandIn} stands in");
        return StandIn;
    }
}
