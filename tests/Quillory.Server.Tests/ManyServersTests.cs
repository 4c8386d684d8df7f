using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

/// <summary>Server processes behind a load balancer, on one PostgreSQL database, serving the same players at once.</summary>
public sealed class ManyServersTests
{
    private const string CardState = "Quillory-live-getCardState";
    private const string Claim = "Quillory-live-claimCardReward";
    private const string CheckBonus = "Quillory-live-checkCardBonus";
    private const string PlayedCount = "Quillory-live-updateCardPlayedCount";
    private const string DoubleTokens = "Quillory-dev-DoubleTokens";
    private const int Players = 6;
    private const int Servers = 3;

    // Every outcome: token and money main wins, shown money prizes that lose, token and money bonuses; one money win in
    // every four cards dealt, so the 6 + 2 × 5 cards of a player hold exactly four.
    private const string MixedDeck = """
        {
          "designs": ["cherry", "crown", "clover"], "cardsPerDeck": 6, "moneyPrizeShare": 0.2, "tokenWinChance": 0.5,
          "tokenPrizes": [{"amount": 500, "weight": 1}, {"amount": 1000, "weight": 1}], "moneyPrizes": [{"amount": 0.5, "weight": 1}],
          "bonusTokens": [{"amount": 50, "weight": 1}, {"amount": 500, "weight": 1}],
          "moneyBonusChance": 0.5, "moneyBonuses": [{"amount": 0.03, "weight": 1}, {"amount": 0.07, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 4, "amounts": [0.25]}
        }
        """;

    [PostgresFact]
    public async Task Servers_started_together_on_one_database_pay_every_claim_once_and_keep_every_wallet_equal_to_its_ledger()
    {
        // Early in a deal period, so the clock the ads move on stays inside it.
        var start = new DateTimeOffset(DateTime.UtcNow.Date.AddHours(1), TimeSpan.Zero);
        await using var fleet = await ServerFleet.StartAsync(Servers, start, folder => File.WriteAllText(Path.Combine(folder, "deck.json"), MixedDeck));
        var calls = new Calls(fleet);
        // They migrated the fresh database side by side, and each script ran once.
        Assert.Equal(0, await fleet[2].Get<Database>().ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) - COUNT(DISTINCT scriptname) FROM schemaversions"), CancellationToken.None));

        // Each player logs in on every server: one account with a session made by each process.
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(async i =>
        {
            var first = await fleet[0].LoginGuestAsync($"device-{i}");
            var others = await Task.WhenAll(Enumerable.Range(1, Servers - 1).Select(n => fleet[n].LoginGuestAsync($"device-{i}", first.DeviceKey)));
            return new Player(first.PlayerId, [first.Token, .. others.Select(o => o.Token)]);
        }));

