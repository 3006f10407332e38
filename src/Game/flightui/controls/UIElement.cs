using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Base of the newer flight controls and cockpit widgets: the input player whose actions the element
/// reads, and an opacity a tutorial step can force on it to highlight it (-1 = none).
/// </summary>
public class UIElement : MonoBehaviour
{
    public int m_PlayerId;
    InputPlayer? m_Player;
    protected float m_ForcedOpacity = -1f;

    public InputPlayer Player => m_Player ??= InputMap.GetPlayer(m_PlayerId);
    public float ForcedOpacity => m_ForcedOpacity;

    public void SetOpacity(float i_Amount)
    {
        m_ForcedOpacity = i_Amount;
        OnForceOpacity();
    }

    public void UnsetOpacity()
    {
        m_ForcedOpacity = -1f;
        OnForceOpacity();
    }

    public virtual void OnForceOpacity() { }

    protected static Level? ActiveLevel => Level.ActiveLevel is { } l && l ? l : null;
    protected static Aircraft? ActiveAircraft => ActiveLevel?.ActiveAircraft is { } a && a ? a : null;
    protected static InputManager? Hub => InputManager.ActiveInputManager is { } i && i ? i : null;

    // ---- Screen mapping shared by the overlays that follow a world point ----

    protected Camera? m_ReferenceCamera;
    protected Vector2 m_UIScreenSize;

    /// <summary>The camera of the stored view: the main camera in the chase view, the cockpit camera in the cockpit views.</summary>
    public void InitCamera()
    {
        var level = ActiveLevel;
        switch (Master.cameraView)
        {
            case 0: m_ReferenceCamera = level?.MainCamera?.GetComponent<Camera>(); break;
            case 1:
            case 2: m_ReferenceCamera = level?.CockpitCamera?.GetComponent<Camera>(); break;
        }
        m_UIScreenSize = GetWindowSize();
    }

    /// <summary>The screen in UI units: pixels times the root's adjustment for the screen height.</summary>
    public Vector2 GetWindowSize()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (UIRoot.FindRoot(transform) is { } root)
        {
            float k = root.GetPixelSizeAdjustment((int)MathF.Round(Screen.height, MidpointRounding.ToEven));
            size = new Vector2(size.x * k, size.y * k);
        }
        return size;
    }

    public Vector2 ViewportPositionToWidgetPosition(float x, float y) =>
        new((x - 0.5f) * m_UIScreenSize.x, (y - 0.5f) * m_UIScreenSize.y);
}

/// <summary>An element that receives the clicks of a toolkit button while enabled, unless disabled.</summary>
public class UIElement_Button : UIElement
{
    public UIButton? m_Button;
    protected bool m_bDisabled;
    EventDelegate? m_Receiver;

    public UIButton? Button => m_Button;
    public bool Disabled => m_bDisabled;
    public void Disable() => m_bDisabled = true;
    public void Enable() => m_bDisabled = false;

    protected virtual void OnEnable()
    {
        m_Button ??= GetComponent<UIButton>();
        BindEvents();
    }

    protected virtual void OnDisable() => UnbindEvents();

    public virtual void BindEvents()
    {
        if (m_Button is null) return;
        m_Receiver ??= new EventDelegate(Receive);
        if (!m_Button.onClick.Contains(m_Receiver)) m_Button.onClick.Add(m_Receiver);
    }

    public virtual void UnbindEvents()
    {
        if (m_Button is null || m_Receiver is null) return;
        m_Button.onClick.Remove(m_Receiver);
    }

    void Receive()
    {
        if (!m_bDisabled) OnButtonClick();
    }

    public virtual void OnButtonClick() { }
}

/// <summary>Whether the player touches the screen or points at a part of the interface.</summary>
public static class UIUtils
{
    /// <summary>The desktop has no touch screen: controls take the mouse variant.</summary>
    public static bool IsTouchEnabled() => Master.IsMobile;

    public static bool IsUserInteracting(bool i_bCheckDown) => Input.touchCount > 0;

    public static bool IsUserInteractingMobile(bool i_bCheckDown) =>
        i_bCheckDown ? Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began : Input.touchCount > 0;

    public static bool IsUserInteractingDesktop(bool i_bCheckDown) =>
        i_bCheckDown ? Input.GetMouseButtonDown(0) : Input.GetMouseButton(0);

    public static bool IsUserPointingOver(GameObject? i_Root)
    {
        if (i_Root is null || !i_Root) return false;
        var under = UICamera.objectUnderPointer ?? UICamera.hoveredObject;
        for (var t = under?.transform; t is not null; t = t.parent)
            if (t.gameObject == i_Root) return true;
        return false;
    }
}
