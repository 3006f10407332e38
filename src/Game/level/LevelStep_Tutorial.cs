using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The tutorial pointer: the blinking arrow of the in-flight interface that a tutorial step puts on the
/// control the player must use. Positions are in the pointer's own widget space; the tutorials give theirs
/// in half-screens from the centre (x right, y up), turned into that space here. While the game is
/// remote-controlled there is no pointer and no highlighting.
/// </summary>
public static class TutorialPointer
{
    /// <summary>The icon placed last, -1 when the pointer is off (read by the trace).</summary>
    public static int Icon { get; private set; } = -1;

    static bool Allowed => !Master.RemoteControlled;

    public static UIElement_Indicator? Indicator =>
        GUIManager.instance is { } g && g && g.indicator is { } i && i ? i.GetComponent<UIElement_Indicator>() : null;

    /// <summary>A component of the level's interface, inactive ones included.</summary>
    public static T? Control<T>() where T : Component =>
        Level.ActiveLevel is { } l && l && l.Gui is { } gui && gui ? gui.GetComponentInChildren<T>(true) : null;

    /// <summary>
    /// A named control: the classic layout's, or else the first object of that name under the interface
    /// root, so that a build without the classic set still finds the map and view buttons.
    /// </summary>
    public static Transform? NamedControl(string name)
    {
        if (GUIControlsPositions.Instance?.FindControlObject<Transform>(name) is { } classic) return classic;
        var gui = Level.ActiveLevel is { } l && l ? l.Gui : null;
        return Level.FindGO(gui, name)?.transform;
    }

    public static void ShowObject()
    {
        if (Allowed && Indicator is { } i) i.gameObject.SetActive(true);
    }

    public static void HideObject()
    {
        if (!Allowed || Indicator is not { } i) return;
        i.TurnOff();
        i.gameObject.SetActive(false);
        Icon = -1;
    }

    public static void Place(int icon, Vector3 position, float rotation)
    {
        if (!Allowed || Indicator is not { } i || icon < 0) return;
        Follow(i, null);
        i.gameObject.SetActive(true);
        i.Setup(icon, position, Turned(icon, rotation), false);
        Icon = icon;
    }

    // This interface draws its first icon (the far-waypoint mark) pointing the other way from the arrows.
    internal static float Turned(int icon, float rotation) => icon == 0 ? rotation + 180f : rotation;

    static TutorialPointerFollow Follow(UIElement_Indicator i, Transform? control)
    {
        var follow = i.GetComponent<TutorialPointerFollow>() ?? i.gameObject.AddComponent<TutorialPointerFollow>();
        follow.Control = control;
        return follow;
    }

    public static void Off()
    {
        if (!Allowed || Indicator is not { } i) return;
        Follow(i, null);
        i.TurnOff();
        Icon = -1;
    }

    /// <summary>The screen's half size in the pointer's widget units.</summary>
    static Vector2 HalfScreen(UIElement_Indicator i)
    {
        var size = i.GetWindowSize();
        return new Vector2(size.x * 0.5f, size.y * 0.5f);
    }

    /// <summary>A point given in half-screens from the centre, in the pointer's space.</summary>
    public static Vector3 Screen(float x, float y)
    {
        if (Indicator is not { } i) return new Vector3(x, y, 0f);
        var h = HalfScreen(i);
        return new Vector3(x * h.x, y * h.y, 0f);
    }

    /// <summary>
    /// Where a control sits in the pointer's space, moved by <paramref name="plus"/> half-screens; null without
    /// a pointer or control. A toolkit widget is placed by its transform; a classic control by its screen fraction.
    /// </summary>
    public static Vector3? At(Transform? control, Vector3 plus = default)
    {
        if (control is null || !control || Indicator is not { } i) return null;
        var h = HalfScreen(i);
        Vector3 p;
        if (control.GetComponent<UIWidget>() is not null || control.GetComponentInParent<UIRoot>() is not null)
            p = i.transform.parent is { } parent ? parent.InverseTransformPoint(control.position) : control.position;
        else
        {
            // Classic controls live in screen fractions from the bottom left.
            var v = control.position;
            p = new Vector3((v.x - 0.5f) * 2f * h.x, (v.y - 0.5f) * 2f * h.y, 0f);
        }
        return new Vector3(p.x + plus.x * h.x, p.y + plus.y * h.y, 0f);
    }

