using Npgsql;

namespace Quillory.Server.Tests.Support;

/// <summary>
/// Several servers on one PostgreSQL database, as processes behind a load balancer: each has its own port, data
/// folder, connection pool and in-process state; they share the database, the operators' files and the clock.
/// </summary>
public sealed class ServerFleet : IAsyncDisposable
{
    private readonly string _folder;
    private readonly RunningServer[] _servers;

    private ServerFleet(string folder, RunningServer[] servers, ManualClock clock)
    {
        _folder = folder;
        _servers = servers;
        Clock = clock;
    }

    public RunningServer this[int index] => _servers[index];

    public int Count => _servers.Length;

    /// <summary>The clock every server reads, as synchronised machines share one time.</summary>
    public ManualClock Clock { get; }

    /// <summary>Starts <paramref name="count"/> servers at once on a fresh database, so they also migrate it side by side.</summary>
    public static async Task<ServerFleet> StartAsync(int count, DateTimeOffset start, Action<string>? prepareOperatorFolder = null)
    {
        var connection = Dialects.PostgresConnection ?? throw new InvalidOperationException("no PostgreSQL is configured");
        var folder = Path.Combine(Path.GetTempPath(), "quillory-fleet-" + Guid.NewGuid().ToString("N"));
        var operatorFolder = Path.Combine(folder, "operator");
        Directory.CreateDirectory(operatorFolder);
        prepareOperatorFolder?.Invoke(operatorFolder);
        var database = "quillory_t_" + Guid.NewGuid().ToString("N");
        // Each process's pool counts against the database's connection limit, so a fleet keeps them small.
        var shared = new NpgsqlConnectionStringBuilder(connection) { Database = database, MaxPoolSize = 20 }.ConnectionString;
        var clock = new ManualClock(start);

        var starts = Enumerable.Range(0, count).Select(i =>
        {
            var own = Path.Combine(folder, "server-" + i);
            var options = new QuilloryServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = Path.Combine(own, "data"),
                OperatorFolder = operatorFolder,
                Database = shared,
                RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
            };
            Directory.CreateDirectory(own);
            // The first server drops the database, once the others are gone.
            return Task.Run(() => RunningServer.StartAsync(options, own, i == 0 ? database : null, clock));
        }).ToList();
        try
        {
            return new ServerFleet(folder, await Task.WhenAll(starts), clock);
        }
        catch
        {
            foreach (var started in starts.Where(s => s.IsCompletedSuccessfully).Reverse())
                await started.Result.DisposeAsync();
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers.Reverse())
            await server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}
