namespace Brazenwings.Engine.UI;

/// <summary>
/// Moves the keyboard selection between objects: explicit neighbours when set, else the nearest
/// navigable object in the arrow's direction; Tab goes to the next (down, then right), Shift+Tab back.
/// </summary>
public class UIKeyNavigation : MonoBehaviour
{
    public static readonly List<UIKeyNavigation> list = [];

    public GameObject? onUp, onDown, onLeft, onRight, onTab;
    public bool startsSelected;

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        if (startsSelected && UICamera.selectedObject is null) UICamera.selectedObject = gameObject;
    }

    protected virtual void OnDisable() => list.Remove(this);

    Vector2 OwnCentre => Centre(this);

    static Vector2 Centre(UIKeyNavigation n)
    {
        var w = n.GetComponent<UIWidget>();
        var m = UILayout.RootMatrix(n.transform);
        if (w is null) return m.Apply(0f, 0f);
        var d = w.drawingDimensions;
        return m.Apply((d.x + d.z) / 2f, (d.y + d.w) / 2f);
    }

    /// <summary>The nearest navigable object whose centre lies in a direction (cosine above 0.5).</summary>
    public GameObject? Find(Vector2 dir)
    {
        var me = OwnCentre;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var other in list)
        {
            if (other == this || !other.gameObject.activeInHierarchy) continue;
            var delta = Centre(other) - me;
            float dist = delta.magnitude;
            if (dist < 0.01f) continue;
            float cos = Vector2.Dot(delta / dist, dir);
            if (cos < 0.5f) continue;
            // Prefer objects straight ahead over nearer ones off to the side.
            float score = dist / cos / cos;
            if (score < bestScore) { bestScore = score; best = other.gameObject; }
        }
        return best;
    }

    public GameObject? GetUp() => onUp ?? Find(Vector2.up);
    public GameObject? GetDown() => onDown ?? Find(Vector2.down);
    public GameObject? GetLeft() => onLeft ?? Find(Vector2.left);
    public GameObject? GetRight() => onRight ?? Find(Vector2.right);

    void OnKey(UIKey key)
    {
        if (!enabled || UICamera.inputHasFocus) return;
        GameObject? next = key switch
        {
            UIKey.Up => GetUp(),
            UIKey.Down => GetDown(),
            UIKey.Left => GetLeft(),
            UIKey.Right => GetRight(),
            UIKey.Tab => onTab ?? (UICamera.shiftHeld ? GetUp() ?? GetLeft() : GetDown() ?? GetRight()),
            _ => null,
        };
        if (next is not null) UICamera.selectedObject = next;
    }
}
