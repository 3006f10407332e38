using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// Building the largest packaged scenario (the most objects of every packaged list) in the real "level1"
/// through the "Live" level, up to the start pane on a market that shows it. Target: at most 3 s.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ScenarioBuildBenchmark
{
    string? home;
    MngScenario? largest;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-scenario-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        EngineLoop.Reset();
        Master.Aircrafts = AircraftItem.CreateTable();
        Master.Aircraft = "F18";
        Level1Scene.Register();
        largest = new[] { "Mission06", "Mission07", "Mission08", "Mission09", "Mission10", "Live", "Special" }
            .SelectMany(n => MngScenario.getListFromJsonData(MngScenario.Uncompress(Resources.Load<TextAsset>("Missions/" + n)!.text))!)
            .MaxBy(s => s.ScenarioObjects.Count);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool BuildToStartPane()
    {
        Master.Market = eMarket.GOOGLE;
        Master.CurrentMngScenario = largest;
        Master.SelectedLevelName = ScenarioLevels.Live;
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
        return GUIManager.instance?.Start?.activeSelf ?? false;
    }
}
