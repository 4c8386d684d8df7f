namespace Quillory.Server;

/// <summary>A running server: its bound address, and stopping it by disposing.</summary>
public sealed class QuilloryServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal QuilloryServerHandle(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The address the server really listens on (the chosen port when 0 was asked for).</summary>
    public Uri Address { get; }

    internal IServiceProvider Services => _app.Services;

    /// <summary>
    /// Builds what the first call of each function would build for itself (the JSON metadata of its records), touching
    /// no data: a head start for an embedded server while its game is still on the splash.
    /// </summary>
    public void PrepareFunctions()
    {
        foreach (var function in _app.Services.GetRequiredService<Functions.FunctionCatalogue>().All)
            function.PrepareJson();
    }

    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public Task StopAsync(CancellationToken cancellation = default) => _app.StopAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
