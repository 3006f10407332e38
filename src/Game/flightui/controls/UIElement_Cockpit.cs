/*
 * Draws the overlays of the cockpit view: gun crosshair, cracked glass, radar button, target marks
 * and tutorial pointer. The crosshair, the marks and, when asked to, the pointer project a world
 * point through the reference camera into viewport units, then convert that into a local widget
 * position. The crosshair and the marks are recomputed in LateUpdate, while the glass changes only
 * on enabling and on the damage event. A mark stays blank until SetMark gives it a target; from
 * then on Render refreshes the shared flags and distance first, and the setters after it read
 * them. The pointer stays invisible until Setup starts its blinking.
 */
using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>The gun crosshair: the point 400 m ahead of the nose, fading as the view turns from the nose.</summary>
public class UIElement_Cockpit_Crosshair : UIElement
{
    public UIWidget? m_Texture;

    void Awake() => m_Texture ??= GetComponent<UIWidget>();
    void OnEnable() => InitCamera();
    void LateUpdate() => DoStep();

    public void DoStep()
    {
        if (ActiveAircraft is not { } aircraft) return;
        // The object switches itself off once the aircraft has exploded, which also ends its
        // LateUpdate calls; the rest of this step still runs.
        if (aircraft.Stato == eAereoState.ESPLOSO) gameObject.SetActive(false);
        if (m_ReferenceCamera is not { } cam || !cam) return;
        var at = aircraft.transform;
        // The dot product of the two directions is 1 when looking along the nose, about 0.5 at 60
        // degrees and 0 or less from 90 degrees on. The crosshair is therefore already transparent
        // when the projected point lies behind the view, where its coordinates mean nothing.
        if (m_Texture is not null) m_Texture.alpha = Mathf.Clamp01(Vector3.Dot(cam.transform.forward, at.forward));
        var v = cam.WorldToViewportPoint(at.position + at.forward * 400f);
        var p = ViewportPositionToWidgetPosition(v.x, v.y);
        transform.localPosition = new Vector3(p.x, p.y, 0f);
    }
}

/// <summary>Cracked glass over the cockpit view as the aircraft loses hit points.</summary>
public class UIElement_Cockpit_Health : UIElement
{
    public UITexture? m_Image;
    public Texture2D? m_BrokenLow, m_BrokenHigh;

    void OnEnable()
    {
        // Damaged is a static event, so OnDisable has to remove the handler or the event would
        // keep calling a disabled element. The update that follows picks up damage taken while the
        // element was disabled.
        AircraftBase.Damaged += OnDamaged;
        UpdateHealth();
    }

    void OnDisable() => AircraftBase.Damaged -= OnDamaged;

    /// <summary>
    /// The aircraft that was hit is ignored: the health is read again from the active aircraft, so
    /// a hit on another one only repeats the same picture.
    /// </summary>
    void OnDamaged(AircraftBase aircraft) => UpdateHealth();

    public void UpdateHealth()
    {
        if (m_Image is null || ActiveAircraft is not { } a) return;
        m_Image.mainTexture = HealthTexture(a.Health, a.InitialHealth, m_BrokenLow, m_BrokenHigh);
        // Without a crack texture the widget is disabled, so no blank square covers the view.
        m_Image.enabled = m_Image.mainTexture is not null;
    }

    /// <summary>No cracks from 60 % up, light cracks from 20 %, heavy below; an initial health of 0 reads as 0.</summary>
    public static Texture2D? HealthTexture(float health, float initial, Texture2D? low, Texture2D? high)
    {
        // Dividing by an initial health of 0 would give infinity for a positive health and show
        // intact glass; the guard gives 0 and heavy cracks instead. With 100 initial points, 60
        // show nothing, 59 light cracks and 19 heavy ones.
        float f = initial > 0f ? health / initial : 0f;
        return f >= 0.6f ? null : f >= 0.2f ? low : high;
    }
}

/// <summary>Steps to the next radar target.</summary>
public class UIElement_Cockpit_RadarButton : UIElement_Button
{
    public override void OnButtonClick() => Hub?.NextRadarTarget();
}

