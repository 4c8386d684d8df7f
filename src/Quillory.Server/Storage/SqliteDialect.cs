using System.Data.Common;
using DbUp;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// SQLite in WAL mode: every write goes through one connection behind an async lock, because
/// concurrent writers only fight over the file lock and lose throughput; readers come from the pool.
/// </summary>
internal sealed class SqliteDialect : Dialect
{
    private const int BusyTimeoutMs = 5000;
    private readonly string _readerConnectionString;
    private readonly string _writerConnectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private SqliteConnection? _writer;

    public SqliteDialect(string connectionString)
    {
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

    public override string Name => "sqlite";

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
    }

    public override async Task<DbConnection> OpenReaderAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(_readerConnectionString);
        await connection.OpenAsync(cancellation);
        return connection;
    }

    public override async Task<WriteLease> BeginWriteAsync(CancellationToken cancellation)
    {
        var writer = _writer ?? throw new InvalidOperationException("the database has not been migrated");
        await _writeLock.WaitAsync(cancellation);
        try
        {
            var transaction = writer.BeginTransaction(deferred: false);
            return new WriteLease(transaction, () =>
            {
                _writeLock.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            _writeLock.Release();
            throw;
        }
    }

    public override bool IsTransient(Exception error) =>
        error is SqliteException { SqliteErrorCode: 5 or 6 };

    public override bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    public override async ValueTask DisposeAsync()
    {
        if (_writer is not null)
            await _writer.DisposeAsync();
        _writeLock.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellation);
    }
}
