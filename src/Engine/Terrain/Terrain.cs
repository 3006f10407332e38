namespace Brazenwings.Engine;

/// <summary>One texture layer of a terrain: a diffuse texture repeated every <see cref="tileSize"/> metres.</summary>
public sealed class TerrainLayer : Object
{
    public Texture2D? diffuseTexture { get; set; }
    public Texture2D? normalMapTexture { get; set; }
    public Vector2 tileSize { get; set; } = new(15f, 15f);
    public Vector2 tileOffset { get; set; } = Vector2.zero;
}

/// <summary>The older form of a terrain layer, kept for scripts written against it; it maps onto <see cref="TerrainLayer"/>.</summary>
public sealed class SplatPrototype
{
    public Texture2D? texture { get; set; }
    public Texture2D? normalMap { get; set; }
    public Vector2 tileSize { get; set; } = new(15f, 15f);
    public Vector2 tileOffset { get; set; } = Vector2.zero;
}

/// <summary>
/// Height field and layer weights of a terrain tile. Heights are fractions 0..1 of <c>size.y</c> on a
/// square grid of <see cref="heightmapResolution"/> samples per side, indexed [row, column] with row 0
/// at z = 0 (the southern edge) and column 0 at x = 0 (the western edge). Layer weights are indexed
/// [row, column, layer] on a grid of <see cref="alphamapResolution"/> texels per side.
/// </summary>
public sealed class TerrainData : Object
{
    int resolution = 65;
    float[,] heights = new float[65, 65];
    int alphaResolution = 64;
    float[,,] alpha = NewAlpha(64, 1);
    TerrainLayer[] layers = [];
    Vector3 dataSize = new(1000f, 600f, 1000f);

    public TerrainData() { name = ""; }

    public int HeightsVersion { get; private set; }
    public int AlphaVersion { get; private set; }

    public int heightmapResolution
    {
        get => resolution;
        set
        {
            int r = Math.Clamp(value, 2, 4097);
            if (r == resolution) return;
            resolution = r;
            heights = new float[r, r];
            HeightsVersion++;
        }
    }

    public int heightmapWidth => resolution;
    public int heightmapHeight => resolution;

    /// <summary>Metres covered along x and z, and the height of a sample of 1.</summary>
    public Vector3 size
    {
        get => dataSize;
        set { dataSize = value; HeightsVersion++; AlphaVersion++; }
    }

    /// <summary>Metres between two samples along x and z, and the height of a sample of 1.</summary>
    public Vector3 heightmapScale => new(dataSize.x / (resolution - 1), dataSize.y, dataSize.z / (resolution - 1));

    public int alphamapResolution
    {
        get => alphaResolution;
        set
        {
            int r = Math.Clamp(value, 1, 4096);
            if (r == alphaResolution) return;
            alphaResolution = r;
            alpha = NewAlpha(r, alphamapLayers);
            AlphaVersion++;
        }
    }

    public int alphamapWidth => alphaResolution;
    public int alphamapHeight => alphaResolution;
    public int alphamapLayers => Math.Max(1, layers.Length);
    public int baseMapResolution { get; set; } = 1024;

    public TerrainLayer[] terrainLayers
    {
        get => (TerrainLayer[])layers.Clone();
        set
        {
            var next = (TerrainLayer[])(value ?? []).Clone();
            int oldCount = alphamapLayers;
            layers = next;
            if (alphamapLayers != oldCount) alpha = Relayer(alpha, alphaResolution, oldCount, alphamapLayers);
            AlphaVersion++;
        }
    }

    public SplatPrototype[] splatPrototypes
    {
        get => layers.Select(l => new SplatPrototype { texture = l.diffuseTexture, normalMap = l.normalMapTexture, tileSize = l.tileSize, tileOffset = l.tileOffset }).ToArray();
        set => terrainLayers = (value ?? []).Select(s => new TerrainLayer { diffuseTexture = s.texture, normalMapTexture = s.normalMap, tileSize = s.tileSize, tileOffset = s.tileOffset }).ToArray();
    }

    /// <summary>The layers themselves (not copies): layer objects shared between tiles stay shared.</summary>
    internal TerrainLayer[] LayersRaw => layers;

    public float GetHeight(int x, int y) => heights[Math.Clamp(y, 0, resolution - 1), Math.Clamp(x, 0, resolution - 1)] * dataSize.y;

    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        CheckBlock(xBase, yBase, width, height, resolution);
        var result = new float[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                result[r, c] = heights[yBase + r, xBase + c];
        return result;
    }

