/*
 * Puts five start-up components through the same three checks, each described by one row of a
 * table keyed by name. A theory receives only the key, starts a fixture and adds the component
 * through the row's delegate. PassInitChecks then raises the notification that releases the fetch,
 * and StepUntilAnswered steps frames until the client has logged reading the answer. The results
 * are read from the client's log lines and from the component's static flag.
 */
using Quillory.Engine;

namespace Quillory.Game.Tests.Startup;

/// <summary>What every first fetch shares: it waits for the start-up notification, asks for the session's player, owns its flag.</summary>
public sealed class FirstFetchTests
{
    /// <summary>
    /// FlagAtCreation is the flag's expected value before the notification, true only for
    /// referrals. KeptAcrossScenes reverses what a second copy should do to the flag. Flag is a
    /// delegate so that each assertion reads the current value, not the one from when the table was
    /// built.
    /// </summary>
    private sealed record Fetcher(Func<FirstFetchFixture, Component> Add, string Function, string Payload, Func<bool> Flag, bool FlagAtCreation, bool KeptAcrossScenes = false);

    // Payloads name the player as {0}.
    private static readonly Dictionary<string, Fetcher> Fetchers = new()
    {
        ["deck"] = new(f => f.Add<CardsManager>(), "Quillory-live-getCardState", """{"FBid":"{0}","newTokenEconomy":true}""", () => CardsManager.IsDone, false),
        ["achievements"] = new(f => f.Add<GetAchievements>(), "Quillory-live-getAchievements", """{"FBid":"{0}","newTokenEconomy":false}""", () => GetAchievements.IsDone, false, KeptAcrossScenes: true),
        ["gift cards"] = new(f => f.Add<SetUpGiftCards>(), "Quillory-live-getGiftCards", "{}", () => SetUpGiftCards.IsDone, false),
        ["referrals"] = new(f => f.Add<NewReferralsCheck>(), "Quillory-live-getRedemptions", """{"RefererUID":"{0}"}""", () => NewReferralsCheck.IsDone, true),
        ["ad pacing"] = new(f => f.Add<AdShow>(), "Quillory-live-getAdDetails", """{"FBid":"{0}","newTokenEconomy":false}""", () => AdShow.IsDone, false),
    };

    public static TheoryData<string> Names => [.. Fetchers.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public async Task The_fetch_waits_for_the_start_up_notification_then_asks_once_for_the_player_and_sets_the_flag(string name)
    {
        var fetcher = Fetchers[name];
        await using var f = await FirstFetchFixture.StartAsync();

        fetcher.Add(f);
        // Three idle frames give a fetch that did not wait the chance to show up as a call.
        f.Cloud.Host.StepFrames(3);
        Assert.Equal(0, f.CallsTo(fetcher.Function));
        Assert.Equal(fetcher.FlagAtCreation, fetcher.Flag());

        f.PassInitChecks();
        f.StepUntilAnswered(fetcher.Function);

        Assert.Equal(1, f.CallsTo(fetcher.Function));
        // Replace is used because string.Format would take the JSON's own braces for format items.
        // The gift card payload has no {0} and stays "{}".
        Assert.Contains("payload: " + fetcher.Payload.Replace("{0}", f.Cloud.DeviceId, StringComparison.Ordinal), f.Cloud.AwsLines());
        Assert.True(fetcher.Flag());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Destroying_the_component_clears_its_flag_ignores_a_late_answer_and_leaves_the_notification(string name)
    {
        var fetcher = Fetchers[name];
        await using var f = await FirstFetchFixture.StartAsync();
        var component = fetcher.Add(f);

        f.PassInitChecks();
        // Destroyed before another frame is stepped, so the answer is read when the component is
        // already gone.
        EngineObject.Destroy(component.gameObject);
        f.Cloud.Host.Step();
        f.StepUntilAnswered(fetcher.Function);
        f.Cloud.Host.StepFrames(2);
        Assert.False(fetcher.Flag());

        // A handler still attached would send a second call here, and the count would be 2.
        StartupNotifications.OnUserInitChecksComplete.Raise();
        f.Cloud.Host.StepFrames(2);
        Assert.Equal(1, f.CallsTo(fetcher.Function));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_second_copy_destroys_itself_and_only_a_kept_component_starts_its_fetch_over(string name)
    {
        var fetcher = Fetchers[name];
        await using var f = await FirstFetchFixture.StartAsync();
        var first = fetcher.Add(f);
        f.PassInitChecks();
        f.StepUntilAnswered(fetcher.Function);

        var second = fetcher.Add(f);
        f.Cloud.Host.Step();

        Assert.True(second.isDestroyed);
        Assert.False(first.isDestroyed);
        // Achievements, the kept component, must end with false, and the other four keep the true
        // of their finished fetch.
        Assert.Equal(!fetcher.KeptAcrossScenes, fetcher.Flag());
    }
}
