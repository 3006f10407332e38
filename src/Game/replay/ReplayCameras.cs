using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A camera placed in the scene for replays: enabling it hands it the main camera, which then sees
/// through it with the camera's own clip plane and field of view.
/// </summary>
public class ReplayCamera : MonoBehaviour
{
    /// <summary>Cameras farther than this from the aircraft's last recorded position are not offered.</summary>
    public const float OfferRange = 4000f;
    public bool AlwaysInclude;
    public bool Important;
    public float InitialNearClipPlane = 1f;
    public float InitialFieldOfView = 60f;
    public string ReplayCameraName = "";

    protected static Level? RunningLevel => Level.ActiveLevel is { } l && l ? l : null;

    protected static Camera? MainCamera => RunningLevel?.MainCamera is { } m && m ? m.GetComponent<Camera>() : null;

    protected static Transform? Aircraft => RunningLevel?.ActiveAircraft is { } a && a ? a.transform : null;

    /// <summary>Whether the main camera looks through this one now.</summary>
    protected bool HoldsMainCamera => MainCamera is { } c && c.transform.parent == transform;

    protected virtual void OnEnable()
    {
        if (MainCamera is not { } cam) return;
        cam.nearClipPlane = InitialNearClipPlane;
        cam.fieldOfView = InitialFieldOfView;
        cam.transform.SetParent(transform, false);
        cam.transform.localPosition = Vector3.zero;
        cam.transform.localRotation = Quaternion.identity;
    }

    public virtual void SetZoom(float zoom)
    {
        if (!HoldsMainCamera || MainCamera is not { } cam) return;
        cam.fieldOfView = InitialFieldOfView + MathF.Min(InitialFieldOfView * zoom / 3f, 0f);
    }

    static float EaseOut(float t) => 1f - MathF.Pow(1f - t, 4f);

    /// <summary>Near clip plane for an aircraft at distance d: far clips give depth precision far away.</summary>
    public static float NearClipFor(float d) => MathF.Max(MathF.Min(d, 1000f) - 600f, 2f);

    /// <summary>The look-at lens: from the zoom's field of view + 1 next to the aircraft to 1 degree at 1000 m.</summary>
    public static float LookAtFieldOfView(float current, float d) => current + 1f - current * EaseOut(MathF.Min(d, 1000f) / 1000f);

    /// <summary>The zoom lens: from 41 degrees next to the aircraft to 11 degrees at 1000 m.</summary>
    public static float ZoomFieldOfView(float d) => 41f - 30f * EaseOut(MathF.Min(d, 1000f) / 1000f);
}

/// <summary>A fixed camera that turns to follow the aircraft and narrows its lens with the distance.</summary>
public class ReplayCameraLookAt : ReplayCamera
{
    public float currentFieldOfView;
    public bool Zoom = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        currentFieldOfView = InitialFieldOfView;
    }

    public override void SetZoom(float zoom)
    {
        if (HoldsMainCamera) currentFieldOfView = InitialFieldOfView * (1f + zoom);
    }

    void LateUpdate()
    {
        if (RunningLevel is null || Aircraft is not { } target) return;
        transform.LookAt(target.position);
        if (!Zoom || !HoldsMainCamera || MainCamera is not { } cam) return;
        float d = Vector3.Distance(transform.position, target.position);
        cam.nearClipPlane = NearClipFor(d);
        cam.fieldOfView = LookAtFieldOfView(currentFieldOfView, d);
    }
}

/// <summary>A camera that rides beside the aircraft, 50 m to the side, 10 m up and 30 m ahead.</summary>
public class ReplayCameraSide : ReplayCamera
{
    public static readonly Vector3 Offset = new(-50f, 10f, 30f);

    public override void SetZoom(float zoom)
    {
        if (HoldsMainCamera && MainCamera is { } cam) cam.fieldOfView = InitialFieldOfView * (1f + zoom / 1.5f);
    }

    void LateUpdate()
    {
        if (Aircraft is not { } target) return;
        transform.position = target.position + Offset;
        transform.LookAt(target.position);
    }
}

/// <summary>
/// A long lens on a fixed mount with its overlay (the camera's name and frame corners, the object
/// "GUICameraGuide") and the grey picture of a recording camera.
/// </summary>
public class ReplayCameraZoom : ReplayCamera
{
    public GameObject? GUICameraGuide;
    static bool missingGuideLogged;

    void Awake()
    {
        GUICameraGuide = GameObject.Find("GUICameraGuide");
        if (GUICameraGuide is null && !missingGuideLogged)
        {
            // Logged once: the camera works without its overlay.
            missingGuideLogged = true;
            Debug.LogWarning("ReplayCameraZoom: no GUICameraGuide in the scene");
        }
        Overlay(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Overlay(true);
    }

    void OnDisable() => Overlay(false);

    void Overlay(bool on)
    {
        if (GUICameraGuide is { } guide && guide)
        {
            foreach (var t in guide.GetComponentsInChildren<GUITexture>(true)) t.enabled = on;
            foreach (var t in guide.GetComponentsInChildren<GUIText>(true)) t.enabled = on;
            if (on && guide.GetComponentInChildren<GUIText>(true) is { } label) label.text = ReplayCameraName;
        }
        if (!on && RunningLevel is null) return;
        if (Grey() is { } grey) grey.enabled = on;
    }

    static GrayscaleEffect? Grey()
    {
        if (MainCamera is not { } cam) return null;
        return cam.GetComponent<GrayscaleEffect>() ?? cam.gameObject.AddComponent<GrayscaleEffect>();
    }

    public override void SetZoom(float zoom) { }

    void LateUpdate()
    {
        if (Aircraft is not { } target || !HoldsMainCamera || MainCamera is not { } cam) return;
        float d = Vector3.Distance(transform.position, target.position);
        cam.nearClipPlane = NearClipFor(d);
        cam.fieldOfView = ZoomFieldOfView(d);
    }
}

/// <summary>
/// The camera group as a recorded object: it restores the chase pose and, during playback, lets the
/// player pan around the aircraft; the view eases back to rest 3 s after the pan ends.
/// </summary>
public class CameraGroupReplayController : ReplayObject, IReplayCameraPan, IReplayCameraZoom
{
    public float AngleX, AngleY;
    public float TimeBack = 3f;
    public float timeBack = -1f;
    public float currentX, currentY;
    public float lastUpdateTime;
    public const float MinClearance = 1f;
    const int GroundMask = 40960;

