namespace Brazenwings.Game;

/// <summary>
/// Base of the pin family: keeps the marker's size on screen (its <see cref="Main"/> scales with the map's zoom),
/// tells detailed from small looks by zoom, and shows the record's texts and area disc.
/// Lifecycle: the creation step runs in Awake (before the record is set), the first-frame step in Start and the
/// per-frame step in Update.
/// </summary>
public class PinBase : MonoBehaviour
{
    public float ZoomDetailLimit = 0.35f;
    public Transform? Main;
    public Transform? Area;
    public float AreaSize;
    public TextMesh? Title;
    public TextMesh? Description;
    protected MapPin? mapPin;
    protected bool zoomDetailed;

    public bool ZoomDetailed => zoomDetailed;

    public MapPin? MapPin
    {
        get => mapPin;
        set
        {
            if (ReferenceEquals(value, mapPin)) return;
            mapPin = value;
            if (value is null) return;
            if (Title != null) Title.text = value.Title;
            if (Description != null) Description.text = value.Description;
            if (Area != null)
            {
                AreaSize = value.AreaSize;
                Area.gameObject.SetActive(true);
                Area.localScale = new Vector3(AreaSize * 1.2f, AreaSize * 1.2f, 1f);
            }
        }
    }

    protected static float Ortho => MapManager.ActiveMapManager is { } m ? m.GetZoomFactor() : 1f;

    protected virtual void Awake()
    {
        if (Area != null)
        {
            if (AreaSize != 0f) Area.localScale = new Vector3(AreaSize, AreaSize, 1f);
            else Area.gameObject.SetActive(false);
        }
        float z = Ortho;
        if (Main != null) Main.localScale = new Vector3(z, z, 1f);
        zoomDetailed = z <= ZoomDetailLimit;
    }

    protected virtual void Start()
    {
        if (Main != null && mapPin != null) Main.localRotation = Quaternion.Euler(0f, 0f, -mapPin.Angle);
    }

    protected virtual void Update()
    {
        float z = Ortho;
        if (Main != null) Main.localScale = new Vector3(z, z, 1f);
        zoomDetailed = z <= ZoomDetailLimit;
    }

    protected static void Show(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    protected static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}

/// <summary>A city label.</summary>
public class PinCity : PinBase { }

/// <summary>
/// The looks of the scenario object pins: selected (selected look with title and description), or by zoom the
/// detailed look (normal, title, description) or the small one (mini). Shared by the selectable and the
/// unselectable object pins.
/// </summary>
public struct ObjectPinLooks
{
    public GameObject? Selected, Normal, Mini;
    public Component? Title, Description;

    static void Show(Object? o, bool on)
    {
        if (o is GameObject go && go != null) go.SetActive(on);
        else if (o is Component c && c != null) c.gameObject.SetActive(on);
    }

    /// <summary>The creation step: everything but the selected look hidden until the first frame.</summary>
    public readonly void HideAll()
    {
        Show(Normal, false);
        Show(Title, false);
        Show(Description, false);
        Show(Mini, false);
    }

    public readonly void Apply(bool selected, bool detailed)
    {
        if (selected)
        {
            Show(Selected, true);
            Show(Normal, false);
            Show(Mini, false);
            Show(Title, true);
            Show(Description, true);
            return;
        }
        Show(Normal, detailed);
        Show(Title, detailed);
        Show(Description, detailed);
        Show(Mini, !detailed);
    }
}

/// <summary>Not selectable: detailed look at detail zoom, the small look otherwise.</summary>
public class PinScenarioObjectPin : PinBase
{
    public GameObject? GoNormal;
    public GameObject? GoMini;

    ObjectPinLooks Looks => new() { Normal = GoNormal, Mini = GoMini, Title = Title, Description = Description };

    protected override void Awake()
    {
        base.Awake();
        Looks.HideAll();
    }

    protected override void Start()
    {
        base.Start();
        Looks.Apply(false, zoomDetailed);
    }

    protected override void Update()
    {
        base.Update();
        Looks.Apply(false, zoomDetailed);
    }
}

public class PinClickable : PinBase
{
    public virtual void Click() { }
}

public class PinSelectable : PinClickable
{
    public GameObject? GoSelected;
    public GameObject? GoNormal;
    protected bool selected;

    public virtual bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            Show(GoSelected, value);
            Show(GoNormal, !value);
        }
    }

    public virtual void InnerClick(Vector3 relativePosition) { }
    public virtual void SelectedChanged() { }
}

/// <summary>A selectable scenario marker.</summary>
public class PinScenarioPin : PinSelectable { }

