namespace Brazenwings.Game;

/// <summary>
/// The orbit view after a flight ends: after 1 s the camera group is placed near the aircraft and
/// circles it at 30 degrees per second, never closer than 5 m to the ground under it.
/// </summary>
public class RotateAR2 : MonoBehaviour
{
    public const float DegreesPerSecond = 30f;
    public const float Clearance = 5f;
    /// <summary>Ground heights come from a ray cast down from this height, m.</summary>
    public const float CastHeight = 10000f;

    public float timeleft = 1f;
    public bool started;

    void OnEnable()
    {
        timeleft = 1f;
        started = false;
    }

    static Transform? Aircraft => GaugeUnits.Plane is { } a ? a.transform : null;

    void FixedUpdate()
    {
        if (timeleft > 0f)
        {
            timeleft -= Time.deltaTime;
            return;
        }
        if (Aircraft is not { } plane) return;
        var P = plane.position;
        if (!started)
        {
            transform.position = StartPoint(P, plane.forward, Master.GameState == eGameState.WIN, plane);
            if (GetComponent<CameraSmooth>() is { } smooth) smooth.enabled = false;
            started = true;
        }
        transform.RotateAround(P, Vector3.up, DegreesPerSecond * Time.deltaTime);
        var pos = transform.position;
        float h = GroundHeight(pos.x, pos.z, plane);
        if (pos.y < h + Clearance) transform.position = new Vector3(pos.x, h + Clearance, pos.z);
        transform.LookAt(P);
    }

    /// <summary>The first orbit point: after a win 20 m ahead and 4 m up; else 30 m ahead and up, kept 5 m above the ground.</summary>
    public static Vector3 StartPoint(Vector3 P, Vector3 F, bool win, Transform? ignore)
    {
        if (win) return P + 20f * F + new Vector3(0f, 4f, 0f);
        var Q = P + 30f * F + new Vector3(0f, 30f, 0f);
        float g = GroundHeight(Q.x, Q.z, ignore);
        return new Vector3(Q.x, MathF.Max(Q.y, g + Clearance), Q.z);
    }

    /// <summary>
    /// The height of whatever lies under a point, from a ray cast down from high above; the aircraft
    /// itself does not count. A cast up from the sea level would pass through one-sided terrain.
    /// </summary>
    public static float GroundHeight(float x, float z, Transform? ignore)
    {
        var hits = Physics.RaycastAll(new Vector3(x, CastHeight, z), Vector3.down, CastHeight + 1000f);
        float best = float.NegativeInfinity;
        foreach (var h in hits)
        {
            if (ignore is not null && h.transform is { } t && (t == ignore || t.IsChildOf(ignore))) continue;
            if (h.point.y > best) best = h.point.y;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }
}
