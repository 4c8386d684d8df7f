using Microsoft.Extensions.Logging;

namespace Quillory.Server.Storage;

/// <summary>The one data-access entry point: reads on pooled connections, writes as retried transactions.</summary>
internal sealed class Database(Dialect dialect, ILogger<Database> logger)
{
    private const int MaxWriteAttempts = 5;

    public string DialectName => dialect.Name;

    public Task MigrateAsync(CancellationToken cancellation) => dialect.MigrateAsync(cancellation);

    public async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await dialect.OpenReaderAsync(cancellation);
        return await work(new Sql(connection, null, cancellation));
    }

    /// <summary>
    /// Runs <paramref name="work"/> as one transaction. A transient conflict, or a unique key another writer
    /// took first, rolls everything back and runs the whole unit again, a bounded number of times.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var lease = await dialect.BeginWriteAsync(cancellation);
                var transaction = lease.Transaction;
                var result = await work(new Sql(transaction.Connection!, transaction, cancellation));
                await transaction.CommitAsync(cancellation);
                return result;
            }
            catch (Exception error) when (dialect.IsTransient(error) || dialect.IsUniqueViolation(error))
            {
                if (attempt >= MaxWriteAttempts)
                {
                    logger.LogWarning("write gave up after {Attempts} attempts: {Reason}", attempt, error.Message);
                    throw new StoreBusyException(error);
                }
                await Task.Delay(TimeSpan.FromMilliseconds(5 * attempt * attempt), cancellation);
            }
        }
    }
}

/// <summary>A write kept conflicting until the retries ran out; nothing of it was kept.</summary>
internal sealed class StoreBusyException(Exception inner) : Exception("the database is busy", inner);
