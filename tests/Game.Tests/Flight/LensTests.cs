/*
 * Checks the angles a landing lens reads from an aircraft's position, the lamp and ball it drives
 * from them, and where the carrier model mounts it. Lens builds a lens on the z axis; a test then
 * places the aircraft 2000 m behind it and calls Measure, which updates the angles, ball and alarm
 * without a physics step. The carrier test inspects the built model and flies nothing.
 */
using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class LensTests
{
    /// <summary>
    /// Attaches a renderer to the alarm object because the tests read the wave-off lamps through
    /// its enabled flag.
    /// </summary>
    static Iflols Lens(Aircraft a, float deckHeight)
    {
        var go = new GameObject("Iflols");
        go.transform.position = new Vector3(0f, deckHeight, 0f);
        var lens = go.AddComponent<Iflols>();
        lens.Aircraft = a;
        lens.Meatball = new GameObject("Meatball").transform;
        var alarm = new GameObject("WaveOff");
        alarm.AddComponent<MeshRenderer>();
        lens.Alarm = alarm.transform;
        return lens;
    }

    /// <summary>
    /// The zero-error path rises 4 degrees: 140 m over 2000 m is 4.0 degrees and reads 0, 200 m is
    /// 5.71 and reads -1.71, 80 m is 2.29 and reads 1.71. Too high is therefore negative and moves
    /// the ball up. The 27.2 row shows that only height above the lens counts.
    /// </summary>
    [Theory]
    [InlineData(22.3f, 140f, 0f, 0f, 1)]
    [InlineData(22.3f, 200f, -1.71f, 0.26f, 0)]
    [InlineData(27.2f, 140f, 0f, 0f, 1)]
    [InlineData(22.3f, 80f, 1.71f, -0.26f, 2)]
    public void The_lens_reads_the_glide_path_error_from_its_own_height(float deck, float above, float vAngle, float ball, int state)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        var lens = Lens(a, deck);
        a.SetPosition(new Vector3(0f, deck + above, -2000f));
        lens.Measure();
        Assert.InRange(lens.VAngle, vAngle - 0.03f, vAngle + 0.03f);
        Assert.InRange(lens.Meatball!.localPosition.y, ball - 0.01f, ball + 0.01f);
        Assert.Equal(state, Iflols.StateOf(lens.VAngle));
        Assert.InRange(lens.HAngle, 0f, 0.01f);
        Assert.False(lens.Alarm!.GetComponent<MeshRenderer>()!.enabled);
    }

    [Theory]
    [InlineData(-1.5f, 1)]
    [InlineData(-1.51f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.01f, 2)]
    public void The_landing_aid_state_bands_include_their_limits(float vAngle, int state) => Assert.Equal(state, Iflols.StateOf(vAngle));

    [Fact]
    public void Far_off_the_path_the_wave_off_lamps_light_in_flight_only_and_the_level_height_changes_no_side_angle()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        var lens = Lens(a, 22.3f);
        a.SetPosition(new Vector3(700f, 22.3f + 50f, -2000f));
        lens.Measure();
        var side = lens.HAngle;
        // 700 m aside at 2000 m is 19.3 degrees. It is measured in the horizontal plane, so the
        // climb to 500 m leaves it alone while the vertical error passes -6 and lights the lamps.
        Assert.InRange(side, 19f, 20f);
        a.SetPosition(new Vector3(700f, 22.3f + 500f, -2000f));
        lens.Measure();
        Assert.InRange(lens.HAngle, side - 0.01f, side + 0.01f);
        Assert.True(lens.VAngle < -6f);
        Assert.True(lens.Alarm!.GetComponent<MeshRenderer>()!.enabled);
        a.Stato = eAereoState.INPONTE;
        lens.Measure();
        Assert.False(lens.Alarm.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void The_carrier_lens_sits_where_the_glide_path_lands_the_hook_between_the_second_and_third_wires()
    {
        var group = CarrierModel.Build();
        var ship = group.transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName)!;
        var lens = ship.GetComponentInChildren<Iflols>()!;
        Assert.NotNull(lens.Meatball);
        Assert.NotNull(lens.Alarm);
        var axis = Quaternion.Euler(0f, -CarrierModel.AngledDeckDeg, 0f);
        // Projects a ship-local point onto the angled deck's landing direction, so the lens and
        // the wires can be compared as distances along one line.
        float Along(Vector3 p) => Vector3.Dot(p, axis * Vector3.forward);
        var at = Along(lens.transform.localPosition);
        Assert.InRange(at, Along(CarrierModel.WirePosition(2)), Along(CarrierModel.WirePosition(3)) + 6f);
        Assert.InRange(lens.transform.localPosition.y, CarrierModel.DeckHeightM - 0.01f, CarrierModel.DeckHeightM + 0.01f);
        // The lens's forward is a world direction, so the deck axis is turned by the ship's
        // rotation before the two are compared.
        Assert.InRange(Vector3.Angle(lens.transform.forward, ship.rotation * axis * Vector3.forward), 0f, 0.01f);
    }
}
