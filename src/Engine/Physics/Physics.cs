/*
 * Answers physics queries against the scene and passes settings on to PhysicsSystem, where nearly
 * all the state lives; autoSyncTransforms is the one value held here. The short overloads only
 * fill in defaults and end in one full version of each query. That version calls Prepare to bring
 * moved transforms into the world, lets Triggers settle the trigger choice, runs the query on
 * PhysicsSystem.World and turns the results into engine types, with ToHit for casts. The order
 * matters: a query run before the sync would test the old poses. The world is created the first
 * time it is asked for, so even a layer setting can bring it into being.
 */
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>Scene-wide physics settings and queries. Distances in metres; masks select layers by bit.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2. Layer numbers, as
    /// IgnoreLayerCollision takes them, must not be mixed up with it.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2, so layer 2 is skipped unless the caller passes a mask that includes it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Read afresh at each step and added only to bodies with useGravity. A new value does not wake
    /// a sleeping body, since gravity does not count as a push there. PhysicsSystem.Reset puts back
    /// (0, -9.81, 0).
    /// </summary>
    public static Vector3 gravity
    {
        get => PhysicsSystem.gravity;
        set => PhysicsSystem.gravity = value;
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSystem.queriesHitTriggers;
        set => PhysicsSystem.queriesHitTriggers = value;
    }

    /// <summary>
    /// When false, queries see the poses of the last sync, and a script that moves a transform must
    /// call SyncTransforms first. Simulate syncs whatever this says.
    /// </summary>
    public static bool autoSyncTransforms { get; set; } = true;

    /// <summary>Runs one physics step now (tests and tools; the engine loop runs the regular ones).</summary>
    public static void Simulate(float step) => PhysicsSystem.Step(step);

    /// <summary>Applies pending transform changes to bodies and colliders before a query.</summary>
    public static void SyncTransforms() => PhysicsSystem.Sync();

    // ---------- ray casts ----------

    public static bool Raycast(Vector3 origin, Vector3 direction) =>
        Raycast(origin, direction, out _, float.PositiveInfinity, DefaultRaycastLayers);

    /// <summary>
    /// An int in third place converts silently to maxDistance: Raycast(o, d, 1 &lt;&lt; 8) looks
    /// 256 m far on the default layers. Name the argument to pass a mask alone.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo) =>
        Raycast(origin, direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set before any return, so a miss hands back a default hit and not a stale one.
        hitInfo = default;
        if (!Prepare()) return false;
        if (!PhysicsSystem.World.RayCast(origin.J(), direction.J(), maxDistance, layerMask, Triggers(queryTriggerInteraction), out var hit))
            return false;
        hitInfo = ToHit(hit);
        return true;
    }

    public static bool Raycast(Ray ray) => Raycast(ray.origin, ray.direction);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo) => Raycast(ray.origin, ray.direction, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Prepare()) return [];
        var hits = new List<QueryHit>();
        PhysicsSystem.World.RayCastAll(origin.J(), direction.J(), maxDistance, layerMask, Triggers(queryTriggerInteraction), hits);
        // Keeps the order in which RayCastAll filled the list; nothing here sorts by distance.
        return hits.Select(ToHit).ToArray();
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        // The direction goes in at full length, with that length as the limit. From (0,0,0) to
        // (0,0,10) it is (0,0,10) and 10, which ends at the target only while the world's cast
        // measures maxDistance in metres, not in multiples of the direction.
        return Raycast(start, delta, out hitInfo, delta.magnitude, layerMask, queryTriggerInteraction);
    }

    // ---------- sphere queries ----------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Prepare()) return false;
        if (!PhysicsSystem.World.SphereCast(origin.J(), radius, direction.J(), maxDistance, layerMask, Triggers(queryTriggerInteraction), out var hit))
            return false;
        hitInfo = ToHit(hit);
        return true;
    }

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider touching or inside the sphere, each once, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Prepare()) return [];
        var tags = new List<ShapeTag>();
        // The loop below neither sorts nor removes duplicates, so the promise of each collider
        // once, in creation order, rests on this call.
        PhysicsSystem.World.OverlapSphere(position.J(), radius, layerMask, Triggers(queryTriggerInteraction), tags);
        var found = new List<Collider>(tags.Count);
        foreach (var tag in tags)
            if (tag.Owner is Collider c) found.Add(c);
        // Height fields keep their triangles in the tree too, so terrain shows up through them above.
        return found.ToArray();
    }

    /// <summary>
    /// Gathers the full overlap and tests its length. Its default mask leaves out layer 2, while
    /// OverlapSphere's own default takes every layer.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>
    /// Sweeps one sphere around the centre of mass in place of the body's real shapes. The sphere
    /// encloses the bounds of the solid colliders, so a long or off-centre body can report a hit
    /// sooner than its shapes would touch.
    /// </summary>
    internal static bool SweepBody(Rigidbody body, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
        QueryTriggerInteraction queryTriggerInteraction)
    {
        hitInfo = default;
        // Prepare comes first because the sync may create the Jitter body of a newly added
        // component. An inactive object has none and reports no hit.
        if (!Prepare() || body.body is null) return false;
        var radius = 0f;
        foreach (var c in PhysicsSystem.CollidersOf(body))
        {
            // Triggers are not solid and must not swell the sphere.
            if (c.isTrigger) continue;
            var b = c.bounds;
            // Half diagonal of the bounds plus their centre's distance from the centre of mass:
            // extents (1, 2, 2) give 3, and an offset of 4 makes the radius 7.
            radius = MathF.Max(radius, b.extents.magnitude + (b.center - body.worldCenterOfMass).magnitude);
        }
        // Without a solid collider there is nothing to sweep.
        if (radius <= 0) return false;
        // The filter drops the body's own colliders, which the sphere overlaps from the start.
        // Static colliders have no attachedBody and stay in. All layers are asked for, and the
        // collision matrix is not consulted here.
        if (!PhysicsSystem.World.SphereCast(body.worldCenterOfMass.J(), radius, direction.J(), maxDistance, AllLayers,
                Triggers(queryTriggerInteraction), out var hit, tag => tag.Owner is Collider c && !ReferenceEquals(c.attachedBody, body)))
            return false;
        hitInfo = ToHit(hit);
        return true;
    }

    // ---------- layers and pairs ----------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.World.Layers.SetIgnored(layer1, layer2, ignore);

    /// <summary>
    /// The matrix wraps layer numbers when reading, so 33 reads as layer 1, while setting a pair
    /// outside 0 to 31 throws.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsSystem.World.Layers.Collides(layer1, layer2);

    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // When both are null, the exception names collider1.
        if (collider1 is null || collider2 is null) throw new ArgumentNullException(collider1 is null ? nameof(collider1) : nameof(collider2));
        PhysicsSystem.World.SetIgnored(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsSystem.World.IsIgnored(collider1, collider2);

    /// <summary>
    /// Loads the collision matrix from a settings table (see <see cref="LayerCollisionMatrix.Load"/>): lines of a
    /// layer (number or name) and 32 digits, 1 collides, 0 ignored. A bad table throws and changes nothing.
    /// </summary>
    public static void LoadCollisionMatrix(string table) => PhysicsSystem.World.Layers.Load(table, LayerMask.NameToLayer);

    /// <summary>
    /// Moves every body, collider and height field by the offset, keeping velocities, contacts and sleep. Objects
    /// whose transforms the caller moves by the same offset carry on undisturbed; others are put back where their
    /// transforms are at the next step.
    /// </summary>
    public static void ShiftOrigin(Vector3 offset) => PhysicsSystem.ShiftOrigin(offset);

    // ---------- helpers ----------

    static bool Prepare()
    {
        // Cheap when nothing moved. A few moved transforms are synced alone, and more than 128
        // lead to a whole sync. It does nothing while a sync is already running, so a query made
        // from inside one does not recurse.
        if (autoSyncTransforms) PhysicsSystem.SyncIfDirty();
        return true;
    }

    /// <summary>
    /// UseGlobal, and any value not named here, takes the global setting as it stands at the moment
    /// of the query.
    /// </summary>
    static bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => PhysicsSystem.queriesHitTriggers,
    };

    /// <summary>
    /// The collider stays null when the owner of the hit is not a Collider; point, normal and
    /// distance are filled in either way.
    /// </summary>
    static RaycastHit ToHit(QueryHit hit) => new()
    {
        m_Collider = hit.Owner as Collider,
        point = hit.Point.V(),
        normal = hit.Normal.V(),
        distance = hit.Distance,
    };
}
