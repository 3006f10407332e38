/*
 * Supplies the value types for shape queries (rectangle, box, rays and plane) and the helpers that
 * cull boxes against a view frustum. Rect and Bounds store a compact form and work out their edges
 * on reading, so setting a min or max edge rewrites the stored fields. The rays normalise their
 * direction when it is set, so distances from Bounds.IntersectRay and Plane.Raycast are in world
 * units and can go straight into GetPoint. To cull, fill the planes with CalculateFrustumPlanes
 * once per matrix, then pass them to TestPlanesAABB for the boxes. The shapes are mutable structs,
 * so editing a copy read from a property does not change its owner.
 */
using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>An axis-aligned rectangle; y grows upwards in world use and downwards in screen-space UI use.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// The stored corner is the minimum only while width and height are not negative. With x = 5
    /// and width = -3 it is the right edge, and xMin and xMax sort the two ends into 2 and 5.
    /// </summary>
    float m_XMin;
    float m_YMin;
    float m_Width;
    float m_Height;

    public Rect(float x, float y, float width, float height) { m_XMin = x; m_YMin = y; m_Width = width; m_Height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The arguments are not sorted: a max below its min is stored as a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float x { readonly get => m_XMin; set => m_XMin = value; }
    public float y { readonly get => m_YMin; set => m_YMin = value; }
    public float width { readonly get => m_Width; set => m_Width = value; }
    public float height { readonly get => m_Height; set => m_Height = value; }

    public Vector2 position { readonly get => new(m_XMin, m_YMin); set { m_XMin = value.x; m_YMin = value.y; } }
    public Vector2 size { readonly get => new(m_Width, m_Height); set { m_Width = value.x; m_Height = value.y; } }

    public Vector2 center
    {
        readonly get => new(m_XMin + m_Width / 2f, m_YMin + m_Height / 2f);
        // Moves the rectangle and keeps its size.
        set { m_XMin = value.x - m_Width / 2f; m_YMin = value.y - m_Height / 2f; }
    }

    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.x; yMin = value.y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.x; yMax = value.y; } }

    public float xMin
    {
        readonly get => MathF.Min(m_XMin, m_XMin + m_Width);
        // xMax must be read before m_XMin changes, because it is computed from it. The right edge
        // then stays put: x = 2, width = 3 with xMin set to 1 becomes x = 1, width = 4.
        set { var old = xMax; m_XMin = value; m_Width = old - m_XMin; }
    }

    public float yMin
    {
        readonly get => MathF.Min(m_YMin, m_YMin + m_Height);
        set { var old = yMax; m_YMin = value; m_Height = old - m_YMin; }
    }

    /// <summary>
    /// Setting it leaves the stored x alone and changes only the width, so with a non-negative
    /// width the left edge stays fixed.
    /// </summary>
    public float xMax { readonly get => MathF.Max(m_XMin, m_XMin + m_Width); set => m_Width = value - m_XMin; }
    public float yMax { readonly get => MathF.Max(m_YMin, m_YMin + m_Height); set => m_Height = value - m_YMin; }

    public void Set(float x, float y, float width, float height) { m_XMin = x; m_YMin = y; m_Width = width; m_Height = height; }

    /// <summary>
    /// The lower edges are inside and the upper edges outside, so two rectangles side by side never
    /// both claim a point on their shared edge. A rectangle of zero width or height contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;
    /// <summary>
    /// z is ignored.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// Strict comparisons: rectangles that merely touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>
    /// Mathf.Lerp clamps, so normalized values outside 0..1 land on the edge.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) =>
        new(Mathf.Lerp(rect.x, rect.xMax, normalized.x), Mathf.Lerp(rect.y, rect.yMax, normalized.y));

    /// <summary>
    /// Points outside are clamped to 0..1, and an axis of zero size gives 0 through InverseLerp.
    /// </summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) =>
        new(Mathf.InverseLerp(rect.x, rect.xMax, point.x), Mathf.InverseLerp(rect.y, rect.yMax, point.y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other) =>
        m_XMin.Equals(other.m_XMin) && m_YMin.Equals(other.m_YMin) && m_Width.Equals(other.m_Width) && m_Height.Equals(other.m_Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}

/// <summary>An axis-aligned box by centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    Vector3 m_Center;
    /// <summary>
    /// Half the size on each axis. Extents should not be negative: min would then lie above max,
    /// and Contains would reject every point.
    /// </summary>
    Vector3 m_Extents;

    public Bounds(Vector3 center, Vector3 size) { m_Center = center; m_Extents = size * 0.5f; }

    public Vector3 center { readonly get => m_Center; set => m_Center = value; }
    public Vector3 size { readonly get => m_Extents * 2f; set => m_Extents = value * 0.5f; }
    public Vector3 extents { readonly get => m_Extents; set => m_Extents = value; }
    /// <summary>
    /// Keeps the opposite corner fixed, so both centre and extents change. A box from -1 to 1 with
    /// min set to -3 gets extents 2 and centre -1.
    /// </summary>
    public Vector3 min { readonly get => m_Center - m_Extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => m_Center + m_Extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        m_Extents = (max - min) * 0.5f;
        // Uses the extents just computed, so the order of these two lines matters.
        m_Center = min + m_Extents;
    }

    /// <summary>
    /// Grows the box just enough to reach the point; a point already inside leaves it the same. A
    /// default Bounds is a point at the origin, so start from the first real point or the origin
    /// will be included.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, since the other corners mix their coordinates.
        Encapsulate(bounds.center - bounds.extents);
        Encapsulate(bounds.center + bounds.extents);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it. A negative amount
    /// shrinks the box.
    /// </summary>
    public void Expand(float amount) => m_Extents += new Vector3(amount, amount, amount) * 0.5f;
    public void Expand(Vector3 amount) => m_Extents += amount * 0.5f;

    /// <summary>
    /// Points on the faces count as inside, unlike the upper edges of Rect.
    /// </summary>
    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>
    /// Boxes overlap when their ranges overlap on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        var a0 = min; var a1 = max; var b0 = other.min; var b1 = other.max;
        return a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Slab test; distance is 0 when the ray starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var lo = min;
        var hi = max;
        // The range of ray distances still inside all the slabs seen so far. It starts unbounded
        // and narrows axis by axis.
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var o = ray.origin;
        var d = ray.direction;
        for (var i = 0; i < 3; i++)
        {
            // The ray runs parallel to this pair of faces, so dividing would blow up. It either
            // lies between them for its whole length and the axis sets no limit, or it misses the
            // box.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < lo[i] || o[i] > hi[i]) { distance = 0f; return false; }
                continue;
            }
            var inv = 1f / d[i];
            var t1 = (lo[i] - o[i]) * inv;
            var t2 = (hi[i] - o[i]) * inv;
            // A ray heading in the negative direction meets the far face first; swapping keeps t1
            // as entry and t2 as exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            // The ray leaves one slab before it enters another, so it misses the box.
            if (tmin > tmax) { distance = 0f; return false; }
        }
        // The whole box lies behind the origin.
        if (tmax < 0f) { distance = 0f; return false; }
        // From x = -5 heading along +x, a box of extents 1 at the origin gives entry 4 and exit 6,
        // so the distance is 4. Starting at the centre the entry is -1, which becomes 0.
        distance = MathF.Max(tmin, 0f);
        return true;
    }

    /// <summary>
    /// Clamps the point into the box on each axis. A point inside comes back unchanged, so
    /// SqrDistance is then 0.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Max(min, Vector3.Min(max, point));
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => m_Center.Equals(other.m_Center) && m_Extents.Equals(other.m_Extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_Center, m_Extents);
    public override readonly string ToString() => $"Center: {m_Center}, Extents: {m_Extents}";
}

