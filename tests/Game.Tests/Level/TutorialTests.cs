using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Cockpit;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The six tutorials in the real flight scene, from the start pane, flown by simulated keys.</summary>
[Collection("Engine")]
public class TutorialTests : CockpitFlight
{
    readonly List<string> reached = [];

    public TutorialTests()
    {
        Master.Market = eMarket.GOOGLE;
        Master.Aircraft = "F16";
        Master.cameraView = 2;
        Master.landingPathEnabled = false;
        PlayerPrefs.SetString("LandingPathEnabled", "0");
    }

    protected static ZarStart StartPane => Gui.Start!.GetComponent<ZarStart>()!;
    protected static GUIMessage Banner => Gui.GUIMessage!;
    protected static string BannerText => Banner.gameObject.activeSelf ? Banner.messageText : "";

    /// <summary>Loads the tutorial, checks its start pane and presses its start button.</summary>
    protected static void StartTutorial(string name)
    {
        Master.SelectedLevelName = name;
        LoadFlight();
        Fly(0.2f, 0.02f);
        Assert.IsAssignableFrom<Level_Tutorial>(Level);
        Assert.True(Gui.Start!.activeSelf, "the start pane is up");
        Assert.False(StartPane.Settings!.activeSelf);
        StartPane.StartClick();
        Frames(2);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
    }

    /// <summary>Flies until the step index is reached (or the level ends).</summary>
    protected static void UntilStep(int index, float maxSeconds)
    {
        RunUntil(() => Level.CurrentStepIndex >= index || Level.CurrentStep is null, maxSeconds, 0.02f);
        Assert.Equal(index, Level.CurrentStepIndex);
    }

    /// <summary>Leaves the flight scene for an empty one, as the menu would.</summary>
    protected static void LeaveFlight()
    {
        if (!SceneManager.IsRegistered("tutorial-test-empty")) SceneManager.RegisterScene("tutorial-test-empty", () => { });
        SceneManager.LoadScene("tutorial-test-empty");
        Frames(2);
        Assert.Null(Game.Level.ActiveLevel);
    }

    /// <summary>
    /// Moves the aircraft towards a point a kilometre at a time, the world following, until the named object is placed
    /// and lies within the given distance; returns it.
    /// </summary>
    protected static GameObject Toward(string name, float latitude, float longitude, float within)
    {
        var nav = TNavigator.ActiveNavigator!;
        for (int i = 0; i < 400; i++)
        {
            var found = nav.InstantiatedElements.Find(g => g && g.name == name);
            var target = found is not null ? found.transform.position : nav.WorldPositionFromCoords(latitude, longitude);
            var p = Plane.transform.position;
            var flat = new Vector3(target.x - p.x, 0f, target.z - p.z);
            if (found is not null && flat.magnitude < within) return found;
            var stepTo = p + flat.normalized * Mathf.Min(1000f, flat.magnitude);
            Plane.SetPosition(new Vector3(stepTo.x, p.y, stepTo.z));
            Frames(3);
        }
        throw new InvalidOperationException(name + " was never reached");
    }

