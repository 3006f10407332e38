using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Moves the map image under the fixed orthographic map camera: mouse or touch panning with inertia, pinch and
/// wheel zoom, keyboard and gamepad panning; keeps the image inside the view and computes the geographic bounds
/// of what is shown. Reports to <see cref="MapManager"/> on the same object by message name.
/// Timing is on the real-time clock, so the map works while the game's time scale is 0.
/// </summary>
public class MapMove : MonoBehaviour
{
    /// <summary>The world's Mercator band: latitudes beyond it have no pixel row.</summary>
    public const float MaxLatitude = 75.49f;

    public Transform? Map1;
    public Camera? MapCamera;
    public Camera? WidgetCamera;
    public bool Polar = true;
    public Vector2 CurrentPosition;
    public Vector2 CurrentImagePosition;
    public Vector2 CurrentBoundP1;
    public Vector2 CurrentBoundP2;
    public bool Frozen;
    public Vector2 MapCenterStart;
    public Vector2 MapImageCenterStart;
    public bool FixedHeight = true;
    public float MapWidth = 360f;
    public float MapHeight = 180f;
    public float MinCameraSize = 0.025f;
    public float MaxCameraSize = 1f;
    public float maxCameraSize = 1f;
    public Camera? Camera2;
    public int MapSizePixelsX = 512;
    public int MapSizePixelsY = 512;
    public int WorldWidthPixels = 16384;
    public int WorldHeightPixels = 10752;
    public float XOffset;

    /// <summary>Screen fractions per second the arrow keys and the gamepad stick pan by; zoom factor per second of +/- or a shoulder.</summary>
    public float KeyPanPerSecond = 0.6f;
    public float KeyZoomPerSecond = 3f;
    /// <summary>Share of the zoom one wheel notch changes.</summary>
    public float WheelZoomStep = 0.15f;

    public Vector2 deltaPos;
    public Vector2 lastPos;
    public float lastTime;
    public bool dragging;
    public int mousedown = -1;
    public Rect rectBoundingBox;
    public float lastDistance;
    public Vector2 touchCenter;
    public float totalDragDifference;
    public bool beganOccur;
    public bool beganTwoOccur;

    public float Ortho
    {
        get => MapCamera != null ? MapCamera.orthographicSize : 1f;
        set
        {
            if (MapCamera != null) MapCamera.orthographicSize = value;
            if (Camera2 != null) Camera2.orthographicSize = value;
        }
    }

    public float Aspect => MapCamera != null ? MapCamera.aspect : (float)Screen.width / Math.Max(1, Screen.height);

    public Vector3 ImageScale => Map1 != null ? Map1.localScale : Vector3.one;

    protected virtual void Awake()
    {
        maxCameraSize = FixedHeight ? MaxCameraSize : MaxCameraSize * Screen.height / ((1f - XOffset) * Screen.width);
        MapImageCenterStart = new Vector2(CalculatePixelFromLongitude(MapCenterStart.x), CalculatePixelFromLatitude(MapCenterStart.y));
        rectBoundingBox = new Rect(0f, 0f, Screen.width, Screen.height);
    }

    protected virtual void OnEnable()
    {
        dragging = false;
        mousedown = -1;
        lastTime = Time.realtimeSinceStartup;
        UpdateBounds();
    }

    // ---- Conversions --------------------------------------------------------------------------------

    public float CalculatePixelFromLongitude(float lon) => (lon + 180f) / 360f * WorldWidthPixels;

    public float CalculatePixelFromLatitude(float lat)
    {
        double r = Math.Clamp(lat, -MaxLatitude, MaxLatitude) * Math.PI / 180.0;
        return (float)(WorldWidthPixels / (2.0 * Math.PI) * Math.Log((1.0 + Math.Sin(r)) / Math.Cos(r)) + WorldHeightPixels / 2);
    }

    public float CalculateLongitudeFromPixel(float x) => x / WorldWidthPixels * 360f - 180f;

