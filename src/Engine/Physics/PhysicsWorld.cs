using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.InteropServices;

namespace Brazenwings.Engine;

/// <summary>What the world knows about one Jitter shape: whose it is, its layer and whether it only senses.</summary>
internal sealed class ShapeTag
{
    public ShapeTag(RigidBodyShape shape, object owner, int order)
    {
        Shape = shape;
        Owner = owner;
        Order = order;
    }

    public RigidBodyShape Shape { get; }
    /// <summary>The collider (or test stand-in) this shape belongs to; terrain triangles change hands when tiles trade places.</summary>
    public object Owner { get; set; }
    /// <summary>Creation order of the owner: callbacks and query results with equal keys sort by it.</summary>
    public int Order { get; set; }
    public int Layer;
    public bool IsTrigger;
    /// <summary>False while the owner's body has collision detection switched off.</summary>
    public bool Solid = true;
    /// <summary>Set on the triangles of a terrain: rays go to the exact grid walk instead.</summary>
    public HeightFieldPlacement? Field;
}

/// <summary>A height field placed in the world: its origin and the static body carrying its triangles.</summary>
internal sealed class HeightFieldPlacement
{
    public HeightFieldPlacement(HeightField field, object owner, int order)
    {
        Field = field;
        Owner = owner;
        Order = order;
    }

    public HeightField Field { get; }
    public object Owner { get; }
    public int Order { get; }
    public JVector Origin;
    public int Layer;
    public bool Enabled = true;
    public RigidBody? Body;
    /// <summary>The triangles' mesh, kept so that new heights can move its vertices in place.</summary>
    public TriangleMesh? Mesh;
    /// <summary>The triangles' tags, in the body's shape order.</summary>
    public ShapeTag[] Tags = [];
}

internal struct QueryHit
{
    public object Owner;
    public int Order;
    public JVector Point;
    public JVector Normal;
    public float Distance;
}

