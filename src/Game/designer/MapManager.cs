/*
 * Runs the pin side of the world map, driven by messages that MapMove sends by method name to its
 * own object. A press passes through MapTouchDown, MapTouchMove and MapTouchUp: near a movable pin
 * it becomes a drag, otherwise a short one ends in MapClick. When the map settles, Map_EndMove
 * works out VisiblePins from Pins, the zoom and the view, then creates or destroys pin objects
 * under PinsHolder. A drag keeps its state in pinMoving and the values saved beside it, and holds
 * MapMove.Frozen until release. After changing Pins, call Refresh so that the objects follow.
 */
namespace Brazenwings.Game;

/// <summary>Implemented by the scenario builder's frame: whether its objects page is shown, for the map's "LaunchBox2" taps.</summary>
public interface IMapBuilderView
{
    bool ObjectsPageShown { get; }
}

/// <summary>
/// Controller of the two-dimensional world map: owns the pins a view wants, decides after every movement which
/// of them get a pin object (zoom range, view, thinning), turns taps and drags from <see cref="MapMove"/> into
/// pin selection, pin dragging and view events, and converts between screen points, map positions and
/// latitude/longitude. View events go to <see cref="ViewMaster.ActiveViewManager"/> by method name; a missing
/// receiver is never an error.
/// </summary>
public class MapManager : MonoBehaviour
{
    /// <summary>
    /// In screen fractions, not pixels: on a screen 1000 pixels wide, a press that moved 20 pixels
    /// sideways gives 0.02 and is a tap, while 40 pixels give 0.04 and are not.
    /// </summary>
    public const float DRAG_TRESHOLD = 0.03f;
    public const float DoubleTapSeconds = 0.5f;

    public static MapManager? ActiveMapManager;

    public Transform? PinsHolder;
    public Camera? MapCamera;
    /// <summary>
    /// Positions are computed from this flag, but the view test in MapMove.IsInMap reads MapMove's
    /// own Polar, so both have to be set alike.
    /// </summary>
    public bool Polar;
    public readonly List<MapPin> Pins = [];
    public readonly List<MapPin> VisiblePins = [];
    public MapMove? MapMove;
    public bool FirstMoved;
    /// <summary>
    /// Starts ten seconds before the clock's zero, so that a first tap right after startup is not
    /// taken for the second of a pair.
    /// </summary>
    public float lastClickTime = -10f;
    public Vector2 initialTouch;
    public Vector2 deltaTouch;
    public PinMovable? pinMoving;
    public Vector3 pinMovableOffset;
    public Vector2 PinMovableCoordinate;
    public Vector3 PinMovablePosition;

    /// <summary>Thinning looks only at pins of nearby grid cells instead of every visible pin.</summary>
    readonly MapSpatialGrid grid = new();

    public bool IsDraggingPin => pinMoving != null;

    void OnEnable()
    {
        ActiveMapManager = this;
        MapMove = GetComponent<MapMove>();
    }

    void OnDestroy()
    {
        if (ActiveMapManager == this) ActiveMapManager = null;
    }

    MapZoom? Zoomer => GetComponent<MapZoom>();

    float Ortho => MapMove != null ? MapMove.Ortho : 1f;

    static void SendView(string message, object? value = null)
    {
        if (ViewMaster.ActiveViewManager is not { } view) return;
        if (value is null) view.SendMessage(message, SendMessageOptions.DontRequireReceiver);
        else view.SendMessage(message, value, SendMessageOptions.DontRequireReceiver);
    }

    Vector3 WorldPoint(Vector2 screen)
    {
        if (MapCamera == null) return Vector3.zero;
        var w = MapCamera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        return new Vector3(w.x, w.y, 0f);
    }

    static Vector2 ScreenFraction(Vector2 p) => new(p.x / Math.Max(1, Screen.width), p.y / Math.Max(1, Screen.height));

    // ---- Operations -----------------------------------------------------------------------------------

    public void Refresh()
    {
        // Bounds come first, because Map_EndMove tests pins against them through IsInMap.
        MapMove?.UpdateBounds();
        Map_EndMove();
    }

