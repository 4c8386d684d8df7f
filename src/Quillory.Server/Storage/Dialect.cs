using System.Data.Common;

namespace Quillory.Server.Storage;

/// <summary>Everything that differs between the two database engines, kept in one place.</summary>
internal abstract class Dialect : IAsyncDisposable
{
    public abstract string Name { get; }

    /// <summary>Brings the schema up to date with the versioned scripts of this engine.</summary>
    public abstract Task MigrateAsync(CancellationToken cancellation);

    public abstract Task<DbConnection> OpenReaderAsync(CancellationToken cancellation);

    /// <summary>Starts a write transaction; disposing the lease ends it and frees whatever it held.</summary>
    public abstract Task<WriteLease> BeginWriteAsync(CancellationToken cancellation);

    /// <summary>Busy databases, serialization failures and deadlocks: worth trying the whole transaction again.</summary>
    public abstract bool IsTransient(Exception error);

    public abstract bool IsUniqueViolation(Exception error);

    public abstract ValueTask DisposeAsync();

    protected static string MigrationPrefix(string folder) => $"{typeof(Dialect).Namespace}.Migrations.{folder}.";
}

/// <summary>An open write transaction and the release of its connection or lock.</summary>
internal sealed class WriteLease(DbTransaction transaction, Func<ValueTask> release) : IAsyncDisposable
{
    public DbTransaction Transaction { get; } = transaction;

    public async ValueTask DisposeAsync()
    {
        await Transaction.DisposeAsync();
        await release();
    }
}
