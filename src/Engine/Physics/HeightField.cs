using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// A regular grid of heights for terrain collision: <see cref="Width"/> x <see cref="Depth"/> samples,
/// sample (x, z) at local position (x * CellSizeX, heights[z * Width + x], z * CellSizeZ). Each cell is
/// split into two triangles along the diagonal from sample (x, z) to (x + 1, z + 1).
/// A terrain tile hands its 65 x 65 grid in here; the collider places the field in the world.
/// </summary>
public sealed class HeightField
{
    readonly float[] heights;

    public int Width { get; }
    public int Depth { get; }
    public float CellSizeX { get; }
    public float CellSizeZ { get; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    /// <summary>
    /// The highest the heights will ever go (a terrain's height range); the contact geometry reserves room up to it
    /// so that new heights never have to rebuild the broad phase. 0: up to the heights as they stand.
    /// </summary>
    public float Ceiling { get; set; }

    /// <summary>Raised after <see cref="SetHeights"/> so that colliders rebuild their contact geometry.</summary>
    public event Action? Changed;

    public HeightField(int width, int depth, float cellSizeX, float cellSizeZ, float[]? heights = null)
    {
        if (width < 2 || depth < 2) throw new ArgumentOutOfRangeException(nameof(width), "a height field needs at least 2 x 2 samples");
        if (!(cellSizeX > 0) || !(cellSizeZ > 0)) throw new ArgumentOutOfRangeException(nameof(cellSizeX), "cell sizes must be positive");
        Width = width;
        Depth = depth;
        CellSizeX = cellSizeX;
        CellSizeZ = cellSizeZ;
        this.heights = new float[width * depth];
        if (heights is not null) SetHeights(heights);
    }

    public float SizeX => (Width - 1) * CellSizeX;
    public float SizeZ => (Depth - 1) * CellSizeZ;

    public float this[int x, int z] => heights[z * Width + x];

    /// <summary>Replaces every height (row-major, z rows of x samples), in metres in the field's own frame.</summary>
    public void SetHeights(ReadOnlySpan<float> values)
    {
        if (values.Length != heights.Length)
            throw new ArgumentException($"expected {heights.Length} heights, got {values.Length}", nameof(values));
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in values)
        {
            if (!float.IsFinite(h)) throw new ArgumentException("heights must be finite numbers", nameof(values));
            min = Math.Min(min, h);
            max = Math.Max(max, h);
        }
        values.CopyTo(heights);
        MinHeight = min;
        MaxHeight = max;
        Changed?.Invoke();
    }

    /// <summary>Height of the triangulated surface at a local (x, z); NaN outside the field.</summary>
    public float SampleHeight(float x, float z)
    {
        var fx = x / CellSizeX;
        var fz = z / CellSizeZ;
        if (fx < 0 || fz < 0 || fx > Width - 1 || fz > Depth - 1) return float.NaN;
        var cx = Math.Min((int)fx, Width - 2);
        var cz = Math.Min((int)fz, Depth - 2);
        var u = fx - cx;
        var v = fz - cz;
        var h00 = this[cx, cz];
        var h11 = this[cx + 1, cz + 1];
        // The diagonal runs from (0,0) to (1,1): below it (u > v) the triangle uses (1,0), above it (0,1).
        return u >= v
            ? h00 + (this[cx + 1, cz] - h00) * u + (h11 - this[cx + 1, cz]) * v
            : h00 + (this[cx, cz + 1] - h00) * v + (h11 - this[cx, cz + 1]) * u;
    }

