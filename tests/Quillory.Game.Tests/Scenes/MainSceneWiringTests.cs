/*
 * Builds the registered main scene without a server and checks that its parts are connected, first
 * by inspecting fields, names and anchors, then by playing through taps, events and game time.
 * Each test gets its own scene from the constructor, but much of the game's state is static, so
 * Dispose puts back what the tests change there. Tests that tap or wait for popups first switch
 * off the loading screens and overlays, and then drive the game through the same events and
 * receivers that its own code uses.
 */
using System.Numerics;
using EventCallbacks;
using System.Collections;
using System.Reflection;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Scenes;

/// <summary>
/// The main scene as the app registers it, built in a headless host: the settings its components expect the
/// scene to give them are given, so what they drive (ad counts, event numbers, popups, slides) happens.
/// </summary>
public sealed class MainSceneWiringTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public MainSceneWiringTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions()));
        _host.Step();
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        // These are static and outlive the host, so a guided card or login threshold left behind
        // would change how the next test's scene behaves.
        ScreenTransitions.CurrentCardName = null;
        ScratchManager.ReleaseCard();
        ScratchManager.isOnboarding = false;
        GameStatusChecker.ScratchToShowLoginAfter = 0;
        GameStatusChecker.PlaysBetweenLoginPrompts = 0;
    }

    /// <summary>
    /// Each row names a component and a field that the scene has to fill. The fields are found by
    /// reflection, and nameof makes a renamed one fail at compile time.
    /// </summary>
    public static TheoryData<Type, string> SceneSetFields => new()
    {
        { typeof(AdShow), nameof(AdShow._adsWatchedCount) },
        { typeof(DoubleTokens), nameof(DoubleTokens.currentCard) },
        { typeof(CardsManager), nameof(CardsManager._errorPopup) },
        { typeof(NewReferralsCheck), nameof(NewReferralsCheck._claimReferal) },
        { typeof(UiStateMachine), nameof(UiStateMachine.slideCurve) },
        { typeof(OnBoardingController), nameof(OnBoardingController.facebookLoginPrompt) },
        { typeof(OnBoardingController), nameof(OnBoardingController._tokenGainPopup) },
        { typeof(EasterEventManager), nameof(EasterEventManager._easterScratchPage) },
        { typeof(BonusScratchController), nameof(BonusScratchController.scratchScreen) },
    };

    [Theory]
    [MemberData(nameof(SceneSetFields))]
    public void The_scene_sets_the_field_on_every_such_component(Type component, string field)
    {
        var info = component.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)!;
        // A fresh instance outside the scene shows what the field holds when nobody sets it, so a
        // default that is not null is still recognised as unset.
        var unset = info.GetValue(Activator.CreateInstance(component));
        // The exact type is compared, so a derived component does not stand in for the one named.
        var found = AllObjects().SelectMany(o => o.GetComponents<Component>()).Where(c => c.GetType() == component).ToList();

        // Assert.All passes on an empty list, so a component missing from the scene has to be
        // caught here.
        Assert.NotEmpty(found);
        Assert.All(found, c => Assert.False(IsUnset(info.GetValue(c), unset), $"{c.gameObject.name}: {component.Name}.{field} is unset"));
    }

    public static TheoryData<string> Machines => new()
    {
        "Main Canvas/Screen Area/Screens",
        "Main Canvas/Popups",
        "Main Canvas/Overlays",
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Every_screen_of_the_machine_names_itself_for_the_transition_trail(string machine)
    {
        // Children without a State are not screens of the machine and need no name.
        var states = _scene.Find(machine)!.children.Where(c => c.GetComponent<State>() is not null).ToList();

        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.False(string.IsNullOrEmpty(s.GetComponent<StateTransitionEventInfo>()?.StateName), s.name + " has no name"));
    }

    [Fact]
    public void Popups_and_overlays_fit_the_platforms_safe_area_when_it_narrows()
    {
        // On a screen 960 high, the bottom inset gives 96 / 960 = 0.1 and the top edge (96 + 816)
        // / 960 = 0.95. The full width of 540 keeps the horizontal anchors at 0 and 1.
        _host.World.Screen.SetSafeArea(new Rect(0f, 96f, 540f, 816f));
        _host.Step();

        foreach (var layer in new[] { "Main Canvas/Popups", "Main Canvas/Overlays" })
        {
            var panel = _scene.Find(layer)!.GetComponent<RectTransform>()!;
            Assert.Equal((new Vector2(0f, 0.1f), new Vector2(1f, 0.95f)), (panel.anchorMin, panel.anchorMax));
        }
    }

    [Fact]
    public void The_springy_page_buttons_open_their_pages_in_order_and_the_header_button_the_settings()
    {
        // The loading screen covers the bars until the game is ready, and with no server here the status screens would too.
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        var screens = _scene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
        string[] order = [MainPages.Achievements, MainPages.Leaderboard, MainPages.Cards, MainPages.WinnersGallery, MainPages.Invite];
        Assert.Equal(order, screens._slidingScreens.Select(page => page.name));

        foreach (var page in order.Reverse())
        {
            var button = _scene.Find("Main Canvas/Page Buttons/" + page + " Button")!;
            Assert.NotNull(button.GetComponent<BouncyBtn>());
            _host.Tap(button.GetComponent<RectTransform>()!.worldRect.center);
            // Both conditions are needed: the target page can be current while the slide still
            // runs, and the next tap should not land in the middle of a switch.
            _host.StepUntil(() => ReferenceEquals(screens.currentState, screens.Page(page)) && !UiStateMachine.switchingPages);
        }

        var settings = _scene.Find("Main Canvas/Header/Settings Button")!;
        // The icon lies over the button, so a release over it counts as over the button.
        _host.Tap(settings.Find("Icon")!.GetComponent<RectTransform>()!.worldRect.center);
        _host.StepUntil(() => ReferenceEquals(screens.currentState, screens.settingsScreen));
    }

    [Fact]
    public void A_new_guest_s_ready_game_shows_how_to_play_whose_continue_plays_the_guided_card_and_its_token_popup_runs_the_play_on()
    {
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        FacebookManager.usedGuestLogin = true;
        var layer = _scene.Find("Main Canvas/" + OnboardingPopups.ObjectName)!;
        var howToPlay = layer.Find(OnboardingPopups.HowToPlayName)!;
        var tokenGain = layer.Find(OnboardingPopups.TokenGainName)!;
        var bar = _scene.Find("Main Canvas/Page Buttons")!;
        var card = new Card_new { cardName = "onboarding", fileName = "lucky7", mainPrizeType = "t", mainPrizeInfo = "1000" };
        // The deck has to be delivered before the game reports ready, because the guided card in
        // it is what makes the ready event open the how-to-play popup.
        DeckReceivers.SetCard!(new AllCardsState { onBoardingCard = card });

        LoadingSequence.OnGameReady.Raise();
        Assert.True(howToPlay.activeInHierarchy);
        Assert.False(bar.activeSelf);
        TapCentre(howToPlay.Find("Panel/" + OnboardingPopups.ContinueName)!);

        // Continue has to pass on the very card from the deck and mark the play as onboarding,
        // while the page bar hidden by the popup comes back.
        Assert.Same(card, ScratchManager.CurrentCard);
        Assert.True(ScratchManager.isOnboarding);
        Assert.False(howToPlay.activeSelf);
        Assert.True(bar.activeSelf);

        // At the end of the bonus the scratch play hands its continuation to the token popup, shown after a moment's block.
        var continued = 0;
        ScratchReceivers.ShowTokenGainPopup!(() => continued++);
        var blocker = layer.Find(OnboardingPopups.InputBlockerName)!;
        // The blocker covers the short gap before the popup appears and has to be gone once it
        // does, or the Continue button could not be tapped.
        Assert.True(blocker.activeSelf);
        _host.StepUntil(() => tokenGain.activeSelf);
        Assert.False(blocker.activeSelf);
        TapCentre(tokenGain.Find("Panel/" + OnboardingPopups.ContinueName)!);
        Assert.Equal(1, continued);
        Assert.False(tokenGain.activeSelf);
    }

    [Fact]
    public void A_guest_without_a_guided_card_is_asked_to_log_in_a_moment_after_the_set_card_and_never_again_when_prompts_are_off()
    {
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        FacebookManager.usedGuestLogin = true;
        // The first prompt is due at 2 cards played, and a spacing of 0 turns off repeats, so of
        // the plays 1, 2 and 3 just the second one prompts.
        GameStatusChecker.ScratchToShowLoginAfter = 2;
        GameStatusChecker.PlaysBetweenLoginPrompts = 0;
        DeckReceivers.SetCard!(new AllCardsState());
        LoadingSequence.OnGameReady.Raise();
        var prompt = _scene.Find("Main Canvas/Popups/" + LoginPromptPopup.ObjectName)!;
        var blocker = _scene.Find("Main Canvas/" + OnboardingPopups.ObjectName + "/" + OnboardingPopups.InputBlockerName)!;
        bool Prompted(int played)
        {
            // The count is set before the event is fired, so the completion is judged with this
            // card already included.
            CardsManager.Instance!.CardsPlayed_local = played;
            new CardCompleteEvent(new Card_new { cardName = "c" + played }).FireEvent();
            // The blocker goes up at once when a prompt is coming, so its state right after the
            // event predicts whether the prompt will show.
            var blocked = blocker.activeSelf;
            // The two advances straddle the delay, from 0.1 seconds before it to 0.1 after, so a
            // prompt that comes too early or too late fails.
            _host.Advance(OnBoardingController.LoginPromptDelay - 0.1);
            Assert.False(prompt.activeSelf);
            _host.Advance(0.2);
            var shown = prompt.activeSelf;
            Assert.Equal(blocked, shown);
            Assert.False(blocker.activeSelf);
            if (shown)
                _host.Tap(prompt.Find("Card/LaterBtn")?.GetComponent<RectTransform>()?.worldRect.center ?? throw new InvalidOperationException("no later button"));
            _host.Step();
            Assert.False(prompt.activeSelf);
            return shown;
        }

        // The elements are evaluated from left to right, which matters because the three plays
        // share one scene and the third depends on the second having prompted.
        Assert.Equal([false, true, false], [Prompted(1), Prompted(2), Prompted(3)]);
    }

    private void TapCentre(GameObject target) => _host.Tap(target.GetComponent<RectTransform>()!.worldRect.center);

    /// <summary>Empty, or still what a component gets when nothing sets it (a stand-in that does nothing, for instance).</summary>
    private static bool IsUnset(object? value, object? unset) => value switch
    {
        null => true,
        string text => text.Length == 0,
        ICollection collection => collection.Count == 0,
        _ => Equals(value, unset),
    };

    [Theory]
    [InlineData("ServersDown")]
    [InlineData("UpdateVersion")]
    public void A_status_notice_is_on_top_of_the_loading_screen_and_the_sync_and_loading_views(string notice)
    {
        // A dead server leaves the sync view (and the loading screen under it) up when the notice comes.
        foreach (var view in new[] { "Loading Screens", "Sync View", "Loading Overlay", "Start Screen", "Overlays/" + notice })
            _scene.Find("Main Canvas/" + view)!.SetActive(true);

        // The point is the middle of the 540 by 960 screen, which the notice and the views under
        // it are all expected to cover.
        var hit = _host.World.EventSystem.RaycastTopmost(new Vector2(270f, 480f));

        Assert.NotNull(hit);
        var expected = _scene.Find("Main Canvas/Overlays/" + notice);
        // The hit may be a child of the notice, so the loop climbs through the parents until it
        // meets the notice; running out of parents means that something else was on top.
        for (var o = hit; o is not null && !ReferenceEquals(o, expected); o = o.parent)
            Assert.NotNull(o.parent);
    }

    /// <summary>
    /// Walks the scene with a stack of its own instead of recursion. It does not check whether an
    /// object is active, so components on hidden popups are examined too.
    /// </summary>
    private IEnumerable<GameObject> AllObjects()
    {
        var pending = new Stack<GameObject>(_scene.GetRootGameObjects());
        while (pending.TryPop(out var node))
        {
            yield return node;
            foreach (var child in node.children)
                pending.Push(child);
        }
    }
}
