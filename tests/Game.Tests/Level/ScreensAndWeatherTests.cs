/*
 * Flies short test levels and checks what the weather and the screen show: the presets, the
 * message banner, the start, pause and end panes, the camera pan and the rain. A test registers a
 * level, calls LoadFlight, and then works on Level, Gui and Plane, which belong to that flight.
 * Fly moves game time on in steps, so timed behaviour is checked just before and just after its
 * limit. Results also pass through static state such as Master, PlayerPrefs and
 * WeatherSet.ActiveWeatherSet; the shared xUnit collection keeps these classes from running in
 * parallel over it.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class WeatherPresetTests : FlightHarness
{
    [Fact]
    public void With_time_settings_the_preset_takes_the_level_weather_as_single_values()
    {
        // The arguments are the level's name, start height, start speed and throttle.
        UseLevel("TestWeather", 1500f, 200f, 0.7f);
        LoadFlight();
        // The settings must be in place before the preset is created: no frame is flown between
        // Instantiate and the checks.
        Level.UseTimeSettings = true;
        Level.SettingsWind = 20f;
        Level.SettingsWindDirection = 90f;
        Level.SettingsFog = 0.6f;
        Level.SettingsCloudsHeight = 0.1f;
        Level.SettingsClouds = 0.5f;
        Level.SettingsRain = false;
        Level.SettingsStorm = false;

        var preset = Object.Instantiate(Resources.Load<GameObject>("WeatherSets/OVERCAST")!).GetComponent<WeatherSet>()!;

        Assert.Same(preset, WeatherSet.ActiveWeatherSet);
        Assert.Equal(0.7f, preset.WindDuration, 4);
        Assert.Equal(0.11f, preset.WindStrenghtMin, 4);
        // Seven decimals are needed here: at four, a wrong density of 0.0003 would pass for
        // 0.00033.
        Assert.Equal(0.00033f, preset.Fog, 7);
        // Some settings are converted on the way: fog 0.6 becomes 0.00033 and cloud height 0.1
        // becomes 1620, while wind, wind direction and cloud intensity come through unchanged.
        Assert.Equal(1620f, preset.CloudsHeight, 2);
        Assert.Equal(20f, preset.Wind);
        Assert.Equal(90f, preset.WindDirection);
        Assert.Equal(0.5f, preset.CloudsLayerIntensity);
        // Two cloud sets in this order: exactly 3 clouds from quality level 1 and exactly 20 from
        // level 3, as minimum and maximum are equal.
        Assert.Equal([(1, 3, 3), (3, 20, 20)], preset.CloudsSettings.Select(c => (c.ActiveFromQualityLevel, c.CloudsQuantityMin, c.CloudsQuantityMax)));
        Assert.False(preset.Rain || preset.Storm);
        Assert.Equal(0.00033f, RenderSettings.fogDensity, 7);
    }

    [Theory]
    [InlineData("DAY")]
    [InlineData("DAWN")]
    [InlineData("NIGHT")]
    [InlineData("OVERCAST")]
    public void Each_preset_lights_the_scene_like_its_name(string name)
    {
        UseLevel("TestLook", 1500f, 200f, 0.7f);
        LoadFlight();
        var preset = Object.Instantiate(Resources.Load<GameObject>("WeatherSets/" + name)!).GetComponent<WeatherSet>()!;
        var sun = GameObject.Find("Sun")!.GetComponent<Light>()!;
        float elevation = preset.SunDirection.x;
        var sky = preset.SkyboxMaterial!.GetColor("_SkyTint");
        // Mean of the three channels; a tint of (0.05, 0.05, 0.1) gives 0.067 and passes NIGHT's
        // limit of 0.1.
        float brightness = (sky.r + sky.g + sky.b) / 3f;
        Assert.Same(preset.SkyboxMaterial, RenderSettings.skybox);
        Assert.Equal(preset.SunIntensity, sun.intensity);
        // The test sets no weather values of its own, so fog and wind are held to the preset's
        // ranges and not to exact numbers.
        Assert.InRange(preset.Fog, preset.FogMin, preset.FogMax);
        Assert.InRange(preset.Wind, preset.WindMin, preset.WindMax);
        // There is no default branch: a name added to the theory without a case here gets just the
        // shared checks above.
        switch (name)
        {
            case "DAY":
                Assert.True(elevation > 40f && sky.b > sky.r + 0.3f && !preset.Lights);
                break;
            case "DAWN":
                Assert.True(elevation < 15f && preset.SunColor.r > preset.SunColor.b + 0.4f && !preset.Lights);
                break;
            case "NIGHT":
                Assert.True(brightness < 0.1f && sun.intensity < 0.3f && preset.Lights);
                break;
            case "OVERCAST":
                Assert.True(MathF.Abs(sky.r - sky.b) < 0.1f && preset.CloudsLayerIntensity >= 0.8f && preset.CloudsHeight < 1200f && preset.FogMin > 0.0002f);
                break;
        }
    }

    [Theory]
    [InlineData("DAY", false)]
    [InlineData("NIGHT", true)]
    public void Landing_lights_stay_on_only_in_a_weather_with_night_lights(string preset, bool lit)
    {
        // A hand-built template stands in for UseLevel because the level needs a WeatherPreset and
        // a child tagged LandingLights.
        Resources.RegisterTemplate("Levels/TestLights", () =>
        {
            var go = new GameObject("TestLights");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartY = 1500f;
            level.StartSpeed = 200f;
            level.WeatherPreset = preset;
            new GameObject("Lights") { tag = "LandingLights" }.transform.SetParent(go.transform, false);
            return go;
        });
        Master.SelectedLevelName = "TestLights";
        LoadFlight();
        Assert.Equal(preset == "NIGHT", Master.isNight);
        // Transform.Find also returns inactive children, so the lights are found even when the
        // weather has switched them off.
        Assert.Equal(lit, Level.transform.Find("Lights")!.gameObject.activeSelf);
    }
}

[Collection("Engine")]
public class BannerTests : FlightHarness
{
    [Fact]
    public void A_banner_waits_its_delay_types_its_text_and_hides_when_its_time_is_up()
    {
        UseLevel("TestBanner", 1500f, 200f, 0.7f);
        LoadFlight();
        var banner = Gui.GUIMessage!;
        banner.DisplayMessage("abc", 2f, 1f);
        Assert.True(banner.gameObject.activeSelf);
        // The stored duration includes the delay: 2 s of showing plus 1 s of waiting.
        Assert.Equal(3f, banner.duration);

        // The checks fall at 0.9, 1.1 and 3.1 s, around the end of the delay at 1 s and the end of
        // the banner at 3 s. During the delay the banner object is already active, but its bar is
        // not.
        Fly(0.9f, 0.02f);
        Assert.Equal("", banner.Label!.text);
        Assert.False(banner.Bar!.gameObject.activeSelf);

        Fly(0.2f, 0.02f);
        Assert.Equal("abc", banner.Label.text);
        Assert.True(banner.Bar.gameObject.activeSelf);
        Assert.InRange(banner.Bar.width, 540, 600);

        Fly(2f, 0.02f);
        Assert.False(banner.gameObject.activeSelf);
        Assert.Equal("", banner.Label.text);
    }

    [Fact]
    public void A_banner_without_a_duration_stays_until_a_pause_hides_it_for_good()
    {
        UseLevel("TestBannerPause", 1500f, 200f, 0.7f);
        LoadFlight();
        var banner = Gui.GUIMessage!;
        // A duration of 0 is turned into GUIMessage.Forever, and the bar then keeps its full width
        // instead of running down.
        banner.DisplayMessage("stay", 0f);
        Assert.Equal(GUIMessage.Forever, banner.duration);
        Fly(5f);
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal((int)GUIMessage.BarWidth, banner.Bar!.width);

        // PauseClick toggles: the first call pauses and the second resumes. The last second of
        // flight shows that resuming does not bring the banner back.
        Gui.PauseClick();
        Fly(0.1f);
        Gui.PauseClick();
        Fly(1f);
        Assert.False(banner.gameObject.activeSelf);
    }
}

[Collection("Engine")]
public class PaneTests : FlightHarness
{
    /// <summary>
    /// Looked up again at each use, so it follows the flight loaded last; it needs LoadFlight to
    /// have run.
    /// </summary>
    ZarStart StartPane => Gui.Start!.GetComponent<ZarStart>()!;

    /// <summary>
    /// The landing path slider works the other way round from the other two: 0 switches the path on
    /// and 1 switches it off. The middle row shows that 0.6 is not enough for full controls or
    /// simulation, and already too much for the landing path.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, true, true, true, "1")]
    [InlineData(0.6f, 0.6f, 0.6f, false, false, false, "0")]
    [InlineData(0f, 1f, 1f, false, true, false, "0")]
    public void The_start_pane_stores_the_chosen_controls_mode_and_landing_path(
        float controls, float mode, float landing, bool full, bool simulation, bool path, string stored)
    {
        Master.Market = eMarket.GOOGLE;
        UseLevel("TestStartPane", 1500f, 200f, 0.7f);
        LoadFlight();
        // The sliders are set after LoadFlight, which brings up the pane, and before StartClick,
        // which reads them.
        StartPane.SldControls!.value = controls;
        StartPane.SldMode!.value = mode;
        StartPane.SldLandingPath!.value = landing;
        StartPane.StartClick();
        Assert.Equal((full, simulation, path), (Master.ControlModeFull, Master.ControlModeSimulation, Master.LandingPathEnabled));
        Assert.Equal(stored, PlayerPrefs.GetString("LandingPathEnabled", ""));
        // The level keeps its own copy of the two control modes, so it is checked apart from
        // Master.
        Assert.Equal((full, simulation), (Level.ControlModeFull, Level.ControlModeSimulation));
    }

    [Fact]
    public void In_a_tutorial_the_start_pane_hides_its_settings_and_leaves_them_stored_as_they_were()
    {
        Master.Market = eMarket.GOOGLE;
        Master.ControlModeFull = true;
        Resources.RegisterTemplate("Levels/TestTutorial", () =>
        {
            var go = new GameObject("TestTutorial");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartY = 1500f;
            level.StartSpeed = 200f;
            level.IsTutorial = true;
            return go;
        });
        Master.SelectedLevelName = "TestTutorial";
        LoadFlight();
        Assert.False(StartPane.Settings!.activeSelf);
        Assert.Equal(0f, StartPane.SldLandingPath!.value);
        // In an ordinary flight a slider at 0 would store false for full controls;
        // Master.ControlModeFull staying true shows that StartClick passes over the hidden
        // sliders.
        StartPane.SldControls!.value = 0f;
        StartPane.StartClick();
        Assert.True(Master.ControlModeFull);
        Assert.True(Level.Started);
        Assert.True(Plane.NoLoop);
    }

    /// <summary>
    /// The pattern takes a point or a comma as decimal separator, so the test holds under either
    /// number format.
    /// </summary>
    [Fact]
    public void The_start_pane_shows_where_the_flight_starts()
    {
        Master.Market = eMarket.GOOGLE;
        UseLevel("TestPlaceLine", 1500f, 200f, 0.7f);
        LoadFlight();
        // The world area of the window read, then the point.
        Assert.Matches(@"^Europe \[ 45[.,]\d\dN 10[.,]\d\dE \]$", StartPane.LblLevelInfo!.text);
    }

    [Theory]
    [InlineData("DogFight", false)]
    [InlineData("Live", false)]
    [InlineData("TestRestart", true)]
    public void The_pause_pane_offers_a_restart_except_in_the_arena_and_campaign(string name, bool restart)
    {
        UseLevel("TestRestart", 1500f, 200f, 0.7f);
        LoadFlight();
        // The name is changed after loading, so the same test level serves the three rows; the
        // pane has to judge the name when the pause begins.
        Master.SelectedLevelName = name;
        Level.SetPaused();
        Assert.True(Gui.Paused!.activeSelf);
        Assert.Equal(restart, Gui.Paused.GetComponent<ZarPause>()!.Restart!.activeSelf);
    }

    [Fact]
    public void The_launch_button_comes_back_after_the_map_only_when_it_was_shown_before()
    {
        UseLevel("TestLaunch", 1500f, 200f, 0.7f);
        LoadFlight();
        var launch = Gui.guiButtonLaunchButton!;
        Assert.False(launch.activeSelf);
        Gui.MapClick();
        Level.HideMap();
        Assert.False(launch.activeSelf);
        // The second round starts with the button shown: the map hides it and closing the map
        // restores it. The first round started hidden, where closing the map must not turn it on.
        GUIManager.SetLancioActive(true);
        Gui.MapClick();
        Assert.False(launch.activeSelf);
        Level.HideMap();
        Assert.True(launch.activeSelf);
    }
}

[Collection("Engine")]
public class LookAroundTests : FlightHarness
{
    [Fact]
    public void A_mouse_drag_pans_the_chase_camera_and_a_click_recentres_it()
    {
        var input = InputSimulator.Install();
        try
        {
            UseLevel("TestLook", 1500f, 200f, 0.7f);
            LoadFlight();
            Master.InputKeyboard = true;
            var touch = Level.CameraGroup!.GetComponent<CameraTouch>()!;
            var chase = Level.CameraGroup.GetComponent<CameraSmooth>()!;

            // The pointer is put in place before the button goes down, so the drag is measured
            // from x = 512.
            input.MoveMouse(512f, 500f);
            input.MouseDown(0);
            Fly(0.1f, 0.02f);
            input.MoveMouse(400f, 500f);
            Fly(0.5f, 0.02f);
            Assert.True(touch.dragging);
            // From 512 to 400 is 112 pixels, giving 5 × 112 / 1024 ≈ 0.547. While the button is
            // held the pan is in TargetPanDelta; after release it is read from TargetPan.
            Assert.Equal(5f * 112f / 1024f, touch.TargetPanDelta.x, 3);
            input.MouseUp(0);
            Fly(1.5f, 0.02f);
            Assert.Equal(5f * 112f / 1024f, touch.TargetPan.x, 3);
            // The camera eases towards its target, so after 1.5 s the angle is held to a lower
            // bound and not to 0.547.
            Assert.True(chase.AngleX > 0.4f, $"chase pan {chase.AngleX}");

            // A press and release without movement counts as a click and sets the pan back to
            // zero.
            input.MouseDown(0);
            Fly(0.1f, 0.02f);
            input.MouseUp(0);
            Fly(0.1f, 0.02f);
            Assert.Equal(Vector2.zero, touch.TargetPan);
        }
        finally
        {
            // Input.backend is static, so it is cleared even when an assert throws; otherwise the
            // simulator would feed later tests.
            Input.backend = null;
        }
    }

    [Fact]
    public void While_refuelling_the_chase_rig_orbits_at_sixty_metres_and_ignores_pans()
    {
        UseLevel("TestOrbit", 1500f, 200f, 0.7f);
        LoadFlight();
        var chase = Level.CameraGroup!.GetComponent<CameraSmooth>()!;
        chase.ToggleRotation();
        Assert.Equal(60f, chase.currentDistance);
        // The pan asked for is 0.5 on both axes; ending near 1 across and at 0 up shows that the
        // orbit alone drives the angles.
        chase.SetPanAngle(0.5f, 0.5f);
        Fly(5f, 0.02f);
        Assert.Equal(1f, chase.AngleX, 1);
        Assert.Equal(0f, chase.AngleY);
        chase.ToggleRotation();
        Assert.Equal(chase.distance, chase.currentDistance);
    }
}

[Collection("Engine")]
public class EndPaneTests : FlightHarness
{
    [Theory]
    [InlineData("RDR01", "DestroyedBy")]
    [InlineData("", "Gameover")]
    public void A_game_over_shows_who_shot_the_aircraft_down_else_the_end_of_mission(string destroyedBy, string pane)
    {
        UseLevel("TestEndPane", 1500f, 200f, 0.7f);
        LoadFlight();
        Level.DestroyedBy = destroyedBy;
        // A banner without an end is put up first, so that it can be gone afterwards only because
        // GameOver hid it.
        Gui.GUIMessage!.DisplayMessage("going", 0f);
        Level.GameOver("msg");
        Assert.Equal("msg", Level.EndMessage);
        Assert.False(Gui.GUIMessage.gameObject.activeSelf);
        // The six panes are compared as a whole list, so a second pane left open fails the test as
        // well as a wrong one.
        var panes = new[] { Gui.DestroyedBy!, Gui.Achievements!, Gui.Gameover!, Gui.Paused!, Gui.InGame!, Gui.MessageBox! };
        Assert.Equal([pane], panes.Where(p => p.activeSelf).Select(p => p.name));
        // Passes when the level has no shadow object, or has one that is switched off.
        Assert.False(Level.Shadow is { } s && s.activeSelf);
    }

    [Fact]
    public void A_win_that_completes_an_achievement_shows_the_achievements_pane_first()
    {
        UseLevel("TestAchievementPane", 1500f, 200f, 0.7f);
        LoadFlight();
        // The stored progress is written before Win, which then finds ach07 completed.
        PlayerPrefs.SetInt("LANDCARRIER", 1);
        Level.Win();
        Assert.True(Gui.Achievements!.activeSelf);
        Assert.False(Gui.Gameover!.activeSelf);
        Assert.Contains("ach07", Level.AchievementsUnlocked);
    }
}

[Collection("Engine")]
public class PrecipitationTests : FlightHarness
{
    [Theory]
    [InlineData(true, false, "Storm")]
    [InlineData(true, true, "Storm")]
    [InlineData(false, true, "Rain")]
    public void A_storm_never_adds_the_rain_as_well(bool storm, bool rain, string shown)
    {
        UseLevel("TestRain", 1500f, 200f, 0.7f);
        LoadFlight();
        Level.UseTimeSettings = true;
        Level.SettingsStorm = storm;
        Level.SettingsRain = rain;
        // Precipitation already in the scene is noted first, so that only what the new preset adds
        // is counted.
        var before = Object.FindObjectsOfType<RainFollow>().ToHashSet();
        Object.Instantiate(Resources.Load<GameObject>("WeatherSets/DAY")!);
        // Instantiate appends "(Clone)" to the name, which is removed before comparing. The list
        // must hold exactly one name, so a Rain beside the Storm would fail.
        var names = Object.FindObjectsOfType<RainFollow>().Where(p => !before.Contains(p)).Select(p => p.name.Replace("(Clone)", "")).ToList();
        Assert.Equal([shown], names);
        Assert.DoesNotContain(Logged, l => l.type == LogType.Error);
    }
}
