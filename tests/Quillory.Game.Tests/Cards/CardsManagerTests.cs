/*
 * Runs CardsManager against the cloud of FirstFetchFixture, from the first fetch through
 * refreshes, extra cards and refused requests. A test adds the manager, sets off a request by
 * passing the init checks or by calling the manager, and steps until the card state function has
 * answered. It then compares the manager's list, its guard flags and the static IsDone and
 * RefreshesRemaining with what the server dealt or logged. Tests that need a layout get their page
 * and a recording card screen from AddDeckPage.
 */
using Quillory.Engine;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Cards;

public sealed class CardsManagerTests
{
    /// <summary>
    /// The tests wait for and count calls under this name, so it has to be the one the manager
    /// calls by default.
    /// </summary>
    private const string Function = CardsManager.DefaultCardsStateFunction;

    [Fact]
    public async Task The_first_fetch_keeps_the_dealt_deck_and_every_prize_reads_without_error()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        // The manager has to exist before the checks pass, because passing them is what sets off
        // its first fetch; no test code calls FetchCardState here.
        var manager = f.Add<CardsManager>();

        f.PassInitChecks();
        f.StepUntilAnswered(Function);

        // Asks the server again, past the manager, for the same player. The deck must already be
        // stored, so this second answer is the yardstick for the names and order the manager kept.
        AllCardsState? again = null;
        f.Cloud.Aws.CallLambdaFunctionWithTypedCallback<AllCardsState>(
            Function, new CardsStateRequest { FBid = f.Cloud.DeviceId, newTokenEconomy = true }, (_, state) => again = state);
        f.Cloud.StepUntil(() => again is not null);

