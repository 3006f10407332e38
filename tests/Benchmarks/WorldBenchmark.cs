using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The streamed world over Honolulu in the real "level1": each stage of a tile's staged rebuild together with the
/// physics step after it (targets: at most 4 ms each), and a reload of the whole window (at most 250 ms).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class WorldBenchmark
{
    string? home;
    TNavigator? nav;
    TerrainPart? tile;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-world-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        EngineLoop.Reset();
        Master.Aircrafts = AircraftItem.CreateTable();
        Master.Aircraft = "F18";
        Master.Market = eMarket.WIN;
        Level1Scene.Register();
        Resources.RegisterTemplate("Levels/BenchWorld", () =>
        {
            var go = new GameObject("BenchWorld");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartLatitude = level.MapStartLatitude = 21.31f;
            level.StartLongitude = level.MapStartLongitude = -157.93f;
            level.StartY = 1500f;
            level.StartSpeed = 220f;
            level.WeatherPreset = "DAY";
            return go;
        });
        Master.SelectedLevelName = "BenchWorld";
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
        nav = TNavigator.ActiveNavigator!;
        // The north-west tile: the far row of a shift northwards, with Oahu's north shore in it.
        tile = nav.terrainPart[0, 0]!;
    }

    [Benchmark]
    public void Stage1HeightsAndSeams()
    {
        tile!.LoadTerrainStep1(0, 2);
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void Stage1bApplyHeights()
    {
        tile!.LoadTerrainStep1b();
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void Stage2Weights()
    {
        tile!.LoadTerrainStep2(0, 2);
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void Stage3WaterMap()
    {
        tile!.LoadTerrainStep3();
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void Stage4Placement()
    {
        tile!.LoadTerrainStep1(0, 2);
        tile.RefreshTerrainElements(0, 2);
        EngineLoop.Step(0.02f);
    }

    /// <summary>A shift north and back, each with the step after it: every tile moves (target: at most 4 ms a shift).</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void ShiftThereAndBack()
    {
        nav!.Move(0, 1);
        EngineLoop.Step(0.02f);
        nav.Move(0, -1);
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void Reload()
    {
        nav!.Reload();
        EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Close();
        if (home is not null) Directory.Delete(home, true);
    }
}
