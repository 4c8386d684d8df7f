using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// A test server in front of the real backend on loopback: it passes every request through, except calls
/// of one cloud function, which it answers with the backend's error shape.
/// </summary>
public sealed class RefusingProxy : IAsyncDisposable
{
    public const string Refusal = "switched off for this test";

    private readonly WebApplication _app;
    private readonly HttpClient _http = new();

    private RefusingProxy(WebApplication app) => _app = app;

    public Uri Address { get; private set; } = null!;

    public static async Task<RefusingProxy> StartAsync(Uri backend, string refusedFunction)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new RefusingProxy(app);
        app.Run(context => proxy.ForwardAsync(context, backend, refusedFunction));
        await app.StartAsync();
        proxy.Address = new Uri(app.Urls.First());
        return proxy;
    }

    private async Task ForwardAsync(HttpContext context, Uri backend, string refusedFunction)
    {
        var request = context.Request;
        if (request.Path == "/functions/" + refusedFunction)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new { errorMessage = Refusal });
            return;
        }
        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(backend, request.Path + request.QueryString));
        var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        if (body.Length > 0 || request.ContentLength is not null)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            if (request.ContentType is { } type)
                forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, values) in request.Headers)
        {
            if (!name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) && name != "Host")
                forward.Headers.TryAddWithoutValidation(name, [.. values]);
        }
        using var answer = await _http.SendAsync(forward, context.RequestAborted);
        context.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType is { } contentType)
            context.Response.ContentType = contentType.ToString();
        await context.Response.Body.WriteAsync(await answer.Content.ReadAsByteArrayAsync(context.RequestAborted), context.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.DisposeAsync();
        _http.Dispose();
    }
}
