namespace Quillory.App.Embedded;

/// <summary>
/// The backend the game talks to: a standalone server named on the command line, or else one hosted
/// inside the app, whose address is known at once while it starts in the background. Dispose it at exit
/// (it stops an embedded server, and does nothing for a standalone one).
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

    /// <summary>Completes once an embedded server's warm-up is over; at once for a standalone server.</summary>
    internal Task WarmedUp => _embedded?.WarmedUp ?? Task.CompletedTask;

    /// <summary>Completes once an embedded server answers, or faults when it could not start; a standalone server is taken as it is.</summary>
    public Task Started => _embedded?.Started ?? Task.CompletedTask;

    /// <param name="serverUrl">The --server address; null hosts the backend inside the app, starting it in the background.</param>
    public static GameBackend Start(Uri? serverUrl, string dataFolder, string appVersion)
    {
        if (serverUrl is not null)
            return new GameBackend(serverUrl, $"{serverUrl.Host}_{serverUrl.Port}", null);
        var embedded = EmbeddedServer.Start(dataFolder, appVersion);
        return new GameBackend(embedded.Address, EmbeddedServer.ServiceName, embedded);
    }

    /// <summary>Starts the backend and waits until it answers; throws when it could not start.</summary>
    public static async Task<GameBackend> StartAsync(Uri? serverUrl, string dataFolder, string appVersion)
    {
        var backend = Start(serverUrl, dataFolder, appVersion);
        try
        {
            await backend.Started;
        }
        catch
        {
            await backend.DisposeAsync();
            throw;
        }
        return backend;
    }

    public ValueTask DisposeAsync() => _embedded?.DisposeAsync() ?? ValueTask.CompletedTask;
}
