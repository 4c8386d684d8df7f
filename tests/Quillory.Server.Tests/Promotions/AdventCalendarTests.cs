/*
 * Covers the advent calendar from claiming a door to the end reward, the calendar date and a
 * guest's merge into a social account. Tests start a server on a chosen calendar day, play the
 * cards a claim requires, then claim doors and compare the answered state, wallet and ledger. The
 * door contents are configured so that payouts can be worked out: either 250 tokens behind each
 * door, or an elf behind each. Time moves only through the server's clock or the demo clock's
 * offset, so cards must be played on the day they are meant to count for.
 */
using System.Net;
using Quillory.Server.Tests.Support;
using static Quillory.Server.Tests.Support.Promotions;

namespace Quillory.Server.Tests.Promotions;

[Collection(PromotionTestCollection.Name)]
public sealed class AdventCalendarTests
{
    // Every door holds 250 tokens, so what a claim pays is known.
    private static Dictionary<string, object> TokenDoors() => new() { ["elves"] = 0, ["prizes"] = new[] { new { type = "token", amount = 250, weight = 1 } } };

    // Every door holds an elf, worth 1000 tokens at the end.
    private static Dictionary<string, object> ElfDoors() => new() { ["elves"] = 20, ["tokensPerElf"] = 1000 };

    /// <summary>
    /// Cards is how many are played before the claim, AdFor the promotion whose ad is watched (null
    /// for none), and a null Error means the claim must succeed. The test also branches on two of
    /// the names, "cards played yesterday" and "a door opened already", so renaming those cases
    /// changes their preparation.
    /// </summary>
    public sealed record ClaimCase(string Name, int Door, int Cards, string? AdFor, HttpStatusCode Status, string? Error)
    {
        public override string ToString() => Name;
    }

    // The server is on 2019-12-05: door 5 is today's.
    private static readonly ClaimCase[] Claims =
    [
        new("today's door", 5, 3, null, HttpStatusCode.OK, null),
        new("a missed door after an ad", 2, 3, AdventAd, HttpStatusCode.OK, null),
        new("a missed door without an ad", 2, 3, null, HttpStatusCode.Forbidden, "watch the rewarded ad first"),
        new("a missed door after an ad for the chests", 2, 3, BingoAd, HttpStatusCode.Forbidden, "the ad receipt is for another reward"),
        new("a future door", 6, 3, AdventAd, HttpStatusCode.Conflict, "that door is not open yet"),
        new("a door opened already", 5, 3, null, HttpStatusCode.Conflict, "that door is open already"),
        new("too few cards today", 5, 2, null, HttpStatusCode.Conflict, "play 1 more card today"),
        new("cards played yesterday", 5, 0, null, HttpStatusCode.Conflict, "play 3 more cards today"),
        new("no such door", 21, 3, null, HttpStatusCode.NotFound, "no such door"),
    ];

    public static TheoryData<string, ClaimCase> ClaimData() => Dialects.Cross(Claims);

    [Theory]
    [MemberData(nameof(ClaimData))]
    public async Task A_door_opens_only_on_or_after_its_day_with_the_days_cards_and_an_ad_when_missed_and_pays_into_the_answered_wallet(string dialect, ClaimCase test)
    {
        // For "cards played yesterday" the server starts on day 4, three cards are played there,
        // and the clock moves one day. Door 5 is then today's, but none of the cards count, so the
        // refusal asks for all 3.
        await using var server = await StartAsync(dialect, adventDay: test.Name == "cards played yesterday" ? 4 : 5, advent: TokenDoors());
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, test.Name == "cards played yesterday" ? 3 : test.Cards);
        if (test.Name == "cards played yesterday")
            server.Clock.Advance(TimeSpan.FromDays(1));
        if (test.Name == "a door opened already")
            Answers.IsSuccess(HttpStatusCode.OK, (await server.ClaimAsync(Advent, player, 5)).Answer);
        // An ad for the chests gives a real receipt too, so that case tests what the receipt is
        // for and not whether there is one.
        var receipt = test.AdFor is null ? null : await server.WatchRewardedAdAsync(player.Token, test.AdFor);
        // Taken after all preparation, including the earlier claim of door 5, so a difference can
        // only come from the claim under test.
        var before = await server.PromotionSnapshotAsync();

        var (status, answer) = await server.ClaimAsync(Advent, player, test.Door, receipt);