    /// <summary>Writes a block of heights [row, column] with its first sample at column xBase, row yBase; values are clamped to 0..1.</summary>
    public void SetHeights(int xBase, int yBase, float[,] block)
    {
        int h = block.GetLength(0), w = block.GetLength(1);
        CheckBlock(xBase, yBase, w, h, resolution);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                heights[yBase + r, xBase + c] = Math.Clamp(block[r, c], 0f, 1f);
        HeightsVersion++;
    }

    /// <summary>
    /// Height in metres at a normalised position (x along the terrain's x, y along its z, each 0..1,
    /// clamped), interpolated bilinearly between the four surrounding samples.
    /// </summary>
    public float GetInterpolatedHeight(float x, float y)
    {
        float gx = Math.Clamp(x, 0f, 1f) * (resolution - 1);
        float gy = Math.Clamp(y, 0f, 1f) * (resolution - 1);
        int x0 = Math.Min((int)gx, resolution - 2), y0 = Math.Min((int)gy, resolution - 2);
        float tx = gx - x0, ty = gy - y0;
        float h00 = heights[y0, x0], h10 = heights[y0, x0 + 1], h01 = heights[y0 + 1, x0], h11 = heights[y0 + 1, x0 + 1];
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        return (a + (b - a) * ty) * dataSize.y;
    }

    public Vector3 GetInterpolatedNormal(float x, float y)
    {
        var s = heightmapScale;
        float dx = 1f / (resolution - 1), dy = 1f / (resolution - 1);
        float hl = GetInterpolatedHeight(x - dx, y), hr = GetInterpolatedHeight(x + dx, y);
        float hd = GetInterpolatedHeight(x, y - dy), hu = GetInterpolatedHeight(x, y + dy);
        return new Vector3(hl - hr, 2f * s.x, (hd - hu) * s.x / s.z).normalized;
    }

    /// <summary>Slope in degrees at a normalised position.</summary>
    public float GetSteepness(float x, float y)
    {
        var n = GetInterpolatedNormal(x, y);
        return MathF.Acos(Math.Clamp(n.y, -1f, 1f)) * 180f / MathF.PI;
    }

    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height, alphaResolution);
        int n = alphamapLayers;
        var result = new float[height, width, n];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                for (int k = 0; k < n; k++)
                    result[r, c, k] = alpha[y + r, x + c, k];
        return result;
    }

    /// <summary>Writes layer weights [row, column, layer]; layers beyond the terrain's are ignored, missing ones keep their weights.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        int h = map.GetLength(0), w = map.GetLength(1), n = Math.Min(map.GetLength(2), alphamapLayers);
        CheckBlock(x, y, w, h, alphaResolution);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                for (int k = 0; k < n; k++)
                    alpha[y + r, x + c, k] = map[r, c, k];
        AlphaVersion++;
    }

    internal float Height01(int row, int column) => heights[row, column];
    internal float Alpha(int row, int column, int layer) => layer < alpha.GetLength(2) ? alpha[row, column, layer] : 0f;

    static float[,,] NewAlpha(int res, int layerCount)
    {
        var a = new float[res, res, Math.Max(1, layerCount)];
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
                a[r, c, 0] = 1f;
        return a;
    }

    static float[,,] Relayer(float[,,] old, int res, int oldCount, int newCount)
    {
        var a = new float[res, res, newCount];
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
                for (int k = 0; k < Math.Min(oldCount, newCount); k++)
                    a[r, c, k] = old[r, c, k];
        return a;
    }

    void CheckBlock(int x, int y, int w, int h, int res)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > res || y + h > res)
            throw new ArgumentException($"block at ({x}, {y}) of {w} x {h} lies outside the {res} x {res} grid of terrain data '{name}'");
    }
}

/// <summary>
/// A height-field terrain tile at its object's position (never rotated or scaled), drawn as a grid mesh
/// with the splat shader: up to four layers blended by a control texture made from the layer weights.
/// </summary>
public sealed class Terrain : Behaviour
{
    public const string SplatShaderName = "Nature/Terrain/Diffuse";

    // What the terrain draws with is its own, also in a copy made by Instantiate.
    [NonSerialized] Mesh?[] meshes = new Mesh?[LevelsOfDetail];
    [NonSerialized] int[] meshVersions = [-1, -1, -1];
    [NonSerialized] Texture2D? control;
    [NonSerialized] int controlVersion = -1;
    [NonSerialized] Material? drawMaterial;

    public Terrain() => RenderRegistry<Terrain>.Add(this);

    public TerrainData? terrainData { get; set; }

