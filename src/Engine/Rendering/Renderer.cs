namespace Brazenwings.Engine;

public enum ShadowCastingMode { Off = 0, On = 1, TwoSided = 2, ShadowsOnly = 3 }

/// <summary>
/// Draws something with materials. <see cref="sharedMaterials"/> are shared with whatever else uses them;
/// reading <see cref="material"/> or <see cref="materials"/> gives this renderer its own copies first,
/// named "(Instance)", so that changing them changes this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] shared = [];
    bool[] instanced = [];
    bool isEnabled = true;

    protected Renderer() => RenderRegistry<Renderer>.Add(this);

    public bool enabled { get => isEnabled; set => isEnabled = value; }
    public bool castShadows { get; set; } = true;
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;
    public int sortingOrder { get; set; }
    public int lightmapIndex { get; set; } = -1;
    public Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    public bool isVisible { get; internal set; }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) { shared = [value]; instanced = [false]; }
            else { shared[0] = value; instanced[0] = false; }
        }
    }

    /// <summary>The shared materials themselves, for the renderer's gathering each frame: read, never change.</summary>
    internal Material?[] SharedMaterialsView => shared;

    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = (Material?[])(value ?? []).Clone();
            instanced = new bool[shared.Length];
        }
    }

    public Material? material
    {
        get
        {
            if (shared.Length == 0) return null;
            Instance(0);
            return shared[0];
        }
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) Instance(i);
            return (Material?[])shared.Clone();
        }
        set => sharedMaterials = value;
    }

    void Instance(int i)
    {
        if (instanced[i] || shared[i] is not { } m) return;
        shared[i] = new Material(m) { name = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.name : m.name + " (Instance)" };
        instanced[i] = true;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal bool IsDrawable => isEnabled && gameObject.activeInHierarchy;

    internal static List<Renderer> Live() => RenderRegistry<Renderer>.Live();
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? sharedValue;
    // A copy made by Instantiate shares the mesh until it asks for its own.
    [NonSerialized] bool ownsCopy;

    public Mesh? sharedMesh
    {
        get => sharedValue;
        set { sharedValue = value; ownsCopy = false; }
    }

    /// <summary>This filter's own mesh: a copy of the shared one made on first read, or a new empty mesh.</summary>
    public Mesh mesh
    {
        get
        {
            if (sharedValue is null) { sharedValue = new Mesh(); ownsCopy = true; }
            else if (!ownsCopy)
            {
                var source = sharedValue;
                var copy = new Mesh { name = source.name + " Instance" };
                copy.vertices = source.vertices;
                copy.normals = source.normals;
                copy.uv = source.uv;
                copy.uv2 = source.uv2;
                copy.colors = source.colors;
                copy.subMeshCount = source.subMeshCount;
                for (int i = 0; i < source.subMeshCount; i++) copy.SetTriangles(source.GetTriangles(i), i);
                copy.bounds = source.bounds;
                sharedValue = copy;
                ownsCopy = true;
            }
            return sharedValue;
        }
        set { sharedValue = value; ownsCopy = true; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, submesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;

    internal Mesh? Mesh
    {
        get
        {
            if (filter == null) filter = GetComponent<MeshFilter>();
            return filter == null ? null : filter.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(transform.position, Vector3.zero) : RenderMath.TransformBounds(transform.localToWorldMatrix, m.bounds);
        }
    }
}
