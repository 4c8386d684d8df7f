using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Promotions.Calendars;

/// <summary>The calendar promotions as the main scene builds them, fed the server's state by hand (no server here).</summary>
public sealed class CalendarSceneTests : IDisposable
{
    private readonly LogCapture _log = DevLog.Capture();
    private readonly HeadlessHost _host = new();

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
        ScreenTransitions.CurrentCardName = null;
    }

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
        Assert.Equal(2, CardsPlayedToday.Count);

        CalendarController.Instance.InitStateReturned(null, Calendar("2019-12-05"));

        Assert.Equal(0, CardsPlayedToday.Count);
    }

    [Fact]
    public void The_count_stops_when_its_owner_goes()
    {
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
        var door = _host.ActiveScene.Find("Main Canvas/Popups/AdventCalendarPopup")!.GetComponentsInChildren<AdventButton>(includeInactive: true)[4];
        door.WindowNumber = 5;

        // No cloud client in this scene: the claim comes back as an error answer.
        calendar.ClaimTokenReward(door);
        _host.Step();

        Assert.Same(kept, calendar.mostRecentCalendarState);
        Assert.Null(calendar.CurrentButtonClaiming);
        Assert.Null(LoadingScreenManager.instance!.ActiveLoadingScreen);
        Assert.Equal(PromoNotice.ClaimFailed, PromoNotice.instance?.message);
        var walletSeen = new List<int>();
        WalletAmountsChangedEvent.RegisterListener(e => walletSeen.Add(e.tokens));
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
        _host.StepUntil(() => !calendar.isClaiming, maxFrames: 60 * 15);

        Assert.False(calendar.isClaiming);
        Assert.Null(calendar.CurrentButtonClaiming);
        Assert.Null(LoadingScreenManager.instance!.ActiveLoadingScreen);
    }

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
}
