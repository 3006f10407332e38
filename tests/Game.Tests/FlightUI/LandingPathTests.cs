using Brazenwings.Content;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.FlightUI;

/// <summary>The landing path: its pattern choice and gate spacing, and the gates laid on a real approach to the carrier.</summary>
[Collection("Engine")]
public class LandingPathTests : FlightHarness
{
    static (Transform start, Transform end) Ends(Vector3 aircraftAt, float aircraftHeading)
    {
        var end = new GameObject("End").transform;
        var start = new GameObject("Aircraft").transform;
        start.SetPositionAndRotation(aircraftAt, Quaternion.Euler(0f, aircraftHeading, 0f));
        return (start, end);
    }

    [Fact]
    public void An_aircraft_on_the_centre_line_facing_the_runway_takes_the_left_circuit_on_the_tie()
    {
        // Straight ahead of the runway end, flying towards it: both circuits cost the same.
        var (start, end) = Ends(new Vector3(0f, 600f, 9000f), 180f);
        var path = new LandingPath(start, end);
        Assert.True(path.entryPoint.x < 0f, "entry " + path.entryPoint);
        Assert.Equal(end.position, path.landingProcedure[^1]);
    }

    [Fact]
    public void The_spacing_runs_on_across_a_leg_into_its_corner_and_the_lead_in_ends_at_the_entry()
    {
        var (start, end) = Ends(new Vector3(-3000f, 600f, 6000f), 180f);
        var path = new LandingPath(start, end)
        {
            // A leg whose straight part ends 200 m after its fourth gate, then the corner and the final leg.
            landingProcedure = [new Vector3(-3000f, 600f, 2000f), new Vector3(-3000f, 600f, -1500f), new Vector3(0f, 600f, -1500f), new Vector3(0f, 600f, 2500f)],
        };
        path.CalculateLandingProcedureMarks();
        var lead = (int)MathF.Floor((1400f + Vector3.Distance(start.TransformPoint(new Vector3(0f, 0f, 1400f)), path.landingProcedure[0])) / 500f);
        var marks = path.landingProcedureMarks;
        Assert.True(Vector3.Distance(marks[lead - 1], new Vector3(-3000f, 600f, 2000f)) < 1f, "the lead-in ends on the entry point");
        // Straight gates 500 m apart from 500 m into the 3500 m leg: its straight part is 3500 - 1300 = 2200 m.
        for (int i = 0; i < 4; i++) Assert.Equal(2000f - 500f * (i + 1), marks[lead + i].z, 2);
        // The next gate lies 300 m into the quarter circle that turns left (east) towards the next point.
        var phi = 300f / (1300f * MathF.PI / 2f) * MathF.PI / 2f;
        var expected = new Vector3(-3000f, 600f, 2000f - 2200f) + new Vector3(0f, 0f, -1f) * (1300f * MathF.Sin(phi)) + new Vector3(1f, 0f, 0f) * (1300f * (1f - MathF.Cos(phi)));
        Assert.True(Vector3.Distance(expected, marks[lead + 4]) < 0.5f, marks[lead + 4] + " expected " + expected);
        // Every gate after the lead-in is one spacing (a chord on the arcs) from the one before.
        for (int i = lead + 1; i < marks.Count; i++) Assert.InRange(Vector3.Distance(marks[i - 1], marks[i]), 480f, 500.5f);
    }

    [Theory]
    [InlineData(60f, 60f, 0f)]
    [InlineData(64f, 60f, 0f)]
    [InlineData(65f, 60f, 1f - 5f / 140f)]
    [InlineData(200f, 60f, 0f)]
    [InlineData(130f, 60f, 0.5f)]
    public void The_gate_colour_is_green_just_above_the_approach_minimum_and_falls_off_towards_200_metres_a_second(float v, float stall, float t)
    {
        Assert.Equal(t, LandingPathDraw.SpeedFraction(v, stall), 4);
    }

    [Fact]
    public void On_the_carrier_approach_the_gates_ride_with_the_ship_take_the_speed_colour_and_go_at_touch_down()
    {
        Master.landingPathEnabled = true;
        FreeFlightScene.Register();
        SceneManager.LoadScene(FreeFlightScene.CarrierApproachName);
        EngineLoop.Step(0.02f);
        var draw = LandingPathDraw.instance!;
        Assert.NotNull(draw);
        // The approach starts 2 km out: the band opens closer in for this flight.
        draw.minDistance = 500f;
        var tag = Level.ActiveCarrier!.GetComponentInChildren<TargetTag>(true)!;
        Level.AddTargetTag(tag);
        Level.SetRadarTarget(tag);
        Fly(3.5f, 0.02f);
        Assert.True(draw.generated, $"no gates: {draw.landingType}, target {Level.RadarCurrentWaypoint?.name} under {Level.RadarCurrentWaypoint?.transform.parent?.name}, last {draw.lastDistance}");
        Assert.Equal(eLandingType.carrier, draw.landingType);
        Assert.Equal(draw.landingPath!.landingProcedureMarks.Count, draw.gateList.Count);
        Assert.Same(Plane.goCarrierShip!.transform.parent, draw.main!.transform.parent);
        Assert.Equal(draw.SpeedColor(Plane.Velocita, Plane.StallSpeed), draw.GateMaterial!.color);
        RunUntil(() => Plane.Stato != eAereoState.INVOLO, 60f, 0.02f);
        Fly(0.1f, 0.02f);
        Assert.False(draw.generated);
        Assert.Empty(draw.gateList);
    }
}