/// <summary>
/// One target's mark: its symbol (air, ground, waypoint, acquired), name and distance in nautical
/// miles, placed over the target or pinned to the screen edge when the target is off screen.
/// </summary>
public class UIElement_Cockpit_TargetMark : UIElement
{
    static readonly Rect s_1x1Rect = new(0f, 0f, 1f, 1f);
    /// <summary>Half-size of the square the off-screen marks are pinned to, viewport units.</summary>
    public const float EdgeHalfSize = 0.46f;
    /// <summary>Beyond this the current waypoint shows its far symbol, m.</summary>
    public const float FarDistance = 1500f;

    public Color m_TargetCurrentColor = Color.white, m_TargetAirColor = Color.white, m_TargetGroundColor = Color.white;
    public UITexture? m_MarkImage, m_WaypointImage, m_TargetAcquiredImage;
    public UILabel? m_TargetIDLabel, m_TargetDistanceLabel;
    public Texture2D? m_CurrentMarkTexture, m_AirMarkTexture, m_GroundMarkTexture;
    public Texture2D? m_WaypointAirMarkTexture, m_WaypointGroundMarkTexture;
    public Texture2D? m_TargetAcquiredAirMarkTexture, m_TargetAcquiredGroundMarkTexture;
    public TargetTag? m_Mark;
    public bool m_bIsCurrentMark, m_bIsInWeaponRange;
    /// <summary>
    /// Straight-line metres from the active aircraft to the mark, or -1 when either is missing.
    /// </summary>
    public float m_DistanceWithTarget;
    /// <summary>
    /// Tenths of a nautical mile now on the label, with -1 standing for an empty text. int.MinValue
    /// matches neither, so it forces the next write.
    /// </summary>
    int m_ShownTenths = int.MinValue;
    /// <summary>Below this share of the screen height the distance would fall off the bottom edge, so it moves above the name.</summary>
    public const float LowEdge = 0.08f;
    /// <summary>
    /// The label's normal place, taken in Awake before anything moves it. PlaceDistanceLabel starts
    /// from it each time, so repeated shifts don't add up.
    /// </summary>
    Vector3 m_DistanceLabelPlace;
    /// <summary>
    /// Written by ComputeViewportPoint and read by PlaceDistanceLabel; the middle of the screen as
    /// a start keeps the label in its normal place.
    /// </summary>
    float m_LastViewportY = 0.5f;

    void Awake()
    {
        if (m_TargetDistanceLabel is not null) m_DistanceLabelPlace = m_TargetDistanceLabel.transform.localPosition;
        Clear();
    }
    void OnEnable() => InitCamera();
    void LateUpdate() => Render();

    public void SetMark(TargetTag? i_Mark)
    {
        // An empty mark is logged and refused, and the mark shown before stays.
        if (i_Mark is null || !i_Mark)
        {
            Debug.LogError("UIElement_Cockpit_TargetMark - SetMark - NULL");
            return;
        }
        // Setting the same mark again changes nothing, so a caller may repeat it without blanking
        // the labels.
        if (ReferenceEquals(i_Mark, m_Mark)) return;
        m_Mark = null;
        m_bIsCurrentMark = m_bIsInWeaponRange = false;
        Clear();
        m_Mark = i_Mark;
        SetTargetIDLabel();
        Render();
    }

    public void Clear()
    {
        if (m_MarkImage is not null) Show(m_MarkImage, null);
        if (m_WaypointImage is not null) Show(m_WaypointImage, null);
        if (m_TargetIDLabel is not null) m_TargetIDLabel.text = "";
        if (m_TargetDistanceLabel is not null) m_TargetDistanceLabel.text = "";
        m_ShownTenths = int.MinValue;
        SetAlpha(1f);
    }

    public void Render()
    {
        if (m_Mark is null || !m_Mark)
        {
            Clear();
            return;
        }
        // Has to run first: it sets the current-mark flag, the distance and the weapon range that
        // the following setters use.
        CheckCurrentMark();
        SetMarkImage();
        SetWaypointImage();
        SetTargetAcquiredImage();
        SetTargetIDLabel();
        SetTargetDistanceLabel();
        SetColors();
        Reposition();
    }

