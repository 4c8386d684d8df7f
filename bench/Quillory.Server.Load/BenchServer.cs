using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quillory.Server.Load;

/// <summary>The server as the driver measures it: rate limits off, warnings only, plus a bare echo endpoint.</summary>
internal static class BenchServer
{
    public const string ReadyLine = "listening ";

    public static async Task<int> ServeAsync(string? database, CancellationToken cancellation)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillory-load-" + Environment.ProcessId);
        var options = new QuilloryServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            Database = database,
            RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
        };
        await using (var server = await QuilloryServer.StartAsync(options, services =>
        {
            services.AddLogging(logging => logging.SetMinimumLevel(LogLevel.Warning));
            services.AddSingleton<IStartupFilter, EchoEndpoint>();
        }, cancellation))
        {
            Console.WriteLine(ReadyLine + server.Address);
            // The driver ends the server by closing our standard input.
            await Console.In.ReadToEndAsync(cancellation);
        }
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>POST /echo answers the body back: the same host and Kestrel, none of the game's work.</summary>
    private sealed class EchoEndpoint : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Map("/echo", echo => echo.Run(async context =>
            {
                context.Response.ContentType = "application/json";
                await context.Request.Body.CopyToAsync(context.Response.Body, context.RequestAborted);
            }));
            next(app);
        };
    }
}
