/*
 * Checks what a newly logged-in guest gets from the first calls of a session: the card deck, extra
 * cards, achievements, configured lists, referral payouts and the e-mail address. Each test starts
 * its own RunningServer, logs in device-a and asserts on the JSON answers; some also write or
 * count rows through Database. Operator files go in through the prepareOperatorFolder callback of
 * StartAsync, so they are in place before the login. Most tests run per SQL dialect, the others on
 * Sqlite. Many expected numbers rest on the server's built-in defaults, so changing a default
 * means changing them here.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class FirstFetchTests
{
    private const string CardState = "Quillory-live-getCardState";
    /// <summary>
    /// The designs of the built-in deck, one card each. The total of twelve is also written out in
    /// counts below (12 cards, 13 stored rows, 17 and 22 after extra cards), so a design added to
    /// the default deck changes those numbers too.
    /// </summary>
    private static readonly string[] Designs = ["lucky7", "cherry", "clover", "horseshoe", "goldrush", "moneybag", "jackpot", "rainbow", "diamond", "crown", "treasure", "starlight"];

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_first_card_state_deals_a_deck_of_every_design_and_later_fetches_get_the_same_deck(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        var (status, first) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });
        var (_, again) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        Answers.IsSuccess(status, first);
        // The names are compared as an ordered sequence, so a new, missing or reordered member
        // fails here.
        Assert.Equal(["refreshesRemaining", "cardsPlayed", "cards", "currency", "onBoardingCard"], first.EnumerateObject().Select(m => m.Name));
        Assert.Equal((2, 0, ""), (first.GetProperty("refreshesRemaining").GetInt32(), first.GetProperty("cardsPlayed").GetInt32(), first.GetProperty("currency").GetString()));
        var cards = first.GetProperty("cards").EnumerateArray().ToList();
        // Sorting both sides leaves the dealing order free, while still demanding that every
        // design appears exactly once.
        Assert.Equal(Designs.Order(), cards.Select(c => c.GetProperty("fileName").GetString()!).Order());
        Assert.Equal(12, cards.Select(c => c.GetProperty("cardName").GetString()).Distinct().Count());
        Assert.All(cards, card =>
        {
            Assert.Equal(
                ["cardName", "isComplete", "isBigButton", "winMain", "mainPrizeType", "mainPrizeInfo", "bonusTokens", "isMainClaimed", "isBonusClaimed", "fileName"],
                card.EnumerateObject().Select(m => m.Name));
            Assert.False(card.GetProperty("isComplete").GetBoolean());
            Assert.Contains(card.GetProperty("mainPrizeType").GetString(), new[] { "t", "m" });
            // The prize arrives as text, and the invariant culture fixes the decimal point
            // whatever the machine's locale.
            Assert.True(decimal.TryParse(card.GetProperty("mainPrizeInfo").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
            Assert.True(card.GetProperty("bonusTokens").GetInt32() >= 0);
        });
        var onboarding = first.GetProperty("onBoardingCard");
        Assert.Equal(("onboarding", "t", "1000", false), (onboarding.GetProperty("cardName").GetString(), onboarding.GetProperty("mainPrizeType").GetString(), onboarding.GetProperty("mainPrizeInfo").GetString(), onboarding.GetProperty("winMain").GetBoolean()));
        // Comparing raw text also covers card order, number format and outcomes, not just which
        // cards were dealt.
        Assert.Equal(first.GetRawText(), again.GetRawText());
    }

    /// <summary>
    /// One set of deck rules and what the dealt cards must then show. Rules holds the members that
    /// differ from WithDefaults; Infos lists the allowed prize texts, of which a card may carry any
    /// one.
    /// </summary>
    public sealed record DeckCase(string Name, string Rules, string PrizeType, string[] Infos, bool WinMain, int Bonus)
    {
        /// <summary>
        /// Gives the test a short name; a record's generated text would print the whole rules JSON.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the first case a cycle of 2 with two amounts makes every position a win, so all cards are
    /// money cards although WithDefaults leaves moneyPrizeShare at 0.1; 1.5 is expected as "1.50",
    /// with two decimals. In the second the share is 0 and the default sequence has no amounts, so
    /// token cards remain, and tokenWinChance 0 makes them lose; 2500 is expected without decimals.
    /// </summary>
    private static readonly DeckCase[] DeckCases =
    [
        new("every card a money win",
            """{"tokenWinChance": 0, "winSequence": {"cycleLength": 2, "amounts": [0.05, 1.5]}, "bonusTokens": [{"amount": 75, "weight": 1}]}""",
            "m", ["0.05", "1.50"], true, 75),
        new("every card a losing token card",
            """{"moneyPrizeShare": 0, "tokenWinChance": 0, "tokenPrizes": [{"amount": 2500, "weight": 3}], "bonusTokens": [{"amount": 0, "weight": 1}]}""",
            "t", ["2500"], false, 0),
    ];

    public static TheoryData<string, DeckCase> DeckCaseData() => Dialects.Cross(DeckCases);

    [Theory]
    [MemberData(nameof(DeckCaseData))]
    public async Task Prizes_and_outcomes_follow_the_operators_deck_rules(string dialect, DeckCase deck)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "deck.json"), WithDefaults(deck.Rules)));
        var a = await server.LoginGuestAsync("device-a");

        var (_, state) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        var cards = state.GetProperty("cards").EnumerateArray().ToList();
        // Five is cardsPerDeck from WithDefaults. With two designs for five cards some design must
        // repeat, so designs are checked by membership.
        Assert.Equal(5, cards.Count);
        Assert.All(cards, card =>
        {
            Assert.Equal(deck.PrizeType, card.GetProperty("mainPrizeType").GetString());
            Assert.Contains(card.GetProperty("mainPrizeInfo").GetString(), deck.Infos);
            Assert.Equal(deck.WinMain, card.GetProperty("winMain").GetBoolean());
            Assert.Equal(deck.Bonus, card.GetProperty("bonusTokens").GetInt32());
            Assert.Contains(card.GetProperty("fileName").GetString(), new[] { "cherry", "crown" });
        });
        // The onboarding card has its own rule entry in WithDefaults, crown with 77 tokens, and
        // must not follow the prize rules of the case.
        Assert.Equal(("crown", "77"), (state.GetProperty("onBoardingCard").GetProperty("fileName").GetString(), state.GetProperty("onBoardingCard").GetProperty("mainPrizeInfo").GetString()));
    }

    [Fact]
    public async Task Deck_rules_that_cannot_be_dealt_by_leave_the_defaults_in_place()
    {
        // A share of 1.5 is more than the whole, while the rest of the file is valid and asks for
        // five cards. Getting twelve therefore shows that the whole file was set aside, not just
        // the one bad value.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "deck.json"), WithDefaults("""{"moneyPrizeShare": 1.5}""")));
        var a = await server.LoginGuestAsync("device-a");

        var (status, state) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        Answers.IsSuccess(status, state);
        Assert.Equal(12, state.GetProperty("cards").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task First_fetches_sent_at_once_all_get_the_one_deck_that_was_dealt(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        // WhenAll walks the lazy sequence and so starts all eight calls before any is awaited,
        // which lets them compete to deal the first deck.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true })));

        Assert.All(answers, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.Single(answers.Select(answer => answer.Answer.GetRawText()).Distinct());
        // Equal answers alone would not reveal a second deck left in the table. One deck is 13
        // rows, the twelve cards plus the onboarding card; two would make 26.
        Assert.Equal(13, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM deck_cards"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Extra_cards_are_added_while_the_period_allows_and_refused_after(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var extra = new { FBid = "device-a", getExtraCards = true, newTokenEconomy = true };
        var (_, first) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        // Three receipts are fetched although two grants are allowed, so the third call is refused
        // for the period limit and not for lack of a receipt.
        var receipts = await server.WatchRewardedAdsAsync(a.Token, RewardedAds.ExtraCards, 3);
        var (_, once) = await server.CallWithReceiptAsync(CardState, a.Token, extra, receipts[0]);
        var (_, twice) = await server.CallWithReceiptAsync(CardState, a.Token, extra, receipts[1]);
        var (refusedStatus, refused) = await server.CallWithReceiptAsync(CardState, a.Token, extra, receipts[2]);

        // Each grant adds five cards and uses up one of the two refreshes: 12 + 5 = 17 with 1
        // left, then 22 with 0 left.
        Assert.Equal((17, 1), (once.GetProperty("cards").GetArrayLength(), once.GetProperty("refreshesRemaining").GetInt32()));
        Assert.Equal((22, 0), (twice.GetProperty("cards").GetArrayLength(), twice.GetProperty("refreshesRemaining").GetInt32()));
        // The first deck must stay in front and in its order, with the extra cards after it.
        Assert.Equal(Names(first), Names(twice).Take(12));
        Assert.Equal(HttpStatusCode.Conflict, refusedStatus);
        Assert.Equal("no extra cards are left in this period", Answers.ErrorMessage(refused));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Achievements_list_what_is_offered_and_mark_what_the_player_claimed(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // The claims go straight into the table. The device-b row is there to show that another
        // player's claim does not mark Check Faq as complete for device-a.
        await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync(
            "INSERT INTO achievement_claims (player_id, achievement_name, token_reward, claimed_at) VALUES ('device-a', 'Share', 1000, 0), ('device-b', 'Check Faq', 250, 0)"), CancellationToken.None);

        var (status, answer) = await server.CallAsync("Quillory-live-getAchievements", a.Token, new { FBid = "device-a", newTokenEconomy = false });

        Answers.IsSuccess(status, answer);
        var list = answer.GetProperty("Achievements").EnumerateArray()
            .Select(x => (x.GetProperty("achievementsName").GetString(), x.GetProperty("IsComplete").GetBoolean(), x.GetProperty("tokenReward").GetInt32()))
            .ToList();
        Assert.Equal(8, list.Count);
        Assert.Contains(("Share", true, 1000), list);
        Assert.Contains(("Check Faq", false, 250), list);
        // Item2 is IsComplete, so exactly one entry may be marked, the player's own Share.
        Assert.Single(list, x => x.Item2);
    }

    /// <summary>
    /// One configurable function. FileName and FileContent are what an operator would supply,
    /// Default is the answer without the file and Expected the answer with it. Both are compared as
    /// raw text, so member order and spelling, desplayName included, are part of the expectation.
    /// </summary>
    public sealed record ConfigCase(string Function, string Body, string FileName, string FileContent, string Expected, string Default)
    {
        public override string ToString() => Function;
    }

    // Each first fetch answers the built-in defaults, or whatever the operators' file says, unchanged.
    private static readonly ConfigCase[] ConfigCases =
    [
        new("Quillory-live-getGiftCards", "",
            "giftcards.json", """{"GiftCards": [{"cardName": "voucher10", "spriteName": "gift", "coinCost": 9000000, "desplayName": "10 Voucher"}]}""",
            """{"GiftCards":[{"cardName":"voucher10","spriteName":"gift","coinCost":9000000,"desplayName":"10 Voucher"}]}""",
            """{"GiftCards":[{"cardName":"cash5","spriteName":"gift","coinCost":5000000,"desplayName":"5 Gift Card"}]}"""),
        new("Quillory-live-getAdDetails", """{"FBid":"device-a","newTokenEconomy":false}""",
            "adpacing.json", """{"CardsBetween": 4, "SecondsBetween": 120}""",
            """{"CardsBetween":4,"SecondsBetween":120}""",
            """{"CardsBetween":2,"SecondsBetween":45}"""),
        new("Quillory-live-getAchievements", """{"FBid":"device-a","newTokenEconomy":false}""",
            "achievements.json", """{"Achievements": [{"achievementsName": "Play Bingo Blast", "tokenReward": 750}]}""",
            """{"Achievements":[{"achievementsName":"Play Bingo Blast","IsComplete":false,"tokenReward":750}]}""",
            """{"Achievements":[{"achievementsName":"Follow On Instagram","IsComplete":false,"tokenReward":500},{"achievementsName":"Like On Facebook","IsComplete":false,"tokenReward":500},{"achievementsName":"Follow on Twitter","IsComplete":false,"tokenReward":500},{"achievementsName":"Share","IsComplete":false,"tokenReward":1000},{"achievementsName":"Check Terms","IsComplete":false,"tokenReward":250},{"achievementsName":"Check Faq","IsComplete":false,"tokenReward":250},{"achievementsName":"Coin Cascade","IsComplete":false,"tokenReward":500},{"achievementsName":"Lucky Lanes","IsComplete":false,"tokenReward":500}]}"""),
    ];

    public static TheoryData<ConfigCase> ConfigCaseData() => [.. ConfigCases];

    [Theory]
    [MemberData(nameof(ConfigCaseData))]
    public async Task Configured_first_fetches_answer_the_defaults_and_then_the_operators_file(ConfigCase config)
    {
        Assert.Equal(config.Default, await FetchAsync(null));
        // The file is not echoed byte for byte: its spacing goes, and an achievement gains
        // IsComplete, which the file does not hold.
        Assert.Equal(config.Expected, await FetchAsync(config.FileContent));

        // Starts and disposes a server per call, so the two fetches run against separate servers.
        // A null file writes nothing and leaves the defaults in force.
        async Task<string> FetchAsync(string? file)
        {
            await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder =>
            {
                if (file is not null)
                    File.WriteAllText(Path.Combine(folder, config.FileName), file);
            });
            var a = await server.LoginGuestAsync("device-a");
            var (status, answer) = await server.CallAsync(config.Function, a.Token, config.Body);
            Answers.IsSuccess(status, answer);
            return answer.GetRawText();
        }
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Unpaid_redemptions_of_the_players_code_are_paid_once_into_the_wallet(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var check = new { RefererUID = "device-a" };

        var (noneStatus, none) = await server.CallAsync("Quillory-live-getRedemptions", a.Token, check);
        Answers.IsSuccess(noneStatus, none);
        Assert.Equal("""{"coins":0,"money":0,"UnclaimedRewardCount":0}""", none.GetRawText());

        // Two rows belong to device-a: 1000 + 1000 coins and 0 + 50 minor units, which the answer
        // gives as 0.5. The device-b row must stay out of both sums.
        await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO referral_redemptions (referrer_id, redeemer_id, reward_coins, reward_money_minor, redeemed_at) VALUES
                ('device-a', 'device-x', 1000, 0, 0), ('device-a', 'device-y', 1000, 50, 0), ('device-b', 'device-z', 1000, 0, 0)
            """), CancellationToken.None);
        var checks = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.CallAsync("Quillory-live-getRedemptions", a.Token, check)));
        var (_, later) = await server.CallAsync("Quillory-live-getRedemptions", a.Token, check);

        // Together with the next line this demands that one of the six racing calls claims both
        // rows and the other five report zero.
        Assert.Equal(2, checks.Sum(c => c.Answer.GetProperty("UnclaimedRewardCount").GetInt32()));
        var paying = Assert.Single(checks, c => c.Answer.GetProperty("UnclaimedRewardCount").GetInt32() > 0);
        Assert.Equal("""{"coins":2000,"money":0.5,"UnclaimedRewardCount":2}""", paying.Answer.GetRawText());
        // Coins and money still read 2000 and 0.5 although nothing was newly paid, so they give
        // the wallet balance, while the count describes the call itself.
        Assert.Equal("""{"coins":2000,"money":0.5,"UnclaimedRewardCount":0}""", later.GetRawText());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_e_mail_is_read_empty_stored_and_read_back(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        const string email = "Quillory-live-getSetUserEmail";

        // The order matters: read before anything is stored, store, read back, and only then send
        // a bad address.
        var (_, empty) = await server.CallAsync(email, a.Token, new { FBid = "device-a", operation = "get" });
        var (setStatus, _) = await server.CallAsync(email, a.Token, new { FBid = "device-a", operation = "set", arg = "Anna@Example.com" });
        var (_, stored) = await server.CallAsync(email, a.Token, new { FBid = "device-a", operation = "get" });
        var (badStatus, bad) = await server.CallAsync(email, a.Token, new { FBid = "device-a", operation = "set", arg = "not an address" });

        Assert.Equal("", empty.GetProperty("email").GetString());
        Assert.Equal(HttpStatusCode.OK, setStatus);
        Assert.Equal("anna@example.com", stored.GetProperty("email").GetString());
        Assert.Equal(HttpStatusCode.BadRequest, badStatus);
        Answers.ErrorMessage(bad);
    }

    /// <summary>
    /// Keeps the order of the answer, which the extra-cards test relies on when it takes the first
    /// twelve.
    /// </summary>
    private static IEnumerable<string?> Names(JsonElement state) =>
        state.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("cardName").GetString());

    /// <summary>
    /// Builds a complete deck.json from a small valid rule set and the overrides of a test.
    /// Replacement is by top-level member: an override of winSequence swaps the whole object, so it
    /// has to bring both cycleLength and amounts.
    /// </summary>
    private static string WithDefaults(string overrides)
    {
        var rules = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("""
            {
              "designs": ["cherry", "crown"], "cardsPerDeck": 5,
              "moneyPrizeShare": 0.1, "tokenWinChance": 0.35, "winSequence": {"cycleLength": 1, "amounts": []},
              "tokenPrizes": [{"amount": 500, "weight": 1}], "moneyPrizes": [{"amount": 0.1, "weight": 1}],
              "bonusTokens": [{"amount": 50, "weight": 1}],
              "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 7}
            }
            """)!;
        foreach (var (key, value) in JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(overrides)!)
            rules[key] = value;
        return JsonSerializer.Serialize(rules);
    }
}
