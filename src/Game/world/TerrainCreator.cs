namespace Brazenwings.Game;

/// <summary>
/// A terrain built as a plain mesh: a square grid of quads with heights, a four-layer texture blend
/// driven by a control texture, and an optional water mask for a second material. Rows of the grid run
/// from the far edge (z = height) towards z = 0.
/// </summary>
public class TerrainCreator : MonoBehaviour
{
    public const string m_controlId = "_Control";
    public const string m_splat0Id = "_Splat0";
    public const string m_splat1Id = "_Splat1";
    public const string m_splat2Id = "_Splat2";
    public const string m_splat3Id = "_Splat3";

    static readonly string[] SplatIds = [m_splat0Id, m_splat1Id, m_splat2Id, m_splat3Id];

    public MeshFilter? m_meshFilter;
    public Mesh? m_mesh;

    /// <summary>Quads per side; scene data.</summary>
    public int m_squaredQuadNum = 64;

    public float m_meshWidth = 200f;
    public float m_meshHeight = 200f;
    public float m_setMaxHeight = 200f;
    public bool m_initialized;

    public Vector3[] m_localVertices = [];
    public Vector3[] m_localNormals = [];
    public Vector2[] m_localUV = [];
    public int[] m_localTriangles = [];

    public Texture2D? m_controlTexture;

    /// <summary>Water mask used when the weights bring none; scene data.</summary>
    public Texture2D? m_blackWaterControlTexture;

    public Texture2D? m_waterControlTexture;
    public Material? m_terrainMaterial;
    public Material? m_waterMaterial;

    /// <summary>Quads per side as used: at least one, so a scene that forgot to set it still gets a square.</summary>
    int QuadsPerSide => Math.Max(1, m_squaredQuadNum);

    void Awake()
    {
        // Nothing to do per frame: the grid changes only through the three calls below.
        enabled = false;
        SetUp();
        // A scene builder may have fed the grid before it woke: keep what it was given.
        if (m_initialized) UploadMesh();
        else Init(200f, 200f, 200f);
    }

    /// <summary>The mesh and the renderer's materials, taken once, by whichever comes first: wake-up or a call.</summary>
    void SetUp()
    {
        if (m_mesh is not null) return;
        m_meshFilter = GetComponent<MeshFilter>();
        m_mesh = new Mesh { name = "TerrainCreator" };
        if (m_meshFilter != null) m_meshFilter.mesh = m_mesh;
        var renderer = GetComponent<Renderer>();
        if (renderer != null)
        {
            var materials = renderer.materials;
            m_terrainMaterial = materials.Length > 0 ? materials[0] : null;
            m_waterMaterial = materials.Length > 1 ? materials[1] : null;
        }
    }

    /// <summary>Sets the grid's width (x), depth (z) and the height of a sample of 1, and rebuilds the flat grid.</summary>
    public void Init(float mesh_width, float mesh_height, float maxHeight)
    {
        m_meshWidth = mesh_width;
        m_meshHeight = mesh_height;
        m_setMaxHeight = maxHeight;
        m_initialized = true;
        SetUp();
        BuildGrid();
    }

