using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Engine;

/// <summary>
/// The key-value preference store, kept in "prefs.db" (SQLite, write-ahead log) in the user data folder.
/// Every set is committed before it returns, so a killed process keeps everything it was told was written;
/// <see cref="Save"/> has nothing left to do. Each key remembers the type it was written with, and a read
/// of another type answers the default, as the original engine's store does.
/// </summary>
public static class PlayerPrefs
{
    internal const string FileName = "prefs.db";

    static readonly object Gate = new();
    static PrefsStore? store;
    static string? folder;

    public static void SetInt(string key, int value) => Write(key, value);
    public static void SetFloat(string key, float value) => Write(key, value);
    public static void SetString(string key, string value) => Write(key, value ?? "");

    /// <summary>
    /// Sets a text and tells whether it reached the disk; on false the store keeps the value it had, so a
    /// caller can report the failure and lose nothing.
    /// </summary>
    public static bool TrySetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var old = Store.Get(key);
            if (Store.Set(key, value ?? "")) return true;
            if (old is null) Store.Forget(key);
            else Store.Remember(key, old);
            return false;
        }
    }

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => Read(key) is int i ? i : defaultValue;
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => Read(key) is float f ? f : defaultValue;
    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue) => Read(key) is string s ? s : defaultValue;

    public static bool HasKey(string key) => Read(key) is not null;

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) Store.Delete(key);
    }

    public static void DeleteAll()
    {
        lock (Gate) Store.DeleteAll();
    }

    /// <summary>Kept for the game code: every set is already durable.</summary>
    public static void Save() { }

    /// <summary>
    /// Closes the store and makes the next call open "prefs.db" in <paramref name="dataFolder"/>
    /// (null: <see cref="Application.persistentDataPath"/> as it is then). Tests use it to work on a
    /// temporary folder.
    /// </summary>
    public static void Reset(string? dataFolder)
    {
        lock (Gate)
        {
            store?.Dispose();
            store = null;
            folder = dataFolder;
        }
    }

    /// <summary>Releases the database file (on quit, or before a test inspects it).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            store?.Dispose();
            store = null;
        }
    }

    /// <summary>The file the store uses now (opening it if needed).</summary>
    internal static string FilePath
    {
        get { lock (Gate) return Store.FilePath; }
    }

    // An unusable data folder does not stop the game: opening the store there then fails softly.
    static PrefsStore Store => store ??= PrefsStore.Open(Path.Combine(folder ?? Application.persistentDataPath, FileName));

    static object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Store.Get(key);
    }

    static void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) Store.Set(key, value);
    }
}

/// <summary>
/// One open store: an in-memory copy for reads, written through to SQLite on every change.
/// Not thread-safe on its own; <see cref="PlayerPrefs"/> serialises access.
/// </summary>
internal sealed class PrefsStore : IDisposable
{
    const int SchemaVersion = 1;
    const long KindInt = 0, KindFloat = 1, KindString = 2;

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    SqliteConnection? connection;
    SqliteCommand? upsert, delete;

    public string FilePath { get; }

    PrefsStore(string filePath) => FilePath = filePath;

    /// <summary>
    /// Opens or creates the store. A file that cannot be read as a store is moved aside under a UTC time
    /// stamp and a fresh one started; when even that fails the store lives in memory for this run.
    /// Never throws: the game must start whatever the disk holds.
    /// </summary>
    public static PrefsStore Open(string filePath)
    {
        var store = new PrefsStore(filePath);
        try
        {
            store.Connect();
            return store;
        }
        catch (Exception first)
        {
            store.CloseConnection();
            store.values.Clear();
            string? movedTo = null;
            try { movedTo = MoveAside(filePath); }
            catch (Exception moveError)
            {
                Debug.LogError($"[PlayerPrefs] Could not move aside the unreadable store {filePath}: {moveError.Message}");
            }
            Debug.LogError(movedTo is null
                ? $"[PlayerPrefs] The store {filePath} could not be opened ({first.Message}); starting with defaults."
                : $"[PlayerPrefs] The store {filePath} could not be read ({first.Message}); moved to {movedTo}, starting with defaults.");
            try
            {
                store.Connect();
            }
            catch (Exception second)
            {
                store.CloseConnection();
                store.values.Clear();
                Debug.LogError($"[PlayerPrefs] No store could be created at {filePath} ({second.Message}); settings will not be kept after this run.");
            }
            return store;
        }
    }

    public object? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    /// <summary>Sets a value; false when it stays in memory only.</summary>
    public bool Set(string key, object value)
    {
        bool stored = false;
        if (upsert is not null)
        {
            try
            {
                upsert.Parameters["$key"].Value = key;
                (upsert.Parameters["$kind"].Value, upsert.Parameters["$value"].Value) = value switch
                {
                    int i => (KindInt, (object)(long)i),
                    float f => (KindFloat, (double)f),
                    _ => (KindString, (object)(string)value),
                };
                upsert.ExecuteNonQuery();
                stored = true;
            }
            catch (Exception e)
            {
                // The game goes on with the value in memory; the loss is at least reported.
                Debug.LogError($"[PlayerPrefs] Could not store \"{key}\": {e.Message}");
            }
        }
        values[key] = value;
        return stored;
    }

    /// <summary>Memory only: puts back a value the disk still holds after a failed write.</summary>
    public void Remember(string key, object value) => values[key] = value;

    public void Forget(string key) => values.Remove(key);

    public void Delete(string key)
    {
        if (delete is not null)
        {
            try
            {
                delete.Parameters["$key"].Value = key;
                delete.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                Debug.LogError($"[PlayerPrefs] Could not delete \"{key}\": {e.Message}");
            }
        }
        values.Remove(key);
    }

    public void DeleteAll()
    {
        if (connection is not null)
        {
            try { Execute("DELETE FROM prefs"); }
            catch (Exception e) { Debug.LogError($"[PlayerPrefs] Could not delete all keys: {e.Message}"); }
        }
        values.Clear();
    }

    public void Dispose() => CloseConnection();

    void Connect()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, which blocks moving a bad file aside.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        // WAL with synchronous NORMAL: each commit is in the log file (the OS has it) before the call
        // returns, so killing the process loses nothing; only a power cut may drop the last commits.
        // FULL would fsync every write and cost a few milliseconds each.
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        var check = Scalar("PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("integrity check failed: " + check);
        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidDataException($"store version {version} is newer than this game knows ({SchemaVersion})");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        if (version < SchemaVersion) Execute($"PRAGMA user_version={SchemaVersion}");
        Load();

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        upsert.Parameters.Add(new SqliteParameter("$kind", SqliteType.Integer));
        upsert.Parameters.Add(new SqliteParameter("$value", null));
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        delete.Prepare();
    }

    void Load()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (reader.IsDBNull(2)) continue;
            object? value = reader.GetInt64(1) switch
            {
                KindInt => (int)reader.GetInt64(2),
                KindFloat => (float)reader.GetDouble(2),
                KindString => reader.GetString(2),
                _ => null,
            };
            if (value is not null) values[key] = value;
        }
    }

    void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
        try { connection?.Dispose(); }
        catch (Exception) { /* closing a broken file may fail; it is being abandoned anyway */ }
        connection = null;
    }

    /// <summary>Renames the file and its log companions to "prefs.db.corrupt-yyyyMMddTHHmmssZ".</summary>
    static string? MoveAside(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{filePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{filePath}.corrupt-{stamp}-{n}";
        File.Move(filePath, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            var companion = filePath + suffix;
            if (File.Exists(companion)) File.Move(companion, target + suffix);
        }
        return target;
    }
}