/// <summary>A scenario group: a disc with two spinning rings (the first and second child of each look).</summary>
public class PinScenarioGroup : PinSelectable
{
    float timeLeft1, timeLeft2, lastTime = -1f, speed1, speed2;

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        float dt = lastTime < 0f ? 0f : now - lastTime;
        lastTime = now;
        timeLeft1 -= dt;
        timeLeft2 -= dt;
        base.Update();
        if (timeLeft1 <= 0f)
        {
            timeLeft1 = Random.Range(0f, 2f);
            speed1 = Random.Range(-300, 300);
        }
        else Spin(0, dt * speed1);
        if (timeLeft2 <= 0f)
        {
            timeLeft2 = Random.Range(0f, 3f);
            speed2 = Random.Range(-100, 100);
        }
        else Spin(1, dt * speed2);
    }

    void Spin(int child, float degrees)
    {
        foreach (var look in new[] { GoNormal, GoSelected })
            if (look != null && look.transform.childCount > child)
                look.transform.GetChild(child).Rotate(0f, 0f, degrees);
    }
}

/// <summary>A fixed aircraft symbol turned to the record's heading.</summary>
public class PinAircraftStatic : PinSelectable
{
    public Transform[] aircraft = [];

    protected override void Start()
    {
        base.Start();
        if (mapPin != null)
            foreach (var a in aircraft)
                if (a != null) a.localRotation = Quaternion.Euler(0f, 0f, -mapPin.Angle);
    }
}

/// <summary>A scenario object: normal, selected and small looks by zoom.</summary>
public class PinScenarioObject : PinSelectable
{
    public GameObject? GoMini;

    protected ObjectPinLooks Looks => new() { Selected = GoSelected, Normal = GoNormal, Mini = GoMini, Title = Title, Description = Description };

    protected override void Awake()
    {
        base.Awake();
        Looks.HideAll();
    }

    protected override void Start()
    {
        base.Start();
        SetLook();
    }

    protected override void Update()
    {
        base.Update();
        if (!selected) SetLook();
    }

    public override bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            if (!value) Show(GoSelected, false);
            SetLook();
        }
    }

    protected void SetLook() => Looks.Apply(selected, zoomDetailed);
}

/// <summary>Draggable in the builder (the map manager moves it); the base accepts any place.</summary>
public class PinMovable : PinSelectable
{
    public enum PositionValidity { VALID = 0, INVALID_NEED_WATER = 1, INVALID_NEED_GROUND = 2 }

    public float ValidArea = 1f;

    public virtual void PositionChanged() { }
    public virtual PositionValidity IsPositionValid() => PositionValidity.VALID;
}

/// <summary>
/// The own aircraft on the in-flight map: follows the navigator's position and the aircraft's heading, writes the
/// compass text every half second of real time, and keeps the map centred on itself until the player moves it.
/// </summary>
public class PinAircraft : PinSelectable
{
    public Transform[] aircraft = [];
    public TextMesh? compassText;
    public Transform? compass;

    protected override void Start()
    {
        base.Start();
        if (mapPin != null)
            foreach (var a in aircraft)
                if (a != null) a.localRotation = Quaternion.Euler(0f, 0f, -mapPin.Angle);
        StartCoroutine(Compass());
    }

    /// <summary>Whole degrees, three digits: rounded first, then taken into 0..359, so 359.6 reads 000 and -5 reads 355.</summary>
    public static string CompassText(float heading)
    {
        int whole = (int)MathF.Round(heading, MidpointRounding.AwayFromZero);
        whole = ((whole % 360) + 360) % 360;
        return whole.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
    }

    System.Collections.IEnumerator Compass()
    {
        while (true)
        {
            if (compassText != null && mapPin != null) compassText.text = CompassText(mapPin.Angle);
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    protected override void Update()
    {
        base.Update();
        var navigator = TNavigator.ActiveNavigator;
        var manager = MapManager.ActiveMapManager;
        if (mapPin == null || navigator == null || manager == null) return;
        mapPin.Latitude = navigator.CurrentLatitude;
        mapPin.Longitude = navigator.CurrentLongitude;
        if (Level.ActiveLevel?.ActiveAircraft is { } plane)
            mapPin.Angle = plane.transform.eulerAngles.y - navigator.PoleHeading;
        transform.position = manager.CalculatePosition(mapPin.Latitude, mapPin.Longitude);
        if (navigator.Polar)
        {
            if (compass != null) compass.localRotation = Quaternion.Euler(0f, 0f, mapPin.Longitude);
            foreach (var a in aircraft)
                if (a != null) a.localRotation = Quaternion.Euler(0f, 0f, -(mapPin.Angle - mapPin.Longitude));
        }
        else
        {
            if (compass != null) compass.localRotation = Quaternion.identity;
            foreach (var a in aircraft)
                if (a != null) a.localRotation = Quaternion.Euler(0f, 0f, -mapPin.Angle);
        }
        if (!manager.FirstMoved) manager.ZoomImmediate(mapPin.Latitude, mapPin.Longitude);
    }
}
