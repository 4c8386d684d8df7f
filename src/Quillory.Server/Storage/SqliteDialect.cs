using System.Collections.Concurrent;
using System.Data.Common;
using DbUp;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// SQLite in WAL mode. Every write goes through one connection owned by one writer task: concurrent writers
/// would only fight over the file lock. The writer takes the units that queued up while it was busy and commits
/// them together in one transaction; a failing unit is undone alone and the rest share one commit.
/// Readers keep their connections and compiled statements (<see cref="SqliteReaders"/>) and never wait for the writer.
/// </summary>
internal sealed class SqliteDialect : Dialect
{
    private const int BusyTimeoutMs = 5000;
    private const int MaxUnitsPerCommit = 128;
    private readonly string _readerConnectionString;
    private readonly string _writerConnectionString;
    private readonly BlockingCollection<WriteUnit> _queue = new(new ConcurrentQueue<WriteUnit>());
    private readonly ILogger<SqliteDialect> _logger;
    private readonly SqliteReaders _readers;
    private readonly long _logLimitBytes;
    private SqliteConnection? _writer;
    private PreparedStatements? _prepared;
    private Savepoint? _savepoint;
    private SqliteCheckpointer? _checkpointer;
    private Thread? _writerThread;

    public SqliteDialect(string connectionString, long logLimitBytes, ILogger<SqliteDialect> logger)
    {
        _logger = logger;
        _logLimitBytes = logLimitBytes;
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = BusyTimeoutMs / 1000,
            Pooling = true,
        };
        _readerConnectionString = builder.ToString();
        _readers = new SqliteReaders(_readerConnectionString);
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
        // The checkpointer's own connection copies the log into the database, so no commit waits for that copy and its syncs.
        // The first commit after a restarting checkpoint cuts a longer log file back to the limit.
        await ExecuteAsync(_writer, WriterPragmas(_logLimitBytes), cancellation);

        var result = DeployChanges.To
            .SqliteDatabase(_writerConnectionString)
            .WithScriptsEmbeddedInAssembly(typeof(SqliteDialect).Assembly, name => name.StartsWith(MigrationPrefix("Sqlite"), StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogToNowhere()
            .Build()
            .PerformUpgrade();
        if (!result.Successful)
            throw new InvalidOperationException($"database migration failed at {result.ErrorScript?.Name}", result.Error);
        _checkpointer = new SqliteCheckpointer(_readerConnectionString, _logLimitBytes, _logger);
        _prepared = new PreparedStatements(_writer);
        _savepoint = new Savepoint(_writer);
        // A thread of its own: SQLite calls block anyway, and a queued unit wakes the writer at once instead of
        // waiting for a thread-pool turn behind request work.
        _writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "sqlite writer" };
        _writerThread.Start();
    }

    public override bool WritableCtes => false;

    /// <summary>How the writer's connection is set up; the load driver's bare references set theirs up alike.</summary>
    internal static string WriterPragmas(long logLimitBytes) =>
        $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={logLimitBytes};";

