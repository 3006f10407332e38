using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// Base of every collider. A collider joins the rigid body on its own object or its nearest ancestor with one;
/// without any it is static. Shapes are (re)built lazily at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    bool m_Enabled = true;
    bool m_IsTrigger;
    PhysicMaterial? m_Material;

    [NonSerialized] internal readonly int order;
    [NonSerialized] internal Rigidbody? attachedBody;
    [NonSerialized] internal bool attached;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new();
    [NonSerialized] internal readonly List<ShapeTag> tags = new();
    [NonSerialized] internal RigidBody? staticBody;
    /// <summary>A kilometre-wide trigger kept out of the broad phase; its shapes ride the transform (see PhysicsSystem).</summary>
    [NonSerialized] internal bool wide;
    [NonSerialized] internal bool shapeDirty = true;
    // Pose of this collider relative to its body (or in the world when static) when the shapes were built.
    [NonSerialized] internal Vector3 builtPosition;
    [NonSerialized] internal Quaternion builtRotation = Quaternion.identity;
    [NonSerialized] internal Vector3 builtScale = Vector3.one;
    [NonSerialized] internal int builtLayer;

    protected Collider()
    {
        order = PhysicsSystem.Register(this);
    }

    internal override bool EnabledSelf => m_Enabled;
    internal override void EngineEnable() => PhysicsSystem.MarkDirty();
    internal override void EngineDeactivated() => PhysicsSystem.MarkDirty();
    internal override void EngineRemoved() => PhysicsSystem.MarkDirty();

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            PhysicsSystem.MarkDirty();
        }
    }

    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            foreach (var tag in tags) tag.IsTrigger = value;
            // Mass and centre of mass come from solid shapes only.
            if (attachedBody is { } body) body.massDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    public PhysicMaterial? sharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            ApplyMaterial();
        }
    }

    public PhysicMaterial? material
    {
        get => m_Material ??= new PhysicMaterial(name + " (Instance)");
        set => sharedMaterial = value;
    }

    public float contactOffset { get; set; } = 0.01f;

    /// <summary>The rigid body this collider is part of, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            PhysicsSystem.SyncIfDirty();
            return attached ? attachedBody : FindBody();
        }
    }

    internal Rigidbody? FindBody()
    {
        var body = GetComponentInParent<Rigidbody>();
        return body is not null && body.gameObject.activeInHierarchy ? body : null;
    }

    internal bool WantsShapes => m_Enabled && this != null && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>World bounds of the collider's shapes; zero-sized at its position when it has none.</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsSystem.SyncIfDirty();
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var box = PhysicsSystem.WorldBox(this, 0);
            for (var i = 1; i < shapes.Count; i++) box = JBoundingBox.CreateMerged(box, PhysicsSystem.WorldBox(this, i));
            var b = new Bounds();
            b.SetMinMax(box.Min.V(), box.Max.V());
            return b;
        }
    }

    /// <summary>The point of the collider nearest to a position; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        PhysicsSystem.SyncIfDirty();
        var best = position;
        var bestDistance = float.MaxValue;
        foreach (var shape in shapes)
        {
            var body = shape.RigidBody;
            if (body is null) continue;
            var point = new Jitter2.Collision.SupportPrimitives.Point();
            var p = position.J();
            if (Jitter2.Collision.NarrowPhase.PointTest(shape, JMatrix.CreateFromQuaternion(body.Orientation), body.Position, p)) return position;
            if (Jitter2.Collision.NarrowPhase.Distance(point, shape, JQuaternion.Identity, body.Orientation, p, body.Position,
                    out _, out var pointB, out _, out var distance) && distance < bestDistance)
            {
                bestDistance = distance;
                best = pointB.V();
            }
        }
        return best;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        PhysicsSystem.SyncIfDirty();
        hitInfo = default;
        var found = false;
        var limit = maxDistance;
        var origin = ray.origin.J();
        var direction = ray.direction.J();
        if (this is TerrainCollider { placement: { } placement } && placement.Field.RayCast(origin - placement.Origin, direction, limit, out var t, out var n))
        {
            hitInfo = new RaycastHit { m_Collider = this, point = (origin + direction * t).V(), normal = n.V(), distance = t };
            return true;
        }
        foreach (var shape in shapes)
        {
            if (!shape.RayCast(origin, direction, out var normal, out var lambda) || normal == JVector.Zero || lambda > limit) continue;
            limit = lambda;
            found = true;
            hitInfo = new RaycastHit { m_Collider = this, point = (origin + direction * lambda).V(), normal = normal.V(), distance = lambda };
        }
        return found;
    }

    /// <summary>The collider's shapes in its own frame (scale applied), moved by the given offset.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation);

    internal void ApplyMaterial()
    {
        var body = attachedBody?.body ?? staticBody;
        if (body is null) return;
        var friction = m_Material?.dynamicFriction ?? 0.6f;
        var bounce = m_Material?.bounciness ?? 0f;
        // Jitter keeps one material per body: the body takes its first solid collider's.
        body.Friction = friction;
        body.Restitution = bounce;
    }

    protected static RigidBodyShape Place(RigidBodyShape shape, JVector offset, JMatrix rotation) =>
        offset == JVector.Zero && rotation == JMatrix.Identity ? shape : new TransformedShape(shape, offset, rotation);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
}

