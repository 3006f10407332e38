using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// A free flight at 1280 x 720 with the full control panel, instruments, HUD and 20 target marks,
/// headless. UiPart is the interface's share of a frame (anchors, a hit test, the draw list with the
/// radar's immediate-mode draws): target under 2 ms. Frame is one whole headless frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CockpitUIBenchmark
{
    UIDrawList list = null!;
    string? home;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        home = BenchFlight.Start("cockpit", FreeFlightScene.Name, 30, () =>
        {
            Master.controlModeFull = true;
            PlayerPrefs.SetString("ControlModeFull", "1");
        });
        var plane = Level.ActiveLevel!.ActiveAircraft!.transform;
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("T" + i);
            go.transform.position = plane.position + plane.forward * (800f + 250f * i) + plane.right * (i % 5 - 2) * 300f;
            var tag = go.AddComponent<TargetTag>();
            tag.Name = "TGT" + i;
            tag.IsAirTarget = i % 2 == 0;
            tag.Distance = 20000f;
        }
        for (int i = 0; i < 60; i++) EngineLoop.Step(1f / 60f);
        list = new UIDrawList();
        list.Build();
    }

    [Benchmark]
    public int UiPart()
    {
        frame++;
        UISystem.Layout();
        var hit = UICamera.Raycast(new Vector2(60f + frame % 200, 100f + frame % 300));
        list.Build();
        return list.commands.Count + (hit is null ? 0 : 1);
    }

    [Benchmark]
    public int Frame()
    {
        EngineLoop.Step(1f / 60f);
        list.Build();
        return list.commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFlight.Stop(home);
}
