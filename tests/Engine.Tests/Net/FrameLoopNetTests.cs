/*
 * Runs the dispatcher and web requests through EngineLoop.Step, to show at which frame and on
 * which thread their results arrive. Requests go to a local TestHttpServer, whose answers come in
 * real time, so StepUntil keeps stepping until a condition holds.
 */
using System.Collections;
using System.Diagnostics;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Net;

/// <summary>The dispatcher and web requests as the game meets them: through real frames.</summary>
[Collection("Engine")]
public sealed class FrameLoopNetTests : EngineTest
{
    /// <summary>
    /// Start sends the request on a later frame, not inside AddComponent, which leaves time to set
    /// Url first. The text is copied out because the request is disposed when the routine ends.
    /// </summary>
    public sealed class Fetcher : MonoBehaviour
    {
        public string Url = "";
        public string? Text;
        public int FrameWhenDone = -1;

        IEnumerator Start()
        {
            using var request = UnityWebRequest.Get(Url);
            yield return request.SendWebRequest();
            Text = request.downloadHandler.text;
            FrameWhenDone = Time.frameCount;
        }
    }

    static void StepUntil(Func<bool> done)
    {
        // The limit is real time, not game time, as the answer comes from other threads; the short
        // sleep below lets them run.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "gave up waiting");
            EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var ranOn = new List<(int Thread, int Frame)>();
        var worker = new Thread(() => MainThreadDispatcher.Enqueue(() => ranOn.Add((Environment.CurrentManagedThreadId, Time.frameCount))));
        worker.Start();
        // After Join the action is surely queued, so an empty list proves that it waits for a
        // frame.
        worker.Join();
        Assert.Empty(ranOn);

        EngineLoop.Step(0.02f);

        Assert.Equal([(Environment.CurrentManagedThreadId, 1)], ranOn);
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_when_the_answer_is_in()
    {
        using var server = new TestHttpServer();
        var go = new GameObject("downloader");
        var fetcher = go.AddComponent<Fetcher>();
        fetcher.Url = server.BaseUrl + "text";

        StepUntil(() => fetcher.Text is not null);

        Assert.Equal("Città=1\nVolo=2", fetcher.Text);
        // The request goes out in the first frame at the earliest, so a later number shows that
        // the routine really waited.
        Assert.True(fetcher.FrameWhenDone > 1);
    }

    [Fact]
    public void The_completed_callback_of_a_request_runs_inside_a_frame_on_the_main_thread()
    {
        using var server = new TestHttpServer();
        using var request = UnityWebRequest.Get(server.BaseUrl + "bytes");
        (bool InFrame, int Thread)? call = null;
        // The thread is recorded inside the callback, since the test could not tell afterwards
        // where it ran.
        request.SendWebRequest().completed += _ => call = (EngineLoop.InFrame, Environment.CurrentManagedThreadId);

        StepUntil(() => call is not null);

        Assert.Equal((true, Environment.CurrentManagedThreadId), call);
        Assert.Equal(TestHttpServer.Bytes.Length, request.downloadHandler.data.Length);
    }
}
