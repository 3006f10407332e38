namespace Brazenwings.Game;

/// <summary>
/// The deck and catapult data of the player's carrier, read by the aircraft's deck, catapult and landing
/// handling. It has no behaviour of its own; <see cref="Steaming"/> moves the ship.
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

    /// <summary>The ship's velocity over the sea, m/s: the hull itself is moved by its parent, not by the solver.</summary>
    public Vector3 Velocity => GetComponent<Steaming>() is { } s && s ? s.Velocity : Vector3.zero;

    /// <summary>The carrier component of a carrier group, on its "Carrier" object or below the given one.</summary>
    public static Carrier? Of(GameObject? go) => go == null ? null : go.GetComponent<Carrier>() ?? go.GetComponentInChildren<Carrier>();
}

/// <summary>
/// Sails its object straight ahead along its own forward axis at <see cref="Speed"/>, once per physics step
/// while the game is playing. What rides on it (a parked aircraft, the wires) is carried by the transform.
/// </summary>
public class Steaming : MonoBehaviour
{
    /// <summary>Speed through the water, m/s.</summary>
    public float Speed = 15f;

    public Vector3 Velocity => Master.GameState == eGameState.PLAYING && enabled ? transform.forward * Speed : Vector3.zero;

    protected virtual void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING) return;
        var fwd = transform.forward;
        fwd.y = 0f;
        transform.position += fwd.normalized * (Speed * Time.deltaTime);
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
