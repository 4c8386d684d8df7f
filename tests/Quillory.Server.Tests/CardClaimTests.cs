/*
 * Tests how dealt cards are claimed, checked for a bonus, counted as played and paid. Each test
 * writes a deck file that fixes the odds, starts a server on one database dialect, logs in a guest
 * and asks for the card state, which deals the cards; the names in that answer feed the later
 * calls. Claims go through the server's functions, while wallet, ledger and card rows are read
 * directly from the database, so answers and storage are checked against each other. The rule
 * behind most cases is that the server pays what it dealt, once, whatever a request says or how
 * often it comes. The helpers at the end start the server, deal, build claims and read the stored
 * state.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class CardClaimTests
{
    private const string CardState = "Quillory-live-getCardState";
    private const string Claim = "Quillory-live-claimCardReward";
    /// <summary>
    /// A card can be completed through this function or through its bonus claim; its body names the
    /// card as CardComplete, not cardName.
    /// </summary>
    private const string PlayedCount = "Quillory-live-updateCardPlayedCount";
    private const string CheckBonus = "Quillory-live-checkCardBonus";
    private const string CardCounts = "Quillory-live-getCardCounts";
    private const string DoubleTokens = "Quillory-dev-DoubleTokens";

    // Every card's main area wins 500 tokens and its bonus pays 50 tokens.
    private const string WinningDeck = """
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 4, "moneyPrizeShare": 0, "tokenWinChance": 1,
          "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 1, "amounts": []}
        }
        """;

    // One card in twelve wins 0.25 on its main area; every losing card's bonus check offers 0.07 instead of 50 tokens.
    private const string MoneyBonusDeck = """
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 12, "moneyPrizeShare": 0, "tokenWinChance": 0,
          "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
          "moneyBonusChance": 1, "moneyBonuses": [{"amount": 0.07, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 12, "amounts": [0.25]}
        }
        """;

    // Every kind of outcome at once: token and money main wins, shown money prizes that lose, token and money bonuses.
    private const string MixedDeck = """
        {
          "designs": ["cherry", "crown", "clover"], "cardsPerDeck": 12, "moneyPrizeShare": 0.2, "tokenWinChance": 0.5,
          "tokenPrizes": [{"amount": 500, "weight": 1}, {"amount": 1000, "weight": 1}], "moneyPrizes": [{"amount": 0.5, "weight": 1}],
          "bonusTokens": [{"amount": 0, "weight": 1}, {"amount": 50, "weight": 1}, {"amount": 500, "weight": 1}],
          "moneyBonusChance": 0.5, "moneyBonuses": [{"amount": 0.03, "weight": 1}, {"amount": 0.07, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 4, "amounts": [0.25]}
        }
        """;

    /// <summary>
    /// Sends 20 bonus and 20 main claims for one card together, then one more after they have all
    /// finished. Every racing call must succeed, but only one of each kind may pay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Claims_of_one_card_sent_twenty_times_at_once_pay_each_reward_once_and_the_ledger_sums_to_the_balance(string dialect)
    {
        await using var server = await StartAsync(dialect, WinningDeck);
        var a = await server.LoginGuestAsync("device-a");
        var card = Name((await DealAsync(server, a))[0]);

        var claims = Enumerable.Range(0, 40).Select(i => server.CallAsync(Claim, a.Token, ClaimOf(i % 2 == 0 ? "bonus" : "main", card)));
        var answers = await Task.WhenAll(claims);
        var (_, repeat) = await server.CallAsync(Claim, a.Token, ClaimOf("bonus", card));

        Assert.All(answers, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        // 500 for the main area and 50 for the bonus make 550. The card counts as played once,
        // since the bonus claim completes it and the main claim does not.
        Assert.Equal("""{"cardsPlayed":1,"coins":550,"money":0}""", repeat.GetRawText());
        Assert.Equal((2L, 550L, 0L), await LedgerAsync(server, "device-a"));
        // Plays are counted by design and not by card name, so the expected design is looked up in
        // the card's row.
        Assert.Equal($$"""{"cardNames":["{{await DesignAsync(server, card)}}"],"counts":[1]}""", (await CountsAsync(server, a)).GetRawText());
    }

    /// <summary>
    /// One claim whose stated prize differs from the dealt one, with the exact totals expected
    /// after it. The server is given the forged values unchanged.
    /// </summary>
    public sealed record ForgedClaim(string Name, string ClaimType, string? PrizeType, string? PrizeInfo, bool IsOnboardingCard, string Totals)
    {
        /// <summary>
        /// Gives the test a short display name; a record's generated text would list every
        /// property.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each claim asks for a wrong kind, a wrong amount, the onboarding card's bonus or no prize at
    /// all. The totals stay at the dealt 50 for a bonus and 500 for a main area, with no money.
    /// Only the bonus rows have cardsPlayed 1, because a main claim does not complete the card.
    /// </summary>
    private static readonly ForgedClaim[] ForgedClaims =
    [
        new("bonus claimed as money", "bonus", "m", "1000", false, """{"cardsPlayed":1,"coins":50,"money":0}"""),
        new("bonus claimed as the onboarding card's", "bonus", "t", "500", true, """{"cardsPlayed":1,"coins":50,"money":0}"""),
        new("main claimed for more tokens", "main", "t", "25000", false, """{"cardsPlayed":0,"coins":500,"money":0}"""),
        new("main claimed as money", "main", "m", "9.99", false, """{"cardsPlayed":0,"coins":500,"money":0}"""),
        new("main claimed without a prize", "main", null, null, false, """{"cardsPlayed":0,"coins":500,"money":0}"""),
    ];

    public static TheoryData<string, ForgedClaim> ForgedClaimData() => Dialects.Cross(ForgedClaims);

    [Theory]
    [MemberData(nameof(ForgedClaimData))]
    public async Task A_claim_pays_what_the_dealt_card_says_whatever_prize_it_names(string dialect, ForgedClaim forged)
    {
        await using var server = await StartAsync(dialect, WinningDeck);
        var a = await server.LoginGuestAsync("device-a");
        // Any card would do, as this deck makes every main area win and gives every card the same
        // bonus.
        var card = Name((await DealAsync(server, a))[0]);

        var (status, answer) = await server.CallAsync(Claim, a.Token, new
        {
            FBid = "device-a", claimType = forged.ClaimType, cardName = card,
            prizeType = forged.PrizeType, prizeInfo = forged.PrizeInfo, isOnboardingCard = forged.IsOnboardingCard,
        });

        Answers.IsSuccess(status, answer);
        Assert.Equal(forged.Totals, answer.GetRawText());
    }

    /// <summary>
    /// One call that must be refused, with its exact status and message. Body is JSON text that may
    /// hold placeholders, because card names are known only once the server has dealt.
    /// </summary>
    public sealed record RefusedCall(string Name, string Function, string Body, HttpStatusCode Status, string Message)
    {
        public override string ToString() => Name;
    }

    // "<losing>" is one of device-a's losing cards, "<other>" a card of device-b's.
    private static readonly RefusedCall[] RefusedCalls =
    [
        new("main claim on a losing card", Claim, """{"FBid":"device-a","claimType":"main","cardName":"<losing>","prizeType":"t","prizeInfo":"500"}""", HttpStatusCode.Conflict, "the card's main area does not win"),
        new("main claim on the onboarding card", Claim, """{"FBid":"device-a","claimType":"main","cardName":"onboarding","prizeType":"t","prizeInfo":"77"}""", HttpStatusCode.Conflict, "the card's main area does not win"),
        new("bonus claim on a card never dealt", Claim, """{"FBid":"device-a","claimType":"bonus","cardName":"cherry-0000000000"}""", HttpStatusCode.NotFound, "no such card"),
        new("bonus claim on another player's card", Claim, """{"FBid":"device-a","claimType":"bonus","cardName":"<other>"}""", HttpStatusCode.NotFound, "no such card"),
        new("main claim on another player's card", Claim, """{"FBid":"device-a","claimType":"main","cardName":"<other>"}""", HttpStatusCode.NotFound, "no such card"),
        new("claim of an unknown kind", Claim, """{"FBid":"device-a","claimType":"jackpot","cardName":"<losing>"}""", HttpStatusCode.BadRequest, "claimType must be main or bonus"),
        new("claim without a card", Claim, """{"FBid":"device-a","claimType":"bonus"}""", HttpStatusCode.BadRequest, "cardName is required"),
        new("played count of another player's card", PlayedCount, """{"FBid":"device-a","CardComplete":"<other>"}""", HttpStatusCode.NotFound, "no such card"),
        new("played count without a card", PlayedCount, """{"FBid":"device-a","CardComplete":""}""", HttpStatusCode.BadRequest, "CardComplete is required"),
        new("bonus check of another player's card", CheckBonus, """{"FBid":"device-a","cardName":"<other>"}""", HttpStatusCode.NotFound, "no such card"),
        new("bonus check without a card", CheckBonus, """{"FBid":"device-a"}""", HttpStatusCode.BadRequest, "cardName is required"),
        new("claim naming another player", Claim, """{"FBid":"device-b","claimType":"bonus","cardName":"<other>"}""", HttpStatusCode.Forbidden, "the request names a player that is not yours"),
    ];

    public static TheoryData<string, RefusedCall> RefusedCallData() => Dialects.Cross(RefusedCalls);

    /// <summary>
    /// Runs each refused call against freshly dealt cards for two players and compares everything
    /// it could have changed before and after. The status and message are both checked, so a call
    /// refused for the wrong reason also fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCallData))]
    public async Task Refused_claims_checks_and_played_counts_change_nothing(string dialect, RefusedCall refused)
    {
        // This deck has one winning card in twelve and no token wins, so a losing card is certain
        // to be found for the main claim case.
        await using var server = await StartAsync(dialect, MoneyBonusDeck);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        var losing = Name((await DealAsync(server, a)).First(c => !c.GetProperty("winMain").GetBoolean()));
        var other = Name((await DealAsync(server, b))[0]);
        // Taken after both deals, because dealing writes rows itself and would otherwise look like
        // a change made by the refused call.
        var before = await SnapshotAsync(server);

        // Bodies without a placeholder pass through unchanged. The other player's card is a real
        // one, so its 404 shows that ownership is checked and not only existence.
        var body = refused.Body.Replace("<losing>", losing, StringComparison.Ordinal).Replace("<other>", other, StringComparison.Ordinal);
        var (status, answer) = await server.CallAsync(refused.Function, a.Token, body);

        Assert.Equal((refused.Status, refused.Message), (status, Answers.ErrorMessage(answer)));
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>
    /// Follows the money offer through its life: the check makes it, the claim pays it, and a later
    /// check repeats it. The second half covers cards for which the check must answer tokens
    /// although the deck's money chance is 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_money_a_bonus_check_offers_is_kept_with_the_card_and_is_what_its_bonus_claim_pays(string dialect)
    {
        await using var server = await StartAsync(dialect, MoneyBonusDeck);
        var a = await server.LoginGuestAsync("device-a");
        var state = await DealStateAsync(server, a);
        var cards = state.GetProperty("cards").EnumerateArray().ToList();
        var losing = cards.Where(c => !c.GetProperty("winMain").GetBoolean()).Select(Name).ToList();
        // Fails unless exactly one card wins, which is what a cycle of 12 with a single amount
        // should deal in a deck of 12.
        var winning = Name(Assert.Single(cards, c => c.GetProperty("winMain").GetBoolean()));

        // Six checks at once race to settle the offer for one card; all must give the same one.
        var checks = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.CallAsync(CheckBonus, a.Token, new { FBid = "device-a", cardName = losing[0] })));
        // The claim states tokens and an amount of 0, yet pays the 0.07 kept with the card. The
        // money replaces the 50 bonus tokens, so coins stay at 0.
        var (_, claimed) = await server.CallAsync(Claim, a.Token, ClaimOf("bonus", losing[0]));
        var (_, checkedAfter) = await server.CallAsync(CheckBonus, a.Token, new { FBid = "device-a", cardName = losing[0] });
        // Doubling tokens is refused with a conflict for this card, whose bonus was paid in money.
        var (doubleStatus, _) = await server.CallAsync(DoubleTokens, a.Token, new { FBid = "device-a", cardName = losing[0] });

        Assert.All(checks, check => Assert.Equal("""{"bonusWinType":"m","bonusWinAmount":0.07}""", check.Answer.GetRawText()));
        Assert.Equal("""{"cardsPlayed":1,"coins":0,"money":0.07}""", claimed.GetRawText());
        Assert.Equal("""{"bonusWinType":"m","bonusWinAmount":0.07}""", checkedAfter.GetRawText());
        Assert.Equal(HttpStatusCode.Conflict, doubleStatus);

        // Tokens where the rules would offer money: a main-area win, the onboarding card, a bonus claimed before any check.
        var (_, claimedUnchecked) = await server.CallAsync(Claim, a.Token, ClaimOf("bonus", losing[1]));
        // None of these may turn into a money offer: for losing[1] the bonus is already paid as 50
        // tokens, and an offer made now could not be honoured.
        foreach (var card in new[] { winning, "onboarding", losing[1] })
        {
            var (_, check) = await server.CallAsync(CheckBonus, a.Token, new { FBid = "device-a", cardName = card });
            Assert.Equal("""{"bonusWinType":"t","bonusWinAmount":0}""", check.GetRawText());
        }
        var (_, onboarding) = await server.CallAsync(Claim, a.Token, ClaimOf("bonus", "onboarding"));
        Assert.Equal("""{"cardsPlayed":2,"coins":50,"money":0.07}""", claimedUnchecked.GetRawText());
        // The onboarding bonus adds 500 to the earlier 50, and the money stays at 0.07. Three
        // cards are played: two losing ones and the onboarding card; the winning card was only
        // checked.
        Assert.Equal("""{"cardsPlayed":3,"coins":550,"money":0.07}""", onboarding.GetRawText());
    }

    /// <summary>
    /// Which call, if any, is sent alone before the rest, and how many pairs of played count and
    /// bonus claim then go out together.
    /// </summary>
    public sealed record CompletionOrder(string Name, bool PlayedCountFirst, bool BonusFirst, int AtOnce)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the first two cases the leading call completes the card and the pair that follows repeats
    /// it beside the other call. In the third nothing goes first, and 20 calls race.
    /// </summary>
    private static readonly CompletionOrder[] CompletionOrders =
    [
        new("played count first", PlayedCountFirst: true, BonusFirst: false, AtOnce: 1),
        new("bonus claim first", PlayedCountFirst: false, BonusFirst: true, AtOnce: 1),
        new("both many times at once", PlayedCountFirst: false, BonusFirst: false, AtOnce: 10),
    ];

    public static TheoryData<string, CompletionOrder> CompletionOrderData() => Dialects.Cross(CompletionOrders);

    /// <summary>
    /// A card must count once towards cardsPlayed and its design's plays, and pay its bonus once,
    /// no matter which call completes it. The late call must still succeed, and a played count that
    /// comes first must not cost the player the bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompletionOrderData))]
    public async Task A_card_completes_once_whichever_of_its_played_count_and_bonus_claim_comes_first(string dialect, CompletionOrder order)
    {
        await using var server = await StartAsync(dialect, WinningDeck);
        var a = await server.LoginGuestAsync("device-a");
        var card = Name((await DealAsync(server, a))[0]);
        var playedCount = new { FBid = "device-a", CardComplete = card };

        if (order.PlayedCountFirst)
            await server.CallAsync(PlayedCount, a.Token, playedCount);
        if (order.BonusFirst)
            await server.CallAsync(Claim, a.Token, ClaimOf("bonus", card));
        // Each pass adds a played count and then a claim, and WhenAll keeps that order in its
        // results, so the answer at index 0 is always a played count.
        var answers = await Task.WhenAll(Enumerable.Range(0, order.AtOnce).SelectMany(_ => new[]
        {
            server.CallAsync(PlayedCount, a.Token, playedCount),
            server.CallAsync(Claim, a.Token, ClaimOf("bonus", card)),
        }));

        Assert.All(answers, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.Equal("{}", answers[0].Answer.GetRawText());
        // The clock has not moved, so this request reads the state after completion without a
        // refresh, and the finished card must be gone from the list.
        var state = await DealStateAsync(server, a);
        Assert.Equal(1, state.GetProperty("cardsPlayed").GetInt32());
        Assert.DoesNotContain(card, state.GetProperty("cards").EnumerateArray().Select(Name));
        // One row of 50 for the bonus. The main area wins 500 in this deck but was not claimed, so
        // completing the card must not pay it.
        Assert.Equal((1L, 50L, 0L), await LedgerAsync(server, "device-a"));
        Assert.Equal([1], (await CountsAsync(server, a)).GetProperty("counts").EnumerateArray().Select(c => c.GetInt32()));
    }

    /// <summary>
    /// Keeps its own running sum from what the dealt cards and the checks say, plays the whole
    /// deck, and compares that sum with the last answer, the wallet and the ledger. It holds for
    /// any deal, since nothing expects a fixed prize.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Playing_a_whole_dealt_deck_pays_exactly_what_it_dealt_and_counts_each_design(string dialect)
    {
        await using var server = await StartAsync(dialect, MixedDeck);
        var a = await server.LoginGuestAsync("device-a");
        var state = await DealStateAsync(server, a);
        // The onboarding card comes in a field of its own, so it is appended: 12 + 1 = 13 cards to
        // play.
        var deck = state.GetProperty("cards").EnumerateArray().Append(state.GetProperty("onBoardingCard")).ToList();
        // Read before the first play to show that a player without plays gets two empty lists and
        // not an error.
        var (_, noPlays) = await server.CallAsync(CardCounts, a.Token, new { FBid = "device-a", newTokenEconomy = false });

        // Played as the game plays them (the bonus check sent a few times over): bonus check, main claim when won, bonus claim, played count.
        var (coins, moneyMinor) = (0L, 0L);
        // Overwritten by each bonus claim, so after the loop it holds the totals answered for the
        // last card.
        JsonElement totals = default;
        foreach (var card in deck)
        {
            var name = Name(card);
            var wins = card.GetProperty("winMain").GetBoolean();
            var checks = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => server.CallAsync(CheckBonus, a.Token, new { FBid = "device-a", cardName = name })));
            var check = checks[0].Answer;
            // Whether money is offered is drawn at a chance of one half, with two possible
            // amounts, so equal answers show that the first draw was kept and not repeated.
            Assert.Single(checks.Select(c => c.Answer.GetRawText()).Distinct());
            // A losing card may still display a prize, so the shown prize is added only when the
            // main area wins.
            if (wins)
            {
                Assert.Equal("t", check.GetProperty("bonusWinType").GetString());
                var (mainStatus, main) = await server.CallAsync(Claim, a.Token, ClaimOf("main", name));
                Answers.IsSuccess(mainStatus, main);
                // The prize amount is text in both kinds: "0.25" of money becomes 0.25 x 100 = 25
                // minor units, while a token prize is parsed as a whole number. Decimal keeps the
                // product exact.
                var info = card.GetProperty("mainPrizeInfo").GetString()!;
                if (card.GetProperty("mainPrizeType").GetString() == "m")
                    moneyMinor += (long)(decimal.Parse(info, CultureInfo.InvariantCulture) * 100);
                else
                    coins += long.Parse(info, CultureInfo.InvariantCulture);
            }
            // A money bonus takes the place of the card's tokens, so only one of the two is added.
            // The token bonus may be 0 in this deck.
            if (check.GetProperty("bonusWinType").GetString() == "m")
                moneyMinor += (long)(check.GetProperty("bonusWinAmount").GetDecimal() * 100);
            else
                coins += card.GetProperty("bonusTokens").GetInt32();
            (_, totals) = await server.CallAsync(Claim, a.Token, ClaimOf("bonus", name));
            // The bonus claim has already completed the card, so this repeats the completion; a
            // double count would show in the design counts below.
            await server.CallAsync(PlayedCount, a.Token, new { FBid = "device-a", CardComplete = name });
        }
        var (_, counts) = await server.CallAsync(CardCounts, a.Token, new { FBid = "device-a", newTokenEconomy = false });
        // Two refreshes later the played cards are deleted; their counts stay.
        for (var refresh = 0; refresh < 2; refresh++)
        {
            // Two steps of twelve hours, each followed by a card state request, which is the call
            // that lets the server refresh the deck.
            server.Clock.Advance(TimeSpan.FromHours(12));
            await DealStateAsync(server, a);
        }
        var (_, countsLater) = await server.CallAsync(CardCounts, a.Token, new { FBid = "device-a", newTokenEconomy = false });

        Assert.Equal("""{"cardNames":[],"counts":[]}""", noPlays.GetRawText());
        // The answer gives money as a decimal amount, so it is multiplied by 100 to compare with
        // the minor units summed above.
        Assert.Equal((13, coins, moneyMinor), (totals.GetProperty("cardsPlayed").GetInt32(), (long)totals.GetProperty("coins").GetInt32(), (long)(totals.GetProperty("money").GetDecimal() * 100)));
        Assert.Equal((coins, moneyMinor), await BalanceAsync(server, "device-a"));
        // The ledger is summed separately from the wallet, so a payment written to only one of
        // them would be caught.
        var ledger = await LedgerAsync(server, "device-a");
        Assert.Equal((coins, moneyMinor), (ledger.Coins, ledger.Money));
        // Groups the 13 cards by design in ordinal order, the order in which the server lists
        // them. Names and counts are compared as separate lists, so position i in one belongs to
        // position i in the other.
        var expected = deck.GroupBy(c => c.GetProperty("fileName").GetString()!).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        Assert.Equal(expected.Select(g => g.Key), counts.GetProperty("cardNames").EnumerateArray().Select(n => n.GetString()));
        Assert.Equal(expected.Select(g => g.Count()), counts.GetProperty("counts").EnumerateArray().Select(n => n.GetInt32()));
        Assert.Equal(counts.GetRawText(), countsLater.GetRawText());
        // Proves that the played cards really are gone, so the unchanged counts cannot have been
        // worked out from them. The onboarding card is left out of the query.
        Assert.Equal(0, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM deck_cards WHERE player_id = 'device-a' AND is_complete = 1 AND is_onboarding = 0"), CancellationToken.None));
    }

    /// <summary>
    /// Writes the deck file before the server starts, so the first deal already follows it.
    /// </summary>
    private static Task<RunningServer> StartAsync(string dialect, string deck) =>
        RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "deck.json"), deck));

    /// <summary>
    /// Claims for device-a only. The prize fields are fixed at 0 tokens on purpose of form: the
    /// server pays what it dealt, so tests that use this helper need not know the prize.
    /// </summary>
    private static object ClaimOf(string claimType, string cardName) =>
        new { FBid = "device-a", claimType, cardName, prizeType = "t", prizeInfo = "0", isOnboardingCard = false };

    /// <summary>
    /// The first request deals the cards and later ones return the current state. It fails at once
    /// on an error answer, so callers can read the result without checking it.
    /// </summary>
    private static async Task<JsonElement> DealStateAsync(RunningServer server, GuestLogin login)
    {
        var (status, state) = await server.CallAsync(CardState, login.Token, new { FBid = login.PlayerId, newTokenEconomy = true });
        Answers.IsSuccess(status, state);
        return state;
    }

    /// <summary>
    /// Returns only the ordinary cards; the onboarding card is in another field of the state and
    /// has to be read from there.
    /// </summary>
    private static async Task<List<JsonElement>> DealAsync(RunningServer server, GuestLogin login) =>
        (await DealStateAsync(server, login)).GetProperty("cards").EnumerateArray().ToList();

    private static string Name(JsonElement card) => card.GetProperty("cardName").GetString()!;

    /// <summary>
    /// Looks the card up by name alone, without a player, and so relies on the name matching a
    /// single row.
    /// </summary>
    private static Task<string> DesignAsync(RunningServer server, string cardName) =>
        server.Get<Database>().ReadAsync(sql => sql.SingleAsync<string>(
            "SELECT file_name FROM deck_cards WHERE card_name = @cardName", new { cardName }), CancellationToken.None);

    private static async Task<JsonElement> CountsAsync(RunningServer server, GuestLogin login)
    {
        var (status, counts) = await server.CallAsync(CardCounts, login.Token, new { FBid = login.PlayerId, newTokenEconomy = false });
        Answers.IsSuccess(status, counts);
        return counts;
    }

    /// <summary>
    /// Reads both amounts from the wallet row; money is in minor units, so 0.07 is stored as 7.
    /// </summary>
    private static Task<(long Coins, long Money)> BalanceAsync(RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT coins FROM wallets WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT money_minor FROM wallets WHERE player_id = @playerId", new { playerId })),
            CancellationToken.None);

    /// <summary>
    /// The row count shows how many payments were made and the sums what they came to. SUM over no
    /// rows is NULL, which COALESCE turns into 0 for a player who was never paid.
    /// </summary>
    private static Task<(long Rows, long Coins, long Money)> LedgerAsync(RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(money_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId })),
            CancellationToken.None);

    /// <summary>Everything a claim, a check or a played count could change.</summary>
    private static Task<string> SnapshotAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            // Gathers the rows of five tables as text. Each query has a fixed order, since the
            // same data in another order would look like a change.
            var rows = new List<string>();
            foreach (var query in new[]
                     {
                         "SELECT player_id || ':' || coins || ':' || money_minor FROM wallets ORDER BY player_id",
                         "SELECT player_id || ':' || coins_delta || ':' || money_delta FROM wallet_ledger ORDER BY id",
                         "SELECT player_id || ':' || cards_played FROM card_states ORDER BY player_id",
                         "SELECT player_id || ':' || file_name || ':' || plays FROM card_play_counts ORDER BY player_id, file_name",
                         """
                         SELECT card_name || ':' || is_complete || is_main_claimed || is_bonus_claimed || bonus_checked || ':' || bonus_money_minor
                         FROM deck_cards ORDER BY player_id, card_name
                         """,
                     })
                rows.AddRange(await sql.ListAsync<string>(query));
            // One string lets a plain equality check cover all the tables at once.
            return JsonSerializer.Serialize(rows);
        }, CancellationToken.None);
}