    public float CalculateLatitudeFromPixel(float y) =>
        (float)(Math.Asin(Math.Tanh((y - WorldHeightPixels / 2) / (WorldWidthPixels / (2.0 * Math.PI)))) * 180.0 / Math.PI);

    public void SetMapCenterStart(float Latitude, float Longitude)
    {
        MapCenterStart = new Vector2(Longitude, Latitude);
        MapImageCenterStart = new Vector2(CalculatePixelFromLongitude(Longitude), CalculatePixelFromLatitude(Latitude));
    }

    public bool IsInMap(float Latitude, float Longitude)
    {
        if (Polar) return Math.Abs(MapCenterStart.y - Latitude) < 16f;
        if (Latitude < CurrentBoundP1.y || Latitude >= CurrentBoundP2.y) return false;
        Longitude = MapManager.ReformAngle(Longitude);
        if (CurrentBoundP2.x > CurrentBoundP1.x) return Longitude >= CurrentBoundP1.x && Longitude < CurrentBoundP2.x;
        // The view spans the date line.
        return Longitude >= CurrentBoundP1.x || Longitude < CurrentBoundP2.x;
    }

    public bool IsInMap2(float Latitude, float Longitude) =>
        Longitude >= MapCenterStart.x - MapWidth / 2f && Longitude < MapCenterStart.x + MapWidth / 2f &&
        Latitude >= MapCenterStart.y - MapHeight / 2f && Latitude < MapCenterStart.y + MapHeight / 2f;

    // ---- Input ------------------------------------------------------------------------------------------

    Vector2 Fraction(Vector3 screen) => new(screen.x / Math.Max(1, Screen.width), screen.y / Math.Max(1, Screen.height));

    /// <summary>Menu maps under their views' widgets: a press on a widget is the widget's, never a map tap.</summary>
    public bool BlockedByWidgets;

    bool OverWidget(Vector3 screen)
    {
        if (BlockedByWidgets && UICamera.isOverUI) return true;
        if (WidgetCamera == null) return false;
        var ray = WidgetCamera.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        return Physics.Raycast(ray.origin, ray.direction, 2f);
    }

    void SendOwn(string message, object? value = null)
    {
        if (value is null) gameObject.SendMessage(message, SendMessageOptions.DontRequireReceiver);
        else gameObject.SendMessage(message, value, SendMessageOptions.DontRequireReceiver);
    }

    protected virtual void Update()
    {
        if (Map1 == null) return;
        // A real touch screen's fingers always pan and tap as fingers, even where the mouse drives the game; the
        // mouse's stand-in finger 0 is left to the mouse path there, so one press is never read twice.
        bool screenTouches = Input.screenTouchCount > 0 || (touchDriven && Input.touchCount > 0);
        touchDriven = screenTouches;
        if (screenTouches || !Master.InputKeyboard) TouchStep();
        else MouseStep();
        DeviceStep();
        PadTap();
        PlaceCrosshair();
        Movement();
    }

    void MouseStep()
    {
        var mouse = Input.mousePosition;
        var f = Fraction(mouse);
        if (mousedown == -1)
        {
            bool inside = rectBoundingBox.Contains(new Vector2(mouse.x, mouse.y));
            if (Input.GetMouseButtonDown(0) && inside && !OverWidget(mouse))
            {
                mousedown = 0;
                lastPos = f;
                SendOwn("MapTouchDown", new Vector2(mouse.x, mouse.y));
            }
            else if (Input.GetMouseButtonDown(1) && inside && !OverWidget(mouse))
            {
                dragging = true;
                touchCenter = f - new Vector2(0.5f, 0.5f);
                mousedown = 1;
                lastPos = f;
            }
            else if (Input.mouseScrollDelta.y != 0f && inside && !OverWidget(mouse))
                WheelZoom(f, Input.mouseScrollDelta.y);
            return;
        }
        if (mousedown == 0 && !Input.GetMouseButton(0))
        {
            mousedown = -1;
            SendOwn("MapTouchUp", new Vector2(mouse.x, mouse.y));
            if (dragging)
            {
                dragging = false;
                if (deltaPos.magnitude < 0.01f)
                {
                    SendOwn("Map_EndMove");
                    deltaPos = Vector2.zero;
                }
            }
            return;
        }
        if (mousedown == 1 && !Input.GetMouseButton(1))
        {
            mousedown = -1;
            dragging = false;
            deltaPos = Vector2.zero;
            SendOwn("Map_EndMove");
            return;
        }
        if (mousedown == 1)
        {
            float old = Ortho;
            float next = Math.Clamp(old + (lastPos.x - f.x), MinCameraSize, maxCameraSize);
            float k = (next - old) / next;
            deltaPos = touchCenter * k;
            ApplyZoom(next);
        }
        else
        {
            SendOwn("MapTouchMove", new Vector2(mouse.x, mouse.y));
            if (!Frozen)
            {
                deltaPos = f - lastPos;
                if (deltaPos != Vector2.zero) dragging = true;
            }
        }
        lastPos = f;
    }

