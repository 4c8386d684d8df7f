namespace Quillory.Server.Storage;

/// <summary>The one data-access entry point: reads on pooled connections, writes as atomic units.</summary>
internal sealed class Database(Dialect dialect)
{
    public Task MigrateAsync(CancellationToken cancellation) => dialect.MigrateAsync(cancellation);

    /// <summary>Whether one statement may chain writes (<c>WITH a AS (UPDATE ... RETURNING ...) INSERT ...</c>).</summary>
    public bool WritableCtes => dialect.WritableCtes;

    public Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation) => dialect.ReadAsync(work, cancellation);

    /// <summary>Runs <paramref name="work"/> as one transaction; it may run more than once, so it must only touch the database.</summary>
    public Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation) => dialect.WriteAsync(work, cancellation);
}
