/*
 * Checks what a flap angle does to an aircraft: first the mapping from angle to band number, then
 * the drag, stall speed, flap lift and surface rotation left by SetFlaps. Most scene tests start
 * an aircraft in a FlightScene, call SetFlaps and read the fields back without another physics
 * step. The AC130 cases put the component on a bare object instead, so the inputs of its drag can
 * be set by hand. The last class checks the shader and fuel an airframe gets when it starts.
 * Scenes change global engine state, so these classes share the "Engine" collection and do not run
 * in parallel with each other.
 */
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Flight;

/// <summary>
/// Bands begin at 5, 12.5, 20 and 32.5 degrees inclusive: 12.49 is still band 1 and 12.5 is already
/// band 2. A negative angle falls into band 0.
/// </summary>
public class FlapBandTests
{
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(4.99f, 0)]
    [InlineData(5f, 1)]
    [InlineData(12.49f, 1)]
    [InlineData(12.5f, 2)]
    [InlineData(20f, 3)]
    [InlineData(32.49f, 3)]
    [InlineData(32.5f, 4)]
    [InlineData(40f, 4)]
    public void Each_band_starts_at_its_lower_bound(float flaps, int band) => Assert.Equal(band, FlapBands.Band(flaps));
}

[Collection("Engine")]
public class FlapTableTests
{
    [Theory]
    [InlineData("F18", 0f, 3.4f, 80f, 0f)]
    [InlineData("F18", 5f, 3.4f, 78f, 0f)]
    [InlineData("F18", 12.5f, 5f, 76f, 0.1f)]
    [InlineData("F18", 20f, 7f, 74f, 0.15f)]
    [InlineData("F18", 40f, 9f, 72f, 0.2f)]
    [InlineData("RAFALE", 32.5f, 9f, 60f, 0.2f)]
    [InlineData("HAR", 25f, 11f, 74f, 0.15f)]
    [InlineData("EF", 20f, 6f, 74f, 0.15f)]
    public void The_flap_table_sets_drag_stall_speed_and_flap_lift(string id, float flaps, float drag, float stall, float lift)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, 5000f);
        a.SetFlaps(flaps);
        Assert.Equal(drag, a.CoefficienteAerodinamica);
        Assert.Equal(stall, a.StallSpeed);
        Assert.Equal(lift, a.CoefficientePortanzaFlap);
        Assert.Equal(flaps, a.Flaps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void The_F104_keeps_its_templates_flap_lift(float flaps)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F104", 5000f);
        // Written by hand after the air start, so that a write by SetFlaps at either angle would
        // replace the 0.7 and show up.
        a.CoefficientePortanzaFlap = 0.7f;
        a.SetFlaps(flaps);
        Assert.Equal(0.7f, a.CoefficientePortanzaFlap);
        Assert.Equal(flaps < 5f ? 88f : 82f, a.StallSpeed);
    }

    [Fact]
    public void The_AC130_drag_follows_its_power_and_MaxSpeed()
    {
        using var scene = new FlightScene();
        var go = new GameObject("ac130");
        var a = go.AddComponent<Aircraft_AC130>();
        a.MaxPower = 90000f;
        a.SetFlaps(0f);
        Assert.Equal(150f, a.MaxSpeed);
        // 22500 is the square of the 150 asserted above, so drag is power times a flap factor over
        // MaxSpeed squared: 12.4 with flaps at 0, 16 at 40.
        Assert.Equal(90000f * 3.1f / 22500f, a.CoefficienteAerodinamica, 4);
        Assert.Equal(54f, a.StallSpeed);
        a.SetFlaps(40f);
        Assert.Equal(90000f * 4f / 22500f, a.CoefficienteAerodinamica, 4);
    }

    [Fact]
    public void An_AC130_with_no_MaxSpeed_keeps_a_finite_drag()
    {
        using var scene = new FlightScene();
        var a = new GameObject("ac130").AddComponent<Aircraft_AC130>();
        a.MaxPower = 90000f;
        a.CoefficienteAerodinamica = 12f;
        // Dividing by the square of this zero would give an infinite drag, so the 12 set
        // beforehand has to survive SetFlaps.
        a.MaxSpeed = 0f;
        a.SetFlaps(0f);
        Assert.Equal(12f, a.CoefficienteAerodinamica);
    }

    [Fact]
    public void Flaps_turn_the_flap_and_slat_surfaces()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 5000f);
        a.SetFlaps(30f);
        // Assert.All passes on an empty collection, so this keeps the flap check below from
        // succeeding with no surfaces.
        Assert.NotEmpty(a.goFlaps);
        Assert.All(a.goFlaps, f => Assert.Equal(30f, f.transform.localEulerAngles.x, 2));
        // Euler angles read from 0 to 360, so a slat at -10 degrees reads as 350; DeltaAngle folds
        // it back to -10.
        Assert.All(a.goSlats, s => Assert.Equal(-10f, Mathf.DeltaAngle(0f, s.transform.localEulerAngles.x), 2));
    }

    [Fact]
    public void Flaps_lower_the_speed_at_which_level_flight_stalls()
    {
        using var clean = new FlightScene();
        var a = clean.AirStart("A6", 3000f, speed: 58f, throttle: 1f);
        clean.Fly(0.2f);
        Assert.True(a.Stallo);

        using var flapped = new FlightScene();
        var b = flapped.AirStart("A6", 3000f, speed: 58f, throttle: 1f);
        b.SetFlaps(40f);
        // AirStart has already run one step at flaps 0 and 58 m/s, which can set the stall flag
        // and change the velocity. Both are put back, so only the flap setting differs from the
        // first flight.
        b.Stallo = false;
        b.GetComponent<Rigidbody>()!.velocity = b.transform.forward * 58f;
        flapped.Fly(0.2f);
        Assert.False(b.Stallo);
    }
}

[Collection("Engine")]
public class AirframeCreationTests
{
    [Theory]
    [InlineData("Details Low", "TOLVEK/Diffuse")]
    [InlineData("Details Full", "TOLVEK/Specular")]
    [InlineData(null, "TOLVEK/Specular")]
    public void The_detail_level_chooses_the_main_materials_shader(string? detail, string shader)
    {
        using var scene = new FlightScene();
        if (detail is not null) PlayerPrefs.SetString("DetailLevel", detail);
        var go = new GameObject("airframe");
        // An inactive object delays Awake until SetActive(true), which gives the test time to
        // assign the material that startup works on.
        go.SetActive(false);
        var a = go.AddComponent<Aircraft_F16>();
        a.MainMaterial = new Material("Diffuse");
        go.SetActive(true);
        Assert.Equal(shader, a.MainMaterial.shader.name);
    }

    [Fact]
    public void The_advanced_tank_adds_all_of_the_external_fuel()
    {
        using var scene = new FlightScene();
        // Has to be set before AirStart, whose single physics step fills the tanks.
        scene.Level.WeaponsetItem = new MngWeaponSet20("", 0, "", 0, "TK2");
        var t = AircraftTunings.For("F16");
        var a = scene.AirStart("F16", 3000f);
        Assert.Equal(t.InternalFuelLb + t.ExternalFuelLb, a.InitialFuel);
    }
}
