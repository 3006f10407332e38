using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The replay level recording the aircraft, its three wheels, the camera group and a carrier, headless.
/// RecordFrame appends one frame to a full window (dropping the oldest): target 0.1 ms and at most 1 KB
/// allocated per frame. ApplyFrame puts everything at one recorded frame: target 0.1 ms.
/// FillWindow records 2700 frames into an empty window: its allocation is the window's memory, target 3 MB.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ReplayBenchmark
{
    Level_Replay level = null!;
    string? home;
    int index;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-replay-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        EngineLoop.Reset();
        Screen.SetResolution(1280, 720, false);
        IGameDataBackend.Current = new OfflineGameDataBackend();
        Master.Market = eMarket.WIN;
        ContentRegistry.RegisterAll();
        Level1Scene.Register();
        Master.SelectedLevelName = ReplayLevel.Name;
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
        level = Level_Replay.Active!;
        var plane = level.ActiveAircraft!.transform;
        var carrier = CarrierModel.Build();
        carrier.transform.position = new Vector3(plane.position.x, 0f, plane.position.z + 1500f);
        level.SetActiveCarrier(carrier);
        level.frameSpan = 0f;
        for (int i = 0; i < Level_Replay.MaxFrames + 10; i++) EngineLoop.Step(0.02f);
        Master.Replay = true;
        level.InitReplay(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Master.Replay = false;
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }

    [Benchmark]
    public int RecordFrame()
    {
        level.RecordFrame();
        return level.ReplayFrameCount;
    }

    [Benchmark]
    public int ApplyFrame()
    {
        index = (index + 1) % level.ReplayFrameCount;
        level.ApplyFrame(index);
        return index;
    }

    [Benchmark]
    public int FillWindow()
    {
        var window = new ReplayFrameWindow(Level_Replay.MaxFrames);
        var objects = level.ReplayObjectList;
        for (int f = 0; f < Level_Replay.MaxFrames; f++)
        {
            var frame = window.Append();
            foreach (var go in objects) frame.ObjectFrames[go] = go.GetComponent<ReplayObject>()!.RecordReplayFrame();
        }
        return window.Count;
    }

    /// <summary>How many objects a frame holds (aircraft, wheels, camera group, carrier).</summary>
    public int ObjectsPerFrame => level.ReplayObjectList.Count;
}
