namespace Brazenwings.Engine.UI;

/// <summary>
/// Scrolls the content of a clipping panel: drags move the panel and shift its clip offset the other
/// way, so the clip stays on screen while the content moves. Momentum carries on after release and
/// a spring brings the content back inside the clip. All motion runs on real time.
/// </summary>
public class UIScrollView : MonoBehaviour
{
    public enum Movement { Horizontal, Vertical, Unrestricted }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    public static readonly List<UIScrollView> list = [];

    public Movement movement = Movement.Vertical;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public float momentumAmount = 35f;
    public float scrollWheelFactor = 40f;
    public UIScrollBar? horizontalScrollBar, verticalScrollBar;
    public Action? onDragStarted, onDragFinished, onMomentumMove, onStoppedMoving;

    UIPanel? mPanel;
    bool mPressed;
    Vector2 mMomentum;
    bool mMoving;

    public UIPanel panel => mPanel ??= GetComponent<UIPanel>() ?? gameObject.AddComponent<UIPanel>();
    public bool isDragging => mPressed;
    public Vector2 currentMomentum => mMomentum;
    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted;
    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted;

    /// <summary>Bounds (xMin, yMin, xMax, yMax) of the content widgets in the panel's local units.</summary>
    public Vector4 bounds
    {
        get
        {
            var toPanel = UILayout.RootMatrix(transform).Inverse();
            bool any = false;
            float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
            foreach (var w in GetComponentsInChildren<UIWidget>())
            {
                if (!w.enabled || !w.gameObject.activeInHierarchy) continue;
                foreach (var c in w.worldCorners)
                {
                    var p = toPanel.Apply(c);
                    if (!any) { x0 = x1 = p.x; y0 = y1 = p.y; any = true; }
                    else { x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x); y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y); }
                }
            }
            return any ? new Vector4(x0, y0, x1, y1) : Vector4.zero;
        }
    }

    public bool shouldMoveHorizontally
    {
        get { var b = bounds; var c = panel.localClipBounds; return b.z - b.x > c.z - c.x + 0.5f; }
    }

    public bool shouldMoveVertically
    {
        get { var b = bounds; var c = panel.localClipBounds; return b.w - b.y > c.w - c.y + 0.5f; }
    }

    protected virtual void OnEnable() { if (!list.Contains(this)) list.Add(this); }
    protected virtual void OnDisable() => list.Remove(this);

    /// <summary>Moves the content by a local offset, keeping the clip where it is on screen.</summary>
    public void MoveRelative(Vector3 relative)
    {
        transform.localPosition += new Vector3(relative.x, relative.y, 0f);
        panel.clipOffset -= new Vector2(relative.x, relative.y);
        UpdateScrollbars();
    }

    public void MoveAbsolute(Vector3 absolute) => MoveRelative(absolute);

    /// <summary>How far the content must move to lie inside the clip (zero when it does).</summary>
    public Vector2 ConstrainOffset()
    {
        var b = bounds;
        var c = panel.localClipBounds;
        Vector2 Axis(float bMin, float bMax, float cMin, float cMax, bool topFirst)
        {
            float size = bMax - bMin, clip = cMax - cMin;
            if (size <= clip)
            {
                // Short content rests at the top (vertical) or left (horizontal) edge.
                return new Vector2(topFirst ? cMax - bMax : cMin - bMin, 0f);
            }
            if (bMin > cMin) return new Vector2(cMin - bMin, 0f);
            if (bMax < cMax) return new Vector2(cMax - bMax, 0f);
            return Vector2.zero;
        }
        float dx = canMoveHorizontally ? Axis(b.x, b.z, c.x, c.z, false).x : 0f;
        float dy = canMoveVertically ? Axis(b.y, b.w, c.y, c.w, true).x : 0f;
        return new Vector2(dx, dy);
    }

    /// <summary>Springs (or jumps, when <paramref name="instant"/>) back inside the clip; true when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off.sqrMagnitude < 0.01f) return false;
        if (instant || dragEffect != DragEffect.MomentumAndSpring) MoveRelative(off);
        else SpringPanel.Begin(gameObject, transform.localPosition + new Vector3(off.x, off.y, 0f), 13f);
        return true;
    }

    /// <summary>Scrolls so that (x, y) in 0..1 of the free range shows; 0 is the left and top.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars = true)
    {
        var b = bounds;
        if (b.z <= b.x && b.w <= b.y) return; // nothing to show yet (content inactive or empty)
        var c = panel.localClipBounds;
        float dx = 0f, dy = 0f;
        if (canMoveHorizontally)
        {
            float range = MathF.Max(0f, (b.z - b.x) - (c.z - c.x));
            dx = (c.x - b.x) - range * Mathf.Clamp01(x);
        }
        if (canMoveVertically)
        {
            float range = MathF.Max(0f, (b.w - b.y) - (c.w - c.y));
            dy = (c.w - b.w) + range * Mathf.Clamp01(y);
        }
        MoveRelative(new Vector3(dx, dy, 0f));
        if (updateScrollbars) UpdateScrollbars();
    }

    /// <summary>Back to the start of the content, momentum and springs dropped.</summary>
    public void ResetPosition()
    {
        mMomentum = Vector2.zero;
        var spring = GetComponent<SpringPanel>();
        if (spring is not null) spring.enabled = false;
        SetDragAmount(0f, 0f);
    }

    public void UpdateScrollbars()
    {
        var b = bounds;
        var c = panel.localClipBounds;
        if (horizontalScrollBar is not null)
        {
            float size = b.z - b.x, clip = c.z - c.x;
            horizontalScrollBar.barSize = size <= 0f ? 1f : Mathf.Clamp01(clip / size);
            float range = size - clip;
            horizontalScrollBar.value = range <= 0f ? 0f : Mathf.Clamp01((c.x - b.x) / range);
        }
        if (verticalScrollBar is not null)
        {
            float size = b.w - b.y, clip = c.w - c.y;
            verticalScrollBar.barSize = size <= 0f ? 1f : Mathf.Clamp01(clip / size);
            float range = size - clip;
            verticalScrollBar.value = range <= 0f ? 0f : Mathf.Clamp01((b.w - c.w) / range);
        }
    }

    /// <summary>A press on the content (from <see cref="UIDragScrollView"/>).</summary>
    public void Press(bool pressed)
    {
        if (pressed)
        {
            if (disableDragIfFits && !shouldMoveHorizontally && !shouldMoveVertically) return;
            mPressed = true;
            mMomentum = Vector2.zero;
            var spring = GetComponent<SpringPanel>();
            if (spring is not null) spring.enabled = false;
            onDragStarted?.Invoke();
        }
        else if (mPressed)
        {
            mPressed = false;
            if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && RestrictWithinBounds(false)) mMomentum = Vector2.zero;
            if (dragEffect == DragEffect.None) mMomentum = Vector2.zero;
            mMoving = true;
            onDragFinished?.Invoke();
        }
    }

    /// <summary>Follows the current pointer's movement (from <see cref="UIDragScrollView"/>).</summary>
    public void Drag()
    {
        if (!mPressed || UICamera.currentTouch is null) return;
        var delta = UICamera.currentTouch.delta * UIRoot.GetPixelSizeAdjustment(gameObject);
        var move = new Vector2(canMoveHorizontally ? delta.x : 0f, canMoveVertically ? delta.y : 0f);
        // Past the edge the content follows at half speed, as a hint that it springs back.
        var off = ConstrainOffset();
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            if (off.x != 0f && MathF.Sign(off.x) != MathF.Sign(move.x)) move.x *= 0.5f;
            if (off.y != 0f && MathF.Sign(off.y) != MathF.Sign(move.y)) move.y *= 0.5f;
        }
        MoveRelative(new Vector3(move.x, move.y, 0f));
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-4f);
        mMomentum = Vector2.Lerp(mMomentum, move / dt * (momentumAmount / 35f), 0.5f);
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
    }

    public void Scroll(float delta)
    {
        if (!enabled || disableDragIfFits && !shouldMoveHorizontally && !shouldMoveVertically) return;
        var step = delta * scrollWheelFactor;
        MoveRelative(canMoveVertically ? new Vector3(0f, -step, 0f) : new Vector3(step, 0f, 0f));
        if (restrictWithinPanel) RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
    }

    protected virtual void Update()
    {
        if (mPressed || !mMoving) return;
        float dt = Time.unscaledDeltaTime;
        if (mMomentum.sqrMagnitude > 0.01f && dragEffect != DragEffect.None)
        {
            MoveRelative(new Vector3(mMomentum.x * dt, mMomentum.y * dt, 0f));
            mMomentum *= MathF.Exp(-9f * dt); // decays to 1 % in half a second
            onMomentumMove?.Invoke();
            if (restrictWithinPanel && ConstrainOffset().sqrMagnitude > 0.01f)
            {
                mMomentum = Vector2.zero;
                RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
            }
        }
        else
        {
            mMomentum = Vector2.zero;
            if (GetComponent<SpringPanel>() is { enabled: true }) return;
            mMoving = false;
            onStoppedMoving?.Invoke();
        }
    }
}

