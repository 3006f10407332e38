/*
 * Moves the chase camera behind the aircraft and turns mouse, controller and touch input into
 * look-around angles. CameraSmooth works in FixedUpdate: it places the rig, aims it, poses child 0
 * for the look-around and last lifts that child above the ground. CameraTouch works in Update:
 * input changes the target pan and zoom, PanAngle and Zoom ease towards them, and Apply passes
 * them to the active InputManager. The cockpit variant also turns its own transform and the
 * level's cockpit camera. Pan values run from -1 to 1 and become degrees only in the cameras.
 */
namespace Brazenwings.Game;

/// <summary>
/// The chase-camera rig on the camera group: follows the aircraft with damped yaw, height and roll,
/// looks ahead of it, swings round while the player looks around and stays clear of the ground and deck.
/// Child 0 is the orbited camera; child 1 copies its local pose.
/// </summary>
public class CameraSmooth : MonoBehaviour, IChaseCameraPan, IResettableView
{
    /// <summary>
    /// A world height, not a gap: KeepClear takes it directly as the lowest y of the camera.
    /// </summary>
    public const float DeckClearance = 22.5f;
    public const int GroundMask = (1 << 13) | (1 << 15);

    public Transform? Target;
    public float distance = 10f;
    public float height = 4f;
    public float heightDamping = 3f;
    public float rotationDamping = 2f;
    public float Pause = 1f;
    public float TimeBack = 3f;
    public float AngleX, AngleY;
    public float currentDistance = 10f;
    /// <summary>
    /// Seconds left of the swing back after a look-around. Negative means the next idle step snaps
    /// the children to rest; zero means that the swing is over and the children's pose is left
    /// alone.
    /// </summary>
    public float timeBack = -1f;
    public float factor = 1f;
    /// <summary>
    /// The target's roll in degrees, smoothed, then added to the rig's aim.
    /// </summary>
    public float b;
    public bool rotating;
    public float currentX, currentY;
    public float runningHeight;
    public float heightDampingFactor;

    void Start()
    {
        currentDistance = distance;
        runningHeight = height;
    }

    /// <summary>
    /// Pan is dropped while the orbit runs, as it would overwrite the AngleX that FixedUpdate
    /// advances.
    /// </summary>
    public void SetPanAngle(float x, float y)
    {
        if (rotating) return;
        AngleX = x;
        AngleY = y;
    }

    /// <summary>
    /// Clears the look-around but leaves rotating and currentDistance as they are, so a running
    /// orbit starts again from behind the aircraft.
    /// </summary>
    public void Reset()
    {
        AngleX = AngleY = currentX = currentY = 0f;
        ResetChildren();
        runningHeight = height;
    }

    public void ToggleRotation()
    {
        rotating = !rotating;
        AngleX = AngleY = currentX = currentY = 0f;
        ResetChildren();
        currentDistance = rotating ? 60f : distance;
        runningHeight = height;
    }

    public void SmoothIn() => factor = 0.5f;

    /// <summary>
    /// Gives null when the rig has too few children; callers then skip that child.
    /// </summary>
    Transform? Child(int i) => transform.childCount > i ? transform.GetChild(i) : null;

    void ResetChildren()
    {
        for (int i = 0; i < 2; i++)
            if (Child(i) is { } c)
            {
                c.localPosition = Vector3.zero;
                c.localRotation = Quaternion.identity;
            }
    }

    void CopyChild()
    {
        if (Child(0) is { } c0 && Child(1) is { } c1)
        {
            c1.localPosition = c0.localPosition;
            c1.localRotation = c0.localRotation;
        }
    }