    float RadarRange => ActiveAircraft?.RadarRange ?? 0f;
    /// <summary>
    /// The -1 of a missing distance also passes this test, so the distance label checks for
    /// negative values itself.
    /// </summary>
    bool InRadarRange => m_DistanceWithTarget < RadarRange;
    bool IsAir => m_Mark is not null && m_Mark.IsAirTarget;
    bool CurrentAndFar => m_bIsCurrentMark && m_DistanceWithTarget > FarDistance;

    public void CheckCurrentMark()
    {
        var level = ActiveLevel;
        if (level?.RadarCurrentWaypoint is not { } waypoint || !waypoint) return;
        m_bIsCurrentMark = ReferenceEquals(waypoint, m_Mark);
        m_DistanceWithTarget = GetDistanceWithMark();
        CheckWeaponRange();
    }

    public float GetDistanceWithMark() =>
        ActiveAircraft is { } a && m_Mark is not null && m_Mark ? Vector3.Distance(a.transform.position, m_Mark.transform.position) : -1f;

    public void CheckWeaponRange()
    {
        var level = ActiveLevel;
        // The range is compared with the distance to this mark, not to the radar target, which
        // only has to exist. SetTargetAcquiredImage adds the test that this mark is the current
        // one.
        m_bIsInWeaponRange = level?.ActiveAircraftWeapon is { } w && w && level.RadarCurrentTarget is { } t && t && w.Range >= m_DistanceWithTarget;
    }

    // A mark without its picture is hidden, not drawn as a blank square.
    static void Show(UITexture image, Texture2D? picture)
    {
        image.mainTexture = picture;
        image.enabled = picture is not null;
    }

    public void SetMarkImage()
    {
        if (m_MarkImage is null) return;
        // The far symbol wins even beyond radar range, so the current waypoint can be found from
        // any distance. At exactly 1500 m it no longer counts as far and takes the air or ground
        // symbol if the radar reaches it.
        Show(m_MarkImage, CurrentAndFar ? m_CurrentMarkTexture : InRadarRange ? (IsAir ? m_AirMarkTexture : m_GroundMarkTexture) : null);
    }

    public void SetWaypointImage()
    {
        if (m_WaypointImage is null) return;
        Show(m_WaypointImage, m_bIsCurrentMark && InRadarRange ? (IsAir ? m_WaypointAirMarkTexture : m_WaypointGroundMarkTexture) : null);
    }

    public void SetTargetAcquiredImage()
    {
        if (m_TargetAcquiredImage is null) return;
        var level = ActiveLevel;
        // The weapon must also suit the target: an air weapon acquires only air targets, any other
        // only ground targets.
        bool acquired = m_bIsCurrentMark && m_bIsInWeaponRange && level?.RadarCurrentTarget is { } t && t
            && level.ActiveAircraftWeapon is { } w && w && t.IsAirTarget == w.AirEnabled;
        Show(m_TargetAcquiredImage, acquired ? (IsAir ? m_TargetAcquiredAirMarkTexture : m_TargetAcquiredGroundMarkTexture) : null);
    }

    public void SetTargetIDLabel()
    {
        if (m_TargetIDLabel is null || m_Mark is null) return;
        var text = !m_Mark.IsDetail && InRadarRange ? m_Mark.Name : "";
        if (m_TargetIDLabel.text != text) m_TargetIDLabel.text = text;
    }

    public void SetTargetDistanceLabel()
    {
        if (m_TargetDistanceLabel is null || m_Mark is null) return;
        // 5000 m is 2.6998 nautical miles, so tenths is 27 and the label reads 2.7. A real
        // distance never gives a negative number, which leaves -1 free for the empty text.
        int tenths = m_Mark.IsDetail || !InRadarRange || m_DistanceWithTarget < 0f ? -1 : (int)MathF.Round(m_DistanceWithTarget / 1852f * 10f, MidpointRounding.AwayFromZero);
        // PERF: the text is rebuilt only when the shown tenth changes.
        if (tenths == m_ShownTenths) return;
        m_ShownTenths = tenths;
        m_TargetDistanceLabel.text = DistanceText(m_Mark.IsDetail, m_DistanceWithTarget, RadarRange);
    }

    /// <summary>Nautical miles with one decimal; empty for details, beyond radar range or without a distance.</summary>
    public static string DistanceText(bool isDetail, float distance, float radarRange) =>
        isDetail || distance >= radarRange || distance < 0f ? "" : (distance / 1852f).ToString("0.0", CultureInfo.InvariantCulture);

