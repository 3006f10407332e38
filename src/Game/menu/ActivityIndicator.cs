namespace Brazenwings.Game;

/// <summary>The busy indicator: a spinner turning on real time, with an optional background that swallows input.</summary>
public class ActivityIndicator : MonoBehaviour
{
    static ActivityIndicator? instance;

    /// <summary>The scene's indicator, or null when the scene has none.</summary>
    public static ActivityIndicator? Instance
    {
        get => instance == null ? null : instance;
        private set => instance = value;
    }

    public GameObject? m_panel;
    public GameObject? m_background;
    public Transform? m_loading;
    public float m_speed = 180f;

    bool turning;

    public ActivityIndicator() => Instance = this;

    public bool isShown => m_panel is not null && m_panel.activeSelf;

    protected virtual void Awake()
    {
        m_panel?.SetActive(false);
        turning = false;
    }

    public void Show(bool blockInteraction)
    {
        m_panel?.SetActive(true);
        m_background?.SetActive(blockInteraction);
        turning = true;
    }

    public void Hide()
    {
        m_panel?.SetActive(false);
        turning = false;
    }

    protected virtual void Update()
    {
        if (turning) ActivityIndicator2.Turn(m_loading, m_speed);
    }
}

/// <summary>A spinner that turns whenever it is enabled.</summary>
public class ActivityIndicator2 : MonoBehaviour
{
    public Transform? m_loading;
    public float m_speed = 180f;

    internal static void Turn(Transform? t, float speed)
    {
        if (t is null) return;
        // About the axis pointing away from the viewer, on real time so it turns while paused.
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.x, e.y, e.z + speed * Time.unscaledDeltaTime);
    }

    protected virtual void Update() => Turn(m_loading, m_speed);
}

/// <summary>The menus' busy-indicator calls; not counted, one stop hides it; nothing without an indicator.</summary>
public static class MenuUtils
{
    public static void StartActivityIndicator(bool blockInteraction) => ActivityIndicator.Instance?.Show(blockInteraction);

    public static void StopActivityIndicator() => ActivityIndicator.Instance?.Hide();
}
