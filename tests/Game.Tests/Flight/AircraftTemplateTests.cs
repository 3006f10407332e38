/*
 * Checks each aircraft type's tuning figures and templates, taking the ids from
 * FlightEnvelopeTests.Types(). The tuning tests compare AircraftTunings with the rows of
 * AircraftItem.CreateTable() and need no scene. The template tests open a FlightScene before they
 * load or spawn anything and dispose it at the end. Being in the "Engine" collection, they do not
 * run in parallel with the other engine tests.
 */
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Flight;

public class AircraftTuningTableTests
{
    public static TheoryData<string> Types() => FlightEnvelopeTests.Types();

    [Theory]
    [MemberData(nameof(Types))]
    public void The_tuning_row_matches_the_aircraft_table(string id)
    {
        // Single throws when the id has no row or more than one, so a missing or doubled row fails
        // here too.
        var row = AircraftItem.CreateTable().Single(r => r.ID == id);
        var t = AircraftTunings.For(id);
        Assert.Equal(row.MaxSpeed, t.TopSpeedKn);
        Assert.Equal(row.CombactRange, t.CombatRangeNmi);
        Assert.Equal(row.InternalFuel, t.InternalFuelLb);
        Assert.Equal(row.ExternalFuel, t.ExternalFuelLb);
        // A row marked stealthy needs a factor strictly below 1; a factor of exactly 1 counts as
        // not stealthy.
        Assert.Equal(row.Stealth, t.StealthFactor < 1f);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void The_derived_tuning_is_flyable(string id)
    {
        var t = AircraftTunings.For(id);
        Assert.True(t.MaxPowerN > 0f);
        Assert.InRange(t.CruiseThrottle, 0.1f, 0.9f);
        // With a stall speed of 60 m/s, for example, the cruise speed has to be at least 84 m/s.
        Assert.True(t.CruiseSpeedMs >= 1.4f * t.StallSpeedMs, "cruise is above the speed where lift balances the weight");
        Assert.True(t.CruiseSpeedMs < t.TopSpeedMs);
        Assert.True(t.StableFlightMs > t.StallSpeedMs);
        Assert.True(t.FuelBurnLbPerS > 0f);
        Assert.InRange(t.MaxLoadG, 2.5f, 9f);
        Assert.InRange(t.MinLoadG, -3f, -1f);
        Assert.False(string.IsNullOrWhiteSpace(t.Source));
    }

    /// <summary>
    /// The sequences are compared element by element, so a type added to one table only, or at
    /// another place in it, fails.
    /// </summary>
    [Fact]
    public void The_table_lists_the_sixteen_types_in_the_aircraft_tables_order() =>
        Assert.Equal(AircraftItem.CreateTable().Select(r => r.ID), AircraftTunings.All.Select(t => t.Id));
}

[Collection("Engine")]
public class AircraftTemplateTests
{
    public static TheoryData<string> Types() => FlightEnvelopeTests.Types();

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_type_has_its_aircraft_shadow_and_cockpit_templates(string id)
    {
        using var scene = new FlightScene();
        var template = Resources.Load<GameObject>("Aircrafts/" + id + "/Aircraft");
        Assert.NotNull(template);
        var go = (GameObject)Object.Instantiate(template!);
        var a = go.GetComponent<Aircraft>()!;
        // GetComponent finds the component through its base class, while GetType gives the class
        // actually attached; each id therefore needs its own subclass.
        Assert.Equal("Aircraft_" + id, a.GetType().Name);
        Assert.Equal(8, go.layer);
        var fuse = go.transform.Find("FuseCollider");
        Assert.NotNull(fuse);
        Assert.NotNull(fuse!.GetComponent<Collider>());
        Assert.NotNull(go.GetComponent<Rigidbody>());
        Assert.True(a.MaxPower > 0f);
        Assert.NotNull(a.goWheelFront!.GetComponent<WheelCollider>());
        Assert.NotNull(a.goWheelLeft!.GetComponent<WheelCollider>());
        Assert.NotNull(a.goWheelRight!.GetComponent<WheelCollider>());
        Assert.NotNull(a.goAileronLeft);
        Assert.NotNull(a.goAudioTurbina!.GetComponent<AudioSource>());
        Assert.NotNull(a.goAudioAlarm!.GetComponent<AudioSource>());
        Assert.NotNull(a.goModel);
        Assert.NotNull(a.goModelDestroyed);
        Assert.NotEmpty(a.goFlaps);
        Assert.NotEmpty(a.goEngines);
        // The two swing-wing types need both panels; in any other type at least one of them must
        // be null.
        Assert.Equal(id is "F14" or "TORNADO", a.goWingSx != null && a.goWingDx != null);
        if (a is Aircraft_AC130 ac)
        {
            Assert.NotNull(ac.goPropeller4);
            Assert.True(ac.MaxSpeed > 0f);
        }

        Assert.NotNull(Resources.Load<GameObject>("Aircrafts/" + id + "/Shadow"));
        Assert.NotNull(go.transform.Find("CockpitCamera")?.GetComponent<Camera>());
        var cockpit = Resources.Load<GameObject>("Aircrafts/" + id + "/Cockpit");
        Assert.NotNull(cockpit);
        Assert.Equal(Brazenwings.Content.Models.AircraftSpecs.Get(id).Probe, cockpit!.transform.Find("Refuel") != null);
    }

    [Fact]
    public void Sweeping_the_wings_turns_the_two_panels_apart()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F14", 5000f);
        a.SetWings(40f);
        Assert.Equal(40f, a.WingsAngle);
        // Euler angles read back between 0 and 360, so the panel at -40 reads 320; DeltaAngle from
        // 0 turns that into -40 again.
        Assert.Equal(40f, Mathf.DeltaAngle(0f, a.goWingSx!.transform.localEulerAngles.y), 2);
        Assert.Equal(-40f, Mathf.DeltaAngle(0f, a.goWingDx!.transform.localEulerAngles.y), 2);
    }
}