    public void SetColors()
    {
        var c = CurrentAndFar ? m_TargetCurrentColor : IsAir ? m_TargetAirColor : m_TargetGroundColor;
        // The label's own alpha is carried over, so a new tint doesn't undo the dimming set by
        // Reposition.
        if (m_TargetIDLabel is not null) m_TargetIDLabel.color = new Color(c.r, c.g, c.b, m_TargetIDLabel.alpha);
        if (m_TargetDistanceLabel is not null) m_TargetDistanceLabel.color = new Color(c.r, c.g, c.b, m_TargetDistanceLabel.alpha);
    }

    public void Reposition()
    {
        if (m_Mark is null) return;
        // Also records the viewport height that PlaceDistanceLabel needs, so the label is placed
        // last.
        var p = ComputeViewportPoint(m_Mark.transform.position, out bool inScreen);
        float a = inScreen ? 1f : 0.5f;
        if (m_MarkImage is not null) m_MarkImage.alpha = a;
        if (m_TargetIDLabel is not null) m_TargetIDLabel.alpha = a;
        if (m_TargetDistanceLabel is not null) m_TargetDistanceLabel.alpha = a;
        transform.localPosition = new Vector3(p.x, p.y, 0f);
        PlaceDistanceLabel();
    }

    void PlaceDistanceLabel()
    {
        if (m_TargetDistanceLabel is null) return;
        var place = m_DistanceLabelPlace;
        // A mark pinned to the bottom edge sits at 0.5 - 0.46 = 0.04, below LowEdge, so its
        // distance moves up too.
        if (m_LastViewportY < LowEdge && m_TargetIDLabel is not null)
        {
            // Mirrored about the name: as far above it as it sat below the mark.
            float above = m_TargetIDLabel.transform.localPosition.y * 2f - place.y;
            place = new Vector3(place.x, above, place.z);
        }
        if (m_TargetDistanceLabel.transform.localPosition != place) m_TargetDistanceLabel.transform.localPosition = place;
    }

    public void SetAlpha(float a)
    {
        if (m_MarkImage is not null) m_MarkImage.alpha = a;
        if (m_WaypointImage is not null) m_WaypointImage.alpha = a;
        if (m_TargetAcquiredImage is not null) m_TargetAcquiredImage.alpha = a;
        if (m_TargetIDLabel is not null) m_TargetIDLabel.alpha = a;
        if (m_TargetDistanceLabel is not null) m_TargetDistanceLabel.alpha = a;
    }

    public Vector2 ComputeViewportPoint(Vector3 world, out bool o_InScreen)
    {
        o_InScreen = false;
        if (m_ReferenceCamera is not { } cam || !cam) return Vector2.zero;
        var v = cam.WorldToViewportPoint(world);
        // A point behind the camera can still project to x and y between 0 and 1, so the depth is
        // tested as well. A coordinate of exactly 1 counts as off screen.
        if (v.z > 0f && s_1x1Rect.Contains(new Vector2(v.x, v.y)) && v.x < 1f && v.y < 1f)
        {
            o_InScreen = true;
            m_LastViewportY = v.y;
            return ViewportPositionToWidgetPosition(v.x, v.y);
        }
        var e = EdgePoint(v);
        m_LastViewportY = e.y;
        return ViewportPositionToWidgetPosition(e.x, e.y);
    }

    static void Smallest(ref float t, float candidate)
    {
        // Drops the sides that lie in the opposite direction (negative) and those parallel to the
        // direction, where dividing by 0 gives infinity.
        if (candidate > 0f && candidate < t) t = candidate;
    }

