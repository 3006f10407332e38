using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// Each tutorial's level built in the real "level1" up to its start pane (the first flight up to its first
/// playing frame, having none): world window, tiles, carrier, aircraft, steps. Target: at most 3 s each.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class TutorialBenchmark
{
    string? home;

    [Params("Mission00", "Mission01", "Mission02", "Mission03", "Mission04", "Mission05")]
    public string Tutorial = "";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-tutorial-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        Master.Aircrafts = AircraftItem.CreateTable();
        Level1Scene.Register();
    }

    [IterationSetup]
    public void Reset()
    {
        EngineLoop.Reset();
        Master.Market = eMarket.GOOGLE;
        Master.SelectedLevelName = Tutorial;
    }

    [Benchmark]
    public bool BuildToStartPane()
    {
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
        var gui = GUIManager.instance;
        return gui is not null && (gui.Start?.activeSelf == true || Master.GameState == eGameState.PLAYING);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Close();
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }
}
