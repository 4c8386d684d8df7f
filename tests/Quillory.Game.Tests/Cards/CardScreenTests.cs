/*
 * Drives the card page in a headless scene and checks its refresh countdown, deck loading and
 * retry, error popup, no-more-cards panel and the press that opens a card. Each test sets the
 * server time through CardScreenFixture, hands over a deck with Refresh, then advances frames and
 * reads the screen. No cloud client exists, so a deck request goes unanswered unless the test
 * supplies the answer, and the loading indicator is the usual sign that a fetch was started.
 */
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Cards;

public sealed class CardScreenTests
{
    private static readonly DateTimeOffset Day = new(2030, 5, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Listed out of order on purpose, so the tests also show that setTimes sorts. A new list is
    /// made per call, so sorting one cannot affect another test.
    /// </summary>
    private static List<RefreshTime> FourAndSixteen() => [new() { hours = 16 }, new() { hours = 4 }];

    /// <summary>
    /// The second row is the boundary: at exactly 16:00 that refresh counts as passed, so the next
    /// one is 04:00 tomorrow.
    /// </summary>
    [Theory]
    [InlineData(15, 59, 0, 16)]
    [InlineData(16, 0, 1, 4)]
    [InlineData(3, 30, 0, 4)]
    [InlineData(23, 0, 1, 4)]
    public void The_next_refresh_is_the_first_time_of_day_still_ahead_else_tomorrow_s_first(int hour, int minute, int daysAhead, int refreshHour)
    {
        using var f = new CardScreenFixture(Day.AddHours(hour).AddMinutes(minute));

        f.Countdown.setTimes(FourAndSixteen());

        var expected = Day.UtcDateTime.AddDays(daysAhead).AddHours(refreshHour);
        Assert.Equal(expected, f.Countdown.nextRefreshTime);
        // The same moment must also be written to the game variable, in a form RefreshTimeText can
        // read back.
        Assert.Equal(expected, RefreshTimeText.Read(f.Variables.Get<StringVar>(CardScreenVariables.NextRefreshTimeName).Value));
        Assert.Equal([4, 16], f.Countdown.refreshTimes.Select(t => t.hours));
    }

    [Fact]
    public void The_label_counts_down_and_a_passing_refresh_time_fetches_the_deck_then_counts_to_the_next()
    {
        // Two seconds before the 16:00 refresh, so the test can cross it within a few frames.
        using var f = new CardScreenFixture(Day.AddHours(15).AddMinutes(59).AddSeconds(58));
        f.Refresh(2, DeckFixture.Deck(2));
        f.Countdown.setTimes(FourAndSixteen());
        var label = f.CardsPage.GetComponentsInChildren<Text>().Single(t => t.name == "Time Left");

        // About 1.7 s remain after this, and the label drops the fraction and reads one second.
        f.Host.Advance(0.3);
        Assert.Equal("00:00:01", label.text);
        Assert.False(f.LoadingShown);

        // Now about 0.3 s past 16:00. The target moves to 04:00 tomorrow, just under twelve hours
        // away, hence a label starting with 11:59.
        f.Host.Advance(2);
        Assert.True(f.LoadingShown);
        Assert.Equal(Day.UtcDateTime.AddDays(1).AddHours(4), f.Countdown.nextRefreshTime);
        Assert.StartsWith("11:59:", label.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_refresh_times_no_countdown_runs_and_a_new_server_time_does_not_refresh()
    {
        using var f = new CardScreenFixture(Day.AddHours(10));
        f.Refresh(2, DeckFixture.Deck(2));

        f.Countdown.setTimes([]);
        // A jump of ten years would pass any refresh time, so the absence of a fetch shows that
        // none is set.
        f.SetServerTime(Day.AddYears(10));
        f.Host.Advance(1);

        Assert.False(f.Countdown.updatedTime);
        Assert.False(f.Countdown.isCounting);
        Assert.False(f.LoadingShown);
    }

    [Fact]
    public void An_empty_stored_refresh_time_becomes_never_so_nothing_is_due_before_the_settings_arrive()
    {
        using var f = new CardScreenFixture(Day);

        // With nothing stored the target is the largest date, which no server time can reach, so
        // no fetch falls due before setTimes is called.
        Assert.Equal(DateTime.MaxValue, f.Countdown.nextRefreshTime);
        Assert.Equal(RefreshTimeText.Never, f.Variables.Get<StringVar>(CardScreenVariables.NextRefreshTimeName).Value);
        Assert.Equal(1, f.Variables.Get<IntVar>(CardScreenVariables.AppOpenCountName).Value);
    }

    [Fact]
    public void A_server_time_answer_after_a_passed_refresh_moves_the_target_without_fetching()
    {
        using var f = new CardScreenFixture(Day.AddHours(10));
        f.Refresh(2, DeckFixture.Deck(2));
        f.Countdown.setTimes(FourAndSixteen());

        // The clock jumps over 16:00 in one answer instead of counting down to it. The target
        // moves on just the same, but no fetch is started.
        f.SetServerTime(Day.AddHours(17));
        f.Host.Step();

        Assert.Equal(Day.UtcDateTime.AddDays(1).AddHours(4), f.Countdown.nextRefreshTime);
        Assert.False(f.LoadingShown);
    }

    [Fact]
    public void A_deck_fetch_unanswered_for_four_seconds_is_sent_again_and_an_answer_ends_the_wait()
    {
        using var f = new CardScreenFixture(Day);
        f.Refresh(2, DeckFixture.Deck(2));

        f.Screen.CheckForCardRefresh();
        Assert.True(f.LoadingShown);
        // Stops just short of the four-second limit; the next 0.2 s takes the wait to 4.1 s and
        // triggers the single retry.
        f.Host.Advance(3.9);
        Assert.Equal(0, f.Count("stuck loading, checking for refresh again"));
        f.Host.Advance(0.2);
        Assert.Equal(1, f.Count("stuck loading, checking for refresh again"));
        Assert.True(f.LoadingShown);

        f.Refresh(2, DeckFixture.Deck(2));
        // Longer than the four-second limit, so a retry timer left running after the answer would
        // log a second line.
        f.Host.Advance(5);
        Assert.False(f.LoadingShown);
        Assert.Equal(1, f.Count("stuck loading, checking for refresh again"));
    }

    [Theory]
    [InlineData("Try Again", true)]
    [InlineData("Later", false)]
    public void Only_a_failed_refresh_puts_its_popup_over_the_kept_list_and_try_again_asks_once_more(string button, bool asksAgain)
    {
        using var f = new CardScreenFixture(Day);
        f.Refresh(2, DeckFixture.Deck(2));
        var popup = f.Manager._errorPopup!;
        // This failure arrives without isAttemptingRefresh set again, so it must not open the
        // popup. The second failure differs only in that flag and its message.
        f.Manager.OnCardsStateReceived("first fetch failed", new AllCardsState());
        f.Host.Step();
        Assert.False(popup.activeSelf);

        f.Manager.isAttemptingRefresh = true;
        f.Manager.OnCardsStateReceived("refresh failed", new AllCardsState());
        f.Host.Step();
        Assert.True(popup.activeInHierarchy);
        // The two cards laid out earlier are still there behind the popup; a failed answer with an
        // empty state does not clear the list.
        Assert.Equal(2, f.Manager.currentContainer!.GetComponentsInChildren<CardUI>().Count);

        f.Host.Tap(((RectTransform)popup.Find("Panel/" + button)!.transform).worldRect.center);
        Assert.False(popup.activeSelf);
        Assert.Equal(asksAgain, f.LoadingShown);
        // With no cloud client the new request fails at once and logs this line, so one line means
        // that one request was made.
        Assert.Equal(asksAgain ? 1 : 0, f.Lines.Count(l => l.Contains("state fetch err: no cloud client", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refresh_started_while_the_screen_is_hidden_shows_its_indicator_when_the_screen_is_seen_again()
    {
        using var f = new CardScreenFixture(Day);
        f.Refresh(2, DeckFixture.Deck(2));
        f.Screens.ChangeState(f.ScratchPage);
        // Set by hand to stand for a request under way, since a real one would be dropped here.
        f.Manager.isFetchingState = true;

        f.Screen.CheckForCardRefresh();
        // The indicator cannot be shown on a hidden screen, so the need for it is remembered in
        // this flag and used up when the card page returns.
        Assert.True(f.Screen.notActiveButLoading);
        f.Screens.ChangeState(f.CardsPage);
        f.Host.Step();

        Assert.True(f.LoadingShown);
        Assert.False(f.Screen.notActiveButLoading);
    }

    [Fact]
    public void Regaining_focus_after_an_ad_clears_the_flag_half_a_second_later()
    {
        using var f = new CardScreenFixture(Day);
        f.Screen.watchingAd = true;

        f.Host.SetFocus(false);
        f.Host.SetFocus(true);
        // The flag outlives the return of focus for half a second: still set at 0.4 s, cleared by
        // 0.6 s.
        f.Host.Advance(0.4);
        Assert.True(f.Screen.watchingAd);
        f.Host.Advance(0.2);

        Assert.False(f.Screen.watchingAd);
        Assert.Equal(1, f.Count("App has focus but after ad"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_panel_shows_when_every_card_is_played_with_the_section_the_refreshes_left_allow(bool allPlayed, int refreshes)
    {
        using var f = new CardScreenFixture(Day);
        var deck = DeckFixture.Deck(2);
        foreach (var card in deck)
            card.isComplete = allPlayed;

        f.Refresh(refreshes, deck);

        Assert.Equal(allPlayed, f.NoMore.gameObject.activeInHierarchy);
        if (!allPlayed)
            return;
        // The two sections exclude each other: any refresh left shows the button section, and zero
        // shows the other one.
        Assert.Equal((refreshes > 0, refreshes <= 0), (f.NoMore._RefreshButtonSection!.activeSelf, f.NoMore._NoRefreshesLeftSection!.activeSelf));
        Assert.Equal($"{refreshes}/{GameSettings.gameSettings.ExtraRequestsPerRefresh} REMAINING", f.NoMore._remainingBonusesText!.text);
        Assert.Equal($"UNLOCK {GameSettings.gameSettings.CardsPerExtraRequest} BONUS CARDS!", f.NoMore._BonusCardAmountText!.text);
    }

    [Fact]
    public void The_only_card_left_being_the_one_just_played_keeps_the_forced_panel_shown()
    {
        using var f = new CardScreenFixture(Day);
        var deck = DeckFixture.Deck(1);
        // The card is not marked complete, so the deck still has one unplayed card. It is the
        // current card as well, and that alone makes the panel appear.
        ScratchManager.CurrentCard = deck[0];
        DeckReceivers.CurrentCard = static () => ScratchManager.CurrentCard;
        try
        {
            f.Refresh(2, deck);

            Assert.True(f.NoMore.gameObject.activeInHierarchy);
        }
        finally
        {
            // The hook is static, so it is reset even when the assert fails; otherwise later tests
            // would see this card lookup.
            DeckReceivers.CurrentCard = null;
        }
    }

    [Fact]
    public void Without_an_ad_loaded_the_watch_ad_button_stays_off()
    {
        using var f = new CardScreenFixture(Day);
        var deck = DeckFixture.Deck(1);
        deck[0].isComplete = true;
        f.Refresh(2, deck);
        // Gives the panel a second of frames in which it could turn the button on, so the check is
        // not made too early.
        f.Host.Advance(1);

        Assert.Equal(1, f.Count("No more enabled"));
        Assert.False(f.NoMore._watchAdBtn!.interactable);
        Assert.Equal(NoMore.WatchAdButtonName, f.NoMore._watchAdBtn.name);
    }

    [Fact]
    public void The_store_link_buttons_open_the_configured_pages()
    {
        using var f = new CardScreenFixture(Day);
        var deck = DeckFixture.Deck(1);
        deck[0].isComplete = true;
        f.Refresh(2, deck);

        // Tapped in reverse order, so the opened addresses show that each button has its own link
        // and not just the next one in the list.
        foreach (var name in new[] { "Store Link 2", "Store Link 1" })
            f.Host.Tap(((RectTransform)f.NoMore.gameObject.Find(name)!.transform).worldRect.center);

        Assert.Equal(["https://example.test/two", "https://example.test/one"], f.Host.Urls.Opened);
    }

    [Fact]
    public void Pressing_a_card_springs_it_with_the_click_then_makes_it_the_current_card_and_opens_the_scratch_screen()
    {
        using var f = new CardScreenFixture(Day);
        f.Refresh(2, DeckFixture.Deck(2));
        f.Host.Advance(1);
        // Looked up by name because the order of the children is not what is being tested.
        var button = f.Manager.currentContainer!.GetComponentsInChildren<CardUI>().Single(ui => ui.card.cardName == "c1");
        var clicks = 0;
        BouncyBtn.OnClick.Add(() => clicks++);

        f.Host.Tap(((RectTransform)button.transform).worldRect.center);
        // The click sounds at the release; the card starts once the bounce is over.
        Assert.Equal(1, clicks);
        Assert.Null(ScratchManager.CurrentCard);
        // The bounce delays the start of the card, so the current card and the screen change only
        // after this.
        f.Host.Advance(BouncyBtn.BounceSeconds);

        Assert.Same(button.card, ScratchManager.CurrentCard);
        Assert.Same(f.ScratchPage, f.Screens.currentState);
        Assert.Equal(1, f.Pacing.cardInterval);
        // The button is back at its normal size once the bounce has ended.
        Assert.Equal(1f, button.transform.localScale.X);
    }
}
