/*
 * Tests terrain data, the mesh and control texture built from it, and the component that places
 * and draws it. Heights are fractions from 0 to 1 scaled by size.y, and arrays are indexed [row,
 * column], with rows along z and columns along x, while method arguments take the column first.
 * The data and detail tests work on plain objects. The component tests create game objects, so
 * they derive from EngineTest and join the "Engine" collection.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Terrain;

public class TerrainDataTests
{
    /// <summary>A 65 x 65 tile, 640 m a side and 1000 m high, rising from west (0) to east (1).</summary>
    static TerrainData Ramp()
    {
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(640f, 1000f, 640f) };
        var h = new float[65, 65];
        // 65 samples make 64 steps, so c / 64f reaches exactly 1 in the last column. A step is 10
        // m long and rises 15.625 m.
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++)
                h[r, c] = c / 64f;
        data.SetHeights(0, 0, h);
        return data;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1000f)]
    [InlineData(0.5f, 0.3f, 500f)]
    [InlineData(0.25f, 1f, 250f)]
    // Between two samples the height is blended: 1/128 of the way is half a grid step.
    [InlineData(1f / 128f, 0.5f, 1000f / 128f)]
    // Outside 0..1 the edge holds.
    [InlineData(1.5f, 0.5f, 1000f)]
    [InlineData(-0.5f, 0.5f, 0f)]
    public void Interpolated_height_is_bilinear_over_the_grid_in_metres(float x, float y, float expected)
    {
        // For x = 1/128 the point lies at 0.5 of a step, half way between 0 and 15.625 m, which
        // gives 7.8125 m.
        Assert.Equal(expected, Ramp().GetInterpolatedHeight(x, y), 2);
    }

    [Fact]
    public void Rows_run_along_z_and_columns_along_x()
    {
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(640f, 100f, 640f) };
        var block = new float[1, 2];
        block[0, 0] = 0.5f;
        block[0, 1] = 1f;
        // Row 64 (the northern edge), columns 10 and 11.
        data.SetHeights(10, 64, block);
        // Column first here, although the block was filled as [row, column]. The stored 0.5 comes
        // back as 50 because GetHeight returns metres, while GetHeights returns the raw fraction.
        Assert.Equal(50f, data.GetHeight(10, 64), 3);
        Assert.Equal(100f, data.GetInterpolatedHeight(11f / 64f, 1f), 3);
        // The same column at the southern edge is still flat; swapped axes would show up here.
        Assert.Equal(0f, data.GetInterpolatedHeight(11f / 64f, 0f), 3);
        var back = data.GetHeights(10, 64, 2, 1);
        Assert.Equal(1f, back[0, 1]);
    }

    [Fact]
    public void Heights_are_clamped_to_the_range_and_blocks_outside_the_grid_refused()
    {
        var data = new TerrainData { heightmapResolution = 65 };
        data.SetHeights(0, 0, new float[,] { { 2f, -1f } });
        Assert.Equal([1f, 0f], new[] { data.GetHeights(0, 0, 2, 1)[0, 0], data.GetHeights(0, 0, 2, 1)[0, 1] });
        // Two columns starting at 64 would need column 65, one past the last. The block is refused
        // as a whole, not trimmed to fit.
        Assert.Throws<ArgumentException>(() => data.SetHeights(64, 0, new float[1, 2]));
    }

    [Fact]
    public void Layer_weights_keep_four_layers_and_make_the_control_texture()
    {
        var data = new TerrainData { alphamapResolution = 64 };
        var t = new Texture2D(2, 2);
        data.terrainLayers = [new TerrainLayer { diffuseTexture = t }, new TerrainLayer(), new TerrainLayer(), new TerrainLayer()];
        Assert.Equal(4, data.alphamapLayers);
        var map = new float[64, 64, 4];
        // Stored as [row 3, column 5, layer 2], but read below with x = 5 first and y = 3 second.
        map[3, 5, 2] = 1f;
        map[0, 0, 0] = 0.25f;
        map[0, 0, 3] = 0.75f;
        data.SetAlphamaps(0, 0, map);
        Assert.Equal(1f, data.GetAlphamaps(5, 3, 1, 1)[0, 0, 2]);
        var control = TerrainMeshBuilder.ControlTexture(data, null);
        // Texel (column 5, row 3): layer 2 in blue.
        Assert.Equal(new Color32(0, 0, 255, 0), control.GetPixel32(5, 3));
        // Layers 0 to 3 map to red, green, blue and alpha. The weights are rounded to bytes: 0.25
        // * 255 = 63.75 gives 64, and 0.75 * 255 = 191.25 gives 191.
        Assert.Equal(new Color32(64, 0, 0, 191), control.GetPixel32(0, 0));
        Assert.Equal(TextureWrapMode.Clamp, control.wrapMode);
    }

    [Fact]
    public void Old_style_splat_prototypes_become_terrain_layers()
    {
        var data = new TerrainData();
        data.splatPrototypes = [new SplatPrototype { tileSize = new Vector2(2500f, 2500f), tileOffset = new Vector2(1603f, 0f) }];
        Assert.Equal(new Vector2(1603f, 0f), data.terrainLayers[0].tileOffset);
        Assert.Equal(new Vector2(2500f, 2500f), data.splatPrototypes[0].tileSize);
    }

    [Fact]
    public void The_draw_mesh_is_a_grid_of_the_heights_wound_clockwise_from_above()
    {
        var data = Ramp();
        var mesh = new Mesh();
        TerrainMeshBuilder.Build(data, mesh);
        Assert.Equal(65 * 65, mesh.vertexCount);
        // Each of the 64 x 64 cells is two triangles, hence six indices.
        Assert.Equal(64 * 64 * 6, mesh.triangles.Length);
        var v = mesh.vertices;
        // Vertices run row by row, so the last one is the corner at the far end of both x and z.
        Assert.Equal(new Vector3(640f, 1000f, 640f), v[65 * 65 - 1]);
        var tri = mesh.triangles;
        // With this order of edges, a triangle that is clockwise seen from above has a cross
        // product pointing up: (0,0,1) x (1,0,0) = (0,1,0).
        var n = Vector3.Cross(v[tri[1]] - v[tri[0]], v[tri[2]] - v[tri[0]]);
        Assert.True(n.y > 0f, "the first triangle faces down");
        // The ramp tilts the normals towards -x (downhill).
        Assert.True(mesh.normals[65 * 32 + 32].x < 0f);
    }
}

[Collection("Engine")]
public class TerrainComponentTests : EngineTest
{
    [Fact]
    public void Sample_height_is_relative_to_the_terrain_position_under_a_world_point()
    {
        var go = new GameObject("tile");
        go.transform.position = new Vector3(1000f, -1000f, 2000f);
        var terrain = go.AddComponent<Brazenwings.Engine.Terrain>();
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(640f, 9809.596f, 640f) };
        var h = new float[65, 65];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++)
                h[r, c] = 0.10194f;
        data.SetHeights(0, 0, h);
        terrain.terrainData = data;
        // The point is 320 m into the tile on both axes. The result is about 1000 m, without the
        // terrain's own y of -1000, so callers must add that to get a world height.
        Assert.Equal(0.10194f * 9809.596f, terrain.SampleHeight(new Vector3(1320f, 0f, 2320f)), 1);
        Assert.Same(terrain, Brazenwings.Engine.Terrain.activeTerrain);
    }

    [Fact]
    public void Neighbour_links_are_kept_and_the_draw_material_gets_the_layers_tiling()
    {
        var a = new GameObject("a").AddComponent<Brazenwings.Engine.Terrain>();
        var b = new GameObject("b").AddComponent<Brazenwings.Engine.Terrain>();
        // The third argument is the right-hand neighbour.
        a.SetNeighbors(null, null, b, null);
        Assert.Same(b, a.rightNeighbor);
        Assert.Null(a.leftNeighbor);

        var texture = new Texture2D(2, 2);
        a.terrainData = new TerrainData { size = new Vector3(39103f, 9809.596f, 39103f) };
        a.terrainData.terrainLayers = [new TerrainLayer { diffuseTexture = texture, tileSize = new Vector2(2500f, 2500f), tileOffset = new Vector2(1603f, 0f) }];
        var m = a.DrawMaterial();
        Assert.Equal(Brazenwings.Engine.Terrain.SplatShaderName, m.shader.name);
        Assert.Same(texture, m.GetTexture("_Splat0"));
        // The scale is how often the texture repeats across the tile, 39103 / 2500 = 15.6412. The
        // offset is in repeats too, 1603 / 2500 = 0.6412.
        Assert.Equal(39103f / 2500f, m.GetTextureScale("_Splat0").x, 4);
        Assert.Equal(1603f / 2500f, m.GetTextureOffset("_Splat0").x, 4);
        Assert.NotNull(m.GetTexture("_Control"));
        // With a single layer, the second splat slot stays empty.
        Assert.Null(m.GetTexture("_Splat1"));
    }
}

public class TerrainDetailTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(19000f, 0)]
    [InlineData(20000f, 1)]
    [InlineData(58000f, 1)]
    [InlineData(60000f, 2)]
    public void Farther_tiles_draw_with_fewer_samples(float distance, int lod)
    {
        // For 40000 the rows put the changes at 20000 and 60000, half and one and a half times
        // that argument, and a distance right on a limit already gets the coarser level.
        Assert.Equal(lod, Brazenwings.Engine.Terrain.DetailFor(distance, 40000f));
    }

    [Fact]
    public void A_coarse_grid_keeps_the_corner_heights_and_hangs_a_skirt_below_its_edges()
    {
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(640f, 1000f, 640f) };
        var h = new float[65, 65];
        // Only the far corner is raised. Its index, 64, is a multiple of the step 2 used below, so
        // the coarse grid still samples it.
        h[64, 64] = 0.5f;
        data.SetHeights(0, 0, h);
        var mesh = new Mesh();
        TerrainMeshBuilder.Build(data, mesh, 2);
        // Every second sample leaves 64 / 2 + 1 = 33 per side. The skirt adds 32 vertices per
        // edge, 1089 + 128 = 1217 in all.
        Assert.Equal(33 * 33 + 4 * 32, mesh.vertexCount);
        var v = mesh.vertices;
        Assert.Equal(new Vector3(640f, 500f, 640f), v[33 * 33 - 1]);
        // Skirt vertices lie below the edge they hang from.
        Assert.True(v[33 * 33].y < v[0].y);
        // The surface has six indices per cell, and the skirt twelve, or four triangles, for each
        // of the 32 segments on an edge: 6144 + 1536 = 7680.
        Assert.Equal(32 * 32 * 6 + 4 * 32 * 12, mesh.triangles.Length);
    }
}