    /// <summary>Material whose shader and properties the terrain draws with; null uses the splat shader.</summary>
    public Material? materialTemplate { get; set; }

    public float basemapDistance { get; set; } = 1000f;
    public float heightmapPixelError { get; set; } = 5f;
    public bool drawHeightmap { get; set; } = true;
    public bool castShadows { get; set; }
    public float detailObjectDistance { get; set; } = 80f;
    public float treeDistance { get; set; } = 2000f;

    public Terrain? leftNeighbor { get; private set; }
    public Terrain? topNeighbor { get; private set; }
    public Terrain? rightNeighbor { get; private set; }
    public Terrain? bottomNeighbor { get; private set; }

    public void SetNeighbors(Terrain? left, Terrain? top, Terrain? right, Terrain? bottom)
    {
        leftNeighbor = left;
        topNeighbor = top;
        rightNeighbor = right;
        bottomNeighbor = bottom;
    }

    public static Terrain? activeTerrain => activeTerrains.FirstOrDefault();

    public static Terrain[] activeTerrains =>
        RenderRegistry<Terrain>.Live().Where(t => t.enabled && t.gameObject.activeInHierarchy && t.terrainData is not null).ToArray();

    public Vector3 GetPosition() => transform.position;

    /// <summary>Terrain height under a world point, in metres above the terrain's own position.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData is not { } data) return 0f;
        var local = worldPosition - transform.position;
        var s = data.size;
        return data.GetInterpolatedHeight(s.x > 0f ? local.x / s.x : 0f, s.z > 0f ? local.z / s.z : 0f);
    }

    public void Flush() { }

    public void ApplyDelayedHeightmapModification() { }

    internal bool IsDrawable => enabled && drawHeightmap && gameObject.activeInHierarchy && terrainData is not null;

    /// <summary>Meshes of every second and every fourth sample stand in for the full grid farther away.</summary>
    internal const int LevelsOfDetail = 3;

    /// <summary>
    /// The grid mesh at a level of detail (0 every sample, 1 every second, 2 every fourth), rebuilt when
    /// the heights or the size changed; vertices relative to the terrain's position.
    /// </summary>
    internal Mesh DrawMesh(int lod = 0)
    {
        var data = terrainData!;
        lod = Math.Clamp(lod, 0, LevelsOfDetail - 1);
        if (meshes[lod] is { } cached && meshVersions[lod] == data.HeightsVersion) return cached;
        var mesh = meshes[lod] ??= new Mesh { name = "terrain lod " + lod };
        mesh.MarkDynamic();
        TerrainMeshBuilder.Build(data, mesh, 1 << lod);
        meshVersions[lod] = data.HeightsVersion;
        return mesh;
    }

    /// <summary>
    /// PERF: the level of detail for a viewer at a distance from the tile's box, in tile sizes: full
    /// detail within half a tile, half within one and a half, a quarter beyond. Triangles are what a
    /// software renderer pays for most.
    /// </summary>
    internal static int DetailFor(float distanceToBox, float tileSize)
    {
        if (tileSize <= 0f || distanceToBox < 0.5f * tileSize) return 0;
        return distanceToBox < 1.5f * tileSize ? 1 : 2;
    }

    /// <summary>The material with control texture and layers set, refreshed when weights or layers changed.</summary>
    internal Material DrawMaterial()
    {
        var data = terrainData!;
        if (drawMaterial is null || (materialTemplate is not null && drawMaterial.shader != materialTemplate.shader))
            drawMaterial = materialTemplate is not null ? new Material(materialTemplate) : new Material(Shader.Find(SplatShaderName));
        if (control is null || controlVersion != data.AlphaVersion || control.width != data.alphamapResolution)
        {
            control = TerrainMeshBuilder.ControlTexture(data, control);
            controlVersion = data.AlphaVersion;
        }
        drawMaterial.SetTexture("_Control", control);
        var layers = data.LayersRaw;
        var s = data.size;
        for (int k = 0; k < 4; k++)
        {
            var id = "_Splat" + k;
            if (k < layers.Length && layers[k] is { } layer)
            {
                var tile = layer.tileSize;
                float tx = tile.x != 0f ? tile.x : 1f, ty = tile.y != 0f ? tile.y : 1f;
                drawMaterial.SetTexture(id, layer.diffuseTexture);
                drawMaterial.SetTextureScale(id, new Vector2(s.x / tx, s.z / ty));
                drawMaterial.SetTextureOffset(id, new Vector2(layer.tileOffset.x / tx, layer.tileOffset.y / ty));
            }
            else drawMaterial.SetTexture(id, null);
        }
        return drawMaterial;
    }

    internal static List<Terrain> Live() => RenderRegistry<Terrain>.Live();
}

