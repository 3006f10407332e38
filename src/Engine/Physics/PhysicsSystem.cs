using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// Runs the physics step: keeps bodies and colliders in step with their objects, turns forces into velocity,
/// steps Jitter, writes poses back, then finds trigger overlaps and contacts and calls the scripts.
/// Calls go out in a fixed order: trigger exits, enters, stays, then collision exits, enters, stays, each
/// sorted by the creation order of the two colliders, to both colliders' objects and their bodies' objects.
/// Main thread only.
/// </summary>
internal static class PhysicsSystem
{
    static PhysicsWorld? world;
    static readonly List<Rigidbody> bodies = new();
    static readonly List<Collider> colliders = new();
    static readonly List<Joint> joints = new();
    static readonly List<Joint> s_JointSnapshot = new();
    static readonly List<WheelCollider> wheels = new();
    static readonly List<TerrainCollider> terrains = new();
    static int nextOrder;
    static bool dirty = true;
    static bool syncing;
    static bool hooked;

    internal static Vector3 gravity = new(0, -9.81f, 0);
    internal static bool queriesHitTriggers = true;

    // Pairs overlapping or touching at the end of the last step, keyed by the lower creation order first.
    static Dictionary<(Collider, Collider), bool> triggerPairs = new(new PairKey());
    static Dictionary<(Collider, Collider), ContactRecord> contactPairs = new(new PairKey());
    // PERF: the pass before last's sets, cleared and filled again, so that a step allocates no collections.
    static Dictionary<(Collider, Collider), bool>? spareTriggerPairs;
    static Dictionary<(Collider, Collider), ContactRecord>? spareContactPairs;
    static readonly Stack<ContactRecord> spareRecords = new();
    static readonly Stack<PairLists> spareLists = new();
    static int contactDepth;

    internal static PhysicsWorld World
    {
        get
        {
            EnsureHooked();
            if (world is null)
            {
                PhysicsWarmUp.Run();
                world = new PhysicsWorld();
                world.World.PostSubStep += _ =>
                {
                    foreach (var joint in joints) joint.AfterSubstep();
                };
            }
            return world;
        }
    }

    internal static bool HasWorld => world is not null;

