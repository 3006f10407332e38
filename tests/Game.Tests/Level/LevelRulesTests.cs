/*
 * Checks the rules a level applies to its flight: type, weather, step order, scoring, views,
 * dogfight waves and the sea around the aircraft. Most flight tests hand their steps to UseLevel,
 * load, and then set the state they need directly, such as Plane.Stato or a step's Accomplished,
 * instead of flying a whole mission. A short Fly afterwards lets the level notice the change, and
 * longer ones carry it past the two-second delay before a win or a loss. Results are read from
 * CurrentStep, Master.GameState and the PlayerPrefs counters.
 */
using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class LevelKindTests : FlightHarness
{
    /// <summary>
    /// The mission keeps its number in the id, the dogfight takes the arena's, and a scenario takes
    /// neither. A scenario whose owner equals the id given to the backend, "me", is a BUILD;
    /// another owner makes it LIVE.
    /// </summary>
    [Theory]
    [InlineData("Mission12", 1, "", eLevelType.TRAINING, "Training12")]
    [InlineData("DogFight", 3, "", eLevelType.DOGFIGHT, "DogFight3")]
    [InlineData("Scenario", 1, "someone-else", eLevelType.LIVE, "Live")]
    [InlineData("Scenario", 1, "me", eLevelType.BUILD, "Build")]
    public void The_level_type_and_its_analytics_id_follow_the_level_name_and_the_scenario_owner(
        string name, int arena, string owner, eLevelType type, string id)
    {
        IGameDataBackend.Current = new RecordingBackend("me");
        Master.SelectedLevelName = name;
        Master.SelectedDogFightLevel = arena;
        Master.CurrentMngScenario = new MngScenario { DeviceID = owner };
        Assert.Equal(type, Game.Level.currentLevelType);
        Assert.Equal(id, Game.Level.GetCurrentGALevelID());
    }

    /// <summary>
    /// The rows sit around the limits: rain comes at 0.7 but not at 0.69, and a storm at 0.8 but
    /// not at 0.7. Heavier cover also lowers the clouds. NIGHT keeps its preset even at 0.95, where
    /// DAY and DAWN give way to OVERCAST.
    /// </summary>
    [Theory]
    [InlineData(0.8f, "DAY", 0.1f, true, true, "OVERCAST")]
    [InlineData(0.7f, "DAWN", 0.4f, true, false, "OVERCAST")]
    [InlineData(0.69f, "DAY", 0.7f, false, false, "DAY")]
    [InlineData(0.95f, "NIGHT", 0.1f, true, true, "NIGHT")]
    public void Cloud_cover_decides_cloud_height_rain_storm_and_overcast(float clouds, string drawn, float height, bool rain, bool storm, string preset)
    {
        UseLevel("TestClouds", 1500f, 200f, 0.7f);
        LoadFlight();
        Level.SettingsClouds = clouds;
        var chosen = drawn;
        // Replaces the preset in place through the ref argument and writes height, rain and storm
        // to the level's settings.
        Level.ApplyCloudChoice(ref chosen);
        Assert.Equal((height, rain, storm, preset), (Level.SettingsCloudsHeight, Level.SettingsRain, Level.SettingsStorm, chosen));
    }

    [Fact]
    public void The_aircraft_is_placed_from_the_template_and_takes_the_wind_of_the_weather()
    {
        UseLevel("TestPlace", 1234f, 210f, 0.5f);
        LoadFlight();
        var weather = WeatherSet.ActiveWeatherSet!;
        Assert.Same(weather, Level.Weather);
        Assert.Equal(1234f, Plane.transform.position.y, 0);
        Assert.Equal(weather.WindDuration, Plane.rafficaDuration);
        Assert.Equal(weather.WindStrenght, Plane.rafficaStrength);
        // The direction is a bearing in degrees: sine goes to x and cosine to z, so 0 points along
        // +z and 90 along +x.
        float d = weather.WindDirection * Mathf.Deg2Rad;
        Assert.Equal(MathF.Sin(d) * weather.Wind, Plane.wind.x, 3);
        Assert.Equal(MathF.Cos(d) * weather.Wind, Plane.wind.z, 3);
        Assert.Same(Level.ActiveAircraft!.transform, Level.CameraGroup!.GetComponent<CameraSmooth>()!.Target);
        Assert.Equal(0.5f, InputManager.ActiveInputManager!.Potenza);
    }
}

