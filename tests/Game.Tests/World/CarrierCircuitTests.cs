using Brazenwings.Content;
using Brazenwings.Content.Models;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

/// <summary>The carrier group sailing its waypoint circuit, stepped through real physics steps.</summary>
[Collection("Engine")]
public class CarrierCircuitTests : FlightHarness
{
    const float Dt = 0.02f;

    static (GameObject Group, Transform Carrier, Steaming Steaming) Group(Vector3 at, float heading)
    {
        CarrierModel.RegisterTemplates();
        var group = Object.Instantiate(Resources.Load<GameObject>(CarrierModel.GroupPath)!, at, Quaternion.Euler(0f, heading, 0f));
        var carrier = group.transform.Find(CarrierModel.CarrierName)!;
        return (group, carrier, carrier.GetComponent<Steaming>()!);
    }

    static float Heading(Transform t) => t.eulerAngles.y;

    /// <summary>Where a point lies in the start frame: x to starboard, z along the start heading.</summary>
    static Vector3 InStartFrame(Vector3 p, Vector3 start, float heading) => Quaternion.Euler(0f, -heading, 0f) * (p - start);

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    [InlineData(290f)]
    public void The_carrier_steams_out_along_its_start_heading_rounds_the_corners_to_starboard_and_comes_back(float heading)
    {
        var start = new Vector3(400f, 0f, -2500f);
        var (_, carrier, steaming) = Group(start, heading);
        Master.GameState = eGameState.PLAYING;
        var data = carrier.GetComponent<Carrier>()!;
        var controller = steaming.Controller!;
        var corners = carrier.parent!.Find(Steaming.CircuitName)!;
        Assert.Equal(4, corners.childCount);
        // From the very first step the ship steams on its axis at its speed: the catapult and the approach read this.
        AssertVector(Quaternion.Euler(0f, heading, 0f) * Vector3.forward * steaming.Speed, data.Velocity, 0.01f);

        var order = new List<string>();
        var last = controller.NextTarget;
        float port = 0f, starboard = 0f, ahead = 0f, behind = 0f, slowest = float.MaxValue, fastest = 0f;
        var before = carrier.position;
        var lap = (2f * (steaming.LegLength + steaming.LegWidth)) / steaming.Speed;
        for (float t = 0f; t < lap + 120f; t += Dt)
        {
            var expected = data.Velocity;
            EngineLoop.Step(Dt);
            var p = InStartFrame(carrier.position, start, heading);
            // The first 8 minutes of the first leg: dead straight on the start heading (a launch, an approach and a trap fit in).
            if (t < 480f)
            {
                Assert.True(MathF.Abs(Mathf.DeltaAngle(heading, Heading(carrier))) < 0.01f, $"turned off the first leg at {t:0.0} s: {Heading(carrier)}");
                Assert.True(MathF.Abs(p.x) < 0.5f + 0.001f * p.z, $"drifted off the first leg at {t:0.0} s: {p}");
            }
            // The deck speed the aircraft reads is the ship's real motion over the step.
            var moved = (carrier.position - before) / Dt;
            Assert.True((moved - expected).magnitude < 0.5f, $"at {t:0.0} s moved {moved} but reported {expected}");
            before = carrier.position;
            slowest = MathF.Min(slowest, moved.magnitude);
            fastest = MathF.Max(fastest, moved.magnitude);
            port = MathF.Min(port, p.x);
            starboard = MathF.Max(starboard, p.x);
            behind = MathF.Min(behind, p.z);
            ahead = MathF.Max(ahead, p.z);
            if (controller.NextTarget != last)
            {
                last = controller.NextTarget;
                order.Add(last!.name);
            }
            Assert.Equal(0f, carrier.eulerAngles.x, 3);
            Assert.Equal(0f, carrier.eulerAngles.z, 3);
        }
        Assert.Equal(["WP2", "WP3", "WP0", "WP1"], order.Take(4));
        // Kilometres out, single-precision positions round each step's few tenths of a metre.
        Assert.InRange(slowest, steaming.Speed - 0.25f, steaming.Speed + 0.25f);
        Assert.InRange(fastest, steaming.Speed - 0.25f, steaming.Speed + 0.25f);
        // The circuit's box, the corners cut by the turns: nothing to port or behind the start beyond a turn's swing.
        Assert.InRange(port, -400f, 0f);
        Assert.InRange(behind, -400f, 0f);
        Assert.InRange(starboard, steaming.LegWidth - 300f, steaming.LegWidth + 400f);
        Assert.InRange(ahead, steaming.LegLength - 300f, steaming.LegLength + 400f);
    }

