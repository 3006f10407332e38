/*
 * Sets an aircraft's state, speed and velocity by hand, hands it a contact and compares the
 * resulting Stato with the expected one. Wheel contacts go to Atterraggio and follow the Cases
 * table; body contacts go to Collisione.Contact and follow TriggerCases. These calls need no
 * physics step, so nothing overwrites the prepared values before they are judged. Two tests do run
 * the engine: the deck landing, where the gear is judged a step after the contact, and the flight
 * into a tower, where the contact arises from the motion itself.
 */
namespace Brazenwings.Game.Tests.Flight;

/// <summary>The touch-down classifier and the collision trigger, case by case.</summary>
[Collection("Engine")]
public class TouchDownTests
{
    /// <summary>
    /// The three modes stand for combinations of two level flags, which UseMode sets.
    /// </summary>
    public enum Mode { Simple, Full, FullSimulation }

    /// <summary>
    /// Simple clears both flags, Full sets ControlModeFull alone and FullSimulation sets both. The
    /// strict rows of the tables are those with Full; adding simulation relaxes some of them again,
    /// as the road and tower rows show.
    /// </summary>
    static void UseMode(FlightScene scene, Mode mode)
    {
        scene.Level.ControlModeFull = mode != Mode.Simple;
        scene.Level.ControlModeSimulation = mode == Mode.FullSimulation;
    }

