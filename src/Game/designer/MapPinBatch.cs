namespace Brazenwings.Game;

/// <summary>
/// Draws the meshes of everything under its object (the pins, or an image's grid lines) as one mesh per
/// material, rebuilt each frame after the pins have moved and rescaled to the zoom. The children's own renderers
/// stay switched off; a symbol hidden with its look (SetActive) drops out of the batch. Texts are drawn as they are.
/// PERF: a software GL pays per draw call: hundreds of pins and a hundred grid lines drew as many small
/// translucent quads one by one; batched they are a handful of draws.
/// </summary>
public class MapPinBatch : MonoBehaviour
{
    sealed class Batch
    {
        public readonly List<Vector3> Vertices = [];
        public readonly List<Vector2> Uv = [];
        public readonly List<int> Triangles = [];
        public GameObject Holder = null!;
        public Mesh Mesh = null!;
        public bool Used;
    }

    readonly Dictionary<Material, Batch> batches = [];
    readonly List<MeshRenderer> found = [];

    /// <summary>Quads drawn through the batch in the last frame.</summary>
    public int QuadCount { get; private set; }
    public int BatchCount => batches.Count(b => b.Value.Used);

    void LateUpdate()
    {
        foreach (var b in batches.Values)
        {
            b.Vertices.Clear();
            b.Uv.Clear();
            b.Triangles.Clear();
            b.Used = false;
        }
        QuadCount = 0;
        found.Clear();
        for (int i = 0; i < transform.childCount; i++)
            found.AddRange(transform.GetChild(i).GetComponentsInChildren<MeshRenderer>(true));
        foreach (var r in found)
        {
            r.enabled = false;
            if (!r.gameObject.activeInHierarchy || r.sharedMaterial is not { } material) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh == null) continue;
            if (!batches.TryGetValue(material, out var batch)) batches[material] = batch = NewBatch(material);
            var m = r.transform.localToWorldMatrix;
            int start = batch.Vertices.Count;
            var vertices = mesh.vertices;
            var uv = mesh.uv;
            for (int v = 0; v < vertices.Length; v++)
            {
                batch.Vertices.Add(m.MultiplyPoint3x4(vertices[v]));
                batch.Uv.Add(v < uv.Length ? uv[v] : Vector2.zero);
            }
            foreach (int t in mesh.triangles) batch.Triangles.Add(start + t);
            batch.Used = true;
            QuadCount += vertices.Length / 4;
        }
        foreach (var b in batches.Values)
        {
            b.Holder.SetActive(b.Used);
            b.Holder.layer = gameObject.layer;
            if (!b.Used) continue;
            b.Mesh.Clear();
            b.Mesh.vertices = [.. b.Vertices];
            b.Mesh.uv = [.. b.Uv];
            b.Mesh.triangles = [.. b.Triangles];
            b.Mesh.RecalculateBounds();
        }
    }

    Batch NewBatch(Material material)
    {
        // Not a child of the pins: the map moves and swaps their parent, and picking walks their children.
        var holder = new GameObject("PinBatch " + material.name) { layer = gameObject.layer };
        var mesh = new Mesh { name = "PinBatch" };
        holder.AddComponent<MeshFilter>().sharedMesh = mesh;
        holder.AddComponent<MeshRenderer>().sharedMaterial = material;
        return new Batch { Holder = holder, Mesh = mesh };
    }

    // The batches live outside the map: a hidden map must take its drawn pins with it.
    void OnDisable()
    {
        foreach (var b in batches.Values)
            if (b.Holder != null) b.Holder.SetActive(false);
    }

    void OnDestroy()
    {
        foreach (var b in batches.Values)
            if (b.Holder != null) Destroy(b.Holder);
    }
}
