/*
 * Claims the daily reward at chosen moments on the server's clock and checks the streak and
 * balance in each answer against the ledger. One test walks through a table of claims in time
 * order, using absolute times counted from a midnight; the other sends ten claims at once and
 * expects a single payment. Each test has its own server and player, so balances start from
 * nothing.
 */
using System.Net;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.Rewards;

/// <summary>The daily reward pays once per server day (UTC) and climbs a seven-day streak that a missed day restarts.</summary>
public sealed class DailyRewardTests
{
    private const string DailyRewards = "Quillory-live-DailyRewards";

    /// <summary>
    /// Day counts from 0 at the starting midnight and At is the time within that day. Coins is the
    /// balance after the claim, not the amount paid by it.
    /// </summary>
    public sealed record Claim(int Day, TimeSpan At, int Streak, int Coins)
    {
        public override string ToString() => $"day {Day} {At}";
    }

    public sealed record Streak(string Name, Claim[] Claims)
    {
        public override string ToString() => Name;
    }

    private static readonly TimeSpan LastSecond = new(23, 59, 59);

    /// <summary>
    /// The balances show the steps: 1,000, then 5,000 more makes 6,000, then 10,000 more makes
    /// 16,000. A repeat on the same day leaves the balance alone. After a missed day the claim pays
    /// 1,000 again, so 6,000 becomes 7,000, and the eighth day does the same to 201,000. Claims
    /// must be listed in time order, since the clock is only advanced.
    /// </summary>
    private static readonly Streak[] Streaks =
    [
        new("one second either side of midnight", [
            new(0, TimeSpan.FromHours(12), 1, 1_000),
            new(0, LastSecond, 1, 1_000),
            new(1, TimeSpan.Zero, 2, 6_000),
            new(2, LastSecond, 3, 16_000),
        ]),
        new("a missed day starts over", [
            new(0, LastSecond, 1, 1_000),
            new(1, TimeSpan.Zero, 2, 6_000),
            new(3, TimeSpan.Zero, 1, 7_000),
            new(4, TimeSpan.FromHours(8), 2, 12_000),
        ]),
        new("the eighth day starts a new week", [
            .. Enumerable.Range(0, 7).Select(d => new Claim(d, TimeSpan.FromHours(9), d + 1,
                new[] { 1_000, 6_000, 16_000, 31_000, 51_000, 101_000, 201_000 }[d])),
            new(7, TimeSpan.FromHours(9), 1, 202_000),
        ]),
    ];

    public static TheoryData<string, Streak> StreakCases() => Dialects.Cross(Streaks);

    [Theory]
    [MemberData(nameof(StreakCases))]
    public async Task The_streak_follows_the_server_day(string dialect, Streak test)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // Starting at midnight makes day 0 a whole server day, so LastSecond and TimeSpan.Zero
        // fall exactly on either side of a day change.
        server.MoveClockTo(TimeSpan.Zero, days: 1);
        var start = server.Clock.GetUtcNow();

        foreach (var claim in test.Claims)
        {
            // Advances by the gap between the wanted moment and now: from day 0 at 23:59:59 to day
            // 1 at 00:00:00 is one second.
            server.Clock.Advance(start.AddDays(claim.Day) + claim.At - server.Clock.GetUtcNow());
            var (status, answer) = await server.CallAsync(DailyRewards, a.Token, new { FBid = a.PlayerId, gameName = "quillory" });

            Answers.IsSuccess(status, answer);
            Assert.Equal($$"""{"consecutiveDays":{{claim.Streak}},"coins":{{claim.Coins}}}""", answer.GetRawText());
        }
        Assert.Equal(test.Claims[^1].Coins, (await server.LedgerOfAsync(a.PlayerId)).Coins);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Claims_sent_at_once_pay_the_day_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "dailyrewards.json"), """{"rewards": [250, 500]}"""));
        var a = await server.LoginGuestAsync("device-a");
        // Claims day one for 250 beforehand, so the burst on the next day also has a streak to
        // continue and could wrongly push it past 2.
        await server.CallAsync(DailyRewards, a.Token, new { FBid = a.PlayerId });
        server.MoveClockTo(TimeSpan.FromHours(1), days: 1);

        var claims = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.CallAsync(DailyRewards, a.Token, new { FBid = a.PlayerId })));

        // Every claim gets the same answer, 250 + 500 = 750 on day 2, whether it was the one that
        // paid or not.
        Assert.All(claims, c => Assert.Equal((HttpStatusCode.OK, """{"consecutiveDays":2,"coins":750}"""), (c.Status, c.Answer.GetRawText())));
        Assert.Equal((2L, 750L), await server.LedgerOfAsync(a.PlayerId));
    }
}
