namespace Brazenwings.Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The game's log. Messages go to the console and to every registered sink (the rotating log file,
/// tests that capture output). A sink that throws is dropped from that message, never from the game.
/// </summary>
public static class Debug
{
    public delegate void LogSink(LogType type, string message, string? stackTrace);

    static readonly object Gate = new();
    static LogSink[] sinks = [];

    /// <summary>Console output can be turned off (benchmarks, noisy tests); sinks still receive.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void AddSink(LogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(LogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    public static void Log(object? message) => Write(LogType.Log, Text(message), null);
    public static void Log(object? message, Object? context) => Write(LogType.Log, WithContext(message, context), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message), null);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, WithContext(message, context), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args), null);
    public static void LogError(object? message) => Write(LogType.Error, Text(message), null);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, WithContext(message, context), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args), null);
    public static void LogException(Exception exception) => Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace);
    public static void LogException(Exception exception, Object? context) =>
        Write(LogType.Exception, WithContext(exception.GetType().Name + ": " + exception.Message, context), exception.StackTrace);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, "Assertion failed: " + Text(message), Environment.StackTrace);
    }

    public static void Assert(bool condition, object? message, Object? context)
    {
        if (!condition) Write(LogType.Assert, WithContext("Assertion failed: " + Text(message), context), Environment.StackTrace);
    }

    public static void LogAssertion(object? message) => Write(LogType.Assert, Text(message), null);

    /// <summary>Debug lines for an editor's scene view; the game has none, so they are not drawn.</summary>
    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white, 0f);
    public static void DrawLine(Vector3 start, Vector3 end, Color color) => DrawLine(start, end, color, 0f);
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration, bool depthTest = true) { }

    public static void DrawRay(Vector3 start, Vector3 dir) => DrawLine(start, start + dir, Color.white, 0f);
    public static void DrawRay(Vector3 start, Vector3 dir, Color color) => DrawLine(start, start + dir, color, 0f);
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration, bool depthTest = true) =>
        DrawLine(start, start + dir, color, duration);

    /// <summary>Pauses in the editor of the original engine; nothing to pause here.</summary>
    public static void Break() { }

    static string Text(object? message) => message?.ToString() ?? "Null";

    static string WithContext(object? message, Object? context) =>
        context is null ? Text(message) : $"{Text(message)} ({context.name})";

    static string Format(string format, object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    static void Write(LogType type, string message, string? stackTrace)
    {
        if (ConsoleEnabled)
        {
            var line = type switch
            {
                LogType.Log => message,
                LogType.Warning => "warning: " + message,
                _ => "error: " + message,
            };
            if (type is LogType.Log) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(stackTrace is null ? line : line + Environment.NewLine + stackTrace);
        }
        foreach (var sink in sinks)
        {
            try { sink(type, message, stackTrace); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}
