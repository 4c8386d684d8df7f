/*
 * Runs each statement by one of two routes with matching results. Bind supplies a kept command
 * when Prepared is set and can take the SQL and args; that command runs synchronously and ignores
 * Cancellation. Otherwise, as with list args or a full statement cache, Dapper runs it with the
 * same transaction.
 */
using System.Data.Common;
using Dapper;

namespace Quillory.Server.Storage;

/// <summary>
/// A connection, and the transaction when writing, that store code runs its statements on. On SQLite the
/// statements come from the connection's <see cref="PreparedStatements"/>, compiled once; on PostgreSQL Dapper runs them.
/// </summary>
internal readonly record struct Sql(DbConnection Connection, DbTransaction? Transaction, CancellationToken Cancellation, PreparedStatements? Prepared = null)
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1849:Call async methods when in an async method", Justification = "SQLite runs a prepared statement synchronously anyway, on the writer's own thread.")]
    public Task<int> ExecuteAsync(string sql, object? args = null) =>
        Prepared?.Bind(sql, args, Transaction) is { } command
            ? Task.FromResult(command.ExecuteNonQuery())
            : Connection.ExecuteAsync(Command(sql, args));

    /// <summary>
    /// No row gives default(T), so a missing int reads as 0; ask for a nullable type to tell them
    /// apart. A second row throws.
    /// </summary>
    public Task<T?> SingleOrDefaultAsync<T>(string sql, object? args = null) =>
        Prepared?.Bind(sql, args, Transaction) is { } command
            ? Task.FromResult(PreparedStatements.ReadSingle<T>(command, required: false))
            : Connection.QuerySingleOrDefaultAsync<T>(Command(sql, args));

    /// <summary>
    /// Unlike SingleOrDefaultAsync, an empty result throws InvalidOperationException.
    /// </summary>
    public Task<T> SingleAsync<T>(string sql, object? args = null) =>
        Prepared?.Bind(sql, args, Transaction) is { } command
            ? Task.FromResult(PreparedStatements.ReadSingle<T>(command, required: true)!)
            : Connection.QuerySingleAsync<T>(Command(sql, args));

    public async Task<IReadOnlyList<T>> ListAsync<T>(string sql, object? args = null) =>
        Prepared?.Bind(sql, args, Transaction) is { } command
            ? PreparedStatements.ReadAll<T>(command)
            : (await Connection.QueryAsync<T>(Command(sql, args))).AsList();

    private CommandDefinition Command(string sql, object? args) =>
        new(sql, args, Transaction, cancellationToken: Cancellation);
}
