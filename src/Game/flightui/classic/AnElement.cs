using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

public enum eAnControlScaleType { NONE = 0, SCALEBYWIDTH = 1, SCALEBYHEIGHT = 2 }

public enum eAnControlAlign { NONE = 0, LEFT = 1, RIGHT = 2 }

public enum eAnControlVAlign { NONE = 0, TOP = 1, BOTTOM = 2 }

/// <summary>
/// An element of the classic interface, laid out in normalised screen space (x and y from 0 at the left
/// and bottom edges to 1 at the right and top): a build filter, a size that follows the aspect ratio and
/// the device class, and alignment to a screen edge, all applied once before the first frame.
/// </summary>
public class AnElement : MonoBehaviour
{
    public bool PlatformIOS = true, PlatformANDROID = true, PlatformSTANDALONE = true;
    public eAnControlScaleType ScaleType = eAnControlScaleType.SCALEBYHEIGHT;
    public eAnControlAlign Align = eAnControlAlign.NONE;
    public eAnControlVAlign VAlign = eAnControlVAlign.NONE;
    public float ScaleFactor = 1f;
    public float ScaleTabletFactor = 1f;
    public float Offset;
    public float OffsetH;
    public float VOffset;
    public float scale = 1f;
    bool firstRunDone;

    /// <summary>This game runs as the desktop stand-alone build.</summary>
    protected bool BuildAllowed => PlatformSTANDALONE;

    protected static float Aspect => Screen.height / (float)Mathf.Max(1, Screen.width);

    protected float DeviceScale => Master.IsTablet ? ScaleTabletFactor : ScaleFactor;

    protected virtual void Awake() => OnCreate();

    protected virtual void Start() => EnsureFirstRun();

    /// <summary>Runs the first-run hook once; callers that need the layout before the first frame call it.</summary>
    public void EnsureFirstRun()
    {
        if (firstRunDone) return;
        firstRunDone = true;
        OnFirstRun();
    }

    protected virtual void OnCreate() { }

    protected virtual void OnFirstRun()
    {
        if (!BuildAllowed)
        {
            gameObject.SetActive(false);
            return;
        }
        var parent = transform.parent is { } p ? p.lossyScale : Vector3.one;
        float s = DeviceScale, o = Offset;
        if (ScaleType == eAnControlScaleType.SCALEBYHEIGHT)
        {
            scale = s * Aspect / NonZero(parent.x);
            transform.localScale = new Vector3(scale, scale, 1f);
            o = Offset + OffsetH / (1f / Aspect);
        }
        else if (ScaleType == eAnControlScaleType.SCALEBYWIDTH)
        {
            scale = s / Aspect / NonZero(parent.y);
            transform.localScale = new Vector3(scale, scale, 1f);
        }
        AlignTo(o);
    }

    protected void AlignTo(float o)
    {
        var pos = transform.localPosition;
        var ls = transform.localScale;
        if (Align == eAnControlAlign.RIGHT) pos.x = 1f - (o + ls.x / 2f);
        else if (Align == eAnControlAlign.LEFT) pos.x = o + ls.x / 2f;
        if (VAlign == eAnControlVAlign.BOTTOM) pos.y = VOffset + ls.y / 2f;
        else if (VAlign == eAnControlVAlign.TOP) pos.y = 1f - VOffset - ls.y / 2f;
        transform.localPosition = pos;
    }

    protected static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}

/// <summary>A classic element that reacts to input: enabled flag, focus and the strip it sits in.</summary>
public class AnControl : AnElement
{
    public int TabOrder;
    public bool StartEnabled = true;
    public float EnabledAlpha = 1f, DisabledAlpha = 0.2f;
    public bool Focused;
    public bool controlEnabled = true;
    public GUISlidePanelControls? slidePanel;

    public bool ControlEnabled { get => controlEnabled; set => controlEnabled = value; }

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        if (!StartEnabled) controlEnabled = false;
    }

    public virtual void GotFocus()
    {
        if (slidePanel is { } panel && panel)
        {
            var ws = transform.lossyScale;
            var wp = transform.position;
            panel.SetPage(ws.x / 2f - wp.x, ws.y / 2f - wp.y);
        }
        Focused = true;
    }

    public virtual void LostFocus() => Focused = false;
}

/// <summary>A textured classic control with a hit rectangle in pixels (left, bottom, width, height).</summary>
public class AnTextureControl : AnControl
{
    public Texture? textureNormal, textureOn;
    public Vector2 OverrideArea;
    public Rect rect, rectScreen;

    protected GUITexture? Picture => GetComponent<GUITexture>();

    static readonly HashSet<string> MissingLogged = [];