/// <summary>Lets a widget inside a scroll view drag it (and scroll it with the wheel).</summary>
public class UIDragScrollView : MonoBehaviour
{
    public UIScrollView? scrollView;

    UIScrollView? View => scrollView ??= GetComponentInParent<UIScrollView>();

    protected virtual void Awake() => UICollider.AddTo(gameObject);

    void OnPress(bool pressed) => View?.Press(pressed);
    void OnDrag(Vector2 delta) => View?.Drag();
    void OnScroll(float delta) => View?.Scroll(delta);
}

/// <summary>Springs a scroll view's panel to a target position (real time), then runs <see cref="onFinished"/>.</summary>
public class SpringPanel : MonoBehaviour
{
    public Vector3 target;
    public float strength = 10f;
    public Action? onFinished;

    public static SpringPanel Begin(GameObject go, Vector3 position, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = position;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    /// <summary>Advances the spring by a time step; public so the step can be driven directly.</summary>
    public void Step(float dt)
    {
        var view = GetComponent<UIScrollView>();
        var pos = transform.localPosition;
        var next = Vector3.Lerp(pos, target, 1f - MathF.Exp(-strength * dt));
        if ((next - target).sqrMagnitude < 0.0025f) next = target;
        var delta = next - pos;
        if (view is not null) view.MoveRelative(delta);
        else
        {
            transform.localPosition = next;
            var panel = GetComponent<UIPanel>();
            if (panel is not null) panel.clipOffset -= new Vector2(delta.x, delta.y);
        }
        if (next == target)
        {
            enabled = false;
            var done = onFinished;
            onFinished = null;
            done?.Invoke();
        }
    }

    protected virtual void Update() => Step(Time.unscaledDeltaTime);
}

/// <summary>Springs an object's local position to a target (game time unless told otherwise).</summary>
public class SpringPosition : MonoBehaviour
{
    public Vector3 target;
    public float strength = 10f;
    public bool ignoreTimeScale;
    public Action? onFinished;

    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.enabled = true;
        return sp;
    }

