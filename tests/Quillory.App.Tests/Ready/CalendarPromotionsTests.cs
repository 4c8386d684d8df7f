/*
 * Plays the advent calendar and the bingo chests through the running app, tapping what a player
 * would tap and checking which days end up claimed. StartAsync brings up a backend, overwrites its
 * operator files so both promotions are on, and only then starts the app against that backend's
 * address. The tests open a popup with OpenFromItsButton, tap a door or chest, sit through a video
 * with WatchAd where one is due, and clear any reward popup with BankAnyReward before the next
 * tap. Taps go to a point on the canvas, so a popup left open could take a tap meant for something
 * beneath it.
 */
using Orlix;
using Quillory.App.Autoplay;
using Quillory.App.Embedded;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Sdk.Ads;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// The calendar promotions in the app as it runs, against the real backend with both promotions scheduled and
/// enabled the way an operator does it: the calendar opened, today's door, a missed door after a rewarded ad, and
/// the bingo chests in daily and in free-chest mode.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class CalendarPromotionsTests : IAsyncLifetime
{
    private const string CardsPage = "Main Canvas/Screen Area/Screens/Cards/";

    private readonly QuietFolder _folder = new("quillory-promos-");
    /// <summary>
    /// Set by StartCoreAsync and still null if the start fails early, which DisposeAsync allows
    /// for.
    /// </summary>
    private GameBackend? _backend;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Runs after the test's own "await using" has closed the app. The backend goes before the
    /// folder, because its database and operator files lie inside it.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_backend is not null)
            await _backend.DisposeAsync();
        _folder.Dispose();
    }

    private string OperatorFolder => Path.Combine(_folder.Sub("backend"), EmbeddedServer.FolderName, "operator");

    [Fact]
    public async Task Todays_door_opens_free_a_missed_door_after_a_rewarded_ad_and_the_daily_chests_the_same()
    {
        await using var run = await StartAsync(freeChests: false);
        var view = new GameView(run.World);

        OpenFromItsButton(run, "Advent Button", "Main Canvas/Popups/AdventCalendarPopup");
        var calendar = CalendarController.Instance!;
        // The calendar started two days ago, so door 3 is today's and needs no video.
        run.Tap(Door(run, 3));
        run.StepUntil(() => Opened(calendar, 3));
        BankAnyReward(run, "Main Canvas/Popups/AdventCalendarPopup");
        // Door 1's day has passed, so its claim waits for a rewarded video to be watched to the
        // end.
        run.Tap(Door(run, 1));
        WatchAd(run, view);
        run.StepUntil(() => Opened(calendar, 1), seconds: 30);
        BankAnyReward(run, "Main Canvas/Popups/AdventCalendarPopup");
        // Door 2 was missed too but never tapped; opening its neighbours must not open it.
        Assert.False(Opened(calendar, 2));
        run.Tap(run.Find("Main Canvas/Popups/AdventCalendarPopup/Panel/Main/Close"));
        // The popup has to be gone before the bingo button on the card page beneath it can be
        // tapped.
        run.StepUntil(() => !run.Find("Main Canvas/Popups/AdventCalendarPopup").activeInHierarchy);
        run.RunFrames(1.0);

        OpenFromItsButton(run, "Bingo Button", "Main Canvas/Popups/BingoChestsPopup");
        var chests = BingoChestController.Instance!;
        // The chests started yesterday, so today is their second day.
        Assert.Equal("DAY 2", run.Find("Main Canvas/Popups/BingoChestsPopup/Panel/Main/Day").GetComponent<Engine.UI.Text>()!.text);
        run.Tap(Chest(run, 2));
        run.StepUntil(() => ChestOpened(chests, 2));
        BankAnyReward(run, "Main Canvas/Popups/BingoChestsPopup");
        run.Tap(Chest(run, 1));
        WatchAd(run, view);
        run.StepUntil(() => ChestOpened(chests, 1), seconds: 30);

        // The lists come in day order, not in the order of opening: door 3 was opened first, yet
        // the result is 1, 3.
        Assert.Equal([1, 3], OpenedByServer(calendar.mostRecentCalendarState!.promoState.advent.days));
        Assert.Equal([1, 2], OpenedByServer(chests.getMostRecentState()!.days));
    }

    [Fact]
    public async Task In_free_chest_mode_any_chest_opens_free_once_and_the_next_after_a_rewarded_ad()
    {
        await using var run = await StartAsync(freeChests: true);
        var view = new GameView(run.World);

        OpenFromItsButton(run, "Bingo Button", "Main Canvas/Popups/BingoChestsPopup");
        var chests = BingoChestController.Instance!;
        var description = run.Find("Main Canvas/Popups/BingoChestsPopup/Panel/Main/Description").GetComponent<Engine.UI.Text>()!;
        Assert.Equal(ChestPopup.FreeChestNow, description.text);
        // Chest 7 lies ahead of today's day 2, so its opening shows that the day does not matter
        // in this mode.
        run.Tap(Chest(run, 7));
        run.StepUntil(() => ChestOpened(chests, 7));
        BankAnyReward(run, "Main Canvas/Popups/BingoChestsPopup");
        // Waits until the popup says the free chest is spent, so that the next tap goes the video
        // way. Only the start of the text is compared.
        run.StepUntil(() => description.text.StartsWith("Unlock 1 FREE chest in", StringComparison.Ordinal));
        run.Tap(Chest(run, 4));
        WatchAd(run, view);
        run.StepUntil(() => ChestOpened(chests, 4), seconds: 30);

        Assert.Equal(2, chests.getMostRecentState()!.days.Count(d => d.isClaimed));
    }

    [Fact]
    public async Task A_missed_door_when_no_video_fills_ends_the_wait_says_so_and_opens_nothing()
    {
        await using var run = await StartAsync(freeChests: false, adFillRate: 0);
        OpenFromItsButton(run, "Advent Button", "Main Canvas/Popups/AdventCalendarPopup");
        var calendar = CalendarController.Instance!;

        run.Tap(Door(run, 1));
        // The loading screen must be seen first; otherwise the next wait could succeed before the
        // screen had ever come up.
        run.StepUntil(() => LoadingScreenManager.instance!.ActiveLoadingScreen is not null);
        run.StepUntil(() => LoadingScreenManager.instance!.ActiveLoadingScreen is null, seconds: PromoAds.WaitLimitSeconds + 5);

        Assert.NotNull(NoAdNotice.instance);
        Assert.False(calendar.isClaiming);
        Assert.False(Opened(calendar, 1));
        // No logged line may carry index 1, so the failed video led to no logged claim. It is a
        // substring test and would also match 10 or 12.
        Assert.DoesNotContain(run.Lines, line => line.Contains("\"index\":1", StringComparison.Ordinal));
        // The door can be tried again: it still carries its claim.
        Assert.True(Door(run, 1).GetComponent<Engine.UI.Button>()!.interactable);
    }

    /// <summary>
    /// Single throws unless exactly one door has this number, so a missing or doubled door fails
    /// here and not at a later wait.
    /// </summary>
    private static GameObject Door(AppRun run, int window) =>
        run.Find("Main Canvas/Popups/AdventCalendarPopup").GetComponentsInChildren<AdventButton>().Single(d => d.WindowNumber == window).TopCover!.gameObject;

    private static GameObject Chest(AppRun run, int number) =>
        run.Find("Main Canvas/Popups/BingoChestsPopup").GetComponentsInChildren<ChestButton>().Single(c => c.chestNumber == number).gameObject;

    /// <summary>
    /// Doors are numbered from 1 and the list from 0, so door 3 is days[2]. ChestOpened counts the
    /// same way.
    /// </summary>
    private static bool Opened(CalendarController calendar, int window) =>
        calendar.mostRecentCalendarState!.promoState.advent.days[window - 1].isClaimed;

    private static bool ChestOpened(BingoChestController chests, int number) =>
        chests.getMostRecentState()!.days[number - 1].isClaimed;

    /// <summary>Taps the launch button once it shows, passes the rules page and waits for the doors or chests.</summary>
    private static void OpenFromItsButton(AppRun run, string button, string popup)
    {
        // Scene.Find gives null for an object that is not there yet, and the pattern treats that
        // as "keep waiting"; run.Find would throw instead.
        run.StepUntil(() => run.Scene.Find(CardsPage + button) is { activeInHierarchy: true }, seconds: 30);
        // Half a second is about 30 frames, time for the button to settle so that the tap at its
        // centre lands.
        run.RunFrames(0.5);
        run.Tap(run.Find(CardsPage + button));
        run.StepUntil(() => run.Scene.Find(popup + "/Panel/Rules") is { activeInHierarchy: true });
        run.RunFrames(0.5);
        run.Tap(run.Find(popup + "/Panel/Rules/Got It"));
        run.StepUntil(() => run.Scene.Find(popup + "/Panel/Main") is { activeInHierarchy: true });
        run.RunFrames(0.5);
    }

    /// <summary>
    /// Gives a reward popup 0.2 seconds to appear, then banks it and waits until it has closed.
    /// When none shows it returns without a tap, so it can follow any claim.
    /// </summary>
    private static void BankAnyReward(AppRun run, string popup)
    {
        run.RunFrames(0.2);
        if (run.Scene.Find(popup + "/Panel/Reward Popup") is { activeInHierarchy: true } reward)
        {
            run.Tap(reward.Find("Panel/Bank")!);
            run.StepUntil(() => !reward.activeInHierarchy);
        }
    }

    private static void WatchAd(AppRun run, GameView view)
    {
        run.StepUntil(() => view.Ad is { Ad.Format: AdFormat.Rewarded }, seconds: 30);
        var ad = view.Ad!;
        // Both conditions matter: the rewarded unit can be closed after 0 seconds but lasts 1, so
        // a visible close button does not mean the video was completed.
        run.StepUntil(() => ad.Completed && ad.CloseBtn is { gameObject.activeInHierarchy: true }, seconds: 40);
        run.Tap(ad.CloseBtn!.gameObject);
    }

    /// <summary>
    /// Turns list positions back into day numbers: claimed entries at 0 and 2 give 1 and 3.
    /// </summary>
    private static List<int> OpenedByServer(List<AdventResult> days) =>
        [.. days.Select((day, i) => (day, i)).Where(d => d.day.isClaimed).Select(d => d.i + 1)];

    /// <summary>
    /// The app's world is created inside the awaited start, so WorldTask is told how to get it from
    /// the run and can hand it on to the awaiting test.
    /// </summary>
    private WorldTask<AppRun> StartAsync(bool freeChests, int adFillRate = 1) => new(StartCoreAsync(freeChests, adFillRate), static run => run.World);

    /// <summary>
    /// The order matters: the backend starts first, then its operator files are replaced, and the
    /// app starts last so that it meets the promotions already enabled.
    /// </summary>
    private async Task<AppRun> StartCoreAsync(bool freeChests, int adFillRate)
    {
        _backend = await GameBackend.StartAsync(null, _folder.Sub("backend"), AppWorld.Version);
        var today = DateTime.UtcNow.Date;
        // Both the date and its format are fixed to UTC and the invariant culture. If today is the
        // 10th, Day(-2) is the 8th, which makes today the third day.
        string Day(int days) => today.AddDays(days).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Today is the calendar's third day and the chests' second; no cards are needed first.
        File.WriteAllText(Path.Combine(OperatorFolder, "promotions.json"), $$"""
            {
              "advent": { "start": "{{Day(-2)}}", "requiredToPlay": 0 },
              "bingochests": { "start": "{{Day(-1)}}", "requiredToPlay": 0, "freeChests": {{(freeChests ? "true" : "false")}}, "chestsWithAds": true }
            }
            """);
        // Replace works on the exact text, spaces included, and changes nothing when it finds no
        // match, so these strings must follow the default configuration's layout. Wherever the
        // text occurs it is replaced.
        var config = Quillory.Server.OperatorSeed.DefaultConfig
            .Replace("\"isEnabled\": false", "\"isEnabled\": true", StringComparison.Ordinal)
            .Replace("\"requiredToPlay\": 3", "\"requiredToPlay\": 0", StringComparison.Ordinal);
        // The file name must carry the same version the backend was started with, so that this
        // replaces the configuration seeded for it.
        File.WriteAllText(Path.Combine(OperatorFolder, "config", $"config{AppWorld.Version}.json"), config);
        // A fill rate of 0 leaves ad requests without a video, which the no-video test relies on;
        // the one-second rewarded unit keeps the other tests short.
        File.WriteAllText(Path.Combine(OperatorFolder, "adnetwork.json"), $$"""
            {"fillRate": {{adFillRate}}, "units": [
              {"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 15, "closableAfterSeconds": 5},
              {"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 1, "closableAfterSeconds": 0},
              {"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}]}
            """);
        // Given an address, the app uses the running backend and hosts none, and its own files go
        // to a separate folder.
        var run = AppRun.Start(_folder.Sub("data"), _backend.Address);
        run.StepUntil(() => run.Logged("GAME READY."), seconds: 30);
        run.AnswerFirstStartQuestions();
        return run;
    }
}
