/*
 * Checks the grid mesh that TerrainCreator builds: its vertices and triangles, the heights put on
 * it, and the weights and layers handed to its materials. Make supplies a grid that has already
 * woken with its 200 m defaults, and the tests then call Init, SetHeights or SetAlphamap on it.
 * The last test goes the other way round and feeds the grid inside a scene builder, before it
 * wakes. The engine is global state, so it is reset before and after each test.
 */
using Brazenwings.Game;

namespace Brazenwings.Game.Tests.World;

[Collection("Engine")]
public class TerrainCreatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this reset runs before every one
    /// of them and Dispose after it.
    /// </summary>
    public TerrainCreatorTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The object is kept inactive while it is put together, because waking builds the mesh: the
    /// quad count and the materials must be in place before SetActive(true). The first material
    /// gets the terrain shader, the others the water shader.
    /// </summary>
    static TerrainCreator Make(int quads, int materials = 2)
    {
        var go = new GameObject("grid");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = Enumerable.Range(0, materials).Select(i => new Material(Shader.Find(i == 0 ? "Nature/Terrain/Diffuse" : "Water")) { name = "m" + i }).ToArray();
        var creator = go.AddComponent<TerrainCreator>();
        creator.m_squaredQuadNum = quads;
        go.SetActive(true);
        return creator;
    }

    [Fact]
    public void When_created_it_builds_a_200_m_grid_and_switches_its_frame_calls_off()
    {
        // Four quads a side need five vertices a side, hence the 25 vertices below.
        var creator = Make(4);
        Assert.False(creator.enabled);
        Assert.True(creator.m_initialized);
        Assert.Equal((200f, 200f, 200f), (creator.m_meshWidth, creator.m_meshHeight, creator.m_setMaxHeight));
        Assert.Same(creator.m_mesh, creator.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(25, creator.m_mesh!.vertexCount);
        // Its materials are its renderer's own copies, first terrain then water.
        Assert.Equal("m0 (Instance)", creator.m_terrainMaterial!.name);
        Assert.Equal("m1 (Instance)", creator.m_waterMaterial!.name);
    }

    [Fact]
    public void One_quad_gives_four_vertices_and_two_triangles_over_the_whole_square()
    {
        var creator = Make(1);
        // Builds the mesh again over the 200 m one made on waking; the arguments are width, depth
        // and greatest height.
        creator.Init(100f, 50f, 10f);
        var mesh = creator.m_mesh!;
        // Rows run from the far edge z = H towards z = 0.
        Assert.Equal([new(0f, 0f, 50f), new(100f, 0f, 50f), new(0f, 0f, 0f), new(100f, 0f, 0f)], mesh.vertices);
        // Both triangles start at the far left corner 0: one goes on to near right and near left,
        // the other to far right and near right.
        Assert.Equal([0, 3, 2, 0, 1, 3], mesh.triangles);
        Assert.Equal([new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)], mesh.uv);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.up, n));
        var v = mesh.vertices;
        var t = mesh.triangles;
        // For the first triangle the edges are (100, 0, -50) and (0, 0, -50), whose cross product
        // has y = 100 * 50 = 5000. Swapping two indices would turn the sign and make the ground
        // visible only from below.
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).y > 0f, "triangles face up");
    }

    [Fact]
    public void Heights_are_read_from_the_last_sample_row_to_the_first()
    {
        var creator = Make(2);
        // Samples run from 0 to 1 and are multiplied by the greatest height, so with 50 a sample
        // of 1 gives 50 m and 0.5 gives 25 m.
        creator.Init(200f, 200f, 50f);
        var data = new float[3, 3];
        data[2, 0] = 1f;   // last sample row, first column
        data[0, 2] = 0.5f; // first sample row, last column
        creator.SetHeights(data);
        // Vertices are numbered row * 3 + column, and vertex row r takes sample row 2 - r: sample
        // [2, 0] lands on vertex 0 and sample [0, 2] on vertex 8.
        var v = creator.m_mesh!.vertices;
        Assert.Equal(50f, v[0].y);          // vertex row 0 (far edge), column 0
        Assert.Equal(25f, v[2 * 3 + 2].y);  // vertex row 2 (near edge), column 2
        Assert.Equal(0f, v[4].y);
        // The normals stay straight up although the ground is now uneven: setting heights does not
        // recalculate them.
        Assert.All(creator.m_mesh.normals, n => Assert.Equal(Vector3.up, n));
    }

    [Fact]
    public void Weights_become_the_control_texture_and_the_layers_their_tiling()
    {
        var creator = Make(2);
        // Five weights a pixel: the first four fill the channels of the control texture, the fifth
        // goes to the water's own texture.
        var maps = new float[2, 2, 5];
        maps[1, 0, 0] = 0.5f;
        maps[1, 0, 3] = 1f;
        maps[0, 1, 4] = 0.999f;
        var tex = new Texture2D(2, 2);
        var layers = Enumerable.Range(0, 4).Select(i => new SplatPrototype { texture = tex, tileSize = new Vector2(50f, 25f), tileOffset = new Vector2(10f, 5f) }).ToList();
        creator.SetAlphamap(maps, layers);

        // Pixel (i, j) holds maps[i, j], each weight times 255 truncated.
        Assert.Equal(new Color32(127, 0, 0, 255), creator.m_controlTexture!.GetPixel32(1, 0));
        Assert.Equal(TextureWrapMode.Clamp, creator.m_controlTexture.wrapMode);
        Assert.Equal(FilterMode.Bilinear, creator.m_controlTexture.filterMode);
        // The fifth weight ends up in red: 0.999 * 255 = 254.7, cut down to 254.
        Assert.Equal(254, creator.m_waterControlTexture!.GetPixel32(0, 1).r);

        var terrain = creator.m_terrainMaterial!;
        Assert.Same(creator.m_controlTexture, terrain.GetTexture(TerrainCreator.m_controlId));
        Assert.Same(creator.m_waterControlTexture, creator.m_waterMaterial!.GetTexture("_Control"));
        Assert.Same(tex, terrain.GetTexture("_Splat3"));
        // Tiling is the grid's size over the tile's: 200 / 50 = 4 across and 200 / 25 = 8 along.
        // The offset below is a share of a tile, 10 / 50 and 5 / 25, both 0.2.
        Assert.Equal(new Vector2(4f, 8f), terrain.GetTextureScale("_Splat2"));
        Assert.Equal(new Vector2(0.2f, 0.2f), terrain.GetTextureOffset("_Splat0"));
    }

    [Fact]
    public void Four_weight_layers_use_the_black_water_mask()
    {
        var creator = Make(2);
        var black = new Texture2D(2, 2);
        // Has to be set before SetAlphamap, which falls back on it when there is no fifth weight
        // to build a water mask from.
        creator.m_blackWaterControlTexture = black;
        creator.SetAlphamap(new float[2, 2, 4], Enumerable.Range(0, 4).Select(_ => new SplatPrototype()).ToArray());
        Assert.Same(black, creator.m_waterControlTexture);
        Assert.Same(black, creator.m_waterMaterial!.GetTexture("_Control"));
    }

    [Fact]
    public void A_grid_fed_by_a_scene_builder_keeps_its_size_heights_and_weights_when_it_wakes()
    {
        const string scene = "terrain-creator-fed-by-builder";
        var data = new float[3, 3];
        data[2, 0] = 1f;
        var maps = new float[2, 2, 4];
        maps[0, 0, 1] = 1f;
        var layers = Enumerable.Range(0, 4).Select(_ => new SplatPrototype { texture = new Texture2D(2, 2), tileSize = new Vector2(25f, 25f) }).ToArray();
        SceneManager.RegisterScene(scene, () =>
        {
            var go = new GameObject("fed");
            go.AddComponent<MeshFilter>();
            // This renderer has a terrain material and no water material, so SetAlphamap must also
            // work without one.
            go.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Shader.Find("Nature/Terrain/Diffuse")) { name = "t" }];
            var grid = go.AddComponent<TerrainCreator>();
            grid.m_squaredQuadNum = 2;
            // Size, heights and weights are all given inside the builder. Waking must keep them
            // and not start over with the 200 m defaults.
            grid.Init(100f, 100f, 40f);
            grid.SetHeights(data);
            grid.SetAlphamap(maps, layers);
        });
        SceneManager.LoadScene(scene);
        EngineLoop.Step(0.02f);

        var creator = GameObject.Find("fed")!.GetComponent<TerrainCreator>()!;
        var mesh = creator.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(creator.m_mesh, mesh);
        Assert.Equal(9, mesh.vertexCount);
        // Sample [2, 0] is 1, so the far left vertex stands at the full 40 m; the near right one,
        // vertex 8, stays at 0.
        Assert.Equal(new Vector3(0f, 40f, 100f), mesh.vertices[0]);
        Assert.Equal(new Vector3(100f, 0f, 0f), mesh.vertices[8]);
        Assert.Equal((100f, 100f, 40f), (creator.m_meshWidth, creator.m_meshHeight, creator.m_setMaxHeight));
        var material = creator.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        // The renderer must show the very material that received the textures; a second copy made
        // on waking would lose them.
        Assert.Same(creator.m_terrainMaterial, material);
        Assert.Same(creator.m_controlTexture, material.GetTexture(TerrainCreator.m_controlId));
        Assert.Equal(new Vector2(4f, 4f), material.GetTextureScale("_Splat1"));
    }
}
