/*
 * Sets up one flight and leads it from scene load to the running mission. Awake runs CreateLevel,
 * which registers the level in the static links, loads the weather, builds aircraft, cockpit and
 * cameras, and freezes time. Start then passes through StartIntro to StartCalibrate, which either
 * goes straight on to StartMission or waits at the start panel. StartMission creates the controls,
 * mounts the weapons, lets time run and ends in InitMission, which chooses view and weapon and
 * sets the playing state. OnDestroy takes back the static links so that the next scene does not
 * meet a dead level.
 */
using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// The centre of one flight: creates the aircraft, chooses the weather, holds the mission steps and runs
/// the start chain (creation, start, intro, calibration, mission start, mission initialisation). Every
/// stage is virtual so that a mode changes one stage and calls the base where it wants the rest.
/// </summary>
public partial class Level : MonoBehaviour, IFlightLevel, IAircraftLevel
{
    public const string DefaultWeaponName = "MachineGun";

    public List<LevelStep> Steps = [];
    public List<TargetTag> TargetTags = [];
    /// <summary>
    /// The start values are read during Awake by CreateLevel, so they must be set before it runs;
    /// StartRotationY is a heading in degrees.
    /// </summary>
    public float StartX, StartY, StartZ;
    public float StartRotationY;
    public float StartSpeed;
    public float StartPotenza;
    public eGearState StartCarrello;
    public bool IsTutorial;
    public string NextLevel = "";
    /// <summary>
    /// Empty means there is no level to follow, which decides the menu shown after a win.
    /// </summary>
    public bool UseTimeSettings;
    public string EndMessage = "";
    public List<LevelScoreElement> LevelScoreElements = [];
    public List<string> AchievementsUnlocked = [];
    public AircraftItem? AircraftItem;
    /// <summary>
    /// Taken from Weaponset once at creation; MountWeapons reads this field, so a later change of
    /// the chosen set does not reach the flight by itself.
    /// </summary>
    public MngWeaponSet20? WeaponsetItem;
    public bool AllowReload = true;
    /// <summary>
    /// LastWeaponsUsed decides whether Reload rebuilds the racks, and is emptied when it does.
    /// </summary>
    public List<string> WeaponsUsed = [], LastWeaponsUsed = [];
    /// <summary>
    /// Filled by LoadWeatherSet: wind 0 to 20, direction 0 to 360 degrees, clouds 0 to 1, fog 0 to
    /// 0.6. ApplyCloudChoice derives the cloud height, rain and storm from the clouds.
    /// </summary>
    public float SettingsWind, SettingsWindDirection, SettingsClouds, SettingsCloudsHeight, SettingsFog;
    public bool SettingsRain, SettingsStorm;
    public string DestroyedBy = "";
    public float MapZoom = 0.05f;
    public bool ControlModeFull, ControlModeSimulation;
    /// <summary>
    /// Set in StartMission and read when pausing, to choose between the start panel and the pause
    /// panel.
    /// </summary>
    public bool Started;
    public int IflolsState = -1;
    public int ILSState;
    public ObservableLevelProperty<bool> CombactMode = new(false);
    public bool MapMode;
    public List<GameObject> ReplayObjectList = [];
    public TargetTag? RadarCurrentWaypoint, RadarCurrentTarget;
    /// <summary>
    /// Outlives the weapon object itself, so the same weapon can be selected again after a remount.
    /// </summary>
    public string ActiveAircraftWeaponName = DefaultWeaponName;
    public bool Flares;
    public Aircraft? ActiveAircraft;
    public bool Recording;
    public GameObject? ActiveCarrier;
    public GameObject? CameraGroup, MainCamera, AircraftCamera, CockpitCamera, InnerCockpitCamera;
    public GameObject? GUIViewShared, GUIView0, GUIView1, GUIView2, GUIInstruments, GUIControls;
    public GameObject? Shadow, AircraftLights, Weapons, Cockpit;
    public float LevelTime;
    public LevelStep? CurrentStep;
    public GameObject? Gui;
    public int CurrentStepIndex;
    public float StartLatitude = 45.3957f, StartLongitude = 10.8885f;
    public float MapStartLatitude = 45.3957f, MapStartLongitude = 10.8885f;
    /// <summary>
    /// The view last passed to SetView, which can differ from the player's choice in
    /// Master.cameraView: creation, for example, forces view 0.
    /// </summary>
    public int currentView;
    public float windDirection;
    public float endtimeLeft = 2f;
    public ViewRect viewRect = new(0f, 0f, 1f, 1f);
    public WeatherSet? Weather;

