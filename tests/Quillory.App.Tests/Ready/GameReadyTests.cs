/*
 * Starts the whole app and steps it until loading ends, either on the main screen or on one of the
 * failure views. Two tests start the app twice over one data folder, so that the second start
 * finds the player, or the ban, left by the first. The failures are set up from outside the game:
 * a proxy that refuses one function, a file that blocks the server's folder, or a row in the bans
 * table. Where the loading time limit decides the outcome, the test first waits for the real
 * answers and then runs the game's clock past the limit.
 */
using Orlix;
using Quillory.App.Embedded;
using Quillory.Engine;

namespace Quillory.App.Tests.Ready;

/// <summary>The whole start-up in this process against the real backend: from the splash to a usable main screen, or to the failure view.</summary>
[Collection(InProcessCollection.Name)]
public sealed class GameReadyTests : IDisposable
{
    private const string GuestEvents = "SELECT location, event_text FROM analytics_events WHERE player_id = @player AND event = 'Login_Guest'";

    /// <summary>The app keeps the main scene's default time limit; a little more is past it.</summary>
    private static readonly double PastTheTimeLimit = new MainSceneOptions().TimeoutSeconds + 0.5;

    private readonly QuietFolder _folder = new("quillory-ready-");

    private string DataDir => _folder.Sub("data");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_first_start_logs_in_as_a_guest_unasked_and_reaches_a_usable_main_screen_and_the_next_start_is_the_same_guest()
    {
        // Declared outside the first run's block, because the second start is compared with it.
        string deviceId;
        // The block disposes the first app before the second one opens the same data folder.
        await using (var run = AppRun.Start(DataDir))
        {
            deviceId = run.DeviceId;
            run.StepUntil(() => run.Logged("GAME READY."));

            Assert.True(FacebookManager.usedGuestLogin);
            Assert.Equal(deviceId, FacebookManager.FBid);
            Assert.Null(FacebookManager.instance!.fbLoginPrompt);
            Assert.NotEmpty(LoadingSequence.instance!.DBID);
            Assert.Null(LoadingSequence.instance.syncScreen);
            Assert.DoesNotContain(run.Errors, e => e.StartsWith("Unfinished:", StringComparison.Ordinal));
            // The event reaches the database some time after the game is ready, so it is awaited
            // before its columns are read.
            run.StepUntil(() => run.Query(GuestEvents, new { player = deviceId }).Count == 1);
            var login = run.Query(GuestEvents, new { player = deviceId })[0];
            Assert.Equal(("Login Popup", "Loading App"), ((string?)login["location"], (string?)login["event_text"]));

            // Usable: the loading screen and the start cover are gone, no notice is up, and the header's button opens the settings.
            run.StepUntil(() => !run.Find("Main Canvas/Loading Screens/Loading Screen").activeInHierarchy && !run.Find("Main Canvas/Start Screen").activeInHierarchy);
            Assert.All(run.Find("Main Canvas/Overlays").children, notice => Assert.False(notice.activeSelf));
            var screens = run.Find("Main Canvas/Screen Area/Screens").GetComponent<UiStateMachine>()!;
            Assert.Same(screens.Page(MainPages.Cards), screens.currentState);

            // A first start asks for ad consent over the ready main screen, before any ad loads.
            var ads = run.World.SceneManager.persistentScene.Find(AdServices.ObjectName)!;
            run.StepUntil(() => ads.GetComponentsInChildren<AdConsentPopup>().Count > 0);
            var question = ads.GetComponentsInChildren<AdConsentPopup>()[0];
            // The popup gets a second of frames before it is tapped.
            run.RunFrames(1.0);
            run.Tap(question._toggle!.gameObject);
            run.Tap(question._acceptButton!.gameObject);
            run.StepUntil(() => AdController.Instance!.HasConsented());

            // A first start asks once for the currency; the pick is the server's from then on.
            var currencies = CurrencyController.instance!;
            var popup = currencies.currenciesPopup!.gameObject;
            // The list has to be filled as well as the popup shown, since the next line takes its
            // first child.
            run.StepUntil(() => popup.activeInHierarchy && currencies.scrollViewContent!.childCount > 0);
            run.Tap(currencies.scrollViewContent!.GetChild(0));
            run.Tap(currencies.play!.gameObject);
            run.StepUntil(() => !popup.activeInHierarchy);
            // Compares the client's pick with the server's row, so a choice kept only on the
            // client would fail.
            Assert.Equal(currencies.selected, run.Query("SELECT currency FROM card_states WHERE player_id = @player", new { player = deviceId })[0]["currency"]);

            run.Tap(run.Find("Main Canvas/Header/Settings Button"));
            run.StepUntil(() => ReferenceEquals(screens.settingsScreen, screens.currentState), seconds: 2);
        }

        await using (var again = AppRun.Start(DataDir))
        {
            again.StepUntil(() => again.Logged("GAME READY."));

            Assert.Equal(deviceId, again.DeviceId);
            Assert.Equal(deviceId, FacebookManager.FBid);
            Assert.Null(FacebookManager.instance!.fbLoginPrompt);
            // Still a single row here and in account_ids: the second start neither records another
            // guest login nor makes another account id.
            Assert.Single(again.Query(GuestEvents, new { player = deviceId }));
            Assert.Single(again.Query("SELECT account_id FROM account_ids WHERE player_id = @player", new { player = deviceId }));
        }
    }

