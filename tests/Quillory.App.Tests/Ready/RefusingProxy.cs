using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// A test server in front of the real backend on loopback: it passes every request through and notes the
/// cloud functions called, except calls of the refused function, which it answers with the backend's error shape.
/// </summary>
public sealed class RefusingProxy : IAsyncDisposable
{
    public const string Refusal = "switched off for this test";

    private readonly WebApplication _app;
    private readonly HttpClient _http = new();
    private readonly ConcurrentQueue<string> _calls = new();

    private RefusingProxy(WebApplication app, string? refusedFunction)
    {
        _app = app;
        Refused = refusedFunction;
    }

    public Uri Address { get; private set; } = null!;

    /// <summary>The function refused from now on; none passes every call through.</summary>
    public string? Refused { get; set; }

    /// <summary>
    /// Answers of this function reach the backend at once but wait here until <see cref="Release"/>, as an answer
    /// that comes late over a slow connection.
    /// </summary>
    public string? Held { get; set; }

    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private int _heldAnswers;

    /// <summary>Answers of the held function that have come back from the backend and wait.</summary>
    public int HeldAnswers => Volatile.Read(ref _heldAnswers);

    public void Release() => _released.TrySetResult();

    /// <summary>The cloud functions called so far, in the order they arrived, refused ones too.</summary>
    public IReadOnlyList<string> Calls => [.. _calls];

    public static async Task<RefusingProxy> StartAsync(Uri backend, string? refusedFunction = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new RefusingProxy(app, refusedFunction);
        app.Run(context => proxy.ForwardAsync(context, backend));
        await app.StartAsync();
        proxy.Address = new Uri(app.Urls.First());
        return proxy;
    }

    private async Task ForwardAsync(HttpContext context, Uri backend)
    {
        var request = context.Request;
        if (request.Path.StartsWithSegments("/functions", out var function))
            _calls.Enqueue(function.Value!.TrimStart('/'));
        if (request.Path == "/functions/" + Refused)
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
        if (Held is { } held && request.Path == "/functions/" + held)
        {
            Interlocked.Increment(ref _heldAnswers);
            await _released.Task.WaitAsync(context.RequestAborted);
        }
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
