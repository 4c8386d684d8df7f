using Quillory.Server.Analytics;
using Quillory.Server.Config;
using Quillory.Server.Content;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Health;
using Quillory.Server.Identity;
using Quillory.Server.Limits;
using Quillory.Server.Live;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server;

internal static class Program
{
    public static async Task Main(string[] args)
    {
        await using var server = await QuilloryServer.StartStandaloneAsync(args);
        await server.WaitForShutdownAsync();
    }

    public static void AddFeatures(WebApplicationBuilder builder)
    {
        builder.AddStorage();
        builder.AddRateLimits();
        builder.AddIdentity();
        builder.AddFunctions();
        builder.AddPlayers();
        builder.AddGameConfig();
        builder.AddAnalytics();
        builder.AddWallets();
        builder.AddLive();
        builder.AddHealth();
    }

    public static void MapFeatures(WebApplication app)
    {
        app.UseErrorAnswers();
        app.UseRateLimits();
        app.MapHealth();
        app.MapIdentity();
        app.MapFunctions();
        app.MapLive();
        app.MapContent();
    }
}