    void FixedUpdate()
    {
        if (Target is null || !Target) return;
        float dt = Time.deltaTime;
        factor = 1f;
        var aircraft = Level.ActiveLevel is { } l && l ? l.ActiveAircraft : null;
        float speed = aircraft is not null ? aircraft.Velocita : 0f;

        b = Mathf.LerpAngle(b, Target.eulerAngles.z, Mathf.Clamp01(4f * dt));
        // Recomputed from speed on each step: 100 or more gives 1, 85 gives 2.5, and 70 or less
        // gives 4.
        heightDamping = 1f + Mathf.Clamp((100f - speed) / 10f, 0f, 3f);
        // LerpAngle takes the short way round, so 350 to 10 degrees passes through 0 instead of
        // sweeping back.
        float heading = Mathf.LerpAngle(transform.eulerAngles.y, Target.eulerAngles.y, Mathf.Clamp01(rotationDamping * dt));
        bool vertical = aircraft is not null && aircraft.Vertical;
        // Height follows faster with speed: at 330 the rate heads for 1 + 6 = 7. Vertical flight
        // aims for 20 but approaches it at a fifth of the usual pace, which avoids a sudden jump.
        float k = vertical ? 20f : heightDamping + 6f * speed / 330f;
        float r = vertical ? dt : 5f * dt;
        heightDampingFactor = Mathf.Lerp(heightDampingFactor, k, Mathf.Clamp01(r));

        // Only the heading is used, so the aircraft's pitch and roll do not swing the rig around
        // it.
        var forward = Quaternion.Euler(0f, heading, 0f) * Vector3.forward;
        var p = Target.position - forward * currentDistance;
        // Only the height is damped; x and z sit exactly currentDistance behind the target on the
        // smoothed heading.
        p.y = Mathf.Lerp(transform.position.y, Target.position.y + runningHeight, Mathf.Clamp01(heightDampingFactor * dt) * factor);
        transform.position = p;

        // The aim point moves ahead with speed: 15 units up to a speed of 37.5, 140 units at 100.
        var look = Target.position + Target.forward * MathF.Max(15f, 2f * speed - 60f);
        var dir = look - transform.position;
        // A look rotation needs a direction, so the old rotation is kept when the aim point falls
        // on the rig.
        if (dir.sqrMagnitude > 1e-6f)
        {
            var wanted = Quaternion.LookRotation(dir, Vector3.up) * Quaternion.Euler(0f, 0f, b);
            transform.rotation = Quaternion.Lerp(transform.rotation, wanted, 3f * dt);
        }

        if (rotating)
        {
            AngleY = 0f;
            // AngleX grows by 0.2 a second, which is 36 degrees, so a full turn takes about ten
            // seconds. It is not wrapped, because currentX follows it with a plain Lerp that would
            // run backwards at a wrap.
            AngleX += dt / 5f;
        }

        if (AngleX != 0f || AngleY != 0f)
        {
            // Rearmed on each step with a pan, so the way back starts counting only when both
            // angles are zero.
            timeBack = TimeBack;
            currentX = Mathf.Lerp(currentX, 180f * AngleX, Mathf.Clamp01(3f * dt));
            currentY = Mathf.Lerp(currentY, 20f * AngleY, Mathf.Clamp01(3f * dt));
            if (Child(0) is { } c0)
            {
                // RotateAround adds to the present pose, so the child starts from rest on each
                // step; otherwise the angles would pile up.
                c0.localPosition = Vector3.zero;
                c0.localRotation = Quaternion.identity;
                var pivot = Target.position + (aircraft is not null ? aircraft.Velocity * dt : Vector3.zero);
                c0.RotateAround(pivot, Target.right, currentY);
                c0.RotateAround(pivot, transform.up, -currentX);
            }
            CopyChild();
        }
        else if (timeBack < 0f)
        {
            timeBack = 0f;
            ResetChildren();
            runningHeight = height;
        }
        else if (timeBack > 0f)
        {
            // The angles drop to zero at once while the child's pose eases back, so the next
            // look-around builds up from the centre.
            currentX = currentY = 0f;
            timeBack = MathF.Max(0f, timeBack - dt);
            if (Child(0) is { } c0)
            {
                c0.localPosition = Vector3.Lerp(c0.localPosition, Vector3.zero, Mathf.Clamp01(3f * dt));
                c0.localRotation = Quaternion.Lerp(c0.localRotation, Quaternion.identity, 3f * dt);
            }
            CopyChild();
            runningHeight = Mathf.Lerp(runningHeight, height, Mathf.Clamp01(3f * dt));
        }

        // Must come last, since the branches above rewrite child 0's pose and would undo the lift.
        KeepClear(aircraft);
    }

