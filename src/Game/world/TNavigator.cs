namespace Brazenwings.Game;

/// <summary>
/// The world navigator on the flight scene's "Terrains": the geo frame (Mercator pixels, tile size,
/// scene position from latitude and longitude and back), the aircraft's current latitude and longitude
/// and the mission-element lists. Terrain tiles are not built yet: the flight is over the sea plane.
/// </summary>
public class TNavigator : MonoBehaviour
{
    public const float PixelsPerWorld = 16384f;
    public const float MetresPerDegree = 111120f;
    public const float TileMetresAtEquator = 39103f;

    public static TNavigator? ActiveNavigator;

    public Transform? Ocean;
    public string WorldArea = "";
    public float CurrentLatitude, CurrentLongitude;
    public float MapCenterLongitude, MapCenterLatitude;
    public float LatitudeMapExt;
    public List<GameObject> InstantiatedElements = [];
    public Transform? Waypoints, Airs;
    public List<World_element> Elements = [];
    public bool Polar;
    public float longitudeWidth = TileMetresAtEquator, latitudeHeight = TileMetresAtEquator;
    public List<World_airport> Airports = [];
    public int pxoffsetx, pxoffsety;
    public int pxstartx = 256, pxstarty = 256;
    public int quadroStartx, quadroStarty;
    public float PoleHeading;
    public bool Loading;
    public bool initialized;
    public int quadro_x, quadro_y;
    bool m_OceanLowered;

    public TNavigator() => ActiveNavigator = this;

    public static float CalculatePixelFromLongitude(float lon) => (lon + 180f) / 360f * PixelsPerWorld;

    public static float CalculatePixelFromLatitude(float lat)
    {
        double r = lat * Math.PI / 180.0;
        return (float)(Math.Log((1.0 + Math.Sin(r)) / Math.Cos(r)) * 2607.5945 + 5376.0);
    }

    public static float CalculateLatitudeFromPixel(float y) =>
        (float)(Math.Asin(Math.Tanh((y - 5376.0) / 2607.594515054685)) * 180.0 / Math.PI);

    public static float CalculateLongitudeFromPixel(float x)
    {
        float lon = x / PixelsPerWorld * 360f - 180f;
        if (lon > 180f) lon -= 360f;
        else if (lon < -180f) lon += 360f;
        return lon;
    }

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Waypoints = GameObject.Find("Waypoints")?.transform;
        Airs = GameObject.Find("Airs")?.transform;
        InstantiatedElements = [];
    }

    /// <summary>Selects the 512-pixel window around the point: the frame only, no world files are read.</summary>
    public void LoadWorld(float lat, float lon)
    {
        Initialize();
        Polar = false;
        PoleHeading = 0f;
        float x = CalculatePixelFromLongitude(lon), y = CalculatePixelFromLatitude(lat);
        quadro_x = (int)MathF.Floor(x / 256f);
        quadro_y = Math.Min((int)MathF.Floor(y / 256f), 40);
        pxstartx = (int)MathF.Floor(x - 256f * quadro_x) - 20;
        pxstarty = (int)MathF.Floor(y - 256f * quadro_y) - 20;
        if (pxstartx < 128) { pxstartx += 256; quadro_x -= 1; }
        if (pxstarty < 128) { pxstarty += 256; quadro_y -= 1; }
        quadro_y = Math.Clamp(quadro_y, 0, 40);
        quadroStartx = 256 * quadro_x;
        quadroStarty = 256 * quadro_y;
        MapCenterLongitude = CalculateLongitudeFromPixel(quadroStartx + 256);
        MapCenterLatitude = CalculateLatitudeFromPixel(quadroStarty + 256);
        float d = CalculateLatitudeFromPixel(quadroStarty + 512) - CalculateLatitudeFromPixel(quadroStarty);
        while (d > 180f) d -= 360f;
        while (d <= -180f) d += 360f;
        LatitudeMapExt = d * MetresPerDegree;
        longitudeWidth = latitudeHeight = MathF.Cos(MathF.Abs(MapCenterLatitude) * Mathf.Deg2Rad) * TileMetresAtEquator;
        Airports = [];
        if (Ocean is not null && WeatherSet.ActiveWeatherSet is { } w && w && w.OceanMaterial is not null
            && Ocean.GetComponent<MeshRenderer>() is { } r)
            r.sharedMaterial = w.OceanMaterial;
    }

    /// <summary>Centres the tile window on the point and sets the current position.</summary>
    public void LoadTerrains(float lat, float lon)
    {
        if (Waypoints is not null)
            for (int i = Waypoints.childCount - 1; i >= 0; i--) Destroy(Waypoints.GetChild(i).gameObject);
        CurrentLatitude = lat;
        CurrentLongitude = lon;
        if (!Polar)
        {
            pxstartx = 16 * (int)MathF.Floor((CalculatePixelFromLongitude(lon) - quadroStartx - 16f) / 16f);
            pxstarty = 16 * (int)MathF.Floor((CalculatePixelFromLatitude(lat) - quadroStarty - 16f) / 16f);
        }
        pxoffsetx = pxoffsety = 0;
    }

    public Vector3 WorldPositionFromCoords(float lat, float lon) => WorldPositionFromCoords(lat, lon, 0f);

    public Vector3 WorldPositionFromCoords(float lat, float lon, float alt)
    {
        float lon0 = CalculateLongitudeFromPixel(quadroStartx + pxstartx + 24);
        float lat0 = CalculateLatitudeFromPixel(quadroStarty + pxstarty + 24);
        return new Vector3((lon - lon0) * MathF.Cos(lat0 * Mathf.Deg2Rad) * MetresPerDegree, alt, (lat - lat0) * MetresPerDegree);
    }

    /// <summary>Latitude (x) and longitude (y) of a scene position.</summary>
    public Vector2 CoordsFromWorldPosition(Vector3 position)
    {
        float w = longitudeWidth, h = latitudeHeight;
        float px = quadroStartx + pxstartx + 16 + (position.x + w / 2f) / (w / 16f);
        float py = quadroStarty + pxstarty + 16 + (position.z + h / 2f) / (h / 16f);
        return new Vector2(CalculateLatitudeFromPixel(py), CalculateLongitudeFromPixel(px));
    }

    public void RemoveElement(string id) => Elements.RemoveAll(e => e.Id == id);

    public World_element? FindElement(string id) => Elements.Find(e => e.Id == id);

    /// <summary>Sinks the sea collider once so that a wreck goes through the surface.</summary>
    public void LowerOcean()
    {
        if (m_OceanLowered || Ocean is null) return;
        if (Ocean.GetComponent<BoxCollider>() is { } box)
        {
            box.center += new Vector3(0f, -6f, 0f);
            m_OceanLowered = true;
        }
    }

    void FixedUpdate()
    {
        if (Polar || Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        var c = CoordsFromWorldPosition(aircraft.transform.position);
        CurrentLatitude = c.x;
        CurrentLongitude = c.y;
    }

    void OnDestroy() { if (ActiveNavigator == this) ActiveNavigator = null; }
}
