/*
 * Tests when ads may interrupt play: an interstitial before a card, and the rewarded ads for
 * doubling tokens and for continuing. AddAdShow builds the screens and an AdShow with a chosen
 * rule, and fills the fields the tests read, so it must be called before _screens, _scratch or
 * _continue is used. Two clocks run apart: AdFixture moves game time for playing and loading ads,
 * while _clock, set by hand, decides how long ago the last ad was.
 */
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Ads;

/// <summary>The scratch play's claim and the card screen's flag as the ad flows see them.</summary>
internal sealed class CardDoubles : IScratchRewardClaim, IAdWatchingFlag
{
    /// <summary>
    /// Each FinishedBtn call adds its argument, so a test sees both how often the reward was
    /// claimed and whether it was doubled.
    /// </summary>
    public List<bool> Claims { get; } = [];

    public bool watchingAd { get; set; }

    public void FinishedBtn(bool shouldDoubleReward) => Claims.Add(shouldDoubleReward);
}

public sealed class AdPacingTests
{
    private const string Report = "Quillory-live-incrementAdsWatched";

    private static readonly DateTimeOffset Created = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Watching or waiting for an ad does not move this clock; only an assignment to Now does.
    /// </summary>
    private readonly FixedClock _clock = new(Created);
    private readonly CardDoubles _card = new();
    private readonly IntVar _adsWatched = new("adsWatchedCount");
    private StateMachine _screens = null!;
    private GameObject _scratch = null!;
    private GameObject _continue = null!;