        Assert.True(CardsManager.IsDone);
        Assert.False(manager.isFetchingState);
        Assert.Equal(12, manager.cards.Count);
        Assert.Equal(again!.cards.Select(c => c.cardName), manager.cards.Select(c => c.cardName));
        Assert.Equal(again.refreshesRemaining, CardsManager.RefreshesRemaining);
        Assert.Equal(0, manager.CardsPlayed_local);
        Assert.Equal("lucky7", manager.currentCardsStates!.onBoardingCard.fileName);
        // The manager works on its own list, so removing a card from it leaves the received answer
        // whole.
        Assert.NotSame(manager.currentCardsStates.cards, manager.cards);
        Assert.All(manager.cards, card => Assert.NotEqual("null", card.whatToWinString));
        Assert.Contains(manager.cards, card => card.whatToWin == TypeofWin.InGameCurrency);
        Assert.DoesNotContain(f.Cloud.Errors, e => e.Contains("parse error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value is passed to FetchCardState, the second is whether the popup must end up
    /// visible: a failed plain fetch stays quiet and a failed refresh shows it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task An_error_answer_is_logged_keeps_the_flag_down_releases_the_guard_and_shows_the_popup_only_for_a_refresh(bool isRefreshing, bool popupShown)
    {
        await using var f = await FirstFetchFixture.StartAsync();
        File.WriteAllText(Path.Combine(f.Cloud.OperatorFolder, "gamesettings.json"), """{"CardsPerExtraRequest":3,"ExtraRequestsPerRefresh":2}""");
        var popup = new GameObject("ErrorPopup", f.Cloud.Aws.gameObject);
        // Starts hidden, so an active popup at the end can be put down to the error answer.
        popup.SetActive(false);
        var manager = f.Add<CardsManager>(m => m._errorPopup = popup);

        // The request now names another player than the device's own, which the server refuses
        // with the message checked below.
        f.Cloud.Account.FBid = "someone-else";
        manager.FetchCardState(isRefreshing);
        f.StepUntilAnswered(Function);

        Assert.False(CardsManager.IsDone);
        Assert.Null(manager.currentCardsStates);
        Assert.Contains("state fetch err: the request names a player that is not yours", f.Cloud.Lines);
        Assert.Equal(popupShown, popup.activeSelf);
        // Were this guard left up, the retry below would be dropped as a second fetch in flight
        // and never answered.
        Assert.False(manager.isFetchingState);

        // With the right id back, the same manager recovers by an ordinary fetch, in the plain and
        // the refresh case alike.
        f.Cloud.Account.FBid = f.Cloud.DeviceId;
        manager.FetchCardState(isRefreshing);
        f.StepUntilAnswered(Function);
        Assert.True(CardsManager.IsDone);
    }

    [Fact]
    public async Task A_second_fetch_while_one_is_in_flight_sends_nothing()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var manager = f.Add<CardsManager>();

        // The init checks are not passed in this test, so the explicit calls are the ones counted.
        manager.FetchCardState(false);
        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);

        Assert.Equal(1, f.CallsTo(Function));
        // The dropped call asked for a refresh. It must not leave that mark behind, or the answer
        // of the plain fetch would be taken for a refresh.
        Assert.False(manager.isAttemptingRefresh);

        // Once the answer is in, the guard is down and a fetch goes out again, bringing the count
        // to two.
        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);
        Assert.Equal(2, f.CallsTo(Function));
    }

    [Fact]
    public async Task Two_refreshes_in_a_row_send_one_request_and_its_answer_lays_the_dealt_deck_out()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var manager = AddDeckPage(f, out var screen);
        f.PassInitChecks();
        f.StepUntilAnswered(Function);
        // The first answer is kept without being laid out, so a container seen later comes from
        // the refresh.
        Assert.Null(manager.currentContainer);

        manager.FetchCardState(true);
        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);

        // One call from the first fetch and one from the pair of refreshes; the second of the pair
        // was dropped.
        Assert.Equal(2, f.CallsTo(Function));
        Assert.Equal(manager.cards.Count, manager.currentContainer!.GetComponentsInChildren<CardUI>().Count);
        // A small pair after a big card may fill a holder opened earlier, so the list's order need not be the deck's.
        Assert.Equal(manager.cards.Select(c => c.cardName).Order(), manager.currentContainer.GetComponentsInChildren<CardUI>().Select(ui => ui.name).Order());
        // Each of the two answers reports loaded; the refresh then adds the extra-cards call and
        // the no-more-cards check.
        Assert.Equal(["loaded", "loaded", "OnExtraCardsReceived", "CheckIfNoMoreCards"], screen.Calls);
        // The event reaches the table some time after the layout, so the cloud is stepped until
        // exactly one row is there.
        f.Cloud.StepUntil(() => f.Cloud.Query("SELECT location FROM analytics_events WHERE event = 'Lobby_Ready'").Count == 1);
        Assert.Equal("Cards", f.Cloud.Query("SELECT location FROM analytics_events WHERE event = 'Lobby_Ready'")[0]["location"]);
    }

    [Fact]
    public async Task Extra_cards_arrive_as_a_new_layout_until_the_period_allows_no_more()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        // Written before the first fetch, so that the deal already counts with three cards per
        // request and two requests per period.
        File.WriteAllText(Path.Combine(f.Cloud.OperatorFolder, "gamesettings.json"), """{"CardsPerExtraRequest":3,"ExtraRequestsPerRefresh":2}""");
        var popup = new GameObject("ErrorPopup", f.Cloud.Aws.gameObject);
        popup.SetActive(false);
        var manager = AddDeckPage(f, out _, m => m._errorPopup = popup);
        f.PassInitChecks();
        f.StepUntilAnswered(Function);
        var dealt = manager.cards.Count;
        var allowed = CardsManager.RefreshesRemaining;
        Assert.Equal(2, allowed);

        // Starting from two, the counter must read 1 after the first request and 0 after the
        // second.
        for (var request = 1; request <= allowed; request++)
        {
            await f.Cloud.WatchRewardedAdAsync(RewardedPlacements.ExtraCards);
            manager.RequestExtraCards();
            f.StepUntilAnswered(Function);
            Assert.False(manager.isGettingExtraCards);
            Assert.Equal(allowed - request, CardsManager.RefreshesRemaining);
        }
        var grown = manager.cards.Count;
        // Two requests of three cards each on top of the dealt deck.
        Assert.Equal(dealt + 2 * 3, grown);
        Assert.Equal(grown, manager.currentContainer!.GetComponentsInChildren<CardUI>().Count);

        // An ad is watched before this request too, so the refusal is due to the used-up period
        // and not to a reward that was never earned.
        await f.Cloud.WatchRewardedAdAsync(RewardedPlacements.ExtraCards);
        manager.RequestExtraCards();
        f.StepUntilAnswered(Function);
        Assert.Contains(f.Cloud.Lines, l => l == "state fetch err: no extra cards are left in this period");
        Assert.False(manager.isGettingExtraCards);
        // Unlike a failed refresh, a refused extra-cards request leaves the popup hidden, and the
        // deck keeps its size.
        Assert.False(popup.activeSelf);
        Assert.Equal(grown, manager.cards.Count);
    }

    [Fact]
    public async Task A_refresh_after_every_card_is_played_builds_nothing_and_leads_to_the_no_cards_check()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var manager = AddDeckPage(f, out var screen);
        f.PassInitChecks();
        f.StepUntilAnswered(Function);

        // Plays the deck out directly in the server's table, leaving the onboarding card as it is.
        // The manager learns of it through the refresh that follows.
        f.Execute($"UPDATE deck_cards SET is_complete = 1 WHERE player_id = '{f.Cloud.DeviceId}' AND is_onboarding = 0");
        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);

        Assert.Empty(manager.cards);
        Assert.True(manager.isCardListEmpty());
        Assert.True(manager.HasPlayedAllCards());
        // The last call is checked rather than the whole list, since the answers before it have
        // recorded their own.
        Assert.Equal("CheckIfNoMoreCards", screen.Calls[^1]);
    }

    /// <summary>A cards page under a screen machine in the fixture's scene, built into a new manager.</summary>
    private static CardsManager AddDeckPage(FirstFetchFixture f, out RecordingCardScreen screen, Action<CardsManager>? configure = null)
    {
        // The preference store is static; a fresh one in memory keeps values stored by another
        // test from being read.
        Orlix.PlayerPrefs.Use(new MemoryKeyValueStore());
        // A lambda cannot capture an out parameter, so the screen is held in a local for the
        // configure callback below.
        var recording = new RecordingCardScreen();
        screen = recording;
        var scene = f.Cloud.Aws.gameObject.scene!;
        var screens = scene.CreateGameObject("Screens");
        screens.AddComponent<RectTransform>().Stretch();
        var page = new GameObject("Cards", screens);
        page.AddComponent<RectTransform>().Stretch();
        page.AddComponent<State>();
        // The page is created first so that the machine can be given it as its default state while
        // being added.
        var machine = screens.AddComponent<StateMachine>(m => m.defaultState = page);
        var manager = f.Add<CardsManager>(m =>
        {
            // Set before the caller's configure runs, so a test may still replace it.
            m._cardScene = recording;
            configure?.Invoke(m);
        });
        // Connects the page to the manager, which therefore has to be added first. No scratch
        // screen is passed, as these tests do not leave the cards page.
        CardPage.Build(new CardPageOptions { CardsPage = page, Kit = new SceneKit(null, null), Manager = manager, Screens = machine });
        return manager;
    }
}
