using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Units and shared look-ups of the instruments: feet, knots and nautical miles from metres.</summary>
public static class GaugeUnits
{
    public const float MetresPerFoot = 0.3048f;
    public const float MetresPerSecondPerKnot = 0.514444f;
    public const float MetresPerNauticalMile = 1852f;

    public static StateManager? Snapshot => StateManager.ActiveStateManager is { } s && s ? s : null;
    public static Aircraft? Plane => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;

    /// <summary>Writes a readout into the screen text of the object, else its 3D text.</summary>
    public static void Write(GameObject go, string text)
    {
        if (go.GetComponent<UILabel>() is { } label) { if (label.text != text) label.text = text; }
        else if (go.GetComponent<TextMesh>() is { } mesh) mesh.text = text;
    }

    /// <summary>Shows or hides the object's own picture: its widgets or its renderer.</summary>
    public static void Show(GameObject go, bool on)
    {
        foreach (var w in go.GetComponents<UIWidget>()) w.enabled = on;
        if (go.GetComponent<Renderer>() is { } r) r.enabled = on;
    }

    /// <summary>A routine that runs a reading at once and then after each period of game time.</summary>
    public static IEnumerator Every(float seconds, Action tick)
    {
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            tick();
            yield return wait;
        }
    }
}

/// <summary>Altimeter needle: read every 0.2 s, eased every frame; one turn per 10,000 ft (1,000 ft with mode100).</summary>
public class AnalogicAlt : MonoBehaviour
{
    public bool mode100;
    public float currentAltitude, altitude;
    public Transform? Needle;

    void OnEnable() => StartCoroutine(GaugeUnits.Every(0.2f, Read));
    void Read() { if (GaugeUnits.Snapshot is { } s) altitude = s.Altitude / GaugeUnits.MetresPerFoot; }

    void Update()
    {
        currentAltitude += (altitude - currentAltitude) * Mathf.Clamp(5f * Time.deltaTime, 0f, 1f);
        var t = Needle ?? transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.x, e.y, -NeedleAngle(currentAltitude, mode100));
    }

    /// <summary>Needle angle in degrees, clockwise from the top.</summary>
    public static float NeedleAngle(float feet, bool mode100) => mode100 ? feet / 100f * 36f : feet / 1000f * 36f;
}

/// <summary>Airspeed needle: read every 0.2 s, eased every frame, on a scale that tightens with speed.</summary>
public class AnalogicSpeed : MonoBehaviour
{
    public float currentSpeed, speed;
    public Transform? Needle;

    void OnEnable() => StartCoroutine(GaugeUnits.Every(0.2f, Read));
    void Read() { if (GaugeUnits.Snapshot is { } s) speed = s.Speed / GaugeUnits.MetresPerSecondPerKnot; }

    void Update()
    {
        currentSpeed += (speed - currentSpeed) * Mathf.Clamp(5f * Time.deltaTime, 0f, 1f);
        var t = Needle ?? transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.x, e.y, -NeedleAngle(currentSpeed));
    }

    /// <summary>Needle angle in degrees for a speed in knots: 0 up to 20, 90 at 180, 180 at 500, 315 at 1400, then -35.</summary>
    public static float NeedleAngle(float v) => v switch
    {
        <= 20f => 0f,
        <= 180f => (v - 20f) * 0.5625f,
        <= 500f => 90f + (v - 180f) * 0.28125f,
        <= 1400f => 180f + (v - 500f) * 0.15f,
        _ => -35f,
    };
}

/// <summary>Numeric altitude in feet, every 0.5 s.</summary>
public class GUIAlt : MonoBehaviour
{
    void OnEnable() => StartCoroutine(GaugeUnits.Every(0.5f, Tick));

    void Tick()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        float ft = s.Altitude / GaugeUnits.MetresPerFoot;
        GaugeUnits.Write(gameObject, GetComponent<UILabel>() is not null ? ft.ToString("#,##0", CultureInfo.InvariantCulture) : ft.ToString("0", CultureInfo.InvariantCulture));
    }
}

