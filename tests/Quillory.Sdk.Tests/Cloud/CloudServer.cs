/*
 * Hosts the real server in the test process for the cloud SDK tests and gives them control over
 * time, callbacks and failures. StartAsync brings up the server on a new temp folder with a
 * movable clock and a fake social check; Service then creates SDK clients that post their results
 * to the shared Loop, where they wait until the test pumps it. Invoke joins the two into one
 * blocking call, and Count looks straight into the database. ServerClock and SilentListener supply
 * the passing of time and a peer that accepts but stays mute.
 */
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Quillory.Engine.Hosting;
using Quillory.Sdk.Cloud;
using Quillory.Server;
using Quillory.Server.Identity;

namespace Quillory.Sdk.Tests.Cloud;

/// <summary>The real server on loopback over a fresh SQLite file, with a clock the test moves, and SDK services pointed at it.</summary>
public sealed class CloudServer : IAsyncDisposable
{
    /// <summary>
    /// The one token OneTokenVerifier accepts; it stands for the user id below, and any other token
    /// is refused.
    /// </summary>
    public const string SocialToken = "social-token-1";
    public const string SocialUserId = "fb-user-1";

    private readonly List<CloudService> _services = [];
    private QuilloryServerHandle? _handle;

    private CloudServer(string folder) => Folder = folder;

    public string Folder { get; }

    public Uri Address { get; private set; } = null!;

    public ServerClock Clock { get; } = new(DateTimeOffset.UtcNow);

    /// <summary>
    /// Shared by the services created here. Callbacks run on the thread that pumps it, so a test
    /// decides when they happen.
    /// </summary>
    public LoopQueue Loop { get; } = new();

    public static async Task<CloudServer> StartAsync()
    {
        // A new GUID per server keeps tests that run side by side out of each other's database and
        // key files.
        var server = new CloudServer(Path.Combine(Path.GetTempPath(), "quillory-sdk-" + Guid.NewGuid().ToString("N")));
        server._handle = await QuilloryServer.StartAsync(
            new QuilloryServerOptions
            {
                DataFolder = Path.Combine(server.Folder, "server"),
                RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
            },
            services =>
            {
                // Replaces the registrations the server made itself, so session ages follow Clock
                // and social logins need no outside provider.
                services.Replace(ServiceDescriptor.Singleton<TimeProvider>(server.Clock));
                services.Replace(ServiceDescriptor.Singleton<ISocialTokenVerifier>(new OneTokenVerifier()));
            });
        server.Address = server._handle.Address;
        return server;
    }

    /// <summary>An SDK service for a device whose data folder is <c>client-{deviceId}</c>.</summary>
    public CloudService Service(string deviceId, Uri? address = null, TimeSpan? timeout = null)
    {
        // Two services with the same device id share a data folder, which is how a test plays a
        // later run of the app on one device.
        var service = new CloudService(
            new CloudConfig
            {
                ServiceAddress = address ?? Address,
                DeviceId = deviceId,
                DataFolder = ClientFolder(deviceId),
                Timeout = timeout ?? TimeSpan.FromSeconds(20),
            },
            Loop.Post);
        _services.Add(service);
        return service;
    }

    public string ClientFolder(string deviceId) => Path.Combine(Folder, "client-" + deviceId);

    /// <summary>Invokes and pumps the loop until the result arrives there.</summary>
    public InvokeResult Invoke(CloudFunctionClient client, string function, string payload, string? qualifier = null)
    {
        InvokeResult? result = null;
        client.InvokeAsync(function, payload, qualifier, r => result = r);
        Loop.PumpUntil(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Takes a query that yields one integer, such as COUNT(*); SQLite returns it as a long, and
    /// the cast fails on null or text. The connection is read-only and unpooled, so it releases the
    /// database file on disposal and does not hinder deleting the folder.
    /// </summary>
    public long Count(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, "server", "quillory.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Can be called more than once: the handle is cleared after the first stop, so a test may stop
    /// the server itself and DisposeAsync still works.
    /// </summary>
    public async Task StopAsync()
    {
        if (_handle is not null)
            await _handle.DisposeAsync();
        _handle = null;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, then the server, then the folder, since both write files beneath it.
        foreach (var service in _services)
            service.Dispose();
        await StopAsync();
        try
        {
            // An IOException, for instance from a file still open, leaves the folder behind
            // instead of failing the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class OneTokenVerifier : ISocialTokenVerifier
    {
        public Task<string?> VerifyAsync(string provider, string accessToken, CancellationToken cancellation) =>
            Task.FromResult(accessToken == SocialToken ? SocialUserId : null);
    }
}

/// <summary>The server's clock, moved by the test.</summary>
public sealed class ServerClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// UTC ticks, accessed through Interlocked because server threads read the time while the test
    /// moves it.
    /// </summary>
    private long _ticks = start.UtcTicks;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
}

/// <summary>Accepts connections and never answers, for time-outs.</summary>
public sealed class SilentListener : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Address reads the chosen one after Start.
    /// </summary>
    private readonly TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
    /// <summary>
    /// Holds the accepted connections open until Dispose, so a caller meets silence and not a
    /// closed connection. Guarded by its own lock, as the accept loop adds from another thread.
    /// </summary>
    private readonly List<TcpClient> _accepted = [];

    public SilentListener()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>
    /// Runs unawaited until Dispose stops the listener; the pending accept then throws one of the
    /// two caught exceptions, which ends the loop quietly.
    /// </summary>
    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_accepted)
                    _accepted.Add(client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_accepted)
        {
            foreach (var client in _accepted)
                client.Dispose();
        }
    }
}
