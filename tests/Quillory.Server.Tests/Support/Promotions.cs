using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;

namespace Quillory.Server.Tests.Support;

/// <summary>A server whose promotions.json schedules both promotions around today, and the calls the game makes to them.</summary>
internal static class Promotions
{
    public const string Advent = "Quillory-live-adventCalendar";
    public const string Bingo = "Quillory-live-bingoChests";
    public const string BingoDeleteState = "Quillory-live-bingoChestsDeleteState";
    public const string AdventAd = "advent-door";
    public const string BingoAd = "bingo-chest";

    /// <summary>
    /// Starts a server on day <paramref name="adventDay"/> of the calendar (1 is 2019-12-01) and day
    /// <paramref name="bingoDay"/> of the first bingo cycle, at 01:00 UTC so the hours a test lets pass stay in the
    /// day. <paramref name="advent"/> and <paramref name="bingo"/> add to or replace the settings written.
    /// </summary>
    public static async Task<RunningServer> StartAsync(
        string dialect, int adventDay = 1, int bingoDay = 1, Dictionary<string, object>? advent = null, Dictionary<string, object>? bingo = null,
        Action<string>? prepareOperatorFolder = null, Action<QuilloryServerOptions>? configure = null)
    {
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero);
        var adventSettings = new Dictionary<string, object> { ["start"] = Day(today, 1 - adventDay), ["requiredToPlay"] = 3 };
        var bingoSettings = new Dictionary<string, object> { ["start"] = Day(today, 1 - bingoDay), ["requiredToPlay"] = 3 };
        foreach (var (key, value) in advent ?? [])
            adventSettings[key] = value;
        foreach (var (key, value) in bingo ?? [])
            bingoSettings[key] = value;
        var server = await RunningServer.StartAsync(dialect, configure, folder =>
        {
            File.WriteAllText(Path.Combine(folder, "promotions.json"), JsonSerializer.Serialize(new { advent = adventSettings, bingochests = bingoSettings }));
            prepareOperatorFolder?.Invoke(folder);
        });
        server.Clock.Advance(today.AddHours(1) - server.Clock.GetUtcNow());
        return server;
    }

    /// <summary>The date <paramref name="days"/> after <paramref name="today"/> as the settings file writes it.</summary>
    public static string Day(DateTimeOffset today, int days) => today.AddDays(days).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Plays cards of the player's deck to the end, as the game reports a finished card.</summary>
    public static async Task PlayCardsAsync(this RunningServer server, GuestLogin player, int count)
    {
        var (status, state) = await server.CallAsync(Decks.CardState, player.Token, new { FBid = player.PlayerId, newTokenEconomy = true });
        Answers.IsSuccess(status, state);
        var open = state.GetProperty("cards").EnumerateArray().Where(c => !c.GetProperty("isComplete").GetBoolean())
            .Select(c => c.GetProperty("cardName").GetString()!).Take(count).ToList();
        Assert.Equal(count, open.Count);
        foreach (var cardName in open)
            Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-live-updateCardPlayedCount", player.Token, new { FBid = player.PlayerId, CardComplete = cardName })).Answer);
    }

    public static Task<(HttpStatusCode Status, JsonElement Answer)> StateAsync(this RunningServer server, string function, GuestLogin player) =>
        server.CallAsync(function, player.Token, new { gameName = "quillory", UID = player.PlayerId, promo = PromoOf(function), idfa = "" });

    public static Task<(HttpStatusCode Status, JsonElement Answer)> ClaimAsync(this RunningServer server, string function, GuestLogin player, int index, string? receipt = null) =>
        server.CallWithReceiptAsync(function, player.Token, new { gameName = "quillory", UID = player.PlayerId, promo = PromoOf(function), index }, receipt);

    public static Task<(HttpStatusCode Status, JsonElement Answer)> AcknowledgeAsync(this RunningServer server, string function, GuestLogin player) =>
        server.CallAsync(function, player.Token, new { gameName = "quillory", UID = player.PlayerId, promo = PromoOf(function), hasBeenNotified = true });

    private static string PromoOf(string function) => function == Advent ? "advent" : "bingochests";

    /// <summary>Balances, ledger, opened slots and receipts used: everything a claim could change.</summary>
    public static Task<string> PromotionSnapshotAsync(this RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins), 0) FROM wallets"),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(money_minor), 0) FROM wallets"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM promo_slots WHERE claimed_at IS NOT NULL"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM promo_cycles WHERE completed_at IS NOT NULL"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM ad_receipts WHERE used_at IS NOT NULL")), CancellationToken.None);

    public static Task<IReadOnlyList<string>> LedgerKeysAsync(this RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(sql => sql.ListAsync<string>(
            "SELECT idempotency_key FROM wallet_ledger WHERE player_id = @playerId AND idempotency_key IS NOT NULL ORDER BY id", new { playerId }), CancellationToken.None);
}
