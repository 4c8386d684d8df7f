/*
 * Checks how the bingo chests open, pay and roll over, by running a real server with a movable
 * clock and calling it as a logged-in guest. Two modes are covered: in daily mode the day of the
 * cycle decides which chest is open, and in free-chest mode a 22-hour wait does. The tests share
 * no state: they start their own server, choose the cycle day and chest settings, play three
 * cards, then claim or read the state and compare the JSON answer. Database snapshots and ledger
 * keys show that refused or repeated requests paid nothing. All but the last test run once per
 * database dialect.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Tests.Support;
using static Quillory.Server.Tests.Support.Promotions;

namespace Quillory.Server.Tests.Promotions;

[Collection(PromotionTestCollection.Name)]
public sealed class BingoChestsTests
{
    /// <summary>
    /// The list holds a single prize and no chest is an item, so a draw can only give 100 tokens.
    /// That makes wallet totals exact: two opened chests must show 200 coins.
    /// </summary>
    private static Dictionary<string, object> TokenChests(bool freeChests, bool chestsWithAds = true) => new()
    {
        ["freeChests"] = freeChests,
        ["chestsWithAds"] = chestsWithAds,
        ["items"] = 0,
        ["prizes"] = new[] { new { type = "token", amount = 100, weight = 1 } },
    };

    /// <summary>
    /// AdFor names the function the rewarded ad is watched for, and null claims without a receipt.
    /// Error is null exactly when the claim should succeed, and the test uses that to choose which
    /// assertions run.
    /// </summary>
    public sealed record ClaimCase(string Name, bool FreeChests, int Chest, double HoursLater, string? AdFor, HttpStatusCode Status, string? Error)
    {
        /// <summary>
        /// A record would otherwise print all its members, so this keeps the name of a theory row
        /// short.
        /// </summary>
        public override string ToString() => Name;
    }

    // Day 4 of the cycle. In free-chest mode chest 1 was opened free first, HoursLater before the claim.
    private static readonly ClaimCase[] Claims =
    [
        new("daily: today's chest", false, 4, 0, null, HttpStatusCode.OK, null),
        new("daily: a missed chest after an ad", false, 2, 0, BingoAd, HttpStatusCode.OK, null),
        new("daily: a missed chest without an ad", false, 2, 0, null, HttpStatusCode.Forbidden, "watch the rewarded ad first"),
        new("daily: a future chest", false, 5, 0, BingoAd, HttpStatusCode.Conflict, "that chest is not open yet"),
        new("daily: no such chest", false, 10, 0, null, HttpStatusCode.NotFound, "no such chest"),
        new("free: a chest within 22 hours without an ad", true, 2, 21.99, null, HttpStatusCode.Forbidden, "watch the rewarded ad first"),
        new("free: a chest within 22 hours after an ad", true, 2, 1, BingoAd, HttpStatusCode.OK, null),
        new("free: a chest 22 hours after the last free one", true, 9, 22, null, HttpStatusCode.OK, null),
        new("free: the free chest opened again", true, 1, 22, null, HttpStatusCode.Conflict, "that chest is open already"),
    ];

    /// <summary>
    /// Pairs the cases with the database dialects, so a rule that holds on one database but not on
    /// another fails under its own row.
    /// </summary>
    public static TheoryData<string, ClaimCase> ClaimData() => Dialects.Cross(Claims);

    /// <summary>
    /// Runs one claim from the table against day 4 of the cycle. A refusal must carry the exact
    /// message and leave the snapshot unchanged; a success must show the chest as claimed and the
    /// new balance in the same answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClaimData))]
    public async Task A_chest_opens_by_its_modes_rule_with_the_days_cards_and_pays_into_the_answered_wallet(string dialect, ClaimCase test)
    {
        await using var server = await StartAsync(dialect, bingoDay: 4, bingo: TokenChests(test.FreeChests));
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        var paidBefore = 0;
        // Free-chest mode needs an earlier free claim to count its 22 hours from. That claim pays
        // 100 coins, which the final wallet check has to add.
        if (test.FreeChests)
        {
            Answers.IsSuccess(HttpStatusCode.OK, (await server.ClaimAsync(Bingo, player, 1)).Answer);
            paidBefore = 100;
        }
        // The clock moves before the ad is watched, so the receipt is fresh at the time of the
        // claim. 21.99 hours stops 36 seconds short of the 22-hour limit, and 22 lands exactly on
        // it.
        server.Clock.Advance(TimeSpan.FromHours(test.HoursLater));
        var receipt = test.AdFor is null ? null : await server.WatchRewardedAdAsync(player.Token, test.AdFor);
        // Taken after the free claim and the ad, so that any difference found later comes from the
        // claim under test.
        var before = await server.PromotionSnapshotAsync();

        var (status, answer) = await server.ClaimAsync(Bingo, player, test.Chest, receipt);

        Assert.Equal(test.Status, status);
        if (test.Error is not null)
        {
            Assert.Equal(test.Error, Answers.ErrorMessage(answer));
            Assert.Equal(before, await server.PromotionSnapshotAsync());
            return;
        }
        var cycle = answer.GetProperty("promoState").GetProperty("bingochests");
        // Chests are numbered from 1 but the array starts at 0, so chest 9 is read from index 8.
        var chest = cycle.GetProperty("currentPromo").GetProperty("days")[test.Chest - 1];
        Assert.Equal(test.FreeChests, cycle.GetProperty("isNewConfig").GetBoolean());
        Assert.Equal(("token", 100, true), (chest.GetProperty("type").GetString(), chest.GetProperty("amount").GetInt32(), chest.GetProperty("isClaimed").GetBoolean()));
        // Daily mode expects 0 + 100 coins. Free-chest mode expects 100 from chest 1 plus 100 from
        // this one, 200 in all.
        Assert.Equal(paidBefore + 100, answer.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// Pins both sides of the 22-hour wait. One second early the claim is refused and the state
    /// says no free chest; one second later, at exactly 22 hours, the state offers it, so the limit
    /// itself counts as due.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_free_chest_counts_22_hours_from_the_servers_own_last_free_claim(string dialect)
    {
        await using var server = await StartAsync(dialect, bingo: TokenChests(freeChests: true, chestsWithAds: false));
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        var claimedAt = server.Clock.GetUtcNow();
        // Opens chest 5 and later tries chest 6. A second try at chest 5 would be refused for
        // being open and would prove nothing about the wait.
        var (_, claimed) = await server.ClaimAsync(Bingo, player, 5);
        server.Clock.Advance(TimeSpan.FromHours(22) - TimeSpan.FromSeconds(1));
        var (early, refusal) = await server.ClaimAsync(Bingo, player, 6);
        var (_, waiting) = await server.StateAsync(Bingo, player);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var (_, due) = await server.StateAsync(Bingo, player);

        static JsonElement Current(JsonElement answer) => answer.GetProperty("promoState").GetProperty("bingochests").GetProperty("currentPromo");
        // The claim time is reported in UTC to the whole second, and it must match the server
        // clock read just before the claim.
        Assert.Equal(claimedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            Current(claimed).GetProperty("lastDateAndTimeClaimed").GetString());
        Assert.Equal((HttpStatusCode.Conflict, "no free chest yet"), (early, Answers.ErrorMessage(refusal)));
        Assert.Equal((false, false), (Current(claimed).GetProperty("canOpenFreeChest").GetBoolean(), Current(waiting).GetProperty("canOpenFreeChest").GetBoolean()));
        // Ads are switched off in this configuration, so waiting for the free chest must not offer
        // the ad as another way in.
        Assert.False(Current(waiting).GetProperty("canOpenChestsWithRV").GetBoolean());
        Assert.True(Current(due).GetProperty("canOpenFreeChest").GetBoolean());
    }

    /// <summary>
    /// Races claims for the single free chest. With ads off there is no second way to open one, so
    /// exactly one request may win however the others interleave.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Claims_of_every_chest_sent_at_once_take_the_one_free_chest_once(string dialect)
    {
        await using var server = await StartAsync(dialect, bingo: TokenChests(freeChests: true, chestsWithAds: false));
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        await server.StateAsync(Bingo, player);

        // Chests 1 to 9 are sent twice, 18 claims in all. This makes different chests compete for
        // the one free opening and also makes two claims compete for the same chest.
        var answers = await Task.WhenAll(Enumerable.Range(1, 9).Concat(Enumerable.Range(1, 9)).Select(chest => server.ClaimAsync(Bingo, player, chest)));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // A loser may see either refusal: its own chest was opened by the winner, or another chest
        // used up the free opening. Which one depends on timing, so both are accepted.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK),
            a => Assert.Contains(Answers.ErrorMessage(a.Answer), new[] { "no free chest yet", "that chest is open already" }));
        // One ledger entry and 100 coins show that the losing claims left no payment behind,
        // beyond what their status codes say.
        Assert.Single(await server.LedgerKeysAsync(player.PlayerId));
        Assert.Equal(100, (await server.StateAsync(Bingo, player)).Answer.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// Deleting the state must change only the mode. Opened chests and payments have to survive, or
    /// a player could delete and claim the same chest again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Deleting_the_state_returns_to_daily_mode_without_reopening_a_chest_or_paying_again(string dialect)
    {
        await using var server = await StartAsync(dialect, bingoDay: 3, bingo: TokenChests(freeChests: true));
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        // On day 3, chest 3 is opened free and chest 7 with an ad. Chest 7 lies ahead of the day,
        // which free-chest mode permits, so the later comparison covers a chest daily mode would
        // not have opened yet.
        await server.ClaimAsync(Bingo, player, 3);
        await server.ClaimAsync(Bingo, player, 7, await server.WatchRewardedAdAsync(player.Token, BingoAd));
        var (_, freeMode) = await server.StateAsync(Bingo, player);
        var before = await server.PromotionSnapshotAsync();

        var (deleted, empty) = await server.StateAsync(BingoDeleteState, player);
        // The second delete finds the state already deleted and must do no further harm.
        await server.StateAsync(BingoDeleteState, player);
        var (_, daily) = await server.StateAsync(Bingo, player);
        // Chest 3 is today's chest in daily mode, so the only reason left to refuse it is that it
        // is already open.
        var (again, refusal) = await server.ClaimAsync(Bingo, player, 3);

        Assert.Equal((HttpStatusCode.OK, "{}"), (deleted, empty.GetRawText()));
        var cycles = daily.GetProperty("promoState").GetProperty("bingochests");
        Assert.False(cycles.GetProperty("isNewConfig").GetBoolean());
        // The days are compared as raw JSON, so a lost claim, a redrawn prize or a reordered list
        // would all fail.
        Assert.Equal(
            freeMode.GetProperty("promoState").GetProperty("bingochests").GetProperty("currentPromo").GetProperty("days").GetRawText(),
            cycles.GetProperty("currentPromo").GetProperty("days").GetRawText());
        Assert.Equal((HttpStatusCode.Conflict, "that chest is open already"), (again, Answers.ErrorMessage(refusal)));
        // The snapshot from before both deletes must still match after the refused claim. The 200
        // coins are the 100 from chest 3 and the 100 from chest 7.
        Assert.Equal(before, await server.PromotionSnapshotAsync());
        Assert.Equal(200, daily.GetProperty("wallet").GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// Covers a cycle that ends by date with only some chests opened. The tier reached is still
    /// paid, once, and the result stays visible as the previous cycle until the player acknowledges
    /// it and after.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_cycle_whose_days_ran_out_pays_its_reached_tier_once_and_is_offered_as_the_previous_one(string dialect)
    {
        // Every chest an item; two items reach the 1000-token tier.
        await using var server = await StartAsync(dialect, bingoDay: 9, bingo: new() { ["freeChests"] = false, ["items"] = 9 });
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);
        // Day 9 is the last day, so chests 1 and 2 are missed ones and need an ad each. Moving on
        // one day then starts the next cycle.
        await server.ClaimAsync(Bingo, player, 1, await server.WatchRewardedAdAsync(player.Token, BingoAd));
        await server.ClaimAsync(Bingo, player, 2, await server.WatchRewardedAdAsync(player.Token, BingoAd));
        server.Clock.Advance(TimeSpan.FromDays(1));

        var (_, next) = await server.StateAsync(Bingo, player);
        // A repeated read after the rollover must not pay again, which the equal balances and the
        // single end entry below confirm.
        await server.StateAsync(Bingo, player);
        var (acknowledged, _) = await server.AcknowledgeAsync(Bingo, player);
        var (_, seen) = await server.StateAsync(Bingo, player);

        var cycles = next.GetProperty("promoState").GetProperty("bingochests");
        var previous = cycles.GetProperty("previousPromo");
        Assert.Equal((true, false, 2, 1000), (previous.GetProperty("isPromoComplete").GetBoolean(), previous.GetProperty("hasBeenNotified").GetBoolean(),
            previous.GetProperty("currentItemCount").GetInt32(), previous.GetProperty("promoCompleteReward").GetProperty("tokens").GetInt32()));
        Assert.Equal(0, cycles.GetProperty("currentPromo").GetProperty("doorsOpened").GetInt32());
        Assert.Equal(HttpStatusCode.OK, acknowledged);
        Assert.True(seen.GetProperty("promoState").GetProperty("bingochests").GetProperty("previousPromo").GetProperty("hasBeenNotified").GetBoolean());
        // The balance is 1000 in the first answer after the rollover and still 1000 after another
        // read and the acknowledgement.
        Assert.Equal((1000, 1000), (next.GetProperty("wallet").GetProperty("coins").GetInt32(), seen.GetProperty("wallet").GetProperty("coins").GetInt32()));
        Assert.Single(await server.LedgerKeysAsync(player.PlayerId), key => key.EndsWith(":end", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the other way a cycle ends: opening chest 9 completes it at once, without waiting for
    /// the date to change. One item has been found, which pays the 500-token tier in the same
    /// answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Opening_the_ninth_chest_in_daily_mode_completes_the_cycle_and_pays_its_tier(string dialect)
    {
        await using var server = await StartAsync(dialect, bingoDay: 9, bingo: new() { ["freeChests"] = false, ["items"] = 9 });
        var player = await server.LoginGuestAsync("device-a");
        await server.PlayCardsAsync(player, 3);

        var (_, answer) = await server.ClaimAsync(Bingo, player, 9);
        // Chest 8 is a missed chest that an ad would normally open, so the refusal can only come
        // from the completed cycle.
        var (late, refusal) = await server.ClaimAsync(Bingo, player, 8, await server.WatchRewardedAdAsync(player.Token, BingoAd));

        var current = answer.GetProperty("promoState").GetProperty("bingochests").GetProperty("currentPromo");
        Assert.Equal((true, 500), (current.GetProperty("isPromoComplete").GetBoolean(), current.GetProperty("promoCompleteReward").GetProperty("tokens").GetInt32()));
        Assert.Equal(500, answer.GetProperty("wallet").GetProperty("coins").GetInt32());
        Assert.Equal((HttpStatusCode.Conflict, "the cycle is over"), (late, Answers.ErrorMessage(refusal)));
    }

    /// <summary>
    /// Checks the date arithmetic around the configured start: no cycle the day before it, and
    /// nine-day cycles back to back after it.
    /// </summary>
    [Fact]
    public async Task The_cycle_dates_follow_the_configured_start_and_there_is_no_cycle_before_it()
    {
        // Day 0 puts the start one day ahead of the server's clock, so the first state request
        // comes too early and is refused.
        await using var server = await StartAsync(Dialects.Sqlite, bingoDay: 0);
        var player = await server.LoginGuestAsync("device-a");
        var (before, refusal) = await server.StateAsync(Bingo, player);
        server.Clock.Advance(TimeSpan.FromDays(10));

        var (_, answer) = await server.StateAsync(Bingo, player);

        Assert.Equal((HttpStatusCode.Conflict, "the bingo chests have not started"), (before, Answers.ErrorMessage(refusal)));
        var cycles = answer.GetProperty("promoState").GetProperty("bingochests");
        var today = server.Clock.GetUtcNow();
        // Started tomorrow, so ten days on is the first day of the second cycle.
        Assert.Equal((Day(today, 0), Day(today, 8), Day(today, 0)), (cycles.GetProperty("currentPromo").GetProperty("cycleStartDate").GetString(),
            cycles.GetProperty("currentPromo").GetProperty("cycleEndDate").GetString(), cycles.GetProperty("currentPromo").GetProperty("currentDate").GetString()));
        // The first cycle began one day after the start of the test and today is ten days after
        // it, which gives 10 - 1 = 9 days ago.
        Assert.Equal(Day(today, -9), cycles.GetProperty("previousPromo").GetProperty("cycleStartDate").GetString());
        Assert.Equal(9, cycles.GetProperty("currentPromo").GetProperty("days").GetArrayLength());
        // The player opened nothing in the first cycle. It is still reported as the previous one,
        // but with an empty list of days.
        Assert.Equal(0, cycles.GetProperty("previousPromo").GetProperty("days").GetArrayLength());
    }
}
