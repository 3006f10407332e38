namespace Brazenwings.Game;

/// <summary>
/// Keeps one screen mark per enabled target tag under the cockpit overlay, named after its tag so that
/// marks pair with tags across the level's searches.
/// </summary>
public class GUITargetMarks : MonoBehaviour
{
    public const string MarksPath = "UI Root/UICanvas_Spatial/Cockpit_Shared/TargetMarks";
    public const string MarkTemplate = "Aircrafts/Shared/TargetMark";

    public static GUITargetMarks? ActiveTargetMarks;
    public Transform? m_MarksRoot;
    bool m_TemplateMissingLogged;

    void OnEnable()
    {
        ActiveTargetMarks = this;
        GameTrace.AddFlightField("marks", () => ActiveTargetMarks is { } m && m ? m.ShownMarks() : "");
        GameTrace.AddFlightField("waypoint", () => Level.ActiveLevel is { } l && l && l.RadarCurrentWaypoint is { } w && w ? w.Name : "");
        m_MarksRoot = transform.parent is { } parent ? Find(parent, MarksPath) : null;
    }

    void OnDisable()
    {
        if (ReferenceEquals(ActiveTargetMarks, this)) ActiveTargetMarks = null;
    }

    static Transform? Find(Transform from, string path)
    {
        var t = from;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    /// <summary>The names of the marks that show a symbol now, comma-separated.</summary>
    public string ShownMarks()
    {
        if (m_MarksRoot is null || !m_MarksRoot) return "";
        var names = new List<string>();
        for (int i = 0; i < m_MarksRoot.childCount; i++)
        {
            var child = m_MarksRoot.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            foreach (var picture in child.GetComponentsInChildren<Brazenwings.Engine.UI.UITexture>())
                if (picture.enabled && picture.mainTexture is not null)
                {
                    names.Add(child.name);
                    break;
                }
        }
        return string.Join(",", names);
    }

    public void SearchTargets()
    {
        if (m_MarksRoot is null || !m_MarksRoot || Level.ActiveLevel is not { } level || !level) return;
        var tags = level.TargetTags;
        for (int i = m_MarksRoot.childCount - 1; i >= 0; i--)
        {
            var child = m_MarksRoot.GetChild(i);
            if (!tags.Exists(t => t && t.Name == child.name)) Destroy(child.gameObject);
        }
        foreach (var tag in tags)
        {
            if (tag is null || !tag || !tag.enabled) continue;
            var mark = m_MarksRoot.Find(tag.Name);
            if (mark is null || !mark)
            {
                if (Resources.Load<GameObject>(MarkTemplate) is not { } template)
                {
                    if (!m_TemplateMissingLogged) Debug.LogError("GUITargetMarks: no template " + MarkTemplate);
                    m_TemplateMissingLogged = true;
                    return;
                }
                var go = Instantiate(template);
                go.transform.SetParent(m_MarksRoot, true);
                go.name = tag.Name;
                mark = go.transform;
            }
            mark.localScale = Vector3.one;
            mark.GetComponent<UIElement_Cockpit_TargetMark>()?.SetMark(tag);
        }
    }
}

/// <summary>
/// A zoomed camera on the current missile target, kept outside the camera group so the zoom never rewrites it.
/// It draws straight into the inside of its frame on screen: the rectangle follows the frame's anchors, so the
/// picture stays within the outline at any window size, and nothing is drawn while the frame's pane is hidden.
/// </summary>
public class GUITargetCamera : MonoBehaviour
{
    /// <summary>The on-screen frame whose inside the picture fills.</summary>
    public Brazenwings.Engine.UI.UIWidget? Inset;
    /// <summary>The frame's outline, in interface units, left clear around the picture.</summary>
    public float Border = 4f;

    Camera? Cam => GetComponent<Camera>();

    void OnEnable()
    {
        if (Cam is not { } cam) return;
        var target = Level.ActiveLevel?.CurrentMissileTarget;
        bool air = target is not null && target && target.GetComponentInChildren<TargetTag>() is { IsAirTarget: true };
        cam.fieldOfView = air ? 2f : 6f;
        FitInset();
        cam.enabled = true;
    }

    void OnDisable()
    {
        if (Cam is { } cam) cam.enabled = false;
    }

    void FixedUpdate()
    {
        var level = Level.ActiveLevel;
        if (level?.CurrentMissileTarget is not { } target || !target || level.ActiveAircraft is not { } a || !a) return;
        transform.position = a.transform.position;
        transform.LookAt(target.transform);
    }

    void LateUpdate() => FitInset();

    /// <summary>Puts the camera's viewport on the inside of the frame.</summary>
    public void FitInset()
    {
        if (Cam is { } cam) cam.rect = InsetViewport();
    }

    /// <summary>The inside of the frame in viewport fractions (lower-left origin); empty while the frame is not on screen.</summary>
    public Rect InsetViewport()
    {
        if (Inset is null || !Inset || !Inset.gameObject.activeInHierarchy) return default;
        if (Brazenwings.Engine.UI.UIRoot.FindRoot(Inset.transform) is not { renderMode: Brazenwings.Engine.UI.UIRoot.RenderMode.ScreenOverlay } root) return default;
        var corners = Inset.worldCorners;
        // Window pixels from the top-left, y down.
        var low = root.RootToScreen(corners[0] + new Vector2(Border, Border));
        var high = root.RootToScreen(corners[2] - new Vector2(Border, Border));
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float x0 = Mathf.Clamp01(low.x / w), x1 = Mathf.Clamp01(high.x / w);
        float y0 = Mathf.Clamp01(1f - low.y / h), y1 = Mathf.Clamp01(1f - high.y / h);
        if (x1 <= x0 || y1 <= y0) return default;
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Whether the camera draws a picture now, and where: window pixels from the top-left.</summary>
    public bool TryGetScreenRect(out Rect pixels)
    {
        pixels = default;
        if (Cam is not { } cam || !cam.enabled || !isActiveAndEnabled) return false;
        var r = cam.rect;
        if (r.width <= 0f || r.height <= 0f) return false;
        float w = Screen.width, h = Screen.height;
        pixels = new Rect(r.x * w, (1f - r.y - r.height) * h, r.width * w, r.height * h);
        return true;
    }
}

/// <summary>The frame around the target camera's inset: shown only while there is a missile target.</summary>
public class GUITargetView : MonoBehaviour
{
    void Start() => enabled = Level.ActiveLevel?.CurrentMissileTarget is { } t && t;

    void OnEnable()
    {
        if (Level.ActiveLevel?.CurrentMissileTarget is not { } t || !t)
        {
            enabled = false;
            return;
        }
        Show(true);
    }

    void OnDisable() => Show(false);

    void Show(bool on)
    {
        foreach (var w in GetComponentsInChildren<Brazenwings.Engine.UI.UIWidget>(true)) w.enabled = on;
    }
}

/// <summary>Shows the snapshot's current target name again when the label starts.</summary>
public class GUILabelTarget : MonoBehaviour
{
    void Start()
    {
        if (StateManager.ActiveStateManager is { } s && s) s.SetTargetName(s.TargetName);
    }
}
