namespace Brazenwings.Game;

/// <summary>
/// The carrier's optical landing aid on its lens object: the approaching aircraft's glide-path angle
/// (<see cref="VAngle"/>, 0 on a 4-degree path, negative high, positive low) and its angle off the lens's
/// axis (<see cref="HAngle"/>), measured every physics step.
/// </summary>
public class Iflols : MonoBehaviour
{
    public const float DeckHeightM = 27.2f;
    public const float GlidePathDeg = 4f;

    public float VAngle, HAngle;
    /// <summary>The meatball, moved up when the aircraft is high.</summary>
    public Transform? Ball;
    /// <summary>The wave-off lights.</summary>
    public GameObject? Alarm;

    protected virtual void FixedUpdate()
    {
        if (Level.ActiveLevel?.ActiveAircraft is not { } aircraft || !aircraft) return;
        var l = transform.position;
        var a = aircraft.transform.position;
        var d = l - a;
        var h = l - new Vector3(a.x, DeckHeightM, a.z);
        VAngle = d.magnitude * h.magnitude < 1e-15f ? 0f : Vector3.Angle(d, h);
        HAngle = h.magnitude * transform.forward.magnitude < 1e-15f ? 0f : Vector3.Angle(h, transform.forward);
        if (a.y > DeckHeightM + 0.2f) VAngle = -VAngle;
        VAngle += GlidePathDeg;
        if (Ball is not null && Ball)
        {
            var p = Ball.localPosition;
            Ball.localPosition = new Vector3(p.x, -Mathf.Clamp(0.15f * VAngle, -1f, 1f), p.z);
        }
        if (Alarm is not null && Alarm && Alarm.GetComponent<MeshRenderer>() is { } lights)
            lights.enabled = aircraft.Stato == eAereoState.INVOLO && (VAngle > 4f || VAngle < -6f);
    }
}
