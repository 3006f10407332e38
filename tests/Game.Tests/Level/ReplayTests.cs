/*
 * Checks the flight recorder and its playback from end to end. Recording tests fly the replay
 * level, optionally with a moving carrier, and inspect the frames kept in the sliding window.
 * Playback tests then set Master.Replay, call InitReplay to choose a start and stop time, and
 * StartReplay to let it run, comparing the scene with the stored frames step by step. Further
 * tests cover what a playback must leave alone, such as fuel, health and the game state, and the
 * progress bar and buttons shown meanwhile. Recording and playback exclude each other through
 * Master.Replay, so a test that goes back to recording has to clear it and restore the time scale.
 */
using Brazenwings.Content;
using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Level;

/// <summary>Rocks a carrier's hull and steams it ahead, as its own movers would until a playback stops them.</summary>
public class TestShipMotion : MonoBehaviour
{
    public Transform? Ship;
    float t;

    void FixedUpdate()
    {
        // During playback the carrier's pose comes from the frames; moving it here as well would
        // overwrite them and break the pose checks.
        if (Master.Replay) return;
        t += Time.deltaTime;
        transform.position += transform.forward * 12f * Time.deltaTime;
        // The hull rocks on its own, apart from the carrier above it, so that the second set of
        // angles in the carrier's frame differs from the first. Without a Ship the carrier only
        // steams ahead.
        if (Ship is { } s) s.localEulerAngles = new Vector3(1.5f * MathF.Sin(t * 0.7f), 0f, 2f * MathF.Sin(t * 0.5f));
    }
}

[Collection("Engine")]
public class ReplayTests : FlightHarness
{
    static Level_Replay Replay => Level_Replay.Active ?? throw new InvalidOperationException("no replay level");

    /// <summary>
    /// Stays null unless StartRecording was called with a carrier, and CarrierObject fails without
    /// it.
    /// </summary>
    GameObject? carrier;

