namespace Brazenwings.Engine;

/// <summary>
/// Merges the static parts of a model into one mesh per material, drawn by one renderer each: a ship of
/// a hundred parts becomes a handful of draws. The parts keep their objects (names, colliders) with
/// their renderers switched off, so parts that show, hide or move on their own must stay out of it.
/// </summary>
public static class StaticBatchingUtility
{
    /// <summary>Combines every enabled single-material mesh renderer under root whose object is active.</summary>
    public static List<GameObject> Combine(GameObject root) => Combine(root, _ => true);

    /// <summary>Combines the parts the filter accepts; returns the new objects, one per material, under root.</summary>
    public static List<GameObject> Combine(GameObject root, Func<MeshRenderer, bool> include)
    {
        var toRoot = root.transform.worldToLocalMatrix;
        var groups = new Dictionary<Material, List<CombineInstance>>(ReferenceEqualityComparer.Instance);
        var parts = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.sharedMaterials.Length != 1 || r.sharedMaterial is not { } material) continue;
            if (r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.subMeshCount != 1 || !include(r)) continue;
            if (!groups.TryGetValue(material, out var list)) { groups[material] = list = []; parts[material] = []; }
            list.Add(new CombineInstance { mesh = mesh, subMeshIndex = 0, transform = toRoot * r.transform.localToWorldMatrix });
            parts[material].Add(r);
        }
        var made = new List<GameObject>();
        foreach (var (material, list) in groups)
        {
            if (list.Count < 2) continue;
            // Stay under the 16-bit index limit of one GPU mesh per batch.
            int start = 0;
            while (start < list.Count)
            {
                int count = 0, vertices = 0;
                while (start + count < list.Count && (count == 0 || vertices + list[start + count].mesh!.vertexCount <= 65535))
                    vertices += list[start + count++].mesh!.vertexCount;
                var batch = new Mesh { name = "batch " + material.name };
                batch.CombineMeshes(list.GetRange(start, count).ToArray());
                var go = new GameObject("Combined " + material.name) { layer = root.layer };
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshFilter>().sharedMesh = batch;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                for (int i = start; i < start + count; i++) parts[material][i].enabled = false;
                made.Add(go);
                start += count;
            }
        }
        return made;
    }
}
