/*
 * Holds one simulated body's settings and pending input, and passes them to a Jitter body that may
 * not exist yet. Setters that affect mass, centre, inertia or constraints store the value, raise
 * massDirty and call PhysicsSystem.MarkDirty; getters of derived values call SyncIfDirty before
 * reading. Force and torque calls leave velocity alone and add to four accumulators, already
 * divided by mass or inertia where the mode asks for it. Linear and angular velocity live both in
 * fields and in the Jitter body, and the getters choose between them by whether a body exists and
 * is kinematic.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// A simulated body. Forces accumulate between steps and are turned into velocity at the start of the next
/// step; drag scales velocity by 1 / (1 + drag x dt) each step. The transform and the body stay in step:
/// moving the transform moves the body (a teleport), and after each step the body's pose is written back.
/// </summary>
public class Rigidbody : Component
{
    /// <summary>
    /// Number handed out by PhysicsSystem.Register; fixed for the life of the component.
    /// </summary>
    [NonSerialized] internal readonly int order;
    /// <summary>
    /// Null while no Jitter body stands behind the component, so members that touch it need a path
    /// that works from the stored fields or the transform.
    /// </summary>
    [NonSerialized] internal RigidBody? body;
    /// <summary>
    /// Starts true so that a new body counts as needing its mass data worked out. Nothing in this
    /// class clears it.
    /// </summary>
    [NonSerialized] internal bool massDirty = true;

    float m_Mass = 1;
    float m_Drag;
    float m_AngularDrag = 0.05f;
    bool m_UseGravity = true;
    bool m_IsKinematic;
    bool m_DetectCollisions = true;
    CollisionDetectionMode m_CollisionDetectionMode;
    RigidbodyConstraints m_Constraints;
    /// <summary>
    /// Last velocity assigned through the property. While a dynamic body runs, the live value is in
    /// the Jitter body and this one can lag behind it.
    /// </summary>
    Vector3 m_Velocity;
    Vector3 m_AngularVelocity;
    Vector3 m_CenterOfMass;
    bool m_CenterOfMassSet;
    Vector3 m_InertiaTensor = Vector3.one;
    Quaternion m_InertiaTensorRotation = Quaternion.identity;
    /// <summary>
    /// True once either the tensor or its rotation has been assigned; from then on the two are
    /// treated as given together.
    /// </summary>
    bool m_InertiaSet;
    [NonSerialized] internal Vector3 autoCenterOfMass;

    // Accumulated since the last step: velocity changes per second (forces, accelerations) and at once (impulses).
    [NonSerialized] internal Vector3 accumulatedAcceleration;
    [NonSerialized] internal Vector3 accumulatedVelocityChange;
    [NonSerialized] internal Vector3 accumulatedAngularAcceleration;
    [NonSerialized] internal Vector3 accumulatedAngularVelocityChange;
    /// <summary>
    /// Null means no move is pending, which keeps a move to the origin distinct from no move at
    /// all.
    /// </summary>
    [NonSerialized] internal Vector3? movePosition;
    [NonSerialized] internal Quaternion? moveRotation;

    // The transform pose last seen or written by the physics; a different pose means someone moved it.
    [NonSerialized] internal Vector3 seenPosition;
    [NonSerialized] internal Quaternion seenRotation = Quaternion.identity;
    [NonSerialized] internal bool seen;
    [NonSerialized] internal Vector3 stepStartVelocity;
    /// <summary>
    /// Lets IsSleeping answer true even without a Jitter body. WakeUp clears it, and so does
    /// assigning a non-zero velocity.
    /// </summary>
    [NonSerialized] internal bool sleepRequested;
    [NonSerialized] internal bool driven;
    [NonSerialized] internal Vector3 freeFlightAcceleration;
    [NonSerialized] internal Vector3 stepStartPosition;
    // Centre of mass at the start of the last step, for sweeping fast triggers along their path.
    [NonSerialized] internal Vector3 stepStartCentre;
    [NonSerialized] internal bool stepStartPositionValid;
    [NonSerialized] internal Vector3 sweepFrom;
    [NonSerialized] internal bool hopped;

    /// <summary>
    /// The raw field, without the choice the velocity getter makes, so for a moving dynamic body
    /// the two can differ.
    /// </summary>
    internal Vector3 StoredVelocity => m_Velocity;
    internal Vector3 StoredAngularVelocity => m_AngularVelocity;

    public Rigidbody()
    {
        order = PhysicsSystem.Register(this);
    }

    /// <summary>
    /// These hooks only flag the change; no Jitter body is made or dropped here.
    /// </summary>
    internal override void EngineEnable() => PhysicsSystem.MarkDirty();
    internal override void EngineDeactivated() => PhysicsSystem.MarkDirty();
    internal override void EngineRemoved() => PhysicsSystem.MarkDirty();

    public float mass
    {
        get => m_Mass;
        set
        {
            // The floor keeps the divisions by mass in AddForce away from zero: assigning 0 or -5
            // stores 1e-7.
            m_Mass = MathF.Max(value, 1e-7f);
            massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    /// <summary>
    /// Clamping at zero keeps the damping factor at or below 1, so drag can't add speed. Drag 2
    /// with a step of 0.02 gives 1 / 1.04, about 0.96.
    /// </summary>
    public float drag { get => m_Drag; set => m_Drag = MathF.Max(0, value); }
    public float angularDrag { get => m_AngularDrag; set => m_AngularDrag = MathF.Max(0, value); }
    public bool useGravity { get => m_UseGravity; set => m_UseGravity = value; }
    public float maxAngularVelocity { get; set; } = 7f;
    public float maxDepenetrationVelocity { get; set; } = 1e32f;
    public float sleepThreshold { get; set; } = 0.005f;
    public int solverIterations { get; set; } = 6;
    public RigidbodyInterpolation interpolation { get; set; }
    public bool freezeRotation
    {
        // True only when all bits of the FreezeRotation mask are set, so a partial freeze reads
        // false.
        get => (m_Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        // Goes through the constraints property so that massDirty is raised too. Bits outside the
        // rotation mask are left as they were.
        set => constraints = value ? m_Constraints | RigidbodyConstraints.FreezeRotation : m_Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public RigidbodyConstraints constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            // Assigning the current value must do nothing, since the path to dynamic wipes
            // velocity and replaces the body.
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            // Without a body the flag is just stored; ApplyMotionType reads it when it next runs.
            if (body is null) return;
            if (value) ApplyMotionType();
            else
            {
                // A Jitter body that slept as kinematic does not wake reliably as dynamic: start a fresh one.
                m_Velocity = Vector3.zero;
                m_AngularVelocity = Vector3.zero;
                PhysicsSystem.Recreate(this);
            }
        }
    }

    public bool detectCollisions
    {
        get => m_DetectCollisions;
        set
        {
            m_DetectCollisions = value;
            // Reaches the tags that exist at this moment; the stored flag keeps the value beyond
            // them.
            foreach (var c in PhysicsSystem.CollidersOf(this))
                foreach (var tag in c.tags) tag.Solid = value;
        }
    }

    /// <summary>Anything but discrete turns on Jitter's continuous detection for this body's contacts.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => m_CollisionDetectionMode;
        set
        {
            m_CollisionDetectionMode = value;
            // ApplyMotionType repeats this test, so a mode chosen before the body exists is not
            // lost.
            if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public Vector3 velocity
    {
        // A kinematic body's Jitter velocity is not what was assigned, because the setter skips
        // the body in that case, so the stored field answers instead.
        get => body is not null && !m_IsKinematic ? body.Velocity.V() : m_Velocity;
        set
        {
            m_Velocity = value;
            // Assigning zero leaves a sleep request standing; anything else cancels it.
            if (value != Vector3.zero) sleepRequested = false;
            if (body is not null && !m_IsKinematic)
            {
                body.Velocity = value.J();
                // Zero does not wake the body, so code that clears velocity every frame lets it
                // stay asleep.
                if (value != Vector3.zero) body.SetActivationState(true);
            }
        }
    }

    public Vector3 angularVelocity
    {
        get => body is not null && !m_IsKinematic ? body.AngularVelocity.V() : m_AngularVelocity;
        set
        {
            m_AngularVelocity = value;
            if (value != Vector3.zero) sleepRequested = false;
            if (body is not null && !m_IsKinematic)
            {
                body.AngularVelocity = value.J();
                if (value != Vector3.zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Centre of mass in the object's own axes (no scale); computed from the solid colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            // Collider or mass changes may still be waiting, and autoCenterOfMass would be out of
            // date without this.
            PhysicsSystem.SyncIfDirty();
            return m_CenterOfMassSet ? m_CenterOfMass : autoCenterOfMass;
        }
        set
        {
            m_CenterOfMass = value;
            m_CenterOfMassSet = true;
            massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    /// <summary>
    /// Same choice as centerOfMass but without the sync, so reading position does not set off a
    /// rebuild.
    /// </summary>
    internal Vector3 EffectiveCenterOfMass => m_CenterOfMassSet ? m_CenterOfMass : autoCenterOfMass;

    public void ResetCenterOfMass()
    {
        m_CenterOfMassSet = false;
        massDirty = true;
        PhysicsSystem.MarkDirty();
    }

    /// <summary>
    /// Built from the transform's pose, not the Jitter body's. With position (5, 0, 0), a quarter
    /// turn about z and a centre of (0, 1, 0), the result is (4, 0, 0).
    /// </summary>
    public Vector3 worldCenterOfMass => transform.position + transform.rotation * centerOfMass;

    /// <summary>Principal moments of inertia, in the axes of <see cref="inertiaTensorRotation"/>.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            PhysicsSystem.SyncIfDirty();
            return m_InertiaTensor;
        }
        set
        {
            m_InertiaTensor = value;
            // Setting the tensor alone also fixes the current rotation, even if that was computed,
            // and the reverse holds for the rotation setter.
            m_InertiaSet = true;
            massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    public Quaternion inertiaTensorRotation
    {
        get => m_InertiaTensorRotation;
        set
        {
            m_InertiaTensorRotation = value;
            m_InertiaSet = true;
            massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    internal bool InertiaSet => m_InertiaSet;
    /// <summary>
    /// Leaves m_InertiaSet and the dirty flags alone, so writing back a computed result neither
    /// counts as a user's choice nor asks for another computation. It overwrites whatever is there,
    /// so check InertiaSet first.
    /// </summary>
    internal void SetComputedInertia(Vector3 principal, Quaternion axes)
    {
        m_InertiaTensor = principal;
        m_InertiaTensorRotation = axes;
    }

    public void ResetInertiaTensor()
    {
        // The old numbers stay in place until SetComputedInertia replaces them.
        m_InertiaSet = false;
        massDirty = true;
        PhysicsSystem.MarkDirty();
    }

    public Vector3 position
    {
        // Jitter places a body by its centre of mass, so the rotated centre is taken off to get
        // the object's origin. A body at (0, 3, 0) with centre (0, 1, 0) and no rotation gives (0,
        // 2, 0).
        get => body is not null ? body.Position.V() - Rotation * EffectiveCenterOfMass : transform.position;
        set
        {
            // Only the transform is written here. With a body present the getter reads the body,
            // so it shows the new value once the physics has carried the move over.
            transform.position = value;
            PhysicsSystem.MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get => Rotation;
        set
        {
            transform.rotation = value;
            PhysicsSystem.MarkDirty();
        }
    }

    Quaternion Rotation => body is not null ? body.Orientation.Q() : transform.rotation;

    // ---------- forces ----------

    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);
    public void AddForce(float x, float y, float z) => AddForce(new Vector3(x, y, z), ForceMode.Force);
    public void AddForce(float x, float y, float z, ForceMode mode) => AddForce(new Vector3(x, y, z), mode);

    public void AddForce(Vector3 force, ForceMode mode)
    {
        // One NaN or infinity would spoil the running sum and every force added after it, so such
        // input is dropped whole.
        if (m_IsKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            // A force of 10 on mass 2 adds 5 per second here, which is 0.1 over a step of 0.02; as
            // an Impulse the same 10 changes velocity by the full 5.
            case ForceMode.Force: accumulatedAcceleration += force / m_Mass; break;
            case ForceMode.Acceleration: accumulatedAcceleration += force; break;
            case ForceMode.Impulse: accumulatedVelocityChange += force / m_Mass; break;
            case ForceMode.VelocityChange: accumulatedVelocityChange += force; break;
        }
        if (force != Vector3.zero) WakeUp();
    }

    /// <summary>
    /// Only rotation is applied, so the object's scale does not change the strength of the force.
    /// </summary>
    public void AddRelativeForce(Vector3 force) => AddForce(transform.rotation * force, ForceMode.Force);
    public void AddRelativeForce(Vector3 force, ForceMode mode) => AddForce(transform.rotation * force, mode);
    public void AddRelativeForce(float x, float y, float z) => AddRelativeForce(new Vector3(x, y, z));
    public void AddRelativeForce(float x, float y, float z, ForceMode mode) => AddRelativeForce(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 torque) => AddTorque(torque, ForceMode.Force);
    public void AddTorque(float x, float y, float z) => AddTorque(new Vector3(x, y, z));
    public void AddTorque(float x, float y, float z, ForceMode mode) => AddTorque(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        if (m_IsKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            // Uses the orientation at the time of the call; turning the body later does not change
            // what was added.
            case ForceMode.Force: accumulatedAngularAcceleration += InverseInertiaTimes(torque); break;
            case ForceMode.Acceleration: accumulatedAngularAcceleration += torque; break;
            case ForceMode.Impulse: accumulatedAngularVelocityChange += InverseInertiaTimes(torque); break;
            case ForceMode.VelocityChange: accumulatedAngularVelocityChange += torque; break;
        }
        if (torque != Vector3.zero) WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque) => AddTorque(transform.rotation * torque, ForceMode.Force);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode) => AddTorque(transform.rotation * torque, mode);
    public void AddRelativeTorque(float x, float y, float z) => AddRelativeTorque(new Vector3(x, y, z));
    public void AddRelativeTorque(float x, float y, float z, ForceMode mode) => AddRelativeTorque(new Vector3(x, y, z), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position) => AddForceAtPosition(force, position, ForceMode.Force);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode)
    {
        if (m_IsKinematic) return;
        AddForce(force, mode);
        // The lever arm runs from the centre of mass. A force (0, 0, 10) applied 2 units along x
        // gives a torque of (0, -20, 0). In the Acceleration and VelocityChange modes this product
        // is used as it is, without inertia.
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at a point: full force at the centre falling linearly to nothing at the radius (radius 0: no
    /// fall-off), applied at the point of the body nearest the blast, lifted by the upwards modifier.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        var centre = worldCenterOfMass;
        // The blast seems to come from below the body by the modifier, which tips the push upwards.
        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var target = ClosestPointOnColliders(origin);
        var offset = target - origin;
        var distance = offset.magnitude;
        // A body exactly at the radius gets past this test but is then scaled to zero.
        if (explosionRadius > 0 && distance > explosionRadius) return;
        // At distance 2.5 with radius 10 the scale is 0.75. Radius 0 takes the other branch, which
        // also avoids dividing by zero.
        var scale = explosionRadius > 0 ? 1 - distance / explosionRadius : 1;
        // When the origin lies on or inside a collider the offset vanishes, so the push goes
        // towards the centre of mass, or straight up if that coincides as well.
        var direction = distance > 1e-6f ? offset / distance : (centre - origin).sqrMagnitude > 1e-12f ? (centre - origin).normalized : Vector3.up;
        AddForceAtPosition(direction * (explosionForce * scale), target, mode);
    }

    Vector3 ClosestPointOnColliders(Vector3 point)
    {
        // Starting from the centre of mass gives an answer even for a body without usable
        // colliders. A collider's point replaces it only when strictly nearer.
        var best = worldCenterOfMass;
        var bestDistance = (best - point).sqrMagnitude;
        foreach (var c in PhysicsSystem.CollidersOf(this))
        {
            // Triggers are not solid, and a collider without shapes, such as a wheel, has no
            // surface to measure.
            if (c.isTrigger || c.shapes.Count == 0) continue;
            var p = c.ClosestPoint(point);
            var d = (p - point).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// Linear velocity plus spin times lever arm: spin (0, 2, 0) at 3 units along x adds (0, 0,
    /// -6). WheelCollider relies on this for both the car body and the ground under it.
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    /// <summary>Kinematic bodies move there during the next step, pushing what they meet; others are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        // Only recorded here; a second call before it is used replaces the first.
        movePosition = position;
        PhysicsSystem.MarkDirty();
    }

    public void MoveRotation(Quaternion rot)
    {
        moveRotation = Quaternion.Normalize(rot);
        PhysicsSystem.MarkDirty();
    }

    public void Sleep()
    {
        // Set before the null check so the request is kept even when there is no body.
        sleepRequested = true;
        if (body is null) return;
        // Stops the motion, but forces already accumulated stay in their sums.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    public void WakeUp()
    {
        sleepRequested = false;
        body?.SetActivationState(true);
    }

    public bool IsSleeping() => body is not null ? !body.IsActive || sleepRequested : sleepRequested;

    public bool SweepTest(Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Physics.SweepBody(this, direction, out hitInfo, maxDistance, queryTriggerInteraction);

    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        // Without a body there is no tensor to use, so the mass stands in for the moment of
        // inertia on each axis.
        if (body is null) return torque / MathF.Max(m_Mass, 1e-7f);
        // Jitter keeps this in the body's own axes while the torque arrives in world axes, hence
        // the turn into body axes and back.
        var inverse = body.InverseInertia;
        var world = JMatrix.CreateFromQuaternion(body.Orientation);
        // I^-1 in world axes = R I^-1_body R^T.
        var local = JVector.TransposedTransform(torque.J(), world);
        var scaled = JVector.Transform(local, inverse);
        return JVector.Transform(scaled, world).V();
    }

    internal void ApplyMotionType()
    {
        if (body is null) return;
        body.MotionType = m_IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = m_CollisionDetectionMode != CollisionDetectionMode.Discrete;
        // Jitter's gravity stays off whatever useGravity says; switching it on here would bypass
        // that flag.
        body.AffectedByGravity = false;
        if (m_IsKinematic)
        {
            // Clears leftover dynamic motion, which Jitter would otherwise go on using to move the
            // kinematic body.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else body.SetActivationState(true);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
