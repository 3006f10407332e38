/*
 * Ties rigid bodies together with Jitter constraints or with forces applied in each step. For
 * every step the base class expects BeforeStep, then AfterSubstep for each solver substep, then
 * AfterStep. BeforeStep builds the constraint through the subclass's Create when something it
 * depends on has changed, then calls Drive. AfterSubstep sums solver impulses, and AfterStep turns
 * that sum into a force and torque and breaks the joint when a limit is exceeded. The fixed and
 * hinge joints hand the work to Jitter and report its impulses, while the spring joint computes
 * its own force and reports that through Measure.
 */
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// Base of the joints: connects the rigid body on its own object to another body (or to the world when
/// <see cref="connectedBody"/> is null). A joint whose force or torque exceeds its break limit is removed after
/// the step and its object hears OnJointBreak(float breakForce).
/// </summary>
public abstract class Joint : Component
{
    [NonSerialized] internal readonly int order;
    /// <summary>
    /// Holds a Jitter joint, a single Jitter constraint or a plain marker object. Null means
    /// nothing is built, which makes the next BeforeStep with a usable owner build again.
    /// </summary>
    [NonSerialized] internal object? constraint;
    Rigidbody? m_ConnectedBody;
    /// <summary>
    /// The bodies the current constraint was built for. BeforeStep compares them by reference with
    /// the present ones to notice a swap.
    /// </summary>
    [NonSerialized] internal Rigidbody? builtOwner;
    [NonSerialized] internal Rigidbody? builtConnected;
    [NonSerialized] internal bool rebuild = true;
    /// <summary>
    /// Set once when a limit is exceeded and not cleared again, so the step methods ignore the
    /// joint from then on.
    /// </summary>
    [NonSerialized] bool broken;

    protected Joint()
    {
        order = PhysicsSystem.Register(this);
    }

    public Rigidbody? connectedBody
    {
        get => m_ConnectedBody;
        set
        {
            // The world is not touched here; the next BeforeStep swaps the constraint. Assigning
            // the same body again also forces a rebuild, which takes the current pose as the new
            // reference.
            m_ConnectedBody = value;
            rebuild = true;
        }
    }

    public Vector3 anchor { get; set; }
    public Vector3 connectedAnchor { get; set; }
    public bool autoConfigureConnectedAnchor { get; set; } = true;
    public Vector3 axis { get; set; } = Vector3.right;
    public float breakForce { get; set; } = float.PositiveInfinity;
    public float breakTorque { get; set; } = float.PositiveInfinity;
    public bool enableCollision { get; set; }
    public Vector3 currentForce { get; private set; }
    public Vector3 currentTorque { get; private set; }

    internal override void EngineEnable() => PhysicsSystem.MarkDirty();
    internal override void EngineRemoved() => PhysicsSystem.MarkDirty();

    internal Rigidbody? Owner => this != null ? GetComponent<Rigidbody>() : null;

    internal Vector3 WorldAnchor => transform.TransformPoint(anchor);

    /// <summary>
    /// With no connected body, connectedAnchor is already a world position and is returned
    /// untransformed.
    /// </summary>
    internal Vector3 WorldConnectedAnchor =>
        connectedBody is { } other && other != null ? other.transform.TransformPoint(connectedAnchor) : connectedAnchor;