    public delegate void SetWeaponEventCallback();
    public delegate void LevelStateUpdateEventCallback();
    /// <summary>
    /// The events are backed by lists, so a handler added twice is called twice and each removal
    /// takes away one entry.
    /// </summary>
    readonly List<SetWeaponEventCallback> m_OnWeaponSetEvent = [];
    readonly List<LevelStateUpdateEventCallback> m_OnLevelStateUpdateEvent = [];

    public event SetWeaponEventCallback onWeaponSetEvent
    {
        add => m_OnWeaponSetEvent.Add(value);
        remove => m_OnWeaponSetEvent.Remove(value);
    }

    public event LevelStateUpdateEventCallback onLevelStateUpdateEvent
    {
        add => m_OnLevelStateUpdateEvent.Add(value);
        remove => m_OnLevelStateUpdateEvent.Remove(value);
    }

    /// <summary>The live level; cleared when it is destroyed with its scene.</summary>
    public static Level? ActiveLevel;

    /// <summary>The platform analytics' custom event (a name and named fields); the services plug in here.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>> CustomEvent { get; set; } = (_, _) => { };

    /// <summary>Where the flight's stages are reported, in order; read by diagnostics and tests.</summary>
    public static event Action<string>? StageReached;

    protected void Stage(string name) => StageReached?.Invoke(name);

    public void RaiseWeaponSet()
    {
        // Runs over a copy, so that a handler may subscribe or unsubscribe during the call without
        // breaking the loop.
        foreach (var cb in m_OnWeaponSetEvent.ToArray()) cb();
    }

    public void RaiseLevelStateUpdate()
    {
        foreach (var cb in m_OnLevelStateUpdateEvent.ToArray()) cb();
    }

    /// <summary>
    /// Looked up on each access, and null once the interface object has been destroyed.
    /// </summary>
    public GUIManager? GuiManager => Gui is { } g && g ? g.GetComponent<GUIManager>() : null;
    /// <summary>
    /// Turns a destroyed input manager into a real null, because the ?. operator and the is
    /// patterns used on it do not see Unity's own notion of a destroyed object.
    /// </summary>
    static InputManager? Input => InputManager.ActiveInputManager is { } i && i ? i : null;

    // ---- Types and ids ----

    public static eLevelType currentLevelType
    {
        get
        {
            var name = Master.SelectedLevelName ?? "";
            // The order decides: a name containing "Mission" is training even when a scenario is
            // set. A scenario counts as the player's own build only if its DeviceID is the current
            // backend user.
            if (name.Contains("Mission", StringComparison.Ordinal)) return eLevelType.TRAINING;
            if (name == "DogFight") return eLevelType.DOGFIGHT;
            if (Master.CurrentMngScenario is { } s && s.DeviceID == IGameDataBackend.Current.UserBackendId) return eLevelType.BUILD;
            return eLevelType.LIVE;
        }
    }

    public static string GetCurrentGALevelID()
    {
        // Makes the same decisions in the same order as currentLevelType, but as text: "Mission3"
        // gives "Training3", and dogfight level 2 gives "DogFight2".
        var name = Master.SelectedLevelName ?? "";
        if (name.Contains("Mission", StringComparison.Ordinal)) return name.Replace("Mission", "Training", StringComparison.Ordinal);
        if (name == "DogFight") return "DogFight" + Master.SelectedDogFightLevel.ToString(CultureInfo.InvariantCulture);
        return Master.CurrentMngScenario is { } s && s.DeviceID == IGameDataBackend.Current.UserBackendId ? "Build" : "Live";
    }

    public static GameObject? FindGO(GameObject? container, string name) => Master.FindGO(container, name);

