/*
 * Calls the promotions' rules directly with rows of input and expected output, so no scene, host
 * or server is needed. The first tests fix which date texts can be read and how days are counted;
 * the later ones build on dates and flags to decide the state of a door or chest, the timer's text
 * and the form of a reward.
 */
namespace Quillory.Game.Tests.Promotions.Calendars;

/// <summary>The rules that decide what a door, a chest, a timer and a tier label show, as tables.</summary>
public sealed class PromoRulesTests
{
    /// <summary>
    /// One-digit months and days are accepted, but there must be three parts with nothing after
    /// them, and the month must exist: a time after the date or month 13 is refused, and null or
    /// empty text gives false without throwing.
    /// </summary>
    [Theory]
    [InlineData("2019-12-05", true)]
    [InlineData("2019-12-5", true)]
    [InlineData("2019-1-05", true)]
    [InlineData("2019-12", false)]
    [InlineData("2019", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("2019-12-05T10:00", false)]
    [InlineData("19-12-05x", false)]
    [InlineData("2019-13-01", false)]
    public void A_promotion_date_reads_only_as_year_month_day(string? text, bool reads) =>
        Assert.Equal(reads, PromoDates.TryParseDate(text, out _));

    /// <summary>
    /// The time has to be complete: a bare date or a cut-off minute is refused.
    /// </summary>
    [Theory]
    [InlineData("2019-12-05 10:20:30", true)]
    [InlineData("2019-12-05", false)]
    [InlineData("2019-12-05 10:2", false)]
    [InlineData("", false)]
    public void The_last_free_chest_time_reads_only_in_the_servers_form(string text, bool reads) =>
        Assert.Equal(reads, PromoDates.TryParseDateTime(text, out _));

    [Fact]
    public void Whole_days_count_across_a_month_end()
    {
        // 30 November to 2 December is 2 days although the day numbers fall; an end before the
        // start gives a negative count.
        Assert.Equal(2, PromoDates.WholeDays(new DateTime(2019, 11, 30), new DateTime(2019, 12, 2)));
        Assert.Equal(-1, PromoDates.WholeDays(new DateTime(2020, 1, 1), new DateTime(2019, 12, 31)));
    }

    /// <summary>
    /// On 5 December door 5 is today's, lower doors are missed and higher ones locked, while a
    /// claimed door is unlocked. In another month or year even the door whose number matches the
    /// day stays locked.
    /// </summary>
    public static TheoryData<string, int, bool, AdventButtonState> Doors => new()
    {
        { "2019-12-05", 5, false, AdventButtonState.CurrentDay },
        { "2019-12-05", 1, false, AdventButtonState.PreviousDay },
        { "2019-12-05", 4, false, AdventButtonState.PreviousDay },
        { "2019-12-05", 6, false, AdventButtonState.Locked },
        { "2019-12-05", 20, false, AdventButtonState.Locked },
        { "2019-12-05", 2, true, AdventButtonState.Unlocked },
        { "2019-11-05", 5, false, AdventButtonState.Locked },
        { "2019-11-05", 1, false, AdventButtonState.Locked },
        { "2020-12-05", 5, false, AdventButtonState.Locked },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_door_is_todays_a_missed_one_or_locked_by_the_server_date_in_december_2019(string serverDate, int window, bool claimed, AdventButtonState expected)
    {
        Assert.True(PromoDates.TryParseDate(serverDate, out var date));
        Assert.Equal(expected, AdventButton.StateOn(new AdventResult { isClaimed = claimed }, date, window));
    }

    /// <summary>
    /// A claimed chest is unlocked in either mode. In daily mode the number is compared with day 4
    /// and the permissions are ignored, so chest 5 stays locked with both granted. In free-chest
    /// mode a free opening comes from the first permission, and a video is offered when only the
    /// second is given.
    /// </summary>
    [Theory]
    // Daily mode on the cycle's fourth day.
    [InlineData(false, 4, false, false, false, ChestButtonState.CurrentDay)]
    [InlineData(false, 1, false, false, false, ChestButtonState.PreviousDay)]
    [InlineData(false, 3, false, false, false, ChestButtonState.PreviousDay)]
    [InlineData(false, 5, false, true, true, ChestButtonState.Locked)]
    [InlineData(false, 2, true, false, false, ChestButtonState.Unlocked)]
    // Free-chest mode: the number does not matter, the server's permissions do.
    [InlineData(true, 9, false, true, false, ChestButtonState.CurrentDay)]
    [InlineData(true, 1, false, false, true, ChestButtonState.PreviousDay)]
    [InlineData(true, 1, false, false, false, ChestButtonState.Locked)]
    [InlineData(true, 1, true, true, true, ChestButtonState.Unlocked)]
    public void A_chest_opens_free_with_a_video_or_not_at_all_by_mode(bool freeMode, int number, bool claimed, bool canOpenFree, bool canOpenWithVideo, ChestButtonState expected) =>
        Assert.Equal(expected, ChestButton.StateOf(claimed, number, freeMode, canOpenFree, canOpenWithVideo, today: 4));

    /// <summary>
    /// The text gives one day less than the difference between the dates: an end 4 days away reads
    /// as 3 days, and an end tomorrow reads as today. From a difference of 0 downwards the timer is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(4, true, "Ends in 3 days")]
    [InlineData(3, true, "Ends in 2 days")]
    [InlineData(2, true, "Ends in 1 day!")]
    [InlineData(1, true, "Ends TODAY!")]
    [InlineData(0, false, null)]
    [InlineData(-3, false, null)]
    public void The_calendar_timer_counts_the_days_to_its_end(int daysToEnd, bool shown, string? text)
    {
        var timer = new Quillory.Engine.GameObject("Timer").AddComponent<Quillory.Engine.UI.Text>();
        var today = new DateTime(2019, 12, 19);
        CalendarPopup.SetTimerText(timer, today, today.AddDays(daysToEnd));
        Assert.Equal(shown, timer.gameObject.activeSelf);
        // A hidden timer's text is not checked, which is why those rows carry null.
        if (shown)
            Assert.Equal(text, timer.text);
    }

    /// <summary>
    /// Shortening starts above 1,000: 1000 keeps its separator while 1500 becomes 1.5k, and whole
    /// millions lose their zeros. Without shortening, 2500 is written out in full.
    /// </summary>
    [Theory]
    [InlineData(500, true, "500")]
    [InlineData(1000, true, "1,000")]
    [InlineData(1500, true, "1.5k")]
    [InlineData(2_000_000, true, "2m")]
    [InlineData(2500, false, "2,500")]
    public void A_tier_reward_is_shortened_to_k_and_m_when_asked(int amount, bool shortened, string expected) =>
        Assert.Equal(expected, SetTextByChestReward.FormatReward(amount, shortened));
}
