/*
 * Exercises UnityWebRequest against a local server: successful transfers, posted forms and the
 * ways a request can fail. A request finishes on its own, but its completed callback goes through
 * MainThreadDispatcher, so WaitFrames runs the dispatcher as a frame would, with the test thread
 * as the main thread. Failures are read from result and error, not caught as exceptions.
 */
using System.Diagnostics;

namespace Brazenwings.Engine.Tests.Net;

[Collection("Engine")]
public sealed class UnityWebRequestTests : IDisposable
{
    readonly TestHttpServer server = new();

    /// <summary>
    /// The queue is static; callbacks left by an earlier test must not run in this one.
    /// </summary>
    public UnityWebRequestTests() => MainThreadDispatcher.Clear();

    public void Dispose()
    {
        server.Dispose();
        MainThreadDispatcher.Clear();
    }

    /// <summary>Polls as the game does: once a "frame", running the dispatcher, until done.</summary>
    static void WaitFrames(UnityWebRequestAsyncOperation operation, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.isDone)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "request did not finish");
            MainThreadDispatcher.RunPending();
            Thread.Sleep(5);
        }
        // The request can finish after the last run inside the loop, or before the loop starts.
        // One more run delivers a callback queued by then.
        MainThreadDispatcher.RunPending();
    }

    [Fact]
    public void A_get_returns_text_and_the_completed_callback_runs_on_the_polling_thread()
    {
        using var request = UnityWebRequest.Get(server.BaseUrl + "text");
        var operation = request.SendWebRequest();
        int? callbackThread = null;
        // Attached after sending, yet not missed: the callback waits in the queue until WaitFrames
        // runs it.
        operation.completed += op => callbackThread = Environment.CurrentManagedThreadId;

        WaitFrames(operation);

        Assert.Equal(UnityWebRequest.Result.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("Città=1\nVolo=2", request.downloadHandler.text);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        // The header is found although its name is given in lower case.
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void A_get_returns_binary_data_unchanged()
    {
        using var request = UnityWebRequest.Get(server.BaseUrl + "bytes");
        WaitFrames(request.SendWebRequest());
        Assert.Equal(UnityWebRequest.Result.Success, request.result);
        Assert.Equal(TestHttpServer.Bytes, request.downloadHandler.data);
        Assert.Equal((ulong)TestHttpServer.Bytes.Length, request.downloadedBytes);
    }

    [Fact]
    public void A_form_post_sends_its_fields_url_encoded()
    {
        var form = new WWWForm();
        // The value holds the characters that separate fields, so unencoded it would split in two.
        // The echo shows & as %26, = as %3D and the space as %20, not +.
        form.AddField("deviceid", "a&b=c d");
        form.AddField("stars", 4);
        form.AddField("lat", 44.5f);
        using var request = UnityWebRequest.Post(server.BaseUrl + "echo", form);
        WaitFrames(request.SendWebRequest());

        Assert.Equal(UnityWebRequest.Result.Success, request.result);
        Assert.Equal("POST application/x-www-form-urlencoded deviceid=a%26b%3Dc%20d&stars=4&lat=44.5", request.downloadHandler.text);
    }

    [Fact]
    public void A_missing_page_is_a_protocol_error_that_keeps_the_body()
    {
        using var request = UnityWebRequest.Get(server.BaseUrl + "insert.php");
        // The server has no such route and answers 404 with a short body. The answer did arrive,
        // hence ProtocolError and not ConnectionError, and the body stays readable.
        WaitFrames(request.SendWebRequest());
        Assert.Equal(UnityWebRequest.Result.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Contains("404", request.error);
        Assert.True(request.isHttpError);
        Assert.Equal("no such page", request.downloadHandler.text);
    }

    [Fact]
    public void A_request_past_its_time_out_ends_as_a_connection_error()
    {
        using var request = UnityWebRequest.Get(server.BaseUrl + "slow");
        // In seconds, against the 5 the server waits.
        request.timeout = 1;
        var clock = Stopwatch.StartNew();
        WaitFrames(request.SendWebRequest());
        Assert.Equal(UnityWebRequest.Result.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // The lower bound leaves a little slack for timers; the upper one stays below 5, so the
        // request cannot have waited for the answer.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 4);
    }

    [Fact]
    public void An_aborted_request_ends_at_once_as_a_connection_error()
    {
        using var request = UnityWebRequest.Get(server.BaseUrl + "slow");
        var operation = request.SendWebRequest();
        var calls = 0;
        // Attached before Abort, to show that cancelling and finishing together call it once, not
        // twice.
        operation.completed += _ => calls++;
        request.Abort();
        // Two seconds is less than the server's delay, so passing means that the abort itself
        // ended the request.
        WaitFrames(operation, seconds: 2);
        Assert.Equal(UnityWebRequest.Result.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        // The port was opened and closed again by FreePort, so a connection to it is refused.
        using var request = UnityWebRequest.Get($"http://127.0.0.1:{TestHttpServer.FreePort()}/cfg_GOOGLE.txt");
        WaitFrames(request.SendWebRequest());
        Assert.Equal(UnityWebRequest.Result.ConnectionError, request.result);
        Assert.Equal("Cannot connect to destination host", request.error);
        // No answer came, so the code is 0 and the data is empty, not null.
        Assert.Equal(0, request.responseCode);
        Assert.Empty(request.downloadHandler.data);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list.txt")]
    [InlineData("javascript:alert(1)")]
    [InlineData("Assets/Resources/ScenariosLive/scenarios300.txt")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        using var request = UnityWebRequest.Get(url);
        var operation = request.SendWebRequest();
        // Refused addresses finish inside SendWebRequest, before any frame has run.
        Assert.True(operation.isDone);
        var calls = 0;
        // Attached to an operation that is already done, the callback is still not called on the
        // spot. It is queued, so the count is 0 here and 1 after RunPending, and callers see the
        // same timing as with a real request.
        operation.completed += _ => calls++;
        Assert.Equal(0, calls);
        MainThreadDispatcher.RunPending();

        Assert.Equal(UnityWebRequest.Result.ConnectionError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Empty(request.downloadHandler.data);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_plugged_in_message_handler_answers_instead_of_the_network()
    {
        // The handler is static and would answer the requests of later tests too, hence the reset
        // in the finally block.
        WebRequest.MessageHandler = new FixedHandler("from the handler");
        try
        {
            // Names under .invalid are reserved and never resolve, so success can only come from
            // the handler.
            using var request = UnityWebRequest.Get("https://service.invalid/getrates.php");
            WaitFrames(request.SendWebRequest());
            Assert.Equal(UnityWebRequest.Result.Success, request.result);
            Assert.Equal("from the handler", request.downloadHandler.text);
        }
        finally
        {
            WebRequest.MessageHandler = null;
        }
    }

    /// <summary>
    /// Answers any request with status 200 and the given text, already completed and without
    /// opening a connection. Each call builds a new response, so disposing one does not spoil the
    /// next.
    /// </summary>
    sealed class FixedHandler(string text) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(text) });
    }
}