    /// <summary>
    /// Part of every aircraft resource path used in creation, so an override changes the aircraft,
    /// shadow, cockpit and extra controls together.
    /// </summary>
    public virtual string AircraftModel => Master.Aircraft;

    /// <summary>
    /// The chosen set wins; otherwise the aircraft's mixed set is used. Null is allowed and means
    /// that no racks are mounted.
    /// </summary>
    public virtual MngWeaponSet20? Weaponset =>
        Master.Weaponset ?? MngAircraftLevel.Get(AircraftModel)?.CurrentWeaponSets?.MixSet;

    public virtual string MenuInGame_Gameover => "gameover";
    public virtual string MenuInGame_Win => string.IsNullOrEmpty(NextLevel) ? "win" : "winNextLevel";

    // ---- Creation ----

    protected virtual void Awake() => CreateLevel();

    /// <summary>The common creation; modes do their own preparation around it.</summary>
    protected void CreateLevel()
    {
        Master.GameState = eGameState.INTRO;
        Resources.UnloadUnusedAssets();
        HubPlatform.SetNeverSleep(true);
        // The links are set before anything is instantiated, because the Awake of new objects runs
        // inside Instantiate and may already ask for the level.
        ActiveLevel = this;
        FlightLinks.ActiveLevel = this;
        AircraftLinks.Level = this;
        Master.ApplyCameraViewToLevel = ApplyCameraView;
        // Fills the input link only when it is empty, so an input put there earlier stays in
        // place.
        if (AircraftLinks.Input is null && Input is { } hub) AircraftLinks.Input = hub;
        CustomEvent("level", new Dictionary<string, object> { ["level"] = Master.SelectedLevelName ?? "", ["aircraft"] = AircraftModel });
        if (GameObject.Find("Manager") is null && Resources.Load<GameObject>("Menu/Manager") is { } manager) Instantiate(manager);
        // Has to come before the aircraft is set up, which reads its wind and lights from the
        // active weather set.
        LoadWeatherSet();
        Gui = GameObject.Find("GUI");
        MainCamera = GameObject.Find("MainCamera");
        AircraftItem = Master.Aircrafts.Find(a => a.ID == AircraftModel);

        var aircraftTemplate = Resources.Load<GameObject>("Aircrafts/" + AircraftModel + "/Aircraft");
        // Without an aircraft the creation ends here: the camera and view fields found further
        // down are not filled, time is not frozen and the "Create" stage is not reported.
        if (aircraftTemplate is null)
        {
            Debug.LogError("Level: no aircraft template for " + AircraftModel);
            return;
        }
        var aircraftObject = Instantiate(aircraftTemplate);
        ActiveAircraft = aircraftObject.GetComponent<Aircraft>();
        if (ActiveAircraft is null)
        {
            Debug.LogError("Level: the aircraft template of " + AircraftModel + " carries no Aircraft");
            return;
        }
        var weather = WeatherSet.ActiveWeatherSet;
        if (weather is not null && weather)
        {
            ActiveAircraft.rafficaDuration = weather.WindDuration;
            ActiveAircraft.rafficaStrength = weather.WindStrenght;
            windDirection = weather.WindDirection;
            // The direction is a heading clockwise from the z axis: 0 degrees blows along z, and
            // 90 degrees at strength 10 gives (10, 0, 0).
            float d = weather.WindDirection * Mathf.Deg2Rad;
            ActiveAircraft.wind = new Vector3(MathF.Sin(d) * weather.Wind, 0f, MathF.Cos(d) * weather.Wind);
        }
        ActiveAircraft.NoLoop = IsTutorial;
        WeaponsetItem = Weaponset;
        // The parent of all mounted racks. MountWeapons does nothing if it is missing.
        Weapons = FindGO(aircraftObject, "Weapons");

        if (Resources.Load<GameObject>("Aircrafts/" + AircraftModel + "/Shadow") is { } shadow) Shadow = Instantiate(shadow);
        var cockpitPath = "Aircrafts/" + AircraftModel + (Master.RemoteControlled ? "/CockpitRemote" : "/Cockpit");
        if (Resources.Load<GameObject>(cockpitPath) is { } cockpit)
        {
            Cockpit = Instantiate(cockpit);
            // A provisional parent: the cockpit is moved to the aircraft further down once a
            // cockpit camera has been found.
            if (Gui is not null) Cockpit.transform.SetParent(Gui.transform, false);
        }
        InnerCockpitCamera = GameObject.Find("innercockpitcamera");
        CameraGroup = GameObject.Find("CameraGroup");
        if (CameraGroup?.GetComponent<CameraSmooth>() is { } chase)
        {
            chase.Target = aircraftObject.transform;
            chase.distance = ActiveAircraft.CameraDistance;
            chase.height = ActiveAircraft.CameraHeight;
        }
        if (Master.RemoteControlled && CameraGroup?.GetComponent<CameraTouch>() is { } touch) touch.enabled = false;
        viewRect = new ViewRect(0f, 0f, 1f, 1f);
        // The aircraft's own camera comes first, and the cockpit is then seated at it. Without
        // one, a camera inside the cockpit is used. If neither exists, CockpitCamera stays null
        // and the cockpit remains under the interface.
        CockpitCamera = FindGO(aircraftObject, "CockpitCamera");
        if (CockpitCamera is null && FindGO(Cockpit, "CockpitCamera") is { } cockpitCamera)
        {
            // A cockpit that brings its own camera rides with the aircraft, so that the camera sits in it.
            Cockpit!.transform.SetParent(aircraftObject.transform, false);
            if (cockpitCamera.GetComponent<Camera>() is { } cam) cam.enabled = true;
            CockpitCamera = cockpitCamera;
        }
        else if (CockpitCamera is not null && Cockpit is not null) SeatCockpit(Cockpit, CockpitCamera.transform, aircraftObject.layer);
        AircraftCamera = GameObject.Find("AircraftCamera");
        // The views start hidden, so a search among active objects alone would miss them.
        GUIViewShared = GameObject.Find("GUIViewShared") ?? FindGO(Gui, "GUIViewShared");
        GUIView0 = GameObject.Find("GUIView0") ?? FindGO(Gui, "GUIView0");
        GUIView1 = GameObject.Find("GUIView1") ?? FindGO(Gui, "GUIView1");
        GUIView2 = GameObject.Find("GUIView2") ?? FindGO(Gui, "GUIView2");
        GUIInstruments = GameObject.Find("Instruments") ?? FindGO(Gui, "Instruments");
        if (FindGO(GUIView1, "Refuel") is { } refuel) ActiveAircraft.goRefuels.Add(refuel);
        AircraftLights = FindGO(aircraftObject, "LandingLights");
        // Landing lights stay on only in weather that asks for them; with no weather set they go
        // off.
        if (weather is null || !weather || !weather.Lights)
            foreach (var lights in GameObject.FindGameObjectsWithTag("LandingLights")) lights.SetActive(false);
        if (Input is { } input) input.OffsetPitch = PlayerPrefs.GetFloat("OffsetPitch", -55f);

        ActiveAircraft.SetPosition(new Vector3(StartX, StartY, StartZ));
        aircraftObject.transform.rotation = Quaternion.Euler(0f, StartRotationY, 0f);
        ActiveAircraft.Stato = eAereoState.INVOLO;
        ActiveAircraft.Velocita = StartSpeed;
        ActiveAircraft.LandingGearState = StartCarrello;
        Input?.InitializeInputGUI(StartCarrello, StartPotenza);
        // Needs the cameras and the shadow found above, since SetView silently passes over those
        // that are null.
        SetView(0);
        // Holds the flight still until StartMission sets the scale back to 1.
        Time.timeScale = 0f;
        Stage("Create");
    }

