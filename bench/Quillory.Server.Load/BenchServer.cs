using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quillory.Server.Load;

/// <summary>The server as the driver measures it: rate limits off (or as shipped), warnings only, plus a bare echo endpoint.</summary>
internal static class BenchServer
{
    public const string ReadyLine = "listening ";

    /// <summary>No rate limits: what the throughput cases measure.</summary>
    public const string LimitsOff = "off";

    /// <summary>Every limit at its shipped default.</summary>
    public const string LimitsShipped = "shipped";

    /// <summary>As shipped, but without the per-address bucket for password attempts, so only the hashing slots stand in a login flood's way.</summary>
    public const string LimitsNoPasswordBucket = "no-password-bucket";

    public static async Task<int> ServeAsync(string? database, string limits, CancellationToken cancellation)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillory-load-" + Environment.ProcessId);
        var options = new QuilloryServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            Database = database,
            RateLimits = limits switch
            {
                LimitsShipped => new RateLimitOptions(),
                LimitsNoPasswordBucket => new RateLimitOptions { PasswordAttemptsPerAddressPerMinute = 0 },
                _ => new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0, PasswordAttemptsPerAddressPerMinute = 0, NewIdentitiesPerAddressPerHour = 0 },
            },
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