    /// <summary>A surface collider named as the templates name it, under a base and its group (for the landing place).</summary>
    static Collider Surface(string name)
    {
        // The landing place is read from the hierarchy: the surface sits in Runways, which sits in
        // Airport_Test, and that top name is expected in AtterratoIn.
        var group = new GameObject("Airport_Test");
        var holder = new GameObject("Runways");
        holder.transform.SetParent(group.transform, false);
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, false);
        // Far below the aircraft, which starts at 2000 m, so the two do not touch by themselves
        // and the contact comes from the test's call.
        go.transform.position = new Vector3(0f, -500f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 1f, 10f);
        return box;
    }

    /// <summary>
    /// The columns are the state before, the surface name, speed, sink, control mode and the state
    /// expected after. Neighbouring rows change one thing to show what decides: on a runway at 80
    /// m/s a sink of 30 lands in Simple but explodes in Full, while 210 m/s explodes even in Simple
    /// with a sink of 5. The values lie on either side of the limits and do not pin the exact
    /// thresholds.
    /// </summary>
    public static TheoryData<eAereoState, string, float, float, Mode, eAereoState> Cases() => new()
    {
        // In flight: runways.
        { eAereoState.INVOLO, "runway", 80f, 10f, Mode.Simple, eAereoState.ATTERRAGGIO },
        { eAereoState.INVOLO, "runway", 80f, 30f, Mode.Simple, eAereoState.ATTERRAGGIO },
        { eAereoState.INVOLO, "runway", 80f, 30f, Mode.Full, eAereoState.ESPLOSO },
        { eAereoState.INVOLO, "runway", 210f, 5f, Mode.Simple, eAereoState.ESPLOSO },
        // Roads: any contact lands in the simple modes; in strict mode a hard or fast one is a ground collision.
        { eAereoState.INVOLO, "street", 150f, 50f, Mode.Simple, eAereoState.ATTERRAGGIO },
        { eAereoState.INVOLO, "stradahangar", 150f, 5f, Mode.Full, eAereoState.COLLISIONETERRA },
        { eAereoState.INVOLO, "stradaext", 80f, 30f, Mode.Full, eAereoState.COLLISIONETERRA },
        { eAereoState.INVOLO, "street", 150f, 30f, Mode.FullSimulation, eAereoState.ATTERRAGGIO },
        { eAereoState.INVOLO, "street", 80f, 10f, Mode.Full, eAereoState.ATTERRAGGIO },
        // The deck and the sea.
        { eAereoState.INVOLO, "ponte", 80f, 10f, Mode.Full, eAereoState.APPONTAGGIO },
        { eAereoState.INVOLO, "ponte", 170f, 10f, Mode.Simple, eAereoState.ESPLOSO },
        { eAereoState.INVOLO, "ponte", 80f, 30f, Mode.Full, eAereoState.ESPLOSO },
        { eAereoState.INVOLO, "Ocean", 40f, 5f, Mode.Simple, eAereoState.AMMARAGGIO },
        { eAereoState.INVOLO, "Ocean", 60f, 5f, Mode.Simple, eAereoState.ESPLOSO },
        // Anything else: too fast explodes, slow is nothing, or a ground collision in strict mode.
        { eAereoState.INVOLO, "Tower", 40f, 0f, Mode.Simple, eAereoState.ESPLOSO },
        { eAereoState.INVOLO, "Tower", 20f, 0f, Mode.Simple, eAereoState.INVOLO },
        { eAereoState.INVOLO, "Tower", 20f, 0f, Mode.Full, eAereoState.COLLISIONETERRA },
        { eAereoState.INVOLO, "Tower", 20f, 0f, Mode.FullSimulation, eAereoState.INVOLO },
        // On the ground.
        { eAereoState.ATERRA, "runway", 60f, 30f, Mode.Full, eAereoState.ATERRA },
        { eAereoState.ATERRA, "street", 20f, 30f, Mode.Full, eAereoState.COLLISIONETERRA },
        { eAereoState.ATERRA, "street", 20f, 30f, Mode.Simple, eAereoState.ATERRA },
        { eAereoState.ATERRA, "Tower", 40f, 0f, Mode.Simple, eAereoState.ESPLOSO },
        { eAereoState.INPONTE, "Tower", 20f, 0f, Mode.Full, eAereoState.COLLISIONETERRA },
        { eAereoState.ESPLOSO, "Tower", 90f, 0f, Mode.Full, eAereoState.ESPLOSO },
        { eAereoState.COLLISIONETERRA, "Tower", 90f, 0f, Mode.Full, eAereoState.COLLISIONETERRA },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wheel_contact_is_classified_by_surface_speed_sink_and_control_mode(eAereoState state, string surface, float speed, float sink, Mode mode, eAereoState expected)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        UseMode(scene, mode);
        var collider = Surface(surface);
        // State and speeds are set after AirStart, which would otherwise leave its own flying
        // values in place.
        a.Stato = state;
        a.Velocita = speed;
        // The sink is the downward part of the velocity: a row with 80 and 10 moves 80 m/s ahead
        // and 10 m/s down, while Velocita holds the 80 alone.
        a.Velocity = a.transform.forward * speed + Vector3.down * sink;
        var touches = a.wheelTouches;
        a.Atterraggio(collider);
        Assert.Equal(expected, a.Stato);
        // A contact while already on the ground that leaves the state alone counts as one more
        // wheel touch. The pattern covers both names, so the other conditions apply to "street" as
        // well as to "runway".
        if (state != eAereoState.INVOLO && expected == state && surface is "runway" or "street")
            Assert.Equal(touches + 1, a.wheelTouches);
        if (expected == eAereoState.ATTERRAGGIO) Assert.Equal("Airport_Test", a.AtterratoIn);
        // On the deck the aircraft becomes a child of the deck's parent, so that it is carried
        // along when that object moves.
        if (expected == eAereoState.APPONTAGGIO) Assert.Same(collider.transform.parent, a.transform.parent);
        // Checked for crashes out of flight; an aircraft that had already exploded before the
        // contact has no new collision to name.
        if (expected == eAereoState.ESPLOSO && state == eAereoState.INVOLO) Assert.Equal(surface, a.CollisionName);
    }

    [Fact]
    public void A_runway_without_a_base_above_it_lands_nowhere_in_particular()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        var go = new GameObject("runway");
        go.transform.position = new Vector3(0f, -500f, 0f);
        var box = go.AddComponent<BoxCollider>();
        // An old value is planted first, so the empty result proves that the landing clears the
        // place and does not just leave it unset.
        a.AtterratoIn = "somewhere";
        a.Velocita = 70f;
        a.Velocity = a.transform.forward * 70f;
        a.Atterraggio(box);
        Assert.Equal(eAereoState.ATTERRAGGIO, a.Stato);
        Assert.Equal("", a.AtterratoIn);
    }

    [Theory]
    [InlineData(eGearState.UP, eAereoState.ESPLOSO)]
    [InlineData(eGearState.DOWN, eAereoState.INPONTE)]
    public void A_deck_touch_down_passes_the_classifier_and_the_gear_decides_one_step_later(eGearState gear, eAereoState after)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        a.LandingGearState = gear;
        a.Velocita = 70f;
        a.Velocity = a.transform.forward * 70f + Vector3.down * 3f;
        a.Atterraggio(Surface("ponte"));
        // Both rows pass here whatever the gear does. In the next step, raised gear turns the
        // landing into an explosion and lowered gear puts the aircraft on the deck.
        Assert.Equal(eAereoState.APPONTAGGIO, a.Stato);
        EngineLoop.Step(0.02f);
        Assert.Equal(after, a.Stato);
    }

    /// <summary>
    /// The columns are the state before, speed, control mode, the other object's name and the state
    /// expected after. On the ground in Full, 25 m/s is a ground collision and 30 explodes, so the
    /// limit lies between them; in Simple, 25 already explodes.
    /// </summary>
    public static TheoryData<eAereoState, float, Mode, string, eAereoState> TriggerCases() => new()
    {
        { eAereoState.ATERRA, 25f, Mode.Full, "Hangar", eAereoState.COLLISIONETERRA },
        { eAereoState.ATERRA, 25f, Mode.Simple, "Hangar", eAereoState.ESPLOSO },
        { eAereoState.ATERRA, 30f, Mode.Full, "Hangar", eAereoState.ESPLOSO },
        { eAereoState.INPONTE, 25f, Mode.Full, "Island", eAereoState.COLLISIONETERRA },
        { eAereoState.INVOLO, 200f, Mode.Simple, "Building", eAereoState.ESPLOSO },
        // Listed names pass, also as part of a longer name written there; an empty name never matches.
        { eAereoState.INVOLO, 200f, Mode.Simple, "cavo2", eAereoState.INVOLO },
        { eAereoState.INVOLO, 200f, Mode.Simple, "Refuel", eAereoState.INVOLO },
        { eAereoState.INVOLO, 200f, Mode.Simple, "", eAereoState.ESPLOSO },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void The_collision_trigger_crashes_or_forgives_by_state_speed_and_mode(eAereoState state, float speed, Mode mode, string name, eAereoState expected)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        UseMode(scene, mode);
        a.Stato = state;
        a.Velocita = speed;
        var other = new GameObject(name);
        other.transform.position = new Vector3(0f, -500f, 0f);
        var box = other.AddComponent<BoxCollider>();
        // The trigger on the fuselage is called directly, so the outcome depends on the prepared
        // state and not on where the objects are.
        a.transform.Find("FuseCollider")!.GetComponent<Collisione>()!.Contact(box);
        Assert.Equal(expected, a.Stato);
        if (expected == eAereoState.ESPLOSO) Assert.Equal(name, a.CollisionName);
    }

    [Theory]
    [InlineData("Trajectory")]
    [InlineData("Radar")]
    [InlineData("Bullet")]
    public void Trajectories_radar_volumes_and_bullets_never_crash_the_aircraft(string tag)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 2000f);
        // The rows differ in the tag alone, and the contact must leave the aircraft flying.
        var other = new GameObject("Volume") { tag = tag };
        var box = other.AddComponent<BoxCollider>();
        a.transform.Find("FuseCollider")!.GetComponent<Collisione>()!.Contact(box);
        Assert.Equal(eAereoState.INVOLO, a.Stato);
    }

    [Fact]
    public void Flying_into_a_building_crashes_through_the_fuselage_trigger()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 300f, 200f);
        var tower = new GameObject("Tower");
        // The box reaches from 200 to 400 m in height and its near face is at z = 290. From the
        // origin at 200 m/s that takes about 1.5 s, well within the 3 s flown.
        tower.transform.position = new Vector3(0f, 300f, 300f);
        tower.AddComponent<BoxCollider>().size = new Vector3(60f, 200f, 20f);
        scene.Fly(3f);
        Assert.Equal(eAereoState.ESPLOSO, a.Stato);
        Assert.Equal("Tower", a.CollisionName);
    }
}