    void TouchStep()
    {
        int count = Input.touchCount;
        if (count == 0)
        {
            totalDragDifference = 0f;
            dragging = beganOccur = beganTwoOccur = false;
            return;
        }
        if (count == 1 && !beganTwoOccur)
        {
            var t = Input.GetTouch(0);
            var screen = new Vector3(t.position.x, t.position.y, 0f);
            var f = Fraction(screen);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    totalDragDifference = 0f;
                    deltaPos = Vector2.zero;
                    lastPos = f;
                    if (!OverWidget(screen))
                    {
                        beganOccur = true;
                        SendOwn("MapTouchDown", t.position);
                    }
                    break;
                case TouchPhase.Moved:
                    if (!OverWidget(screen))
                    {
                        SendOwn("MapTouchMove", t.position);
                        if (!Frozen)
                        {
                            dragging = true;
                            deltaPos = f - lastPos;
                            lastPos = f;
                            totalDragDifference += deltaPos.magnitude;
                        }
                    }
                    break;
                case TouchPhase.Stationary:
                    // A finger at rest holds the map; without this the last movement would repeat every frame.
                    if (dragging) deltaPos = Vector2.zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    beganOccur = false;
                    // A touch's end always reaches the map manager when a pin is being dragged, so the drag ends
                    // even over a widget; otherwise a long drag ends without a tap.
                    if ((totalDragDifference < 0.03f && !OverWidget(screen)) || MapManager.ActiveMapManager?.IsDraggingPin == true)
                        SendOwn("MapTouchUp", t.position);
                    dragging = false;
                    break;
            }
            return;
        }
        if (count < 2) return;
        totalDragDifference = 1f;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        var fa = Fraction(new Vector3(a.position.x, a.position.y, 0f));
        var fb = Fraction(new Vector3(b.position.x, b.position.y, 0f));
        if (b.phase == TouchPhase.Began)
        {
            if (!OverWidget(a.position) && !OverWidget(b.position))
            {
                lastDistance = Vector2.Distance(fa, fb);
                beganTwoOccur = true;
            }
        }
        else if (beganTwoOccur && a.phase == TouchPhase.Stationary && b.phase == TouchPhase.Stationary) deltaPos = Vector2.zero;
        else if (beganTwoOccur && (a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved))
        {
            dragging = true;
            var sw = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            deltaPos = new Vector2((a.deltaPosition.x + b.deltaPosition.x) / 2f / sw.x, (a.deltaPosition.y + b.deltaPosition.y) / 2f / sw.y);
            touchCenter = (fa + fb) / 2f - new Vector2(0.5f, 0.5f);
            float d = Vector2.Distance(fa, fb);
            float old = Ortho;
            float next = Math.Clamp(old / (d / Math.Max(1e-6f, lastDistance)), MinCameraSize, maxCameraSize);
            deltaPos += touchCenter * ((next - old) / next);
            ApplyZoom(next);
            lastDistance = d;
            SendOwn("MapTouchZoom");
        }
        if (beganTwoOccur && (a.phase is TouchPhase.Ended or TouchPhase.Canceled || b.phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            SendOwn("Map_EndMove");
            deltaPos = Vector2.zero;
        }
    }

