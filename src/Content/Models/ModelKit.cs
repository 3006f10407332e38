namespace Brazenwings.Content.Models;

/// <summary>
/// The small shared pieces of every procedural model: the shared materials (one per look, so the renderer
/// can draw many parts with one material), and objects made of a name, a mesh and a material.
/// Colours live in the meshes' vertex colours, so one lit vertex-colour material paints a whole aircraft.
/// </summary>
public static class ModelKit
{
    public const string PaintShader = "Vertex Color";
    public const string GlassShader = "Transparent/Diffuse";
    public const string GlowShader = "Particles/Additive";
    public const string LampShader = "Unlit/Vertex Color";
    public const string WaterShader = "FX/Water";

    // Compared with the engine's equality so that a material destroyed with a scene reset is made again.
    static Material? s_Paint, s_Glass, s_Lamp;

    /// <summary>Lit vertex-colour paint shared by all models (airframes, ships).</summary>
    public static Material Paint => s_Paint != null ? s_Paint : s_Paint = new Material(Shader.Find(PaintShader)) { name = "ModelPaint" };

    /// <summary>Tinted canopy glass.</summary>
    public static Material Glass => s_Glass != null ? s_Glass : s_Glass = new Material(Shader.Find(GlassShader)) { name = "CanopyGlass", color = new Color(0.25f, 0.35f, 0.45f, 0.55f) };

    /// <summary>Unlit vertex colour: lamps and lights that should read the same by day and night.</summary>
    public static Material Lamp => s_Lamp != null ? s_Lamp : s_Lamp = new Material(Shader.Find(LampShader)) { name = "Lamp" };

    /// <summary>A new additive glow material; engines get their own so the throttle can drive its alpha.</summary>
    public static Material NewGlow(Color tint)
    {
        var m = new Material(Shader.Find(GlowShader)) { name = "EngineGlow" };
        m.SetColor("_TintColor", tint);
        m.color = tint;
        return m;
    }

    /// <summary>An empty child at a local position (pivots, placeholders, camera points).</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A child drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Part(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var go = Node(name, parent, localPosition);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A child built by <paramref name="shape"/> in the child's own frame; nothing is added when it draws nothing.</summary>
    internal static GameObject Part(string name, Transform? parent, Vector3 localPosition, Material material, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        if (b.IsEmpty) return Node(name, parent, localPosition);
        return Part(name, parent, b.ToMesh(name), material, localPosition);
    }

    /// <summary>Sets the layer of an object and all its descendants.</summary>
    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (Transform child in go.transform) SetLayerRecursively(child.gameObject, layer);
    }

    internal static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    internal static Color Shade(Color c, float f) => new(Mathf.Clamp01(c.r * f), Mathf.Clamp01(c.g * f), Mathf.Clamp01(c.b * f), c.a);
}
