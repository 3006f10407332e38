/*
 * Drives the in-flight buttons, the landing-gear switch and the panel behind it. A button is laid
 * out on its first run, then steps its press state every frame from touches or the mouse, and most
 * subclasses go on to read a key that leads to the same action. Actions end at the active
 * InputManager, at the active Level for weapons, or as a message sent by name to Target, so method
 * names such as FireDown are part of the wiring. The gear switch keeps its own five-second timer
 * and tells the panel through MovingGear when to light up.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A textured classic button that shows its pressed texture and sends prefix + "Down", "Up" and "Click"
/// to its target; a touch press belongs to its finger, a mouse press ends with the button's release.
/// </summary>
public class GUIControlButton : AnTextureControl
{
    public bool ControlsDisabled;
    public GameObject? Target;
    public string Message = "";
    public bool IsOption;
    public string OptionGroup = "", ActionParameter = "", ActionLevel = "";
    /// <summary>
    /// The finger that began the press, or -1. A mouse press leaves it at -1, which is how
    /// StepButton tells a finger that has gone from a mouse button still held.
    /// </summary>
    public int fingerId = -1;
    public bool clicked, buttonChecked;
    public string actionParameter = "";

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        actionParameter = ActionParameter;
    }

    /// <summary>
    /// Reached from StepButton only after a press and a release inside the rectangle. An override
    /// that does not call the base, as in GUILaunch, replaces both the message and the sound, while
    /// "Down" and "Up" still go to Target.
    /// </summary>
    public virtual void Click()
    {
        if (Target is { } t && t) t.SendMessage(Message + "Click", ActionParameter, SendMessageOptions.DontRequireReceiver);
        if (GetComponent<AudioSource>() is { } sound) sound.Play();
    }

    void Send(string suffix)
    {
        if (Target is { } t && t) t.SendMessage(Message + suffix, SendMessageOptions.DontRequireReceiver);
    }

    protected virtual void Update() => StepButton();

    protected void StepButton()
    {
        // The press state is left as it stands while the button is off or the game is paused. A
        // finger press whose finger has gone by the time this opens again ends below with "Up" and
        // no click.
        if (!controlEnabled || ControlsDisabled || Master.Paused) return;
        // Inside tests rectScreen, so the rectangle must be renewed before any hit test; otherwise
        // a button that moves with its parent would be tested at its old place.
        RefreshRect();
        if (Input.touchCount > 0)
        {
            // In order, so that a tap begun and ended between two frames still clicks.
            if (clicked) Show(textureNormal);
            foreach (var t in Input.touches)
            {
                if (!clicked)
                {
                    // A press has to begin inside: a finger that lands elsewhere and slides on to
                    // the button is no longer in the Began phase and is passed over. A slid panel
                    // blocks the start as well.
                    if (t.phase != TouchPhase.Began || !Inside(t.position) || !Unblocked) continue;
                    Show(textureOn);
                    clicked = true;
                    Send("Down");
                    fingerId = t.fingerId;
                }
                else if (Inside(t.position))
                {
                    if (t.phase == TouchPhase.Ended)
                    {
                        clicked = false;
                        Send("Up");
                        // The panel is tested again on release, so if it slid out during the press
                        // the target gets "Down" and "Up" but no click.
                        if (Unblocked) Click();
                        fingerId = -1;
                    }
                    else Show(textureOn);
                }
            }
            // While there is any touch the mouse is not read, so one tap cannot be handled by both
            // branches.
            return;
        }
        if (clicked && fingerId >= 0)
        {
            // The finger left the screen somewhere else: the press ends without a click.
            Show(textureNormal);
            clicked = false;
            Send("Up");
            fingerId = -1;
        }
        else if (clicked)
        {
            // Dragging the mouse off the button only changes the picture. The press lasts until
            // the mouse button comes up, and the pointer's place at that moment decides whether it
            // is a click.
            Show(Inside(Pointer) ? textureOn : textureNormal);
            if (Input.GetMouseButtonUp(0))
            {
                Show(textureNormal);
                Send("Up");
                clicked = false;
                if (Inside(Pointer) && Unblocked) Click();
            }
        }
        else if (Input.GetMouseButtonDown(0) && Inside(Pointer))
        {
            if (!Unblocked) return;
            Show(textureOn);
            clicked = true;
            Send("Down");
        }
    }

    /// <summary>
    /// Gate for the key shortcuts of the subclasses. The buttons derived from AnButton do not
    /// inherit it and spell out the same test.
    /// </summary>
    protected static bool KeyboardActive => Master.InputKeyboard && !Master.Paused;
}

/// <summary>The classic fire button: fire, flares and weapon change, also from the keys in combat mode.</summary>
public class GUIFire : GUIControlButton
{
    public int playerId;
    InputPlayer? player;

    protected override void OnCreate()
    {
        player = InputMap.GetPlayer(playerId);
        enabled = true;
    }

    /// <summary>
    /// Tests the reference for null and then the object's own truth value, so that the ?. chains
    /// below see plain null in both cases.
    /// </summary>
    static Level? RunningLevel => Level.ActiveLevel is { } l && l ? l : null;
    static bool Flying => RunningLevel?.ActiveAircraft is { } a && a && a.Stato == eAereoState.INVOLO;

    public void FireDown()
    {
        if (RunningLevel?.ActiveAircraftWeapon is { } w && Flying) w.FireStart();
    }

    /// <summary>
    /// Unlike FireDown this does not ask for Flying, so a weapon that is firing can still be
    /// stopped once the aircraft has left the INVOLO state.
    /// </summary>
    public void FireUp() => RunningLevel?.ActiveAircraftWeapon?.FireEnd();

    public void FlaresDown()
    {
        if (RunningLevel?.ActiveAircraftFlares is { } f && Flying) f.FireStart();
    }

    public void SwitchWeaponDown() => RunningLevel?.SwitchWeapon();

    protected override void Update()
    {
        StepButton();
        // Stands after StepButton on purpose: the on-screen button works outside combat mode too,
        // and only the keys depend on it.
        if (!KeyboardActive || player is null || RunningLevel is not { } level || !level.CombactMode.Value) return;
        if (player.GetButtonDown(InputActions.FLARE)) FlaresDown();
        if (player.GetButtonDown(InputActions.FIRE)) FireDown();
        else if (player.GetButtonUp(InputActions.FIRE)) FireUp();
        if (player.GetButtonDown(InputActions.CHANGE_WEAPON)) SwitchWeaponDown();
    }
}

/// <summary>The classic catapult-launch button: its click and the "Catapult" key ask the hub to launch.</summary>
public class GUILaunch : GUIControlButton
{
    public Texture? XPeria;
    public int playerId;
    InputPlayer? player;

    protected override void OnCreate() => player = InputMap.GetPlayer(playerId);

    public override void Click() => InputManager.ActiveInputManager?.SetLancio();

    protected override void Update()
    {
        StepButton();
        // Swaps the XPeria picture for the normal one whenever it is the one on show; it comes
        // after StepButton, so a picture set there is caught in the same frame.
        if (XPeria is not null && Picture is { } pic && pic.texture == XPeria) pic.texture = textureNormal;
        player ??= InputMap.GetPlayer(playerId);
        if (KeyboardActive && player.GetButtonDown(InputActions.CATAPULT)) Click();
    }
}

/// <summary>The classic radar button: its click and the "Change target" key pick the next radar target.</summary>
public class GUIRadarButton : GUIControlButton
{
    public int playerId;
    InputPlayer? player;

    protected override void OnCreate() => player ??= InputMap.GetPlayer(playerId);

    /// <summary>
    /// The key calls this directly. A pointer click goes through the inherited Click instead, which
    /// sends Message + "Click" to Target, so it arrives here only when Message is "Radar" and
    /// Target holds this component.
    /// </summary>
    public void RadarClick() => InputManager.ActiveInputManager?.NextRadarTarget();

    protected override void Update()
    {
        StepButton();
        if (KeyboardActive && player is not null && player.GetButtonDown(InputActions.CHANGE_TARGET)) RadarClick();
    }
}

/// <summary>The skip button and its pad key; skipping carries no behaviour of its own.</summary>
public class GUISkip : AnButton
{
    public override void Click() => InputManager.ActiveInputManager?.SetSkipped();

    protected override void Update()
    {
        StepButton();
        // The pause test covers the key alone; AnButton's StepButton has none, so the on-screen
        // button still answers while the game is paused.
        if (Master.InputKeyboard && !Master.Paused && Input.GetKeyDown(KeyCode.JoystickButton0)) Click();
    }
}

/// <summary>The vertical-flight button of the types that hover: its picture follows the state snapshot.</summary>
public class GUIVertical : AnButton
{
    public Texture? ButtonH, ButtonV;
    public bool ForceShow;
    public float TimeIn = 0.1f, TimeOut = 0.4f;
    public float currentA, targetA = 0.1f;
    public bool vertical;
    public int playerId;
    InputPlayer? player;

    protected override void OnCreate()
    {
        player = InputMap.GetPlayer(playerId);
        // Must be set in OnCreate, which runs in Awake, because the first-run layout reads it in
        // Start; it replaces any value set on the component. With VAlign BOTTOM and a height of
        // 0.1, a tablet gets y = 0.33 + 0.05 = 0.38.
        VOffset = Master.IsTablet ? 0.33f : 0.48f;
    }

    protected override void Update()
    {
        // With no state manager the snapshot equals the current value, so nothing changes.
        var snapshot = StateManager.ActiveStateManager is { } s && s ? s.Vertical.Value : vertical;
        if (snapshot != vertical)
        {
            vertical = snapshot;
            // Both pictures are set together because StepButton may show textureNormal again
            // during a touch press, which would otherwise bring back the picture of the former
            // state.
            textureNormal = textureOn = vertical ? ButtonV : ButtonH;
            Show(textureNormal);
        }
        StepButton();
        if (Master.InputKeyboard && !Master.Paused && player is not null && player.GetButtonDown(InputActions.VERTICAL_MOTOR)) Click();
    }

    /// <summary>
    /// Only asks for the opposite state. The field and the picture change later, in Update, when
    /// the snapshot reports it.
    /// </summary>
    public override void Click() => InputManager.ActiveInputManager?.SetVertical(!vertical, false);
}

/// <summary>The swing-wing button: one click spreads or sweeps the wings once they rest.</summary>
public class GUIWings : AnButton
{
    public Texture? ButtonO, ButtonC;
    public bool ForceShow;
    public float TimeIn = 0.1f, TimeOut = 0.4f;
    public float currentA, targetA = 0.1f;
    public int playerId;
    InputPlayer? player;

    protected override void OnCreate()
    {
        player = InputMap.GetPlayer(playerId);
        // Replaces the value set on the component, and like any layout value has to be in place
        // before the first-run layout aligns the button.
        Offset = Master.IsTablet ? 0.19f : 0.25f;
    }

    protected override void Update()
    {
        StepButton();
        if (Master.InputKeyboard && !Master.Paused && player is not null && player.GetButtonDown(InputActions.WINGS)) Click();
    }

    public override void Click()
    {
        if (InputManager.ActiveInputManager is not { } hub) return;
        // Only the two resting states are handled. In any other state the click starts nothing and
        // the same picture is shown again. Here the picture changes with the click itself, without
        // waiting for the wings to arrive.
        if (hub.StatoWings.Value == eGearState.UP)
        {
            hub.AnimWingsDown();
            textureNormal = textureOn = ButtonC;
        }
        else if (hub.StatoWings.Value == eGearState.DOWN)
        {
            hub.AnimWingsUp();
            textureNormal = textureOn = ButtonO;
        }
        Show(textureNormal);
    }
}

/// <summary>
/// The landing-gear switch with its three lamps (up, moving, down) on the gear-and-brake panel; a toggle
/// is refused for 5 s while the gear moves.
/// </summary>
public class GUIGear : MonoBehaviour
{
    public const float MoveSeconds = 5f;
    public float Scale = 1f, TabletScale = 1f, ScaleHotWidth = 1f;
    public Texture? GearUp, GearDown;
    public GameObject? Gear0, Gear1, Gear2, Back;
    public bool ControlsDisabled;
    public Rect rect, rectScreen;
    public bool moving;
    public float scale;
    public float animationTime;
    public int playerId;
    InputPlayer? player;
    bool firstRun;

    static InputManager? Hub => InputManager.ActiveInputManager is { } h && h ? h : null;

    static GUIGear? live;

    /// <summary>The lamp lit now: "up", "moving", "down" or "" for none.</summary>
    public string LitLamp => Lit(Gear1) ? "moving" : Lit(Gear2) ? "down" : Lit(Gear0) ? "up" : "";

    static bool Lit(GameObject? lamp) => lamp is not null && lamp && lamp.GetComponent<GUITexture>() is { enabled: true };

    void Awake()
    {
        live = this;
        // The callback reads the static field and not this instance, so it reports the switch that
        // woke last, and "" once that one is gone.
        GameTrace.AddFlightField("gearLamp", () => live is { } g && g ? g.LitLamp : "");
        player = InputMap.GetPlayer(playerId);
        scale = Master.IsTablet ? TabletScale : Scale;
        var tex = GearUp ?? Switch?.texture;
        float ratio = tex is null ? 1f : tex.width / (float)Mathf.Max(1, tex.height);
        // Height is the scale, and width is worked out so that the picture keeps its shape. At
        // 1920x1080 with scale 0.2 and a 128x256 picture, x = 0.2 * 0.5625 * 0.5 = 0.05625, which
        // is 108 by 216 pixels.
        transform.localScale = new Vector3(scale * Screen.height / Mathf.Max(1, Screen.width) * ratio, scale, 1f);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(1f - transform.localScale.x / 2f, p.y, p.z);
        RefreshRect();
        rect = rectScreen;
    }

    GUITexture? Switch => GetComponent<GUITexture>();

    void RefreshRect()
    {
        var ls = transform.localScale;
        var wp = transform.position;
        float w = ls.x * Screen.width, h = ls.y * Screen.height;
        // The hit width is a share of the screen height and independent of the picture's width:
        // 0.3 on a 1080-pixel-high screen gives 324 pixels, centred on the switch. The hit height
        // stays that of the picture.
        float hot = ScaleHotWidth * Screen.height;
        rectScreen = new Rect(wp.x * Screen.width - hot / 2f, wp.y * Screen.height - h / 2f, hot, h);
        rect = new Rect(wp.x * Screen.width - w / 2f, wp.y * Screen.height - h / 2f, w, h);
    }

    void Start() => SetVisibility();

    public void SetVisibility()
    {
        firstRun = true;
        Lamp(Gear0, false);
        Lamp(Gear1, false);
        Lamp(Gear2, false);
        // Without a hub the gear counts as up. Every state but UP, even TOUP, shows the down
        // picture and lamp here.
        bool up = Hub is not { } hub || hub.StatoLandingGear.Value == eGearState.UP;
        Picture(up ? GearUp : GearDown);
        Lamp(up ? Gear0 : Gear2, true);
    }

    public void SetSwitchGearDown()
    {
        // Callable at any time, since it acts only in flight with the gear fully up; a call while
        // the gear travels is ignored and does not restart the timer.
        if (Hub is not { } hub || hub.StatoAereo != eAereoState.INVOLO || hub.StatoLandingGear.Value != eGearState.UP) return;
        StartMove(GearDown);
        hub.AnimLandingGearDown();
    }

    public void SetSwitchGearUp()
    {
        if (Hub is not { } hub || hub.StatoAereo != eAereoState.INVOLO || hub.StatoLandingGear.Value != eGearState.DOWN) return;
        StartMove(GearUp);
        hub.AnimLandingGearUp();
    }

    void StartMove(Texture? picture)
    {
        animationTime = 0f;
        Picture(picture);
        Lamp(Gear0, false);
        Lamp(Gear2, false);
        Lamp(Gear1, true);
        if (Panel is { } panel) panel.MovingGear = true;
        moving = true;
    }

    GUITextureGear? Panel => Back is { } b && b ? b.GetComponent<GUITextureGear>() : null;

    void Update()
    {
        if (!firstRun) SetVisibility();
        // This return and the next stand before the timer, so the five seconds do not run on
        // during a pause, while controls are disabled or in combat mode.
        if (Master.Paused || ControlsDisabled) return;
        if (Level.ActiveLevel is { } level && level && level.CombactMode.Value) return;
        if (moving)
        {
            animationTime += Time.deltaTime;
            if (animationTime <= MoveSeconds) return;
            var state = Hub?.StatoLandingGear.Value ?? eGearState.UP;
            Lamp(Gear1, false);
            Lamp(Gear0, state is eGearState.UP or eGearState.TOUP);
            Lamp(Gear2, state is eGearState.TODOWN or eGearState.DOWN);
            if (Panel is { } panel) panel.MovingGear = false;
            moving = false;
            return;
        }
        RefreshRect();
        bool toggle = false;
        if (Master.InputKeyboard)
        {
            player ??= InputMap.GetPlayer(playerId);
            toggle = player.GetButtonDown(InputActions.LANDING_GEAR)
                || Input.GetMouseButtonDown(0) && rectScreen.Contains(new Vector2(Input.mousePosition.x, Input.mousePosition.y));
        }
        else if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            toggle = t.phase == TouchPhase.Began && rectScreen.Contains(t.position);
        }
        if (!toggle || Hub is not { } hub || hub.StatoAereo != eAereoState.INVOLO) return;
        if (hub.StatoLandingGear.Value != eGearState.UP) SetSwitchGearUp();
        else SetSwitchGearDown();
    }

    void Picture(Texture? texture)
    {
        if (Switch is { } pic && texture is not null) pic.texture = texture;
    }

    static void Lamp(GameObject? lamp, bool on)
    {
        // Switches the picture component and leaves the lamp object active; Lit reads the same
        // flag to name the lamp.
        if (lamp is not null && lamp && lamp.GetComponent<GUITexture>() is { } pic) pic.enabled = on;
    }
}

/// <summary>The gear-and-brake panel: it lights up while the gear or the brake lever moves.</summary>
public class GUITextureGear : MonoBehaviour
{
    public eAnControlScaleType ScaleType = eAnControlScaleType.SCALEBYWIDTH;
    public eAnControlAlign Align;
    public float Scale = 1f, TabletScale = 1f;
    public bool ForceShow;
    public float TimeIn = 0.1f, TimeOut = 0.4f;
    public float CurrentAlpha = 0.1f;
    public float targetA1 = 0.1f;
    public bool movingGear, movingBrake;
    public float scale;
    public Texture? GearUp;

    /// <summary>
    /// Gear and brake share one target alpha, 1 when lit and 0.1 at rest. Clearing one flag while
    /// the other is set leaves the target at 1, so the panel dims only when the last movement ends.
    /// </summary>
    public bool MovingGear
    {
        get => movingGear;
        set
        {
            movingGear = value;
            if (!value && movingBrake) return;
            targetA1 = value ? 1f : 0.1f;
        }
    }

    public bool MovingBrake
    {
        get => movingBrake;
        set
        {
            movingBrake = value;
            if (!value && movingGear) return;
            targetA1 = value ? 1f : 0.1f;
        }
    }

    GUITexture? Picture => GetComponent<GUITexture>();

    void Start()
    {
        scale = Master.IsTablet ? TabletScale : Scale;
        var tex = Picture?.texture;
        // A missing picture counts as 1 by 1, which gives a square on screen and avoids a division
        // by zero.
        float tw = tex?.width ?? 1, th = Mathf.Max(1, tex?.height ?? 1);
        float w = Screen.width, h = Mathf.Max(1, Screen.height);
        if (ScaleType == eAnControlScaleType.SCALEBYHEIGHT) transform.localScale = new Vector3(scale * h / w * tw / th, scale, 1f);
        else if (ScaleType == eAnControlScaleType.SCALEBYWIDTH) transform.localScale = new Vector3(scale, scale * w / h * th / tw, 1f);
        var ls = transform.localScale;
        var z = transform.localPosition.z;
        // Either side alignment also puts the panel on the bottom edge; with NONE the position is
        // left alone.
        if (Align == eAnControlAlign.RIGHT) transform.localPosition = new Vector3(1f - ls.x / 2f, ls.y / 2f, z);
        else if (Align == eAnControlAlign.LEFT) transform.localPosition = new Vector3(ls.x / 2f, ls.y / 2f, z);
    }

    void Update()
    {
        if (ForceShow) CurrentAlpha = 1f;
        else if (CurrentAlpha != targetA1)
        {
            float t = targetA1 > CurrentAlpha ? TimeIn : TimeOut;
            // Covers a share of the remaining distance each frame. From 0.1 towards 1 with TimeIn
            // 0.1 and a 0.02 s frame the share is 0.2, giving 0.28 and then 0.424. The clamp keeps
            // a frame longer than the fade time from overshooting.
            CurrentAlpha += (targetA1 - CurrentAlpha) * Mathf.Clamp01(Time.deltaTime / t);
            // The steps shrink with the distance, so without this snap the alpha would creep
            // towards the target instead of settling on it.
            if (MathF.Abs(CurrentAlpha - targetA1) < 0.01f) CurrentAlpha = targetA1;
        }
        if (Picture is { } pic)
        {
            var c = pic.color;
            c.a = CurrentAlpha;
            pic.color = c;
        }
    }
}

/// <summary>The cockpit picture of the classic interface: laid out once, then it rests.</summary>
public class GUICockpit : AnTexture
{
    public string NightResourceTexture = "", NormalResourceTexture = "";

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        // Switches off this component only; the object stays active. Enable calls the base layout
        // directly and so gets past the once-only guard of EnsureFirstRun.
        enabled = false;
    }

    /// <summary>Lays the picture out again (after a change of screen size).</summary>
    public void Enable() => base.OnFirstRun();
}

/// <summary>The older stand-alone classic button: a press and release inside it is a click.</summary>
public class GUIButtonBase : MonoBehaviour
{
    public Texture? textureNormal, textureOn;
    public eAnControlScaleType ScaleType = eAnControlScaleType.SCALEBYWIDTH;
    public float Scale = 1f, TabletScale = 1f;
    public eAnControlAlign Align;
    public Vector2 OverrideClickArea;
    public float Offset;
    public Rect buttonRect;
    public bool clicked;
    public float scale;
    /// <summary>
    /// Finger that began the press, or -1; only its release can finish the click.
    /// </summary>
    int touchId = -1;

    /// <summary>
    /// Works out the size, position and hit rectangle once. Update does not renew buttonRect, so an
    /// override must call this base, and code that moves the button later must set the rectangle
    /// again.
    /// </summary>
    protected virtual void Start()
    {
        scale = Master.IsTablet ? TabletScale : Scale;
        var tex = textureNormal;
        float tw = tex?.width ?? 1, th = Mathf.Max(1, tex?.height ?? 1);
        float w = Screen.width, h = Mathf.Max(1, Screen.height);
        if (ScaleType == eAnControlScaleType.SCALEBYHEIGHT) transform.localScale = new Vector3(scale * h / w * tw / th, scale, 1f);
        else if (ScaleType == eAnControlScaleType.SCALEBYWIDTH) transform.localScale = new Vector3(scale, scale * w / h * th / tw, 1f);
        var ls = transform.localScale;
        float hitW = ls.x * w, hitH = ls.y * h;
        if (OverrideClickArea != Vector2.zero)
        {
            // Each axis is replaced on its own, as a share of the screen: (0.2, 0) on a
            // 1920-pixel-wide screen gives a hit width of 384 pixels and keeps the drawn height.
            if (OverrideClickArea.x > 0f) hitW = OverrideClickArea.x * w;
            if (OverrideClickArea.y > 0f) hitH = OverrideClickArea.y * h;
        }
        var p = transform.localPosition;
        // Offset is in units of screen height, so h / w converts it to a share of the width: 0.1
        // at 1920x1080 becomes 0.05625, or 108 pixels.
        if (Align == eAnControlAlign.RIGHT) p.x = 1f - (ls.x / 2f + Offset * h / w);
        else if (Align == eAnControlAlign.LEFT) p.x = ls.x / 2f + Offset * h / w;
        transform.localPosition = p;
        // Read after the local position is written, because the world position depends on it.
        var wp = transform.position;
        buttonRect = new Rect(wp.x * w - hitW / 2f, wp.y * h - hitH / 2f, hitW, hitH);
    }

    public void Click() => OnClick();

    protected virtual void OnClick() { }

    protected virtual void Update()
    {
        if (Master.InputKeyboard)
        {
            var m = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
            // Assigns the result of the test, so a press outside also clears an earlier press.
            if (Input.GetMouseButtonDown(0)) clicked = buttonRect.Contains(m);
            else if (clicked && Input.GetMouseButtonUp(0))
            {
                clicked = false;
                if (buttonRect.Contains(m)) OnClick();
            }
            return;
        }
        // With no touch left, a press whose end was not seen is dropped without a click.
        if (Input.touchCount == 0)
        {
            clicked = false;
            touchId = -1;
            return;
        }
        foreach (var t in Input.touches)
        {
            if (!clicked && t.phase == TouchPhase.Began && buttonRect.Contains(t.position))
            {
                clicked = true;
                touchId = t.fingerId;
            }
            else if (clicked && t.fingerId == touchId && t.phase == TouchPhase.Ended)
            {
                // The press ends wherever the finger lifts, but only a lift inside the rectangle
                // counts as a click.
                clicked = false;
                touchId = -1;
                if (buttonRect.Contains(t.position)) OnClick();
            }
        }
    }
}
