namespace Brazenwings.Game;

/// <summary>
/// The world navigator on the flight scene's "Terrains": a 512-pixel window of the world files around the
/// aircraft, the 3 x 3 terrain tiles inside it with the centre tile on the scene origin, and the floating origin:
/// when the aircraft passes 500 m beyond the centre tile, the window shifts by one tile and the aircraft, the
/// camera rig, the waypoint markers and the airborne objects move back by that tile. Also the conversion between
/// latitude and longitude and scene positions, and the aircraft's current latitude and longitude.
/// </summary>
public partial class TNavigator : MonoBehaviour
{
    public const float PixelsPerWorld = 16384f;
    public const float MetresPerDegree = 111120f;
    public const float TileMetresAtEquator = 39103f;
    public const int WindowPixels = 512;
    public const int TilePixels = 16;
    /// <summary>How far past the centre tile's edge the aircraft goes before the window shifts.</summary>
    public const float ShiftMarginM = 500f;
    /// <summary>Lowest and highest start pixel of the 48-pixel tile window inside the 512-pixel window.</summary>
    public const int MinStartPixel = 16, MaxStartPixel = 448;
    public const float LowerOceanStepM = 6f;

    public static TNavigator? ActiveNavigator;

    /// <summary>Noise source: the alpha of its lower-left 65 x 65 pixels.</summary>
    public Texture2D? ext;
    public TerrainPart? Terrain1, Terrain2, Terrain3, Terrain4, Terrain5, Terrain6, Terrain7, Terrain8, Terrain9;
    /// <summary>The sea collider "Ocean"; its child is the water drawn under the aircraft.</summary>
    public Transform? Ocean;
    public Transform? CloudsLayer1Transform, CloudsLayer2Transform;
    public float[] Noise = new float[TerrainPart.Samples * TerrainPart.Samples];
    /// <summary>Deep-water map of the nine tiles, 16 x 16 pixels each.</summary>
    public Texture2D OceanMap = NewOceanMap();
    public string WorldArea = "";
    /// <summary>Heights of the window in red.</summary>
    public Texture2D World = WorldFiles.Sea(WindowPixels);
    public float CurrentLatitude, CurrentLongitude;
    public float MapCenterLongitude, MapCenterLatitude;
    public float LatitudeMapExt;
    public List<GameObject> InstantiatedElements = [];
    public Transform? Waypoints, Airs;
    public List<World_element> Elements = [];
    /// <summary>City cover of the window in red.</summary>
    public Texture2D Cities = WorldFiles.Sea(WindowPixels);
    public bool Polar;
    public float longitudeWidth = TileMetresAtEquator, latitudeHeight = TileMetresAtEquator;
    public List<World_airport> Airports = [];
    public int pxoffsetx, pxoffsety;
    public int pxstartx = 256, pxstarty = 256;
    /// <summary>[column, row]: column 0 west, row 0 north.</summary>
    public TerrainPart?[,] terrainPart = new TerrainPart?[3, 3];
    public int quadroStartx, quadroStarty;
    public float PoleHeading;
    public bool Loading;
    public bool initialized;
    public int quadro_x, quadro_y;
    public string[,] textureSet = { { "europe", "europe" }, { "europe", "europe" } };
    public Vector3 poloPosition;
    public float polarStartLongitude;

    /// <summary>Shifts made since the flight started (for the trace and tests).</summary>
    public int ShiftCount { get; private set; }
    /// <summary>Reloads of the window since the flight started.</summary>
    public int ReloadCount { get; private set; }

    public TNavigator() => ActiveNavigator = this;

    void Awake() => AddTraceFields();

    /// <summary>The world's part of the play trace's flight lines: where the aircraft is, the window, its shifts, the ground, what stands on the tiles.</summary>
    static void AddTraceFields()
    {
        static TNavigator? Live() => ActiveNavigator is { } n && n ? n : null;
        static Transform? Aircraft() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a.transform : null;
        GameTrace.AddFlightField("position", () => Aircraft() is { } t ? new object[] { MathF.Round(t.position.x, 1), MathF.Round(t.position.y, 1), MathF.Round(t.position.z, 1) } : null);
        GameTrace.AddFlightField("window", () => Live() is { } n ? new object[] { n.quadro_x, n.quadro_y, n.pxstartx, n.pxstarty } : null);
        GameTrace.AddFlightField("shifts", () => Live()?.ShiftCount);
        GameTrace.AddFlightField("reloads", () => Live()?.ReloadCount);
        GameTrace.AddFlightField("ground", () => Live() is { } n && Aircraft() is { } t ? MathF.Round(n.GroundHeight(t.position.x, t.position.z), 1) : null);
        GameTrace.AddFlightField("polar", () => Live() is { Polar: true } n ? new object[] { n.MapCenterLatitude, MathF.Round(n.PoleHeading, 1) } : null);
        GameTrace.AddFlightField("placed", () => Live()?.InstantiatedElements.Where(o => o).Select(o => (object?)o.name).ToArray());
    }

