using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Brazenwings.Game;

/// <summary>
/// The game's hub: the stored settings, the selections carried from the menus into the flight, the
/// catalogues built in code and the pause flag. Initialised once, on its first use in the process, and
/// kept across scene loads. <see cref="Initialize"/> is the second stage, after the backend login.
/// </summary>
public partial class Master
{
    // ---- Run-time state ----
    public static eGameState GameState = eGameState.MENU;
    public static string SelectedLevelName = "";
    public static int SelectedDogFightLevel = 1;
    public static MngScenario? CurrentMngScenario;
    public static List<MngScenario>? CurrentMngScenarioList;
    public static int CurrentMngScenarioListIndex = -1;
    public static SearchNum? CodiceRicerca;
    public static string Aircraft = "F18";
    public static MngWeaponSet20? Weaponset;
    public static string WeatherEngine = "random";
    public static bool isNight;
    public static bool Replay;
    public static bool RemoteControlled;
    public static bool InputKeyboard;
    public static bool IsMobile;
    public static bool IsXPeria;
    public static bool UseRealtimeShadows = true;
    public static string ActiveMenu = "";
    public static string currentPage = "";
    public static string previusPage = "";
    public static GameObject? MenuInGame;
    public static string LoadingHint = "";
    public static bool RatesDownloaded;
    public static int TrainingLevelReached = 1;
    public static int DogfightPoints;
    public static int VederUzovazidiPoints;
    public static List<AircraftItem>? AircraftsAvailable;
    public static string Version = "";
    public static string CurrentLanguage = "English";
    public static CultureInfo SysCulture = CultureInfo.GetCultureInfo("en-US");
    public static string BaseDomain = DefaultBaseDomain;
    public static string lastLiveUpdate = "030800";
    public static eMarket Market = eMarket.GOOGLE;
    public static bool adsEnabled = true;
    public static bool isFirstGameTutorial;
    /// <summary>Radio voices on; stored as "1" under "AudioRadioEnabled" by the settings view.</summary>
    public static bool AudioRadioEnabled = true;

    /// <summary>Culture for numbers shown to the player; follows the system language.</summary>
    public static CultureInfo AppCulture
    {
        get => GameCultures.App;
        set => GameCultures.App = value;
    }

    // ---- Constants ----
    public static readonly float[] SoglieLivelliDifficolta = MngScenario.DifficultyThresholds;
    public const int ScenarioVersion = 300;
    public const int MapElementLimit = 50;
    public const int BuildScenariosLimit = 100;
    public const int TutorialLevelsNumber = 5;
    public const int TrainingLevelsNumber = 10;
    /// <summary>Height in metres at which an aircraft is placed above a runway.</summary>
    public const float OffsetAltezzaAereoSuPista = 3f;
    public const string MenuScene = "menu";
    public const string MenuInGameResourceName = "MenuInGame";

    // Defaults of addresses the remote configuration may replace.
    public const string DefaultBaseDomain = "http://127.0.0.1:5080/files/";
    public const string DefaultMarketUrl = "https://brazenwings.example/";
    public const string DefaultStoreUrl = "https://brazenwings.example/store";
    public const string DefaultBundleIdentifier = "com.brazenwings.game";

    // ---- Stored settings' backing fields (read directly by other subsystems) ----
    public static bool paused;
    public static bool soundOn = true;
    public static int cameraView;
    public static float sensitivity;
    public static float musicVolume;
    public static bool musicEnabled;
    public static bool controlModeFull;
    public static bool controlModeSimulation;
    public static bool landingPathEnabled = true;
    public static int record;
    public static string serverip = "";
    public static string username = "";
    public static bool internalIsThrottleDeviceAttached;

    // ---- Catalogues (built first, outside the start-up guard) ----
    public static List<AircraftItem> Aircrafts = [];
    public static string[] ListAircrafts = [];
    public static List<string> AchievementList = [];
    public static string RandomAircraft = "F18";
    public static string RandomAircraftCarrier = "F18";

    /// <summary>Raised when <see cref="Paused"/> changes.</summary>
    public static event EventHandler? PausedChanged;

    /// <summary>Set by the running level: applies a camera view to it (SetView and SetGUIEnabled(true)).</summary>
    public static Action<int>? ApplyCameraViewToLevel;

