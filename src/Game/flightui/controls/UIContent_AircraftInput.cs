/*
 * Slides the flight screen between a flight page and a weapons page, places an aircraft's extra
 * button on the flight page, and shows or hides the gun crosshair. The switch buttons only ask the
 * level for a combat mode; the page follows when the level's state event reaches
 * OnLevelStateUpdate, which sets m_bFlightPanelActive and calls SetPanels. A swipe writes that
 * flag directly, so page and combat mode can differ until the next level event. Components that
 * listen to events subscribe in OnEnable and remember the object they subscribed to, so OnDisable
 * detaches from that same object even if the active one has changed.
 */
using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The control panel at the bottom of the flight screen: a flight page and a weapons page that slide
/// in and out. The switch buttons go through the level's combat mode (every level-state change
/// re-applies the page that matches it); a horizontal swipe near the bottom edge changes only the page.
/// </summary>
public class UIContent_AircraftInput : MonoBehaviour
{
    public GameObject? m_FlightPanel, m_WeaponsPanel;
    public UIButton? m_SwitchToWeaponsButton, m_SwitchToFlightButton;
    public float m_SwipeTreshold = 200f;
    public bool m_bFlightPanelActive = true;
    public bool m_bDisableWeapons, m_bDisableFlightControls;
    public GameObject? m_CustomControls;
    public Vector3 m_FirstSwipePosition, m_SecondSwipePosition;
    public float m_AnimationLerpAmount = 0.05f;

    /// <summary>A swipe counts only when it starts or ends this close to the bottom edge, pixels.</summary>
    public const float SwipeBand = 200f;

    Coroutine? m_FlightAnimation, m_WeaponsAnimation;
    EventDelegate? m_ToFlight, m_ToWeapons;
    Level? m_Subscribed;

    public UIButton? SwitchToWeaponButton => m_SwitchToWeaponsButton;
    public bool FlightPanelActive => m_bFlightPanelActive;

    void Awake()
    {
        m_bFlightPanelActive = true;
        // Placed without a slide, so that later animations start from known anchor positions.
        SetPanels(false);
    }

    void OnEnable()
    {
        // One delegate instance is kept for the component's lifetime: Contains can then spot it on
        // a repeated enable, and OnDisable can remove the very one that was added.
        m_ToFlight ??= new EventDelegate(OnSwitchToFlightButtonClick);
        m_ToWeapons ??= new EventDelegate(OnSwitchToWeaponsButtonClick);
        if (m_SwitchToFlightButton is not null && !m_SwitchToFlightButton.onClick.Contains(m_ToFlight)) m_SwitchToFlightButton.onClick.Add(m_ToFlight);
        if (m_SwitchToWeaponsButton is not null && !m_SwitchToWeaponsButton.onClick.Contains(m_ToWeapons)) m_SwitchToWeaponsButton.onClick.Add(m_ToWeapons);
        if (Level.ActiveLevel is { } level && level)
        {
            level.onLevelStateUpdateEvent += OnLevelStateUpdate;
            m_Subscribed = level;
        }
    }

    void OnDisable()
    {
        if (m_ToFlight is not null) m_SwitchToFlightButton?.onClick.Remove(m_ToFlight);
        if (m_ToWeapons is not null) m_SwitchToWeaponsButton?.onClick.Remove(m_ToWeapons);
        if (m_Subscribed is not null) m_Subscribed.onLevelStateUpdateEvent -= OnLevelStateUpdate;
        m_Subscribed = null;
    }

    /// <summary>
    /// Moves both pages to where m_bFlightPanelActive says they belong, so callers set that flag
    /// first.
    /// </summary>
    public void SetPanels(bool i_bAnimate)
    {
        if (m_CustomControls is not null && m_CustomControls) m_CustomControls.SetActive(m_bFlightPanelActive);
        // Slides still running must stop first: an older routine would pull the same anchors
        // towards the opposite target and could end by deactivating the page now being shown.
        if (m_FlightAnimation is not null) StopCoroutine(m_FlightAnimation);
        if (m_WeaponsAnimation is not null) StopCoroutine(m_WeaponsAnimation);
        m_FlightAnimation = m_WeaponsAnimation = null;
        if (!gameObject.activeInHierarchy || !i_bAnimate)
        {
            // A routine cannot run on an inactive panel: the pages go straight to their places.
            Place(m_FlightPanel, m_bFlightPanelActive, isFlight: true);
            Place(m_WeaponsPanel, !m_bFlightPanelActive, isFlight: false);
            return;
        }
        m_FlightAnimation = StartCoroutine(AnimatePage(m_FlightPanel, m_bFlightPanelActive, isFlight: true));
        m_WeaponsAnimation = StartCoroutine(AnimatePage(m_WeaponsPanel, !m_bFlightPanelActive, isFlight: false));
    }

