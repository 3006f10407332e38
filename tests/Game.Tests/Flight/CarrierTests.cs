/*
 * Flies catapult launches and arrested landings on a carrier that moves while the test runs.
 * CarrierSea.Place spawns the group and hands the carrier to an aircraft that must already exist.
 * Approach then puts that aircraft just short of a chosen wire, with the ship's speed added to its
 * own. The tests fly the scene and follow Stato frame by frame, through INPONTE and APPONTATO back
 * to LANCIOPRONTO for a trap. Places on the deck are compared in the ship's local space, because
 * world positions shift with the ship.
 */
using Brazenwings.Content.Aircraft;
using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Flight;

/// <summary>The carrier group placed in a flight scene, its bow towards +z, steaming at 15 m/s.</summary>
internal static class CarrierSea
{
    public static GameObject Place(FlightScene scene, Aircraft a, bool straightDeck = false)
    {
        // The templates are registered first, as the load below looks the group up by its path.
        CarrierModel.RegisterTemplates();
        var template = Resources.Load<GameObject>(straightDeck ? CarrierModel.GroupQEPath : CarrierModel.GroupPath)!;
        var group = (GameObject)Object.Instantiate(template, Vector3.zero, Quaternion.identity);
        var carrier = group.transform.Find("Carrier")!.gameObject;
        // The aircraft gets the "Carrier" child, not the group's root; Ship looks for
        // "CarrierShip" below that same child.
        a.SetActiveCarrier(carrier);
        return carrier;
    }

    public static Transform Ship(GameObject carrier) => carrier.transform.Find("CarrierShip")!;
}

[Collection("Engine")]
public class CarrierTests
{
    public static TheoryData<string> CarrierTypes()
    {
        var data = new TheoryData<string>();
        // The cases come from the table, so a new row with this carrier type gets a launch test
        // without a change here.
        foreach (var row in AircraftItem.CreateTable().Where(r => r.CarrierType == "CarrierGroup")) data.Add(row.ID);
        return data;
    }