    static Texture2D NewOceanMap() =>
        new(48, 48, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp, name = "ocean map" };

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

    /// <summary>A longitude difference the short way round, in [-180, 180].</summary>
    public static float ShortLongitude(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        for (int i = 0; i < TerrainPart.Samples; i++)
            for (int j = 0; j < TerrainPart.Samples; j++)
                Noise[i * TerrainPart.Samples + j] = ext is not null ? ext.GetPixel(j, i).a : 0f;
        terrainPart[0, 0] = Terrain1; terrainPart[1, 0] = Terrain2; terrainPart[2, 0] = Terrain3;
        terrainPart[0, 1] = Terrain4; terrainPart[1, 1] = Terrain5; terrainPart[2, 1] = Terrain6;
        terrainPart[0, 2] = Terrain7; terrainPart[1, 2] = Terrain8; terrainPart[2, 2] = Terrain9;
        Waypoints = GameObject.Find("Waypoints")?.transform;
        Airs = GameObject.Find("Airs")?.transform;
        InstantiatedElements = [];
    }

    /// <summary>Selects and reads the 512-pixel window of four world files around the point.</summary>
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

        var window = new WorldWindow { quadro_x = quadro_x, quadro_y = quadro_y };
        window.LoadAll();
        // The textures replaced go at once: a long flight reloads many windows.
        if (World != window.World) Destroy(World);
        if (Cities != window.Cities) Destroy(Cities);
        World = window.World;
        Cities = window.Cities;
        textureSet = window.textureSet;
        if (!string.IsNullOrEmpty(window.WorldArea)) WorldArea = window.WorldArea;
        Airports = [.. window.Airports];