/// <summary>Numeric speed in knots, every 0.5 s; the screen text turns red near the stall in flight.</summary>
public class GUISpeed : MonoBehaviour
{
    public Color GreenMaterial = new(0.3f, 1f, 0.4f, 1f), RedMaterial = new(1f, 0.25f, 0.2f, 1f);

    void OnEnable()
    {
        if (GetComponent<UILabel>() is { } label) label.color = GreenMaterial;
        StartCoroutine(GaugeUnits.Every(0.5f, Tick));
    }

    void Tick()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        if (GetComponent<UILabel>() is { } label && GaugeUnits.Plane is { } a)
            label.color = IsSlow(a.Velocita, a.StallSpeed, a.Stato) ? RedMaterial : GreenMaterial;
        GaugeUnits.Write(gameObject, (s.Speed / GaugeUnits.MetresPerSecondPerKnot).ToString("0", CultureInfo.InvariantCulture));
    }

    public static bool IsSlow(float speed, float stallSpeed, eAereoState state) => speed < 1.1f * stallSpeed && state == eAereoState.INVOLO;
}

/// <summary>Distance to the current target in nautical miles, every 1 s; empty without a target.</summary>
public class GUIDistance : MonoBehaviour
{
    void OnEnable() => StartCoroutine(GaugeUnits.Every(1f, Tick));

    void Tick()
    {
        var s = GaugeUnits.Snapshot;
        if (s is null || string.IsNullOrEmpty(s.TargetName))
        {
            GaugeUnits.Write(gameObject, "");
            return;
        }
        float nm = Vector3.Distance(s.AircraftPosition, s.TargetPosition) / GaugeUnits.MetresPerNauticalMile;
        GaugeUnits.Write(gameObject, nm.ToString("0.0", CultureInfo.InvariantCulture));
    }
}

/// <summary>Fuel gauge: one of seven pictures, every 20 s or at once after a reload.</summary>
public class GUIFuel : MonoBehaviour
{
    public Texture2D? Fuel0, Fuel1, Fuel2, Fuel3, Fuel4, Fuel5, Fuel6;

    void OnEnable() => StartCoroutine(GaugeUnits.Every(20f, UpdateImmediate));

    public void UpdateImmediate()
    {
        if (GaugeUnits.Plane is not { } a) return;
        var tex = Step(a.FuelLeft, a.InitialFuel) switch
        {
            6 => Fuel6, 5 => Fuel5, 4 => Fuel4, 3 => Fuel3, 2 => Fuel2, 1 => Fuel1, _ => Fuel0,
        };
        if (GetComponent<UITexture>() is { } ui) ui.mainTexture = tex;
        else if (GetComponent<Renderer>()?.material is { } m) m.mainTexture = tex;
    }

    /// <summary>The gauge step 0..6 for the fuel left; an initial fuel of 0 reads as empty.</summary>
    public static int Step(float left, float initial)
    {
        float f = initial > 0f ? left / initial : 0f;
        return f > 0.8f ? 6 : f > 0.64f ? 5 : f > 0.48f ? 4 : f > 0.32f ? 3 : f > 0.16f ? 2 : f > 0f ? 1 : 0;
    }
}

/// <summary>Stall light, every 0.5 s.</summary>
public class GUIStall : MonoBehaviour
{
    void OnEnable() => StartCoroutine(GaugeUnits.Every(0.5f, Tick));
    void Tick() { if (GaugeUnits.Plane is { } a) GaugeUnits.Show(gameObject, a.Stallo); }
}

/// <summary>Missile light and alarm, every 1 s, from the objects tagged "EnemyMissile".</summary>
public class GUIMissile : MonoBehaviour
{
    public const string MissileTag = "EnemyMissile";

    void OnEnable() => StartCoroutine(GaugeUnits.Every(1f, Tick));

    void Tick()
    {
        bool threat = GameObject.FindGameObjectWithTag(MissileTag) is not null;
        GaugeUnits.Show(gameObject, threat);
        MissileAlarm.Set(threat);
    }
}