    protected virtual void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var next = Vector3.Lerp(transform.localPosition, target, 1f - MathF.Exp(-strength * dt));
        if ((next - target).sqrMagnitude < 0.0001f)
        {
            next = target;
            enabled = false;
            onFinished?.Invoke();
        }
        transform.localPosition = next;
    }
}

/// <summary>
/// Keeps the child of a scroll view's content nearest the clip centre centred: after every drag it springs
/// to that child (or the next one when the drag passed <see cref="nextPageThreshold"/>).
/// </summary>
public class UICenterOnChild : MonoBehaviour
{
    public float springStrength = 8f;
    public float nextPageThreshold;
    public Action? onFinished;
    public Action<GameObject>? onCenter;

    UIScrollView? mView;
    public GameObject? centeredObject { get; private set; }

    protected virtual void Start()
    {
        mView = GetComponentInParent<UIScrollView>();
        if (mView is not null) mView.onDragFinished += Recenter;
    }

    protected virtual void OnDestroy()
    {
        if (mView is not null) mView.onDragFinished -= Recenter;
    }

    /// <summary>Centres on the active child closest to the clip centre.</summary>
    public void Recenter()
    {
        mView ??= GetComponentInParent<UIScrollView>();
        if (mView is null) return;
        var panel = mView.panel;
        var clip = panel.finalClipRegion;
        var toPanel = UILayout.RootMatrix(mView.transform).Inverse();
        Transform? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var p = toPanel.Apply(UILayout.RootMatrix(child).Apply(0f, 0f));
            float d = (p - new Vector2(clip.x, clip.y)).sqrMagnitude;
            if (d < bestDist) { bestDist = d; best = child; }
        }
        if (best is not null) CenterOn(best);
    }

    /// <summary>Springs the scroll view so that <paramref name="target"/> sits at the clip centre.</summary>
    public void CenterOn(Transform target)
    {
        mView ??= GetComponentInParent<UIScrollView>();
        if (mView is null) return;
        var panel = mView.panel;
        var clip = panel.finalClipRegion;
        var toPanel = UILayout.RootMatrix(mView.transform).Inverse();
        var p = toPanel.Apply(UILayout.RootMatrix(target).Apply(0f, 0f));
        var offset = new Vector2(clip.x - p.x, clip.y - p.y);
        if (!mView.canMoveHorizontally) offset.x = 0f;
        if (!mView.canMoveVertically) offset.y = 0f;
        centeredObject = target.gameObject;
        var sp = SpringPanel.Begin(mView.gameObject, mView.transform.localPosition + new Vector3(offset.x, offset.y, 0f), springStrength);
        sp.onFinished = onFinished;
        onCenter?.Invoke(target.gameObject);
    }
}