        Assert.Equal(test.Status, status);
        if (test.Error is not null)
        {
            Assert.Equal(test.Error, Answers.ErrorMessage(answer));
            Assert.Equal(before, await server.PromotionSnapshotAsync());
            return;
        }
        var advent = answer.GetProperty("promoState").GetProperty("advent");
        // Doors are numbered from 1 and the days array from 0.
        var door = advent.GetProperty("days")[test.Door - 1];
        Assert.Equal(("token", 250, true), (door.GetProperty("type").GetString(), door.GetProperty("amount").GetInt32(), door.GetProperty("isClaimed").GetBoolean()));
        Assert.Equal((1, 250), (advent.GetProperty("doorsOpened").GetInt32(), advent.GetProperty("tokensEarned").GetInt32()));
        Assert.Equal(250, answer.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Claims_of_one_door_sent_at_once_pay_once(string dialect)
    {
        await using var server = await StartAsync(dialect, adventDay: 5, advent: TokenDoors());
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        // Fetches the calendar once beforehand, since the doors are drawn at the first fetch; the
        // eight claims then compete only for the door.
        await server.StateAsync(Advent, player);

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.ClaimAsync(Advent, player, 5)));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // The losers must get the ordinary refusal, not a server error from a conflict in the
        // database.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal("that door is open already", Answers.ErrorMessage(a.Answer)));
        // One ledger entry and a balance of 250 together show a single payment; eight would have
        // made 2000.
        Assert.Single(await server.LedgerKeysAsync(player.PlayerId));
        Assert.Equal(250, (await server.StateAsync(Advent, player)).Answer.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// The text both names the case and selects the path through the test.
    /// </summary>
    public static TheoryData<string, string> CompletionData() => Dialects.Cross(new[] { "door 20 opened", "the season ended" });

    [Theory]
    [MemberData(nameof(CompletionData))]
    public async Task The_end_reward_is_paid_once_when_the_calendar_completes_and_the_acknowledgement_only_marks_it_seen(string dialect, string completion)
    {
        // Door 20 is the last, so opening it on day 20 completes the calendar at once. The other
        // case opens door 19 on day 19 and lets the season run out.
        await using var server = await StartAsync(dialect, adventDay: completion == "door 20 opened" ? 20 : 19, advent: ElfDoors());
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        var (_, claimed) = await server.ClaimAsync(Advent, player, completion == "door 20 opened" ? 20 : 19);
        if (completion == "the season ended")
        {
            Assert.False(claimed.GetProperty("promoState").GetProperty("advent").GetProperty("isPromoComplete").GetBoolean());
            // Two days take the calendar from day 19 to day 21, its end date. The state fetch that
            // follows is enough to complete it and pay, with no claim needed.
            server.Clock.Advance(TimeSpan.FromDays(2));
            (_, claimed) = await server.StateAsync(Advent, player);
        }

        var advent = claimed.GetProperty("promoState").GetProperty("advent");
        Assert.True(advent.GetProperty("isPromoComplete").GetBoolean());
        Assert.False(advent.GetProperty("hasBeenNotified").GetBoolean());
        // Only one door was opened, so one elf at 1000 tokens each gives 1000, though all twenty
        // doors hold an elf.
        Assert.Equal((1, 1000), (advent.GetProperty("currentElfCount").GetInt32(), advent.GetProperty("promoCompleteReward").GetProperty("tokens").GetInt32()));
        // The reward is in the wallet before any acknowledgement has been sent.
        Assert.Equal(1000, claimed.GetProperty("wallet").GetProperty("coins").GetInt32());

        var (acknowledged, _) = await server.AcknowledgeAsync(Advent, player);
        // Repeated on purpose: the balance checked below must still be 1000 after two
        // acknowledgements.
        await server.AcknowledgeAsync(Advent, player);
        var (_, after) = await server.StateAsync(Advent, player);
        // Door 18 was missed and comes with a proper ad receipt, so the refusal can only be about
        // the calendar being over. In the "door 20 opened" case the clock is still on day 20:
        // completion closes the calendar, not just the date.
        var (late, lateAnswer) = await server.ClaimAsync(Advent, player, 18, await server.WatchRewardedAdAsync(player.Token, AdventAd));

        Assert.Equal(HttpStatusCode.OK, acknowledged);
        Assert.True(after.GetProperty("promoState").GetProperty("advent").GetProperty("hasBeenNotified").GetBoolean());
        Assert.Equal(1000, after.GetProperty("wallet").GetProperty("coins").GetInt32());
        Assert.Equal((HttpStatusCode.Conflict, "the advent calendar is over"), (late, Answers.ErrorMessage(lateAnswer)));
        // Exactly one ledger key may end in ":end", whichever way the calendar was completed.
        Assert.Single(await server.LedgerKeysAsync(player.PlayerId), key => key.EndsWith(":end", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are the calendar day at server start, the days the clock then advances, and the
    /// expected date. Day 1 plus 3 days gives 2019-12-04; day 0 is the day before the start.
    /// </summary>
    public static TheoryData<int, int, string> ClockData() => new()
    {
        { 1, 0, "2019-12-01" },
        { 5, 0, "2019-12-05" },
        { 1, 3, "2019-12-04" },
        // Configured to start tomorrow: still November in the game, so every door is locked.
        { 0, 0, "2019-11-30" },
    };

    [Theory]
    [MemberData(nameof(ClockData))]
    public async Task The_calendar_date_maps_the_configured_start_onto_the_first_of_december_2019(int adventDay, int daysLater, string expected)
    {
        await using var server = await StartAsync(Dialects.Sqlite, adventDay: adventDay);
        var player = await server.LoginGuestAsync("device-a");
        server.Clock.Advance(TimeSpan.FromDays(daysLater));

        var advent = (await server.StateAsync(Advent, player)).Answer.GetProperty("promoState").GetProperty("advent");

        // The start and end dates stay the same in all cases; only the current date moves.
        Assert.Equal((expected, "2019-12-01", "2019-12-21"),
            (advent.GetProperty("currentDate").GetString(), advent.GetProperty("startDate").GetString(), advent.GetProperty("endDate").GetString()));
    }

    [Fact]
    public async Task The_demo_clock_moves_the_calendar_date_and_the_day_its_cards_count_for()
    {
        // The offset is two days, so a server started on day 1 plays on day 3.
        await using var server = await StartAsync(Dialects.Sqlite, adventDay: 1, advent: TokenDoors(),
            prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "democlock.json"), """{"offset": "2.00:00:00"}"""),
            configure: options => (options.DemoClock, options.EnvironmentName) = (true, "Staging"));
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);

        // No ad receipt is passed, so door 3 opens only if it counts as today's and the three
        // cards were counted for that same shifted day.
        var (status, answer) = await server.ClaimAsync(Advent, player, 3);

        Answers.IsSuccess(status, answer);
        Assert.Equal("2019-12-03", answer.GetProperty("promoState").GetProperty("advent").GetProperty("currentDate").GetString());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_doors_are_drawn_once_at_the_first_fetch_and_what_they_hold_is_sent_only_once_opened(string dialect)
    {
        // Six elves among twenty doors leaves the other fourteen to the default prizes.
        await using var server = await StartAsync(dialect, adventDay: 5, advent: new() { ["elves"] = 6 });
        var player = await server.LoginGuestAsync("device-a");

        var (_, first) = await server.StateAsync(Advent, player);
        var drawn = await DoorsAsync(server);
        await server.StateAsync(Advent, player);

        Assert.Equal(20, drawn.Count);
        Assert.Equal(6, drawn.Count(kind => kind == "elf"));
        // The second fetch must not draw again, so the stored kinds match slot by slot.
        Assert.Equal(drawn, await DoorsAsync(server));
        // Door kinds are already stored at this point, yet an unopened door is sent blank,
        // including doors 1 to 5 whose day has come.
        Assert.All(first.GetProperty("promoState").GetProperty("advent").GetProperty("days").EnumerateArray(),
            door => Assert.Equal("""{"type":"","amount":0,"isClaimed":false,"hasEnteredRaffle":false}""", door.GetRawText()));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guests_calendar_and_cards_of_the_day_move_with_its_merge_so_nothing_opens_or_pays_twice(string dialect)
    {
        await using var server = await StartAsync(dialect, adventDay: 5, advent: TokenDoors());
        var guest = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(guest, 3);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.ClaimAsync(Advent, guest, 5)).Answer);
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-GuestToFacebookLogin", guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Answer);
        // Pairs the social session's token with the social account's id, so the claim helpers act
        // as the merged account.
        var merged = new GuestLogin(await server.LogInToGameAsync(anna.AccessToken), null, anna.UserId);

        var (again, refusal) = await server.ClaimAsync(Advent, merged, 5);
        // No cards are played after the merge, so this succeeds only if the guest's three cards of
        // the day moved along.
        var (missed, answer) = await server.ClaimAsync(Advent, merged, 4, await server.WatchRewardedAdAsync(merged.Token, AdventAd));

        Assert.Equal((HttpStatusCode.Conflict, "that door is open already"), (again, Answers.ErrorMessage(refusal)));
        Answers.IsSuccess(missed, answer);
        // One door opened as a guest and one after the merge: 2 doors at 250 tokens make 500.
        Assert.Equal((2, 500), (answer.GetProperty("promoState").GetProperty("advent").GetProperty("doorsOpened").GetInt32(),
            answer.GetProperty("wallet").GetProperty("coins").GetInt32()));
    }

    /// <summary>
    /// Reads the drawn kinds directly from storage, as the answers hide them. Ordering by slot
    /// makes two reads comparable. It does not filter by player, so it suits a test where a single
    /// player has a calendar.
    /// </summary>
    private static Task<IReadOnlyList<string>> DoorsAsync(RunningServer server) =>
        server.Get<Storage.Database>().ReadAsync(
            sql => sql.ListAsync<string>("SELECT kind FROM promo_slots WHERE promo = 'advent' ORDER BY slot"), CancellationToken.None);
}
