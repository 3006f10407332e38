using Brazenwings.Content;
using Brazenwings.Content.Models;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

/// <summary>
/// What the start levels place themselves (the carrier group, the tanker, the combat range) goes with the world
/// when the origin shifts: it keeps its latitude and longitude, its place over the tiles, and what rides on it.
/// </summary>
[Collection("Engine")]
public class OriginShiftCarryTests : FlightHarness
{
    static TNavigator Nav => TNavigator.ActiveNavigator!;

    static new void Start(string scene, string aircraft)
    {
        FlightHarness.Start(scene, aircraft);
        RunUntil(() => !Nav.Loading, 5f, 0.1f);
    }

    /// <summary>A point's place in the world, read three ways that a shift must all keep: its coordinates, and its offset to a tile that stays.</summary>
    sealed class Anchor(Transform what)
    {
        readonly TerrainPart tile = Nav.GetTerrainPartOver(what.position.x, what.position.z)!;
        Vector2 coords;
        Vector3 overTile;

        public Anchor Take()
        {
            coords = Nav.CoordsFromWorldPosition(what.position);
            overTile = what.position - tile.transform.position;
            return this;
        }

        /// <summary>Checks the point against the last reading; metres of its own motion allowed since. A reload lays the tiles out afresh, so only the coordinates hold then.</summary>
        public void Held(float metres, string label, bool reloaded = false)
        {
            var now = Nav.CoordsFromWorldPosition(what.position);
            // A degree of latitude is 111 km; 20 km of displacement is a fifth of one.
            var slack = (metres + 5f) / 111000f / MathF.Cos(29f * Mathf.Deg2Rad);
            Assert.True(MathF.Abs(now.x - coords.x) < slack && MathF.Abs(now.y - coords.y) < slack,
                $"{label}: from {coords.x:0.00000},{coords.y:0.00000} to {now.x:0.00000},{now.y:0.00000}");
            if (reloaded) return;
            var drift = (what.position - tile.transform.position - overTile).magnitude;
            Assert.True(drift < metres + 1f, $"{label}: moved {drift:0.0} m over its tile");
        }
    }

    static Transform Ship => Level.ActiveCarrier!.transform.Find(CarrierModel.ShipName)!;

    // East, west, north and south: the axis each way, as the aircraft crosses the line on the approach; and a
    // reload, as at the window's edge (0, 0).
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void A_shift_on_the_approach_carries_the_carrier_and_its_circuit_and_the_approach_still_traps(int dx, int dy)
    {
        Start(FreeFlightScene.CarrierApproachName, "F18");
        var ship = Ship;
        var circuit = Level.ActiveCarrier!.transform.parent!.Find(Steaming.CircuitName)!;
        var anchor = new Anchor(ship).Take();
        var toAircraft = Plane.transform.position - ship.position;
        var corners = Enumerable.Range(0, circuit.childCount).Select(i => circuit.GetChild(i).position - ship.position).ToArray();

        var reload = dx == 0 && dy == 0;
        if (reload) Nav.Reload();
        else Nav.Move(dx, dy);
        Assert.Equal(1, reload ? Nav.ReloadCount : Nav.ShiftCount);
        anchor.Held(0f, "at the shift", reload);
        AssertVector(toAircraft, Plane.transform.position - ship.position, 0.05f);
        for (int i = 0; i < corners.Length; i++) AssertVector(corners[i], circuit.GetChild(i).position - ship.position, 0.05f);

        // Steaming on at its own speed, not sailing back to where it stood.
        var before = ship.position;
        Fly(1f, 0.02f);
        Assert.InRange((ship.position - before).magnitude, 14f, 16f);
        anchor.Held(16f, "a second later", reload);

        var states = new List<eAereoState>();
        for (float t = 0f; t < 60f && Plane.Stato is not (eAereoState.LANCIOPRONTO or eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA); t += 0.02f)
        {
            EngineLoop.Step(0.02f);
            if (states.Count == 0 || states[^1] != Plane.Stato) states.Add(Plane.Stato);
        }
        Assert.True(Plane.CaughtWire is >= 1 and <= 4, string.Join(" ", states) + " wire " + Plane.CaughtWire + " hit " + Plane.CollisionName);
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        Assert.Same(ship, Plane.transform.parent);
    }