public class BoxCollider : Collider
{
    Vector3 m_Center;
    Vector3 m_Size = Vector3.one;

    public Vector3 center { get => m_Center; set { m_Center = value; Changed(); } }
    public Vector3 size { get => m_Size; set { m_Size = value; Changed(); } }

    void Changed()
    {
        shapeDirty = true;
        PhysicsSystem.MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        var s = Vector3.Scale(m_Size, scale);
        var box = new BoxShape(MathF.Max(MathF.Abs(s.x), 1e-4f), MathF.Max(MathF.Abs(s.y), 1e-4f), MathF.Max(MathF.Abs(s.z), 1e-4f));
        into.Add(Place(box, offset + JVector.Transform(Vector3.Scale(m_Center, scale).J(), rotation), rotation));
    }
}

public class SphereCollider : Collider
{
    Vector3 m_Center;
    float m_Radius = 0.5f;

    public Vector3 center { get => m_Center; set { m_Center = value; Changed(); } }
    public float radius { get => m_Radius; set { m_Radius = value; Changed(); } }

    void Changed()
    {
        shapeDirty = true;
        PhysicsSystem.MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        var r = MathF.Max(MathF.Abs(m_Radius) * MaxAbs(scale), 1e-4f);
        into.Add(Place(new SphereShape(r), offset + JVector.Transform(Vector3.Scale(m_Center, scale).J(), rotation), rotation));
    }
}

public class CapsuleCollider : Collider
{
    Vector3 m_Center;
    float m_Radius = 0.5f;
    float m_Height = 2f;
    int m_Direction = 1;

    public Vector3 center { get => m_Center; set { m_Center = value; Changed(); } }
    public float radius { get => m_Radius; set { m_Radius = value; Changed(); } }
    public float height { get => m_Height; set { m_Height = value; Changed(); } }
    /// <summary>Axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int direction { get => m_Direction; set { m_Direction = Math.Clamp(value, 0, 2); Changed(); } }

    void Changed()
    {
        shapeDirty = true;
        PhysicsSystem.MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        var axisScale = MathF.Abs(scale[m_Direction]);
        var radialScale = m_Direction switch
        {
            0 => MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)),
            1 => MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z)),
            _ => MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y)),
        };
        var r = MathF.Max(MathF.Abs(m_Radius) * radialScale, 1e-4f);
        var length = MathF.Max(m_Height * axisScale - 2 * r, 0);
        // Jitter's capsule runs along Y; turn it onto the chosen axis.
        var turn = m_Direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2),
            2 => JMatrix.CreateRotationX(MathF.PI / 2),
            _ => JMatrix.Identity,
        };
        var place = offset + JVector.Transform(Vector3.Scale(m_Center, scale).J(), rotation);
        into.Add(new TransformedShape(new CapsuleShape(r, length), place, rotation * turn));
    }
}