    [Theory]
    [MemberData(nameof(CarrierTypes))]
    public void A_catapult_launch_leaves_the_bow_above_the_stall_margin_and_climbs_out(string id)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, 3000f);
        var carrier = CarrierSea.Place(scene, a);
        a.SetLancioPronto();
        Assert.Equal(eAereoState.LANCIOPRONTO, a.Stato);
        // On its wheels on the catapult, though it was flying with the gear up.
        Assert.Equal(eGearState.DOWN, a.LandingGearState);
        Assert.True(a.wheelLeft!.radius > 0f);
        scene.Fly(1f);
        Assert.Equal(eAereoState.LANCIOPRONTO, a.Stato);
        var ship = CarrierSea.Ship(carrier);
        // Stands on the catapult and rides with the ship.
        Assert.Same(ship, a.transform.parent);
        Assert.InRange(a.transform.localPosition.z, CarrierModel.CatapultPosition.z - 0.01f, CarrierModel.CatapultPosition.z + 0.01f);
        // One second at 15 m/s from z = 0 gives about 15 m.
        Assert.InRange(carrier.transform.position.z, 14f, 16f);

        a.SetFlaps(20f);
        a.SetPotenza(1f);
        // Read once before the launch, so the speed off the bow is judged against a fixed figure.
        var stall = a.StallSpeed;
        a.Lancio();
        Assert.Equal(eAereoState.LANCIO, a.Stato);
        float? offBow = null;
        var lowest = float.MaxValue;
        var stalled = false;
        float? hundred = null;
        var t = 0f;
        var states = new List<eAereoState>();
        scene.Fly(18f, () =>
        {
            // The clock starts at the launch call, so the time to 100 m includes the run along the
            // deck.
            t += FlightScene.FrameSeconds;
            // Only changes are recorded: LANCIO, LANCIO, INVOLO leaves two entries. A brief wrong
            // state between them would show up in the comparison below.
            if (states.Count == 0 || states[^1] != a.Stato) states.Add(a.Stato);
            // Nose-up pitch reads as 360 minus the angle, so the range from 180 to 348 below means
            // more than 12 degrees up; there the stick goes back to neutral, otherwise it pulls by
            // half.
            if (a.Stato == eAereoState.INVOLO)
            {
                // The null-coalescing assignment keeps the speed of the first airborne frame and
                // ignores the later ones.
                offBow ??= a.Velocita;
                lowest = Mathf.Min(lowest, scene.Height);
                stalled |= a.Stallo;
                if (scene.Height >= 100f) hundred ??= t;
                // Pull gently to a climb, as a pilot does off the bow.
                scene.Pilot.StickY = a.transform.eulerAngles.x is > 180f and < 348f ? 0f : -0.5f;
            }
        });
        Assert.NotNull(offBow);
        // Off the bow straight into the air: the wheels leaving the deck's edge are no deck landing.
        Assert.Equal([eAereoState.LANCIO, eAereoState.INVOLO], states);
        // A stall speed of 60 m/s, for example, asks for more than 72 m/s off the bow.
        Assert.True(offBow > 1.2f * stall, $"{id} leaves the bow at {offBow:F1} m/s, stall {stall}");
        Assert.False(stalled, id + " stalled after the launch");
        Assert.True(lowest >= 10f, $"{id} sank to {lowest:F1} m");
        Assert.NotNull(hundred);
        Assert.True(hundred < 15f, $"{id} reached 100 m after {hundred:F1} s");
        // The aircraft has to let go of the ship, or it would go on being carried along by it.
        Assert.Null(a.transform.parent);
    }

    /// <summary>
    /// Puts the aircraft just above the landing area in the landing configuration, its hook some metres short
    /// of the wire, flying along the landing axis at the given speed relative to the ship.
    /// </summary>
    internal static Aircraft Approach(FlightScene scene, string id, int wire, float relativeSpeed, out GameObject carrier)
    {
        var a = scene.AirStart(id, 3000f);
        carrier = CarrierSea.Place(scene, a);
        var ship = CarrierSea.Ship(carrier);
        // A negative yaw turns the axis to the left of the bow for a positive deck angle.
        var axis = Quaternion.Euler(0f, -CarrierModel.AngledDeckDeg, 0f);
        // A first guess, 7 m before the wire and 0.15 m up; the hook's real place is measured from
        // here and the position corrected below.
        var at = ship.TransformPoint(CarrierModel.WirePosition(wire) + axis * new Vector3(0f, 0.15f, -7f));
        a.ShowLandingGears();
        a.GearDown();
        a.SetFlaps(40f);
        a.SetPotenza(0.8f);
        a.HookEnabled = true;
        a.SetPosition(at);
        a.transform.rotation = ship.rotation * axis;
        // The hook's tip nine metres short of the wire: the touch-down takes some metres, the catch comes on the deck.
        var hook = a.goHook!.GetComponent<BoxCollider>()!;
        var tip = ship.InverseTransformPoint(hook.transform.TransformPoint(hook.center));
        // The distance from the hook's tip to the wire along the axis, less the nine metres
        // wanted. A tip 12 m short gives 3 and moves the aircraft 3 m forward; a tip 4 m short
        // gives -5 and moves it back.
        var shortBy = Vector3.Dot(CarrierModel.WirePosition(wire) - tip, axis * Vector3.forward) - 9f;
        a.SetPosition(at + ship.rotation * axis * new Vector3(0f, 0f, shortBy));
        // The ship is not rotated, so its own speed lies along world +z. Adding it leaves
        // relativeSpeed as the closing speed over the deck, with a sink of 1.5 m/s on top.
        var v = a.transform.forward * relativeSpeed + Vector3.forward * CarrierModel.SpeedMs + Vector3.down * 1.5f;
        a.GetComponent<Rigidbody>()!.velocity = v;
        // The body's velocity and the aircraft's own speed values are set together, so they agree
        // when the first step runs.
        a.Velocity = v;
        a.Velocita = Vector3.Dot(v, a.transform.forward);
        return a;
    }

    public static TheoryData<int, float> Wires()
    {
        var data = new TheoryData<int, float>();
        for (int wire = 1; wire <= 4; wire++)
        {
            data.Add(wire, 65f);
            data.Add(wire, 75f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Wires))]
    public void A_trap_on_each_wire_stops_the_aircraft_on_the_landing_area_and_puts_it_back_on_the_catapult(int wire, float relativeSpeed)
    {
        using var scene = new FlightScene();
        var a = Approach(scene, "F18", wire, relativeSpeed, out var carrier);
        var ship = CarrierSea.Ship(carrier);
        var states = new List<eAereoState>();
        scene.Fly(6f, () =>
        {
            // The list holds each change of state, because the trap's middle states are over by
            // the time the flight ends.
            if (states.Count == 0 || states[^1] != a.Stato) states.Add(a.Stato);
        }, 0.02f);
        Assert.Contains(eAereoState.INPONTE, states);
        Assert.Contains(eAereoState.APPONTATO, states);
        Assert.Equal(wire, a.CaughtWire);
        Assert.Equal(eAereoState.LANCIOPRONTO, a.Stato);
        Assert.Same(ship, a.transform.parent);
        Assert.InRange(a.transform.localPosition.z, CarrierModel.CatapultPosition.z - 0.01f, CarrierModel.CatapultPosition.z + 0.01f);
    }

    [Theory]
    [InlineData(1, 65f)]
    [InlineData(4, 75f)]
    public void A_caught_aircraft_stops_upright_within_a_hundred_metres_of_its_wire(int wire, float relativeSpeed)
    {
        using var scene = new FlightScene();
        var a = Approach(scene, "F18", wire, relativeSpeed, out var carrier);
        var ship = CarrierSea.Ship(carrier);
        // Once the aircraft is back on the catapult its position no longer tells where it stopped,
        // so getting there within the four seconds aborts the test.
        scene.Fly(4f, frame: 0.02f, eachFrame: () => { if (a.Stato == eAereoState.LANCIOPRONTO) throw new InvalidOperationException("too late"); });
        Assert.Equal(eAereoState.APPONTATO, a.Stato);
        var local = a.transform.localPosition;
        var axis = Quaternion.Euler(0f, -CarrierModel.AngledDeckDeg, 0f);
        // Turned into the landing axis, z is the run-out beyond the wire and x the sideways offset
        // from it.
        var fromWire = Quaternion.Inverse(axis) * (local - CarrierModel.WirePosition(wire));
        Assert.InRange(fromWire.z, 0f, 100f);
        Assert.InRange(Mathf.Abs(fromWire.x), 0f, 16f);
        Assert.InRange(local.y, CarrierModel.DeckHeightM - 0.01f, CarrierModel.DeckHeightM + 0.01f);
        var e = a.transform.localEulerAngles;
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(0f, e.x)), 0f, 10f);
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(0f, e.z)), 0f, 5f);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(-8f)]
    public void A_caught_aircraft_pitched_by_the_trap_is_stood_level_when_fixed_to_the_deck_and_reaches_the_catapult(float pitchDeg)
    {
        using var scene = new FlightScene();
        var a = Approach(scene, "F18", 2, 70f, out var carrier);
        var ship = CarrierSea.Ship(carrier);
        bool pitched = false;
        float heldPitch = float.NaN;
        scene.Fly(6f, frame: 0.02f, eachFrame: () =>
        {
            // While the wire holds it, the nose is pushed down towards the deck (or the tail left low), as a hard trap does.
            if (a.Agganciato && a.Stato == eAereoState.INPONTE && a.transform.parent == ship)
            {
                var e = a.transform.localEulerAngles;
                // Forced again on each frame while the wire holds, with the heading kept and the
                // roll set to zero.
                a.transform.localRotation = Quaternion.Euler(pitchDeg, e.y, 0f);
                pitched = true;
            }
            // NaN stands for "not seen yet", so only the first held frame is kept. If that state
            // never comes, NaN fails the range check below.
            if (a.Stato == eAereoState.APPONTATO && float.IsNaN(heldPitch)) heldPitch = Mathf.DeltaAngle(0f, a.transform.localEulerAngles.x);
        });
        Assert.True(pitched, "never caught: " + a.Stato);
        Assert.Equal("", a.CollisionName);
        Assert.Equal(eAereoState.LANCIOPRONTO, a.Stato);
        Assert.InRange(heldPitch, -2f, 2f);
    }
}