    /// <summary>
    /// An interior without its own camera is seen through the aircraft's: it rides with the aircraft at
    /// the pilot's eye, beside the camera rather than under it so that looking around leaves the panel in
    /// place, and on a layer of its own that only the cockpit camera's interior pass draws.
    /// </summary>
    static void SeatCockpit(GameObject cockpit, Transform eye, int layer)
    {
        var t = cockpit.transform;
        // Parent and local pose are copied from the camera, so both start at the same place but
        // turn independently.
        t.SetParent(eye.parent, false);
        t.localPosition = eye.localPosition;
        t.localRotation = eye.localRotation;
        t.localScale = Vector3.one;
        // Inactive parts are moved to the layer as well, or they would show up in the wrong camera
        // once switched on.
        foreach (var part in cockpit.GetComponentsInChildren<Transform>(true)) part.gameObject.layer = CockpitInteriorView.InteriorLayer;
        // The outer skin sits around the eye and would hide the panel: the interior is drawn last, over it.
        if (eye.GetComponent<Camera>() is { } cam)
        {
            // Clears just the interior layer's bit and leaves the others: for layer 3, the value 8
            // would be removed. The main cockpit camera then no longer draws the interior.
            cam.cullingMask &= ~(1 << CockpitInteriorView.InteriorLayer);
            var inner = new GameObject(CockpitInteriorView.ObjectName) { layer = layer };
            // A child of the eye without an offset, so the interior camera turns with it when the
            // pilot looks around.
            inner.transform.SetParent(eye, false);
            inner.AddComponent<Camera>();
            inner.AddComponent<CockpitInteriorView>().Follow();
        }
    }

