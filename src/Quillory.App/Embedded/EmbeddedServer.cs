using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillory.Server;

namespace Quillory.App.Embedded;

/// <summary>
/// The backend hosted inside the app on a free loopback port, with its database in the per-user data
/// folder's "server" subfolder and its operator files beside it. The port is taken at once and the server
/// starts in the background, so the address is known before the server answers. Dispose it to stop it.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string FolderName = "server";

    /// <summary>The key-file name the device uses for this server, whose port changes from run to run.</summary>
    public const string ServiceName = "embedded";

    private readonly CancellationTokenSource _stopping = new();
    private readonly Socket _listener;
    private QuilloryServerHandle? _handle;
    private Task _warmUp = Task.CompletedTask;
    private bool _listenerTaken;

    private EmbeddedServer(Socket listener, string operatorFolder)
    {
        _listener = listener;
        OperatorFolder = operatorFolder;
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/");
    }

    public Uri Address { get; }

    public string OperatorFolder { get; }

    /// <summary>Completes once the server has sent itself its warm-up requests (or has given up on them).</summary>
    internal Task WarmedUp => _warmUp;

    /// <summary>Completes once the server answers at <see cref="Address"/>; faults when it could not start.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    /// <summary>Takes a loopback port and starts the server behind it: seeding the operator folder when needed, the database, the endpoints.</summary>
    public static EmbeddedServer Start(string dataFolder, string appVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(appVersion);
        var serverFolder = Path.Combine(dataFolder, FolderName);
        // Bound now so the port is ours; the server listens on this socket once it is ready.
        var listener = SocketTransportOptions.CreateDefaultBoundListenSocket(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new EmbeddedServer(listener, Path.Combine(serverFolder, "operator"));
        server.Started = Task.Run(() => server.RunAsync(serverFolder, appVersion));
        server._warmUp = server.Started.ContinueWith(_ => server.WarmUpAsync(), TaskScheduler.Default).Unwrap();
        return server;
    }

    private async Task RunAsync(string serverFolder, string appVersion)
    {
        OperatorSeed.Seed(OperatorSeed.ShippedFolder, OperatorFolder, appVersion);
        _handle = await QuilloryServer.StartAsync(
            new QuilloryServerOptions
            {
                Urls = Address.GetLeftPart(UriPartial.Authority),
                DataFolder = serverFolder,
                OperatorFolder = OperatorFolder,
            },
            services =>
            {
                // Inside the game the server speaks only of trouble; the player's console is not its log.
                services.PostConfigure<LoggerFilterOptions>(filter =>
                {
                    filter.Rules.Clear();
                    filter.MinLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
                });
                services.Configure<SocketTransportOptions>(transport => transport.CreateBoundListenSocket = TakeListener);
            },
            _stopping.Token);
    }

    /// <summary>
    /// The first request down each path pays for building its pipeline. While the splash still shows, two
    /// requests the server refuses without writing anything (a token that is no session, no device) pay that
    /// for the game's first function call and guest login, the first also for the session lookup's query; then
    /// the server builds the JSON metadata of every function's records.
    /// </summary>
    private async Task WarmUpAsync()
    {
        if (!Started.IsCompletedSuccessfully)
            return;
        try
        {
            using var http = new HttpClient { BaseAddress = Address };
            using var functionCall = new HttpRequestMessage(HttpMethod.Post, "functions/Quillory-live-doInitChecks") { Content = JsonBody() };
            // Random, so no session has it: looked up and refused.
            functionCall.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
            using var function = await http.SendAsync(functionCall, _stopping.Token);
            using var guestBody = JsonBody();
            using var guest = await http.PostAsync("identity/guest", guestBody, _stopping.Token);
            _handle?.PrepareFunctions();
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Only a head start; the game's own requests work either way.
        }
    }

    private static StringContent JsonBody() => new("{}", System.Text.Encoding.UTF8, "application/json");

    private Socket TakeListener(EndPoint endpoint)
    {
        if (_listenerTaken)
            throw new InvalidOperationException($"The embedded server listens only on {Address}, not {endpoint}");
        _listenerTaken = true;
        return _listener;
    }

    /// <summary>Stops the server, cancelling a start still running.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        try
        {
            await Started;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A start that failed or was cancelled has nothing to stop; its failure was reported by whoever awaited it.
        }
        await _warmUp;
        if (_handle is not null)
            await _handle.DisposeAsync();
        if (!_listenerTaken)
            _listener.Dispose();
        _stopping.Dispose();
    }
}
