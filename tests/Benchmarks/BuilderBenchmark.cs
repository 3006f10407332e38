/*
 * Times the scenario builder against a menu scene that is loaded once and then reused. Setup
 * points the preferences at a fresh temporary folder, stores 99 generated scenarios and opens the
 * builder on one more, kept in `scenario`. The benchmarks work on that shared view and scenario,
 * and Cleanup detaches the preferences before the folder is deleted.
 */
using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The scenario builder in the real menu scene: opening it on a scenario off Oahu (window, rows, pins, the
/// take-off page), a pan and zoom step of its map with 50 enemies and every city, and a save among 100 of the
/// player's own scenarios.
/// </summary>
[MemoryDiagnoser]
public class BuilderBenchmark
{
    ViewManagerBuilderBase builder = null!;
    MngScenario scenario = null!;
    string folder = "";
    /// <summary>
    /// Counts the map calls; only its lowest bit is read, to alternate the direction of movement.
    /// </summary>
    int step;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        folder = Path.Combine(Path.GetTempPath(), "bw-bench-builder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPrefs.Reset(folder);
        Screen.SetResolution(1280, 720, false);
        ContentRegistry.RegisterAll();
        SceneManager.LoadScene(MenuScene.Name);
        EngineLoop.RunFrames(5);
        for (int i = 0; i < 99; i++) MngUserScenarios.Add(Scenario(50));
        scenario = Scenario(50);
        // Set before the view is loaded, so that the builder opens on this scenario.
        Master.CurrentMngScenario = scenario;
        ViewMaster.ActiveViewMaster!.LoadView("UIBuilder");
        EngineLoop.RunFrames(30);
        builder = ViewMaster.ActiveViewManager!.GetComponent<ViewManagerBuilderBase>()!;
        builder.Box2Click();
        EngineLoop.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Reset(null);
        // A folder that can't be removed because of an IOException is left behind rather than
        // failing the run.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static MngScenario Scenario(int enemies)
    {
        var s = MngScenario.Create();
        s.Name = "Bench";
        s.Latitude = s.MissionStartLatitude = 21.3f;
        s.Longitude = s.MissionStartLongitude = -157.9f;
        // Spaces the enemies 0.01 degrees apart on a diagonal: OIL1 lies at 21.01, -157.99 and
        // OIL50 at 21.5, -157.5.
        for (int i = 1; i <= enemies; i++)
            s.ScenarioObjects.Add(new MngScenarioObject
            {
                ID = "OIL" + i, Name = "OIL", ResourceName = "OIL", Order = i, IsEnemy = true, IsMainTarget = true, IsWaypoint = true,
                Latitude = 21f + i * 0.01f, Longitude = -158f + i * 0.01f,
            });
        return s;
    }

    [Benchmark]
    public int PanAndZoomWithFiftyEnemies()
    {
        var m = builder.MapManager!;
        // Alternate calls use offset 0.01 with zoom 0.05, then -0.01 with 0.07, so the map has a
        // real change to process each time.
        bool even = (step++ & 1) == 0;
        m.MapMove!.SetOffset(new Vector2(even ? 0.01f : -0.01f, 0f));
        m.ZoomImmediate(even ? 0.05f : 0.07f);
        m.Map_EndMove();
        EngineLoop.RunFrames(1);
        return m.VisiblePins.Count;
    }

    [Benchmark]
    public int OpenTheBuilder()
    {
        // Leaves the builder first, so that the second LoadView is a change of view.
        ViewMaster.ActiveViewMaster!.LoadView("UIHome");
        Master.CurrentMngScenario = scenario;
        ViewMaster.ActiveViewMaster!.LoadView("UIBuilder");
        EngineLoop.RunFrames(1);
        return builder.List!.childCount;
    }

    /// <summary>The store write alone: the whole list of 100 scenarios of 50 objects each, in one write.</summary>
    [Benchmark]
    public bool StoreWriteOfAHundred() => MngUserScenarios.TryUpdate(scenario);

    [Benchmark]
    public int SaveAmongAHundred()
    {
        ViewMaster.ActiveViewMaster!.LoadView("UIHome");
        Master.CurrentMngScenario = scenario;
        ViewMaster.ActiveViewMaster!.LoadView("UIBuilder");
        builder.saveClick();
        return MngUserScenarios.Scenarios.Count;
    }
}
