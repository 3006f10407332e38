/*
 * Poses cockpit and HUD parts from flight data. Apart from the horizon, which reads its parent,
 * the components take GaugeUnits.Snapshot or GaugeUnits.Plane and skip the step when it is
 * missing, so the last pose stays. Static Angle methods hold the dial scales. The gun sight and
 * flight-path marker project far world points through cameras instead. Drum and position easing
 * moves by the remaining gap times a rate and the frame time, clamped to 1 so that a long frame
 * cannot overshoot.
 */
namespace Brazenwings.Game;

static class HudMath
{
    /// <summary>An angle read back 0..360 brought to -180..180.</summary>
    public static float Signed(float a) => a > 180f ? a - 360f : a;
}

/// <summary>Artificial horizon: moves twice as far as the aircraft pitches.</summary>
public class ArtificialHorizont : MonoBehaviour
{
    void FixedUpdate()
    {
        if (transform.parent is not { } p) return;
        var e = p.eulerAngles;
        // Pitch needs no unwrapping here because rotations repeat every 360 degrees: a pitch read
        // as 350 gives 700, the same as -20, twice the real -10.
        transform.rotation = Quaternion.Euler(2f * e.x, e.y, 0f);
    }
}

/// <summary>Bank scale: turns against the roll, pinned at 45 degrees either way.</summary>
public class BankScale : MonoBehaviour
{
    void Update()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        transform.localEulerAngles = new Vector3(0f, 0f, Angle(s.AircraftEulerAngles.z));
    }

    /// <summary>
    /// Signed must come before the clamp: a roll read as 350 is really -10 and gives 10, whereas
    /// the raw value would pin at -45. A roll of 60 gives -45.
    /// </summary>
    public static float Angle(float roll) => Mathf.Clamp(-HudMath.Signed(roll), -45f, 45f);
}

/// <summary>The HUD camera: follows pitch and roll, not heading.</summary>
public class CameraHud : MonoBehaviour
{
    void Update()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        transform.rotation = Quaternion.Euler(s.AircraftEulerAngles.x, 0f, s.AircraftEulerAngles.z);
    }
}

/// <summary>Compass card: the heading against the world's north.</summary>
public class Compass : MonoBehaviour
{
    void Update()
    {
        if (GaugeUnits.Snapshot is not { } s) return;
        var e = transform.localEulerAngles;
        float y = TNavigator.ActiveNavigator is { } nav && nav ? nav.PoleHeading - s.AircraftEulerAngles.y : s.AircraftEulerAngles.y;
        transform.localEulerAngles = new Vector3(e.x, y, e.z);
    }
}

/// <summary>Altitude drum: one degree per 200 ft, eased.</summary>
public class HudAlt : MonoBehaviour
{
    /// <summary>
    /// The eased angle in degrees, kept between frames because angles read back from the transform
    /// come wrapped to 0..360, which would upset the easing of negative values.
    /// </summary>
    public float aaa;

    void Update()
    {
        if (GaugeUnits.Plane is not { } a) return;
        float t = Angle(a.Altitude);
        aaa += (t - aaa) * Mathf.Clamp(2f * Time.deltaTime, 0f, 1f);
        transform.localEulerAngles = new Vector3(aaa, 10f, 0f);
    }

    /// <summary>
    /// Metres become feet first; 10,000 ft then gives -50 degrees.
    /// </summary>
    public static float Angle(float metres) => -(metres / GaugeUnits.MetresPerFoot) / 200f;
}

/// <summary>Speed drum: one degree per 10 knots.</summary>
public class HudSpeed : MonoBehaviour
{
    void Update()
    {
        if (GaugeUnits.Plane is not { } a) return;
        transform.localEulerAngles = new Vector3(Angle(a.Velocita), -10f, 0f);
    }

    public static float Angle(float metresPerSecond) => -(metresPerSecond / GaugeUnits.MetresPerSecondPerKnot) / 10f;
}

/// <summary>The lagging gun sight: where the point 1500 m ahead of 0.4 s ago now lies on screen.</summary>
public class HudViewFinder : MonoBehaviour
{
    public Camera? mainCamera;
    public Vector3 lastPos;
    public Vector3 screenPos = new(0.5f, 0.5f, 0f);
    public float timeLeft = 0.4f;

