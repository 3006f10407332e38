/*
 * Checks which renderers AutoBatcher merges into one combined mesh and when a part drops out
 * again. The tests build small parts under one root, call Update once for each simulated frame and
 * read Active and IsBatched. The batcher judges stillness from one Update to the next, so the
 * number of calls matters as much as the positions.
 */
using Brazenwings.Desktop.Rendering;

namespace Brazenwings.Game.Tests.Window;

[Collection("Engine")]
public class AutoBatcherTests : IDisposable
{
    public AutoBatcherTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Each part is a single triangle with three vertices, so a batch's vertex count divided by
    /// three is its number of parts.
    /// </summary>
    static MeshRenderer Part(Transform root, string name, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [Vector3.zero, Vector3.forward, Vector3.right], triangles = [0, 1, 2] };
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Both predicates are constant, so only the scene itself decides what is batched.
    /// </summary>
    static void Frames(AutoBatcher batcher, int n)
    {
        for (int i = 0; i < n; i++) batcher.Update(Object.FindObjectsOfType<Renderer>(), _ => true, _ => false);
    }

    [Fact]
    public void Still_parts_of_one_root_and_material_are_drawn_as_one_and_a_moving_part_leaves()
    {
        var root = new GameObject("ship").transform;
        var grey = new Material(Shader.Find("Diffuse"));
        var a = Part(root, "hull", Vector3.zero, grey);
        var b = Part(root, "island", new Vector3(4f, 0f, 0f), grey);
        var c = Part(root, "mast", new Vector3(8f, 0f, 0f), grey);
        // A second material of the same shader: parts are grouped by the material object, and one
        // part alone makes no batch.
        var lonely = Part(root, "light", Vector3.zero, new Material(Shader.Find("Diffuse")));
        var batcher = new AutoBatcher { Enabled = true };

        Frames(batcher, 3);
        Assert.Empty(batcher.Active); // not still for long enough yet
        Frames(batcher, 10);
        var batch = Assert.Single(batcher.Active);
        Assert.Equal(9, batch.Combined.vertexCount);
        Assert.True(batcher.IsBatched(a) && batcher.IsBatched(b) && batcher.IsBatched(c));
        Assert.False(batcher.IsBatched(lonely));

        // The whole ship moving keeps the batch; a part moving on its own leaves it.
        root.position = new Vector3(100f, 0f, 50f);
        // One frame is enough to notice a change, while joining takes more than three.
        Frames(batcher, 1);
        Assert.True(batcher.IsBatched(a));
        c.transform.localPosition = new Vector3(9f, 0f, 0f);
        Frames(batcher, 1);
        Assert.False(batcher.IsBatched(c));
        // Two parts of three vertices remain; the batch is rebuilt without the mast.
        Assert.Equal(6, Assert.Single(batcher.Active).Combined.vertexCount);

        // A hidden part leaves at once.
        b.enabled = false;
        // Only the hull is left, and since a single part is no batch the whole batch goes.
        Frames(batcher, 1);
        Assert.Empty(batcher.Active);
    }
}
