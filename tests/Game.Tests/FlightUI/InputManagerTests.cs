/*
 * Exercises the input hub that sits between the flight controls and the aircraft, level and
 * cameras. Tests write to the hub or simulate tilt, keys and pad, then compare its values with
 * what the recording aircraft, level and camera doubles received. Setters forward at once, while
 * tilt, gear mirroring and flap easing need a stepped frame of 0.02 s in the playing state. Many
 * results depend on shared state that has to be arranged first: the active level, its simplified
 * or full control mode, and the static Master settings.
 */
namespace Brazenwings.Game.Tests.FlightUI;

[Collection("Engine")]
public class InputManagerTests : FlightTest
{
    [Fact]
    public void The_hub_publishes_itself_and_starts_from_its_constructed_values()
    {
        Assert.Same(Hub, InputManager.ActiveInputManager);
        Assert.Equal(-30f, Hub.OffsetPitch);
        Assert.Equal(Vector3.zero, Hub.PitchYaw);
        Assert.Equal(Vector2.zero, Hub.PanAngle);
        Assert.Equal(eGearState.UP, Hub.StatoLandingGear.Value);
        Assert.Equal(eGearState.UP, (eGearState)Hub.StatoWings);
    }

    /// <summary>
    /// In the simplified mode a throttle from 0.4 up gives brake 0, from 0.1 up to just below 0.4
    /// gives 0.5, and below 0.1 gives 1. The rows sit on both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0f)]
    [InlineData(1f, false, 0f)]
    [InlineData(0.39f, false, 0.5f)]
    [InlineData(0.1f, false, 0.5f)]
    [InlineData(0.09f, false, 1f)]
    [InlineData(0f, false, 1f)]
    [InlineData(0.09f, true, 0.3f)] // full control: the brake control's 0.3 stays
    public void The_throttle_sets_the_air_brake_only_in_the_simplified_mode(float throttle, bool full, float airbrake)
    {
        Level.Full = full;
        // 0.3 is none of the automatic steps, so finding it afterwards proves that the throttle
        // left the brake alone. It must be set before the throttle, whose setter works out the
        // brake.
        Hub.Airbrake = 0.3f;
        Hub.Potenza = throttle;
        Assert.Equal(airbrake, Hub.Airbrake);
        Assert.Equal(airbrake, Aircraft.AirBrake);
        Assert.Equal(throttle, Aircraft.Potenza);
    }

    [Fact]
    public void Without_a_level_the_values_are_kept_and_nothing_is_forwarded()
    {
        FlightLinks.ActiveLevel = null;
        Hub.Potenza = 0.8f;
        Hub.Flaps = 20f;
        Hub.ToggleLandingGear();
        Hub.SetLancio();
        Hub.SetPaused();
        Hub.ResetView(0);
        Hub.Zoom = 1f;
        Assert.Equal(0.8f, Hub.Potenza);
        Assert.Equal(20f, Hub.Flaps);
        // The hub flips its own gear state even though no aircraft was told to move.
        Assert.Equal(eGearState.DOWN, Hub.StatoLandingGear.Value);
        Assert.Empty(Aircraft.Calls);
        Assert.Empty(Level.Calls);
        Assert.Equal(60f, ChaseCamera.fieldOfView);
    }

    [Fact]
    public void A_destroyed_level_counts_as_none()
    {
        Object.Destroy(Level.gameObject);
        // Destruction takes effect only when the frame is stepped.
        Frame();
        Hub.Potenza = 0.5f;
        Hub.ShowMap();
        // The test never clears the link itself; reading it must turn a destroyed level into a
        // plain null.
        Assert.Null(FlightLinks.ActiveLevel);
        Assert.Empty(Level.Calls);
        Assert.DoesNotContain(Aircraft.Calls, c => c.StartsWith("SetPotenza"));
    }

