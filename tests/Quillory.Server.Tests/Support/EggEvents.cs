using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Quillory.Server.Cards;
using Quillory.Server.Easter;
using Quillory.Server.Storage;

namespace Quillory.Server.Tests.Support;

/// <summary>A server running the egg events with small settings of the test's own, and the calls the game makes.</summary>
public static class EggEvents
{
    public const string Status = "Framework-GetEventStatus";
    public const string State = "Framework-BonusScratch";
    public const string CardDone = "Framework-BonusScratchDone";
    public const string Buy = "Easter-BuyState";
    public const string MoreCards = "Framework-BonusScratch-SpendCoinsForCards";
    public const string BonusStack = "framework-bonusscratch";
    public const string BonusDone = "Marvento-BonusScratchDone";
    public const string BonusMoreCards = "Marvento-SpendTokensForCards";
    public const string EasterPlacement = "easter-cards";
    public const string BonusPlacement = "bonus-scratch-cards";

    /// <summary>Six cards a day; item 1 costs 3 eggs for 700 tokens, item 2 more eggs than anyone has.</summary>
    public sealed record Rules(int Threshold = 2, int Between = 2, int CardDays = 3, int EndModeDays = 2, int StartOffsetDays = 0, bool EndMode = false)
    {
        /// <summary>The start as written in the file; null: today plus <see cref="StartOffsetDays"/>.</summary>
        public string? Start { get; init; }
        public int BonusRefreshHour { get; init; }
        public double BonusGrandPrizeChance { get; init; }
    }

    /// <summary>
    /// Starts the server at 01:00 UTC of today with these rules; <paramref name="fixedDeal"/> deals every card the most
    /// eggs, the golden egg on the run's last card day and last card, and the bonus grand prize whenever it may be.
    /// </summary>
    /// <paramref name="demoClock"/>, when given, is the democlock.json of a test deployment with the demo clock on.
    public static async Task<RunningServer> StartAsync(string dialect, Rules rules, bool fixedDeal = true, string? demoClock = null)
    {
        var today = DateTimeOffset.UtcNow.UtcDateTime.Date;
        var start = rules.Start ?? today.AddDays(rules.StartOffsetDays).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var server = await RunningServer.StartAsync(dialect,
            demoClock is null ? null : options => (options.DemoClock, options.EnvironmentName) = (true, "Staging"),
            prepareOperatorFolder: folder =>
            {
                if (demoClock is not null)
                    File.WriteAllText(Path.Combine(folder, "democlock.json"), demoClock);
                File.WriteAllText(Path.Combine(folder, "gamesettings.json"), JsonSerializer.Serialize(new
                {
                    promos = new
                    {
                        easterSettings = new
                        {
                            maxCardsPerDay = 6, showRVThreshold = rules.Threshold, cardsBetweenRVs = rules.Between,
                            buyCardsCost = 100, jackpotValue = 5000, cardsBetweenInters = 3,
                            shopPrices = new[] { new { id = 1, eggCost = 3, reward = 700 }, new { id = 2, eggCost = 1000, reward = 1 } },
                        },
                    },
                }));
                File.WriteAllText(Path.Combine(folder, "easter.json"), JsonSerializer.Serialize(new
                {
                    start,
                    cardDays = rules.CardDays,
                    endModeDays = rules.EndModeDays,
                    endMode = rules.EndMode,
                    bonusRefreshHour = rules.BonusRefreshHour,
                    bonusTokensPerEgg = 100,
                    bonusGrandPrizeChance = rules.BonusGrandPrizeChance,
                }));
            },
            services: fixedDeal ? s => s.Replace(ServiceDescriptor.Singleton(new EggRandom(new HighestRandom()))) : null);
        server.Clock.Advance(new DateTimeOffset(today, TimeSpan.Zero).AddHours(1) - server.Clock.GetUtcNow());
        return server;
    }

    public static object EventRequest(GuestLogin player, int? id = null) => id is null
        ? new { UID = player.PlayerId, gameName = "quillory", scratchHandler = "easter" }
        : new { UID = player.PlayerId, gameName = "quillory", scratchHandler = "easter", ID = id.Value };

    public static async Task<JsonElement> StateAsync(this RunningServer server, GuestLogin player)
    {
        var (status, state) = await server.CallAsync(State, player.Token, EventRequest(player));
        Answers.IsSuccess(status, state);
        return state;
    }

    public static async Task<JsonElement> PlayAsync(this RunningServer server, GuestLogin player, int cardId)
    {
        var (status, done) = await server.CallAsync(CardDone, player.Token, EventRequest(player, cardId));
        Answers.IsSuccess(status, done);
        return done;
    }

    public static int[] CardIds(JsonElement state, string member = "dailyCards") =>
        [.. state.GetProperty(member).EnumerateArray().Select(c => c.GetProperty("id").GetInt32())];

    public static Task<(HttpStatusCode Status, JsonElement Answer)> MoreCardsAsync(this RunningServer server, GuestLogin player, string? receipt) =>
        server.CallWithReceiptAsync(MoreCards, player.Token, EventRequest(player), receipt);

    /// <summary>Eggs, egg ledger, cards played, unlocks and tokens: everything an event call could change.</summary>
    public static Task<string> EggSnapshotAsync(this RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(current_eggs), 0) FROM egg_players"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_ledger"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_cards WHERE claimed = 1"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_unlocks"),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins), 0) FROM wallets"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger")), CancellationToken.None);

    /// <summary>Always the top of every range.</summary>
    private sealed class HighestRandom : DealRandom
    {
        public override int Below(int exclusiveMax) => exclusiveMax - 1;

        public override void Shuffle<T>(Span<T> items)
        {
        }

        public override string LowerHex(int length) => new('f', length);
    }
}
