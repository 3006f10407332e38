namespace Brazenwings.Engine;

/// <summary>
/// The transport under every <see cref="UnityWebRequest"/>: one shared HttpClient over a replaceable
/// message handler (the in-process service plugs its own handler in here; tests may too).
/// </summary>
public static class WebRequest
{
    public const int DefaultTimeoutSeconds = 30;

    static readonly object Gate = new();
    static HttpMessageHandler? handler;
    static HttpClient? client;

    /// <summary>
    /// The handler requests go through; null restores the network. Setting it affects requests sent
    /// afterwards. The caller keeps ownership of a handler it sets.
    /// </summary>
    public static HttpMessageHandler? MessageHandler
    {
        get { lock (Gate) return handler; }
        set
        {
            lock (Gate)
            {
                if (ReferenceEquals(handler, value)) return;
                handler = value;
                // In-flight requests keep the old client; it is left to the collector rather than
                // disposed under them.
                client = null;
            }
        }
    }

    internal static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                if (client is not null) return client;
                var inner = handler ?? new SocketsHttpHandler
                {
                    // Renew connections now and then so that address changes are picked up.
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds),
                    AutomaticDecompression = System.Net.DecompressionMethods.All,
                };
                client = new HttpClient(inner, disposeHandler: handler is null)
                {
                    // Each request has its own deadline.
                    Timeout = Timeout.InfiniteTimeSpan,
                };
                return client;
            }
        }
    }
}