    [Fact]
    public void Gear_events_fire_once_per_real_change_and_not_for_the_same_value()
    {
        var events = 0;
        Hub.onInputUpdateEvent += () => events++;
        // The gear starts UP, so this repeats the current value and must stay silent. Gear and
        // wings raise the same event.
        Hub.SetStatoLandingGear(eGearState.UP);
        Assert.Equal(0, events);
        Hub.SetStatoLandingGear(eGearState.DOWN);
        Assert.Equal(1, events);
        Hub.SetStatoWings(eGearState.DOWN);
        Assert.Equal(2, events);
        Hub.SetStatoWings(eGearState.DOWN);
        Assert.Equal(2, events);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var heard = false;
        // The failing listener is subscribed first: a plain multicast call would stop here and
        // never reach the second one.
        Hub.onInputUpdateEvent += () => throw new InvalidOperationException("listener broke");
        Hub.onInputUpdateEvent += () => heard = true;
        Hub.SetStatoLandingGear(eGearState.DOWN);
        Assert.True(heard);
        Assert.Contains(Errors, e => e.Contains("listener broke"));
    }

    [Fact]
    public void Toggling_the_gear_runs_the_aircraft_and_the_mirroring_reports_every_stage()
    {
        var seen = new List<eGearState>();
        Hub.onInputUpdateEvent += () => seen.Add(Hub.StatoLandingGear.Value);
        Hub.ToggleLandingGear();
        Assert.Equal(["SetLandingGearDown"], Aircraft.Calls);
        Frames(10);
        Assert.Equal([eGearState.DOWN, eGearState.TODOWN, eGearState.DOWN], seen);
    }

    [Theory]
    [InlineData(eGearState.TODOWN)]
    [InlineData(eGearState.TOUP)]
    public void Toggling_the_gear_while_it_moves_changes_nothing(eGearState moving)
    {
        Aircraft.LandingGearState = moving;
        // The step copies the aircraft's moving state into the hub, and the toggle reads it there.
        Frame();
        Assert.Equal(moving, Hub.StatoLandingGear.Value);
        Assert.True(Hub.IsAnimatingFlaps);
        Hub.ToggleLandingGear();
        Assert.Equal(moving, Hub.StatoLandingGear.Value);
        Assert.Empty(Aircraft.Calls);
    }

    [Fact]
    public void Lowering_the_gear_in_the_simplified_mode_eases_the_flaps_to_40_and_snaps_within_a_degree()
    {
        Hub.ToggleLandingGear();
        var angles = new List<float>();
        // The limit of 400 frames ends the loop if the easing never finishes.
        for (var i = 0; i < 400 && Hub.flapSetting; i++)
        {
            Frame();
            angles.Add(Hub.Flaps);
        }
        Assert.False(Hub.flapSetting);
        Assert.Equal(40f, Hub.Flaps);
        Assert.Equal(40f, Aircraft.FlapAngle);
        // Each step covers 2 % of what is left, so it takes about 180 steps and never overshoots.
        Assert.InRange(angles.Count, 150, 220);
        // The first step is 2 % of the full 40 degrees: 0.8.
        Assert.Equal(0.8f, angles[0], 3);
        Assert.True(angles.Zip(angles.Skip(1)).All(p => p.Second >= p.First));
        // After 183 steps 40 x 0.98^183, about 0.99 degrees, is left. That is under one degree, so
        // the following step jumps to exactly 40 and the angle before it lies between 39 and 40.
        Assert.True(angles[^2] > 39f && angles[^2] < 40f);
    }

    [Fact]
    public void In_full_control_mode_the_gear_leaves_the_flaps_alone()
    {
        Level.Full = true;
        Hub.ToggleLandingGear();
        Frames(50);
        Assert.False(Hub.flapSetting);
        Assert.Equal(0f, Hub.Flaps);
    }

