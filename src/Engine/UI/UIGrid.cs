namespace Brazenwings.Engine.UI;

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> x <see cref="cellHeight"/>, in rows
/// (horizontal) or columns (vertical), wrapping after <see cref="maxPerLine"/>; optionally sorted by name,
/// skipping inactive children and springing into place.
/// </summary>
public class UIGrid : MonoBehaviour
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool animateSmoothly;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Comparison<Transform>? onCustomSort;
    public Action? onReposition;

    bool mReposition;

    /// <summary>Set to ask for a reposition on the next frame.</summary>
    public bool repositionNow
    {
        get => mReposition;
        set { if (value) { mReposition = true; enabled = true; } }
    }

    public static int SortByName(Transform a, Transform b) => string.CompareOrdinal(a.name, b.name);

    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (!hideInactive || t.gameObject.activeSelf) list.Add(t);
        }
        switch (sorting)
        {
            case Sorting.Alphabetic: list.Sort(SortByName); break;
            case Sorting.Horizontal: list.Sort((a, b) => a.localPosition.x.CompareTo(b.localPosition.x)); break;
            case Sorting.Vertical: list.Sort((a, b) => b.localPosition.y.CompareTo(a.localPosition.y)); break;
            case Sorting.Custom when onCustomSort is not null: list.Sort(onCustomSort); break;
        }
        return list;
    }

    protected virtual void Start()
    {
        Reposition();
        mReposition = false;
    }

    protected virtual void Update()
    {
        if (!mReposition) return;
        mReposition = false;
        Reposition();
    }

    public virtual void Reposition()
    {
        var list = GetChildList();
        int x = 0, y = 0, maxX = 0, maxY = 0;
        var placed = new List<(Transform t, Vector3 pos)>(list.Count);
        foreach (var t in list)
        {
            var pos = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, t.localPosition.z)
                : new Vector3(cellWidth * y, -cellHeight * x, t.localPosition.z);
            placed.Add((t, pos));
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; ++y; }
        }
        // Shift the block so that the pivot names which corner of it sits at the grid's origin.
        if (pivot != UIWidget.Pivot.TopLeft && placed.Count > 0)
        {
            var po = UIWidget.PivotOffset(pivot);
            float w = arrangement == Arrangement.Horizontal ? maxX * cellWidth : maxY * cellWidth;
            float h = arrangement == Arrangement.Horizontal ? maxY * cellHeight : maxX * cellHeight;
            float fx = -po.x * w, fy = (1f - po.y) * h;
            for (int i = 0; i < placed.Count; i++) placed[i] = (placed[i].t, placed[i].pos + new Vector3(fx, fy, 0f));
        }
        foreach (var (t, pos) in placed)
        {
            if (animateSmoothly) SpringPosition.Begin(t.gameObject, pos, 15f);
            else t.localPosition = pos;
        }
        if (keepWithinPanel) GetComponentInParent<UIScrollView>()?.RestrictWithinBounds(true);
        onReposition?.Invoke();
    }
}

/// <summary>
/// An item the pointer can pick up and drop: while dragged it (or its clone, with <see cref="cloneOnDrag"/>)
/// follows the pointer; on release over a <see cref="UIDragDropContainer"/> it moves under that container,
/// else it goes back where it was (a clone is destroyed). The steps are virtual for items that do more.
/// </summary>
public class UIDragDropItem : MonoBehaviour
{
    public enum Restriction { None, Horizontal, Vertical }

    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    public bool interactable = true;
    public Action<UIDragDropItem, GameObject?>? onDropped;

    protected Transform? mParent;
    protected Vector3 mStart;
    protected bool mDragging;
    protected UIDragDropItem? mClone;
    protected bool mIsClone;

    public bool isDragging => mDragging;

    protected virtual void Awake() => UICollider.AddTo(gameObject);

