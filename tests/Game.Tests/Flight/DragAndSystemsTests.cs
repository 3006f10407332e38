/*
 * Checks the drag of gear, flaps and air brake, the gear and hook mechanics, flames, tanks, wind
 * and collisions. Effects on speed are found by comparison: SpeedAfter flies the same start in a
 * fresh scene for each configuration, and the test compares the resulting speeds. The other tests
 * change one setting, fly for a time chosen around the delay in question and read the aircraft's
 * state. The last class covers fast flight close to the sea and through a thin obstacle.
 */
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class DragAndSystemsTests
{
    /// <summary>
    /// GearDown and GearLowering give the same command; they differ in the flight time they need,
    /// longer or shorter than the five seconds of travel, which SpeedAfter checks through the gear
    /// state.
    /// </summary>
    public enum Config { Clean, GearDown, GearLowering, Flaps40, AirBrakeFull, AirBrakeHalf }

    /// <summary>Speed after flying a while at the cruise throttle in one configuration.</summary>
    static float SpeedAfter(string id, Config config, float seconds)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, 3000f);
        // Clean has no case and leaves the aircraft as it started.
        switch (config)
        {
            case Config.GearDown: a.SetLandingGearDown(); break;
            case Config.GearLowering: a.SetLandingGearDown(); break;
            case Config.Flaps40: a.SetFlaps(40f); break;
            case Config.AirBrakeFull: a.AirBrake = 1f; break;
            case Config.AirBrakeHalf: a.AirBrake = 0.5f; break;
        }
        scene.Fly(seconds);
        if (config == Config.GearDown) Assert.Equal(eGearState.DOWN, a.LandingGearState);
        if (config == Config.GearLowering) Assert.Equal(eGearState.TODOWN, a.LandingGearState);
        // A stalled aircraft would make the speed useless for a comparison of drag.
        Assert.False(a.Stallo);
        return a.Velocita;
    }

    [Theory]
    [InlineData("F18", Config.GearDown, Config.Clean)]
    [InlineData("F18", Config.Flaps40, Config.Clean)]
    [InlineData("F18", Config.AirBrakeHalf, Config.Clean)]
    [InlineData("F18", Config.AirBrakeFull, Config.AirBrakeHalf)]
    [InlineData("A10", Config.GearDown, Config.Clean)]
    [InlineData("F104", Config.Flaps40, Config.Clean)]
    public void Gear_flaps_and_air_brake_lower_the_steady_speed(string id, Config draggy, Config cleaner)
    {
        var slow = SpeedAfter(id, draggy, 30f);
        var fast = SpeedAfter(id, cleaner, 30f);
        // The draggy speed must be more than 3 percent lower: against 200 m/s it has to stay under
        // 194.
        Assert.True(slow < fast * 0.97f, $"{draggy} {slow:F1} m/s against {cleaner} {fast:F1} m/s");
    }

    [Fact]
    public void The_gear_slows_the_aircraft_only_once_it_is_down()
    {
        // While it lowers (5 s) the wheels are out but the gear adds no drag yet.
        var lowering = SpeedAfter("F18", Config.GearLowering, 4f);
        var clean = SpeedAfter("F18", Config.Clean, 4f);
        Assert.Equal(clean, lowering, 2);
    }

    [Fact]
    public void The_air_brake_slows_the_aircraft_and_takes_lift()
    {
        using var clean = new FlightScene();
        var a = clean.AirStart("F18", 3000f);
        clean.Fly(10f);
        // Copied before the second scene opens, so nothing that happens there can change it.
        var cleanSpeed = a.Velocita;

        using var braked = new FlightScene();
        var b = braked.AirStart("F18", 3000f);
        b.AirBrake = 1f;
        braked.Fly(10f);
        Assert.True(b.Velocita < cleanSpeed - 20f, $"{b.Velocita} vs {cleanSpeed}");
        // The full air brake takes 3 off the lift figure, leaving 6.81.
        Assert.Equal(9.81f - 3f, b.Portanza, 3);
    }

    [Fact]
    public void Lowering_the_gear_makes_the_wheels_usable_at_once_and_raising_keeps_them_five_seconds()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3000f);
        scene.Fly(0.1f);
        // With the gear up the wheels have a radius of zero.
        Assert.Equal(0f, a.wheelLeft!.radius);
        a.SetLandingGearDown();
        Assert.Equal(0.3f, a.wheelLeft.radius);
        Assert.Equal(0.2f, a.wheelFront!.radius);
        // Longer than the five seconds of travel, so the raising below starts from a gear that is
        // fully down.
        scene.Fly(5.2f);
        a.SetLandingGearUp();
        // The checks sit on either side of the five seconds: still moving at 4.8, up at 5.2.
        scene.Fly(4.8f);
        Assert.Equal(eGearState.TOUP, a.LandingGearState);
        Assert.Equal(0.3f, a.wheelLeft.radius);
        scene.Fly(0.4f);
        Assert.Equal(eGearState.UP, a.LandingGearState);
        Assert.Equal(0f, a.wheelLeft.radius);
    }

    [Fact]
    public void The_hook_stiffens_the_springs_until_the_gear_is_next_lowered()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3000f);
        var normal = a.wheelLeft!.suspensionSpring.spring;
        a.HookEnabled = true;
        Assert.Equal(normal * 1.5f, a.wheelLeft.suspensionSpring.spring, 1);
        Assert.Equal(50f, a.goHook!.transform.localEulerAngles.x, 2);
        // Stowing the hook leaves the springs stiff; only the gear command below brings the normal
        // value back.
        a.HookEnabled = false;
        Assert.Equal(normal * 1.5f, a.wheelLeft.suspensionSpring.spring, 1);
        a.SetLandingGearDown();
        Assert.Equal(normal, a.wheelLeft.suspensionSpring.spring, 1);
    }

    /// <summary>
    /// Exactly 0.9 shows no flames, so the limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true)]
    [InlineData(0.9f, false)]
    public void Afterburner_flames_show_above_nine_tenths_throttle(float throttle, bool flames)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3000f, throttle: throttle);
        scene.Fly(0.1f);
        Assert.Equal(flames, a.goBurnSx!.activeSelf);
        Assert.Equal(flames, a.goBurnDx!.activeSelf);
    }

    [Fact]
    public void After_a_crash_no_flames_show_whatever_the_throttle()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3000f);
        var crashes = 0;
        a.Crashed += _ => crashes++;
        a.Collisione("Tower");
        // Full throttle would light the flames on a flying aircraft, so only the crash can keep
        // them out.
        a.SetPotenza(1f);
        scene.Fly(0.1f);
        Assert.False(a.goBurnSx!.activeSelf);
        Assert.Equal(eAereoState.ESPLOSO, a.Stato);
        Assert.Equal(1, crashes);
    }

    [Fact]
    public void Flying_into_the_sea_is_a_ground_collision()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 40f);
        // A positive x angle points the nose down. At 250 m/s and 30 degrees the aircraft sinks at
        // 125 m/s and covers the 40 m in about a third of a second.
        a.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        a.GetComponent<Rigidbody>()!.velocity = a.transform.forward * 250f;
        scene.Fly(3f);
        Assert.Equal(eAereoState.COLLISIONETERRA, a.Stato);
        Assert.Equal("Ground", a.CollisionName);
    }

    [Fact]
    public void A_weapon_set_with_a_tank_adds_fuel_and_mass()
    {
        using var scene = new FlightScene();
        // The weapon set is on the level before AirStart creates the aircraft that carries it.
        scene.Level.WeaponsetItem = new MngWeaponSet20("A9X", 2, "", 0, "TK1");
        var t = AircraftTunings.For("A6");
        var a = scene.AirStart("A6", 3000f);
        scene.Fly(0.1f);
        // This set adds half of the type's external fuel: 10000 lb external would add 5000 to the
        // internal fuel.
        Assert.Equal(t.InternalFuelLb + t.ExternalFuelLb * 0.5f, a.InitialFuel);
        Assert.Equal(t.MassKg + t.ExternalFuelLb * 0.5f, a.GetComponent<Rigidbody>()!.mass, 1);
        Assert.True(a.goExternalTanks.All(g => g.GetComponent<Renderer>()!.enabled));
    }

    [Theory]
    [InlineData("")]
    [InlineData("TKX")]
    public void Without_a_known_tank_the_tanks_are_hidden_and_the_fuel_is_the_templates(string tank)
    {
        using var scene = new FlightScene();
        scene.Level.WeaponsetItem = new MngWeaponSet20("A9X", 2, "", 0, tank);
        var a = scene.AirStart("A6", 3000f);
        scene.Fly(0.1f);
        // Compared in whole pounds, because the short flight has already burnt a little.
        Assert.Equal(AircraftTunings.For("A6").InternalFuelLb, a.FuelLeft, 0);
        Assert.True(a.goExternalTanks.All(g => !g.GetComponent<Renderer>()!.enabled));
        // An unknown tank name has to leave a warning that names it; a set without a tank must
        // not.
        Assert.Equal(tank == "TKX", scene.Warnings.Any(w => w.Contains("TKX")));
    }

    [Theory]
    [InlineData(3000f, 20f)]
    [InlineData(8f, 2f)]
    public void Wind_drifts_the_aircraft_fully_above_ten_metres_and_a_tenth_below(float altitude, float drift)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", altitude);
        a.wind = new Vector3(20f, 0f, 0f);
        scene.Fly(20f);
        // The drift builds up over the first seconds: the applied wind follows its target at rate dt.
        Assert.Equal(eAereoState.INVOLO, a.Stato);
        // Twenty seconds at 20 m/s would be 400 m, so 340 to 400 passes; near the sea, 2 m/s gives
        // 34 to 40. The lower bound allows for the slow build-up.
        Assert.InRange(a.transform.position.x, drift * 20f * 0.85f, drift * 20f);
    }
}

