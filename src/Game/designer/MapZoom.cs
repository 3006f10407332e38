/*
 * Moves the map image and sets the camera's size together, either over time or at once. The Zoom
 * overloads store a target and call Begin; Update then closes the remaining gap frame by frame and
 * hands control back to MapMove at the end. The ZoomImmediate overloads apply their target within
 * the call and send neither Map_StartMove nor Map_EndMove. The overloads that take a position
 * share TargetFor and MoveToward.
 */
namespace Brazenwings.Game;

/// <summary>
/// Flies the map to a point and zoom in half a second of real time (a quartic ease-in). Disabled while idle;
/// <see cref="MapMove"/> is disabled while a fly-to runs, so input cannot fight it.
/// </summary>
public class MapZoom : MonoBehaviour
{
    public const float Duration = 0.5f;

    public Camera? Camera2;
    public Vector3 coordinate;
    public float zoomTarget = 0.6f;
    public float timeLeft;
    public float lastTime;
    public MapMove? MapMove;
    public bool reset;

    void Awake()
    {
        MapMove = GetComponent<MapMove>();
        enabled = false;
    }

    /// <summary>
    /// MapMove holds the value and the camera gets a copy, so writing through here keeps the two
    /// equal.
    /// </summary>
    float Ortho
    {
        get => MapMove != null ? MapMove.Ortho : 1f;
        set
        {
            if (MapMove != null) MapMove.Ortho = value;
            if (Camera2 != null) Camera2.orthographicSize = value;
        }
    }

    public float GetZoomFactor() => Ortho;

    public void Zoom(float Latitude, float Longitude) => Zoom(Latitude, Longitude, Ortho);

    public void ZoomAndReset(float Latitude, float Longitude)
    {
        Zoom(Latitude, Longitude, Ortho);
        // Zoom with a position leaves this flag alone, so it lasts until Update ends the flight
        // and clears FirstMoved.
        reset = true;
    }

    public void Zoom(float ZoomTarget)
    {
        reset = false;
        zoomTarget = ZoomTarget;
        Begin();
    }

    public void Zoom(float Latitude, float Longitude, float ZoomTarget)
    {
        if (MapMove == null) return;
        Longitude = NearerCopy(Longitude);
        zoomTarget = ZoomTarget;
        coordinate = TargetFor(Latitude, Longitude);
        Begin();
    }

    /// <summary>On the whole-world map the target is taken on the image copy nearer to the view.</summary>
    float NearerCopy(float longitude)
    {
        // Longitude -120 becomes 240 while the image sits left of 0, and 120 becomes -240 while it
        // sits right; from -90 to 90 nothing changes.
        if (MapMove is MapMoveWorld && MapMove.Map1 != null)
        {
            float x = MapMove.Map1.localPosition.x;
            if (longitude < -90f && x < 0f) longitude += 360f;
            else if (longitude > 90f && x > 0f) longitude -= 360f;
        }
        return longitude;
    }

    Vector3 TargetFor(float latitude, float longitude)
    {
        var manager = MapManager.ActiveMapManager;
        var r = manager != null ? manager.CalculateRelativePosition(latitude, longitude) : Vector3.zero;
        // The image moves opposite to the point: with XOffset 0, a point at (3, 2) needs the image
        // at (-3, -2).
        return new Vector3(MapMove!.XOffset * Ortho * MapMove.Aspect * 0.5f - r.x, -r.y, 0f);
    }

    void Begin()
    {
        if (MapMove == null) return;
        MapMove.enabled = false;
        gameObject.SendMessage("Map_StartMove", SendMessageOptions.DontRequireReceiver);
        timeLeft = Duration;
        lastTime = Time.realtimeSinceStartup;
        enabled = true;
    }

    public void ZoomImmediate(float ZoomTarget)
    {
        zoomTarget = ZoomTarget;
        Ortho = ZoomTarget;
        MapMove?.UpdateBounds();
    }

    public void ZoomImmediate(float Latitude, float Longitude) => ZoomImmediate(Latitude, Longitude, Ortho);

    public void ZoomImmediate(float Latitude, float Longitude, float ZoomTarget)
    {
        if (MapMove?.Map1 == null) return;
        // Ortho is set first because TargetFor scales the sideways offset by it.
        Ortho = ZoomTarget;
        coordinate = TargetFor(Latitude, NearerCopy(Longitude));
        MoveToward(1f);
    }

    void MoveToward(float share)
    {
        var image = MapMove!.Map1!;
        var s = image.localScale;
        var d = (coordinate - image.localPosition) * share;
        MapMove.SetOffset(new Vector2(d.x / s.x, d.y / s.y));
    }

    void Update()
    {
        if (MapMove?.Map1 == null) { enabled = false; return; }
        float now = Time.realtimeSinceStartup;
        timeLeft -= now - lastTime;
        lastTime = now;
        // Rises from 0 to 1 as timeLeft falls from 0.5 to 0, so the factor 2 must stay 1 /
        // Duration. With 0.25 s left, s is 0.5 and a is 0.0625, a share of the gap still open
        // rather than of the whole path. Past the end the clamp holds a at 1, which closes the
        // gap.
        float s = 1f - 2f * timeLeft;
        float a = Math.Clamp(s * s * s * s, 0f, 1f);
        MoveToward(a);
        Ortho += a * (zoomTarget - Ortho);
        if (timeLeft < 0f)
        {
            enabled = false;
            Ortho = zoomTarget;
            MapMove.enabled = true;
            MapMove.UpdateBounds();
            gameObject.SendMessage("Map_EndMove", SendMessageOptions.DontRequireReceiver);
            if (reset)
            {
                reset = false;
                if (MapManager.ActiveMapManager != null) MapManager.ActiveMapManager.FirstMoved = false;
            }
        }
    }
}
