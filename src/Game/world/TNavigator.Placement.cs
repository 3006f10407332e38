namespace Brazenwings.Game;

/// <summary>
/// Placement: the airports of the window with their runways, lights and buildings, and the mission elements,
/// put on a tile when it is built; waypoint markers for what is far away, and the radar handed between a marker
/// and the real object.
/// </summary>
public partial class TNavigator
{
    /// <summary>Runway length per class, metres, for the airport's footprint (the models carry their own).</summary>
    public static readonly float[] RunwayClassLengthM = [600f, 1000f, 1500f, 2000f, 2500f, 3000f, 3500f, 4000f, 4500f];

    /// <summary>Markers set directly (a destination), not from an element: a reload brings them back.</summary>
    readonly Dictionary<string, (float lat, float lon)> m_DirectWaypoints = new();

    /// <summary>Instantiates a template by path; a missing one is logged by path and gives nothing.</summary>
    static GameObject? Create(string path, Vector3 position, Transform? parent)
    {
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Debug.LogWarning("TNavigator: no template " + path);
            return null;
        }
        var go = Instantiate(template, position, Quaternion.identity);
        if (parent is not null) go.transform.SetParent(parent, true);
        return go;
    }

    /// <summary>Creates or re-enables the waypoint marker of an id.</summary>
    public void SetWaypoint(string id, float latitude, float longitude)
    {
        if (FindElement(id) is null) m_DirectWaypoints[id] = (latitude, longitude);
        bool live = InstantiatedElements.Exists(o => o && o.name == id);
        var level = Level.ActiveLevel;
        if (Waypoints?.Find(id) is { } existing)
        {
            if (!live && existing.GetComponent<TargetTag>() is { } t)
            {
                t.enabled = true;
                if (level is not null && level) level.AddTargetTag(t);
            }
            return;
        }
        var marker = Create("Elements/waypoint", WorldPositionFromCoords(latitude, longitude), Waypoints);
        if (marker is null) return;
        marker.name = id;
        if (marker.GetComponent<TargetTag>() is not { } tag) return;
        tag.Name = id;
        tag.enabled = !live;
        if (!live && level is not null && level) level.AddTargetTag(tag);
    }

    /// <summary>Enables or disables a marker's tag; true when that tag is the radar's current waypoint.</summary>
    public bool SetRemoteWaypoint(string id, bool enabled)
    {
        if (Waypoints?.Find(id) is not { } marker || marker.GetComponent<TargetTag>() is not { } tag) return false;
        tag.enabled = enabled;
        return Level.ActiveLevel is { } level && level && level.RadarCurrentWaypoint == tag;
    }

    public bool IsWaypoint(string id) => Waypoints?.Find(id) is not null;

    /// <summary>Markers of every element flagged as a waypoint, and of the destinations set directly, after the tiles are built.</summary>
    System.Collections.IEnumerator initWaypoints(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        foreach (var e in Elements.ToArray())
            if (e.IsWaypoint) SetWaypoint(e.Id, e.Latitude, e.Longitude);
        foreach (var (id, at) in m_DirectWaypoints.ToArray())
            if (FindElement(id) is null) SetWaypoint(id, at.lat, at.lon);
    }

    /// <summary>Adds an airborne element (the tanker) and creates it at once unless it is already in the scene.</summary>
    public void AddAirElement(World_element element)
    {
        Elements.Add(element);
        if (InstantiatedElements.Exists(o => o && o.name == element.Id)) return;
        var p = WorldPositionFromCoords(element.Latitude, element.Longitude);
        var go = Create("Elements/" + element.ResourceName, new Vector3(p.x, 10000f, p.z), Airs);
        if (go is null) return;
        go.transform.position = new Vector3(p.x, MathF.Max(GroundHeight(p.x, p.z), 0f) + VerticalOffset(go), p.z);
        go.name = element.Id;
        NameTags(go, element);
        InstantiatedElements.Add(go);
    }

    /// <summary>Forgets a destroyed object: its elements and its marker.</summary>
    public void RemoveElement(GameObject placed)
    {
        InstantiatedElements.Remove(placed);
        Elements.RemoveAll(e => e.Id == placed.name);
        m_DirectWaypoints.Remove(placed.name);
        if (Waypoints?.Find(placed.name) is { } marker) Destroy(marker.gameObject);
    }

    static float VerticalOffset(GameObject go)
    {
        // No destroyable-target data on this element yet: it stands on the ground.
        Debug.LogWarning("TNavigator: " + go.name + " has no destroyable target; placed without a vertical offset");
        return 0f;
    }

    /// <summary>The first tag gets the id and is registered; further tags are numbered after it.</summary>
    static TargetTag? NameTags(GameObject go, World_element element)
    {
        var tags = go.GetComponentsInChildren<TargetTag>(true);
        for (int i = 0; i < tags.Length; i++) tags[i].Name = i == 0 ? element.Id : element.Id + i;
        if (tags.Length == 0) return null;
        tags[0].IsWaypoint = element.IsWaypoint;
        if (Level.ActiveLevel is { } level && level) level.AddTargetTag(tags[0]);
        return tags[0];
    }

    /// <summary>Hands the radar from the marker of an id to the object just placed.</summary>
    void HandOver(string id, TargetTag? tag)
    {
        if (SetRemoteWaypoint(id, false) && tag is not null && Level.ActiveLevel is { } level && level) level.SetRadarTarget(tag);
    }

    /// <summary>
    /// When a rebuild destroys what the radar follows, the radar goes back to the marker of that id (enabled again
    /// by the caller), so it keeps pointing at the destination.
    /// </summary>
    public void HandBack(GameObject doomed)
    {
        if (Level.ActiveLevel is not { } level || !level || level.RadarCurrentWaypoint is not { } current || !current) return;
        if (!current.transform.IsChildOf(doomed.transform)) return;
        if (Waypoints?.Find(doomed.name)?.GetComponent<TargetTag>() is { } marker) level.SetRadarTarget(marker);
    }

    /// <summary>The tile's box in degrees: south, north, west, east (west and east unwrapped).</summary>
    public (float s, float n, float w, float e) TileBox(int offsetx, int offsety)
    {
        float s = CalculateLatitudeFromPixel(quadroStarty + pxstarty + 16 * offsety);
        float n = CalculateLatitudeFromPixel(quadroStarty + pxstarty + 16 * offsety + 16);
        float w = (quadroStartx + pxstartx + 16 * offsetx) / PixelsPerWorld * 360f - 180f;
        float e = (quadroStartx + pxstartx + 16 * offsetx + 16) / PixelsPerWorld * 360f - 180f;
        return (s, n, w, e);
    }

    /// <summary>
    /// Where a point lies in a tile, metres east and north of its south-west corner; null when it is not strictly inside.
    /// Longitudes are compared the short way round, so a box across 180 degrees holds its points.
    /// </summary>
    public Vector2? InTile(int offsetx, int offsety, float latitude, float longitude)
    {
        var (s, n, w, e) = TileBox(offsetx, offsety);
        float d = ShortLongitude(longitude - w);
        if (!(latitude > s && latitude < n && d > 0f && d < e - w)) return null;
        return new Vector2(d / (e - w) * longitudeWidth, (latitude - s) / (n - s) * latitudeHeight);
    }

    /// <summary>Places the airports and the mission elements that lie on a freshly built tile.</summary>
    public void PlaceOnTile(TerrainPart tile, int offsetx, int offsety)
    {
        if (Polar) return;
        var corner = tile.transform.position;
        foreach (var airport in Airports)
            if (InTile(offsetx, offsety, airport.Latitude, airport.Longitude) is { } local)
                PlaceAirport(tile, airport, new Vector3(corner.x + local.x, 0f, corner.z + local.y));
        foreach (var element in Elements.ToArray())
            if (InTile(offsetx, offsety, element.Latitude, element.Longitude) is { } local)
                PlaceElement(tile, element, new Vector3(corner.x + local.x, 0f, corner.z + local.y));
    }

    /// <summary>
    /// The highest ground under an airport: its model's footprint and every runway's length, so no summit or
    /// slope pokes through the apron or a runway.
    /// </summary>
    public float AirportGround(TerrainPart tile, World_airport airport, Vector3 at)
    {
        float high = float.MinValue;
        void Sample(Vector3 p) => high = MathF.Max(high, TileHeight(tile, p.x, p.z));
        var model = at + airport.Offset;
        float half = AirportHalfSizeM(airport.BaseType);
        var turn = Quaternion.Euler(0f, airport.Heading, 0f);
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                Sample(model + turn * new Vector3(i * half / 2f, 0f, j * half / 2f));
        foreach (var runway in airport.Runways)
        {
            float length = RunwayLength(runway.Name);
            var rturn = Quaternion.Euler(0f, runway.Heading, 0f);
            for (int k = -4; k <= 4; k++) Sample(at + runway.Offset + rturn * new Vector3(0f, 0f, k * length / 8f));
        }
        return high;
    }

    /// <summary>Half the side of an airport model's grass: small, medium, large.</summary>
    public static float AirportHalfSizeM(string baseType) => baseType switch { "2" => 2000f, "1" => 1400f, _ => 800f };

    static float RunwayLength(string? name)
    {
        int k = name is { Length: > 6 } && int.TryParse(name.AsSpan(6), out var c) ? Math.Clamp(c, 0, 8) : 0;
        return RunwayClassLengthM[k];
    }

    /// <summary>Height above sea of a tile's terrain at a scene point; points off the tile clamp to its edge.</summary>
    static float TileHeight(TerrainPart tile, float x, float z)
    {
        if (tile.PartTerrainSD is not { } terrain || !terrain) return 0f;
        return terrain.SampleHeight(new Vector3(x, 0f, z)) - TerrainPart.SeaLevelM;
    }

    void PlaceAirport(TerrainPart tile, World_airport airport, Vector3 at)
    {
        float h = AirportGround(tile, airport, at);
        var root = Create("Elements/Airports/airport", new Vector3(at.x, MathF.Max(h, 5f) + 5f, at.z), tile.Elements);
        if (root is null) return;
        root.name = airport.Ident;
        var tag = root.GetComponentInChildren<TargetTag>(true);
        if (tag is not null)
        {
            tag.Name = airport.Ident;
            if (Level.ActiveLevel is { } level && level) level.AddTargetTag(tag);
        }
        HandOver(airport.Ident, tag);
        var origin = root.transform.position;
        if (Create("Elements/Airports/airport" + airport.BaseType, origin + airport.Offset, root.transform) is { } model)
            model.transform.localRotation = Quaternion.Euler(0f, airport.Heading, 0f);
        bool lights = WeatherSet.ActiveWeatherSet is { } w && w && w.Lights;
        for (int i = 0; i < airport.Runways.Count; i++)
        {
            var runway = airport.Runways[i];
            var go = Create("Elements/Runways/" + runway.Name, origin + runway.Offset, root.transform);
            if (go is null) continue;
            go.transform.localRotation = Quaternion.Euler(0f, runway.Heading, 0f);
            if (Master.FindGO(go, "platform")?.GetComponent<MeshRenderer>() is { } platform) platform.enabled = runway.Platform;
            if (runway.Type == "2")
            {
                // Its own material: the other runways of that class keep the paved look.
                if (Master.FindGO(go, "runway")?.GetComponent<MeshRenderer>() is { } surface)
                    surface.material = new Material(Shader.Find("TOLVEK/Diffuse Detail125")) { name = "runway detail", color = new Color(0.42f, 0.40f, 0.34f, 1f) };
                Master.FindGO(go, "taxiroad")?.SetActive(false);
                Master.FindGO(go, "TakeoffTag")?.SetActive(false);
            }
            if (Master.FindGO(go, "le_ident")?.GetComponent<TextMesh>() is { } le) le.text = runway.LEIdent;
            if (Master.FindGO(go, "he_ident")?.GetComponent<TextMesh>() is { } he) he.text = runway.HEIdent;
            if (lights && Create("Elements/Runways/" + runway.Name + "lights", origin + runway.Offset, go.transform) is { } l)
                l.transform.localRotation = Quaternion.identity;
            if (i == 0 && tag is not null) tag.transform.SetPositionAndRotation(go.transform.position, go.transform.rotation);
        }
        foreach (var building in airport.Buildings)
            if (Create("Elements/Buildings/" + building.Name, origin + building.Offset, root.transform) is { } b)
                b.transform.localRotation = Quaternion.Euler(0f, building.Heading, 0f);
        InstantiatedElements.Add(root);
    }

    void PlaceElement(TerrainPart tile, World_element element, Vector3 at)
    {
        float ground = MathF.Max(TileHeight(tile, at.x, at.z), 0f);
        if (element.IsAir)
        {
            if (InstantiatedElements.Exists(o => o && o.name == element.Id)) return;
            var air = Create("Elements/" + element.ResourceName, new Vector3(at.x, 10000f, at.z), Airs);
            if (air is null) return;
            air.name = element.Id;
            HandOver(element.Id, NameTags(air, element));
            InstantiatedElements.Add(air);
            return;
        }
        if (element.Id == "CAR")
        {
            var type = Master.Aircrafts.Find(a => a.ID == Master.Aircraft)?.CarrierType;
            if (string.IsNullOrEmpty(type)) return;
            var carrier = Create("Carriers/" + type, new Vector3(at.x, 0f, at.z), tile.Elements);
            if (carrier is null) return;
            carrier.name = "CAR";
            HandOver("CAR", NameTags(carrier, element));
            if (WeatherSet.ActiveWeatherSet is not { Lights: true }) Master.FindGO(carrier, "LandingLights")?.SetActive(false);
            InstantiatedElements.Add(carrier);
            if (carrier.transform.Find("Carrier") is { } ship && Level.ActiveLevel is { } level && level) level.SetActiveCarrier(ship.gameObject);
            return;
        }
        var go = Create("Elements/" + element.ResourceName, new Vector3(at.x, ground, at.z), tile.Elements);
        if (go is null) return;
        go.name = element.Id;
        HandOver(element.Id, NameTags(go, element));
        InstantiatedElements.Add(go);
    }
}
