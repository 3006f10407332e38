/*
 * Supplies the classic flight interface with control positions, a sliding two-page strip and an
 * aircraft check. Position requests find a child by name and return its place with y flipped and
 * the caller's rotation in z. The strip's Update reads the key, mouse or touches first, which may
 * change the page and so the level's combat mode through OnPageChanged, and then moves the strip
 * by its local x. The strip's page can be put back when a tutorial lock on the control panel
 * forbids it. The aircraft check waits for a level, decides once and switches itself off.
 */
namespace Brazenwings.Game;

/// <summary>
/// Finds the classic controls by object name (tutorials point at them) and turns their positions into
/// the pointer's coordinates; one instance, on the in-flight interface root.
/// </summary>
public class GUIControlsPositions : MonoBehaviour
{
    public Camera? m_Camera;
    public Camera? m_CameraHUD;
    static GUIControlsPositions? m_Instance;

    /// <summary>
    /// The second test asks the engine object itself, so a destroyed instance comes back as null
    /// and not as a dead reference.
    /// </summary>
    public static GUIControlsPositions? Instance => m_Instance is { } i && i ? i : null;

    void Awake() => m_Instance = this;

    void OnDestroy()
    {
        // Clears the reference just when it is still its own, so an older instance being destroyed
        // does not unregister a newer one.
        if (m_Instance == this) m_Instance = null;
    }

    public T? FindControlObject<T>(string name) where T : Component
    {
        // The true argument includes inactive objects, so hidden controls are found too. With
        // duplicate names the first in hierarchy order wins.
        foreach (var c in GetComponentsInChildren<T>(true))
            if (c.gameObject.name == name) return c;
        return null;
    }

    Transform? Find(string controlName)
    {
        var t = FindControlObject<Transform>(controlName);
        if (t is null) Debug.LogError("Can't find a control named " + controlName);
        else Debug.Log(controlName + " found");
        return t;
    }

    public Vector3 GetGUIControlIndicatorPos(string controlName, float rotation)
    {
        // A control that isn't found puts the indicator at x 1, y 0 in flipped coordinates, after
        // Find has logged the error.
        if (Find(controlName) is not { } t) return new Vector3(1f, 0f, rotation);
        var p = t.position;
        // The y axis is turned over: a control at (0.2, 0.7) gives (0.2, 0.3). The z component
        // carries the rotation, not a depth.
        return new Vector3(p.x, 1f - p.y, rotation);
    }

    public Vector3 GetGUIControlIndicatorPosConvToViewport(string controlName, float rotation) =>
        Through(m_Camera, controlName, rotation);

    public Vector3 GetGUI3DControlIndicatorPosConvToViewport(string controlName, float rotation)
    {
        // The camera is looked up by name on first use and kept. The lookup is repeated while none
        // was found or after the kept one was destroyed.
        if (m_CameraHUD is null || !m_CameraHUD) m_CameraHUD = FindControlObject<Camera>("CameraHud");
        return Through(m_CameraHUD, controlName, rotation);
    }

    Vector3 Through(Camera? camera, string controlName, float rotation)
    {
        if (Find(controlName) is not { } t) return new Vector3(1f, 0f, rotation);
        // Without a camera the classic space already is the viewport.
        var v = camera is { } c && c ? c.WorldToViewportPoint(t.position) : t.position;
        return new Vector3(v.x, 1f - v.y, rotation);
    }
}

/// <summary>
/// The classic two-page strip: page 0 the flight controls, page 1 the weapon controls. A drag or a tap at
/// its centre changes page, "Change panel" toggles it, and the page sets the level's combat mode.
/// </summary>
public class GUISlidePanelControls : MonoBehaviour
{
    /// <summary>
    /// Shares of the screen size, because pointer positions are divided by the screen's width and
    /// height before they are compared.
    /// </summary>
    public const float MouseSlide = 0.2f, TouchSlide = 0.15f, TapDistance = 0.05f;
    public Rect RectAction;
    public Behaviour? C1, C2;
    public float deltaX;
    public Vector2 firstPos, lastPos;
    /// <summary>
    /// A drag stops at pages - 1, and the Next arrow shows below that page. TogglePage and "Change
    /// panel" switch between 0 and 1 without consulting it.
    /// </summary>
    public int pages = 1;
    public float pagesize = 1f;
    public GameObject? Next, Prev;
    public bool Slided;
    public bool dragging;
    public int fingerId = -1;
    public bool started;
    public int page;
    public Rect rectBoundingBox;
    public GameObject? GUIButtonLaunch;
    public int playerId;
    InputPlayer? player;
    bool controlsDisabled;