    public virtual void LoadWeatherSet() => LoadWeatherSet(Master.WeatherEngine);

    public virtual void LoadWeatherSet(string mode)
    {
        string[] presets = ["DAY", "DAWN", "NIGHT"];
        // The integer Range excludes its upper bound, so the index is 0, 1 or 2.
        var preset = presets[Random.Range(0, 3)];
        SettingsWind = Random.value * 20f;
        SettingsWindDirection = Random.Range(0f, 360f);
        SettingsClouds = Random.value;
        SettingsFog = Random.Range(0f, 0.6f);
        // The player's own weather: the stored time of day, and clouds, fog and wind as shares of the random ranges.
        if (mode == "settings") preset = OwnWeather();
        // Runs after both sources of the cloud value, since it may replace the preset whose name
        // then selects the template.
        ApplyCloudChoice(ref preset);
        Master.isNight = preset == "NIGHT";
        if (Resources.Load<GameObject>("WeatherSets/" + preset) is { } template) Weather = Instantiate(template).GetComponent<WeatherSet>();
        else Debug.LogError("Level: no weather preset " + preset);
    }

    string OwnWeather()
    {
        // Stored shares are clamped to 0 to 1 before scaling. The defaults give clouds 0.3, fog
        // 0.1 * 0.6 = 0.06 and wind 0.2 * 20 = 4. The wind direction is not read, so it stays
        // random.
        SettingsClouds = Mathf.Clamp01(PlayerPrefs.GetFloat("weatherclouds", 0.3f));
        SettingsFog = Mathf.Clamp01(PlayerPrefs.GetFloat("weatherfog", 0.1f)) * 0.6f;
        SettingsWind = Mathf.Clamp01(PlayerPrefs.GetFloat("weatherwind", 0.2f)) * 20f;
        return PlayerPrefs.GetString("weathertime", "day") switch
        {
            "dawn" => "DAWN",
            "night" => "NIGHT",
            _ => "DAY",
        };
    }

    /// <summary>Cloud height and precipitation from the cover; heavy cover turns a day or dawn overcast.</summary>
    public void ApplyCloudChoice(ref string preset)
    {
        // Cover of 0.75 gives height 0.4 and rain without a storm, and turns "DAWN" into
        // "OVERCAST". From 0.8 the clouds sink to 0.1 and a storm is added. Below 0.7 it is dry
        // and the preset stays.
        if (SettingsClouds >= 0.8f) { SettingsCloudsHeight = 0.1f; SettingsRain = true; SettingsStorm = true; }
        else if (SettingsClouds >= 0.7f) { SettingsCloudsHeight = 0.4f; SettingsRain = true; SettingsStorm = false; }
        else { SettingsCloudsHeight = 0.7f; SettingsRain = false; SettingsStorm = false; }
        // The pattern covers both names, so the cover test applies to day and dawn alike; "NIGHT"
        // keeps its preset under any cover.
        if (SettingsClouds >= 0.7f && preset is "DAY" or "DAWN") preset = "OVERCAST";
    }