    void BuildGrid()
    {
        int n = QuadsPerSide;
        float a = m_meshWidth / n, b = m_meshHeight / n, H = m_meshHeight;
        int side = n + 1;
        m_localVertices = new Vector3[side * side];
        m_localNormals = new Vector3[side * side];
        m_localUV = new Vector2[side * side];
        for (int r = 0; r <= n; r++)
            for (int c = 0; c <= n; c++)
            {
                int i = r * side + c;
                var p = new Vector3(c * a, 0f, H - r * b);
                m_localVertices[i] = p;
                m_localNormals[i] = Vector3.up;
                m_localUV[i] = new Vector2(m_meshWidth != 0f ? p.x / m_meshWidth : 0f, m_meshHeight != 0f ? p.z / m_meshHeight : 0f);
            }
        m_localTriangles = new int[6 * n * n];
        int t = 0;
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                int topLeft = r * side + c, topRight = topLeft + 1;
                int bottomLeft = (r + 1) * side + c, bottomRight = bottomLeft + 1;
                m_localTriangles[t++] = topLeft;
                m_localTriangles[t++] = bottomRight;
                m_localTriangles[t++] = bottomLeft;
                m_localTriangles[t++] = topLeft;
                m_localTriangles[t++] = topRight;
                m_localTriangles[t++] = bottomRight;
            }
        UploadMesh();
    }

    /// <summary>Heights 0..1 of (n + 1) x (n + 1) samples; the sample rows are read from the last to the first.</summary>
    public void SetHeights(float[,] data)
    {
        if (!m_initialized) Init(200f, 200f, 200f);
        int rows = data.GetLength(0);
        int side = QuadsPerSide + 1;
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                int index = i * side + j;
                var p = m_localVertices[index];
                m_localVertices[index] = new Vector3(p.x, data[rows - 1 - i, j] * m_setMaxHeight, p.z);
            }
        UploadMesh();
        ReplaceMeshCollider();
    }

    /// <summary>
    /// Weights [row, column, layer] of n x n cells with 4 layers, or 5 when the fifth is a water mask,
    /// and the four texture layers with their tile sizes and offsets.
    /// </summary>
    public void SetAlphamap(float[,,] maps, IReadOnlyList<SplatPrototype> splat)
    {
        SetUp();
        int n = QuadsPerSide;
        m_controlTexture = NewControlTexture(n);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                m_controlTexture.SetPixel32(i, j, new Color32(Weight(maps[i, j, 0]), Weight(maps[i, j, 1]), Weight(maps[i, j, 2]), Weight(maps[i, j, 3])));
        m_controlTexture.Apply();

        if (maps.GetLength(2) >= 5)
        {
            m_waterControlTexture = NewControlTexture(n);
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                    m_waterControlTexture.SetPixel32(i, j, new Color32(Weight(maps[i, j, 4]), 0, 0, 0));
            m_waterControlTexture.Apply();
        }
        else
        {
            m_waterControlTexture = m_blackWaterControlTexture;
        }

        m_waterMaterial?.SetTexture(m_controlId, m_waterControlTexture);
        if (m_terrainMaterial is null) return;
        m_terrainMaterial.SetTexture(m_controlId, m_controlTexture);
        for (int k = 0; k < SplatIds.Length && k < splat.Count; k++)
        {
            var layer = splat[k];
            var tile = layer.tileSize;
            m_terrainMaterial.SetTexture(SplatIds[k], layer.texture);
            m_terrainMaterial.SetTextureScale(SplatIds[k], new Vector2(m_meshWidth / tile.x, m_meshHeight / tile.y));
            m_terrainMaterial.SetTextureOffset(SplatIds[k], new Vector2(layer.tileOffset.x / tile.x, layer.tileOffset.y / tile.y));
        }
    }

    static byte Weight(float w) => (byte)Math.Clamp((int)(w * 255f), 0, 255);

    static Texture2D NewControlTexture(int n) => new(n, n, TextureFormat.RGBA32, false)
    {
        filterMode = FilterMode.Bilinear,
        wrapMode = TextureWrapMode.Clamp,
        name = "TerrainCreator control",
    };

    void UploadMesh()
    {
        if (m_mesh is null) return;
        m_mesh.Clear();
        m_mesh.vertices = m_localVertices;
        m_mesh.triangles = m_localTriangles;
        m_mesh.uv = m_localUV;
        m_mesh.normals = m_localNormals;
    }

    /// <summary>A collider built from the old mesh would no longer match the heights: rebuild it from the new one.</summary>
    void ReplaceMeshCollider()
    {
        foreach (var component in GetComponents<Component>())
        {
            if (component == null || component.GetType().Name != "MeshCollider") continue;
            var type = component.GetType();
            Destroy(component);
            var fresh = gameObject.AddComponent(type);
            type.GetProperty("sharedMesh")?.SetValue(fresh, m_mesh);
            break;
        }
    }
}