[Collection("Engine")]
public class StepSequenceTests : FlightHarness
{
    [Fact]
    public void Accomplished_steps_are_passed_over_and_their_message_is_not_shown()
    {
        var done = new LevelStep { Accomplished = true, Message = "skip me", MessageDelay = 0f };
        var next = new LevelStep { Message = "fly", MessageDelay = 0f };
        UseLevel("TestSkip", 1500f, 200f, 0.7f, () => [new LevelStep_TakeOff { Accomplished = true }, done, next]);
        LoadFlight();
        // No time has been flown: loading alone has passed over both accomplished steps and stands
        // at index 2.
        Assert.Same(next, Level.CurrentStep);
        Assert.Equal(2, Level.CurrentStepIndex);
    }

    [Fact]
    public void Targets_destroyed_out_of_order_are_marked_at_once_and_skipped_when_reached()
    {
        var steps = new List<LevelStep>
        {
            new LevelStep_DestroyTarget { TargetName = "T1" },
            new LevelStep_DestroyTarget { TargetName = "T2" },
            new LevelStep_DestroyTarget { TargetName = "T3" },
        };
        // The level runs these same step objects, so the test can follow them by reference.
        UseLevel("TestTargets", 1500f, 200f, 0.7f, () => steps);
        // Has to come before LoadFlight, because the elements are added when the level reports its
        // Create stage.
        TNavigatorElements(["T1", "T2", "T3"]);
        LoadFlight();
        var nav = TNavigator.ActiveNavigator!;
        Fly(0.2f, 0.02f);
        Assert.Same(steps[0], Level.CurrentStep);

        // T3 goes while T1 is still current: its step is marked, but the sequence does not move.
        nav.RemoveElement("T3");
        Fly(0.04f, 0.02f);
        Assert.True(steps[2].Accomplished);
        Assert.Same(steps[0], Level.CurrentStep);

        nav.RemoveElement("T1");
        Fly(0.04f, 0.02f);
        Assert.Same(steps[1], Level.CurrentStep);

        // With T3 already marked, passing T2 leaves no step open, so the current step becomes null
        // and not the third.
        nav.RemoveElement("T2");
        Fly(0.04f, 0.02f);
        Assert.Null(Level.CurrentStep);
        Fly(2.2f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
    }

    /// <summary>
    /// Fills the navigator during the Create stage, when it exists but the later stages have not
    /// run yet. The count check leaves a list that already has elements as it is.
    /// </summary>
    static void TNavigatorElements(string[] ids) =>
        Game.Level.StageReached += stage =>
        {
            if (stage == "Create" && TNavigator.ActiveNavigator is { } nav && nav.Elements.Count == 0)
                foreach (var id in ids) nav.Elements.Add(new World_element { Id = id });
        };

    /// <summary>
    /// The comparison is strict: exactly 1000 m is not enough, and half a metre more is.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000.5f, true)]
    public void A_carrier_take_off_is_met_only_beyond_its_distance(float metres, bool met)
    {
        var step = new LevelStep_TakeOffCarrier { Distance = 1000f };
        // The plain first step holds the take-off back until the carrier is set. Marking it
        // accomplished and calling NextStep then makes the take-off step current at a known
        // moment.
        UseLevel("TestCarrier", 1500f, 200f, 0.7f, () => [new LevelStep(), step]);
        LoadFlight();
        var carrier = new GameObject("Carrier");
        Level.SetActiveCarrier(carrier);
        Level.Steps[0].Accomplished = true;
        Level.NextStep();
        Assert.Same(step, Level.CurrentStep);
        Plane.Stato = eAereoState.INVOLO;
        Plane.Velocita = 100f;
        // At whole metres, so that the distance is the one asked and not its rounding far from the origin.
        Plane.SetPosition(new Vector3(0f, 1500f, 0f));
        carrier.transform.position = Plane.transform.position - new Vector3(0f, 0f, metres);
        // Called by hand, because a step of the engine loop would also move the aircraft and
        // change the distance just set.
        step.Update();
        Assert.Equal(met, step.Accomplished);
    }

    [Theory]
    [InlineData("LIRF", true)]
    [InlineData("LIML", false)]
    public void An_airbase_landing_counts_only_at_the_step_airport(string landedAt, bool met)
    {
        var step = new LevelStep_LandingAirbase { TargetName = "LIRF" };
        UseLevel("TestAirbase", 1500f, 200f, 0.7f, () => [step]);
        LoadFlight();
        Assert.False(Level.AllowReload);
        Plane.AtterratoIn = landedAt;
        Plane.Stato = eAereoState.ATTERRATOBASE;
        // Two steps of 0.02 s, enough for the level to see the new state.
        Fly(0.04f, 0.02f);
        Assert.Equal(met, step.Accomplished);
        // The counter follows the step: a landing at another airport adds nothing, and the carrier
        // counter stays at 0 in both cases.
        Assert.Equal(met ? 1 : 0, PlayerPrefs.GetInt("LANDAIRBASE", 0));
        Assert.Equal(0, PlayerPrefs.GetInt("LANDCARRIER", 0));
    }

    [Theory]
    [InlineData(eAereoState.ESPLOSO, eGameState.GAMEOVER)]
    [InlineData(eAereoState.COLLISIONETERRA, eGameState.GAMEOVER)]
    public void Losing_the_aircraft_during_a_step_ends_in_a_game_over(eAereoState state, eGameState end)
    {
        UseLevel("TestLoss", 1500f, 200f, 0.7f, () => [new LevelStep()]);
        LoadFlight();
        Plane.Stato = state;
        Fly(2.2f, 0.02f);
        Assert.Equal(end, Master.GameState);
    }

    [Theory]
    [InlineData(false, eGameState.WIN)]
    [InlineData(true, eGameState.GAMEOVER)]
    public void After_every_step_is_done_a_ground_crash_keeps_the_win_and_being_shot_down_is_a_loss(bool shotDown, eGameState end)
    {
        var step = new LevelStep { Accomplished = false };
        UseLevel("TestLate", 1500f, 200f, 0.7f, () => [step]);
        LoadFlight();
        step.Accomplished = true;
        Level.NextStep();
        Assert.Null(Level.CurrentStep);
        // The last step is done and the win is two seconds away, so the loss below falls inside
        // that wait.
        Fly(1f, 0.02f);
        // One point more than the remaining health, so a single hit destroys the aircraft.
        if (shotDown) Plane.Hit("SAM", Plane.Health + 1);
        else Plane.CollisioneTerra();
        Assert.Equal(shotDown ? eAereoState.ESPLOSO : eAereoState.COLLISIONETERRA, Plane.Stato);
        // This makes 1.5 s since the last step, so nothing has been decided yet. The 2.2 s flown
        // next pass both the pending win and the two seconds after the loss.
        Fly(0.5f, 0.02f);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Fly(2.2f, 0.02f);
        Assert.Equal(end, Master.GameState);
    }
}

[Collection("Engine")]
public class ScoringTests : FlightHarness
{
    [Fact]
    public void Score_lines_feed_the_counters_and_the_achievements_of_the_flight()
    {
        UseLevel("TestScore", 1500f, 200f, 0.7f);
        Master.Aircraft = "F18";
        LoadFlight();
        PlayerPrefs.SetInt("LANDAIRBASE", 3);
        PlayerPrefs.SetInt("F18OIL", 8);
        Level.AddScoreElement("OIL", 50);
        Level.AddScoreElement("OIL", 70);

        Assert.True(Level.CheckAchievements());

        // The stored 8 plus one for each of the two score lines.
        Assert.Equal(10, PlayerPrefs.GetInt("F18OIL", 0));
        Assert.Equal(3f, PlayerPrefs.GetFloat("ach03", 0f));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("ach04", 0f), 4);
        // ach03 takes the landing counter's value of 3 and is unlocked; ach04, at 0.3, is still
        // under way and must not be listed.
        Assert.Equal(["ach03", "ach11"], Level.AchievementsUnlocked);

