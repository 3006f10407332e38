using System.Collections.Concurrent;

namespace Brazenwings.Engine;

/// <summary>
/// Work handed to the main thread from anywhere (network callbacks, service answers). The frame loop calls
/// <see cref="RunPending"/> once a frame; an action that throws is logged and the rest still run.
/// </summary>
public static class MainThreadDispatcher
{
    static readonly ConcurrentQueue<Action> Queue = new();

    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Actions waiting to run.</summary>
    public static int PendingCount => Queue.Count;

    /// <summary>
    /// Runs what was queued before the call; actions queued while running wait for the next call, so a
    /// callback that queues itself cannot hold up the frame.
    /// </summary>
    /// <returns>The number of actions run.</returns>
    public static int RunPending()
    {
        var count = Queue.Count;
        var ran = 0;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            ran++;
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return ran;
    }

    /// <summary>Drops everything queued (tests, scene teardown on quit).</summary>
    internal static void Clear() => Queue.Clear();
}
