using System.Data;
using System.Data.Common;
using DbUp;
using Npgsql;

namespace Quillory.Server.Storage;

/// <summary>PostgreSQL through a pooled data source; balances rely on conditional updates, so read committed is enough.</summary>
internal sealed class PostgresDialect(string connectionString) : Dialect
{
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Name => "postgres";

    public override Task MigrateAsync(CancellationToken cancellation)
    {
        EnsureDatabase.For.PostgresqlDatabase(connectionString);
        var result = DeployChanges.To
            .PostgresqlDatabase(connectionString)
            .WithScriptsEmbeddedInAssembly(typeof(PostgresDialect).Assembly, name => name.StartsWith(MigrationPrefix("Postgres"), StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogToNowhere()
            .Build()
            .PerformUpgrade();
        if (!result.Successful)
            throw new InvalidOperationException($"database migration failed at {result.ErrorScript?.Name}", result.Error);
        return Task.CompletedTask;
    }

    public override async Task<DbConnection> OpenReaderAsync(CancellationToken cancellation) =>
        await _dataSource.OpenConnectionAsync(cancellation);

    public override async Task<WriteLease> BeginWriteAsync(CancellationToken cancellation)
    {
        var connection = await _dataSource.OpenConnectionAsync(cancellation);
        try
        {
            var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation);
            return new WriteLease(transaction, connection.DisposeAsync);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override bool IsTransient(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override bool IsUniqueViolation(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