    /// <summary>
    /// Brings the constraint in line with the scene before the solver runs. An inactive object, or
    /// an owner without a Jitter body, loses its constraint but is not broken: once usable again,
    /// the null constraint triggers a new build.
    /// </summary>
    internal void BeforeStep(float dt)
    {
        if (broken) return;
        var alive = this != null && gameObject != null && gameObject.activeInHierarchy;
        var owner = alive ? Owner : null;
        if (owner?.body is null)
        {
            RemoveConstraint();
            return;
        }
        // A connected body that has no Jitter body yet counts as the world. When it gets one, this
        // value differs from builtConnected and the joint is rebuilt against it.
        var other = connectedBody is { } c && c != null && c.body is not null ? c : null;
        if (rebuild || constraint is null || !ReferenceEquals(builtOwner, owner) || !ReferenceEquals(builtConnected, other))
        {
            RemoveConstraint();
            rebuild = false;
            builtOwner = owner;
            builtConnected = other;
            // Must come before Create and Drive, so that both anchors start at the same world
            // point. It overwrites connectedAnchor on every build, not only the first.
            if (autoConfigureConnectedAnchor)
                connectedAnchor = other is not null ? other.transform.InverseTransformPoint(WorldAnchor) : WorldAnchor;
            constraint = Create(PhysicsSystem.World.World, owner, other);
            if (!enableCollision && other?.body is { } otherBody)
            {
                // The exact pair is remembered so that RemoveConstraint can undo the mark on these
                // same bodies, even if the owner or connected body has changed by then.
                jointed = (owner.body!, otherBody);
                PhysicsSystem.World.SetJointed(owner.body!, otherBody, true);
            }
        }
        Drive(owner, other, dt);
    }

    [NonSerialized] Vector3 stepImpulse;
    [NonSerialized] Vector3 stepAngularImpulse;

    /// <summary>Adds the constraint impulses of one Jitter substep; their sum over the step gives the force.</summary>
    internal void AfterSubstep()
    {
        if (constraint is null || broken) return;
        var (linear, angular) = SubstepImpulse();
        stepImpulse += linear;
        stepAngularImpulse += angular;
    }

    /// <summary>
    /// Force is impulse over time: substep impulses adding up to 4 in a step of 0.02 give 200,
    /// which breaks a joint with a breakForce of 150. dt must be above zero. The sums are cleared
    /// here so that each step is judged alone.
    /// </summary>
    internal void AfterStep(float dt)
    {
        if (constraint is null || broken) return;
        var (force, torque) = Measure(dt);
        force += stepImpulse / dt;
        torque += stepAngularImpulse / dt;
        stepImpulse = stepAngularImpulse = Vector3.zero;
        currentForce = force;
        currentTorque = torque;
        if (force.magnitude <= breakForce && torque.magnitude <= breakTorque) return;
        // Set before the message goes out, so the joint already counts as broken and has left the
        // solver when receivers run.
        broken = true;
        RemoveConstraint();
        var limit = breakForce;
        if (this != null && gameObject.activeInHierarchy)
            Messages.Send(gameObject, "OnJointBreak", limit, true, SendMessageOptions.DontRequireReceiver);
        // Tested again because a receiver of the message may have destroyed the joint already.
        if (this != null) Object.Destroy(this);
    }

    [NonSerialized] (Jitter2.Dynamics.RigidBody, Jitter2.Dynamics.RigidBody)? jointed;

    /// <summary>
    /// Can be called repeatedly, and when no world exists. A Jitter joint is a bundle of
    /// constraints that are removed one by one, skipping those no longer valid. The spring's marker
    /// matches neither case and is simply dropped.
    /// </summary>
    internal void RemoveConstraint()
    {
        var world = PhysicsSystem.HasWorld ? PhysicsSystem.World.World : null;
        if (jointed is { } pair && PhysicsSystem.HasWorld)
        {
            PhysicsSystem.World.SetJointed(pair.Item1, pair.Item2, false);
            jointed = null;
        }
        switch (constraint)
        {
            case Jitter2.Dynamics.Constraints.Joint j when world is not null && !world.IsDisposed:
                foreach (var part in j.Constraints)
                    if (part.IsValid) world.Remove(part);
                break;
            case Constraint single when world is not null && !world.IsDisposed && single.IsValid:
                world.Remove(single);
                break;
        }
        constraint = null;
    }

    /// <summary>Creates the Jitter constraint, or returns a marker object for joints driven by forces.</summary>
    internal abstract object? Create(Jitter2.World world, Rigidbody owner, Rigidbody? other);

    internal virtual void Drive(Rigidbody owner, Rigidbody? other, float dt) { }