    /// <summary>
    /// Only raises the camera, never lowers it. In the four listed states the floor is
    /// DeckClearance; otherwise it is 1 above the surface hit, but at least 2, so a hit at 40 gives
    /// 41 and a hit at 0.5 gives 2. With no hit the camera stays where it is.
    /// </summary>
    void KeepClear(Aircraft? aircraft)
    {
        if (Child(0) is not { } c0) return;
        var pos = c0.position;
        float floor;
        // The ray starts 100 units above the camera, so it can still find the surface when the
        // camera has sunk below it.
        if (aircraft is { Stato: eAereoState.APPONTAGGIO or eAereoState.APPONTATO or eAereoState.LANCIOPRONTO or eAereoState.LANCIO })
            floor = DeckClearance;
        else if (Physics.Raycast(pos + Vector3.up * 100f, Vector3.down, out var hit, 2000f, GroundMask))
            floor = MathF.Max(hit.point.y + 1f, 2f);
        else return;
        if (floor <= pos.y) return;
        c0.position = new Vector3(pos.x, floor, pos.z);
        if (Child(1) is { } c1) c1.position = c0.position;
    }
}

/// <summary>
/// Look-around input of a view: committed pan and zoom plus the running gesture's deltas, eased into
/// the view's camera every frame.
/// </summary>
public class CameraTouch : MonoBehaviour, IResettableView
{
    public bool dragging;
    /// <summary>
    /// The button that began the gesture, 0 for pan or 1 for zoom; -1 when none is held.
    /// </summary>
    public int mousedown = -1;
    public int fingerId1 = -1, fingerId2 = -1;
    public Vector2 firstTouchPosition, secondTouchPosition;
    /// <summary>
    /// Finger distance at the start of a pinch; 0 means not measured yet.
    /// </summary>
    public float initialDistance;
    /// <summary>
    /// TargetPan holds what finished gestures left, TargetPanDelta the running one. Their sum is
    /// clamped on use, so an overlong drag cannot push the view past its limit.
    /// </summary>
    public Vector2 TargetPan, TargetPanDelta;
    public float TargetZoom, TargetZoomDelta;
    public int playerId;
    public Vector2 PanAngle;
    public float Zoom;

    /// <summary>
    /// PanAngle and Zoom are left alone, so the view eases back to the centre instead of jumping.
    /// </summary>
    public virtual void Reset()
    {
        TargetZoom = TargetZoomDelta = 0f;
        TargetPan = TargetPanDelta = Vector2.zero;
        dragging = false;
        initialDistance = 0f;
        mousedown = fingerId1 = fingerId2 = -1;
    }

    public void SetTargetZoom(float zoom) => TargetZoom = zoom;
    public float GetTargetZoom() => TargetZoom;

    /// <summary>A pointer drag from the press to the given normalised position; a drag below 0.05 is a tap.</summary>
    public void Drag(Vector2 from, Vector2 to, bool zoom)
    {
        var d = from - to;
        if (!dragging && d.magnitude <= 0.05f) return;
        dragging = true;
        // Zoom reads only the horizontal part: a drag of 0.1 to the left adds 0.5.
        if (zoom) TargetZoomDelta = 5f * d.x;
        else TargetPanDelta = 5f * d;
    }