    /// <summary>
    /// Keeps level and aircraft in step; null is passed on to the aircraft too.
    /// </summary>
    public virtual void SetActiveCarrier(GameObject? carrier)
    {
        ActiveCarrier = carrier;
        ActiveAircraft?.SetActiveCarrier(carrier);
    }

    // ---- Start chain ----

    protected virtual void Start()
    {
        MenuUtils.StopActivityIndicator();
        // On the lowest quality level only the Light components are disabled; their holders stay
        // active, so the rest of them still shows.
        if (QualitySettings.GetQualityLevel() == 0)
            foreach (var holder in GameObject.FindGameObjectsWithTag("LandingLights"))
                foreach (var light in holder.GetComponentsInChildren<Light>(true)) light.enabled = false;
        Master.Paused = false;
        if (Input is { } input) input.Potenza = StartPotenza;
        GUIManager.SetLancioActive(false);
        // The chase camera and the fog stay off until InitMission turns them on.
        if (CameraGroup?.GetComponent<CameraSmooth>() is { } chase) chase.enabled = false;
        RenderSettings.fog = false;
        Stage("Start");
        StartIntro();
    }

    /// <summary>
    /// The base has no intro and goes straight on; an override has to call StartCalibrate or the
    /// chain stops here.
    /// </summary>
    public virtual void StartIntro()
    {
        Stage("StartIntro");
        StartCalibrate();
    }

    public virtual void StartCalibrate()
    {
        Stage("StartCalibrate");
        // With remote control or standalone there is no start panel to wait for. Otherwise this
        // method ends paused, and the chain continues only when StartMission is called.
        if (Master.RemoteControlled || Master.IsStandalone)
        {
            StartMission();
            return;
        }
        SetGUIEnabled(false);
        if (Input is { } input) input.SetPaused();
        else SetPaused();
        GuiManager?.SetStart();
    }

    public virtual void StartMission()
    {
        Stage("StartMission");
        // The control panel must exist before InitializeInputGUI sets it up and before InitMission
        // shows the interface.
        InstantiateControls();
        if (Master.landingPathEnabled && Resources.Load<GameObject>("Scene/LandingPath") is { } path) Instantiate(path);
        Input?.InitializeInputGUI(StartCarrello, StartPotenza);
        // A delay of 0 mounts at once, so the racks are in place before InitMission selects the
        // default weapon.
        StartCoroutine(reload(0f));
        StartCoroutine(SearchTargets());
        SetView(0);
        SetStep(0);
        Time.timeScale = 1f;
        // Set before InitMission, so from then on a pause opens the pause panel.
        Started = true;
        InitMission();
    }

    public virtual void InstantiateControls()
    {
        Stage("InstantiateControls");
        // A remotely controlled flight gets no control panel, and the control mode flags keep
        // their values.
        if (Master.RemoteControlled) return;
        // A tutorial keeps the control mode set on the level itself; other levels take the
        // player's choice.
        if (!IsTutorial)
        {
            ControlModeFull = Master.ControlModeFull;
            ControlModeSimulation = Master.ControlModeSimulation;
        }
        var path = ControlModeFull ? "Aircrafts/Shared/GUI/New_Controls" : "Aircrafts/Shared/GUI/New_Controls_Simple";
        if (Resources.Load<GameObject>(path) is { } controls)
        {
            GUIControls = Instantiate(controls);
            if (Gui is not null && Gui.transform.Find("UI Root")?.Find("Camera") is { } uiCamera)
            {
                // The panel takes the interface camera as parent, and its local scale and position
                // are reset so that the template's own values do not shift it. Without that camera
                // it stays at the scene root.
                GUIControls.transform.SetParent(uiCamera, false);
                GUIControls.transform.localScale = Vector3.one;
                GUIControls.transform.localPosition = Vector3.zero;
            }
        }
        else Debug.LogError("Level: no control panel template " + path);
        // An aircraft without its own extra controls flies with the generic ones.
        if (Resources.Load<GameObject>("Aircrafts/" + AircraftModel + "/" + AircraftModel + "_Controls") is { } own && GUIControls is not null)
        {
            var extra = Instantiate(own);
            extra.transform.SetParent(GUIControls.transform, false);
            GUIControls.GetComponent<UIContent_AircraftInput>()?.SetCustomControls(extra);
        }
    }

