/*
 * Checks how AdShow fetches its pacing rule from the server: a good answer replaces the starting
 * rule, an error answer falls back to fixed values, and both set the flag that startup waits for.
 */
using Quillory.Game.Tests.Cloud.Support;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Ads;

public sealed class AdShowTests
{
    private const string Function = AdShow.DefaultAdFunctionName;

    [Fact]
    public async Task The_server_s_rule_replaces_the_starting_one_and_the_last_ad_counts_from_creation()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var created = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);
        var adShow = f.Add<AdShow>(a =>
        {
            a.clock = new FixedClock(created);
            // 9 and 9 differ from the server's 2 and 45, so the check cannot pass on the starting
            // values.
            a.currentDetails = new AdDetails { CardsBetween = 9, SecondsBetween = 9 };
        });

        f.PassInitChecks();
        f.StepUntilAnswered(Function);

        Assert.True(AdShow.IsDone);
        Assert.Equal((2, 45), (adShow.currentDetails.CardsBetween, adShow.currentDetails.SecondsBetween));
        Assert.Equal(created.UtcDateTime, adShow.lastcard);
        Assert.Equal(DateTimeKind.Utc, adShow.lastcard.Kind);
        Assert.Equal(0, adShow.cardInterval);
    }

    [Fact]
    public async Task An_error_answer_turns_the_same_rule_object_into_two_cards_and_no_gap_and_still_sets_the_flag()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var starting = new AdDetails { CardsBetween = 9, SecondsBetween = 9 };
        var adShow = f.Add<AdShow>(a => a.currentDetails = starting);
        // Changing the account's id makes the server answer the call with an error.
        f.Cloud.Account.FBid = "someone-else";

        adShow.CheckAdRequirments();
        f.StepUntilAnswered(Function);

        Assert.True(AdShow.IsDone);
        // The fallback is written into the existing object, so code already holding a reference to
        // the rule sees the new values too.
        Assert.Same(starting, adShow.currentDetails);
        Assert.Equal((2, 0), (starting.CardsBetween, starting.SecondsBetween));
        Assert.Contains("Ad Show_ No Details Grabbed.", f.Cloud.Lines);
    }
}
