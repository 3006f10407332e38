namespace Brazenwings.Game;

/// <summary>Moves its rigid body at a constant world velocity.</summary>
public class MoveObject : MonoBehaviour
{
    public float SpeedX, SpeedY, SpeedZ;
    Rigidbody? m_Body;

    void Awake()
    {
        m_Body = GetComponent<Rigidbody>();
        if (m_Body is not null) m_Body.centerOfMass = Vector3.zero;
    }

    void FixedUpdate()
    {
        if (m_Body is not null) m_Body.velocity = new Vector3(SpeedX, SpeedY, SpeedZ);
    }
}

/// <summary>
/// A ship's slow roll: it leans to one side and back within one roll, eased as a sine, then to the other side,
/// each roll with its own random length and angle.
/// </summary>
public class Rollio : MonoBehaviour
{
    public float RollTime = 10f;
    public float RollAngle = 10f;
    public float RollTimeVariation, RollAngleVariation;
    public float currentRollTime, currentRollAngle;
    public float elapsedRollTime;
    public float zAngle;
    public float zAngleMult = 1f;

    // The ship's own draws, the same every flight: the flight's shared generator (gusts, wind) keeps its sequence
    // whatever floats, and a deck rolls alike however many objects came before it.
    System.Random? m_Random;

    void Awake()
    {
        m_Random = new System.Random(7919);
        NewRoll();
    }

    float Spread(float range) => range == 0f || m_Random is null ? 0f : (float)(m_Random.NextDouble() * 2.0 - 1.0) * range;

    void NewRoll()
    {
        elapsedRollTime = 0f;
        currentRollTime = RollTime + Spread(RollTimeVariation);
        currentRollAngle = RollAngle + Spread(RollAngleVariation);
    }

    void FixedUpdate() => Step(Time.fixedDeltaTime);

    public void Step(float dt)
    {
        elapsedRollTime += dt;
        float h = currentRollTime / 2f;
        if (elapsedRollTime < h) zAngle = Ease(elapsedRollTime / h) * currentRollAngle;
        else if (elapsedRollTime < currentRollTime) zAngle = Ease((currentRollTime - elapsedRollTime) / h) * currentRollAngle;
        else
        {
            NewRoll();
            zAngleMult = -zAngleMult;
        }
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.x, e.y, zAngle * zAngleMult);
    }

    static float Ease(float u) => MathF.Sin(u * MathF.PI / 2f);
}

/// <summary>
/// Sails its rigid body along a chain of waypoints: it turns slowly towards <see cref="NextTarget"/>, eases its speed
/// towards <see cref="TargetSpeed"/>, and the <see cref="TrajectoryTrigger"/> at each waypoint hands on the next one.
/// Stands still outside play.
/// </summary>
public class TrajectoryControllerSimple : MonoBehaviour
{
    public Transform? Trajectory;
    public float TargetSpeed = 15f;
    public float SpeedFactor = 0.1f;
    public bool RandomStart = true;
    public Transform? StartFromPoint;
    public Transform? NextTarget;
    public float currentSpeed;
    Rigidbody? m_Body;

    void Awake() => m_Body = GetComponent<Rigidbody>();

    void Start()
    {
        currentSpeed = TargetSpeed;
        if (Trajectory is null || Trajectory.childCount < 2)
        {
            Debug.LogWarning($"TrajectoryControllerSimple on {name}: a trajectory needs two points at least; the object stays put");
            return;
        }
        NextTarget = Trajectory.GetChild(1);
        transform.LookAt(NextTarget);
    }

    /// <summary>The velocity it sails with now; zero while it stands still.</summary>
    public Vector3 Velocity => enabled && Master.GameState == eGameState.PLAYING && NextTarget != null ? transform.forward * currentSpeed : Vector3.zero;

    void FixedUpdate() => Step(Time.fixedDeltaTime);

    public void Step(float dt)
    {
        if (Master.GameState != eGameState.PLAYING || NextTarget == null)
        {
            SetVelocity(Vector3.zero, dt);
            return;
        }
        var to = NextTarget.position - transform.position;
        to.y = 0f;
        if (to.sqrMagnitude > 1e-6f)
        {
            var target = Quaternion.LookRotation(to, Vector3.up);
            if (MathF.Abs(Mathf.DeltaAngle(transform.eulerAngles.y, target.eulerAngles.y)) > 1f)
            {
                var turned = Quaternion.Slerp(transform.rotation, target, dt / 20f);
                transform.rotation = Quaternion.Euler(0f, turned.eulerAngles.y, 0f);
            }
        }
        currentSpeed += (TargetSpeed - currentSpeed) * Mathf.Clamp01(dt * SpeedFactor);
        SetVelocity(transform.forward * currentSpeed, dt);
    }

    // A body is moved by the solver; a plain object (scenery without physics) by its transform.
    void SetVelocity(Vector3 v, float dt)
    {
        if (m_Body is not null && !m_Body.isKinematic) m_Body.velocity = v;
        else transform.position += v * dt;
    }
}