    /// <summary>Force and torque the joint applies itself, beyond the solver's impulses.</summary>
    internal virtual (Vector3 Force, Vector3 Torque) Measure(float dt) => (Vector3.zero, Vector3.zero);

    internal virtual (Vector3 Linear, Vector3 Angular) SubstepImpulse() => (Vector3.zero, Vector3.zero);

    /// <summary>
    /// Jitter constraints need two bodies, so the world's NullBody takes the place of a missing
    /// one.
    /// </summary>
    protected static Jitter2.Dynamics.RigidBody BodyOf(Jitter2.World world, Rigidbody? r) => r?.body ?? world.NullBody;
}

/// <summary>Holds two bodies in their relative pose as it was when the joint was made.</summary>
public class FixedJoint : Joint
{
    [NonSerialized] WeldJoint? weld;

    internal override object? Create(Jitter2.World world, Rigidbody owner, Rigidbody? other)
    {
        weld = new WeldJoint(world, owner.body!, BodyOf(world, other), WorldAnchor.J());
        return weld;
    }

    internal override (Vector3 Linear, Vector3 Angular) SubstepImpulse()
    {
        var linear = Vector3.zero;
        var angular = Vector3.zero;
        if (weld is null) return (linear, angular);
        // The ball socket holds the anchor point, so its impulse counts as force; the fixed angle
        // holds the orientation, so its impulse counts as torque.
        foreach (var part in weld.Constraints)
        {
            switch (part)
            {
                case BallSocket b when b.IsValid: linear += b.Impulse.V(); break;
                case FixedAngle f when f.IsValid: angular += f.Impulse.V(); break;
            }
        }
        return (linear, angular);
    }
}

/// <summary>
/// Pulls the anchors together with a spring and damper once they are farther apart than
/// <see cref="maxDistance"/> (and pushes them apart below <see cref="minDistance"/>); free in between.
/// </summary>
public class SpringJoint : Joint
{
    /// <summary>
    /// Nothing is added to the solver. This non-null object only tells the base class that the
    /// joint is built, so that AfterStep still checks the break limits.
    /// </summary>
    static readonly object Marker = new();
    [NonSerialized] Vector3 lastForce;

    public float spring { get; set; } = 10;
    public float damper { get; set; } = 0.2f;
    public float minDistance { get; set; }
    public float maxDistance { get; set; }
    public float tolerance { get; set; } = 0.025f;

    internal override object? Create(Jitter2.World world, Rigidbody owner, Rigidbody? other) => Marker;

    internal override void Drive(Rigidbody owner, Rigidbody? other, float dt)
    {
        var a = WorldAnchor;
        var b = WorldConnectedAnchor;
        var delta = b - a;
        var distance = delta.magnitude;
        // Cleared before the early returns, so that a slack spring does not report the previous
        // step's force.
        lastForce = Vector3.zero;
        if (distance < 1e-6f) return;
        // Signed: with limits 1 and 3, a distance of 5 gives 2 (pull together), 0.5 gives -0.5
        // (push apart) and 2 gives 0.
        var stretch = distance > maxDistance ? distance - maxDistance : distance < minDistance ? distance - minDistance : 0;
        if (stretch == 0) return;
        var dir = delta / distance;
        // Speed at which the anchors separate along dir; positive while moving apart, which adds
        // to the pull.
        var relative = Vector3.Dot((other?.GetPointVelocity(b) ?? Vector3.zero) - owner.GetPointVelocity(a), dir);
        // The damper may at most stop the stretching within the step: a stiff damper on a light body stays stable.
        var massA = owner.isKinematic ? float.PositiveInfinity : owner.mass;
        // An infinite mass contributes 1/∞ = 0, so against the world the reduced mass is the
        // owner's own. Two bodies of mass 2 give 1 / (0.5 + 0.5) = 1.
        var massB = other is null || other.isKinematic ? float.PositiveInfinity : other.mass;
        var reduced = 1 / (1 / massA + 1 / massB);
        var dampingForce = damper * relative;
        // With a reduced mass of 1, a speed of 3 and a dt of 0.02 the cap is 150. If neither body
        // can move, the cap is not finite and the clamp is skipped.
        var cap = MathF.Abs(relative) * reduced / dt;
        if (float.IsFinite(cap)) dampingForce = Math.Clamp(dampingForce, -cap, cap);
        var magnitude = spring * stretch + dampingForce;
        var force = dir * magnitude;
        lastForce = force;
        owner.AddForceAtPosition(force, a);
        if (other is not null && !other.isKinematic) other.AddForceAtPosition(-force, b);
    }

