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

    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    public Task StopAsync(CancellationToken cancellation = default) => _app.StopAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