    public MapPin? SelectPin(string PinID)
    {
        // The others are deselected before the view is told, so its handler does not meet the
        // former selection. This happens even when no visible pin has the ID; then null is
        // returned and no message goes out.
        foreach (var pin in VisiblePins)
            if (pin.HasObject && pin.Id != PinID && pin.PinObject!.GetComponent<PinSelectable>() is { } s) s.Selected = false;
        foreach (var pin in VisiblePins)
            if (pin.HasObject && pin.Id == PinID && pin.PinObject!.GetComponent<PinSelectable>() is { } s)
            {
                s.Selected = true;
                SendView("MapSelectionChanged", s);
                return pin;
            }
        return null;
    }

    public void ClearPins()
    {
        foreach (var pin in VisiblePins)
            if (pin.HasObject)
            {
                Destroy(pin.PinObject!);
                pin.PinObject = null;
            }
        Pins.Clear();
    }

    public MapPin? GetNearestVisiblePin(float Latitude, float Longitude)
    {
        MapPin? best = null;
        // Also the limit of the search, in the unit of MngMain.Distance: a pin this far away or
        // farther is not found. On a tie the earlier pin stays.
        float bound = 1000000f;
        foreach (var pin in VisiblePins)
        {
            if (!pin.HasObject) continue;
            float d = MngMain.Distance(Latitude, Longitude, pin.Latitude, pin.Longitude);
            if (d < bound) { bound = d; best = pin; }
        }
        return best;
    }

    public bool IsInMap(float Latitude, float Longitude) => MapMove != null && MapMove.IsInMap(Latitude, Longitude);
    public bool IsInMap2(float Latitude, float Longitude) => MapMove != null && MapMove.IsInMap2(Latitude, Longitude);

