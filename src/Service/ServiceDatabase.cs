using Microsoft.Data.Sqlite;

namespace Brazenwings.Service;

/// <summary>
/// The service's SQLite file. One connection, owned by one worker thread that runs the queued work in arrival
/// order: SQLite serialises writers anyway, a single writer keeps read-modify-write updates (totals, votes) exact
/// without retry loops, and the first-come order keeps the slowest caller's wait short. Callers await; no
/// request thread blocks on the database.
/// </summary>
sealed class ServiceDatabase : IDisposable
{
    // Bumped whenever the schema changes; Migrate brings older files forward.
    const int SchemaVersion = 2;

    readonly SqliteConnection connection;
    readonly SqliteConnection checkpointer;
    readonly Timer checkpointTimer;
    readonly object gate = new();
    readonly System.Collections.Concurrent.BlockingCollection<Action> queue = new();
    readonly Thread worker;
    int checkpointing;

    /// <param name="folder">Folder of "service.db"; null keeps the database in memory for the life of this object.</param>
    /// <param name="checkOnOpen">Reads the whole file once before use (the game's own small file; a server's is
    /// too large for that at every start).</param>
    public ServiceDatabase(string? folder, bool checkOnOpen = false)
    {
        string connectionString;
        if (folder is null)
        {
            // Shared cache: the checkpoint connection must see the same memory database (it finds no log to copy).
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "service-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                Pooling = false,
            }.ToString();
        }
        else
        {
            Directory.CreateDirectory(folder);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, ServiceOptions.DatabaseFileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString();
        }
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // WAL with NORMAL sync: a killed process loses no committed write, and commits stay cheap.
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA foreign_keys=ON;");
            // PERF: a checkpoint inside a commit stalls every caller queued on the lock for its fsync (tens of ms).
            // A second connection checkpoints in the background instead; a passive checkpoint never blocks writers.
            Execute("PRAGMA wal_autocheckpoint=0;");
            if (checkOnOpen) CheckIntegrity();
            Migrate();
        }
        catch
        {
            // Closed at once, so that a damaged file can be moved aside.
            connection.Dispose();
            throw;
        }
        checkpointer = new SqliteConnection(connection.ConnectionString);
        checkpointer.Open();
        checkpointTimer = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        worker = new Thread(Work) { IsBackground = true, Name = "service database" };
        worker.Start();
    }

    void Work()
    {
        foreach (var job in queue.GetConsumingEnumerable()) job();
    }

    void Checkpoint()
    {
        if (Interlocked.Exchange(ref checkpointing, 1) == 1) return;
        try
        {
            using var cmd = checkpointer.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { /* busy or closing: the next tick tries again */ }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
        finally { Volatile.Write(ref checkpointing, 0); }
    }

    public Task<T> Run<T>(Func<SqliteConnection, T> work)
    {
        // Continuations leave the worker thread at once, so one caller's follow-up never delays the next job.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try
            {
                lock (gate) done.SetResult(work(connection));
            }
            catch (Exception e) { done.SetException(e); }
        }
        try { queue.Add(Job); }
        catch (InvalidOperationException) { done.SetException(new ObjectDisposedException(nameof(ServiceDatabase))); }
        return done.Task;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; an exception rolls it back.</summary>
    public Task<T> InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work) =>
        Run(c =>
        {
            using var tx = c.BeginTransaction();
            var result = work(c, tx);
            tx.Commit();
            return result;
        });

    void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void CheckIntegrity()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var answer = cmd.ExecuteScalar() as string;
        if (!string.Equals(answer, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("The service database failed its integrity check: " + answer);
    }

    void Migrate()
    {
        using var read = connection.CreateCommand();
        read.CommandText = "PRAGMA user_version;";
        var version = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion) throw new ServiceDatabaseTooNewException(version);
        if (version == SchemaVersion) return;
        using var tx = connection.BeginTransaction();
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        if (version < 1) CreateVersion1(cmd);
        if (version < 2)
        {
            // Score reports carry an id so that a report resent after a lost answer is counted once.
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS score_reports (
                    player_id TEXT NOT NULL REFERENCES players(id),
                    report_id TEXT NOT NULL,
                    PRIMARY KEY (player_id, report_id)
                );
                PRAGMA user_version = 2;
                """;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    static void CreateVersion1(SqliteCommand cmd)
    {
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                created_utc TEXT NOT NULL,
                last_login_utc TEXT NOT NULL,
                last_device_hash TEXT,
                gs_id TEXT UNIQUE,
                other_gs_id TEXT UNIQUE,
                tutorial_completed INTEGER NOT NULL DEFAULT 0
            );
            CREATE TABLE IF NOT EXISTS devices (
                device_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id)
            );
            CREATE TABLE IF NOT EXISTS gs_credentials (
                gs_id TEXT PRIMARY KEY,
                secret_hash TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS sessions (
                ticket_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                expires_utc TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS player_data (
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                updated_utc TEXT NOT NULL,
                PRIMARY KEY (player_id, key)
            );
            CREATE TABLE IF NOT EXISTS totals (
                player_id TEXT NOT NULL REFERENCES players(id),
                key TEXT NOT NULL,
                value INTEGER NOT NULL,
                updated_utc TEXT NOT NULL,
                PRIMARY KEY (player_id, key)
            );
            CREATE TABLE IF NOT EXISTS scenarios (
                id TEXT PRIMARY KEY,
                author_id TEXT NOT NULL REFERENCES players(id),
                version INTEGER NOT NULL,
                title TEXT NOT NULL,
                username TEXT NOT NULL,
                difficulty REAL NOT NULL,
                ground_elements INTEGER NOT NULL,
                air_elements INTEGER NOT NULL,
                area INTEGER NOT NULL,
                content TEXT NOT NULL,
                updated_utc TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS scenarios_author ON scenarios(author_id);
            CREATE TABLE IF NOT EXISTS votes (
                player_id TEXT NOT NULL REFERENCES players(id),
                scenario_id TEXT NOT NULL REFERENCES scenarios(id),
                stars INTEGER NOT NULL,
                PRIMARY KEY (player_id, scenario_id)
            );
            PRAGMA user_version = 1;
            """;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != worker) worker.Join();
        checkpointTimer.Dispose();
        while (Interlocked.CompareExchange(ref checkpointing, 1, 0) != 0) Thread.Sleep(1);
        checkpointer.Dispose();
        lock (gate)
        {
            Sql.ForgetStatements(connection);
            connection.Dispose();
        }
    }
}

/// <summary>The file was written by a newer version of the service: it is sound, only not ours to read.</summary>
public sealed class ServiceDatabaseTooNewException(int version)
    : InvalidOperationException($"The service database is from a newer version ({version}).");

static class Sql
{
    // PERF: statements are prepared once per connection and reused; every use happens under the database lock.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Cache = new();

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cache = Cache.GetOrCreateValue(c);
        if (!cache.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cache[sql] = cmd;
        }
        cmd.Transaction = tx;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static void ForgetStatements(SqliteConnection c)
    {
        if (!Cache.TryGetValue(c, out var cache)) return;
        foreach (var cmd in cache.Values) cmd.Dispose();
        Cache.Remove(c);
    }

    public static SqliteDataReader Query(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args) =>
        Command(c, tx, sql, args).ExecuteReader();

    public static int Exec(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args) =>
        Command(c, tx, sql, args).ExecuteNonQuery();

    public static object? Scalar(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        var v = Command(c, tx, sql, args).ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static string Stamp(DateTime utc) => utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    public static DateTime ReadStamp(string text) =>
        DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
}
