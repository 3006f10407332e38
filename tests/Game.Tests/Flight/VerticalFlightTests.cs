/*
 * Covers the aircraft that can hover: the limits of the hover lift, the change into and out of
 * vertical mode, and the extra fuel it costs. SetVertical requests the mode, and the tests fly 0.1
 * s before they rely on it.
 */
namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class VerticalFlightTests
{
    /// <summary>
    /// Negative and zero accelerations are raised to 2 and 100 is held at 16, while 4 falls inside
    /// the range and gives 8.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(4f, 8f)]
    [InlineData(100f, 16f)]
    public void The_hover_lift_stays_between_two_and_sixteen(float acceleration, float lift) =>
        Assert.Equal(lift, VerticalAircraft.HoverLift(acceleration));

    [Theory]
    [InlineData("F35")]
    [InlineData("HAR")]
    public void In_vertical_mode_the_nozzles_turn_down_the_aircraft_climbs_on_full_power_and_stays_level(string id)
    {
        using var scene = new FlightScene();
        var a = (VerticalAircraft)scene.AirStart(id, 500f, 30f, 1f);
        // Set by hand, to show that going vertical ends a stall.
        a.Stallo = true;
        a.SetVertical(true);
        scene.Fly(0.1f);
        Assert.True(a.Vertical);
        Assert.False(a.Stallo);
        scene.Pilot.StickX = 1f;
        scene.Pilot.StickY = 1f;
        var h = scene.Height;
        var maxTilt = 0f;
        scene.Fly(4f, () =>
        {
            var e = a.transform.eulerAngles;
            // Folds angles around zero before taking the size, so a pitch of 355 counts as 5
            // degrees of tilt.
            maxTilt = Mathf.Max(maxTilt, Mathf.Abs(Mathf.DeltaAngle(0f, e.x)), Mathf.Abs(Mathf.DeltaAngle(0f, e.z)));
        });
        Assert.Equal(90f, a.verticalEngineAngle);
        Assert.True(scene.Height > h + 5f, $"climbs from {h} to {scene.Height}");
        // About 5° at most (the heading turn adds a little).
        Assert.InRange(maxTilt, 0f, 6f);

        a.SetVertical(false);
        scene.Fly(0.1f);
        Assert.False(a.Vertical);
        // Time for the nozzles to swing from 90 degrees back to exactly 0.
        scene.Fly(3.2f);
        Assert.Equal(0f, a.verticalEngineAngle);
    }

    [Fact]
    public void Hovering_burns_fuel_twice_as_fast()
    {
        using var scene = new FlightScene();
        var a = (VerticalAircraft)scene.AirStart("F35", 3000f, 200f, 0.5f);
        var before = a.FuelLeft;
        scene.Fly(1f);
        var normal = before - a.FuelLeft;
        a.SetVertical(true);
        // The short flight keeps the change of mode out of the second measurement.
        scene.Fly(0.1f);
        before = a.FuelLeft;
        scene.Fly(1f);
        Assert.InRange(before - a.FuelLeft, 1.9f * normal, 2.1f * normal);
    }
}
