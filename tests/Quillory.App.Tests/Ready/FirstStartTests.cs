/*
 * Follows one new player through a single app run: the how-to-play popup, the guided main and
 * bonus cards, the token popup, and then a sign-up from the settings. GameView finds what is on
 * screen, while Wallet and Events read what the server has stored. Signing up starts the game a
 * second time in the same process and changes the player's id from the device id to the social
 * one, so later queries must use the new id.
 */
using Orlix;
using Quillory.App.Autoplay;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>A new player's first start with the embedded server: the guided first card, then a login from the settings screen.</summary>
[Collection(InProcessCollection.Name)]
public sealed class FirstStartTests : IDisposable
{
    private const string Password = "correct horse battery";

    private readonly QuietFolder _folder = new("quillory-first-start-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_new_player_plays_the_guided_card_to_the_card_screen_then_logs_in_from_settings_and_the_game_is_ready_again_as_the_social_account()
    {
        await using var run = AppRun.Start(_folder.Sub("data"), guidedFirstCard: true);
        var view = new GameView(run.World);
        run.StepUntil(() => run.Logged("GAME READY."), seconds: 30);
        run.AnswerFirstStartQuestions();

        var howToPlay = view.Onboarding(OnboardingPopups.HowToPlayName) ?? throw new InvalidOperationException("no how-to-play popup");
        run.Tap(GameView.ButtonIn(howToPlay, OnboardingPopups.ContinueName)!.gameObject);
        // The guided card goes through the ad pacing like any other.
        run.StepUntil(() => (view.OnScratchScreen && ScratchManager.playing) || view.Ad is { CanClose: true }, seconds: 10);
        // The wait above ends either with the card in play or with an ad that can be closed, so
        // the ad is closed only if there is one.
        if (view.Ad is { } ad)
            run.Tap(ad.CloseBtn!.gameObject);
        // Stricter than the first wait, since it also needs the main card to be visible. Without
        // an ad the play may have begun before its card is up.
        run.StepUntil(() => view.OnScratchScreen && ScratchManager.playing && view.Play?.mainCard is { gameObject.activeInHierarchy: true }, seconds: 5);
        run.RunFrames(1.0);
        var play = view.Play!;
        Assert.Equal("onboarding", ScratchManager.CurrentCard!.cardName);
        Assert.True(play.ScratchHandOnboarding!.activeInHierarchy);
        run.Scratch(play.mainCard!.gameObject, () => play.isFinishedScratchingMain);
        // The bonus card and its own hand are awaited only after the main card is finished.
        run.StepUntil(() => play.bonusCard is { gameObject.activeInHierarchy: true } && play.ScratchHandOnboardingBonus!.activeInHierarchy, seconds: 5);
        run.Scratch(play.bonusCard!.gameObject, () => play.isFinishedScratchingBonus);

        // The token popup takes the win popup's place; its button runs the play on to the card screen.
        run.StepUntil(() => view.Onboarding(OnboardingPopups.TokenGainName) is not null, seconds: 5);
        Assert.Null(view.Popup);
        run.Tap(GameView.ButtonIn(view.Onboarding(OnboardingPopups.TokenGainName), OnboardingPopups.ContinueName)!.gameObject);
        run.StepUntil(() => view.OnCardPage && view.CardButtons.Any(), seconds: 10);
        Assert.True(OnBoardingController.HasCompletedOnboarding);
        // Awaited because the server's balance can trail the screen. Wallet gives 0 while there is
        // no row, so the wait simply goes on.
        run.StepUntil(() => Wallet(run, run.DeviceId) == ScratchManager.OnboardingBonus, seconds: 5);
        // Waits for both events to be stored before the next line checks their order.
        run.StepUntil(() => Events(run, run.DeviceId).Count(e => e.StartsWith("OnBoarding_", StringComparison.Ordinal)) == 2, seconds: 5);
        Assert.Equal(["OnBoarding_Started", "OnBoarding_Finished"], Events(run, run.DeviceId).Where(e => e.StartsWith("OnBoarding_", StringComparison.Ordinal)));

        // A player reads the card screen before going to the settings; two starts of one account in a moment would pass its request rate.
        run.Linger(2.0);
        run.Tap(run.Find("Main Canvas/Header/Settings Button"));
        var screens = view.Screens!;
        // The page must also have stopped switching, or the next tap could come in the middle of
        // the change.
        run.StepUntil(() => ReferenceEquals(screens.currentState, screens.settingsScreen) && !UiStateMachine.switchingPages, seconds: 5);
        run.Tap(screens.settingsScreen!.Find("Content/Panel/Account Button")!);
        run.StepUntil(() => FacebookManager.instance!.social!.ActiveScreen is not null, seconds: 5);
        var screen = FacebookManager.instance!.social!.ActiveScreen!;
        // The mode is switched before the name fields are filled in.
        run.Tap(screen.SwitchModeBtn!.gameObject);
        screen.FirstNameField!.text = "Anna";
        screen.LastNameField!.text = "Smith";
        screen.EmailField!.text = "anna@example.com";
        screen.PasswordField!.text = Password;
        run.Tap(screen.SubmitBtn!.gameObject);

        // The first start has already logged this line, so Logged would be true at once. Only a
        // count of two shows that the start after the login has finished.
        run.StepUntil(() => run.Lines.Count(line => line == "GAME READY.") == 2, seconds: 30);
        var socialId = FacebookManager.instance.social.CurrentAccessToken!.UserId;
        Assert.Equal(socialId, FacebookManager.FBid);
        Assert.False(FacebookManager.usedGuestLogin);
        // The guided card came along with the merge, claimed: it is not offered again, and paid once.
        Assert.Null(view.Onboarding(OnboardingPopups.HowToPlayName));
        run.StepUntil(() => view.OnCardPage && view.CardButtons.Any(), seconds: 10);
        // Looked up under the social id: the bonus has to have moved with the merge, and a second
        // payout would make it twice this amount.
        Assert.Equal(ScratchManager.OnboardingBonus, Wallet(run, socialId));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Gives 0 for a player without a wallet row and throws if there is more than one.
    /// </summary>
    private static long Wallet(AppRun run, string player) =>
        run.Query("SELECT coins FROM wallets WHERE player_id = @player", new { player }).Select(row => (long)row["coins"]!).SingleOrDefault();

    /// <summary>
    /// Ordered by id, so the list keeps the order in which the server stored the events.
    /// </summary>
    private static List<string> Events(AppRun run, string player) =>
        [.. run.Query("SELECT event FROM analytics_events WHERE player_id = @player ORDER BY id", new { player }).Select(row => (string)row["event"]!)];
}
