/*
 * Covers changes of flight state and what each one does to motion, fuel, measured speed and sound.
 * Each test starts an F18 in a FlightScene, forces a condition directly on the aircraft, the level
 * or Master, then steps the engine and reads the aircraft back. The pause tests take no step after
 * the change, since setting Master.Paused has to act on the sounds at once. Master is global, so
 * the tests rely on the scene to set it up and restore it.
 */
namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class FlightStateTests
{
    [Fact]
    public void The_autopilot_levels_the_aircraft_without_gravity()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        a.transform.rotation = Quaternion.Euler(-20f, 90f, 30f);
        // Turning the transform does not turn the body's velocity, so it is pointed along the new
        // nose; otherwise the flight would begin with a large sideslip.
        a.GetComponent<Rigidbody>()!.velocity = a.transform.forward * 250f;
        a.SetAutoPilot(true);
        Assert.True(a.AutoPilot);
        Assert.False(a.GetComponent<Rigidbody>()!.useGravity);
        scene.Fly(8f);
        var e = a.transform.eulerAngles;
        // Pitch and bank have to come back to zero while the 90 degree heading is kept. DeltaAngle
        // lets a reading such as 359.5 count as -0.5.
        Assert.InRange(Mathf.DeltaAngle(0f, e.x), -1f, 1f);
        Assert.InRange(Mathf.DeltaAngle(0f, e.z), -1f, 1f);
        Assert.InRange(Mathf.DeltaAngle(90f, e.y), -2f, 2f);
        a.SetAutoPilot(false);
        Assert.True(a.GetComponent<Rigidbody>()!.useGravity);
    }

    [Fact]
    public void The_autopilot_refuses_a_stalled_aircraft_and_lets_go_below_the_stall_speed()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        a.Stallo = true;
        a.SetAutoPilot(true);
        Assert.False(a.AutoPilot);
        a.Stallo = false;
        a.SetAutoPilot(true);
        Assert.True(a.AutoPilot);
        a.SetPotenza(0f);
        // 60 m/s is under the F18's stall speed of 80 with flaps at 0. The body and Velocita get
        // the same value so that they agree when the next frame runs.
        a.GetComponent<Rigidbody>()!.velocity = a.transform.forward * 60f;
        a.Velocita = 60f;
        scene.Fly(0.1f);
        Assert.False(a.AutoPilot);
        Assert.True(a.GetComponent<Rigidbody>()!.useGravity);
    }

    [Fact]
    public void Lift_off_flies_on_and_opens_the_autopilot_when_the_map_is_up()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 500f);
        scene.Level.MapMode = true;
        a.Stato = eAereoState.DECOLLO;
        // One physics step is enough to go from DECOLLO to INVOLO, and with MapMode on the same
        // step engages the autopilot.
        EngineLoop.Step(0.02f);
        Assert.Equal(eAereoState.INVOLO, a.Stato);
        Assert.True(a.AutoPilot);
        Assert.Equal(3f, a.GetComponent<Rigidbody>()!.angularDrag, 1);
    }

    [Theory]
    [InlineData(eGameState.GAMEOVER)]
    [InlineData(eGameState.WIN)]
    public void Outside_play_the_aircraft_is_held_still(eGameState state)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.GameState = state;
        // Gives the aircraft a frame to come to rest before its position is recorded. At its 250
        // m/s it would otherwise cover about 500 m in the two seconds that follow.
        scene.Fly(0.1f);
        var p = a.transform.position;
        var fuel = a.FuelLeft;
        scene.Fly(2f);
        Assert.True(Vector3.Distance(p, a.transform.position) < 0.5f, $"moved {Vector3.Distance(p, a.transform.position)}");
        Assert.True(a.FuelLeft < fuel, "the engine still burns fuel");
    }

    [Fact]
    public void During_the_intro_nothing_happens()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.GameState = eGameState.INTRO;
        var fuel = a.FuelLeft;
        scene.Fly(1f);
        Assert.Equal(fuel, a.FuelLeft);
    }

    [Fact]
    public void A_crashed_aircraft_keeps_falling_outside_play()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        a.CollisioneTerra();
        Master.GameState = eGameState.GAMEOVER;
        var h = scene.Height;
        scene.Fly(2f);
        Assert.Equal(eAereoState.COLLISIONETERRA, a.Stato);
        // Free fall from rest covers about 20 m in two seconds, so 5 m tells falling from being
        // held still while leaving room for drag and climb.
        Assert.True(scene.Height < h - 5f);
        Assert.True(a.Velocity.magnitude > 5f, "the speed estimate goes on after the crash");
    }

    [Fact]
    public void The_speed_estimate_follows_the_flight_and_ignores_a_placement()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        scene.Fly(1f);
        Assert.Equal(250f, a.Velocity.magnitude, 2.5f);
        // Read as movement within one 0.02 s step, this 5000 m jump would show as 250,000 m/s, far
        // above the 260 allowed below.
        a.SetPosition(a.transform.position + new Vector3(5000f, 0f, 0f));
        var fastest = 0f;
        scene.Fly(0.5f, () => fastest = MathF.Max(fastest, a.Velocity.magnitude));
        Assert.True(fastest < 260f, $"the placement showed as a speed of {fastest}");
        Assert.Equal(250f, a.Velocity.magnitude, 2.5f);
    }

    [Fact]
    public void The_altitude_is_the_height_above_the_ground_layer()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 1200f);
        var ground = new GameObject("Hill") { layer = 15 };
        ground.transform.position = new Vector3(0f, 150f, 500f);
        // Centred at height 150 and 300 tall, the box has its top at 300. It reaches from z -19500
        // to 20500, so the aircraft stays above it for the whole half second.
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 300f, 40000f);
        scene.Fly(0.5f);
        Assert.Equal(scene.Height - 300f, a.Altitude, 5f);
    }

    [Fact]
    public void Inverted_level_flight_gets_the_same_lift()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        // A half roll leaves the forward direction as it was, so only the up axis changes. Lift
        // still has to equal gravity's 9.81, or the height would leave the 10 m band within five
        // seconds.
        a.transform.rotation = Quaternion.Euler(0f, 0f, 180f);
        a.GetComponent<Rigidbody>()!.velocity = a.transform.forward * 250f;
        var h = scene.Height;
        scene.Fly(5f);
        Assert.Equal(9.81f, a.Portanza, 3);
        Assert.InRange(scene.Height, h - 10f, h + 10f);
    }
}

