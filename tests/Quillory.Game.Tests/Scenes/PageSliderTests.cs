/*
 * Drives the main scene's page slider on a headless host and checks which page, popup, bar
 * position and arrows result. The constructor builds the scene over an empty in-memory settings
 * store and keeps its page machine, popup machine and slider, and xUnit makes a new instance for
 * each case. A test sends a tap or swipe, lets Settle step frames until the static switchingPages
 * flag clears, and then compares the current page by reference with the one expected.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Scenes;

/// <summary>The page slider of the main scene as the app builds it: taps, redirects and swipes.</summary>
public sealed class PageSliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly UiStateMachine _screens;
    private readonly StateMachine _popups;
    private readonly SliderDrag _slider;

    public PageSliderTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
        _screens = _scene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
        _popups = _scene.Find("Main Canvas/Popups")!.GetComponent<StateMachine>()!;
        _slider = _scene.Find("Main Canvas/Page Buttons")!.GetComponent<SliderDrag>()!;
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        // This is static state that outlives the host, so it is cleared by hand for the next test.
        ScreenTransitions.CurrentCardName = null;
    }

    /// <summary>
    /// A tap or swipe that is turned away starts no slide, so the condition already holds and the
    /// wait ends.
    /// </summary>
    private void Settle() => _host.StepUntil(() => !UiStateMachine.switchingPages);

    private GameObject? Page => _screens.currentState;

    /// <summary>
    /// A refused tap leaves the slider on page 2, where the scene starts. In these rows maintenance
    /// closes pages 1 and 3 but not 0 and 4, while a guest is turned away from page 4 only.
    /// </summary>
    public static TheoryData<int, bool, bool, string?, int> Taps => new()
    {
        // page, maintenance, guest, popup opened instead, page showing after
        { 1, true, false, "MaintenancePopup", 2 },
        { 3, true, false, "MaintenancePopup", 2 },
        { 0, true, false, null, 0 },
        { 4, true, false, null, 4 },
        { 1, false, true, null, 1 },
        { 3, false, true, null, 3 },
        { 4, false, true, InviteLoginPopup.ObjectName, 2 },
        { 4, false, false, null, 4 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_opens_the_page_or_the_popup_that_stands_in_for_it(int page, bool maintenance, bool guest, string? popup, int showing)
    {
        // Both switches are set in each case, even when false, so that a row never depends on what
        // an earlier one left behind.
        MaintenanceController.Instance!.showMaintenancePopup = maintenance;
        FacebookManager.usedGuestLogin = guest;

        _slider.TapButton(page);
        Settle();
        // The bar is compared to three decimals, so it gets a full slide's time to come to rest
        // after the page has changed.
        _host.Advance(SliderDrag.SlideSeconds);

        Assert.Same(_screens._slidingScreens[showing], Page);
        Assert.Equal(popup, _popups.currentState?.name);
        var bar = _scene.Find("Main Canvas/Page Buttons/Page Slider")!.GetComponent<Slider>()!;
        Assert.Equal(showing, bar.value, 3);
        Assert.Equal(showing != 0, _scene.Find("Main Canvas/Screen Area/Left Arrow")!.activeSelf);
        Assert.Equal(showing != 4, _scene.Find("Main Canvas/Screen Area/Right Arrow")!.activeSelf);
    }

    /// <summary>
    /// A left swipe goes to the next higher index (0 to 1) and a right swipe to the next lower (4
    /// to 3). Past either end the page stays as it is.
    /// </summary>
    public static TheoryData<int, UiStateMachine.SwipeDirection, int> Swipes => new()
    {
        { 0, UiStateMachine.SwipeDirection.right, 0 },
        { 0, UiStateMachine.SwipeDirection.left, 1 },
        { 4, UiStateMachine.SwipeDirection.left, 4 },
        { 4, UiStateMachine.SwipeDirection.right, 3 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Swipes_move_one_page_through_the_slider_and_stop_at_the_ends(int from, UiStateMachine.SwipeDirection direction, int to)
    {
        _slider.TapButton(from);
        Settle();

        _screens.SendSwipe(direction);
        Settle();

        Assert.Same(_screens._slidingScreens[to], Page);
    }

    [Fact]
    public void A_swipe_onto_a_page_under_maintenance_shows_the_popup_and_stays()
    {
        MaintenanceController.Instance!.showMaintenancePopup = true;

        // From the starting page 2 a left swipe heads for page 3, one of the pages that
        // maintenance closes.
        _screens.SendSwipe(UiStateMachine.SwipeDirection.left);
        Settle();

        Assert.Same(_screens.Page(MainPages.Cards), Page);
        Assert.Equal("MaintenancePopup", _popups.currentState?.name);
    }

    [Fact]
    public void A_tap_during_a_slide_is_ignored()
    {
        _slider.TapButton(0);
        // Shows that the slide is under way; otherwise the second tap would not be testing a tap
        // in mid-slide.
        Assert.True(UiStateMachine.switchingPages);

        _slider.TapButton(4);
        Settle();

        Assert.Same(_screens._slidingScreens[0], Page);
    }
}
