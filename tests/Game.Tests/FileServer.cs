using System.Collections.Concurrent;
using System.Net;

namespace Brazenwings.Game.Tests;

/// <summary>A real HTTP server on 127.0.0.1: canned replies by path, each with a status and an optional delay; records every request.</summary>
internal sealed class FileServer : IDisposable
{
    HttpListener listener = new();
    readonly ConcurrentDictionary<string, (int Status, byte[] Body, int DelayMs)> replies = new();
    readonly ConcurrentQueue<string> requests = new();
    public string BaseAddress { get; } = "";
    public List<string> Requests => [.. requests];

    public FileServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = System.Random.Shared.Next(20000, 60000);
            try
            {
                // A listener that failed to start is disposed: take a fresh one for every port tried.
                if (attempt > 0) listener = new HttpListener();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                BaseAddress = $"http://127.0.0.1:{port}/files/";
                break;
            }
            catch (HttpListenerException) when (attempt < 20) { }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>A PNG of the given size in two colours, in bands across it.</summary>
    public static byte[] Png(int w, int h, int bands = 1)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = (x * bands / w) % 2 == 0 ? new Color32(200, 60, 30, 255) : new Color32(250, 210, 60, 255);
        t.SetPixels32(px);
        t.Apply();
        return t.EncodeToPNG();
    }

    public void Reply(string path, byte[] body, int status = 200, int delayMs = 0) => replies[path] = (status, body, delayMs);

    /// <summary>A text reply, sent as UTF-8 plain text.</summary>
    public void Reply(string path, string body, int status = 200, int delayMs = 0) => Reply(path, System.Text.Encoding.UTF8.GetBytes(body), status, delayMs);

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var path = context.Request.Url!.AbsolutePath;
                requests.Enqueue(path);
                var (status, body, delay) = replies.TryGetValue(path, out var r) ? r : (404, [], 0);
                try
                {
                    if (delay > 0) await Task.Delay(delay);
                    context.Response.StatusCode = status;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception) { /* the client gave up */ }
            });
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
