/*
 * Plays a rewarded ad from the panel shown when no cards are left and checks when its button can
 * be pressed again. BuildCardScreen puts together the page, the manager and the card screen; the
 * test then brings the panel up with an all-played deck, taps the button and closes the ad. The
 * manager's own request fails on purpose, and the test hands over the next answer itself once that
 * failure is logged. The clock is then advanced to either side of the two-second wait.
 */
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Ads;

namespace Quillory.Game.Tests.Cards;

/// <summary>The no-more-cards panel's rewarded ad with the real ad SDK and ad server.</summary>
public sealed class ExtraCardsAdTests
{
    // The real request fails, so the test hands over the answer it wants the deck to get.
    private const string MissingFunction = "Quillory-live-noSuchCardState";

    /// <summary>
    /// The first value is the refresh count in the answer after the ad: with 0 the button stays
    /// disabled, with 1 it comes back.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public async Task After_the_ad_the_button_comes_back_after_two_seconds_only_while_the_answer_leaves_refreshes(int remainingAfter, bool enabledAfter)
    {
        await using var f = await AdFixture.StartAsync();
        var (manager, screen, noMore) = BuildCardScreen(f);
        // Marks the answer as that of a refresh, which is laid out at once; with every card played
        // this brings up the panel.
        manager.isAttemptingRefresh = true;
        manager.OnCardsStateReceived(null, AllPlayed(refreshesRemaining: 1));
        f.Advance(AdFixture.Frame);
        Assert.True(noMore.gameObject.activeInHierarchy);

        // The button cannot be pressed until an ad is ready, so tapping at once would do nothing.
        f.AdvanceUntil(() => noMore._watchAdBtn!.interactable);
        // Gives the scratch page a current card, so that the null check after the ad shows it was
        // cleared.
        ScratchManager.CurrentCard = manager.cards[0];
        f.Tap(noMore._watchAdBtn!.gameObject);
        Assert.True(screen.watchingAd);
        // Watches slightly past the rewarded length, so the reward is earned before the ad is
        // closed.
        f.WatchAndClose(AdFixture.RewardedSeconds + 0.2);

        Assert.False(noMore._watchAdBtn.interactable);
        Assert.Null(ScratchManager.CurrentCard);
        Assert.True(screen._loading!.activeSelf);
        // The failure has to arrive first; otherwise the late error could land on top of the
        // answer given next.
        f.StepUntilCloud(() => f.Cloud.Lines.Any(l => l.StartsWith("state fetch err: ", StringComparison.Ordinal)));
        manager.OnCardsStateReceived(null, AllPlayed(remainingAfter));
        // At 1.5 seconds the button must still be off, whatever the answer said. One more second
        // makes 2.5, past the two-second wait, when the refresh count decides.
        f.Advance(1.5);
        Assert.False(noMore._watchAdBtn.interactable);
        f.Advance(1);

        Assert.Equal(enabledAfter, noMore._watchAdBtn.interactable);
        Assert.False(screen._loading.activeSelf);
    }

    /// <summary>
    /// The single card is complete, so the deck has something in it but nothing left to play.
    /// </summary>
    private static AllCardsState AllPlayed(int refreshesRemaining) =>
        new() { cards = [new Card_new { cardName = "c1", isComplete = true, mainPrizeType = "t", mainPrizeInfo = "100" }], refreshesRemaining = refreshesRemaining };

    private static (CardsManager, CardSceneManger, NoMore) BuildCardScreen(AdFixture f)
    {
        var scene = f.Cloud.Aws.gameObject.scene!;
        var services = scene.CreateGameObject("Services");
        var root = scene.CreateGameObject("Canvas");
        root.AddComponent<Canvas>();
        var holder = new GameObject("Screens", root);
        holder.AddComponent<RectTransform>().Stretch();
        var cards = new GameObject("Cards", holder);
        cards.AddComponent<RectTransform>().Stretch();
        SceneKit.Panel(SceneKit.Fill(cards, "Content").gameObject, "Panel", new Frame(24f, 24f, 492f, 712f), ScenePalette.Panel);
        cards.AddComponent<State>();
        holder.AddComponent<StateMachine>(m => m.defaultState = cards);
        // The function name is set while the component is being added, so it is in place before
        // any request goes out.
        var manager = scene.CreateGameObject("Deck").AddComponent<CardsManager>(m => m._cardsStateFunction = MissingFunction);
        var kit = new SceneKit(null, null);
        CardPage.Build(new CardPageOptions { CardsPage = cards, Kit = kit, Manager = manager });
        // Built after the card page and with the same manager, so the panel's button and the deck
        // act on one state.
        var screen = CardScreenPage.Build(new CardScreenPageOptions { CardsPage = cards, Kit = kit, Manager = manager, Variables = new GameVariables(), Services = services });
        // One frame lets the new components start before the test hands the manager an answer.
        f.Advance(AdFixture.Frame);
        return (manager, screen, screen._noMore!.GetComponent<NoMore>()!);
    }
}
