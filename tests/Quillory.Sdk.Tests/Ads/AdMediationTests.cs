/*
 * Runs the ad SDK against the real test server through AdFixture and checks what a game would
 * notice: notifications, readiness, the overlay and the banner. A test starts a fixture with its
 * own server and world, calls the SDK, steps frames by hand, then compares the fixture's Heard and
 * Errors lists with the expected sequence. Apart from the test of early loads, Initialise has to
 * come before loads and shows, because the SDK fails them until its notification has arrived. Ad
 * time passes through Play, which advances quarter-second frames, so the lengths below are sums of
 * such frames.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Sdk.Ads;

namespace Quillory.Sdk.Tests.Ads;

public sealed class AdMediationTests
{
    /// <summary>
    /// A point on the screen's vertical centre line, the same x = 270 at which the banner test
    /// finds its centred strip. It lies on the full-screen game button and on the ad that covers
    /// it, so one tap position shows which of the two receives the touch.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 600);

    [Fact]
    public async Task Loads_before_the_initialised_notification_fail_and_a_second_start_notifies_nothing()
    {
        await using var ads = await AdFixture.StartAsync();
        var initialised = new List<AdSdkConfiguration>();
        ads.Ads.Initialized += initialised.Add;

        // Load returns here because a refused load still raises LoadFailed, which the fixture
        // waits for just as it waits for Loaded.
        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");
        ads.Ads.SetHasUserConsent(true);
        ads.Initialise();
        // The second start comes after the first has notified; the three frames that follow give a
        // wrong second notification time to arrive before the list is compared.
        ads.Ads.InitializeSdk();
        ads.Host.StepFrames(3);

        Assert.Equal(AdErrorCode.NotInitialized, Assert.Single(ads.Errors).Code);
        // Comparing the whole list checks two things: there was one notification, and it carried
        // the consent that was set before the start.
        Assert.Equal([new AdSdkConfiguration(HasUserConsent: true)], initialised);
        Assert.True(ads.Ads.IsInitialized);
    }

    [Fact]
    public async Task A_rewarded_ad_watched_to_the_end_pays_once_before_it_is_hidden()
    {
        await using var ads = await AdFixture.StartAsync();
        ads.Initialise();
        ads.Load(ads.Ads.LoadRewardedAd, AdFixture.Reward, "rewarded");
        Assert.True(ads.Ads.IsRewardedAdReady(AdFixture.Reward));

        ads.Ads.ShowRewardedAd(AdFixture.Reward);
        var overlay = ads.Ads.ActiveOverlay!;
        // Showing uses up the loaded ad, so the unit stops being ready as soon as the overlay is
        // up.
        Assert.False(ads.Ads.IsRewardedAdReady(AdFixture.Reward));
        ads.Play(10);
        Assert.Equal(("Reward in 10 s", false), (overlay.CountdownText!.text, overlay.Completed));
        // 10 + 10.25 = 20.25 s, one frame past the 20 s length, so the result does not hang on the
        // frame that lands exactly on the end.
        ads.Play(10.25);
        Assert.Equal("Reward earned", overlay.CountdownText!.text);
        // Keeps the finished ad open for another 5 s; a reward paid per frame instead of once
        // would show up as extra entries in Heard.
        ads.Play(5);
        ads.Tap(overlay.CloseBtn!);
        ads.Host.StepFrames(2);

        // The order matters as well as the content: the reward must come before hidden. In
        // "rewarded reward reward coins 5" the words are format, event, unit id, then the label
        // and amount the fixture configured.
        Assert.Equal(
            ["rewarded loaded reward", "rewarded displayed reward", "rewarded reward reward coins 5", "rewarded hidden reward"],
            ads.Heard);
        Assert.Null(ads.Ads.ActiveOverlay);
        Assert.True(overlay.isDestroyed);
    }

    [Fact]
    public async Task A_rewarded_ad_closed_early_pays_nothing_and_the_unit_loads_again()
    {
        await using var ads = await AdFixture.StartAsync();
        ads.Initialise();
        ads.Load(ads.Ads.LoadRewardedAd, AdFixture.Reward, "rewarded");
        ads.Ads.ShowRewardedAd(AdFixture.Reward);
        var overlay = ads.Ads.ActiveOverlay!;

        // 19 of 20 s leaves the ad one second short of its reward, so closing now must still cost
        // the player something.
        ads.Play(19);
        ads.Tap(overlay.CloseBtn!);
        // The first tap only says what closing now costs; the ad plays on.
        Assert.True(overlay.WarningText!.gameObject.activeInHierarchy);
        Assert.Equal(AdOverlay.EarlyCloseWarning, overlay.WarningText.text);
        Assert.Same(overlay, ads.Ads.ActiveOverlay);
        ads.Tap(overlay.CloseBtn!);
        // Together with the 19 s before the close this passes the 20 s mark, so a countdown that
        // outlived its overlay would pay here and be heard.
        ads.Play(5);
        // The wait looks at entries added after this call, so the "loaded" from the first load
        // cannot end it early.
        ads.Load(ads.Ads.LoadRewardedAd, AdFixture.Reward, "rewarded");

        Assert.Equal(
            ["rewarded loaded reward", "rewarded displayed reward", "rewarded hidden reward", "rewarded loaded reward"],
            ads.Heard);
        Assert.True(ads.Ads.IsRewardedAdReady(AdFixture.Reward));
    }

    [Fact]
    public async Task An_interstitial_closes_only_after_its_delay()
    {
        await using var ads = await AdFixture.StartAsync();
        ads.Initialise();
        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");
        ads.Ads.ShowInterstitial(AdFixture.Inter);
        var overlay = ads.Ads.ActiveOverlay!;

        ads.Play(2.5);
        // 2.5 s is short of the 3 s delay. The values are taken now, while the button is still
        // hidden, and Close() is really called: it must return false and leave the ad up, or the
        // later tap would have nothing to close.
        var closableEarly = (overlay.CanClose, overlay.CloseBtn!.gameObject.activeSelf, overlay.Close());
        // 2.5 + 0.75 = 3.25 s, just past the 3 s after which the unit may be closed.
        ads.Play(0.75);
        ads.Tap(overlay.CloseBtn!);

        Assert.Equal((false, false, false), closableEarly);
        Assert.Equal(["interstitial loaded inter", "interstitial displayed inter", "interstitial hidden inter"], ads.Heard);
        Assert.Null(ads.Ads.ActiveOverlay);
    }

    [Fact]
    public async Task Under_an_ad_the_game_runs_on_but_hears_no_touch()
    {
        await using var ads = await AdFixture.StartAsync();
        var (gameButton, frames) = BuildGameScreen(ads);
        var gameTaps = 0;
        gameButton.onClick.AddListener(() => gameTaps++);
        ads.Initialise();
        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");

        ads.Ads.ShowInterstitial(AdFixture.Inter);
        var overlay = ads.Ads.ActiveOverlay!;
        var framesAtShow = frames.Count;
        // A tap the moment the ad opens (a stroke meant for the card just tapped) neither reaches the game
        // nor counts as a click on the ad.
        ads.Tap(Middle);
        Assert.DoesNotContain("interstitial clicked inter", ads.Heard);
        // 3 s is twelve frames of 0.25 s. It takes the ad beyond its opening moment, so the next
        // tap counts as a click, and reaches the closing delay, so the close button can be tapped.
        ads.Play(3);
        ads.Tap(Middle);
        var framesUnderAd = frames.Count - framesAtShow;
        ads.Tap(overlay.CloseBtn!);
        // Read before the last tap, which falls on the game again once the ad is closed. The
        // expected pair (0, 1) therefore means none under the ad and one after it.
        var tapsUnderAd = gameTaps;
        ads.Tap(Middle);

        Assert.Equal((0, 1), (tapsUnderAd, gameTaps));
        // At least 12, not exactly 12, because Play(3) alone steps twelve frames and the taps may
        // add their own.
        Assert.True(framesUnderAd >= 12, $"the game updated {framesUnderAd} times under the ad");
        Assert.Contains("interstitial clicked inter", ads.Heard);
        Assert.Equal(["https://example.com/inter"], ads.Host.Urls.Opened);
    }

    /// <summary>
    /// The first row never fills and has a generous timeout, so the answer is NoFill. The second
    /// would fill, but its 3000 ms latency is ten times the 300 ms timeout, so the load gives up
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 15000, AdErrorCode.NoFill)]
    [InlineData(1.0, 3000, 300, AdErrorCode.Timeout)]
    public async Task A_load_that_gets_no_ad_fails_and_leaves_nothing_to_show(double fillRate, int latencyMs, int timeoutMs, AdErrorCode code)
    {
        await using var ads = await AdFixture.StartAsync(fillRate, latencyMs, TimeSpan.FromMilliseconds(timeoutMs));
        ads.Initialise();

        ads.Load(ads.Ads.LoadRewardedAd, AdFixture.Reward, "rewarded");
        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");
        var ready = (ads.Ads.IsRewardedAdReady(AdFixture.Reward), ads.Ads.IsInterstitialReady(AdFixture.Inter));
        // Showing a unit without a loaded ad must report displayFailed and open no overlay; it
        // adds the third error, NotReady.
        ads.Ads.ShowRewardedAd(AdFixture.Reward);

        Assert.Equal((false, false), ready);
        Assert.Null(ads.Ads.ActiveOverlay);
        Assert.Equal(["rewarded loadFailed reward", "interstitial loadFailed inter", "rewarded displayFailed reward"], ads.Heard);
        Assert.Equal([code, code, AdErrorCode.NotReady], ads.Errors.Select(e => e.Code));
        // Take(2) leaves out the NotReady error of the show; the two load errors must each name
        // the one network that was asked.
        Assert.All(ads.Errors.Take(2), e => Assert.Equal("Quillory Ads", Assert.Single(e.Waterfall.NetworkResponses).MediatedNetwork));
    }

    [Fact]
    public async Task A_slow_load_within_the_timeout_still_brings_an_ad()
    {
        // 300 ms of latency against the fixture's default 15 s timeout: slow, but far from giving
        // up.
        await using var ads = await AdFixture.StartAsync(latencyMs: 300);
        ads.Initialise();

        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");

        Assert.Equal(["interstitial loaded inter"], ads.Heard);
        Assert.True(ads.Ads.IsInterstitialReady(AdFixture.Inter));
    }

    [Fact]
    public async Task A_second_show_while_an_ad_is_on_screen_fails_and_keeps_that_ad_loaded()
    {
        await using var ads = await AdFixture.StartAsync();
        ads.Initialise();
        ads.Load(ads.Ads.LoadInterstitial, AdFixture.Inter, "interstitial");
        ads.Load(ads.Ads.LoadRewardedAd, AdFixture.Reward, "rewarded");

        ads.Ads.ShowInterstitial(AdFixture.Inter);
        // The rewarded ad is loaded, yet it counts as not ready while another ad covers the
        // screen. The final assertion shows that it becomes ready again without a new load.
        var readyUnderAd = ads.Ads.IsRewardedAdReady(AdFixture.Reward);
        ads.Ads.ShowRewardedAd(AdFixture.Reward);
        // Runs the interstitial for its full 10 s, well past its 3 s closing delay, so the tap
        // below can close it.
        ads.Play(10);
        ads.Tap(ads.Ads.ActiveOverlay!.CloseBtn!);

        Assert.False(readyUnderAd);
        Assert.Equal(AdErrorCode.AlreadyShowing, Assert.Single(ads.Errors).Code);
        Assert.True(ads.Ads.IsRewardedAdReady(AdFixture.Reward));
    }

    [Fact]
    public async Task The_banner_is_made_hidden_at_the_bottom_centre_on_its_colour_and_shows_and_hides()
    {
        await using var ads = await AdFixture.StartAsync();
        ads.Initialise();
        var colour = new Color(0.1f, 0.2f, 0.3f);

        ads.Ads.CreateBanner(AdFixture.Strip, BannerPosition.BottomCenter);
        ads.Ads.SetBannerBackgroundColor(AdFixture.Strip, colour);
        var banner = ads.Ads.FindBanner(AdFixture.Strip)!;
        // Captured before the load and the show, since creating a banner must not put it on screen
        // by itself.
        var shownAtFirst = banner.IsShown;
        // No load is requested here: creating the banner starts one, and this waits for it.
        ads.StepUntil(() => banner.IsLoaded);
        ads.Ads.ShowBanner(AdFixture.Strip);
        ads.Host.Step();
        var strip = banner.GetComponentInChildren<Image>()!.rectTransform.worldRect;
        var shown = banner.IsShown;
        ads.Ads.HideBanner(AdFixture.Strip);

        Assert.Equal((false, true, false), (shownAtFirst, shown, banner.IsShown));
        Assert.Equal(["banner loaded strip"], ads.Heard);
        Assert.Equal(colour, banner.BackgroundColor);
        // The bottom edge is the largest y, so a strip at the bottom centre has its middle at x =
        // 270 and its yMax at 960.
        Assert.Equal((270f, 960f, AdBanner.Height), (strip.center.X, strip.yMax, strip.height));
    }

    /// <summary>
    /// Builds a game screen whose one button fills the canvas, so a tap at Middle hits it whenever
    /// nothing lies on top. The returned list grows by one entry per update of the game, which lets
    /// a test measure whether the game kept running.
    /// </summary>
    private static (Button Button, List<int> Frames) BuildGameScreen(AdFixture ads)
    {
        var root = new GameObject("GameScreen");
        ads.Host.ActiveScene.AddRootObject(root);
        root.AddComponent<Canvas>();
        var frames = new List<int>();
        // Hands the counter the list the test holds, in place of its own, so both see the same
        // entries.
        root.AddComponent<FrameCounter>(c => c.Frames = frames);
        var holder = new GameObject("PlayBtn", root);
        holder.AddComponent<RectTransform>().Stretch();
        var image = holder.AddComponent<Image>();
        var button = holder.AddComponent<Button>();
        button.targetGraphic = image;
        ads.Host.Step();
        return (button, frames);
    }

    private sealed class FrameCounter : Component
    {
        public List<int> Frames = [];

        /// <summary>
        /// Tests read the number of entries, not the frame numbers in them.
        /// </summary>
        protected override void Update() => Frames.Add(Time.frameCount);
    }
}
