using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UIDesigner", the first step of a new scenario: the world map without pins and a prompt to tap a place. The
/// tap makes an empty scenario there, flies in, blinks a frame round the place and 0.4 s of real time later
/// opens the builder on it.
/// </summary>
public class ViewManagerDesigner : ViewManagerBase
{
    public const float BuilderDelay = 0.4f;
    public const float BlinkSeconds = 0.05f;

    public GameObject? ToolbarAddScenario;
    public Renderer? SelectedFrame, SelectedFrame2;
    public float timeLeft, timeLeft2, lastTime;
    public string uiToLoad = "";
    bool stepping;

    public ViewManagerDesigner() => ActualZoom = 0.099f;

    MapManager? Manager => MainMap != null ? MainMap.GetComponentInChildren<MapManager>(true) : MapManager.ActiveMapManager;

    public override void InitView()
    {
        stepping = false;
        uiToLoad = "";
        Master.SelectedLevelName = "Scenario";
        base.InitView();
        Manager?.ZoomImmediate(ActualZoom);
        AddClick();
        TraceMap();
    }

    /// <summary>Where the map looks, for whoever reads the trace.</summary>
    void TraceMap()
    {
        if (Manager?.MapMove is { } move)
            GameTrace.Event("designermap", ("centre", new object[] { move.CurrentPosition.y, move.CurrentPosition.x }), ("ortho", move.Ortho));
    }

    public void AddClick()
    {
        ToolbarAddScenario?.SetActive(true);
        if (Manager is { } m)
        {
            m.Pins.Clear();
            m.Refresh();
        }
    }

    public override void CloseView()
    {
        stepping = false;
        Frames(false);
        base.CloseView();
        ToolbarAddScenario?.SetActive(false);
    }

    /// <summary>Back to the campaign; without one (it is not built in), where the player came from.</summary>
    public override void BackClick()
    {
        if (ViewMaster.ActiveViewMaster?.IsValidView("UILive") == true) LiveClick();
        else base.BackClick();
    }

    /// <summary>The campaign's map hands over its zoom and image positions, so the designer starts where the player looked.</summary>
    public void SetMapView(MapMoveWorld? MapsView)
    {
        if (MapsView == null || MainMap == null || MainMap.GetComponentInChildren<MapMoveWorld>(true) is not { } own) return;
        ActualZoom = MapsView.Ortho;
        Manager?.ZoomImmediate(ActualZoom);
        if (own.Map1 != null && MapsView.Map1 != null) own.Map1.position = MapsView.Map1.position;
        if (own.Map2 != null && MapsView.Map2 != null) own.Map2.position = MapsView.Map2.position;
        own.UpdateBounds();
        TraceMap();
    }

    public void MapClick(Vector2 p)
    {
        if (ToolbarAddScenario == null || !ToolbarAddScenario.activeSelf || stepping || Manager is not { } m) return;
        var c = m.CalculateCoordinates(p.x, p.y);
        float lon = c.x, lat = c.y;
        var r = m.CalculateRelativePosition(lat, lon);
        var scenario = MngScenario.Create();
        scenario.Latitude = scenario.MissionStartLatitude = MapManager.Round4(lat);
        scenario.Longitude = scenario.MissionStartLongitude = MapManager.Round4(lon);
        Master.CurrentMngScenario = scenario;
        m.Zoom(lat, lon, 0.099f);
        foreach (var frame in new[] { SelectedFrame, SelectedFrame2 })
        {
            if (frame == null) continue;
            var s = frame.transform.parent != null ? frame.transform.parent.lossyScale : Vector3.one;
            frame.transform.localPosition = new Vector3(r.x / s.x, r.y / s.y, frame.transform.localPosition.z);
            frame.enabled = true;
        }
        lastTime = Time.realtimeSinceStartup;
        timeLeft = BuilderDelay;
        timeLeft2 = BlinkSeconds;
        stepping = true;
        uiToLoad = "UIBuilder";
        GameTrace.Event("designer", ("place", new object[] { scenario.Latitude, scenario.Longitude }), ("scenario", scenario.ID));
    }

    void Frames(bool on)
    {
        if (SelectedFrame != null) SelectedFrame.enabled = on;
        if (SelectedFrame2 != null) SelectedFrame2.enabled = on;
    }

    bool moved;

    /// <summary>From the map while the player drags it.</summary>
    void MapTouchMove(Vector2 p) => moved = true;

    void Update()
    {
        // Once a drag has come to rest, the trace learns where the map looks now.
        if (moved && !Input.GetMouseButton(0) && Input.touchCount == 0 && Manager?.MapMove is { dragging: false } move && move.deltaPos == Vector2.zero)
        {
            moved = false;
            TraceMap();
        }
        if (!stepping) return;
        float now = Time.realtimeSinceStartup;
        float dt = now - lastTime;
        lastTime = now;
        timeLeft -= dt;
        timeLeft2 -= dt;
        if (timeLeft2 < 0f)
        {
            if (SelectedFrame != null) SelectedFrame.enabled = !SelectedFrame.enabled;
            if (SelectedFrame2 != null) SelectedFrame2.enabled = !SelectedFrame2.enabled;
            timeLeft2 = BlinkSeconds;
        }
        if (timeLeft < 0f)
        {
            stepping = false;
            Frames(false);
            Load(uiToLoad);
        }
    }
}