    /// <summary>One wheel notch is one pinch step about the cursor: the point under it stays in place.</summary>
    public void WheelZoom(Vector2 screenFraction, float notches)
    {
        float old = Ortho;
        float next = Math.Clamp(old * MathF.Pow(1f - WheelZoomStep, notches), MinCameraSize, maxCameraSize);
        if (next == old) return;
        var centre = screenFraction - new Vector2(0.5f, 0.5f);
        ApplyZoom(next);
        SetOffset(OffsetFor(centre * ((next - old) / next)));
        SendOwn("Map_StartMove");
        SendOwn("Map_EndMove");
    }

    /// <summary>Arrows and +/- (unless a text field has the focus), the gamepad's left stick and shoulders.</summary>
    void DeviceStep()
    {
        if (mousedown != -1 || beganOccur || beganTwoOccur) return;
        float dt = Math.Clamp(Time.unscaledDeltaTime, 0f, 0.1f);
        var pan = Vector2.zero;
        float zoom = 0f;
        // While a text field has the focus the arrows and +/- edit the text, not the map.
        if (!Brazenwings.Engine.UI.UICamera.inputHasFocus)
        {
            if (Input.GetKey(KeyCode.LeftArrow)) pan.x -= 1f;
            if (Input.GetKey(KeyCode.RightArrow)) pan.x += 1f;
            if (Input.GetKey(KeyCode.DownArrow)) pan.y -= 1f;
            if (Input.GetKey(KeyCode.UpArrow)) pan.y += 1f;
            if (Input.GetKey(KeyCode.Plus) || Input.GetKey(KeyCode.Equals) || Input.GetKey(KeyCode.KeypadPlus)) zoom -= 1f;
            if (Input.GetKey(KeyCode.Minus) || Input.GetKey(KeyCode.KeypadMinus)) zoom += 1f;
        }
        if (Input.gamepadCount > 0)
        {
            var pad = Input.GetGamepad(0);
            var stick = new Vector2(pad.GetAxis(GamepadAxis.LeftX), -pad.GetAxis(GamepadAxis.LeftY));
            if (stick.magnitude > 0.2f) pan += stick;
            if (pad.GetButton(GamepadButton.LeftShoulder)) zoom += 1f;
            if (pad.GetButton(GamepadButton.RightShoulder)) zoom -= 1f;
        }
        if (pan == Vector2.zero && zoom == 0f)
        {
            if (keyMoving)
            {
                keyMoving = false;
                SendOwn("Map_EndMove");
            }
            return;
        }
        keyMoving = true;
        SendOwn("Map_StartMove");
        if (zoom != 0f)
        {
            float next = Math.Clamp(Ortho * MathF.Pow(KeyZoomPerSecond, zoom * dt), MinCameraSize, maxCameraSize);
            ApplyZoom(next);
        }
        // The keys move the view, so the image moves the other way.
        if (pan != Vector2.zero) SetOffset(OffsetFor(-pan * (KeyPanPerSecond * dt)));
        else SetOffset(Vector2.zero);
    }

    bool keyMoving;
    bool touchDriven;

    /// <summary>Screen point the pad taps at: the centre of the map's own rectangle, right of a left column (<see cref="XOffset"/>).</summary>
    public Vector2 PadTapPoint => new(rectBoundingBox.x + rectBoundingBox.width * (0.5f + XOffset / 2f), rectBoundingBox.center.y);

    /// <summary>Mark at <see cref="PadTapPoint"/>, shown while a pad steers the menu, so its player sees what Y or A will tap.</summary>
    public Transform? PadCrosshair;
    /// <summary>Crosshair width in map units at zoom 1; it is scaled by the zoom so it keeps its size on the screen.</summary>
    public float CrosshairSize = 0.08f;