    /// <summary>
    /// In the first row the count has to pass 2, so cards 1 and 2 open directly and the third gets
    /// the ad. With no cards required and a gap of 30 seconds, 20 seconds are too few for either
    /// card, while 65 are enough for the first. An expected ad is the last entry of its row, so no
    /// later card is tried with an ad still on screen.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, new[] { false, false, true })]
    [InlineData(0, 30, 20, new[] { false, false })]
    [InlineData(0, 30, 65, new[] { true })]
    [InlineData(0, 30, 7200, new[] { true })]
    [InlineData(1, 120, 60, new[] { false, true })]
    public async Task An_interstitial_comes_before_a_card_only_after_enough_cards_and_enough_time(
        int cardsBetween, int secondsBetween, int secondsSinceLastAd, bool[] interstitialBeforeCard)
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween, secondsBetween);
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);
        // Set after AddAdShow, because the last ad counts from the time the component was created.
        _clock.Now = Created.AddSeconds(secondsSinceLastAd);

        foreach (var expected in interstitialBeforeCard)
        {
            // Going back to the default screen makes the check below meaningful; otherwise the
            // scratch screen of the previous card would still be current.
            _screens.ChangeState(_screens.defaultState!);
            adShow.TryToShowCard();
            Assert.Equal(expected, f.Sdk.ActiveOverlay is not null);
            Assert.Equal(!expected, _screens.currentState == _scratch);
        }
    }

    [Fact]
    public async Task After_the_interstitial_closes_the_card_opens_and_the_count_and_time_start_again()
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 2, secondsBetween: 0);
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);
        adShow.TryToShowCard();
        adShow.TryToShowCard();
        // Two cards have brought the count to 2, so the next one is due. Leaving the scratch
        // screen first lets the test see that the ad delays its opening.
        _screens.ChangeState(_screens.defaultState!);
        _clock.Now = Created.AddMinutes(5);

        adShow.TryToShowCard();
        Assert.True(_card.watchingAd);
        f.WatchAndClose(AdFixture.InterstitialSeconds);
        Assert.Contains("Ad seen, go to scratch", f.Cloud.Lines);
        Assert.NotSame(_scratch, _screens.currentState);
        // Closing the ad does not open the card at once: it comes AfterAdSeconds later, and the
        // added frame covers the step in which that delay runs out.
        f.Advance(AdShow.AfterAdSeconds + AdFixture.Frame);

        Assert.Same(_scratch, _screens.currentState);
        Assert.Equal(0, adShow.cardInterval);
        Assert.Equal(_clock.Now.UtcDateTime, adShow.lastcard);
        Assert.True(adShow.interstialSeen);
        Assert.Equal(1, _adsWatched.Value);

        // Cards 4 and 5 count from the reset again.
        adShow.TryToShowCard();
        adShow.TryToShowCard();
        Assert.Null(f.Sdk.ActiveOverlay);
    }

    [Fact]
    public async Task With_ShowAds_off_no_interstitial_ever_shows_while_the_count_still_grows()
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 0, secondsBetween: 0, showAds: false);
        // An interstitial is ready and due from the first card on, so only the ShowAds setting can
        // be holding it back.
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);

        for (var card = 1; card <= 4; card++)
        {
            _screens.ChangeState(_screens.defaultState!);
            adShow.TryToShowCard();
            Assert.Null(f.Sdk.ActiveOverlay);
            Assert.Same(_scratch, _screens.currentState);
        }
        Assert.Equal(4, adShow.cardInterval);
    }

    [Fact]
    public async Task A_due_interstitial_that_is_not_ready_keeps_the_count_so_the_next_card_tries_again()
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);
        var adShow = AddAdShow(f, cardsBetween: 0, secondsBetween: 0);
        // Loading at startup may already have logged requests, so the test compares with this
        // count. Each of the two due cards must add one more.
        var requests = f.Cloud.Lines.Count(l => l == "Requesting Interstitial");

        adShow.TryToShowCard();
        adShow.TryToShowCard();

        Assert.Same(_scratch, _screens.currentState);
        Assert.Equal(2, adShow.cardInterval);
        // Neither the count nor the time is reset when no ad was shown, so the interstitial stays
        // due.
        Assert.Equal(Created.UtcDateTime, adShow.lastcard);
        Assert.Equal(requests + 2, f.Cloud.Lines.Count(l => l == "Requesting Interstitial"));
        Assert.False(_card.watchingAd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_double_tokens_ad_claims_the_doubled_reward_only_when_watched_to_the_end(bool watchToEnd)
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 2, secondsBetween: 0);
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);
        // A count of 2 makes a reset visible: the doubling ad moves lastcard when watched to the
        // end but must leave this count alone.
        adShow.cardInterval = 2;
        _clock.Now = Created.AddMinutes(3);

        adShow.showRewardedAd("card", "Double Tokens");
        f.WatchAndClose(watchToEnd ? AdFixture.RewardedSeconds + 0.2 : 1);
        f.Advance(1);

        // The reward is claimed once either way; closing early claims it with false, so the player
        // still gets the plain amount.
        Assert.Equal([watchToEnd], _card.Claims);
        // Only an ad watched to the end leaves a completion for the doubling call to send its receipt from.
        Assert.Equal(watchToEnd, f.Cloud.Cloud.RewardReceipts.Holds(RewardedPlacements.DoubleTokens));
        Assert.False(f.Cloud.Cloud.RewardReceipts.Holds(RewardedPlacements.ExtraCards));
        Assert.Equal(watchToEnd ? _clock.Now.UtcDateTime : Created.UtcDateTime, adShow.lastcard);
        Assert.Equal(2, adShow.cardInterval);
        // The watched count and the report do not depend on the ending: both are 1 even for an ad
        // closed after one second.
        Assert.Equal(1, _adsWatched.Value);
        Assert.Single(f.Cloud.AwsLines(), l => l == "Calling lambda function " + Report);
    }

    [Fact]
    public async Task With_no_rewarded_ad_ready_the_double_tokens_offer_only_asks_for_one_and_tells_the_player()
    {
        await using var f = await AdFixture.StartAsync(fillRate: 0);
        var adShow = AddAdShow(f, cardsBetween: 2, secondsBetween: 0);

        adShow.showRewardedAd("card", "Double Tokens");
        f.Advance(1);

        Assert.Equal(NoAdNotice.Message, NoAdNotice.instance!.GetComponentInChildren<Text>()!.text);
        // One second has already passed, so another ShowSeconds takes the notice past its end and
        // it must be gone.
        f.Advance(NoAdNotice.ShowSeconds);
        Assert.Null(NoAdNotice.instance);
        Assert.Empty(_card.Claims);
        Assert.Equal(0, _adsWatched.Value);
        Assert.DoesNotContain("Calling lambda function " + Report, f.Cloud.AwsLines());
        Assert.Null(f.Sdk.ActiveOverlay);
    }

    [Fact]
    public async Task The_continue_ad_watched_opens_the_card_resets_the_pacing_and_hides_the_offer()
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 2, secondsBetween: 0);
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);
        adShow.cardInterval = 2;
        // Starts as true so that the check for false after the ad proves that the continue flow
        // clears it.
        adShow.interstialSeen = true;
        _screens.ChangeState(_continue);
        _clock.Now = Created.AddMinutes(3);

        adShow.Continue();
        Assert.True(_card.watchingAd);
        f.WatchAndClose(AdFixture.RewardedSeconds + 0.2);
        f.Advance(AdShow.AfterAdSeconds + AdFixture.Frame);

        Assert.Same(_scratch, _screens.currentState);
        Assert.False(_continue.activeSelf);
        Assert.Equal(0, adShow.cardInterval);
        Assert.Equal(_clock.Now.UtcDateTime, adShow.lastcard);
        Assert.False(adShow.interstialSeen);
        Assert.Equal(1, _adsWatched.Value);
        // "adsStarted" before the ad, "adsWatched" after it.
        Assert.Equal(2, f.Cloud.AwsLines().Count(l => l == "Calling lambda function " + Report));
    }

    [Fact]
    public async Task The_continue_ad_closed_early_leaves_the_offer_open_and_asks_for_another_ad()
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 2, secondsBetween: 0);
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);
        _screens.ChangeState(_continue);

        adShow.Continue();
        f.WatchAndClose(1);
        // Gives the next rewarded ad time to load and a wrongly scheduled card time to open.
        f.Advance(1);

        Assert.Same(_continue, _screens.currentState);
        Assert.True(f.Ads.IsRewardedAdReady());
        Assert.Equal(Created.UtcDateTime, adShow.lastcard);
    }

    [Fact]
    public async Task A_failing_pacing_call_still_opens_the_loading_sequence_s_gate()
    {
        await using var f = await AdFixture.StartAsync();
        var adShow = AddAdShow(f, cardsBetween: 7, secondsBetween: 7);
        // No such function exists, so the call fails. The loading sequence waits for the flag and
        // would hang if a failure left it unset; the rule falls back from 7 and 7 to 2 cards and 0
        // seconds.
        adShow.AdFunctionName = "Quillory-live-noSuchFunction";

        adShow.CheckAdRequirments();
        f.StepUntilCloud(() => AdShow.IsDone);

        Assert.True(MainScene.CompletionFlags().Single(flag => flag.Name == nameof(AdShow)).IsDone());
        Assert.Equal((2, 0), (adShow.currentDetails.CardsBetween, adShow.currentDetails.SecondsBetween));
    }

    /// <summary>
    /// Builds the default, scratch and continue screens under one state machine and an AdShow wired
    /// to them and to the doubles. The fields are set in the configure callback, so the component
    /// has its clock and rule from the beginning, and one frame passes before it is returned.
    /// </summary>
    private AdShow AddAdShow(AdFixture f, int cardsBetween, int secondsBetween, bool showAds = true)
    {
        var scene = f.Cloud.Aws.gameObject.scene!;
        var holder = scene.CreateGameObject("Screens");
        var cards = new GameObject("Cards", holder);
        _scratch = new GameObject("Scratch", holder);
        _continue = new GameObject(ContinuePopup.ObjectName, holder);
        _continue.AddComponent<State>();
        _screens = holder.AddComponent<StateMachine>(m => m.defaultState = cards);
        var adShow = scene.CreateGameObject("AdShow").AddComponent<AdShow>(a =>
        {
            a.clock = _clock;
            a.currentDetails = new AdDetails { CardsBetween = cardsBetween, SecondsBetween = secondsBetween };
            a.ShowAds = showAds;
            a._stateMachine = _screens;
            a._scratchScreen = _scratch;
            a.continuePopup = _continue;
            a._adsWatchedCount = _adsWatched;
            a.scratchManager = _card;
            a.cardScreen = _card;
        });
        f.Advance(AdFixture.Frame);
        return adShow;
    }
}
