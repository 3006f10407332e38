/*
 * Checks how the aircraft meets the water and the ground at low speed. The first test sets up a
 * gentle touch-down on the sea and expects the gear position to decide between floating and
 * exploding. The second stands the aircraft on its wheels and checks that the water floats, which
 * are wheel colliders as well, do not touch.
 */
namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class DitchingTests
{
    [Theory]
    [InlineData(eGearState.UP, eAereoState.INMARE)]
    [InlineData(eGearState.DOWN, eAereoState.ESPLOSO)]
    public void A_slow_flat_powered_touch_down_on_the_sea_ditches_with_the_gear_in_and_explodes_with_it_out(eGearState gear, eAereoState end)
    {
        using var scene = new FlightScene();
        // Under power the flight model's low-speed sink is small: a flat, gentle touch-down.
        var a = scene.AirStart("F18", -0.5f, 45f, 0.6f);
        if (gear == eGearState.DOWN)
        {
            a.ShowLandingGears();
            a.GearDown();
        }
        // Sinking at 2 m/s against 45 m/s forward is a path only about 2.5 degrees below the nose.
        var v = a.transform.forward * 45f + Vector3.down * 2f;
        a.GetComponent<Rigidbody>()!.velocity = v;
        var states = new List<eAereoState>();
        scene.Fly(8f, () =>
        {
            if (states.Count == 0 || states[^1] != a.Stato) states.Add(a.Stato);
            // The throttle is cut once the aircraft is afloat, so that the water can slow it.
            if (a.Stato == eAereoState.INMARE) a.SetPotenza(0f);
        }, 0.02f);
        Assert.True(end == a.Stato, string.Join(" ", states) + " " + a.CollisionName + " at " + a.transform.position);
        if (end == eAereoState.INMARE)
        {
            // Afloat on its belly, slowed by the water, upright.
            Assert.InRange(scene.Height, -1.5f, 1.5f);
            Assert.True(a.GetComponent<Rigidbody>()!.velocity.magnitude < 40f, "the water slows it: " + a.GetComponent<Rigidbody>()!.velocity.magnitude);
            Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(0f, a.transform.eulerAngles.z)), 0f, 15f);
        }
    }

    [Fact]
    public void On_the_gear_the_floats_stay_clear_of_the_ground()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 0.5f, 0f, 0f);
        a.ShowLandingGears();
        a.GearDown();
        // The state is set by hand because the aircraft is dropped from half a metre and makes no
        // landing.
        a.Stato = eAereoState.ATERRA;
        scene.Fly(2f, frame: 0.02f);
        foreach (var f in new[] { a.goWaterWheelCenter, a.goWaterWheelFront, a.goWaterWheelLeft, a.goWaterWheelRight })
            Assert.False(f!.GetComponent<WheelCollider>()!.isGrounded, f.name);
        // Shows that the aircraft has really settled; in mid-air the floats would pass the check
        // above for nothing.
        Assert.True(a.wheelLeft!.isGrounded);
    }
}