[Collection("Engine")]
public class LowFlightTests
{
    /// <summary>
    /// Guards against a false sea collision at heights of 9 to 15 m, with speeds up to 600 m/s.
    /// </summary>
    [Theory]
    [InlineData("F18", 9f, 250f)]
    [InlineData("F22", 12f, 600f)]
    [InlineData("AC130", 15f, 120f)]
    public void Fast_flight_low_over_the_sea_is_no_crash(string id, float height, float speed)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, height, speed: speed, throttle: 1f);
        scene.Fly(2f);
        Assert.Equal(eAereoState.INVOLO, a.Stato);
    }

    [Fact]
    public void A_fast_pass_through_a_thin_mast_is_a_crash()
    {
        using var scene = new FlightScene();
        var mast = new GameObject("Mast");
        // The mast is 200 m tall around y = 100, so it stands from 0 to 200 with the flight path
        // through its middle, and the aircraft reaches it after about a second.
        mast.transform.position = new Vector3(0f, 100f, 600f);
        mast.AddComponent<BoxCollider>().size = new Vector3(1f, 200f, 1f);
        // At 600 m/s the one metre of mast is crossed in 1/600 s, so a check of the position at
        // each step alone could jump over it.
        var a = scene.AirStart("F22", 100f, speed: 600f, throttle: 1f);
        scene.Fly(2f);
        Assert.Equal(eAereoState.ESPLOSO, a.Stato);
        Assert.Equal("Mast", a.CollisionName);
    }
}
