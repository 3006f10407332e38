/*
 * Gives the web request tests a real server on the loopback address, so they need no outside
 * network. The constructor finds a port, starts the listener and leaves Serve running in the
 * background; Serve hands each request to its own Answer, which picks a reply by path and writes
 * it with Send. Dispose ends the loop and any delayed reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brazenwings.Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 at a free port, answering a few fixed routes.</summary>
internal sealed class TestHttpServer : IDisposable
{
    readonly HttpListener listener;
    readonly CancellationTokenSource stop = new();

    public string BaseUrl { get; }

    /// <summary>
    /// 70,000 bytes counting 0 to 255 over and over, so a lost or shifted piece shows up in a
    /// comparison.
    /// </summary>
    public static readonly byte[] Bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i % 256)).ToArray();

    public TestHttpServer()
    {
        // Another process can take the port between FreePort and Start. Attempts 0 to 4 then try a
        // new port; a failure on attempt 5 passes to the caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>A port nobody listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back before the probe is
        // stopped.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending call throw, which is the normal way out of
            // the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a request to /slow does not hold up the next one.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/text":
                    await Send(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("Città=1\nVolo=2"));
                    break;
                case "/bytes":
                    await Send(response, 200, "application/octet-stream", Bytes);
                    break;
                case "/echo":
                    using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    {
                        var body = await reader.ReadToEndAsync();
                        var echo = $"{context.Request.HttpMethod} {context.Request.ContentType} {body}";
                        await Send(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(echo));
                    }
                    break;
                case "/slow":
                    // Longer than the limits of the tests that use this route; the token cuts the
                    // wait short on Dispose.
                    await Task.Delay(TimeSpan.FromSeconds(5), stop.Token);
                    await Send(response, 200, "text/plain", "late"u8.ToArray());
                    break;
                default:
                    await Send(response, 404, "text/plain", "no such page"u8.ToArray());
                    break;
            }
        }
        catch (Exception)
        {
            // Reached when the client has gone, after a time-out or an abort, or when the server
            // stops. The connection is dropped and a second failure is ignored, as nobody awaits
            // this task.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    static async Task Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // Status, type and length are set before the body, because the headers go out with the
        // first write.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled before closing, so a waiting /slow answer ends too.
        stop.Cancel();
        listener.Close();
    }
}