    public bool ControlsDisabled
    {
        get => controlsDisabled;
        set
        {
            controlsDisabled = value;
            if (C1 is not null) C1.enabled = !value;
            if (C2 is not null) C2.enabled = !value;
        }
    }

    static Level? RunningLevel => Level.ActiveLevel is { } l && l ? l : null;

    static GUISlidePanelControls? live;

    void Awake()
    {
        player = InputMap.GetPlayer(playerId);
        live = this;
        // The reader goes through the static, so it reports the strip that woke last, and -1 once
        // that one is destroyed.
        GameTrace.AddFlightField("strip", () => live is { } l && l ? l.page : -1);
    }

    void Start()
    {
        Slided = false;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(0f, p.y, p.z);
        // RectAction holds screen fractions. They become pixels here because the hit tests compare
        // raw pixel positions.
        rectBoundingBox = new Rect(RectAction.x * Screen.width, RectAction.y * Screen.height, RectAction.width * Screen.width, RectAction.height * Screen.height);
    }

    void OnEnable()
    {
        setScrollImages();
        SetDraggingOff();
        GUIButtonLaunch = GUIManager.instance is { } g && g ? g.guiButtonLaunchButton : null;
    }

    public void SetPage(float OffsetX, float OffsetY)
    {
        // The page is the number of whole page widths the strip lies from zero: with pagesize 1, x
        // -0.7 and OffsetX -0.5 the distance is 1.2, which is page 1.
        int p = (int)MathF.Floor(MathF.Abs(transform.position.x + OffsetX) / pagesize);
        if (p == page) return;
        page = p;
        OnPageChanged();
    }

    /// <summary>
    /// Callers write page first and then call this, which either passes it on to the level or puts
    /// it back. Without a running level just the arrows follow.
    /// </summary>
    public void OnPageChanged()
    {
        if (page is 0 or 1 && RunningLevel is { } level)
        {
            // A page a tutorial has locked on the control panel stays locked here too.
            if (PageLocked(level, page))
            {
                // The combat mode was not changed, so it still tells which page is valid.
                page = level.CombactMode.Value ? 1 : 0;
                return;
            }
            level.SetCombatMode(page == 1);
        }
        setScrollImages();
    }

    // The page on screen: the control panel's when there is one (a swipe turns it without combat mode).
    static bool ShowsWeapons()
    {
        if (RunningLevel is not { } level) return false;
        // The control panel's own state comes before the combat mode, which serves as the answer
        // when there is no such panel.
        if (level.GUIControls is { } c && c && c.GetComponent<UIContent_AircraftInput>() is { } panel) return !panel.FlightPanelActive;
        return level.CombactMode.Value;
    }

    /// <summary>
    /// Without a level control panel nothing counts as locked.
    /// </summary>
    static bool PageLocked(Level level, int page) =>
        level.GUIControls is { } c && c && c.GetComponent<UIContent_AircraftInput>() is { } panel
        && (page == 1 ? panel.m_bDisableWeapons : panel.m_bDisableFlightControls);

    /// <summary>
    /// Writes the page directly, so the lock test of OnPageChanged is not applied; Position then
    /// eases the strip over.
    /// </summary>
    public void SetCombatMode(bool combatMode)
    {
        RunningLevel?.SetCombatMode(combatMode);
        page = combatMode ? 1 : 0;
    }

    public void setScrollImages()
    {
        Arrow(Prev, page > 0);
        Arrow(Next, page < pages - 1);
    }

    static void Arrow(GameObject? arrow, bool on)
    {
        // Switches the picture and leaves the arrow object active.
        if (arrow is not null && arrow && arrow.GetComponent<Brazenwings.Engine.UI.GUITexture>() is { } pic) pic.enabled = on;
    }

    public void SetDraggingOff()
    {
        Slided = false;
        dragging = false;
        fingerId = -1;
    }

    void Update()
    {
        // The strip takes no input and stands still while the launch button is on screen or the
        // game is paused.
        if (GUIButtonLaunch is { } launch && launch && launch.activeInHierarchy || Master.Paused) return;
        if (controlsDisabled)
        {
            // With controls disabled the strip jumps to its page without easing.
            SetX(-page * pagesize + deltaX);
            return;
        }
        if (Master.InputKeyboard)
        {
            player ??= InputMap.GetPlayer(playerId);
            if (player.GetButtonDown(InputActions.CHANGE_PANEL))
            {
                // Toggles from the page on screen, not from the page field, since a swipe can turn
                // the control panel without changing the combat mode.
                page = ShowsWeapons() ? 0 : 1;
                OnPageChanged();
            }
            if (!MousePointer()) return;
        }
        else if (!Touches()) return;
        Position();
    }