/// <summary>A collider over a triangle mesh: convex (its hull) or the triangles themselves (static or kinematic use).</summary>
public class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    bool m_Convex;

    Mesh? m_SharedMesh;

    public bool convex { get => m_Convex; set { m_Convex = value; Changed(); } }

    /// <summary>The mesh to collide with, read when assigned: assign it again after changing the mesh.</summary>
    public Mesh? sharedMesh
    {
        get => m_SharedMesh;
        set
        {
            m_SharedMesh = value;
            if (value is null) SetGeometry([], []);
            else SetGeometry(value.vertices, value.triangles);
        }
    }

    /// <summary>Sets the geometry directly: vertices in the collider's own frame, three indices per triangle.</summary>
    internal void SetGeometry(Vector3[] meshVertices, int[] meshTriangles)
    {
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(meshTriangles));
        foreach (var index in meshTriangles)
            if (index < 0 || index >= meshVertices.Length) throw new ArgumentException("triangle index out of range", nameof(meshTriangles));
        vertices = meshVertices;
        triangles = meshTriangles;
        Changed();
    }

    void Changed()
    {
        shapeDirty = true;
        PhysicsSystem.MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        if (triangles.Length < 3) return;
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            placed[i] = offset + JVector.Transform(Vector3.Scale(vertices[i], scale).J(), rotation);
        if (m_Convex)
        {
            into.Add(new PointCloudShape(placed));
            return;
        }
        // Drop degenerate triangles: Jitter cannot build a normal for them.
        var kept = new List<int>(triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = placed[triangles[i]];
            var b = placed[triangles[i + 1]];
            var c = placed[triangles[i + 2]];
            if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            kept.Add(triangles[i]);
            kept.Add(triangles[i + 1]);
            kept.Add(triangles[i + 2]);
        }
        if (kept.Count == 0) return;
        var mesh = new TriangleMesh(placed, kept.ToArray());
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}

/// <summary>Collides with a terrain tile's height field; always static, placed at its object's position.</summary>
public class TerrainCollider : Collider
{
    HeightField? m_Field;
    TerrainData? m_Data;
    [NonSerialized] int builtVersion = -1;
    [NonSerialized] internal HeightFieldPlacement? placement;
    /// <summary>The field's heights changed on the same grid: the next sync moves the triangles in place.</summary>
    [NonSerialized] internal bool heightsDirty;

    /// <summary>The terrain tile's heights; the collider follows their changes at the next step or query.</summary>
    public TerrainData? terrainData
    {
        get => m_Data;
        set
        {
            m_Data = value;
            builtVersion = -1;
            RefreshFromData();
        }
    }

    /// <summary>Whether the terrain data holds heights the collider has not read yet.</summary>
    internal bool HeightsStale => m_Data is not null && m_Data.HeightsVersion != builtVersion;

    internal void RefreshFromData()
    {
        if (m_Data is null || m_Data.HeightsVersion == builtVersion) return;
        var n = m_Data.heightmapResolution;
        var size = m_Data.size;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = m_Data.GetHeight(x, z);
        var cellX = size.x / (n - 1);
        var cellZ = size.z / (n - 1);
        if (m_Field is { } f && f.Width == n && f.Depth == n && f.CellSizeX == cellX && f.CellSizeZ == cellZ)
        {
            f.Ceiling = size.y;
            f.SetHeights(heights);
        }
        else heightField = new HeightField(n, n, cellX, cellZ, heights) { Ceiling = size.y };
        builtVersion = m_Data.HeightsVersion;
    }

    public HeightField? heightField
    {
        get => m_Field;
        set
        {
            if (m_Field is not null) m_Field.Changed -= HeightsChanged;
            m_Field = value;
            if (m_Field is not null) m_Field.Changed += HeightsChanged;
            shapeDirty = true;
            PhysicsSystem.MarkDirty();
        }
    }

    void HeightsChanged()
    {
        heightsDirty = true;
        PhysicsSystem.MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix rotation)
    {
        // The field keeps its own triangles (see PhysicsWorld.AddField).
    }
}
