namespace Brazenwings.Engine.UI;

/// <summary>
/// The top of a UI tree. Layouts are written for a virtual screen <see cref="manualHeight"/> units high
/// (768 for the menus) and as wide as the window's aspect ratio allows; <see cref="pixelSizeAdjustment"/>
/// converts window pixels to those units. Root space has its origin at the screen centre, y up.
/// A world-space root (in-cockpit widgets) maps its units through its transform and a projector
/// that the camera code supplies.
/// </summary>
public class UIRoot : MonoBehaviour
{
    public enum RenderMode { ScreenOverlay, WorldSpace }

    public static readonly List<UIRoot> list = [];

    public int manualHeight = 768;
    public RenderMode renderMode = RenderMode.ScreenOverlay;
    /// <summary>Root units per world unit for a world-space root.</summary>
    public float worldScale = 0.001f;
    /// <summary>World point to window pixels (top-left origin) and depth; null when behind the camera.</summary>
    public Func<Vector3, Vector3?>? worldToScreen;
    /// <summary>Order among roots when painting and hit testing; higher is on top.</summary>
    public int sortingOrder;

    public int activeHeight => manualHeight > 0 ? manualHeight : Math.Max(1, Screen.height);

    /// <summary>Virtual units per window pixel.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Math.Max(1, Screen.height);

    /// <summary>The virtual screen size in root units.</summary>
    public Vector2 virtualSize => new(Screen.width * pixelSizeAdjustment, activeHeight);

    /// <summary>Virtual units per pixel for a window of the given height.</summary>
    public float GetPixelSizeAdjustment(int screenHeight) => activeHeight / (float)Math.Max(1, screenHeight);

    public static float GetPixelSizeAdjustment(GameObject go)
    {
        var root = FindRoot(go.transform);
        return root is null ? 1f : root.pixelSizeAdjustment;
    }

    public static UIRoot? FindRoot(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var r = t.GetComponent<UIRoot>();
            if (r is not null && r.enabled) return r;
        }
        return null;
    }

    /// <summary>Root units to window pixels, top-left origin, y down (the painter's frame).</summary>
    public Vector2 RootToScreen(Vector2 p)
    {
        if (renderMode == RenderMode.WorldSpace)
        {
            var world = transform.TransformPoint(new Vector3(p.x * worldScale, p.y * worldScale, 0f));
            var s = worldToScreen?.Invoke(world);
            return s is { } v ? new Vector2(v.x, v.y) : new Vector2(float.NaN, float.NaN);
        }
        float k = 1f / pixelSizeAdjustment;
        return new Vector2(Screen.width * 0.5f + p.x * k, Screen.height * 0.5f - p.y * k);
    }

    /// <summary>Window pixels with a bottom-left origin (as input reports them) to root units.</summary>
    public Vector2 ScreenToRoot(Vector2 screenBottomLeft)
    {
        float k = pixelSizeAdjustment;
        return new Vector2((screenBottomLeft.x - Screen.width * 0.5f) * k, (screenBottomLeft.y - Screen.height * 0.5f) * k);
    }

    protected virtual void Awake() => UISystem.EnsureInstalled();

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        UISystem.EnsureInstalled();
    }

    protected virtual void OnDisable() => list.Remove(this);
}