    static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        PhysicsHooks.Install(Step, Reset);
    }

    internal static int Register(Rigidbody body)
    {
        EnsureHooked();
        bodies.Add(body);
        dirty = true;
        return ++nextOrder;
    }

    internal static int Register(Collider collider)
    {
        EnsureHooked();
        colliders.Add(collider);
        if (collider is WheelCollider wheel) wheels.Add(wheel);
        if (collider is TerrainCollider terrain) terrains.Add(terrain);
        dirty = true;
        return ++nextOrder;
    }

    internal static int Register(Joint joint)
    {
        EnsureHooked();
        joints.Add(joint);
        dirty = true;
        return ++nextOrder;
    }

    internal static void MarkDirty() => dirty = true;

    // Transforms moved by scripts since the last sync, while nothing else changed. PERF: a query after a script
    // moved a missile or the camera syncs only what sits under those transforms, not every body and collider:
    // each fighter's altitude ray followed a move and walked the whole world.
    static readonly HashSet<Transform> moved = new(ReferenceEqualityComparer.Instance);
    static readonly List<Rigidbody> movedBodies = new();
    static readonly List<Collider> movedColliders = new();
    const int MaxMoved = 128;

    internal static void PoseMoved(Transform t)
    {
        if (dirty) return;
        if (moved.Count >= MaxMoved)
        {
            dirty = true;
            return;
        }
        moved.Add(t);
    }

    internal static void SyncIfDirty()
    {
        if (syncing) return;
        if (dirty || (moved.Count > 0 && !SyncMoved())) Sync();
    }

    internal static IEnumerable<Collider> CollidersOf(Rigidbody body)
    {
        foreach (var c in colliders)
            if (c.attached && ReferenceEquals(c.attachedBody, body)) yield return c;
    }

    internal static IReadOnlyList<Rigidbody> Bodies => bodies;
    internal static IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Forgets every body, collider and pair; the next component starts a fresh world.</summary>
    internal static void Reset()
    {
        world?.Dispose();
        world = null;
        foreach (var b in bodies) b.body = null;
        foreach (var c in colliders)
        {
            c.attached = false;
            c.attachedBody = null;
            c.staticBody = null;
            c.shapes.Clear();
            c.tags.Clear();
            if (c is TerrainCollider t) t.placement = null;
        }
        foreach (var j in joints) j.constraint = null;
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        wheels.Clear();
        terrains.Clear();
        moved.Clear();
        triggerPairs = new(new PairKey());
        contactPairs = new(new PairKey());
        spareTriggerPairs = null;
        spareContactPairs = null;
        spareRecords.Clear();
        sensed.Clear();
        gravity = new Vector3(0, -9.81f, 0);
        queriesHitTriggers = true;
        dirty = true;
    }

    // ---------------- keeping in step ----------------

    static bool Alive(Object? o) => o is not null && o != null;

    internal static void Sync()
    {
        if (syncing) return;
        syncing = true;
        try
        {
            dirty = false;
            moved.Clear();
            var w = World;
            for (var i = bodies.Count - 1; i >= 0; i--)
            {
                var r = bodies[i];
                if (!Alive(r))
                {
                    RemoveBody(r);
                    bodies.RemoveAt(i);
                    continue;
                }
                var active = r.gameObject.activeInHierarchy;
                if (active && r.body is null) CreateBody(w, r);
                else if (!active && r.body is not null) RemoveBody(r);
            }

            for (var i = colliders.Count - 1; i >= 0; i--)
            {
                var c = colliders[i];
                if (!Alive(c))
                {
                    Detach(c);
                    w.Forget(c);
                    colliders.RemoveAt(i);
                    if (c is WheelCollider wheel) wheels.Remove(wheel);
                    if (c is TerrainCollider terrain) terrains.Remove(terrain);
                    continue;
                }
                if (!c.WantsShapes)
                {
                    if (c.attached) Detach(c);
                    continue;
                }
                if (c is TerrainCollider terrainCollider)
                {
                    terrainCollider.RefreshFromData();
                    if (terrainCollider.heightsDirty)
                    {
                        terrainCollider.heightsDirty = false;
                        // PERF: new heights move the triangles in place; building 8192 new shapes takes about 90 ms.
                        if (terrainCollider.placement is not { } p || !c.attached || c.shapeDirty || !w.UpdateFieldHeights(p)) c.shapeDirty = true;
                    }
                }
                var target = c.FindBody();
                if (target is not null && target.body is null) target = null;
                var layer = c.gameObject.layer;
                if (c.attached && ReferenceEquals(c.attachedBody, target) && !c.shapeDirty)
                {
                    if (layer != c.builtLayer)
                    {
                        c.builtLayer = layer;
                        foreach (var tag in c.tags) tag.Layer = layer;
                        if (c is TerrainCollider { placement: { } p }) w.SetFieldLayer(p, layer);
                    }
                    if (!PoseUnchanged(c, target)) Repose(w, c, target);
                    continue;
                }
                Detach(c);
                Attach(w, c, target);
            }

            for (var i = joints.Count - 1; i >= 0; i--)
            {
                if (Alive(joints[i])) continue;
                joints[i].RemoveConstraint();
                joints.RemoveAt(i);
            }

            foreach (var r in bodies)
                if (r.body is not null && r.massDirty) RebuildBody(w, r);

            foreach (var r in bodies) TeleportIfMoved(r);
        }
        finally
        {
            syncing = false;
        }
    }

    /// <summary>
    /// The sync of a few moved transforms: what a whole sync would do to the bodies and colliders under them, when
    /// they keep their bodies and shapes. False, having changed nothing, when a whole sync is needed.
    /// </summary>
    static bool SyncMoved()
    {
        movedBodies.Clear();
        movedColliders.Clear();
        try
        {
            foreach (var t in moved)
            {
                if (!Alive(t) || !Alive(t.gameObject)) return false;
                if (!GatherMoved(t)) return false;
            }
            // New terrain heights are read by a whole sync.
            foreach (var terrain in terrains)
                if (terrain.HeightsStale || terrain.heightsDirty) return false;
            foreach (var r in movedBodies)
                if (!Alive(r) || r.gameObject.activeInHierarchy != (r.body is not null)) return false;
            foreach (var c in movedColliders)
            {
                if (!Alive(c) || c is TerrainCollider) return false;
                if (!c.WantsShapes)
                {
                    if (c.attached) return false;
                    continue;
                }
                var target = c.FindBody();
                if (target is not null && target.body is null) target = null;
                if (!c.attached || !ReferenceEquals(c.attachedBody, target) || c.shapeDirty) return false;
            }

            syncing = true;
            try
            {
                moved.Clear();
                var w = World;
                // The order of a whole sync: colliders from the last made, then bodies in the order made.
                movedColliders.Sort((a, b) => b.order.CompareTo(a.order));
                foreach (var c in movedColliders)
                {
                    if (!c.WantsShapes) continue;
                    var target = c.attachedBody;
                    var layer = c.gameObject.layer;
                    if (layer != c.builtLayer)
                    {
                        c.builtLayer = layer;
                        foreach (var tag in c.tags) tag.Layer = layer;
                    }
                    if (!PoseUnchanged(c, target)) Repose(w, c, target);
                }
                foreach (var r in bodies)
                    if (r.body is not null && r.massDirty) RebuildBody(w, r);
                movedBodies.Sort((a, b) => a.order.CompareTo(b.order));
                foreach (var r in movedBodies) TeleportIfMoved(r);
            }
            finally
            {
                syncing = false;
            }
            return true;
        }
        finally
        {
            movedBodies.Clear();
            movedColliders.Clear();
        }
    }

    /// <summary>The registered bodies and colliders on a transform and under it; false when there are too many.</summary>
    static bool GatherMoved(Transform t)
    {
        foreach (var part in t.gameObject.m_Components)
        {
            // Not registered (order 0): a whole sync would not see it either.
            if (part is Rigidbody { order: > 0 } r) movedBodies.Add(r);
            else if (part is Collider { order: > 0 } c) movedColliders.Add(c);
        }
        if (movedBodies.Count + movedColliders.Count > MaxMoved) return false;
        foreach (var child in t.m_Children)
            if (!GatherMoved(child)) return false;
        return true;
    }

    static void CreateBody(PhysicsWorld w, Rigidbody r)
    {
        var body = w.World.CreateRigidBody();
        body.Tag = r;
        body.Damping = (0, 0);
        r.body = body;
        r.ApplyMotionType();
        body.DeactivationTime = TimeSpan.FromSeconds(0.5);
        r.massDirty = true;
        r.seen = false;
        body.Velocity = r.isKinematic ? JVector.Zero : ToJ(r.StoredVelocity);
        body.AngularVelocity = r.isKinematic ? JVector.Zero : ToJ(r.StoredAngularVelocity);
        foreach (var c in colliders)
            if (c.attached && c.attachedBody is null && c.FindBody() == r) c.shapeDirty = true;
    }

    static JVector ToJ(Vector3 v) => v.J();

    internal static void Recreate(Rigidbody r)
    {
        RemoveBody(r);
        dirty = true;
        SyncIfDirty();
    }

    static void RemoveBody(Rigidbody r)
    {
        if (r.body is null) return;
        foreach (var c in colliders)
            if (c.attached && ReferenceEquals(c.attachedBody, r)) Detach(c);
        foreach (var j in joints)
            if (j.constraint is not null && (ReferenceEquals(j.Owner, r) || ReferenceEquals(j.connectedBody, r))) j.RemoveConstraint();
        if (world is not null && !world.World.IsDisposed) world.World.Remove(r.body);
        r.body = null;
        r.seen = false;
    }

    static void Detach(Collider c)
    {
        if (!c.attached) return;
        var w = World;
        foreach (var shape in c.shapes) w.Unregister(shape);
        if (c.staticBody is not null)
        {
            w.World.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.attachedBody?.body is { } body)
        {
            foreach (var shape in c.shapes)
                if (shape.RigidBody == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.attachedBody.massDirty = true;
        }
        if (c is TerrainCollider { placement: { } p } terrain)
        {
            w.RemoveField(p);
            terrain.placement = null;
        }
        c.shapes.Clear();
        c.tags.Clear();
        c.attached = false;
        c.attachedBody = null;
        c.wide = false;
    }

    static void Attach(PhysicsWorld w, Collider c, Rigidbody? r)
    {
        c.attached = true;
        c.attachedBody = r;
        c.shapeDirty = false;
        c.builtLayer = c.gameObject.layer;
        c.builtScale = c.transform.lossyScale;
        if (c is TerrainCollider terrain)
        {
            // Terrain is static whatever it sits under.
            c.attachedBody = null;
            c.builtPosition = c.transform.position;
            c.builtRotation = Quaternion.identity;
            if (terrain.heightField is null) return;
            var placement = new HeightFieldPlacement(terrain.heightField, c, c.order) { Origin = c.builtPosition.J(), Layer = c.builtLayer };
            terrain.placement = placement;
            w.AddField(placement);
            return;
        }
        c.wide = false;
        if (c.isTrigger && !FieldsSense(w, c.builtLayer))
        {
            c.BuildShapes(c.shapes, c.builtScale, JVector.Zero, JMatrix.Identity);
            if (c.shapes.Exists(s => Large(Box(s, JQuaternion.Identity, JVector.Zero))))
            {
                // No Jitter body: the trigger pass reads the pose from the transform.
                c.wide = true;
                foreach (var shape in c.shapes) c.tags.Add(w.Register(shape, c, c.order, c.builtLayer, true));
                return;
            }
            c.shapes.Clear();
        }
        if (r is null)
        {
            c.builtPosition = c.transform.position;
            c.builtRotation = c.transform.rotation;
            c.BuildShapes(c.shapes, c.builtScale, JVector.Zero, JMatrix.Identity);
            if (c.shapes.Count == 0) return;
            var body = w.World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            foreach (var shape in c.shapes) c.tags.Add(w.Register(shape, c, c.order, c.builtLayer, c.isTrigger));
            body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            body.Position = c.builtPosition.J();
            body.Orientation = c.builtRotation.J();
            w.Settle(body);
            c.staticBody = body;
            c.ApplyMaterial();
            return;
        }
        // Joined to a body: the shapes are built with the body's centre of mass at the next rebuild.
        RelativePose(c, r, out c.builtPosition, out c.builtRotation);
        r.massDirty = true;
    }

    static void RelativePose(Collider c, Rigidbody r, out Vector3 position, out Quaternion rotation)
    {
        var inverse = Quaternion.Inverse(r.transform.rotation);
        position = inverse * (c.transform.position - r.transform.position);
        rotation = inverse * c.transform.rotation;
    }

    static bool PoseUnchanged(Collider c, Rigidbody? r)
    {
        var t = c.transform;
        if (!Same(t.lossyScale, c.builtScale)) return false;
        // A wide trigger reads its pose at each pass: only a new scale rebuilds it.
        if (c.wide) return true;
        if (r is null) return Same(t.position, c.builtPosition) && (c is TerrainCollider || Same(t.rotation, c.builtRotation));
        RelativePose(c, r, out var p, out var q);
        return Near(p, c.builtPosition) && Near(q, c.builtRotation);
    }

    static void Repose(PhysicsWorld w, Collider c, Rigidbody? r)
    {
        if ((r is null || c.wide) && !Same(c.transform.lossyScale, c.builtScale))
        {
            Detach(c);
            Attach(w, c, r);
            return;
        }
        if (r is null)
        {
            c.builtPosition = c.transform.position;
            c.builtRotation = c.transform.rotation;
            if (c is TerrainCollider { placement: { } p }) w.MoveField(p, c.builtPosition.J());
            else if (c.staticBody is not null)
            {
                c.staticBody.Position = c.builtPosition.J();
                c.staticBody.Orientation = c.builtRotation.J();
                w.Settle(c.staticBody);
            }
            return;
        }
        // A child collider moved within its body: rebuild that body's shapes.
        RelativePose(c, r, out c.builtPosition, out c.builtRotation);
        c.builtScale = c.transform.lossyScale;
        r.massDirty = true;
    }

    /// <summary>Rebuilds a body's shapes around its centre of mass and sets mass and inertia.</summary>
    static void RebuildBody(PhysicsWorld w, Rigidbody r)
    {
        var body = r.body!;
        r.massDirty = false;
        var own = rebuildOwn;
        var scratch = rebuildScratch;
        var all = rebuildAll;
        try
        {
            Rebuild(w, r, body, own, scratch, all);
        }
        finally
        {
            own.Clear();
            scratch.Clear();
            all.Clear();
        }
    }

    // PERF: a body whose moving parts carry colliders is rebuilt every step; its working lists are kept.
    static readonly List<Collider> rebuildOwn = new();
    static readonly List<RigidBodyShape> rebuildScratch = new(), rebuildAll = new();

    static void Rebuild(PhysicsWorld w, Rigidbody r, RigidBody body, List<Collider> own, List<RigidBodyShape> scratch, List<RigidBodyShape> all)
    {
        foreach (var c in colliders)
        {
            if (!c.attached || !ReferenceEquals(c.attachedBody, r) || c.wide) continue;
            own.Add(c);
            foreach (var shape in c.shapes)
            {
                w.Unregister(shape);
                if (shape.RigidBody == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            c.shapes.Clear();
            c.tags.Clear();
        }

        // First pass in the object's frame for the volume centroid, then the real shapes around the centre of mass.
        var volume = 0f;
        var weighted = JVector.Zero;
        foreach (var c in own)
        {
            if (c.isTrigger) continue;
            scratch.Clear();
            c.BuildShapes(scratch, c.builtScale, c.builtPosition.J(), JMatrix.CreateFromQuaternion(c.builtRotation.J()));
            foreach (var s in scratch)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out var com, out var m);
                volume += m;
                weighted += com * m;
            }
        }
        r.autoCenterOfMass = volume > 0 ? (weighted * (1f / volume)).V() : Vector3.zero;
        var centre = r.EffectiveCenterOfMass.J();

        var inertia = JSymmetricMatrix.Zero;
        var solidVolume = 0f;
        foreach (var c in own)
        {
            c.BuildShapes(c.shapes, c.builtScale, c.builtPosition.J() - centre, JMatrix.CreateFromQuaternion(c.builtRotation.J()));
            foreach (var shape in c.shapes)
            {
                var tag = w.Register(shape, c, c.order, c.builtLayer, c.isTrigger);
                tag.Solid = r.detectCollisions;
                c.tags.Add(tag);
                all.Add(shape);
                if (c.isTrigger || shape is TriangleShape) continue;
                shape.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                solidVolume += m;
            }
        }
        if (all.Count > 0) body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        foreach (var c in own)
            if (!c.isTrigger)
            {
                c.ApplyMaterial();
                break;
            }

        if (r.InertiaSet)
        {
            var axes = JMatrix.CreateFromQuaternion(r.inertiaTensorRotation.J());
            var principal = JSymmetricMatrix.CreateScale(r.inertiaTensor.J());
            inertia = JSymmetricMatrix.Transform(principal, axes);
        }
        else if (solidVolume > 0)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, r.mass / solidVolume);
            r.SetComputedInertia(new Vector3(inertia.M11, inertia.M22, inertia.M33), Quaternion.identity);
        }
        else
        {
            inertia = JSymmetricMatrix.Identity;
            r.SetComputedInertia(Vector3.one, Quaternion.identity);
        }
        if ((r.constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            body.SetMassInertia(JSymmetricMatrix.Zero, 1f / r.mass, true);
        else body.SetMassInertia(inertia, r.mass);

        // The Jitter body sits at the centre of mass.
        var t = r.transform;
        body.Position = (t.position + t.rotation * r.EffectiveCenterOfMass).J();
        body.Orientation = t.rotation.J();
        r.seenPosition = t.position;
        r.seenRotation = t.rotation;
        r.seen = true;
        if (!r.isKinematic && !r.sleepRequested) body.SetActivationState(true);
    }

    /// <summary>A body whose transform a script moved since the last sync goes where the transform now is.</summary>
    static void TeleportIfMoved(Rigidbody r)
    {
        if (r.body is null) return;
        var t = r.transform;
        var pos = t.position;
        var rot = t.rotation;
        if (r.seen && Same(pos, r.seenPosition) && Same(rot, r.seenRotation)) return;
        Teleport(r, pos, rot);
    }

    static void Teleport(Rigidbody r, Vector3 pos, Quaternion rot)
    {
        var body = r.body!;
        // A short hop by script (a missile flown by its transform) is swept like a flight; a long jump is a placement.
        var from = body.Position.V();
        if (r.seen && (pos - r.seenPosition).sqrMagnitude < MaxSweptHop * MaxSweptHop)
        {
            r.sweepFrom = from;
            r.hopped = true;
        }
        body.Position = (pos + rot * r.EffectiveCenterOfMass).J();
        body.Orientation = rot.J();
        if (r.seen && body.MotionType == MotionType.Dynamic)
        {
            body.SetActivationState(true);
            r.sleepRequested = false;
        }
        r.seenPosition = pos;
        r.seenRotation = rot;
        r.seen = true;
    }

    const float MaxSweptHop = 100;

    static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    static bool Same(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    static bool Near(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;

    // ---------------- the step ----------------

    internal static void Step(float dt)
    {
        if (!(dt > 0)) return;
        var w = World;
        Sync();

        foreach (var wheel in wheels) wheel.Simulate(dt);
        foreach (var joint in joints) joint.BeforeStep(dt);

        foreach (var r in bodies)
        {
            var body = r.body;
            if (body is null) continue;
            r.stepStartVelocity = r.velocity;
            r.stepStartCentre = r.hopped ? r.sweepFrom : body.Position.V();
            r.hopped = false;
            r.stepStartPositionValid = true;
            if (r.isKinematic) DriveKinematic(r, body, dt);
            else ApplyForces(r, body, dt);
        }

        w.World.Step(dt, false);

        foreach (var r in bodies)
        {
            var body = r.body;
            if (body is null) continue;
            if (r.isKinematic)
            {
                if (!r.driven) continue;
                r.driven = false;
                if (r.movePosition is { } p) body.Position = (p + body.Orientation.Q() * r.EffectiveCenterOfMass).J();
                if (r.moveRotation is { } q) body.Orientation = q.J();
                r.movePosition = null;
                r.moveRotation = null;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                if (!body.IsActive) continue;
                AfterDynamicStep(r, body, dt);
            }
            WriteBack(r, body);
        }

        // A breaking joint runs the game's OnJointBreak, which may add or remove joints: walk a copy, kept between steps.
        s_JointSnapshot.Clear();
        s_JointSnapshot.AddRange(joints);
        foreach (var joint in s_JointSnapshot) joint.AfterStep(dt);
        s_JointSnapshot.Clear();
        FindTriggers(w);
        FindContacts(w);
    }

    static void DriveKinematic(Rigidbody r, RigidBody body, float dt)
    {
        r.accumulatedAcceleration = r.accumulatedVelocityChange = Vector3.zero;
        r.accumulatedAngularAcceleration = r.accumulatedAngularVelocityChange = Vector3.zero;
        if (r.movePosition is null && r.moveRotation is null)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Move towards the target at the speed that reaches it this step, so that contacts carry what rests on it.
        var rot = body.Orientation.Q();
        var targetRot = r.moveRotation ?? rot;
        var targetCentre = (r.movePosition ?? r.transform.position) + targetRot * r.EffectiveCenterOfMass;
        body.Velocity = ((targetCentre.J() - body.Position) * (1f / dt));
        var delta = targetRot * Quaternion.Inverse(rot);
        if (delta.w < 0) delta = new Quaternion(-delta.x, -delta.y, -delta.z, -delta.w);
        var sinHalf = MathF.Sqrt(delta.x * delta.x + delta.y * delta.y + delta.z * delta.z);
        var angle = 2 * MathF.Atan2(sinHalf, delta.w);
        body.AngularVelocity = sinHalf > 1e-9f
            ? new JVector(delta.x, delta.y, delta.z) * (angle / sinHalf / dt)
            : JVector.Zero;
        body.SetActivationState(true);
        r.driven = true;
    }

    static void ApplyForces(Rigidbody r, RigidBody body, float dt)
    {
        if (r.movePosition is { } p)
        {
            body.Position = (p + body.Orientation.Q() * r.EffectiveCenterOfMass).J();
            r.movePosition = null;
        }
        if (r.moveRotation is { } q)
        {
            var centre = body.Position - JVector.Transform(r.EffectiveCenterOfMass.J(), body.Orientation);
            body.Orientation = q.J();
            body.Position = centre + JVector.Transform(r.EffectiveCenterOfMass.J(), body.Orientation);
            r.moveRotation = null;
        }
        if (r.sleepRequested)
        {
            // Asleep on request: nothing moves it until a force, a new velocity or WakeUp.
            ClearAccumulators(r);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            r.freeFlightAcceleration = Vector3.zero;
            r.stepStartPosition = body.Position.V();
            return;
        }
        var acceleration = r.accumulatedAcceleration + (r.useGravity ? gravity : Vector3.zero);
        var pushed = r.accumulatedAcceleration != Vector3.zero || r.accumulatedVelocityChange != Vector3.zero ||
                     r.accumulatedAngularAcceleration != Vector3.zero || r.accumulatedAngularVelocityChange != Vector3.zero;
        r.freeFlightAcceleration = acceleration;
        if (!body.IsActive && !pushed)
        {
            ClearAccumulators(r);
            return;
        }
        var v = body.Velocity.V() + acceleration * dt + r.accumulatedVelocityChange;
        var av = body.AngularVelocity.V() + r.accumulatedAngularAcceleration * dt + r.accumulatedAngularVelocityChange;
        ClearAccumulators(r);
        v /= 1 + r.drag * dt;
        av /= 1 + r.angularDrag * dt;
        var spin = av.magnitude;
        if (spin > r.maxAngularVelocity && spin > 0) av *= r.maxAngularVelocity / spin;
        Freeze(r.constraints, ref v, ref av);
        body.Velocity = v.J();
        body.AngularVelocity = av.J();
        r.stepStartPosition = body.Position.V();
    }

    static void ClearAccumulators(Rigidbody r)
    {
        r.accumulatedAcceleration = r.accumulatedVelocityChange = Vector3.zero;
        r.accumulatedAngularAcceleration = r.accumulatedAngularVelocityChange = Vector3.zero;
    }

    static void Freeze(RigidbodyConstraints c, ref Vector3 v, ref Vector3 av)
    {
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) av.x = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) av.y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) av.z = 0;
    }

    static void AfterDynamicStep(Rigidbody r, RigidBody body, float dt)
    {
        // In free flight the step's constant acceleration gets its exact half-step term, so a fall or a climb under
        // thrust follows x = v t + a t^2 / 2 instead of the first-order path.
        if (body.Contacts.Count == 0 && body.Constraints.Count == 0)
            body.Position -= (r.freeFlightAcceleration * (0.5f * dt * dt)).J();
        var c = r.constraints;
        if ((c & RigidbodyConstraints.FreezePosition) != 0)
        {
            var p = body.Position.V();
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) p.x = r.stepStartPosition.x;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) p.y = r.stepStartPosition.y;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) p.z = r.stepStartPosition.z;
            body.Position = p.J();
        }
        if ((c & RigidbodyConstraints.FreezeRotation) != 0 && (c & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
        {
            var v = body.Velocity.V();
            var av = body.AngularVelocity.V();
            Freeze(c, ref v, ref av);
            body.AngularVelocity = av.J();
        }
    }

    static void WriteBack(Rigidbody r, RigidBody body)
    {
        var rot = body.Orientation.Q();
        var pos = body.Position.V() - rot * r.EffectiveCenterOfMass;
        var t = r.transform;
        t.SetWorldPoseSilently(pos, rot);
        // Read back: a parent's transform may round the values, and only a real change should count as a move.
        r.seenPosition = t.position;
        r.seenRotation = t.rotation;
        r.seen = true;
    }

    // ---------------- triggers ----------------

    static readonly List<IDynamicTreeProxy> candidates = new();

    static void FindTriggers(PhysicsWorld w)
    {
        var now = spareTriggerPairs ?? new Dictionary<(Collider, Collider), bool>(new PairKey());
        spareTriggerPairs = null;
        now.Clear();
        sensedReady = false;
        foreach (var t in colliders)
        {
            if (!t.attached || !t.isTrigger || t.tags.Count == 0) continue;
            if (t.wide)
            {
                SenseWide(w, t, now);
                continue;
            }
            var moving = t.attachedBody;
            foreach (var shape in t.shapes)
            {
                var box = shape.WorldBoundingBox;
                w.Candidates(box, candidates);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || w.TagOf(other) is not { } tag || tag.Owner is not Collider o) continue;
                    if (ReferenceEquals(o, t) || !Senses(w, t, o, shape, other)) continue;
                    if (!PhysicsWorld.Overlaps(shape, shape.RigidBody!.Orientation, shape.RigidBody.Position, other)) continue;
                    now[Key(t, o)] = true;
                }
            }
            // A moving trigger (a bullet, a fuselage) is swept along its path with its own shapes, so that it meets
            // what it would have jumped over and nothing its shapes never reach.
            if (moving is { body: { } mb } && moving.stepStartPositionValid)
            {
                var from = moving.stepStartCentre;
                var to = mb.Position.V();
                if ((to - from).sqrMagnitude > MinSweptTravel * MinSweptTravel)
                    Sweep(w, t, mb.Orientation, from, to, now);
            }
        }
        var lists = TakeLists();
        Diff(triggerPairs, now, lists);
        // Only the keys of the last pass are needed now, and those are in the lists.
        var previous = triggerPairs;
        triggerPairs = now;
        previous.Clear();
        spareTriggerPairs = previous;
        sensed.Clear();
        try
        {
            foreach (var (a, b) in lists.Exits) SendTrigger("OnTriggerExit", a, b);
            foreach (var (a, b) in lists.Enters) SendTrigger("OnTriggerEnter", a, b);
            foreach (var (a, b) in lists.Stays) SendTrigger("OnTriggerStay", a, b);
        }
        finally
        {
            GiveBack(lists);
        }
    }

    /// <summary>A trigger box wider than this, on a layer that meets no terrain, stays out of the broad phase.</summary>
    const float LargeTriggerM = 400f;

    static bool Large(in JBoundingBox box)
    {
        var size = box.Max - box.Min;
        return size.X > LargeTriggerM || size.Y > LargeTriggerM || size.Z > LargeTriggerM;
    }

    static bool FieldsSense(PhysicsWorld w, int layer)
    {
        foreach (var f in w.Fields)
            if (f.Enabled && w.Layers.Collides(layer, f.Layer)) return true;
        foreach (var c in colliders)
            if (c is TerrainCollider && c.attached && w.Layers.Collides(layer, c.builtLayer)) return true;
        return false;
    }

    static JBoundingBox Box(RigidBodyShape shape, JQuaternion orientation, JVector position)
    {
        ShapeHelper.CalculateBoundingBox(shape, orientation, position, out var box);
        return box;
    }

    /// <summary>World box of one of a collider's shapes: from its body, or from the transform for a wide trigger.</summary>
    internal static JBoundingBox WorldBox(Collider c, int index) =>
        c.wide ? Box(c.shapes[index], c.transform.rotation.J(), c.transform.position.J()) : c.shapes[index].WorldBoundingBox;

    /// <summary>
    /// A radar's kilometres would span thousands of terrain triangles in the broad phase, and its box would be
    /// reinserted into the tree at every step of the fighter carrying it. Kept out of it, the volume is matched here
    /// against the few colliders on the layers it meets.
    /// </summary>
    static void SenseWide(PhysicsWorld w, Collider t, Dictionary<(Collider, Collider), bool> now)
    {
        var orientation = t.transform.rotation.J();
        var position = t.transform.position.J();
        if (!sensedReady) GatherSensed();
        foreach (var shape in t.shapes)
        {
            var box = Box(shape, orientation, position);
            // PERF: every wide trigger against every collider was the cost of a crowded sky: the colliders it may
            // meet are gathered once a pass with the box around all their shapes, and most are left at that box.
            foreach (var s in sensed)
            {
                var o = s.Collider;
                if (JBoundingBox.Disjoint(box, s.Box) || ReferenceEquals(o, t) || !w.Layers.Collides(t.builtLayer, o.builtLayer)) continue;
                if (t.attachedBody is null && o.attachedBody is null) continue;
                foreach (var other in o.shapes)
                {
                    if (JBoundingBox.Disjoint(box, other.WorldBoundingBox) || !Senses(w, t, o, shape, other)) continue;
                    if (!PhysicsWorld.Overlaps(shape, orientation, position, other)) continue;
                    now[Key(t, o)] = true;
                    break;
                }
            }
        }
    }

    readonly record struct Sensed(Collider Collider, JBoundingBox Box);

    // The colliders a wide trigger may meet this pass, in creation order, each with the box around its shapes.
    static readonly List<Sensed> sensed = new();
    static bool sensedReady;

    static void GatherSensed()
    {
        sensedReady = true;
        sensed.Clear();
        foreach (var o in colliders)
        {
            if (!o.attached || o.wide || o.shapes.Count == 0) continue;
            var box = o.shapes[0].WorldBoundingBox;
            for (var i = 1; i < o.shapes.Count; i++) box = JBoundingBox.CreateMerged(box, o.shapes[i].WorldBoundingBox);
            sensed.Add(new Sensed(o, box));
        }
    }

    static bool Senses(PhysicsWorld w, Collider trigger, Collider other, RigidBodyShape a, RigidBodyShape b)
    {
        if (!other.attached || other is WheelCollider) return false;
        // At least one side must be a rigid body; two static volumes never report each other.
        if (trigger.attachedBody is null && other.attachedBody is null) return false;
        if (trigger.attachedBody is not null && ReferenceEquals(trigger.attachedBody, other.attachedBody)) return false;
        var ta = w.TagOf(a);
        var tb = w.TagOf(b);
        return ta is not null && tb is not null && ta.Solid && tb.Solid && w.Interacts(ta, tb);
    }

    const float MinSweptTravel = 1e-3f;

    // PERF: the sweep's filters are made once; the pass in hand is read from these fields, not captured.
    static PhysicsWorld? sweepWorld;
    static Collider? sweepTrigger;
    static RigidBodyShape? sweepShape;
    static Dictionary<(Collider, Collider), bool>? sweepInto;

    static readonly DynamicTree.SweepCastFilterPre sweepPre = proxy =>
        proxy is RigidBodyShape s && sweepWorld!.TagOf(s) is { Owner: Collider o } && !ReferenceEquals(o, sweepTrigger);

    static readonly DynamicTree.SweepCastFilterPost sweepPost = result =>
    {
        if (result.Entity is RigidBodyShape s && sweepWorld!.TagOf(s) is { Owner: Collider o } && Senses(sweepWorld, sweepTrigger!, o, sweepShape!, s))
            sweepInto![Key(sweepTrigger!, o)] = true;
        return false; // keep sweeping: every collider on the path counts
    };

    static void Sweep(PhysicsWorld w, Collider t, JQuaternion orientation, Vector3 from, Vector3 to,
        Dictionary<(Collider, Collider), bool> now)
    {
        var direction = to - from;
        var distance = direction.magnitude;
        var unit = (direction / distance).J();
        var start = from.J();
        sweepWorld = w;
        sweepTrigger = t;
        sweepInto = now;
        try
        {
            foreach (var shape in t.shapes)
            {
                sweepShape = shape;
                // Shapes sit in the body's frame, so each is swept from the body's start pose.
                w.World.DynamicTree.SweepCast(shape, orientation, start, unit, distance, sweepPre, sweepPost,
                    out _, out _, out _, out _, out _);
            }
        }
        finally
        {
            sweepWorld = null;
            sweepTrigger = null;
            sweepShape = null;
            sweepInto = null;
        }
    }

    static void SendTrigger(string message, Collider a, Collider b)
    {
        if (!Alive(a) || !Alive(b)) return;
        Deliver(a, message, b);
        Deliver(b, message, a);
    }

    // ---------------- contacts ----------------

    internal sealed class ContactRecord
    {
        public readonly List<(Vector3 Point, Vector3 Normal)> Points = new();
        public Vector3 Impulse;
        public Vector3 RelativeVelocity; // of the first collider relative to the second
    }

    static readonly HashSet<Arbiter> seenArbiters = new();

    static void FindContacts(PhysicsWorld w)
    {
        // A step run from inside a contact message (never in the game) keeps to fresh sets.
        var outer = contactDepth == 0;
        var now = (outer ? spareContactPairs : null) ?? new Dictionary<(Collider, Collider), ContactRecord>(new PairKey());
        if (outer) spareContactPairs = null;
        now.Clear();
        seenArbiters.Clear();
        foreach (var r in bodies)
        {
            if (r.body is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                if (!seenArbiters.Add(arbiter)) continue;
                // An arbiter without live points still means touching: a continuous contact that stopped a fast
                // body just short of the surface keeps its arbiter but may have no point left.
                ref var data = ref arbiter.Handle.Data;
                var s1 = FindShape(w, arbiter.Body1, data.Key.Key1, data.Key.Key2, out var tag1);
                var s2 = FindShape(w, arbiter.Body2, data.Key.Key1, data.Key.Key2, out var tag2);
                if (tag1?.Owner is not Collider c1 || tag2?.Owner is not Collider c2 || s1 is null || s2 is null) continue;
                var key = Key(c1, c2);
                var flip = !ReferenceEquals(key.Item1, c1);
                if (!now.TryGetValue(key, out var record))
                {
                    record = outer && spareRecords.TryPop(out var spare) ? spare : new ContactRecord();
                    var v1 = (arbiter.Body1.Tag as Rigidbody)?.stepStartVelocity ?? Vector3.zero;
                    var v2 = (arbiter.Body2.Tag as Rigidbody)?.stepStartVelocity ?? Vector3.zero;
                    record.RelativeVelocity = flip ? v2 - v1 : v1 - v2;
                    now[key] = record;
                }
                AddPoints(record, ref data, arbiter.Body1, flip);
            }
        }
        var lists = TakeLists();
        Diff(contactPairs, now, lists);
        var previous = contactPairs;
        contactPairs = now;
        contactDepth++;
        try
        {
            foreach (var pair in lists.Exits) SendCollision("OnCollisionExit", pair, previous[pair]);
            foreach (var pair in lists.Enters) SendCollision("OnCollisionEnter", pair, now[pair]);
            foreach (var pair in lists.Stays) SendCollision("OnCollisionStay", pair, now[pair]);
        }
        finally
        {
            contactDepth--;
            GiveBack(lists);
        }
        // The records were copied into the messages: they and their set serve the next step.
        if (outer)
        {
            foreach (var record in previous.Values)
            {
                record.Points.Clear();
                record.Impulse = record.RelativeVelocity = Vector3.zero;
                spareRecords.Push(record);
            }
            previous.Clear();
            spareContactPairs = previous;
        }
    }

    // PERF: by id, not by walking the body's shapes: a terrain body holds thousands of triangles.
    static RigidBodyShape? FindShape(PhysicsWorld w, RigidBody body, ulong k1, ulong k2, out ShapeTag? tag)
    {
        tag = w.TagById(k1);
        if (tag is not null && tag.Shape.RigidBody == body) return tag.Shape;
        tag = w.TagById(k2);
        if (tag is not null && tag.Shape.RigidBody == body) return tag.Shape;
        tag = null;
        return null;
    }

    static void AddPoints(ContactRecord record, ref ContactData data, RigidBody body1, bool flip)
    {
        var mask = data.UsageMask;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref data.Contact0;
            if (i == 1) c = ref data.Contact1;
            else if (i == 2) c = ref data.Contact2;
            else if (i == 3) c = ref data.Contact3;
            var point = (body1.Position + c.RelativePosition1).V();
            // Jitter's normal pushes body 2 away from body 1; ours points at the first collider of the pair.
            var normal = c.Normal.V();
            if (!flip) normal = -normal;
            record.Points.Add((point, normal));
            record.Impulse += c.Normal.V() * c.Impulse;
        }
    }

    static void SendCollision(string message, (Collider, Collider) pair, ContactRecord record)
    {
        var (a, b) = pair;
        if (!Alive(a) || !Alive(b)) return;
        var forA = new ContactPoint[record.Points.Count];
        var forB = new ContactPoint[record.Points.Count];
        for (var i = 0; i < record.Points.Count; i++)
        {
            var (p, n) = record.Points[i];
            forA[i] = new ContactPoint(p, n, a, b, 0);
            forB[i] = new ContactPoint(p, -n, b, a, 0);
        }
        Deliver(a, message, new Collision(b, record.RelativeVelocity, record.Impulse, forA));
        Deliver(b, message, new Collision(a, -record.RelativeVelocity, record.Impulse, forB));
    }

    // ---------------- pairs and delivery ----------------

    static (Collider, Collider) Key(Collider a, Collider b) => a.order <= b.order ? (a, b) : (b, a);

    sealed class PairLists
    {
        public readonly List<(Collider, Collider)> Enters = new(), Stays = new(), Exits = new();
    }

    // A message may run a pass of its own (a script stepping the world), so each pass takes its own lists.
    static PairLists TakeLists() => spareLists.TryPop(out var lists) ? lists : new PairLists();

    static void GiveBack(PairLists lists)
    {
        lists.Enters.Clear();
        lists.Stays.Clear();
        lists.Exits.Clear();
        spareLists.Push(lists);
    }

    static readonly Comparison<(Collider, Collider)> byOrder = (x, y) =>
        x.Item1.order != y.Item1.order ? x.Item1.order.CompareTo(y.Item1.order) : x.Item2.order.CompareTo(y.Item2.order);

    static void Diff<T>(Dictionary<(Collider, Collider), T> before, Dictionary<(Collider, Collider), T> now, PairLists into)
    {
        foreach (var pair in now.Keys) (before.ContainsKey(pair) ? into.Stays : into.Enters).Add(pair);
        foreach (var pair in before.Keys)
            if (!now.ContainsKey(pair)) into.Exits.Add(pair);
        into.Enters.Sort(byOrder);
        into.Stays.Sort(byOrder);
        into.Exits.Sort(byOrder);
    }

    /// <summary>Calls the message on every script of the collider's object and, when different, of its body's object.</summary>
    static void Deliver(Collider receiver, string message, object argument)
    {
        var go = receiver.gameObject;
        Invoke(go, message, argument);
        var body = receiver.attachedBody;
        if (body is not null && Alive(body) && !ReferenceEquals(body.gameObject, go)) Invoke(body.gameObject, message, argument);
    }

    static void Invoke(GameObject go, string message, object argument)
    {
        // Disabled scripts hear contacts too: a detector may be switched on by its first contact.
        if (Alive(go) && go.activeInHierarchy) Messages.Send(go, message, argument, true, SendMessageOptions.DontRequireReceiver);
    }

    sealed class PairKey : IEqualityComparer<(Collider, Collider)>
    {
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((Collider, Collider) p) => HashCode.Combine(p.Item1.order, p.Item2.order);
    }

    // ---------------- floating origin ----------------

    internal static void ShiftOrigin(Vector3 offset)
    {
        SyncIfDirty();
        var w = World;
        w.Shift(offset.J());
        foreach (var r in bodies)
        {
            if (r.seen) r.seenPosition += offset;
            if (r.movePosition is { } p) r.movePosition = p + offset;
            r.stepStartCentre += offset;
        }
        foreach (var c in colliders)
        {
            if (!c.attached || c.attachedBody is not null) continue;
            c.builtPosition += offset;
        }
    }
}
