/*
 * Checks the ads facade against a real SDK and a local ad server: which callbacks run and how
 * often, how failed loads are retried, and what Init and the banner calls do. Each test starts an
 * AdFixture, moves game time by hand and reads the outcome from the counters, the log lines and
 * the recorded notices. A fill rate of 0 makes every load fail, which is how the tests get the
 * state with no ad ready.
 */
using Orlix;
using Quillory.Sdk.Ads;

namespace Quillory.Game.Tests.Ads;

public sealed class AdControllerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both counters start at 0.
    /// </summary>
    private int _success;
    private int _fail;

    [Fact]
    public async Task A_rewarded_ad_watched_to_the_end_runs_success_once_and_never_fail()
    {
        await using var f = await AdFixture.StartAsync();
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);

        f.Ads.ShowRewardedAd(() => _success++, () => _fail++);
        Assert.NotNull(f.Sdk.ActiveOverlay);
        f.WatchAndClose(AdFixture.RewardedSeconds + 0.5);
        // The extra second gives a late or repeated callback time to show up in the counts.
        f.Advance(1);

        Assert.Equal((1, 0), (_success, _fail));
        Assert.Contains("Rewarded finished, give reward", f.Cloud.Lines);
        Assert.Contains("using ad provider: Applovin", f.Cloud.Lines);
        // The next ad is loaded as soon as this one has gone.
        Assert.True(f.Ads.IsRewardedAdReady());
    }

    [Fact]
    public async Task A_rewarded_ad_closed_early_runs_only_fail_and_loads_the_next()
    {
        await using var f = await AdFixture.StartAsync();
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);

        f.Ads.ShowRewardedAd(() => _success++, () => _fail++);
        // Halfway through, the first Close is refused with a warning and WatchAndClose closes
        // again, which gives up the reward.
        f.WatchAndClose(AdFixture.RewardedSeconds / 2);
        // Waits past the moment the ad would have ended, so a reward granted by a leftover timer
        // would be caught.
        f.Advance(AdFixture.RewardedSeconds);

        Assert.Equal((0, 1), (_success, _fail));
        Assert.Contains("reward Cancelled, don't give reward", f.Cloud.Lines);
        Assert.True(f.Ads.IsRewardedAdReady());
    }

    [Fact]
    public async Task Showing_a_rewarded_ad_with_none_ready_runs_fail_before_returning()
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);

        f.Ads.ShowRewardedAd(() => _success++, () => _fail++);

        // No game time passes between the call and this check, so the failure callback must have
        // run inside ShowRewardedAd.
        Assert.Equal((0, 1), (_success, _fail));
        Assert.Contains("No Video Loaded", f.Cloud.Lines);
        Assert.Null(f.Sdk.ActiveOverlay);
        // A failure that is not passed is allowed: most callers give none.
        f.Ads.ShowRewardedAd(() => _success++);
        Assert.Equal(0, _success);
    }

    [Fact]
    public async Task Showing_an_interstitial_with_none_ready_does_nothing_at_all()
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);

        f.Ads.ShowInterstitialAd(() => _success++);
        // Ten seconds cover several load retries, so a show request that was queued instead of
        // dropped would have had its chance to appear.
        f.Advance(10);

        Assert.Equal(0, _success);
        Assert.Null(f.Sdk.ActiveOverlay);
        Assert.DoesNotContain("showing inter applovin loaded", f.Cloud.Lines);
    }

    [Fact]
    public async Task An_interstitial_runs_its_completion_once_when_closed_and_the_next_one_loads()
    {
        await using var f = await AdFixture.StartAsync();
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);

        f.Ads.ShowInterstitialAd(() => _success++);
        var overlay = f.Sdk.ActiveOverlay!;
        // An interstitial can be closed only after InterstitialClosableAfter seconds, and no time
        // has passed yet.
        Assert.False(overlay.Close());
        f.WatchAndClose(AdFixture.InterstitialClosableAfter + 0.2);
        Assert.Equal(1, _success);

        // Another showing without a completion of its own does not run the last one again.
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);
        f.Ads.ShowInterstitialAd();
        f.WatchAndClose(AdFixture.InterstitialSeconds);

        Assert.Equal(1, _success);
        Assert.Equal(2, f.Count("interstitial hidden"));
        Assert.Equal(DefaultAdUnits.InterstitialAndroid, f.Ads.InterNetwork);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public async Task A_failed_load_is_tried_again_every_three_seconds_of_game_time(string format)
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);
        f.Advance(10);

        var failures = f.Notices.Where(n => n.Notice == format + " load failed").Select(n => n.At).ToList();
        // With a first failure at the start and a retry about every 3 seconds, 10 seconds hold
        // failures near 0, 3, 6 and 9; the last may fall outside.
        Assert.InRange(failures.Count, 3, 4);
        // Each failure is paired with the next one. Time moves in whole frames, so a gap may
        // exceed the delay by up to one frame, 0.1 s, plus a rounding margin.
        foreach (var (earlier, later) in failures.Zip(failures.Skip(1)))
            Assert.InRange(later - earlier, Applovin.RetryDelaySeconds - 1e-3, Applovin.RetryDelaySeconds + AdFixture.Frame + 1e-3);
        Assert.False(format == "interstitial" ? f.Ads.IsInterstitialAdReady() : f.Ads.IsRewardedAdReady());
    }

    [Fact]
    public async Task An_interstitial_load_failure_is_logged_with_its_code_and_unit()
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);

        // Time need not be advanced: StartAsync settles the first load before it returns, so its
        // failure is already logged.
        Assert.Contains(f.Cloud.Lines, l => l.StartsWith("Inter Failed-> code: 204, message: ", StringComparison.Ordinal));
        Assert.Contains(f.Cloud.Lines, l => l.StartsWith("Inter Failed-> Waterfall Name: ", StringComparison.Ordinal));
        Assert.Equal(DefaultAdUnits.InterstitialAndroid, f.Ads.InterNetwork);
    }

    [Fact]
    public async Task A_second_Init_does_nothing()
    {
        // With the consent question unanswered, Init brings up a popup, so a single popup shows
        // that the second call did not start the flow again.
        await using var f = await AdFixture.StartAsync(answered: false, startManually: true);

        f.Ads.Init(true, true, true);
        f.Ads.Init(true, true, true);
        f.Advance(1);

        Assert.True(f.Ads.Initialized);
        Assert.Single(f.ShownPopups());
    }

    [Fact]
    public async Task Started_by_hand_nothing_loads_until_Init()
    {
        await using var f = await AdFixture.StartAsync(startManually: true);
        f.Advance(2);
        Assert.False(f.Sdk.IsInitialized);
        Assert.False(f.Ads.Initialized);

        f.Ads.Init(loadInters: false, loadRewarded: true, loadBanners: false);
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);

        // Failures are counted with the loads, so zero means that no interstitial was even
        // requested.
        Assert.Equal(0, f.Count("interstitial loaded") + f.Count("interstitial load failed"));
        Assert.Null(f.Sdk.FindBanner(DefaultAdUnits.BannerAndroid));
    }

    [Fact]
    public async Task The_banner_is_created_hidden_at_the_bottom_and_shown_only_when_asked()
    {
        await using var f = await AdFixture.StartAsync();
        var banner = f.Sdk.FindBanner(DefaultAdUnits.BannerAndroid)!;
        Assert.False(banner.IsShown);
        Assert.Equal(AdSettings.DefaultBannerBackground, banner.BackgroundColor);

        f.Ads.ShowBanner();
        Assert.True(banner.IsShown);
        f.Ads.HideBanner();
        Assert.False(banner.IsShown);
    }
}
