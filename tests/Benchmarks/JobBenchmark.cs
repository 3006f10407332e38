using System.Collections;
using BenchmarkDotNet.Attributes;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One headless frame with 1,000 live jobs on the default persistent runner, each wrapping a routine that
/// waits a frame, against the empty frame. Target: the jobs add under 0.2 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class JobBenchmark
{
    [Params(0, 1000)]
    public int Jobs;

    static IEnumerator EveryFrame(int[] ticks)
    {
        while (true)
        {
            ticks[0]++;
            yield return null;
        }
    }

    readonly int[] ticks = new int[1];

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        for (var i = 0; i < Jobs; i++) CoroutineJob.Start(EveryFrame(ticks));
        EngineLoop.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.Step(0.02f);
}
