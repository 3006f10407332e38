/*
 * Colours a widget by pointer interaction and, for buttons, runs click handlers. UICamera sends
 * OnHover, OnPress and OnClick by name; the first two pick a state for SetState, which either
 * writes the colour at once or records a blend that Update advances. Init captures the widget and
 * its own colour once, and SetState and the colour properties call it first, so they also work
 * before Awake. UIButton adds its own enabled flag to the component's.
 */
namespace Brazenwings.Engine.UI;

/// <summary>
/// Tints a target widget by interaction state: normal (its colour when the component woke), hover,
/// pressed and disabled, blending over <see cref="duration"/> seconds of real time.
/// </summary>
public class UIButtonColor : MonoBehaviour
{
    public enum State { Normal, Hover, Pressed, Disabled }

    public GameObject? tweenTarget;
    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float duration = 0.2f;

    protected Color mDefaultColor;
    protected bool mInitDone;
    protected State mState = State.Normal;
    UIWidget? mWidget;
    Color mFrom, mTo;
    /// <summary>
    /// A value at or above duration means no blend is running, so Update stays idle until SetState
    /// zeroes this.
    /// </summary>
    float mElapsed = float.MaxValue;

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    public Color defaultColor
    {
        get { Init(); return mDefaultColor; }
        // Init must run before the assignment, or a later first Init would overwrite the new
        // colour with the widget's.
        set { Init(); mDefaultColor = value; if (mState == State.Normal) SetState(State.Normal, true); }
    }

    protected UIWidget? targetWidget
    {
        get { Init(); return mWidget; }
    }

    protected void Init()
    {
        if (mInitDone) return;
        mInitDone = true;
        tweenTarget ??= gameObject;
        mWidget = tweenTarget.GetComponent<UIWidget>() ?? tweenTarget.GetComponentInChildren<UIWidget>();
        mDefaultColor = mWidget?.color ?? Color.white;
    }

    public virtual bool isEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    protected virtual void Awake() => Init();

    public void SetState(State s, bool instant)
    {
        Init();
        mState = s;
        var target = s switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => mDefaultColor,
        };
        if (mWidget is null) return;
        if (instant || duration <= 0f) { mWidget.color = target; mElapsed = float.MaxValue; return; }
        // Starting from the colour on show avoids a jump when a new state interrupts a blend.
        mFrom = mWidget.color;
        mTo = target;
        mElapsed = 0f;
    }

    protected virtual void Update()
    {
        if (mWidget is null || mElapsed >= duration) return;
        mElapsed += Time.unscaledDeltaTime;
        // With duration 0.2, 0.05 s elapsed gives a quarter of the way; a step past 0.2 clamps to
        // 1, so the blend ends exactly on mTo.
        mWidget.color = Color.Lerp(mFrom, mTo, Mathf.Clamp01(mElapsed / duration));
    }

    protected virtual void OnHover(bool isOver)
    {
        // While a pointer still holds this object, hover changes leave the pressed colour alone.
        if (!isEnabled || mState == State.Pressed && UICamera.IsPressed(gameObject)) return;
        SetState(isOver ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isEnabled) return;
        if (isPressed) SetState(State.Pressed, false);
        else SetState(UICamera.hoveredObject == gameObject ? State.Hover : State.Normal, false);
    }

    protected virtual void OnDisable()
    {
        if (mInitDone && mWidget is not null && mState != State.Disabled) SetState(State.Normal, true);
    }
}

/// <summary>
/// A clickable widget. Handlers in <see cref="onClick"/> run on click while the button is enabled;
/// they can be added, removed or replaced at run time (<see cref="EventDelegate"/>).
/// </summary>
public class UIButton : UIButtonColor
{
    public static UIButton? current { get; private set; }

    public readonly List<EventDelegate> onClick = [];
    bool mEnabled = true;

    /// <summary>A disabled button shows its disabled colour and ignores the pointer.</summary>
    public override bool isEnabled
    {
        get => enabled && mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            var col = GetComponent<UICollider>();
            // UICamera.Raycast skips disabled colliders, so a disabled button lets the pointer
            // reach what lies beneath it.
            if (col is not null) col.enabled = value;
            SetState(value ? State.Normal : State.Disabled, true);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UICollider.AddTo(gameObject);
    }

    protected virtual void OnClick()
    {
        if (!isEnabled) return;
        // Keeping the previous button lets a click raised inside a handler nest; the finally block
        // restores it even if a handler throws.
        var previous = current;
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = previous; }
    }
}