        // A completed achievement is never computed again.
        PlayerPrefs.SetInt("LANDAIRBASE", 7);
        Level.AchievementsUnlocked.Clear();
        Level.CheckAchievements();
        // The counter stands at 7 by now, so a value computed afresh from it would no longer be 3.
        Assert.Equal(3f, PlayerPrefs.GetFloat("ach03", 0f));
    }

    [Fact]
    public void A_flight_of_the_players_own_scenario_changes_no_counter_and_no_achievement()
    {
        IGameDataBackend.Current = new RecordingBackend("me");
        UseLevel("TestOwn", 1500f, 200f, 0.7f);
        // The DeviceID equals the id given to the backend, which makes the scenario the player's
        // own. It is set before the load, so the flight runs under it from the start.
        Master.CurrentMngScenario = new MngScenario { DeviceID = "me" };
        LoadFlight();
        PlayerPrefs.SetInt("LANDAIRBASE", 3);
        Level.AddScoreElement("OIL", 50);
        Assert.False(Level.CheckAchievements());
        Assert.Equal(0, PlayerPrefs.GetInt("F18OIL", 0));
        // Asks for the key and not its value, since even a stored 0 would mean that the
        // achievement had been computed.
        Assert.False(PlayerPrefs.HasKey("ach03"));
    }
}

