using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Turns a button's events into a named message ("Play" + "Click") for its target or the active view.</summary>
public class MenuButtonRelay : MonoBehaviour
{
    public enum Trigger { Click = 0, MouseOver = 1, MouseOut = 2, Press = 3, Release = 4 }

    public GameObject? Target;
    public Trigger trigger = Trigger.Click;
    public string Message = "";

    GameObject? Receiver => Target ?? ViewMaster.ActiveViewManager;

    void Send(Trigger t)
    {
        if (!enabled || trigger != t) return;
        Receiver?.SendMessage(Message + t, SendMessageOptions.DontRequireReceiver);
    }

    void OnClick() => Send(Trigger.Click);
    void OnHover(bool isOver) => Send(isOver ? Trigger.MouseOver : Trigger.MouseOut);
    void OnPress(bool isPressed) => Send(isPressed ? Trigger.Press : Trigger.Release);

    void OnActivate(bool isActive) =>
        Receiver?.SendMessage(Message + "OnActivate", isActive, SendMessageOptions.DontRequireReceiver);
}

/// <summary>
/// Turns a toggle's change into a named message: a plain toggle sends its value, a radio button sends its
/// parameter when it turns on (and nothing when it turns off).
/// </summary>
public class MenuCheckboxRelay : MonoBehaviour
{
    public GameObject? Target;
    public string FuncionName = "CheckChanged";
    public string Parameter = "";
    public bool IsRadioButton;

    void OnActivate(bool isChecked)
    {
        Target ??= ViewMaster.ActiveViewManager ?? gameObject;
        if (IsRadioButton)
        {
            if (isChecked) Target.SendMessage(FuncionName, Parameter, SendMessageOptions.DontRequireReceiver);
        }
        else Target.SendMessage(FuncionName, isChecked, SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>Shows its companion object while it is enabled.</summary>
public class EnableAlso : MonoBehaviour
{
    public GameObject? RelatedGo;

    protected virtual void OnEnable() => RelatedGo?.SetActive(true);
    protected virtual void OnDisable() => RelatedGo?.SetActive(false);
}

/// <summary>Stretches a background to the camera's aspect ratio.</summary>
public class ScaleBackground : MonoBehaviour
{
    public Camera? MainCamera;
    public float fRatio;

    protected virtual void Start()
    {
        fRatio = MainCamera is not null ? MainCamera.aspect : Screen.width / (float)Math.Max(1, Screen.height);
        var s = transform.localScale;
        transform.localScale = new Vector3(s.y * fRatio, s.y, 1f);
    }
}