    [Fact]
    public void An_aircraft_parked_on_the_catapult_rides_a_shift_with_the_ship_and_the_launch_flies_off_the_bow()
    {
        Start(FreeFlightScene.CarrierName, "F18");
        var ship = Ship;
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        var onDeck = ship.InverseTransformPoint(Plane.transform.position);
        var anchor = new Anchor(ship).Take();

        Nav.Move(0, 1);
        // Riding the ship, the aircraft's measured motion is the ship's: no jump of a tile's width the HUD or the chase camera would show.
        var fastest = 0f;
        for (var t = 0f; t < 0.5f; t += 0.02f)
        {
            EngineLoop.Step(0.02f);
            fastest = MathF.Max(fastest, Plane.Velocity.magnitude);
        }
        Assert.InRange(fastest, 10f, 20f);
        anchor.Held(8f, "half a second after the shift");
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        Assert.Same(ship, Plane.transform.parent);
        AssertVector(onDeck, ship.InverseTransformPoint(Plane.transform.position), 0.1f);

        InputManager.ActiveInputManager!.SetLancio();
        RunUntil(() => Plane.Stato != eAereoState.LANCIO, 5f, 0.02f);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.True(Plane.Velocita > 1.2f * Plane.StallSpeed, "left the deck at " + Plane.Velocita);
        // Off the bow: ahead of the ship along its axis, not somewhere the old world left it.
        var off = ship.InverseTransformPoint(Plane.transform.position);
        Assert.InRange(off.z, 100f, 400f);
        Assert.InRange(MathF.Abs(off.x), 0f, 60f);
        var lowest = float.MaxValue;
        for (var t = 0f; t < 5f; t += 0.02f)
        {
            EngineLoop.Step(0.02f);
            lowest = Mathf.Min(lowest, Plane.transform.position.y);
        }
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.True(lowest > 10f, "sank to " + lowest);
    }

    [Fact]
    public void Flown_past_the_shift_line_after_the_launch_the_carrier_keeps_its_coordinates_and_steams_on()
    {
        Start(FreeFlightScene.CarrierName, "F18");
        InputManager.ActiveInputManager!.SetLancio();
        RunUntil(() => Plane.Stato != eAereoState.LANCIO, 5f, 0.02f);
        Fly(3f, 0.02f);
        var ship = Ship;
        var anchor = new Anchor(ship).Take();
        var velocity = Level.ActiveCarrier!.GetComponent<Carrier>()!.Velocity;
        // Out north (the way the ship steams and the launch flew), a few metres short of the line: the next steps carry it over.
        var line = Nav.latitudeHeight / 2f + TNavigator.ShiftMarginM;
        Assert.True(Plane.transform.forward.z > 0.9f, "heading " + Plane.transform.forward);
        Plane.MoveBy(new Vector3(0f, 0f, line - 5f - Plane.transform.position.z));
        anchor.Take();
        RunUntil(() => Nav.ShiftCount > 0, 2f, 0.02f);
        Assert.Equal(1, Nav.ShiftCount);
        anchor.Held(40f, "after the crossing");
        Fly(2f, 0.02f);
        anchor.Held(80f, "two seconds on");
        AssertVector(velocity, Level.ActiveCarrier!.GetComponent<Carrier>()!.Velocity, 0.1f);
    }

    [Fact]
    public void A_shift_behind_the_tanker_keeps_it_a_kilometre_ahead()
    {
        Start(FreeFlightScene.TankerName, "A6");
        var tanker = Object.FindObjectsOfType<E767>().Single().transform;
        var anchor = new Anchor(tanker).Take();
        var ahead = tanker.position - Plane.transform.position;
        Assert.InRange(ahead.magnitude, 800f, 1050f);

        Nav.Move(-1, 0);
        anchor.Held(0f, "at the shift");
        AssertVector(ahead, tanker.position - Plane.transform.position, 0.05f);
        Fly(1f, 0.02f);
        Assert.InRange((tanker.position - Plane.transform.position).magnitude, 750f, 1050f);
    }

    [Fact]
    public void The_combat_ranges_ground_and_air_elements_keep_their_coordinates_through_a_shift()
    {
        Start(FreeFlightScene.CombatName, "F18");
        var level = (Level_FreeFlightCombat)Level;
        Assert.NotEmpty(level.Placed);
        var anchors = level.Placed.Where(p => p).Select(p => (p.name, anchor: new Anchor(p.transform).Take())).ToList();

        // The corner a ship sails for, as a place on the Earth.
        var ships = level.Placed.Where(p => p).SelectMany(p => p.GetComponentsInChildren<Battleship>()).ToList();
        Assert.NotEmpty(ships);
        Vector2 Corner(Battleship s) =>
            Nav.CoordsFromWorldPosition(s.transform.parent is { } parent ? parent.TransformPoint(s.nextPosition) : s.nextPosition);
        var cornersBefore = ships.Select(Corner).ToList();

        Nav.Move(0, 1);
        foreach (var (name, anchor) in anchors) anchor.Held(0f, name);
        for (int i = 0; i < ships.Count; i++)
            Assert.True(Vector2.Distance(cornersBefore[i], Corner(ships[i])) < 0.0001f, $"{ships[i].name} now sails for {Corner(ships[i])}, not {cornersBefore[i]}");

        // The ground elements stay, and the ship sails on round its own square (10 m/s), not back to one the old origin left.
        Fly(2f, 0.02f);
        var ground = level.Range.Where(r => !r.IsAir).Select(r => r.Code).ToHashSet();
        var checkedGround = 0;
        foreach (var (name, anchor) in anchors.Where(a => ground.Contains(a.name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'))))
        {
            anchor.Held(25f, name + " two seconds on");
            checkedGround++;
        }
        Assert.True(checkedGround >= 5, "ground elements checked: " + checkedGround);
    }

    static void AssertVector(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
}
