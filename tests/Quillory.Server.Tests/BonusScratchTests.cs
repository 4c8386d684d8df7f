/*
 * Plays the daily bonus stack against a running server on each database dialect. A test requests
 * the stack, takes the card ids from the answer and reports cards as done one by one or eight
 * times at once; the concurrent calls show that dealing, paying and opening the gate happen once.
 * The server's test clock is advanced to cross the refresh hour or reach the next day. The
 * function names and the StartAsync helper are used unqualified through the static import of
 * EggEvents, and Rules sets the gate, the refresh hour and the grand prize chance for each test.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using static Quillory.Server.Tests.Support.EggEvents;

namespace Quillory.Server.Tests;

/// <summary>The bonus scratch stack: its daily set and refresh hour, cards paid by the server's figure, the grand prize once, the gate.</summary>
public sealed class BonusScratchTests
{
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_stack_is_made_once_a_day_and_anew_at_the_refresh_hour(string dialect)
    {
        // The clock starts at 01:00, before the 06:00 refresh: until then the stack is yesterday's.
        await using var server = await StartAsync(dialect, new Rules { BonusRefreshHour = 6 }, fixedDeal: false);
        var a = await server.LoginGuestAsync("device-a");

        // Eight first requests race to create the day's stack; they must agree on the same six ids
        // in the same order.
        var first = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId })));
        // 01:00 plus five hours less a second is 05:59:59, the last moment of the old stack. The
        // further second below reaches 06:00:00, where the new one is due.
        server.Clock.Advance(TimeSpan.FromHours(5) - TimeSpan.FromSeconds(1));
        var (_, beforeRefresh) = await server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId });
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var (_, afterRefresh) = await server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId });

        Assert.All(first, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        var ids = CardIds(first[0].Answer, "cards");
        Assert.Equal(6, ids.Distinct().Count());
        Assert.All(first, answer => Assert.Equal(ids, CardIds(answer.Answer, "cards")));
        Assert.Equal(6, first[0].Answer.GetProperty("nextRefresh").GetInt64());
        Assert.Equal(ids, CardIds(beforeRefresh, "cards"));
        Assert.Empty(CardIds(afterRefresh, "cards").Intersect(ids));
        // Two stacks of six. More would mean that the race dealt extra cards, even if the answers
        // had agreed.
        Assert.Equal(12L, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM egg_cards"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_card_pays_its_eggs_by_the_servers_figure_once_and_the_grand_prize_pays_the_jackpot_once(string dialect)
    {
        // The fixed deal: five eggs on each card, the grand prize on the last while the player has not won it.
        await using var server = await StartAsync(dialect, new Rules(Threshold: 99) { BonusGrandPrizeChance = 1 });
        var a = await server.LoginGuestAsync("device-a");
        var (_, stack) = await server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId });
        var ids = CardIds(stack, "cards");

        // The client claims a million tokens for this card and 0 for the others; the totals show
        // that its figure has no influence either way.
        var first = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[0], tokens = 1_000_000 })));
        // The range takes the cards at index 1 to 4, leaving the last one, which holds the grand
        // prize, for its own race.
        foreach (var id in ids[1..5])
            await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = id, tokens = 0 });
        var grand = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[5], tokens = 0 })));
        server.Clock.Advance(TimeSpan.FromDays(1));
        var (_, nextDay) = await server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId });

        Assert.All(first.Concat(grand), answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.Equal(
            [(5, false), (5, false), (5, false), (5, false), (5, false), (0, true)],
            stack.GetProperty("cards").EnumerateArray().Select(c => (c.GetProperty("NumberOfEggs").GetInt32(), c.GetProperty("GrandPrize").GetBoolean())));
        Assert.Equal(5, first[0].Answer.GetProperty("cards").GetArrayLength());
        // Five cards at 500 tokens make 2500, and the jackpot adds 5000. The list is empty because
        // no card is left to play.
        Assert.Equal("""{"cards":[],"tokens":7500}""", grand[0].Answer.GetRawText());
        // The chance is still 1, so only the earlier win can keep the grand prize out of the next
        // day's stack.
        Assert.DoesNotContain(nextDay.GetProperty("cards").EnumerateArray(), c => c.GetProperty("GrandPrize").GetBoolean());
        // Six ledger rows, one for each card: the 16 racing calls on the first and last card added
        // no second payment.
        Assert.Equal("6|7500", await server.Get<Database>().ReadAsync(async sql => string.Join("|",
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger"),
            await sql.SingleAsync<long>("SELECT SUM(coins_delta) FROM wallet_ledger")), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_gate_holds_the_next_card_until_an_ad_or_tokens_open_it_and_refuses_cards_of_other_days(string dialect)
    {
        // With this threshold the first two cards play freely and the third is held until the gate
        // is opened.
        await using var server = await StartAsync(dialect, new Rules(Threshold: 2, Between: 2));
        var a = await server.LoginGuestAsync("device-a");
        var (_, stack) = await server.CallAsync(BonusStack, a.Token, new { FBid = a.PlayerId });
        var ids = CardIds(stack, "cards");
        foreach (var id in ids[..2])
            await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = id, tokens = 0 });

        var (heldStatus, held) = await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[2], tokens = 0 });
        // Two cards earned 2 x 500 = 1000 tokens and opening the gate costs 100, so all eight
        // answers must show 900. A second charge would show 800.
        var paid = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.CallAsync(BonusMoreCards, a.Token, new { FBid = a.PlayerId })));
        var (_, third) = await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[2], tokens = 0 });
        await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[3], tokens = 0 });
        // An ad receipt opens the gate without a charge: 900 + 500 = 1400 after the third card, +
        // 500 = 1900 after the fourth, and still 1900 here.
        var (adStatus, byAd) = await server.CallWithReceiptAsync(BonusMoreCards, a.Token, new { FBid = a.PlayerId },
            await server.WatchRewardedAdAsync(a.Token, BonusPlacement));
        server.Clock.Advance(TimeSpan.FromDays(1));
        // This card was not played before the day changed, so the 404 comes from its being in an
        // old set and not from its being done already.
        var (oldStatus, old) = await server.CallAsync(BonusDone, a.Token, new { FBid = a.PlayerId, cardId = ids[4], tokens = 0 });

        Assert.Equal((HttpStatusCode.Conflict, "watch a rewarded ad or pay tokens to play on"), (heldStatus, Answers.ErrorMessage(held)));
        Assert.All(paid, answer => Answers.IsSuccess(answer.Status, answer.Answer));
        Assert.All(paid, answer => Assert.Equal(900, answer.Answer.GetProperty("tokens").GetInt32()));
        Assert.Equal(1400, third.GetProperty("tokens").GetInt32());
        Answers.IsSuccess(adStatus, byAd);
        Assert.Equal(1900, byAd.GetProperty("tokens").GetInt32());
        Assert.Equal((HttpStatusCode.NotFound, "the card is not in today's set"), (oldStatus, Answers.ErrorMessage(old)));
    }
}