    /// <summary>
    /// Left and right anchors as fractions of the parent's width. A shown page fills 0 to 1; the
    /// hidden flight page waits one width to the left (-1 to 0) and the hidden weapons page one
    /// width to the right (1 to 2), so both move the same way during a switch.
    /// </summary>
    static (float left, float right) Target(bool shown, bool isFlight) =>
        shown ? (0f, 1f) : isFlight ? (-1f, 0f) : (1f, 2f);

    /// <summary>
    /// Activates a page before updating its anchors and deactivates it only afterwards, so the
    /// widget is active while it is placed. A page without a UIWidget is still switched on or off.
    /// </summary>
    static void Place(GameObject? page, bool shown, bool isFlight)
    {
        if (page is null) return;
        if (shown) page.SetActive(true);
        if (page.GetComponent<UIWidget>() is { } w)
        {
            var (l, r) = Target(shown, isFlight);
            w.leftAnchor.relative = l;
            w.rightAnchor.relative = r;
            w.UpdateAnchors();
        }
        if (!shown) page.SetActive(false);
    }

    IEnumerator AnimatePage(GameObject? page, bool shown, bool isFlight)
    {
        if (page is null) yield break;
        if (shown) page.SetActive(true);
        if (page.GetComponent<UIWidget>() is not { } w) yield break;
        var (tl, tr) = Target(shown, isFlight);
        // The share of the remaining distance covered per frame. It must be above 0 for the loop
        // to finish, while 1 arrives in a single step.
        float k = Mathf.Clamp01(m_AnimationLerpAmount);
        // The steps shrink as the page nears its place: at 0.05 the left edge goes from -1 to
        // -0.95, then to -0.9025, and a full-width slide takes about 90 frames to come within
        // 0.01. The pace is per frame, not per second.
        while (MathF.Abs(w.leftAnchor.relative - tl) > 0.01f && MathF.Abs(w.rightAnchor.relative - tr) > 0.01f)
        {
            w.leftAnchor.relative += (tl - w.leftAnchor.relative) * k;
            w.rightAnchor.relative += (tr - w.rightAnchor.relative) * k;
            w.UpdateAnchors();
            yield return new WaitForEndOfFrame();
        }
        // Closes the last 0.01 exactly, since the loop only approaches the target.
        w.leftAnchor.relative = tl;
        w.rightAnchor.relative = tr;
        w.UpdateAnchors();
        if (!shown) page.SetActive(false);
    }

    public void OnSwitchToWeaponsButtonClick()
    {
        if (m_bDisableWeapons) return;
        Level.ActiveLevel?.SetCombatMode(true);
    }

    public void OnSwitchToFlightButtonClick()
    {
        if (m_bDisableFlightControls) return;
        Level.ActiveLevel?.SetCombatMode(false);
    }

    /// <summary>What "Change panel" does: the switch button of the page shown, locks kept.</summary>
    public void TogglePanelByAction()
    {
        if (m_bFlightPanelActive) OnSwitchToWeaponsButtonClick();
        else OnSwitchToFlightButtonClick();
    }

    public void OnLevelStateUpdate()
    {
        if (Level.ActiveLevel is not { } level || !level) return;
        // Combat mode on means the weapons page, off means the flight page. This also overrides a
        // page chosen by swipe.
        m_bFlightPanelActive = !level.CombactMode.Value;
        SetPanels(true);
    }

