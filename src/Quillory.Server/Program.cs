/*
 * Starts the process in one of three modes and lists the features the web server is made of. Main
 * picks a ledger check, an operator command or the standalone server from the arguments.
 * AddFeatures fills the service container before the application is built, and MapFeatures then
 * sets up the request pipeline and endpoints on the built application.
 */
using Quillory.Server.Achievements;
using Quillory.Server.AdNetwork;
using Quillory.Server.Ads;
using Quillory.Server.Analytics;
using Quillory.Server.Cards;
using Quillory.Server.Cards.Claims;
using Quillory.Server.Cashouts;
using Quillory.Server.BonusScratch;
using Quillory.Server.Config;
using Quillory.Server.Content;
using Quillory.Server.Easter;
using Quillory.Server.DailyRewards;
using Quillory.Server.Economy;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.GiftCards;
using Quillory.Server.Health;
using Quillory.Server.Identity;
using Quillory.Server.IdleTokens;
using Quillory.Server.Leaderboard;
using Quillory.Server.Limits;
using Quillory.Server.Live;
using Quillory.Server.Merge;
using Quillory.Server.Messages;
using Quillory.Server.OperatorConsole;
using Quillory.Server.Minigames;
using Quillory.Server.PiggyBank;
using Quillory.Server.Players;
using Quillory.Server.Profiles;
using Quillory.Server.Promotions;
using Quillory.Server.Push;
using Quillory.Server.Rating;
using Quillory.Server.Referrals;
using Quillory.Server.Social;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;
using Quillory.Server.Winners;
using Quillory.Server.Wire;

namespace Quillory.Server;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The flag counts at any position and is tested first, so it wins even when the operator
        // verb leads the arguments.
        if (args.Contains(LedgerCheck.Flag))
            return await QuilloryServer.CheckLedgerAsync(args, Console.Out);
        // The verb counts only as the first argument; anywhere else the server starts with it
        // among its arguments.
        if (args is [OperatorCommand.Verb, ..])
            return await OperatorCommand.RunAsync(args, Console.In, Console.Out, Console.Error);
        // Disposed when Main leaves, after the shutdown wait has ended, so clean-up also runs if
        // that wait throws.
        await using var server = await QuilloryServer.StartStandaloneAsync(args);
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>
    /// Constructor dependencies are resolved when a service is created, not when it is registered,
    /// so a feature may use one added further down. A feature left out here has no handlers or
    /// stores in the container.
    /// </summary>
    public static void AddFeatures(WebApplicationBuilder builder)
    {
        builder.AddStorage();
        builder.AddRateLimits();
        builder.AddIdentity();
        builder.AddSocial();
        builder.AddFunctions();
        builder.AddPlayers();
        builder.AddGameConfig();
        builder.AddAnalytics();
        builder.AddWallets();
        builder.AddProfiles();
        builder.AddCards();
        builder.AddCardClaims();
        builder.AddEconomy();
        builder.AddAchievements();
        builder.AddPromotions();
        builder.AddGiftCards();
        builder.AddReferrals();
        builder.AddLeaderboard();
        builder.AddRating();
        builder.AddAds();
        builder.AddAdNetwork();
        builder.AddAccountMerge();
        builder.AddCashouts();
        builder.AddPiggyBank();
        builder.AddMinigames();
        builder.AddDailyRewards();
        builder.AddIdleTokens();
        builder.AddWinners();
        builder.AddMessages();
        builder.AddPush();
        builder.AddEaster();
        builder.AddBonusScratch();
        builder.AddLive();
        builder.AddHealth();
        builder.AddConsole();
    }

    /// <summary>
    /// Middleware runs in the order it is added, so the error answers come first to surround the
    /// steps after them. Features that only register functions, such as the piggy bank, need no Map
    /// call of their own.
    /// </summary>
    public static void MapFeatures(WebApplication app)
    {
        app.UseErrorAnswers();
        app.UseRateLimits();
        app.UseRequestLimits();
        // A cache hit ends the request at this point, so the steps added above still see requests
        // that are answered from the cache.
        app.UseOutputCache();
        app.MapHealth();
        app.MapIdentity();
        app.MapSocial();
        app.MapFunctions();
        app.MapAdNetwork();
        app.MapLive();
        app.MapContent();
        app.MapConsole();
    }
}
