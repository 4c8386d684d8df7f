using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// Open reader connections, each with its own kept statements, lent to one read at a time. Every request reads its
/// session first, so compiling that statement again on each read cost more than running it.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    // Past this many idle readers a returned one is closed; a burst beyond it opens extra ones from the driver's pool.
    private static readonly int MaxIdle = Math.Max(16, Environment.ProcessorCount * 4);
    private readonly ConcurrentBag<Reader> _idle = [];
    private int _idleCount;
    private bool _disposed;

    public async Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken cancellation)
    {
        var reader = Rent();
        T result;
        try
        {
            result = await work(new Sql(reader.Connection, null, cancellation, reader.Statements));
        }
        catch
        {
            // A read that failed part-way may leave a statement mid-step; a fresh connection is cheaper than doubt.
            reader.Dispose();
            throw;
        }
        Return(reader);
        return result;
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        while (_idle.TryTake(out var reader))
            reader.Dispose();
    }

    private Reader Rent()
    {
        if (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            return reader;
        }
        // The reader owns the connection once made; one that could not open is let go here.
        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(connectionString);
            connection.Open();
            var opened = new Reader(connection);
            connection = null;
            return opened;
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private void Return(Reader reader)
    {
        if (Volatile.Read(ref _disposed) || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            reader.Dispose();
            return;
        }
        _idle.Add(reader);
    }

    private sealed class Reader(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;

        public PreparedStatements Statements { get; } = new(connection);

        public void Dispose()
        {
            Statements.Dispose();
            Connection.Dispose();
        }
    }
}