    /// <summary>
    /// Already a force rather than an impulse, so dt plays no part.
    /// </summary>
    internal override (Vector3 Force, Vector3 Torque) Measure(float dt) => (lastForce, Vector3.zero);
}

/// <summary>Lets the bodies turn about one axis through the anchor; optional limits (degrees) and motor.</summary>
public class HingeJoint : Joint
{
    [NonSerialized] Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool useLimits { get; set; }
    public JointLimits limits { get; set; }
    public bool useMotor { get; set; }
    public JointMotor motor { get; set; }
    public bool useSpring { get; set; }
    public JointSpring spring { get; set; }

    public float angle => hinge is null ? 0 : (float)hinge.HingeAngle.Angle * Mathf.Rad2Deg;

    /// <summary>
    /// Turning speed of the owner relative to the connected body about the hinge axis, in degrees
    /// per second.
    /// </summary>
    public float velocity
    {
        get
        {
            if (hinge is null || builtOwner?.body is null) return 0;
            var worldAxis = transform.TransformDirection(axis).normalized;
            var other = builtConnected?.angularVelocity ?? Vector3.zero;
            return Vector3.Dot(builtOwner.angularVelocity - other, worldAxis) * Mathf.Rad2Deg;
        }
    }

    internal override object? Create(Jitter2.World world, Rigidbody owner, Rigidbody? other)
    {
        var worldAxis = transform.TransformDirection(axis).normalized.J();
        // Limits, and whether there is a motor, are read only when the constraint is built; Drive
        // refreshes just the motor's speed and torque.
        var limit = useLimits
            ? new AngularLimit(JAngle.FromDegree(limits.min), JAngle.FromDegree(limits.max))
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, owner.body!, BodyOf(world, other), WorldAnchor.J(), worldAxis, limit, useMotor ? JointDrive.Motor : JointDrive.None);
        return hinge;
    }

    internal override void Drive(Rigidbody owner, Rigidbody? other, float dt)
    {
        if (hinge?.Motor is { } m && useMotor)
        {
            // Jitter works in radians: 90 degrees per second becomes about 1.57.
            m.TargetVelocity = motor.targetVelocity * Mathf.Deg2Rad;
            m.MaximumTorque = motor.force;
        }
        if (useSpring && spring.spring > 0)
        {
            // Spring towards the target angle with a damper, as a torque pair on the two bodies.
            var worldAxis = transform.TransformDirection(axis).normalized;
            // Angle and velocity are in degrees, so the result is scaled to radians: spring 10, at
            // rest and 30 degrees short of the target, gives 300 * 0.01745, about 5.2.
            var torque = (spring.spring * (spring.targetPosition - angle) - spring.damper * velocity) * Mathf.Deg2Rad;
            owner.AddTorque(worldAxis * torque);
            if (other is not null && !other.isKinematic) other.AddTorque(-worldAxis * torque);
        }
    }

    internal override (Vector3 Linear, Vector3 Angular) SubstepImpulse()
    {
        var linear = Vector3.zero;
        var angular = Vector3.zero;
        if (hinge is null) return (linear, angular);
        foreach (var part in hinge.Constraints)
        {
            switch (part)
            {
                case BallSocket b when b.IsValid: linear += b.Impulse.V(); break;
                case HingeAngle h when h.IsValid: angular += h.Impulse.V(); break;
            }
        }
        return (linear, angular);
    }
}
