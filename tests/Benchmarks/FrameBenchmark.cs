using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One headless frame of a busy scene: 5,000 objects (in small trees), 2,000 components with a
/// per-frame call and 1,000 running routines (half waiting a frame, half waiting game seconds).
/// Target: at most 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    sealed class Spinner : MonoBehaviour
    {
        public float Angle;
        public bool Moves;
        public Vector3 Seen;

        void Update()
        {
            Angle += 90f * Time.deltaTime;
            if (!Moves) return;
            // Turn and read back the world pose: dirty marking plus a cached world matrix per object.
            transform.localRotation = Quaternion.Euler(0f, Angle, 0f);
            Seen = transform.position;
        }
    }

    /// <summary>False: the per-frame calls only count; true: each also turns its transform and reads its world position.</summary>
    [Params(false, true)]
    public bool MovingTransforms;

    sealed class Ticker : MonoBehaviour
    {
        public int Ticks;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Timed()
        {
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        Transform? parent = null;
        for (var i = 0; i < 5000; i++)
        {
            var go = new GameObject("Object" + i);
            // Trees of ten: a root and nine children.
            if (i % 10 == 0) parent = go.transform;
            else go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(i, 0f, 0f);
            if (i < 2000) go.AddComponent<Spinner>().Moves = MovingTransforms;
            if (i >= 2000 && i < 3000)
            {
                var t = go.AddComponent<Ticker>();
                t.StartCoroutine(i % 2 == 0 ? t.EveryFrame() : t.Timed());
            }
        }
        EngineLoop.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame() => EngineLoop.Step(0.02f);
}