[Collection("Engine")]
public class ViewTests : FlightHarness
{
    [Fact]
    public void Views_switch_cameras_and_shadow_distance()
    {
        UseLevel("TestViews", 1500f, 200f, 0.7f);
        LoadFlight();
        Level.SetView(1);
        Assert.Equal(1.5f, QualitySettings.shadowDistance);
        Assert.True(Level.CockpitCamera!.activeSelf);
        Assert.False(Level.MainCamera!.activeSelf);
        Assert.Equal(70f, Level.CockpitCamera.GetComponent<Camera>()!.fieldOfView);
        Level.SetView(2);
        Assert.Equal(1.5f, QualitySettings.shadowDistance);
        Level.SetView(0);
        Assert.Equal(60f, QualitySettings.shadowDistance);
        Assert.False(Level.CockpitCamera.activeSelf);
        Assert.True(Level.MainCamera.activeSelf);
        Assert.True(Level.AircraftCamera!.activeSelf);
    }

    [Fact]
    public void The_cockpit_interior_sits_before_the_cockpit_camera_and_stays_with_the_aircraft_when_looking_around()
    {
        UseLevel("TestCockpit", 1500f, 200f, 0.7f);
        Master.cameraView = 1;
        LoadFlight();
        Level.SetView(1);
        EngineLoop.Step(0.02f);
        var interior = Level.Cockpit!;
        var eye = Level.CockpitCamera!;
        // The interior is drawn by the cockpit camera's second pass, over the aircraft's outer skin.
        var cam = eye.transform.Find(CockpitInteriorView.ObjectName)!.GetComponent<Camera>()!;
        var panel = interior.transform.Find("Instruments")!.GetComponent<MeshRenderer>()!;
        // Checks that the panel is really visible. The world camera's mask leaves out the panel's
        // layer and the interior camera, drawn later because of its greater depth, takes it in;
        // equal fields of view keep the two pictures aligned. The viewport x and y must lie within
        // 0..1, and z beyond the near plane, because a point behind the camera can also project
        // into that square.
        void InView()
        {
            Assert.True(panel.gameObject.activeInHierarchy && panel.enabled);
            Assert.True(cam.isActiveAndEnabled);
            var world = eye.GetComponent<Camera>()!;
            Assert.True(cam.depth > world.depth);
            Assert.Equal(world.fieldOfView, cam.fieldOfView);
            Assert.Equal(0, world.cullingMask & (1 << panel.gameObject.layer));
            Assert.NotEqual(0, cam.cullingMask & (1 << panel.gameObject.layer));
            var v = cam.WorldToViewportPoint(panel.bounds.center);
            Assert.InRange(v.x, 0f, 1f);
            Assert.InRange(v.y, 0f, 1f);
            Assert.InRange(v.z, cam.nearClipPlane, 3f);
        }
        InView();
        // Repeated after a second of flight, since an interior that did not move with the aircraft
        // would be far out of view by then.
        Fly(1f, 0.02f);
        InView();

        // Looking around turns the camera only: the panel keeps its place in the aircraft.
        var aircraft = Plane.transform;
        // Taken in the aircraft's own space, so that the flight during the next step does not
        // count as movement of the panel.
        var before = aircraft.InverseTransformPoint(panel.bounds.center);
        eye.transform.localEulerAngles = new Vector3(0f, -40f, 0f);
        EngineLoop.Step(0.02f);
        Assert.True((aircraft.InverseTransformPoint(panel.bounds.center) - before).magnitude < 0.01f);

        // The chase view leaves the interior pass off with the cockpit camera.
        Level.SetView(0);
        Assert.False(cam.isActiveAndEnabled);
    }

