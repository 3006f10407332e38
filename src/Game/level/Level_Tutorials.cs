/*
 * Sets up the six tutorial flights as data plus small overrides of Level_Tutorial. The base Awake
 * takes the weapon set, record and heading from here, loads the world, then calls BuildTutorial,
 * which turns the static rows into fresh steps. InstantiateControls, StartMission and InitMission
 * then settle controls and landing path, and SetStep gives controls back as steps are reached. Row
 * positions matter: tutorials 01 and 02 act on fixed step indices, so inserting or moving a row
 * means changing those numbers too. Tutorials 03 to 05 share Level_TutorialLanding and can also
 * end through LandingAt, watched by the base FixedUpdate.
 */
using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Tutorial 00, the first flight: from the air, one missile shot at an oil installation in the desert. Combat
/// mode and the missile are ready; the missiles come back a second after the last one is fired.
/// </summary>
public class Level_Tutorial00 : Level_Tutorial
{
    /// <summary>
    /// Win stores a completion key only for numbers above 0, so winning this tutorial leaves no
    /// completion mark.
    /// </summary>
    public override int Number => 0;
    /// <summary>
    /// The page must stay on from the start, because no step here would enable it again after
    /// InstantiateControls had switched it off.
    /// </summary>
    public override bool WeaponsPageOff => false;
    public override bool RadarButtonOff => false;
    public const float StartHeight = 1000f;

    /// <summary>
    /// Sends RefreshWeapon down its missile branch: once Ammo is 0 a single reload is scheduled and
    /// the base refresh is skipped. Set in the constructor, so it already holds when Awake creates
    /// the level.
    /// </summary>
    public Level_Tutorial00() => MissileReload = true;

    protected override MngWeaponSet20? TutorialWeaponSet() => MissileSet();

    /// <summary>
    /// Latitude and Longitude choose where the world is loaded, the MissionStart pair where the
    /// aircraft and terrain go; here they differ. The target shares the start's longitude and lies
    /// 25.4329 - 25.3691 = 0.0638 degrees north of it, about 7 km.
    /// </summary>
    protected override MngScenario Record() => new()
    {
        ID = RecordID, Latitude = 25.6374f, Longitude = 0.5829f, MissionStartLatitude = 25.3691f, MissionStartLongitude = 1.4226f,
        ScenarioObjects = [new MngScenarioObject { ID = "OIL", Name = "OIL", ResourceName = "OIL", Latitude = 25.4329f, Longitude = 1.4226f,
            IsEnemy = true, IsWaypoint = true, IsMainTarget = true }],
    };

    /// <summary>
    /// Repeats the position of the record's OIL object; move both together or the waypoint no
    /// longer marks the target.
    /// </summary>
    protected override (string Id, float Latitude, float Longitude)? Waypoint => ("OIL", 25.4329f, 1.4226f);

    /// <summary>
    /// Each row holds a factory, not a step, so this static table can serve several flights while
    /// BuildStep makes new step objects every time. The DestroyTargetText row becomes the localized
    /// destroy text followed by "OIL".
    /// </summary>
    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_Message(), "OIL", 2f, 8f, "msg_tutorial0a"),
        new(() => new LevelStep_DestroyTarget(), "OIL", 2f, 6f, DestroyTargetText, "destroy"),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;

    protected override void BuildTutorial(TNavigator? nav)
    {
        // StartX and StartZ are ready by now: Awake works them out from the record before it calls
        // BuildTutorial.
        PlaceAircraft(StartHeight);
        base.BuildTutorial(nav);
    }

    /// <summary>No start pane: the tilt is calibrated half a second in, the mission starts and the game resumes at once.</summary>
    public override void StartIntro()
    {
        // The base StartIntro is not called, so everything needed to get the flight going has to
        // happen here.
        Stage("StartIntro");
        StartCoroutine(CalibrateLater());
        StartMission();
        // With an input manager the resume goes through it; without one the level resumes itself,
        // so the flight starts either way.
        if (InputManager.ActiveInputManager is { } hub && hub) hub.SetResumed();
        else SetResumed();
    }

    static IEnumerator CalibrateLater()
    {
        yield return new WaitForSeconds(0.5f);
        // The manager is looked up after the wait, not before, so one that has gone in the
        // meantime is skipped.
        if (InputManager.ActiveInputManager is { } hub && hub) hub.SetCalibration();
    }

    public override void InitMission()
    {
        base.InitMission();
        SetCombatMode(true);
        // Only the flight controls go; the weapons page stays usable for the shot.
        Panel?.DisableFlightControls();
        // Mounted already, or named for the mount that follows.
        if (!SetWeapon(Missile + "_Master(Clone)")) ActiveAircraftWeaponName = Missile + "_Master(Clone)";
        // FlightLandingPath is null here, so InstantiateControls kept the player's value and this
        // line alone turns the path on. OnDestroy puts the player's value back.
        Master.landingPathEnabled = true;
    }

    public override void SetPaused()
    {
        indexPaused = CurrentStepIndex;
        base.SetPaused();
    }

    /// <summary>Scored as a campaign flight; no menu button, the next button leads home.</summary>
    protected override void HandScoreRows() =>
        GuiManager?.Gameover?.GetComponent<ZarEndMission>()?.SetTotalResult(LevelScoreElements, eLevelType.LIVE, 1);

    protected override void Debriefing(bool win)
    {
        // The base fills in the message and, on a win, shows the next button; the menu button is
        // then hidden for a win and a loss alike.
        base.Debriefing(win);
        GuiManager?.Gameover?.GetComponent<ZarEndMission>()?.BtnMenu?.SetActive(false);
    }
}

