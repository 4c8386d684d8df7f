using System.Data;
using System.Data.Common;
using DbUp;
using Npgsql;

namespace Quillory.Server.Storage;

/// <summary>PostgreSQL through a pooled data source; balances rely on conditional updates, so read committed is enough.</summary>
internal sealed class PostgresDialect(string connectionString) : Dialect
{
    // Any fixed number: the servers of one database agree on it, so only one of them migrates at a time.
    private const long MigrationLockKey = 0x5155_494C_4C4F_5259;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(Tuned(connectionString));

    public override bool WritableCtes => true;

    /// <summary>Any number of servers may start at once on one database: one migrates while the others wait for it.</summary>
    public override async Task MigrateAsync(CancellationToken cancellation)
    {
        CreateDatabaseIfMissing();
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        // A session lock: a crash mid-migration frees it with the connection, but a pooled connection keeps its
        // session, so it is let go by hand.
        await AdvisoryAsync(connection, "pg_advisory_lock", cancellation);
        try
        {
            var result = DeployChanges.To
                .PostgresqlDatabase(connectionString)
                .WithScriptsEmbeddedInAssembly(typeof(PostgresDialect).Assembly, name => name.StartsWith(MigrationPrefix("Postgres"), StringComparison.Ordinal))
                .WithTransactionPerScript()
                .LogToNowhere()
                .Build()
                .PerformUpgrade();
            if (!result.Successful)
                throw new InvalidOperationException($"database migration failed at {result.ErrorScript?.Name}", result.Error);
        }
        finally
        {
            await AdvisoryAsync(connection, "pg_advisory_unlock", CancellationToken.None);
        }
    }

    private static async Task AdvisoryAsync(NpgsqlConnection connection, string function, CancellationToken cancellation)
    {
        // Waiting for another server's migration is no timeout.
        await using var command = new NpgsqlCommand($"SELECT {function}(@key)", connection) { CommandTimeout = 0 };
        command.Parameters.AddWithValue("key", MigrationLockKey);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>Another server creating the same database in the same moment is as good as creating it here.</summary>
    private void CreateDatabaseIfMissing()
    {
        try
        {
            // Its one connection to the maintenance database is not pooled: pooled, every start left one idling for
            // minutes, and servers started one after another ran the cluster out of connections.
            EnsureDatabase.For.PostgresqlDatabase(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        }
        catch (PostgresException error) when (error.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
        {
        }
    }

    public override async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
        return await work(new Sql(connection, null, cancellation));
    }

    /// <summary>
    /// A serialization failure, a deadlock, or a unique key that a concurrent transaction took first: the whole
    /// unit runs again, and on the second run it sees the other transaction's row.
    /// </summary>
    public override async Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync(cancellation);
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellation);
                var result = await work(new Sql(connection, transaction, cancellation));
                await transaction.CommitAsync(cancellation);
                return result;
            }
            catch (PostgresException error) when (error.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation)
            {
                if (attempt >= MaxWriteAttempts)
                    throw new StoreBusyException(error);
                await Task.Delay(Backoff(attempt), cancellation);
            }
        }
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    /// <summary>The pool settings the server's load needs, unless the connection string sets them itself.</summary>
    private static string Tuned(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // The server never changes session state, so a pooled connection needs no reset between uses.
            NoResetOnClose = true,
        };
        // The same few statements run all the time: prepared on each connection after their second use, they skip
        // parsing and planning on every later run.
        // Npgsql's own builder reports every keyword it knows as present; its canonical text names only those set.
        var given = new DbConnectionStringBuilder { ConnectionString = builder.ConnectionString };
        if (!given.ContainsKey("Max Auto Prepare"))
            builder.MaxAutoPrepare = 64;
        if (!given.ContainsKey("Auto Prepare Min Usages"))
            builder.AutoPrepareMinUsages = 2;
        return builder.ConnectionString;
    }
}