/// <summary>
/// The Jitter world with what Jitter lacks: layers and a collision matrix, pairs of owners that ignore each
/// other, triggers that never make contacts, height fields, and queries that filter by layer mask.
/// Single-threaded by design: callbacks and queries run on the main thread.
/// </summary>
internal sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    readonly Dictionary<ulong, ShapeTag> tags = new();
    readonly HashSet<(object, object)> ignoredPairs = new(new PairComparer());
    // Bodies held by a joint that does not let them collide with each other.
    readonly Dictionary<(object, object), int> jointedPairs = new(new PairComparer());
    readonly List<HeightFieldPlacement> fields = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    // Filter state of the query in progress; cached delegates avoid an allocation per ray.
    int queryMask;
    bool queryTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    Func<ShapeTag, bool>? queryExtra;
    // PERF: the ray's filter is made once and reads the caller's from this field; a lambda per ray was garbage.
    Func<ShapeTag, bool>? rayExtra;
    readonly Func<ShapeTag, bool> rayFilter;
    JVector rayOrigin, rayDirection, rayBestNormal;
    float rayBest;
    RigidBodyShape? rayBestShape;

    public PhysicsWorld()
    {
        World = new World();
        World.BroadPhaseFilter = this;
        // Two static bodies never touch: keep their overlaps (the sea under every terrain triangle) out of the pair set.
        var treeFilter = World.DynamicTree.Filter;
        World.DynamicTree.Filter = (a, b) =>
            !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static })
            && (treeFilter is null || treeFilter(a, b));
        World.Gravity = new JVector(0, -9.81f, 0);
        World.SubstepCount = 2;
        World.SolverIterations = (6, 2);
        rayPre = proxy =>
        {
            if (!Accept(proxy)) return false;
            if (proxy is not TriangleShape triangle) return true;
            // Jitter's triangles face one way; ours are hit from either side, so test them here.
            if (TriangleRay(triangle, rayOrigin, rayDirection, out var t, out var n) && t < rayBest)
            {
                rayBest = t;
                rayBestNormal = n;
                rayBestShape = triangle;
            }
            return false;
        };
        rayPost = result => result.Normal != JVector.Zero;
        sweepPre = proxy => Accept(proxy);
        sweepPost = _ => true;
        rayFilter = tag => tag.Field is null && (rayExtra is null || rayExtra(tag));
    }

    public World World { get; }
    public LayerCollisionMatrix Layers { get; } = new();
    public IReadOnlyList<HeightFieldPlacement> Fields => fields;

    public void Dispose() => World.Dispose();

    // ---------- registry ----------

    public ShapeTag Register(RigidBodyShape shape, object owner, int order, int layer, bool trigger)
    {
        var tag = new ShapeTag(shape, owner, order) { Layer = layer, IsTrigger = trigger };
        tags[shape.ShapeId] = tag;
        return tag;
    }

    public void Unregister(RigidBodyShape shape) => tags.Remove(shape.ShapeId);

    public ShapeTag? TagOf(RigidBodyShape shape) => tags.GetValueOrDefault(shape.ShapeId);

    public ShapeTag? TagById(ulong shapeId) => tags.GetValueOrDefault(shapeId);

    public void SetIgnored(object a, object b, bool ignore)
    {
        if (ignore) ignoredPairs.Add((a, b));
        else ignoredPairs.Remove((a, b));
    }

    public bool IsIgnored(object a, object b) => ignoredPairs.Count > 0 && ignoredPairs.Contains((a, b));

    public void SetJointed(RigidBody a, RigidBody b, bool jointed)
    {
        var key = ((object)a, (object)b);
        var count = jointedPairs.GetValueOrDefault(key) + (jointed ? 1 : -1);
        if (count > 0) jointedPairs[key] = count;
        else jointedPairs.Remove(key);
    }

    public void Forget(object owner) => ignoredPairs.RemoveWhere(p => ReferenceEquals(p.Item1, owner) || ReferenceEquals(p.Item2, owner));

    /// <summary>Places a height field with a static body of its triangles, for contacts and sweeps.</summary>
    public void AddField(HeightFieldPlacement placement)
    {
        fields.Add(placement);
        RebuildField(placement);
    }

    public void RebuildField(HeightFieldPlacement placement)
    {
        RemoveFieldBody(placement);
        if (!placement.Enabled) return;
        var (vertices, indices) = placement.Field.Triangulate();
        var mesh = new TriangleMesh(vertices, indices);
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var shapes = TriangleShape.CreateAllShapes(mesh).ToArray();
        placement.Tags = new ShapeTag[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
            tags[shapes[i].ShapeId] = placement.Tags[i] = new ShapeTag(shapes[i], placement.Owner, placement.Order) { Layer = placement.Layer, Field = placement };
        body.Tag = placement;
        placement.Body = body;
        placement.Mesh = mesh;
        WithReservedBoxes(placement, () =>
        {
            body.Position = placement.Origin;
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        });
    }

    /// <summary>
    /// Runs what puts the field's triangles into the broad phase (adding or moving them) while every triangle spans
    /// the whole height range, then puts the real heights back. Their tree boxes keep that room, so later heights
    /// only refresh the boxes: re-inserting 8192 triangles costs some 30 ms a tile.
    /// </summary>
    void WithReservedBoxes(HeightFieldPlacement placement, Action insert)
    {
        if (placement.Mesh is not { } mesh || placement.Body is not { } body)
        {
            insert();
            if (placement.Body is { } b) Settle(b);
            return;
        }
        var field = placement.Field;
        var span = Vertices(mesh);
        var real = span.ToArray();
        float low = Math.Min(0f, field.MinHeight), high = Math.Max(field.Ceiling, field.MaxHeight);
        // A checkerboard of the two ends: every triangle of a cell has a corner at each.
        for (var z = 0; z < field.Depth; z++)
            for (var x = 0; x < field.Width; x++)
                span[z * field.Width + x] = new JVector(x * field.CellSizeX, ((x + z) & 1) == 0 ? low : high, z * field.CellSizeZ);
        insert();
        // Into the tree while tall, then the real heights inside that room.
        RefreshBoxes(body);
        real.CopyTo(span);
        RefreshBoxes(body);
        Settle(body);
    }

    /// <summary>
    /// A static body that has been placed or moved: its boxes brought up to date once and its shapes taken off the
    /// tree's per-step update. PERF: left active, the 73000 terrain triangles cost some 20 ms every step.
    /// </summary>
    public void Settle(RigidBody body)
    {
        if (body.MotionType != MotionType.Static) return;
        // Inactive shapes are not refreshed by the step: bring them up to date here.
        RefreshBoxes(body);
        var tree = World.DynamicTree;
        foreach (var shape in body.Shapes)
            if (tree.IsActive(shape)) tree.DeactivateProxy(shape);
    }

    static Span<JVector> Vertices(TriangleMesh mesh) =>
        MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Vertices), mesh.Vertices.Length);

    /// <summary>New boxes for the triangles; only one that has outgrown its room in the tree is moved there.</summary>
    void RefreshBoxes(RigidBody body)
    {
        var nodes = World.DynamicTree.Nodes;
        foreach (var shape in body.Shapes)
        {
            if (shape is not IUpdatableBoundingBox box) continue;
            box.UpdateWorldBoundingBox(0f);
            var bounds = shape.WorldBoundingBox;
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node < (uint)nodes.Length && nodes[node].ExpandedBox.Contains(bounds)) continue;
            World.DynamicTree.Update(shape);
            nodes = World.DynamicTree.Nodes;
        }
    }

    /// <summary>
    /// New heights on the same grid: the triangles' vertices and normals change in place and their boxes are
    /// refreshed, in one go, so the old surface holds until the new one is whole. False when the mesh cannot
    /// take them (the caller rebuilds).
    /// </summary>
    public bool UpdateFieldHeights(HeightFieldPlacement placement)
    {
        if (placement.Body is not { } body || placement.Mesh is not { } mesh) return false;
        var field = placement.Field;
        var current = mesh.Vertices;
        if (current.Length != field.Width * field.Depth) return false;
        var vertices = Vertices(mesh);
        var triangles = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Indices), mesh.Indices.Length);
        // Keep each triangle's normal on the side the mesh chose for it.
        Span<bool> flipped = triangles.Length <= 16384 ? stackalloc bool[triangles.Length] : new bool[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            ref var t = ref triangles[i];
            var n = JVector.Cross(vertices[t.IndexB] - vertices[t.IndexA], vertices[t.IndexC] - vertices[t.IndexA]);
            flipped[i] = JVector.Dot(n, t.Normal) < 0;
        }
        for (var z = 0; z < field.Depth; z++)
            for (var x = 0; x < field.Width; x++)
                vertices[z * field.Width + x] = new JVector(x * field.CellSizeX, field[x, z], z * field.CellSizeZ);
        for (var i = 0; i < triangles.Length; i++)
        {
            ref var t = ref triangles[i];
            var n = JVector.Normalize(JVector.Cross(vertices[t.IndexB] - vertices[t.IndexA], vertices[t.IndexC] - vertices[t.IndexA]));
            t.Normal = flipped[i] ? -n : n;
        }
        RefreshBoxes(body);
        return true;
    }

    public void RemoveField(HeightFieldPlacement placement)
    {
        RemoveFieldBody(placement);
        fields.Remove(placement);
    }

    void RemoveFieldBody(HeightFieldPlacement placement)
    {
        placement.Mesh = null;
        placement.Tags = [];
        if (placement.Body is null) return;
        foreach (var shape in placement.Body.Shapes) tags.Remove(shape.ShapeId);
        World.Remove(placement.Body);
        placement.Body = null;
    }

    public void MoveField(HeightFieldPlacement placement, JVector origin)
    {
        var from = placement.Origin;
        placement.Origin = origin;
        if (placement.Body is not { } body) return;
        // Traded its triangles already: the ones it holds lie where it now stands.
        if ((body.Position - origin).LengthSquared() < 1e-4f) return;
        // A floating-origin shift moves each tile onto the place of one that is leaving it: the two trade their
        // triangles, which take the new heights in place, instead of moving 8192 triangles each through the tree.
        if (FieldLeaving(placement, origin) is { } other)
        {
            Trade(placement, other, from);
            return;
        }
        WithReservedBoxes(placement, () => body.Position = origin);
    }

    /// <summary>Another field of the same grid whose triangles lie at the origin while its own collider has moved on.</summary>
    HeightFieldPlacement? FieldLeaving(HeightFieldPlacement placement, JVector origin)
    {
        var f = placement.Field;
        foreach (var q in fields)
        {
            if (ReferenceEquals(q, placement) || q.Body is not { } b || q.Mesh is null || !q.Enabled) continue;
            if ((b.Position - origin).LengthSquared() > 1e-4f) continue;
            var g = q.Field;
            if (g.Width != f.Width || g.Depth != f.Depth || g.CellSizeX != f.CellSizeX || g.CellSizeZ != f.CellSizeZ) continue;
            if (q.Owner is not Collider c || !c || (c.transform.position.J() - q.Origin).LengthSquared() < 1e-4f) continue;
            return q;
        }
        return null;
    }

    void Trade(HeightFieldPlacement p, HeightFieldPlacement q, JVector from)
    {
        (p.Body, q.Body) = (q.Body, p.Body);
        (p.Mesh, q.Mesh) = (q.Mesh, p.Mesh);
        (p.Tags, q.Tags) = (q.Tags, p.Tags);
        // The triangles p gave away still lie where p was: q is there until its own move.
        q.Origin = from;
        foreach (var placement in new[] { p, q })
        {
            placement.Body!.Tag = placement;
            foreach (var tag in placement.Tags)
            {
                tag.Owner = placement.Owner;
                tag.Order = placement.Order;
                tag.Layer = placement.Layer;
                tag.Field = placement;
            }
            if (!UpdateFieldHeights(placement)) RebuildField(placement);
        }
    }

    public void SetFieldLayer(HeightFieldPlacement placement, int layer)
    {
        placement.Layer = layer;
        if (placement.Body is null) return;
        foreach (var shape in placement.Body.Shapes)
            if (tags.TryGetValue(shape.ShapeId, out var tag)) tag.Layer = layer;
    }

    // ---------- pair filtering ----------

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (!tags.TryGetValue(a.ShapeId, out var ta) || !tags.TryGetValue(b.ShapeId, out var tb)) return true;
        // Triggers sense through our own overlap pass; they never push.
        if (ta.IsTrigger || tb.IsTrigger || !ta.Solid || !tb.Solid) return false;
        if (!Layers.Collides(ta.Layer, tb.Layer)) return false;
        if (jointedPairs.Count > 0 && a.RigidBody is { } ra && b.RigidBody is { } rb && jointedPairs.ContainsKey((ra, rb))) return false;
        return !IsIgnored(ta.Owner, tb.Owner);
    }

    /// <summary>Whether two shapes would make contacts (layers, ignored pairs), ignoring the trigger flag.</summary>
    public bool Interacts(ShapeTag a, ShapeTag b) =>
        !ReferenceEquals(a.Owner, b.Owner) && Layers.Collides(a.Layer, b.Layer) && !IsIgnored(a.Owner, b.Owner);

    // ---------- queries ----------

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !tags.TryGetValue(shape.ShapeId, out var tag)) return false;
        if ((queryMask & (1 << tag.Layer)) == 0) return false;
        if (tag.IsTrigger && !queryTriggers) return false;
        return queryExtra is null || queryExtra(tag);
    }

    /// <summary>Nearest hit along a ray (direction normalised inside), height fields included.</summary>
    public bool RayCast(JVector origin, JVector direction, float maxDistance, int mask, bool triggers, out QueryHit hit,
        Func<ShapeTag, bool>? extra = null)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0) || !(maxDistance >= 0)) return false;
        var d = direction * (1f / length);
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        queryMask = mask;
        queryTriggers = triggers;
        queryExtra = extra;
        var found = false;
        // Jitter's tree walk, with terrain triangles left out: the grid walk below is exact and cheaper.
        rayExtra = extra;
        queryExtra = rayFilter;
        rayOrigin = origin;
        rayDirection = d;
        rayBest = limit;
        rayBestShape = null;
        if (World.DynamicTree.RayCast(origin, d, limit, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            && proxy is RigidBodyShape shape && tags.TryGetValue(shape.ShapeId, out var tag) && lambda <= rayBest)
        {
            hit = new QueryHit { Owner = tag.Owner, Order = tag.Order, Point = origin + d * lambda, Normal = normal, Distance = lambda };
            limit = lambda;
            found = true;
        }
        else if (rayBestShape is not null && tags.TryGetValue(rayBestShape.ShapeId, out var triangleTag))
        {
            hit = new QueryHit { Owner = triangleTag.Owner, Order = triangleTag.Order, Point = origin + d * rayBest, Normal = rayBestNormal, Distance = rayBest };
            limit = rayBest;
            found = true;
        }
        rayBestShape = null;
        queryExtra = null;
        rayExtra = null;
        foreach (var field in fields)
        {
            if (!field.Enabled || (mask & (1 << field.Layer)) == 0) continue;
            if (field.Field.RayCast(origin - field.Origin, d, limit, out var t, out var n) && (!found || t < limit))
            {
                hit = new QueryHit { Owner = field.Owner, Order = field.Order, Point = origin + d * t, Normal = n, Distance = t };
                limit = t;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider along a ray, nearest hit of each, sorted by distance.</summary>
    public void RayCastAll(JVector origin, JVector direction, float maxDistance, int mask, bool triggers, List<QueryHit> results)
    {
        results.Clear();
        var length = direction.Length();
        if (!(length > 0) || !(maxDistance >= 0)) return;
        var d = direction * (1f / length);
        queryMask = mask;
        queryTriggers = triggers;
        queryExtra = null;
        candidates.Clear();
        World.DynamicTree.Query(candidates, origin, d);
        var nearest = new Dictionary<object, QueryHit>(ReferenceEqualityComparer.Instance);
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var tag = tags[shape.ShapeId];
            if (tag.Field is not null) continue;
            JVector normal;
            float lambda;
            if (shape is TriangleShape triangle)
            {
                if (!TriangleRay(triangle, origin, d, out lambda, out normal) || lambda > maxDistance) continue;
            }
            else if (!shape.RayCast(origin, d, out normal, out lambda) || normal == JVector.Zero || lambda > maxDistance) continue;
            if (nearest.TryGetValue(tag.Owner, out var known) && known.Distance <= lambda) continue;
            nearest[tag.Owner] = new QueryHit { Owner = tag.Owner, Order = tag.Order, Point = origin + d * lambda, Normal = normal, Distance = lambda };
        }
        foreach (var field in fields)
        {
            if (!field.Enabled || (mask & (1 << field.Layer)) == 0) continue;
            if (field.Field.RayCast(origin - field.Origin, d, maxDistance, out var t, out var n))
                nearest[field.Owner] = new QueryHit { Owner = field.Owner, Order = field.Order, Point = origin + d * t, Normal = n, Distance = t };
        }
        results.AddRange(nearest.Values);
        results.Sort((x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Order.CompareTo(y.Order));
    }

    /// <summary>First collider met by a sphere swept along a direction; shapes it starts inside are skipped.</summary>
    public bool SphereCast(JVector origin, float radius, JVector direction, float maxDistance, int mask, bool triggers, out QueryHit hit,
        Func<ShapeTag, bool>? extra = null)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0) || !(radius >= 0)) return false;
        var d = direction * (1f / length);
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        queryMask = mask;
        queryTriggers = triggers;
        queryExtra = extra;
        var ok = World.DynamicTree.SweepCastSphere(radius, origin, d, limit, sweepPre, SweepSkipsOverlap,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        queryExtra = null;
        if (!ok || proxy is not RigidBodyShape shape || !tags.TryGetValue(shape.ShapeId, out var tag)) return false;
        // Jitter's normal points from the query sphere towards the target; a surface normal faces back.
        if (JVector.Dot(normal, d) > 0) normal = -normal;
        hit = new QueryHit { Owner = tag.Owner, Order = tag.Order, Point = pointB, Normal = JVector.Normalize(normal), Distance = lambda };
        return true;
    }

    /// <summary>Two-sided ray test against one mesh triangle; the normal faces the ray.</summary>
    static bool TriangleRay(TriangleShape triangle, JVector origin, JVector d, out float t, out JVector normal)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        normal = JVector.Zero;
        if (!HeightField.RayTriangle(origin, d, a, b, c, 1e-5f, 0f, out t)) return false;
        normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        if (JVector.Dot(normal, d) > 0) normal = -normal;
        return true;
    }

    static bool SweepSkipsOverlap(DynamicTree.SweepCastResult result) => result.Lambda > 0;

    /// <summary>Every shape owner overlapping a sphere, in creation order, each once.</summary>
    public void OverlapSphere(JVector center, float radius, int mask, bool triggers, List<ShapeTag> results)
    {
        var sphere = new SupportPrimitives.Sphere(radius);
        OverlapConvex(sphere, JQuaternion.Identity, center, new JBoundingBox(center - new JVector(radius), center + new JVector(radius)),
            mask, triggers, results);
    }

    public void OverlapConvex<T>(in T support, JQuaternion orientation, JVector position, JBoundingBox box, int mask, bool triggers,
        List<ShapeTag> results) where T : ISupportMappable
    {
        results.Clear();
        queryMask = mask;
        queryTriggers = triggers;
        queryExtra = null;
        candidates.Clear();
        World.DynamicTree.Query(candidates, box);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var tag = tags[shape.ShapeId];
            if (seen.Contains(tag.Owner)) continue;
            if (!Overlaps(support, orientation, position, shape)) continue;
            seen.Add(tag.Owner);
            results.Add(tag);
        }
        results.Sort((x, y) => x.Order.CompareTo(y.Order));
    }

    public static bool Overlaps<T>(in T support, JQuaternion orientation, JVector position, RigidBodyShape shape) where T : ISupportMappable
    {
        var body = shape.RigidBody;
        var bodyOrientation = body?.Orientation ?? JQuaternion.Identity;
        var bodyPosition = body?.Position ?? JVector.Zero;
        return NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition);
    }

    /// <summary>Shape candidates whose boxes overlap a box, whatever their flags.</summary>
    public void Candidates(JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        World.DynamicTree.Query(into, box);
    }

    /// <summary>Moves every body and field by an offset without touching velocities or sleep.</summary>
    public void Shift(JVector offset)
    {
        foreach (var body in World.RigidBodies)
        {
            var wasActive = body.IsActive;
            body.Position += offset;
            if (!wasActive && body.MotionType == MotionType.Dynamic) body.SetActivationState(false);
        }
        foreach (var field in fields) field.Origin += offset;
    }

    sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public bool Equals((object, object) x, (object, object) y) =>
            (ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2)) ||
            (ReferenceEquals(x.Item1, y.Item2) && ReferenceEquals(x.Item2, y.Item1));

        public int GetHashCode((object, object) pair) =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item1) ^
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item2);
    }
}