    void Update()
    {
        // Neither end of a swipe is recorded while the launch button is shown.
        if (GUIManager.instance is { } gui && gui && gui.IsLaunchButtonShown) return;
        if (UIUtils.IsTouchEnabled())
        {
            if (Input.touchCount == 0) return;
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began) m_FirstSwipePosition = t.position;
            else if (t.phase is TouchPhase.Ended)
            {
                m_SecondSwipePosition = t.position;
                EvaluateSwipe();
            }
            // Leaves before the mouse code, so one gesture is not evaluated twice.
            return;
        }
        if (Input.GetMouseButtonDown(0)) m_FirstSwipePosition = Input.mousePosition;
        if (Input.GetMouseButtonUp(0))
        {
            m_SecondSwipePosition = Input.mousePosition;
            EvaluateSwipe();
        }
    }

    /// <summary>A swipe from the first to the second position, screen pixels from the bottom left.</summary>
    public void EvaluateSwipe()
    {
        if (m_FirstSwipePosition.y > SwipeBand && m_SecondSwipePosition.y > SwipeBand) return;
        // Positive travel is a drag to the left. From x 900 to 600 it is 300, which brings the
        // weapons page; from 600 to 900 it is -300, which brings the flight page. With the default
        // threshold a drag of 150 does nothing, while exactly 200 counts. Vertical movement is not
        // measured.
        float travel = m_FirstSwipePosition.x - m_SecondSwipePosition.x;
        if (MathF.Abs(travel) < m_SwipeTreshold) return;
        m_bFlightPanelActive = travel < 0f;
        SetPanels(true);
    }

    public void SetCustomControls(GameObject? i_Controls)
    {
        if (i_Controls is null || !i_Controls) return;
        m_CustomControls = i_Controls;
        // Passing false keeps the control's local position, rotation and scale under its new
        // parent.
        if (m_FlightPanel is not null) i_Controls.transform.SetParent(m_FlightPanel.transform, false);
        i_Controls.SetActive(m_bFlightPanelActive);
        // Must come after SetParent, because SetAnchors ties the edges to the current parent.
        i_Controls.GetComponent<UIContent_AircraftInput_CustomControls>()?.SetAnchors();
    }

    /// <summary>
    /// Forces the flight page and hides the switch button. The lock flag is needed as well, because
    /// TogglePanelByAction calls the click handler without going through the button.
    /// </summary>
    public void DisableWeapons()
    {
        m_bFlightPanelActive = true;
        m_bDisableWeapons = true;
        SetPanels(true);
        m_SwitchToWeaponsButton?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lifts the lock and brings the button back, but leaves the page and the combat mode as they
    /// are.
    /// </summary>
    public void EnableWeapons()
    {
        m_bDisableWeapons = false;
        m_SwitchToWeaponsButton?.gameObject.SetActive(true);
    }

    public void DisableFlightControls()
    {
        m_bDisableFlightControls = true;
        m_bFlightPanelActive = false;
        SetPanels(true);
        m_SwitchToFlightButton?.gameObject.SetActive(false);
    }

    public void EnableFlightControls()
    {
        m_bDisableFlightControls = false;
        // The page flag is not changed here, so after DisableFlightControls the weapons page stays
        // up until a switch, a swipe or a level event changes it.
        SetPanels(true);
        m_SwitchToFlightButton?.gameObject.SetActive(true);
    }
}

/// <summary>An aircraft's own extra control on the flight page.</summary>
public class UIContent_AircraftInput_CustomControls : MonoBehaviour
{
    public UITexture? m_BackgroundImage;
    public UIButton? m_Button;
    public Texture2D? m_OnBackgroundImage, m_OffBackgroundImage;
    EventDelegate? m_Click;

    /// <summary>Edges against the flight page: (left rel, left px, right rel, right px, bottom rel, bottom px, top rel, top px).</summary>
    protected virtual (float, float, float, float, float, float, float, float) Anchors => (1f, -600f, 1f, -400f, 0f, 0f, 0f, 258f);

    public virtual void SetAnchors()
    {
        var parent = transform.parent;
        if (parent is null || GetComponent<UIWidget>() is not { } w) return;
        // With the default values, on a page 1000 units wide, the control spans x 400 to 600 and
        // reaches from the bottom edge up to 258.
        var (lr, la, rr, ra, br, ba, tr, ta) = Anchors;
        w.leftAnchor.Set(parent, lr, la);
        w.rightAnchor.Set(parent, rr, ra);
        w.bottomAnchor.Set(parent, br, ba);
        w.topAnchor.Set(parent, tr, ta);
        // Anchors are then recomputed on enable instead of every frame, so the new edges need the
        // explicit update that follows.
        w.updateAnchors = UIWidget.AnchorUpdate.OnEnable;
        w.ResetAndUpdateAnchors();
        transform.localScale = Vector3.one;
    }

    /// <summary>
    /// Turns a destroyed manager into a real null, so that callers can rely on null patterns and
    /// the ?. operator.
    /// </summary>
    protected static InputManager? Hub => InputManager.ActiveInputManager is { } i && i ? i : null;

    protected void ShowBackground()
    {
        if (m_BackgroundImage is null || Hub is not { } hub) return;
        // TOUP already counts as UP, so the picture changes before the wings settle; other states
        // show the off image.
        m_BackgroundImage.mainTexture = hub.StatoWings.Value is eGearState.UP or eGearState.TOUP ? m_OnBackgroundImage : m_OffBackgroundImage;
    }

    protected void BindClick()
    {
        if (m_Button is null) return;
        m_Click ??= new EventDelegate(OnButtonClick);
        if (!m_Button.onClick.Contains(m_Click)) m_Button.onClick.Add(m_Click);
    }

    protected void UnbindClick()
    {
        if (m_Click is not null) m_Button?.onClick.Remove(m_Click);
    }

    public virtual void SetGraphics() { }
    public virtual void OnButtonClick() { }
}

/// <summary>Swing wings: sweeps or spreads them; the background shows the wing state.</summary>
public class UIContent_AircraftInput_CustomControls_F14 : UIContent_AircraftInput_CustomControls
{
    InputManager? m_Subscribed;

