/*
 * Flies aircraft through simulated time and checks when they stall, when they recover, how fast
 * they burn fuel and what an empty tank does. A test builds a FlightScene, puts an aircraft in the
 * air with AirStart, advances with scene.Fly or single EngineLoop steps, and then reads the
 * aircraft's state. Tests that run over several types take their expected figures from
 * AircraftTunings, so a tuning change moves the expectation too. The Engine collection keeps these
 * tests from running in parallel with others that step the same engine.
 */
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class StallAndFuelTests
{
    public static TheoryData<string> Types() => FlightEnvelopeTests.Types();

    [Theory]
    [MemberData(nameof(Types))]
    public void Below_the_stall_speed_it_stalls_and_recovers_with_the_nose_pushed_down(string id)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        // Ten metres a second under the type's own stall speed, so the stall must show within the
        // first 0.1 s; full throttle helps the later recovery.
        var a = scene.AirStart(id, 4000f, speed: t.StallSpeedMs - 10f, throttle: 1f);
        scene.Fly(0.1f);
        Assert.True(a.Stallo);
        Assert.Equal(0f, a.Portanza);

        var start = scene.Height;
        var recovered = false;
        scene.Pilot.StickY = 1f;
        scene.Fly(40f, () =>
        {
            // The flag latches: once the aircraft has flown out of the stall, the stick stays
            // centred even if it stalls again.
            recovered |= !a.Stallo;
            if (recovered) scene.Pilot.StickY = 0f;
        });
        Assert.True(recovered, $"{id} still stalled at {a.Velocita:F1} m/s");
        Assert.True(a.Velocita > a.StallSpeed, $"{id} flies on at {a.Velocita:F1} m/s");
        Assert.True(scene.Height < start - 20f, "a stall loses height");
    }

    [Theory]
    [InlineData(70f, false)]
    [InlineData(19f, true)]
    public void Slow_flight_at_twenty_metres_or_less_stalls_only_under_twenty_metres_a_second(float speed, bool stalls)
    {
        using var scene = new FlightScene();
        // At 15 m the low-altitude rule applies, which allows slower flight than the normal stall
        // speed; 19 m/s lies just under its limit of 20.
        var a = scene.AirStart("F18", 15f);
        // Past the first 4 s after loading, when slow speeds are not yet flown.
        scene.Fly(4.2f);
        Assert.False(a.Stallo);
        a.GetComponent<Rigidbody>()!.velocity = a.transform.forward * speed;
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        Assert.Equal(stalls, a.Stallo);
    }

    [Fact]
    public void A_stall_recovers_only_above_stall_speed_plus_five()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3000f, speed: 60f, throttle: 0f);
        scene.Fly(0.1f);
        Assert.True(a.Stallo);
        var body = a.GetComponent<Rigidbody>()!;
        // Entering and leaving a stall use different speeds: at 4 m/s over the stall speed it must
        // hold, at 6 it must end, which brackets the margin of 5.
        body.velocity = a.transform.forward * (a.StallSpeed + 4f);
        // With gravity off, falling cannot add to the forced speed and carry it over the margin
        // within the step.
        body.useGravity = false;
        EngineLoop.Step(0.02f);
        Assert.True(a.Stallo);
        body.velocity = a.transform.forward * (a.StallSpeed + 6f);
        EngineLoop.Step(0.02f);
        Assert.False(a.Stallo);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void A_full_tank_at_cruise_lasts_out_and_back_over_the_combat_range(string id)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        var a = scene.AirStart(id, t.CruiseAltitudeM);
        Assert.Equal(t.InternalFuelLb, a.InitialFuel);
        var before = a.FuelLeft;
        scene.Fly(20f);
        // Average burn over 20 s. A tank of 10000 lb at 2 lb/s would last 5000 s, or about 1.39
        // hours.
        var perSecond = (before - a.FuelLeft) / 20f;
        var enduranceHours = a.InitialFuel / perSecond / 3600f;
        // Dividing m/s by MsPerKnot gives knots, and nautical miles over knots give hours: 400 nmi
        // out and back at 400 knots is 2 hours, with 0.1 hour of tolerance.
        var outAndBackHours = 2f * t.CombatRangeNmi / (a.Velocita / AircraftTuning.MsPerKnot);
        // The tank is a float of some ten thousand pounds: each step's small burn rounds to its precision.
        Assert.Equal(outAndBackHours, enduranceHours, outAndBackHours * 0.05f);
    }

    [Fact]
    public void Full_throttle_burns_faster_than_cruise()
    {
        // Each call flies a fresh scene for ten seconds; a null throttle leaves the setting to
        // AirStart, which this test takes as cruise.
        float Burn(float? throttle)
        {
            using var scene = new FlightScene();
            var a = scene.AirStart("F16", 9000f, throttle: throttle);
            var before = a.FuelLeft;
            scene.Fly(10f);
            return before - a.FuelLeft;
        }
        var cruise = Burn(null);
        var full = Burn(1f);
        Assert.True(cruise > 0f);
        Assert.True(full > 3f * cruise, $"full {full:F1} lb against cruise {cruise:F1} lb in 10 s");
    }

    [Theory]
    [InlineData("F16")]
    [InlineData("AC130")]
    public void Thrust_is_best_at_its_altitude_and_falls_off_above_and_below(string id)
    {
        var t = AircraftTunings.For(id);
        // The speed gained in five seconds at full throttle stands in for thrust, so the runs must
        // start from the same speed and differ in altitude alone.
        float Gain(float altitude)
        {
            using var scene = new FlightScene();
            var a = scene.AirStart(id, altitude, speed: t.CruiseSpeedMs, throttle: 1f);
            var from = a.Velocita;
            scene.Fly(5f);
            return a.Velocita - from;
        }
        var best = Gain(t.AltTangM);
        var above = Gain(t.AltTangM + 3000f);
        // The floor of 100 m keeps the start above ground: a best altitude of 2000 m would
        // otherwise give -500 m.
        var below = Gain(MathF.Max(100f, t.AltTangM - 2500f));
        Assert.True(above < best * 0.8f, $"{above:F1} m/s gained 3 km above the best {best:F1}");
        Assert.True(below < best, $"{below:F1} m/s gained below the best {best:F1}");
    }

    [Fact]
    public void The_engine_stops_when_the_tank_runs_dry_and_cannot_be_restarted()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, throttle: 1f);
        // A remainder small enough to be burnt within the 0.1 s flown next; the tank must then
        // read exactly zero, not a negative amount.
        a.FuelLeft = a.FuelBurnFactor * 0.05f;
        scene.Fly(0.1f);
        Assert.Equal(0f, a.FuelLeft);
        Assert.Equal(0f, a.Potenza);
        a.SetPotenza(1f);
        Assert.Equal(0f, a.Potenza);
        var speed = a.Velocita;
        scene.Fly(5f);
        Assert.True(a.Velocita < speed, "without fuel the aircraft glides and slows");
    }

    [Fact]
    public void A_tank_at_exactly_zero_with_the_throttle_open_stops_the_engine()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, throttle: 1f);
        a.FuelLeft = 0f;
        // Written directly, because SetPotenza refuses power on an empty tank; the step itself has
        // to shut the engine down.
        a.Potenza = 1f;
        EngineLoop.Step(0.02f);
        Assert.Equal(0f, a.Potenza);
        Assert.Equal(0f, a.FuelLeft);
    }

    [Fact]
    public void Running_dry_with_the_map_open_closes_the_map()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f, throttle: 1f);
        scene.Level.MapMode = true;
        // The tank is emptied before the throttle call and no step follows, so SetPotenza alone
        // must cut the power and hide the map, once.
        a.FuelLeft = 0f;
        a.SetPotenza(1f);
        Assert.Equal(0f, a.Potenza);
        Assert.Equal(1, scene.Pilot.MapHidden);
    }
}