    [Fact]
    public void Tutorial01_takes_off_from_the_catapult_by_keys_and_flies_to_KVPS_with_the_player_settings_back_after()
    {
        StartTutorial("Mission01");
        Assert.Equal("F18", Level.AircraftModel);
        Assert.Equal(0, Master.cameraView);
        Assert.False(Level.ControlModeFull);
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        Assert.NotNull(Level.ActiveCarrier);
        Assert.InRange(Plane.Potenza, 0.45f, 0.95f);
        var shown = new List<string>();
        void Watch() { if (BannerText is { Length: > 0 } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t); }

        // Step 0: the message on the catapult runs out.
        RunUntil(() => { Watch(); return Level.CurrentStepIndex == 1; }, 12f, 0.02f);
        Assert.Equal(1, Level.CurrentStepIndex);
        Assert.Equal(1, TutorialPointer.Icon);

        // Step 1: its radio clip holds the banner 4 s past the delay; then full power by S.
        float t0 = Time.time;
        RunUntil(() => { Watch(); return BannerText == Localization.Get("msg_tutorial1b"); }, 8f, 0.02f);
        Assert.InRange(Time.time - t0, 4.9f, 5.3f);
        Sim.Press(KeyCode.S);
        RunUntil(() => { Watch(); return Level.CurrentStepIndex == 2; }, 10f, 0.02f);
        Sim.Release(KeyCode.S);
        Assert.Equal(2, Level.CurrentStepIndex);
        Assert.True(Plane.Potenza > 0.95f);

        // Step 2: the catapult by Return, then up and away.
        RunUntil(() => { Watch(); return false; }, 2.5f, 0.02f);
        Tap(KeyCode.Return);
        Assert.NotEqual(eAereoState.LANCIOPRONTO, Plane.Stato);
        Frames(2);
        Assert.Equal(Localization.Get("msg_tutorial1ca"), BannerText);
        // Said once: with the aircraft still off the catapult, the banner stays down once stopped.
        Watch();
        Banner.Stop();
        Frames(10);
        Assert.Equal("", BannerText);
        // Off the bow on its wheels' drag: a pull to a 10° climb, then hands off.
        Sim.Press(KeyCode.DownArrow);
        RunUntil(() => { Watch(); return Plane.transform.eulerAngles.x is > 180f and < 350f || Level.CurrentStepIndex == 3; }, 10f, 0.02f);
        Sim.Release(KeyCode.DownArrow);
        RunUntil(() => { Watch(); return Level.CurrentStepIndex == 3; }, 30f, 0.02f);
        Assert.Equal(3, Level.CurrentStepIndex);
        Assert.True(Vector3.Distance(Plane.transform.position, Level.ActiveCarrier!.transform.position) > 500f);

        // Step 3: the gear by G.
        RunUntil(() => { Watch(); return false; }, 2.5f, 0.02f);
        Tap(KeyCode.G);
        RunUntil(() => { Watch(); return Level.CurrentStepIndex == 4; }, 10f, 0.02f);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
        Assert.Equal(4, Level.CurrentStepIndex);
        Assert.Equal([Localization.Get("msg_tutorial1a"), Localization.Get("msg_tutorial1b"), Localization.Get("msg_tutorial1c"),
            Localization.Get("msg_tutorial1ca"), Localization.Get("msg_tutorial1d")], shown.Take(5));

        // Steps 4 to 7 are read; the view button comes back for step 8, met by C.
        Assert.False(Gui.BtnView!.activeSelf);
        UntilStep(8, 80f);
        Assert.True(Gui.BtnView.activeSelf);
        Assert.False(PlayerPrefs.HasKey("CameraView"));
        Tap(KeyCode.C);
        Frames(2);
        Assert.Equal(9, Level.CurrentStepIndex);

        // Step 9: within 5 km of the airport; the win comes 2 s later.
        var kvps = Toward("KVPS", 30.48322f, -86.52605f, 6000f);
        Plane.SetPosition(kvps.transform.position + new Vector3(0f, 1500f, -4000f));
        RunUntil(() => Master.GameState == eGameState.WIN, 10f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCompleted01", 0));
        RunUntil(() => Gui.Gameover!.activeSelf, 5f, 0.05f);
        var end = Gui.Gameover!.GetComponent<ZarEndMission>()!;
        Assert.True(end.BtnNext!.activeSelf);
        Assert.Equal(Localization.Get("msg_tutorial1OK"), end.LblDebriefingMessageText!.text);

        // Nothing of the player's was stored; the next button chains to tutorial 02 and the player's values come back with the scene.
        Assert.Equal("0", PlayerPrefs.GetString("LandingPathEnabled", ""));
        Gui.NextClick();
        Assert.Equal("Mission02", Master.SelectedLevelName);
        Frames(2);
        Assert.IsType<Level_Tutorial02>(Level);
        Assert.Equal("F18", Master.Aircraft);
        LeaveFlight();
        Assert.Equal("F16", Master.Aircraft);
        Assert.False(Master.landingPathEnabled);
        // The view the player chose in flight is the one kept.
        Assert.Equal(1, Master.cameraView);
    }

    [Fact]
    public void Tutorial00_starts_at_once_reloads_its_missiles_after_the_last_and_an_early_kill_wins_it()
    {
        Master.SelectedLevelName = "Mission00";
        LoadFlight();
        Fly(1f, 0.02f);
        // No start pane: the first flight runs at once, in combat mode with the missile.
        Assert.False(Gui.Start!.activeSelf);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.True(Level.CombactMode.Value);
        Assert.InRange(Plane.transform.position.y, 990f, 1010f);
        var missile = Level.ActiveAircraftWeapon;
        Assert.NotNull(missile);
        Assert.Equal(Level_Tutorial.MissileName, missile!.WeaponName);

        for (int round = 0; round < 2; round++)
        {
            for (int shot = 0; shot < 4; shot++)
            {
                Tap(KeyCode.Space);
                Fly(0.3f, 0.02f);
            }
            Assert.Equal(0, Level.ActiveAircraftWeapon!.Ammo);
            Assert.Equal(Level_Tutorial.MissileName, Level.ActiveAircraftWeapon.WeaponName);
            Fly(1.5f, 0.02f);
            Assert.Equal(4, Level.ActiveAircraftWeapon!.Ammo);
            Assert.Equal(Level_Tutorial.MissileName, Level.ActiveAircraftWeapon.WeaponName);
        }

        // The oil depot destroyed while the first message still runs: its step is met at once and skipped.
        Assert.Equal(0, Level.CurrentStepIndex);
        var oil = TNavigator.ActiveNavigator!.InstantiatedElements.Find(g => g && g.name == "OIL");
        Assert.NotNull(oil);
        oil!.GetComponent<DestroyableTarget>()!.DestroyObject();
        Frames(2);
        Assert.True(Level.Steps[1].Accomplished);
        RunUntil(() => Master.GameState == eGameState.WIN, 20f, 0.05f);
        Assert.Equal(eGameState.WIN, Master.GameState);
        RunUntil(() => Gui.Gameover!.activeSelf, 5f, 0.05f);
        var end = Gui.Gameover!.GetComponent<ZarEndMission>()!;
        Assert.False(end.BtnMenu!.activeSelf);
        Assert.True(end.BtnNext!.activeSelf);
        Assert.Equal(Localization.Get("msg_tutorial0OK"), end.LblDebriefingMessageText!.text);
        Assert.False(PlayerPrefs.HasKey("MissionCompleted00"));
        Gui.NextClick();
        Assert.Equal("UIHome", Master.ActiveMenu);
    }

    static UIButton MapButton(string name) => Game.Level.FindGO(Gui.Map, name)!.GetComponent<UIButton>()!;

    [Fact]
    public void Tutorial02_keeps_the_map_open_while_its_messages_are_read_also_across_a_pause()
    {
        StartTutorial("Mission02");
        Assert.InRange(Plane.transform.position.y, 1490f, 1510f);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
        Assert.False(Gui.BtnMap!.activeSelf);
        UntilStep(1, 15f);
        Assert.True(Gui.BtnMap.activeSelf);
        Tap(KeyCode.M);
        Frames(2);
        Assert.True(Level.MapMode);
        Assert.Equal(2, Level.CurrentStepIndex);
        Assert.False(MapButton("BtnBack").isEnabled);
        Assert.False(MapButton("BtnRefuel").isEnabled);
        // The map key cannot close it now either.
        Tap(KeyCode.M);
        Assert.True(Level.MapMode);

        // Paused from the map while step 3 is read: the pause closes the map, the resume opens it again.
        UntilStep(3, 20f);
        Fly(3f, 0.02f);
        Assert.Equal(Localization.Get("msg_tutorial2d"), Banner.messageText);
        Gui.Map!.GetComponent<ViewManagerMapInGame>()!.PauseClick();
        Frames(2);
        Assert.True(Master.Paused);
        Assert.False(Level.MapMode);
        Hub.SetResumed();
        Frames(3);
        Assert.True(Level.MapMode);
        Assert.False(MapButton("BtnBack").isEnabled);
        Assert.False(MapButton("BtnRefuel").isEnabled);
        RunUntil(() => Banner.gameObject.activeSelf, 5f, 0.02f);
        Assert.Equal(Localization.Get("msg_tutorial2d"), Banner.messageText);

        // Step 4 across a pause: the back button comes back, and the map key closes the map to meet it.
        UntilStep(4, 20f);
        Gui.Map.GetComponent<ViewManagerMapInGame>()!.PauseClick();
        Frames(2);
        Hub.SetResumed();
        Frames(3);
        Assert.True(Level.MapMode);
        Assert.True(MapButton("BtnBack").isEnabled);
        Tap(KeyCode.M);
        Frames(2);
        Assert.False(Level.MapMode);
        Assert.Equal(5, Level.CurrentStepIndex);

        // Combat mode by Tab, then the missile by E.
        Assert.False(Gui.BtnMap.activeSelf);
        Tap(KeyCode.Tab);
        Frames(2);
        Assert.Equal(6, Level.CurrentStepIndex);
        for (int i = 0; i < 4 && Level.CurrentStepIndex == 6; i++) Tap(KeyCode.E);
        Frames(2);
        Assert.Equal(7, Level.CurrentStepIndex);
        Assert.Contains(Level_Tutorial.Missile, Level.ActiveAircraftWeaponName);
    }

    [Fact]
    public void Tutorial05_stays_on_its_flaps_step_short_of_35_degrees_and_points_at_the_air_brake_to_the_end()
    {
        StartTutorial("Mission05");
        Assert.True(Level.ControlModeFull);
        Assert.True(Master.landingPathEnabled);
        Assert.InRange(Plane.transform.position.y, 1000f, 1500f);
        Assert.True(Plane.Velocita > 1.3f * Plane.StallSpeed);
        Level.SetStep(6);
        // Three steps of the flaps key give 25 degrees, short of the mark; the fourth gives 40.
        for (int i = 0; i < 3; i++) Tap(KeyCode.V);
        Fly(4f, 0.02f);
        Assert.Equal(25f, Plane.Flaps, 1);
        Assert.Equal(6, Level.CurrentStepIndex);
        Tap(KeyCode.V);
        RunUntil(() => Level.CurrentStepIndex == 7, 5f, 0.02f);
        Assert.Equal(7, Level.CurrentStepIndex);
        var brakes = Level.GUIControls!.GetComponentInChildren<UIElement_AircraftInput_Slider_Brakes>(true)!;
        Assert.Equal(1f, brakes.ForcedOpacity);
        Assert.Equal(1, TutorialPointer.Icon);
        UntilStep(8, 20f);
        Assert.Equal(1f, brakes.ForcedOpacity);
        Assert.Equal(-1, TutorialPointer.Icon);
    }

    [Fact]
    public void Tutorial04_counts_one_carrier_landing_for_an_arrested_landing_while_a_message_is_read_and_wins()
    {
        StartTutorial("Mission04");
        Assert.NotNull(Level.ActiveCarrier);
        Assert.Equal(Level_Tutorial04.Heading, Plane.transform.eulerAngles.y - 360f, 1);
        Assert.InRange(Plane.transform.position.y, 1000f, 1500f);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
        Level.SetStep(3);
        Sim.Press(KeyCode.X);
        RunUntil(() => Level.CurrentStepIndex == 4, 10f, 0.02f);
        Sim.Release(KeyCode.X);
        Assert.Equal(4, Level.CurrentStepIndex);
        Tap(KeyCode.G);
        Assert.Equal(-1, TutorialPointer.Icon);
        RunUntil(() => Level.CurrentStepIndex == 5, 10f, 0.02f);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);

        // Held by a wire on the deck while step 5 is read, as the arresting gear leaves it.
        int before = PlayerPrefs.GetInt("LANDCARRIER", 0);
        Assert.Equal(5, Level.CurrentStepIndex);
        Plane.Stato = eAereoState.APPONTATO;
        Frames(2);
        Assert.Null(Level.CurrentStep);
        RunUntil(() => Master.GameState == eGameState.WIN, 10f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDCARRIER", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCompleted04", 0));
        Assert.True(Master.landingPathEnabled);
        LeaveFlight();
        Assert.False(Master.landingPathEnabled);
        Assert.Equal("0", PlayerPrefs.GetString("LandingPathEnabled", ""));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Tutorial03_counts_one_airbase_landing_at_KJFK_whichever_step_is_current_and_none_elsewhere(int step)
    {
        StartTutorial("Mission03");
        Assert.InRange(Plane.transform.position.y, 1000f, 1500f);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
        Assert.True(Master.landingPathEnabled);
        // The path from 30 km out, gear and flaps left to the pupil.
        var path = LandingPathDraw.instance;
        Assert.NotNull(path);
        Assert.Equal(30000f, path!.maxDistance);
        Assert.False(path.AutoControlsGear);
        Level.SetStep(step);
        int before = PlayerPrefs.GetInt("LANDAIRBASE", 0);
        // Stopped on another airport's runway: nothing ends.
        Plane.AtterratoIn = "KEWR";
        Plane.Stato = eAereoState.ATTERRATOBASE;
        Frames(3);
        Assert.NotNull(Level.CurrentStep);
        Assert.Equal(before, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        Plane.AtterratoIn = "KJFK";
        Frames(3);
        Assert.Null(Level.CurrentStep);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        RunUntil(() => Master.GameState == eGameState.WIN, 5f, 0.02f);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCompleted03", 0));
    }

    /// <summary>Hops the aircraft towards a scene point a kilometre at a time, the world following, until within the distance.</summary>
    static void TowardPoint(Func<Vector3> target, float within)
    {
        for (int i = 0; i < 400; i++)
        {
            var p = Plane.transform.position;
            var to = target();
            var flat = new Vector3(to.x - p.x, 0f, to.z - p.z);
            if (flat.magnitude < within) return;
            Plane.SetPosition(p + flat.normalized * Mathf.Min(1000f, flat.magnitude - within * 0.5f));
            Plane.transform.rotation = Quaternion.LookRotation(flat.normalized, Vector3.up);
            Frames(3);
        }
        throw new InvalidOperationException("the point was never reached");
    }

    /// <summary>The landing tutorials' common part: the messages read, the approach flown in, the throttle back by X, the gear down by G, the last messages read.</summary>
    void FlyToTheLandingStep(Func<Vector3> destination, float flyToDistance)
    {
        UntilStep(2, 30f);
        TowardPoint(destination, flyToDistance * 0.8f);
        UntilStep(3, 10f);
        Sim.Press(KeyCode.X);
        RunUntil(() => Level.CurrentStepIndex == 4, 10f, 0.02f);
        Sim.Release(KeyCode.X);
        Assert.Equal(4, Level.CurrentStepIndex);
        Assert.True(Plane.Potenza < LevelStep_ThrottleLow.Threshold);
        RunUntil(() => false, 2.5f, 0.02f);
        Tap(KeyCode.G);
        RunUntil(() => Level.CurrentStepIndex == 5, 10f, 0.02f);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);
        UntilStep(7, 40f);
        Assert.Equal(Localization.Get(Level is Level_Tutorial03 ? "msg_tutorial3h" : "msg_tutorial4h"), Level.CurrentStep!.Message);
    }