/// <summary>Builds the mesh and control texture a terrain is drawn with.</summary>
internal static class TerrainMeshBuilder
{
    /// <summary>The grid of every step-th sample (step 1 is the full grid), with a skirt below a coarser grid's edges.</summary>
    internal static void Build(TerrainData data, Mesh mesh, int step = 1)
    {
        int full = data.heightmapResolution;
        step = Math.Max(1, Math.Min(step, (full - 1) / 2));
        if ((full - 1) % step != 0) step = 1;
        int res = (full - 1) / step + 1;
        var s = data.size;
        var scale = data.heightmapScale;
        int skirt = step > 1 ? 4 * (res - 1) : 0;
        var pos = new Vector3[res * res + skirt];
        var nrm = new Vector3[res * res + skirt];
        var uv = new Vector2[res * res + skirt];
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
            {
                int i = r * res + c;
                pos[i] = new Vector3(c * step * scale.x, data.Height01(r * step, c * step) * s.y, r * step * scale.z);
                uv[i] = new Vector2(c / (float)(res - 1), r / (float)(res - 1));
            }
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
            {
                float hl = pos[r * res + Math.Max(c - 1, 0)].y, hr = pos[r * res + Math.Min(c + 1, res - 1)].y;
                float hd = pos[Math.Max(r - 1, 0) * res + c].y, hu = pos[Math.Min(r + 1, res - 1) * res + c].y;
                float dx = (Math.Min(c + 1, res - 1) - Math.Max(c - 1, 0)) * scale.x * step;
                float dz = (Math.Min(r + 1, res - 1) - Math.Max(r - 1, 0)) * scale.z * step;
                nrm[r * res + c] = new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz).normalized;
            }
        var idx = new List<int>((res - 1) * (res - 1) * 6 + skirt * 12);
        for (int r = 0; r < res - 1; r++)
            for (int c = 0; c < res - 1; c++)
            {
                // Clockwise seen from above: the far row (r + 1) is "top" on a map with north up.
                int bl = r * res + c, br = bl + 1, tl = bl + res, tr = tl + 1;
                idx.AddRange([tl, br, bl, tl, tr, br]);
            }
        if (skirt > 0)
        {
            // A coarse edge does not meet a finer neighbour's: a curtain hanging from the edge hides the gap.
            float drop = Math.Max(s.y * 0.01f, 2f * scale.x * step * 0.05f);
            var ring = new List<int>();
            for (int c = 0; c < res - 1; c++) ring.Add(c);
            for (int r = 0; r < res - 1; r++) ring.Add(r * res + res - 1);
            for (int c = res - 1; c > 0; c--) ring.Add((res - 1) * res + c);
            for (int r = res - 1; r > 0; r--) ring.Add(r * res);
            int baseIndex = res * res;
            for (int k = 0; k < ring.Count; k++)
            {
                int top = ring[k];
                pos[baseIndex + k] = pos[top] - new Vector3(0f, drop, 0f);
                nrm[baseIndex + k] = nrm[top];
                uv[baseIndex + k] = uv[top];
            }
            for (int k = 0; k < ring.Count; k++)
            {
                int a = ring[k], b = ring[(k + 1) % ring.Count];
                int a2 = baseIndex + k, b2 = baseIndex + (k + 1) % ring.Count;
                // Both faces: seen from outside and from inside the tile.
                idx.AddRange([a, b, b2, a, b2, a2, a, b2, b, a, a2, b2]);
            }
        }
        mesh.SetRaw(pos, nrm, uv, null, [.. idx]);
    }

    /// <summary>Layer weights 0 to 3 as red, green, blue and alpha of one texel per weight-map cell, clamped, bilinear.</summary>
    internal static Texture2D ControlTexture(TerrainData data, Texture2D? reuse)
    {
        int res = data.alphamapResolution;
        var tex = reuse is not null && reuse.width == res && reuse.height == res
            ? reuse
            : new Texture2D(res, res, TextureFormat.RGBA32, false) { name = "terrain control", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        var raw = tex.RawRgba;
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
            {
                int i = (r * res + c) * 4;
                for (int k = 0; k < 4; k++) raw[i + k] = (byte)Math.Clamp((int)(data.Alpha(r, c, k) * 255f + 0.5f), 0, 255);
            }
        tex.Apply();
        return tex;
    }
}
