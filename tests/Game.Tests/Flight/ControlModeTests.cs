/*
 * Checks how stick, keys and device tilt turn the aircraft. Each test air-starts an aircraft in a
 * FlightScene, sets the pilot's input and the mode flags, flies for a short time and reads the
 * attitude or the AsseH and AsseV values. The tilt tests switch Master.InputKeyboard off;
 * ControlModeSimulation then selects the simulation mode, and without it the arcade mode with its
 * loops and rolls applies. The last class feeds simulated key presses through an InputManager
 * instead.
 */
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class ControlModeTests
{
    public static TheoryData<string> Types() => FlightEnvelopeTests.Types();

    /// <summary>
    /// Signed bank: a z angle of 330 gives -30. Positive means the left wing is down.
    /// </summary>
    static float Bank(Aircraft a) => Mathf.DeltaAngle(0f, a.transform.eulerAngles.z);

    [Theory]
    [MemberData(nameof(Types))]
    public void Keyboard_full_pull_at_cruise_pitches_at_the_types_turn_rate(string id)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, AircraftTunings.For(id).CruiseAltitudeM);
        var before = a.transform.forward;
        scene.Pilot.StickY = -1f;
        scene.Fly(0.5f);
        // The average rate over the half second: 10 degrees turned gives 20 degrees per second.
        // The time is kept short because Vector3.Angle cannot exceed 180.
        var rate = Vector3.Angle(before, a.transform.forward) / 0.5f;
        Assert.True(a.transform.forward.y > 0f, "pulling raises the nose");
        // Where the turn rate would overload the airframe at cruise, the load factor limits it.
        var expected = scene.Tuning.TurnRateAt(scene.Tuning.CruiseSpeedMs);
        Assert.Equal(expected, rate, expected * 0.1f);
    }

    [Theory]
    [InlineData("F16")]
    [InlineData("EF")]
    [InlineData("A10")]
    public void Below_the_corner_speed_full_pull_pitches_at_the_types_turn_rate(string id)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        // Where the turn rate loads the airframe to two thirds of its limit.
        var speed = (t.MaxLoadG * 2f / 3f - 1f) * 9.81f / (t.TurnRateDegS * Mathf.Deg2Rad);
        // The load in a pull is 1 + speed * rate / 9.81, solved above for the speed. A 9 g limit
        // and 20 degrees per second (0.349 rad/s) give 5 * 9.81 / 0.349, about 141 m/s. The
        // maximum keeps a type whose result is lower at one and a half times its stall speed.
        var a = scene.AirStart(id, t.CruiseAltitudeM, speed: MathF.Max(speed, 1.5f * t.StallSpeedMs), throttle: 1f);
        var before = a.transform.forward;
        scene.Pilot.StickY = -1f;
        scene.Fly(0.5f);
        var rate = Vector3.Angle(before, a.transform.forward) / 0.5f;
        Assert.Equal(t.TurnRateDegS, rate, t.TurnRateDegS * 0.1f);
    }

    [Fact]
    public void Keyboard_stick_right_rolls_right()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F16", 5000f);
        scene.Pilot.StickX = 1f;
        scene.Fly(0.3f);
        // The height of the right axis is the sine of the bank in level flight, so -0.2 is about
        // 12 degrees.
        Assert.True(a.transform.right.y < -0.2f, "the right wing goes down");
        Assert.True(a.AsseH > 0.99f);
    }

    /// <summary>
    /// The squaring keeps the sign, so full deflection stays -1 and only a partial one, 0.5 against
    /// 0.25, tells the two platforms apart.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(false, -1f, -1f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void Keyboard_axes_are_squared_on_the_desktop_and_raw_on_mobile(bool mobile, float axis, float expected)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.IsMobile = mobile;
        scene.Pilot.StickY = axis;
        scene.Pilot.EngineV = axis;
        EngineLoop.Step(0.02f);
        Assert.Equal(expected, a.AsseV, 4);
    }

    [Fact]
    public void Simulation_tilt_rolls_at_a_rate_and_passes_the_tilt_angle()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.InputKeyboard = false;
        scene.Level.ControlModeSimulation = true;
        scene.Pilot.Tilt = new Vector3(0f, 0f, 30f);
        scene.Fly(1.5f);
        Assert.True(Bank(a) > 45f, $"bank {Bank(a)}: the tilt commands a roll rate, not an attitude");
        // The tilt is passed on as a share of 90 degrees with its sign turned: 30 gives about
        // -0.333.
        Assert.Equal(-30f / 90f, a.AsseH, 3);
    }

    [Fact]
    public void Arcade_tilt_holds_the_tilted_bank_and_turns_towards_the_lower_wing()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.InputKeyboard = false;
        var heading = a.transform.eulerAngles.y;
        scene.Pilot.Tilt = new Vector3(0f, 0f, 30f);
        scene.Fly(6f);
        Assert.InRange(Bank(a), 25f, 35f);
        // DeltaAngle copes with the step at north: from 0 to 330 counts as -30, not 330.
        Assert.True(Mathf.DeltaAngle(heading, a.transform.eulerAngles.y) < -20f, "left wing down turns left");
    }

    [Fact]
    public void Arcade_full_pull_starts_one_loop_per_stick_excursion()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, speed: 300f);
        Master.InputKeyboard = false;
        // A negative x tilt is a pull, and 80 degrees of it is enough to start a loop.
        scene.Pilot.Tilt = new Vector3(-80f, 0f, 0f);
        scene.Fly(0.2f);
        Assert.True(a.Loop);
        scene.Fly(2.5f);
        Assert.False(a.Loop);
        // Still holding the stick back: no second loop.
        scene.Fly(0.5f);
        Assert.False(a.Loop);

        // Level again at speed, the stick back to neutral: the counter returns to 0 and a new pull loops.
        a.transform.rotation = Quaternion.identity;
        // The loop has changed speed and attitude, so velocity, stall flag and speed value are all
        // put back by hand before the next try.
        a.GetComponent<Rigidbody>()!.velocity = Vector3.forward * 300f;
        a.Stallo = false;
        a.Velocita = 300f;
        a.SmoothIn();
        scene.Pilot.Tilt = Vector3.zero;
        scene.Fly(0.3f);
        // The counter has to be back at exactly 0 before the new pull, as it is what limits one
        // excursion to one loop.
        Assert.Equal(0f, a.LoopAngle);
        scene.Pilot.Tilt = new Vector3(-80f, 0f, 0f);
        scene.Fly(0.2f);
        Assert.True(a.Loop);
    }

    [Fact]
    public void With_NoLoop_a_full_pull_never_starts_a_loop()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, speed: 300f);
        a.NoLoop = true;
        Master.InputKeyboard = false;
        scene.Pilot.Tilt = new Vector3(-80f, 0f, 0f);
        var looped = false;
        // Watched on each frame: a loop can start and finish within the three seconds, and a look
        // at the end alone would miss it.
        scene.Fly(3f, () => looped |= a.Loop);
        Assert.False(looped);
    }

    [Fact]
    public void Arcade_full_tilt_sideways_rolls_once()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, speed: 300f);
        Master.InputKeyboard = false;
        // A negative z tilt is right wing down, hence the roll flagged by TonneauDx.
        scene.Pilot.Tilt = new Vector3(0f, 0f, -89f);
        scene.Fly(0.2f);
        Assert.True(a.TonneauDx);
        scene.Fly(1.5f);
        Assert.False(a.TonneauDx);
        Assert.False(a.TonneauSx);
    }

    [Fact]
    public void Disabled_controls_leave_the_attitude_alone()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        a.ControlsDisabled = true;
        var before = a.transform.rotation;
        scene.Pilot.StickY = -1f;
        scene.Fly(1f);
        Assert.True(Quaternion.Angle(before, a.transform.rotation) < 0.5f);
    }
}

[Collection("Engine")]
public class HubInputTests
{
    [Fact]
    public void Through_the_hub_the_stick_is_the_mapping_players_keyboard()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        // The process id in the path gives each test run a mapping folder of its own.
        InputMap.StorageFolder = Path.Combine(Path.GetTempPath(), "bw-flight-input-" + Environment.ProcessId);
        var keys = InputSimulator.Install();
        var hub = new GameObject("InputManager").AddComponent<InputManager>();
        // The aircraft takes its input through this link; scene.Pilot is left alone here, so the
        // key alone moves the stick.
        AircraftLinks.Input = hub;
        keys.Press(KeyCode.UpArrow);
        scene.Fly(0.5f);
        // Positive AsseV pushes, in line with the other tests, where a StickY of -1 pulls.
        Assert.Equal(1f, a.AsseV, 2);
        Assert.True(a.transform.forward.y < 0f, "the up arrow pushes the nose down");
        keys.Release(KeyCode.UpArrow);
        scene.Fly(0.2f);
        Assert.Equal(0f, a.AsseV, 2);
    }
}
