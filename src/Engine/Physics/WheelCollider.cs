using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// A wheel as a ray: the suspension is a spring and damper along the wheel object's down axis, the tyre a
/// pair of slip curves. It pushes the rigid body it belongs to and makes no contacts of its own.
/// Suspension force = spring x (compression - targetPosition x suspensionDistance) + damper x compression speed,
/// never pulling; compression 0 is the fully extended wheel.
/// </summary>
public class WheelCollider : Collider
{
    Vector3 m_Center;
    float m_Radius = 0.5f;
    float m_SuspensionDistance = 0.3f;
    [NonSerialized] bool grounded;
    [NonSerialized] WheelHit hit;
    [NonSerialized] float compression;
    [NonSerialized] float wheelAngularVelocity; // rad/s
    [NonSerialized] float spinAngle; // degrees, for the world pose

    public Vector3 center { get => m_Center; set => m_Center = value; }
    public float radius { get => m_Radius; set => m_Radius = MathF.Max(0, value); }
    public float suspensionDistance { get => m_SuspensionDistance; set => m_SuspensionDistance = MathF.Max(0, value); }
    public JointSpring suspensionSpring { get; set; } = new() { spring = 35000, damper = 4500, targetPosition = 0 };
    public float forceAppPointDistance { get; set; }
    public float mass { get; set; } = 20;
    public float wheelDampingRate { get; set; } = 0.25f;
    public WheelFrictionCurve forwardFriction { get; set; } =
        new() { extremumSlip = 0.4f, extremumValue = 1, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1 };
    public WheelFrictionCurve sidewaysFriction { get; set; } =
        new() { extremumSlip = 0.2f, extremumValue = 1, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1 };
    public float motorTorque { get; set; }
    public float brakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle { get; set; }
    public bool isGrounded => grounded;
    public float rpm => wheelAngularVelocity * 60 / (2 * MathF.PI);
    public float sprungMass { get; private set; }

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Where the wheel is drawn: moved along the suspension and turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var down = -t.up;
        var top = t.TransformPoint(m_Center);
        var travel = grounded ? m_SuspensionDistance - compression : m_SuspensionDistance;
        pos = top + down * travel;
        quat = Quaternion.AngleAxis(steerAngle, t.up) * t.rotation * Quaternion.Euler(spinAngle, 0, 0);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        // The wheel senses by ray only.
    }

    // PERF: one filter for every wheel's ray, reading the wheel's body from here; a lambda per wheel and step was garbage.
    static Rigidbody? s_RayBody;
    static readonly Func<ShapeTag, bool> s_NotOwnBody = tag => tag.Owner is Collider c && !ReferenceEquals(c.attachedBody, s_RayBody);

    internal void Simulate(float dt)
    {
        grounded = false;
        hit = default;
        if (!enabled || this == null || !gameObject.activeInHierarchy) return;
        var body = attached ? attachedBody : null;
        if (body?.body is null || body.isKinematic || m_Radius <= 0 && m_SuspensionDistance <= 0)
        {
            SpinFree(dt);
            return;
        }

        var t = transform;
        var up = t.up;
        var top = t.TransformPoint(m_Center);
        var reach = m_SuspensionDistance + m_Radius;
        var w = PhysicsSystem.World;
        var layer = gameObject.layer;
        var mask = 0;
        for (var i = 0; i < 32; i++)
            if (w.Layers.Collides(layer, i)) mask |= 1 << i;
        // A ray never sees a box it starts inside, so a wheel whose top has sunk into the runway (a bottomed-out
        // strut pitching on the roll) would lose the ground it stands in. The ray starts a whole wheel's reach
        // higher; a surface met above the top is the strut fully compressed.
        var lift = reach;
        s_RayBody = body;
        var onGround = w.RayCast((top + up * lift).J(), (-up).J(), lift + reach, mask, false, out var ray, s_NotOwnBody);
        s_RayBody = null;
        if (!onGround)
        {
            SpinFree(dt);
            return;
        }

        var ground = (Collider)ray.Owner;
        var point = ray.Point.V();
        var normal = ray.Normal.V();
        compression = Math.Clamp(reach - (ray.Distance - lift), 0, m_SuspensionDistance);
        grounded = true;

        var wheelsOnBody = 0;
        foreach (var c in PhysicsSystem.CollidersOf(body))
            if (c is WheelCollider { enabled: true }) wheelsOnBody++;
        sprungMass = body.mass / Math.Max(1, wheelsOnBody);

        var groundBody = ground.attachedRigidbody;
        var relative = body.GetPointVelocity(point) - (groundBody?.GetPointVelocity(point) ?? Vector3.zero);
        var spring = suspensionSpring;
        var compressionSpeed = -Vector3.Dot(relative, up);
        // An explicit damper stiffer than the mass it moves can take in one step would ring; cap it there.
        var arm = Vector3.Cross(point - body.worldCenterOfMass, up);
        var effectiveMass = 1 / (1 / body.mass + Vector3.Dot(body.InverseInertiaTimes(arm), arm));
        var damper = MathF.Min(spring.damper, 0.5f * effectiveMass / dt);
        var load = spring.spring * (compression - spring.targetPosition * m_SuspensionDistance) + damper * compressionSpeed;
        load = MathF.Max(0, load);

        // Tyre axes on the ground plane.
        var steer = Quaternion.AngleAxis(steerAngle, up);
        var forward = Vector3.ProjectOnPlane(steer * t.forward, normal).normalized;
        var sideways = Vector3.Cross(normal, forward).normalized;
        var vf = Vector3.Dot(relative, forward);
        var vs = Vector3.Dot(relative, sideways);
        var r = MathF.Max(m_Radius, 0.01f);

        // Longitudinal: motor pushes, brake opposes the rolling but never reverses it within a step.
        var drive = motorTorque / r;
        var brakeCap = MathF.Abs(vf) * sprungMass / dt;
        var brake = MathF.Min(MathF.Max(0, brakeTorque) / r, brakeCap) * MathF.Sign(vf);
        var fx = drive - brake;
        var forwardLimit = forwardFriction.extremumValue * forwardFriction.stiffness * load;
        var forwardSlip = forwardLimit > 0 ? Math.Clamp(fx / forwardLimit, -1, 1) * forwardFriction.extremumSlip : 0;
        fx = Math.Clamp(fx, -forwardLimit, forwardLimit);

        // Lateral: the slip curve, capped so that it at most stops the sideways motion this step.
        var sideSlip = vs / MathF.Max(MathF.Abs(vf), 1f);
        var fs = -MathF.Sign(vs) * sidewaysFriction.Evaluate(sideSlip) * load;
        var sideCap = MathF.Abs(vs) * sprungMass / dt;
        fs = Math.Clamp(fs, -sideCap, sideCap);

        var at = point + up * forceAppPointDistance;
        body.AddForceAtPosition(up * load, at);
        body.AddForceAtPosition(forward * fx + sideways * fs, at);

        wheelAngularVelocity = vf / r;
        spinAngle = (spinAngle + wheelAngularVelocity * dt * Mathf.Rad2Deg) % 360;
        hit = new WheelHit
        {
            collider = ground,
            point = point,
            normal = normal,
            forwardDir = forward,
            sidewaysDir = sideways,
            force = load,
            forwardSlip = forwardSlip,
            sidewaysSlip = sideSlip,
        };
    }

    void SpinFree(float dt)
    {
        compression = 0;
        var inertia = MathF.Max(0.5f * mass * m_Radius * m_Radius, 1e-4f);
        wheelAngularVelocity += motorTorque / inertia * dt;
        var brake = MathF.Max(0, brakeTorque) / inertia * dt + wheelDampingRate / inertia * dt * MathF.Abs(wheelAngularVelocity);
        wheelAngularVelocity = MathF.Abs(wheelAngularVelocity) <= brake ? 0 : wheelAngularVelocity - MathF.Sign(wheelAngularVelocity) * brake;
        spinAngle = (spinAngle + wheelAngularVelocity * dt * Mathf.Rad2Deg) % 360;
    }
}
