namespace Brazenwings.Game;

/// <summary>
/// A side panel that slides open and shut in <see cref="AnimationTime"/> seconds of real time with a quartic
/// ease-in, and remembers its state per object name for the whole process.
/// </summary>
public class OpenClosePanel : MonoBehaviour
{
    public static readonly Dictionary<string, bool> uiStates = new(StringComparer.Ordinal);

    public bool StartOpened = true;
    public bool LeftSide = true;
    public GameObject[] ActivateOnOpen = [];
    public GameObject[] DeactivateOnOpen = [];
    public float OffsetX;
    public float OffsetHeightX;
    public float AnimationTime = 0.2f;

    public bool Opened = true;
    public float targetX, initialX, timeLeft, lastTime;
    protected bool moving;

    public bool isMoving => moving;

    protected virtual void Awake()
    {
        if (!uiStates.ContainsKey(gameObject.name)) uiStates[gameObject.name] = StartOpened;
    }

    protected virtual void Start()
    {
        initialX = transform.localPosition.x;
        Opened = true;
        ComputeDisplacement();
        if (uiStates.TryGetValue(gameObject.name, out var open) && open) return;
        Toggle();
    }

    void ComputeDisplacement()
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float d = (OffsetX + OffsetHeightX * h / w) * 2f * w / h;
        targetX = LeftSide ? -d : d;
        if (!Opened) targetX = -targetX;
    }

    protected virtual void Update()
    {
        if (!moving) return;
        float now = Time.realtimeSinceStartup;
        timeLeft -= now - lastTime;
        lastTime = now;
        float t = Mathf.Clamp01(1f - timeLeft / AnimationTime);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(initialX + t * t * t * t * targetX, p.y, p.z);
        if (timeLeft < 0f) EndMove();
    }

    public virtual void EndMove()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(initialX + targetX, p.y, p.z);
        moving = false;
        Opened = !Opened;
        targetX = -targetX;
        initialX = transform.localPosition.x;
        foreach (var go in ActivateOnOpen) go?.SetActive(Opened);
        foreach (var go in DeactivateOnOpen) go?.SetActive(!Opened);
        uiStates[gameObject.name] = Opened;
    }

    public virtual void Toggle()
    {
        timeLeft = AnimationTime;
        lastTime = Time.realtimeSinceStartup;
        moving = true;
    }

    public virtual void toggleClick() => Toggle();

    /// <summary>Jumps shut when open.</summary>
    public void Close()
    {
        if (Opened) EndMove();
    }

    /// <summary>Jumps open when shut.</summary>
    public void Open()
    {
        if (!Opened) EndMove();
    }

    /// <summary>Jumps to the open state, recomputing the displacement for the current screen.</summary>
    public void SetOpen()
    {
        if (Opened) return;
        ComputeDisplacement();
        EndMove();
    }

    /// <summary>Jumps to the closed state, recomputing the displacement for the current screen.</summary>
    public void SetClose()
    {
        if (!Opened) return;
        ComputeDisplacement();
        EndMove();
    }
}
