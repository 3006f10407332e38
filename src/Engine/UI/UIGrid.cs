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
/// An item the pointer can pick up and drop: while dragged it follows the pointer; on release over a
/// <see cref="UIDragDropContainer"/> it moves under that container, else it goes back where it was.
/// </summary>
public class UIDragDropItem : MonoBehaviour
{
    public enum Restriction { None, Horizontal, Vertical }

    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    public Action<UIDragDropItem, GameObject?>? onDropped;

    Transform? mParent;
    Vector3 mStart;
    bool mDragging;

    public bool isDragging => mDragging;

    protected virtual void Awake() => UICollider.AddTo(gameObject);

    void OnDragStart()
    {
        if (!enabled) return;
        if (restriction != Restriction.None && UICamera.currentTouch is { } t)
        {
            var d = t.totalDelta;
            if (restriction == Restriction.Horizontal && MathF.Abs(d.x) < MathF.Abs(d.y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(d.y) < MathF.Abs(d.x)) return;
        }
        mDragging = true;
        mParent = transform.parent;
        mStart = transform.localPosition;
        var col = GetComponent<UICollider>();
        // The item must not hide the drop target under the pointer while it is carried.
        if (col is not null) col.enabled = false;
    }

    void OnDrag(Vector2 delta)
    {
        if (!mDragging) return;
        var m = transform.parent is null ? UIMatrix.identity : UILayout.RootMatrix(transform.parent);
        var adj = UIRoot.GetPixelSizeAdjustment(gameObject);
        var rootDelta = delta * adj;
        var inv = m.Inverse();
        var localDelta = inv.Apply(rootDelta) - inv.Apply(Vector2.zero);
        transform.localPosition += new Vector3(localDelta.x, localDelta.y, 0f);
    }

    void OnDragEnd()
    {
        if (!mDragging) return;
        mDragging = false;
        var surface = UICamera.currentTouch is { } t ? UICamera.Raycast(t.pos) : null;
        var col = GetComponent<UICollider>();
        if (col is not null) col.enabled = true;
        var container = surface?.GetComponent<UIDragDropContainer>() ?? surface?.GetComponentInParent<UIDragDropContainer>();
        if (container is not null)
        {
            var target = container.reparentTarget ?? container.transform;
            var world = UILayout.RootMatrix(transform).Apply(0f, 0f);
            transform.SetParent(target, true);
            var local = UILayout.RootMatrix(target).Inverse().Apply(world);
            transform.localPosition = new Vector3(local.x, local.y, 0f);
            target.GetComponent<UIGrid>()?.Reposition();
        }
        else
        {
            transform.SetParent(mParent, false);
            transform.localPosition = mStart;
        }
        onDropped?.Invoke(this, surface);
    }
}

/// <summary>A place where drag-and-drop items can be dropped; items move under <see cref="reparentTarget"/>.</summary>
public class UIDragDropContainer : MonoBehaviour
{
    public Transform? reparentTarget;

    protected virtual void Awake() => UICollider.AddTo(gameObject);
}
