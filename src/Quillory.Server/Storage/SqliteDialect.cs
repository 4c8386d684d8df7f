using System.Data.Common;
using System.Threading.Channels;
using DbUp;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// SQLite in WAL mode. Every write goes through one connection owned by one writer task: concurrent writers
/// would only fight over the file lock. The writer takes the units that queued up while it was busy and commits
/// them together, each inside its own savepoint, so a failing unit is undone alone and the rest share one commit.
/// Readers come from the connection pool and never wait for the writer.
/// </summary>
internal sealed class SqliteDialect : Dialect
{
    private const int BusyTimeoutMs = 5000;
    private const int MaxUnitsPerCommit = 128;
    private readonly string _readerConnectionString;
    private readonly string _writerConnectionString;
    private readonly Channel<WriteUnit> _queue = Channel.CreateUnbounded<WriteUnit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger<SqliteDialect> _logger;
    private SqliteConnection? _writer;
    private Task? _writerLoop;

    public SqliteDialect(string connectionString, ILogger<SqliteDialect> logger)
    {
        _logger = logger;
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = BusyTimeoutMs / 1000,
            Pooling = true,
        };
        _readerConnectionString = builder.ToString();
        builder.Pooling = false;
        _writerConnectionString = builder.ToString();
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
    }

    public override async Task MigrateAsync(CancellationToken cancellation)
    {
        _writer = new SqliteConnection(_writerConnectionString);
        await _writer.OpenAsync(cancellation);
        // WAL survives a crash of the process; synchronous NORMAL gives up only the last commits on a power cut.
        await ExecuteAsync(_writer, $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA foreign_keys=ON;", cancellation);

        var result = DeployChanges.To
            .SqliteDatabase(_writerConnectionString)
            .WithScriptsEmbeddedInAssembly(typeof(SqliteDialect).Assembly, name => name.StartsWith(MigrationPrefix("Sqlite"), StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogToNowhere()
            .Build()
            .PerformUpgrade();
        if (!result.Successful)
            throw new InvalidOperationException($"database migration failed at {result.ErrorScript?.Name}", result.Error);
        _writerLoop = Task.Run(WriteLoopAsync, CancellationToken.None);
    }

    public override async Task<DbConnection> OpenReaderAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(_readerConnectionString);
        await connection.OpenAsync(cancellation);
        return connection;
    }

    public override Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        var unit = new WriteUnit<T>(work, cancellation);
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(unit), this);
        return unit.Answer;
    }

    public override async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        if (_writerLoop is not null)
            await _writerLoop;
        if (_writer is not null)
            await _writer.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<WriteUnit>(MaxUnitsPerCommit);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxUnitsPerCommit && _queue.Reader.TryRead(out var unit))
            {
                if (!unit.Cancellation.IsCancellationRequested)
                    batch.Add(unit);
                else
                    unit.Cancel();
            }
            if (batch.Count > 0)
                await CommitAsync(batch);
        }
    }

    /// <summary>One transaction for the whole batch; busy errors (another process holding the file) retry it whole.</summary>
    private async Task CommitAsync(List<WriteUnit> batch)
    {
        var writer = _writer!;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var transaction = writer.BeginTransaction(deferred: false);
                for (var i = 0; i < batch.Count; i++)
                    await RunInSavepointAsync(writer, transaction, batch[i], i);
                transaction.Commit();
                foreach (var unit in batch)
                    unit.Settle();
                return;
            }
            catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
            {
                if (attempt >= MaxWriteAttempts)
                {
                    _logger.LogWarning("write batch gave up after {Attempts} attempts: {Reason}", attempt, error.Message);
                    foreach (var unit in batch)
                        unit.Fail(new StoreBusyException(error));
                    return;
                }
                await Task.Delay(Backoff(attempt));
            }
            catch (Exception error)
            {
                _logger.LogError(error, "write batch failed");
                foreach (var unit in batch)
                    unit.Fail(error);
                return;
            }
        }
    }

    private static async Task RunInSavepointAsync(SqliteConnection writer, DbTransaction transaction, WriteUnit unit, int index)
    {
        var savepoint = "unit" + index;
        transaction.Save(savepoint);
        try
        {
            await unit.RunAsync(new Sql(writer, transaction, unit.Cancellation));
            transaction.Release(savepoint);
        }
        catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
        {
            throw;
        }
        catch (Exception error)
        {
            transaction.Rollback(savepoint);
            transaction.Release(savepoint);
            unit.Refuse(error);
        }
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>A queued unit of work and the caller waiting for its outcome, known only once its batch commits.</summary>
    private abstract class WriteUnit(CancellationToken cancellation)
    {
        public CancellationToken Cancellation { get; } = cancellation;

        public abstract Task RunAsync(Sql sql);

        /// <summary>The unit itself failed; its savepoint is undone, and the caller hears of it after the commit.</summary>
        public abstract void Refuse(Exception error);

        public abstract void Settle();

        public abstract void Fail(Exception error);

        public abstract void Cancel();
    }

    private sealed class WriteUnit<T>(Func<Sql, Task<T>> work, CancellationToken cancellation) : WriteUnit(cancellation)
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _refusal;

        public Task<T> Answer => _answer.Task;

        public override async Task RunAsync(Sql sql)
        {
            _refusal = null;
            _result = await work(sql);
        }

        public override void Refuse(Exception error) => _refusal = error;

        public override void Settle()
        {
            if (_refusal is null)
                _answer.TrySetResult(_result!);
            else
                _answer.TrySetException(_refusal);
        }

        public override void Fail(Exception error) => _answer.TrySetException(error);

        public override void Cancel() => _answer.TrySetCanceled(Cancellation);
    }
}