/// <summary>The aircraft's missile-alarm sound, started and stopped without restarting it while it plays.</summary>
public static class MissileAlarm
{
    public static AudioSource? Source => GaugeUnits.Plane?.goAudioMissileAlarm is { } go && go ? go.GetComponent<AudioSource>() : null;
    public static bool Playing => Source is { isPlaying: true };

    public static void Set(bool on)
    {
        if (Source is not { } src) return;
        if (on && !src.isPlaying) src.Play();
        else if (!on && src.isPlaying) src.Stop();
    }
}

/// <summary>The reconnaissance recording bar, every physics step.</summary>
public class GUITimeRec : MonoBehaviour
{
    public Transform? RecordingBar;

    void Start() => enabled = Level.ActiveLevel is { Recording: true };

    void OnEnable()
    {
        if (Level.ActiveLevel is not { Recording: true })
        {
            enabled = false;
            return;
        }
        ShowAll(true);
    }

    void OnDisable() => ShowAll(false);

    void ShowAll(bool on)
    {
        foreach (var w in GetComponentsInChildren<UIWidget>(true)) w.enabled = on;
    }

    void FixedUpdate()
    {
        float a = 0f;
        if (Level.ActiveLevel?.CurrentStep is { Duration: > 0f } step)
        {
            if (step is not LevelStep_Recoinssance rec) return;
            a = (step.Duration - rec.RecoinssanceTimeLeft) / step.Duration;
        }
        if (a >= 1f)
        {
            ShowAll(false);
            enabled = false;
        }
        if (RecordingBar is not null) RecordingBar.localScale = new Vector3(1f, a, 1f);
    }
}

/// <summary>A placeholder that hides itself.</summary>
public class GUIHealth : MonoBehaviour
{
    void Awake() => gameObject.SetActive(false);
}

/// <summary>A blinking icon drawn in immediate mode, pulsing between full and 0.1 opacity.</summary>
public class GUIIndicator : MonoBehaviour
{
    public Texture2D[] IndicatorIcons = [];
    public float TimeIn = 0.1f, TimeOut = 0.4f;
    public Texture2D? indicatorIcon;
    public float Scale = 1f;
    public float currentA = 1f, targetA = 1f;
    public Vector2 texOffset;

    public void SetIcon(int Index)
    {
        if (Index >= 0 && Index < IndicatorIcons.Length) indicatorIcon = IndicatorIcons[Index];
    }

    public void SetTextureffset(Vector2 i_Offset) => texOffset = i_Offset;

    public void ExecuteAfter(float secs, Action? action) => StartCoroutine(After(secs, action));

    static IEnumerator After(float secs, Action? action)
    {
        yield return new WaitForSeconds(secs);
        action?.Invoke();
    }

    void OnGUI()
    {
        if (Master.GameState != eGameState.PLAYING || Master.Paused) return;
        if (currentA != targetA)
        {
            float T = currentA < targetA ? TimeIn : TimeOut;
            currentA += (targetA - currentA) * Mathf.Clamp(Time.deltaTime / T, 0f, 1f);
            if (MathF.Abs(currentA - targetA) < 0.01f) currentA = targetA;
        }
        else targetA = targetA == 1f ? 0.1f : 1f;
        if (indicatorIcon is null) return;
        var p = transform.position;
        float W = Screen.width, H = Screen.height;
        var saved = GUI.color;
        GUI.color = new Color(saved.r, saved.g, saved.b, currentA);
        GUIUtility.RotateAroundPivot(transform.localPosition.z, new Vector2(p.x * W, p.y * H));
        float edge = Scale * H;
        GUI.DrawTexture(new Rect((texOffset.x * Scale + p.x) * W - edge / 2f, (texOffset.y * Scale + p.y) * H - edge / 2f, edge, edge), indicatorIcon);
        GUI.matrix = Matrix4x4.identity;
        GUI.color = saved;
    }
}