    /// <summary>Places the pointer on a control when both are there; a missing control only means no pointer.</summary>
    public static void PlaceAt(int icon, Transform? control, float rotation, Vector3 plus = default)
    {
        if (At(control, plus) is not { } p) return;
        Place(icon, p, rotation);
        // The controls settle into their anchors after the step starts (and move with the window): the pointer follows.
        var follow = Follow(Indicator!, control);
        (follow.Plus, follow.Rotation, follow.Icon) = (plus, Turned(icon, rotation), icon);
    }

    /// <summary>A slider's thumb, the child "ThrThumb".</summary>
    public static Transform? Thumb(UIElement_AircraftInput_Slider? slider) =>
        slider is not null && slider ? Level.FindGO(slider.gameObject, "ThrThumb")?.transform : null;

    public static void Highlight(UIElement? control)
    {
        if (Allowed && control is not null && control) control.SetOpacity(1f);
    }

    public static void Restore(UIElement? control)
    {
        if (Allowed && control is not null && control) control.UnsetOpacity();
    }
}

/// <summary>Keeps the tutorial pointer beside the control it names, wherever the layout puts that control.</summary>
public sealed class TutorialPointerFollow : MonoBehaviour
{
    public Transform? Control;
    public Vector3 Plus;
    public float Rotation;
    public int Icon;

    void LateUpdate()
    {
        if (Control is null || !Control || GetComponent<UIElement_Indicator>() is not { } i) return;
        if (TutorialPointer.At(Control, Plus) is { } p) i.AttachTo(p, Rotation, Icon, false);
    }
}

/// <summary>
/// What the tutorial kinds share: the message rule (met once the step's banner has shown and gone) and the
/// action rule (met when the player did the action: the banner stops at once).
/// </summary>
public abstract class LevelStep_TutorialKind : LevelStep
{
    protected static GUIMessage? Banner => GUIManager.instance is { } g && g ? g.GUIMessage : null;

    protected static bool BannerShown => Banner is { } b && b && b.gameObject.activeSelf;

    float m_Waited;

    public override void Start()
    {
        base.Start();
        m_Waited = 0f;
    }

    /// <summary>
    /// Once per physics step: true in the step in which the step's banner has gone again. A step without a
    /// text would never show the banner: it is met once its delay (and radio wait) has run, and logged.
    /// </summary>
    protected bool MessageRule()
    {
        if (Accomplished) return false;
        if (string.IsNullOrEmpty(Message))
        {
            m_Waited += Time.deltaTime;
            if (m_Waited < MessageDelay + (string.IsNullOrEmpty(AudioClipName) ? 0f : 4f)) return false;
            Debug.LogError("LevelStep: the " + KindName + " step has no message; it is met without one");
            Accomplished = true;
            return true;
        }
        if (!Displayed)
        {
            if (BannerShown) Displayed = true;
            return false;
        }
        if (BannerShown) return false;
        Accomplished = true;
        return true;
    }

    /// <summary>Marks an action step met: the banner is stopped and the level moves on.</summary>
    protected void ActionMet()
    {
        Accomplished = true;
        Banner?.Stop();
        ActiveLevel?.NextStep();
    }

    protected void MessageMet() => ActiveLevel?.NextStep();
}

/// <summary>A message on the banner, optionally with the pointer on a point of the screen.</summary>
public class LevelStep_Message : LevelStep_TutorialKind
{
    public int m_Icon = -1;
    public Vector3 m_Position;