    /// <summary>
    /// Wraps an angle into the range above -180 up to 180: 190 becomes -170, -190 becomes 170 and
    /// -180 becomes 180. The clamp catches rounding that leaves the remainder just outside 0 to
    /// 360.
    /// </summary>
    public static float ReformAngle(float Angle)
    {
        float a = Angle - 360f * MathF.Floor(Angle / 360f);
        a = Math.Clamp(a, 0f, 360f);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>(longitude, latitude) of a screen point.</summary>
    public Vector2 CalculateCoordinates(float x, float y)
    {
        if (MapMove == null) return Vector2.zero;
        var w = WorldPoint(new Vector2(x, y));
        var s = MapMove.ImageScale;
        // CurrentImagePosition is the world pixel at the view's centre. The point's distance from
        // there, divided by the image scale, is a share of the image and so converts to pixels.
        // The result is wrapped because it may lie past the date line.
        float lon = ReformAngle(MapMove.CalculateLongitudeFromPixel(MapMove.CurrentImagePosition.x + w.x / s.x * MapMove.MapSizePixelsX));
        float lat = MapMove.CalculateLatitudeFromPixel(MapMove.CurrentImagePosition.y + w.y / s.y * MapMove.MapSizePixelsY);
        return new Vector2(lon, lat);
    }

    public Vector3 CalculateRelativePosition(float Latitude, float Longitude)
    {
        if (MapMove == null) return Vector3.zero;
        if (Polar)
        {
            // Sixteen degrees of latitude make one unit and longitude 0 points straight down: with
            // the centre at latitude 90, latitude 82 and longitude 90 give r = 0.5 and the point
            // (0.5, 0).
            float r = (MapMove.MapCenterStart.y - Latitude) / 16f;
            float rad = Longitude * MathF.PI / 180f;
            return new Vector3(MathF.Sin(rad) * r, -MathF.Cos(rad) * r, 0f);
        }
        var s = MapMove.ImageScale;
        return new Vector3((MapMove.CalculatePixelFromLongitude(Longitude) - MapMove.MapImageCenterStart.x) / MapMove.MapSizePixelsX * s.x,
            (MapMove.CalculatePixelFromLatitude(Latitude) - MapMove.MapImageCenterStart.y) / MapMove.MapSizePixelsY * s.y, 0f);
    }

    public Vector3 CalculatePosition(float Latitude, float Longitude)
    {
        if (MapMove?.Map1 == null) return Vector3.zero;
        // The reference centre follows the pin across the date line; the change stays (readers wrap longitudes).
        if (Math.Abs(Longitude - MapMove.MapCenterStart.x) > 180f)
        {
            // With the centre at longitude 170, a pin at -175 is 345 degrees away; the centre
            // becomes -190 and the pin lies 15 degrees east of it. The shift must precede the
            // position below, which is measured from this centre.
            var c = MapMove.MapCenterStart;
            MapMove.SetMapCenterStart(c.y, c.x + (Longitude > c.x ? 360f : -360f));
        }
        var r = CalculateRelativePosition(Latitude, Longitude);
        var p1 = r + MapMove.Map1.position;
        if (MapMove is MapMoveWorld { Map2: { } map2 })
        {
            var p2 = r + map2.position;
            if (p2.magnitude < p1.magnitude) return p2;
        }
        return p1;
    }

    public void Zoom(float Latitude, float Longitude) => Zoomer?.Zoom(Latitude, Longitude);
    public void Zoom(float Latitude, float Longitude, float ZoomTarget) => Zoomer?.Zoom(Latitude, Longitude, ZoomTarget);
    public void Zoom(float ZoomTarget) => Zoomer?.Zoom(ZoomTarget);
    public void ZoomAndReset(float Latitude, float Longitude) => Zoomer?.ZoomAndReset(Latitude, Longitude);
    public void ZoomImmediate(float ZoomTarget) => Zoomer?.ZoomImmediate(ZoomTarget);
    public void ZoomImmediate(float Latitude, float Longitude, float ZoomTarget) => Zoomer?.ZoomImmediate(Latitude, Longitude, ZoomTarget);
    public void ZoomImmediate(float Latitude, float Longitude) => Zoomer?.ZoomImmediate(Latitude, Longitude);

    public float GetZoomFactor() => Ortho;

    // ---- Messages from MapMove and MapZoom ----------------------------------------------------------------

    void MapTouchZoom() => SendView("MapTouchZoom");

    void Map_StartMove() => FirstMoved = true;

    void MapTouchDown(Vector2 p)
    {
        if (MapMove == null || MapMove.Frozen || PinsHolder == null) return;
        initialTouch = ScreenFraction(p);
        deltaTouch = Vector2.zero;
        var w = WorldPoint(p);
        // A tenth of the view's height, as the view is 2 x Ortho high. The radius shrinks to each
        // closer pin found, so the nearest movable one wins.
        float radius = 0.2f * Ortho;
        PinMovable? candidate = null;
        for (int i = 0; i < PinsHolder.childCount; i++)
        {
            var child = PinsHolder.GetChild(i);
            if (child.GetComponent<PinMovable>() is not { } movable) continue;
            float d = Vector3.Distance(child.position, w);
            if (d < radius) { radius = d; candidate = movable; }
        }
        if (candidate == null || candidate.MapPin is not { } pin) return;
        pinMoving = candidate;
        PinMovableCoordinate = new Vector2(pin.Longitude, pin.Latitude);
        PinMovablePosition = candidate.transform.position;
        // Keeps the gap between finger and pin, so that the pin does not jump under the finger at
        // the first movement.
        pinMovableOffset = candidate.transform.position - w;
        // Has to run before Frozen is set, because MapClick ignores a frozen map. A pin already
        // selected is left out, since a click would toggle its selection off.
        if (!candidate.Selected) MapClick(p);
        MapMove.Frozen = true;
    }

    void MapTouchMove(Vector2 p)
    {
        deltaTouch = ScreenFraction(p) - initialTouch;
        if (pinMoving != null) MovePin(p, round: true);
        SendView("MapTouchMove", p);
    }

    void MovePin(Vector2 p, bool round)
    {
        if (pinMoving == null || MapMove?.Map1 == null || pinMoving.MapPin is not { } pin) return;
        var target = WorldPoint(p) + pinMovableOffset;
        var local = MapMove.Map1.InverseTransformPoint(target);
        var s = MapMove.Map1.localScale;
        float area = pinMoving.ValidArea;
        // Measured from the image's centre in world units on each axis. At or beyond ValidArea the
        // move is ignored, and the pin keeps its last accepted place and coordinates.
        if (Math.Abs(local.x * s.x) >= area || Math.Abs(local.y * s.y) >= area) return;
        pinMoving.transform.position = target;
        var c = CalculateCoordinates(p.x, p.y);
        pin.Latitude = round ? Round4(c.y) : c.y;
        pin.Longitude = round ? Round4(c.x) : c.x;
    }

    /// <summary>Coordinates written into scenarios: 4 decimal places, ties to even.</summary>
    public static float Round4(float v) => (float)Math.Round((double)v, 4, MidpointRounding.ToEven);

    void MapTouchUp(Vector2 p)
    {
        if (pinMoving == null)
        {
            if (deltaTouch.magnitude < DRAG_TRESHOLD) MapClick(p);
            return;
        }
        var moving = pinMoving;
        MovePin(p, round: false);
        var validity = moving.IsPositionValid();
        if (validity != PinMovable.PositionValidity.VALID && moving.MapPin is { } pin)
        {
            // Coordinates and object return together to what MapTouchDown saved; restoring only
            // one would leave the pin drawn away from its coordinates.
            pin.Latitude = Round4(PinMovableCoordinate.y);
            pin.Longitude = Round4(PinMovableCoordinate.x);
            moving.transform.position = PinMovablePosition;
            MessageBox.ShowString(Localization.Get(validity == PinMovable.PositionValidity.INVALID_NEED_WATER ? "OBJECT_NEED_WATER" : "OBJECT_NEED_GROUND"));
        }
        moving.PositionChanged();
        pinMoving = null;
        // Releases the hold taken in MapTouchDown; without this, panning and MapClick would stay
        // blocked.
        if (MapMove != null) MapMove.Frozen = false;
    }

    public void MapClick(Vector2 p)
    {
        if (MapMove == null || MapMove.Frozen || PinsHolder == null) return;
        var w = WorldPoint(p);
        float radius = 0.1f * Ortho;
        PinClickable? best = null;
        bool launched = false;
        for (int i = 0; i < PinsHolder.childCount; i++)
        {
            var child = PinsHolder.GetChild(i);
            float d = Vector3.Distance(child.position, w);
            if (d >= radius) continue;
            if (IsBuilderObject(child.name))
            {
                // A builder object within reach ends the search at once, even if another pin is
                // nearer; best is cleared so that a pin found earlier is not clicked as well.
                SendView("LaunchBox2", child.name);
                launched = true;
                best = null;
                break;
            }
            if (child.GetComponent<PinClickable>() is { } clickable)
            {
                best = clickable;
                radius = d;
            }
        }
        if (best == null)
        {
            SendView("MapClickNothing", p);
            // A tap that opened the builder's box neither arms nor fires the double tap.
            if (!launched)
            {
                float now = Time.realtimeSinceStartup;
                if (now - lastClickTime < DoubleTapSeconds)
                {
                    var c = CalculateCoordinates(p.x, p.y);
                    // Switches between two zoom levels about the tapped point: from 0.3 a double
                    // tap goes in to 0.099, and from 0.099 or closer it goes out to 0.4.
                    Zoom(c.y, c.x, Ortho <= 0.099f ? 0.4f : 0.099f);
                }
                else lastClickTime = now;
            }
        }
        else if (best is PinSelectable selectable)
        {
            foreach (var pin in VisiblePins)
                if (pin.HasObject && pin.PinObject!.GetComponent<PinSelectable>() is { } other && other != selectable) other.Selected = false;
            // A second tap on the same pin deselects it. The message is sent either way, so its
            // receiver has to read Selected.
            selectable.Selected = !selectable.Selected;
            SendView("MapSelectionChanged", selectable);
            ViewMaster.ActiveViewManager?.GetComponent<ViewManagerBase>()?.SelectionChanged();
        }
        else best.Click();
        SendView("MapClick", p);
    }

    /// <summary>
    /// Compares the name of a pin object, which CreatePinObject sets to the pin's Id, with the
    /// scenario's object IDs. It holds only while the active view has a builder frame whose objects
    /// page is hidden; otherwise the tap is treated as an ordinary one.
    /// </summary>
    static bool IsBuilderObject(string name)
    {
        if (Master.CurrentMngScenario is not { } scenario) return false;
        if (ViewMaster.ActiveViewManager is not { } view) return false;
        var builder = view.GetComponents<MonoBehaviour>().OfType<IMapBuilderView>().FirstOrDefault();
        if (builder is null || builder.ObjectsPageShown) return false;
        return scenario.ScenarioObjects.Any(o => o.ID == name);
    }

    // ---- Pin update ---------------------------------------------------------------------------------

    /// <summary>Decides which pins have objects: zoom range, view, and thinning of Force 1 pins by Level.</summary>
    public void Map_EndMove()
    {
        float z = Ortho;
        // Thinning distance, tied to the zoom: at 0.4 it is 0.08 world units, at 0.1 only 0.02, so
        // pins lying closer together can appear as the view zooms in.
        float near = 0.2f * z;
        // Higher Force goes first, so new Force 2 pins are in the grid before new Force 1 pins are
        // tested against it. Equal Force keeps the order of Pins.
        var candidates = Pins.Where(p => p.InRange(z)).OrderByDescending(p => p.Force).ToList(); // stable
        var isCandidate = new HashSet<MapPin>(candidates, ReferenceEqualityComparer.Instance);
        grid.Reset(near);
        var kept = new List<MapPin>();
        foreach (var pin in VisiblePins)
        {
            // Entries whose object is gone (ClearPins) leave; if still wanted they are admitted again below with a new object.
            if (!pin.HasObject) continue;
            // A Force 2 pin may stay after leaving the view, but the candidate test below still
            // drops it once it is out of zoom range or no longer in Pins.
            if (pin.Force != 2 && !(IsInMap(pin.Latitude, pin.Longitude) && pin.InRange(z))) continue;
            if (!isCandidate.Contains(pin)) continue;
            // CreatePinObject left a world position here; it is made relative to the image's
            // centre again, as for the new pins below, so that both are compared on the same
            // terms.
            pin.Position = CalculateRelativePosition(pin.Latitude, pin.Longitude);
            if (pin.Force == 1 && grid.AnyNear(pin, near)) continue;
            kept.Add(pin);
            grid.Add(pin);
        }
        var keptSet = new HashSet<MapPin>(kept, ReferenceEqualityComparer.Instance);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = VisiblePins.Count - 1; i >= 0; i--)
        {
            var pin = VisiblePins[i];
            if (keptSet.Contains(pin) || kept.Any(k => k.Id == pin.Id)) continue;
            if (pin.HasObject) Destroy(pin.PinObject!);
            pin.PinObject = null;
            VisiblePins.RemoveAt(i);
        }
        var visibleSet = new HashSet<MapPin>(VisiblePins, ReferenceEqualityComparer.Instance);
        var added = new List<MapPin>();
        foreach (var pin in candidates)
        {
            if (visibleSet.Contains(pin)) continue;
            if (!(IsInMap(pin.Latitude, pin.Longitude) || (pin.Force == 2 && IsInMap2(pin.Latitude, pin.Longitude)))) continue;
            pin.Position = CalculateRelativePosition(pin.Latitude, pin.Longitude);
            if (pin.Force == 1 && grid.AnyNear(pin, near)) continue;
            VisiblePins.Add(pin);
            visibleSet.Add(pin);
            grid.Add(pin);
            added.Add(pin);
        }
        // A separate pass, because CreatePinObject turns Position into a world position, while the
        // loop above works with relative ones.
        foreach (var pin in added)
        {
            if (pin.HasObject) continue;
            CreatePinObject(pin);
        }
    }

