/*
 * Plays the Easter event from its launch button to its last page against a running server, and
 * checks what the screen shows together with what the server answered or stored. Each test starts
 * its own EggEventFixture, and most then call OpenEvent and play cards with ScratchEasterCard,
 * helpers that return once the server's answer has been handled. Requests that a test sends itself
 * have to be waited for with Until, because answers come in real time while animations move with
 * the frames the test advances. Refusals are scripted on the server's function before the step
 * that calls it. The expected counts follow from the fixture's Rules: six cards a day and a gate
 * after 2 and 4 played.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Ads;

namespace Quillory.Game.Tests.Promotions.Easter;

/// <summary>The event screen against the real server: its pages, the shop, the gate and the day's countdown.</summary>
public sealed class EasterEventTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("2999-01-01", false)]
    public async Task The_launch_button_works_only_while_the_server_says_the_event_runs(string start, bool running)
    {
        // With two dollar signs the double braces are the hole and single braces stay plain JSON,
        // so the second case writes {"start":"2999-01-01"}.
        await using var f = await EggEventFixture.StartAsync(easter: $$"""{"start":"{{start}}"}""");
        var launch = f.Event.gameObject.scene!.Find("Canvas/Cards/" + EasterScreen.LaunchName)!.GetComponent<Button>()!;
        // The button's look depends on the server's reply, so the assertions have to wait until
        // that first answer has been parsed.
        f.Until(() => f.Answers(EasterLaunchBtn._easterEventEnabledCheckFunction) == 1);

        Assert.Equal(running, launch.interactable);
        // A button that may not be used is also invisible: its graphic's alpha is 0, not merely
        // dimmed.
        Assert.Equal(running ? 1f : 0f, launch.targetGraphic!.color.a);
        if (running)
        {
            f.Ads.Tap(launch.gameObject);
            Assert.True(f.Event.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public async Task A_launch_button_shown_before_the_player_is_known_asks_once_they_are()
    {
        await using var f = await EggEventFixture.StartAsync();
        var launch = f.Event.gameObject.scene!.Find("Canvas/Cards/" + EasterScreen.LaunchName)!;
        // The first answer has to be in before the id is blanked, otherwise it could be mistaken
        // for the second one awaited below.
        f.Until(() => f.Answers(EasterLaunchBtn._easterEventEnabledCheckFunction) == 1);
        var playerId = f.Ads.Cloud.Account.FBid;
        // The id is blank while the button is switched off and on, so the button comes up without
        // a known player. It is restored before the event is raised, which is the moment the
        // question can be asked.
        f.Ads.Cloud.Account.FBid = "";
        launch.SetActive(false);
        launch.SetActive(true);
        f.Ads.Cloud.Account.FBid = playerId;

        StartupNotifications.OnUserInitChecksComplete.Raise();
        f.Until(() => f.Answers(EasterLaunchBtn._easterEventEnabledCheckFunction) == 2);

        // This counts requests sent, not answers: one from the start and one after the event. A
        // third would mean the button had also asked while the id was blank.
        Assert.Equal(2, f.Ads.Cloud.AwsLines().Count(l => l == "Calling lambda function " + EasterLaunchBtn._easterEventEnabledCheckFunction));
        Assert.True(launch.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public async Task A_first_visit_goes_through_the_introduction_and_a_scratched_card_fills_the_basket_by_the_servers_count()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent(seenIntroduction: false);
        var intro = f.Event._easterOnBoarding!;
        Assert.True(intro.IsShown);
        Assert.Equal(EasterScreen.IntroTexts[0], intro._onBoardingDisplayText!.text);
        // One Progress call goes with each text, so the last call steps past the final text, which
        // opens the scratch page and stores the seen key.
        for (var i = 0; i < EasterScreen.IntroTexts.Count; i++)
            intro.Progress();
        Assert.True(f.Page.IsShown);
        Assert.Equal(1, PlayerPrefs.GetInt("seenEasterOnboarding"));
        // No card is played yet, so all 6 of maxCardsPerDay are left. The 5 days equal the default
        // event file's 3 cardDays plus 2 endModeDays.
        Assert.Equal("6 Tries left", f.Page._triesLeftText!.text);
        Assert.Equal("5 days left", f.Page._daysLeftText!.text);

        var card = f.Page._easterScratchCard!;
        // The card is kept before scratching because the controller moves on to another one
        // afterwards; the egg count, the claimed flag and the NotSame check below all refer to
        // this one.
        var shown = card.currentCard!;
        // Each egg takes one winning cell and the golden egg one more, so 3 eggs with a grand
        // prize make 4.
        Assert.Equal(shown.NumberOfEggs + (shown.GrandPrize ? 1 : 0), card._scratchSquares.Count(s => s.IsWinning));
        f.ScratchEasterCard();

        var state = f.Event.PlayerState;
        Assert.Equal(shown.NumberOfEggs, state.currentEggs);
        Assert.Equal(state.currentEggs.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Page._eggTotalText!.text);
        Assert.Equal("5 Tries left", f.Page._triesLeftText.text);
        Assert.True(state.dailyCards.Single(c => c.id == shown.id).claimed);
        Assert.NotSame(shown, card.currentCard);
    }

    [Fact]
    public async Task The_shop_hides_buttons_without_a_price_asks_before_buying_and_refuses_without_the_eggs_before_asking_the_server()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent();
        // A card holds 0 to 5 eggs: play on (past the gate with an ad's receipt) until one did.
        while (f.Event.PlayerState.currentEggs < 1 && f.Event.GetTriesLeft() > 0)
        {
            // After the second and fourth card the gate page takes the card's place, and
            // ScratchEasterCard fails when no card is on show, so the gate has to be opened first.
            if (f.Page._watchAdForMoreCardsPage!.activeSelf)
            {
                // The order matters: the server needs the ad's receipt before the unlock request,
                // and the card is back once that request has been answered.
                await f.Ads.Cloud.WatchRewardedAdAsync(RewardedPlacements.EasterCards);
                f.Event.UnlockMoreCardsWithAd();
                f.Until(() => f.Page._easterScratchCard!.gameObject.activeSelf);
            }
            f.ScratchEasterCard();
        }
        // The loop also ends when the day's tries run out, so an eggless day is reported here with
        // its reason instead of as a puzzling shop failure.
        Assert.True(f.Event.PlayerState.currentEggs >= 1, "no card of the day held an egg");
        // Eggs and tokens depend on the cards dealt, so the purchase is checked against balances
        // read just before it, not against fixed numbers.
        var eggs = f.Event.PlayerState.currentEggs;
        var tokens = f.Wallet.Tokens.Value;
        f.Page.LaunchShop();
        var shop = f.Event._easterShop!;
        // The fixture prices items 1 and 2, so two of the four buttons stay visible.
        Assert.Equal([true, true, false, false], shop._easterShopButtons.Select(b => b.gameObject.activeSelf));
        Assert.Equal("700", shop._easterShopButtons[0]._rewardText!.text);

        // The same line count after both presses proves that neither the refusal nor the
        // confirmation page contacted the server.
        var calls = f.Ads.Cloud.AwsLines().Count;
        // Item 2 costs 1000 eggs, while six cards of at most 5 eggs give no more than 30, so this
        // is refused whatever was dealt.
        shop._easterShopButtons[1].PurchaseReward();
        Assert.Equal(EasterShop.EasterShopPages.NotEnoughEggs, shop._currentPage);
        Assert.True(shop._notEnoughEggsPage!.activeSelf);
        shop.Close();
        shop._easterShopButtons[0].PurchaseReward();
        Assert.Equal(EasterShop.EasterShopPages.Confirm, shop._currentPage);
        Assert.Equal(calls, f.Ads.Cloud.AwsLines().Count);

        shop._confirmPage!.PressRedeem();
        f.Until(() => shop._currentPage == EasterShop.EasterShopPages.Success);
        Assert.Equal("700", shop._successPage!._valueText!.text);
        // Item 1 costs 1 egg and pays 700 tokens, and both balances have moved by the time the
        // success page shows.
        Assert.Equal(eggs - 1, f.Event.PlayerState.currentEggs);
        Assert.Equal(tokens + 700, f.Wallet.Tokens.Value);
        // The success page returns to the store by itself; the extra 0.1 seconds carries the clock
        // past its limit.
        f.Ads.Advance(EasterShop.SuccessSeconds + 0.1);
        Assert.Equal(EasterShop.EasterShopPages.Store, shop._currentPage);
        shop.CloseShop();
        Assert.True(f.Page.IsShown);
    }

    [Fact]
    public async Task The_summary_shows_the_servers_totals()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent();
        f.ScratchEasterCard();
        f.Page.LaunchSummary();

        var summary = f.Event._summaryPage!;
        var state = f.Event.PlayerState;
        Assert.True(summary.IsShown);
        // One card on one day was played, hence the 1 here and the singular "Day" below.
        Assert.Equal("1", summary._grassCutText!.text);
        Assert.Equal(state.losingIcons.ToString(System.Globalization.CultureInfo.InvariantCulture), summary._bunniesSpottedText!.text);
        Assert.Equal(state.overallEggs.ToString(System.Globalization.CultureInfo.InvariantCulture), summary._eggsCollectedText!.text);
        Assert.Equal(state.wonGoldenEgg ? "1" : "0", summary._goldenEggsFoundText!.text);
        Assert.Equal("1 Day Played", summary._daysPlayedText!.text);
        summary.Close();
        Assert.True(f.Page.IsShown);
    }

    [Fact]
    public async Task A_failed_state_fetch_shows_an_error_view_whose_close_leaves_the_event()
    {
        await using var f = await EggEventFixture.StartAsync();
        // The error has to be scripted before the event opens, since opening is what fetches the
        // state.
        f.Ads.Cloud.Answers.Script(f.Event._functionGetPlayerState, """{"errorMessage":"the event is not running"}"""u8.ToArray());
        f.OpenEvent();

        var error = f.Event._errorView!;
        Assert.True(error.activeInHierarchy);
        Assert.DoesNotContain(new EasterPage[] { f.Event._easterOnBoarding!, f.Page, f.Event._easterShop!, f.Event._summaryPage! }, p => p.IsShown);
        f.Ads.Tap(error.Find("Panel/Close")!);
        Assert.False(f.Event.gameObject.activeInHierarchy);
    }

    [Fact]
    public async Task In_end_mode_the_introduction_leads_to_the_shop_whose_close_leaves_the_event()
    {
        await using var f = await EggEventFixture.StartAsync(easter: """{"start":"","cardDays":3,"endModeDays":2,"endMode":true}""");
        // The ordinary introduction is marked as seen, which shows that end mode keeps its own key
        // and still presents its own text.
        PlayerPrefs.SetInt("seenEasterOnboarding", 1);
        f.OpenEvent(seenIntroduction: false);
        Assert.True(f.Event.isInEndMode);
        Assert.Empty(f.Event.PlayerState.dailyCards);
        Assert.Equal(EasterScreen.EndModeTexts[0], f.Event._easterOnBoarding!._onBoardingDisplayText!.text);
        f.Event._easterOnBoarding.Progress();

        Assert.True(f.Event._easterShop!.IsShown);
        Assert.Equal(1, PlayerPrefs.GetInt("seenEndModeOnboarding"));
        f.Event._easterShop.CloseShop();
        Assert.False(f.Event.gameObject.activeInHierarchy);

        // The end mode key is stored by now, so the second opening skips the text and lands in the
        // shop.
        f.OpenEvent(seenIntroduction: false);
        Assert.True(f.Event._easterShop.IsShown);
    }

    [Fact]
    public async Task Past_the_threshold_the_more_cards_page_comes_and_the_ads_receipt_opens_the_gate_on_the_server()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent();
        f.ScratchEasterCard();
        f.ScratchEasterCard();
        var more = f.Page._watchAdForMoreCardsPage!;
        Assert.True(more.activeSelf);
        Assert.False(f.Page._easterScratchCard!.gameObject.activeSelf);
        // Tokens come only from a golden egg's jackpot here; the pay button is on exactly when they cover the price.
        Assert.Equal(f.Wallet.Tokens.Value >= EggEventFixture.Rules.buyCardsCost, f.Page._purchaseMoreCardsButton!.interactable);

        await f.Ads.Cloud.WatchRewardedAdAsync(RewardedPlacements.EasterCards);
        f.Event.UnlockMoreCardsWithAd();
        f.Until(() => f.Answers(f.Event._functionPurchaseMoreCards) == 1);

        Assert.False(more.activeSelf);
        Assert.True(f.Page._easterScratchCard.gameObject.activeSelf);
        // Reading the server's own table shows that exactly one unlock was recorded and that the
        // ad paid for it, which the screen alone could not prove.
        Assert.Equal("ad", Assert.Single(f.Ads.Cloud.Query("SELECT paid_with FROM egg_unlocks"))["paid_with"]);
        f.ScratchEasterCard();
        Assert.Equal("3 Tries left", f.Page._triesLeftText!.text);
    }

    [Fact]
    public async Task A_watched_ad_whose_receipt_the_server_refuses_leaves_the_more_cards_page_up()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent();
        f.ScratchEasterCard();
        f.ScratchEasterCard();
        f.Ads.Cloud.Answers.Script(f.Event._functionPurchaseMoreCards, """{"errorMessage":"the ad receipt is not valid"}"""u8.ToArray());
        // An ad has to be ready first, otherwise the page would take the path without an ad that
        // the fill rate of 0 exercises in the next test.
        f.Ads.AdvanceUntil(() => f.Ads.Ads.IsRewardedAdReady());
        f.Page.WatchAdForMoreCards();
        Assert.True(f.Loading);
        // The extra 0.2 seconds takes the ad past its full length, so the view counts as completed
        // and the refusal comes from the server's scripted answer.
        f.Ads.WatchAndClose(AdFixture.RewardedSeconds + 0.2);
        f.Until(() => f.Answers(f.Event._functionPurchaseMoreCards) == 1);

        Assert.True(f.Page._watchAdForMoreCardsPage!.activeSelf);
        Assert.False(f.Page._easterScratchCard!.gameObject.activeSelf);
        Assert.False(f.Loading);
    }

    [Fact]
    public async Task With_no_ad_the_more_cards_page_comes_back_after_five_seconds_and_the_overlay_goes()
    {
        await using var f = await EggEventFixture.StartAsync(fillRate: 0);
        f.OpenEvent();
        f.ScratchEasterCard();
        f.ScratchEasterCard();
        f.Page.WatchAdForMoreCards();
        Assert.True(f.Loading);
        Assert.False(f.Page._watchAdForMoreCardsPage!.activeSelf);

        // The margin of 0.4 seconds carries the wait past AdWaitSeconds, after which the page
        // gives up on an ad and comes back.
        f.Ads.Advance(EasterScratchPage.AdWaitSeconds + 0.4);

        Assert.False(f.Loading);
        Assert.True(f.Page._watchAdForMoreCardsPage.activeSelf);
        Assert.NotNull(NoAdNotice.instance);
    }

    [Fact]
    public async Task A_card_the_server_refuses_behind_its_gate_brings_the_more_cards_page()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.OpenEvent();
        f.ScratchEasterCard();
        f.ScratchEasterCard();
        // As after a payment this device thinks went through: the card shows, but the gate is the server's.
        f.Page.SetUpCard(returningFromRV: true);
        f.ScratchEasterCard();

        Assert.True(f.Page._watchAdForMoreCardsPage!.activeSelf);
        // The refused third card is not counted: 6 cards minus the 2 accepted ones leaves 4.
        Assert.Equal("4 Tries left", f.Page._triesLeftText!.text);
    }

    /// <summary>
    /// A null text means the event must have closed. 3661 seconds read as 01:01:01, a full day
    /// reads 24:00:00 instead of wrapping to zero, and half a second already counts as no time
    /// left.
    /// </summary>
    public static TheoryData<double, string?> TimesLeft => new()
    {
        { 24 * 3600, "24:00:00" },
        { 3600 + 61, "01:01:01" },
        { 0.5, null },
    };

    [Theory]
    [MemberData(nameof(TimesLeft))]
    public async Task The_countdown_reads_the_whole_time_left_to_midnight_and_closes_the_event_at_zero(double secondsLeft, string? shown)
    {
        await using var f = await EggEventFixture.StartAsync();
        var midnight = DateTime.UtcNow.Date.AddDays(1);
        var now = midnight.AddDays(-1);
        // The delegate reads the local variable, so assigning it again later moves the page's
        // clock. The event opens with a full day left, then jumps close to midnight, and one frame
        // lets the page notice.
        f.Page.serverTime = () => now;
        f.OpenEvent();
        now = midnight.AddSeconds(-secondsLeft);
        f.Ads.Advance(AdFixture.Frame);

        Assert.Equal(shown is not null, f.Event.gameObject.activeInHierarchy);
        if (shown is not null)
            Assert.Equal(shown, f.Page._timerText!.text);
    }
}