    /// <summary>Where an off-screen viewport point is pinned: on a square of half-size 0.46 around the centre, in its direction (mirrored behind the camera).</summary>
    public static Vector2 EdgePoint(Vector3 v)
    {
        // Atan2 gets x before y, so the angle runs clockwise from the top of the screen; the next
        // line turns it to start from the right, and adds half a turn behind the camera, where
        // projected points come out mirrored.
        float b = MathF.Atan2(v.x - 0.5f, v.y - 0.5f) * Mathf.Rad2Deg;
        float a = (v.z > 0f ? b - 90f : b + 90f) * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float t = float.MaxValue;
        // Each quotient is the distance along the direction to one side of the square, and the
        // smallest positive one is the side met first. For (1.5, 0.5) in front, a is 0 and t is
        // 0.46, giving (0.96, 0.5); the same point behind the camera gives (0.04, 0.5).
        Smallest(ref t, EdgeHalfSize / c);
        Smallest(ref t, -EdgeHalfSize / c);
        Smallest(ref t, EdgeHalfSize / s);
        Smallest(ref t, -EdgeHalfSize / s);
        return new Vector2(0.5f + t * c, 0.5f - t * s);
    }
}

/// <summary>The blinking tutorial pointer: points at a control or at a point of the world.</summary>
public class UIElement_Indicator : UIElement
{
    public UITexture? m_Image;
    public Texture2D[] m_IndicatorIcons = [];
    public float[] m_IndicatorOffsets = [];
    public bool m_bAnimate;
    public float m_TargetOpacity = 1f, m_CurrentOpacity;

    void OnEnable() => InitCamera();

    public void Setup(int i_IconIndex, Vector3 i_Position, float i_Rotation, bool i_bViewportPosition)
    {
        // An index without an icon leaves the pointer as it was.
        if (i_IconIndex < 0 || m_Image is null || i_IconIndex >= m_IndicatorIcons.Length) return;
        m_Image.mainTexture = m_IndicatorIcons[i_IconIndex];
        AttachTo(i_Position, i_Rotation, i_IconIndex, i_bViewportPosition);
        m_bAnimate = true;
    }

    public void AttachTo(Vector3 i_Position, float i_Rotation, int i_IconIndex, bool i_bViewportPosition)
    {
        // When the flag is set, i_Position is a world point that is projected here; otherwise it
        // is already a local position.
        if (i_bViewportPosition)
        {
            if (m_ReferenceCamera is { } cam && cam)
            {
                var v = cam.WorldToViewportPoint(i_Position);
                var p = ViewportPositionToWidgetPosition(v.x, v.y);
                transform.localPosition = new Vector3(p.x, p.y, 0f);
            }
        }
        else transform.localPosition = i_Position;
        transform.localRotation = Quaternion.Euler(0f, 0f, i_Rotation);
        // Icon 0 gets no offset, nor does an icon without an entry in the offsets.
        if (i_IconIndex <= 0 || i_IconIndex >= m_IndicatorOffsets.Length) return;
        float s = i_Rotation >= 0f ? 1f : -1f;
        float off = s * m_IndicatorOffsets[i_IconIndex];
        var pos = transform.localPosition;
        // Turns of 0 or 180 degrees shift the pointer vertically, others sideways, and a negative
        // rotation reverses the shift. With an offset of 30, a rotation of 180 moves it 30 up and
        // -90 moves it 30 left.
        transform.localPosition = i_Rotation % 180f != 0f ? pos + new Vector3(off, 0f, 0f) : pos + new Vector3(0f, off, 0f);
    }

    void Update()
    {
        if (m_bAnimate)
        {
            // The easing only approaches its target, so the direction flips once the gap is under
            // 0.1 and the opacity swings between about 0.1 and 0.9. From 0, the first rise takes
            // about 230 frames.
            if (MathF.Abs(m_CurrentOpacity - m_TargetOpacity) < 0.1f) m_TargetOpacity = 1f - m_TargetOpacity;
            m_CurrentOpacity += (m_TargetOpacity - m_CurrentOpacity) * 0.01f;
        }
        else m_CurrentOpacity = 0f;
        m_ForcedOpacity = m_CurrentOpacity;
        OnForceOpacity();
    }

    public override void OnForceOpacity()
    {
        // A negative forced opacity is drawn as fully transparent.
        if (m_Image is not null) m_Image.alpha = MathF.Max(0f, m_ForcedOpacity);
    }

    public void TurnOff()
    {
        if (m_Image is null) return;
        m_Image.mainTexture = null;
        m_bAnimate = false;
    }

    public void ExecuteAfter(float secs, Action? action) => StartCoroutine(After(secs, action));

    static IEnumerator After(float secs, Action? action)
    {
        yield return new WaitForSeconds(secs);
        action?.Invoke();
    }
}