    /// <summary>End of a pointer gesture: a drag commits, a tap recentres the view.</summary>
    public void Release()
    {
        if (dragging)
        {
            TargetPan = Clamp(TargetPan + TargetPanDelta);
            TargetZoom = Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f);
        }
        else
        {
            TargetZoom = 0f;
            TargetPan = Vector2.zero;
        }
        // Cleared after the commit, or the same drag would count twice in the next Update.
        TargetPanDelta = Vector2.zero;
        TargetZoomDelta = 0f;
        mousedown = -1;
        dragging = false;
    }

    static Vector2 Clamp(Vector2 v) => new(Mathf.Clamp(v.x, -1f, 1f), Mathf.Clamp(v.y, -1f, 1f));

    /// <summary>
    /// When false, Update skips input, easing and Apply alike, and the view holds still.
    /// </summary>
    protected virtual bool Runs => true;
    protected virtual float PanScaleX => -1.5f;
    protected virtual float PanScaleY => 20f;

    public Rect rectBoundingBox, rectBoundingBox1;
    InputPlayer? player;

    protected virtual void Start()
    {
        float w = Screen.width, h = Screen.height;
        rectBoundingBox = new Rect(0.1f * w, 0.3f * h, 0.8f * w, 0.7f * h);
        // Adds the middle of the screen between 0.15 and 0.3 of the height, which the wider zone
        // leaves out.
        rectBoundingBox1 = new Rect(0.3f * w, 0.15f * h, 0.4f * w, 0.75f * h);
        player = InputMap.GetPlayer(playerId);
    }

    bool Inside(Vector2 screen) => rectBoundingBox.Contains(screen) || rectBoundingBox1.Contains(screen);

    static Vector2 Normalised(Vector2 screen) => new(
        Mathf.Clamp(screen.x / Math.Max(1, Screen.width), -1f, 1f), Mathf.Clamp(screen.y / Math.Max(1, Screen.height), -1f, 1f));

    protected virtual void Update()
    {
        if (!Runs) return;
        float dt = Time.unscaledDeltaTime;
        if (Master.InputKeyboard) MouseAndController(dt);
        else Touches();
        var pan = Clamp(TargetPan + TargetPanDelta);
        PanAngle = Vector2.Lerp(PanAngle, pan, Mathf.Clamp01(5f * dt));
        float z = Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f);
        // Zoom eases at rate 4 towards a set value but only at 2 on its way back to zero.
        Zoom = Mathf.Lerp(Zoom, z, Mathf.Clamp01((z != 0f ? 4f : 2f) * dt));
        Apply();
    }

    void MouseAndController(float dt)
    {
        if (player is not null)
        {
            float ax = player.GetAxis(InputActions.VIEW_ROTATION_AXIS_X), ay = player.GetAxis(InputActions.VIEW_ROTATION_AXIS_Y);
            // The axis times its own size squares it and keeps the sign, for finer control near
            // the centre: 0.5 with a scale of -1.5 moves the pan by -0.375 a second.
            TargetPan = Clamp(TargetPan + new Vector2(MathF.Abs(ax) * PanScaleX * ax * dt, MathF.Abs(ay) * PanScaleY * ay * dt));
            if (player.GetButtonDown(InputActions.VIEW_RESET))
            {
                // Reset also clears mousedown, so a drag under way ends here without being
                // committed.
                Reset();
                return;
            }
        }
        var mouse = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
        if (mousedown < 0)
        {
            int button = Input.GetMouseButtonDown(0) ? 0 : Input.GetMouseButtonDown(1) ? 1 : -1;
            // The button counts only in the frame it goes down, so a press begun outside the zones
            // cannot slide in and start a gesture.
            if (button < 0 || !Inside(mouse)) return;
            mousedown = button;
            firstTouchPosition = Normalised(mouse);
            return;
        }
        if (!Input.GetMouseButton(mousedown))
        {
            Release();
            return;
        }
        Drag(firstTouchPosition, Normalised(mouse), mousedown == 1);
    }

    void Touches()
    {
        foreach (var touch in Input.touches)
        {
            var at = Normalised(touch.position);
            switch (touch.phase)
            {
                case TouchPhase.Began when Inside(touch.position):
                    if (fingerId1 < 0) { fingerId1 = touch.fingerId; firstTouchPosition = at; }
                    else if (fingerId2 < 0) { fingerId2 = touch.fingerId; secondTouchPosition = at; }
                    break;
                // One finger pans only while no second finger is down; with two, moves feed the
                // pinch.
                case TouchPhase.Moved when fingerId2 < 0 && touch.fingerId == fingerId1:
                    Drag(firstTouchPosition, at, false);
                    break;
                case TouchPhase.Moved when fingerId2 >= 0:
                    // Marks the gesture as a drag, so lifting the first finger after a pinch does
                    // not recentre the view as a tap would.
                    dragging = true;
                    // During a pinch these hold the present positions, not the starting ones,
                    // because the distance below is taken between them.
                    if (touch.fingerId == fingerId1) firstTouchPosition = at;
                    else if (touch.fingerId == fingerId2) secondTouchPosition = at;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when touch.fingerId == fingerId1:
                    if (dragging) TargetPan = Clamp(TargetPan + TargetPanDelta);
                    else { TargetZoom = 0f; TargetPan = Vector2.zero; }
                    dragging = false;
                    fingerId1 = -1;
                    TargetPanDelta = Vector2.zero;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when touch.fingerId == fingerId2:
                    // Makes the next pinch measure its own starting distance.
                    initialDistance = 0f;
                    TargetZoom = Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f);
                    TargetZoomDelta = 0f;
                    fingerId2 = -1;
                    secondTouchPosition = Vector2.zero;
                    break;
            }
        }
        if (fingerId2 < 0) return;
        float d = Vector2.Distance(firstTouchPosition, secondTouchPosition);
        if (initialDistance == 0f) initialDistance = d;
        // Zero in the frame the pinch begins. Closing the fingers from 0.4 to 0.2 gives 1, and
        // spreading them gives negative values.
        TargetZoomDelta = 5f * (initialDistance - d);
    }

    /// <summary>The hub sends the pan to the camera of the current view and sets the fields of view.</summary>
    protected virtual void Apply()
    {
        if (InputManager.ActiveInputManager is not { } hub || !hub) return;
        hub.PanAngle = PanAngle;
        hub.Zoom = Zoom;
    }
}