    /// <summary>The packaged replay level: an air start, recording from the first step.</summary>
    void StartRecording(bool withCarrier = false)
    {
        Master.SelectedLevelName = ReplayLevel.Name;
        LoadFlight();
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        if (!withCarrier) return;
        carrier = CarrierModel.Build();
        // Adding the negated height cancels the aircraft's own, so the carrier sits at y = 0, 1500
        // m further along z.
        carrier.transform.position = Plane.transform.position + new Vector3(0f, -Plane.transform.position.y, 1500f);
        // The motion is added to the root while the rocking hull is a grandchild, so the recorded
        // carrier object between them moves with the root but does not rock.
        carrier.AddComponent<TestShipMotion>().Ship = carrier.transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName);
        Level.SetActiveCarrier(carrier);
    }

    GameObject CarrierObject => carrier!.transform.Find(CarrierModel.CarrierName)!.gameObject;

    static void Steps(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(0.02f);
    }

    // ---- Recording ----

    [Fact]
    public void A_flight_records_the_aircraft_its_wheels_the_camera_group_and_the_carrier_every_0_04_s()
    {
        StartRecording(withCarrier: true);
        // The level has been recording since it loaded, so only the difference over the 100 steps
        // counts. The range leaves one frame either way for where in the 0.04 s interval the count
        // starts.
        int before = Replay.ReplayFrameCount;
        Steps(100);
        // 2 s of 0.02 s steps: one frame each 0.04 s.
        Assert.InRange(Replay.ReplayFrameCount - before, 49, 51);
        var last = Replay.replayFrames[Replay.ReplayFrameCount - 1];
        Assert.IsType<ObjectFrameAircraft>(last.ObjectFrames[Plane.gameObject]);
        // Wheels are recorded as objects of their own, keyed by their game object, next to the
        // aircraft's frame.
        Assert.Equal(3, last.ObjectFrames.Keys.Count(k => k.GetComponent<Wheel>() != null));
        Assert.Contains(Level.CameraGroup!, last.ObjectFrames.Keys);
        Assert.IsType<ObjectFrame2>(last.ObjectFrames[CarrierObject]);
        var a = (ObjectFrameAircraft)last.ObjectFrames[Plane.gameObject];
        Assert.Equal(Plane.Stato, a.StatoAereo);
        Assert.Equal(Plane.Potenza, a.Potenza);
        Assert.Equal(Vector3.zero, a.CameraGroupPosition);
    }

    [Fact]
    public void The_window_keeps_the_newest_frames_oldest_first()
    {
        var window = new ReplayFrameWindow(Level_Replay.MaxFrames);
        var marker = new GameObject("Marker");
        // Append returns the frame it adds, and x holds its serial number. With a limit of 2700,
        // 3000 appends must drop 0 to 299 and keep 300 to 2999, so the front reads 300 and
        // neighbours differ by 1.
        for (int i = 0; i < Level_Replay.MaxFrames + 300; i++)
            window.Append().ObjectFrames[marker] = new ObjectFrame { Position = new Vector3(i, 0f, 0f) };
        Assert.Equal(Level_Replay.MaxFrames, window.Count);
        Assert.Equal(300f, window[0].ObjectFrames[marker].Position.x);
        Assert.Equal(Level_Replay.MaxFrames + 299f, window[window.Count - 1].ObjectFrames[marker].Position.x);
        for (int i = 1; i < window.Count; i++)
            Assert.Equal(window[i - 1].ObjectFrames[marker].Position.x + 1f, window[i].ObjectFrames[marker].Position.x);
    }

    [Fact]
    public void The_level_window_slides_at_2700_frames()
    {
        StartRecording();
        // With no span between frames each step can record one, so MaxFrames + 40 steps are enough
        // to overfill the window; at 0.04 s they would fill only about half of it.
        Replay.frameSpan = 0f;
        Steps(Level_Replay.MaxFrames + 40);
        Assert.Equal(Level_Replay.MaxFrames, Replay.ReplayFrameCount);
        float first = Replay.replayFrames[0].ObjectFrames[Plane.gameObject].Position.z;
        float second = Replay.replayFrames[1].ObjectFrames[Plane.gameObject].Position.z;
        // The aircraft flies towards +z, so a larger z means a later frame.
        Assert.True(second > first, "the first frame is the oldest kept");
    }

    [Fact]
    public void Two_events_join_with_a_semicolon_and_the_next_frame_has_none()
    {
        StartRecording();
        Plane.AddPendingReplayEvents("GearDown");
        Plane.AddPendingReplayEvents("Fire");
        // The pending text empties when a frame takes it over, so the newest frame at that moment
        // is the one holding both events.
        RunUntil(() => Plane.PendingReplayEvents == "", 1f, 0.02f);
        int n = Replay.ReplayFrameCount;
        Assert.Equal("GearDown;Fire", Replay.replayFrames[n - 1].ObjectFrames[Plane.gameObject].Events);
        // Two steps make 0.04 s, time for one more frame, which must not repeat the events.
        Steps(2);
        Assert.Equal("", Replay.replayFrames[Replay.ReplayFrameCount - 1].ObjectFrames[Plane.gameObject].Events);

        // During playback new events are refused, so that nothing from a replay waits for the next
        // recording.
        Master.Replay = true;
        Plane.AddPendingReplayEvents("Ignored");
        Assert.Equal("", Plane.PendingReplayEvents);
    }

    [Fact]
    public void A_late_object_is_absent_from_earlier_frames_and_a_destroyed_one_is_dropped()
    {
        StartRecording();
        Steps(10);
        var late = new GameObject("Late").AddComponent<ReplayObject>();
        Steps(10);
        Assert.False(Replay.replayFrames[0].ObjectFrames.ContainsKey(late.gameObject));
        Assert.True(Replay.replayFrames[Replay.ReplayFrameCount - 1].ObjectFrames.ContainsKey(late.gameObject));

        // Played back from the start, the frames without it leave it where it is.
        var spot = new Vector3(5f, 6f, 7f);
        late.transform.position = spot;
        Master.Replay = true;
        Replay.InitReplay(0);
        Assert.Equal(spot, late.transform.position);

        // Back to recording: InitReplay had stopped time, so the scale has to return to 1 before
        // any further frame is due. Four steps cover two frame intervals, enough for the recorder
        // to meet the destroyed object and drop it from the list.
        Master.Replay = false;
        Object.DestroyImmediate(late.gameObject);
        Time.timeScale = 1f;
        Steps(4);
        Assert.DoesNotContain(Level.ReplayObjectList, go => go == null);
    }

    // ---- Playback ----

    List<(Vector3 plane, Vector3 planeAngles, Vector3 group, Vector3 ship, eGearState gear, Vector3 wheel)> Playback(int frames)
    {
        var seen = new List<(Vector3, Vector3, Vector3, Vector3, eGearState, Vector3)>();
        var ship = CarrierObject.GetComponent<CarrierReplayController>()!.CarrierShip!.transform;
        var wheel = Plane.goWheelLeft!.GetComponent<Wheel>()!.WheelMesh!;
        // InitReplay puts the index at 0 with time stopped and StartReplay sets it running, so
        // each call of this helper plays the same frames from the same state.
        Master.Replay = true;
        Replay.InitReplay(0);
        Replay.StartReplay();
        for (int i = 0; i < frames; i++)
        {
            // A step applies the frame at the current index and then moves the index on, so the
            // index is read beforehand to know which frame the scene should match. Steps of 0.04 s
            // match the recording interval and give one frame each.
            int index = Replay.replayIndex;
            EngineLoop.Step(0.04f);
            Assert.Equal(index + 1, Replay.replayIndex);
            var f = Replay.replayFrames[index];
            var a = (ObjectFrameAircraft)f.ObjectFrames[Plane.gameObject];
            Assert.Equal(a.Position, Plane.transform.position);
            // One rotation can be written as different Euler angles, for instance 359.999 and
            // -0.001 degrees, so a mismatch in the numbers is accepted when the rotations agree.
            Assert.True(Vector3.Distance(a.EulerAngles, Plane.transform.eulerAngles) < 1e-3f || Quaternion.Angle(Quaternion.Euler(a.EulerAngles), Plane.transform.rotation) < 0.01f);
            Assert.Equal(a.GearState, Plane.LandingGearState);
            Assert.Equal(a.Flaps, Plane.Flaps);
            Assert.Equal(f.ObjectFrames[Level.CameraGroup!].Position, Level.CameraGroup!.transform.position);
            var c = (ObjectFrame2)f.ObjectFrames[CarrierObject];
            Assert.Equal(c.Position, CarrierObject.transform.position);
            Assert.True(Quaternion.Angle(Quaternion.Euler(c.EulerAngles2), ship.rotation) < 0.01f);
            // A wheel's frame holds the local position of its mesh, not a world position.
            Assert.Equal(f.ObjectFrames[Plane.goWheelLeft.gameObject].Position, wheel.localPosition);
            seen.Add((Plane.transform.position, Plane.transform.eulerAngles, Level.CameraGroup.transform.position, ship.eulerAngles, Plane.LandingGearState, wheel.localPosition));
        }
        return seen;
    }

    [Fact]
    public void A_played_back_flight_puts_everything_at_its_recorded_poses_and_two_playbacks_agree()
    {
        StartRecording(withCarrier: true);
        Fly(1f, 0.02f);
        // Gear and flaps are moved during the recording, so the playback has changing states to
        // reproduce and not just a constant one.
        InputManager.ActiveInputManager!.AnimLandingGearDown();
        InputManager.ActiveInputManager.SetFlapTo(25f);
        Fly(2f, 0.02f);
        int count = Replay.ReplayFrameCount;
        Assert.True(count > 60);
        Assert.Contains(Enumerable.Range(0, count), i => ((ObjectFrameAircraft)Replay.replayFrames[i].ObjectFrames[Plane.gameObject]).GearState == eGearState.TODOWN);

        // Stops one frame short: playing the last frame sends the playback back to the start,
        // which would break the check that the index rises by one.
        var one = Playback(count - 1);
        var two = Playback(count - 1);
        Assert.Equal(one, two);
        Assert.False(Plane.enabled);

        // The last frame returns the playback to the start, stopped.
        EngineLoop.Step(0.04f);
        Assert.Equal(0, Replay.replayIndex);
        Assert.Equal(0f, Time.timeScale);
        var start = Replay.replayFrames[0].ObjectFrames[Plane.gameObject].Position;
        Assert.Equal(start, Plane.transform.position);
        var stillAt = Plane.transform.position;
        // With the time scale at 0, further steps must neither advance the playback nor wake the
        // flight model.
        Steps(10);
        Assert.Equal(stillAt, Plane.transform.position);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
    }

    [Theory]
    [InlineData(2700, 4, 2160)]
    [InlineData(7, 4, 5)]
    [InlineData(7, 0, 0)]
    [InlineData(10, 2, 4)]
    public void InitReplay_starts_at_the_chosen_fifth(int frames, int fifth, int index)
    {
        StartRecording();
        // Blank frames will do, as the expected index depends only on their number.
        Replay.replayFrames.Clear();
        for (int i = 0; i < frames; i++) Replay.replayFrames.Append();
        Master.Replay = true;
        Replay.InitReplay(fifth);
        // The index is frames * fifth / 5, rounded down after multiplying: 7 frames at fifth 4
        // give 28 / 5 = 5, where dividing first would give 4. The time is index / 30, so index
        // 2160 stands at 72 s.
        Assert.Equal(index, Replay.replayIndex);
        Assert.Equal(index / 30f, Replay.replayTime);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Without_a_recording_or_outside_playback_the_buttons_do_nothing()
    {
        StartRecording();
        // First case: playback is on but there is nothing to play. The second, further down, has a
        // frame but no playback. In both the time scale must stay at 1.
        Replay.replayFrames.Clear();
        Master.Replay = true;
        Replay.StartReplay();
        Replay.PauseReplay();
        Assert.Equal(1f, Time.timeScale);
        Master.Replay = false;
        Replay.replayFrames.Append();
        Replay.PauseReplay();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_replayed_crash_shows_the_wreck_only_and_a_later_start_restores_the_intact_aircraft()
    {
        StartRecording();
        Fly(1f, 0.02f);
        // These values are taken from the live flight, to show afterwards that a replayed crash
        // changes the picture and has none of a real crash's consequences.
        int crashes = 0;
        Plane.Crashed += _ => crashes++;
        float fuel = Plane.FuelLeft;
        int health = Plane.Health;
        var weapon = Level.ActiveAircraftWeaponName;
        // The recording's last two frames are the crash.
        for (int i = Replay.ReplayFrameCount - 2; i < Replay.ReplayFrameCount; i++)
            ((ObjectFrameAircraft)Replay.replayFrames[i].ObjectFrames[Plane.gameObject]).StatoAereo = eAereoState.ESPLOSO;

        Master.Replay = true;
        // Starting at the last fifth reaches the doctored frames well within the two seconds
        // allowed.
        Replay.InitReplay(4);
        Replay.StartReplay();
        RunUntil(() => Plane.Stato == eAereoState.ESPLOSO, 2f, 0.04f);
        Assert.Equal(eAereoState.ESPLOSO, Plane.Stato);
        Assert.Equal(0, crashes);
        Assert.Equal(fuel, Plane.FuelLeft);
        Assert.Equal(health, Plane.Health);
        Assert.Equal(weapon, Level.ActiveAircraftWeaponName);
        Assert.Equal("", Level.DestroyedBy);
        Assert.Equal(eGameState.PLAYING, Master.GameState);

        // Back to the start: flying, model intact.
        EngineLoop.Step(0.04f);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        if (Plane.goModel != null) Assert.True(Plane.goModel.activeSelf);
        if (Plane.goModelDestroyed != null) Assert.False(Plane.goModelDestroyed.activeSelf);
        // The body stays kinematic because the playback is still on; physics must not move an
        // aircraft placed from frames.
        Assert.True(Plane.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void The_speed_during_playback_is_measured_on_real_time_and_kept_when_no_time_passed()
    {
        StartRecording();
        Fly(1f, 0.02f);
        Master.Replay = true;
        Replay.InitReplay(0);
        var f0 = Replay.replayFrames[0].ObjectFrames[Plane.gameObject];
        var f1 = Replay.replayFrames[1].ObjectFrames[Plane.gameObject];
        // With zero seconds elapsed, distance over time has no usable value, so the previous speed
        // has to stand.
        float keep = Plane.Velocita;
        // InitReplay started the clock: a frame in the same instant keeps the speed.
        Plane.SetReplayFrame(f0);
        Assert.Equal(keep, Plane.Velocita);
        // Playback at half speed: the real time between frames is 0.08 s.
        EngineLoop.Step(0.08f);
        Plane.SetReplayFrame(f1);
        Assert.Equal(Vector3.Distance(f0.Position, f1.Position) / 0.08f, Plane.Velocita, 1);
    }

    [Fact]
    public void The_progress_bar_grows_along_x_from_the_left()
    {
        StartRecording();
        Fly(1f, 0.02f);
        var bar = Object.FindObjectsOfType<ReplayBar>(true).Single();
        Master.Replay = true;
        Replay.InitReplay(2);
        Steps(2);
        float f = Replay.replayIndex / (float)Replay.ReplayFrameCount;
        Assert.Equal(new Vector3(f, 1f, 1f), bar.transform.localScale);
        // The bar is scaled about its centre, so it must shift by half the missing width to keep
        // its left edge in place. At f = 0.4 the centre is at -0.3 and the bar spans -0.5 to -0.1.
        Assert.Equal((1f - f) * -0.5f, bar.transform.localPosition.x, 4);
    }

    [Fact]
    public void A_frame_of_the_wrong_kind_restores_only_the_pose()
    {
        StartRecording(withCarrier: true);
        Fly(0.5f, 0.02f);
        Master.Replay = true;
        Replay.InitReplay(0);
        var gear = Plane.LandingGearState;
        float throttle = Plane.Potenza;
        // A plain ObjectFrame carries a position and angles but no gear, throttle or second set of
        // angles, so both the aircraft and the carrier must take the pose and keep the rest.
        var pose = new ObjectFrame { Position = new Vector3(10f, 900f, 20f), EulerAngles = new Vector3(0f, 90f, 0f) };
        Plane.SetReplayFrame(pose);
        Assert.Equal(pose.Position, Plane.transform.position);
        Assert.Equal(gear, Plane.LandingGearState);
        Assert.Equal(throttle, Plane.Potenza);
        var ship = CarrierObject.GetComponent<CarrierReplayController>()!;
        var hull = ship.CarrierShip!.transform.localRotation;
        ship.SetReplayFrame(pose);
        Assert.Equal(pose.Position, CarrierObject.transform.position);
        Assert.Equal(hull, ship.CarrierShip.transform.localRotation);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_replay_screen_shows_only_during_playback_and_its_buttons_play_and_change_camera()
    {
        StartRecording();
        Fly(1f, 0.02f);
        var screen = Object.FindObjectsOfType<ReplayScreen>(true).Single();
        Assert.False(screen.Buttons!.activeSelf);
        Master.Replay = true;
        Replay.InitReplay(0);
        EngineLoop.Step(0.02f);
        Assert.True(screen.Buttons.activeSelf);
        EngineLoop.Step(0.02f);
        var play = screen.Buttons.transform.Find("Play")!.GetComponent<GUIControlButton>()!;
        // The click goes through the real input path, so the pointer is aimed at the middle of the
        // button's rectangle on screen.
        var at = play.GetComponent<Engine.UI.GUITexture>()!.GetScreenRect().center;
        var sim = InputSimulator.Install();
        sim.MoveMouse(at.x, at.y);
        // Move, press and release each get a step of their own, so the button can see every change
        // of the mouse.
        EngineLoop.Step(0.02f);
        sim.MouseDown();
        EngineLoop.Step(0.02f);
        sim.MouseUp();
        EngineLoop.Step(0.02f);
        // InitReplay had left time stopped, so a scale of 1 shows that the click reached
        // StartReplay.
        Assert.Equal(1f, Time.timeScale);
        int camera = Replay.replayCameraIndex;
        // The other two buttons are checked by calling their handlers directly.
        screen.CameraClick();
        Assert.NotEqual(camera, Replay.replayCameraIndex);
        screen.RestartClick();
        Assert.Equal(0, Replay.replayIndex);
        Assert.Equal(0f, Time.timeScale);
    }
}
