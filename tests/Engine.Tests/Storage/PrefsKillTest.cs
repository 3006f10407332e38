using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Engine.Tests.Storage;

/// <summary>
/// A child process (this test assembly started again with an environment variable) writes preferences in
/// a loop and prints each index once its set has returned; the test kills it mid-stream and checks that
/// everything acknowledged is in the store.
/// </summary>
[Collection("Engine")]
public sealed class PrefsKillTest
{
    internal const string ChildVariable = "BRAZENWINGS_PREFS_KILL_CHILD";

    [Fact]
    public void Every_write_acknowledged_before_the_process_was_killed_is_in_the_store()
    {
        using var folder = new TempFolder();
        using var child = StartChild(folder.Path);
        var acknowledged = new List<int>();
        try
        {
            // Kill while it is writing, well after the first few hundred writes went through.
            var deadline = Stopwatch.StartNew();
            while (acknowledged.Count < 300 && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                var line = child.StandardOutput.ReadLine();
                if (line is null) break;
                if (int.TryParse(line, out var i)) acknowledged.Add(i);
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
        }
        // Whatever was printed before the kill counts as acknowledged too.
        for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
            if (int.TryParse(line, out var i)) acknowledged.Add(i);
        Assert.True(child.WaitForExit(10_000));
        Assert.True(acknowledged.Count >= 300, "child wrote too little: " + child.StandardError.ReadToEnd());

        using (var db = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "prefs.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }
        PlayerPrefs.Reset(folder.Path);
        try
        {
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            foreach (var i in acknowledged)
            {
                Assert.Equal(i, PlayerPrefs.GetInt($"count_{i}", -1));
                Assert.Equal(i * 0.5f, PlayerPrefs.GetFloat($"half_{i}", -1f));
                Assert.Equal($"write {i}", PlayerPrefs.GetString($"text_{i}", ""));
            }
            Assert.InRange(PlayerPrefs.GetInt("last", -1), acknowledged.Max(), acknowledged.Max() + 1);
        }
        finally
        {
            PlayerPrefs.Reset(null);
        }
    }

    static Process StartChild(string folder)
    {
        var assembly = typeof(PrefsKillTest).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        info.Environment[ChildVariable] = folder;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + dotnet);
    }
}

static class PrefsKillChild
{
    /// <summary>
    /// Runs before anything else in this assembly. Only in the child (the variable is set) does it take
    /// over the process: the normal test run passes straight through.
    /// </summary>
#pragma warning disable CA2255 // the child must run before the test framework's generated entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        var folder = Environment.GetEnvironmentVariable(PrefsKillTest.ChildVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Debug.ConsoleEnabled = false;
        PlayerPrefs.Reset(folder);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var limit = Stopwatch.StartNew();
        // Bounded so that an orphaned child ends by itself.
        for (var i = 0; i < 1_000_000 && limit.Elapsed < TimeSpan.FromSeconds(60); i++)
        {
            PlayerPrefs.SetInt($"count_{i}", i);
            PlayerPrefs.SetFloat($"half_{i}", i * 0.5f);
            PlayerPrefs.SetString($"text_{i}", $"write {i}");
            PlayerPrefs.SetInt("last", i);
            output.WriteLine(i);
        }
        Environment.Exit(0);
    }
}
