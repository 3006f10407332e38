/*
 * Starts the in-process service on a folder prepared by the test and checks what happens to the
 * database file in it. Each test gets its own temporary home and a log sink that gathers the
 * errors mentioning that home. EarlierRun creates a real database and closes it; the test then
 * damages, marks or keeps that file, starts the service again and compares files, accounts and
 * messages. The service must start each time, on the old file, on a new one, or in memory.
 */
using System.Collections.Concurrent;
using Brazenwings.Engine;
using Brazenwings.Service;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Server.Tests;

/// <summary>The game's own in-process service over whatever its user data folder holds: the game must start.</summary>
public sealed class LocalDatabaseTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "bw-localdb-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A concurrent queue, because the sink runs on whichever thread writes the log.
    /// </summary>
    readonly ConcurrentQueue<string> errors = new();
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    readonly Debug.LogSink sink;

    public LocalDatabaseTests()
    {
        Directory.CreateDirectory(home);
        sink = (type, message, _) =>
        {
            // The home path contains a fresh GUID, so filtering by it keeps out errors logged by
            // other tests running at the same time.
            if (type == LogType.Error && message.Contains(home, StringComparison.Ordinal)) errors.Enqueue(message);
        };
        Debug.AddSink(sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        // Pooled connections keep their files open, which on Windows would stop the folder from
        // being deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(home, true); }
        catch (IOException) { }
    }

    string ServiceFolder => Path.Combine(home, "service");
    string DatabaseFile => Path.Combine(ServiceFolder, ServiceOptions.DatabaseFileName);

    /// <summary>A real database of an earlier run with one account in it.</summary>
    async Task<string> EarlierRun()
    {
        var host = BackendHosting.CreateInProcess(home, null);
        var id = (await host.Client.LoginAs("device-1")).PlayerId;
        // The host must let go of the file before a test reads or rewrites its bytes.
        host.Client.Dispose();
        return id;
    }

    /// <summary>
    /// Logs in as device-2, never used by EarlierRun, so the login has to write a new account and
    /// proves the store usable. The caller disposes of the host.
    /// </summary>
    static async Task<InProcessHost> StartsAndLogsIn(string userDataFolder)
    {
        var host = BackendHosting.CreateInProcess(userDataFolder, null);
        await host.Client.LoginAs("device-2");
        return host;
    }

    public static readonly TheoryData<string> Damages = new() { "garbage", "header", "truncated", "empty-wal-garbage" };

    [Theory, MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_moved_aside_with_a_time_stamp_and_a_new_one_begun(string damage)
    {
        await EarlierRun();
        var original = await File.ReadAllBytesAsync(DatabaseFile);
        switch (damage)
        {
            case "garbage":
                await File.WriteAllTextAsync(DatabaseFile, "this is not a database at all, just text that got here somehow");
                break;
            case "header":
                var bytes = original.ToArray();
                // Flipping this bit changes the case of a letter: the leading S becomes s, and the
                // file no longer opens with SQLite's signature.
                bytes[0] ^= 0x20;   // one changed byte of the file's magic
                await File.WriteAllBytesAsync(DatabaseFile, bytes);
                break;
            case "truncated":
                // SQLite files are whole pages of at least 512 bytes, so half the length plus 7
                // always cuts inside a page.
                await File.WriteAllBytesAsync(DatabaseFile, original[..(original.Length / 2 + 7)]);
                break;
            default:
                // The first 100 bytes are exactly the SQLite file header: the signature is right,
                // but the rest of page one is gone, and a write-ahead log of zeros lies beside it.
                await File.WriteAllBytesAsync(DatabaseFile, original[..100]);
                await File.WriteAllBytesAsync(DatabaseFile + "-wal", new byte[5000]);
                break;
        }
        // Read again after the damage, because the file moved aside must keep the damaged bytes
        // and not the sound ones.
        var damaged = await File.ReadAllBytesAsync(DatabaseFile);

        var host = await StartsAndLogsIn(home);
        host.Client.Dispose();

        // A write-ahead log or shared-memory file may be moved along with the database, so these
        // are filtered out before exactly one is demanded.
        var aside = Assert.Single(Directory.GetFiles(ServiceFolder, ServiceOptions.DatabaseFileName + ".damaged-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"\.damaged-\d{8}T\d{6}Z$", aside);
        Assert.Equal(damaged, await File.ReadAllBytesAsync(aside));
        Assert.Contains(errors, e => e.Contains("moved to " + aside, StringComparison.Ordinal));
        // The new database is a real file again: the next start finds the account made on it.
        var again = BackendHosting.CreateInProcess(home, null);
        // Had the earlier start fallen back to memory, device-2 would be unknown here and
        // NewlyCreated would be true.
        Assert.False((await again.Client.LoginAs("device-2")).NewlyCreated);
        again.Client.Dispose();
    }

    [Fact]
    public async Task A_database_of_a_newer_game_is_left_untouched_and_this_run_plays_in_memory()
    {
        await EarlierRun();
        // Without pooling, disposing of the connection really closes the file, so nothing holds it
        // when its bytes are read and the service starts.
        using (var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite stores user_version in the file for the application's own use; 99 makes the
            // file look newer than this game knows.
            cmd.CommandText = "PRAGMA user_version = 99;";
            cmd.ExecuteNonQuery();
        }
        var before = await File.ReadAllBytesAsync(DatabaseFile);

        var host = await StartsAndLogsIn(home);
        host.Client.Dispose();

        // The login created an account in between, so identical bytes prove that it went to memory
        // and not into the newer file.
        Assert.Equal(before, await File.ReadAllBytesAsync(DatabaseFile));
        Assert.Empty(Directory.GetFiles(ServiceFolder, "*.damaged-*"));
        Assert.Contains(errors, e => e.Contains("newer version", StringComparison.Ordinal) && e.Contains("memory", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unusable_user_data_folder_plays_in_memory_with_a_clear_message()
    {
        // A file where the folder should be: nothing can be created below it, whoever runs the game.
        var blocked = Path.Combine(home, "blocked");
        await File.WriteAllTextAsync(blocked, "not a folder");

        var host = await StartsAndLogsIn(blocked);
        (await host.Client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["k"] = "v" })).Ok();
        // The value is read back through the same host, since data held in memory lasts only as
        // long as this run.
        Assert.Equal("v", (await host.Client.GetPlayerDataAsync(["k"])).Ok()["k"].Value);
        host.Client.Dispose();

        Assert.Contains(errors, e => e.Contains("cannot hold the local service database", StringComparison.Ordinal) && e.Contains("memory", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_sound_database_keeps_its_accounts()
    {
        var id = await EarlierRun();
        var host = BackendHosting.CreateInProcess(home, null);
        Assert.Equal(id, (await host.Client.LoginAs("device-1")).PlayerId);
        host.Client.Dispose();
        // A normal start must log no error about this folder, or players would be warned about a
        // sound database.
        Assert.Empty(errors);
    }
}
