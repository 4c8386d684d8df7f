using Quillory.Engine;
using Quillory.Game.Tests.Startup;

namespace Quillory.Game.Tests.Cards;

public sealed class CardsManagerTests
{
    private const string Function = CardsManager.DefaultCardsStateFunction;

    [Fact]
    public async Task The_first_fetch_keeps_the_dealt_deck_and_every_prize_reads_without_error()
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var manager = f.Add<CardsManager>();

        f.PassInitChecks();
        f.StepUntilAnswered(Function);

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
        Assert.NotSame(manager.currentCardsStates.cards, manager.cards);
        Assert.All(manager.cards, card => Assert.NotEqual("null", card.whatToWinString));
        Assert.Contains(manager.cards, card => card.whatToWin == TypeofWin.InGameCurrency);
        Assert.DoesNotContain(f.Cloud.Errors, e => e.Contains("parse error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task An_error_answer_is_logged_keeps_the_flag_down_releases_the_guard_and_shows_the_popup_only_for_a_refresh(bool isRefreshing, bool popupShown)
    {
        await using var f = await FirstFetchFixture.StartAsync();
        var popup = new GameObject("ErrorPopup", f.Cloud.Aws.gameObject);
        popup.SetActive(false);
        var manager = f.Add<CardsManager>(m => m._errorPopup = popup);

        f.Cloud.Account.FBid = "someone-else";
        manager.FetchCardState(isRefreshing);
        f.StepUntilAnswered(Function);

        Assert.False(CardsManager.IsDone);
        Assert.Null(manager.currentCardsStates);
        Assert.Contains("state fetch err: the request names a player that is not yours", f.Cloud.Lines);
        Assert.Equal(popupShown, popup.activeSelf);
        Assert.False(manager.isFetchingState);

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

        manager.FetchCardState(false);
        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);

        Assert.Equal(1, f.CallsTo(Function));
        Assert.False(manager.isAttemptingRefresh);

        manager.FetchCardState(true);
        f.StepUntilAnswered(Function);
        Assert.Equal(2, f.CallsTo(Function));
    }
}