    public virtual void InitMission()
    {
        Stage("InitMission");
        RenderSettings.fog = true;
        if (CameraGroup is not null && ActiveAircraft is not null)
        {
            var t = ActiveAircraft.transform;
            // The camera group starts 50 units above the aircraft, along the aircraft's own up
            // axis, before the chase camera is enabled and eases in from there.
            CameraGroup.transform.position = t.position + t.up * 50f;
            CameraGroup.transform.rotation = t.rotation;
            if (CameraGroup.GetComponent<CameraSmooth>() is { } chase)
            {
                chase.enabled = true;
                chase.SmoothIn();
            }
        }
        // Replaces the view 0 forced during the start with the player's choice, and comes before
        // the interface is shown for that same view.
        SetView(Master.cameraView);
        SetGUIEnabled(true);
        // Overrides the weapon that mounting selected: a mission starts with the default weapon,
        // or with none if the aircraft lacks it.
        SetWeapon(DefaultWeaponName);
        SetFlares("Flares");
        // Set only once view and weapons are chosen; from here on SetPaused also resets the
        // current step's displayed mark.
        Master.GameState = eGameState.PLAYING;
        StartCoroutine(Iflols());
        if (Input is { } input) input.Flaps = 0f;
        // Only levels whose name contains "Mission" report their start.
        if (currentLevelType == eLevelType.TRAINING)
            IGameDataBackend.Current.DesignEvents("TRAINING", "Start", GetCurrentGALevelID());
    }

    protected virtual void OnDestroy()
    {
        // A destroyed level must not reach the menus as the active one.
        if (ReferenceEquals(ActiveLevel, this)) ActiveLevel = null;
        if (ReferenceEquals(FlightLinks.ActiveLevel, this)) FlightLinks.ActiveLevel = null;
        if (ReferenceEquals(AircraftLinks.Level, this)) AircraftLinks.Level = null;
        // The delegate's Target is the level it was bound to, which shows whether this level set
        // it.
        if (Master.ApplyCameraViewToLevel is { } apply && ReferenceEquals(apply.Target, this)) Master.ApplyCameraViewToLevel = null;
        if (AircraftLinks.Input is InputManager) AircraftLinks.Input = null;
    }

    /// <summary>
    /// A destroyed aircraft is returned as a real null, because a caller holding only the interface
    /// type does not get Unity's null check.
    /// </summary>
    IPilotAircraft? IFlightLevel.ActiveAircraft => ActiveAircraft is { } a && a ? a : null;

    /// <summary>
    /// Fields cannot implement interface properties, so these members pass the public fields on to
    /// the aircraft and flight code.
    /// </summary>
    MngWeaponSet20? IAircraftLevel.WeaponsetItem => WeaponsetItem;
    bool IAircraftLevel.ControlModeSimulation => ControlModeSimulation;
    bool IAircraftLevel.MapMode => MapMode;
    bool IAircraftLevel.ControlModeFull => ControlModeFull;
    void IAircraftLevel.SetDestroyedBy(string source) => DestroyedBy = source;
    bool IFlightLevel.ControlModeFull => ControlModeFull;
    bool IFlightLevel.Started => Started;
    GameObject? IFlightLevel.Gui => Gui;
    GameObject? IFlightLevel.CameraGroup => CameraGroup;
    GameObject? IFlightLevel.CockpitCamera => CockpitCamera;
    GameObject? IFlightLevel.InnerCockpitCamera => InnerCockpitCamera;
    int IFlightLevel.IflolsState => IflolsState;
    int IFlightLevel.ILSState => ILSState;
    /// <summary>
    /// A destroyed waypoint is given as null, so a caller does not reach for the transform of a
    /// dead object.
    /// </summary>
    Transform? IFlightLevel.RadarCurrentWaypoint => RadarCurrentWaypoint is { } tag && tag ? tag.transform : null;
}
