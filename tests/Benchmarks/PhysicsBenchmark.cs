using BenchmarkDotNet.Attributes;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One physics step of a busy flight scene: 200 dynamic bodies over the 3 x 3 terrain window, and 200 ground
/// rays (mask 32768) cast per step as the aircraft, enemies and placed objects do. Target: median at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    const float TileSize = 39103f;
    const int Samples = 65;
    readonly Vector3[] rayOrigins = new Vector3[200];

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        var random = new System.Random(7);
        var cell = TileSize / (Samples - 1);
        for (var tz = -1; tz <= 1; tz++)
            for (var tx = -1; tx <= 1; tx++)
            {
                var heights = new float[Samples * Samples];
                for (var z = 0; z < Samples; z++)
                    for (var x = 0; x < Samples; x++)
                        heights[z * Samples + x] = 1000 + 300 * MathF.Sin((x + tx * 64) * 0.3f) * MathF.Cos((z + tz * 64) * 0.2f);
                var tile = new GameObject($"Terrain {tx} {tz}") { layer = 15 };
                tile.transform.position = new Vector3(tx * TileSize - TileSize / 2, -1000, tz * TileSize - TileSize / 2);
                tile.AddComponent<TerrainCollider>().heightField = new HeightField(Samples, Samples, cell, cell, heights);
            }
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("body " + i);
            var x = (float)(random.NextDouble() - 0.5) * 2000;
            var z = (float)(random.NextDouble() - 0.5) * 2000;
            go.transform.position = new Vector3(x, 400 + (float)random.NextDouble() * 50, z);
            if (i % 4 == 0) go.AddComponent<SphereCollider>().radius = 1.5f;
            else go.AddComponent<BoxCollider>().size = new Vector3(4, 2, 8);
            var body = go.AddComponent<Rigidbody>();
            body.mass = 1000;
            body.velocity = new Vector3((float)random.NextDouble() * 50, 0, (float)random.NextDouble() * 50);
        }
        for (var i = 0; i < rayOrigins.Length; i++)
            rayOrigins[i] = new Vector3((float)(random.NextDouble() - 0.5) * 60000, 15000, (float)(random.NextDouble() - 0.5) * 60000);
        // Let the bodies reach the ground so that the measured steps carry resting contacts too.
        for (var i = 0; i < 600; i++) Physics.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public int StepWithGroundRays()
    {
        Physics.Simulate(0.02f);
        var hits = 0;
        foreach (var origin in rayOrigins)
            if (Physics.Raycast(origin, Vector3.down, out _, 20000, 32768)) hits++;
        return hits;
    }
}
