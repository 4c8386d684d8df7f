using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// Copies the SQLite write-ahead log back into the database on a connection of its own, at most every
/// <see cref="Interval"/> and only after commits. The writer turns its automatic checkpoints off, so a commit never waits
/// for this copy and its syncs; a passive checkpoint never blocks the writer or the readers either.
/// </summary>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly Task _loop;
    private int _pending;

    public SqliteCheckpointer(string connectionString, ILogger logger)
    {
        _logger = logger;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        _connection.Open();
        using (var pragma = _connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            pragma.ExecuteNonQuery();
        }
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Called by the writer after each commit; cheap, never waits.</summary>
    public void Committed()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 0)
            _wake.Release();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        await _connection.DisposeAsync();
        _stop.Dispose();
        _wake.Dispose();
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await _wake.WaitAsync(_stop.Token);
                await Task.Delay(Interval, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Volatile.Write(ref _pending, 0);
            Checkpoint();
        }
    }

    private void Checkpoint()
    {
        try
        {
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException error)
        {
            // A checkpoint that could not run leaves the log longer; the next one catches up.
            _logger.LogWarning("checkpoint failed: {Reason}", error.Message);
        }
    }
}
