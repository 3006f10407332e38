using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A vertical control slider of the flight page holding a value 0..1. It mirrors the toolkit slider
/// under the pointer and can be driven by named actions; once a frame each kind turns its value into
/// the hub's throttle, flaps or air brake.
/// </summary>
public class UIElement_AircraftInput_Slider : UIElement
{
    public UISlider? m_Slider;
    public float m_DefaultOpacity = 0.25f;
    protected float m_Value;
    EventDelegate? m_Change;

    public UISlider? Slider => m_Slider;

    public float Value
    {
        get => m_Value;
        set
        {
            m_Value = SanitizeValue(value);
            SliderValue = m_Value;
        }
    }

    public float SliderValue
    {
        get => m_Slider is null ? 0f : m_Slider.value;
        set { if (m_Slider is not null) m_Slider.value = value; }
    }

    void Awake()
    {
        m_Slider ??= GetComponent<UISlider>();
        OnCreate();
        OnForceOpacity();
    }

    void Start() => OnFirstRun();
    void Update() => OnFrame();
    void OnEnable() => BindEvents();
    void OnDisable() => UnbindEvents();

    protected virtual void OnCreate() => m_Value = SanitizeValue(SliderValue);
    protected virtual void OnFirstRun() { }
    protected virtual void OnFrame() { }

    public virtual void BindEvents()
    {
        if (m_Slider is null) return;
        m_Change ??= new EventDelegate(OnSliderValueChange);
        if (!m_Slider.onChange.Contains(m_Change)) m_Slider.onChange.Add(m_Change);
    }

    public virtual void UnbindEvents()
    {
        if (m_Change is not null) m_Slider?.onChange.Remove(m_Change);
    }

    public virtual float SanitizeValue(float i_Value) => Mathf.Clamp01(i_Value);

    public virtual void OnSliderValueChange() => Value = SliderValue;

    public override void OnForceOpacity()
    {
        if (m_Slider is null) return;
        float a = m_ForcedOpacity >= 0f ? m_ForcedOpacity : m_DefaultOpacity;
        m_Slider.alpha = a;
        if (m_Slider.thumb?.GetComponent<UIWidget>() is { } thumb) thumb.alpha = MathF.Max(a, 0.6f);
        if (m_Slider.GetComponent<UIButton>() is { } button)
        {
            var c = button.defaultColor;
            button.defaultColor = new Color(c.r, c.g, c.b, a);
        }
    }

    /// <summary>The share of the remaining difference an eased value covers this frame.</summary>
    protected static float Ease(float k) => Mathf.Clamp(k * Time.deltaTime, 0f, 1f);
}

/// <summary>Throttle: keys or the device axis move it, the hub's throttle eases toward it.</summary>
public class UIElement_AircraftInput_Slider_Throttle : UIElement_AircraftInput_Slider
{
    protected override void OnFirstRun()
    {
        if (Hub is not { } hub) return;
        if (Master.isThrottleDeviceAttached) hub.Potenza = Player.GetAxis(InputActions.THROTTLE);
        else Value = hub.Potenza;
    }

    protected override void OnFrame()
    {
        if (!Master.isThrottleDeviceAttached)
        {
            if (Player.GetButton(InputActions.THROTTLE)) Value = m_Value + Time.deltaTime;
            else if (Player.GetNegativeButton(InputActions.THROTTLE)) Value = m_Value - Time.deltaTime;
        }
        else if (Player.GetAxisDelta(InputActions.THROTTLE) != 0f) Value = Player.GetAxis(InputActions.THROTTLE);
        if (Hub is { } hub) hub.Potenza += (m_Value - hub.Potenza) * Ease(2f);
    }
}

/// <summary>Flaps: value 1 is flaps up, 0 full flaps; the hub's flap angle eases to the value's band.</summary>
public class UIElement_AircraftInput_Slider_Flaps : UIElement_AircraftInput_Slider
{
    public const float STEP_VALUE = 0.25f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Value = 1f;
    }

    protected override void OnFrame()
    {
        // "Flaps up" raises the value (fewer degrees), "Flaps down" lowers it.
        if (Player.GetButtonDown(InputActions.FLAPS_UP)) Value = m_Value + STEP_VALUE;
        if (Player.GetButtonDown(InputActions.FLAPS_DOWN)) Value = m_Value - STEP_VALUE;
        if (Hub is { } hub) hub.Flaps += (GetFlapAngle() - hub.Flaps) * Ease(2f);
    }

    public float GetFlapAngle() => FlapAngle(m_Value);

    /// <summary>Slider value to flap degrees: 0, 0.25, 0.5, 0.75 and 1 give 40, 25, 15, 10 and 0.</summary>
    public static float FlapAngle(float v) => v switch
    {
        < 0.1f => 40f,
        < 0.125f => 0f,
        < 0.375f => 25f,
        < 0.625f => 15f,
        < 0.785f => 10f,
        _ => 0f,
    };
}

/// <summary>Air brake: a lever that springs back to retracted (value 1); the hub gets 1 - value.</summary>
public class UIElement_AircraftInput_Slider_Brakes : UIElement_AircraftInput_Slider
{
    public UIButton? m_Button;
    public float m_timer;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Button = GetComponent<UIButton>();
    }

    // The lever reads retracted at 1: it starts from the hub's brake turned the same way, or a
    // retracted brake would throw the lever fully out for the first frames.
    protected override void OnFirstRun()
    {
        if (Hub is { } hub) Value = 1f - hub.Airbrake;
    }

    bool Held => m_Slider is not null && (UICamera.IsPressed(m_Slider.gameObject)
        || (m_Slider.thumb is { } thumb && UICamera.IsPressed(thumb.gameObject))
        || m_Button is { state: UIButtonColor.State.Pressed });

    protected override void OnFrame()
    {
        float v = m_Value;
        // "Brake" deploys the lever (toward 0) and its negative side retracts it; a held key holds the
        // lever like a finger does, or the spring would undo the key within a frame.
        bool keyHeld = Player.GetButton(InputActions.BRAKE);
        if (keyHeld) v = MathF.Max(0f, v - Time.deltaTime);
        else if (Player.GetNegativeButton(InputActions.BRAKE)) v = MathF.Min(1f, v + Time.deltaTime);
        if (Hub is { } hub) hub.Airbrake = 1f - v;
        if (!Held && !keyHeld)
        {
            v += (1f - v) * Mathf.Clamp(m_timer, 0f, 1f);
            m_timer += 4f * Time.deltaTime;
        }
        Value = 1f - v <= float.Epsilon ? 1f : v;
    }
}
