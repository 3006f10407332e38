/*
 * Exercises PlayerPrefs as a store on disk: values and their types, defaults, deletion, the SQLite
 * file itself, and recovery from files it cannot use. The constructor points the static store at a
 * fresh temp folder, and Dispose resets it before deleting that folder. Tests call Reopen between
 * writing and reading, so that what they check has come back from the file and not from memory.
 * Because the store is shared static state, the class belongs to the "Engine" collection.
 */
using Microsoft.Data.Sqlite;

namespace Brazenwings.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder folder = new();

    public PlayerPrefsTests() => PlayerPrefs.Reset(folder.Path);

    public void Dispose()
    {
        PlayerPrefs.Reset(null);
        folder.Dispose();
    }

    static void Reopen(string path)
    {
        // Closing first lets go of the old database, so the reset has to load what really reached
        // the disk.
        PlayerPrefs.Close();
        PlayerPrefs.Reset(path);
    }

    [Fact]
    public void Values_of_every_type_are_read_back_after_the_store_is_reopened()
    {
        PlayerPrefs.SetInt("Sensitivity", -42);
        PlayerPrefs.SetFloat("MusicVolume", 0.3f);
        // Quotes and a semicolon would break or alter a statement that had the value pasted into
        // its SQL.
        PlayerPrefs.SetString("PilotName", "Zoë \"Ace\" O'Neil; DROP TABLE prefs");
        PlayerPrefs.SetString("Empty", "");
        PlayerPrefs.SetInt("Max", int.MaxValue);
        // The smallest positive float: it would come back as 0 if the value were rounded on its
        // way through the store.
        PlayerPrefs.SetFloat("Tiny", float.Epsilon);

        Reopen(folder.Path);

        Assert.Equal(-42, PlayerPrefs.GetInt("Sensitivity"));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal("Zoë \"Ace\" O'Neil; DROP TABLE prefs", PlayerPrefs.GetString("PilotName"));
        Assert.True(PlayerPrefs.HasKey("Empty"));
        // A stored empty string is a value of its own, so the caller's default must not replace
        // it.
        Assert.Equal("", PlayerPrefs.GetString("Empty", "default"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("Max"));
        Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("Tiny"));
    }

    public enum Kind { Int, Float, String }

    /// <summary>
    /// The six ordered pairs of different types. Values are not converted: even the string "7" read
    /// as an int gives the default, -1.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void A_read_of_another_type_gives_the_default(Kind written, Kind read)
    {
        switch (written)
        {
            case Kind.Int: PlayerPrefs.SetInt("k", 7); break;
            case Kind.Float: PlayerPrefs.SetFloat("k", 7f); break;
            case Kind.String: PlayerPrefs.SetString("k", "7"); break;
        }
        Reopen(folder.Path);
        switch (read)
        {
            case Kind.Int: Assert.Equal(-1, PlayerPrefs.GetInt("k", -1)); break;
            case Kind.Float: Assert.Equal(-1f, PlayerPrefs.GetFloat("k", -1f)); break;
            case Kind.String: Assert.Equal("none", PlayerPrefs.GetString("k", "none")); break;
        }
        // The mismatched read must leave the entry in place, so a key can exist while a typed read
        // still gives the default.
        Assert.True(PlayerPrefs.HasKey("k"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        Assert.False(PlayerPrefs.HasKey("Aircraft"));
        Assert.Equal(0, PlayerPrefs.GetInt("Aircraft"));
        Assert.Equal(5, PlayerPrefs.GetInt("Aircraft", 5));
        Assert.Equal(0f, PlayerPrefs.GetFloat("Aircraft"));
        Assert.Equal("", PlayerPrefs.GetString("Aircraft"));
        Assert.Equal("F18", PlayerPrefs.GetString("Aircraft", "F18"));
    }

    [Fact]
    public void Overwriting_a_key_with_another_type_keeps_only_the_new_value()
    {
        PlayerPrefs.SetString("DetailLevel", "Details Low");
        PlayerPrefs.SetInt("DetailLevel", 2);
        Reopen(folder.Path);
        Assert.Equal(2, PlayerPrefs.GetInt("DetailLevel"));
        // The old string is gone for good: with the key now an int, a string read falls back to
        // "".
        Assert.Equal("", PlayerPrefs.GetString("DetailLevel"));
    }

    [Fact]
    public void Deleting_one_key_or_all_keys_lasts_after_reopening()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.DeleteKey("a");
        // Deleting an absent key must pass quietly.
        PlayerPrefs.DeleteKey("never-there");
        Reopen(folder.Path);
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));

        PlayerPrefs.DeleteAll();
        // Written after DeleteAll to show that the store still accepts and keeps values once
        // emptied.
        PlayerPrefs.SetString("after", "x");
        Reopen(folder.Path);
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal("x", PlayerPrefs.GetString("after"));
    }

    [Fact]
    public void The_store_is_one_sqlite_file_in_write_ahead_log_mode()
    {
        PlayerPrefs.SetInt("a", 1);
        Assert.Equal(folder.File("prefs.db"), PlayerPrefs.FilePath);
        PlayerPrefs.Close();
        // Write-ahead mode is recorded in the database file, so a separate connection can see it.
        // Without pooling, disposing the connection really closes the file, and the folder can be
        // removed.
        using var db = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    /// <summary>
    /// Builds its own temp folder because xUnit calls this static member for its rows without an
    /// instance of the class.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "text", "this is not a database\n"u8.ToArray() },
            { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray() },
        };
        // A real store cut short after its header page starts.
        using var source = new TempFolder();
        var path = source.File("prefs.db");
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The 20000-byte blob is larger than a database page, so the file spans several.
            // Keeping the first third leaves a valid header that promises pages which are no
            // longer there.
            cmd.CommandText = "CREATE TABLE t (x); INSERT INTO t VALUES (zeroblob(20000));";
            cmd.ExecuteNonQuery();
        }
        var whole = File.ReadAllBytes(path);
        data.Add("truncated", whole[..(whole.Length / 3)]);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_store_is_moved_aside_logged_and_replaced_by_an_empty_one(string what, byte[] contents)
    {
        // The constructor has already pointed the store at this folder, so it is closed before its
        // file is replaced.
        PlayerPrefs.Close();
        File.WriteAllBytes(folder.File("prefs.db"), contents);
        // Capturing starts before the reopen, so the error is caught whether the bad file is found
        // then or at the first read.
        using var log = new LogCapture();
        Reopen(folder.Path);

        Assert.False(PlayerPrefs.HasKey("Aircraft"), what);
        Assert.Equal("F18", PlayerPrefs.GetString("Aircraft", "F18"));
        var moved = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", moved);
        // The damaged file is kept byte for byte, so its contents can still be examined or
        // rescued.
        Assert.Equal(contents, File.ReadAllBytes(moved));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains(moved));

        // A second round trip proves that the replacement is a working store on disk and not just
        // one in memory.
        PlayerPrefs.SetString("Aircraft", "A10");
        Reopen(folder.Path);
        Assert.Equal("A10", PlayerPrefs.GetString("Aircraft"));
    }

    [Fact]
    public void A_store_with_a_foreign_table_layout_is_moved_aside()
    {
        PlayerPrefs.Close();
        using (var db = new SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // A sound SQLite file whose table has the expected name but other columns, so checking
            // that the database opens is not enough to accept it.
            cmd.CommandText = "CREATE TABLE prefs (name TEXT, something REAL)";
            cmd.ExecuteNonQuery();
        }
        Reopen(folder.Path);
        PlayerPrefs.SetInt("ok", 1);
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Reopen(folder.Path);
        Assert.Equal(1, PlayerPrefs.GetInt("ok"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_store_leaves_a_working_store_in_memory()
    {
        // A file where the data folder should be: nothing can be created under it.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        using var log = new LogCapture();
        PlayerPrefs.Reset(blocker);

        PlayerPrefs.SetInt("a", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Writes_from_several_threads_are_all_kept()
    {
        Parallel.For(0, 8, t =>
        {
            // Keys and values are unique per thread and step, for example t3_7 holds 3007, so a
            // lost or crossed write shows up when read back.
            for (var i = 0; i < 50; i++) PlayerPrefs.SetInt($"t{t}_{i}", t * 1000 + i);
        });
        Reopen(folder.Path);
        for (var t = 0; t < 8; t++)
            for (var i = 0; i < 50; i++)
                Assert.Equal(t * 1000 + i, PlayerPrefs.GetInt($"t{t}_{i}"));
    }
}