    protected override void OnFirstRun()
    {
        if (!BuildAllowed)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!StartEnabled) controlEnabled = false;
        // A control without its picture still works; the template is told once.
        if (Picture is { texture: null } && textureNormal is null && MissingLogged.Add(GetType().Name + "/" + name))
            Debug.LogWarning("Classic control " + name + " has no texture");
        float s = DeviceScale;
        if (ScaleType == eAnControlScaleType.SCALEBYHEIGHT) transform.localScale = new Vector3(s * Aspect, s, 1f);
        else if (ScaleType == eAnControlScaleType.SCALEBYWIDTH) transform.localScale = new Vector3(s, s / Aspect, 1f);
        AlignTo(Offset);
        RefreshRect();
        rect = rectScreen;
    }

    /// <summary>The hit rectangle from the current world position.</summary>
    public void RefreshRect()
    {
        var ls = transform.localScale;
        float w = ls.x * Screen.width, h = ls.y * Screen.height;
        if (OverrideArea != Vector2.zero)
        {
            if (OverrideArea.x > 0f) w = OverrideArea.x * Screen.width;
            if (OverrideArea.y > 0f) h = OverrideArea.y * Screen.height;
        }
        var p = transform.position;
        rectScreen = new Rect(p.x * Screen.width - w / 2f, p.y * Screen.height - h / 2f, w, h);
    }

    protected void Show(Texture? texture)
    {
        if (Picture is { } pic && texture is not null) pic.texture = texture;
    }

    /// <summary>The first slide panel on an object or below it.</summary>
    public static GUISlidePanelControls? searchSlidePanel(GameObject go) => go.GetComponentInChildren<GUISlidePanelControls>(true);

    protected bool Unblocked => slidePanel is not { } p || !p || !p.Slided;

    protected bool Inside(Vector2 point) => rectScreen.Contains(point);

    protected static Vector2 Pointer => new(Input.mousePosition.x, Input.mousePosition.y);
}

/// <summary>
/// A classic button: press, release and click messages (prefix + "Down", "Up", "Click") sent by name to a
/// target object, from touches or the mouse; a missing target or receiver is no error.
/// </summary>
public class AnButton : AnTextureControl
{
    public GameObject? Target;
    public string Message = "";
    public bool IsOption;
    public string OptionGroup = "";
    public string ActionParameter = "";
    public string ActionLevel = "";
    public bool clicked;
    public bool buttonChecked;
    public string actionParameter = "";

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        actionParameter = ActionParameter;
    }

    public virtual void Click()
    {
        if (Target is { } t && t) t.SendMessage(Message + "Click", ActionParameter, SendMessageOptions.DontRequireReceiver);
        if (GetComponent<AudioSource>() is { } sound) sound.Play();
    }

    protected void Send(string suffix)
    {
        if (Target is { } t && t) t.SendMessage(Message + suffix, SendMessageOptions.DontRequireReceiver);
    }

    protected virtual void Update() => StepButton();

    protected void StepButton()
    {
        if (!controlEnabled) return;
        RefreshRect();
        if (Input.touchCount > 0)
        {
            // In order, so that a tap begun and ended between two frames still clicks.
            if (clicked) Show(textureNormal);
            foreach (var t in Input.touches)
            {
                if (!clicked)
                {
                    if (t.phase != TouchPhase.Began || !Inside(t.position) || !Unblocked) continue;
                    clicked = true;
                    Send("Down");
                }
                else if (t.phase == TouchPhase.Ended && Inside(t.position))
                {
                    clicked = false;
                    Send("Up");
                    if (Unblocked) Click();
                }
            }
            return;
        }
        if (clicked)
        {
            if (Input.GetMouseButtonUp(0))
            {
                Send("Up");
                clicked = false;
                if (Inside(Pointer) && Unblocked) Click();
            }
        }
        else if (Input.GetMouseButtonDown(0) && Inside(Pointer) && Unblocked)
        {
            clicked = true;
            Send("Down");
        }
    }
}

/// <summary>A classic picture sized by its own texture's aspect ratio.</summary>
public class AnTexture : AnElement
{
    public bool Absolute;

    protected override void OnFirstRun()
    {
        float s = DeviceScale;
        var pic = GetComponentInChildren<GUITexture>(true);
        if (pic?.texture is not { } tex) return;
        float tw = tex.width, th = Mathf.Max(1, tex.height);
        scale = ScaleType == eAnControlScaleType.SCALEBYWIDTH ? th / tw / Aspect * s : tw / th * Aspect * s;
        float x = scale, y = scale;
        if (Absolute && transform.parent is { } parent)
        {
            var ps = parent.lossyScale;
            if (ScaleType == eAnControlScaleType.SCALEBYWIDTH) { x /= NonZero(ps.y); y /= NonZero(ps.y); }
            else { x /= NonZero(ps.x); y /= NonZero(ps.y); }
        }
        transform.localScale = new Vector3(x, y, 1f);
        AlignTo(Offset);
    }
}

/// <summary>A stretch whose x scale is the screen's width in units of 1/200 of its height, whole.</summary>
public class AnMenuRatio : MonoBehaviour
{
    void Awake()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(MathF.Ceiling(Screen.width * 200f / Mathf.Max(1, Screen.height)), s.y, s.z);
    }
}