    [Fact]
    public void Combat_mode_raises_the_level_state_event_only_on_a_change()
    {
        UseLevel("TestCombat", 1500f, 200f, 0.7f);
        LoadFlight();
        int raised = 0;
        Level.onLevelStateUpdateEvent += () => raised++;
        Level.SetCombatMode(true);
        Level.SetCombatMode(true);
        Level.SetCombatMode(false);
        // Three calls but two changes: off to on, on to on, on to off.
        Assert.Equal(2, raised);
        Assert.False(Level.CombactMode.Value);
    }

    [Fact]
    public void Closing_a_map_that_is_not_open_changes_nothing()
    {
        UseLevel("TestMap", 1500f, 200f, 0.7f);
        LoadFlight();
        // A marker value: closing an open map sets the time scale to 1, as seen below, so a
        // remaining 0.5 shows that HideMap did nothing.
        Time.timeScale = 0.5f;
        Level.HideMap();
        Assert.Equal(0.5f, Time.timeScale);
        Level.ShowMap();
        Assert.True(Level.MapMode && Plane.AutoPilot);
        Assert.False(Gui.InGame!.activeSelf);
        Level.HideMap();
        Assert.False(Level.MapMode || Plane.AutoPilot);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Gui.InGame.activeSelf);
    }

    [Fact]
    public void The_application_pause_closes_the_map_and_pauses_and_coming_back_does_not_resume()
    {
        UseLevel("TestAppPause", 1500f, 200f, 0.7f);
        LoadFlight();
        Level.ShowMap();
        EngineLoop.SetApplicationPaused(true);
        Assert.False(Level.MapMode);
        Assert.True(Master.Paused);
        Assert.True(Gui.Paused!.activeSelf);
        EngineLoop.SetApplicationPaused(false);
        Assert.True(Master.Paused);
        // Closing the map sets the time scale to 1, so the 0 shows that the pause had the last
        // word and that coming back left it alone.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_chase_rig_follows_behind_the_aircraft_at_its_distance()
    {
        UseLevel("TestChase", 1500f, 200f, 0.7f);
        LoadFlight();
        // Gives the rig time to settle at its distance before it is measured.
        Fly(6f, 0.02f);
        var rig = Level.CameraGroup!.transform;
        var chase = rig.GetComponent<CameraSmooth>()!;
        var behind = Plane.transform.position - rig.position;
        // The rig steps before the aircraft in each physics step, so it trails by one step of flight.
        float trail = Plane.Velocita * Time.fixedDeltaTime;
        // Only the horizontal distance counts here. The upper bound allows one physics step of
        // flight more: at a speed of 200 and a step of 0.02 s, that is 4 m.
        Assert.InRange(new Vector2(behind.x, behind.z).magnitude, Plane.CameraDistance - 0.5f, Plane.CameraDistance + trail + 0.5f);
        // The aircraft flies along +z, so a positive difference puts the rig behind it.
        Assert.True(behind.z > 0f);
        Assert.Equal(1f, chase.heightDamping);
        Assert.InRange(rig.position.y - Plane.transform.position.y, 0f, Plane.CameraHeight + 1f);
    }
}