    public LevelStep_Message() { }

    public LevelStep_Message(int icon, Vector3 position)
    {
        m_Icon = icon;
        m_Position = position;
    }

    public override void Start()
    {
        base.Start();
        Displayed = false;
        TutorialPointer.ShowObject();
        if (m_Icon >= 0) TutorialPointer.Place(m_Icon, m_Position, 0f);
        else TutorialPointer.Off();
    }

    public override void Update()
    {
        if (!MessageRule()) return;
        TutorialPointer.Off();
        MessageMet();
    }
}

/// <summary>Points at the cockpit radar button while its message runs.</summary>
public class LevelStep_FollowRadar : LevelStep_TutorialKind
{
    public UIElement_Cockpit_RadarButton? m_Button;

    public override void Start()
    {
        base.Start();
        Displayed = false;
        m_Button = TutorialPointer.Control<UIElement_Cockpit_RadarButton>();
        TutorialPointer.PlaceAt(0, m_Button?.transform, 90f, new Vector3(0.1f, 0f, 0f));
    }

    public override void Update()
    {
        if (!MessageRule()) return;
        TutorialPointer.Off();
        MessageMet();
    }
}

/// <summary>Points at the speed read-out on the left while its message runs.</summary>
public class LevelStep_ShowSpeed : LevelStep_TutorialKind
{
    public override void Start()
    {
        base.Start();
        Displayed = false;
        // Under this interface's speed read-out, pointing up at it; the left edge where there is none.
        if (TutorialPointer.NamedControl("GUISpeed") is { } speed) TutorialPointer.PlaceAt(0, speed, 0f, new Vector3(0f, -0.1f, 0f));
        else TutorialPointer.Place(0, TutorialPointer.Screen(-0.85f, 0f), 90f);
    }

    public override void Update()
    {
        if (!MessageRule()) return;
        TutorialPointer.Off();
        MessageMet();
    }
}

/// <summary>Points at the altitude read-out on the right while its message runs.</summary>
public class LevelStep_ShowAltitude : LevelStep_TutorialKind
{
    public override void Start()
    {
        base.Start();
        Displayed = false;
        if (TutorialPointer.NamedControl("GUIAlt") is { } altitude) TutorialPointer.PlaceAt(0, altitude, 0f, new Vector3(0f, -0.1f, 0f));
        else TutorialPointer.Place(0, TutorialPointer.Screen(0.85f, 0f), -90f);
    }

    public override void Update()
    {
        if (!MessageRule()) return;
        TutorialPointer.HideObject();
        MessageMet();
    }
}

/// <summary>Shows the air-brake slider; met when its message has run, used or not. The slider stays highlighted.</summary>
public class LevelStep_SpeedDown : LevelStep_TutorialKind
{
    public UIElement_AircraftInput_Slider_Brakes? m_Brakes;

    public override void Start()
    {
        base.Start();
        Displayed = false;
        m_Brakes = TutorialPointer.Control<UIElement_AircraftInput_Slider_Brakes>();
        TutorialPointer.Highlight(m_Brakes);
        TutorialPointer.PlaceAt(1, TutorialPointer.Thumb(m_Brakes), 180f);
    }

    public override void Update()
    {
        if (!MessageRule()) return;
        TutorialPointer.Off();
        MessageMet();
    }
}

/// <summary>Puts the aircraft on the carrier's catapult, ready for the launch; met by its message.</summary>
public class LevelStep_TakeOffCarrierSetup : LevelStep_TutorialKind
{
    public override void Start()
    {
        base.Start();
        Displayed = false;
        if (ActiveAircraft is not { } a) return;
        a.Stato = eAereoState.ATERRA;
        if (a.GetComponent<Rigidbody>() is { } body) { body.drag = 0.1f; body.angularDrag = 0.2f; }
        a.SetLancioPronto();
    }

    public override void Update()
    {
        if (MessageRule()) MessageMet();
    }
}
