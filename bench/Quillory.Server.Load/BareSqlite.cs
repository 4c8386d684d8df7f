/*
 * Times single-row coin increments on a throwaway database file and returns the rate with the
 * median and 99th-percentile latency. Measure creates the file with 1000 zeroed wallets through
 * Execute, then runs the same two commands in every round, changing only their transaction and
 * parameter values. One thread does everything, so no round waits for another writer.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Load;

/// <summary>
/// The floor a SQLite write can reach here: one connection, WAL with synchronous NORMAL like the server,
/// and a read-modify-write transaction begun IMMEDIATE, in a tight loop.
/// </summary>
internal static class BareSqlite
{
    public static RunResult Measure(TimeSpan duration)
    {
        var file = Path.Combine(Path.GetTempPath(), $"quillory-rmw-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
        try
        {
            using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE wallets (id INTEGER PRIMARY KEY, coins INTEGER NOT NULL);");
            Execute(connection, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 1000) INSERT INTO wallets (id, coins) SELECT i, 0 FROM n");

            using var read = connection.CreateCommand();
            read.CommandText = "SELECT coins FROM wallets WHERE id = $id";
            var readId = read.Parameters.Add("$id", SqliteType.Integer);
            using var write = connection.CreateCommand();
            write.CommandText = "UPDATE wallets SET coins = $coins WHERE id = $id";
            var writeCoins = write.Parameters.Add("$coins", SqliteType.Integer);
            var writeId = write.Parameters.Add("$id", SqliteType.Integer);

            var latencies = new List<long>(1 << 18);
            var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            var started = Stopwatch.GetTimestamp();
            for (long i = 0; Stopwatch.GetTimestamp() < stopAt; i++)
            {
                var begin = Stopwatch.GetTimestamp();
                // The write lock is taken here, before the read, so no other writer could change
                // the coins between SELECT and UPDATE. Both commands must then carry this
                // transaction, or the provider refuses to execute them.
                using var transaction = connection.BeginTransaction(deferred: false);
                read.Transaction = transaction;
                write.Transaction = transaction;
                // Cycles through ids 1 to 1000: i = 999 gives 1000 and i = 1000 gives 1 again.
                var id = i % 1000 + 1;
                readId.Value = id;
                var coins = (long)read.ExecuteScalar()!;
                writeCoins.Value = coins + 1;
                writeId.Value = id;
                write.ExecuteNonQuery();
                transaction.Commit();
                latencies.Add(Stopwatch.GetTimestamp() - begin);
            }
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            latencies.Sort();
            // Needs the sorted list. With 200 samples, 0.99 picks index 198; the Min keeps p = 1
            // inside the list. Stopwatch ticks become milliseconds.
            double Percentile(double p) => latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
            return new RunResult(latencies.Count / elapsed, Percentile(0.5), Percentile(0.99), 0);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // The connection is already disposed here, so the file is released; deleting a path
            // that does not exist throws nothing.
            foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                File.Delete(path);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
