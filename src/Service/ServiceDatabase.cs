using Microsoft.Data.Sqlite;

namespace Brazenwings.Service;

/// <summary>
/// The service's SQLite file. One connection, used under one lock: SQLite serialises writers anyway, and a
/// single writer keeps read-modify-write updates (totals, votes) exact without retry loops.
/// </summary>
sealed class ServiceDatabase : IDisposable
{
    // Bumped whenever the schema changes; Migrate brings older files forward.
    const int SchemaVersion = 1;

    readonly SqliteConnection connection;
    readonly object gate = new();

    public ServiceDatabase(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, ServiceOptions.DatabaseFileName);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        // WAL with NORMAL sync: a killed process loses no committed write, and commits stay cheap.
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("PRAGMA foreign_keys=ON;");
        Migrate();
    }

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (gate) return work(connection);
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; an exception rolls it back.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            using var tx = connection.BeginTransaction();
            var result = work(connection, tx);
            tx.Commit();
            return result;
        }
    }

    void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void Migrate()
    {
        using var read = connection.CreateCommand();
        read.CommandText = "PRAGMA user_version;";
        var version = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"The service database is from a newer version ({version}).");
        if (version == SchemaVersion) return;
        using var tx = connection.BeginTransaction();
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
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
        tx.Commit();
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}

static class Sql
{
    public static SqliteCommand Command(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Exec(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = c.Command(tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = c.Command(tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static string Stamp(DateTime utc) => utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    public static DateTime ReadStamp(string text) =>
        DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
}