    [Fact]
    public void Raising_the_gear_brings_the_flaps_back_to_0()
    {
        Hub.Flaps = 40f;
        Aircraft.LandingGearState = eGearState.DOWN;
        // The hub must first mirror DOWN from the aircraft; otherwise the toggle would start from
        // UP and lower the gear.
        Frame();
        Hub.ToggleLandingGear();
        Assert.Contains("SetLandingGearUp", Aircraft.Calls);
        Frames(400);
        Assert.Equal(0f, Hub.Flaps);
    }

    [Fact]
    public void Outside_playing_the_physics_step_does_nothing()
    {
        Master.GameState = eGameState.WIN;
        // A flap target, a new aircraft gear state and a tilt are all waiting, and none of them
        // may get through while the state is WIN.
        Hub.SetFlapTo(40f);
        Aircraft.LandingGearState = eGearState.DOWN;
        Sim.Tilt(30f, 0f);
        Frames(20);
        Assert.Equal(0f, Hub.Flaps);
        Assert.Equal(eGearState.UP, Hub.StatoLandingGear.Value);
        Assert.Equal(0f, Hub.realPitch);
    }

    [Fact]
    public void View_changes_cycle_only_while_playing_and_not_paused()
    {
        var applied = new List<int>();
        Master.ApplyCameraViewToLevel = applied.Add;
        Master.paused = true;
        Hub.SetViewChanged();
        Master.paused = false;
        Master.GameState = eGameState.GAMEOVER;
        Hub.SetViewChanged();
        Assert.Equal(0, Master.CameraView);
        Master.GameState = eGameState.PLAYING;
        Hub.SetViewChanged();
        Hub.SetViewChanged();
        Hub.SetViewChanged();
        Assert.Equal(0, Master.CameraView);
        // Exactly three entries: the refused calls, paused and after game over, applied nothing.
        // The view runs 0, 1, 2 and wraps to 0.
        Assert.Equal([1, 2, 0], applied);
        // The fallback of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, PlayerPrefs.GetInt("CameraView", -1));
    }

