namespace Brazenwings.Content.Models;

/// <summary>
/// Collects coloured triangles into one mesh. Every primitive takes an outward direction and fixes the
/// winding itself (front faces clockwise seen from outside, so (b - a) x (c - a) points out), which keeps
/// the shape code free of winding bookkeeping. Smooth shapes share vertices; flat panels split them, and
/// <see cref="ToMesh"/> recalculates normals so both come out right.
/// </summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];

    /// <summary>Applied to every point added: lets a part be modelled in its own frame.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.identity;
    public Vector3 Offset { get; set; }

    public int VertexCount => positions.Count;
    public bool IsEmpty => indices.Count == 0;

    Vector3 Place(Vector3 p) => Rotation * p + Offset;

    public int Vertex(Vector3 p, Color c)
    {
        positions.Add(Place(p));
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>A triangle on existing vertices, turned so that its front faces <paramref name="outward"/> (world frame of the builder).</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat triangle with its own vertices, facing away from <paramref name="inside"/> (a point in the part's frame).</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        int ia = Vertex(a, color), ib = Vertex(b, color), ic = Vertex(c, color);
        var centre = (positions[ia] + positions[ib] + positions[ic]) / 3f;
        Triangle(ia, ib, ic, centre - Place(inside));
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge), facing away from <paramref name="inside"/>.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        int ia = Vertex(a, color), ib = Vertex(b, color), ic = Vertex(c, color), id = Vertex(d, color);
        var centre = (positions[ia] + positions[ib] + positions[ic] + positions[id]) / 4f;
        var outward = centre - Place(inside);
        Triangle(ia, ib, ic, outward);
        Triangle(ia, ic, id, outward);
    }

    /// <summary>An axis-aligned box (in the part's frame), optionally turned about its own centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Quaternion? turn = null)
    {
        var h = size * 0.5f;
        var q = turn ?? Quaternion.identity;
        Vector3 P(float x, float y, float z) => centre + q * new Vector3(x * h.x, y * h.y, z * h.z);
        var p = new[]
        {
            P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1),
            P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1),
        };
        FlatQuad(p[0], p[1], p[2], p[3], color, centre);
        FlatQuad(p[4], p[5], p[6], p[7], color, centre);
        FlatQuad(p[0], p[1], p[5], p[4], color, centre);
        FlatQuad(p[3], p[2], p[6], p[7], color, centre);
        FlatQuad(p[0], p[3], p[7], p[4], color, centre);
        FlatQuad(p[1], p[2], p[6], p[5], color, centre);
    }

    /// <summary>
    /// A smooth body of revolution-like sections along z: each station has a centre, half width, half height
    /// and a squareness (2 = ellipse, larger = boxier). The ends are closed with flat caps.
    /// </summary>
    public void Loft(IReadOnlyList<Station> stations, int segments, Color color, bool capStart = true, bool capEnd = true) =>
        Loft(stations, segments, _ => color, capStart, capEnd);

    /// <summary>The same, coloured point by point (for an upper and a lower colour, a radome ...).</summary>
    public void Loft(IReadOnlyList<Station> stations, int segments, Func<Vector3, Color> paint, bool capStart = true, bool capEnd = true)
    {
        if (stations.Count < 2) return;
        var rings = new int[stations.Count][];
        for (int i = 0; i < stations.Count; i++)
        {
            var s = stations[i];
            rings[i] = new int[segments];
            for (int k = 0; k < segments; k++)
                { var p = s.Point(k, segments); rings[i][k] = Vertex(p, s.Color ?? paint(p)); }
        }
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var axis = Place(stations[i].Centre) * 0.5f + Place(stations[i + 1].Centre) * 0.5f;
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                int a = rings[i][k], b = rings[i][k1], c = rings[i + 1][k1], d = rings[i + 1][k];
                var mid = (positions[a] + positions[b] + positions[c] + positions[d]) / 4f;
                var outward = mid - axis;
                // Remove the axial part so sections that change size along z still face outwards.
                var along = Place(stations[i + 1].Centre) - Place(stations[i].Centre);
                if (along.sqrMagnitude > 1e-8f) outward -= Vector3.Project(outward, along) * 0.9f;
                Triangle(a, b, c, outward);
                Triangle(a, c, d, outward);
            }
        }
        if (capStart) Cap(stations[0], stations[1], segments, paint(stations[0].Centre));
        if (capEnd) Cap(stations[^1], stations[^2], segments, paint(stations[^1].Centre));
    }

    void Cap(Station end, Station neighbour, int segments, Color color)
    {
        if (end.HalfWidth < 1e-4f && end.HalfHeight < 1e-4f) return;
        var c = end.Color ?? color;
        int centre = Vertex(end.Centre, c);
        var ring = new int[segments];
        for (int k = 0; k < segments; k++) ring[k] = Vertex(end.Point(k, segments), c);
        var outward = Place(end.Centre) - Place(neighbour.Centre);
        for (int k = 0; k < segments; k++) Triangle(centre, ring[k], ring[(k + 1) % segments], outward);
    }

    /// <summary>A tapered cylinder from <paramref name="a"/> to <paramref name="b"/>, smooth sides, flat ends.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments, Color color, bool caps = true)
    {
        var axis = (b - a).normalized;
        var side = Vector3.Cross(axis, Mathf.Abs(axis.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var up = Vector3.Cross(side, axis).normalized;
        var ra = new int[segments];
        var rb = new int[segments];
        for (int k = 0; k < segments; k++)
        {
            float t = k * 2f * Mathf.PI / segments;
            var dir = side * MathF.Cos(t) + up * MathF.Sin(t);
            ra[k] = Vertex(a + dir * radiusA, color);
            rb[k] = Vertex(b + dir * radiusB, color);
        }
        var mid = Place((a + b) * 0.5f);
        var worldAxis = Place(b) - Place(a);
        for (int k = 0; k < segments; k++)
        {
            int k1 = (k + 1) % segments;
            var quadMid = (positions[ra[k]] + positions[ra[k1]] + positions[rb[k]] + positions[rb[k1]]) / 4f;
            var outward = quadMid - mid;
            outward -= Vector3.Project(outward, worldAxis);
            Triangle(ra[k], ra[k1], rb[k1], outward);
            Triangle(ra[k], rb[k1], rb[k], outward);
        }
        if (!caps) return;
        foreach (var (end, r, sign) in new[] { (a, radiusA, -1f), (b, radiusB, 1f) })
        {
            if (r < 1e-4f) continue;
            int c = Vertex(end, color);
            var ring = new int[segments];
            for (int k = 0; k < segments; k++)
            {
                float t = k * 2f * Mathf.PI / segments;
                ring[k] = Vertex(end + (side * MathF.Cos(t) + up * MathF.Sin(t)) * r, color);
            }
            for (int k = 0; k < segments; k++) Triangle(c, ring[k], ring[(k + 1) % segments], worldAxis * sign);
        }
    }

    /// <summary>
    /// A lifting surface with a diamond section: root leading edge, the vector from root to tip leading edge
    /// (span, sweep and dihedral in one), chords measured backwards along -z, and the thickness at the root.
    /// Flat shaded, which reads well at a distance.
    /// </summary>
    public void Surface(Vector3 rootLeading, Vector3 toTipLeading, float rootChord, float tipChord, float rootThickness, Color color)
    {
        float tipThickness = rootThickness * Mathf.Max(0.35f, tipChord / Mathf.Max(rootChord, 0.01f));
        Panel(rootLeading, rootLeading + toTipLeading, rootChord, tipChord, rootThickness, tipThickness, 0f, 1f, color);
    }

    /// <summary>
    /// The part of a surface between two chord fractions (0 leading edge, 1 trailing edge) from one
    /// spanwise section (leading edge <paramref name="le0"/>, chord, thickness) to another. The section is a
    /// diamond whose ridge lies at 40 % of the chord, or in the middle of a part behind the ridge.
    /// </summary>
    public void Panel(Vector3 le0, Vector3 le1, float c0, float c1, float t0, float t1, float from, float to, Color color)
    {
        var back = new Vector3(0f, 0f, -1f);
        var spanDir = (le1 - le0).normalized;
        var normal = Vector3.Cross(back, spanDir).normalized;
        if (normal.sqrMagnitude < 0.5f) normal = Vector3.up;
        float ridge = from < 0.4f && to > 0.4f ? 0.4f : (from + to) * 0.5f;
        float Thick(float f) => f <= 0.4f ? Mathf.Lerp(0.15f, 1f, f / 0.4f) : Mathf.Lerp(1f, 0.12f, (f - 0.4f) / 0.6f);
        Vector3[] Section(Vector3 le, float chord, float th) =>
        [
            le + back * (chord * from) ,
            le + back * (chord * ridge) + normal * (th * 0.5f * Thick(ridge)),
            le + back * (chord * to),
            le + back * (chord * ridge) - normal * (th * 0.5f * Thick(ridge)),
        ];
        var r = Section(le0, c0, t0);
        var t = Section(le1, c1, t1);
        var inside = (le0 + back * (c0 * ridge) + le1 + back * (c1 * ridge)) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            int k1 = (k + 1) % 4;
            FlatQuad(r[k], r[k1], t[k1], t[k], color, inside);
        }
        FlatQuad(r[0], r[1], r[2], r[3], color, le0 + back * (c0 * ridge) + spanDir);
        FlatQuad(t[0], t[1], t[2], t[3], color, le1 + back * (c1 * ridge) - spanDir);
    }

    /// <summary>A flat disc (two-sided), for propeller discs, lights and markings.</summary>
    public void Disc(Vector3 centre, Vector3 normal, float radius, int segments, Color color, bool twoSided = true)
    {
        var side = Vector3.Cross(normal, Mathf.Abs(normal.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        var up = Vector3.Cross(side, normal.normalized);
        foreach (float sign in twoSided ? new[] { 1f, -1f } : [1f])
        {
            int c = Vertex(centre, color);
            var ring = new int[segments];
            for (int k = 0; k < segments; k++)
            {
                float t = k * 2f * Mathf.PI / segments;
                ring[k] = Vertex(centre + (side * MathF.Cos(t) + up * MathF.Sin(t)) * radius, color);
            }
            var worldNormal = Rotation * normal * sign;
            for (int k = 0; k < segments; k++) Triangle(c, ring[k], ring[(k + 1) % segments], worldNormal);
        }
    }

    /// <summary>A flat quad lying on a plane, seen from the side <paramref name="normal"/> points to (decals, deck markings).</summary>
    public void Decal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int ia = Vertex(a, color), ib = Vertex(b, color), ic = Vertex(c, color), id = Vertex(d, color);
        var n = Rotation * normal;
        Triangle(ia, ib, ic, n);
        Triangle(ia, ic, id, n);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = [.. positions];
        mesh.colors = [.. colors];
        mesh.triangles = [.. indices];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Every triangle as three points, for rasterising silhouettes.</summary>
    public IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles()
    {
        for (int t = 0; t + 2 < indices.Count; t += 3)
            yield return (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
    }
}

/// <summary>One section of a lofted body: centre, half sizes, squareness (2 ellipse, 4 rounded box) and an optional colour.</summary>
internal readonly record struct Station(Vector3 Centre, float HalfWidth, float HalfHeight, float Squareness = 2f, Color? Color = null)
{
    public Station(float z, float y, float halfWidth, float halfHeight, float squareness = 2f, Color? color = null)
        : this(new Vector3(0f, y, z), halfWidth, halfHeight, squareness, color) { }

    public Vector3 Point(int k, int segments)
    {
        float t = k * 2f * Mathf.PI / segments;
        float c = MathF.Cos(t), s = MathF.Sin(t);
        float e = 2f / Squareness;
        float x = MathF.Sign(c) * MathF.Pow(Mathf.Abs(c), e) * HalfWidth;
        float y = MathF.Sign(s) * MathF.Pow(Mathf.Abs(s), e) * HalfHeight;
        return Centre + new Vector3(x, y, 0f);
    }
}
