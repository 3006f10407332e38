using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>The flat HUD's pitch ladder: slides with the pitch (8 units a degree) and turns against the roll.</summary>
public class HudPitchLadder : MonoBehaviour
{
    public const float UnitsPerDegree = 8f;

    void LateUpdate()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        var (y, z) = Pose(s.AircraftEulerAngles);
        transform.localPosition = new Vector3(0f, y, 0f);
        if (transform.parent is { } p) p.localEulerAngles = new Vector3(0f, 0f, z);
    }

    /// <summary>Ladder offset (units) and turn (degrees) for the aircraft's angles: nose up moves the horizon down.</summary>
    public static (float offset, float turn) Pose(Vector3 euler) =>
        (Mathf.Clamp(HudMath.Signed(euler.x), -60f, 60f) * UnitsPerDegree, -HudMath.Signed(euler.z));
}

/// <summary>The flat HUD's numbers: heading, speed in knots and altitude in feet, refreshed ten times a second.</summary>
public class HudReadouts : MonoBehaviour
{
    public UILabel? Heading, Speed, Altitude;
    /// <summary>The heading tape, scrolled by its texture: the picture spans this many degrees.</summary>
    public UITexture? HeadingScale;
    public float ScaleDegrees = 160f;
    float m_Next;
    int m_Heading = -1, m_Speed = -1, m_Altitude = int.MinValue;

    void Update()
    {
        if (Time.unscaledTime < m_Next || GaugeUnits.Snapshot is not { } s) return;
        m_Next = Time.unscaledTime + 0.1f;
        // PERF: texts are rebuilt only when the shown number changes.
        int h = ((int)MathF.Round(s.AircraftEulerAngles.y) % 360 + 360) % 360;
        if (HeadingScale is not null)
        {
            var r = HeadingScale.uvRect;
            HeadingScale.uvRect = new Rect(s.AircraftEulerAngles.y / ScaleDegrees - r.width / 2f, r.y, r.width, r.height);
        }
        if (h != m_Heading && Heading is not null) Heading.text = h.ToString("000", CultureInfo.InvariantCulture);
        m_Heading = h;
        int kts = (int)MathF.Round(s.Speed / GaugeUnits.MetresPerSecondPerKnot);
        if (kts != m_Speed && Speed is not null) Speed.text = kts.ToString(CultureInfo.InvariantCulture);
        m_Speed = kts;
        int ft = (int)MathF.Round(s.Altitude / GaugeUnits.MetresPerFoot / 10f) * 10;
        if (ft != m_Altitude && Altitude is not null) Altitude.text = ft.ToString(CultureInfo.InvariantCulture);
        m_Altitude = ft;
    }
}

/// <summary>A flat HUD marker over a world point: the nose 1500 m ahead, or where the aircraft's velocity leads.</summary>
public class HudMarker : UIElement
{
    public enum Mode { Nose, FlightPath }
    public Mode Kind;
    /// <summary>The marker stays within this distance of the HUD centre, UI units.</summary>
    public float Limit = 220f;

    void OnEnable() => InitCamera();

    void LateUpdate()
    {
        if (ActiveAircraft is not { } a || m_ReferenceCamera is not { } cam || !cam) return;
        var t = a.transform;
        var dir = Kind == Mode.Nose ? t.forward : a.Velocity.magnitude > 0.00001f ? a.Velocity.normalized : Vector3.zero;
        var v = cam.WorldToViewportPoint(t.position + dir * (Kind == Mode.Nose ? 1500f : 30000f));
        if (v.z <= 0f) return;
        var p = ViewportPositionToWidgetPosition(v.x, v.y);
        var local = transform.parent is { } pr ? UILayout.RootMatrix(pr).Inverse().Apply(p) : p;
        if (local.magnitude > Limit) local = local.normalized * Limit;
        transform.localPosition = new Vector3(local.x, local.y, 0f);
    }
}
