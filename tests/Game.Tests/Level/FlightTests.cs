/*
 * Takes flights through the stepped engine loop and checks how they start, pause and end. A test
 * describes its level with UseLevel, calls LoadFlight, moves time on with Fly or RunUntil where it
 * needs to, and then reads Level, Plane, Gui and the recorded Stages. Much of the outcome sits in
 * process-wide state such as Master.GameState, Time.timeScale and PlayerPrefs, so the classes
 * share the Engine collection, whose tests xUnit runs one after another.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class StartChainTests : FlightHarness
{
    [Fact]
    public void On_a_phone_market_the_flight_waits_on_the_start_pane_and_its_button_runs_the_rest_of_the_chain_in_order()
    {
        // Set before the load because the chain depends on it while the flight starts: here it
        // halts at Paused, whereas the desktop test below runs on to InitMission during
        // LoadFlight.
        Master.Market = eMarket.GOOGLE;
        UseLevel("TestStart", 1500f, 200f, 0.7f);
        LoadFlight();

        Assert.Equal(["Create", "Start", "StartIntro", "StartCalibrate", "Paused"], Stages);
        Assert.True(Gui.Start!.activeSelf);
        Assert.False(Gui.InGame!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Level.Started);
        Assert.Equal(eGameState.INTRO, Master.GameState);

        // The stopped flight does not move while the pane waits.
        var before = Plane.transform.position;
        Fly(1f);
        Assert.Equal(before, Plane.transform.position);

        // No time is flown between the click and the checks, so the rest of the chain must have
        // run by the time Click returns.
        Click(0f, -220f);

        Assert.Equal(["Create", "Start", "StartIntro", "StartCalibrate", "Paused", "StartMission", "InstantiateControls", "InitMission", "Resumed"], Stages);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Level.Started);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.False(Gui.Start.activeSelf);
        Assert.True(Gui.InGame.activeSelf);
        // The NaN default keeps a missing key from passing as a stored 0, because no real offset
        // equals it.
        Assert.Equal(InputManager.ActiveInputManager!.OffsetPitch, PlayerPrefs.GetFloat("OffsetPitch", float.NaN));
        Fly(1f);
        Assert.True(Plane.transform.position.z > before.z + 150f, $"the aircraft flew to {Plane.transform.position}");
    }

    [Fact]
    public void On_a_desktop_market_the_mission_starts_at_once_without_the_start_pane()
    {
        var events = new List<(string, string)>();
        var previous = Game.Level.CustomEvent;
        // The fields are flattened to "key=value" text so that a whole event compares as one
        // tuple. The handler has to be in place before LoadFlight, which raises the event, and
        // goes back in the finally because it is static.
        Game.Level.CustomEvent = (name, fields) => events.Add((name, string.Join(",", fields.Select(f => f.Key + "=" + f.Value))));
        UseLevel("TestDesktop", 1500f, 200f, 0.7f);
        try { LoadFlight(); }
        finally { Game.Level.CustomEvent = previous; }

        Assert.Equal([("level", "level=TestDesktop,aircraft=F18")], events);

        Assert.Equal(["Create", "Start", "StartIntro", "StartCalibrate", "StartMission", "InstantiateControls", "InitMission"], Stages);
        Assert.False(Gui.Start!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.Equal(-55f, InputManager.ActiveInputManager!.OffsetPitch);
    }

    [Fact]
    public void Leaving_the_flight_scene_clears_the_active_level()
    {
        SceneManager.RegisterScene("after-flight", () => new GameObject("Menu"));
        UseLevel("TestLeave", 1500f, 200f, 0.7f);
        LoadFlight();
        Assert.NotNull(Game.Level.ActiveLevel);

        SceneManager.LoadScene("after-flight");
        EngineLoop.Step(0.02f);

        Assert.Null(Game.Level.ActiveLevel);
    }

    [Theory]
    [InlineData("Details Low", 0)]
    [InlineData("Details Medium", 1)]
    [InlineData("Details Full", 2)]
    [InlineData("Details Ultra", 3)]
    public void The_stored_detail_level_decides_the_engine_quality_level_of_the_flight(string detail, int quality)
    {
        // Starts from a level other than the expected one, 3 when 0 is expected and 0 when 1, 2 or
        // 3 is, so a flight that ignored the stored detail level would fail.
        QualitySettings.SetQualityLevel(quality == 0 ? 3 : 0);
        PlayerPrefs.SetString("DetailLevel", detail);
        UseLevel("TestDetail", 1500f, 200f, 0.7f);
        LoadFlight();
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
    }
}

[Collection("Engine")]
public class PauseTests : FlightHarness
{
    [Fact]
    public void Pausing_freezes_physics_and_game_time_routines_while_the_pause_pane_answers_clicks()
    {
        UseLevel("TestPause", 1500f, 200f, 0.7f, () =>
            [new LevelStep { Message = "Hold course", MessageDelay = 1.5f, MessageDuration = 0f }]);
        LoadFlight();
        Fly(0.5f);

        Gui.PauseClick();
        Assert.True(Master.Paused);
        Assert.True(Gui.Paused!.activeSelf);
        Assert.False(Gui.InGame!.activeSelf);
        var position = Plane.transform.position;
        float levelTime = Level.LevelTime, fixedTime = Time.fixedTime;

        // Of the message's 1.5 s delay 0.5 s is used up so far. These five seconds would run far
        // past the rest if the wait ignored the pause; the 2 s flown after the resume then cover
        // the remaining second.
        Fly(5f);

        Assert.Equal(position, Plane.transform.position);
        Assert.Equal(levelTime, Level.LevelTime);
        Assert.Equal(fixedTime, Time.fixedTime);
        // The step's message waits in game time: its 1.5 s delay has not passed.
        Assert.False(Gui.GUIMessage!.gameObject.activeSelf);

        // The pause pane's resume button still answers.
        Click(0f, 80f);
        Assert.False(Master.Paused);
        Assert.False(Gui.Paused.activeSelf);
        Assert.True(Gui.InGame.activeSelf);
        Fly(2f);
        Assert.True(Plane.transform.position.z > position.z + 300f);
        Assert.True(Gui.GUIMessage.gameObject.activeSelf);
        // Asks only for the start of the text, so the check holds even if the message is not
        // complete by then.
        Assert.StartsWith("Hold", Gui.GUIMessage.Label!.text);
    }

    [Fact]
    public void The_exit_button_of_the_pause_pane_ends_the_flight_in_a_game_over()
    {
        UseLevel("TestExit", 1500f, 200f, 0.7f);
        LoadFlight();
        Gui.PauseClick();
        Click(0f, -160f);
        // Checked without flying on: leaving by the button ends the flight within the click,
        // unlike a crash, which takes two more seconds.
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        Assert.True(Gui.Gameover!.activeSelf);
        Assert.False(Gui.Paused!.activeSelf);
    }
}

[Collection("Engine")]
public class MissionEndTests : FlightHarness
{
    const string Waypoint = "WP1";

    /// <summary>
    /// Puts an object called WP1 into the world and enters it in the navigator's
    /// InstantiatedElements, which gives a fly-to step of that target name something to measure
    /// against. It needs an active navigator, so call it after LoadFlight.
    /// </summary>
    static GameObject PlaceWaypoint(Vector3 at)
    {
        var go = new GameObject(Waypoint);
        go.transform.position = at;
        TNavigator.ActiveNavigator!.InstantiatedElements.Add(go);
        return go;
    }

    [Fact]
    public void A_fly_to_step_completes_inside_its_distance_and_the_level_wins_two_seconds_later()
    {
        var step = new LevelStep_FlyTo { TargetName = Waypoint, Distance = 500f };
        UseLevel("TestFlyTo", 1500f, 200f, 0.66f, () => [step]);
        LoadFlight();
        var target = PlaceWaypoint(Plane.transform.position + new Vector3(0f, 0f, 3000f));

        // From 3000 m out to the 500 m limit is about 2500 m, some 12.5 s at the starting speed of
        // 200, well inside the 30 s allowed. One step of 0.02 s covers about 4 m, so the distance
        // at completion can lie only a little under 500; hence the range from 490.
        RunUntil(() => step.Accomplished, 30f, 0.02f);

        Assert.True(step.Accomplished);
        float distance = Vector3.Distance(Plane.transform.position, target.transform.position);
        Assert.InRange(distance, 490f, 500f);
        Assert.Null(Level.CurrentStep);
        float doneAt = Level.LevelTime;

        RunUntil(() => Master.GameState == eGameState.WIN, 5f, 0.02f);

        Assert.Equal(eGameState.WIN, Master.GameState);
        // Two seconds of level time, with room for about two steps of 0.02 s.
        Assert.InRange(Level.LevelTime - doneAt, 1.99f, 2.05f);
        Assert.True(Master.Paused);
        // The Gameover pane is shown for a win as well as for a loss.
        Assert.True(Gui.Gameover!.activeSelf);
        // Passing true also finds components on inactive objects, so a disabled music player is
        // reported as disabled and not as missing.
        Assert.True(Gui.GetComponentInChildren<MenuMusic>(true)!.enabled);
        Assert.False(Gui.GetComponentInChildren<RandomMusic>(true)!.enabled);
        Assert.False(Level.AircraftCamera!.activeSelf);
        Assert.Equal(2f, Level.MainCamera!.GetComponent<Camera>()!.nearClipPlane);
    }

    [Fact]
    public void A_fly_to_step_whose_target_is_not_in_the_world_window_never_ends_the_flight()
    {
        // The ceiling of 100 m is broken from the start at 1500 m, yet without a target in the
        // world neither the distance nor the height may end the flight. The 8 s flown are longer
        // than the grace time that the ceiling test below measures.
        var step = new LevelStep_FlyTo { TargetName = "FarAway", Distance = 500f, AltLimit = 100f };
        UseLevel("TestFarAway", 1500f, 200f, 0.66f, () => [step]);
        LoadFlight();
        Fly(8f);
        Assert.False(step.Accomplished);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
    }

    [Fact]
    public void Above_the_ceiling_a_fly_to_step_ends_in_a_game_over_once_the_grace_time_is_gone()
    {
        var step = new LevelStep_FlyTo { TargetName = Waypoint, Distance = 100f, AltLimit = 500f };
        UseLevel("TestCeiling", 600f, 200f, 0.66f, () => [step]);
        LoadFlight();
        // At 50 km the target stays out of reach for the whole test, so only the ceiling can end
        // the step.
        PlaceWaypoint(Plane.transform.position + new Vector3(0f, 0f, 50000f));

        // The flight starts 100 m above the ceiling. It must still be on after 2.9 s and be over
        // within the next second, which puts the grace time between 2.9 and 3.9 s.
        Fly(2.9f, 0.02f);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        RunUntil(() => Master.GameState != eGameState.PLAYING, 1f, 0.02f);
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        Assert.Equal(Localization.Get("msg_radarfailed"), Level.EndMessage);
    }

    [Fact]
    public void A_crash_into_the_sea_while_the_last_step_is_current_ends_in_a_game_over_two_seconds_later()
    {
        // Too slow to hold height: the aircraft sinks into the sea.
        UseLevel("TestCrash", 60f, 40f, 0f, at: OpenSea);
        LoadFlight();

        RunUntil(() => Plane.Stato == eAereoState.COLLISIONETERRA, 30f, 0.02f);
        Assert.Equal(eAereoState.COLLISIONETERRA, Plane.Stato);
        Assert.Same(Level.Steps[^1], Level.CurrentStep);
        // The stall has dropped the nose: the nose touches the sea first, some metres ahead of and below the origin.
        Assert.InRange(Plane.transform.position.y, -2f, 9f);
        float crashedAt = Level.LevelTime;

        RunUntil(() => Master.GameState != eGameState.PLAYING, 5f, 0.02f);

        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        Assert.InRange(Level.LevelTime - crashedAt, 1.99f, 2.05f);
        Assert.True(Gui.Gameover!.activeSelf);

        // The wreck sinks through the sea: the collider goes down 6 m at every call.
        var nav = TNavigator.ActiveNavigator!;
        var box = nav.Ocean!.GetComponent<BoxCollider>()!;
        float before = box.center.y;
        nav.LowerOcean();
        nav.LowerOcean();
        Assert.Equal(before - 12f, box.center.y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Win_and_game_over_end_a_flight_once_in_either_order(bool winFirst)
    {
        UseLevel("TestOnce", 1500f, 200f, 0.7f);
        LoadFlight();
        // Two lines of the same name merge into one element: the quantity counts both, and the
        // points stay those of the first, 10 and not 99.
        Level.AddScoreElement("OIL", 10);
        Level.AddScoreElement("OIL", 99);

        if (winFirst) { Level.Win(); Level.GameOver(); }
        else { Level.GameOver(); Level.Win(); }

        Assert.Equal(winFirst ? eGameState.WIN : eGameState.GAMEOVER, Master.GameState);
        // One for each score line. The second ending must not count them again, which would make
        // it 4.
        Assert.Equal(2, PlayerPrefs.GetInt("F18OIL", 0));
        var line = Assert.Single(Level.LevelScoreElements);
        Assert.Equal((2, 10), (line.Quantity, line.Points));
    }
}