    void OnDragStart()
    {
        if (!enabled || !interactable) return;
        if (restriction != Restriction.None && UICamera.currentTouch is { } t)
        {
            var d = t.totalDelta;
            if (restriction == Restriction.Horizontal && MathF.Abs(d.x) < MathF.Abs(d.y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(d.y) < MathF.Abs(d.x)) return;
        }
        if (cloneOnDrag)
        {
            var copy = (GameObject)Instantiate(gameObject, transform.parent);
            copy.transform.localPosition = transform.localPosition;
            mClone = copy.GetComponent<UIDragDropItem>();
            if (mClone is null) return;
            mClone.cloneOnDrag = false;
            mClone.mIsClone = true;
            mClone.StartDragging();
            return;
        }
        StartDragging();
    }

    void StartDragging()
    {
        mDragging = true;
        mParent = transform.parent;
        mStart = transform.localPosition;
        var col = GetComponent<UICollider>();
        // The item must not hide the drop target under the pointer while it is carried.
        if (col is not null) col.enabled = false;
        OnDragDropStart();
    }

    void OnDrag(Vector2 delta)
    {
        if (mClone is not null) { mClone.OnDragDropMove(delta); return; }
        if (mDragging) OnDragDropMove(delta);
    }

    void OnDragEnd()
    {
        if (mClone is not null)
        {
            var clone = mClone;
            mClone = null;
            clone.FinishDrag();
            return;
        }
        FinishDrag();
    }

    void FinishDrag()
    {
        if (!mDragging) return;
        mDragging = false;
        var surface = UICamera.currentTouch is { } t ? UICamera.Raycast(t.pos) : null;
        var col = GetComponent<UICollider>();
        if (col is not null) col.enabled = true;
        OnDragDropRelease(surface);
        onDropped?.Invoke(this, surface);
    }

    /// <summary>The drag began (the collider is off until release).</summary>
    protected virtual void OnDragDropStart() { }

    /// <summary>Moves with the pointer; the delta is in window pixels.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var m = transform.parent is null ? UIMatrix.identity : UILayout.RootMatrix(transform.parent);
        var rootDelta = delta * UIRoot.GetPixelSizeAdjustment(gameObject);
        var inv = m.Inverse();
        var localDelta = inv.Apply(rootDelta) - inv.Apply(Vector2.zero);
        transform.localPosition += new Vector3(localDelta.x, localDelta.y, 0f);
    }

    /// <summary>Released over a surface (or nothing): into a container, else back home; clones go away.</summary>
    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        var container = surface?.GetComponent<UIDragDropContainer>() ?? surface?.GetComponentInParent<UIDragDropContainer>();
        if (mIsClone && container is null)
        {
            Destroy(gameObject);
            return;
        }
        if (container is not null)
        {
            var target = container.reparentTarget ?? container.transform;
            var world = UILayout.RootMatrix(transform).Apply(0f, 0f);
            transform.SetParent(target, true);
            var local = UILayout.RootMatrix(target).Inverse().Apply(world);
            transform.localPosition = new Vector3(local.x, local.y, 0f);
            target.GetComponent<UIGrid>()?.Reposition();
            target.GetComponent<UITable>()?.Reposition();
        }
        else
        {
            transform.SetParent(mParent, false);
            transform.localPosition = mStart;
            mParent?.GetComponent<UIGrid>()?.Reposition();
            mParent?.GetComponent<UITable>()?.Reposition();
        }
    }
}

/// <summary>
/// Lays its children out in columns (0 = one row) using each child's own widget bounds plus padding,
/// for rows of different heights that a fixed-cell grid cannot hold.
/// </summary>
public class UITable : MonoBehaviour
{
    public int columns;
    public Vector2 padding;
    public bool sorted;
    public bool hideInactive = true;
    public Action? onReposition;

    bool mReposition;

    public bool repositionNow
    {
        get => mReposition;
        set { if (value) { mReposition = true; enabled = true; } }
    }

    protected virtual void Start() => Reposition();

    protected virtual void Update()
    {
        if (!mReposition) return;
        mReposition = false;
        Reposition();
    }

    static Vector4 LocalBounds(Transform t)
    {
        var toT = UILayout.RootMatrix(t).Inverse();
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        foreach (var w in t.GetComponentsInChildren<UIWidget>())
            foreach (var c in w.worldCorners)
            {
                var p = toT.Apply(c);
                if (!any) { x0 = x1 = p.x; y0 = y1 = p.y; any = true; }
                else { x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x); y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y); }
            }
        return new Vector4(x0, y0, x1, y1);
    }

    public void Reposition()
    {
        var list = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (!hideInactive || t.gameObject.activeSelf) list.Add(t);
        }
        if (sorted) list.Sort(UIGrid.SortByName);
        int cols = columns > 0 ? columns : Math.Max(1, list.Count);
        int rows = (list.Count + cols - 1) / Math.Max(1, cols);
        var bounds = list.Select(LocalBounds).ToList();
        var colWidth = new float[cols];
        var rowHeight = new float[Math.Max(1, rows)];
        for (int i = 0; i < list.Count; i++)
        {
            var b = bounds[i];
            colWidth[i % cols] = MathF.Max(colWidth[i % cols], b.z - b.x);
            rowHeight[i / cols] = MathF.Max(rowHeight[i / cols], b.w - b.y);
        }
        for (int i = 0; i < list.Count; i++)
        {
            int c = i % cols, r = i / cols;
            float x = padding.x, y = -padding.y;
            for (int k = 0; k < c; k++) x += colWidth[k] + 2f * padding.x;
            for (int k = 0; k < r; k++) y -= rowHeight[k] + 2f * padding.y;
            var b = bounds[i];
            // Top-left of each child's bounds goes to the cell's top-left corner.
            list[i].localPosition = new Vector3(x - b.x, y - b.w, list[i].localPosition.z);
        }
        onReposition?.Invoke();
    }
}

/// <summary>A place where drag-and-drop items can be dropped; items move under <see cref="reparentTarget"/>.</summary>
public class UIDragDropContainer : MonoBehaviour
{
    public Transform? reparentTarget;

    protected virtual void Awake() => UICollider.AddTo(gameObject);
}
