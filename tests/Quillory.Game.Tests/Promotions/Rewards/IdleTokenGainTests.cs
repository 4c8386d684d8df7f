/*
 * Checks the two pure functions behind the idle token gain, the local estimate and the time shown,
 * against a fixed current time.
 */
namespace Quillory.Game.Tests.Promotions.Rewards;

public sealed class IdleTokenGainTests
{
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// At 2 tokens a second, ten minutes make 600 x 2 = 1200. Two hours would make 14400 and are
    /// cut to the cap of 5000, as is the earliest date. Missing, unreadable and future starts pay 0
    /// and do not throw.
    /// </summary>
    public static readonly TheoryData<string, string?, int> Estimates = new()
    {
        { "never away: no stored start", null, 0 },
        { "the earliest date the old store wrote", DateTime.MinValue.ToString("O", System.Globalization.CultureInfo.InvariantCulture), 5000 },
        { "an unreadable start", "yesterday-ish", 0 },
        { "ten minutes away", Now.AddMinutes(-10).ToString("O", System.Globalization.CultureInfo.InvariantCulture), 1200 },
        { "two hours away", Now.AddHours(-2).ToString("O", System.Globalization.CultureInfo.InvariantCulture), 5000 },
        { "a start in the future", Now.AddMinutes(5).ToString("O", System.Globalization.CultureInfo.InvariantCulture), 0 },
    };

    [Theory]
    [MemberData(nameof(Estimates))]
    public void The_local_estimate_pays_the_rate_up_to_the_cap_and_nothing_without_a_time_away(string name, string? stored, int tokens)
    {
        _ = name;
        Assert.Equal(tokens, IdelTokenGainController.LocalFormula(stored, Now, tokensPerSecond: 2, maximumTokenAmount: 5000).Tokens);
    }

    /// <summary>
    /// Days are folded into the hours, so 1 day and 2 hours read as 26.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, "00:05:00")]
    [InlineData(0, 2, 3, 4, "02:03:04")]
    [InlineData(1, 2, 3, 4, "26:03:04")]
    public void The_time_away_counts_whole_days_in_its_hours(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, IdelTokenGainController.FormatTimeAway(new TimeSpan(days, hours, minutes, seconds)));
}