    [Fact]
    public void Tutorial03_flown_to_a_stop_on_a_KJFK_runway_counts_one_airbase_landing_and_wins()
    {
        StartTutorial("Mission03");
        FlyToTheLandingStep(() => TNavigator.ActiveNavigator!.InstantiatedElements.Find(g => g && g.name == "KJFK") is { } placed ? placed.transform.position : TNavigator.ActiveNavigator!.WorldPositionFromCoords(40.6437f, -73.7822f), 16000f);
        int before = PlayerPrefs.GetInt("LANDAIRBASE", 0);

        // The approach on stick and throttle, the roll-out on the brake key to a stop on the runway.
        ScenarioLegFlyer.Trace.Clear();
        new ScenarioLegFlyer(Sim).RunwayLanding("KJFK");
        Assert.True(Plane.Stato == eAereoState.ATTERRATOBASE, $"{Plane.Stato} on {Plane.CollisionName}\n" + string.Join("\n", ScenarioLegFlyer.Trace.Take(1).Concat(ScenarioLegFlyer.Trace.TakeLast(30))));
        Assert.Equal("KJFK", Plane.AtterratoIn);
        Assert.Null(Level.CurrentStep);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        RunUntil(() => Master.GameState == eGameState.WIN, 5f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCompleted03", 0));
        RunUntil(() => Gui.Gameover!.activeSelf, 5f, 0.05f);
        Assert.Equal(Localization.Get("msg_tutorial3OK"), Gui.Gameover!.GetComponent<ZarEndMission>()!.LblDebriefingMessageText!.text);
    }

    [Fact]
    public void Tutorial04_flown_onto_the_carrier_wires_counts_one_carrier_landing_and_wins()
    {
        StartTutorial("Mission04");
        FlyToTheLandingStep(() => Level.ActiveCarrier!.transform.position, 12000f);
        int before = PlayerPrefs.GetInt("LANDCARRIER", 0);

        // The glide path on stick and throttle, the hook down, onto the wires.
        new ScenarioLegFlyer(Sim).CarrierLanding();
        RunUntil(() => Level.CurrentStep is null || Master.GameState != eGameState.PLAYING, 15f, 0.02f);
        Assert.True(Plane.Agganciato || Plane.Stato is eAereoState.APPONTATO or eAereoState.LANCIOPRONTO, $"{Plane.Stato} on {Plane.CollisionName}");
        Assert.Null(Level.CurrentStep);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDCARRIER", 0));
        RunUntil(() => Master.GameState == eGameState.WIN, 10f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
        Assert.Equal(before + 1, PlayerPrefs.GetInt("LANDCARRIER", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCompleted04", 0));
        RunUntil(() => Gui.Gameover!.activeSelf, 5f, 0.05f);
        Assert.Equal(Localization.Get("msg_tutorial4OK"), Gui.Gameover!.GetComponent<ZarEndMission>()!.LblDebriefingMessageText!.text);
    }

    [Fact]
    public void A_tutorial_lost_in_the_sea_after_the_launch_reports_its_debriefing_and_no_completion()
    {
        StartTutorial("Mission01");
        Level.SetStep(3);
        Plane.CollisioneTerra();
        RunUntil(() => Gui.Gameover!.activeSelf, 10f, 0.05f);
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        var end = Gui.Gameover!.GetComponent<ZarEndMission>()!;
        Assert.Equal(Localization.Get("msg_tutorial1KO"), end.LblDebriefingMessageText!.text);
        Assert.False(end.BtnNext!.activeSelf);
        Assert.False(PlayerPrefs.HasKey("MissionCompleted01"));
    }
}
