/*
 * Plays the egg event through a running server, on each database dialect, with rules chosen per
 * test. A test logs players in, fetches the state, which makes the day's cards, then claims cards,
 * opens the gate or buys from the shop, and advances the server's clock to change the day. Results
 * are checked in the answers and, for payments, in the egg and wallet tables as well. Many tests
 * send eight equal requests at once to show that a set, prize or price is booked once.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using static Quillory.Server.Tests.Support.EggEvents;

namespace Quillory.Server.Tests;

/// <summary>The Easter event as the server runs it: its window, the day's cards, claims, the golden egg, the shop and the gate.</summary>
public sealed class EasterEventTests
{
    /// <summary>Three card days and two shop-only days from the start; <see cref="DaysLater"/> moves the clock after a first look.</summary>
    public sealed record Window(string Name, Rules Rules, int DaysLater, bool Running, bool EndMode = false, int DaysLeft = 0, int Cards = 0)
    {
        /// <summary>
        /// Gives the case a short readable name where it is shown, instead of the record's full
        /// list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The run is five days, so the days left are five minus the days since the start: an offset of
    /// -2 leaves 3 with cards, -3 leaves 2 without cards, and -5 is over. End mode set by the
    /// operators removes the cards on the first day but leaves the count at 5.
    /// </summary>
    public static TheoryData<string, Window> WindowData() => Dialects.Cross<Window>(
    [
        new("the first day", new Rules(), 0, Running: true, DaysLeft: 5, Cards: 6),
        new("the last card day", new Rules(StartOffsetDays: -2), 0, Running: true, DaysLeft: 3, Cards: 6),
        new("the first shop-only day", new Rules(StartOffsetDays: -3), 0, Running: true, EndMode: true, DaysLeft: 2),
        new("the last day", new Rules(StartOffsetDays: -4), 0, Running: true, EndMode: true, DaysLeft: 1),
        new("the day after the end", new Rules(StartOffsetDays: -5), 0, Running: false),
        new("the day before the start", new Rules(StartOffsetDays: 1), 0, Running: false),
        new("end mode switched on by the operators", new Rules(EndMode: true), 0, Running: true, EndMode: true, DaysLeft: 5),
        new("no start: it starts on the first day asked", new Rules { Start = "" }, 0, Running: true, DaysLeft: 5, Cards: 6),
        new("no start: two days after the first day asked", new Rules { Start = "" }, 2, Running: true, DaysLeft: 3, Cards: 6),
        new("no start: once its days have passed", new Rules { Start = "" }, 5, Running: false),
        new("a mistyped start keeps it off", new Rules { Start = "25/12/2026" }, 0, Running: false),
    ]);

    [Theory]
    [MemberData(nameof(WindowData))]
    public async Task The_event_runs_from_its_configured_start_through_its_end_mode(string dialect, Window test)
    {
        await using var server = await StartAsync(dialect, test.Rules);
        var a = await server.LoginGuestAsync("device-a");
        // This first look matters when no start is configured, because it fixes the start day.
        // Asked now and again two days later, the event has 5 - 2 = 3 days left; without this call
        // the later request would be the first and would show 5.
        await server.CallAsync(Status, a.Token, EventRequest(a));
        server.Clock.Advance(TimeSpan.FromDays(test.DaysLater));

        var (_, status) = await server.CallAsync(Status, a.Token, EventRequest(a));
        var (stateStatus, state) = await server.CallAsync(State, a.Token, EventRequest(a));

        // The status call answers in the same shape whether or not the event runs; only the state
        // call below is refused outside the window.
        Assert.Equal($$"""{"isEventRunning":{{(test.Running ? "true" : "false")}}}""", status.GetRawText());
        if (!test.Running)
        {
            // A refused state carries an error and none of the event's fields, so the case ends
            // here.
            Assert.Equal((HttpStatusCode.Conflict, "the event is not running"), (stateStatus, Answers.ErrorMessage(state)));
            return;
        }
        Answers.IsSuccess(stateStatus, state);
        Assert.Equal(
            (test.EndMode, test.DaysLeft, test.Cards),
            (state.GetProperty("isInEndMode").GetBoolean(), state.GetProperty("daysLeft").GetInt32(), state.GetProperty("dailyCards").GetArrayLength()));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_demo_clock_moves_a_player_through_the_events_days(string dialect)
    {
        // The offset is keyed by player id, which for a guest is the device id. Three days ahead
        // puts device-a on the fourth day, the first after the three card days.
        await using var server = await StartAsync(dialect, new Rules(), demoClock: """{"players": {"device-a": "3.00:00:00"}}""");
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");

        var moved = await server.StateAsync(a);
        // Claiming must follow the player's own shifted day too: the refusal is a conflict, as for
        // a claim in end mode, and not a missing card.
        var (claimStatus, _) = await server.CallAsync(CardDone, a.Token, EventRequest(a, 1001));
        var still = await server.StateAsync(b);

        Assert.Equal((true, 2), (moved.GetProperty("isInEndMode").GetBoolean(), moved.GetProperty("daysLeft").GetInt32()));
        Assert.Equal(HttpStatusCode.Conflict, claimStatus);
        // Player b has no offset and still sees the first day: five days left and six cards.
        Assert.Equal((false, 5, 6), (still.GetProperty("isInEndMode").GetBoolean(), still.GetProperty("daysLeft").GetInt32(), still.GetProperty("dailyCards").GetArrayLength()));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Todays_set_is_made_once_at_the_days_first_fetch_with_its_eggs_inside_the_nine_cells(string dialect)
    {
        // Without the fixed deal the egg counts are not known beforehand, so the test checks only
        // their bounds.
        await using var server = await StartAsync(dialect, new Rules(), fixedDeal: false);
        var a = await server.LoginGuestAsync("device-a");

        // Eight first fetches race to make the same set. They must all answer the same ids,
        // whichever request gets to write it.
        var first = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.StateAsync(a)));
        server.Clock.Advance(TimeSpan.FromDays(1));
        var nextDay = await server.StateAsync(a);

        var ids = CardIds(first[0]);
        Assert.Equal(6, ids.Distinct().Count());
        Assert.All(first, state => Assert.Equal(ids, CardIds(state)));
        // None of the next day's six ids may repeat one of the first day's, or a claim could not
        // tell the two sets apart.
        Assert.Equal(6, CardIds(nextDay).Except(ids).Count());
        // Six cards for each of two days makes 12 rows, so the racing fetches left no second set
        // behind in the table.
        Assert.Equal(12L, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_cards"), CancellationToken.None));
        Assert.All(first[0].GetProperty("dailyCards").EnumerateArray().Concat(nextDay.GetProperty("dailyCards").EnumerateArray()), card =>
        {
            var eggs = card.GetProperty("NumberOfEggs").GetInt32();
            // A card has nine cells, and the golden egg takes one of them. A card with nine
            // ordinary eggs can therefore not hold the golden egg as well.
            Assert.InRange(eggs + (card.GetProperty("GrandPrize").GetBoolean() ? 1 : 0), 0, 9);
            Assert.False(card.GetProperty("claimed").GetBoolean());
        });
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_card_claimed_many_times_at_once_pays_its_eggs_and_the_golden_eggs_jackpot_once(string dialect)
    {
        // One card day: the golden egg is today's; the fixed deal puts it on the last card, five eggs on the others.
        await using var server = await StartAsync(dialect, new Rules(Threshold: 99, CardDays: 1), fixedDeal: true);
        var a = await server.LoginGuestAsync("device-a");
        var ids = CardIds(await server.StateAsync(a));

        // The first card is claimed eight times in parallel. Every claim must succeed, yet its
        // five eggs may be added only once.
        var plain = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(CardDone, a.Token, EventRequest(a, ids[0]))));
        // The range takes indexes 1 to 4. With the first card that makes five cards of five eggs,
        // and leaves the golden card at index 5 for the next race.
        foreach (var id in ids[1..5])
            await server.PlayAsync(a, id);
        var golden = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(CardDone, a.Token, EventRequest(a, ids[5]))));
        // One more claim after the race, because its answer shows the settled totals; the answers
        // inside the race may be taken at different moments.
        var again = await server.PlayAsync(a, ids[5]);

        // A repeated claim is answered as a success and not refused, so a client that sends its
        // claim again gets a usable answer.
        Assert.All(plain.Concat(golden), answer => Answers.IsSuccess(answer.Status, answer.Answer));
        var state = again.GetProperty("easterState");
        Assert.Equal(
            """{"NumberOfEggs":3,"id":1006,"GrandPrize":true,"claimed":true}""",
            state.GetProperty("dailyCards")[5].GetRawText());
        // Eggs are 5 * 5 + 3 = 28, and nothing was spent, so the current and overall counts agree.
        // Six cards have 54 cells; less 25 eggs, 3 eggs and the golden egg, 25 losing icons
        // remain.
        Assert.Equal(
            (28, 28, 6, 9 * 6 - 5 * 5 - 3 - 1, true, 1),
            (state.GetProperty("currentEggs").GetInt32(), state.GetProperty("overallEggs").GetInt32(), state.GetProperty("cardsScratched").GetInt32(),
             state.GetProperty("losingIcons").GetInt32(), state.GetProperty("wonGoldenEgg").GetBoolean(), state.GetProperty("daysPlayed").GetInt32()));
        // The golden egg pays 5000 coins once, not once per claim. Event cards do not raise the
        // wallet's count of cards played.
        Assert.Equal("""{"cardsPlayed":0,"coins":5000,"money":0}""", again.GetProperty("wallet").GetRawText());
        // Six claimed cards give six egg ledger rows, and the jackpot gives the single wallet row.
        // A claim paid twice would show here even if the totals in the answer looked right.
        Assert.Equal("6|6|1", await server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_cards WHERE claimed = 1"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_ledger"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger")), CancellationToken.None));
    }

    /// <summary>
    /// Deals without the fixed layout over three card days, so the golden egg may fall on any of
    /// them. The whole run is played and the golden cards are counted, which catches both a run
    /// without one and a run with two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_player_finds_exactly_one_golden_egg_over_the_run(string dialect)
    {
        // The threshold of 99 is far above the 18 cards played, so the gate never closes during
        // the run.
        await using var server = await StartAsync(dialect, new Rules(Threshold: 99, CardDays: 3), fixedDeal: false);
        var a = await server.LoginGuestAsync("device-a");
        var goldenCards = 0;
        // Holds the answer to the latest claim. After the loop it is the last card of the third
        // day, taken before the clock moves past the card days.
        JsonElement last = default;
        for (var day = 0; day < 3; day++)
        {
            var state = await server.StateAsync(a);
            goldenCards += state.GetProperty("dailyCards").EnumerateArray().Count(c => c.GetProperty("GrandPrize").GetBoolean());
            foreach (var id in CardIds(state))
                last = await server.PlayAsync(a, id);
            // Moves on only after the day's six cards are played, since a card can be claimed only
            // on its own day.
            server.Clock.Advance(TimeSpan.FromDays(1));
        }

        Assert.Equal(1, goldenCards);
        Assert.True(last.GetProperty("easterState").GetProperty("wonGoldenEgg").GetBoolean());
        Assert.Equal(3, last.GetProperty("easterState").GetProperty("daysPlayed").GetInt32());
        Assert.Equal(5000, last.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// One claim that must be refused, with the rules it runs under and the exact status and
    /// message expected. The name is more than a label: the test chooses its card and its clock
    /// moves by it.
    /// </summary>
    public sealed record RefusedClaim(string Name, Rules Rules, HttpStatusCode Status, string Message)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// These names are compared as text in the test below. A name changed only here would fall
    /// through to the player's own third card with no clock move, a claim that may well be allowed.
    /// With a threshold of 2 the gate is closed by the two cards played first; one card day and no
    /// end mode puts the next day after the event.
    /// </summary>
    public static TheoryData<string, RefusedClaim> RefusedClaimData() => Dialects.Cross<RefusedClaim>(
    [
        new("a card of tomorrow's set", new Rules(), HttpStatusCode.NotFound, "the card is not in today's set"),
        new("a card of yesterday's set", new Rules(), HttpStatusCode.NotFound, "the card is not in today's set"),
        new("another player's card", new Rules(), HttpStatusCode.NotFound, "the card is not in today's set"),
        new("a made-up id", new Rules(), HttpStatusCode.NotFound, "the card is not in today's set"),
        new("a card behind the closed gate", new Rules(Threshold: 2), HttpStatusCode.Conflict, "watch a rewarded ad or pay tokens to play on"),
        new("a card in end mode", new Rules(), HttpStatusCode.Conflict, "the event is in its end mode: only the shop is open"),
        new("a card after the event", new Rules(CardDays: 1, EndModeDays: 0), HttpStatusCode.Conflict, "the event is not running"),
    ]);

    [Theory]
    [MemberData(nameof(RefusedClaimData))]
    public async Task A_claim_of_a_card_the_player_may_not_play_now_is_refused_and_changes_nothing(string dialect, RefusedClaim test)
    {
        await using var server = await StartAsync(dialect, test.Rules);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        var ids = CardIds(await server.StateAsync(a));
        var bIds = CardIds(await server.StateAsync(b));
        // Two cards are played in all cases. That closes the gate where the threshold is 2, and
        // gives the snapshot eggs and ledger rows that a wrong claim could disturb.
        await server.PlayAsync(a, ids[0]);
        await server.PlayAsync(a, ids[1]);
        // Cases not listed use the player's own unplayed third card, so there only the day, the
        // gate or the end mode can be the reason for the refusal.
        var card = test.Name switch
        {
            "a card of tomorrow's set" => ids[2] + 1000,
            "another player's card" => bIds[2] + 7,
            "a made-up id" => 42,
            _ => ids[2],
        };
        if (test.Name is "a card of yesterday's set" or "a card after the event")
            server.Clock.Advance(TimeSpan.FromDays(1));
        // Fetching the new day's state makes its set, so the old card is refused although today's
        // cards exist.
        if (test.Name == "a card of yesterday's set")
            await server.StateAsync(a);
        // Three days on, the three card days have passed and only the shop is open.
        if (test.Name == "a card in end mode")
            server.Clock.Advance(TimeSpan.FromDays(3));
        // Taken after the clock moves and the extra fetch, which may write rows themselves, so
        // that a difference can come only from the claim.
        var before = await server.EggSnapshotAsync();

        var (status, answer) = await server.CallAsync(CardDone, a.Token, EventRequest(a, card));

        Assert.Equal((test.Status, test.Message), (status, Answers.ErrorMessage(answer)));
        Assert.Equal(before, await server.EggSnapshotAsync());
    }

    /// <summary>
    /// Goes through the gate twice, first with an ad and then with tokens. The gate closes after
    /// two cards, and each opening is good for two more, so it closes again after the fourth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_gate_opens_once_for_a_rewarded_ads_receipt_or_once_for_its_tokens(string dialect)
    {
        await using var server = await StartAsync(dialect, new Rules(Threshold: 2, Between: 2));
        var a = await server.LoginGuestAsync("device-a");
        var ids = CardIds(await server.StateAsync(a));
        await server.PlayAsync(a, ids[0]);
        await server.PlayAsync(a, ids[1]);

        // The player has no coins yet, so asking without a receipt, which means paying with
        // tokens, fails for lack of funds.
        var (poorStatus, poor) = await server.MoreCardsAsync(a, receipt: null);
        // A genuine receipt for another placement must not open the gate. The ad made for this
        // event does so on the next line, which also shows that the refused try left the gate
        // closed.
        var (otherStatus, other) = await server.MoreCardsAsync(a, await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards));
        var (adStatus, byAd) = await server.MoreCardsAsync(a, await server.WatchRewardedAdAsync(a.Token, EasterPlacement));
        await server.PlayAsync(a, ids[2]);
        // Only one of the two unlocked cards is played, so there is nothing to open. The request
        // is refused before tokens come into question.
        var (openStatus, open) = await server.MoreCardsAsync(a, receipt: null);
        await server.PlayAsync(a, ids[3]);
        // Three purchases turn eggs into 3 * 700 = 2100 coins, enough to pay for the gate many
        // times over. A double charge would therefore succeed and show in the balance.
        foreach (var _ in Enumerable.Range(0, 3))
            Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Buy, a.Token, EventRequest(a, 1))).Answer);
        // All eight requests are answered as successes, but only one may take the price of 100.
        var paid = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.MoreCardsAsync(a, receipt: null)));
        // Playing the fifth card proves that the gate is open, and its wallet shows 2100 - 100 =
        // 2000 coins.
        var fifth = await server.PlayAsync(a, ids[4]);

        Assert.Equal((HttpStatusCode.Conflict, "not enough funds"), (poorStatus, Answers.ErrorMessage(poor)));
        Assert.Equal((HttpStatusCode.Forbidden, "the ad receipt is for another reward"), (otherStatus, Answers.ErrorMessage(other)));
        Answers.IsSuccess(adStatus, byAd);
        Assert.Equal(0, byAd.GetProperty("coins").GetInt32());
        Assert.Equal((HttpStatusCode.Conflict, "no cards are waiting to be unlocked"), (openStatus, Answers.ErrorMessage(open)));
        Assert.All(paid, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.Equal(3 * 700 - 100, fifth.GetProperty("wallet").GetProperty("coins").GetInt32());
        // One row per opening: the ad after the second card and the tokens after the fourth. The
        // racing requests must not add a third.
        Assert.Equal(["ad", "tokens"], await server.Get<Database>().ReadAsync(
            sql => sql.ListAsync<string>("SELECT paid_with FROM egg_unlocks ORDER BY played"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_shop_sells_at_the_settings_prices_only_for_eggs_the_basket_holds(string dialect)
    {
        // With a single card day, advancing one day is enough to reach end mode, where the shop is
        // tried again.
        await using var server = await StartAsync(dialect, new Rules(Threshold: 99, CardDays: 1));
        var a = await server.LoginGuestAsync("device-a");
        var ids = CardIds(await server.StateAsync(a));
        await server.PlayAsync(a, ids[0]);
        await server.PlayAsync(a, ids[1]);
        var before = await server.EggSnapshotAsync();

        // Item 2 costs more than the ten eggs in the basket, and no item has id 9. Both refusals
        // must leave the snapshot as it was.
        var (dearStatus, dear) = await server.CallAsync(Buy, a.Token, EventRequest(a, 2));
        var (unknownStatus, unknown) = await server.CallAsync(Buy, a.Token, EventRequest(a, 9));
        var unchanged = await server.EggSnapshotAsync();
        // Ten eggs buy three items at three eggs: of eight buys at once, three go through.
        var buys = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(Buy, a.Token, EventRequest(a, 1))));
        // The shop stays open in end mode.
        server.Clock.Advance(TimeSpan.FromDays(1));
        // One egg is left, so the purchase fails. The message is what matters: "not enough eggs"
        // shows that the shop itself was open and looked at the basket.
        var (lastStatus, last) = await server.CallAsync(Buy, a.Token, EventRequest(a, 1));

        Assert.Equal((HttpStatusCode.Conflict, "not enough eggs"), (dearStatus, Answers.ErrorMessage(dear)));
        Assert.Equal((HttpStatusCode.NotFound, "no shop item has that id"), (unknownStatus, Answers.ErrorMessage(unknown)));
        Assert.Equal(before, unchanged);
        Assert.Equal(3, buys.Count(b => b.Status == HttpStatusCode.OK));
        Assert.All(buys.Where(b => b.Status != HttpStatusCode.OK), b => Assert.Equal("not enough eggs", Answers.ErrorMessage(b.Answer)));
        Assert.Equal(HttpStatusCode.Conflict, lastStatus);
        var after = buys.First(b => b.Status == HttpStatusCode.OK).Answer;
        // The answers are in request order, not in the order they were served, so the first
        // success may be any of the three purchases: 10 - 3 = 7, then 4, then 1.
        Assert.True(after.GetProperty("easterState").GetProperty("currentEggs").GetInt32() is 7 or 4 or 1);
        // One egg is left. The five egg ledger rows are two cards and three purchases, and 3 * 700
        // = 2100 coins were paid. The queries need no player filter because only one player
        // exists.
        Assert.Equal("1|5|2100", await server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT current_eggs FROM egg_players"),
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_ledger"),
            await sql.SingleAsync<long>("SELECT SUM(coins_delta) FROM wallet_ledger")), CancellationToken.None));
        Assert.Equal("not enough eggs", Answers.ErrorMessage(last));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guests_event_progress_moves_with_the_merge_into_a_social_account(string dialect)
    {
        await using var server = await StartAsync(dialect, new Rules(Threshold: 99, CardDays: 1));
        var guest = await server.LoginGuestAsync("device-a");
        // The guest plays the full set, so there are eggs, claimed cards and a paid jackpot to
        // carry over.
        var ids = CardIds(await server.StateAsync(guest));
        foreach (var id in ids)
            await server.PlayAsync(guest, id);
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        var social = await server.LogInToGameAsync(anna.AccessToken);
        // A look at the event before the merge leaves an unplayed set, which the guest's progress replaces.
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(State, social, new { UID = anna.UserId, gameName = "quillory" })).Answer);

        // The guest makes the merge call with its own token and names the linked social account as
        // the target.
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-GuestToFacebookLogin", guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Answer);
        var session = await server.LogInToGameAsync(anna.AccessToken);
        var (_, state) = await server.CallAsync(State, session, new { UID = anna.UserId, gameName = "quillory" });
        // Claims the golden card again under the new account. The coins stay at 5000, so the card
        // moved together with its claimed mark; otherwise the merge would let the jackpot be won
        // twice.
        var (_, golden) = await server.CallAsync(CardDone, session, new { UID = anna.UserId, gameName = "quillory", ID = ids[5] });

        Assert.Equal(ids, CardIds(state));
        Assert.Equal((28, true), (state.GetProperty("currentEggs").GetInt32(), state.GetProperty("wonGoldenEgg").GetBoolean()));
        Assert.Equal(5000, golden.GetProperty("wallet").GetProperty("coins").GetInt32());
        // The cards must be moved and not copied: no row may stay under the guest's id.
        Assert.Equal(0L, await server.Get<Database>().ReadAsync(
            sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_cards WHERE player_id = 'device-a'"), CancellationToken.None));
    }
}