    [Fact]
    public void The_course_stands_still_outside_play_and_stops_for_a_replay()
    {
        var (_, carrier, steaming) = Group(new Vector3(0f, 0f, 0f), 0f);
        var data = carrier.GetComponent<Carrier>()!;
        Master.GameState = eGameState.MENU;
        for (int i = 0; i < 100; i++) EngineLoop.Step(Dt);
        Assert.Equal(Vector3.zero, carrier.position);
        Assert.Equal(Vector3.zero, data.Velocity);

        Master.GameState = eGameState.PLAYING;
        for (int i = 0; i < 100; i++) EngineLoop.Step(Dt);
        Assert.Equal(2f * steaming.Speed, carrier.position.z, 1);

        // A playback moves the ship from its frames: its own course stops, and so does the deck speed.
        var replay = carrier.GetComponent<CarrierReplayController>()!;
        var frame = replay.RecordReplayFrame();
        replay.InitReplay(frame);
        var held = carrier.position;
        for (int i = 0; i < 100; i++) EngineLoop.Step(Dt);
        Assert.Equal(held, carrier.position);
        Assert.Equal(Vector3.zero, data.Velocity);
    }

    [Fact]
    public void Moving_the_group_as_a_tile_shift_does_carries_the_course_along_and_the_ship_keeps_its_line()
    {
        var (group, carrier, steaming) = Group(new Vector3(1000f, 0f, 1000f), 0f);
        Master.GameState = eGameState.PLAYING;
        for (int i = 0; i < 500; i++) EngineLoop.Step(Dt);
        var offset = new Vector3(-27000f, 0f, 18000f);
        var before = carrier.position;
        group.transform.position += offset;
        Assert.Equal(before + offset, carrier.position);
        for (int i = 0; i < 1500; i++) EngineLoop.Step(Dt);
        // Still on the first leg: no turn back towards where the corners were before the move.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Heading(carrier)), 2);
        Assert.Equal(1000f + offset.x, carrier.position.x, 1);
        // 20 km out, single precision rounds each step's 0.3 m by a few millimetres.
        Assert.InRange(carrier.position.z - (before.z + offset.z), 30f * steaming.Speed - 3f, 30f * steaming.Speed + 3f);
    }

    [Fact]
    public void A_carrier_start_steams_on_its_circuit_with_the_aircraft_on_the_catapult()
    {
        FreeFlightScene.Register();
        FreeFlightScene.Aircraft = "F18";
        try
        {
            SceneManager.LoadScene(FreeFlightScene.CarrierName);
            Fly(1f, Dt);
        }
        finally { FreeFlightScene.Aircraft = ""; }
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        var carrier = Level.ActiveCarrier!.transform;
        var groups = Object.FindObjectsOfType<Steaming>();
        Assert.Single(groups);
        Assert.Single(carrier.parent!.GetComponentsInChildren<Transform>(), t => t.name == Steaming.CircuitName);
        var at = carrier.position;
        Fly(10f, Dt);
        // The aircraft rides the deck along the circuit's first leg.
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        Assert.Equal(10f * groups[0].Speed, (carrier.position - at).magnitude, 0);
        Assert.Same(carrier.Find(CarrierModel.ShipName), Plane.transform.parent);
    }

    static void AssertVector(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");
}
