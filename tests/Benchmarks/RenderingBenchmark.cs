using BenchmarkDotNet.Attributes;

namespace Brazenwings.Benchmarks;

/// <summary>The rendering layer's work on the processor: what a tile rebuild and a frame of effects cost.</summary>
[MemoryDiagnoser]
public class RenderingBenchmark
{
    readonly TerrainData data = new() { heightmapResolution = 65, alphamapResolution = 64, size = new Vector3(39103f, 9809.596f, 39103f) };
    readonly Mesh terrainMesh = new();
    readonly Texture2D world = new(512, 512, TextureFormat.RGB24, false);
    ParticleSystem particles = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var heights = new float[65, 65];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++)
                heights[r, c] = 0.1f + 0.05f * MathF.Sin(r * 0.2f) * MathF.Cos(c * 0.3f);
        data.SetHeights(0, 0, heights);
        data.terrainLayers = [new TerrainLayer(), new TerrainLayer(), new TerrainLayer(), new TerrainLayer()];
        EngineLoop.Reset();
        particles = new GameObject("smoke").AddComponent<ParticleSystem>();
        particles.main.maxParticles = 5000;
        particles.main.startLifetime = 4f;
        particles.emission.rateOverTime = 1000f;
        particles.Play();
        for (int i = 0; i < 240; i++) particles.Tick(1f / 60f);
    }

    /// <summary>The grid mesh of a 65 x 65 tile with its normals (each tile rebuild).</summary>
    [Benchmark]
    public void TerrainTileMesh() => TerrainMeshBuilder.Build(data, terrainMesh);

    /// <summary>The control texture of a 64 x 64 weight map (each tile rebuild).</summary>
    [Benchmark]
    public Texture2D TerrainControlTexture() => TerrainMeshBuilder.ControlTexture(data, null);

    /// <summary>4225 bilinear samples of the 512-pixel world window: one tile's heights.</summary>
    [Benchmark]
    public float TileHeightSamples()
    {
        float sum = 0f;
        for (int i = 0; i < 65; i++)
            for (int j = 0; j < 65; j++)
                sum += world.GetPixelBilinear((16f * j / 64f + 240f) / 512f, (16f * i / 64f + 240f) / 512f).r;
        return sum;
    }

    /// <summary>One frame of a 4000-particle system.</summary>
    [Benchmark]
    public void ParticleFrame() => particles.Tick(1f / 60f);
}
