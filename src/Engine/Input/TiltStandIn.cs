namespace Brazenwings.Engine;

/// <summary>
/// The accelerometer of a desktop: an imagined phone whose tilt the desktop controls set. It reads the
/// gravity such a device would measure, in g, x right, y up the screen, z out of the screen, so that at
/// rest (lying flat, face up) it reads (0, 0, -1) and never a zero vector.
///
/// What tilts it (the contributions add up, each axis limited to 85 degrees):
/// - keys I and K tip the top edge down and up, J and L the left and right edges down; held keys lean
///   in at 120 degrees a second up to 60 degrees and ease back to flat when released;
/// - the left stick of pad 0: full deflection is 60 degrees (stick forward = top edge down);
/// - a drag with the right mouse button: 0.3 degrees per pixel from where the button went down
///   (drag up = top edge down, drag right = right edge down); releasing the button levels it.
/// A tipped-down top edge reads as positive device pitch, atan2(y, -z); a right edge down as positive x.
/// </summary>
public static class TiltStandIn
{
    public static readonly Vector3 Rest = new(0f, 0f, -1f);

    public const float KeyTiltDegrees = 60f;
    public const float KeyTiltRate = 120f;
    public const float StickTiltDegrees = 60f;
    public const float MouseDegreesPerPixel = 0.3f;
    public const float MaxTiltDegrees = 85f;

    static float s_KeyPitch, s_KeyRoll;
    static Vector2 s_DragStart;
    static bool s_Dragging;

    /// <summary>Off: the stand-in stays flat whatever the controls do (a real sensor still reads through).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Device pitch of the last frame in degrees (top edge down positive).</summary>
    public static float PitchDegrees { get; private set; }

    /// <summary>Device roll of the last frame in degrees (right edge down positive).</summary>
    public static float RollDegrees { get; private set; }

    /// <summary>The reading of a device pitched and rolled by these angles.</summary>
    public static Vector3 FromAngles(float pitchDegrees, float rollDegrees)
    {
        var p = pitchDegrees * Mathf.Deg2Rad;
        var r = rollDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(r), MathF.Sin(p) * MathF.Cos(r), -MathF.Cos(p) * MathF.Cos(r));
    }

    internal static Vector3 Step(float dt)
    {
        if (!Enabled)
        {
            Reset();
            return Rest;
        }
        var keyPitchTarget = (Input.GetKey(KeyCode.I) ? KeyTiltDegrees : 0f) - (Input.GetKey(KeyCode.K) ? KeyTiltDegrees : 0f);
        var keyRollTarget = (Input.GetKey(KeyCode.L) ? KeyTiltDegrees : 0f) - (Input.GetKey(KeyCode.J) ? KeyTiltDegrees : 0f);
        s_KeyPitch = Mathf.MoveTowards(s_KeyPitch, keyPitchTarget, KeyTiltRate * dt);
        s_KeyRoll = Mathf.MoveTowards(s_KeyRoll, keyRollTarget, KeyTiltRate * dt);

        var pad = Input.GetGamepad(0);
        var stickPitch = DeadZone(pad.GetAxis(GamepadAxis.LeftY)) * StickTiltDegrees;
        var stickRoll = DeadZone(pad.GetAxis(GamepadAxis.LeftX)) * StickTiltDegrees;

        var mouse = (Vector2)Input.mousePosition;
        float dragPitch = 0f, dragRoll = 0f;
        if (Input.GetMouseButton(1))
        {
            if (!s_Dragging || Input.GetMouseButtonDown(1)) { s_Dragging = true; s_DragStart = mouse; }
            var drag = mouse - s_DragStart;
            dragPitch = drag.y * MouseDegreesPerPixel;
            dragRoll = drag.x * MouseDegreesPerPixel;
        }
        else s_Dragging = false;

        PitchDegrees = Mathf.Clamp(s_KeyPitch + stickPitch + dragPitch, -MaxTiltDegrees, MaxTiltDegrees);
        RollDegrees = Mathf.Clamp(s_KeyRoll + stickRoll + dragRoll, -MaxTiltDegrees, MaxTiltDegrees);
        return FromAngles(PitchDegrees, RollDegrees);
    }

    static float DeadZone(float v) => MathF.Abs(v) < 0.19f ? 0f : v;

    internal static void Reset()
    {
        s_KeyPitch = s_KeyRoll = 0f;
        s_Dragging = false;
        PitchDegrees = RollDegrees = 0f;
    }
}