/// <summary>Tutorial 01: the carrier take-off, throttle, catapult and gear, the radar and read-outs, the views, a flight to "KVPS".</summary>
public class Level_Tutorial01 : Level_Tutorial
{
    public override int Number => 1;
    public override bool? FlightLandingPath => false;
    /// <summary>
    /// Index of the LevelStep_SwitchView row in Rows, counted from 0: four carrier steps (0-3), two
    /// radar steps (4-5), speed (6), altitude (7), then the view (8).
    /// </summary>
    public const int ViewStep = 8;

    /// <summary>
    /// The carrier has the same coordinates as the start. Awake adds it to the navigator's elements
    /// before loading the world, so it can be there when the aircraft is created.
    /// </summary>
    protected override MngScenario Record() => new()
    {
        ID = RecordID, MissionStart = MngScenario.Carrier, Latitude = 30.1f, MissionStartLatitude = 30.1f, Longitude = -86.6f, MissionStartLongitude = -86.6f,
        ScenarioObjects = [new MngScenarioObject { ID = "CAR", Name = "CAR", ResourceName = "CAR", Latitude = 30.1f, Longitude = -86.6f }],
    };

    /// <summary>
    /// About 43 km from the start, nearly all of it northward (30.48322 - 30.1 = 0.38 degrees).
    /// </summary>
    protected override (string Id, float Latitude, float Longitude)? Waypoint => ("KVPS", 30.48322f, -86.52605f);

    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_TakeOffCarrierSetup(), "KVPS", 1f, 6f, "msg_tutorial1a", Distance: 1000f),
        new(() => new LevelStep_ThrottleMax(), "KVPS", 1f, 0f, "msg_tutorial1b", "takeoffcarrier"),
        new(() => new LevelStep_Launch(), "KVPS", 2f, 0f, "msg_tutorial1c", Distance: 500f),
        new(() => new LevelStep_GearUp(), "KVPS", 2f, 0f, "msg_tutorial1d"),
        new(() => new LevelStep_FollowRadar(), "KVPS", 2f, 10f, "msg_tutorial1e", "flyairbase"),
        new(() => new LevelStep_FollowRadar(), "KVPS", 2f, 10f, "msg_tutorial1f"),
        new(() => new LevelStep_ShowSpeed(), "KVPS", 2f, 10f, "msg_tutorial1g"),
        new(() => new LevelStep_ShowAltitude(), "KVPS", 2f, 10f, "msg_tutorial1h"),
        new(() => new LevelStep_SwitchView(), "KVPS", 2f, 0f, "msg_tutorial1i"),
        new(() => new LevelStep_FlyTo(), "KVPS", 2f, 15f, "msg_tutorial1l", Distance: 5000f),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;

    protected override void BuildTutorial(TNavigator? nav)
    {
        // The base call creates Steps, so it has to come before the loop that changes them.
        base.BuildTutorial(nav);
        if (ActiveCarrier is not { } carrier || !carrier)
        {
            // The steps already exist at this point and keep their "KVPS" target name; only the
            // link to the carrier is missing.
            Debug.LogError("Level: tutorial 01 found no carrier at its start");
            return;
        }
        // Take-off setup, throttle, launch and gear up (0 to 3) name "KVPS" in their rows but get
        // the carrier as target object. The second bound guards against a table shorter than four
        // rows.
        for (int i = 0; i < 4 && i < Steps.Count; i++) Steps[i].TargetGO = carrier;
    }

    public override void SetStep(int index)
    {
        base.SetStep(index);
        // InstantiateControls hid this button. Nothing hides it again afterwards, so it also stays
        // for the last step.
        if (index == ViewStep) GuiManager?.BtnView?.SetActive(true);
    }
}

