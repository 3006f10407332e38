namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// Draws the parts of a model that keep still relative to their root as one mesh per material.
/// PERF: a software GL pays far more per draw call than per triangle, and a ship or an aircraft is
/// made of dozens of small parts with a few materials. A part joins its batch once it has kept its place
/// under its root for a few frames; a part that moves on its own (a flap, a wheel) leaves the batch and
/// is drawn alone, and the batch is rebuilt only when its members change.
/// </summary>
internal sealed class AutoBatcher
{
    const int FramesStill = 10;
    const int MaxPartVertices = 4000;

    internal sealed class Batch
    {
        public readonly List<MeshRenderer> Parts = [];
        public long Signature;
        public long BuiltSignature = -1;
        public readonly Mesh Combined = new() { name = "batch" };
        public Transform Root = null!;
        public Material Material = null!;
        public int Layer;
        public int LastUsed;
    }

    sealed class PartState
    {
        public Matrix4x4 Relative;
        public int StillSince;
        public int LastSeen;
    }

    readonly Dictionary<(Transform root, Material material, int layer), Batch> batches = [];
    readonly Dictionary<MeshRenderer, PartState> parts = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<MeshRenderer> batched = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> active = [];
    int frame;

    internal bool Enabled { get; set; } = Environment.GetEnvironmentVariable("BRAZENWINGS_NO_BATCHING") is null;

    /// <summary>Batches in use this frame, each with at least two parts.</summary>
    internal IReadOnlyList<Batch> Active => active;

    internal bool IsBatched(MeshRenderer renderer) => batched.Contains(renderer);

    /// <summary>Once a frame, before the cameras: which parts are still, and the batches they make.</summary>
    internal void Update(IReadOnlyList<Renderer> renderers, Func<Material, bool> opaque, Func<GameObject, bool> hasRenderScripts)
    {
        frame++;
        batched.Clear();
        active.Clear();
        if (!Enabled) return;
        foreach (var b in batches.Values) b.Parts.Clear();

        foreach (var renderer in renderers)
        {
            if (renderer is not MeshRenderer r || !r.IsDrawable) continue;
            var root = r.transform.root;
            if (ReferenceEquals(root, r.transform)) continue;
            var materials = r.SharedMaterialsView;
            if (materials.Length != 1 || materials[0] is not { } material || !opaque(material)) continue;
            if (r.Mesh is not { } mesh || mesh.subMeshCount != 1 || mesh.vertexCount == 0 || mesh.vertexCount > MaxPartVertices) continue;
            if (hasRenderScripts(r.gameObject)) continue;

            var relative = root.worldToLocalMatrix * r.transform.localToWorldMatrix;
            if (!parts.TryGetValue(r, out var state))
            {
                state = new PartState { Relative = relative, StillSince = frame };
                parts[r] = state;
            }
            else if (!Close(state.Relative, relative))
            {
                state.Relative = relative;
                state.StillSince = frame;
            }
            state.LastSeen = frame;
            if (frame - state.StillSince < FramesStill) continue;

            var key = (root, material, r.gameObject.layer);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Root = root, Material = material, Layer = r.gameObject.layer };
                batches[key] = batch;
            }
            batch.Parts.Add(r);
        }

        foreach (var batch in batches.Values)
        {
            if (batch.Parts.Count < 2) continue;
            long signature = 17;
            foreach (var p in batch.Parts)
                signature = signature * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p) * 7 + p.Mesh!.Version;
            batch.Signature = signature;
            if (batch.BuiltSignature != signature)
            {
                var combine = new CombineInstance[batch.Parts.Count];
                for (int i = 0; i < combine.Length; i++)
                    combine[i] = new CombineInstance { mesh = batch.Parts[i].Mesh, transform = parts[batch.Parts[i]].Relative };
                batch.Combined.CombineMeshes(combine);
                batch.BuiltSignature = signature;

            }
            batch.LastUsed = frame;
            active.Add(batch);
            foreach (var p in batch.Parts) batched.Add(p);
        }

        if (frame % 120 == 0) Prune();
    }

    /// <summary>Equal but for rounding: a part riding on a moving root gets a slightly different relative matrix each frame.</summary>
    static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        for (int i = 0; i < 16; i++)
            if (MathF.Abs(a[i] - b[i]) > 1e-3f * (1f + MathF.Abs(a[i]))) return false;
        return true;
    }

    void Prune()
    {
        foreach (var (key, batch) in batches.Where(kv => frame - kv.Value.LastUsed > 120 || kv.Key.root == null).ToList())
            batches.Remove(key);
        foreach (var r in parts.Where(kv => frame - kv.Value.LastSeen > 120).Select(kv => kv.Key).ToList())
            parts.Remove(r);
    }
}