    public override Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation) =>
        _readers.ReadAsync(work, cancellation);

    public override Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        var unit = new WriteUnit<T>(work, cancellation);
        try
        {
            _queue.Add(unit, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteDialect));
        }
        return unit.Answer;
    }

    public override async ValueTask DisposeAsync()
    {
        _queue.CompleteAdding();
        if (_writerThread is not null)
            await Task.Run(_writerThread.Join);
        if (_checkpointer is not null)
            await _checkpointer.DisposeAsync();
        _prepared?.Dispose();
        _savepoint?.Dispose();
        if (_writer is not null)
            await _writer.DisposeAsync();
        _queue.Dispose();
        _readers.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private void WriteLoop()
    {
        var batch = new List<WriteUnit>(MaxUnitsPerCommit);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Clear();
            var unit = first;
            do
            {
                if (!unit.Cancellation.IsCancellationRequested)
                    batch.Add(unit);
                else
                    unit.Cancel();
            }
            while (batch.Count < MaxUnitsPerCommit && _queue.TryTake(out unit));
            if (batch.Count > 0)
                Commit(batch);
        }
    }

    /// <summary>
    /// One transaction for the whole batch; busy errors (another process holding the file) retry it whole. Nearly every
    /// batch has no refused unit, so its units first run without savepoints; only when one is refused is the batch undone
    /// and run again with a savepoint per unit.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A unit's work is any function's; its failure goes back to that caller and the writer thread keeps running.")]
    private void Commit(List<WriteUnit> batch)
    {
        var writer = _writer!;
        var guarded = false;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var transaction = writer.BeginTransaction(deferred: false);
                if (!guarded && !RunBare(transaction, batch))
                {
                    transaction.Rollback();
                    guarded = true;
                    attempt--;
                    continue;
                }
                if (guarded)
                {
                    foreach (var unit in batch)
                        RunInSavepoint(transaction, unit);
                }
                transaction.Commit();
                _checkpointer!.Committed();
                foreach (var unit in batch)
                    unit.Settle();
                return;
            }
            catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
            {
                if (attempt >= MaxWriteAttempts)
                {
                    _logger.WriteBatchGaveUp(attempt, error.Message);
                    foreach (var unit in batch)
                        unit.Fail(new StoreBusyException(error));
                    return;
                }
                Thread.Sleep(Backoff(attempt));
            }
            catch (Exception error)
            {
                _logger.WriteBatchFailed(error);
                foreach (var unit in batch)
                    unit.Fail(error);
                return;
            }
        }
    }

    /// <summary>Runs every unit with nothing to undo one alone; false as soon as one is refused.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A unit's work is any function's; its failure goes back to that caller and the writer thread keeps running.")]
    private bool RunBare(SqliteTransaction transaction, List<WriteUnit> batch)
    {
        foreach (var unit in batch)
        {
            try
            {
                Run(transaction, unit);
            }
            catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
            {
                throw;
            }
            catch (Exception)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Each unit inside its own savepoint, so a failing unit is undone alone.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A unit's work is any function's; its failure goes back to that caller and the writer thread keeps running.")]
    private void RunInSavepoint(SqliteTransaction transaction, WriteUnit unit)
    {
        var savepoint = _savepoint!;
        savepoint.Begin(transaction);
        try
        {
            Run(transaction, unit);
            savepoint.Release(transaction);
        }
        catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
        {
            throw;
        }
        catch (Exception error)
        {
            savepoint.Undo(transaction);
            unit.Refuse(error);
        }
    }

    // SQLite completes every call before it returns, so a unit's task is done by now unless it awaited something else.
    private void Run(SqliteTransaction transaction, WriteUnit unit) =>
        unit.RunAsync(new Sql(_writer!, transaction, unit.Cancellation, _prepared)).GetAwaiter().GetResult();

    /// <summary>The savepoint statements, compiled once. Units run one after another, so one name serves them all.</summary>
    private sealed class Savepoint(SqliteConnection writer) : IDisposable
    {
        private readonly SqliteCommand _begin = Command(writer, "SAVEPOINT unit");
        private readonly SqliteCommand _release = Command(writer, "RELEASE unit");
        private readonly SqliteCommand _rollback = Command(writer, "ROLLBACK TO unit");

        public void Begin(SqliteTransaction transaction) => Run(_begin, transaction);

        public void Release(SqliteTransaction transaction) => Run(_release, transaction);

        /// <summary>Undoes what the unit wrote and ends its savepoint.</summary>
        public void Undo(SqliteTransaction transaction)
        {
            Run(_rollback, transaction);
            Run(_release, transaction);
        }

        public void Dispose()
        {
            _begin.Dispose();
            _release.Dispose();
            _rollback.Dispose();
        }

        private static SqliteCommand Command(SqliteConnection writer, string sql)
        {
            var command = writer.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        private static void Run(SqliteCommand command, SqliteTransaction transaction)
        {
            command.Transaction = transaction;
            command.ExecuteNonQuery();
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
        // The caller's context, so what its flow carries (the demo clock's player) is seen on the writer thread too.
        private readonly ExecutionContext? _context = ExecutionContext.Capture();

        public CancellationToken Cancellation { get; } = cancellation;

        public Task RunAsync(Sql sql)
        {
            if (_context is null)
                return RunCoreAsync(sql);
            Task? run = null;
            ExecutionContext.Run(_context, _ => run = RunCoreAsync(sql), null);
            return run!;
        }

        protected abstract Task RunCoreAsync(Sql sql);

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

        protected override async Task RunCoreAsync(Sql sql)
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
