/*
 * Shows one target tag's symbols at its place in the camera's viewport, recomputed on every
 * physics step. SetTargetTag picks name, colours and pictures for air or ground, and InitCamera
 * picks the camera by view. FixedUpdate hides everything first, then switches on what distance,
 * combat mode, radar and weapon allow. Points outside the view go through EdgePoint, which finds
 * the place on the border.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The classic screen mark of one target tag, laid out in screen fractions: the waypoint symbol far out,
/// the target symbol with name and distance within radar range, the acquired symbol when the current
/// weapon can engage it, and air targets off screen pinned to the screen edge in their direction.
/// </summary>
public class GUITargetMark : MonoBehaviour
{
    /// <summary>Beyond this the current waypoint shows its waypoint symbol, m.</summary>
    public const float FarDistance = 1500f;
    const float QuarterTurn = 1.5705f;

    public GUITexture? Waypoint, Target, TargetAcquired, TargetWaypoint;
    public GUIText? TargetID, TargetDistance;
    public Color TextFontAir = Color.white, TextFontGround = Color.white;
    public Texture2D? TargetAir, TargetGround, AcquiredAir, AcquiredGround, TargetWaypointAir, TargetWaypointGround;
    public Camera? MainCamera;
    public TargetTag? targetTag;
    public Rect screenEdgeRect = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// A value no distance reaches, so the first distance is always written.
    /// </summary>
    int m_ShownTenths = int.MinValue;

    void Start()
    {
        InitCamera();
        screenEdgeRect = new Rect(0f, 0f, 1f, 1f);
    }

    public void InitCamera()
    {
        var level = Level.ActiveLevel;
        // Any other view keeps the camera chosen before. The choice is not repeated by
        // FixedUpdate, so a change of view needs another call.
        switch (Master.cameraView)
        {
            case 0: MainCamera = level?.MainCamera?.GetComponent<Camera>(); break;
            case 1:
            case 2: MainCamera = level?.CockpitCamera?.GetComponent<Camera>(); break;
        }
    }

    public void SetTargetTag(TargetTag target)
    {
        targetTag = target;
        if (TargetID is not null) TargetID.text = target.Name;
        bool air = target.IsAirTarget;
        var font = air ? TextFontAir : TextFontGround;
        if (TargetID is not null) TargetID.color = font;
        if (TargetDistance is not null) TargetDistance.color = font;
        SetPicture(Target, air ? TargetAir : TargetGround);
        SetPicture(TargetAcquired, air ? AcquiredAir : AcquiredGround);
        SetPicture(TargetWaypoint, air ? TargetWaypointAir : TargetWaypointGround);
    }

    static void SetPicture(GUITexture? widget, Texture2D? picture)
    {
        if (widget is not null) widget.texture = picture;
    }

    static void Show(Behaviour? widget, bool on)
    {
        if (widget is not null) widget.enabled = on;
    }

    void FixedUpdate()
    {
        // Every symbol starts hidden, so each return below leaves visible just what was switched
        // on before it.
        Show(Waypoint, false);
        Show(Target, false);
        Show(TargetAcquired, false);
        Show(TargetWaypoint, false);
        Show(TargetID, false);
        Show(TargetDistance, false);
        if (Master.GameState != eGameState.PLAYING || targetTag is null || !targetTag) return;
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        if (MainCamera is null || !MainCamera) return;

        float d = Vector3.Distance(aircraft.transform.position, targetTag.transform.position);
        // x and y are screen fractions, and z is positive for a point in front of the camera.
        var v = MainCamera.WorldToViewportPoint(targetTag.transform.position);
        bool current = ReferenceEquals(level.RadarCurrentWaypoint, targetTag);
        bool inRadar = d < aircraft.RadarRange;

        // Outside combat mode the mark serves navigation alone: the current waypoint shows at 1600
        // m and vanishes at 1400 m.
        if (!level.CombactMode.Value)
        {
            if (current && d > FarDistance && v.z > 0f)
            {
                MoveTo(v.x, v.y);
                Show(Waypoint, true);
            }
            return;
        }

        if (v.z > 0f && screenEdgeRect.Contains(new Vector2(v.x, v.y)))
        {
            MoveTo(v.x, v.y);
            if (d > FarDistance && current) Show(Waypoint, true);
            if (!inRadar) return;
            // Within radar range the target symbol replaces the waypoint symbol that the line
            // above may have switched on.
            Show(Waypoint, false);
            Show(Target, true);
            // Detail tags get the symbol without name and distance.
            if (!targetTag.IsDetail)
            {
                Show(TargetID, true);
                Show(TargetDistance, true);
                SetDistance(d);
            }
            if (current) Show(TargetWaypoint, true);
            // The acquired symbol needs the selected target, a live weapon, a distance within its
            // range, and a weapon that works against this kind of target.
            if (ReferenceEquals(level.RadarCurrentTarget, targetTag) && level.ActiveAircraftWeapon is { } weapon && weapon
                && d < weapon.Range && (targetTag.IsAirTarget ? weapon.AirEnabled : weapon.GroundEnabled))
                Show(TargetAcquired, true);
            return;
        }

        // Off screen, ground targets and those beyond radar range stay hidden. The distance is
        // left out at the edge.
        if (!targetTag.IsAirTarget || !inRadar) return;
        var edge = EdgePoint(v);
        MoveTo(edge.x, edge.y);
        Show(Target, true);
        Show(TargetID, true);
    }

    /// <summary>The border point of the unit square in the direction of an off-screen viewport point (mirrored when it lies behind).</summary>
    public static Vector2 EdgePoint(Vector3 v)
    {
        // The angle is measured from straight up and then turned by a quarter, so (cos a, -sin a)
        // is the direction on screen. A point behind turns the other way, which reverses the
        // direction: (1.5, 0.5) lands near (1, 0.5) in front and near (0, 0.5) behind.
        float a = MathF.Atan2(v.x - 0.5f, v.y - 0.5f) + (v.z > 0f ? -QuarterTurn : QuarterTurn);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float k = float.MaxValue;
        // These are the distances along the ray to the four borders. Negative ones lie backwards,
        // and the smallest positive one is the border met first; a zero divisor gives infinity,
        // which is never chosen.
        foreach (var candidate in (ReadOnlySpan<float>)[0.5f / c, -0.5f / c, 0.5f / s, -0.5f / s])
            if (candidate > 0f && candidate < k) k = candidate;
        return new Vector2(0.5f + c * k, 0.5f - s * k);
    }

    /// <summary>
    /// Keeps z, so moving the mark doesn't change its depth.
    /// </summary>
    void MoveTo(float x, float y) => transform.position = new Vector3(x, y, transform.position.z);

    void SetDistance(float d)
    {
        if (TargetDistance is null) return;
        // A nautical mile is 1852 m: 2778 m is 1.5 miles, or 15 tenths.
        int tenths = (int)MathF.Round(d / 1852f * 10f, MidpointRounding.AwayFromZero);
        // PERF: the text is rebuilt only when the shown tenth changes.
        if (tenths == m_ShownTenths) return;
        m_ShownTenths = tenths;
        TargetDistance.text = (d / 1852f).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