/// <summary>A waypoint's trigger volume: the named collider passing it steers its controller on to the next waypoint.</summary>
public class TrajectoryTrigger : MonoBehaviour
{
    public Transform? NextTarget;
    public string Message = "";
    public string TriggerColliderName = "";
    public bool OverridesSpeed;
    public float TargetSpeed = 15f;

    void OnTriggerEnter(Collider other) => Trip(other);

    public void Trip(Collider other)
    {
        if (other.name != TriggerColliderName) return;
        var parent = other.transform.parent;
        var controller = parent != null ? parent.GetComponent<TrajectoryControllerSimple>() : null;
        if (controller is null)
        {
            Debug.LogWarning($"TrajectoryTrigger {name}: {other.name} has no trajectory controller above it");
            return;
        }
        controller.NextTarget = NextTarget;
        if (OverridesSpeed) controller.TargetSpeed = TargetSpeed;
        if (!string.IsNullOrEmpty(Message) && Level.ActiveLevel is { } level && level)
            level.SendMessage(Message, SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>Quaternion logarithm, exponential, slerp and squad on (x, y, z, w), and an ease curve.</summary>
public static class MathUtilities
{
    public static float GetQuatLength(Quaternion q) => MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);

    public static Quaternion GetQuatConjugate(Quaternion q) => new(-q.x, -q.y, -q.z, q.w);

    public static Quaternion GetQuatLog(Quaternion q)
    {
        if (MathF.Abs(q.w) < 1f)
        {
            float theta = MathF.Acos(q.w), s = MathF.Sin(theta);
            if (MathF.Abs(s) > 0.0001f) { float c = theta / s; return new Quaternion(q.x * c, q.y * c, q.z * c, 0f); }
        }
        return new Quaternion(q.x, q.y, q.z, 0f);
    }

    public static Quaternion GetQuatExp(Quaternion q)
    {
        float theta = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z), s = MathF.Sin(theta);
        if (MathF.Abs(s) > 0.0001f) { float c = s / theta; return new Quaternion(q.x * c, q.y * c, q.z * c, MathF.Cos(theta)); }
        return new Quaternion(q.x, q.y, q.z, MathF.Cos(theta));
    }

    /// <summary>Spherical interpolation without the shorter-arc flip; nearly opposite ends go through a perpendicular.</summary>
    public static Quaternion Slerp(Quaternion p, Quaternion q, float t)
    {
        float c = Quaternion.Dot(p, q);
        if (1f + c > 0.00001f)
        {
            float a, b;
            if (1f - c > 0.00001f)
            {
                float theta = MathF.Acos(c), s = MathF.Sin(theta);
                a = MathF.Sin((1f - t) * theta) / s;
                b = MathF.Sin(t * theta) / s;
            }
            else { a = 1f - t; b = t; }
            return new Quaternion(a * p.x + b * q.x, a * p.y + b * q.y, a * p.z + b * q.z, a * p.w + b * q.w);
        }
        float sa = MathF.Sin((1f - t) * MathF.PI / 2f), sb = MathF.Sin(t * MathF.PI / 2f);
        return new Quaternion(sa * p.x + sb * -p.y, sa * p.y + sb * p.x, sa * p.z + sb * -p.w, sa * p.w + sb * p.z);
    }

    public static Quaternion GetQuatSquad(float t, Quaternion q0, Quaternion q1, Quaternion a0, Quaternion a1) =>
        Slerp(Slerp(q0, q1, t), Slerp(a0, a1, t), 2f * t * (1f - t));

    public static Quaternion GetSquadIntermediate(Quaternion q0, Quaternion q1, Quaternion q2)
    {
        var inv = GetQuatConjugate(q1);
        var l0 = GetQuatLog(inv * q0);
        var l2 = GetQuatLog(inv * q2);
        var sum = new Quaternion(-(l0.x + l2.x) / 4f, -(l0.y + l2.y) / 4f, -(l0.z + l2.z) / 4f, -(l0.w + l2.w) / 4f);
        return q1 * GetQuatExp(sum);
    }

    /// <summary>Sine ease-in up to k1, constant speed to k2, sine ease-out to 1; 0 at 0 and 1 at 1.</summary>
    public static float Ease(float t, float k1, float k2)
    {
        const float twoOverPi = 2f / MathF.PI;
        float f = k1 * twoOverPi + k2 - k1 + (1f - k2) * twoOverPi;
        if (t < k1) return k1 * twoOverPi * (MathF.Sin(t / k1 * MathF.PI / 2f - MathF.PI / 2f) + 1f) / f;
        if (t < k2) return (k1 * twoOverPi + t - k1) / f;
        return (k1 * twoOverPi + k2 - k1 + (1f - k2) * twoOverPi * MathF.Sin((t - k2) / (1f - k2) * MathF.PI / 2f)) / f;
    }
}

public static class MathHelper
{
    public const float Pi = MathF.PI;
    public const float HalfPi = MathF.PI / 2f;

    public static float Lerp(double from, double to, double step) => (float)((to - from) * step + from);
}
