/*
 * Covers navigation between the game's main screens: page slides, the settings slide, immediate
 * changes, the back history and swipes. Each test calls BuildMain first, which loads five pages,
 * settings, gameplay and shop and enters a start page, then changes screens and steps 0.1 s frames
 * until a slide ends. A slide leaves the old screen current until its last frame, while the
 * history is written as soon as it begins. Flags such as switchingPages are static on
 * UiStateMachine, so they belong to the type and not to one machine.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;

namespace Quillory.Game.Tests.UI;

public sealed class UiStateMachineTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();

    /// <summary>
    /// Reads through the fixture each time because the machine does not exist until BuildMain has
    /// run.
    /// </summary>
    private UiStateMachine Main => _fixture.Main;

    private List<GameObject> Pages => _fixture.Pages;

    /// <summary>
    /// Newest first: the leading name is the screen that going back would return to.
    /// </summary>
    private string[] HistoryNames => [.. Main.History.Select(s => s.name)];

    [Fact]
    public void The_first_change_adds_nothing_and_each_later_change_pushes_the_screen_it_leaves_once()
    {
        _fixture.BuildMain();
        Assert.Same(Pages[2], Main.currentState);
        Assert.Empty(Main.History);

        Main.ChangeState(_fixture.Shop);
        Main.ChangeState(_fixture.Gameplay);
        Assert.Equal(["Shop", "Page2"], HistoryNames);
        Assert.True(Main.confirmIngameState());

        // A screen of another machine is refused by the base change, so the current screen stays on top
        // of the history; the next change must not push it a second time.
        var foreign = new GameObject("Foreign", _fixture.Host.ActiveScene.CreateGameObject("Elsewhere"));
        Main.ChangeState(foreign);
        Assert.Same(_fixture.Gameplay, Main.currentState);
        Main.ChangeState(_fixture.Shop);

        Assert.Equal(["Gameplay", "Shop", "Page2"], HistoryNames);
        Assert.Contains("Ui State Machine - State changed", _fixture.Lines);
    }

    [Fact]
    public void Changing_to_the_current_screen_or_during_a_slide_changes_nothing()
    {
        _fixture.BuildMain();

        // Unlike the plain machine, which returns null for a refused repeat, this one hands back
        // the screen that is still current.
        Assert.Same(Pages[2], Main.ChangeState(Pages[2]));
        Assert.Empty(Main.History);

        Main.ChangeState(Pages[3]);
        Assert.True(UiStateMachine.switchingPages);
        // Page2 stays current until the slide ends, so it is what a blocked change returns.
        Assert.Same(Pages[2], Main.ChangeState(_fixture.Shop));
        // Takes the other route, through a child's State and the overload by name, to show that it
        // is blocked during a slide too.
        Assert.Same(Pages[2], _fixture.Shop.GetComponent<State>()!.StateMachine!.ChangeState("Shop"));

        Assert.False(_fixture.Shop.activeSelf);
        Assert.Equal(["Page2"], HistoryNames);
        _fixture.StepUntilCurrent(Pages[3]);
        Assert.Equal(["Page2"], HistoryNames);
    }

    /// <summary>
    /// The value d is where the old page ends up. Going to a lower page moves everything right, so
    /// d is +540 and the new page starts at -540; going to a higher page mirrors this.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 540f)]
    [InlineData(1, 3, -540f)]
    public void A_page_slide_moves_the_old_page_out_and_the_new_one_in_and_changes_state_when_it_ends(int from, int to, float d)
    {
        // Progress 0.4 eases to 0.8, so the curve's effect is visible two frames in.
        var curve = AnimationCurve.FromPoints(CurveInterpolation.Linear, new(0, 0), new(0.4f, 0.8f), new(1, 1));
        _fixture.BuildMain(startPage: from, configure: m => m.slideCurve = curve);
        // Entering the start page has already been recorded, so the trail is emptied to leave room
        // for the slide's own entry alone.
        _fixture.Transitions.Calls.Clear();

        Main.ChangeState(Pages[to]);
        Assert.True(Pages[to].activeSelf);
        Assert.Same(Pages[from], Main.currentState);

        // Two frames are 0.2 of 0.5 s, progress 0.4, which the curve turns into 0.8. For d = 540
        // the old page is at 432 and the new one at -540 + 432 = -108.
        _fixture.Host.StepFrames(2);
        AssertNear(new Vector2(0.8f * d, 0), ScreenFixture.ContentPosition(Pages[from]));
        AssertNear(new Vector2(-0.2f * d, 0), ScreenFixture.ContentPosition(Pages[to]));
        // Side by side: the pages stay one canvas width apart, edge to edge, all the way.
        Assert.Equal(Quillory.Engine.UI.Canvas.ReferenceResolution.X, MathF.Abs(ScreenFixture.ContentPosition(Pages[from]).X - ScreenFixture.ContentPosition(Pages[to]).X), 0.5f);
        // Four of five frames are done, so the old page must still be current and active and
        // nothing may be recorded yet.
        _fixture.Host.StepFrames(2);
        Assert.Same(Pages[from], Main.currentState);
        Assert.True(Pages[from].activeSelf);
        Assert.Empty(_fixture.Transitions.Calls);

        _fixture.Host.Step();

        Assert.Same(Pages[to], Main.currentState);
        Assert.False(Pages[from].activeSelf);
        Assert.False(UiStateMachine.switchingPages);
        Assert.Equal(new Vector2(d, 0), ScreenFixture.ContentPosition(Pages[from]));
        Assert.Equal(Vector2.Zero, ScreenFixture.ContentPosition(Pages[to]));
        Assert.Equal([$"enter Page{to}"], _fixture.Transitions.Calls);
        Assert.Contains("Ui State Machine - Transitioning Sliding Screens", _fixture.Lines);
    }

    [Fact]
    public void A_slide_begun_inside_a_frame_still_lasts_its_whole_duration()
    {
        _fixture.BuildMain();
        Main.ChangeState(Pages[3]);
        _fixture.StepUntilCurrent(Pages[3]);

        // The back key is read in Update, before the tweens are stepped in the same frame.
        _fixture.HoldBack();

        Assert.True(UiStateMachine.switchingPages);
        // Five whole frames still follow, which is the full 0.5 s. If the frame that began the
        // slide also advanced it, the count would be 4.
        Assert.Equal(5, _fixture.StepUntilCurrent(Pages[2]));
    }

    [Fact]
    public void The_settings_screen_slides_in_for_one_second_and_blocks_going_back_meanwhile()
    {
        _fixture.BuildMain();

        Main.ChangeState(_fixture.Settings);
        Assert.False(UiStateMachine.canChangeScreens);
        Assert.True(UiStateMachine.switchingPages);
        _fixture.Host.Step();
        // The content comes from 3000 units above, so one frame of the ten in a second leaves
        // 2700.
        AssertNear(new Vector2(0, 2700), ScreenFixture.ContentPosition(_fixture.Settings));

        var linesBefore = _fixture.Lines.Count;
        Main.GoBack();
        // Going back logs whether screens may change and, on "False", stops before it touches the
        // history.
        Assert.Equal(["False"], _fixture.Lines.Skip(linesBefore));
        Assert.Equal(["Page2"], HistoryNames);

        // One of the ten frames has already been stepped above.
        Assert.Equal(9, _fixture.StepUntilCurrent(_fixture.Settings));
        Assert.True(UiStateMachine.canChangeScreens);
        Assert.False(UiStateMachine.switchingPages);
        Assert.False(Pages[2].activeSelf);
        Assert.Equal(Vector2.Zero, ScreenFixture.ContentPosition(_fixture.Settings));
        Assert.Contains("Ui State Machine - Transitioning Settings Screen", _fixture.Lines);
    }

    [Fact]
    public void Leaving_settings_for_a_page_slides_it_away_and_puts_the_page_back_at_once()
    {
        _fixture.BuildMain();
        Main.ChangeState(Pages[3]);
        _fixture.StepUntilCurrent(Pages[3]);
        Main.ChangeState(_fixture.Settings);
        _fixture.StepUntilCurrent(_fixture.Settings);
        // Page2 was pushed one canvas width to the left by the slide to Page3 and has stayed there
        // since.
        Assert.Equal(new Vector2(-540, 0), ScreenFixture.ContentPosition(Pages[2]));

        Main.ChangeState(Pages[2]);

        // Only settings is animated, so Page2 has to be in place from the start or an empty space
        // would be uncovered.
        Assert.Equal(Vector2.Zero, ScreenFixture.ContentPosition(Pages[2]));
        Assert.True(Pages[2].activeSelf);
        Assert.False(UiStateMachine.canChangeScreens);
        Assert.Equal(["Settings", "Page3", "Page2"], HistoryNames);
        _fixture.Host.Step();
        // Leaving runs the same path in reverse: 300 of 3000 units after the first of ten frames.
        AssertNear(new Vector2(0, 300), ScreenFixture.ContentPosition(_fixture.Settings));
        Assert.Equal(9, _fixture.StepUntilCurrent(Pages[2]));
        Assert.True(UiStateMachine.canChangeScreens);
        Assert.False(_fixture.Settings.activeSelf);
    }

    [Fact]
    public void Any_other_change_is_immediate_and_puts_the_new_screen_back_in_place()
    {
        _fixture.BuildMain();
        // Puts the shop's content out of place beforehand, so the zero asserted later shows that
        // the change itself resets it.
        ScreenFixture.Content(_fixture.Shop).anchoredPosition = new Vector2(40, 60);

        Main.ChangeState(_fixture.Shop);

        Assert.Same(_fixture.Shop, Main.currentState);
        Assert.False(Pages[2].activeSelf);
        Assert.False(UiStateMachine.switchingPages);
        Assert.Equal(Vector2.Zero, ScreenFixture.ContentPosition(_fixture.Shop));
    }

    [Fact]
    public void A_sliding_change_to_a_screen_that_cannot_slide_finishes_at_once_instead_of_blocking_for_ever()
    {
        // Builds settings without a StateTransition, so no slide could ever end and clear the two
        // flags. The change has to complete at once and log an error instead.
        _fixture.BuildMain(settingsSlides: false);

        Main.ChangeState(_fixture.Settings);

        Assert.Same(_fixture.Settings, Main.currentState);
        Assert.False(UiStateMachine.switchingPages);
        Assert.True(UiStateMachine.canChangeScreens);
        Assert.Contains(_fixture.Errors, e => e.StartsWith("Settings has no state transition", StringComparison.Ordinal));
    }

    [Fact]
    public void Going_back_returns_through_the_history_without_writing_to_it()
    {
        _fixture.BuildMain();
        Main.ChangeState(_fixture.Gameplay);
        Main.ChangeState(_fixture.Shop);
        // Settings slides only to or from a page. Coming from the shop the change is immediate, so
        // going back is allowed straight away.
        Main.ChangeState(_fixture.Settings);
        _fixture.Lines.Clear();

        Main.GoBack();

        Assert.Same(_fixture.Shop, Main.currentState);
        // The history was Shop, Gameplay, Page2. The shop is taken off the top and the settings
        // screen just left is not pushed. Gameplay further down does not matter, as only the top
        // entry is returned to.
        Assert.Equal(["Gameplay", "Page2"], HistoryNames);
        Assert.True(Main.writeToHistory);
        Assert.Equal(["True", "Ui State Machine - State changed", "Ui State Machine - HISTORY: Gameplay, Page2, "], _fixture.Lines);
    }

    [Fact]
    public void Going_back_stops_at_an_empty_history_and_never_returns_into_gameplay()
    {
        _fixture.BuildMain();
        Main.GoBack();
        Assert.Contains("Ui State Machine - NO MORE HISTORY", _fixture.Lines);

        Main.ChangeState(_fixture.Gameplay);
        Main.ChangeState(_fixture.Shop);
        Main.GoBack();

        Assert.Same(_fixture.Shop, Main.currentState);
        // The refused step leaves Gameplay on top, so the history is not used up by trying.
        Assert.Equal(["Gameplay", "Page2"], HistoryNames);
        Assert.Contains("Ui State Machine - PREVIOUS WAS GAMEPLAY, CANNOT GO BACK", _fixture.Lines);
    }

    [Fact]
    public void Going_back_during_a_page_slide_keeps_the_history_entry()
    {
        _fixture.BuildMain();
        Main.ChangeState(_fixture.Shop);
        Main.ChangeState(Pages[2]);
        Main.ChangeState(Pages[3]);

        Main.GoBack();

        // The top Page2 was pushed when the slide to Page3 began. Going back is ignored until that
        // slide ends, and the entry must not be lost meanwhile.
        Assert.Equal(["Page2", "Shop", "Page2"], HistoryNames);
    }

    [Fact]
    public void A_held_back_key_goes_back_once_per_frame_but_not_after_scratching_has_begun()
    {
        _fixture.BuildMain();
        Main.ChangeState(_fixture.Shop);
        Main.ChangeState(_fixture.Settings);
        // None of these three changes slides, so each is complete before the next and the history
        // reads Settings, Shop, Page2.
        Main.ChangeState(_fixture.Shop);

        _fixture.HoldBack();
        Assert.Same(_fixture.Settings, Main.currentState);
        // The key is never released between the two frames, so each frame with it held counts as a
        // new request to go back.
        _fixture.HoldBack();
        Assert.Same(_fixture.Shop, Main.currentState);

        UiStateMachine._canExitGameState = false;
        _fixture.HoldBack();

        Assert.Same(_fixture.Shop, Main.currentState);
        Assert.Equal(["Page2"], HistoryNames);
    }

    /// <summary>
    /// Travel is in canvas units, 540 across. At 1080 pixels a travel of 405 is 810 pixels, exactly
    /// three quarters and so not enough, while 405.5 is 811 and passes. A swipe to the right leads
    /// to the lower page, one to the left to the higher.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 405f, 2)]
    [InlineData(1080, 1920, 405.5f, 1)]
    [InlineData(1082, 1920, 405f, 2)]
    [InlineData(1082, 1920, 405.5f, 1)]
    [InlineData(1080, 1920, -405.5f, 3)]
    [InlineData(540, 960, 405f, 2)]
    [InlineData(540, 960, 406f, 1)]
    public void A_swipe_needs_more_than_three_quarters_of_the_screen_width_in_pixels(int width, int height, float travel, int expectedPage)
    {
        _fixture.BuildMain();
        _fixture.Host.World.Screen.SetSize(width, height);
        // Starts near the edge the swipe moves away from, so that both ends stay within the
        // 540-unit canvas.
        var fromX = travel > 0 ? 50f : 490f;

        _fixture.Swipe(fromX, fromX + travel);
        // Six frames outlast a page slide of five, so a change that did start has finished before
        // the assert.
        _fixture.Host.StepFrames(6);

        Assert.Same(Pages[expectedPage], Main.currentState);
    }

    [Theory]
    [InlineData(0, 450f)]
    [InlineData(4, -450f)]
    public void Swiping_past_the_first_or_last_page_changes_nothing(int page, float travel)
    {
        // A travel of 450 is above the limit of 405, so it is the missing neighbour page that
        // stops the change and not the length of the swipe.
        _fixture.BuildMain(startPage: page);
        var fromX = travel > 0 ? 50f : 490f;

        _fixture.Swipe(fromX, fromX + travel);
        _fixture.Host.StepFrames(6);

        Assert.Same(Pages[page], Main.currentState);
        Assert.Empty(Main.History);
    }

    [Fact]
    public void Swipes_do_nothing_while_a_minigame_runs_and_the_machine_stops_listening_when_destroyed()
    {
        _fixture.BuildMain();

        _fixture.MinigameStarted.Raise();
        // This swipe of 410 units is long enough to count; the same one works below once the
        // minigame is complete.
        _fixture.Swipe(50, 460);
        _fixture.Host.StepFrames(6);
        Assert.Same(Pages[2], Main.currentState);

        _fixture.MinigameComplete.Raise();
        _fixture.Swipe(50, 460);
        _fixture.Host.StepFrames(6);
        Assert.Same(Pages[1], Main.currentState);

        EngineObject.Destroy(Main.gameObject);
        _fixture.Host.Step();
        _fixture.MinigameStarted.Raise();
        // The flag can still be read on the destroyed machine. Had it still been subscribed, the
        // second start would have turned it off.
        Assert.True(Main.canSwipe);
    }

    [Fact]
    public void A_swipe_goes_through_the_page_slider_only_from_a_page_that_is_not_sliding()
    {
        var slider = new RecordingSlider();
        _fixture.BuildMain(configure: m => m.slider = slider);

        _fixture.Swipe(490, 80);
        // With a slider set, the machine only passes on the wanted page number. This slider moves
        // nothing, so Page2 stays current.
        Assert.Same(Pages[2], Main.currentState);
        Main.ChangeState(Pages[3]);
        _fixture.Swipe(490, 80);
        _fixture.StepUntilCurrent(Pages[3]);
        Main.ChangeState(_fixture.Shop);
        _fixture.Swipe(490, 80);

        // Just the first swipe got through: the second fell within the slide to Page3, and the
        // third started from the shop, which is not a page.
        Assert.Equal([3], slider.Pages);
        Assert.Same(_fixture.Shop, Main.currentState);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Allows half a canvas unit of drift, since positions in mid-slide come from summed frame
        // times and float easing.
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, was {actual}");
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class RecordingSlider : IPageSlider
    {
        public List<int> Pages { get; } = [];

        public void TapButton(int page) => Pages.Add(page);
    }
}
