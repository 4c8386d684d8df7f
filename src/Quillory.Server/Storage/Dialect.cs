using System.Data.Common;

namespace Quillory.Server.Storage;

/// <summary>Everything that differs between the two database engines, kept in one place.</summary>
internal abstract class Dialect : IAsyncDisposable
{
    protected const int MaxWriteAttempts = 5;

    /// <summary>Brings the schema up to date with the versioned scripts of this engine.</summary>
    public abstract Task MigrateAsync(CancellationToken cancellation);

    /// <summary>Whether one statement may chain writes through common table expressions.</summary>
    public abstract bool WritableCtes { get; }

    /// <summary>Runs <paramref name="work"/> on a reader connection; each statement sees the latest commit.</summary>
    public abstract Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation);

    /// <summary>
    /// Runs <paramref name="work"/> as one atomic unit: all of it is kept or none of it. Transient conflicts
    /// are retried a bounded number of times, then end in <see cref="StoreBusyException"/>.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation);

    public abstract ValueTask DisposeAsync();

    protected static string MigrationPrefix(string folder) => $"{typeof(Dialect).Namespace}.Migrations.{folder}.";

    protected static TimeSpan Backoff(int attempt) => TimeSpan.FromMilliseconds(5 * attempt * attempt);
}

/// <summary>A write kept conflicting until the retries ran out; nothing of it was kept.</summary>
internal sealed class StoreBusyException(Exception inner) : Exception("the database is busy", inner);
