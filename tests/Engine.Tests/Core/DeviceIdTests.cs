/*
 * Checks how the stored device id is read, repaired, replaced or left alone. Each test gets its
 * own temporary folder as the engine's data path, puts a chosen file there, reads the id and then
 * inspects the folder and the log. A sink collects just the messages that mention that folder, so
 * a log check depends on the engine naming the path in its message.
 */
namespace Brazenwings.Engine.Tests.Core;

/// <summary>The device id names the player's account: it must never change behind the player's back.</summary>
[Collection("Engine")]
public sealed class DeviceIdTests : IDisposable
{
    const string Id = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// A fresh GUID for each test instance keeps one test's id file from being found by the next.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-devid-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogType Type, string Message)> logged = [];
    readonly Debug.LogSink sink;

    public DeviceIdTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPathOverride = folder;
        sink = (type, message, _) =>
        {
            // Messages without this folder's path belong to other work and are dropped. The lock
            // is there because a sink may be called from several threads.
            if (message.Contains(folder, StringComparison.Ordinal))
                lock (logged) logged.Add((type, message));
        };
        Debug.AddSink(sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        Application.PersistentDataPathOverride = null;
        Directory.Delete(folder, true);
    }

    string File_ => Path.Combine(folder, "device-id");
    /// <summary>
    /// Lists the folder anew at each use, so it shows the files present at that moment. It sees
    /// files only, not directories.
    /// </summary>
    string[] Aside => Directory.GetFiles(folder, "device-id.damaged-*");

    [Theory]
    [InlineData(Id)]
    [InlineData(Id + "\n")]
    [InlineData("  " + Id + "\r\n")]
    [InlineData("0123456789abcdef\n0123456789abcdef")]
    [InlineData("0123 4567 89ab cdef 0123 4567 89ab cdef")]
    [InlineData("\uFEFF" + Id)]
    public void A_readable_id_is_kept_or_recovered_through_stray_whitespace(string stored)
    {
        File.WriteAllText(File_, stored);

        Assert.Equal(Id, SystemInfo.deviceUniqueIdentifier);
        // Trim removes only outer whitespace. For the ids broken up by inner spaces or a newline,
        // this passes only if the cleaned id was written back.
        Assert.Equal(Id, File.ReadAllText(File_).Trim());
        Assert.Empty(Aside);
        Assert.DoesNotContain(logged, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData("0123456789abcdeg0123456789abcdef")]   // one changed byte
    [InlineData("0123456789abcdef0123456789abcde")]    // one byte lost
    [InlineData("")]
    [InlineData("not an id at all")]
    public void A_damaged_id_is_kept_aside_logged_and_a_new_one_stored(string stored)
    {
        File.WriteAllText(File_, stored);

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(File_));
        var aside = Assert.Single(Aside);
        Assert.Matches(@"\.damaged-\d{8}T\d{6}Z$", aside);
        // The damaged text must survive unchanged under the new name, so that the old id can still
        // be recovered by hand.
        Assert.Equal(stored, File.ReadAllText(aside));
        Assert.Contains(logged, l => l.Type == LogType.Error && l.Message.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_id_is_made_once_and_kept()
    {
        var id = SystemInfo.deviceUniqueIdentifier;
        Assert.Equal(id, File.ReadAllText(File_));
        Assert.Empty(Aside);
        Assert.Empty(logged);
    }

    [Fact]
    public void An_id_file_that_cannot_be_read_is_left_as_it_is()
    {
        // A folder where the file should be: it cannot be read as a file, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(File_, "inner"));

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Aside lists only files and would not show a renamed directory, so this checks that the
        // directory is still in place.
        Assert.True(Directory.Exists(Path.Combine(File_, "inner")));
        Assert.Empty(Aside);
        Assert.Contains(logged, l => l.Type == LogType.Error && l.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unusable_user_data_folder_is_reported_once_with_what_to_do()
    {
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        // The data path lies beneath an ordinary file, so the folder cannot be created. The path
        // is read twice and must give a single error; that error passes the sink's filter because
        // it names a path inside the test folder.
        Application.PersistentDataPathOverride = Path.Combine(blocked, "home");

        _ = Application.persistentDataPath;
        _ = Application.persistentDataPath;

        var error = Assert.Single(logged, l => l.Type == LogType.Error);
        Assert.Contains("BRAZENWINGS_HOME", error.Message);
    }
}
