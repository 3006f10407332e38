namespace Brazenwings.Engine.UI;

/// <summary>One edge of a widget's anchoring: a point between the target's edges plus an offset in units.</summary>
public sealed class UIAnchorPoint(float relative)
{
    /// <summary>Target object (its widget, panel clip or root screen); null anchors to the root's screen.</summary>
    public Transform? target;
    public float relative = relative;
    public float absolute;
    public bool isSet;

    public void Set(Transform? anchorTarget, float rel, float abs)
    {
        target = anchorTarget;
        relative = rel;
        absolute = abs;
        isSet = true;
    }

    public void Clear() => isSet = false;
}

/// <summary>
/// Base of everything drawn: a rectangle of <see cref="width"/> x <see cref="height"/> units placed by its
/// transform and <see cref="pivot"/>, with a colour and alpha (multiplied by parent widgets and the panel),
/// a depth inside its panel and optional anchors that size it against another rectangle.
/// </summary>
public class UIWidget : MonoBehaviour
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
    public enum AnchorUpdate { OnEnable, OnUpdate, OnStart }

    static readonly List<UIWidget> active = [];
    static int nextOrder;

    Color mColor = Color.white;
    Pivot mPivot = Pivot.Center;
    internal int order;
    internal bool anchorsDirty = true;

    public int width = 100;
    public int height = 100;
    public int depth;
    public UIAnchorPoint leftAnchor = new(0f), rightAnchor = new(1f), bottomAnchor = new(0f), topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnUpdate;
    /// <summary>When set, a <see cref="UICollider"/> on the object follows the widget's rectangle.</summary>
    public bool autoResizeBoxCollider = true;
    /// <summary>Hidden widgets keep their place and events but draw nothing (a "hide" without disabling).</summary>
    public bool isVisible = true;

    /// <summary>Enabled widgets in enable order, the draw list's input.</summary>
    internal static List<UIWidget> activeWidgets => active;

    public Color color
    {
        get => mColor;
        set => mColor = value;
    }

    public float alpha
    {
        get => mColor.a;
        set => mColor = new Color(mColor.r, mColor.g, mColor.b, value);
    }

    public Pivot pivot
    {
        get => mPivot;
        set => mPivot = value;
    }

    public Vector2 localSize => new(width, height);

    /// <summary>Pivot as fractions of the rectangle, y from the bottom (top-left is (0, 1)).</summary>
    public Vector2 pivotOffset => PivotOffset(mPivot);

    public static Vector2 PivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new Vector2(0f, 1f),
        Pivot.Top => new Vector2(0.5f, 1f),
        Pivot.TopRight => new Vector2(1f, 1f),
        Pivot.Left => new Vector2(0f, 0.5f),
        Pivot.Center => new Vector2(0.5f, 0.5f),
        Pivot.Right => new Vector2(1f, 0.5f),
        Pivot.BottomLeft => new Vector2(0f, 0f),
        Pivot.Bottom => new Vector2(0.5f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>The local rectangle (xMin, yMin, xMax, yMax) around the object's origin.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.x * width, y0 = -p.y * height;
            return new Vector4(x0, y0, x0 + width, y0 + height);
        }
    }

    public bool isAnchored => leftAnchor.isSet || rightAnchor.isSet || bottomAnchor.isSet || topAnchor.isSet;

    /// <summary>Anchors all four edges to a target with relative positions and unit offsets.</summary>
    public void SetAnchor(Transform? target, float left, float leftAbs, float bottom, float bottomAbs, float right, float rightAbs, float top, float topAbs)
    {
        leftAnchor.Set(target, left, leftAbs);
        bottomAnchor.Set(target, bottom, bottomAbs);
        rightAnchor.Set(target, right, rightAbs);
        topAnchor.Set(target, top, topAbs);
        ResetAndUpdateAnchors();
    }

    /// <summary>Anchors to the target's full rectangle with the given unit insets.</summary>
    public void SetAnchor(Transform? target, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        SetAnchor(target, 0f, left, 0f, bottom, 1f, right, 1f, top);

    public void ResetAndUpdateAnchors()
    {
        anchorsDirty = true;
        UILayout.UpdateAnchors(this);
    }

    public void UpdateAnchors() => UILayout.UpdateAnchors(this);

    public void SetDimensions(int w, int h)
    {
        width = Math.Max(0, w);
        height = Math.Max(0, h);
        MarkAsChanged();
    }

    /// <summary>Called when something that changes the drawn geometry changed.</summary>
    public virtual void MarkAsChanged() { }

    /// <summary>The panel this widget draws with (nearest enabled ancestor panel), or null.</summary>
    public UIPanel? panel => UILayout.FindPanel(transform);

    /// <summary>Alpha after the parent widgets' and the panels' alpha.</summary>
    public float finalAlpha => UILayout.FinalAlpha(this);

    /// <summary>Corners in root units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] worldCorners
    {
        get
        {
            var m = UILayout.RootMatrix(transform);
            var d = drawingDimensions;
            return [m.Apply(d.x, d.y), m.Apply(d.x, d.w), m.Apply(d.z, d.w), m.Apply(d.z, d.y)];
        }
    }

    /// <summary>Adds this widget's quads to the draw list; the matrix maps local units to window pixels.</summary>
    internal virtual void Fill(UIDrawList list, in UIMatrix toScreen, Color tint, float pixelsPerUnit) { }

    protected virtual void Awake() { }

    protected virtual void OnEnable()
    {
        order = nextOrder++;
        active.Add(this);
        if (updateAnchors == AnchorUpdate.OnEnable) anchorsDirty = true;
        UISystem.EnsureInstalled();
    }

    protected virtual void OnDisable() => active.Remove(this);

    protected virtual void Start()
    {
        if (updateAnchors == AnchorUpdate.OnStart) anchorsDirty = true;
    }
}
