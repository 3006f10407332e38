using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>One step of a tutorial's table: the kind and the values it is given.</summary>
public sealed record TutorialStepRow(Func<LevelStep> Kind, string TargetName, float MessageDelay, float MessageDuration, string MessageKey,
    string? Clip = null, float Distance = 0f);

/// <summary>
/// The frame the six tutorials share. A tutorial builds its own scenario record, world elements, start,
/// waypoint and steps, and fixes the aircraft (the F18), weapon set, camera view, weather and controls. What
/// it fixes of the player's choices (camera view, aircraft, weapon set, landing path) holds for its flight
/// only: it is kept in memory, never stored, and the player's values come back when the flight scene goes.
/// </summary>
public abstract class Level_Tutorial : Level
{
    public const string TutorialAircraft = "F18";
    public const string Missile = "G45";
    public const string MissileName = "AGM-45";

    /// <summary>The tutorial's number, 0 to 5: its texts, completion key and analytics.</summary>
    public abstract int Number { get; }
    /// <summary>The record's identifier (tutorial 05 shares "03").</summary>
    public virtual string RecordID => Number.ToString("00", CultureInfo.InvariantCulture);
    public virtual float Clouds => 0.4f;
    /// <summary>The full control set instead of the simple one.</summary>
    public virtual bool FullControls => false;
    /// <summary>The landing path of the flight: null leaves the player's.</summary>
    public virtual bool? FlightLandingPath => null;
    /// <summary>The weapons page of the control panel is off (it may come back in a step).</summary>
    public virtual bool WeaponsPageOff => true;
    /// <summary>The cockpit radar button is off: the steps follow the radar marker, not the radar's own choice.</summary>
    public virtual bool RadarButtonOff => true;

    public bool prevLandingPathValue;
    public int indexPaused = -1;

    (int view, int storedView, string aircraft, MngWeaponSet20? weapons, bool landingPath)? m_Player;
    bool m_ReloadPending;

    /// <summary>The record, without its name (set from the tutorial's text).</summary>
    protected abstract MngScenario Record();

    /// <summary>The tutorial's steps, in order.</summary>
    public abstract IReadOnlyList<TutorialStepRow> Table { get; }

    /// <summary>The weapon set of the flight: the F18's first-level mixed set unless the tutorial says otherwise.</summary>
    protected virtual MngWeaponSet20? TutorialWeaponSet() =>
        MngAircraftLevel.Get(TutorialAircraft)?.MinWeaponSets?.MixSet ?? Master.Weaponset;

    protected static MngWeaponSet20 MissileSet() => new() { GroundType = Missile, GroundCount = 4 };

    // ---- Creation ----

    protected override void Awake()
    {
        // What the tiles place registers its radar tags with the level being made.
        ActiveLevel = this;
        m_Player = (Master.cameraView, PlayerPrefs.GetInt("CameraView", int.MinValue), Master.Aircraft, Master.Weaponset, Master.landingPathEnabled);
        Master.cameraView = 0;
        Master.Aircraft = TutorialAircraft;
        Master.Weaponset = TutorialWeaponSet();

        var record = Record();
        record.Name = Localization.Get(string.Format(CultureInfo.InvariantCulture, "tutorial{0:00}", Number));
        record.Date = new DateTime(2014, 1, 1);
        record.Username = "Tolvek";
        Master.CurrentMngScenario = record;

        LoadWeatherSet();
        var nav = TNavigator.ActiveNavigator is { } n && n ? n : null;
        if (nav is not null)
            foreach (var o in record.ScenarioObjects)
            {
                if (string.IsNullOrEmpty(o.ResourceName)) continue;
                nav.Elements.Add(new World_element
                {
                    Id = o.ID, Name = o.Name, ResourceName = o.ResourceName, Latitude = o.Latitude, Longitude = o.Longitude,
                    IsWaypoint = o.IsWaypoint, IsAir = o.Name is "F18" or "F16" or "M29" or "CHP",
                });
            }
        StartLatitude = record.MissionStartLatitude;
        StartLongitude = record.MissionStartLongitude;
        MapStartLatitude = record.Latitude;
        MapStartLongitude = record.Longitude;
        StartRotationY = StartHeading(record);
        // The world under the start (its ground, airports and carrier) is placed before anything stands on it.
        if (nav is not null)
        {
            nav.LoadWorld(MapStartLatitude, MapStartLongitude);
            nav.LoadTerrains(StartLatitude, StartLongitude);
            var start = nav.WorldPositionFromCoords(StartLatitude, StartLongitude);
            StartX = start.x;
            StartZ = start.z;
        }
        CreateLevel();
        if (ActiveAircraft is null) return;
        // The carrier went down with the tiles, before the aircraft existed.
        if (ActiveCarrier is { } carrier && carrier) ActiveAircraft.SetActiveCarrier(carrier);
        BuildTutorial(nav);
        TutorialTrace.Install();
    }

