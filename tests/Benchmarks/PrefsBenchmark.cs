/*
 * Times equal numbers of writes through PlayerPrefs and through a hand-written SQLite upsert, with
 * one temporary folder behind both. Setup creates the folder and points PlayerPrefs at it before
 * measuring starts; Cleanup points PlayerPrefs away and deletes the folder. Both loops cycle
 * through a limited set of keys, so most writes replace a value instead of adding a row.
 */
using BenchmarkDotNet.Attributes;
using Brazenwings.Engine;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Benchmarks;

/// <summary>
/// 10,000 durable preference writes (target: at most 1 s in all). Each set is its own committed
/// transaction, as in the game. The FULL variant shows what an fsync per write would cost instead.
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmark
{
    const int Writes = 10_000;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        folder = Path.Combine(Path.GetTempPath(), "brazenwings-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPrefs.Reset(folder);
        // One write ahead of the measurement keeps first-use cost out of the timings.
        PlayerPrefs.SetInt("warm", 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // PlayerPrefs has to leave the folder before the folder is deleted.
        PlayerPrefs.Reset(null);
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "10,000 PlayerPrefs sets (WAL, synchronous NORMAL)")]
    public void TenThousandWrites()
    {
        for (var i = 0; i < Writes; i++)
        {
            // The remainder also limits the keys: 500 integer keys, 6 float keys (i % 18 is only
            // 1, 4, 7, 10, 13 or 16 here) and 200 string keys.
            switch (i % 3)
            {
                case 0: PlayerPrefs.SetInt("F18_currentPoints" + (i % 500), i); break;
                case 1: PlayerPrefs.SetFloat("ach" + (i % 18), i * 0.001f); break;
                default: PlayerPrefs.SetString("Scenario" + (i % 200), "value " + i); break;
            }
        }
    }

    [Benchmark(Description = "10,000 raw SQLite upserts (WAL, synchronous FULL, fsync each)")]
    public void TenThousandWritesFull()
    {
        // Without pooling, disposing the connection closes the file, which Cleanup needs in order
        // to delete the folder.
        using var db = new SqliteConnection($"Data Source={Path.Combine(folder, "full.db")};Pooling=False");
        db.Open();
        using (var pragma = db.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " +
                                 "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value)";
            pragma.ExecuteNonQuery();
        }
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        var k = cmd.Parameters.Add("$k", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Integer);
        cmd.Prepare();
        // No transaction is opened, so SQLite commits after each statement. The 500 keys are
        // written 20 times each.
        for (var i = 0; i < Writes; i++)
        {
            k.Value = "key" + (i % 500);
            v.Value = i;
            cmd.ExecuteNonQuery();
        }
    }
}
