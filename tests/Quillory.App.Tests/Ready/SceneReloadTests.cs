using Orlix;
using Quillory.App.Embedded;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// Every road that starts the main scene over, in the app as it runs: the failure view's retry, the restart
/// after a long absence, a login that switches account and a logout. Each must reach a ready game again with
/// fresh components that fetched again, showing the account now logged in.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class SceneReloadTests : IAsyncLifetime
{
    private const string Password = "correct horse battery";

    private readonly QuietFolder _folder = new("quillory-reload-");
    private GameBackend _backend = null!;
    private RefusingProxy _proxy = null!;

    public async Task InitializeAsync()
    {
        _backend = await GameBackend.StartAsync(null, _folder.Sub("backend"), AppWorld.Version);
        _proxy = await RefusingProxy.StartAsync(_backend.Address);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _backend.DisposeAsync();
        _folder.Dispose();
    }

    private string DataDir => _folder.Sub("data");

    [Fact]
    public async Task The_retry_after_a_time_out_and_the_restart_after_an_hour_away_each_reach_a_ready_game_with_fresh_components()
    {
        await using var run = AppRun.Start(DataDir, _proxy.Address);
        var firstFetches = ReachReady(run, readyBefore: 0, since: 0, settle: 0);
        run.AnswerFirstStartQuestions();

        // Settings refused: the reloaded scene times out and names only them; the retry, with settings back, gets through.
        _proxy.Refused = GameSettings.DefaultLambdaName;
        var before = Snapshot.Take(run);
        // Right after the first start, the reload's fetches would go over the session's request rate.
        run.Linger(2.0);
        Restarter(run).restart();
        run.StepUntil(() => run.Lines.Contains("No Settings Grabbed -> " + RefusingProxy.Refusal));
        var view = LoadingSequence.instance!.syncScreen!.GetComponent<SyncScreen>()!;
        // The other first answers arrive in real time; only once they all have is the rest of the wait unpaced.
        var others = LoadingSequence.instance.completionFlags.Where(flag => flag.Name != nameof(GameSettings)).ToList();
        run.StepUntil(() => others.TrueForAll(flag => flag.IsDone()));
        run.RunFrames(new MainSceneOptions().TimeoutSeconds + 0.5);
        Assert.True(view.SyncFail!.activeSelf);
        Assert.Equal(["Unfinished:  GameSettings"], run.Errors.Where(e => e.StartsWith("Unfinished:", StringComparison.Ordinal)));
        _proxy.Refused = null;
        // The unpaced wait crammed two starts into a moment of real time; a player's retry comes later, inside the session's rate.
        run.Linger(2.0);
        var since = _proxy.Calls.Count;
        run.Tap(view.SyncFail.Find("Panel/Retry")!);
        AssertFresh(run, ReachReady(run, readyBefore: 1, since), firstFetches, before);

        before = Snapshot.Take(run);
        run.Linger(2.0);
        since = _proxy.Calls.Count;
        run.Away(global::RestartScene.RestartAfterSeconds + 1);
        AssertFresh(run, ReachReady(run, readyBefore: 2, since), firstFetches, before);
        AssertShowsServerAccount(run, run.DeviceId);
    }

    [Fact]
    public async Task A_login_that_switches_account_and_a_logout_each_reach_a_ready_game_showing_only_the_account_now_logged_in()
    {
        await using var run = AppRun.Start(DataDir, _proxy.Address);
        var firstFetches = ReachReady(run, readyBefore: 0, since: 0, settle: 0);
        Database.Query(_folder.Sub("backend"),
            "INSERT INTO wallets (player_id, coins, money_minor) VALUES (@player, 1500, 25) ON CONFLICT (player_id) DO UPDATE SET coins = 1500, money_minor = 25",
            new { player = run.DeviceId }, write: true);

        // The guest logs in with a new social account, which takes over the guest's progress.
        var before = Snapshot.Take(run);
        run.Linger(2.0);
        var since = _proxy.Calls.Count;
        FacebookManager.instance!.FacebookLoginToggle();
        var screen = FacebookManager.instance.social!.ActiveScreen!;
        run.Tap(screen.SwitchModeBtn!.gameObject);
        screen.FirstNameField!.text = "Anna";
        screen.LastNameField!.text = "Smith";
        screen.EmailField!.text = "anna@example.com";
        screen.PasswordField!.text = Password;
        run.Tap(screen.SubmitBtn!.gameObject);
        AssertFresh(run, ReachReady(run, readyBefore: 1, since), firstFetches, before);
        var socialId = FacebookManager.instance.social.CurrentAccessToken!.UserId;
        Assert.Equal(socialId, FacebookManager.FBid);
        AssertShowsServerAccount(run, socialId);
        Assert.Equal((1500L, 25L), Wallet(socialId));
        run.StepUntil(() => FacebookManager.instance._firstname.Value == "Anna");

        // Logging out goes back to the device, whose guest the merge retired: the device plays on as the merged
        // player, and the old guest id is dealt nothing new.
        before = Snapshot.Take(run);
        // A player reads the screen before logging out; both starts of one account in a moment would pass its request rate.
        run.Linger(2.0);
        since = _proxy.Calls.Count;
        FacebookManager.instance.FacebookLoginToggle();
        AssertFresh(run, ReachReady(run, readyBefore: 2, since), firstFetches, before);
        Assert.True(FacebookManager.usedGuestLogin);
        Assert.Equal(socialId, FacebookManager.FBid);
        Assert.All([FacebookManager.instance._firstname, FacebookManager.instance._surname, FacebookManager.instance._email], name => Assert.True(string.IsNullOrEmpty(name.Value)));
        Assert.Equal((0L, 0L), Wallet(run.DeviceId));
        Assert.Empty(Database.Query(_folder.Sub("backend"), "SELECT card_name FROM deck_cards WHERE player_id = @player", new { player = run.DeviceId }));
        AssertShowsServerAccount(run, socialId);
        Assert.Equal((1500L, 25L), Wallet(socialId));
    }

    /// <returns>
    /// The cloud functions called since the given call count — taken before what starts or reloads the scene, whose
    /// first frames may already send — until the game was ready and <paramref name="settle"/> seconds after, less the
    /// version report sent then. A reload settles a moment: some fetches start on the player's login checks, which
    /// end either side of "ready", so what the first start sent before it a reload may send just after.
    /// </returns>
    private List<string> ReachReady(AppRun run, int readyBefore, int since, double settle = 2.0)
    {
        run.StepUntil(() => run.Lines.Count(line => line == "GAME READY.") > readyBefore, seconds: 30);
        run.Linger(settle);
        return [.. _proxy.Calls.Skip(since).Distinct().Where(call => call != LoadingSequence.instance!.versionChecksFunction)];
    }

    private static void AssertFresh(AppRun run, List<string> fetchedAgain, List<string> firstFetches, Snapshot before)
    {
        Assert.Empty(firstFetches.Except(fetchedAgain));
        var after = Snapshot.Take(run);
        Assert.All(after.Components.Zip(before.Components), pair => Assert.NotSame(pair.Second, pair.First));
        Assert.All(before.Components, component => Assert.True(component.isDestroyed));
        Assert.All(after.Components, component => Assert.Same(run.Scene, component.gameObject.scene));
    }

    /// <summary>The deck on screen is that account's deck on the server, and the wallet bar shows its wallet.</summary>
    private void AssertShowsServerAccount(AppRun run, string player)
    {
        var serverDeck = Database.Query(_folder.Sub("backend"),
            "SELECT card_name FROM deck_cards WHERE player_id = @player ORDER BY position", new { player })
            .Select(row => (string)row["card_name"]!).ToList();
        run.StepUntil(() => CardsManager.Instance?.currentContainer is { activeInHierarchy: true });
        var shownDeck = CardsManager.Instance!.currentContainer!.GetComponentsInChildren<CardUI>().Select(card => card.card!.cardName).ToList();
        Assert.NotEmpty(shownDeck);
        Assert.Subset(serverDeck.ToHashSet(), shownDeck.ToHashSet());

        var (tokens, money) = Wallet(player);
        run.StepUntil(() => ShownWallet(run) == (tokens.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), (money / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)), seconds: 5);
    }

    private (long Tokens, long Money) Wallet(string player)
    {
        var rows = Database.Query(_folder.Sub("backend"), "SELECT coins, money_minor FROM wallets WHERE player_id = @player", new { player });
        return rows.Count == 0 ? (0, 0) : ((long)rows[0]["coins"]!, (long)rows[0]["money_minor"]!);
    }

    private static (string Tokens, string Money) ShownWallet(AppRun run)
    {
        var bar = run.Find("Main Canvas/Header/" + WalletBar.ObjectName);
        return (Digits(bar.Find("Tokens/Amount")!.GetComponent<Text>()!.text), Digits(bar.Find("Money/Amount")!.GetComponent<Text>()!.text));
    }

    private static string Digits(string shown) => new([.. shown.Where(c => char.IsAsciiDigit(c) || c is '.' or ',')]);

    private static RestartScene Restarter(AppRun run) => run.Find("Services").GetComponent<RestartScene>()!;

    /// <summary>The scene's first-fetch components and the loading sequence as they are now.</summary>
    private sealed record Snapshot(List<Component> Components)
    {
        public static Snapshot Take(AppRun run) => new(
        [
            One<LoadingSequence>(run), One<CardsManager>(run), One<GameSettings>(run), One<Blacklist>(run), One<SetUpGiftCards>(run),
            One<NewReferralsCheck>(run), One<AdShow>(run), One<MaintenanceController>(run), One<WalletController>(run), One<MoneyWinLogic>(run),
        ]);

        /// <summary>The one live component of that type in the loaded scenes.</summary>
        private static T One<T>(AppRun run) where T : Component =>
            Assert.Single(run.World.SceneManager.loadedScenes.SelectMany(scene => scene.GetRootGameObjects())
                .SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true)), c => !c.isDestroyed);
    }
}