[Collection("Engine")]
public class DogFightStepTests : FlightHarness
{
    [Fact]
    public void Arena_five_sends_growing_waves_of_the_first_two_enemy_types()
    {
        // Chosen before the load, so that the step finds its arena when the flight starts.
        Master.SelectedDogFightLevel = 5;
        var step = new LevelStep_DogFight();
        UseLevel("TestDogFight", 3000f, 200f, 0.7f, () => [step]);
        LoadFlight();
        var sizes = new List<int>();
        for (int wave = 0; wave < 8; wave++)
        {
            sizes.Add(step.Enemies.Count);
            Assert.All(step.Enemies, name => Assert.Matches("^(F18|F16)0[1-6]$", name));
            // Loops over a copy, because TargetDestroyed changes Enemies, and the last enemy of a
            // wave brings in the next one.
            foreach (var name in step.Enemies.ToArray()) step.TargetDestroyed(name);
        }
        // A wave grows by one enemy up to six and stays there. Counting from level 1, eight
        // cleared waves lead to level 9, and the step never completes by itself.
        Assert.Equal([1, 2, 3, 4, 5, 6, 6, 6], sizes);
        Assert.Equal(9, step.GetLevelReached());
        Assert.False(step.Accomplished);
    }
}

[Collection("Engine")]
public class SeaHorizonTests : FlightHarness
{
    [Theory]
    [InlineData(1500f, 0)]
    [InlineData(6000f, 1)]
    public void The_sea_reaches_the_horizon_inside_the_far_plane_in_every_view(float altitude, int view)
    {
        // Over open sea: far inland the ring draws haze instead (SeaInSightTests).
        UseLevel("TestHorizon", altitude, 200f, 0.7f, at: OpenSea);
        LoadFlight();
        Level.SetView(view);
        Fly(0.5f, 0.02f);
        var camera = (view == 0 ? Level.MainCamera : Level.CockpitCamera)!.GetComponent<Camera>()!;
        var eye = camera.transform.position;
        // The drawn sea under the sea collider.
        var ocean = GameObject.Find("Ocean")!.transform.Find(Brazenwings.Content.Level1Scene.WaterName)!;
        var horizon = ocean.Find(SeaHorizon.ObjectName)!;
        var ring = horizon.GetComponent<MeshRenderer>()!;
        Assert.True(ring.enabled && ring.gameObject.activeInHierarchy);
        // Sharing the sea's material keeps the ring and the sea plane from looking like two
        // surfaces.
        Assert.Same(ocean.GetComponent<MeshRenderer>()!.sharedMaterial, ring.sharedMaterial);
        Assert.NotEqual(0, camera.cullingMask & (1 << ring.gameObject.layer));

        // Under the eye, and every way round its rim rises to eye height within the far plane.
        var vertices = horizon.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => horizon.TransformPoint(v)).ToArray();
        Assert.Equal(eye.x, horizon.position.x, 1);
        Assert.Equal(eye.z, horizon.position.z, 1);
        // The flat part lies at sea level, so a height above 1 m in world space picks out the
        // raised outer vertices.
        var rim = vertices.Where(v => v.y > 1f).ToArray();
        Assert.Equal(64, rim.Length);
        Assert.All(rim, v =>
        {
            // A distant horizon appears at eye height. A lower rim would leave a strip without sea
            // beneath it, and a rim beyond the far plane would be clipped.
            Assert.True(v.y >= eye.y - 1f);
            Assert.InRange(Vector3.Distance(v, eye), 0f, camera.farClipPlane);
        });
        // Its flat part begins inside the sea plane's own reach, so no gap opens between the two.
        var inner = vertices.Min(v => new Vector2(v.x - eye.x, v.z - eye.z).magnitude);
        // The sea plane surely reaches half its size less the eye's offset from its centre in
        // every direction. With a half size of 1000 and an offset of 300, say, the ring would have
        // to begin within 700 of the eye.
        Assert.True(inner < Brazenwings.Content.Level1Scene.SeaSize * 0.5f - new Vector2(eye.x - ocean.position.x, eye.z - ocean.position.z).magnitude);
    }
}
