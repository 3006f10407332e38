namespace Brazenwings.Game;

/// <summary>
/// The deck and catapult data of the player's carrier, read by the aircraft's deck, catapult and landing
/// handling. It has no behaviour of its own; <see cref="Steaming"/> lays the ship's course and its trajectory controller sails it.
/// </summary>
public class Carrier : MonoBehaviour
{
    /// <summary>Height of the flight deck above the carrier's origin, m.</summary>
    public float DeckHeight = 22.3f;
    /// <summary>Where the aircraft stands on the catapult, in the carrier ship's local frame, m.</summary>
    public Vector3 CatapultPosition;
    /// <summary>The catapult's heading in the carrier ship's local frame, degrees.</summary>
    public float CatapultAngle;
    /// <summary>What the catapult adds to the launch speed each second of its stroke, m/s per s.</summary>
    public float CatapultAccel = 15f;

    /// <summary>The ship's velocity over the sea, m/s, as its course sails it: the hull itself is moved by its parent, not by the solver.</summary>
    public Vector3 Velocity => GetComponent<Steaming>() is { } s && s ? s.Velocity : Vector3.zero;

    /// <summary>The carrier component of a carrier group, on its "Carrier" object or below the given one.</summary>
    public static Carrier? Of(GameObject? go) => go == null ? null : go.GetComponent<Carrier>() ?? go.GetComponentInChildren<Carrier>();
}

/// <summary>
/// The carrier group's course: a rectangular circuit of waypoints laid out from where the carrier starts, its
/// first leg straight along the start heading (so a launch or an approach set up at the start sees the ship
/// steaming on its axis), the corners to starboard. A <see cref="TrajectoryControllerSimple"/> on the same object
/// sails it at <see cref="Speed"/>; the trigger at each corner hands on the next one. The circuit hangs under the
/// group's root, so whatever moves the group (a tile shift) moves the course with it; what rides on the ship
/// (a parked aircraft, the wires) is carried by the transform.
/// </summary>
public class Steaming : MonoBehaviour
{
    /// <summary>Speed through the water, m/s.</summary>
    public float Speed = 15f;
    /// <summary>The long legs of the circuit (the first runs along the start heading), m.</summary>
    public float LegLength = 8000f;
    /// <summary>The short legs, to starboard of the first, m.</summary>
    public float LegWidth = 3000f;
    /// <summary>Radius of the volume around each corner that turns the ship on to the next, m.</summary>
    public float WaypointRadius = 150f;

    /// <summary>The layer of the corner volumes and the ship's sensor: they meet each other only, and plain rays pass them.</summary>
    public const int CircuitLayer = 2;
    public const string CircuitName = "Circuit";
    public const string SensorName = "CircuitSensor";
    const float SensorRadiusM = 10f;

    /// <summary>The steering laid for this carrier.</summary>
    public TrajectoryControllerSimple? Controller { get; private set; }

    /// <summary>The ship's velocity over the sea; zero outside play, in a replay or before a course is laid.</summary>
    public Vector3 Velocity => enabled && Controller is { } c && c ? c.Velocity : Vector3.zero;

    void Awake() => LayCircuit();

    void LayCircuit()
    {
        if (GetComponent<TrajectoryControllerSimple>() is { } existing && existing)
        {
            // A course given by the template itself is kept.
            Controller = existing;
            return;
        }
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(CircuitLayer, i, i != CircuitLayer);

        // In the parent's frame, from the carrier's own pose in it: placing the group later moves the course along.
        var parent = transform.parent;
        var heading = Quaternion.Euler(0f, transform.localEulerAngles.y, 0f);
        var start = transform.localPosition;
        start.y = 0f;
        Vector3[] corners =
        [
            start,
            start + heading * new Vector3(0f, 0f, LegLength),
            start + heading * new Vector3(LegWidth, 0f, LegLength),
            start + heading * new Vector3(LegWidth, 0f, 0f),
        ];
        var circuit = new GameObject(CircuitName);
        circuit.transform.SetParent(parent, false);
        var points = new Transform[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var wp = new GameObject("WP" + i) { layer = CircuitLayer };
            wp.transform.SetParent(circuit.transform, false);
            wp.transform.localPosition = corners[i];
            // The corner holds the body of the pair (a trigger meets only what a body carries): a second body
            // moving with the carrier upset the deck's contacts and the hook missed its wires in a window.
            var body = wp.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var volume = wp.AddComponent<SphereCollider>();
            volume.isTrigger = true;
            volume.radius = WaypointRadius;
            points[i] = wp.transform;
        }
        for (int i = 0; i < points.Length; i++)
        {
            var trigger = points[i].gameObject.AddComponent<TrajectoryTrigger>();
            trigger.NextTarget = points[(i + 1) % points.Length];
            trigger.TriggerColliderName = SensorName;
        }

        // The ship's own part that meets the corners: a small volume at the waterline, a plain collider carried by the ship.
        var sensor = new GameObject(SensorName) { layer = CircuitLayer };
        sensor.transform.SetParent(transform, false);
        var probe = sensor.AddComponent<SphereCollider>();
        probe.isTrigger = true;
        probe.radius = SensorRadiusM;

        var controller = gameObject.AddComponent<TrajectoryControllerSimple>();
        controller.Trajectory = circuit.transform;
        controller.TargetSpeed = Speed;
        // Steaming from the first step on: the aircraft on the catapult reads the ship's speed before any Start.
        controller.currentSpeed = Speed;
        controller.NextTarget = points[1];
        Controller = controller;
    }
}

/// <summary>
/// Rocks its object slowly about its pitch axis: one swing out and back in about <see cref="RollTime"/>
/// seconds, then the other way, each swing with its own random duration and amplitude.
/// </summary>
public class Beccheggio : MonoBehaviour
{
    public float RollTime = 7f;
    public float RollAngle = 3f;
    public float RollTimeVariation = 2f;
    public float RollAngleVariation = 1f;
    public float currentRollTime = 10f;
    public float currentRollAngle = 10f;
    public float elapsedRollTime;
    public float zAngle;
    public float zAngleMult = 1f;

    protected virtual void Start()
    {
        elapsedRollTime = 0f;
        Draw();
    }

    void Draw()
    {
        currentRollTime = RollTime + Random.Range(-RollTimeVariation, RollTimeVariation);
        currentRollAngle = RollAngle + Random.Range(-RollAngleVariation, RollAngleVariation);
    }

    protected virtual void FixedUpdate()
    {
        elapsedRollTime += Time.deltaTime;
        var h = currentRollTime / 2f;
        if (elapsedRollTime < h) zAngle = Mathf.Sin(elapsedRollTime / h * Mathf.PI / 2f) * currentRollAngle;
        else if (elapsedRollTime < currentRollTime) zAngle = Mathf.Sin((currentRollTime - elapsedRollTime) / h * Mathf.PI / 2f) * currentRollAngle;
        else
        {
            elapsedRollTime = 0f;
            Draw();
            zAngleMult = -zAngleMult;
        }
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(zAngle * zAngleMult, e.y, e.z);
    }
}
