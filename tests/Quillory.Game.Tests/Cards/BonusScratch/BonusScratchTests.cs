/*
 * Plays the bonus scratch stack through its controller and checks the wallet, the panel and the
 * cards left against what the server answers. A test usually calls Open to load the stack and show
 * the first card, then Play or Finish to scratch cards; PassGate gets past the more-cards panel
 * when it is up. Progress is tracked by counting server answers per function name, so a helper
 * reads the count before it acts and waits for it to rise. Time moves only when a test advances
 * the fixture, apart from the real date used by the countdown test.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Game.Tests.Promotions.Easter;

namespace Quillory.Game.Tests.Cards.BonusScratch;

/// <summary>The bonus scratch stack against the real server: paid cards, the gate, the ad wait, reloads and the countdown.</summary>
public sealed class BonusScratchTests
{
    /// <summary>
    /// These names are the keys for counting answers. The stack's name also appears in the log line
    /// that counts requests sent.
    /// </summary>
    private const string Done = "Marvento-BonusScratchDone";
    private const string Stack = "framework-bonusscratch";
    private const string MoreCards = "Marvento-SpendTokensForCards";

    [Fact]
    public async Task A_finished_card_is_paid_by_the_servers_figure_and_the_next_card_follows()
    {
        await using var f = await EggEventFixture.StartAsync();
        var bonus = Open(f);
        // Kept before the card is finished, because currentCard moves on to the next one and the
        // payment is worked out from this card's eggs.
        var card = bonus.currentCard!;
        Assert.True(bonus.resultsContainer!.activeSelf);
        Assert.Equal("6 cards left", bonus.amountCardsLeft!.text);

        Finish(f, bonus);

        // The server pays 100 tokens an egg, whatever the request said.
        Assert.Equal(card.NumberOfEggs * 100, f.Wallet.Tokens.Value);
        Assert.Equal("5 cards left", bonus.amountCardsLeft.text);
        // A new id alone is not enough: the card must also be on screen with the loading overlay
        // gone before the state is checked.
        f.AdvanceClosingAds(() => bonus.currentCard is { } next && next.id != card.id && bonus.resultsContainer.activeSelf && !f.Loading);
        Assert.False(bonus.finished);
        Assert.Contains(f.Ads.Cloud.AwsLines(), l => l.Contains("Bonus_Entity_Completed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_grand_prize_card_is_reported_and_the_server_pays_its_jackpot_once()
    {
        await using var f = await EggEventFixture.StartAsync(easter: """{"start":"","bonusRefreshHour":0,"bonusTokensPerEgg":100,"bonusGrandPrizeChance":1}""");
        var bonus = Open(f);
        // The loop ends only when a grand prize card reaches the front of the stack, which is why
        // this test sets bonusGrandPrizeChance to 1.
        while (!bonus._cards[0].GrandPrize)
            await Play(f, bonus);
        // The last Play may have stopped at the panel, so the gate is passed before the prize card
        // is scratched.
        await PassGate(f, bonus);
        Assert.True(bonus.currentCard!.GrandPrize);
        var before = f.Wallet.Tokens.Value;

        Finish(f, bonus);

        Assert.True(bonus.winner);
        // The balance rises by the jackpot alone, with no tokens for eggs on top.
        Assert.Equal(before + EggEventFixture.Rules.jackpotValue, f.Wallet.Tokens.Value);
        Assert.DoesNotContain(bonus._cards, c => c.GrandPrize);
    }

    [Fact]
    public async Task Past_the_threshold_the_panel_comes_and_an_unlock_only_this_device_remembers_is_overruled_by_the_server()
    {
        await using var f = await EggEventFixture.StartAsync();
        var bonus = Open(f);
        await Play(f, bonus);
        await Play(f, bonus);
        Assert.True(bonus.moreCards!.activeSelf);
        Assert.False(bonus.resultsContainer!.activeSelf);

        // Forges the local memory of an unlock for the front card. That is enough for setScratchUI
        // to show the card, though the server has recorded no unlock.
        PlayerPrefs.SetInt(BonusScratchController.LastCardBoughtKey, bonus._cards[0].id);
        bonus.setScratchUI();
        Assert.True(bonus.resultsContainer.activeSelf);
        Finish(f, bonus);

        Assert.True(bonus.moreCards.activeSelf);
        // Six cards less the two played leaves four, so the third finish did not use up a card.
        // The remembered unlock is cleared too: -1 is the default read back when the key is
        // missing.
        Assert.Equal(4, bonus.cardsLeft());
        Assert.Equal(-1, PlayerPrefs.GetInt(BonusScratchController.LastCardBoughtKey, -1));
    }

    [Fact]
    public async Task An_ads_receipt_opens_the_stacks_gate_on_the_server()
    {
        await using var f = await EggEventFixture.StartAsync();
        var bonus = Open(f);
        await Play(f, bonus);
        await Play(f, bonus);
        // The receipt has to exist before the unlock is asked for, since the server is the one
        // that opens the gate.
        await f.Ads.Cloud.WatchRewardedAdAsync(RewardedPlacements.BonusScratchCards);

        bonus.useAdForMoreCards();
        f.Until(() => f.Answers(MoreCards) == 1);

        Assert.False(bonus.moreCards!.activeSelf);
        Assert.True(bonus.resultsContainer!.activeSelf);
        Assert.Equal("ad", Assert.Single(f.Ads.Cloud.Query("SELECT paid_with FROM egg_unlocks"))["paid_with"]);
        Finish(f, bonus);
        // The third card now counts, 6 - 3 = 3, where an unlock known only to the device leaves
        // four.
        Assert.Equal(3, bonus.cardsLeft());
    }

    [Fact]
    public async Task With_no_ad_the_overlay_goes_after_five_seconds_and_the_panel_stays()
    {
        await using var f = await EggEventFixture.StartAsync(fillRate: 0);
        var bonus = Open(f);
        await Play(f, bonus);
        await Play(f, bonus);
        bonus.watchAdForMoreCards();
        Assert.True(f.Loading);

        // Steps just past the wait limit; the extra 0.4 s leaves room for the frame in which the
        // overlay is taken down.
        f.Ads.Advance(BonusScratchController.AdWaitSeconds + 0.4);

        Assert.False(f.Loading);
        Assert.True(bonus.moreCards!.activeSelf);
        Assert.NotNull(NoAdNotice.instance);
    }

    [Fact]
    public async Task A_failed_load_is_tried_again_later_waiting_twice_as_long_each_time()
    {
        await using var f = await EggEventFixture.StartAsync();
        f.Ads.Cloud.Answers.Script(Stack, """{"errorMessage":"busy"}"""u8.ToArray());
        var bonus = f.Bonus;
        // Open is not used here because it ends by requiring a current card, and the scripted
        // error delivers none.
        bonus.loadCards();
        int Calls() => f.Ads.Cloud.AwsLines().Count(l => l == "Calling lambda function " + Stack);

        // Each pair holds the wait in seconds and the number of requests sent once it is over. For
        // (2.0, 2) there is still one request after 1.7 s and a second by 2.1 s; for (4.0, 3)
        // there are two after 3.7 s and three by 4.1 s.
        foreach (var (wait, calls) in new[] { (2.0, 2), (4.0, 3) })
        {
            f.Until(() => f.Answers(Stack) == calls - 1);
            f.Ads.Advance(wait - 0.3);
            Assert.Equal(calls - 1, Calls());
            f.Ads.Advance(0.4);
            Assert.Equal(calls, Calls());
        }
        f.Until(() => f.Answers(Stack) == 3);
        // The scripted error is dropped before the third wait, which has doubled to 8 s, so the
        // fourth request gets the real stack of six cards.
        f.Ads.Cloud.Answers.Forget(Stack);
        f.Ads.Advance(8.1);
        f.Until(() => f.Answers(Stack) == 4);
        Assert.Equal(6, bonus.cardsLeft());
    }

    /// <summary>
    /// Rows hold the seconds into the day and the label expected, where null means a reload is
    /// expected instead. At 22:59 there are 1 h 1 min left to midnight, so the label reads
    /// 01:01:00. Half a second before midnight already counts as passed.
    /// </summary>
    public static TheoryData<double, string?> Countdowns => new()
    {
        // The stack is made anew at 00:00 here: at that very hour the next refresh is tomorrow's, a whole day away.
        { 0, "24:00:00" },
        { 22 * 3600 + 59 * 60, "01:01:00" },
        { 24 * 3600 - 0.5, null },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public async Task The_countdown_reads_the_whole_time_to_the_refresh_hour_and_reloads_the_stack_when_it_passes(double secondsIntoDay, string? shown)
    {
        await using var f = await EggEventFixture.StartAsync();
        var today = DateTime.UtcNow.Date;
        var now = today;
        // The lambda captures the variable, not its value, so assigning now later moves the server
        // clock the controller sees. The stack is first loaded at midnight and the clock is moved
        // only after that.
        f.Bonus.serverTime = () => now;
        f.Bonus.loadCards();
        f.Until(() => f.Bonus.updatedTime);
        now = today.AddSeconds(secondsIntoDay);
        // Read after the first load was answered, so only a further answer can satisfy the wait at
        // the end.
        var loads = f.Answers(Stack);
        f.Ads.Advance(0.1);

        if (shown is not null)
        {
            Assert.Equal(shown, f.Bonus.timerNextRefresh!.text);
            Assert.False(f.Bonus.gettingstate);
        }
        else
        {
            Assert.True(f.Bonus.gettingstate);
            f.Until(() => f.Answers(Stack) > loads);
        }
    }

    private static BonusScratchController Open(EggEventFixture f)
    {
        var bonus = f.Bonus;
        bonus.loadCards();
        // Waits for exactly one answer, so this must be the first stack load of the fixture.
        f.Until(() => f.Answers(Stack) == 1);
        bonus.scratchScreen!.GetComponent<State>()!.ChangeToThisState();
        bonus.setScratchUI();
        Assert.NotNull(bonus.currentCard);
        return bonus;
    }

    /// <summary>Scratches the card on show to its finish and waits for the server's answer.</summary>
    private static void Finish(EggEventFixture f, BonusScratchController bonus)
    {
        // Taken before scratching, so that an answer to an earlier card cannot end the wait.
        var answers = f.Answers(Done);
        bonus.OnEraseProgress(BonusScratchController.FinishFraction);
        Assert.True(bonus.finished);
        f.Until(() => f.Answers(Done) > answers);
    }

    /// <summary>Plays the card on show (past the gate with an ad's receipt) and waits until what follows it is on screen.</summary>
    private static async Task Play(EggEventFixture f, BonusScratchController bonus)
    {
        await PassGate(f, bonus);
        var card = bonus.currentCard!.id;
        Finish(f, bonus);
        // Two endings are possible: the panel comes up, or another card is shown with nothing
        // loading. Waiting for the next card alone would hang at the gate.
        f.AdvanceClosingAds(() => bonus.moreCards!.activeSelf || (bonus.currentCard?.id != card && bonus.resultsContainer!.activeSelf && !f.Loading));
    }

    private static async Task PassGate(EggEventFixture f, BonusScratchController bonus)
    {
        // With no panel up there is nothing to unlock, so callers can use this before any card
        // without spending an ad receipt.
        if (!bonus.moreCards!.activeSelf)
            return;
        var unlocks = f.Answers(MoreCards);
        await f.Ads.Cloud.WatchRewardedAdAsync(RewardedPlacements.BonusScratchCards);
        bonus.useAdForMoreCards();
        f.Until(() => f.Answers(MoreCards) > unlocks);
    }
}
