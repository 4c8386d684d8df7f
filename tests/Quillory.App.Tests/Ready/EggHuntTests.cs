/*
 * Plays one egg hunt card from the card page's button to the claimed result, then opens the bonus
 * scratch from the same page. The hunt's intro, scratch page and possible grand prize popup are
 * passed in the order a player meets them. The eggs won are checked both on the page and in the
 * server's ledger.
 */
using System.Globalization;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>The egg hunt and the bonus scratch as a player meets them in the app, against the embedded backend.</summary>
[Collection(InProcessCollection.Name)]
public sealed class EggHuntTests : IDisposable
{
    private const string Panel = "Main Canvas/Screen Area/Screens/Cards/Content/Panel/";

    private readonly QuietFolder _folder = new("quillory-eggs-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_card_pages_buttons_open_the_hunt_whose_scratched_card_fills_the_basket_and_the_bonus_stack()
    {
        await using var run = AppRun.Start(_folder.Sub("data"));
        run.StepUntil(() => run.Logged("GAME READY."));
        run.AnswerFirstStartQuestions();
        var launch = run.Find(Panel + EasterScreen.LaunchName).GetComponent<Button>()!;
        run.StepUntil(() => launch.interactable);

        run.Tap(launch.gameObject);
        var hunt = run.Find("Main Canvas/Popups/" + EasterScreen.ObjectName).GetComponent<EasterEventManager>()!;
        run.StepUntil(() => hunt._easterOnBoarding!.IsShown);
        // The intro takes one tap on Next per text, and the last tap leads to the scratch page.
        for (var i = 0; i < EasterScreen.IntroTexts.Count; i++)
            run.Tap(hunt._easterOnBoarding!._onBoardingDisplayText!.gameObject.parent!.Find("Next")!);
        var page = hunt._easterScratchPage!;
        Assert.True(page.IsShown);
        var card = page._easterScratchCard!;
        // Held before scratching, so the later checks are about the card that was played, whatever
        // currentCard holds by then.
        var played = card.currentCard!;
        run.Scratch(card.scratchCardManager!.gameObject, () => card.finished);
        // The test does not choose the card, so it has to cope with both kinds: a grand prize card
        // waits for its popup to be collected.
        if (played.GrandPrize)
        {
            run.StepUntil(() => page._goldenEggWinnerPopup!.activeSelf);
            run.Tap(page._goldenEggWinnerPopup!.Find("Panel/Collect")!);
        }
        run.StepUntil(() => hunt.PlayerState.dailyCards.Any(c => c.id == played.id && c.claimed) && !hunt.isLoading);

        Assert.Equal(played.NumberOfEggs.ToString(CultureInfo.InvariantCulture), page._eggTotalText!.text);
        // This is the first card in a new data folder, so the ledger's sum is this card's eggs
        // alone. COALESCE turns the NULL sum of an empty ledger into 0, which suits a card without
        // eggs.
        Assert.Equal(played.NumberOfEggs, Convert.ToInt32(run.Query("SELECT COALESCE(SUM(eggs_delta), 0) AS eggs FROM egg_ledger")[0]["eggs"], CultureInfo.InvariantCulture));
        run.Tap(run.Find("Main Canvas/Popups/" + EasterScreen.ObjectName + "/Close"));
        // The hunt has to be gone before the next tap, which is meant for the card page behind it.
        run.StepUntil(() => !hunt.gameObject.activeInHierarchy);

        run.Tap(run.Find(Panel + BonusScratchScreen.LaunchName));
        var bonus = BonusScratchController.instance!;
        run.StepUntil(() => bonus.scratchScreen!.activeInHierarchy && bonus.currentCard is not null);
        Assert.True(bonus.resultsContainer!.activeSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0} cards left", bonus.cardsLeft()), bonus.amountCardsLeft!.text);
    }
}
