using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillory.Server;

namespace Quillory.App.Embedded;

/// <summary>
/// The backend hosted inside the app on a free loopback port, with its database in the per-user data
/// folder's "server" subfolder and its operator files beside it. Dispose it to stop it.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string FolderName = "server";

    /// <summary>The key-file name the device uses for this server, whose port changes from run to run.</summary>
    public const string ServiceName = "embedded";

    private readonly QuilloryServerHandle _handle;

    private EmbeddedServer(QuilloryServerHandle handle, string operatorFolder)
    {
        _handle = handle;
        OperatorFolder = operatorFolder;
    }

    public Uri Address => _handle.Address;

    public string OperatorFolder { get; }

    /// <summary>Seeds the operator folder when needed and starts the server; the address answers once this completes.</summary>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, string appVersion, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var serverFolder = Path.Combine(dataFolder, FolderName);
        var operatorFolder = Path.Combine(serverFolder, "operator");
        OperatorSeed.Seed(OperatorSeed.ShippedFolder, operatorFolder, appVersion);
        var handle = await QuilloryServer.StartAsync(
            new QuilloryServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = serverFolder,
                OperatorFolder = operatorFolder,
            },
            // Inside the game the server speaks only of trouble; the player's console is not its log.
            services => services.PostConfigure<LoggerFilterOptions>(filter =>
            {
                filter.Rules.Clear();
                filter.MinLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
            }),
            cancellation);
        return new EmbeddedServer(handle, operatorFolder);
    }

    public ValueTask DisposeAsync() => _handle.DisposeAsync();
}
