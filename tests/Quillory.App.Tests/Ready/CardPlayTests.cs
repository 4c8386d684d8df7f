using System.Globalization;
using Orlix;
using Quillory.App.Autoplay;
using Quillory.App.Embedded;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Sdk.Ads;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// Card plays in the app as it runs, against the real backend with deck rules that fix each card's outcome:
/// what the popups and the wallet bar show must be what the server's ledger paid.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class CardPlayTests : IAsyncLifetime
{
    private const string WinningTokens = """{ "tokenWinChance": 1, "moneyBonusChance": 0, "bonusTokens": [{ "amount": 100, "weight": 1 }] }""";
    private const string LosingWithMoneyBonus = """{ "tokenWinChance": 0, "moneyBonusChance": 1, "bonusTokens": [{ "amount": 250, "weight": 1 }] }""";
    private const string LosingWithDoubleableBonus = """{ "tokenWinChance": 0, "moneyBonusChance": 0, "bonusTokens": [{ "amount": 1000, "weight": 1 }] }""";

    private readonly QuietFolder _folder = new("quillory-play-");
    private GameBackend? _backend;
    private RefusingProxy? _proxy;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _proxy?.Release();
        if (_proxy is not null)
            await _proxy.DisposeAsync();
        if (_backend is not null)
            await _backend.DisposeAsync();
        _folder.Dispose();
    }

    private string BackendFolder => _folder.Sub("backend");

    [Fact]
    public async Task Two_card_buttons_tapped_within_the_press_play_the_first_card_only_and_both_claims_name_it()
    {
        await using var run = await StartAsync(WinningTokens);
        var view = new GameView(run.World);
        var buttons = view.CardButtons.Take(2).ToList();
        var (first, second) = (Card(buttons[0]), Card(buttons[1]));

        run.Tap(buttons[0].gameObject);
        run.Tap(buttons[1].gameObject);
        OpenTheCard(run, view);
        Assert.Same(first, ScratchManager.CurrentCard);

        var play = view.Play!;
        run.Scratch(play.mainCard!.gameObject, () => play.isFinishedScratchingMain);
        run.StepUntil(() => view.Popup is not null);
        Assert.Contains(first.whatToWinString, PopupText(view));
        CollectAndReturn(run, view);

        var ledger = Ledger(run.DeviceId).Where(row => row.Key.StartsWith("card-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["card-bonus:" + first.cardName, "card-main:" + first.cardName], ledger.Select(row => row.Key).Order());
        Assert.Equal(long.Parse(first.mainPrizeInfo!, CultureInfo.InvariantCulture) + first.bonusTokens, ledger.Sum(row => row.Coins));
        Assert.DoesNotContain(ledger, row => row.Key.EndsWith(second.cardName, StringComparison.Ordinal));
        AssertWalletBarShowsServer(run, view);
    }

    [Fact]
    public async Task A_late_bonus_check_keeps_the_bonus_cover_shut_until_it_answers_and_the_popup_shows_the_money_the_server_pays()
    {
        await using var run = await StartAsync(LosingWithMoneyBonus, held: "Quillory-live-checkCardBonus");
        var (view, card, play) = OpenWithTheBonusCheckHeld(run);

        _proxy!.Release();
        run.StepUntil(() => play.winMoneyOnBonus);
        run.Scratch(play.bonusCard!.gameObject, () => play.isFinishedScratchingBonus);
        var paid = Ledger(run.DeviceId).Where(row => row.Key.EndsWith(card.cardName, StringComparison.Ordinal));
        CollectAndReturn(run, view);

        var bonus = Assert.Single(Ledger(run.DeviceId), row => row.Key == "card-bonus:" + card.cardName);
        Assert.Equal(0, bonus.Coins);
        Assert.True(bonus.Money > 0);
        Assert.Empty(paid);
        Assert.Equal(UtilsScratch.GetMoneyStringForFloat(bonus.Money / 100f, false), play.bonusAmountText!.text);
        AssertWalletBarShowsServer(run, view);
    }

    [Fact]
    public async Task A_doubled_bonus_after_a_late_check_shows_on_the_wallet_bar_what_the_server_paid()
    {
        await using var run = await StartAsync(LosingWithDoubleableBonus, held: "Quillory-live-checkCardBonus");
        var (view, card, play) = OpenWithTheBonusCheckHeld(run);

        _proxy!.Release();
        run.StepUntil(() => play.bonusCard!.Surface.IsInteractable);
        run.Scratch(play.bonusCard!.gameObject, () => play.isFinishedScratchingBonus);
        run.StepUntil(() => GameView.ButtonIn(view.Popup, "Double") is not null && AdController.Instance!.IsRewardedAdReady());

        run.Tap(GameView.ButtonIn(view.Popup, "Double")!.gameObject);
        WatchAd(run, view);
        run.StepUntil(() => view.OnCardPage, seconds: 30);

        var ledger = Ledger(run.DeviceId).Where(row => row.Key.EndsWith(card.cardName, StringComparison.Ordinal)).ToList();
        Assert.Equal(2 * card.bonusTokens, ledger.Sum(row => row.Coins));
        AssertWalletBarShowsServer(run, view);
    }

    /// <summary>
    /// Plays the first card with its bonus check's answer held back, scratches the main area off, then rubs the bonus
    /// cover, which must stay whole while the answer is out.
    /// </summary>
    private (GameView View, Card_new Card, ScratchManager Play) OpenWithTheBonusCheckHeld(AppRun run)
    {
        var view = new GameView(run.World);
        var card = Card(view.CardButtons.First());
        run.Tap(view.CardButtons.First().gameObject);
        OpenTheCard(run, view);
        var play = view.Play!;
        run.Scratch(play.mainCard!.gameObject, () => play.isFinishedScratchingMain);
        run.StepUntil(() => _proxy!.HeldAnswers == 1);
        run.Scratch(play.bonusCard!.gameObject, () => false, strokes: 2);
        Assert.Equal(0f, play.bonusCard.progress);
        Assert.False(play.isFinishedScratchingBonus);
        return (view, card, play);
    }

    // The run's world is made inside the awaited start; the awaiter hands it back as the test's current world.
    private WorldTask<AppRun> StartAsync(string deckRules, string? held = null) =>
        new(StartCoreAsync(deckRules, held), static run => run.World);

    private async Task<AppRun> StartCoreAsync(string deckRules, string? held = null)
    {
        _backend = await GameBackend.StartAsync(null, BackendFolder, AppWorld.Version);
        File.WriteAllText(Path.Combine(BackendFolder, EmbeddedServer.FolderName, "operator", "deck.json"), DeckRules(deckRules));
        // The run's frames go faster than the server's clock, which holds a rewarded ad's receipt back until the ad's
        // length has passed there; a one-second ad is within the server's slack at once.
        File.WriteAllText(Path.Combine(BackendFolder, EmbeddedServer.FolderName, "operator", "adnetwork.json"), """
            {"units": [
              {"unitId": "interstitial-android", "format": "interstitial", "lengthSeconds": 15, "closableAfterSeconds": 5},
              {"unitId": "rewarded-android", "format": "rewarded", "lengthSeconds": 1, "closableAfterSeconds": 0},
              {"unitId": "banner-android", "format": "banner", "lengthSeconds": 0, "closableAfterSeconds": 0}]}
            """);
        _proxy = await RefusingProxy.StartAsync(_backend.Address);
        _proxy.Held = held;
        var run = AppRun.Start(_folder.Sub("data"), _proxy.Address);
        run.StepUntil(() => run.Logged("GAME READY."), seconds: 30);
        run.AnswerFirstStartQuestions();
        var view = new GameView(run.World);
        run.StepUntil(() => view.OnCardPage && view.CardButtons.Count() >= 2);
        // The buttons pop in one after another; a tap lands on a button that stands still.
        run.RunFrames(2.0);
        return run;
    }

    /// <summary>Every card of the deck by the given rules, the rest as the defaults have them.</summary>
    private static string DeckRules(string overrides)
    {
        var rules = System.Text.Json.Nodes.JsonNode.Parse("""
            {
              "designs": ["lucky7", "cherry", "clover", "horseshoe"], "cardsPerDeck": 12, "moneyPrizeShare": 0,
              "tokenPrizes": [{ "amount": 500, "weight": 1 }], "moneyPrizes": [{ "amount": 0.05, "weight": 1 }],
              "moneyBonuses": [{ "amount": 0.05, "weight": 1 }],
              "onboardingCard": { "fileName": "lucky7", "tokens": 1000, "bonusTokens": 500 },
              "winSequence": { "cycleLength": 120, "amounts": [] }
            }
            """)!.AsObject();
        foreach (var (name, value) in System.Text.Json.Nodes.JsonNode.Parse(overrides)!.AsObject().ToList())
            rules[name] = value?.DeepClone();
        return rules.ToJsonString();
    }

    /// <summary>Until the scratch screen is up, settled and playing, closing an interstitial that comes first.</summary>
    private static void OpenTheCard(AppRun run, GameView view)
    {
        run.StepUntil(() => (view.OnScratchScreen && ScratchManager.playing) || view.Ad is { CanClose: true });
        if (view.Ad is { } ad)
        {
            run.Tap(ad.CloseBtn!.gameObject);
            run.StepUntil(() => view.OnScratchScreen && ScratchManager.playing);
        }
        // The screen slides in; a stroke lands on a cover that stands still.
        run.RunFrames(1.0);
    }

    private static void WatchAd(AppRun run, GameView view)
    {
        run.StepUntil(() => view.Ad is { Ad.Format: AdFormat.Rewarded });
        var ad = view.Ad!;
        run.StepUntil(() => ad.Completed && ad.CloseBtn is { gameObject.activeInHierarchy: true }, seconds: 40);
        run.Tap(ad.CloseBtn!.gameObject);
    }

    /// <summary>Closes the popups that show, main win then bonus, until the card page is back.</summary>
    private static void CollectAndReturn(AppRun run, GameView view)
    {
        var play = view.Play!;
        if (!play.isFinishedScratchingBonus)
        {
            run.StepUntil(() => GameView.ButtonIn(view.Popup, "Collect") is not null);
            // The main win's popup opens after its symbols showed, and pops in; its button is tapped once it is in.
            run.RunFrames(0.6);
            run.Tap(GameView.ButtonIn(view.Popup, "Collect")!.gameObject);
            run.StepUntil(() => view.Popup is null);
            run.Scratch(play.bonusCard!.gameObject, () => play.isFinishedScratchingBonus);
        }
        run.StepUntil(() => (GameView.ButtonIn(view.Popup, "Collect Bonus") ?? GameView.ButtonIn(view.Popup, "Collect")) is not null);
        run.Tap((GameView.ButtonIn(view.Popup, "Collect Bonus") ?? GameView.ButtonIn(view.Popup, "Collect"))!.gameObject);
        run.StepUntil(() => view.OnCardPage, seconds: 30);
    }

    private void AssertWalletBarShowsServer(AppRun run, GameView view)
    {
        var rows = Database.Query(BackendFolder, "SELECT coins, money_minor FROM wallets WHERE player_id = @player", new { player = run.DeviceId });
        var server = new WalletFigures((long)rows[0]["coins"]!, (long)rows[0]["money_minor"]! / 100m);
        run.StepUntil(() => view.ShownWallet() is { } shown && WalletFigures.Parse(shown.Tokens, shown.Money) == server, seconds: 5);
    }

    /// <summary>The player's ledger rows that carry an idempotency key, which names the card for card claims.</summary>
    private List<(string Key, long Coins, long Money)> Ledger(string player) =>
        [.. Database.Query(BackendFolder, "SELECT idempotency_key, coins_delta, money_delta FROM wallet_ledger WHERE player_id = @player AND idempotency_key IS NOT NULL", new { player })
            .Select(row => ((string)row["idempotency_key"]!, (long)row["coins_delta"]!, (long)row["money_delta"]!))];

    private static Card_new Card(Engine.UI.Button button) => button.GetComponentInParent<CardUI>()!.card;

    private static string PopupText(GameView view) =>
        string.Join(" ", view.Popup!.GetComponentsInChildren<Engine.UI.Text>().Select(text => text.text));
}
