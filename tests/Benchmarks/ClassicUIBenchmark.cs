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
        home = BenchFlight.Start("classic", FreeFlightScene.Name, 60, () => Master.InputKeyboard = true);
        classic = GUIControlsPositions.Instance!.FindControlObject<Transform>("Classic")!.gameObject;
        list = new UIDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFlight.Stop(home);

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
