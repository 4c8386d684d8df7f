using System.Data.Common;
using Dapper;

namespace Quillory.Server.Storage;

/// <summary>A connection, and the transaction when writing, that store code runs its statements on.</summary>
internal readonly record struct Sql(DbConnection Connection, DbTransaction? Transaction, CancellationToken Cancellation)
{
    public Task<int> ExecuteAsync(string sql, object? args = null) =>
        Connection.ExecuteAsync(Command(sql, args));

    public Task<T?> SingleOrDefaultAsync<T>(string sql, object? args = null) =>
        Connection.QuerySingleOrDefaultAsync<T>(Command(sql, args));

    public Task<T> SingleAsync<T>(string sql, object? args = null) =>
        Connection.QuerySingleAsync<T>(Command(sql, args));

    public async Task<IReadOnlyList<T>> ListAsync<T>(string sql, object? args = null) =>
        (await Connection.QueryAsync<T>(Command(sql, args))).AsList();

    private CommandDefinition Command(string sql, object? args) =>
        new(sql, args, Transaction, cancellationToken: Cancellation);
}