    protected virtual float StartHeading(MngScenario record) => record.MissionStartAngle;

    /// <summary>The tutorial's own part of the creation: the aircraft placed, the map button hidden, the waypoint, the steps.</summary>
    protected virtual void BuildTutorial(TNavigator? nav)
    {
        GuiManager?.BtnMap?.SetActive(false);
        if (Waypoint is { } wp && nav is not null) nav.SetWaypoint(wp.Id, wp.Latitude, wp.Longitude);
        Steps = [.. Table.Select(BuildStep)];
    }

    /// <summary>The waypoint the tutorial sets, if any.</summary>
    protected virtual (string Id, float Latitude, float Longitude)? Waypoint => null;

    /// <summary>Puts the aircraft over the start point at the given height.</summary>
    protected void PlaceAircraft(float height)
    {
        if (ActiveAircraft is not { } a) return;
        a.SetPosition(new Vector3(StartX, height, StartZ));
    }

    public static LevelStep BuildStep(TutorialStepRow row)
    {
        var step = row.Kind();
        step.TargetName = row.TargetName;
        step.MessageDelay = row.MessageDelay;
        step.MessageDuration = row.MessageDuration;
        step.Message = row.MessageKey == DestroyTargetText
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get("msg_destroytarget"), row.TargetName)
            : Localization.Get(row.MessageKey);
        step.AudioClipName = row.Clip;
        step.Distance = row.Distance;
        return step;
    }

    /// <summary>The table's marker for the destroy step's text: "Destroy target" and the target's name.</summary>
    public const string DestroyTargetText = "{destroytarget}";

    // ---- Weather ----

    public override void LoadWeatherSet()
    {
        if (Weather is not null && Weather) return;
        SettingsFog = 0f;
        SettingsRain = false;
        SettingsStorm = false;
        SettingsWind = 0f;
        SettingsWindDirection = 0f;
        SettingsClouds = Clouds;
        SettingsCloudsHeight = 0.7f;
        Master.isNight = false;
        if (Resources.Load<GameObject>("WeatherSets/DAY") is { } template) Weather = Instantiate(template).GetComponent<WeatherSet>();
        else Debug.LogError("Level: no weather preset DAY");
    }

    public override void LoadWeatherSet(string mode) => LoadWeatherSet();

    // ---- Start chain ----

    public override void InstantiateControls()
    {
        ControlModeFull = FullControls;
        ControlModeSimulation = false;
        prevLandingPathValue = Master.landingPathEnabled;
        if (FlightLandingPath is { } path) Master.landingPathEnabled = path;
        base.InstantiateControls();
        if (WeaponsPageOff) Panel?.DisableWeapons();
        GuiManager?.BtnView?.SetActive(false);
    }

    public override void InitMission()
    {
        base.InitMission();
        if (RadarButtonOff) TutorialPointer.Control<UIElement_Cockpit_RadarButton>()?.Disable();
    }

    protected UIContent_AircraftInput? Panel => GUIControls is { } c && c ? c.GetComponent<UIContent_AircraftInput>() : null;

    // ---- Weapons ----

    /// <summary>Tutorials with missiles only: the last one fired brings a reload and repair a second later, never the gun.</summary>
    protected bool MissileReload;

    public override void RefreshWeapon()
    {
        if (!MissileReload)
        {
            base.RefreshWeapon();
            return;
        }
        if (ActiveAircraftWeapon is not { } w || !w || w.Ammo > 0 || w.WeaponName != MissileName || m_ReloadPending) return;
        m_ReloadPending = true;
        StartCoroutine(ReloadLater());
    }

    IEnumerator ReloadLater()
    {
        yield return new WaitForSeconds(1f);
        m_ReloadPending = false;
        Reload();
    }

    public override void TargetDestroyed(GameObject target)
    {
        base.TargetDestroyed(target);
        if (TNavigator.ActiveNavigator is { } nav && nav) nav.RemoveElement(target);
    }

    // ---- Landing watch ----

    /// <summary>The landing that ends the tutorial: an airport's ident, "CAR" for the carrier, or none.</summary>
    public virtual string? LandingAt => null;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (LandingAt is not { } at || CurrentStep is null || Master.GameState != eGameState.PLAYING) return;
        if (ActiveAircraft is not { } a || !a) return;
        if (at == MngScenario.Carrier)
        {
            if (a.Stato is not (eAereoState.APPONTATO or eAereoState.LANCIOPRONTO)) return;
            PlayerPrefs.SetInt("LANDCARRIER", PlayerPrefs.GetInt("LANDCARRIER", 0) + 1);
        }
        else
        {
            if (a.Stato is not (eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR) || a.AtterratoIn != at) return;
            PlayerPrefs.SetInt("LANDAIRBASE", PlayerPrefs.GetInt("LANDAIRBASE", 0) + 1);
        }
        // The landing ends the tutorial whatever steps were still open; the win follows 2 s later.
        CurrentStep = null;
    }

    // ---- End ----

    public static string CompletionKey(int number) => string.Format(CultureInfo.InvariantCulture, "MissionCompleted{0:00}", number);

    public override void Win()
    {
        if (Number > 0) PlayerPrefs.SetInt(CompletionKey(Number), 1);
        base.Win();
    }

    public override void ShowWinSummary()
    {
        base.ShowWinSummary();
        Debriefing(win: true);
    }

    public override void ShowGameOverSummary()
    {
        base.ShowGameOverSummary();
        Debriefing(win: false);
    }

    protected virtual void Debriefing(bool win)
    {
        var end = GuiManager?.Gameover?.GetComponent<ZarEndMission>();
        if (end is not null)
        {
            if (win) end.BtnNext?.SetActive(true);
            end.MessageTab?.SetActive(true);
            if (end.LblDebriefingMessageText is { } label)
            {
                label.gameObject.SetActive(true);
                label.text = Localization.Get(string.Format(CultureInfo.InvariantCulture, "msg_tutorial{0}{1}", Number, win ? "OK" : "KO"));
            }
        }
        var id = GetCurrentGALevelID();
        IGameDataBackend.Current.DesignEvents("TRAINING", "Results", win ? "TrainingWin" : "TrainingFail", id + (win ? "_Win" : "_Fail"));
    }

    /// <summary>The player's camera view, aircraft, weapon set and landing path come back with the flight scene's end.</summary>
    protected override void OnDestroy()
    {
        if (m_Player is { } p)
        {
            // A view the player chose in flight was stored by that choice; otherwise the one from before.
            int stored = PlayerPrefs.GetInt("CameraView", int.MinValue);
            Master.cameraView = stored != p.storedView ? stored : p.view;
            Master.Aircraft = p.aircraft;
            Master.Weaponset = p.weapons;
            Master.landingPathEnabled = p.landingPath;
            m_Player = null;
        }
        base.OnDestroy();
    }
}

/// <summary>What the trace adds for a tutorial: the step's kind, the banner's text, the pointer's icon, the carrier's distance and the last radio clip.</summary>
public static class TutorialTrace
{
    public static void Install()
    {
        GameTrace.AddFlightField("stepKind", () => Level.ActiveLevel is { } l && l && l.CurrentStep is { } s ? s.KindName : "");
        GameTrace.AddFlightField("banner", () =>
            GUIManager.instance is { } g && g && g.GUIMessage is { } m && m && m.gameObject.activeSelf ? m.messageText : "");
        GameTrace.AddFlightField("pointerIcon", () => TutorialPointer.Icon);
        GameTrace.AddFlightField("carrierDistance", () =>
            Level.ActiveLevel is { } l && l && l.ActiveCarrier is { } c && c && l.ActiveAircraft is { } a && a
                ? MathF.Round(Vector3.Distance(a.transform.position, c.transform.position)) : null);
        GameTrace.AddFlightField("lastClip", () =>
            Level.ActiveLevel is { } l && l && l.Gui is { } gui && gui && gui.GetComponent<AudioSource>()?.clip is { } c ? c.name : "");
    }
}