    void PlaceCrosshair()
    {
        if (PadCrosshair == null) return;
        bool show = InputUISource.PadNavigation && MapCamera != null && AnyPadConnected();
        if (PadCrosshair.gameObject.activeSelf != show) PadCrosshair.gameObject.SetActive(show);
        if (!show) return;
        var w = MapCamera!.ScreenToWorldPoint(new Vector3(PadTapPoint.x, PadTapPoint.y, 0f));
        PadCrosshair.position = new Vector3(w.x, w.y, PadCrosshair.position.z);
        float size = CrosshairSize * Ortho;
        PadCrosshair.localScale = new Vector3(size, size, 1f);
    }

    static bool AnyPadConnected()
    {
        for (int i = 0; i < Input.gamepadCount; i++)
            if (Input.GetGamepad(i).connected) return true;
        return false;
    }

    /// <summary>
    /// The pad taps the map at its centre while it steers a menu: Y always, A only while no widget holds the focus,
    /// so A still presses the focused widget. In a flight both are flight buttons.
    /// </summary>
    void PadTap()
    {
        if (!InputUISource.PadNavigation || Frozen || mousedown != -1 || beganOccur || beganTwoOccur) return;
        bool tap = false;
        for (int i = 0; i < Input.gamepadCount; i++)
        {
            var pad = Input.GetGamepad(i);
            if (pad.GetButtonDown(GamepadButton.North) || (pad.GetButtonDown(GamepadButton.South) && UICamera.selectedObject == null))
                tap = true;
        }
        if (tap && GetComponent<MapManager>() is { } manager) manager.MapClick(PadTapPoint);
    }

    protected void ApplyZoom(float ortho)
    {
        Ortho = ortho;
        if (ViewMaster.ActiveViewManager is { } view && view.GetComponent<ViewManagerBase>() is { } v) v.ActualZoom = ortho;
        UpdateBounds();
    }

    /// <summary>
    /// Image offset, in image scales, for a movement in screen fractions: one screen width of drag moves the image
    /// one view width, one screen height one view height.
    /// </summary>
    public Vector2 OffsetFor(Vector2 fractions)
    {
        var s = ImageScale;
        float ortho = Ortho;
        return new Vector2(2f * ortho * fractions.x * Aspect / s.x, 2f * ortho * fractions.y / s.y);
    }

    void Movement()
    {
        float now = Time.realtimeSinceStartup;
        if (dragging)
        {
            SendOwn("Map_StartMove");
            SetOffset(OffsetFor(deltaPos));
        }
        else if (deltaPos.magnitude > 0.01f)
        {
            float t = Math.Clamp(now - lastTime, 0f, 1f);
            deltaPos *= 1f - t;
            SetOffset(OffsetFor(deltaPos));
        }
        else
        {
            if (deltaPos != Vector2.zero)
            {
                SendOwn("Map_EndMove");
                deltaPos = Vector2.zero;
            }
            SetOffset(Vector2.zero);
        }
        lastTime = now;
    }

    public virtual void SetOffset(Vector2 o)
    {
        if (Map1 == null) return;
        var s = ImageScale;
        float ortho = Ortho, aspect = Aspect;
        var p = Map1.localPosition;
        if (o != Vector2.zero)
        {
            float limit = (2f - ortho) / 2f;
            p += new Vector3(o.x * s.x, Math.Clamp(o.y, -limit, limit) * s.y, 0f);
        }
        float xMin = -(1f - aspect * ortho) / 2f * s.x, xMax = (1f - aspect * ortho) / 2f * s.x + XOffset * s.x * ortho * aspect;
        float yMin = -(1f - ortho) / 2f * s.y - 0.09f * ortho * s.y, yMax = (1f - ortho) / 2f * s.y;
        p.x = xMin <= xMax ? Math.Clamp(p.x, xMin, xMax) : 0f;
        p.y = yMin <= yMax ? Math.Clamp(p.y, yMin, yMax) : 0f;
        p.z = 0f;
        Map1.localPosition = p;
        UpdateBounds();
    }

