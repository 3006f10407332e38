/*
 * Checks mesh data, materials, fog, renderer bounds and the two ways of merging meshes:
 * CombineMeshes on raw parts and StaticBatchingUtility on a tree of objects. Most tests set
 * properties and read them back, looking for copies where data must be separate and for the same
 * instance where it must be shared. Meshes are small enough for vertex positions, normals and
 * bounds to be worked out by hand. The tests that use shaders, render settings or scene objects
 * run in the "Engine" collection, while the pure mesh tests need no engine set-up.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void A_clockwise_triangle_seen_from_above_gets_normals_pointing_up()
    {
        var mesh = new Mesh();
        // Seen from above (x right, z up the screen): (0,0) -> (0,1) -> (1,1) turns clockwise.
        mesh.vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)];
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // The cross product of the edges (0,0,1) and (1,0,1) is (0,1,0), so swapping two indices
        // would turn the normals down.
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.y, 5));
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_arrays_are_copies()
    {
        var mesh = new Mesh();
        var v = new Vector3[] { new(-1f, 0f, 2f), new(3f, 4f, -2f) };
        mesh.vertices = v;
        // Changing the caller's array after the assignment must not reach the mesh. The bounds
        // still span (-1,0,-2) to (3,4,2), which gives centre (1,2,0) and size (4,4,4).
        v[0] = new Vector3(100f, 100f, 100f);
        Assert.Equal(new Vector3(1f, 2f, 0f), mesh.bounds.center);
        Assert.Equal(new Vector3(4f, 4f, 4f), mesh.bounds.size);
        var got = mesh.vertices;
        // The getter has to hand out a copy as well, or this write would alter the mesh without a
        // new version.
        got[0] = Vector3.zero;
        Assert.Equal(new Vector3(-1f, 0f, 2f), mesh.vertices[0]);
    }

    [Fact]
    public void Submeshes_keep_their_own_indices()
    {
        var mesh = new Mesh { vertices = new Vector3[6] };
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([3, 4, 5], 1);
        Assert.Equal([3, 4, 5], mesh.GetTriangles(1));
        // Reading triangles joins the submeshes in order, while assigning it, as below, replaces
        // them with a single submesh.
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.triangles);
        mesh.triangles = [0, 2, 1];
        Assert.Equal(1, mesh.subMeshCount);
    }

    /// <summary>
    /// The cases are a count not divisible by three, an index one past the last of three vertices,
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Indices_that_are_not_whole_triangles_of_existing_vertices_are_refused(int[] indices)
    {
        var mesh = new Mesh { vertices = new Vector3[3] };
        Assert.Throws<ArgumentException>(() => mesh.triangles = indices);
    }

    [Fact]
    public void Every_change_bumps_the_version_the_backend_uploads_by()
    {
        var mesh = new Mesh();
        int v = mesh.Version;
        mesh.vertices = [Vector3.zero];
        mesh.colors = [Color.red];
        mesh.Clear();
        // Exactly one step per change: the vertices, the colours and Clear add 1 each. A backend
        // that compares versions would miss a change that left the number alone.
        Assert.Equal(v + 3, mesh.Version);
    }
}

[Collection("Engine")]
public class MaterialTests : EngineTest
{
    [Fact]
    public void Named_properties_keep_their_values_and_defaults()
    {
        var m = new Material(Shader.Find("Diffuse"));
        Assert.Equal(Color.white, m.color);
        // Nothing has set this texture's scale, so the value read is the default of one.
        Assert.Equal(Vector2.one, m.GetTextureScale("_Splat0"));
        m.SetFloat("_WaveScale", 0.02f);
        m.SetVector("_WaveOffset", new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetTextureScale("_WaterMap", new Vector2(2.2222f, 2.2222f));
        m.SetTextureOffset("_WaterMap", new Vector2(-0.6111f, -0.6111f));
        var t = new Texture2D(2, 2);
        // Ids from PropertyToID and names must reach the same slot, so the test writes by one and
        // reads by the other, in both directions.
        m.SetTexture(Shader.PropertyToID("_ReflectionTex"), t);
        Assert.Equal(0.02f, m.GetFloat(Shader.PropertyToID("_WaveScale")));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), m.GetVector("_WaveOffset"));
        Assert.Equal(new Vector2(-0.6111f, -0.6111f), m.GetTextureOffset("_WaterMap"));
        Assert.Same(t, m.GetTexture("_ReflectionTex"));
        Assert.True(m.HasProperty("_WaveScale"));
        Assert.False(m.HasProperty("_Nothing"));
    }

    [Fact]
    public void Keywords_switch_on_and_off()
    {
        var m = new Material(Shader.Find("FX/Water"));
        m.EnableKeyword("WATER_REFLECTIVE");
        m.DisableKeyword("WATER_SIMPLE");
        Assert.True(m.IsKeywordEnabled("WATER_REFLECTIVE"));
        // Assigning the array replaces the whole set and does not add to it, so the keyword
        // enabled before is gone.
        m.shaderKeywords = ["WATER_SIMPLE"];
        Assert.False(m.IsKeywordEnabled("WATER_REFLECTIVE"));
        Assert.Equal(["WATER_SIMPLE"], m.shaderKeywords);
    }

    [Theory]
    [InlineData("Diffuse", 2000)]
    [InlineData("Transparent/Diffuse", 3000)]
    [InlineData("Particles/Additive", 3000)]
    [InlineData("Skybox/Procedural", 1000)]
    public void The_render_queue_comes_from_the_shader_unless_set(string shader, int queue)
    {
        var m = new Material(Shader.Find(shader));
        // Read before anything is assigned, this shows the shader's own queue; the later
        // assignment then takes precedence over it.
        Assert.Equal(queue, m.renderQueue);
        m.renderQueue = 2450;
        Assert.Equal(2450, m.renderQueue);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_once()
    {
        var shared = new Material(Shader.Find("Diffuse")) { name = "Hull", color = Color.red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // The first read clones the shared material and keeps the clone on this renderer. The
        // second read below must return that same clone, or changes made through the first
        // reference would be lost and materials would pile up.
        var own = a.material!;
        own.color = Color.blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Equal("Hull (Instance)", own.name);
        // Recolouring the clone must leave the shared material red, and the other renderer must
        // still point at it.
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void Shader_find_gives_one_shader_per_name()
    {
        Assert.Same(Shader.Find("tolvek/ShadowProjector"), Shader.Find("tolvek/ShadowProjector"));
        Assert.Null(Shader.Find(""));
        // A name keeps its id between calls, and different names get different ids, which is what
        // makes it possible to store ids.
        Assert.Equal(Shader.PropertyToID("_Control"), Shader.PropertyToID("_Control"));
        Assert.NotEqual(Shader.PropertyToID("_Splat0"), Shader.PropertyToID("_Splat1"));
    }

    [Fact]
    public void Exponential_fog_leaves_exp_of_minus_density_times_distance()
    {
        RenderSettings.fog = false;
        // With fog off the factor is 1 at any distance: the full colour is left.
        Assert.Equal(1f, RenderSettings.FogFactor(1000f));
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.00033f;
        // The exponent is 0.00033 * 1000 = 0.33, so about 72 % of the colour remains at 1000 m.
        Assert.Equal(MathF.Exp(-0.33f), RenderSettings.FogFactor(1000f), 5);
    }

    [Fact]
    public void Mesh_renderer_bounds_are_the_mesh_bounds_moved_into_the_world()
    {
        var go = new GameObject("box");
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [new(-1f, -1f, -1f), new(1f, 1f, 1f)] };
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(10f, 0f, 0f), r.bounds.center);
        // The box is 2 units along each axis, and the scale doubles x only, giving (4,2,2).
        Assert.Equal(new Vector3(4f, 2f, 2f), r.bounds.size);
    }
}

public class CombineMeshesTests
{
    /// <summary>
    /// A flat triangle with its normals up and one colour throughout, so the merged arrays show
    /// which part a vertex came from.
    /// </summary>
    static Mesh Triangle(Color c)
    {
        var m = new Mesh { vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)], colors = [c, c, c] };
        m.triangles = [0, 1, 2];
        m.RecalculateNormals();
        return m;
    }

    [Fact]
    public void Combined_parts_are_moved_by_their_matrices_into_one_or_several_submeshes()
    {
        var a = Triangle(Color.red);
        var b = Triangle(Color.blue);
        var parts = new[]
        {
            new CombineInstance { mesh = a, transform = Matrix4x4.identity },
            new CombineInstance { mesh = b, transform = Matrix4x4.TRS(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 0f, 180f), Vector3.one) },
        };
        var merged = new Mesh();
        merged.CombineMeshes(parts);
        Assert.Equal(6, merged.vertexCount);
        Assert.Equal(1, merged.subMeshCount);
        // The second part's indices are raised by the three vertices before it: 0, 1, 2 become 3,
        // 4, 5.
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.triangles);
        // Half a turn about z takes (1,0,1) to (-1,0,1), and the shift of 10 makes it (9,0,1). The
        // rotation leaves small rounding errors, hence the tolerant comparer.
        Assert.Equal(new Vector3(9f, 0f, 1f), merged.vertices[5], new Near());
        // Turned upside down, the second part's normals point down.
        Assert.Equal(-1f, merged.normals[3].y, 4);
        Assert.Equal(Color.blue, merged.colors[4]);

        var separate = new Mesh();
        separate.CombineMeshes(parts, mergeSubMeshes: false);
        Assert.Equal(2, separate.subMeshCount);
        // The submeshes still share one vertex array, so the indices stay raised even when the
        // parts are kept apart.
        Assert.Equal([3, 4, 5], separate.GetTriangles(1));
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that compare equal must have equal hashes. With a distance tolerance no hash of
        /// the coordinates can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

[Collection("Engine")]
public class StaticBatchingTests : EngineTest
{
    [Fact]
    public void Parts_sharing_a_material_merge_into_one_renderer_and_keep_their_objects()
    {
        var root = new GameObject("carrier");
        root.transform.position = new Vector3(100f, 0f, 0f);
        var grey = new Material(Shader.Find("Diffuse")) { name = "grey" };
        var red = new Material(Shader.Find("Diffuse")) { name = "red" };
        MeshRenderer Part(string name, Vector3 at, Material m)
        {
            var go = new GameObject(name);
            // Passing false keeps the local transform, so the part is placed relative to the root
            // and not to the world.
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            go.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [Vector3.zero, Vector3.forward, Vector3.right], triangles = [0, 1, 2] };
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            return r;
        }
        var a = Part("hull", Vector3.zero, grey);
        var b = Part("island", new Vector3(5f, 0f, 0f), grey);
        var c = Part("light", Vector3.zero, red);
        var made = StaticBatchingUtility.Combine(root);
        // Only grey has two parts to merge. The single red part gains nothing from a batch, so it
        // makes none and its renderer stays on.
        var batch = Assert.Single(made);
        // The merged parts stop drawing themselves, or they would be drawn twice. Their objects
        // remain, so game code can still find "island".
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        Assert.True(c.enabled);
        var mesh = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(6, mesh.vertexCount);
        // Vertices are in the root's frame; the batch object sits at the root.
        Assert.Contains(new Vector3(6f, 0f, 0f), mesh.vertices);
        // In the root's frame the vertices span x 0 to 6 and z 0 to 1, with centre (3,0,0.5); the
        // root's x of 100 is added once.
        Assert.Equal(new Vector3(103f, 0f, 0.5f), batch.GetComponent<MeshRenderer>()!.bounds.center);
        Assert.NotNull(root.transform.Find("island"));
    }
}