    /// <summary>
    /// Casts a ray in the field's own frame, hitting the surface from above or below. Walks the cells under
    /// the ray in order, so the first cell with a hit holds the nearest one.
    /// </summary>
    internal bool RayCast(JVector origin, JVector direction, float maxDistance, out float distance, out JVector normal)
    {
        distance = 0;
        normal = JVector.Zero;
        var length = direction.Length();
        if (!(length > 0)) return false;
        var d = direction * (1f / length);

        // Clip the ray to the field's box so that the walk starts and stops inside it.
        var tMin = 0f;
        var tMax = maxDistance;
        if (!Slab(origin.X, d.X, 0, SizeX, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Z, d.Z, 0, SizeZ, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Y, d.Y, MinHeight, MaxHeight, ref tMin, ref tMax)) return false;

        var start = origin + d * tMin;
        var cx = Math.Clamp((int)MathF.Floor(start.X / CellSizeX), 0, Width - 2);
        var cz = Math.Clamp((int)MathF.Floor(start.Z / CellSizeZ), 0, Depth - 2);
        var stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        var stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Ray distance at which the walk crosses the next cell boundary in x and in z.
        var nextX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * CellSizeX - origin.X) / d.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * CellSizeZ - origin.Z) / d.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSizeX / MathF.Abs(d.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSizeZ / MathF.Abs(d.Z);

        // The box bounds only order the walk; hits are judged against the true limit, with rounding slack at the
        // box faces (a peak sample lies exactly on the top face).
        var slack = 1e-3f + 1e-5f * MathF.Abs(tMax);
        var limit = Math.Min(maxDistance, tMax + slack);
        while (true)
        {
            if (HitCell(cx, cz, origin, d, 0, limit, out distance, out normal)) return true;
            if (nextX < nextZ)
            {
                if (nextX > limit) return false;
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > limit) return false;
                cz += stepZ;
                nextZ += deltaZ;
            }
            if (cx < 0 || cz < 0 || cx > Width - 2 || cz > Depth - 2) return false;
        }
    }

    bool HitCell(int cx, int cz, JVector o, JVector d, float tMin, float tMax, out float t, out JVector normal)
    {
        var p00 = Vertex(cx, cz);
        var p10 = Vertex(cx + 1, cz);
        var p01 = Vertex(cx, cz + 1);
        var p11 = Vertex(cx + 1, cz + 1);
        t = float.PositiveInfinity;
        normal = JVector.Zero;
        // Winding chosen so that the normal of a flat cell points up (+Y) in our left-handed frame.
        if (Triangle(o, d, p00, p11, p10, out var t1) && t1 >= tMin - 1e-4f && t1 <= tMax)
        {
            t = t1;
            normal = JVector.Normalize(JVector.Cross(p11 - p00, p10 - p00));
        }
        if (Triangle(o, d, p00, p01, p11, out var t2) && t2 >= tMin - 1e-4f && t2 <= tMax && t2 < t)
        {
            t = t2;
            normal = JVector.Normalize(JVector.Cross(p01 - p00, p11 - p00));
        }
        if (float.IsPositiveInfinity(t)) return false;
        if (normal.Y < 0) normal = -normal;
        // A ray from below sees the underside: its normal faces the ray.
        if (JVector.Dot(normal, d) > 0) normal = -normal;
        t = Math.Max(t, 0);
        return true;
    }

    JVector Vertex(int x, int z) => new(x * CellSizeX, this[x, z], z * CellSizeZ);

    // Two-sided Moller-Trumbore. The barycentric slack lets a ray through a shared vertex or edge (rays at
    // whole-metre positions often pass exactly through samples) hit one of the triangles despite rounding.
    const float Slack = 1e-4f;

    static bool Triangle(JVector o, JVector d, JVector a, JVector b, JVector c, out float t) =>
        RayTriangle(o, d, a, b, c, Slack, -1e-4f, out t);

    /// <summary>
    /// Two-sided Moller-Trumbore: the ray parameter of the hit, which counts when the barycentric coordinates
    /// are within <paramref name="slack"/> of the triangle and the parameter is at least <paramref name="minT"/>.
    /// </summary>
    internal static bool RayTriangle(JVector o, JVector d, JVector a, JVector b, JVector c, float slack, float minT, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(d, e2);
        var det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = JVector.Dot(s, p) * inv;
        if (u < -slack || u > 1 + slack) return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(d, q) * inv;
        if (v < -slack || u + v > 1 + slack) return false;
        t = JVector.Dot(e2, q) * inv;
        return t >= minT;
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var t0 = (min - o) / d;
        var t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tMin = Math.Max(tMin, t0);
        tMax = Math.Min(tMax, t1);
        return tMin <= tMax;
    }

    /// <summary>Vertices and triangle indices of the surface, for the contact geometry.</summary>
    internal (JVector[] Vertices, int[] Indices) Triangulate()
    {
        var vertices = new JVector[Width * Depth];
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
                vertices[z * Width + x] = Vertex(x, z);
        var indices = new int[(Width - 1) * (Depth - 1) * 6];
        var i = 0;
        for (var z = 0; z < Depth - 1; z++)
            for (var x = 0; x < Width - 1; x++)
            {
                int a = z * Width + x, b = a + 1, c = a + Width, e = c + 1;
                indices[i++] = a; indices[i++] = e; indices[i++] = b;
                indices[i++] = a; indices[i++] = c; indices[i++] = e;
            }
        return (vertices, indices);
    }
}
