using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Brazenwings.Engine;

/// <summary>
/// One HTTP request in the style the game code expects: built with <see cref="Get"/> or <see cref="Post(string, WWWForm)"/>,
/// sent with <see cref="SendWebRequest"/>, then polled from the main thread (<see cref="isDone"/>) or
/// answered through the operation's completed event, which runs on the main thread through the
/// <see cref="MainThreadDispatcher"/>. Only http and https addresses are fetched; anything else fails
/// at once with a connection error. Every request has a deadline (<see cref="timeout"/>).
/// </summary>
public sealed class UnityWebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";

    /// <summary>Larger bodies are refused rather than exhausting memory.</summary>
    internal const long MaxBodyBytes = 256L * 1024 * 1024;

    readonly object gate = new();
    readonly List<(string Name, string Value)> requestHeaders = [];
    readonly HttpContent? content;
    CancellationTokenSource? abort;
    Dictionary<string, string>? responseHeaders;
    UnityWebRequestAsyncOperation? operation;
    volatile bool done;
    long received, expected = -1;
    bool sent, disposed;

    public UnityWebRequest(string url, string method = kHttpVerbGET)
        : this(url, method, null) { }

    UnityWebRequest(string url, string method, HttpContent? body)
    {
        this.url = url ?? "";
        this.method = string.IsNullOrEmpty(method) ? kHttpVerbGET : method.ToUpperInvariant();
        content = body;
    }

    public static UnityWebRequest Get(string uri) => new(uri, kHttpVerbGET);

    public static UnityWebRequest Post(string uri, WWWForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new UnityWebRequest(uri, kHttpVerbPOST, form.ToContent());
    }

    public static UnityWebRequest Post(string uri, IDictionary<string, string> formFields)
    {
        ArgumentNullException.ThrowIfNull(formFields);
        var form = new WWWForm();
        foreach (var (k, v) in formFields) form.AddField(k, v);
        return Post(uri, form);
    }

    /// <summary>A POST of a raw text body with its content type (JSON for instance).</summary>
    public static UnityWebRequest Post(string uri, string postData, string contentType)
    {
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(postData ?? ""));
        body.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new UnityWebRequest(uri, kHttpVerbPOST, body);
    }

    public static string EscapeURL(string s) => Uri.EscapeDataString(s ?? "");

    public static string UnEscapeURL(string s) => Uri.UnescapeDataString((s ?? "").Replace('+', ' '));

    public string url { get; set; }
    public string method { get; set; }

    /// <summary>Seconds before the request gives up; 0 or less means the default of 30 s (never unbounded).</summary>
    public int timeout { get; set; } = WebRequest.DefaultTimeoutSeconds;

    public DownloadHandler downloadHandler { get; set; } = new DownloadHandlerBuffer();

    public Result result { get; private set; } = Result.InProgress;
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public bool isDone => done;
    public bool isNetworkError => result is Result.ConnectionError;
    public bool isHttpError => result is Result.ProtocolError;
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>Share of the body received, 0 to 1 (0 while the size is unknown; 1 when done).</summary>
    public float downloadProgress
    {
        get
        {
            if (done) return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 0.99f) : 0f;
        }
    }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (sent) throw new InvalidOperationException("The request has already been sent.");
            requestHeaders.Add((name, value ?? ""));
        }
    }

    public string? GetResponseHeader(string name)
    {
        lock (gate) return responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    public Dictionary<string, string>? GetResponseHeaders()
    {
        lock (gate) return responseHeaders is null ? null : new(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Starts the request; calling it again returns the same operation.</summary>
    public UnityWebRequestAsyncOperation SendWebRequest()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (operation is not null) return operation;
            operation = new UnityWebRequestAsyncOperation(this);
            sent = true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Finish(Result.ConnectionError, "Malformed URL", 0, null);
            return operation;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Finish(Result.ConnectionError, "Unsupported protocol: " + uri.Scheme, 0, null);
            return operation;
        }
        var seconds = timeout > 0 ? timeout : WebRequest.DefaultTimeoutSeconds;
        lock (gate) abort = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        _ = RunAsync(uri, abort.Token);
        return operation;
    }

    /// <summary>Stops the request; it ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (done || abort is null) return;
            aborted = true;
            try { abort.Cancel(); }
            catch (ObjectDisposedException) { }
        }
    }

    bool aborted;

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (!done && abort is not null)
            {
                aborted = true;
                try { abort.Cancel(); }
                catch (ObjectDisposedException) { }
            }
        }
    }

    async Task RunAsync(Uri uri, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri) { Content = content };
            foreach (var (name, value) in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value) && content is not null)
                {
                    content.Headers.Remove(name);
                    content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await WebRequest.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers)) headers[h.Key] = string.Join(", ", h.Value);
            lock (gate) responseHeaders = headers;
            var length = response.Content.Headers.ContentLength;
            if (length is > MaxBodyBytes)
            {
                Finish(Result.DataProcessingError, "Response too large", (long)response.StatusCode, null);
                return;
            }
            Interlocked.Exchange(ref expected, length ?? -1);

            byte[] body;
            await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            {
                using var buffer = new MemoryStream(length is > 0 ? (int)length.Value : 4096);
                var chunk = new byte[16 * 1024];
                int n;
                while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, n);
                    if (Interlocked.Add(ref received, n) > MaxBodyBytes)
                    {
                        Finish(Result.DataProcessingError, "Response too large", (long)response.StatusCode, null);
                        return;
                    }
                }
                body = buffer.ToArray();
            }
            var code = (long)response.StatusCode;
            var charset = response.Content.Headers.ContentType?.CharSet;
            if (response.IsSuccessStatusCode)
                Finish(Result.Success, null, code, (body, charset));
            else
                Finish(Result.ProtocolError, $"HTTP/{response.Version.ToString(2)} {code} {response.ReasonPhrase}".TrimEnd(), code, (body, charset));
        }
        catch (OperationCanceledException)
        {
            bool wasAborted;
            lock (gate) wasAborted = aborted;
            Finish(Result.ConnectionError, wasAborted ? "Request aborted" : "Request timeout", 0, null);
        }
        catch (HttpRequestException e)
        {
            Finish(Result.ConnectionError, Describe(e), 0, null);
        }
        catch (Exception e)
        {
            Finish(Result.DataProcessingError, e.Message, 0, null);
        }
    }

    static string Describe(HttpRequestException e)
    {
        var socket = e.InnerException as SocketException ?? e.InnerException?.InnerException as SocketException;
        return socket?.SocketErrorCode switch
        {
            SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "Cannot resolve destination host",
            SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
                or SocketError.TimedOut => "Cannot connect to destination host",
            _ when e.HttpRequestError == HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            _ when e.HttpRequestError == HttpRequestError.ConnectionError => "Cannot connect to destination host",
            _ when e.HttpRequestError == HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
            _ => e.Message,
        };
    }

    void Finish(Result outcome, string? message, long code, (byte[] Body, string? Charset)? payload)
    {
        UnityWebRequestAsyncOperation op;
        lock (gate)
        {
            if (done) return;
            result = outcome;
            error = message;
            responseCode = code;
            if (payload is { } p) downloadHandler.Receive(p.Body, p.Charset);
            else downloadHandler.Receive([], null);
            abort?.Dispose();
            abort = null;
            op = operation!;
            done = true;
        }
        content?.Dispose();
        op.Finish();
    }
}