/// <summary>
/// Constructor and setter both normalise the direction, which makes the parameter of GetPoint a
/// length. A default Ray skips the constructor and has a zero direction.
/// </summary>
public struct Ray
{
    Vector3 m_Origin;
    Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction) { m_Origin = origin; m_Direction = direction.normalized; }

    public Vector3 origin { readonly get => m_Origin; set => m_Origin = value; }
    public Vector3 direction { readonly get => m_Direction; set => m_Direction = value.normalized; }

    public readonly Vector3 GetPoint(float distance) => m_Origin + m_Direction * distance;
    public override readonly string ToString() => $"Origin: {m_Origin}, Dir: {m_Direction}";
}

/// <summary>
/// The 2D counterpart of Ray, with the same normalised direction.
/// </summary>
public struct Ray2D
{
    Vector2 m_Origin;
    Vector2 m_Direction;

    public Ray2D(Vector2 origin, Vector2 direction) { m_Origin = origin; m_Direction = direction.normalized; }

    public Vector2 origin { readonly get => m_Origin; set => m_Origin = value; }
    public Vector2 direction { readonly get => m_Direction; set => m_Direction = value.normalized; }
    public readonly Vector2 GetPoint(float distance) => m_Origin + m_Direction * distance;
}

/// <summary>A plane n.x + d = 0 with unit normal n.</summary>
public struct Plane
{
    Vector3 m_Normal;
    /// <summary>
    /// Signed distance from the plane to the world origin, positive when the origin is on the side
    /// the normal points to.
    /// </summary>
    float m_Distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        m_Normal = inNormal.normalized;
        // Chosen so that inPoint itself evaluates to 0. An upward normal through (0, 3, 0) stores
        // -3, and the point (0, 5, 0) then measures 5 - 3 = 2.
        m_Distance = -Vector3.Dot(m_Normal, inPoint);
    }

    /// <summary>
    /// d is stored as given and not rescaled with the normal, so it must already belong to the
    /// unit-length normal.
    /// </summary>
    public Plane(Vector3 inNormal, float d)
    {
        m_Normal = inNormal.normalized;
        m_Distance = d;
    }

    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        // The order of the points decides the facing: swapping two of them flips the normal. They
        // must not lie on one line, as the cross product is then zero and has no direction.
        m_Normal = Vector3.Cross(b - a, c - a).normalized;
        m_Distance = -Vector3.Dot(m_Normal, a);
    }

    /// <summary>
    /// The setter stores the vector as given. Assign a unit vector, because the distance methods
    /// rely on that length.
    /// </summary>
    public Vector3 normal { readonly get => m_Normal; set => m_Normal = value; }
    public float distance { readonly get => m_Distance; set => m_Distance = value; }

    /// <summary>
    /// The same set of points facing the other way, so front and back swap.
    /// </summary>
    public readonly Plane flipped => new(-m_Normal, -m_Distance);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);
    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);
    public void Flip() { m_Normal = -m_Normal; m_Distance = -m_Distance; }
    public void Translate(Vector3 translation) => m_Distance += Vector3.Dot(m_Normal, translation);

    /// <summary>
    /// Positive in front of the plane, negative behind it.
    /// </summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(m_Normal, point) + m_Distance;
    /// <summary>
    /// A point exactly on the plane counts as not in front, and SameSide therefore groups it with
    /// points behind.
    /// </summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - m_Normal * GetDistanceToPoint(point);

    /// <summary>
    /// True when the ray meets the plane ahead of its origin. Parallel rays give false and distance 0;
    /// a plane behind gives false and the negative distance.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.direction, m_Normal);
        // Putting origin + t * direction into the plane equation gives t = ndot / vdot. With an
        // upward plane through the world origin and a ray from height 5 pointing down, that is -5
        // / -1 = 5.
        var ndot = -Vector3.Dot(ray.origin, m_Normal) - m_Distance;
        if (MathF.Abs(vdot) < Vector3.kEpsilon)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        // A ray starting on the plane gives 0 and so returns false.
        return enter > 0f;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(normal:{0}, distance:{1:F2})", m_Normal, m_Distance);
}