    public virtual void UpdateBounds()
    {
        if (Map1 == null) return;
        var s = ImageScale;
        var p = Map1.localPosition;
        float ortho = Ortho, aspect = Aspect;
        float ppx = MapSizePixelsX / s.x, ppy = MapSizePixelsY / s.y;
        CurrentImagePosition = new Vector2(CalculatePixelFromLongitude(MapCenterStart.x) - p.x * ppx,
            CalculatePixelFromLatitude(MapCenterStart.y) - p.y * ppy);
        CurrentPosition = new Vector2(MapManager.ReformAngle(CalculateLongitudeFromPixel(CurrentImagePosition.x)),
            CalculateLatitudeFromPixel(CurrentImagePosition.y));
        CurrentBoundP1 = new Vector2(MapManager.ReformAngle(CalculateLongitudeFromPixel(CurrentImagePosition.x - ppx * ortho * aspect)),
            CalculateLatitudeFromPixel(CurrentImagePosition.y - ppy * ortho));
        CurrentBoundP2 = new Vector2(MapManager.ReformAngle(CalculateLongitudeFromPixel(CurrentImagePosition.x + ppx * ortho * aspect)),
            CalculateLatitudeFromPixel(CurrentImagePosition.y + ppy * ortho));
    }
}

/// <summary>
/// The whole-world map: a second copy of the image for endless east-west scrolling. Pins that leave the view on
/// one side move one image width to the other, and the two images swap roles when the second is nearer.
/// </summary>
public class MapMoveWorld : MapMove
{
    public Transform? Map2;

    public override void SetOffset(Vector2 o)
    {
        if (Map1 == null) return;
        var s = ImageScale;
        float ortho = Ortho, aspect = Aspect;
        float d = Math.Max(0f, (s.y - 2f * ortho) / 2f);
        if (o == Vector2.zero)
        {
            // Still kept inside the image's height: a zoom out near the top must not show past the world's edge.
            var q = Map1.localPosition;
            if (Math.Abs(q.y) > d)
            {
                Map1.localPosition = new Vector3(q.x, Math.Clamp(q.y, -d, d), q.z);
                PlaceSecond();
            }
            UpdateBounds();
            return;
        }
        var p = Map1.localPosition + new Vector3(o.x * s.x, o.y * s.y, 0f);
        float width = s.x;
        p.y = Math.Clamp(p.y, -d, d);
        p.z = 0f;
        Map1.localPosition = p;
        if (Master.FindInChildrens(Map1, "Pins") is { } pins)
            for (int i = 0; i < pins.childCount; i++)
            {
                var pin = pins.GetChild(i);
                var w = pin.position;
                // Only when the other copy's place is nearer the centre: otherwise a pin just off one side would
                // jump to beyond the other side and back every frame.
                if (w.x < -ortho * aspect && Math.Abs(w.x + width) < Math.Abs(w.x)) pin.position = w + new Vector3(width, 0f, 0f);
                else if (w.x > ortho * aspect && Math.Abs(w.x - width) < Math.Abs(w.x)) pin.position = w - new Vector3(width, 0f, 0f);
            }
        PlaceSecond();
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        PlaceSecond();
        base.OnEnable();
    }

    /// <summary>The second copy one image width left of the first when the first lies right of the origin, else right of it.</summary>
    void PlaceSecond()
    {
        if (Map1 == null || Map2 == null) return;
        var p = Map1.localPosition;
        bool left = p.x >= 0f;
        Map2.localPosition = new Vector3(p.x + (left ? -Map1.localScale.x : Map1.localScale.x), p.y, p.z);
        float x2 = Map2.localPosition.x;
        if ((left && x2 > 0f) || (!left && x2 < 0f)) Swap();
    }

    void Swap()
    {
        var pins = Master.FindInChildrens(Map1, "Pins");
        pins?.SetParent(null, true);
        (Map1, Map2) = (Map2, Map1);
        pins?.SetParent(Map1, true);
    }
}
