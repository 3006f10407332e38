namespace Brazenwings.Engine.UI;

/// <summary>
/// The toolkit's view of the localisation: <see cref="Get"/> looks a key up in the engine's
/// localisation; <see cref="onLocalize"/> asks every
/// <see cref="UILocalize"/> to refresh when the language changes (the engine's own change included).
/// </summary>
public static class UILocalization
{
    static Action? listeners;
    static bool hooked;

    public static event Action? onLocalize
    {
        add
        {
            if (!hooked) { hooked = true; Localization.onLocalize += Refresh; }
            listeners += value;
        }
        remove => listeners -= value;
    }

    public static string Get(string key) => Localization.Get(key);

    public static void Refresh() => listeners?.Invoke();
}

/// <summary>Sets the label on its object from a localisation key when enabled and when the language changes.</summary>
public class UILocalize : MonoBehaviour
{
    public string key = "";

    public string value
    {
        set
        {
            var label = GetComponent<UILabel>();
            if (label is not null) label.text = value;
        }
    }

    protected virtual void OnEnable()
    {
        UILocalization.onLocalize += OnLocalize;
        OnLocalize();
    }

    protected virtual void OnDisable() => UILocalization.onLocalize -= OnLocalize;

    void OnLocalize()
    {
        if (string.IsNullOrEmpty(key)) return;
        value = UILocalization.Get(key);
    }
}

/// <summary>
/// Keeps an object at a side or corner of the screen (or of a container widget), with a relative offset
/// in fractions of that rectangle and a pixel offset in units.
/// </summary>
public class UIAnchor : MonoBehaviour
{
    public enum Side { BottomLeft, Left, TopLeft, Top, TopRight, Right, BottomRight, Bottom, Center }

    public Side side = Side.Center;
    public UIWidget? container;
    public Vector2 relativeOffset;
    public Vector2 pixelOffset;
    public bool runOnlyOnce;

    protected virtual void Update()
    {
        Apply();
        if (runOnlyOnce) enabled = false;
    }

    public void Apply()
    {
        var r = UILayout.AnchorRect(container?.transform, transform);
        float x = side switch { Side.BottomLeft or Side.Left or Side.TopLeft => r.x, Side.TopRight or Side.Right or Side.BottomRight => r.z, _ => (r.x + r.z) / 2f };
        float y = side switch { Side.BottomLeft or Side.Bottom or Side.BottomRight => r.y, Side.TopLeft or Side.Top or Side.TopRight => r.w, _ => (r.y + r.w) / 2f };
        x += relativeOffset.x * (r.z - r.x) + pixelOffset.x;
        y += relativeOffset.y * (r.w - r.y) + pixelOffset.y;
        var local = transform.parent is null ? new Vector2(x, y) : UILayout.RootMatrix(transform.parent).Inverse().Apply(new Vector2(x, y));
        transform.localPosition = new Vector3(local.x, local.y, transform.localPosition.z);
    }
}
