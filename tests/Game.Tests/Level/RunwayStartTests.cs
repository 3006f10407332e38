/*
 * Flies take-offs from a runway and compares them with each type's real take-off run. A helper
 * loads the runway scene for a chosen aircraft, and simulated keys then hold the throttle, steer
 * along the centre line and pull up once the speed allows. One test instead registers a level
 * naming an airport that cannot be found and expects a logged error and an air start. The chosen
 * aircraft and the input backend are static, so both are put back in finally blocks.
 */
using Brazenwings.Content;
using Brazenwings.Content.Aircraft;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The runway start scene, flown in the real flight scene over the packaged world at Honolulu.</summary>
[Collection("Engine")]
public class RunwayStartTests : FlightHarness
{
    static void Start(string aircraft)
    {
        FreeFlightScene.Register();
        FreeFlightScene.Aircraft = aircraft;
        // The aircraft has to be chosen before the scene loads, and is cleared even if the load
        // fails, so that the choice does not leak into the next test.
        try
        {
            SceneManager.LoadScene(FreeFlightScene.RunwayName);
            Fly(1f, 0.02f);
        }
        finally { FreeFlightScene.Aircraft = ""; }
    }

    /// <summary>The pilot's feet: a tap of the rudder keys towards the centre line when the nose or the track strays.</summary>
    static void HoldCentreLine(InputSimulator input, Aircraft a, Vector3 start, Vector3 axis)
    {
        // The cross product points to the right of the runway, so off is the metres strayed to the
        // right. The error adds half of it to the heading error in degrees, also positive to the
        // right: 2 m right with a straight nose gives 1, past the 0.3 dead band, and the left key
        // is pressed.
        var off = Vector3.Dot(a.transform.position - start, Vector3.Cross(Vector3.up, axis));
        var error = Vector3.SignedAngle(axis, new Vector3(a.transform.forward.x, 0f, a.transform.forward.z), Vector3.up) + off * 0.5f;
        // Both keys are let go first, so at most one is held, and none inside the dead band.
        input.Release(KeyCode.LeftArrow);
        input.Release(KeyCode.RightArrow);
        if (error > 0.3f) input.Press(KeyCode.LeftArrow);
        else if (error < -0.3f) input.Press(KeyCode.RightArrow);
    }

    [Fact]
    public void An_airport_that_is_not_placed_is_logged_once_and_the_flight_is_an_air_start()
    {
        Resources.RegisterTemplate("Levels/RunwayNowhere", () =>
        {
            var go = new GameObject("RunwayNowhere");
            var level = go.AddComponent<Level_Runway>();
            level.AirportIdent = "ZZZZ";
            level.StartLatitude = level.MapStartLatitude = OpenSea.Latitude;
            level.StartLongitude = level.MapStartLongitude = OpenSea.Longitude;
            level.StartY = 1500f;
            level.StartSpeed = 200f;
            level.StartPotenza = 0.7f;
            return go;
        });
        Master.SelectedLevelName = "RunwayNowhere";
        LoadFlight();
        Fly(1f, 0.02f);
        // The error must be logged exactly once, even though the flight goes on for a second of
        // steps.
        Assert.Single(Logged, l => l.type == LogType.Error);
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("ZZZZ"));
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.True(Plane.transform.position.y > 1000f, "at " + Plane.transform.position.y);
    }

    /// <summary>
    /// Types without a take-off run are left out, as there would be no figure to compare with.
    /// </summary>
    public static TheoryData<string> Types => new(AircraftTunings.All.Where(t => t.TakeOffRunM > 0f).Select(t => t.Id));

    [Theory]
    [MemberData(nameof(Types))]
    public void Full_throttle_and_a_pull_at_rotation_speed_lift_off_within_the_real_take_off_run(string type)
    {
        var input = InputSimulator.Install();
        try
        {
            Start(type);
            var a = Plane;
            Assert.Equal(eGearState.DOWN, a.LandingGearState);
            Assert.Contains(a.Stato, new[] { eAereoState.ATERRA, eAereoState.ATTERRATOBASE });
            // Two seconds with no key held: the aircraft must rest on its wheels, so the starting
            // point taken below is a settled one.
            Fly(2f, 0.02f);
            Assert.Contains(a.Stato, new[] { eAereoState.ATERRA, eAereoState.ATTERRATOBASE });
            var start = a.transform.position;
            var axis = a.transform.forward;
            input.Press(KeyCode.S);
            var t = 0f;
            var lowest = float.MaxValue;
            // The 90 s limit lets a type that does not lift off fail below with its speed and
            // state in the message, instead of looping for ever.
            while (a.Stato != eAereoState.INVOLO && t < 90f)
            {
                EngineLoop.Step(0.02f);
                t += 0.02f;
                // The pull starts above the stall speed and is not released, so it also carries on
                // through the climb.
                if (a.Velocita > a.StallSpeed) input.Press(KeyCode.DownArrow);
                HoldCentreLine(input, a, start, axis);
                Assert.True(a.Stato is not (eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA), $"{a.Stato} on {a.CollisionName} after {Vector3.Distance(start, a.transform.position):F0} m");
            }
            input.Release(KeyCode.LeftArrow);
            input.Release(KeyCode.RightArrow);
            var run = Vector3.Distance(start, a.transform.position);
            var real = AircraftTunings.All.Single(x => x.Id == type).TakeOffRunM;
            Assert.True(a.Stato == eAereoState.INVOLO, $"{type} still rolling at {a.Velocita:F0} m/s after {run:F0} m ({Master.GameState}, {a.Stato}, time scale {Time.timeScale}, throttle {a.Potenza})");
            // The model may differ from the real figure within limits: for a real run of 1000 m,
            // anything from 600 to 1500 m passes.
            Assert.True(run >= 0.6f * real && run <= 1.5f * real, $"{type} lifted off after {run:F0} m at {a.Velocita:F0} m/s (real {real} m)");
            // It climbs away, under the pull, without touching again.
            for (var k = 0; k < 150; k++)
            {
                EngineLoop.Step(0.02f);
                lowest = Mathf.Min(lowest, a.transform.position.y - start.y);
            }
            // After 150 steps, or 3 s, it must still be flying and more than 10 m above where it
            // began.
            Assert.Equal(eAereoState.INVOLO, a.Stato);
            Assert.True(a.transform.position.y - start.y > 10f, $"{type} only {a.transform.position.y - start.y:F1} m up");
        }
        finally { Input.backend = null; }
    }
}
