using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The in-flight map: the world map around the aircraft with its waypoints, targets, airports and cities, the
/// mission's objectives with their progress, the status text, the map scale, the time-acceleration slider,
/// the tanker call and the cockpit inset. Opened and closed through the pilot input hub and the level.
/// </summary>
public class ViewManagerMapInGame : ViewManagerBase
{
    /// <summary>The map rig: its orthographic camera, manager, pan and fly-to.</summary>
    public GameObject? Map;
    public UISlider? TimeSlider;
    public UILabel? LblText;
    public UILabel? LblTitle, LblSubtitle;
    /// <summary>Parent of the objective rows.</summary>
    public GameObject? List;
    public UIWidget? Scale;
    public UILabel? ScaleText;
    public Material? MapMercatorMaterial, MapPolarMaterial;
    public bool isSliderFirstAccess = true;
    /// <summary>Template of one objective row.</summary>
    public string RowTemplate = "Menu/Panels/PanelObjectMap";

    EventDelegate? m_SliderChange;
    bool m_DragHandlerSet;
    int m_OpenedFrame = -1;

    public MapManager? MapManager => Map != null ? Map.GetComponentInChildren<MapManager>(true) : GetComponentInChildren<MapManager>(true);
    MapMove? MapMove => MapManager is { } m ? m.GetComponent<MapMove>() : GetComponentInChildren<MapMove>(true);
    Camera? MapCamera => MapManager?.MapCamera;

    void Awake()
    {
        // The open map's zoom, centre and pins on every flight line; nothing while it is shut.
        GameTrace.AddFlightField("mapZoom", () => IsOpen && MapCamera is { } c ? c.orthographicSize : null);
        GameTrace.AddFlightField("mapCentre", () => IsOpen && MapManager is { } m ? CentreCoordinates(m) : null);
        GameTrace.AddFlightField("mapPins", () => IsOpen && MapManager is { } m ? m.VisiblePins.Where(p => p.HasObject).Count() : null);
        GameTrace.AddFlightField("timeScale", () => Time.timeScale);
    }

    bool IsOpen => this && gameObject.activeInHierarchy;

    static float[] CentreCoordinates(MapManager m)
    {
        var c = m.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        return [c.y, c.x];
    }

    public override void InitView()
    {
        m_OpenedFrame = Time.frameCount;
        base.InitView();
        if (Level.ActiveLevel is { } level && level) ActualZoom = level.MapZoom;
        ViewMaster.ActiveViewManager = gameObject;
        var nav = TNavigator.ActiveNavigator is { } n && n ? n : null;
        if (Master.CurrentMngScenario is { } s)
        {
            // Titles and names come from other players: shown as they are, never as markup.
            if (LblTitle is not null)
            {
                LblTitle.supportEncoding = false;
                LblTitle.text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", s.Username, s.Name);
            }
            if (LblSubtitle is not null && nav is not null)
            {
                LblSubtitle.supportEncoding = false;
                LblSubtitle.text = string.Format(CultureInfo.InvariantCulture, "{0} [ {1} ]", nav.WorldArea, s.GetCoordDetails());
            }
        }
        if (Map != null) Map.SetActive(true);
        var manager = MapManager;
        var move = MapMove;
        if (manager != null && move != null && nav is not null)
        {
            manager.Polar = nav.Polar;
            move.Polar = nav.Polar;
            if (Map != null && Map.GetComponentInChildren<MeshRenderer>(true) is { } image && image.GetComponent<MapTiles>() is null)
            {
                if (nav.Polar && MapPolarMaterial is not null) image.sharedMaterial = MapPolarMaterial;
                else if (MapMercatorMaterial is not null)
                {
                    MapMercatorMaterial.mainTexture = nav.World;
                    image.sharedMaterial = MapMercatorMaterial;
                }
            }
            // A map of the navigator's window image is centred on that window; the whole-world map keeps its own centre.
            if (move is not MapMoveWorld) move.SetMapCenterStart(nav.MapCenterLatitude, nav.MapCenterLongitude);
            move.UpdateBounds();
            manager.FirstMoved = false;
            manager.ZoomImmediate(nav.CurrentLatitude, nav.CurrentLongitude, ActualZoom);
        }
        LoadMapPins();
        if (TimeSlider is not null)
        {
            m_SliderChange ??= new EventDelegate(OnSliderChange);
            if (!TimeSlider.onChange.Contains(m_SliderChange)) TimeSlider.onChange.Add(m_SliderChange);
            TimeSlider.value = 0f;
            if (!m_DragHandlerSet)
            {
                TimeSlider.onDragFinished += OnSliderDragFinished;
                m_DragHandlerSet = true;
            }
        }
        if (move != null) move.Frozen = false;
        GetComponentInChildren<OpenClosePanelCamera>(true)?.CheckOnEnable();
        TraceMap("open");
    }

