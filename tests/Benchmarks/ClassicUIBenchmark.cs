using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// A free flight at 1280 x 720, headless, with the classic controls on and off: the difference between
/// the two frames (and the draw list with the classic pictures) is the classic set's share of the
/// interface, which stays within the UI part's 2 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ClassicUIBenchmark
{
    GameObject classic = null!;
    UIDrawList list = null!;
    string? home;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-classic-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        EngineLoop.Reset();
        Screen.SetResolution(1280, 720, false);
        IGameDataBackend.Current = new OfflineGameDataBackend();
        Master.InputKeyboard = true;
        ContentRegistry.RegisterAll();
        SceneManager.LoadScene(FreeFlightScene.Name);
        for (int i = 0; i < 60; i++) EngineLoop.Step(1f / 60f);
        classic = GUIControlsPositions.Instance!.FindControlObject<Transform>("Classic")!.gameObject;
        list = new UIDrawList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }

    int Frame(bool withClassic)
    {
        if (classic.activeSelf != withClassic) classic.SetActive(withClassic);
        EngineLoop.Step(1f / 60f);
        list.Build();
        return list.commands.Count;
    }

    [Benchmark(Baseline = true)]
    public int FrameWithoutClassic() => Frame(false);

    [Benchmark]
    public int FrameWithClassic() => Frame(true);
}