/// <summary>
/// The pollable side of a sent request. <see cref="isDone"/> turns true as soon as the answer is in;
/// <see cref="completed"/> runs on the main thread (queued through the dispatcher, which the frame loop
/// runs at the start of each frame), and a handler added after completion is queued at once. A routine
/// can yield it to wait for the answer.
/// </summary>
public sealed class UnityWebRequestAsyncOperation : AsyncOperation
{
    readonly object gate = new();
    Action<AsyncOperation>? handlers;
    bool finished;

    internal UnityWebRequestAsyncOperation(UnityWebRequest request) => webRequest = request;

    public UnityWebRequest webRequest { get; }
    public new bool isDone => webRequest.isDone;
    public new float progress => webRequest.downloadProgress;

    public new event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            lock (gate)
            {
                if (!finished)
                {
                    handlers += value;
                    return;
                }
            }
            MainThreadDispatcher.Enqueue(() => value(this));
        }
        remove
        {
            lock (gate) handlers -= value;
        }
    }

    /// <summary>Called on the thread that finished the request.</summary>
    internal void Finish()
    {
        Action<AsyncOperation>? toRun;
        lock (gate)
        {
            finished = true;
            toRun = handlers;
            handlers = null;
        }
        MainThreadDispatcher.Enqueue(() =>
        {
            // The routine scheduler reads the base state; it is set here, on the main thread.
            Complete();
            toRun?.Invoke(this);
        });
    }
}

/// <summary>What a request received: the raw bytes and their text.</summary>
public abstract class DownloadHandler
{
    byte[] bytes = [];
    string? charset;
    string? decoded;

    public bool isDone { get; private set; }

    /// <summary>The body (empty until the request is done). Image bytes are decoded by the renderer.</summary>
    public byte[] data => bytes;

    /// <summary>The body as text, in the charset the server named, else UTF-8.</summary>
    public string text => decoded ??= Decode(bytes, charset);

    internal void Receive(byte[] body, string? bodyCharset)
    {
        bytes = body;
        charset = bodyCharset;
        decoded = null;
        isDone = true;
    }

    static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}

public sealed class DownloadHandlerBuffer : DownloadHandler { }
