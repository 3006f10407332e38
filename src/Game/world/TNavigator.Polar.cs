namespace Brazenwings.Game;

/// <summary>
/// The polar frame beyond the Mercator files (about 75.5 degrees): the scene is laid out around the pole, latitude
/// is the distance from it and longitude the bearing to it. Its tiles come from the noise alone; it is left through
/// a Mercator load once the aircraft is more than 16 degrees from the pole (15 east and west).
/// </summary>
public partial class TNavigator
{
    public const float PolarMetresPerDegree = 111656f;
    public const float PolarTileM = 20000f;
    /// <summary>Degrees from the pole a north or south crossing, and an east or west one, stays polar within.</summary>
    public const float PolarReachNS = 16f, PolarReachEW = 15f;

    /// <summary>Frame changes since the flight started: entries into the polar frame and returns from it.</summary>
    public int PolarEntries { get; private set; }
    public int PolarExits { get; private set; }

    /// <summary>Enters the polar frame at the aircraft's latitude and longitude; the pole lies ahead in the north, behind in the south.</summary>
    public void LoadPolar()
    {
        Initialize();
        float pole = CurrentLatitude > 0f ? 90f : -90f;
        poloPosition = new Vector3(0f, 0f, (pole - CurrentLatitude) * PolarMetresPerDegree);
        MapCenterLongitude = 0f;
        LatitudeMapExt = 0f;
        polarStartLongitude = CurrentLongitude;
        pxoffsetx = pxoffsety = 0;
        Polar = true;
        MapCenterLatitude = pole;
        longitudeWidth = latitudeHeight = PolarTileM;
        Airports = [];
        Ocean?.GetComponentInChildren<TolvekWaterMove>()?.SetWaterMapSize(3f * latitudeHeight);
        PolarEntries++;
        Debug.Log("POLAR " + pole);
    }

    /// <summary>
    /// Scene position of a latitude in the polar frame: on the bearing of its own longitude from the pole, so the
    /// aircraft's own point is where it flies and others keep their place around the pole.
    /// </summary>
    Vector3 PolarPosition(float lat, float lon, float alt)
    {
        float d = (MapCenterLatitude - lat) * PolarMetresPerDegree;
        float h = (polarStartLongitude - lon) * Mathf.Deg2Rad;
        return new Vector3(poloPosition.x - d * MathF.Sin(h), alt, poloPosition.z - d * MathF.Cos(h));
    }

    /// <summary>Latitude, longitude and the heading of true north at a scene position of the polar frame; height counts in the distance.</summary>
    public (float Latitude, float Longitude, float NorthHeading) PolarCoords(Vector3 p)
    {
        float dist = Vector3.Distance(p, poloPosition);
        float b = MathF.Atan2(poloPosition.x - p.x, poloPosition.z - p.z) * Mathf.Rad2Deg;
        bool north = MapCenterLatitude > 0f;
        float lat = north ? MapCenterLatitude - dist / PolarMetresPerDegree : MapCenterLatitude + dist / PolarMetresPerDegree;
        float heading = north ? b : b + 180f;
        float lon = Mathf.Repeat(polarStartLongitude - heading, 360f);
        if (lon > 180f) lon -= 360f;
        return (lat, lon, heading);
    }

    void PolarStep(Aircraft aircraft)
    {
        var p = aircraft.transform.position;
        (CurrentLatitude, CurrentLongitude, PoleHeading) = PolarCoords(p);
        if (Loading) return;
        float halfW = longitudeWidth / 2f, halfH = latitudeHeight / 2f;
        if (p.z > halfH) MovePolar(0, 1);
        else if (p.z < -halfH) MovePolar(0, -1);
        else if (p.x > halfW) MovePolar(1, 0);
        else if (p.x < -halfW) MovePolar(-1, 0);
    }

    /// <summary>A polar edge crossing: a shift with the pole moving with the scene while near enough the pole, else back to Mercator.</summary>
    public void MovePolar(int dx, int dy)
    {
        float fromPole = MathF.Abs(MapCenterLatitude - CurrentLatitude);
        if (fromPole <= (dy != 0 ? PolarReachNS : PolarReachEW))
        {
            Loading = true;
            poloPosition -= new Vector3(dx * longitudeWidth, 0f, dy * latitudeHeight);
            Shift(dx, dy);
            return;
        }
        LeavePolar(eastWest: dx != 0);
    }

    void upPolar() => MovePolar(0, 1);
    void downPolar() => MovePolar(0, -1);
    void rightPolar() => MovePolar(1, 0);
    void leftPolar() => MovePolar(-1, 0);

    /// <summary>
    /// Back to the Mercator frame: the aircraft's heading is measured from true north again, the camera rig keeps its
    /// place behind it (turned the same way), and the window loads around the aircraft.
    /// </summary>
    void LeavePolar(bool eastWest)
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        if (aircraft.transform.parent is not null) return;
        var t = aircraft.transform;
        var e = t.eulerAngles;
        if (eastWest) Debug.Log($"LEAVE POLAR heading {PoleHeading} yaw {e.y}");
        float turn = -PoleHeading;
        var spin = Quaternion.Euler(0f, turn, 0f);
        t.rotation = Quaternion.Euler(e.x, e.y + turn, e.z);
        if (aircraft.GetComponent<Rigidbody>() is { } body && body) body.velocity = spin * body.velocity;
        aircraft.RestartFilter();
        var rig = level.CameraGroup is { } g && g ? g.transform : null;
        var rigOffset = rig is not null ? spin * (rig.position - t.position) : Vector3.zero;
        if (rig is not null) rig.rotation = spin * rig.rotation;

        float lat = CurrentLatitude, lon = CurrentLongitude;
        LoadWorld(lat, lon);
        LoadTerrains(lat, lon);
        var p = WorldPositionFromCoords(lat, lon);
        var a = t.position;
        aircraft.MoveBy(new Vector3(p.x - a.x, 0f, p.z - a.z));
        ShiftWorldSpace(t, new Vector3(p.x - a.x, 0f, p.z - a.z));
        if (rig is not null)
        {
            var before = rig.position;
            rig.position = t.position + rigOffset;
            ShiftWorldSpace(rig, rig.position - before);
        }
        PolarExits++;
        if (level.MapMode) SendMapStart();
    }
}