    public void SetPanAngle(float x, float y)
    {
        AngleX = x;
        AngleY = y;
    }

    /// <summary>The hub's replay zoom goes to the replay camera that holds the view.</summary>
    public void SetZoom(float zoom) => Level_Replay.Active?.ActiveReplayCamera?.SetZoom(zoom);

    public override void InitReplay(ObjectFrame frame)
    {
        base.InitReplay(frame);
        if (GetComponent<RotateAR2>() is { } orbit) orbit.enabled = false;
        if (GetComponent<CameraSmooth>() is { } chase) chase.enabled = false;
        lastUpdateTime = Time.realtimeSinceStartup;
    }

    public override void SetReplayFrame(ObjectFrame frame) => base.SetReplayFrame(frame);

    // The pan runs every rendered frame of playback on real time, so it works while playback stands.
    void LateUpdate()
    {
        if (!Master.Replay) return;
        float now = Time.realtimeSinceStartup;
        PanUpdate(now - lastUpdateTime);
        lastUpdateTime = now;
    }

    public void PanUpdate(float dt)
    {
        if (transform.childCount == 0) return;
        var first = transform.GetChild(0);
        var second = transform.childCount > 1 ? transform.GetChild(1) : null;
        float c = Mathf.Clamp01(dt * 3f);
        var aircraft = Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;
        if (AngleX != 0f || AngleY != 0f)
        {
            timeBack = TimeBack;
            currentX += (AngleX * 180f - currentX) * c;
            currentY += (AngleY * 20f - currentY) * c;
            first.localPosition = Vector3.zero;
            first.localRotation = Quaternion.identity;
            if (aircraft is not null)
            {
                var p = aircraft.transform.position + aircraft.Velocity * dt;
                first.RotateAround(p, aircraft.transform.right, currentY);
                first.RotateAround(p, transform.up, -currentX);
            }
            Follow(first, second);
        }
        else if (timeBack < 0f)
        {
            timeBack = 0f;
            Rest(first);
            if (second is not null) Rest(second);
        }
        else if (timeBack > 0f)
        {
            currentX = 0f;
            timeBack -= dt;
            first.localPosition += (Vector3.zero - first.localPosition) * c;
            first.localRotation = Quaternion.Slerp(first.localRotation, Quaternion.identity, c);
            if (timeBack <= 0f)
            {
                // The return ends exactly at rest.
                timeBack = 0f;
                currentY = 0f;
                Rest(first);
            }
            Follow(first, second);
        }
        KeepClear(first, second);
    }

    static void Rest(Transform t)
    {
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
    }

    static void Follow(Transform first, Transform? second)
    {
        if (second is null) return;
        second.localPosition = first.localPosition;
        second.localRotation = first.localRotation;
    }

    static void KeepClear(Transform first, Transform? second)
    {
        var p = first.position;
        if (!Physics.Raycast(p + Vector3.up * 100f, Vector3.down, out var hit, 200f, GroundMask)) return;
        if (p.y >= hit.point.y + MinClearance) return;
        first.position = new Vector3(p.x, hit.point.y + MinClearance, p.z);
        if (second is not null) second.position = first.position;
    }
}

/// <summary>The carrier as a recorded object: its pose and its ship body's pitch and roll.</summary>
public class CarrierReplayController : ReplayObject
{
    public GameObject? CarrierShip;

    public override ObjectFrame RecordReplayFrame()
    {
        var frame = new ObjectFrame2
        {
            Position = transform.position,
            EulerAngles = transform.eulerAngles,
            EulerAngles2 = CarrierShip is { } s && s ? s.transform.eulerAngles : Vector3.zero,
        };
        TakeEvents(frame);
        return frame;
    }

    public override void InitReplay(ObjectFrame frame)
    {
        // The recording moves the ship now: its own steering, pitching and rolling stop.
        Disable(gameObject, "TrajectoryControllerSimple");
        Disable(gameObject, "Steaming");
        if (CarrierShip is { } ship && ship)
        {
            Disable(ship, "Beccheggio");
            Disable(ship, "Rollio");
        }
        SetReplayFrame(frame);
    }

    public override void SetReplayFrame(ObjectFrame frame)
    {
        SetPose(frame);
        if (frame is ObjectFrame2 f && CarrierShip is { } ship && ship) ship.transform.eulerAngles = f.EulerAngles2;
    }

    static void Disable(GameObject go, string component)
    {
        if (go.GetComponent(component) is Behaviour b) b.enabled = false;
    }
}

/// <summary>The replay screen's progress bar: it grows from the left with the playback.</summary>
public class ReplayBar : MonoBehaviour
{
    void Start() => transform.localScale = Vector3.zero;

    void Update()
    {
        float f = Level_Replay.Active is { ReplayFrameCount: > 0 } r ? r.replayIndex / (float)r.ReplayFrameCount : 0f;
        transform.localScale = new Vector3(f, 1f, 1f);
        transform.localPosition = new Vector3((1f - f) * -0.5f, 0f, 0f);
    }
}
