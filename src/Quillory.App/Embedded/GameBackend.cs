namespace Quillory.App.Embedded;

/// <summary>
/// The backend the game talks to: a standalone server named on the command line, or else one hosted
/// inside the app. Dispose it at exit (it stops an embedded server, and does nothing for a standalone one).
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    private readonly EmbeddedServer? _embedded;

    private GameBackend(Uri address, string serviceName, EmbeddedServer? embedded)
    {
        Address = address;
        ServiceName = serviceName;
        _embedded = embedded;
    }

    /// <summary>Base address of the functions, the identity endpoints and the game's web API.</summary>
    public Uri Address { get; }

    /// <summary>What the cloud SDK names this backend by (its <c>CloudConfig.ServiceName</c>).</summary>
    public string ServiceName { get; }

    public bool IsEmbedded => _embedded is not null;

    /// <param name="serverUrl">The --server address; null hosts the backend inside the app.</param>
    public static async Task<GameBackend> StartAsync(Uri? serverUrl, string dataFolder, string appVersion, CancellationToken cancellation = default)
    {
        if (serverUrl is not null)
            return new GameBackend(serverUrl, $"{serverUrl.Host}_{serverUrl.Port}", null);
        var embedded = await EmbeddedServer.StartAsync(dataFolder, appVersion, cancellation);
        return new GameBackend(embedded.Address, EmbeddedServer.ServiceName, embedded);
    }

    public ValueTask DisposeAsync() => _embedded?.DisposeAsync() ?? ValueTask.CompletedTask;
}