    // False ends the frame before the strip moves.
    bool MousePointer()
    {
        var mouse = new Vector2(Input.mousePosition.x / Mathf.Max(1, Screen.width), Input.mousePosition.y / Mathf.Max(1, Screen.height));
        // The release is tested before the drag is updated. A tap returns true, so the strip moves
        // in this frame; a finished drag returns false and starts easing in the next.
        if (dragging && Input.GetMouseButtonUp(0))
        {
            if (IsTap(firstPos, mouse))
            {
                TogglePage();
                return true;
            }
            Release(MouseSlide);
            return false;
        }
        if (dragging)
        {
            deltaX = mouse.x - firstPos.x;
            if (MathF.Abs(deltaX) > 0.01f) Slided = true;
        }
        else if (Input.GetMouseButtonDown(0) && rectBoundingBox.Contains(new Vector2(Input.mousePosition.x, Input.mousePosition.y)))
        {
            dragging = true;
            firstPos = lastPos = mouse;
        }
        return true;
    }

    bool Touches()
    {
        foreach (var t in Input.touches)
        {
            var at = new Vector2(t.position.x / Mathf.Max(1, Screen.width), t.position.y / Mathf.Max(1, Screen.height));
            switch (t.phase)
            {
                case TouchPhase.Moved when dragging && t.fingerId == fingerId:
                    lastPos = at;
                    deltaX = at.x - firstPos.x;
                    // Small movements count as none, so a resting finger doesn't shake the strip:
                    // 0.04 becomes 0, while 0.06 moves it.
                    if (MathF.Abs(deltaX) > TapDistance) Slided = true;
                    else deltaX = 0f;
                    break;
                case TouchPhase.Began:
                    // A touch that begins outside the area ends touch handling for this frame and
                    // the strip holds its place.
                    if (!rectBoundingBox.Contains(t.position)) return false;
                    if (!dragging)
                    {
                        dragging = true;
                        fingerId = t.fingerId;
                        firstPos = lastPos = at;
                    }
                    break;
                case TouchPhase.Ended when dragging && t.fingerId == fingerId:
                    if (IsTap(firstPos, lastPos)) TogglePage();
                    // A page is one screen width wide: the threshold is its share of that width.
                    else Release(TouchSlide * pagesize);
                    deltaX = 0f;
                    // TogglePage leaves fingerId alone, so it is cleared here for both outcomes.
                    SetDraggingOff();
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Start and end must lie less than 0.05 apart, and the start must be in the middle tenth of
    /// the screen's width.
    /// </summary>
    static bool IsTap(Vector2 from, Vector2 to) => Vector2.Distance(from, to) < TapDistance && from.x > 0.45f && from.x < 0.55f;

    void TogglePage()
    {
        page = page == 0 ? 1 : 0;
        deltaX = 0f;
        Slided = dragging = false;
        OnPageChanged();
    }

    void Release(float threshold)
    {
        int before = page;
        // Dragging right goes back a page and left goes on. With the mouse threshold 0.2, a deltaX
        // of -0.3 on page 0 of two leads to page 1, while -0.1 stays.
        if (deltaX > threshold) page = Math.Max(0, page - 1);
        else if (deltaX < -threshold) page = Math.Min(pages - 1, page + 1);
        if (page != before) OnPageChanged();
        deltaX = 0f;
        Slided = dragging = false;
        fingerId = -1;
    }

    void Position()
    {
        float target = -page * pagesize;
        // During a drag the strip follows the pointer exactly. Otherwise it closes a share of the
        // gap each frame, a fifth at 0.02 s, and the clamp keeps a long frame from overshooting.
        if (deltaX != 0f) SetX(target + deltaX);
        else SetX(transform.localPosition.x + (target - transform.localPosition.x) * Mathf.Clamp01(10f * Time.deltaTime));
    }

    void SetX(float x)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(x, p.y, p.z);
    }
}

/// <summary>Keeps a classic control only on the aircraft types that have what it works.</summary>
public class GUIAircraftFilter : MonoBehaviour
{
    public string[] Aircrafts = [];

    void Update()
    {
        // Tries again each frame until a level exists, since the aircraft model is read from it.
        if (Level.ActiveLevel is not { } level || !level) return;
        // The decision is made once, so Update stops here whether or not the control stays.
        enabled = false;
        if (Array.IndexOf(Aircrafts, level.AircraftModel) < 0) gameObject.SetActive(false);
    }
}