        // The first fetch reaches every server at once: one deck is dealt, and all of them answer it.
        var firstDecks = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 2 * Servers).Select(i => calls.OkAsync(i, p, CardState, new { FBid = p.Id, newTokenEconomy = true }))));
        foreach (var group in firstDecks.Chunk(2 * Servers))
            Assert.Single(group.Select(d => string.Join(",", d.GetProperty("cards").EnumerateArray().Select(Name))).Distinct());

        // Three extra-card requests per player on three servers, two of which the period allows, each with an ad watched on another.
        var extraReceipts = await WatchAdsAsync(fleet, players, "extra-cards", 3);
        var extras = await Task.WhenAll(players.SelectMany((p, n) => extraReceipts[n].Select((receipt, i) =>
            calls.SendAsync(i, p, CardState, new { FBid = p.Id, getExtraCards = true, newTokenEconomy = true }, receipt))));
        foreach (var group in extras.Chunk(3))
        {
            Assert.Equal(2, group.Count(r => r.Status == HttpStatusCode.OK));
            Assert.Equal("no extra cards are left in this period", Answers.ErrorMessage(Assert.Single(group, r => r.Status == HttpStatusCode.Conflict).Answer));
        }

        // Every card played on all servers at once: each bonus check, claim and played count sent to each of them.
        var expected = await Task.WhenAll(players.Select(p => PlayEveryCardAsync(calls, p)));

        // Two ads watched for doubling, and both receipts sent for the same card through two servers: one pays, and
        // the other receipt is left for another card.
        var doubleReceipts = await WatchAdsAsync(fleet, players, "double-tokens", 2);
        for (var n = 0; n < Players; n++)
        {
            var (player, (_, _, doubles)) = (players[n], expected[n]);
            var raced = await Task.WhenAll(doubleReceipts[n].Select((receipt, i) =>
                calls.SendAsync(i, player, DoubleTokens, new { FBid = player.Id, cardName = doubles[0].Card }, receipt)));
            Assert.All(raced, r => Answers.IsSuccess(r.Status, r.Answer));
            var unused = await fleet[0].Get<Database>().ReadAsync(sql => sql.SingleAsync<long>(
                "SELECT COUNT(*) FROM ad_receipts r JOIN account_ids a ON a.account_id = r.account_id WHERE a.player_id = @id AND r.placement = 'double-tokens' AND r.used_at IS NULL",
                new { id = player.Id }), CancellationToken.None);
            Assert.Equal(1, unused);
            foreach (var receipt in doubleReceipts[n])
                await calls.SendAsync(1, player, DoubleTokens, new { FBid = player.Id, cardName = doubles[1].Card }, receipt);
        }

        Assert.Empty(calls.Failures);
        Assert.Empty(await new LedgerCheck(fleet[1].Get<Database>()).FindMismatchesAsync(CancellationToken.None));
        var database = fleet[0].Get<Database>();
        for (var n = 0; n < Players; n++)
        {
            var (player, (coins, money, doubles)) = (players[n], expected[n]);
            var paidDoubles = doubles[0].Tokens + doubles[1].Tokens;
            var (_, wallet) = await calls.SendAsync(n, player, "Quillory-live-getWallet", new { FBid = player.Id, newTokenEconomy = true });
            Assert.Equal(
                (17, coins + paidDoubles, money),
                (wallet.GetProperty("cardsPlayed").GetInt32(), wallet.GetProperty("coins").GetInt64(), (long)Math.Round(wallet.GetProperty("money").GetDecimal() * 100)));
            // One ledger row per reward paid, whichever server paid it.
            var keys = await database.ReadAsync(sql => sql.ListAsync<string>(
                "SELECT idempotency_key FROM wallet_ledger WHERE player_id = @id", new { id = player.Id }), CancellationToken.None);
            Assert.Equal(expected[n].Keys.Concat(doubles.Take(2).Select(d => "double-tokens:" + d.Card)).Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
            // The extra cards dealt on either server took distinct numbers: each cycle's money win was dealt once.
            var moneyWins = await database.ReadAsync(sql => sql.SingleAsync<long>(
                "SELECT COUNT(*) FROM deck_cards WHERE player_id = @id AND win_main = 1 AND main_prize_type = 'm'", new { id = player.Id }), CancellationToken.None);
            Assert.Equal(4, moneyWins);
        }
    }

    /// <summary>
    /// Plays the player's whole deck, each card's calls all at once on every server, and answers what it must have paid:
    /// tokens, money in minor units, the ledger keys, and two cards whose bonus paid tokens.
    /// </summary>
    private static async Task<Expected> PlayEveryCardAsync(Calls calls, Player player)
    {
        var state = await calls.OkAsync(0, player, CardState, new { FBid = player.Id, newTokenEconomy = true });
        var deck = state.GetProperty("cards").EnumerateArray().Append(state.GetProperty("onBoardingCard")).ToList();
        Assert.Equal(17, deck.Count);
        var expected = new Expected();
        foreach (var card in deck)
        {
            var name = Name(card);
            var wins = card.GetProperty("winMain").GetBoolean();
            var checks = new List<Task<JsonElement>>();
            var sends = new List<Task<JsonElement>>();
            for (var server = 0; server < Servers; server++)
            {
                checks.Add(calls.OkAsync(server, player, CheckBonus, new { FBid = player.Id, cardName = name }));
                sends.Add(calls.OkAsync(server, player, Claim, ClaimOf(player, "bonus", name)));
                sends.Add(calls.OkAsync(server, player, PlayedCount, new { FBid = player.Id, CardComplete = name }));
                if (wins)
                    sends.Add(calls.OkAsync(server, player, Claim, ClaimOf(player, "main", name)));
            }
            await Task.WhenAll(sends);
            // The checks agree, and the bonus claim paid what they offered.
            var check = Assert.Single((await Task.WhenAll(checks)).DistinctBy(c => c.GetRawText()));
            if (wins)
            {
                var info = card.GetProperty("mainPrizeInfo").GetString()!;
                if (card.GetProperty("mainPrizeType").GetString() == "m")
                    expected.Money += (long)(decimal.Parse(info, CultureInfo.InvariantCulture) * 100);
                else
                    expected.Coins += long.Parse(info, CultureInfo.InvariantCulture);
                expected.Keys.Add("card-main:" + name);
            }
            var bonusTokens = card.GetProperty("bonusTokens").GetInt32();
            if (check.GetProperty("bonusWinType").GetString() == "m")
                expected.Money += (long)(check.GetProperty("bonusWinAmount").GetDecimal() * 100);
            else
            {
                expected.Coins += bonusTokens;
                expected.Doubles.Add(new Doubled(name, bonusTokens));
            }
            expected.Keys.Add("card-bonus:" + name);
        }
        // The onboarding card always pays tokens, and a main win's bonus too, so there are two to double.
        Assert.True(expected.Doubles.Count >= 2, "fewer than two cards paid token bonuses");
        return expected;
    }

    /// <summary>
    /// Each player watches <paramref name="count"/> rewarded ads, each loaded and completed on one server and shown on the next;
    /// the shared clock moves once past their length.
    /// </summary>
    private static async Task<string[][]> WatchAdsAsync(ServerFleet fleet, Player[] players, string placement, int count)
    {
        var shown = await Task.WhenAll(players.Select(async p =>
        {
            var ads = new List<string>();
            for (var i = 0; i < count; i++)
            {
                var server = fleet[i % Servers];
                var (status, ad) = await server.PostAsync("/ads/load", """{"unitId":"rewarded-android","format":"rewarded"}""", p.Token(i));
                Answers.IsSuccess(status, ad);
                var adId = ad.GetProperty("adId").GetString()!;
                var (shownStatus, impression) = await fleet[(i + 1) % Servers].PostAsync("/ads/impression", JsonSerializer.Serialize(new { adId }), p.Token(i + 1));
                Answers.IsSuccess(shownStatus, impression);
                ads.Add(adId);
            }
            return ads;
        }));
        fleet.Clock.Advance(TimeSpan.FromSeconds(30));
        return await Task.WhenAll(players.Select(async (p, n) => await Task.WhenAll(shown[n].Select(async (adId, i) =>
        {
            var (status, completed) = await fleet[i % Servers].PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId, placement }), p.Token(i));
            Answers.IsSuccess(status, completed);
            return completed.GetProperty("receipt").GetString()!;
        }))));
    }

    private static object ClaimOf(Player player, string claimType, string cardName) =>
        new { FBid = player.Id, claimType, cardName, prizeType = "t", prizeInfo = "0", isOnboardingCard = false };

    private static string Name(JsonElement card) => card.GetProperty("cardName").GetString()!;

    /// <summary>A player with a session made by each server.</summary>
    private sealed record Player(string Id, string[] Tokens)
    {
        public string Token(int server) => Tokens[server % Tokens.Length];
    }

    private sealed record Doubled(string Card, long Tokens);

    private sealed class Expected
    {
        public long Coins { get; set; }

        public long Money { get; set; }

        public List<string> Keys { get; } = [];

        public List<Doubled> Doubles { get; } = [];

        public void Deconstruct(out long coins, out long money, out List<Doubled> doubles) => (coins, money, doubles) = (Coins, Money, Doubles);
    }

    /// <summary>Function calls spread over the fleet's servers; remembers every 5xx.</summary>
    private sealed class Calls(ServerFleet fleet)
    {
        public ConcurrentBag<string> Failures { get; } = [];

        public async Task<(HttpStatusCode Status, JsonElement Answer)> SendAsync(int server, Player player, string function, object request, string? receipt = null)
        {
            var target = fleet[server % fleet.Count];
            // Each server is sent the session another one made.
            var answer = await target.CallWithReceiptAsync(function, player.Token(server + 1), request, receipt);
            if ((int)answer.Status >= 500)
                Failures.Add($"{function} on server {server % fleet.Count}: {(int)answer.Status} {answer.Answer}");
            return answer;
        }

        public async Task<JsonElement> OkAsync(int server, Player player, string function, object request)
        {
            var (status, answer) = await SendAsync(server, player, function, request);
            Answers.IsSuccess(status, answer);
            return answer;
        }
    }
}
