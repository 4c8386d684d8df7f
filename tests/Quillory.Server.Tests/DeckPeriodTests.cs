/*
 * Checks when a player's deck is replaced, how extra cards are limited, and that the money wins
 * dealt follow the player's win sequence. Most tests run a server, move its clock with SetClock
 * across refresh times and compare the JSON answers through Cards, CardCount and CardNames, where
 * the card name serves as a card's identity. Several send requests in parallel and then count
 * database rows, since equal answers alone would not show a deck or sequence stored twice. The
 * period calculation itself is tested without a server, from a table of cases.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Quillory.Server.Cards;
using Quillory.Server.Config;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class DeckPeriodTests
{
    private const string CardState = "Quillory-live-getCardState";
    private const string WinSequence = "Quillory-live-getWinSequence";

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_deck_stays_the_same_within_a_refresh_period_and_a_new_one_is_dealt_at_each_refresh_time(string dialect)
    {
        // The default settings refresh at 00:00 and 12:00 UTC.
        await using var server = await RunningServer.StartAsync(dialect);
        // Midnight UTC of the server's own day, so the times below fall at known places around the
        // refreshes whatever day the clock starts on.
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        SetClock(server, today.AddHours(11).AddMinutes(58));
        var a = await server.LoginGuestAsync("device-a");
        var fetch = new { FBid = "device-a", newTokenEconomy = true };

        var (_, morning) = await server.CallAsync(CardState, a.Token, fetch);
        var receipt = await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards);
        var (_, extra) = await server.CallWithReceiptAsync(CardState, a.Token, new { FBid = "device-a", getExtraCards = true, newTokenEconomy = true }, receipt);
        // The last second before the noon refresh: the deck, extra cards included, must still be
        // the same.
        SetClock(server, today.AddHours(11).AddMinutes(59).AddSeconds(59));
        var (_, lastSecond) = await server.CallAsync(CardState, a.Token, fetch);
        SetClock(server, today.AddHours(12));
        var (_, noon) = await server.CallAsync(CardState, a.Token, fetch);
        SetClock(server, today.AddHours(23).AddMinutes(59));
        var (_, evening) = await server.CallAsync(CardState, a.Token, fetch);
        SetClock(server, today.AddDays(1));
        var (_, midnight) = await server.CallAsync(CardState, a.Token, fetch);

        // Twelve cards plus five extra make 17, and one of the two extra-card requests of the
        // period is used up.
        Assert.Equal((17, 1), (CardNames(extra).Count, extra.GetProperty("refreshesRemaining").GetInt32()));
        // Comparing the raw JSON also catches a changed order or changed contents, which a
        // comparison of names would miss.
        Assert.Equal(extra.GetRawText(), lastSecond.GetRawText());
        Assert.Equal(12, CardNames(noon).Count);
        Assert.Empty(CardNames(noon).Intersect(CardNames(lastSecond)));
        // The allowance starts afresh with the new deck, and the five extra cards of the morning
        // are not carried over.
        Assert.Equal(2, noon.GetProperty("refreshesRemaining").GetInt32());
        Assert.Equal(noon.GetRawText(), evening.GetRawText());
        Assert.Empty(CardNames(midnight).Intersect(CardNames(noon)));
        // The onboarding card is the exception: it stays the same through the refreshes, which is
        // why the query below leaves it out.
        Assert.All(new[] { noon, midnight }, deck =>
            Assert.Equal(morning.GetProperty("onBoardingCard").GetRawText(), deck.GetProperty("onBoardingCard").GetRawText()));
        // Only the period before the current one stays stored, for plays that were under way at the refresh.
        var stored = await server.Get<Database>().ReadAsync(sql => sql.ListAsync<string>(
            "SELECT card_name FROM deck_cards WHERE player_id = 'device-a' AND is_onboarding = 0"), CancellationToken.None);
        // Noon and midnight give 24 names; the 17 of the morning must be gone. Both sides are
        // sorted because the query sets no order.
        Assert.Equal(CardNames(noon).Concat(CardNames(midnight)).Order(), stored.Order());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Fetches_sent_at_once_after_a_refresh_time_all_get_the_one_new_deck(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        SetClock(server, today.AddHours(1));
        var a = await server.LoginGuestAsync("device-a");
        var fetch = new { FBid = "device-a", newTokenEconomy = true };
        // Deals the first deck, so that the burst below has an old deck to replace.
        var (_, before) = await server.CallAsync(CardState, a.Token, fetch);

        SetClock(server, today.AddHours(12));
        // Eight requests find the old deck out of date at the same moment, and one of them may
        // deal while the others must answer with its result.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(CardState, a.Token, fetch)));

        Assert.All(answers, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.Single(answers.Select(answer => answer.Answer.GetRawText()).Distinct());
        Assert.Empty(CardNames(answers[0].Answer).Intersect(CardNames(before)));
        var (stored, dealt) = await server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM deck_cards WHERE is_onboarding = 0"),
            await sql.SingleAsync<long>("SELECT cards_dealt FROM card_states")), CancellationToken.None);
        // Twelve cards of the old period and twelve of the new one. A second deal in the race
        // would make the rows or the counter 36, even if the answers happened to agree.
        Assert.Equal((24L, 24L), (stored, dealt));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Extra_card_requests_sent_at_once_are_limited_per_period_and_the_next_period_allows_them_again(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        SetClock(server, today.AddHours(1));
        var a = await server.LoginGuestAsync("device-a");
        var extra = new { FBid = "device-a", getExtraCards = true, newTokenEconomy = true };

        // Ten receipts are fetched beforehand, one per request, so a refusal in the burst comes
        // from the limit and not from a missing or reused receipt.
        var receipts = await server.WatchRewardedAdsAsync(a.Token, RewardedAds.ExtraCards, 10);
        var burst = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => server.CallWithReceiptAsync(CardState, a.Token, extra, receipts[i])));
        SetClock(server, today.AddHours(12).AddMinutes(1));
        // The first request of the new period asks for extra cards straight away, so it has to
        // deal the new deck and add to it in one go.
        var (nextStatus, next) = await server.CallWithReceiptAsync(CardState, a.Token, extra, await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards));

        Assert.Equal(2, burst.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(burst.Where(r => r.Status != HttpStatusCode.OK), r =>
        {
            Assert.Equal(HttpStatusCode.Conflict, r.Status);
            Assert.Equal("no extra cards are left in this period", Answers.ErrorMessage(r.Answer));
        });
        // The two accepted answers come back in no fixed order, so the larger deck is taken as the
        // later one: 12 + 5 + 5 = 22, with no request left.
        var final = burst.Where(r => r.Status == HttpStatusCode.OK).Select(r => r.Answer).MaxBy(CardCount);
        Assert.Equal((22, 0), (CardCount(final), final.GetProperty("refreshesRemaining").GetInt32()));
        Answers.IsSuccess(nextStatus, next);
        Assert.Equal((17, 1), (CardCount(next), next.GetProperty("refreshesRemaining").GetInt32()));
        Assert.Empty(CardNames(next).Intersect(CardNames(final)));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_money_wins_dealt_over_periods_and_extra_cards_are_exactly_those_of_the_players_win_sequence(string dialect)
    {
        // The file is written before the server starts. Four cards a deck do not divide the cycle
        // of seven, so cycles run across deck borders. The shown money prize of 0.75 is none of
        // the sequence's amounts, so a win paid from the wrong list fails the amount check.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "deck.json"), """
            {
              "designs": ["cherry", "crown"], "cardsPerDeck": 4,
              "moneyPrizeShare": 0.5, "tokenWinChance": 0.5,
              "tokenPrizes": [{"amount": 500, "weight": 1}], "moneyPrizes": [{"amount": 0.75, "weight": 1}],
              "bonusTokens": [{"amount": 50, "weight": 1}],
              "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 7},
              "winSequence": {"cycleLength": 7, "amounts": [0.1, 0.25, 2]}
            }
            """));
        var today = new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        SetClock(server, today.AddHours(1));
        var a = await server.LoginGuestAsync("device-a");
        var fetch = new { FBid = "device-a", newTokenEconomy = true };
        var extra = new { FBid = "device-a", getExtraCards = true, newTokenEconomy = true };

        // Dealt in this order: 4 cards, 5 extra, then 4 in each of three more periods: 21 cards, three cycles.
        var dealt = new List<JsonElement>();
        var (_, first) = await server.CallAsync(CardState, a.Token, fetch);
        var (_, withExtra) = await server.CallWithReceiptAsync(CardState, a.Token, extra, await server.WatchRewardedAdAsync(a.Token, RewardedAds.ExtraCards));
        // This answer already holds the first four cards, so adding the first answer too would
        // count them twice and shift the later card numbers.
        dealt.AddRange(Cards(withExtra));
        for (var period = 1; period <= 3; period++)
        {
            // Periods 1 to 3 land on hours 13, 25 and 37 after midnight, one hour past a refresh
            // each, so a fetch deals exactly one new deck.
            SetClock(server, today.AddHours(12 * period + 1));
            var (_, deck) = await server.CallAsync(CardState, a.Token, fetch);
            dealt.AddRange(Cards(deck));
        }
        var (status, sequence) = await server.CallAsync(WinSequence, a.Token, new { FBid = "device-a" });
        var (_, again) = await server.CallAsync(WinSequence, a.Token, new { FBid = "device-a" });

        Answers.IsSuccess(status, sequence);
        Assert.Equal(sequence.GetRawText(), again.GetRawText());
        // Extra cards must be added behind the existing ones, because a card's place in the list
        // is taken as its number in the sequence below.
        Assert.Equal(Cards(first).Select(c => c.GetRawText()), dealt.Take(4).Select(c => c.GetRawText()));
        Assert.Equal(7, sequence.GetProperty("lastCardNumber").GetInt32());
        var wins = sequence.GetProperty("Wins").EnumerateArray()
            .ToDictionary(w => w.GetProperty("cardNumber").GetInt32(), w => w.GetProperty("amount").GetDecimal());
        Assert.Equal([0.1m, 0.25m, 2m], wins.Values.Order());
        Assert.All(wins.Keys, number => Assert.InRange(number, 1, 7));
        Assert.Equal(21, dealt.Count);
        for (var i = 0; i < dealt.Count; i++)
        {
            var card = dealt[i];
            // A card can show a money prize and still lose, so the prize type alone is not enough;
            // the main prize must also be won.
            var paysMoney = card.GetProperty("winMain").GetBoolean() && card.GetProperty("mainPrizeType").GetString() == "m";
            // List places start at 0 and sequence numbers at 1, and the sequence repeats after
            // seven cards: place 6 is card 7, and place 7 is card 1 of the next cycle.
            var inSequence = wins.TryGetValue(i % 7 + 1, out var amount);
            Assert.True(paysMoney == inSequence, $"card {i + 1}: pays money {paysMoney}, in the sequence {inSequence}");
            if (inSequence)
                Assert.Equal(amount, decimal.Parse(card.GetProperty("mainPrizeInfo").GetString()!, CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_win_sequence_asked_for_before_any_deck_deals_the_deck_it_belongs_to_and_answers_the_default_cycle(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");

        // No deck has been fetched yet, so the four requests race to create the first one and must
        // agree on a single sequence.
        var sequences = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => server.CallAsync(WinSequence, a.Token, new { FBid = "device-a" })));
        var (_, deck) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        Assert.All(sequences, s => Answers.IsSuccess(s.Status, s.Answer));
        Assert.Single(sequences.Select(s => s.Answer.GetRawText()).Distinct());
        var sequence = sequences[0].Answer;
        // Names and order are both compared, so an added, renamed or moved member fails.
        Assert.Equal(["lastCardNumber", "Wins"], sequence.EnumerateObject().Select(m => m.Name));
        Assert.Equal(120, sequence.GetProperty("lastCardNumber").GetInt32());
        var numbers = sequence.GetProperty("Wins").EnumerateArray().Select(w => w.GetProperty("cardNumber").GetInt32()).ToList();
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(0.55m, sequence.GetProperty("Wins").EnumerateArray().Sum(w => w.GetProperty("amount").GetDecimal()));
        Assert.Equal(12, CardCount(deck));
        // One cycle takes five rows here; a cycle stored by more than one of the racing requests
        // would raise the count.
        Assert.Equal(5, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM money_win_sequences"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guests_win_sequence_moves_with_their_deck_into_the_social_login_they_merge_into(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        // Linking comes before the merge; with it, the guest's token can also be used in a call
        // for anna's id.
        await server.LinkAsync(guest.Token, anna.AccessToken);
        var (_, guestSequence) = await server.CallAsync(WinSequence, guest.Token, new { FBid = "device-a" });
        // Anna gets a sequence of her own before the merge, so the merge has to replace one and
        // not just fill a gap.
        await server.CallAsync(WinSequence, guest.Token, new { FBid = anna.UserId });

        var (status, merged) = await server.CallAsync("Quillory-GuestToFacebookLogin", guest.Token, new { guestID = "device-a", FBid = anna.UserId });
        var (_, annaSequence) = await server.CallAsync(WinSequence, await server.LogInToGameAsync(anna.AccessToken), new { FBid = anna.UserId });

        Answers.IsSuccess(status, merged);
        Assert.Equal(guestSequence.GetRawText(), annaSequence.GetRawText());
        // Five rows are one player's cycle, so one of the two sequences must have been removed and
        // not left behind.
        Assert.Equal(5, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM money_win_sequences"), CancellationToken.None));
    }

    /// <summary>
    /// Now and Start are UTC texts and Times are hours and minutes of the day, kept as plain values
    /// so that out-of-range ones can be listed too.
    /// </summary>
    public sealed record PeriodCase(string Name, string Now, (int Hours, int Minutes)[] Times, string Start)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The latest refresh may lie on the day before: at 05:00 with refreshes at 06:30 and 18:15,
    /// the period began at 18:15 yesterday. In the out-of-range row, 6:60 read as 07:00 would equal
    /// the current time and win, so the expected 05:00 proves it is dropped. Without a usable time
    /// the start is the Unix epoch, which keeps a single period running.
    /// </summary>
    private static readonly PeriodCase[] PeriodCases =
    [
        new("a minute before a refresh", "2030-05-10T11:59:00Z", [(0, 0), (12, 0)], "2030-05-10T00:00:00Z"),
        new("exactly at a refresh", "2030-05-10T12:00:00Z", [(0, 0), (12, 0)], "2030-05-10T12:00:00Z"),
        new("exactly at midnight", "2030-05-11T00:00:00Z", [(0, 0), (12, 0)], "2030-05-11T00:00:00Z"),
        new("before the first refresh of the day", "2030-05-10T05:00:00Z", [(6, 30), (18, 15)], "2030-05-09T18:15:00Z"),
        new("unsorted with a repeat", "2030-05-10T07:00:00Z", [(18, 0), (6, 0), (6, 0)], "2030-05-10T06:00:00Z"),
        new("across a year end", "2031-01-01T03:00:00Z", [(22, 0)], "2030-12-31T22:00:00Z"),
        new("out-of-range times are left out", "2030-05-10T07:00:00Z", [(24, 0), (6, 60), (-1, 0), (5, 0)], "2030-05-10T05:00:00Z"),
        new("no refresh times: one endless period", "2030-05-10T07:00:00Z", [], "1970-01-01T00:00:00Z"),
        new("only unusable times: one endless period", "2030-05-10T07:00:00Z", [(25, 0)], "1970-01-01T00:00:00Z"),
    ];

    public static TheoryData<PeriodCase> PeriodCaseData() => [.. PeriodCases];

    [Theory]
    [MemberData(nameof(PeriodCaseData))]
    public void A_period_starts_at_the_latest_refresh_time_at_or_before_now(PeriodCase period)
    {
        var times = period.Times.Select(t => new RefreshTime { hours = t.Hours, minutes = t.Minutes });

        var start = RefreshPeriods.StartOf(DateTimeOffset.Parse(period.Now, CultureInfo.InvariantCulture), times);

        // DateTimeOffset equality compares instants, so a start with another offset but the same
        // moment would pass.
        Assert.Equal(DateTimeOffset.Parse(period.Start, CultureInfo.InvariantCulture), start);
    }

    /// <summary>
    /// Refused rules: a length that is zero, negative, missing or 10001; three wins for a cycle of
    /// two cards; an amount of 0.001, below one minor unit; and an amount of zero.
    /// </summary>
    [Theory]
    [InlineData("""{"cycleLength": 0, "amounts": []}""")]
    [InlineData("""{"cycleLength": -3, "amounts": [0.1]}""")]
    [InlineData("""{"amounts": [0.1]}""")]
    [InlineData("""{"cycleLength": 2, "amounts": [0.1, 0.1, 0.1]}""")]
    [InlineData("""{"cycleLength": 10, "amounts": [0.001]}""")]
    [InlineData("""{"cycleLength": 10, "amounts": [0]}""")]
    [InlineData("""{"cycleLength": 10001, "amounts": []}""")]
    public async Task A_win_sequence_rule_that_cannot_make_a_sound_cycle_leaves_the_default_rules_in_place(string rule)
    {
        // With two dollar signs, doubled braces insert the rule and single ones stay plain JSON.
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite, prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "deck.json"), $$"""
            {
              "designs": ["cherry"], "cardsPerDeck": 3, "moneyPrizeShare": 0, "tokenWinChance": 0,
              "tokenPrizes": [{"amount": 500, "weight": 1}], "bonusTokens": [{"amount": 50, "weight": 1}],
              "onboardingCard": {"fileName": "cherry", "tokens": 77, "bonusTokens": 7},
              "winSequence": {{rule}}
            }
            """));
        var a = await server.LoginGuestAsync("device-a");

        var (_, sequence) = await server.CallAsync(WinSequence, a.Token, new { FBid = "device-a" });
        var (_, deck) = await server.CallAsync(CardState, a.Token, new { FBid = "device-a", newTokenEconomy = true });

        Assert.Equal(120, sequence.GetProperty("lastCardNumber").GetInt32());
        // The file asks for three cards a deck, so twelve shows that its other settings are
        // dropped along with the bad rule.
        Assert.Equal(12, CardCount(deck));
    }

    /// <summary>
    /// The clock is moved by a difference, so the target is worked out from its present time; the
    /// tests go on from one time to a later one.
    /// </summary>
    private static void SetClock(RunningServer server, DateTimeOffset at) => server.Clock.Advance(at - server.Clock.GetUtcNow());

    private static IEnumerable<JsonElement> Cards(JsonElement state) => state.GetProperty("cards").EnumerateArray();

    private static int CardCount(JsonElement state) => state.GetProperty("cards").GetArrayLength();

    private static List<string> CardNames(JsonElement state) => Cards(state).Select(c => c.GetProperty("cardName").GetString()!).ToList();
}