    void Awake() => SetGraphics();

    void OnEnable()
    {
        BindClick();
        if (Hub is { } hub) { hub.onInputUpdateEvent += SetGraphics; m_Subscribed = hub; }
        SetGraphics();
    }

    void OnDisable()
    {
        UnbindClick();
        if (m_Subscribed is not null) m_Subscribed.onInputUpdateEvent -= SetGraphics;
        m_Subscribed = null;
    }

    public override void SetGraphics() => ShowBackground();

    public override void OnButtonClick()
    {
        if (Hub is not { } hub) return;
        // Only the two settled states react. A click during TOUP, for example, matches no case, so
        // a movement under way is not interrupted.
        switch (hub.StatoWings.Value)
        {
            case eGearState.UP: hub.AnimWingsDown(); break;
            case eGearState.DOWN: hub.AnimWingsUp(); break;
        }
    }
}

/// <summary>Vertical flight: asks the hub to switch hover mode; follows the snapshot's vertical flag.</summary>
public class UIContent_AircraftInput_CustomControls_F35 : UIContent_AircraftInput_CustomControls
{
    public bool m_IsVertical;
    StateManager? m_Subscribed;

    /// <summary>
    /// Starts at the page's left edge, 200 units wide and 200 high around mid-height: on a page 600
    /// high it spans y 260 to 460.
    /// </summary>
    protected override (float, float, float, float, float, float, float, float) Anchors => (0f, 0f, 0f, 200f, 0.5f, -40f, 0.5f, 160f);

    void Awake() => SetGraphics();

    void OnEnable()
    {
        BindClick();
        if (StateManager.ActiveStateManager is { } s && s) { s.onStateUpdateEvent += SetGraphics; m_Subscribed = s; }
        SetGraphics();
    }

    void OnDisable()
    {
        UnbindClick();
        if (m_Subscribed is not null) m_Subscribed.onStateUpdateEvent -= SetGraphics;
        m_Subscribed = null;
    }

    /// <summary>
    /// Refreshing every frame also covers a state manager that appears after OnEnable, when there
    /// was nothing to subscribe to.
    /// </summary>
    void Update() => SetGraphics();

    public override void SetGraphics()
    {
        // Without a live state manager the last known value is kept.
        if (StateManager.ActiveStateManager is { } s && s) m_IsVertical = s.Vertical.Value;
        // The background follows the hover state: the wings of these types never move.
        if (m_BackgroundImage is not null) m_BackgroundImage.mainTexture = m_IsVertical ? m_OnBackgroundImage : m_OffBackgroundImage;
    }

    /// <summary>
    /// Requests the opposite of the last state read. m_IsVertical itself changes only once the
    /// snapshot reports the new state.
    /// </summary>
    public override void OnButtonClick() => Hub?.SetVertical(!m_IsVertical, false);
}

/// <summary>
/// Adds nothing to its base, so any change to the vertical-flight control above applies here too.
/// </summary>
public class UIContent_AircraftInput_CustomControls_HAR : UIContent_AircraftInput_CustomControls_F35
{
}

/// <summary>The shared part of the cockpit overlay: shows the gun crosshair in combat mode with the gun selected.</summary>
public class UIContent_Cockpit_Shared : MonoBehaviour
{
    public UIElement_Cockpit_Crosshair? m_Crosshair;
    Level? m_Subscribed;

    void Awake() => SetCrosshair();

    void Start()
    {
        int layer = LayerMask.NameToLayer("Carrier");
        // NameToLayer gives -1 for an unknown layer; the object then keeps its own. Children are
        // not changed.
        if (layer >= 0) gameObject.layer = layer;
    }

    void OnEnable()
    {
        if (Level.ActiveLevel is { } level && level)
        {
            level.onLevelStateUpdateEvent += OnLevelStateUpdate;
            // The crosshair depends on the selected weapon as well as on combat mode, so both
            // events lead to the same refresh.
            level.onWeaponSetEvent += OnLevelStateUpdate;
            m_Subscribed = level;
        }
        // Catches up with changes made while this was disabled and not listening.
        SetCrosshair();
    }

    void OnDisable()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.onLevelStateUpdateEvent -= OnLevelStateUpdate;
        m_Subscribed.onWeaponSetEvent -= OnLevelStateUpdate;
        m_Subscribed = null;
    }

    public void OnLevelStateUpdate() => SetCrosshair();

    public void SetCrosshair()
    {
        if (m_Crosshair is null) return;
        var level = Level.ActiveLevel;
        // The level checks come first, so without a live level the crosshair is hidden and nothing
        // is read from it.
        bool show = level is not null && level && level.CombactMode.Value && level.ActiveAircraftWeaponName == Level.DefaultWeaponName;
        m_Crosshair.gameObject.SetActive(show);
    }
}