/// <summary>
/// Tutorial 02: the in-flight map (opened, read, closed), combat mode, the air-to-ground missile and an oil
/// installation near Verona. The map stays open while its two messages are read, also across a pause.
/// </summary>
public class Level_Tutorial02 : Level_Tutorial
{
    public override int Number => 2;
    public override bool? FlightLandingPath => false;
    public override bool RadarButtonOff => false;

    public Level_Tutorial02() => MissileReload = true;

    protected override MngWeaponSet20? TutorialWeaponSet() => MissileSet();

    protected override MngScenario Record() => new()
    {
        ID = RecordID, Latitude = 45.32f, MissionStartLatitude = 45.32f, Longitude = 10.88f, MissionStartLongitude = 10.88f,
        ScenarioObjects = [new MngScenarioObject { ID = "OIL1", Name = "OIL1", ResourceName = "OIL", Latitude = 45.6f, Longitude = 10.9f,
            IsEnemy = true, IsWaypoint = true, IsMainTarget = true }],
    };

    /// <summary>
    /// The waypoint is not the target: it lies about 8 km north of the start, while OIL1 is about
    /// 31 km away. Rows 0 to 6 name "LIPX" and the last two "OIL1".
    /// </summary>
    protected override (string Id, float Latitude, float Longitude)? Waypoint => ("LIPX", 45.3957f, 10.8885f);

    /// <summary>
    /// SetStep, SetResumed and FixedUpdate rely on these positions: 1 opens the map, 2 and 3 are
    /// read on it, 4 closes it, 5 switches to combat mode. Inserting a row before 5 shifts all of
    /// those numbers.
    /// </summary>
    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_Message(), "LIPX", 1f, 8f, "msg_tutorial2a"),
        new(() => new LevelStep_ShowMap(true), "LIPX", 1f, 0f, "msg_tutorial2b"),
        new(() => new LevelStep_Message(), "LIPX", 2f, 8f, "msg_tutorial2c"),
        new(() => new LevelStep_Message(), "LIPX", 2f, 12f, "msg_tutorial2d"),
        new(() => new LevelStep_ShowMap(false), "LIPX", 1f, 0f, "msg_tutorial2e"),
        new(() => new LevelStep_SwitchCombact(), "LIPX", 2f, 0f, "msg_tutorial2f"),
        new(() => new LevelStep_SelectWeapon(Missile), "LIPX", 2f, 0f, "msg_tutorial2g"),
        new(() => new LevelStep_Message(), "OIL1", 2f, 8f, "msg_tutorial2h"),
        new(() => new LevelStep_DestroyTarget(), "OIL1", 2f, 6f, DestroyTargetText, "destroy"),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;

    ViewManagerMapInGame? MapView => GuiManager?.Map is { } m && m ? m.GetComponent<ViewManagerMapInGame>() : null;

    /// <summary>The map's back and refuel controls: its buttons and the keys that do the same.</summary>
    void MapControls(bool back, bool refuel)
    {
        // Button and key component are switched together, since either one left on would still
        // work the map. Each is optional, and without a map view nothing happens.
        if (MapView is not { } view) return;
        if (FindGO(view.gameObject, "BtnBack")?.GetComponent<UIButton>() is { } b) b.isEnabled = back;
        if (view.GetComponent<MapBackButtonScript>() is { } bk) bk.enabled = back;
        if (FindGO(view.gameObject, "BtnRefuel")?.GetComponent<UIButton>() is { } r) r.isEnabled = refuel;
        if (view.GetComponent<RefuelButtonScript>() is { } rk) rk.enabled = refuel;
    }

    /// <summary>
    /// Changes the back control only, so refuel stays locked as step 2 left it.
    /// </summary>
    void MapBack(bool enabled)
    {
        if (MapView is not { } view) return;
        if (FindGO(view.gameObject, "BtnBack")?.GetComponent<UIButton>() is { } b) b.isEnabled = enabled;
        if (view.GetComponent<MapBackButtonScript>() is { } bk) bk.enabled = enabled;
    }

    public override void StartMission()
    {
        // InstantiateControls has already turned the path off through FlightLandingPath; it is set
        // once more so the base start finds it off.
        Master.landingPathEnabled = false;
        base.StartMission();
    }

    public override void SetStep(int index)
    {
        base.SetStep(index);
        switch (index)
        {
            case 1: GuiManager?.BtnMap?.SetActive(true); break;
            // Locks the open map for steps 2 and 3, so the pupil can't leave it before both
            // messages have been shown.
            case 2: MapControls(back: false, refuel: false); break;
            case 4: MapBack(true); break;
            case 5:
                // The map lesson is over: its button goes, and the weapons page that
                // InstantiateControls switched off returns for the combat and weapon steps.
                GuiManager?.BtnMap?.SetActive(false);
                Panel?.EnableWeapons();
                break;
        }
    }

    public override void SetPaused()
    {
        // SetResumed and FixedUpdate read this index; -1 means that no map controls are waiting to
        // be restored.
        indexPaused = CurrentStepIndex;
        base.SetPaused();
    }

    public override void SetResumed()
    {
        base.SetResumed();
        // For a pause in step 3 the map is shown again and step 3 is marked as not accomplished,
        // so it still has to be completed. If the map is still open, neither is done. Before the
        // first pause the index is -1 and the test fails.
        if (indexPaused is >= 2 and <= 4 && !MapMode)
        {
            ShowMap();
            if (indexPaused < Steps.Count) Steps[indexPaused].Accomplished = false;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Waits until the map is really open, which may be some ticks after the resume, then
        // restores the locks once. Back is free only from step 4: after a pause in step 3, 3 > 3
        // is false and it stays locked.
        if (indexPaused < 0 || CurrentStepIndex is < 2 or > 4 || !MapMode || MapView is null) return;
        indexPaused = -1;
        MapControls(back: CurrentStepIndex > 3, refuel: false);
    }
}

