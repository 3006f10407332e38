namespace Brazenwings.Engine.UI;

/// <summary>
/// Makes an object catch pointer events. Its rectangle is the widget's on the same object (when
/// <see cref="UIWidget.autoResizeBoxCollider"/> is set, the default) or <see cref="center"/> and
/// <see cref="size"/> in local units. The highest panel depth, then widget depth, wins a hit.
/// </summary>
public class UICollider : MonoBehaviour
{
    static readonly List<UICollider> active = [];
    static int nextOrder;
    internal int order;

    public Vector2 center;
    public Vector2 size = new(100f, 100f);
    /// <summary>Used when there is no widget to take depth from.</summary>
    public int depth;

    internal static List<UICollider> activeColliders => active;

    /// <summary>Local rectangle (xMin, yMin, xMax, yMax).</summary>
    public Vector4 localRect
    {
        get
        {
            var w = GetComponent<UIWidget>();
            if (w is not null && w.autoResizeBoxCollider) return w.drawingDimensions;
            return new Vector4(center.x - size.x / 2f, center.y - size.y / 2f, center.x + size.x / 2f, center.y + size.y / 2f);
        }
    }

    public int raycastDepth
    {
        get
        {
            var w = GetComponent<UIWidget>();
            return w is not null ? w.depth : depth;
        }
    }

    /// <summary>Adds a collider to an object that has none; returns the one it has otherwise.</summary>
    public static UICollider AddTo(GameObject go) => go.GetComponent<UICollider>() ?? go.AddComponent<UICollider>();

    protected virtual void OnEnable()
    {
        order = nextOrder++;
        active.Add(this);
    }

    protected virtual void OnDisable() => active.Remove(this);
}
