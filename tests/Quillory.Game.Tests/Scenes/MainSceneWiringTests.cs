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
        ScreenTransitions.CurrentCardName = null;
    }

    public static TheoryData<Type, string> SceneSetFields => new()
    {
        { typeof(AdShow), nameof(AdShow._adsWatchedCount) },
        { typeof(DoubleTokens), nameof(DoubleTokens.currentCard) },
        { typeof(CardsManager), nameof(CardsManager._errorPopup) },
        { typeof(NewReferralsCheck), nameof(NewReferralsCheck._claimReferal) },
        { typeof(UiStateMachine), nameof(UiStateMachine.slideCurve) },
        { typeof(EasterEventManager), nameof(EasterEventManager._easterScratchPage) },
        { typeof(BonusScratchController), nameof(BonusScratchController.scratchScreen) },
    };

    [Theory]
    [MemberData(nameof(SceneSetFields))]
    public void The_scene_sets_the_field_on_every_such_component(Type component, string field)
    {
        var info = component.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)!;
        var unset = info.GetValue(Activator.CreateInstance(component));
        var found = AllObjects().SelectMany(o => o.GetComponents<Component>()).Where(c => c.GetType() == component).ToList();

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
        var states = _scene.Find(machine)!.children.Where(c => c.GetComponent<State>() is not null).ToList();

        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.False(string.IsNullOrEmpty(s.GetComponent<StateTransitionEventInfo>()?.StateName), s.name + " has no name"));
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
            _host.StepUntil(() => ReferenceEquals(screens.currentState, screens.Page(page)) && !UiStateMachine.switchingPages);
        }

        var settings = _scene.Find("Main Canvas/Header/Settings Button")!;
        // The icon lies over the button, so a release over it counts as over the button.
        _host.Tap(settings.Find("Icon")!.GetComponent<RectTransform>()!.worldRect.center);
        _host.StepUntil(() => ReferenceEquals(screens.currentState, screens.settingsScreen));
    }

    /// <summary>Empty, or still what a component gets when nothing sets it (a stand-in that does nothing, for instance).</summary>
    private static bool IsUnset(object? value, object? unset) => value switch
    {
        null => true,
        string text => text.Length == 0,
        ICollection collection => collection.Count == 0,
        _ => Equals(value, unset),
    };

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