/// <summary>Tutorial 03: the approach and landing at "KJFK", the landing path helping all the way.</summary>
/// <summary>
/// The landing lessons (03-05): an air start at the tutorial's height, the landing path on for the flight and drawn
/// from 30 km out, its automatic gear and flaps left to the pupil.
/// </summary>
public abstract class Level_TutorialLanding : Level_Tutorial
{
    public override bool? FlightLandingPath => true;

    protected override void BuildTutorial(TNavigator? nav)
    {
        // StartX and StartZ come from the record, the height from the level's own StartY.
        PlaceAircraft(StartY);
        base.BuildTutorial(nav);
    }

    public override void InitMission()
    {
        base.InitMission();
        if (LandingPathDraw.instance is { } path && path)
        {
            // Tutorials 03 and 05 start about 29.5 km from their "KJFK" waypoint and 04 about 24
            // km from the carrier, so 30 km just covers the starts. Moving a start further out
            // needs a larger value.
            path.maxDistance = 30000f;
            path.DisableAutoControls();
        }
    }

    public override void StartMission()
    {
        Master.landingPathEnabled = true;
        base.StartMission();
    }
}

public class Level_Tutorial03 : Level_TutorialLanding
{
    public override int Number => 3;
    public override float Clouds => 0.2f;
    /// <summary>
    /// The base FixedUpdate compares this with the place where the aircraft has landed; a landing
    /// elsewhere doesn't end the tutorial. It must match the ident in Waypoint and Rows.
    /// </summary>
    public override string? LandingAt => "KJFK";

    /// <summary>
    /// Tutorial 05 uses the same record, so a change to the start in Newark moves both lessons. The
    /// bearing from there to the waypoint is about 115 degrees, close to the 120 it sets.
    /// </summary>
    protected override MngScenario Record() => Newark(RecordID);

    /// <summary>West of the airport, over the New Jersey shore, heading 120 degrees.</summary>
    internal static MngScenario Newark(string id) => new()
    {
        ID = id, MissionStartAngle = 120f, Latitude = 40.755f, MissionStartLatitude = 40.755f, Longitude = -74.1f, MissionStartLongitude = -74.1f,
    };

    protected override (string Id, float Latitude, float Longitude)? Waypoint => ("KJFK", 40.6437f, -73.7822f);

    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_Message(), "KJFK", 1f, 10f, "msg_tutorial3a"),
        new(() => new LevelStep_FollowRadar(), "KJFK", 2f, 10f, "msg_tutorial3b", "flyairbase"),
        new(() => new LevelStep_FlyTo(), "KJFK", 1f, 0f, "msg_tutorial3c", Distance: 16000f),
        new(() => new LevelStep_ThrottleLow(), "KJFK", 2f, 0f, "msg_tutorial3d"),
        new(() => new LevelStep_GearDown(), "KJFK", 2f, 0f, "msg_tutorial3e"),
        new(() => new LevelStep_Message(), "KJFK", 2f, 10f, "msg_tutorial3f"),
        new(() => new LevelStep_Message(), "KJFK", 2f, 10f, "msg_tutorial3g"),
        new(() => new LevelStep_LandingAirbase(), "KJFK", 2f, 10f, "msg_tutorial3h", "landairbase"),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;
}