    [Fact]
    public async Task A_refused_settings_function_shows_the_failure_view_at_the_time_limit_and_names_only_the_settings()
    {
        // The backend runs on its own here, so that the proxy can stand between it and the app.
        // The app is given only the proxy's address, and the three are disposed in reverse order,
        // the app first.
        await using var backend = await GameBackend.StartAsync(null, _folder.Sub("backend"), AppWorld.Version);
        await using var proxy = await RefusingProxy.StartAsync(backend.Address, GameSettings.DefaultLambdaName);
        await using var run = AppRun.Start(DataDir, proxy.Address);

        // Waits until the refusal is logged and every other part is done, so the settings alone
        // are left open when the limit passes.
        run.StepUntil(() => run.Lines.Contains("No Settings Grabbed -> " + RefusingProxy.Refusal) && OthersDone());
        // A refusal does not end loading early: until the time limit, the spinner stays and the
        // failure view is hidden.
        Assert.True(SyncView(run).Spinner!.activeSelf);
        Assert.False(SyncView(run).SyncFail!.activeSelf);
        // Nothing outside the game can change the outcome now; the rest is the game's own clock.
        var view = SyncView(run);
        run.RunFrames(PastTheTimeLimit);

        Assert.True(view.SyncFail!.activeSelf);
        Assert.False(view.Spinner!.activeSelf);
        // One entry with one name shows that no other part was unfinished. The two spaces belong
        // to the logged text.
        Assert.Equal(["Unfinished:  GameSettings"], run.Errors.Where(e => e.StartsWith("Unfinished:", StringComparison.Ordinal)));
        Assert.False(run.Logged("GAME READY."));
        Assert.NotNull(view.SyncFail.Find("Panel/Retry"));
    }

    [Fact]
    public async Task A_backend_that_cannot_start_is_logged_and_the_splash_hands_over_to_the_servers_down_screen()
    {
        // The app has not run yet, so the folder must be made before a file can be put in it.
        Directory.CreateDirectory(DataDir);
        // A file where the server's folder belongs: the backend cannot seed its files or open its database.
        File.WriteAllText(Path.Combine(DataDir, EmbeddedServer.FolderName), "");
        await using var run = AppRun.Start(DataDir);

        // The lookup may find nothing while the splash is still up. The null then compares as
        // false and the wait goes on.
        run.StepUntil(() => run.Scene.Find("Main Canvas/Overlays/ServersDown")?.activeSelf == true, seconds: 30);

        Assert.Single(run.Errors, e => e.StartsWith("The game's server did not start: ", StringComparison.Ordinal));
        Assert.False(run.Logged("GAME READY."));
    }

    [Fact]
    public async Task A_banned_player_never_gets_past_loading()
    {
        // The first run is there to create the player, since the ban needs a device id known to
        // the server. The ban then meets the same player at the next start.
        await using (var first = AppRun.Start(DataDir))
        {
            first.StepUntil(() => first.Logged("GAME READY."));
            Database.Query(DataDir, "INSERT INTO bans (player_id, reason, created_at) VALUES (@player, 'test', 0)", new { player = first.DeviceId }, write: true);
        }

        await using var run = AppRun.Start(DataDir);
        run.StepUntil(() => run.Errors.Any(e => e.StartsWith("init failed: ", StringComparison.Ordinal)));
        // Taken while loading is still going on, then used again after the time limit to see the
        // failure view.
        var view = SyncView(run);
        run.RunFrames(PastTheTimeLimit);

        Assert.Contains("player is banned", run.Errors.First(e => e.StartsWith("init failed: ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.True(view.SyncFail!.activeSelf);
        Assert.False(run.Logged("GAME READY."));
        Assert.False(Blacklist.IsDone);
    }

    /// <summary>
    /// The settings are left out because they never complete in the test that uses this, and
    /// waiting for them would not end.
    /// </summary>
    private static bool OthersDone() =>
        MainScene.CompletionFlags().Where(flag => flag.Name != nameof(GameSettings)).All(flag => flag.IsDone());

    /// <summary>
    /// Usable only while the game is loading or has failed to load, as syncScreen is null once the
    /// game is ready. Throws in that case, so a test stops here with a clear message instead of on
    /// a null later.
    /// </summary>
    private static SyncScreen SyncView(AppRun run) =>
        LoadingSequence.instance?.syncScreen?.GetComponent<SyncScreen>() ?? throw new InvalidOperationException("The sync view is not up");
}
