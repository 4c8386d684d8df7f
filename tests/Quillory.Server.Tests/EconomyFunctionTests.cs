/*
 * Checks the wallet, the doubling of a card's token bonus and the one-time choice of currency by
 * calling a running server on each database dialect. The doubling tests use a deck where each
 * bonus is 50 tokens; they deal cards, claim bonuses, then double them with ad receipts. Answers
 * are compared with rows in the ledger, receipt and card state tables, so a payment made twice
 * shows even when the answers look right. Further tests race equal requests, and have one player
 * name another to prove that nothing is read or changed.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class EconomyFunctionTests
{
    private const string CardState = "Quillory-live-getCardState";
    private const string GetWallet = "Quillory-live-getWallet";
    private const string DoubleTokens = "Quillory-dev-DoubleTokens";
    private const string CurrencySelected = "CurrencySelected";

    // Every card pays a bonus of 50 tokens, so the expected totals are plain sums.
    private const string FixedBonusDeck = """
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 12, "moneyPrizeShare": 0, "tokenWinChance": 0.5,
          "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 0},
          "winSequence": {"cycleLength": 1, "amounts": []}
        }
        """;

    /// <summary>
    /// Reads the wallet once before anything is stored and once after changes made directly through
    /// the store, so the expected figures do not depend on any game rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_wallet_answers_the_stored_totals_with_money_as_a_decimal(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var fetch = new { FBid = "device-a", newTokenEconomy = false };

        var (freshStatus, fresh) = await server.CallAsync(GetWallet, a.Token, fetch);
        // Fetching the deck makes the player's card state row. The UPDATE further down needs that
        // row: without it no row would match, and the count of cards played would stay 0.
        await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });
        var wallets = server.Get<WalletStore>();
        // Money is stored in hundredths and answered as a decimal: 1234 - 1 = 1233 becomes 12.33.
        // Coins are whole numbers: 1500 - 250 = 1250.
        await wallets.ApplyAsync("device-a", new WalletChange(1500, 1234, "test"), CancellationToken.None);
        await wallets.ApplyAsync("device-a", new WalletChange(-250, -1, "test"), CancellationToken.None);
        // Sets the count directly in the table, as this test plays no cards. The wallet answer
        // must take it from the card state and not from the wallet's own row.
        await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync("UPDATE card_states SET cards_played = 3 WHERE player_id = 'device-a'"), CancellationToken.None);
        var (_, later) = await server.CallAsync(GetWallet, a.Token, fetch);

        Answers.IsSuccess(freshStatus, fresh);
        Assert.Equal("""{"cardsPlayed":0,"coins":0,"money":0}""", fresh.GetRawText());
        Assert.Equal("""{"cardsPlayed":3,"coins":1250,"money":12.33}""", later.GetRawText());
    }

    /// <summary>
    /// One doubling that must be refused. The card name is either sent as it stands or is one of
    /// the words "other" and "unclaimed", which the test replaces with a dealt card's name.
    /// </summary>
    public sealed record RefusedDouble(string Name, string CardName, HttpStatusCode Status, string Message)
    {
        public override string ToString() => Name;
    }

    // device-a's first card has its bonus claimed; its second has not; "other" is device-b's claimed card.
    private static readonly RefusedDouble[] RefusedDoubles =
    [
        new("no card named", "", HttpStatusCode.BadRequest, "cardName is required"),
        new("a card that was never dealt", "cherry-0000000000", HttpStatusCode.NotFound, "no such card"),
        new("another player's card", "other", HttpStatusCode.NotFound, "no such card"),
        new("a card whose bonus is not claimed", "unclaimed", HttpStatusCode.Conflict, "the card's bonus has not been claimed"),
        new("a card without a token bonus", "onboarding", HttpStatusCode.Conflict, "the card has no token bonus"),
    ];

    /// <summary>
    /// Pairs the refusals with the database dialects, so a rule that lives in a query is tried on
    /// each of them.
    /// </summary>
    public static TheoryData<string, RefusedDouble> RefusedDoubleData() => Dialects.Cross(RefusedDoubles);

    [Theory]
    [MemberData(nameof(RefusedDoubleData))]
    public async Task Doubling_is_refused_for_a_card_the_player_cannot_double_and_pays_nothing(string dialect, RefusedDouble refused)
    {
        await using var server = await StartWithFixedBonusAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        var own = await server.DealAsync(a);
        var other = await server.DealAsync(b);
        // The onboarding card is claimed too, so its refusal can come only from its bonus of 0 and
        // not from a missing claim. The second card, own[1], is left unclaimed on purpose.
        await server.ClaimBonusAsync("device-a", own[0], "onboarding");
        await server.ClaimBonusAsync("device-b", other[0]);
        // Dealt names are known only now, after the server has made the decks, so the static cases
        // cannot hold them.
        var cardName = refused.CardName switch
        {
            "other" => other[0],
            "unclaimed" => own[1],
            _ => refused.CardName,
        };

        // No ad receipt is sent. The expected messages are all about the card, so the card is
        // judged before a missing receipt is reported.
        var (status, answer) = await server.CallAsync(DoubleTokens, a.Token, new { FBid = "device-a", cardName });

        Assert.Equal(refused.Status, status);
        Assert.Equal(refused.Message, Answers.ErrorMessage(answer));
        // Counts the doubling rows of both players, so a payment to the owner of the "other" card
        // would be noticed as well.
        Assert.Equal(0, await LedgerRowsAsync(server));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Doubling_a_card_twice_pays_its_bonus_once_and_the_repeat_answers_the_same_totals(string dialect)
    {
        await using var server = await StartWithFixedBonusAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var cards = await server.DealAsync(a);
        await server.ClaimBonusAsync("device-a", cards[0], cards[1]);
        var first = new { FBid = "device-a", cardName = cards[0] };
        // Two receipts serve three calls, because the repeated doubling in the middle must not use
        // up the one it is sent with.
        var receipts = await server.WatchRewardedAdsAsync(a.Token, RewardedAds.DoubleTokens, 2);

        var (status, once) = await server.CallWithReceiptAsync(DoubleTokens, a.Token, first, receipts[0]);
        // Doubles the first card again with a fresh receipt. The answer is a success with
        // unchanged totals, and the receipt stays unused, which the next call proves by spending
        // it on the second card.
        var (repeatStatus, repeat) = await server.CallWithReceiptAsync(DoubleTokens, a.Token, first, receipts[1]);
        var (_, another) = await server.CallWithReceiptAsync(DoubleTokens, a.Token, new { FBid = "device-a", cardName = cards[1] }, receipts[1]);

        Answers.IsSuccess(status, once);
        Answers.IsSuccess(repeatStatus, repeat);
        // The balance is 50, the doubling's own payment: claiming the bonus through the test
        // helper puts nothing in the wallet.
        Assert.Equal("""{"cardsPlayed":0,"coins":50,"money":0}""", once.GetRawText());
        Assert.Equal(once.GetRawText(), repeat.GetRawText());
        Assert.Equal(100, another.GetProperty("coins").GetInt32());
        // Three successful calls, but only two payments, one for each card.
        Assert.Equal(2, await LedgerRowsAsync(server));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Parallel_doubles_and_wallet_reads_of_one_player_pay_each_card_once_and_the_ledger_sums_to_the_balance(string dialect)
    {
        await using var server = await StartWithFixedBonusAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var cards = await server.DealAsync(a);
        // Every card must be claimed before the race; a card without a claim would be refused with
        // a conflict and break the check that all answers succeed.
        await server.ClaimBonusAsync("device-a", [.. cards]);

        // Each of the 12 cards is doubled 4 times over, each with an ad of its own, mixed with wallet reads, all at once.
        var receipts = await server.WatchRewardedAdsAsync(a.Token, RewardedAds.DoubleTokens, 60);
        // Every fifth call reads the wallet: 12 reads and 48 doublings. As 5 and 12 share no
        // factor, each card loses exactly one of its five turns to a read. Card 0 has turns 0, 12,
        // 24, 36 and 48, and turn 24 is a read, so four doublings remain.
        var calls = Enumerable.Range(0, 60).Select(i => i % 5 == 4
            ? server.CallAsync(GetWallet, a.Token, new { FBid = "device-a", newTokenEconomy = false })
            : server.CallWithReceiptAsync(DoubleTokens, a.Token, new { FBid = "device-a", cardName = cards[i % cards.Count] }, receipts[i]));
        var answers = await Task.WhenAll(calls);
        // Read after all calls have ended, so this is the settled balance, whatever order the
        // calls were served in.
        var (_, final) = await server.CallAsync(GetWallet, a.Token, new { FBid = "device-a", newTokenEconomy = false });

        Assert.All(answers, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        // An answer given during the race may show any stage between no card paid and all of them:
        // 12 * 50 = 600.
        Assert.All(answers, answer => Assert.InRange(answer.Answer.GetProperty("coins").GetInt32(), 0, 600));
        Assert.Equal(600, final.GetProperty("coins").GetInt32());
        // The three figures are read in one database call. COALESCE turns the sum over no rows,
        // which SQL gives as null, into 0, so a missing payment fails on the numbers and not on
        // reading a null.
        var (rows, coins, money) = await server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = 'device-a'"),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins_delta), 0) FROM wallet_ledger WHERE player_id = 'device-a'"),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(money_delta), 0) FROM wallet_ledger WHERE player_id = 'device-a'")), CancellationToken.None);
        Assert.Equal((12L, 600L, 0L), (rows, coins, money));
        // Of the 48 receipts sent, 12 are used, one per card. The repeats leave theirs unspent,
        // and the receipts at the positions of the wallet reads are never sent.
        Assert.Equal(12, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM ad_receipts WHERE used_at IS NOT NULL"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_currency_is_set_once_and_every_later_choice_is_answered_currency_already_set(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // Builds the request body, so that the five calls differ in nothing but the currency.
        object Choose(string currency) => new { FBid = "device-a", gameName = "quillory", currencySelected = currency };

        // Chosen before any deck fetch: the card state it lives in is made then.
        var (unknownStatus, unknown) = await server.CallAsync(CurrencySelected, a.Token, Choose("XYZ"));
        // An empty choice is refused like an unknown one. Neither may count as the one choice
        // allowed, or the EUR request that follows would be refused.
        var (_, empty) = await server.CallAsync(CurrencySelected, a.Token, Choose(""));
        var (setStatus, set) = await server.CallAsync(CurrencySelected, a.Token, Choose("EUR"));
        var (sameStatus, same) = await server.CallAsync(CurrencySelected, a.Token, Choose("EUR"));
        var (otherStatus, other) = await server.CallAsync(CurrencySelected, a.Token, Choose("USD"));
        var (_, state) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        Assert.Equal((HttpStatusCode.BadRequest, "unknown currency"), (unknownStatus, Answers.ErrorMessage(unknown)));
        Assert.Equal("unknown currency", Answers.ErrorMessage(empty));
        Answers.IsSuccess(setStatus, set);
        Assert.Equal("{}", set.GetRawText());
        // Sending the same currency again is a conflict too. Unlike a repeated doubling, a
        // repeated choice is not answered as a success.
        Assert.Equal((HttpStatusCode.Conflict, "currency already set"), (sameStatus, Answers.ErrorMessage(same)));
        Assert.Equal((HttpStatusCode.Conflict, "currency already set"), (otherStatus, Answers.ErrorMessage(other)));
        Assert.Equal("EUR", state.GetProperty("currency").GetString());
        // The card state made early for the currency must not get in the way of the deck: the
        // first fetch still deals all 12 cards.
        Assert.Equal(12, state.GetProperty("cards").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Parallel_currency_choices_settle_on_exactly_one(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        string[] offered = ["USD", "EUR", "GBP"];

        // Nine requests, three for each currency, arrive while the player has no card state yet.
        // They compete both to make that row and to set its currency.
        var answers = await Task.WhenAll(Enumerable.Range(0, 9).Select(i => server.CallAsync(
            CurrencySelected, a.Token, new { FBid = "device-a", gameName = "quillory", currencySelected = offered[i % 3] })));
        var (_, state) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        // Exactly one may win, so even two requests for the same currency cannot both succeed.
        // Which one wins is open, so below the stored currency is only checked to be one of those
        // offered.
        Assert.Single(answers, answer => answer.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(answer => answer.Status != HttpStatusCode.OK), answer => Assert.Equal("currency already set", Answers.ErrorMessage(answer.Answer)));
        Assert.Contains(state.GetProperty("currency").GetString(), offered);
        // The race must leave a single card state row, not one per request.
        Assert.Equal(1, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM card_states"), CancellationToken.None));
    }

    /// <summary>
    /// A function and the raw JSON body sent to it. The body may hold the mark &lt;b's card&gt;,
    /// which the test replaces once the deck is dealt.
    /// </summary>
    public sealed record ForeignCall(string Function, string Body)
    {
        public override string ToString() => Function;
    }

    // Each request names device-b while the caller is device-a.
    private static readonly ForeignCall[] ForeignCalls =
    [
        new(GetWallet, """{"FBid":"device-b","newTokenEconomy":false}"""),
        new(DoubleTokens, """{"FBid":"device-b","cardName":"<b's card>"}"""),
        new(CurrencySelected, """{"FBid":"device-b","gameName":"quillory","currencySelected":"EUR"}"""),
        new("Quillory-live-getWinSequence", """{"FBid":"device-b"}"""),
    ];

    /// <summary>
    /// Crosses the calls with the dialects, so a new function that names a player is covered
    /// everywhere by adding one row to the list above.
    /// </summary>
    public static TheoryData<string, ForeignCall> ForeignCallData() => Dialects.Cross(ForeignCalls);

    [Theory]
    [MemberData(nameof(ForeignCallData))]
    public async Task A_player_cannot_read_or_change_another_players_wallet_currency_or_win_sequence(string dialect, ForeignCall call)
    {
        await using var server = await StartWithFixedBonusAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        var bCards = await server.DealAsync(b);
        // Player b's card is claimed, so its state does not stand in the way of a doubling, and
        // the refusal must come from the player check.
        await server.ClaimBonusAsync("device-b", bCards[0]);
        // Gives b coins and money, so the snapshot has real figures that a wrongly allowed call
        // could change.
        await server.Get<WalletStore>().ApplyAsync("device-b", new WalletChange(900, 250, "test"), CancellationToken.None);
        var before = await SnapshotAsync(server);

        // Only the doubling body contains the mark; the other bodies pass through the replacement
        // unchanged.
        var (status, answer) = await server.CallAsync(call.Function, a.Token, call.Body.Replace("<b's card>", bCards[0], StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("the request names a player that is not yours", Answers.ErrorMessage(answer));
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>
    /// Writes the deck settings before the server starts, so the first deck dealt already has the
    /// fixed bonuses.
    /// </summary>
    private static Task<RunningServer> StartWithFixedBonusAsync(string dialect) =>
        RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "deck.json"), FixedBonusDeck));

    /// <summary>
    /// Counts only rows with the doubling's own reason, for all players together, so other wallet
    /// changes do not disturb the count.
    /// </summary>
    private static Task<long> LedgerRowsAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE reason = 'double tokens'"), CancellationToken.None);

    /// <summary>
    /// Puts the wallets, ledger, card states and money sequences into one string, so that two
    /// moments can be compared with a plain equality. The ORDER BY clauses are needed: without them
    /// the database may return equal rows in another order and the comparison would fail for
    /// nothing. A table that a new function can change must be added here to be covered.
    /// </summary>
    private static Task<string> SnapshotAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            var rows = new List<string>();
            foreach (var query in new[]
                     {
                         "SELECT player_id || ':' || coins || ':' || money_minor FROM wallets ORDER BY player_id",
                         "SELECT player_id || ':' || coins_delta FROM wallet_ledger ORDER BY id",
                         "SELECT player_id || ':' || currency || ':' || win_cycle_length FROM card_states ORDER BY player_id",
                         "SELECT player_id || ':' || card_number || ':' || amount_minor FROM money_win_sequences ORDER BY player_id, card_number",
                     })
                rows.AddRange(await sql.ListAsync<string>(query));
            return JsonSerializer.Serialize(rows);
        }, CancellationToken.None);
}
