using System.Globalization;
using System.Text;

namespace Brazenwings.Engine;

/// <summary>
/// Writes the log to logs/brazenwings.log in the user data folder, one line per message with a UTC time
/// stamp. At 1 MB the file is rotated (brazenwings.1.log is the newest old one), keeping five old files.
/// Thread-safe and never throws: a full disk or a locked file only costs log lines.
/// </summary>
public static class LogFile
{
    public const string FileName = "brazenwings.log";
    internal const long DefaultMaxBytes = 1024 * 1024;
    internal const int KeptFiles = 5;

    static readonly object Gate = new();
    static readonly Debug.LogSink Sink = Write;
    static string? directory;
    static FileStream? stream;
    static long maxBytes = DefaultMaxBytes;
    static bool started;

    /// <summary>The folder the log is written to while started.</summary>
    public static string? Directory
    {
        get { lock (Gate) return directory; }
    }

    /// <summary>The current log file while started.</summary>
    public static string? CurrentPath
    {
        get { lock (Gate) return directory is null ? null : Path.Combine(directory, FileName); }
    }

    /// <summary>Starts writing to logs/ under the user data folder.</summary>
    public static void Start() => Start(null);

    /// <summary>Starts writing to <paramref name="logDirectory"/> (tests), or logs/ under the user data folder.</summary>
    internal static void Start(string? logDirectory, long rotateAtBytes = DefaultMaxBytes)
    {
        lock (Gate)
        {
            if (started) StopLocked();
            try
            {
                directory = logDirectory ?? Path.Combine(Application.persistentDataPath, "logs");
                System.IO.Directory.CreateDirectory(directory);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("warning: no log file: " + e.Message);
                directory = null;
                return;
            }
            maxBytes = Math.Max(1024, rotateAtBytes);
            started = true;
            Debug.AddSink(Sink);
        }
    }

    public static void Stop()
    {
        lock (Gate) StopLocked();
    }

    static void StopLocked()
    {
        if (!started) return;
        Debug.RemoveSink(Sink);
        CloseStream();
        started = false;
        directory = null;
    }

    static void Write(LogType type, string message, string? stackTrace)
    {
        var level = type switch
        {
            LogType.Log => "info",
            LogType.Warning => "warning",
            _ => "error",
        };
        var line = new StringBuilder(message.Length + 48)
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(level).Append(": ").Append(message).Append('\n');
        if (!string.IsNullOrEmpty(stackTrace)) line.Append(stackTrace.TrimEnd()).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(line.ToString());
        lock (Gate)
        {
            if (!started || directory is null) return;
            try
            {
                if (stream is not null && stream.Length > 0 && stream.Length + bytes.Length > maxBytes) Rotate();
                stream ??= OpenStream();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception)
            {
                // Never fail the caller over its log line; try a fresh file next time.
                CloseStream();
            }
        }
    }

    static FileStream OpenStream()
    {
        var path = Path.Combine(directory!, FileName);
        // Shared read so that a player can tail the log while the game runs.
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length > 0 && fs.Length >= maxBytes)
        {
            fs.Dispose();
            Rotate();
            fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        return fs;
    }

    /// <summary>brazenwings.log -> brazenwings.1.log -> ... -> brazenwings.5.log, the oldest dropped.</summary>
    static void Rotate()
    {
        CloseStream();
        string Old(int n) => Path.Combine(directory!, $"brazenwings.{n}.log");
        File.Delete(Old(KeptFiles));
        for (var n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1), overwrite: true);
        var current = Path.Combine(directory!, FileName);
        if (File.Exists(current)) File.Move(current, Old(1), overwrite: true);
    }

    static void CloseStream()
    {
        try { stream?.Dispose(); }
        catch (Exception) { /* the file is being given up */ }
        stream = null;
    }
}
