/*
 * Builds the main scene once per test, switches both promotions on and hands server states to the
 * controllers through InitStateReturned, the same entry a server answer would use. Each test then
 * acts on a door, a chest or a played card and reads the outcome from the controllers, the popups
 * or the static card count. With no cloud client in the scene, a claim that is sent comes back as
 * an error, and the tests use that to tell a failed claim from one that was never sent. The
 * promotion settings are static and are set after the scene is built.
 */
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Game.Tests.Cards.Scratch;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Promotions.Calendars;

/// <summary>The calendar promotions as the main scene builds them, fed the server's state by hand (no server here).</summary>
public sealed class CalendarSceneTests : IDisposable
{
    private readonly LogCapture _log = DevLog.Capture();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A temporary folder for the chest pictures' data, deleted with its contents in Dispose.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quillory-chests-");

    public CalendarSceneTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        CalendarController.PromoInfo = new PromoContainer { promoName = "advent", isEnabled = true, requiredToPlay = 3 };
        BingoChestController.PromoInfo = new PromoContainer { promoName = "bingochests", isEnabled = true, shouldBeOnV2 = true, requiredToPlay = 3 };
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        _log.Dispose();
        _folder.Delete(recursive: true);
        // The card name is static and would otherwise carry over into the next test.
        ScreenTransitions.CurrentCardName = null;
    }

    /// <summary>
    /// Makes a calendar of twenty unclaimed doors from 1 December, with an end date of the 21st;
    /// only the server's date and the wallet's coins vary. Door n is entry n - 1 of the days.
    /// </summary>
    private static AdventCalendarReturnObject Calendar(string today, int coins = 100) => new()
    {
        promoState = new AdventPromoState
        {
            advent = new AdventCalendarState
            {
                currentDate = today,
                startDate = "2019-12-01",
                endDate = "2019-12-21",
                days = [.. Enumerable.Range(0, 20).Select(_ => new AdventResult())],
            },
        },
        wallet = new Wallet { coins = coins },
    };

    [Fact]
    public void Each_card_counts_once_for_both_promotions_and_the_count_starts_again_on_another_date_with_the_same_day_of_the_month()
    {
        CalendarController.Instance!.InitStateReturned(null, Calendar("2019-11-05"));
        new CardCompleteEvent(new Card_new()).FireEvent();
        new CardCompleteEvent(new Card_new()).FireEvent();
        // Two cards give 2 and not 4, although two promotions depend on the count.
        Assert.Equal(2, CardsPlayedToday.Count);

        // Both dates are the 5th, so a check on the day number alone would keep the count at 2;
        // the month has to be compared as well.
        CalendarController.Instance.InitStateReturned(null, Calendar("2019-12-05"));

        Assert.Equal(0, CardsPlayedToday.Count);
    }

    [Fact]
    public void The_count_stops_when_its_owner_goes()
    {
        // Destruction takes effect over a frame, so the host steps before the next card is
        // completed.
        EngineObject.Destroy(CardsPlayedToday.Instance);
        _host.Step();
        new CardCompleteEvent(new Card_new()).FireEvent();
        Assert.Equal(0, CardsPlayedToday.Count);
    }

    [Fact]
    public void A_door_claim_that_fails_keeps_the_calendar_it_had_ends_the_overlay_and_says_so()
    {
        var calendar = CalendarController.Instance!;
        var kept = Calendar("2019-12-05", coins: 700);
        calendar.InitStateReturned(null, kept);
        // Index 4 is the fifth door; inactive children are included because the popup has not been
        // opened.
        var door = _host.ActiveScene.Find("Main Canvas/Popups/AdventCalendarPopup")!.GetComponentsInChildren<AdventButton>(includeInactive: true)[4];
        door.WindowNumber = 5;

        // No cloud client in this scene: the claim comes back as an error answer.
        calendar.ClaimTokenReward(door);
        _host.Step();

        // The very same object is expected, so an error answer must not replace the state with an
        // empty one.
        Assert.Same(kept, calendar.mostRecentCalendarState);
        Assert.Null(calendar.CurrentButtonClaiming);
        Assert.Null(LoadingScreenManager.instance!.ActiveLoadingScreen);
        Assert.Equal(PromoNotice.ClaimFailed, PromoNotice.instance?.message);
        var walletSeen = new List<int>();
        WalletAmountsChangedEvent.RegisterListener(e => walletSeen.Add(e.tokens));
        // The reward announces the wallet of the kept state, so the listener hears its 700 coins.
        calendar.ClaimReward();
        Assert.Equal([700], walletSeen);
    }

    [Fact]
    public void A_missed_door_without_a_video_ends_the_overlay_and_lets_the_player_try_again()
    {
        var calendar = CalendarController.Instance!;
        calendar.InitStateReturned(null, Calendar("2019-12-05"));
        var door = _host.ActiveScene.Find("Main Canvas/Popups/AdventCalendarPopup")!.GetComponentsInChildren<AdventButton>(includeInactive: true)[1];

        calendar.ClaimPreviousDayReward(door);
        // The claim ends only after some frames, so this waits for the flag, for at most 900
        // frames.
        _host.StepUntil(() => !calendar.isClaiming, maxFrames: 60 * 15);

        Assert.False(calendar.isClaiming);
        Assert.Null(calendar.CurrentButtonClaiming);
        Assert.Null(LoadingScreenManager.instance!.ActiveLoadingScreen);
    }

    /// <summary>
    /// 10:00 on the 5th plus 22 hours is 08:00 on the 6th, in UTC. A date without a full time gives
    /// no deadline at all.
    /// </summary>
    [Theory]
    [InlineData("2019-12-05 10:00:00", "2019-12-06T08:00:00.0000000Z")]
    [InlineData("2019-12-05", null)]
    [InlineData("2019-12-05 1", null)]
    public void The_free_chest_deadline_is_22_hours_after_the_servers_last_free_chest_in_server_time(string lastClaimed, string? deadline)
    {
        var state = new BingoChestsReturnObject();
        var cycle = state.promoState.bingochests.currentPromo;
        (cycle.currentDate, cycle.cycleStartDate, cycle.cycleEndDate, cycle.lastDateAndTimeClaimed) = ("2019-12-05", "2019-12-01", "2019-12-09", lastClaimed);
        state.promoState.bingochests.isNewConfig = true;

        BingoChestController.Instance!.InitStateReturned(null, state);

        Assert.Equal(deadline, BingoChestController.FreeChestDeadline()?.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Same(state, BingoChestController.Instance.mostRecentChestState);
    }

    private GameObject AdventPopup => _host.ActiveScene.Find("Main Canvas/Popups/AdventCalendarPopup")!;

    /// <summary>
    /// Finds a door by its window number, not its place in the hierarchy; Single throws if no door
    /// or more than one has that number.
    /// </summary>
    private AdventButton DoorOf(int window) => AdventPopup.GetComponentsInChildren<AdventButton>(includeInactive: true).Single(d => d.WindowNumber == window);

    [Fact]
    public void The_last_door_asks_first_and_declining_sends_nothing()
    {
        var calendar = CalendarController.Instance!;
        // The 20th is the date of the last of the twenty doors, which makes door 20 both today's
        // door and the one that needs the warning.
        calendar.InitStateReturned(null, Calendar("2019-12-20"));
        var warning = AdventPopup.GetComponent<CalendarPopup>()!.lastDayWarningPopup!;

        calendar.ClaimTokenReward(DoorOf(20));
        _host.Step();
        Assert.True(warning.activeSelf);
        AdventPopup.GetComponent<CalendarPopup>()!.WarningDeclineOnClick();
        _host.Step();

        Assert.False(warning.activeSelf);
        Assert.Null(calendar.CurrentButtonClaiming);
        // Without a cloud client here, anything sent would have come back at once as a failed claim.
        Assert.Null(PromoNotice.instance);
    }

    /// <summary>
    /// Pages count from zero: the 11th still opens on page 0 and the 12th is the first day on page
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("2019-12-11", 0)]
    [InlineData("2019-12-12", 1)]
    public void The_calendar_opens_on_its_second_page_from_the_twelfth(string today, int page)
    {
        PlayerPrefs.SetInt(CalendarPopup.HasSeenKey, 1);
        CalendarController.Instance!.InitStateReturned(null, Calendar(today));
        // The count is written after the day is set, because a change of day starts it again from
        // zero. Three is the number of cards the promotion requires.
        CardsPlayedToday.NewServerDay(new DateTime(2019, 12, 1));
        PlayerPrefs.SetInt(CardsPlayedToday.CountKey, 3);

        CalendarController.Instance.OpenCalendarPopup();
        _host.StepUntil(() => AdventPopup.activeInHierarchy);

        Assert.Equal(page, AdventPopup.GetComponent<CalendarPopup>()!.currentPage);
    }

    [Fact]
    public void The_kth_elf_door_in_window_order_shows_the_kth_elf_sprite()
    {
        var calendar = CalendarController.Instance!;
        var state = Calendar("2019-12-15");
        // The windows are given out of order on purpose: ranking by window number gives 3, 9, 14
        // and so sprites 0, 1, 2, while ranking in the order written here would give door 9 the
        // first sprite.
        foreach (var window in new[] { 9, 3, 14 })
            state.promoState.advent.days[window - 1] = new AdventResult { type = "elf", isClaimed = true };
        calendar.ElfSprites = [.. Enumerable.Range(0, 3).Select(i => SizeOnlyTexture.Sprite("elf" + i))];
        calendar.InitStateReturned(null, state);

        Assert.Equal(["elf0", "elf1", "elf2"], new[] { 3, 9, 14 }.Select(w => calendar.ElfSprite(w)!.name));
    }

    [Fact]
    public void A_chest_shows_the_shuffled_picture_of_its_rank_among_item_chests_and_a_nothing_chest_that_of_its_number()
    {
        var chests = BingoChestController.Instance!;
        chests.WinningSprites = [.. Enumerable.Range(0, 3).Select(i => SizeOnlyTexture.Sprite("win" + i))];
        chests.LosingSprites = [.. Enumerable.Range(0, 9).Select(i => SizeOnlyTexture.Sprite("lose" + i))];
        // Set before the state arrives, since the picture orders are read from the controller
        // right after it.
        chests.dataFolder = () => _folder.FullName;
        var state = new BingoChestsReturnObject();
        var cycle = state.promoState.bingochests.currentPromo;
        (cycle.currentDate, cycle.cycleStartDate, cycle.cycleEndDate) = ("2019-12-05", "2019-12-01", "2019-12-09");
        // Nine chests, with items in 2, 5 and 8, of which 5 and 8 are claimed; the rest hold
        // nothing.
        cycle.days = [.. Enumerable.Range(1, 9).Select(n => new AdventResult { type = n is 2 or 5 or 8 ? "item" : "", isClaimed = n is 5 or 8 })];

        chests.InitStateReturned(null, state);
        var orders = chests.imageOrders;

        // Chest 8 is the third item chest, so its rank is 2 and it takes the picture at place 2 of
        // the shuffled winning order.
        Assert.Equal("win" + orders.winningSpritesOrder[2], chests.getWinningSprite(8)!.name);
        // A nothing chest goes by its own number instead: chest 4 takes place 3 of the losing
        // order, with no regard to the item chest before it.
        Assert.Equal("lose" + orders.losingSpritesOrder[3], chests.getLosingSprite(4)!.name);
        // Only claimed item chests are listed, so chest 2, of rank 0, is left out and ranks 1 and
        // 2 remain.
        Assert.Equal([orders.winningSpritesOrder[1], orders.winningSpritesOrder[2]], chests.getWinningImageIndexes());
    }

    /// <summary>
    /// The limit itself counts as reached: 4,999,999 coins go back to the chests and 5,000,000 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(4_999_999, true)]
    [InlineData(5_000_000, false)]
    public void Claiming_a_cycles_reward_goes_back_to_the_chests_only_below_the_token_cash_out(int coins, bool reopened)
    {
        var chests = BingoChestController.Instance!;
        var state = new BingoChestsReturnObject { wallet = new Wallet { coins = coins } };
        var cycle = state.promoState.bingochests.currentPromo;
        (cycle.currentDate, cycle.cycleStartDate, cycle.cycleEndDate, cycle.isPromoComplete) = ("2019-12-09", "2019-12-01", "2019-12-09", true);
        chests.InitStateReturned(null, state);

        chests.ClaimPromoReward();
        // A fixed number of frames, because in the second case the popup must stay closed and
        // there is no change to wait for.
        _host.StepFrames(30);

        Assert.Equal(reopened, _host.ActiveScene.Find("Main Canvas/Popups/BingoChestsPopup")!.activeInHierarchy);
    }

    /// <summary>
    /// Whole dates are compared, not day numbers: the 5th lies between 28 November and 21 December,
    /// and 31 December falls before 3 January. The end date still shows the calendar, and the day
    /// after it or the day before the start does not.
    /// </summary>
    [Theory]
    [InlineData("2019-11-28", "2019-12-21", "2019-12-05", true)]
    [InlineData("2019-11-28", "2020-01-03", "2019-12-31", true)]
    [InlineData("2019-12-01", "2019-12-21", "2019-12-21", true)]
    [InlineData("2019-12-01", "2019-12-21", "2019-12-22", false)]
    [InlineData("2019-12-02", "2019-12-21", "2019-12-01", false)]
    public void The_calendar_runs_between_its_start_and_end_dates_across_months_and_years(string start, string end, string today, bool shown)
    {
        var state = Calendar(today);
        (state.promoState.advent.startDate, state.promoState.advent.endDate) = (start, end);

        CalendarController.Instance!.InitStateReturned(null, state);

        Assert.Equal(shown, CalendarController.Instance.adventLaunchButton!.activeSelf);
    }
}
