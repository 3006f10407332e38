using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game;

/// <summary>
/// Analytics design events. Every part of the game reports through <see cref="DesignEvents"/>, which joins
/// its fields with ":" and hands the name to the local analytics stand-in: one JSON line per event in
/// "analytics.jsonl" in the user data folder, written by a background thread so that no frame waits on it.
/// </summary>
public class TAnalytics : MonoBehaviour
{
    public static class Events
    {
        public static class Ad
        {
            public const string EVENT_NAME = "AD";
            public const string DISPLAYED = "Displayed";
            public const string NOT_AVAILABLE = "NotAvailable";
            public const string ERROR = "Error";
        }
    }

    static bool started;

    /// <summary>As at process start: no component has started the analytics yet.</summary>
    internal static void ResetForTests() => started = false;

    /// <summary>True once a component started the analytics in this process.</summary>
    public static bool IsStarted => started;

    /// <summary>Every event name sent, for code that wants to observe them (tests, a debug overlay).</summary>
    public static event Action<string>? onDesignEvent;

    /// <summary>Joins the fields: a and b always (absent as empty), then ":" and each present further field.</summary>
    public static string EventName(string? a, string? b, string? c = null, string? d = null, string? e = null)
    {
        var name = (a ?? "") + ":" + (b ?? "");
        if (c is not null) name += ":" + c;
        if (d is not null) name += ":" + d;
        if (e is not null) name += ":" + e;
        return name;
    }

    public static void DesignEvents(string? a, string? b, string? c = null, string? d = null, string? e = null)
    {
        var name = EventName(a, b, c, d, e);
        AnalyticsFile.Enqueue(name);
        onDesignEvent?.Invoke(name);
    }

    /// <summary>A named event with named fields (the level's start report), one JSON line like the design events.</summary>
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object> fields)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in fields)
            values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        AnalyticsFile.Enqueue(name, values);
        onDesignEvent?.Invoke(name);
    }

    /// <summary>Waits until every queued event is on disk (shutdown, tests); never called per frame.</summary>
    public static bool Flush(int timeoutMs = 2000) => AnalyticsFile.Flush(timeoutMs);

    protected virtual void Awake()
    {
        if (started) return;
        started = true;
        AnalyticsFile.Start();
        // Events queued in the last frames reach the file before the process ends.
        Application.quitting += () => AnalyticsFile.Flush(500);
        Debug.Log("TAnalytics: analytics started");
    }
}

/// <summary>The JSON-lines file behind the analytics; its writer thread owns the file.</summary>
internal static class AnalyticsFile
{
    static readonly BlockingCollection<string> Queue = new(new ConcurrentQueue<string>());
    static readonly object Gate = new();
    static Thread? writer;
    static long enqueued, written;

    /// <summary>Folder of the file; the user data folder unless a test points it elsewhere.</summary>
    internal static string? folderOverride;

    internal static string FilePath => Path.Combine(folderOverride ?? UserDataFolder(), "analytics.jsonl");

    static string UserDataFolder()
    {
        var home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "brazenwings");
    }

    public static void Start()
    {
        lock (Gate)
        {
            if (writer is not null) return;
            writer = new Thread(Run) { IsBackground = true, Name = "analytics" };
            writer.Start();
        }
    }

    public static void Enqueue(string eventName, IReadOnlyDictionary<string, string>? fields = null)
    {
        var record = new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event"] = eventName,
        };
        if (fields is not null) record["fields"] = fields;
        var line = JsonSerializer.Serialize(record);
        Interlocked.Increment(ref enqueued);
        Queue.Add(line);
        Start();
    }

    public static bool Flush(int timeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Interlocked.Read(ref written) < Interlocked.Read(ref enqueued))
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    static void Run()
    {
        foreach (var first in Queue.GetConsumingEnumerable())
        {
            var batch = new List<string> { first };
            while (Queue.TryTake(out var more)) batch.Add(more);
            try
            {
                var path = FilePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllLines(path, batch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics must never take the game down; the events of this batch are dropped.
                Console.Error.WriteLine("analytics: cannot write events: " + e.Message);
            }
            Interlocked.Add(ref written, batch.Count);
        }
    }
}