    static Master()
    {
        FirstUse();
        // The engine's reset brings the process back to a fresh start: the hub's run-time state too, so
        // what one flight or screen left behind (an input mode, a pause) never reaches the next.
        EngineLoop.ResetHooks += ResetForFreshStart;
    }

    static void ResetForFreshStart()
    {
        ResetRuntimeState();
        try
        {
            LoadPrefs();
        }
        catch (Exception e)
        {
            Debug.LogError(">>>>>>> ERRORE >>>>>> " + e.Message);
        }
    }

    /// <summary>Creating an instance only makes sure the hub is initialised.</summary>
    public Master() { }

    /// <summary>The hub's first-use initialisation; internal so that tests can run a fresh start.</summary>
    internal static void FirstUse()
    {
        ResetRuntimeState();

        // The catalogues come first and outside the guard: a failure in the steps below must never
        // leave the game without its aircraft table.
        LoadAchievements();
        LoadAircrafts();

        try
        {
            lastLiveUpdate = PlayerPrefs.GetString("lastLiveUpdate", "030800");
            internalIsThrottleDeviceAttached = PlayerPrefs.GetInt("IsThrottleDeviceAttached", 0) == 1;
        }
        catch (Exception e)
        {
            // The hub is built in a static constructor: nothing may escape it, or the game cannot start.
            Debug.LogError(">>>>>>> ERRORE >>>>>> " + e.Message);
        }
        try
        {
            if (!PlayerPrefs.HasKey("FirstExecDate"))
                PlayerPrefs.SetString("FirstExecDate", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));

            // A language chosen in the settings wins over the system's from the next start on.
            var chosen = PlayerPrefs.GetString("Language", "");
            CurrentLanguage = chosen.Length > 0 ? LanguageName(chosen) : LanguageName(HubPlatform.SystemLanguage());
            HubPlatform.SetLocalizationLanguage(CurrentLanguage);

            if (PlayerPrefs.HasKey("Version"))
            {
                if (PlayerPrefs.GetString("Version", "") != Version)
                {
                    PlayerPrefs.DeleteKey("Remote_Banner");
                    PlayerPrefs.DeleteKey("LastDownloadConfig");
                }
            }
            else
            {
                PlayerPrefs.SetString("Aircraft", "F18");
                PlayerPrefs.SetString("weathertime", "day");
                PlayerPrefs.SetFloat("weatherclouds", 0.3f);
                PlayerPrefs.SetFloat("weatherfog", 0f);
                PlayerPrefs.SetFloat("weatherwind", 0f);
            }
            PlayerPrefs.SetString("Version", Version);

            SeedDefaultCampaignList();

            SysCulture = CultureInfo.GetCultureInfo("en-US");
            AppCulture = AppCultureFor(HubPlatform.SystemLanguage());
            LoadPrefs();
        }
        catch (Exception e)
        {
            Debug.LogError(">>>>>>> ERRORE >>>>>> " + e.Message);
        }
    }

    static void ResetRuntimeState()
    {
        GameState = eGameState.MENU;
        SelectedLevelName = "";
        SelectedDogFightLevel = 1;
        CurrentMngScenario = null;
        CurrentMngScenarioList = null;
        CurrentMngScenarioListIndex = -1;
        CodiceRicerca = null;
        Aircraft = "F18";
        Weaponset = null;
        WeatherEngine = "random";
        isNight = Replay = RemoteControlled = InputKeyboard = IsMobile = IsXPeria = false;
        UseRealtimeShadows = true;
        ActiveMenu = currentPage = previusPage = LoadingHint = "";
        MenuInGame = null;
        RatesDownloaded = false;
        TrainingLevelReached = 1;
        DogfightPoints = VederUzovazidiPoints = 0;
        AircraftsAvailable = null;
        Version = HubPlatform.ApplicationVersion();
        CurrentLanguage = "English";
        BaseDomain = DefaultBaseDomain;
        Market = eMarket.GOOGLE;
        adsEnabled = true;
        isFirstGameTutorial = false;
        AudioRadioEnabled = true;
        paused = false;
        soundOn = true;
        cameraView = 0;
        sensitivity = 0;
        musicVolume = 0;
        musicEnabled = false;
        controlModeFull = controlModeSimulation = false;
        landingPathEnabled = true;
        record = 0;
        serverip = username = "";
        internalIsThrottleDeviceAttached = false;
        RandomAircraft = RandomAircraftCarrier = "F18";
    }

    static void SeedDefaultCampaignList()
    {
        if (PlayerPrefs.HasKey(MngLiveScenarios.DefaultKey)) return;
        var packaged = Resources.Load<TextAsset>(MngLiveScenarios.PackagedDefaultList);
        if (packaged is null)
        {
            Debug.LogError("<<<< ERRORE SCENARIO 300 >>>>");
            return;
        }
        // Stored only when it reads: a stored list is never replaced by the packaged one again.
        var expanded = MngScenario.Uncompress(packaged.text);
        if (MngBaseScenariosList.TryRead(expanded, out var error) is not { Count: > 0 })
        {
            Debug.LogError("[Master] The packaged campaign list does not read, so it is not stored: " + (error.Length > 0 ? error : "it is empty"));
            return;
        }
        PlayerPrefs.SetString(MngLiveScenarios.DefaultKey, expanded);
    }

    internal static string LanguageName(string systemLanguage) => systemLanguage switch
    {
        "French" => "French",
        "German" => "German",
        "Italian" => "Italian",
        "Japanese" => "Japanese",
        "Korean" => "Korean",
        "Portuguese" => "Brazilian",
        "Russian" => "Russian",
        "Spanish" => "Spanish",
        "Turkish" => "Turkish",
        _ => "English",
    };

    internal static CultureInfo AppCultureFor(string systemLanguage) => GameCultures.For(systemLanguage);

    // ---- Second stage ----

    /// <summary>After the backend login: every aircraft is available, the level tables are loaded.</summary>
    public static void Initialize()
    {
        InitAircrafts();
        LoadWeaponSets();
    }

    /// <summary>Every aircraft of the table is available (the backend client calls it after its login).</summary>
    public static void InitAircrafts() => AircraftsAvailable = [.. Aircrafts];

    /// <summary>Seeds each aircraft's stored level table from the packaged one when empty, then loads its record.</summary>
    public static void LoadWeaponSets()
    {
        foreach (var id in ListAircrafts)
        {
            var key = MngAircraftLevel.WeaponSetKey(id);
            if (string.IsNullOrEmpty(PlayerPrefs.GetString(key, "")))
            {
                var packaged = Resources.Load<TextAsset>("Json/" + key);
                if (packaged is not null) PlayerPrefs.SetString(key, packaged.text);
                else Debug.LogError($"[Master] No packaged level table Json/{key}");
            }
            MngAircraftLevel.Load(id);
        }
    }

    // ---- Stored settings ----

    public static void LoadPrefs()
    {
        IsMobile = HubPlatform.IsPhonePlatform();
        InputKeyboard = !IsMobile;

        SeedString("TutorialOnStart", "1");
        SeedString("AudioRadioEnabled", "1");
        SeedString("Aircraft", "F18");
        SeedString("SelectedTutorial", "Tutorial1");

        Aircraft = PlayerPrefs.GetString("Aircraft", "F18");
        sensitivity = PlayerPrefs.GetFloat("Sensitivity", 0.5f);
        record = PlayerPrefs.GetInt("Record", 0);
        username = PlayerPrefs.GetString("PilotName", "pilot");
        serverip = PlayerPrefs.GetString("ServerIP", "");

        MusicVolume = PlayerPrefs.GetFloat("MusicVolume", 0.3f);
        MusicEnabled = PlayerPrefs.GetString("MusicEnabled", "1") == "1";
        AudioRadioEnabled = PlayerPrefs.GetString("AudioRadioEnabled", "1") == "1";
        SoundOn = PlayerPrefs.GetInt("SoundOn", 1) == 1;
        CameraView = PlayerPrefs.GetInt("CameraView", 0);
        ControlModeSimulation = PlayerPrefs.GetString("ControlModeSimulation", "0") == "1";
        ControlModeFull = PlayerPrefs.GetString("ControlModeFull", "0") == "1";
        LandingPathEnabled = PlayerPrefs.GetString("LandingPathEnabled", "1") == "1";
        // Read with the other settings so that a fresh start and a reset of the store both restore it.
        internalIsThrottleDeviceAttached = PlayerPrefs.GetInt("IsThrottleDeviceAttached", 0) == 1;

        TrainingLevelReached = PlayerPrefs.GetInt("LevelReached", 6);
    }

    static void SeedString(string key, string value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetString(key, value);
    }

    /// <summary>Deletes every stored key and reloads the settings (the settings view's reset).</summary>
    public static void ResetPrefs()
    {
        PlayerPrefs.DeleteAll();
        LoadPrefs();
    }

    public static string Username
    {
        get => username;
        set
        {
            Debug.Log("Set username: " + value);
            if (value == username) return;
            var name = string.IsNullOrEmpty(value) ? "pilot" : value;
            if (name.ToUpperInvariant().Contains("TOLVEK", StringComparison.Ordinal)) return;
            if (name == username) return;
            username = name;
            PlayerPrefs.SetString("PilotName", name);
            PlayerPrefs.Save();
        }
    }

    public static float Sensitivity
    {
        get => sensitivity;
        set
        {
            if (value == sensitivity) return;
            sensitivity = value;
            PlayerPrefs.SetFloat("Sensitivity", value);
            PlayerPrefs.Save();
        }
    }

    public static float MusicVolume
    {
        get => musicVolume;
        set
        {
            if (value == musicVolume) return;
            musicVolume = value;
            PlayerPrefs.SetFloat("MusicVolume", value);
            SetMusicVolume();
        }
    }

    public static bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            PlayerPrefs.SetString("MusicEnabled", value ? "1" : "");
            SetMusicVolume();
            PlayerPrefs.Save();
        }
    }

    public static bool SoundOn
    {
        get => soundOn;
        set
        {
            if (value == soundOn) return;
            soundOn = value;
            PlayerPrefs.SetInt("SoundOn", value ? 1 : 0);
            HubPlatform.SetSoundVolume(value ? 1f : 0f);
            PlayerPrefs.Save();
        }
    }

    public static int CameraView
    {
        get => cameraView;
        set
        {
            if (value == cameraView) return;
            cameraView = value;
            PlayerPrefs.SetInt("CameraView", value);
            PlayerPrefs.Save();
            ApplyCameraViewToLevel?.Invoke(value);
        }
    }

    public static bool ControlModeSimulation
    {
        get => controlModeSimulation;
        set => SetFlag(ref controlModeSimulation, value, "ControlModeSimulation");
    }

    public static bool ControlModeFull
    {
        get => controlModeFull;
        set => SetFlag(ref controlModeFull, value, "ControlModeFull");
    }

    public static bool LandingPathEnabled
    {
        get => landingPathEnabled;
        set => SetFlag(ref landingPathEnabled, value, "LandingPathEnabled");
    }

    static void SetFlag(ref bool field, bool value, string key)
    {
        if (value == field) return;
        field = value;
        PlayerPrefs.SetString(key, value ? "1" : "0");
        PlayerPrefs.Save();
    }

    public static int Record
    {
        get => record;
        set
        {
            if (value == record) return;
            record = value;
            PlayerPrefs.SetInt("Record", value);
            PlayerPrefs.Save();
        }
    }

    public static string ServerIP
    {
        get => serverip;
        set
        {
            if (value == serverip) return;
            serverip = value ?? "";
            PlayerPrefs.SetString("ServerIP", serverip);
            PlayerPrefs.Save();
        }
    }

    public static bool isThrottleDeviceAttached
    {
        get => internalIsThrottleDeviceAttached;
        set
        {
            if (value == internalIsThrottleDeviceAttached) return;
            internalIsThrottleDeviceAttached = value;
            PlayerPrefs.SetInt("IsThrottleDeviceAttached", value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    // ---- Derived properties ----

    public static bool Ads
    {
        get => adsEnabled && !isFirstGameTutorial;
        set => adsEnabled = value;
    }

    public static bool IS_FIRST_GAME_TUTORIAL
    {
        get => isFirstGameTutorial;
        set => isFirstGameTutorial = value;
    }

    public static bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            PausedChanged?.Invoke(null, EventArgs.Empty);
            HubPlatform.SetNeverSleep(!paused || RemoteControlled);
        }
    }

    public static bool IsTablet => IsTabletScreen(HubPlatform.ScreenWidth(), HubPlatform.ScreenDpi());

    internal static bool IsTabletScreen(int widthPixels, float dpi) => dpi > 0 ? widthPixels / dpi >= 5f : widthPixels >= 1024;

    public static bool IsStandalone => Market is eMarket.MAC or eMarket.WIN;

    public static bool RealtimeShadows => HubPlatform.SupportsShadows() && UseRealtimeShadows;

    public static string ProductName => "Brazenwings";

    public static string MarketUrl => Market == eMarket.APPLE ? DefaultStoreUrl : DefaultMarketUrl;

    public static string BundleIdentifier => DefaultBundleIdentifier;

    // ---- Operations ----

    public static float GetDogFightMoltiplier(int level)
    {
        var key = level < 4 ? "DOGFIGHT_F" + level.ToString(CultureInfo.InvariantCulture)
                            : "DOGFIGHT_G" + (level - 3).ToString(CultureInfo.InvariantCulture);
        var text = PlayerPrefs.GetString(key, "0.5");
        // The multipliers come from the remote configuration; a text that is not a number counts as the default.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0.5f;
    }

    public static void UnlockLevel(int level)
    {
        if (TrainingLevelReached >= level) return;
        PlayerPrefs.SetInt("LevelReached", level);
        TrainingLevelReached = level;
    }

    public static void SetMusicVolume() => HubPlatform.SetMusicObjectVolume(musicEnabled ? musicVolume : 0f);

    public static void SetSoundOff()
    {
        soundOn = false;
        HubPlatform.SetListenerVolume(0f);
    }

    /// <summary>
    /// The first object named <paramref name="name"/> in depth-first order of the container's hierarchy,
    /// the container itself and inactive objects included.
    /// </summary>
    public static GameObject? FindGO(GameObject? container, string name) => FindGO(container?.transform, name)?.gameObject;

    public static Transform? FindGO(Transform? container, string name)
    {
        if (container == null) return null;
        if (container.name == name) return container;
        for (var i = 0; i < container.childCount; i++)
        {
            var found = FindGO(container.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first direct child of <paramref name="parent"/> named <paramref name="name"/>.</summary>
    public static Transform? FindInChildrens(Transform? parent, string name)
    {
        if (parent == null) return null;
        for (var i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).name == name) return parent.GetChild(i);
        return null;
    }

    public static float floatParseInv(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    public static string GetLocalIPAddress()
    {
        var host = Dns.GetHostEntry(Dns.GetHostName());
        foreach (var ip in host.AddressList)
            if (ip.AddressFamily == AddressFamily.InterNetwork) return ip.ToString();
        throw new InvalidOperationException("No network adapters with an IPv4 address in the system!");
    }

    // ---- Catalogues ----

    public static void LoadAchievements()
    {
        AchievementList = Enumerable.Range(1, 18).Select(i => "ach" + i.ToString("00", CultureInfo.InvariantCulture)).ToList();
    }

    public static void LoadAircrafts()
    {
        Aircrafts = AircraftItem.CreateTable();
        ListAircrafts = Aircrafts.Select(a => a.ID).ToArray();
    }

    public static int GetAccomplishedAchievements() => AchievementList.Count(id => PlayerPrefs.GetFloat(id, 0f) >= 1f);

    public static void RefreshRandomAircraft()
    {
        var carrier = Aircrafts.Where(a => a.CarrierEnabled).ToList();
        RandomAircraftCarrier = carrier[Random.Range(0, carrier.Count)].ID;
        RandomAircraft = Aircrafts[Random.Range(0, Aircrafts.Count)].ID;
    }
}

/// <summary>Number cultures, apart from the hub so that tools can format without starting the game.</summary>
public static class GameCultures
{
    public static CultureInfo Sys { get; } = CultureInfo.GetCultureInfo("en-US");

    static CultureInfo app = For(HubPlatform.SystemLanguage());

    /// <summary>Culture of numbers shown to the player; a change re-formats the weapon ranges.</summary>
    public static CultureInfo App
    {
        get => app;
        set
        {
            if (Equals(value, app)) return;
            app = value;
            MngWeapon20.Rebuild();
        }
    }

    /// <summary>The display culture of a system language name.</summary>
    public static CultureInfo For(string systemLanguage) => systemLanguage.ToLowerInvariant() switch
    {
        "italian" => CultureInfo.GetCultureInfo("it-IT"),
        "french" => CultureInfo.GetCultureInfo("fr-FR"),
        "german" => CultureInfo.GetCultureInfo("de-DE"),
        "spanish" => CultureInfo.GetCultureInfo("es-ES"),
        _ => Sys,
    };
}
