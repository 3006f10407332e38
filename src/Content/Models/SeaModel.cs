namespace Brazenwings.Content.Models;

/// <summary>
/// The sea: one large plane at height 0 drawn with the water material, on the object "Ocean" whose box
/// collider has its top at sea level (a crash over the sea lowers that box by moving its centre).
/// </summary>
public static class SeaModel
{
    public const string OceanName = "Ocean";
    /// <summary>The water layer: the altitude rays (ground layer only) pass through it.</summary>
    public const int WaterLayer = 4;
    public const float ColliderDepthM = 10f;

    public static GameObject Build(float sizeM = 30000f, int cells = 16)
    {
        var go = new GameObject(OceanName) { layer = WaterLayer };
        go.AddComponent<MeshFilter>().sharedMesh = Plane(sizeM, cells);
        go.AddComponent<MeshRenderer>().sharedMaterial = NewWaterMaterial();
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -ColliderDepthM * 0.5f, 0f);
        box.size = new Vector3(sizeM, ColliderDepthM, sizeM);
        return go;
    }

    public static Material NewWaterMaterial()
    {
        var m = new Material(Shader.Find(ModelKit.WaterShader)) { name = "Sea" };
        m.SetColor("_Color", new Color(0.10f, 0.26f, 0.36f, 1f));
        m.SetColor("_DeepColor", new Color(0.04f, 0.12f, 0.22f, 1f));
        m.SetColor("_HorizonColor", new Color(0.55f, 0.66f, 0.78f, 1f));
        m.SetFloat("_WaveScale", 0.03f);
        m.EnableKeyword("WATER_SIMPLE");
        return m;
    }

    /// <summary>A flat square grid facing up, with uv over the whole square.</summary>
    public static Mesh Plane(float size, int cells)
    {
        var b = new MeshBuilder();
        int side = cells + 1;
        var index = new int[side, side];
        for (int r = 0; r < side; r++)
            for (int c = 0; c < side; c++)
                index[r, c] = b.Vertex(new Vector3((c / (float)cells - 0.5f) * size, 0f, (r / (float)cells - 0.5f) * size), Color.white);
        for (int r = 0; r < cells; r++)
            for (int c = 0; c < cells; c++)
            {
                b.Triangle(index[r, c], index[r + 1, c], index[r + 1, c + 1], Vector3.up);
                b.Triangle(index[r, c], index[r + 1, c + 1], index[r, c + 1], Vector3.up);
            }
        var mesh = b.ToMesh("sea");
        var uv = new Vector2[side * side];
        for (int r = 0; r < side; r++)
            for (int c = 0; c < side; c++)
                uv[r * side + c] = new Vector2(c / (float)cells, r / (float)cells);
        mesh.uv = uv;
        return mesh;
    }
}
