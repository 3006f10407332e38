namespace Brazenwings.Game;

/// <summary>
/// The carrier's optical landing aid. Once per physics step it measures the approaching aircraft's
/// glide-path error (<see cref="VAngle"/>: 0 on the 4° path, negative high, positive low) and its angle off
/// the lens's axis (<see cref="HAngle"/>), moves the meatball and lights the wave-off lamps.
/// The lens sits at deck height where the glide path meets the deck, its forward axis the landing direction.
/// </summary>
public class Iflols : MonoBehaviour
{
    /// <summary>The light bar that moves up and down, ±1 local unit.</summary>
    public Transform? Meatball;
    /// <summary>The wave-off lamps: their mesh renderer is lit when the aircraft is far off the path.</summary>
    public Transform? Alarm;
    public float VAngle;
    public float HAngle;

    /// <summary>The glide path, degrees.</summary>
    public const float GlideSlopeDeg = 4f;

    /// <summary>The aircraft the lens watches: the level's, or one given (a test's flight without a level).</summary>
    public AircraftBase? Aircraft;

    AircraftBase? Watched => Aircraft != null ? Aircraft : Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;

    protected virtual void FixedUpdate() => Measure();

    public void Measure()
    {
        var aircraft = Watched;
        if (aircraft == null) return;
        var lens = transform.position;
        var at = aircraft.transform.position;
        // Measured from the lens's own height, wherever the deck is: the line from the point level with
        // the lens above or below the aircraft.
        var d = lens - at;
        var h = lens - new Vector3(at.x, lens.y, at.z);
        var ok = d.magnitude * h.magnitude >= 1e-15f;
        VAngle = ok ? Vector3.Angle(d, h) : 0f;
        HAngle = ok ? Vector3.Angle(h, transform.forward) : 0f;
        if (at.y > lens.y + 0.2f) VAngle = -VAngle;
        VAngle += GlideSlopeDeg;

        if (Meatball != null)
        {
            var p = Meatball.localPosition;
            Meatball.localPosition = new Vector3(p.x, -Mathf.Clamp(0.15f * VAngle, -1f, 1f), p.z);
        }
        if (Alarm != null && Alarm.GetComponent<MeshRenderer>() is { } lamp)
            lamp.enabled = aircraft.Stato == eAereoState.INVOLO && (VAngle > 4f || VAngle < -6f);
    }

    /// <summary>The landing-aid state the flight screen shows: 0 high, 1 on the path, 2 low.</summary>
    public static int StateOf(float vAngle) => vAngle < -1.5f ? 0 : vAngle > 1f ? 2 : 1;
}
