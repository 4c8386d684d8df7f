using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// Copies the SQLite write-ahead log back into the database on a connection of its own, at most every
/// <see cref="Interval"/> and only after commits. The writer turns its automatic checkpoints off, so a commit never waits
/// for this copy and its syncs; a passive checkpoint never blocks the writer or the readers either.
/// A passive checkpoint alone never lets the log start over while some reader is always reading, so once the log holds
/// more than a quarter of its limit a restarting checkpoint waits (briefly) for the readers of the moment to finish; the
/// next commit then writes from the start of the file, which <c>journal_size_limit</c> cuts back to the limit. After
/// <see cref="IdleAfter"/> without a commit the log is truncated to nothing.
/// </summary>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(2);

    // How long a restarting or truncating checkpoint waits for the writer and the readers; new writes wait meanwhile.
    private const int WaitMs = 250;

    // After a restart that a long reader kept from finishing, writes are not held up again for this long.
    private const long RestartBackoffMs = 2000;

    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly long _restartFrames;
    private readonly Task _loop;
    private int _pending;
    private long _nextRestart;
    private bool _logInUse;

    public SqliteCheckpointer(string connectionString, long logLimitBytes, ILogger logger)
    {
        _logger = logger;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        _connection.Open();
        using (var pragma = _connection.CreateCommand())
        {
            pragma.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={WaitMs}; PRAGMA journal_size_limit={logLimitBytes};";
            pragma.ExecuteNonQuery();
            pragma.CommandText = "PRAGMA page_size;";
            var pageSize = Convert.ToInt64(pragma.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            _restartFrames = Math.Max(1, logLimitBytes / 4 / pageSize);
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
                if (!await _wake.WaitAsync(IdleAfter, _stop.Token))
                {
                    if (_logInUse)
                        _logInUse = !Checkpoint("TRUNCATE", out _);
                    continue;
                }
                await Task.Delay(Interval, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Volatile.Write(ref _pending, 0);
            _logInUse = true;
            if (Checkpoint("PASSIVE", out var logFrames) && logFrames >= _restartFrames && Environment.TickCount64 >= _nextRestart
                && !Checkpoint("RESTART", out _))
            {
                _nextRestart = Environment.TickCount64 + RestartBackoffMs;
            }
        }
    }

    /// <summary>Whether the checkpoint ran to its end; <paramref name="logFrames"/> is the log's length in pages.</summary>
    private bool Checkpoint(string mode, out long logFrames)
    {
        logFrames = 0;
        try
        {
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = $"PRAGMA wal_checkpoint({mode});";
            using var row = checkpoint.ExecuteReader();
            if (!row.Read())
                return false;
            logFrames = row.GetInt64(1);
            return row.GetInt64(0) == 0;
        }
        catch (SqliteException error)
        {
            // A checkpoint that could not run leaves the log longer; the next one catches up.
            _logger.CheckpointFailed(mode, error.Message);
            return false;
        }
    }
}
