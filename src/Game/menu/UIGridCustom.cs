/*
 * Lays out child objects in rows or columns, advancing by each item's own size where it has one.
 * Start makes the first layout and disables the component, so Update costs nothing while idle.
 * Setting repositionNow enables it again for one Update, which lays out and disables it once more.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A grid whose items may carry their own cell size (<see cref="UIGridItemSize"/>): rows advance by each
/// item's width (horizontal) or columns by its height (vertical), wrapping after <see cref="maxPerLine"/>.
/// </summary>
public class UIGridCustom : MonoBehaviour
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool animateSmoothly;
    public bool sorted;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Action? onReposition;

    protected bool mReposition;
    protected bool mInitDone;
    protected UIPanel? mPanel;

    public bool repositionNow
    {
        get => mReposition;
        set
        {
            // Setting false is ignored, so a pending request can't be cancelled here.
            if (!value) return;
            mReposition = true;
            enabled = true;
        }
    }

    public virtual void Init()
    {
        mInitDone = true;
        mPanel = GetComponentInParent<UIPanel>();
    }

    protected virtual void Start()
    {
        if (!mInitDone) Init();
        bool smooth = animateSmoothly;
        // Switched off for the first layout so that items appear in place instead of sliding in.
        animateSmoothly = false;
        Reposition();
        animateSmoothly = smooth;
        enabled = false;
    }

    protected virtual void Update()
    {
        if (mReposition)
        {
            mReposition = false;
            Reposition();
        }
        enabled = false;
    }

    /// <summary>
    /// Ordinal order compares character by character, so "Item10" comes before "Item2"; pad numbers
    /// in names to keep their order.
    /// </summary>
    public virtual void Sort(List<Transform> list) => list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));

    public virtual void Reposition()
    {
        // Before Init, an active grid only notes the request; Start then does the layout.
        if (Application.isPlaying && !mInitDone && gameObject.activeInHierarchy)
        {
            mReposition = true;
            return;
        }
        var list = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (hideInactive && !t.gameObject.activeSelf) continue;
            list.Add(t);
        }
        if (sorted) Sort(list);
        float x = 0f, y = 0f;
        int inLine = 0;
        foreach (var t in list)
        {
            var size = t.GetComponent<UIGridItemSize>();
            // The default applies only when the component is missing; a width left at 0 counts as
            // 0 and the next item lands on the same spot.
            float w = size?.width ?? cellWidth, h = size?.height ?? cellHeight;
            var pos = new Vector3(x, y, t.localPosition.z);
            if (animateSmoothly && Application.isPlaying) SpringPosition.Begin(t.gameObject, pos, 15f);
            else t.localPosition = pos;
            inLine++;
            if (arrangement == Arrangement.Horizontal)
            {
                x += w;
                // A maxPerLine of 0 never wraps. With 2 per line and widths 200 and 300, items sit
                // at x 0 and 200, and the third starts a new row at x 0, lowered by the height of
                // the second.
                if (maxPerLine > 0 && inLine >= maxPerLine) { inLine = 0; x = 0f; y -= h; }
            }
            else
            {
                y -= h;
                if (maxPerLine > 0 && inLine >= maxPerLine) { inLine = 0; y = 0f; x -= w; }
            }
        }
        if (keepWithinPanel) GetComponentInParent<UIScrollView>()?.RestrictWithinBounds(true);
        onReposition?.Invoke();
    }
}

/// <summary>The cell size of the grid item it sits on.</summary>
public class UIGridItemSize : MonoBehaviour
{
    public float width;
    public float height;
}