    /// <summary>
    /// Called on enable, so a later change of Master.cameraView needs another call to take effect.
    /// Views other than 0, 1 and 2 keep the camera already held.
    /// </summary>
    public void InitCamera()
    {
        var level = Level.ActiveLevel;
        switch (Master.cameraView)
        {
            case 0: mainCamera = level?.MainCamera?.GetComponent<Camera>(); break;
            case 1:
            case 2: mainCamera = level?.CockpitCamera?.GetComponent<Camera>(); break;
        }
    }

    void OnEnable()
    {
        InitCamera();
        screenPos = new Vector3(0.5f, 0.5f, 0f);
        if (GaugeUnits.Plane is { } a) lastPos = a.transform.position + 1500f * a.transform.forward;
    }

    void Update()
    {
        if (Master.GameState != eGameState.PLAYING || GaugeUnits.Plane is not { } a) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0f)
        {
            timeLeft = 0.4f;
            // The old point is projected before lastPos is replaced; in the other order the sight
            // would show the present nose direction, with no lag.
            if (mainCamera is { } cam && cam) screenPos = cam.WorldToViewportPoint(lastPos);
            lastPos = a.transform.position + 1500f * a.transform.forward;
        }
        transform.localPosition += (screenPos - transform.localPosition) * Mathf.Clamp(Time.deltaTime, 0f, 1f);
    }
}

/// <summary>Flight-path marker: where the aircraft is going, projected onto its parent's camera.</summary>
#pragma warning disable CS8981 // the flight-path marker keeps the name the HUD templates use
public class hudfpm : MonoBehaviour
#pragma warning restore CS8981
{
    void Update()
    {
        if (Master.GameState != eGameState.PLAYING || GaugeUnits.Plane is not { } a) return;
        var d = a.Velocity.magnitude > 0.00001f ? a.Velocity.normalized : Vector3.zero;
        if (Level.ActiveLevel?.CockpitCamera?.GetComponent<Camera>() is not { } cockpit || transform.parent?.GetComponent<Camera>() is not { } own) return;
        var v = cockpit.WorldToViewportPoint(a.transform.position + 30000f * d);
        var r = own.rect;
        // Rescales the cockpit camera's viewport point into this camera's rect: with r.x 0.25 and
        // width 0.5, a v.x of 0.3 becomes 0.1.
        var target = own.ViewportToWorldPoint(new Vector3((v.x - r.x) / r.width, (v.y - r.y) / r.height, 1f));
        transform.position += (target - transform.position) * Mathf.Clamp(5f * Time.deltaTime, 0f, 1f);
    }
}

/// <summary>The cockpit's motion: follows the aircraft smoothly and, for the camera, shakes with the acceleration.</summary>
public class CockpitOrientation : MonoBehaviour
{
    public bool IsCamera;
    public float SmoothFactor1 = 10f, SmoothFactor2 = 20f, SmoothFactor3 = 30f;
    public Transform? Target;
    public Vector3 initPos;
    public Light? cpl;

    void Start()
    {
        // Taken once, so later steps keep following this transform even if GaugeUnits.Plane
        // changes.
        Target = GaugeUnits.Plane?.transform;
        if (transform.childCount > 0) initPos = transform.GetChild(0).localPosition;
        cpl = Master.FindGO(gameObject, "cockpitlight")?.GetComponent<Light>();
        if (cpl is not null) cpl.enabled = Master.isNight;
    }

    void OnEnable()
    {
        // Snaps to the aircraft, so that enabling does not begin with a swing from an old
        // rotation.
        if (GaugeUnits.Plane is { } a) transform.rotation = a.transform.rotation;
    }

    void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING || Target is null || !Target || GaugeUnits.Plane is not { } a) return;
        // Adding the position and converting back expresses the world acceleration in the
        // aircraft's own axes.
        var acc = Target.InverseTransformPoint(Target.position + a.Accel);
        transform.rotation = Quaternion.Slerp(transform.rotation, Target.rotation, (IsCamera ? SmoothFactor3 : SmoothFactor2) * Time.deltaTime);
        if (!IsCamera || transform.childCount == 0) return;
        var child = transform.GetChild(0);
        // An acceleration of 15 along an axis shifts the child's goal 0.01 from its rest position,
        // initPos.
        child.localPosition += (initPos + acc / 1500f - child.localPosition) * Mathf.Clamp(SmoothFactor1 * Time.deltaTime, 0f, 1f);
    }
}
