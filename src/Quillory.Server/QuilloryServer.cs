using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quillory.Server.Live;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server;

/// <summary>Starts the backend, standalone or inside another process.</summary>
public static class QuilloryServer
{
    /// <summary>
    /// Starts the server in this process with the given options (listening on <see cref="QuilloryServerOptions.Urls"/>,
    /// by default a free loopback port). <paramref name="configureServices"/> may replace services, for example the
    /// social token verifier or the clock.
    /// </summary>
    public static Task<QuilloryServerHandle> StartAsync(
        QuilloryServerOptions options,
        Action<IServiceCollection>? configureServices = null,
        CancellationToken cancellation = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = options.EnvironmentName,
        });
        builder.WebHost.UseUrls(options.Urls ?? "http://127.0.0.1:0");
        return StartAsync(builder, options, configureServices, cancellation);
    }

    /// <summary>
    /// The standalone server: options from appsettings.json, environment variables and the command line; its
    /// operator folder is seeded from the shipped files, with the configuration for its own build version.
    /// </summary>
    internal static Task<QuilloryServerHandle> StartStandaloneAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadStandaloneOptions(builder, args);
        if (options.Urls is not null)
            builder.WebHost.UseUrls(options.Urls);
        QuilloryServerOptionsValidator.ThrowIfInvalid(options);
        // The app of this same build asks for this version's configuration; without it a new player sees the servers-down screen.
        OperatorSeed.Seed(OperatorSeed.ShippedFolder, options.ResolvedOperatorFolder, OperatorSeed.BuildVersion);
        return StartAsync(builder, options, null, CancellationToken.None);
    }

    /// <summary>
    /// <c>--check-ledger</c>: reports every player whose wallet differs from the sum of its ledger, on the database the
    /// standalone server's settings name, without starting the server or changing anything; 0 when all match, 1 when any
    /// differs.
    /// </summary>
    internal static async Task<int> CheckLedgerAsync(string[] args, TextWriter output)
    {
        args = [.. args.Where(arg => arg != LedgerCheck.Flag)];
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadStandaloneOptions(builder, args);
        QuilloryServerOptionsValidator.ThrowIfInvalid(options);
        builder.Services.AddSingleton(options);
        builder.AddStorage();
        builder.Services.AddSingleton<LedgerCheck>();
        await using var app = builder.Build();
        return await app.Services.GetRequiredService<LedgerCheck>().ReportAsync(output, CancellationToken.None);
    }

    internal static QuilloryServerOptions ReadStandaloneOptions(WebApplicationBuilder builder, string[] args)
    {
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--database"] = $"{QuilloryServerOptions.Section}:Database",
            ["--data"] = $"{QuilloryServerOptions.Section}:DataFolder",
            ["--operator"] = $"{QuilloryServerOptions.Section}:OperatorFolder",
        });
        return builder.Configuration.GetSection(QuilloryServerOptions.Section).Get<QuilloryServerOptions>() ?? new QuilloryServerOptions();
    }

    private static async Task<QuilloryServerHandle> StartAsync(
        WebApplicationBuilder builder,
        QuilloryServerOptions options,
        Action<IServiceCollection>? configureServices,
        CancellationToken cancellation)
    {
        QuilloryServerOptionsValidator.ThrowIfInvalid(options);
        builder.Services.AddSingleton(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            Wire.RequestLimits.ConfigureKestrel(kestrel.Limits);
        });
        Program.AddFeatures(builder);
        configureServices?.Invoke(builder.Services);
        DemoClock.AddIfEnabled(builder, options);

        var app = builder.Build();
        DemoClock.UseIfEnabled(app);
        Program.MapFeatures(app);
        try
        {
            await app.Services.GetRequiredService<Database>().MigrateAsync(cancellation);
            await app.StartAsync(cancellation);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new QuilloryServerHandle(app, new Uri(address));
    }
}
