using System.Collections.Concurrent;

namespace Brazenwings.Game;

/// <summary>
/// Runs work handed over from other threads (service answers, ad callbacks) on the main thread, once per frame,
/// in the order queued. One persistent object "MainThreadDispatcher" serves the whole game.
/// </summary>
public sealed class MainThreadDispatcherScript : MonoBehaviour
{
    static readonly ConcurrentQueue<Action> Jobs = new();
    static MainThreadDispatcherScript? instance;

    public const string ObjectName = "MainThreadDispatcher";

    /// <summary>The dispatcher, made on first use.</summary>
    public static MainThreadDispatcherScript Ensure()
    {
        if (instance != null) return instance!;
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<MainThreadDispatcherScript>();
        return instance;
    }

    /// <summary>Queues a job from any thread; it runs in the next frame's Update.</summary>
    public static void RunOnMainThread(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Jobs.Enqueue(job);
    }

    /// <summary>Queues a function and gives its result as a task completed on the main thread.</summary>
    public static Task<T> RunOnMainThread<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        RunOnMainThread(() =>
        {
            try { done.SetResult(job()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    void Update()
    {
        // Only what was queued before this frame: a job that queues another cannot hold the frame up.
        var count = Jobs.Count;
        for (var i = 0; i < count && Jobs.TryDequeue(out var job); i++)
        {
            try { job(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Drops queued jobs (tests).</summary>
    internal static void ClearQueue() => Jobs.Clear();
}