    /// <summary>The map's zoom, centre and pins, with the aircraft's position, in the trace.</summary>
    void TraceMap(string what)
    {
        if (!GameTrace.Enabled || MapManager is not { } m) return;
        var nav = TNavigator.ActiveNavigator;
        // The mission's pins and the aircraft; the world's airports and cities only count.
        var pins = m.Pins.Where(p => p.ResourceName is not ("ScenarioObject" or "City"))
            .Select(p => (object)new object[] { p.Id, p.ResourceName, p.Latitude, p.Longitude }).ToList();
        GameTrace.Event("map", ("what", what), ("zoom", MapCamera is { } c ? c.orthographicSize : 0f),
            ("centre", CentreCoordinates(m)), ("aircraft", nav is not null && nav ? new[] { nav.CurrentLatitude, nav.CurrentLongitude } : null),
            ("pins", pins), ("pinCount", m.Pins.Count), ("visible", m.VisiblePins.Where(p => p.HasObject).Select(p => p.Id).ToList()));
    }

    /// <summary>Rebuilds the objective rows and every pin from scratch.</summary>
    public void LoadMapPins()
    {
        var scenario = Master.CurrentMngScenario;
        if (List != null)
        {
            for (int i = List.transform.childCount - 1; i >= 0; i--)
            {
                var child = List.transform.GetChild(i).gameObject;
                child.transform.SetParent(null, false);
                Destroy(child);
            }
            if (string.IsNullOrEmpty(scenario?.MissionStart)) AddRow("", "Startinflight", 0);
            else AddRow(scenario!.MissionStart, "takeoff", 0);
            if (scenario is not null)
                foreach (var o in scenario.ScenarioObjects)
                    if (o.IsEnemy && o.IsMainTarget) AddRow(o.ID, o.ResourceName, o.Order);
            if (string.IsNullOrEmpty(scenario?.MissionEnd)) AddRow("", "Endinflight", 0);
            else AddRow(scenario!.MissionEnd, "landing", 999);
            List.GetComponent<UIGrid>()?.Reposition();
        }

        if (MapManager is not { } manager) return;
        manager.ClearPins();
        var nav = TNavigator.ActiveNavigator is { } n && n ? n : null;
        if (nav is not null)
            foreach (var e in nav.Elements)
            {
                if (!e.IsWaypoint) continue;
                string resource = e.Id is "CAR" or "REF" ? "ScenarioObjectMoving" : e.IsAir ? "ScenarioEnemyMovingAir" : "ScenarioEnemy";
                var pin = new MapPin(e.Id, e.Latitude, e.Longitude, 0f, 2f, 0f, e.Id, e.Id, resource, 0, 2, 0);
                // A 50 nm radar circle; without a scale there is nothing to size it by.
                if (resource == "ScenarioEnemy" && e.ResourceName == "RDR") pin.AreaSize = RadarAreaSize(nav.LatitudeMapExt);
                manager.Pins.Add(pin);
            }
        if (MngMain.Cities.Count == 0 && MngMain.Airports.Count == 0) MngMain.Init();
        // Airports thin out as the view widens (Force 1): kept while out of view, every one of the world's
        // airports would be a live pin object and the map would crawl.
        foreach (var a in MngMain.Airports)
            manager.Pins.Add(new MapPin(a.Ident, a.Latitude, a.Longitude, 0f, 2f, 0f, a.Ident, a.Name, "ScenarioObject", 0, 1, 0));
        foreach (var c in MngMain.Cities)
            manager.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0f, c.Name, "", "City", 1, 1, 0));
        float heading = Level.ActiveLevel?.ActiveAircraft is { } plane && plane && nav is not null ? plane.transform.eulerAngles.y - nav.PoleHeading : 0f;
        manager.Pins.Add(new MapPin("me", nav?.CurrentLatitude ?? 0f, nav?.CurrentLongitude ?? 0f, heading, 2f, 0f, "me", "", "Aircraft", 0, 2, 0));
        manager.Refresh();
    }

    /// <summary>Diameter in map units of a circle of 50 nautical miles radius; none while the map has no scale.</summary>
    public static float RadarAreaSize(float latitudeMapExt) => latitudeMapExt > 0f ? 50f / latitudeMapExt * 1852f * 2f : 0f;

    void AddRow(string id, string type, int order)
    {
        if (List == null || Resources.Load(RowTemplate) is not GameObject template) return;
        var go = (GameObject)Instantiate(template, List.transform.position, Quaternion.identity);
        go.transform.SetParent(List.transform, true);
        go.transform.localScale = Vector3.one;
        go.SetActive(true);
        go.GetComponent<PanelObjectMap>()?.Load(id, type, order);
    }

    void OnEnable()
    {
        StartCoroutine(StatusText());
    }

    void OnDisable()
    {
        if (Map != null) Map.SetActive(false);
    }

    void Update()
    {
        UpdateScale();
    }

    void UpdateScale()
    {
        var nav = TNavigator.ActiveNavigator;
        if (nav is null || !nav || nav.LatitudeMapExt == 0f || MapCamera is not { } cam)
        {
            if (Scale is not null) Scale.gameObject.SetActive(false);
            if (ScaleText is not null) ScaleText.text = "";
            return;
        }
        if (Scale is not null) Scale.gameObject.SetActive(true);
        if (ScaleText is not null)
            ScaleText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} nm", nav.LatitudeMapExt / 1852f * cam.orthographicSize / 7f);
    }

    IEnumerator StatusText()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            if (LblText is not null && StateManager.ActiveStateManager is { } s && s)
            {
                var nav = TNavigator.ActiveNavigator;
                // Fuel is kept in pounds.
                LblText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0}\n{1:0.0}\n{2:0} ft\n{3:0} kts\n{4:#,##0} lbs",
                    nav is not null && nav ? nav.CurrentLatitude : 0f, nav is not null && nav ? nav.CurrentLongitude : 0f,
                    s.Altitude / 0.3048f, s.Speed / 0.514444f, s.FuelLeft);
            }
            yield return wait;
        }
    }

    /// <summary>Back to the flight. The key that opened the map in this frame does not close it again.</summary>
    public void ResumeClick()
    {
        if (Time.frameCount == m_OpenedFrame) return;
        if (IsOpen) TraceMap("close");
        if (InputManager.ActiveInputManager is { } hub && hub) hub.HideMap();
        else Level.ActiveLevel?.HideMap();
    }

    public void PauseClick()
    {
        ResumeClick();
        if (InputManager.ActiveInputManager is { } hub && hub) hub.SetPaused();
    }

    /// <summary>Flies back to the aircraft, which the own pin then follows again.</summary>
    public void CentermapClick()
    {
        if (TNavigator.ActiveNavigator is { } nav && nav && MapManager is { } m)
            m.ZoomAndReset(nav.CurrentLatitude, nav.CurrentLongitude);
    }

    /// <summary>Calls one tanker near the aircraft and makes it the waypoint; nothing while one is out.</summary>
    public void RefuelClick()
    {
        if (TNavigator.ActiveNavigator is not { } nav || !nav) return;
        if (nav.FindElement("REF") is not null) return;
        var tanker = new World_element
        {
            Id = "REF",
            ResourceName = "REF",
            IsAir = true,
            IsWaypoint = true,
            Latitude = nav.CurrentLatitude + Random.Range(-0.1f, 0.1f),
            Longitude = nav.CurrentLongitude + Random.Range(-0.1f, 0.1f),
        };
        nav.AddAirElement(tanker);
        nav.SetWaypoint(tanker.Id, tanker.Latitude, tanker.Longitude);
        Level.ActiveLevel?.SetRadarTargetByID("REF");
        GameTrace.Event("refuel", ("lat", tanker.Latitude), ("lon", tanker.Longitude));
        ResumeClick();
    }

    /// <summary>Time runs 1 to 6 times as fast; dragging the slider must not pan the map.</summary>
    public void OnSliderChange()
    {
        if (TimeSlider is null) return;
        Time.timeScale = 1f + 5f * TimeSlider.value;
        if (isSliderFirstAccess) isSliderFirstAccess = false;
        else if (MapMove is { } move) move.Frozen = true;
    }

    public void OnSliderDragFinished()
    {
        if (MapMove is { } move) move.Frozen = false;
    }

    /// <summary>Selects the pin of an objective and flies the map to it.</summary>
    public void SelectListObject(string ObjectID)
    {
        if (MapManager is not { } m) return;
        var pin = m.SelectPin(ObjectID) ?? m.Pins.FirstOrDefault(p => p.Id == ObjectID);
        if (pin is null) return;
        m.Zoom(pin.Latitude, pin.Longitude);
    }

    /// <summary>A chosen pin becomes the waypoint and the radar's target; the own aircraft is no waypoint.</summary>
    public void MapSelectionChanged(PinSelectable pinSelectable)
    {
        if (pinSelectable == null || pinSelectable.MapPin is not { } pin || pin.Id == "me") return;
        if (TNavigator.ActiveNavigator is { } nav && nav) nav.SetWaypoint(pin.Id, pin.Latitude, pin.Longitude);
        Level.ActiveLevel?.SetRadarTargetByID(pin.Id);
        GameTrace.Event("mapWaypoint", ("id", pin.Id), ("lat", pin.Latitude), ("lon", pin.Longitude));
    }

    /// <summary>Removes the pins of an object the world no longer has.</summary>
    public void RefreshObject(string ID)
    {
        if (TNavigator.ActiveNavigator is { } nav && nav && nav.FindElement(ID) is not null) return;
        if (MapManager is not { } m) return;
        foreach (var pin in m.Pins.Where(p => p.Id == ID).ToList())
        {
            if (pin.HasObject) Destroy(pin.PinObject!);
            pin.PinObject = null;
            m.Pins.Remove(pin);
        }
        m.Refresh();
    }

    public void Map_Zoomed(float zoomValue)
    {
        if (Level.ActiveLevel is { } level && level) level.MapZoom = zoomValue;
    }
}
