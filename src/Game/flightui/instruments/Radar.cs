/*
 * Shows the current target and enemy missiles around the aircraft, on a flat scope and on cockpit
 * symbols. GUIRadar takes input in Update and draws in OnGUI, where it also switches MissileAlarm;
 * GUIRadarHeading reads that alarm to decide whether to maintain its missile marks. Positions and
 * angles come from GaugeUnits.Snapshot, and nothing is placed without one. GUIRadar.Bearing is the
 * shared basis of the angles, and its callers subtract a fixed offset to suit their own axes.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The flat radar scope drawn in immediate mode: a blip for the current target, a pointer on the ring
/// toward it and blips for enemy missiles; clicking or tapping the scope, or Left Shift, selects the
/// next radar target.
/// </summary>
public class GUIRadar : MonoBehaviour
{
    public Texture2D? PointTexture, WayPointTexture, MissileTexture, ScopeTexture;
    /// <summary>Metres per pixel of blip offset.</summary>
    public float ScaleFactor = 100f;
    /// <summary>Range in units of ScaleFactor metres.</summary>
    public float MaxDistance = 120f;
    /// <summary>
    /// Scope radii as fractions of the screen height; Start copies the one for the device into
    /// radarRadius, which the other methods use.
    /// </summary>
    public float RadarRadius = 1f, RadarRadiusTablet = 1f;
    /// <summary>
    /// Distance is overwritten by the target and then by each missile measured, so after drawing it
    /// holds whichever came last.
    /// </summary>
    public float Distance, TargetAngle;
    public Rect rectScreen;
    public float radarRadius = 1f;

    void Start()
    {
        radarRadius = Master.IsTablet ? RadarRadiusTablet : RadarRadius;
        ComputeRect();
    }

    /// <summary>Bearing from the aircraft to a point, degrees: atan2 of the x and z differences.</summary>
    public static float Bearing(Vector3 a, Vector3 t) => MathF.Atan2(a.x - t.x, a.z - t.z) * Mathf.Rad2Deg;

    /// <summary>
    /// The click area in pixels with y counted upward, as mouse and touch positions are. The
    /// transform's position is a fraction of the screen: at 1600 by 1000 with position 0.5, 0.2 and
    /// radius 0.1, the centre is 800, 200 and the area starts at 700, 100 and is 250 wide and high.
    /// </summary>
    void ComputeRect()
    {
        var p = transform.position;
        float W = Screen.width, H = Screen.height, r = radarRadius;
        rectScreen = new Rect(p.x * W - r * H, (p.y - r) * H, 2.5f * r * H, 2.5f * r * H);
    }

    static bool Showing => Master.GameState == eGameState.PLAYING && !Master.Paused;

    void Update()
    {
        if (!Showing) return;
        ComputeRect();
        if (Level.ActiveLevel is not { } level || !level) return;
        if (Master.InputKeyboard)
        {
            // The else limits a frame to one selection even if the key and the button go down
            // together.
            if (Input.GetKeyDown(KeyCode.LeftShift)) Next();
            else if (Input.GetMouseButtonDown(0) && rectScreen.Contains(Input.mousePosition)) Next();
            // Keyboard mode ends here, so touches are read only without it.
            return;
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && rectScreen.Contains(t.position)) Next();
        }
    }

    static void Next()
    {
        if (InputManager.ActiveInputManager is { } hub && hub) hub.NextRadarTarget();
    }

    /// <summary>The blip's offset from the scope centre in drawing pixels for a target at a distance and angle.</summary>
    public Vector2 BlipOffset(float distance, float thetaDegrees)
    {
        // Zero degrees points right and y grows downward, so -90 is straight up: 3000 m at -90
        // with a ScaleFactor of 100 gives 0, -30.
        float th = thetaDegrees * Mathf.Deg2Rad;
        return new Vector2(distance * MathF.Cos(th) / ScaleFactor, distance * MathF.Sin(th) / ScaleFactor);
    }

    /// <summary>
    /// With the default fields this is 6000 m, or 60 pixels from the centre; the missile limit
    /// below comes to 9600 m.
    /// </summary>
    public bool TargetInBlipRange(float distance) => distance <= MaxDistance * 0.5f * ScaleFactor;
    public bool MissileInRange(float distance) => distance <= MaxDistance * ScaleFactor * 0.8f;

    void OnGUI()
    {
        if (!Showing || GaugeUnits.Snapshot is not { } s) return;
        var level = Level.ActiveLevel;
        if (Master.RemoteControlled && level is { Recording: true }) return;
        var p = transform.position;
        float W = Screen.width, H = Screen.height;
        // Drawing counts y from the top, while the transform's position counts it from the bottom,
        // hence the flip.
        float cx = p.x * W, cy = H - p.y * H;
        float ring = radarRadius * H;
        if (ScopeTexture is not null) GUI.DrawTexture(new Rect(cx - ring, cy - ring, 2f * ring, 2f * ring), ScopeTexture);
        var A = s.AircraftPosition;
        float yaw = s.AircraftEulerAngles.y;
        if (level?.RadarCurrentWaypoint is { } wp && wp)
        {
            var T = s.TargetPosition;
            Distance = Vector3.Distance(A, T);
            // Bearing measures from the target back to the aircraft, so a target due north gives
            // 180. With yaw 0, theta is then -90, up on the scope, and TargetAngle is 0, dead
            // ahead.
            float theta = Bearing(A, T) - 270f - yaw;
            TargetAngle = theta + 90f;
            if (TargetInBlipRange(Distance) && PointTexture is not null)
            {
                var o = BlipOffset(Distance, theta);
                var c = new Vector2(cx + o.x, cy + o.y);
                // Turns the symbol about its own centre to show the target's heading relative to
                // the aircraft. The matrix must be reset after drawing, or later textures would be
                // turned too.
                GUIUtility.RotateAroundPivot(s.TargetEulerAngles.y - yaw, c);
                GUI.DrawTexture(new Rect(c.x - 5f, c.y - 5f, 10f, 10f), PointTexture);
                GUI.matrix = Matrix4x4.identity;
            }
            if (WayPointTexture is not null)
            {
                GUIUtility.RotateAroundPivot(TargetAngle, new Vector2(cx, cy));
                // Drawn at the top of the ring; the rotation about the scope centre carries it
                // round to the target's direction.
                GUI.DrawTexture(new Rect(cx - 2f, cy - ring, 5f, 7f), WayPointTexture);
                GUI.matrix = Matrix4x4.identity;
            }
        }
        // PERF: the common case, no missile in the air, looks without building a list.
        if (GameObject.FindGameObjectWithTag(GUIMissile.MissileTag) is null)
        {
            // The alarm is switched off only here, when no tagged missile remains; one that merely
            // leaves the range does not silence it.
            MissileAlarm.Set(false);
            return;
        }
        foreach (var m in GameObject.FindGameObjectsWithTag(GUIMissile.MissileTag))
        {
            var M = m.transform.position;
            Distance = Vector3.Distance(A, M);
            if (!MissileInRange(Distance)) continue;
            MissileAlarm.Set(true);
            var o = BlipOffset(Distance, Bearing(A, M) - 270f - yaw);
            float x = cx + o.x, y = cy + o.y;
            // rectScreen counts y upward, so the drawing coordinate is flipped back for the test.
            if (MissileTexture is not null && rectScreen.Contains(new Vector2(x, H - y)))
                GUI.DrawTexture(new Rect(x - 2f, y - 2f, 5f, 5f), MissileTexture);
        }
    }
}

/// <summary>The heading scope of a cockpit: a target symbol and missile marks turned and placed by bearing.</summary>
public class GUIRadarHeading : MonoBehaviour
{
    public Transform? Missiles, Heading, Target;
    public float Factor = 200000f, Limit = 8000f;
    public string MissileResourceName = "MissileMark";
    public float TargetAngle;

    void FixedUpdate()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        var A = s.AircraftPosition;
        float yaw = s.AircraftEulerAngles.y;
        if (string.IsNullOrEmpty(s.TargetName))
        {
            // An empty name means no target. TargetAngle keeps its last value, which the missile
            // marks below still use.
            Target?.gameObject.SetActive(false);
            Heading?.gameObject.SetActive(false);
        }
        else
        {
            Heading?.gameObject.SetActive(true);
            TargetAngle = GUIRadar.Bearing(A, s.TargetPosition) - 180f - yaw;
            // Positive z turns counterclockwise, so a target 90 degrees to the right needs -90.
            transform.localEulerAngles = new Vector3(0f, 0f, -TargetAngle);
            float d = Vector3.Distance(A, s.TargetPosition);
            if (Target is not null)
            {
                bool near = d < Limit;
                if (near)
                {
                    // Adding TargetAngle cancels the turn just given to this transform, leaving a
                    // symbol beneath it at the heading difference alone.
                    Target.localEulerAngles = new Vector3(0f, 0f, yaw - s.TargetEulerAngles.y + TargetAngle);
                    Target.localPosition = new Vector3(0f, d / Factor, 0f);
                }
                Target.gameObject.SetActive(near);
            }
        }
        if (Missiles is null) return;
        if (MissileAlarm.Playing)
        {
            var missiles = GameObject.FindGameObjectsWithTag(GUIMissile.MissileTag);
            for (int i = Missiles.childCount - 1; i >= 0; i--)
            {
                var mark = Missiles.GetChild(i);
                // Marks are paired with missiles by name, and a mark whose missile has gone is
                // removed.
                if (Array.FindIndex(missiles, m => m.name == mark.name) < 0) Destroy(mark.gameObject);
            }
            foreach (var m in missiles)
            {
                var mark = Missiles.Find(m.name);
                if (mark is null)
                {
                    if (Resources.Load<GameObject>("Aircrafts/Shared/" + MissileResourceName) is not { } t) continue;
                    var go = Instantiate(t, Vector3.zero, transform.rotation);
                    // The name is what Find looks for on the next step; without it a new mark
                    // would be created every time.
                    go.name = m.name;
                    go.transform.SetParent(Missiles, false);
                    mark = go.transform;
                }
                // Subtracting TargetAngle allows for this transform's own turn. With the target at
                // 90 and a missile dead ahead, th is -90 and the mark lies on negative x, which
                // the turn of -90 brings to the top.
                float th = (GUIRadar.Bearing(A, m.transform.position) - 180f - yaw - TargetAngle) * Mathf.Deg2Rad;
                float d = Vector3.Distance(A, m.transform.position);
                bool near = d < Limit;
                if (near) mark.localPosition = new Vector3(MathF.Sin(th) * d / Factor, MathF.Cos(th) * d / Factor, 0f);
                mark.gameObject.SetActive(near);
            }
        }
        else if (Missiles.childCount > 0) Destroy(Missiles.GetChild(0).gameObject);
    }
}

/// <summary>A target symbol turned and placed by the target's bearing and distance.</summary>
public class GUIRadarTarget : MonoBehaviour
{
    public float Factor = 50000f, Limit = 0.06f;

    void FixedUpdate()
    {
        var r = GetComponent<Renderer>();
        // Hidden first and shown again only at the end, so that every early return leaves the
        // symbol invisible.
        if (r is not null) r.enabled = false;
        if (GaugeUnits.Snapshot is not { } s || string.IsNullOrEmpty(s.TargetName)) return;
        float d = Vector3.Distance(s.AircraftPosition, s.TargetPosition);
        if (d >= Limit) return;
        transform.localEulerAngles = new Vector3(0f, 0f, GUIRadar.Bearing(s.AircraftPosition, s.TargetPosition) - 180f - s.TargetEulerAngles.y);
        transform.localPosition = new Vector3(0f, d / Factor, 0f);
        if (r is not null) r.enabled = true;
    }
}
