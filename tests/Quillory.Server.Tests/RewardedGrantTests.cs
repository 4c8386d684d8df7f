/*
 * Runs grants against a live test server, where a player must show a receipt earned by watching a
 * rewarded ad. StartAsync starts a server for a dialect with a fixed deck and an early clock,
 * guests log in and are dealt cards, and GrantAsync sends the request that belongs to a placement.
 * A refused grant is judged by comparing SnapshotAsync before and after it, so everything that
 * sets the case up must happen before the first snapshot. Receipts lapse by the server's clock,
 * which the tests move by hand.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

/// <summary>Grants that a rewarded ad unlocks pay only against a fresh receipt of an ad this player watched for them.</summary>
public sealed class RewardedGrantTests
{
    /// <summary>
    /// This call also deals extra cards when the request sets getExtraCards, which is how
    /// GrantAsync uses it.
    /// </summary>
    private const string CardState = "Quillory-live-getCardState";
    private const string DoubleTokens = "Quillory-dev-DoubleTokens";

    // Every card's bonus pays 50 tokens; two extra-card requests per period of 5 cards each (the default settings).
    private const string FixedBonusDeck = """
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 12, "moneyPrizeShare": 0, "tokenWinChance": 0.5,
          "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 0},
          "winSequence": {"cycleLength": 1, "amounts": []}
        }
        """;

    /// <summary>
    /// Name is more than a label: the refusal test compares it with literal strings to decide which
    /// receipt to present and which steps to run first.
    /// </summary>
    public sealed record Refusal(string Name, HttpStatusCode Status, string Message)
    {
        /// <summary>
        /// The name alone keeps the case readable where the test's arguments are shown.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A renamed case must be renamed in the test body too. A name the body doesn't know falls to
    /// the last arm of its switch, which watches a proper ad for the right placement, and the grant
    /// would then succeed instead of being refused.
    /// </summary>
    private static readonly Refusal[] Refusals =
    [
        new("no receipt", HttpStatusCode.Forbidden, "watch the rewarded ad first"),
        new("a made-up receipt", HttpStatusCode.Forbidden, "the ad receipt is not valid"),
        new("another player's receipt", HttpStatusCode.Forbidden, "the ad receipt is not valid"),
        new("a receipt for the other reward", HttpStatusCode.Forbidden, "the ad receipt is for another reward"),
        new("a receipt used already", HttpStatusCode.Conflict, "the ad receipt was used already"),
        new("a receipt older than an hour", HttpStatusCode.Forbidden, "the ad receipt has lapsed"),
    ];

    /// <summary>
    /// Two placements times six refusals make 12 pairs, and Dialects.Cross combines these with the
    /// dialects.
    /// </summary>
    public static TheoryData<string, (string Placement, Refusal Refusal)> RefusalData() =>
        Dialects.Cross(new[] { RewardedAds.DoubleTokens, RewardedAds.ExtraCards }.SelectMany(p => Refusals.Select(r => (p, r))));

    [Theory]
    [MemberData(nameof(RefusalData))]
    public async Task A_grant_without_a_fresh_receipt_of_its_own_is_refused_and_pays_nothing(string dialect, (string Placement, Refusal Refusal) test)
    {
        // The order is fixed: deal and claim, obtain the receipt, spend or age it, take the
        // snapshot, then ask for the grant that must fail.
        var (placement, refusal) = test;
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        var cards = await server.DealAsync(a);
        await server.DealAsync(b);
        // Both bonuses are claimed because the used-receipt case doubles cards[1] first and then
        // asks for cards[0], so the two requests never concern the same card.
        await server.ClaimBonusAsync("device-a", cards[0], cards[1]);
        var other = placement == RewardedAds.DoubleTokens ? RewardedAds.ExtraCards : RewardedAds.DoubleTokens;
        // The made-up receipt has 43 characters, the length of a real one, so its length can't
        // give it away. The last arm serves the used and the lapsed cases, whose receipts start
        // out good and are spoiled by the two steps below.
        var receipt = refusal.Name switch
        {
            "no receipt" => null,
            "a made-up receipt" => new string('x', 43),
            "another player's receipt" => await server.WatchRewardedAdAsync(b.Token, placement),
            "a receipt for the other reward" => await server.WatchRewardedAdAsync(a.Token, other),
            _ => await server.WatchRewardedAdAsync(a.Token, placement),
        };
        // The first use has to succeed, otherwise the refusal that follows would not show that a
        // receipt is spent by its use.
        if (refusal.Name == "a receipt used already")
            Answers.IsSuccess(HttpStatusCode.OK, (await GrantAsync(server, a, placement, cards[1], receipt)).Answer);
        // Moving on by exactly one hour is enough: a receipt of that age is expected to be
        // refused.
        if (refusal.Name == "a receipt older than an hour")
            server.Clock.Advance(TimeSpan.FromHours(1));
        // Taken after the first use in the used-receipt case, so that payment is part of the
        // baseline. The snapshot counts used receipts as well, so a refusal that marked its
        // receipt as used would also show up as a difference.
        var before = await SnapshotAsync(server);

        var (status, answer) = await GrantAsync(server, a, placement, cards[0], receipt);

        Assert.Equal(refusal.Status, status);
        Assert.Equal(refusal.Message, Answers.ErrorMessage(answer));
        Assert.Equal(before, await SnapshotAsync(server));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_ad_watched_to_the_end_for_a_placement_pays_that_grant_once_and_only_for_the_player_who_watched(string dialect)
    {
        // Each receipt is presented twice, first for its own grant and then again, with both
        // placements interleaved to show that spending one receipt leaves the other usable.
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var cards = await server.DealAsync(a);
        await server.ClaimBonusAsync("device-a", cards[0], cards[1]);
        var doubling = await server.WatchRewardedAdAsync(a.Token, RewardedAds.DoubleTokens);
        var extra = await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards);

        var (doubled, wallet) = await GrantAsync(server, a, RewardedAds.DoubleTokens, cards[0], doubling);
        var (dealt, deck) = await GrantAsync(server, a, RewardedAds.ExtraCards, cards[0], extra);
        // This names cards[1], which has not been doubled yet, so the conflict comes from the
        // spent receipt and not from a repeat for the same card. The extra-cards repeat below
        // likewise still has one of its two requests left.
        var (again, _) = await GrantAsync(server, a, RewardedAds.DoubleTokens, cards[1], doubling);
        var (dealtAgain, _) = await GrantAsync(server, a, RewardedAds.ExtraCards, cards[0], extra);

        Answers.IsSuccess(doubled, wallet);
        // 50 is the bonus of one card in FixedBonusDeck, so only cards[0] has been doubled.
        Assert.Equal(50, wallet.GetProperty("coins").GetInt32());
        Answers.IsSuccess(dealt, deck);
        // The deck of 12 grows by one extra request of 5 cards, giving 17.
        Assert.Equal(17, deck.GetProperty("cards").GetArrayLength());
        Assert.Equal((HttpStatusCode.Conflict, HttpStatusCode.Conflict), (again, dealtAgain));
        // Rows come in the order the ads were watched. A doubling records its card in used_for,
        // while extra cards record just the placement; cards[1] must not appear, as the refused
        // repeat may not overwrite the first use.
        Assert.Equal(
            [$"device-a:{RewardedAds.DoubleTokens}:double-tokens:{cards[0]}", $"device-a:{RewardedAds.ExtraCards}:{RewardedAds.ExtraCards}"],
            await server.Get<Database>().ReadAsync(sql => sql.ListAsync<string>(
                """
                SELECT a.player_id || ':' || r.placement || ':' || r.used_for
                FROM ad_receipts r JOIN account_ids a ON a.account_id = r.account_id ORDER BY r.created_at
                """), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Only_a_first_completion_for_a_placement_earns_a_receipt(string dialect)
    {
        // Two ads are loaded and shown so that one can be completed without a placement and the
        // other with one.
        await using var server = await StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var ids = new List<string>();
        foreach (var _ in Enumerable.Range(0, 2))
        {
            var (_, ad) = await server.PostAsync("/ads/load", """{"unitId":"rewarded-android","format":"rewarded"}""", a.Token);
            ids.Add(ad.GetProperty("adId").GetString()!);
            await server.PostAsync("/ads/impression", JsonSerializer.Serialize(new { adId = ids[^1] }), a.Token);
        }
        server.Clock.Advance(TimeSpan.FromSeconds(30));

        // The four completions differ in one point each: no placement is recorded but earns
        // nothing, a first completion with a placement earns a receipt, a second completion of
        // that ad is not recorded even for another placement, and a malformed placement is a bad
        // request.
        var (_, plain) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId = ids[0] }), a.Token);
        var (_, first) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId = ids[1], placement = RewardedAds.ExtraCards }), a.Token);
        var (_, repeat) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId = ids[1], placement = RewardedAds.DoubleTokens }), a.Token);
        var (badStatus, bad) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId = ids[0], placement = "extra cards!" }), a.Token);

        Assert.Equal("""{"recorded":true}""", plain.GetRawText());
        Assert.Equal(43, first.GetProperty("receipt").GetString()!.Length);
        Assert.Equal("""{"recorded":false}""", repeat.GetRawText());
        Assert.Equal(HttpStatusCode.BadRequest, badStatus);
        Answers.ErrorMessage(bad);
        // One row for four completions proves that the answers without a receipt did not store one
        // silently.
        Assert.Equal(1, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM ad_receipts"), CancellationToken.None));
    }

    /// <summary>
    /// The deck file is written through prepareOperatorFolder, as part of starting the server, so
    /// the fixed bonus applies from the first deal.
    /// </summary>
    private static async Task<RunningServer> StartAsync(string dialect)
    {
        var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "deck.json"), FixedBonusDeck));
        // Early in a refresh period, so the hours these tests let pass stay inside it.
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        // Moves to 01:00 UTC of the clock's current day; from 00:20, for example, it advances 40
        // minutes.
        server.Clock.Advance(today.AddHours(1) - server.Clock.GetUtcNow());
        return server;
    }

    /// <summary>
    /// Maps a placement to the call that grants it. cardName matters only for doubling and is
    /// ignored for extra cards; the result is returned unchecked so that callers can examine
    /// refusals too.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Answer)> GrantAsync(RunningServer server, GuestLogin player, string placement, string cardName, string? receipt) =>
        placement == RewardedAds.DoubleTokens
            ? server.CallWithReceiptAsync(DoubleTokens, player.Token, new { FBid = player.PlayerId, cardName }, receipt)
            : server.CallWithReceiptAsync(CardState, player.Token, new { FBid = player.PlayerId, getExtraCards = true, newTokenEconomy = true }, receipt);

    /// <summary>Balances, ledger, decks, extra requests left and receipts used: everything a grant could change.</summary>
    private static Task<string> SnapshotAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins), 0) FROM wallets"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM deck_cards"),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(refreshes_remaining), 0) FROM card_states"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM ad_receipts WHERE used_at IS NOT NULL")), CancellationToken.None);
}