        // The drawn water under the sea collider (the horizon ring below it takes its material by itself).
        var oceanRenderer = Ocean?.GetComponentInChildren<MeshRenderer>();
        if (oceanRenderer is not null && WeatherSet.ActiveWeatherSet is { } w && w && w.OceanMaterial is not null)
            oceanRenderer.sharedMaterial = w.OceanMaterial;
        Destroy(OceanMap);
        OceanMap = NewOceanMap();
        oceanRenderer?.sharedMaterial?.SetTexture("_WaterMap", OceanMap);
        // The water map covers the three tiles across.
        Ocean?.GetComponentInChildren<TolvekWaterMove>()?.SetWaterMapSize(3f * latitudeHeight);
    }

    /// <summary>Places and builds all nine tiles at once around the point, which lies in the centre tile.</summary>
    public void LoadTerrains(float lat, float lon)
    {
        Initialize();
        if (Waypoints is not null)
            for (int i = Waypoints.childCount - 1; i >= 0; i--)
            {
                // Out of the tree at once, so the markers made again below are new ones.
                var marker = Waypoints.GetChild(i).gameObject;
                marker.transform.SetParent(null, false);
                Destroy(marker);
            }
        CurrentLatitude = lat;
        CurrentLongitude = lon;
        if (!Polar)
        {
            // Clamped so the tiles never sample outside the window; the first step then shifts or reloads.
            pxstartx = Math.Clamp(16 * (int)MathF.Floor((CalculatePixelFromLongitude(lon) - quadroStartx - 16f) / 16f), MinStartPixel, MaxStartPixel);
            pxstarty = Math.Clamp(16 * (int)MathF.Floor((CalculatePixelFromLatitude(lat) - quadroStarty - 16f) / 16f), MinStartPixel, MaxStartPixel);
        }
        pxoffsetx = pxoffsety = 0;
        PlaceTiles();
        foreach (var tile in Tiles()) tile.InitTerrain();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                terrainPart[c, r]?.LoadTerrain(c, 2 - r);
        Loading = true;
        StartCoroutine(setNeighbors(0f));
        StartCoroutine(initWaypoints(0f));
        SetCloudLayers();
        Resources.UnloadUnusedAssets();
    }

    IEnumerable<TerrainPart> Tiles()
    {
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                if (terrainPart[c, r] is { } t && t) yield return t;
    }

    /// <summary>Tile [c, r] at its south-west corner: the centre tile is centred on the scene origin.</summary>
    void PlaceTiles()
    {
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                if (terrainPart[c, r] is { } t && t)
                {
                    var before = t.transform.position;
                    t.transform.localPosition = new Vector3((c - 1.5f) * longitudeWidth, 0f, (0.5f - r) * latitudeHeight);
                    ShiftWorldSpace(t.transform, t.transform.position - before);
                }
    }

    /// <summary>Trails and world-space particles under an object moved by the origin go with it.</summary>
    static void ShiftWorldSpace(Transform root, Vector3 offset)
    {
        if (offset == Vector3.zero) return;
        foreach (var p in root.GetComponentsInChildren<ParticleSystem>(true)) p.ShiftParticles(offset);
        foreach (var t in root.GetComponentsInChildren<TrailRenderer>(true)) t.ShiftPositions(offset);
    }

    void SetCloudLayers()
    {
        if (WeatherSet.ActiveWeatherSet is not { } w || !w) return;
        var layers = new[] { CloudsLayer1Transform, CloudsLayer2Transform };
        if (w.CloudsLayerIntensity < 0.4f)
        {
            foreach (var l in layers) l?.gameObject.SetActive(false);
            return;
        }
        foreach (var l in layers) l?.gameObject.SetActive(true);
        bool thick = w.CloudsLayerIntensity >= 0.8f;
        SetLayerMaterial(CloudsLayer1Transform, thick ? w.CloudsLayer2Material : w.CloudsLayer1Material);
        SetLayerMaterial(CloudsLayer2Transform, thick ? w.CloudsLayer2aMaterial : w.CloudsLayer1aMaterial);
        if (CloudsLayer1Transform is not null) CloudsLayer1Transform.localPosition = new Vector3(0f, w.CloudsHeight + 900f, 0f);
        if (CloudsLayer2Transform is not null)
            CloudsLayer2Transform.localPosition = new Vector3(0f, w.CloudsLayerDouble ? w.CloudsHeight + 950f : 2f * w.CloudsHeight + 900f, 0f);
    }

    static void SetLayerMaterial(Transform? layer, Material? material)
    {
        if (layer is null || material is null) return;
        // The sheet and its underside.
        foreach (var r in layer.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial = material;
    }

    /// <summary>Scene position of a latitude and longitude at height 0, taking the short way across 180 degrees.</summary>
    public Vector3 WorldPositionFromCoords(float lat, float lon) => WorldPositionFromCoords(lat, lon, 0f);

    /// <summary>
    /// On the tile grid itself, as the tiles place their airports, elements and carrier: every tile is W x H metres
    /// for its 16 pixels, longitude and latitude linear inside it. A flat projection at the centre tile parts from
    /// the grid by the difference between its latitude's scale and the window centre's that sizes the tiles, some
    /// 2% of the distance at 2 degrees between them: a carrier two tiles out stood 700 m from its own marker.
    /// </summary>
    public Vector3 WorldPositionFromCoords(float lat, float lon, float alt)
    {
        if (Polar) return PolarPosition(lat, lon, alt);
        var (bx, by) = CentreTileCorner();
        double w = longitudeWidth, h = latitudeHeight;
        double x = -w / 2.0 + ShortLongitude(lon - CalculateLongitudeFromPixel(bx)) / 360.0 * PixelsPerWorld / TilePixels * w;
        double row = Math.Floor((PixelFromLatitude(lat) - by) / TilePixels);
        double s = LatitudeFromPixel(by + row * TilePixels), n = LatitudeFromPixel(by + (row + 1) * TilePixels);
        double z = -h / 2.0 + (row + (lat - s) / (n - s)) * h;
        return new Vector3((float)x, alt, (float)z);
    }

    /// <summary>Latitude (x) and longitude (y) of a scene position: the inverse of <see cref="WorldPositionFromCoords(float, float, float)"/>.</summary>
    public Vector2 CoordsFromWorldPosition(Vector3 position)
    {
        if (Polar)
        {
            var (lat, lon, _) = PolarCoords(position);
            return new Vector2(lat, lon);
        }
        var (bx, by) = CentreTileCorner();
        double w = longitudeWidth, h = latitudeHeight;
        double px = bx + (position.x + w / 2.0) / w * TilePixels;
        double tiles = (position.z + h / 2.0) / h, row = Math.Floor(tiles);
        double s = LatitudeFromPixel(by + row * TilePixels), n = LatitudeFromPixel(by + (row + 1) * TilePixels);
        return new Vector2((float)(s + (tiles - row) * (n - s)), CalculateLongitudeFromPixel((float)px));
    }

    /// <summary>World pixel of the centre tile's south-west corner, where the scene's x and z are -W/2 and -H/2.</summary>
    (float x, float y) CentreTileCorner() => (quadroStartx + pxstartx + TilePixels, quadroStarty + pxstarty + TilePixels);

    static double PixelFromLatitude(double lat)
    {
        double r = lat * Math.PI / 180.0;
        return Math.Log((1.0 + Math.Sin(r)) / Math.Cos(r)) * 2607.5945 + 5376.0;
    }

    static double LatitudeFromPixel(double y) => Math.Asin(Math.Tanh((y - 5376.0) / 2607.594515054685)) * 180.0 / Math.PI;

    /// <summary>The tile under a scene position.</summary>
    public TerrainPart? GetTerrainPartOver(float x, float z)
    {
        int c = x < -longitudeWidth / 2f ? 0 : x < longitudeWidth / 2f ? 1 : 2;
        int r = z < -latitudeHeight / 2f ? 2 : z < latitudeHeight / 2f ? 1 : 0;
        return terrainPart[c, r];
    }

    /// <summary>Texture set of the world file that holds window pixel (x, y).</summary>
    public string GetTerrainTextureOver(int x, int y)
    {
        if (Polar) return "polar";
        return textureSet[x < 256 ? 0 : 1, y < 256 ? 0 : 1];
    }

    /// <summary>Height above sea of the terrain under a scene point; below 0 over the sea floor.</summary>
    public float GroundHeight(float x, float z)
    {
        if (GetTerrainPartOver(x, z) is not { PartDataSD: { } data, PartTerrainSD: { } terrain } || !terrain) return -TerrainPart.SeaLevelM;
        return terrain.SampleHeight(new Vector3(x, 0f, z)) + terrain.transform.position.y;
    }

    /// <summary>The neighbour of tile [c, r] on a side ('W', 'E', 'N', 'S'); none beyond the window.</summary>
    public TerrainPart? Neighbour(int c, int r, char side)
    {
        (int nc, int nr) = side switch { 'W' => (c - 1, r), 'E' => (c + 1, r), 'N' => (c, r - 1), _ => (c, r + 1) };
        if (nc < 0 || nc > 2 || nr < 0 || nr > 2) return null;
        return terrainPart[nc, nr];
    }

    public void RemoveElement(string id) => Elements.RemoveAll(e => e.Id == id);

    public World_element? FindElement(string id) => Elements.Find(e => e.Id == id);

    /// <summary>Sinks the sea collider 6 m, at every call, so that a wreck goes through the surface.</summary>
    public void LowerOcean()
    {
        if (Ocean?.GetComponent<BoxCollider>() is { } box) box.center += new Vector3(0f, -LowerOceanStepM, 0f);
    }

    void FixedUpdate()
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        if (Polar)
        {
            PolarStep(aircraft);
            return;
        }
        var p = aircraft.transform.position;
        var c = CoordsFromWorldPosition(p);
        CurrentLatitude = c.x;
        CurrentLongitude = c.y;
        if (Loading) return;
        float halfW = longitudeWidth / 2f + ShiftMarginM, halfH = latitudeHeight / 2f + ShiftMarginM;
        if (p.z > halfH) Move(0, 1);
        else if (p.z < -halfH) Move(0, -1);
        else if (p.x > halfW) Move(1, 0);
        else if (p.x < -halfW) Move(-1, 0);
    }

    /// <summary>One tile north (dy 1), south, east (dx 1) or west: a shift while the window holds it, else a reload.</summary>
    public void Move(int dx, int dy)
    {
        if (ShiftAllowed(dx != 0 ? pxstartx : pxstarty, dx + dy))
        {
            Loading = true;
            if (dx != 0) pxstartx += 16 * dx;
            else pxstarty += 16 * dy;
            Shift(dx, dy);
            return;
        }
        // Past the last file row north or the first south the world goes on in the polar frame.
        Reload(polar: dy > 0 && quadro_y >= 40 || dy < 0 && quadro_y <= 0);
    }

    /// <summary>Whether the 48-pixel tile window at a start pixel can move one tile up (step 1) or down (-1) inside the 512-pixel window.</summary>
    public static bool ShiftAllowed(int start, int step) => step > 0 ? start <= 440 : start >= 20;

    /// <summary>Reads the window again around the aircraft and puts the aircraft where its latitude and longitude now lie.</summary>
    public void Reload(bool polar = false)
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        // On a carrier's deck the aircraft rides with the carrier; rebuilding the tiles would destroy both.
        if (aircraft.transform.parent is not null) return;
        Debug.Log("RELOAD");
        ReloadCount++;
        if (polar) LoadPolar();
        else LoadWorld(CurrentLatitude, CurrentLongitude);
        LoadTerrains(CurrentLatitude, CurrentLongitude);
        var p = WorldPositionFromCoords(CurrentLatitude, CurrentLongitude);
        var a = aircraft.transform.position;
        MoveWorldContents(new Vector3(p.x - a.x, 0f, p.z - a.z));
        if (level.MapMode) SendMapStart();
    }

    /// <summary>The open in-flight map redraws for the new window: its view and the map image's grid lines.</summary>
    void SendMapStart()
    {
        if (ViewMaster.ActiveViewManager is { } view && view) view.SendMessage("Start", SendMessageOptions.DontRequireReceiver);
        if (MapManager.ActiveMapManager is { MapMove.Map1: { } map } && map && map.GetComponentInChildren<MapLines>(true) is { } lines && lines)
            lines.SendMessage("Start", SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The one-tile shift: the row or column left behind is recycled to the far side and rebuilt in stages.</summary>
    void Shift(int dx, int dy)
    {
        ShiftCount++;
        pxoffsetx += dx;
        pxoffsety += dy;
        Debug.Log(dy > 0 ? "UP" : dy < 0 ? "DOWN" : dx > 0 ? "RIGHT" : "LEFT");
        var old = (TerrainPart?[,])terrainPart.Clone();
        // Rows count from the north: going north (dy 1) the grid slides south by one row.
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
                terrainPart[c, r] = old[Wrap(c + dx), Wrap(r - dy)];
        PlaceTiles();
        for (int k = 0; k < 3; k++)
        {
            // The new far row or column; the west one first (a column: the south one first), a second apart.
            int c = dx > 0 ? 2 : dx < 0 ? 0 : k;
            int r = dy > 0 ? 0 : dy < 0 ? 2 : 2 - k;
            terrainPart[c, r]?.LoadTerrain(c, 2 - r, k);
        }
        MoveWorldContents(new Vector3(-dx * longitudeWidth, 0f, -dy * latitudeHeight));
        ShiftOceanMap(dx, dy);
        StartCoroutine(setNeighbors(3f));
    }

    static int Wrap(int i) => (i + 3) % 3;

    /// <summary>Moves the aircraft (unless it rides on a parent), the camera rig, the markers and the airborne objects as one teleport.</summary>
    public void MoveWorldContents(Vector3 offset)
    {
        var level = Level.ActiveLevel;
        if (level is not null && level)
        {
            if (level.ActiveAircraft is { } aircraft && aircraft)
            {
                if (aircraft.transform.parent is null)
                {
                    aircraft.MoveBy(offset);
                    ShiftWorldSpace(aircraft.transform, offset);
                }
                // On a deck the ship's group moves it below; its measured speed must not see the jump.
                else aircraft.CarriedBy(offset);
            }
            if (level.CameraGroup is { } rig && rig)
            {
                rig.transform.position += offset;
                ShiftWorldSpace(rig.transform, offset);
            }
        }
        foreach (var parent in new[] { Waypoints, Airs })
            if (parent is not null)
                for (int i = 0; i < parent.childCount; i++)
                {
                    parent.GetChild(i).position += offset;
                    ShiftWorldSpace(parent.GetChild(i), offset);
                }
    }

    void ShiftOceanMap(int dx, int dy)
    {
        var copy = OceanMap.GetPixels32();
        var next = (Color32[])copy.Clone();
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                int sx = x + 16 * dx, sy = y + 16 * dy;
                if (sx < 0 || sx > 47 || sy < 0 || sy > 47) continue;
                next[y * 48 + x] = copy[sy * 48 + sx];
            }
        OceanMap.SetPixels32(next);
        OceanMap.Apply();
    }

    /// <summary>After the delay: neighbour links, the whole ocean map, and the end of the shift.</summary>
    System.Collections.IEnumerator setNeighbors(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                if (terrainPart[c, r]?.PartTerrainSD is not { } t || !t) continue;
                t.SetNeighbors(Neighbour(c, r, 'W')?.PartTerrainSD, Neighbour(c, r, 'N')?.PartTerrainSD,
                    Neighbour(c, r, 'E')?.PartTerrainSD, Neighbour(c, r, 'S')?.PartTerrainSD);
                if (terrainPart[c, r]!.OceanMap is { } map && map)
                    for (int y = 0; y < 16; y++)
                        for (int x = 0; x < 16; x++)
                            OceanMap.SetPixel32(16 * c + x, 16 * (2 - r) + y, map.GetPixel32(x, y));
            }
        OceanMap.Apply();
        Loading = false;
    }

    void OnDestroy()
    {
        if (ActiveNavigator == this) ActiveNavigator = null;
        Destroy(World);
        Destroy(Cities);
        Destroy(OceanMap);
    }
}
