namespace Brazenwings.Engine.UI;

/// <summary>
/// A value 0..1 shown by a foreground widget: a filled sprite's fill amount, else the foreground's width
/// or height against the background. With <see cref="numberOfSteps"/> above 1 the value snaps to steps.
/// </summary>
public class UIProgressBar : MonoBehaviour
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public static UIProgressBar? current { get; private set; }

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public Transform? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    public int numberOfSteps;
    public readonly List<EventDelegate> onChange = [];

    protected float mValue = 1f;
    int foregroundFullSize = -1;

    public bool isHorizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
    public bool isInverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    public float value
    {
        get => numberOfSteps > 1 ? Mathf.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set => Set(value, true);
    }

    public float alpha
    {
        get => foregroundWidget?.alpha ?? 1f;
        set
        {
            if (foregroundWidget is not null) foregroundWidget.alpha = value;
            if (backgroundWidget is not null) backgroundWidget.alpha = value;
        }
    }

    protected void Set(float v, bool notify)
    {
        float before = value;
        mValue = Mathf.Clamp01(v);
        float after = value;
        ForceUpdate();
        if (!notify || Mathf.Approximately(before, after)) return;
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = prev; }
    }

    /// <summary>Redraws the foreground and thumb for the current value.</summary>
    public virtual void ForceUpdate()
    {
        float v = value;
        if (foregroundWidget is UISprite { type: UISprite.Type.Filled } filled)
        {
            filled.fillDirection = isHorizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
            filled.invert = isInverted;
            filled.fillAmount = v;
        }
        else if (foregroundWidget is not null)
        {
            var full = backgroundWidget is not null ? (isHorizontal ? backgroundWidget.width : backgroundWidget.height) : -1;
            if (full < 0)
            {
                if (foregroundFullSize < 0) foregroundFullSize = isHorizontal ? foregroundWidget.width : foregroundWidget.height;
                full = foregroundFullSize;
            }
            if (isHorizontal) foregroundWidget.width = (int)MathF.Round(full * v);
            else foregroundWidget.height = (int)MathF.Round(full * v);
            foregroundWidget.MarkAsChanged();
        }
        if (thumb is not null && backgroundWidget is not null)
        {
            // Place the thumb along the background, whatever the thumb's parent is.
            var d = backgroundWidget.drawingDimensions;
            float t = isInverted ? 1f - v : v;
            var local = isHorizontal
                ? new Vector2(d.x + (d.z - d.x) * t, (d.y + d.w) / 2f)
                : new Vector2((d.x + d.z) / 2f, d.y + (d.w - d.y) * t);
            var rootPoint = UILayout.RootMatrix(backgroundWidget.transform).Apply(local);
            var inParent = thumb.parent is null ? rootPoint : UILayout.RootMatrix(thumb.parent).Inverse().Apply(rootPoint);
            thumb.localPosition = new Vector3(inParent.x, inParent.y, thumb.localPosition.z);
        }
    }

    protected virtual void Start() => ForceUpdate();
}

/// <summary>
/// A draggable progress bar: a press or drag on its background or thumb sets the value from the pointer,
/// arrow keys step it; <see cref="onDragFinished"/> runs when the pointer lets go.
/// </summary>
public class UISlider : UIProgressBar
{
    public Action? onDragFinished;
    public readonly List<EventDelegate> onDragFinishedList = [];

    public float sliderValue
    {
        get => value;
        set => this.value = value;
    }

    protected virtual void Awake()
    {
        UICollider.AddTo(backgroundWidget?.gameObject ?? gameObject);
        if (thumb is not null) UICollider.AddTo(thumb.gameObject);
    }

    /// <summary>Wires the press and drag events of the background and thumb to this slider.</summary>
    public void Bind()
    {
        void Hook(GameObject go)
        {
            UICollider.AddTo(go);
            var l = UIEventListener.Get(go);
            l.onPress = (_, down) => { if (down) SetFromPointer(); else FinishDrag(); };
            l.onDrag = (_, _) => SetFromPointer();
            // The slider's own object gets the key directly; a second route would step twice.
            if (go != gameObject) l.onKey = (_, key) => OnKey(key);
        }
        Hook(backgroundWidget?.gameObject ?? gameObject);
        if (thumb is not null) Hook(thumb.gameObject);
    }

    protected override void Start()
    {
        Bind();
        base.Start();
    }

    void FinishDrag()
    {
        onDragFinished?.Invoke();
        EventDelegate.Execute(onDragFinishedList);
    }

    /// <summary>Value under the current pointer position along the background.</summary>
    public void SetFromPointer()
    {
        var bg = backgroundWidget ?? foregroundWidget;
        var touch = UICamera.currentTouch;
        if (bg is null || touch is null) return;
        var root = UIRoot.FindRoot(bg.transform);
        if (root is null) return;
        var local = UILayout.RootMatrix(bg.transform).Inverse().Apply(root.ScreenToRoot(touch.pos));
        var d = bg.drawingDimensions;
        float t = isHorizontal ? (local.x - d.x) / Math.Max(1f, d.z - d.x) : (local.y - d.y) / Math.Max(1f, d.w - d.y);
        if (isInverted) t = 1f - t;
        Set(t, true);
    }

    void OnKey(UIKey key)
    {
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.125f;
        bool back = isHorizontal ? key == UIKey.Left : key == UIKey.Down;
        bool fwd = isHorizontal ? key == UIKey.Right : key == UIKey.Up;
        if (isInverted) (back, fwd) = (fwd, back);
        if (back) value = mValue - step;
        else if (fwd) value = mValue + step;
    }
}

/// <summary>A scroll bar: the value is the scroll position and <see cref="barSize"/> the visible share.</summary>
public class UIScrollBar : UISlider
{
    float mSize = 1f;

    public float barSize
    {
        get => mSize;
        set { mSize = Mathf.Clamp01(value); ForceUpdate(); }
    }

    public override void ForceUpdate()
    {
        if (foregroundWidget is null || backgroundWidget is null) { base.ForceUpdate(); return; }
        var d = backgroundWidget.drawingDimensions;
        float full = isHorizontal ? d.z - d.x : d.w - d.y;
        float size = MathF.Max(full * mSize, 4f);
        float t = isInverted ? 1f - value : value;
        float start = (full - size) * t;
        var bp = backgroundWidget.transform.localPosition;
        var fp = foregroundWidget.transform.localPosition;
        foregroundWidget.pivot = UIWidget.Pivot.BottomLeft;
        if (isHorizontal)
        {
            foregroundWidget.width = (int)MathF.Round(size);
            foregroundWidget.height = backgroundWidget.height;
            foregroundWidget.transform.localPosition = new Vector3(bp.x + d.x + start, bp.y + d.y, fp.z);
        }
        else
        {
            foregroundWidget.height = (int)MathF.Round(size);
            foregroundWidget.width = backgroundWidget.width;
            // Vertical bars read from the top down.
            foregroundWidget.transform.localPosition = new Vector3(bp.x + d.x, bp.y + d.w - size - start, fp.z);
        }
    }
}