public static class GeometryUtility
{
    /// <summary>The six frustum planes (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix)
    {
        // Allocates on each call; code that runs every frame can reuse an array through the other
        // overload.
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToProjectionMatrix, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Matrix4x4 m, Plane[] planes)
    {
        // A longer array is accepted and its extra entries are left alone, but TestPlanesAABB
        // would test those as well.
        if (planes.Length < 6) throw new ArgumentException("Planes array must be of length 6.", nameof(planes));
        var r0 = m.GetRow(0);
        var r1 = m.GetRow(1);
        var r2 = m.GetRow(2);
        var r3 = m.GetRow(3);
        // A point is inside when its clip coordinates satisfy -w <= x, y, z <= w. Each inequality
        // is row 3 plus or minus another row, dotted with the point, being at least 0, and that
        // sum is already a plane facing inwards. The near plane uses -w <= z, so the matrix must
        // have a clip depth of -w..w, not 0..w.
        planes[0] = FromRow(r3 + r0);
        planes[1] = FromRow(r3 - r0);
        planes[2] = FromRow(r3 + r1);
        planes[3] = FromRow(r3 - r1);
        planes[4] = FromRow(r3 + r2);
        planes[5] = FromRow(r3 - r2);
    }

    static Plane FromRow(Vector4 row)
    {
        var n = new Vector3(row.x, row.y, row.z);
        var len = n.magnitude;
        // The normal and w must be divided by the same length, or the distance would be in the
        // wrong scale: row (2, 0, 0, 4) becomes normal (1, 0, 0), distance 2. A row with almost no
        // normal gets a fixed plane instead of a division by nearly zero.
        return len < 1e-12f ? new Plane(Vector3.up, 0f) : new Plane(n / len, row.w / len);
    }

    /// <summary>
    /// Expects normals pointing inwards. It may return true for a box outside the frustum near a
    /// corner, when no single plane separates them, so true means possibly visible. An empty array
    /// gives true.
    /// </summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        foreach (var p in planes)
        {
            var n = p.normal;
            // How far the box reaches from its centre along the normal; the absolute values pick
            // the corner furthest to the inner side.
            var r = e.x * MathF.Abs(n.x) + e.y * MathF.Abs(n.y) + e.z * MathF.Abs(n.z);
            // Even the innermost corner is behind this plane. With normal (1, 0, 0), distance 0,
            // centre x = -3 and extents 1 the sum is -2, so the box is out.
            if (Vector3.Dot(n, c) + p.distance + r < 0f) return false;
        }
        return true;
    }
}
