/*
 * Plays a card, goes back to the lobby and opens the settings, then reads the Transition rows the
 * backend stored for this player. Each row holds the place reached in location and the place
 * before it in event_text. The test waits for each screen to become the current state before the
 * next tap, so the moves happen in a known order.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>The screen-transition trail as the backend receives it while a player moves through the real main scene.</summary>
[Collection(InProcessCollection.Name)]
public sealed class TransitionTrailTests : IDisposable
{
    private const string Trail = "SELECT location, event_text FROM analytics_events WHERE player_id = @player AND event = 'Transition' ORDER BY id";

    private readonly QuietFolder _folder = new("quillory-trail-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_played_card_is_recorded_by_its_name_from_the_screen_before_and_the_lobby_between_is_left_out()
    {
        await using var run = AppRun.Start(_folder.Sub("data"));
        run.StepUntil(() => run.Logged("GAME READY."));
        run.AnswerFirstStartQuestions();
        var screens = run.Find("Main Canvas/Screen Area/Screens").GetComponent<UiStateMachine>()!;
        run.StepUntil(() => CardsManager.Instance!.currentContainer?.GetComponentsInChildren<CardUI>().Count > 0);
        var card = CardsManager.Instance!.currentContainer!.GetComponentsInChildren<CardUI>()[0];
        // Read before the tap, because playing the card moves this value on.
        var cameFrom = AWS.Instance!.lastTransitionLocation;

        run.Tap(card.gameObject);
        run.StepUntil(() => ReferenceEquals(screens.circleGameplayScreen, screens.currentState), seconds: 5);
        run.Tap(screens.circleGameplayScreen!.Find("Content/Back Button")!);
        run.StepUntil(() => ReferenceEquals(screens.Page(MainPages.Cards), screens.currentState), seconds: 2);
        run.Tap(run.Find("Main Canvas/Header/Settings Button"));
        run.StepUntil(() => ReferenceEquals(screens.settingsScreen, screens.currentState), seconds: 2);

        var name = card.card.cardName;
        // Settings is the last move, so its row is the sign that the trail can be read as a whole.
        run.StepUntil(() => run.Query(Trail, new { player = run.DeviceId }).Any(row => (string?)row["location"] == "Settings"));
        var trail = run.Query(Trail, new { player = run.DeviceId }).Select(row => ((string?)row["location"], (string?)row["event_text"])).ToList();
        // Steps from before the card are skipped. What remains must be two rows, and the Settings
        // row names the card as its origin although the lobby was on screen in between.
        Assert.Equal([(name, cameFrom), ("Settings", name)], trail.SkipWhile(step => step.Item1 != name));
        Assert.DoesNotContain(trail, step => step.Item1 == "Lobby");
    }
}
