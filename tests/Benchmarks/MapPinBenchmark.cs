using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The world map's pin update (the end of a movement) over every airport and city of the world tables, about
/// 15,300 records: range, view and thinning, and the pin objects it makes and destroys, at the whole world and
/// over Europe, each with the frame that follows. The in-flight map holds them all; a pan or zoom step runs this once at its end.
/// </summary>
[MemoryDiagnoser]
public class MapPinBenchmark
{
    WorldMapScene.MapRig rig = null!;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        Screen.SetResolution(1280, 720, false);
        ContentRegistry.RegisterAll();
        rig = WorldMapScene.BuildMap();
        WorldMapScene.AddWorldPins(rig.Manager);
        EngineLoop.RunFrames(2);
    }

    [Benchmark]
    public int WholeWorldPanned()
    {
        rig.Move.SetOffset(new Vector2((step++ & 1) == 0 ? 0.02f : -0.02f, 0f));
        rig.Manager.Map_EndMove();
        // The frame that follows: pins scale to the zoom and the destroyed ones leave.
        EngineLoop.RunFrames(1);
        return rig.Manager.VisiblePins.Count;
    }

    [Benchmark]
    public int EuropeZoomingInAndOut()
    {
        rig.Manager.ZoomImmediate(48f, 10f, (step++ & 1) == 0 ? 0.1f : 0.3f);
        rig.Manager.Map_EndMove();
        // The frame that follows: pins scale to the zoom and the destroyed ones leave.
        EngineLoop.RunFrames(1);
        return rig.Manager.VisiblePins.Count;
    }
}
