namespace Brazenwings.Game;

/// <summary>The scenario's in-flight start point in the builder: dragging it moves the start.</summary>
public class PinAircraftDesigner : PinMovable
{
    public Transform? aircraft;

    /// <summary>Only the symbol turns (the base would turn the whole look, heading ring included).</summary>
    protected override void Start()
    {
        if (aircraft != null && mapPin != null) aircraft.localRotation = Quaternion.Euler(0f, 0f, -mapPin.Angle);
    }

    public override void PositionChanged()
    {
        if (ViewManagerBuilderBase.Active?.Scenario is not { } scenario || mapPin == null) return;
        scenario.MissionStartLatitude = MapManager.Round4(mapPin.Latitude);
        scenario.MissionStartLongitude = MapManager.Round4(mapPin.Longitude);
    }
}

/// <summary>A scenario object in the builder: draggable, with the water and ground rule of its type.</summary>
public class PinScenarioObjectDesigner : PinMovable
{
    public GameObject? GoMini;

    ObjectPinLooks Looks => new() { Selected = GoSelected, Normal = GoNormal, Mini = GoMini, Title = Title, Description = Description };

    protected override void Awake()
    {
        base.Awake();
        Looks.HideAll();
    }

    protected override void Start()
    {
        base.Start();
        Looks.Apply(selected, zoomDetailed);
    }

    protected override void Update()
    {
        base.Update();
        Looks.Apply(selected, zoomDetailed);
    }

    public override bool Selected
    {
        get => base.Selected;
        set
        {
            base.Selected = value;
            Looks.Apply(selected, zoomDetailed);
        }
    }

    MngScenarioObject? Object =>
        mapPin == null ? null : Master.CurrentMngScenario?.ScenarioObjects.FirstOrDefault(o => o.ID == mapPin.Id);

    public override void PositionChanged()
    {
        if (Object is not { } o || mapPin == null) return;
        o.Latitude = MapManager.Round4(mapPin.Latitude);
        o.Longitude = MapManager.Round4(mapPin.Longitude);
    }

    public override PositionValidity IsPositionValid()
    {
        if (Object is not { } o || mapPin == null || ViewManagerBuilderBase.Active is not { } builder) return PositionValidity.VALID;
        return PlacementRule(o.ResourceName, builder.Window.SurfaceAt(mapPin.Latitude, mapPin.Longitude));
    }

    /// <summary>Ships, platforms and carriers need water, tanks land; a place off the window is neither.</summary>
    public static PositionValidity PlacementRule(string code, TileWindow.Surface surface) => code switch
    {
        "CAR" or "PLT" or "SHP" or "ECA" when surface != TileWindow.Surface.Water => PositionValidity.INVALID_NEED_WATER,
        "TNK" when surface != TileWindow.Surface.Land => PositionValidity.INVALID_NEED_GROUND,
        _ => PositionValidity.VALID,
    };
}

/// <summary>
/// The start-heading ring of the builder's take-off page: a press in the ring between 5 % and 10 % of the screen
/// width around the handle turns it (and the aircraft symbol with it) while the map holds still; the release
/// stores the heading in the scenario. A press nearer the centre leaves the pin to be dragged.
/// </summary>
public class PinRotation : MonoBehaviour
{
    public Transform? linkedTransf;
    public float angle;
    public int mousedown = -1;
    public Vector3 screenPos;

    static Camera? MapCamera => MapManager.ActiveMapManager?.MapCamera;
    static MapMove? Move => MapManager.ActiveMapManager?.MapMove;

    void Start()
    {
        angle = ViewManagerBuilderBase.Active?.Scenario?.MissionStartAngle ?? 0f;
        Turn();
    }

    void Turn()
    {
        transform.localRotation = Quaternion.Euler(0f, 0f, -angle);
        if (linkedTransf != null) linkedTransf.localRotation = transform.localRotation;
    }

    /// <summary>Whether a press at a screen point lies in the ring.</summary>
    public bool InRing(Vector2 press)
    {
        float d = Vector2.Distance(new Vector2(screenPos.x, screenPos.y), press);
        float w = Screen.width;
        return d > 0.05f * w && d < 0.1f * w;
    }

    /// <summary>The heading a pointer gives: 0 straight above the handle, 90 to its right, in [-90, 270).</summary>
    public static float HeadingTo(Vector2 handle, Vector2 pointer) =>
        -MathF.Atan2(pointer.y - handle.y, pointer.x - handle.x) * 180f / MathF.PI + 90f;

    void Update()
    {
        if (MapCamera is { } cam) screenPos = cam.WorldToScreenPoint(transform.position);
        bool mouse = Master.InputKeyboard;
        bool single = Input.touchCount == 1;
        var touch = single ? Input.GetTouch(0) : default;
        if (mousedown == -1)
        {
            Vector2? press = mouse
                ? (Input.GetMouseButtonDown(0) ? new Vector2(Input.mousePosition.x, Input.mousePosition.y) : null)
                : (single && touch.phase == TouchPhase.Began ? touch.position : null);
            if (press is { } p && InRing(p)) Begin();
            return;
        }
        bool held = mouse ? Input.GetMouseButton(0) : single && touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (!held)
        {
            End();
            return;
        }
        var at = mouse ? new Vector2(Input.mousePosition.x, Input.mousePosition.y) : touch.position;
        angle = HeadingTo(new Vector2(screenPos.x, screenPos.y), at);
        Turn();
    }

    void Begin()
    {
        mousedown = 0;
        if (Move is { } move) move.Frozen = true;
        // The ring is the heading's: a press on it never also drags the pin it sits on.
        if (MapManager.ActiveMapManager is { } manager && manager.pinMoving != null && manager.pinMoving == GetComponentInParent<PinMovable>())
            manager.pinMoving = null;
        GameTrace.Event("heading", ("turning", true));
    }

    /// <summary>Only a turn in progress ends here: a touch that ends while idle changes nothing.</summary>
    void End()
    {
        mousedown = -1;
        if (Move is { } move) move.Frozen = false;
        if (ViewManagerBuilderBase.Active?.Scenario is { } scenario) scenario.MissionStartAngle = angle;
        if (GetComponentInParent<PinBase>()?.MapPin is { } pin) pin.Angle = angle;
        GameTrace.Event("heading", ("angle", MathF.Round(angle, 1)));
    }
}