    void CreatePinObject(MapPin pin)
    {
        if (MapMove?.Map1 == null || PinsHolder == null) return;
        pin.Position += NearerImage(pin.Position);
        if (Resources.Load($"Menu/Pins/{pin.ResourceName}") is not GameObject template)
        {
            // The pin stays in VisiblePins without an object, so the next Map_EndMove drops it
            // and, if it is still wanted, tries to load the template again.
            Debug.LogWarning($"MapManager: no pin template \"Menu/Pins/{pin.ResourceName}\"");
            return;
        }
        var go = (GameObject)Instantiate(template, pin.Position, Quaternion.identity);
        go.transform.SetParent(PinsHolder, true);
        go.name = pin.Id;
        go.SetActive(true);
        if (go.GetComponent<PinBase>() is { } pb) pb.MapPin = pin;
        pin.PinObject = go;
    }

    /// <summary>World position of the image copy on which a relative position lies nearer to the view centre.</summary>
    Vector3 NearerImage(Vector3 relative)
    {
        // The caller has already checked MapMove and Map1. With copies at x 0.2 and -0.8, a
        // relative x of 0.6 gives 0.8 on the first and -0.2 on the second, so the second is used;
        // a tie goes to the first.
        var p1 = MapMove!.Map1!.position;
        if (MapMove is MapMoveWorld { Map2: { } map2 } && (relative + map2.position).magnitude < (relative + p1).magnitude)
            return map2.position;
        return p1;
    }
}