/// <summary>Look-around of the cockpit view: turns the cockpit camera towards the pan.</summary>
public class CameraCockpitTouch : CameraTouch, ICockpitCameraPan
{
    public float AngleX, AngleY;

    public void SetPanAngle(float x, float y)
    {
        AngleX = x;
        AngleY = y;
    }

    /// <summary>
    /// Easing uses unscaled time, which runs on during a pause, so the pause has to be tested here.
    /// </summary>
    protected override bool Runs => Master.GameState == eGameState.PLAYING && !Master.Paused;
    protected override float PanScaleX => -5f;
    protected override float PanScaleY => -5f;

    protected override void Apply()
    {
        base.Apply();
        float dt = Time.unscaledDeltaTime;
        var e = transform.localEulerAngles;
        float t = Mathf.Clamp01(5f * dt);
        // A full pan is 50 degrees each way, and roll is held at zero. Euler angles read back as 0
        // to 360, so -50 returns as 310; LerpAngle still takes the short way.
        transform.localEulerAngles = new Vector3(Mathf.LerpAngle(e.x, 50f * AngleY, t), Mathf.LerpAngle(e.y, -50f * AngleX, t), 0f);
        if (Level.ActiveLevel is { } l && l && l.CockpitCamera is { } cockpit) cockpit.transform.localEulerAngles = transform.localEulerAngles;
    }
}
