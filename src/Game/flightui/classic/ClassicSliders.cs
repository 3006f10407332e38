/*
 * Turns drags, keys and a throttle device into throttle, flap and air-brake values on the active
 * input manager. Throttle and flaps share a base whose OnFrame hands on the value left by the
 * previous frame, fades the pictures, reads the pointer, lets the subclass add its keys or round
 * the value, and places the thumb last. The subclasses supply the anchor, the starting value and
 * the speed at which the hub follows. The brake lever stands apart: it holds its own drag state,
 * works in screen fractions, and takes its opacity from the guide panel unless it is forced
 * visible.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A vertical classic slider: one finger (or the mouse) drags it, it fades in while held and out when
/// let go, and hands its value to the input hub once per frame. Its start area lies in a space centred
/// on the screen; touches and the pointer are mapped into that space, and a drag measures its height
/// from the area's bottom edge. The flight screen carries the newer panel's sliders instead, which read
/// the same actions; these serve the classic interface.
/// </summary>
public class GUIInputControlSlider : MonoBehaviour
{
    public float m_TimeIn = 0.1f, m_TimeOut = 0.4f;
    public float m_Scale = 1f, m_TabletScale = 1f;
    public GameObject? m_Guide;
    public float m_OffsetY;
    public float m_RangeY;
    public bool m_ExponentialAction;
    public bool m_ForceShow;
    public bool m_ControlsDisabled;
    public float m_CurrentValue;
    /// <summary>
    /// Opacity now and the opacity it fades towards: 0.1 at rest, 1 while held.
    /// </summary>
    public float m_CurrentA = 0.1f, m_TargetA = 0.1f;
    public float m_CurrentOffsetY, m_CurrentRangeY;
    /// <summary>
    /// The finger that owns the drag, or -1 for none; the mouse takes 0.
    /// </summary>
    public int m_FingerId = -1;
    /// <summary>
    /// Pixels in the screen-centred space. Its height stays 0 until SetAreaRect finds a track, and
    /// DoMove ignores input until then.
    /// </summary>
    public Rect m_AreaRect;
    public bool m_bIsDragging;
    public float m_ActualScale = 1f;
    public int m_PlayerId;
    protected InputPlayer? m_Player;
    public float m_FirstY, m_StartY;
    public float m_Width, m_Height;
    /// <summary>
    /// Shared by all sliders, so a given finger and phase is reported once between them.
    /// </summary>
    static readonly HashSet<string> WarnedPhases = [];

    public bool ExponentialAction { get => m_ExponentialAction; set => m_ExponentialAction = value; }
    public bool ForceShow { get => m_ForceShow; set => m_ForceShow = value; }
    public float Value { get => m_CurrentValue; set => m_CurrentValue = value; }
    public float TargetAlpha { get => m_TargetA; set => m_TargetA = value; }

    protected static InputManager? Hub => InputManager.ActiveInputManager is { } h && h ? h : null;

    public virtual InputPlayer Player => m_Player ??= InputMap.GetPlayer(m_PlayerId);
    public virtual bool IsSpecialDeviceAttached => false;
    float TargetScale => Master.IsTablet ? m_TabletScale : m_Scale;
    public virtual float Width => m_Width * TargetScale;
    public virtual float Height => m_Height * TargetScale;
    public virtual float XAnchorPosition => 0f;
    public virtual float YAnchorPosition => 0f;

    /// <summary>The pointer in the screen-centred space of the start area.</summary>
    public virtual Vector2 MousePosition => Centred(new Vector2(Input.mousePosition.x, Input.mousePosition.y));

    /// <summary>
    /// On a 1920 by 1080 screen the pixel (960, 540) becomes (0, 0) and the corner (0, 0) becomes
    /// (-960, -540).
    /// </summary>
    static Vector2 Centred(Vector2 p) => new(p.x - Screen.width / 2f, p.y - Screen.height / 2f);

    void Awake() => OnCreate();

    void Start() => GetStartingValue();

    void Update() => OnFrame();

    protected virtual void OnCreate()
    {
        m_Player = InputMap.GetPlayer(m_PlayerId);
        UpdateScale();
        SetAreaRect();
        SetAlpha(m_TargetA);
    }

    /// <summary>
    /// Offset and range are given for m_Scale, so on a tablet they are divided by it and multiplied
    /// by the tablet scale: a range of 0.4 at scale 0.5 becomes 0.2 at 0.25.
    /// </summary>
    public void UpdateScale()
    {
        if (Master.IsTablet)
        {
            m_CurrentRangeY = m_RangeY / m_Scale * m_TabletScale;
            m_CurrentOffsetY = m_TabletScale * m_OffsetY / m_Scale;
            m_ActualScale = m_TabletScale;
        }
        else
        {
            m_CurrentRangeY = m_RangeY;
            m_CurrentOffsetY = m_OffsetY;
            m_ActualScale = m_Scale;
        }
    }

    /// <summary>The start area from the size of the parent's picture (the track), in pixels.</summary>
    public void SetAreaRect()
    {
        // Without a parent carrying a picture the area keeps its earlier value.
        if (transform.parent is not { } parent || parent.GetComponent<GUITexture>() is not { } track) return;
        var r = track.GetScreenRect();
        // The scale is divided out because Width and Height multiply it in again. Both fields must
        // be set before the area is built, as the subclasses' anchors may use them.
        m_Width = r.width / Mathf.Max(0.0001f, TargetScale);
        m_Height = r.height / Mathf.Max(0.0001f, TargetScale);
        m_AreaRect = new Rect(XAnchorPosition, YAnchorPosition, Width, Height);
    }

    public void SetAlpha(float a)
    {
        m_CurrentA = a;
        var guide = m_Guide is { } g && g ? g.GetComponent<GUITexture>() : null;
        if (guide is not null)
        {
            var c = guide.color;
            c.a = a;
            guide.color = c;
        }
        if (GetComponent<GUITexture>() is { } own)
        {
            // The slider's own picture takes the guide's colour when there is a guide, so both
            // fade as one.
            var c = guide?.color ?? own.color;
            own.color = new Color(c.r, c.g, c.b, a);
        }
    }

    public void LerpAlphaToCurrent()
    {
        float diff = m_TargetA - m_CurrentA;
        if (MathF.Abs(diff) <= float.Epsilon) return;
        // Fading in and out have separate times. Each frame covers dt / t of the remaining gap, so
        // the fade slows towards its end: from 1 to 0.1 with 0.4 s and a frame of 0.04 s, the
        // first step gives 0.91.
        float t = diff > 0f ? m_TimeIn : m_TimeOut;
        float a = m_CurrentA + diff * Mathf.Clamp01(Time.deltaTime / t);
        // A gap below 0.01 is closed at once; otherwise the shrinking steps would hardly arrive.
        SetAlpha(MathF.Abs(diff) < 0.01f ? m_TargetA : a);
    }

    protected virtual void OnFrame()
    {
        if (Master.Paused) return;
        // While disabled, no value reaches the hub and no input is read; the opacity jumps
        // straight to its target.
        if (m_ControlsDisabled)
        {
            SetAlpha(m_TargetA);
            return;
        }
        // Runs before the input is read, so the hub receives the value as it stood after the last
        // frame's rounding and never a raw drag position.
        UpdateInputManager(Time.deltaTime);
        if (m_ForceShow) SetAlpha(1f);
        else
        {
            m_TargetA = m_bIsDragging ? 1f : 0.1f;
            LerpAlphaToCurrent();
        }
        if (Master.InputKeyboard) HandleDesktopInput();
        else HandleMobileInput();
        // Keys and devices come after the pointer and so have the last word. Rounding follows
        // both, and the thumb is placed last so that it shows the final value.
        CheckCustomInput();
        BeforeUpdatePosition();
        SetYPosition();
    }

    public virtual void GetStartingValue() { }
    public virtual void UpdateInputManager(float dt) { }
    public virtual void CheckCustomInput() { }
    public virtual void BeforeUpdatePosition() { }

    public void HandleMobileInput()
    {
        foreach (var touch in Input.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began: HandleTouchPhase_Began(touch); break;
                case TouchPhase.Moved: HandleTouchPhase_Moved(touch); break;
                case TouchPhase.Ended: HandleTouchPhase_Ended(touch); break;
                default:
                    // Once per touch: a finger held still reports this phase every frame.
                    if (WarnedPhases.Add(touch.fingerId + ":" + touch.phase))
                        Debug.LogWarning(string.Format("GUIInputControlSlider - Cannot handle touch phase: {0}", touch.phase));
                    break;
            }
        }
    }

    public void HandleTouchPhase_Began(Touch touch)
    {
        // Finger ids are used again, so a new touch forgets the old warnings. The colon keeps
        // finger 1 from matching the entries of finger 10.
        WarnedPhases.RemoveWhere(k => k.StartsWith(touch.fingerId + ":", StringComparison.Ordinal));
        // The first finger keeps the slider until it lifts; later ones are ignored.
        if (m_bIsDragging) return;
        var p = Centred(touch.position);
        if (!m_AreaRect.Contains(p)) return;
        m_TargetA = 1f;
        m_FingerId = touch.fingerId;
        m_FirstY = m_StartY = p.y;
        // The value jumps to the finger at once, before any movement.
        DoMove(p.y);
        m_bIsDragging = true;
    }

    public void HandleTouchPhase_Moved(Touch touch)
    {
        if (m_bIsDragging && touch.fingerId == m_FingerId) DoMove(Centred(touch.position).y);
    }

    public void HandleTouchPhase_Ended(Touch touch)
    {
        // Lifting another finger must not end this drag.
        if (!m_bIsDragging || touch.fingerId != m_FingerId) return;
        m_bIsDragging = false;
        m_FingerId = -1;
        m_TargetA = 0.1f;
    }

    public void HandleDesktopInput()
    {
        if (m_bIsDragging)
        {
            HandleDesktopInput_Dragging();
            // Testing the held state as well catches a release that happened while the game was
            // paused, when OnFrame does not read the mouse.
            if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) HandleDesktopInput_EndDragging();
        }
        else if (Input.GetMouseButtonDown(0)) HandleDesktopInput_StartDragging();
    }

    public void HandleDesktopInput_StartDragging()
    {
        var p = MousePosition;
        // An area without height means the track was never measured, so no drag may start.
        if (m_AreaRect.height <= 0f || !m_AreaRect.Contains(p) || m_bIsDragging) return;
        m_FingerId = 0;
        m_TargetA = 1f;
        m_FirstY = m_StartY = p.y;
        DoMove(p.y);
        m_bIsDragging = true;
    }

    public void HandleDesktopInput_Dragging() => DoMove(MousePosition.y);

    public void HandleDesktopInput_EndDragging()
    {
        m_bIsDragging = false;
        m_FingerId = -1;
    }

    /// <summary>The value from a height in the start area's space, measured from its bottom edge.</summary>
    public void DoMove(float y)
    {
        // Guards the division below.
        if (m_AreaRect.height <= 0f) return;
        // With the bottom edge at -540 and a height of 200, y -440 gives 0.5; the exponential
        // setting makes that 0.25, for finer control at the low end.
        float f = Mathf.Clamp01(MathF.Abs(y - m_AreaRect.yMin) / m_AreaRect.height);
        m_CurrentValue = m_ExponentialAction ? f * f : f;
    }

    /// <summary>The thumb's local height on its track (the track is one unit high in its own space).</summary>
    public void SetYPosition()
    {
        const float h = 1f;
        // The offset narrows the thumb's travel, not the value: with an offset of 0.1 the margin
        // is 0.05, so a value of 1 puts the thumb at 0.45 instead of 0.5.
        float m = h / 2f * m_CurrentOffsetY;
        float y = Mathf.Clamp01(m_CurrentValue) * h - h / 2f;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, Mathf.Clamp(y, -(h / 2f) + m, h / 2f - m), p.z);
    }

    public static float DoEase(float v, bool easeIn)
    {
        // The clamp keeps the root from a negative input. For 0.25, easing in gives 0.0625 and
        // easing out gives 0.5.
        v = Mathf.Clamp01(v);
        return easeIn ? v * v : MathF.Sqrt(v);
    }
}

/// <summary>The classic throttle: the lower-left slider, the "Throttle" keys or a throttle device.</summary>
public class GUIThrottleSlider : GUIInputControlSlider
{
    public override bool IsSpecialDeviceAttached => Master.isThrottleDeviceAttached;
    /// <summary>
    /// Half the screen to the left and down from the centre is the lower-left corner.
    /// </summary>
    public override float XAnchorPosition => -(Screen.width / 2f);
    public override float YAnchorPosition => -(Screen.height / 2f);

    /// <summary>
    /// Without a throttle device the slider starts from the hub's power, so the first
    /// UpdateInputManager finds no difference and does not pull the engine towards zero.
    /// </summary>
    public override void GetStartingValue()
    {
        if (Hub is not { } hub) return;
        if (IsSpecialDeviceAttached) hub.Potenza = Player.GetAxis(InputActions.THROTTLE);
        else m_CurrentValue = hub.Potenza;
        SetYPosition();
    }

    public override void CheckCustomInput()
    {
        if (IsSpecialDeviceAttached)
        {
            // The device counts just when its axis has moved, so one at rest doesn't overwrite a
            // drag on the screen.
            if (Player.GetAxisDelta(InputActions.THROTTLE) != 0f) m_CurrentValue = Mathf.Clamp01(Player.GetAxis(InputActions.THROTTLE));
            return;
        }
        // A held key moves the value by one unit per second, so half to full throttle takes half a
        // second.
        if (Player.GetButton(InputActions.THROTTLE)) m_CurrentValue = Mathf.Clamp01(m_CurrentValue + Time.deltaTime);
        if (Player.GetNegativeButton(InputActions.THROTTLE)) m_CurrentValue = Mathf.Clamp01(m_CurrentValue - Time.deltaTime);
    }

    public override void UpdateInputManager(float dt)
    {
        if (Hub is not { } hub) return;
        float diff = m_CurrentValue - hub.Potenza;
        if (MathF.Abs(diff) <= float.Epsilon) return;
        // The hub follows by twice the frame time as a share of the gap: at 0.02 s a gap of 0.5
        // shrinks by 0.02. Below 0.01 it takes the value exactly, which ends the approach.
        hub.Potenza = MathF.Abs(diff) < 0.01f ? m_CurrentValue : hub.Potenza + diff * Mathf.Clamp01(2f * dt);
    }
}

/// <summary>
/// The classic flaps: five steps, 1 for flaps up down to 0 for full flaps. The hub takes the step's
/// angle (0, 10, 15, 25 or 40 degrees, the newer flaps' bands); "Flaps up" raises the step, "Flaps down"
/// lowers it.
/// </summary>
public class GUIFlapsSlider : GUIInputControlSlider
{
    public const float STEP_VALUE = 0.25f;

    /// <summary>
    /// The right edge of the screen less the track's width; the area is centred vertically.
    /// </summary>
    public override float XAnchorPosition => Screen.width / 2f - Width;
    public override float YAnchorPosition => -(Height / 2f);

    /// <summary>The flap angle of a step value.</summary>
    public static float Degrees(float step) => Nearest(step) switch { 1f => 0f, 0.75f => 10f, 0.5f => 15f, 0.25f => 25f, _ => 40f };

    /// <summary>The step whose angle is nearest to a flap angle.</summary>
    public static float StepOf(float degrees)
    {
        // The search runs from flaps up downwards and replaces the best on a strictly smaller
        // difference, so a tie keeps the higher step: 5 degrees gives 1, while 30 degrees gives
        // 0.25.
        float best = 1f, bestDiff = float.MaxValue;
        foreach (var s in new[] { 1f, 0.75f, 0.5f, 0.25f, 0f })
            if (MathF.Abs(Degrees(s) - degrees) < bestDiff) (best, bestDiff) = (s, MathF.Abs(Degrees(s) - degrees));
        return best;
    }

    /// <summary>
    /// A value on a bound goes to the upper step: 0.125 gives 0.25 and 0.375 gives 0.5.
    /// </summary>
    public static float Nearest(float v) => v < 0.125f ? 0f : v < 0.375f ? 0.25f : v < 0.625f ? 0.5f : v < 0.785f ? 0.75f : 1f;

    public override void GetStartingValue()
    {
        SetYPosition();
        if (Hub is { } hub) m_CurrentValue = StepOf(hub.Flaps);
    }

    public override void CheckCustomInput()
    {
        if (Player.GetButtonDown(InputActions.FLAPS_UP))
        {
            m_TargetA = 1f;
            // The value already lies on a step after the last frame's rounding, so adding one step
            // lands on the next; at 1 it stays.
            m_CurrentValue = MathF.Min(1f, m_CurrentValue + STEP_VALUE);
        }
        if (Player.GetButtonDown(InputActions.FLAPS_DOWN))
        {
            m_TargetA = 1f;
            m_CurrentValue = MathF.Max(0f, m_CurrentValue - STEP_VALUE);
        }
    }

    /// <summary>
    /// Rounds on every unpaused, enabled frame, even during a drag, so the thumb moves from step to
    /// step.
    /// </summary>
    public override void BeforeUpdatePosition() => SetNearestValue();

    public void SetNearestValue() => m_CurrentValue = Nearest(m_CurrentValue);

    public override void UpdateInputManager(float dt)
    {
        if (Hub is not { } hub) return;
        float target = Degrees(m_CurrentValue);
        float diff = target - hub.Flaps;
        if (MathF.Abs(diff) <= float.Epsilon) return;
        // The angle closes a share of the gap equal to the frame time, so flaps travel slowly:
        // from 0 towards 40 degrees, a frame of 0.02 s adds 0.8. Within one degree the target is
        // taken exactly.
        hub.Flaps = MathF.Abs(diff) < 1f ? target : hub.Flaps + diff * Mathf.Clamp01(dt);
    }
}

/// <summary>The classic air-brake lever: it springs back when let go and lights the gear-and-brake panel.</summary>
public class GUIBrakeSlider : MonoBehaviour
{
    /// <summary>
    /// The wanted brake, 0 to 1. The hub's value follows it in Update, and the lever shows the
    /// hub's value.
    /// </summary>
    public float AirBrake;
    public float Scale = 1f, TabletScale = 1f;
    public Vector2 OverrideClickArea;
    public GameObject? Guide;
    public float OffsetY, RangeY;
    public bool ForceShow;
    public bool ControlsDisabled;
    /// <summary>
    /// Lower end and length of the lever's travel as fractions of the screen height, after tablet
    /// scaling.
    /// </summary>
    public float offsetY, rangeY;
    /// <summary>
    /// Who holds the lever: -1 nobody; with keyboard input 0 is the mouse and 1 the brake key;
    /// otherwise the touch's finger id.
    /// </summary>
    public int fingerId = -1;
    public Rect buttonRect, areaRect;
    public bool dragging;
    public float currentA1 = 0.1f;
    public float scale = 1f;
    public int playerId;
    InputPlayer? player;

    static InputManager? Hub => InputManager.ActiveInputManager is { } h && h ? h : null;
    GUITextureGear? Panel => Guide is { } g && g ? g.GetComponent<GUITextureGear>() : null;

    void Awake()
    {
        player = InputMap.GetPlayer(playerId);
        if (Master.IsTablet)
        {
            offsetY = TabletScale * OffsetY / Scale;
            rangeY = RangeY / Scale * TabletScale;
            scale = TabletScale;
        }
        else
        {
            offsetY = OffsetY;
            rangeY = RangeY;
            scale = Scale;
        }
        SetPosition();
    }

    public void SetPosition()
    {
        var tex = GetComponent<GUITexture>()?.texture;
        // A missing picture counts as square.
        float ratio = tex is null ? 1f : tex.width / (float)Mathf.Max(1, tex.height);
        // The height-to-width factor keeps the picture's proportions: a square one at scale 0.2 on
        // 1600 by 800 gets 0.1 across, which is 160 pixels both ways.
        transform.localScale = new Vector3(scale * Screen.height / Mathf.Max(1, Screen.width) * ratio, scale, 1f);
        var p = transform.localPosition;
        // The position is the picture's centre, so half its width inwards puts its right side on
        // the screen edge.
        transform.localPosition = new Vector3(1f - transform.localScale.x / 2f, p.y, p.z);
        float w = transform.localScale.x * Screen.width, h = transform.localScale.y * Screen.height;
        if (OverrideClickArea != Vector2.zero)
        {
            // Each direction is overridden separately; 0 keeps the picture's own size.
            if (OverrideClickArea.x > 0f) w = OverrideClickArea.x * Screen.width;
            if (OverrideClickArea.y > 0f) h = OverrideClickArea.y * Screen.height;
        }
        var wp = transform.position;
        buttonRect = new Rect(wp.x * Screen.width - w / 2f, wp.y * Screen.height - h / 2f, w, h);
        // The touch area is a column from the bottom of the screen up to the top of the lever's
        // travel, so a press need not hit the lever itself.
        areaRect = new Rect(buttonRect.x, 0f, w, (offsetY + rangeY) * Screen.height);
        SetAlpha(ForceShow ? 1f : currentA1);
    }

    void SetAlpha(float a)
    {
        currentA1 = a;
        if (GetComponent<GUITexture>() is { } pic) pic.color = new Color(pic.color.r, pic.color.g, pic.color.b, a);
    }

    void Start()
    {
        AirBrake = Hub?.Airbrake ?? 0f;
        PlaceLever(AirBrake);
    }

    void PlaceLever(float brake)
    {
        var p = transform.position;
        // The brake is off at the top and full at the bottom: with offset 0.1 and range 0.3, brake
        // 0 lies at 0.4 and brake 1 at 0.1.
        transform.position = new Vector3(p.x, offsetY + (1f - brake) * rangeY, p.z);
    }

    float FromHeight(float pixelsY)
    {
        // The reverse of PlaceLever: on a screen 1000 pixels high with that same travel, 250
        // pixels is 0.25 and gives half brake. Without a range the brake stays off.
        float p = Mathf.Clamp(pixelsY / Mathf.Max(1, Screen.height), offsetY, offsetY + rangeY);
        return rangeY <= 0f ? 0f : 1f - (p - offsetY) / rangeY;
    }

    void Update()
    {
        if (Master.Paused) return;
        // This part comes before the input checks, so a lever let go still travels home when
        // controls are disabled or combat mode begins.
        if (Hub is { } hub && hub.Airbrake != AirBrake)
        {
            // Covers a share of the gap measured against 0.1 s: a frame of 0.02 s closes a fifth
            // of it.
            float next = hub.Airbrake + (AirBrake - hub.Airbrake) * Mathf.Clamp01(Time.deltaTime / 0.1f);
            hub.Airbrake = MathF.Abs(next - AirBrake) < 0.01f ? AirBrake : next;
            PlaceLever(hub.Airbrake);
        }
        if (ForceShow) SetAlpha(1f);
        else if (Panel is { } panel && panel.CurrentAlpha != currentA1) SetAlpha(panel.CurrentAlpha);
        // Input stops here in combat mode; the opacity and the lever's motion above have already
        // been handled.
        if (ControlsDisabled || Level.ActiveLevel is { } level && level && level.CombactMode.Value) return;

        if (Master.InputKeyboard)
        {
            player ??= InputMap.GetPlayer(playerId);
            if (dragging && fingerId == 0)
            {
                // Read before the release test, so on the last frame LetGo overrides it with 0.
                AirBrake = FromHeight(Input.mousePosition.y);
                if (!Input.GetMouseButton(0)) LetGo();
            }
            else if (!dragging && Input.GetMouseButtonDown(0) && areaRect.Contains(new Vector2(Input.mousePosition.x, Input.mousePosition.y)))
            {
                fingerId = 0;
                dragging = true;
                if (Panel is { } p) p.MovingBrake = true;
            }
            // The key takes the lever over from a mouse drag: owner 1 no longer matches the mouse
            // branch above, and the first frame without the key lets go.
            if (player.GetButton(InputActions.BRAKE))
            {
                if (Panel is { } p) p.MovingBrake = true;
                fingerId = 1;
                AirBrake = 1f;
                dragging = true;
            }
            else if (fingerId == 1) LetGo();
            return;
        }
        foreach (var t in Input.touches)
        {
            if (t.phase == TouchPhase.Moved && dragging && t.fingerId == fingerId) AirBrake = FromHeight(t.position.y);
            else if (t.phase == TouchPhase.Began && !dragging && areaRect.Contains(t.position))
            {
                if (Panel is { } p) p.MovingBrake = true;
                fingerId = t.fingerId;
                dragging = true;
                // The brake takes the finger's height at once, without waiting for a movement.
                AirBrake = FromHeight(t.position.y);
            }
            else if (t.phase == TouchPhase.Ended && dragging && t.fingerId == fingerId) LetGo();
        }
    }

    /// <summary>
    /// Resets the wanted brake alone; the hub and the lever follow over the next frames through
    /// Update.
    /// </summary>
    void LetGo()
    {
        AirBrake = 0f;
        fingerId = -1;
        if (Panel is { } p) p.MovingBrake = false;
        dragging = false;
    }
}
