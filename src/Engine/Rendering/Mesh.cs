namespace Brazenwings.Engine;

/// <summary>
/// Triangle mesh in the engine's left-handed frame. Front faces wind clockwise seen from the viewer.
/// Arrays handed in and out are copies, so a caller that keeps an array cannot change the mesh behind
/// its back; every change bumps <see cref="Version"/>, which tells the backend to upload again.
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] positions = [];
    Vector3[] normalArray = [];
    Vector4[] tangentArray = [];
    Vector2[] uvArray = [];
    Vector2[] uv2Array = [];
    Color[] colorArray = [];
    int[][] submeshes = [[]];
    Bounds localBounds;

    public Mesh() { name = ""; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A dynamic mesh changes often (trails, rebuilt terrain); the backend keeps it in a streaming buffer.</summary>
    public bool IsDynamic { get; private set; }

    public bool isReadable => true;

    public void MarkDynamic() => IsDynamic = true;

    public int vertexCount => positions.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            positions = (Vector3[])(value ?? []).Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] normals { get => (Vector3[])normalArray.Clone(); set { normalArray = (Vector3[])(value ?? []).Clone(); Changed(); } }
    public Vector4[] tangents { get => (Vector4[])tangentArray.Clone(); set { tangentArray = (Vector4[])(value ?? []).Clone(); Changed(); } }
    public Vector2[] uv { get => (Vector2[])uvArray.Clone(); set { uvArray = (Vector2[])(value ?? []).Clone(); Changed(); } }
    public Vector2[] uv2 { get => (Vector2[])uv2Array.Clone(); set { uv2Array = (Vector2[])(value ?? []).Clone(); Changed(); } }
    public Color[] colors { get => (Color[])colorArray.Clone(); set { colorArray = (Color[])(value ?? []).Clone(); Changed(); } }

    public Color32[] colors32
    {
        get => colorArray.Select(c => (Color32)c).ToArray();
        set { colorArray = (value ?? []).Select(c => (Color)c).ToArray(); Changed(); }
    }

    /// <summary>All submeshes' indices in one array (reading), or one submesh replacing all (writing).</summary>
    public int[] triangles
    {
        get => submeshes.Length == 1 ? (int[])submeshes[0].Clone() : submeshes.SelectMany(s => s).ToArray();
        set
        {
            var indices = (int[])(value ?? []).Clone();
            CheckIndices(indices);
            submeshes = [indices];
            Changed();
        }
    }

    public int subMeshCount
    {
        get => submeshes.Length;
        set
        {
            if (value < 1) value = 1;
            var next = new int[value][];
            for (int i = 0; i < value; i++) next[i] = i < submeshes.Length ? submeshes[i] : [];
            submeshes = next;
            Changed();
        }
    }

    public Bounds bounds { get => localBounds; set => localBounds = value; }

    public int[] GetTriangles(int submesh) => (int[])Submesh(submesh).Clone();
    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    [System.Runtime.CompilerServices.OverloadResolutionPriority(1)]
    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (submesh >= submeshes.Length) subMeshCount = submesh + 1;
        var copy = (int[])(indices ?? []).Clone();
        CheckIndices(copy);
        submeshes[submesh] = copy;
        Changed();
    }

    public void SetTriangles(List<int> indices, int submesh) => SetTriangles(indices.ToArray(), submesh);
    public void SetVertices(List<Vector3> list) => vertices = list.ToArray();
    public void SetNormals(List<Vector3> list) => normals = list.ToArray();
    public void SetUVs(int channel, List<Vector2> list)
    {
        if (channel == 0) uv = list.ToArray();
        else if (channel == 1) uv2 = list.ToArray();
        else throw new ArgumentOutOfRangeException(nameof(channel), "only uv channels 0 and 1 exist");
    }
    public void SetColors(List<Color> list) => colors = list.ToArray();

    public void Clear() => Clear(true);

    public void Clear(bool keepVertexLayout)
    {
        positions = [];
        normalArray = [];
        tangentArray = [];
        uvArray = [];
        uv2Array = [];
        colorArray = [];
        submeshes = [[]];
        localBounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { localBounds = default; return; }
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        localBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.
    /// Vertices are not merged, so a hard edge stays hard where the mesh splits its vertices.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[positions.Length];
        foreach (var indices in submeshes)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                sums[a] += n;
                sums[b] += n;
                sums[c] += n;
            }
        }
        for (int i = 0; i < sums.Length; i++)
            sums[i] = sums[i].sqrMagnitude > 0f ? sums[i].normalized : Vector3.up;
        normalArray = sums;
        Changed();
    }

    public void RecalculateTangents() { }

    /// <summary>
    /// Replaces this mesh with the given submeshes moved by their matrices: one submesh in all, or one
    /// per instance. Merging parts that share a material saves draw calls.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv0 = new List<Vector2>();
        var uv1 = new List<Vector2>();
        var col = new List<Color>();
        var subs = new List<List<int>>();
        bool anyColors = combine.Any(c => c.mesh is not null && c.mesh.colorArray.Length > 0);
        bool anyUv2 = combine.Any(c => c.mesh is not null && c.mesh.uv2Array.Length > 0);
        foreach (var c in combine)
        {
            if (c.mesh is not { } source) continue;
            int baseIndex = pos.Count;
            var m = useMatrices ? c.transform : Matrix4x4.identity;
            var normalMatrix = useMatrices ? m.inverse.transpose : Matrix4x4.identity;
            for (int i = 0; i < source.positions.Length; i++)
            {
                pos.Add(m.MultiplyPoint3x4(source.positions[i]));
                var n = i < source.normalArray.Length ? source.normalArray[i] : Vector3.up;
                nrm.Add(normalMatrix.MultiplyVector(n).normalized);
                uv0.Add(i < source.uvArray.Length ? source.uvArray[i] : Vector2.zero);
                if (anyUv2) uv1.Add(i < source.uv2Array.Length ? source.uv2Array[i] : Vector2.zero);
                if (anyColors) col.Add(i < source.colorArray.Length ? source.colorArray[i] : Color.white);
            }
            var indices = source.Submesh(Math.Clamp(c.subMeshIndex, 0, source.submeshes.Length - 1)).Select(i => i + baseIndex);
            if (mergeSubMeshes && subs.Count == 1) subs[0].AddRange(indices);
            else subs.Add([.. indices]);
        }
        positions = [.. pos];
        normalArray = [.. nrm];
        uvArray = [.. uv0];
        uv2Array = [.. uv1];
        colorArray = [.. col];
        tangentArray = [];
        submeshes = subs.Count == 0 ? [[]] : subs.Select(l => l.ToArray()).ToArray();
        RecalculateBounds();
        Changed();
    }

    public void UploadMeshData(bool markNoLongerReadable) => Changed();

    // Direct views for the backend and the engine's own builders; never handed to game code.
    internal Vector3[] PositionsRaw => positions;
    internal Vector3[] NormalsRaw => normalArray;
    internal Vector2[] UvRaw => uvArray;
    internal Vector2[] Uv2Raw => uv2Array;
    internal Color[] ColorsRaw => colorArray;
    internal int[] SubmeshRaw(int i) => Submesh(i);

    /// <summary>Replaces the whole mesh from arrays the caller hands over (no copies); used by engine builders.</summary>
    internal void SetRaw(Vector3[] pos, Vector3[]? nrm, Vector2[]? uv0, Color[]? col, int[] indices, Vector2[]? uv1 = null)
    {
        positions = pos;
        normalArray = nrm ?? [];
        uvArray = uv0 ?? [];
        uv2Array = uv1 ?? [];
        colorArray = col ?? [];
        tangentArray = [];
        submeshes = [indices];
        RecalculateBounds();
        Changed();
    }

    int[] Submesh(int i)
    {
        if (i < 0 || i >= submeshes.Length) throw new ArgumentOutOfRangeException(nameof(i), $"mesh '{name}' has {submeshes.Length} submeshes");
        return submeshes[i];
    }

    void CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is out of range of {positions.Length} vertices");
    }

    void Changed() => Version++;
}

/// <summary>One part for <see cref="Mesh.CombineMeshes"/>: a submesh of a mesh and where it goes.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
