/*
 * Runs LogFile against a temp folder, sends messages through Debug and reads the files back. A
 * test calls Start, logs, then calls Stop before it reads, and Lines keeps the rows that match the
 * expected layout. Console output is switched off for the duration and put back by Dispose. The
 * cases cover the line format, rotation, parallel writers, a blocked path and the default
 * location.
 */
using System.Text.RegularExpressions;

namespace Brazenwings.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class LogFileTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly bool console = Debug.ConsoleEnabled;

    public LogFileTests() => Debug.ConsoleEnabled = false;

    public void Dispose()
    {
        // A test that failed half way may still have the log running. After a normal test this is
        // a second Stop, so Stop has to accept being repeated.
        LogFile.Stop();
        Debug.ConsoleEnabled = console;
        folder.Dispose();
    }

    /// <summary>
    /// The time stamp takes 24 characters and a space follows, so the level starts at index 25; the
    /// slices in the tests rely on that.
    /// </summary>
    static readonly Regex Line = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|warning|error): (.*)$");

    string[] Lines(string file = LogFile.FileName) =>
        File.ReadAllLines(Path.Combine(folder.Path, file)).Where(l => Line.IsMatch(l)).ToArray();

    [Fact]
    public void Each_level_is_written_with_a_utc_time_stamp()
    {
        LogFile.Start(folder.Path);
        // One second of slack, because the written stamp is cut to milliseconds and could
        // otherwise seem earlier than the moment taken here.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Debug.Log("[Master] started");
        Debug.LogWarning("low fuel");
        Debug.LogError("tile missing");
        Debug.LogException(new InvalidOperationException("boom"));
        LogFile.Stop();
        Debug.Log("after stop");

        var lines = Lines();
        Assert.Equal(
            ["info: [Master] started", "warning: low fuel", "error: tile missing", "error: InvalidOperationException: boom"],
            lines.Select(l => l[25..]));
        // Without AdjustToUniversal, Parse would turn the Z time into local time and the range
        // check would fail outside UTC.
        var stamp = DateTime.Parse(lines[0][..24], null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void The_file_rotates_at_its_limit_keeping_five_old_files()
    {
        LogFile.Start(folder.Path, rotateAtBytes: 4096);
        // A line takes about 102 bytes (25 stamp, 6 level, 70 text, line end), so 4096 bytes hold
        // some 40. Six files keep at most about 240 of the 1000 lines, which forces the oldest to
        // be dropped.
        for (var i = 0; i < 1000; i++) Debug.Log($"line {i:0000} " + new string('x', 60));
        LogFile.Stop();

        var files = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(
            ["brazenwings.1.log", "brazenwings.2.log", "brazenwings.3.log", "brazenwings.4.log", "brazenwings.5.log", "brazenwings.log"],
            files);
        Assert.All(files, f => Assert.InRange(new FileInfo(folder.File(f)).Length, 1, 4096));
        Assert.EndsWith("line 0999 " + new string('x', 60), Lines().Last());
        // Old files run from newest (1) to oldest (5) with no gap between them.
        var numbers = new[] { "brazenwings.log", "brazenwings.1.log", "brazenwings.2.log", "brazenwings.3.log", "brazenwings.4.log", "brazenwings.5.log" }
            .SelectMany(f => Lines(f).Reverse().Select(l => int.Parse(l.Substring(36, 4))))
            .ToArray();
        // The numbers were read newest first, from index 36 (25 + "info: " + "line "). They must
        // fall by one each step: 240 survivors would run from 999 down to 760.
        Assert.Equal(Enumerable.Range(numbers[^1], numbers.Length).Reverse(), numbers);
    }

    [Fact]
    public void Lines_written_from_many_threads_arrive_whole()
    {
        LogFile.Start(folder.Path);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) Debug.LogWarning($"thread {t} message {i}");
        });
        LogFile.Stop();

        var lines = Lines();
        Assert.Equal(1600, lines.Length);
        // Thread and message number make each text unique, so a lost, doubled or torn line lowers
        // one of the two counts.
        Assert.Equal(1600, lines.Distinct().Count());
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_only_its_lines()
    {
        // A folder where the log file should be: opening it fails until the obstacle goes.
        var blocker = Directory.CreateDirectory(folder.File(LogFile.FileName));
        LogFile.Start(folder.Path);
        Debug.Log("lost");
        // This non-recursive delete works only while the folder is empty. The next message must
        // then reach the file without another Start.
        blocker.Delete();
        Debug.Log("kept");
        LogFile.Stop();

        Assert.Equal(["info: kept"], Lines().Select(l => l[25..]));
    }

    [Fact]
    public void By_default_the_log_goes_to_logs_under_the_user_data_folder()
    {
        Application.PersistentDataPathOverride = folder.Path;
        try
        {
            LogFile.Start();
            Debug.Log("hello");
            Assert.Equal(Path.Combine(folder.Path, "logs", LogFile.FileName), LogFile.CurrentPath);
            LogFile.Stop();
            Assert.Contains("hello", File.ReadAllText(Path.Combine(folder.Path, "logs", LogFile.FileName)));
        }
        finally
        {
            Application.PersistentDataPathOverride = null;
        }
    }
}