    /// <summary>
    /// In flight a request passes at speed 100 but not at 120, unless the aircraft is already
    /// vertical. LANCIOPRONTO and APPONTATO accept it, LANCIO and ESPLOSO refuse it, and force
    /// overrides both speed and state.
    /// </summary>
    public static TheoryData<eAereoState, float, bool, bool, bool> VerticalCases => new()
    {
        // state, speed, already vertical, forced, expect the aircraft's SetVertical
        { eAereoState.INVOLO, 100f, false, false, true },
        { eAereoState.INVOLO, 150f, false, false, false },
        { eAereoState.INVOLO, 120f, false, false, false },
        { eAereoState.INVOLO, 150f, true, false, true },
        { eAereoState.INVOLO, 150f, false, true, true },
        { eAereoState.LANCIOPRONTO, 0f, false, false, true },
        { eAereoState.APPONTATO, 10f, false, false, true },
        { eAereoState.ESPLOSO, 0f, false, false, false },
        { eAereoState.LANCIO, 50f, false, false, false },
        { eAereoState.ESPLOSO, 0f, false, true, true },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_requests_follow_state_and_speed_unless_forced(eAereoState state, float speed, bool vertical, bool force, bool expected)
    {
        Aircraft.Stato = state;
        Aircraft.Velocita = speed;
        Aircraft.Vertical = vertical;
        Hub.SetVertical(true, force);
        Assert.Equal(expected, Aircraft.Calls.Contains("SetVertical True"));
    }

    [Theory]
    [InlineData(eAereoState.LANCIOPRONTO, true)]
    [InlineData(eAereoState.INPONTE, false)]
    [InlineData(eAereoState.LANCIO, false)]
    [InlineData(eAereoState.INVOLO, false)]
    public void The_catapult_fires_and_hides_its_button_only_when_ready(eAereoState state, bool launches)
    {
        var shown = new List<bool>();
        FlightLinks.SetLancioActive = shown.Add;
        Aircraft.Stato = state;
        Hub.SetLancio();
        Assert.Equal(launches, Aircraft.Calls.Contains("Lancio"));
        // In the other states the button callback must not be called at all, not even with true.
        Assert.Equal(launches ? [false] : [], shown);
    }

    /// <summary>
    /// Pitch is (device pitch - offset) x (0.8 + 0.4 x sensitivity): 20 with offset -30 gives 50,
    /// scaled to 40, 50 or 60 for sensitivity 0, 0.5 or 1. Roll gives -90 x sin(roll). Only
    /// YawNoSens is clamped to 89, so Yaw can reach 107.59.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> TiltCases => new()
    {
        // device pitch, device roll, sensitivity, offset -> Pitch, Yaw, YawNoSens
        { 0f, 0f, 0.5f, 0f, 0f, 0f, 0f },
        { 0f, 0f, 0.5f, -30f, 30f, 0f, 0f },
        { 20f, 0f, 0.5f, -30f, 50f, 0f, 0f },
        { 20f, 0f, 0f, -30f, 40f, 0f, 0f },
        { 20f, 0f, 1f, -30f, 60f, 0f, 0f },
        { 0f, 30f, 0.5f, 0f, 0f, -54f, -45f },   // a.x = 0.5: realYaw = -45, Yaw x 1.2
        { 0f, -85f, 0.5f, 0f, 0f, 107.59f, 89f }, // realYaw 89.66 clamps to 89 without sensitivity
    };

    [Theory]
    [MemberData(nameof(TiltCases))]
    public void The_tilt_attitude_comes_from_the_accelerometer_each_physics_step(
        float pitch, float roll, float sensitivity, float offset, float expectPitch, float expectYaw, float expectNoSens)
    {
        Master.sensitivity = sensitivity;
        Hub.OffsetPitch = offset;
        Sim.Tilt(pitch, roll);
        Frame();
        Assert.Equal(expectPitch, Hub.Pitch, 2);
        Assert.Equal(expectYaw, Hub.Yaw, 2);
        Assert.Equal(expectNoSens, Hub.YawNoSens, 2);
        // Pitch goes into x and yaw into z; y stays 0.
        Assert.Equal(new Vector3(Hub.Pitch, 0f, Hub.Yaw), Hub.PitchYaw);
    }

    [Fact]
    public void A_device_held_flat_reads_0_and_calibrating_there_zeroes_the_pitch()
    {
        Frame();
        Assert.Equal(0f, Hub.realPitch, 4);
        Assert.Equal(30f * 1f, Hub.Pitch, 3); // the constructed offset of -30
        Hub.SetCalibration();
        Assert.Equal(0f, Hub.OffsetPitch, 4);
        Assert.Equal(0f, PlayerPrefs.GetFloat("OffsetPitch", -55f), 4);
        // Calibration changes only the offset; Pitch is worked out again in the next physics step.
        Frame();
        Assert.Equal(0f, Hub.Pitch, 4);
    }

    [Fact]
    public void The_desktop_tilt_keys_drive_the_hub_after_calibration_at_rest()
    {
        Frame();
        // Calibrating at rest replaces the offset of -30 with 0. Without it the 60 degree tilt
        // would read as a pitch of 90.
        Hub.SetCalibration();
        Sim.Press(KeyCode.I);
        Sim.Press(KeyCode.L);
        Frames(40);
        // Stand-in at 60 degrees pitch and roll: Pitch = 60 x 1.0, roll input -90 sin 60.
        Assert.Equal(60f, Hub.realPitch, 1);
        Assert.Equal(60f, Hub.Pitch, 1);
        Assert.Equal(-90f * MathF.Sin(60f * Mathf.Deg2Rad), Hub.realYaw, 1);
        Sim.ReleaseAll();
        Frames(40);
        Assert.Equal(0f, Hub.Pitch, 3);
        Assert.Equal(0f, Hub.Yaw, 3);
    }

    [Fact]
    public void The_server_calibration_only_stores_the_offset()
    {
        Hub.SetCalibrationServer(-42f);
        // The running hub keeps its old offset; only the stored preference takes the new one.
        Assert.Equal(-30f, Hub.OffsetPitch);
        Assert.Equal(-42f, PlayerPrefs.GetFloat("OffsetPitch"));
    }

    [Fact]
    public void Starting_a_flight_clears_brake_and_flaps_sets_the_gear_then_the_throttle()
    {
        Hub.Flaps = 30f;
        Hub.Airbrake = 0.7f;
        // 0.05 lies below the 0.1 limit, so in the simplified mode the throttle sets full brake
        // after the old 0.7 was cleared.
        Hub.InitializeInputGUI(eGearState.DOWN, 0.05f);
        Assert.Equal(0f, Hub.Flaps);
        Assert.Equal(0f, Aircraft.FlapAngle);
        Assert.Equal(eGearState.DOWN, Hub.StatoLandingGear.Value);
        Assert.Equal(0.05f, Hub.Potenza);
        Assert.Equal(1f, Hub.Airbrake); // the throttle came last, so its automatic brake stands
    }

    /// <summary>
    /// The outside cameras follow 60 + 35 x zoom and the cockpit ones 60 + 25 x zoom, so a negative
    /// zoom narrows the view.
    /// </summary>
    [Theory]
    [InlineData(-1f, 25f, 35f)]
    [InlineData(0f, 60f, 60f)]
    [InlineData(1f, 95f, 85f)]
    public void Zoom_sets_the_fields_of_view_of_the_flight_cameras(float zoom, float outside, float cockpit)
    {
        Hub.SetZoom(zoom);
        Assert.Equal(outside, ChaseCamera.fieldOfView, 3);
        Assert.Equal(outside, SecondGroupCamera.fieldOfView, 3);
        Assert.Equal(cockpit, CockpitCamera.fieldOfView, 3);
        Assert.Equal(cockpit, InnerCamera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void The_pan_goes_to_the_camera_of_the_current_view(int view, bool chase, bool cockpit)
    {
        Master.cameraView = view;
        Hub.SetPanAngle(0.5f, -0.25f);
        Assert.Equal(new Vector2(0.5f, -0.25f), Hub.PanAngle);
        // Pan on the doubles is nullable: null means the camera was never called, which differs
        // from a pan of zero. In view 2 neither is called, yet the hub keeps the angle.
        Assert.Equal(chase ? new Vector2(0.5f, -0.25f) : null, Level.CameraGroup!.GetComponent<TestChaseCamera>()!.Pan);
        Assert.Equal(cockpit ? new Vector2(0.5f, -0.25f) : null, Level.InnerCockpitCamera!.GetComponent<TestCockpitCamera>()!.Pan);
    }

    sealed class ReplayController : MonoBehaviour, IReplayCameraPan, IReplayCameraZoom
    {
        public Vector2? Pan;
        public readonly List<float> Zooms = [];
        public void SetPanAngle(float x, float y) => Pan = new Vector2(x, y);
        public void SetZoom(float zoom) => Zooms.Add(zoom);
    }

    [Fact]
    public void During_a_replay_pan_and_zoom_go_to_the_replay_camera()
    {
        // The replay controller sits on the same object as the chase camera, so the replay flag
        // alone decides which one gets the pan.
        var replay = Level.CameraGroup!.AddComponent<ReplayController>();
        Master.Replay = true;
        try
        {
            Hub.SetPanAngle(0.2f, 0.4f);
            Hub.SetZoom(0.5f);
        }
        finally { Master.Replay = false; }
        Assert.Equal(new Vector2(0.2f, 0.4f), replay.Pan);
        Assert.Null(Level.CameraGroup.GetComponent<TestChaseCamera>()!.Pan);
        Assert.Equal([0.5f], replay.Zooms);
        // Outside a replay a zoom of 0.5 would have widened this to 77.5.
        Assert.Equal(60f, ChaseCamera.fieldOfView);
    }

    [Fact]
    public void Reset_view_returns_the_chase_camera_and_both_look_arounds_to_rest()
    {
        Hub.ResetView(1);
        Assert.Equal(1, Level.CameraGroup!.GetComponent<TestChaseCamera>()!.Resets);
        Assert.Equal(1, Level.CameraGroup.GetComponent<TestLookAround>()!.Resets);
        Assert.Equal(1, Level.InnerCockpitCamera!.GetComponent<TestCockpitCamera>()!.Resets);
    }

    [Fact]
    public void Level_calls_and_wing_commands_are_forwarded()
    {
        Hub.SetPaused();
        Hub.SetResumed();
        Hub.ShowMap();
        Hub.HideMap();
        Hub.NextRadarTarget();
        Hub.SetWingsDown();
        Hub.AnimWingsUp();
        Assert.Equal(["SetPaused", "SetResumed", "ShowMap", "HideMap", "NextRadarTarget"], Level.Calls);
        // SetWingsDown arrives at the aircraft as AnimWingsDown.
        Assert.Equal(["AnimWingsDown", "AnimWingsUp"], Aircraft.Calls);
    }

    [Fact]
    public void Resuming_from_the_client_unpauses_and_removes_the_old_in_game_menu()
    {
        Master.Paused = true;
        var menu = new GameObject("MenuInGame");
        Master.MenuInGame = menu;
        Hub.SetClientResumed();
        Frame();
        Assert.False(Master.Paused);
        // The overloaded == reports a destroyed object as null although the C# reference still
        // exists, so Assert.Null would not do here.
        Assert.True(menu == null);
        Hub.SetClientResumed(); // nothing left to remove: no error
        Assert.Empty(Errors);
    }

    /// <summary>What a throttle slider and a gear button of the controls do with the actions.</summary>
    sealed class ActionDrivenControls : MonoBehaviour
    {
        public int playerId = 0;
        InputPlayer? player;

        void Awake() => player = InputMap.GetPlayer(playerId);

        void Update()
        {
            var hub = InputManager.ActiveInputManager!;
            var move = player!.GetAxis(InputActions.THROTTLE) * Time.deltaTime;
            // A resting axis must not write the throttle, because each write in the simplified
            // mode also resets the air brake.
            if (move != 0f) hub.Potenza = Mathf.Clamp01(hub.Potenza + move);
            if (player.GetButtonDown(InputActions.LANDING_GEAR)) hub.ToggleLandingGear();
        }
    }

    [Fact]
    public void Actions_from_keys_and_pad_reach_the_hub_through_the_controls()
    {
        new GameObject("Controls").AddComponent<ActionDrivenControls>();
        Hub.Potenza = 0f;
        Sim.Press(KeyCode.S);
        Frames(25); // 0.5 s at full axis
        Sim.Release(KeyCode.S);
        Frame();
        // 25 frames of 0.02 s at one unit per second add 0.5, which is above the 0.4 limit and so
        // releases the brake.
        Assert.Equal(0.5f, Hub.Potenza, 2);
        Assert.Equal(0f, Hub.Airbrake);

        Sim.SetPadButton(0, GamepadButton.East, true);
        // The button stays down for three frames but gives only one gear call, since GetButtonDown
        // is true only in the frame of the press.
        Frames(3);
        Assert.Equal(["SetLandingGearDown"], Aircraft.Calls.Where(c => c.Contains("Gear")));
        Sim.SetPadAxis(0, GamepadAxis.LeftTrigger, 1f);
        // The trigger drives the throttle axis the other way, taking 0.5 back to 0 in half a
        // second and bringing the full automatic brake on.
        Frames(25);
        Assert.Equal(0f, Hub.Potenza, 2);
        Assert.Equal(1f, Hub.Airbrake);
    }
}