[Collection("Engine")]
public class AircraftPauseTests
{
    [Fact]
    public void Pausing_stops_the_engine_and_warnings_and_resuming_restarts_the_engine()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        var engine = a.goAudioTurbina!.GetComponent<AudioSource>()!;
        var alarm = a.goAudioAlarm!.GetComponent<AudioSource>()!;
        var gear = a.goAudioGear!.GetComponent<AudioSource>()!;
        Assert.True(engine.isPlaying);
        alarm.Play();
        // Starts the gear sound, so that one warning and one gear sound are playing when the pause
        // comes; on resuming, the gear sound continues and the alarm stays off.
        a.SetLandingGearDown();
        Master.Paused = true;
        Assert.False(engine.isPlaying);
        Assert.False(alarm.isPlaying);
        Assert.False(gear.isPlaying);
        Master.Paused = false;
        Assert.True(engine.isPlaying);
        Assert.True(gear.isPlaying);
        Assert.False(alarm.isPlaying);
    }

    [Fact]
    public void Resuming_without_fuel_leaves_the_engine_silent()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        Master.Paused = true;
        // Emptied during the pause, so the resume itself has to look at the fuel before it
        // restarts the engine sound.
        a.FuelLeft = 0f;
        Master.Paused = false;
        Assert.False(a.goAudioTurbina!.GetComponent<AudioSource>()!.isPlaying);
    }
}