/// <summary>Tutorial 04: the carrier approach and the arrested landing.</summary>
public class Level_Tutorial04 : Level_TutorialLanding
{
    public override int Number => 4;
    /// <summary>
    /// Selects the carrier branch of the landing watch, which checks the aircraft's state only and
    /// no place name.
    /// </summary>
    public override string? LandingAt => MngScenario.Carrier;
    public const float Heading = -45f;

    /// <summary>
    /// Waypoint is not overridden, so BuildTutorial sets none; the carrier is marked as waypoint in
    /// the record instead, and the rows find it by the name "CAR".
    /// </summary>
    protected override MngScenario Record() => new()
    {
        ID = RecordID, Latitude = 30.04f, Longitude = -86.6f, MissionStartLatitude = 30.07f, MissionStartLongitude = -86.43f,
        ScenarioObjects = [new MngScenarioObject { ID = "CAR", Name = "CAR", ResourceName = "CAR", Latitude = 30.22f, Longitude = -86.61f, IsWaypoint = true }],
    };

    /// <summary>
    /// Replaces the record's MissionStartAngle, which is not set here. The carrier lies 0.15
    /// degrees north and 0.18 west of the start, about 17 km each way, so -45 points almost
    /// straight at it.
    /// </summary>
    protected override float StartHeading(MngScenario record) => Heading;

    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_Message(), "CAR", 1f, 10f, "msg_tutorial4a"),
        new(() => new LevelStep_FollowRadar(), "CAR", 2f, 10f, "msg_tutorial4b", "flycarrier"),
        new(() => new LevelStep_FlyTo(), "CAR", 1f, 0f, "msg_tutorial4c", Distance: 12000f),
        new(() => new LevelStep_ThrottleLow(), "CAR", 2f, 0f, "msg_tutorial4d"),
        new(() => new LevelStep_GearDown(), "CAR", 2f, 0f, "msg_tutorial4e"),
        new(() => new LevelStep_Message(), "CAR", 2f, 10f, "msg_tutorial4f"),
        new(() => new LevelStep_Message(), "CAR", 2f, 10f, "msg_tutorial4g"),
        new(() => new LevelStep_LandingCarrier(), "CAR", 2f, 10f, "msg_tutorial4h", "landcarrier"),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;
}

/// <summary>Tutorial 05: the "KJFK" landing again with the full controls, adding flaps and air brake; the last of the chain.</summary>
public class Level_Tutorial05 : Level_TutorialLanding
{
    public override int Number => 5;
    /// <summary>
    /// Only the record's ID is shared: title, completion key and debriefing texts follow Number and
    /// stay those of tutorial 05.
    /// </summary>
    public override string RecordID => "03";
    /// <summary>
    /// InstantiateControls passes this on as ControlModeFull before it creates the controls; the
    /// flaps and slow-down steps build on it.
    /// </summary>
    public override bool FullControls => true;
    public override string? LandingAt => "KJFK";

    protected override MngScenario Record() => Level_Tutorial03.Newark(RecordID);

    protected override (string Id, float Latitude, float Longitude)? Waypoint => ("KJFK", 40.6437f, -73.7822f);

    static readonly TutorialStepRow[] Rows =
    [
        new(() => new LevelStep_Message(), "KJFK", 1f, 10f, "msg_tutorial5a"),
        new(() => new LevelStep_Message(), "KJFK", 2f, 10f, "msg_tutorial5b"),
        new(() => new LevelStep_FollowRadar(), "KJFK", 2f, 10f, "msg_tutorial5c", "flyairbase"),
        new(() => new LevelStep_FlyTo(), "KJFK", 1f, 0f, "msg_tutorial5d", Distance: 18000f),
        new(() => new LevelStep_ThrottleLow(), "KJFK", 2f, 0f, "msg_tutorial5e"),
        new(() => new LevelStep_GearDown(), "KJFK", 2f, 0f, "msg_tutorial5f"),
        new(() => new LevelStep_FlapsDown(), "KJFK", 2f, 0f, "msg_tutorial5g"),
        new(() => new LevelStep_SpeedDown(), "KJFK", 2f, 10f, "msg_tutorial5h"),
        new(() => new LevelStep_Message(), "KJFK", 2f, 10f, "msg_tutorial5i"),
        new(() => new LevelStep_LandingAirbase(), "KJFK", 2f, 10f, "msg_tutorial5l", "landairbase"),
    ];

    public override IReadOnlyList<TutorialStepRow> Table => Rows;

    public override void InitMission()
    {
        base.InitMission();
        // Set after the base call, so the path is on whatever the mission setup did to the flag.
        Master.landingPathEnabled = true;
    }
}
