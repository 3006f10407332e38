namespace Brazenwings.Engine.UI;

/// <summary>
/// Groups widgets for drawing: an alpha that multiplies every widget below it, a depth that orders whole
/// panels, and an optional clip region (centre and size in the panel's local units, moved by
/// <see cref="clipOffset"/>, as scroll views do). Nested panels intersect their clips.
/// </summary>
public class UIPanel : MonoBehaviour
{
    public enum Clipping { None, SoftClip, ConstrainButDontClip }

    public static readonly List<UIPanel> list = [];

    public float alpha = 1f;
    public int depth;
    public Clipping clipping = Clipping.None;
    /// <summary>Centre x, centre y, width, height of the clip region in local units.</summary>
    public Vector4 baseClipRegion = new(0f, 0f, 300f, 200f);
    public Vector2 clipOffset;
    public Vector2 clipSoftness = new(4f, 4f);

    public bool clipsChildren => clipping == Clipping.SoftClip;
    public bool hasClipping => clipping != Clipping.None;

    /// <summary>The clip region with the offset applied: centre x, centre y, width, height.</summary>
    public Vector4 finalClipRegion => new(baseClipRegion.x + clipOffset.x, baseClipRegion.y + clipOffset.y, baseClipRegion.z, baseClipRegion.w);

    public UIPanel? parentPanel
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var p = t.GetComponent<UIPanel>();
                if (p is not null && p.enabled) return p;
            }
            return null;
        }
    }

    public float finalAlpha
    {
        get
        {
            float a = alpha;
            for (var p = parentPanel; p is not null; p = p.parentPanel) a *= p.alpha;
            return a;
        }
    }

    /// <summary>The clip region in root units (bottom-left, top-right), or the whole virtual screen.</summary>
    public Rect GetRootClipRect()
    {
        var root = UIRoot.FindRoot(transform);
        var size = root?.virtualSize ?? new Vector2(Screen.width, Screen.height);
        if (!hasClipping) return new Rect(-size.x / 2f, -size.y / 2f, size.x, size.y);
        var m = UILayout.RootMatrix(transform);
        var r = finalClipRegion;
        var p0 = m.Apply(r.x - r.z / 2f, r.y - r.w / 2f);
        var p1 = m.Apply(r.x + r.z / 2f, r.y + r.w / 2f);
        return Rect.MinMaxRect(MathF.Min(p0.x, p1.x), MathF.Min(p0.y, p1.y), MathF.Max(p0.x, p1.x), MathF.Max(p0.y, p1.y));
    }

    /// <summary>True when a root-space point lies inside this panel's clip and every clipping parent's.</summary>
    public bool ContainsRootPoint(Vector2 p)
    {
        for (var panel = this; panel is not null; panel = panel.parentPanel)
            if (panel.hasClipping && !panel.GetRootClipRect().Contains(p)) return false;
        return true;
    }

    /// <summary>Local-space clip bounds (xMin, yMin, xMax, yMax), for scroll views.</summary>
    public Vector4 localClipBounds
    {
        get
        {
            var r = finalClipRegion;
            return new Vector4(r.x - r.z / 2f, r.y - r.w / 2f, r.x + r.z / 2f, r.y + r.w / 2f);
        }
    }

    public void Refresh() { }

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
    }

    protected virtual void OnDisable() => list.Remove(this);
}
