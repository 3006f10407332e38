/*
 * Gives the tests a private folder on disk and a way to watch the log. Both helpers take effect in
 * their constructor and undo it in Dispose, so they are meant for a using statement or a test
 * class's own Dispose.
 */
namespace Brazenwings.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brazenwings-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects what the log receives while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly Debug.LogSink sink;
    readonly List<(LogType Type, string Message)> lines = [];

    public LogCapture()
    {
        // Messages may come from several threads, so adding takes the same lock as Lines, which
        // hands out a copy that later messages don't change.
        sink = (type, message, _) => { lock (lines) lines.Add((type, message)); };
        Debug.AddSink(sink);
    }

    public IReadOnlyList<(LogType Type, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Dispose() => Debug.RemoveSink(sink);
}
