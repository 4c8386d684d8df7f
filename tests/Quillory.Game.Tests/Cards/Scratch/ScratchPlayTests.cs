/*
 * Plays whole cards on the real scratch screen and checks what the player sees, what is sent to
 * the cloud and what the wallet shows. A test deals a card with Play, reports erased fractions
 * through EraseCheckMain and EraseCheckBonus, then presses FinishedBtn. Cloud calls stay pending
 * in the ScriptedCloud until the test answers or fails them, so the state before and after an
 * answer can be checked apart. Wallet totals change optimistically on collecting and are replaced
 * when a claim answer arrives.
 */
using System.Text.Json;

namespace Quillory.Game.Tests.Cards.Scratch;

public sealed class ScratchPlayTests
{
    /// <summary>
    /// These names must match what the play sends, because the scripted cloud finds requests and
    /// waiting calls by exact function name.
    /// </summary>
    private const string Claim = "Quillory-live-claimCardReward";
    private const string BonusCheck = "Quillory-live-checkCardBonus";
    private const string Complete = "Quillory-live-updateCardPlayedCount";

    [Fact]
    public void Exactly_the_thresholds_do_not_finish_an_area_and_the_next_larger_report_does()
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: true));

        // The main area needs more than 0.5 erased, so 0.5 itself leaves it unfinished and the
        // bonus card hidden.
        fixture.Manager.EraseCheckMain(0.5f);
        Assert.False(fixture.Manager.isFinishedScratchingMain);
        Assert.False(fixture.Manager.bonusCard!.gameObject.activeSelf);

        fixture.Manager.EraseCheckMain(0.5001f);
        Assert.True(fixture.Manager.isFinishedScratchingMain);
        Assert.True(fixture.Manager.bonusCard.gameObject.activeSelf);
        Assert.False(fixture.Manager.mainCard!.ImageCard.activeSelf);

        // The bonus area has a higher limit, 0.8, also exclusive. Passing it ends the play, which
        // the static playing flag shows.
        fixture.Manager.EraseCheckBonus(0.8f);
        Assert.False(fixture.Manager.isFinishedScratchingBonus);
        Assert.True(ScratchManager.playing);

        fixture.Manager.EraseCheckBonus(0.8001f);
        Assert.True(fixture.Manager.isFinishedScratchingBonus);
        Assert.False(ScratchManager.playing);
    }

    [Fact]
    public void A_winning_main_area_is_claimed_once_at_once_and_the_bonus_popup_opens_once()
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: true, prizeType: "t", prizeInfo: "1500"));

        // Each of the three reports lies past the threshold, as happens when the player keeps
        // rubbing, yet a single claim may go out.
        foreach (var progress in new[] { 0.55f, 0.7f, 1f })
            fixture.Manager.EraseCheckMain(progress);

        var claim = Assert.Single(fixture.Cloud.To(Claim));
        using (var json = JsonDocument.Parse(claim))
        {
            Assert.Equal("main", json.RootElement.GetProperty("claimType").GetString());
            Assert.Equal("t", json.RootElement.GetProperty("prizeType").GetString());
            Assert.Equal("1500", json.RootElement.GetProperty("prizeInfo").GetString());
            Assert.Equal(ScratchFixture.PlayerId, json.RootElement.GetProperty("FBid").GetString());
        }
        // The three symbols show before the popup covers them; the bonus waits behind the reveal.
        Assert.False(fixture.IsShown("Tokens Popup"));
        Assert.False(fixture.Manager.bonusCard!.isInteractable);
        // The extra 0.05 seconds carries the clock past the reveal delay, after which the popup
        // opens and the bonus area accepts input.
        fixture.Host.Advance(ScratchManager.WinRevealSeconds + 0.05);
        Assert.True(fixture.IsShown("Tokens Popup"));
        Assert.True(fixture.Manager.bonusCard!.isInteractable);
        // A card that wins its main prize sends no request for a money bonus.
        Assert.Empty(fixture.Cloud.To(BonusCheck));

        // The main claim went out when the area was finished, so collecting closes the popup
        // without claiming again.
        fixture.Popups.Collect();
        Assert.False(fixture.IsShown("Tokens Popup"));
        Assert.Single(fixture.Cloud.To(Claim));

        var opened = 0;
        // Popups are hidden after each report, so a second opening would raise the count instead
        // of being mistaken for the first popup still showing.
        foreach (var progress in new[] { 0.85f, 0.9f, 1f })
        {
            fixture.Manager.EraseCheckBonus(progress);
            opened += fixture.IsShown("Tokens Popup") ? 1 : 0;
            fixture.Popups.HidePopups();
        }
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// Both ends of the range count: 500 and 1500 preload an ad, 499 and 1501 do not. A main win
    /// rules the preload out even for a bonus in range.
    /// </summary>
    [Theory]
    [InlineData(false, 499, 0)]
    [InlineData(false, 500, 1)]
    [InlineData(false, 1500, 1)]
    [InlineData(false, 1501, 0)]
    [InlineData(true, 500, 0)]
    public void A_bonus_that_may_be_doubled_on_a_losing_card_preloads_a_rewarded_ad(bool winMain, int bonus, int preloads)
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: winMain, bonus: bonus));
        Assert.Equal(preloads, fixture.Preloads);
    }

    [Fact]
    public void The_onboarding_card_never_wins_main_and_claims_500_tokens_as_the_onboarding_card()
    {
        using var fixture = new ScratchFixture();
        // The card says it wins main and carries 40 tokens. Onboarding overrides both, which is
        // why a losing main area and 500 tokens are expected.
        fixture.Play(ScratchFixture.Card(winMain: true, bonus: 40), onboarding: true);

        Assert.False(fixture.Manager.winMain);
        Assert.Equal(500, fixture.Manager.bonusTokensAmount);
        Assert.True(fixture.Manager.ScratchHandOnboarding!.activeSelf);
        Assert.False(fixture.Manager._backBtn!.activeSelf);

        fixture.ScratchAll();
        Assert.DoesNotContain(fixture.Cloud.To(Claim), c => c.Contains("\"main\"", StringComparison.Ordinal));
        fixture.Manager.FinishedBtn(false);

        using var json = JsonDocument.Parse(Assert.Single(fixture.Cloud.To(Claim)));
        Assert.Equal("bonus", json.RootElement.GetProperty("claimType").GetString());
        Assert.Equal("500", json.RootElement.GetProperty("prizeInfo").GetString());
        Assert.True(json.RootElement.GetProperty("isOnboardingCard").GetBoolean());
        // Finishing the card clears the static onboarding flag, so the next card is played as a
        // normal one.
        Assert.False(ScratchManager.isOnboarding);
        Assert.Equal((500, 0f), fixture.WalletEvents[^1]);
    }

    [Fact]
    public void The_onboarding_card_hands_its_token_popup_to_onboarding_when_it_is_there()
    {
        using var fixture = new ScratchFixture();
        Action? continuation = null;
        // With this hook set, the screen passes its continuation to onboarding instead of opening
        // its own popup. Running the continuation must leave exactly one claim.
        ScratchReceivers.ShowTokenGainPopup = next => continuation = next;
        try
        {
            fixture.Play(ScratchFixture.Card(), onboarding: true);
            fixture.ScratchAll();
            Assert.False(fixture.IsShown("Tokens Popup"));
            Assert.NotNull(continuation);
            continuation();
            Assert.Single(fixture.Cloud.To(Claim));
        }
        finally
        {
            // The hook is static and the fixture's Dispose does not clear it, so it would leak
            // into later tests without this reset.
            ScratchReceivers.ShowTokenGainPopup = null;
        }
    }

    [Fact]
    public void Collecting_shows_the_reward_at_once_claims_completes_the_card_and_returns_after_the_coins()
    {
        using var fixture = new ScratchFixture();
        // Sets the starting balance without raising a wallet event, so the single event expected
        // below is the one from collecting: 1000 + 250 = 1250.
        fixture.Balances.Tokens.ChangeValueWithoutDelegate(1000);
        var card = ScratchFixture.Card(bonus: 250);
        fixture.Play(card);
        // A zero amount means no money was won, so the card keeps its own 250 tokens as the bonus.
        fixture.Cloud.Answer(BonusCheck, """{"bonusWinType":"t","bonusWinAmount":0}""");
        fixture.ScratchAll();

        fixture.Manager.FinishedBtn(false);
        // The second press stands for a double tap. It must not pay, claim or complete the card
        // again.
        fixture.Manager.FinishedBtn(false);

        Assert.Equal((1250, 0f), Assert.Single(fixture.WalletEvents));
        Assert.Single(fixture.Cloud.To(Claim));
        Assert.Contains("\"CardComplete\":\"c1\"", Assert.Single(fixture.Cloud.To(Complete)), StringComparison.Ordinal);
        Assert.Same(card, Assert.Single(fixture.CompletedCards));
        Assert.Equal(1, fixture.Prefs.GetInt(ScratchManager.FirstCardKey));
        // The screen stays open while the coins fly; the return to the card page is awaited at the
        // end.
        Assert.True(fixture.ScratchPage.activeSelf);

        // The answer's totals replace the optimistic ones: 1300 instead of 1250 tokens, and 4
        // cards played instead of the 3 dealt with.
        fixture.Cloud.Answer(Claim, """{"cardsPlayed":4,"coins":1300,"money":2.5}""");
        Assert.Equal((1300, 2.5f), fixture.WalletEvents[^1]);
        Assert.Equal(4, fixture.Deck.CardsPlayed_local);
        Assert.Equal(("Tokens_Won", "c1", "Bonus", 250f, 1300f), Assert.Single(fixture.Cloud.Events));

        fixture.Host.StepUntil(() => fixture.CardsPage.activeSelf, maxFrames: 600);
        Assert.False(fixture.ScratchPage.activeSelf);
    }

    [Fact]
    public void A_claim_error_keeps_the_optimistic_totals()
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(winMain: true, bonus: 100));
        fixture.ScratchAll();
        fixture.Manager.FinishedBtn(false);

        // Fail answers the oldest waiting claim, here the main area's, which was sent as soon as
        // that area was finished. The error is logged and no further wallet event follows, so the
        // 100 bonus tokens stay shown.
        fixture.Cloud.Fail(Claim, "card not in deck");
        Assert.Contains("Card claim returned with error: card not in deck", fixture.Errors);
        Assert.Equal((100, 0f), Assert.Single(fixture.WalletEvents));
        Assert.Equal(100, fixture.Balances.Tokens.Value);
    }

    [Fact]
    public void Doubling_adds_twice_the_bonus_to_the_shown_tokens_at_once()
    {
        using var fixture = new ScratchFixture();
        fixture.Balances.Tokens.ChangeValueWithoutDelegate(40);
        fixture.Play(ScratchFixture.Card(bonus: 750));
        fixture.ScratchAll();

        fixture.Manager.FinishedBtn(true);

        // Twice 750 on top of the 40 held gives 1540, in one event and one claim.
        Assert.Equal((40 + 1500, 0f), Assert.Single(fixture.WalletEvents));
        Assert.Equal(1540, fixture.Balances.Tokens.Value);
        Assert.Single(fixture.Cloud.To(Claim));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_money_bonus_answer_counts_only_until_the_bonus_cover_is_touched(bool touchedFirst)
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card(bonus: 300));
        fixture.Manager.EraseCheckMain(0.6f);
        // A fraction of 0.1 is far below the finishing limit but already counts as touching the
        // cover.
        if (touchedFirst)
            fixture.Manager.EraseCheckBonus(0.1f);

        fixture.Cloud.Answer(BonusCheck, """{"bonusWinType":"m","bonusWinAmount":2.5}""");
        fixture.Manager.EraseCheckBonus(0.9f);
        fixture.Manager.FinishedBtn(false);

        if (touchedFirst)
        {
            // The answer came too late: the player may already have seen the token amount, so the
            // 300 tokens stand and are paid.
            Assert.Equal("300", fixture.Manager.bonusAmountText!.text);
            Assert.True(fixture.IsShown("Tokens Popup"));
            Assert.Equal((300, 0f), fixture.WalletEvents[^1]);
        }
        else
        {
            // The answer came in time, so 2.5 replaces the tokens and is shown with two decimals.
            Assert.Equal("2.50", fixture.Manager.bonusAmountText!.text);
            Assert.True(fixture.IsShown("Money Popup"));
            Assert.True(fixture.IsShown("Money Popup/Panel/Buttons/Collect Bonus"));
            // The revealed money is what is paid, though the card also names a token bonus.
            Assert.Equal((0, 2.5f), fixture.WalletEvents[^1]);
            Assert.Contains("\"prizeType\":\"m\"", Assert.Single(fixture.Cloud.To(Claim)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_first_scratch_hides_the_way_back_and_a_real_stroke_reaches_the_cover()
    {
        using var fixture = new ScratchFixture();
        fixture.Play(ScratchFixture.Card());
        // Gives the card time to slide in before its rectangle is read; the stroke is aimed at
        // that position.
        fixture.Host.Advance(0.5);
        var cover = fixture.Manager.mainCard!.GetComponent<Quillory.Engine.UI.RectTransform>()!.worldRect;

        // The stroke starts and ends 10 units inside the cover's edges and runs along its middle
        // in 12 steps, so it passes over tiles through real input rather than reported fractions.
        fixture.Host.DragInSteps(new System.Numerics.Vector2(cover.x + 10f, cover.center.Y), new System.Numerics.Vector2(cover.xMax - 10f, cover.center.Y), 12);

        Assert.True(fixture.Manager.hasStartedScratching);
        Assert.False(fixture.Manager._backBtn!.activeSelf);
        // The exit flag is static and goes down together with the back button, so leaving is
        // blocked by both.
        Assert.False(UiStateMachine._canExitGameState);
        Assert.Contains(fixture.Manager.tileManager!.tiles, t => t.GetComponent<TileUncoveredIndicator>()!.isUncovered);
    }
}
