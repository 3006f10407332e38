/*
 * Checks the queue that carries actions from other threads to the thread calling RunPending. The
 * tests call RunPending directly, without an engine loop, so the test thread plays the main
 * thread. The queue is static, so it is cleared before and after each test.
 */
using Brazenwings.Engine.Tests.Storage;

namespace Brazenwings.Engine.Tests.Net;

[Collection("Engine")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    public MainThreadDispatcherTests() => MainThreadDispatcher.Clear();

    public void Dispose() => MainThreadDispatcher.Clear();

    [Fact]
    public void Actions_queued_from_other_threads_run_on_the_thread_that_runs_the_queue_in_order()
    {
        var ran = new List<(int Thread, int Source, int Index)>();
        Parallel.For(0, 4, source =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The lambda runs after the loop has ended; without its own copy it would see the
                // final value of i, 100.
                var index = i;
                // A plain List will do, as the actions add to it on the one thread that runs the
                // queue.
                MainThreadDispatcher.Enqueue(() => ran.Add((Environment.CurrentManagedThreadId, source, index)));
            }
        });
        Assert.Empty(ran);

        Assert.Equal(400, MainThreadDispatcher.RunPending());

        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        // Order is promised within one source only; the four sources may be interleaved in any
        // way.
        for (var source = 0; source < 4; source++)
            Assert.Equal(Enumerable.Range(0, 100), ran.Where(r => r.Source == source).Select(r => r.Index));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_still_run()
    {
        var ran = new List<string>();
        MainThreadDispatcher.Enqueue(() => ran.Add("first"));
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("callback failed"));
        MainThreadDispatcher.Enqueue(() => ran.Add("third"));
        using var log = new LogCapture();

        MainThreadDispatcher.RunPending();

        Assert.Equal(["first", "third"], ran);
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("callback failed"));
    }

    [Fact]
    public void An_action_queued_while_the_queue_runs_waits_for_the_next_run()
    {
        var count = 0;
        void Again()
        {
            count++;
            // Queues itself again on each run. If RunPending went on until the queue was empty, it
            // would never return here.
            MainThreadDispatcher.Enqueue(Again);
        }
        MainThreadDispatcher.Enqueue(Again);

        MainThreadDispatcher.RunPending();
        Assert.Equal(1, count);
        MainThreadDispatcher.RunPending();
        Assert.Equal(2, count);
        Assert.Equal(1, MainThreadDispatcher.PendingCount);
    }
}
