/*
 * Drives a ConnectionChecker on a headless host with a reachability the test sets by hand, and
 * watches the offline screen come and go. Build must run first, since it creates the checker and
 * starts out offline. The checker looks only once per interval, so each change shows after the
 * clock passes the next check. The last test leaves the checker out and examines a copy of the
 * screen itself.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Cloud;

public sealed class ConnectionCheckerTests
{
    private const float Interval = 2f;

    private readonly HeadlessHost _host = new();
    private readonly ManualReachability _reachability = new(NetworkReachability.NotReachable);
    private ConnectionChecker _checker = null!;

    private void Build() =>
        _host.LoadScene("Main", scene =>
        {
            var template = OfflineScreen.CreateTemplate(scene);
            _checker = scene.CreateGameObject("Connection").AddComponent<ConnectionChecker>(c =>
            {
                c._checkIntervalInSeconds = Interval;
                c._offlineScreen = template;
                c.reachability = _reachability;
            });
        });

    /// <summary>
    /// Copies made by Instantiate carry "(Clone)" in their name, which keeps the template out of
    /// the result.
    /// </summary>
    private List<GameObject> ShownScreens() =>
        [.. _host.ActiveScene.GetRootGameObjects().Where(o => o.name == "OfflineScreen(Clone)" && o.activeInHierarchy)];

    private void TapTryAgain()
    {
        var button = _checker.currentScreen!.TryAgainBtn!;
        _host.Render();
        // Tapping the button's centre through the host exercises the pointer path instead of
        // calling the handler directly.
        _host.Tap(button.GetComponent<RectTransform>()!.worldRect.center);
    }

    [Fact]
    public void Offline_shows_one_screen_at_the_first_check_try_again_closes_it_and_the_next_check_shows_it_again()
    {
        Build();
        // Stops at 1.5 seconds, before the first check at 2; the next advance reaches 2.1 and
        // passes it.
        _host.Advance(Interval - 0.5);
        Assert.Empty(ShownScreens());

        _host.Advance(0.6);
        var first = Assert.Single(ShownScreens());
        Assert.False(_checker.isOnline);
        // Two more checks pass while still offline, and neither may stack a second screen or
        // replace the first.
        _host.Advance(Interval * 2);
        Assert.Same(first, Assert.Single(ShownScreens()));

        TapTryAgain();
        Assert.Empty(ShownScreens());
        Assert.Null(_checker.currentScreen);

        _host.Advance(Interval + 0.1);
        var second = Assert.Single(ShownScreens());
        // Try again discards the screen, so the next failed check has to build a new one.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Coming_online_removes_the_screen_at_the_next_check_without_a_press()
    {
        Build();
        _host.Advance(Interval + 0.1);
        Assert.Single(ShownScreens());

        // Carrier data counts as online just as well; the screen goes at the next check, not at
        // once.
        _reachability.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        _host.Advance(Interval + 0.1);

        Assert.Empty(ShownScreens());
        Assert.True(_checker.isOnline);
        Assert.Null(_checker.currentScreen);
    }

    [Fact]
    public void The_offline_screen_covers_the_canvas_above_other_screens_and_holds_back_the_pointer()
    {
        var tapsBelow = 0;
        _host.LoadScene("Main", scene =>
        {
            var below = scene.CreateGameObject("Screen");
            below.AddComponent<Canvas>();
            var button = new GameObject("Button", below);
            button.AddComponent<RectTransform>().Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => tapsBelow++);
            // No checker runs here, so the copy is switched on by hand.
            var screen = Instantiate(OfflineScreen.CreateTemplate(scene));
            screen.gameObject.SetActive(true);
        });
        _host.Step();

        // The button underneath is stretched over its canvas and would take this tap if the
        // offline screen let it through.
        _host.Tap(new System.Numerics.Vector2(40, 40));

        Assert.Equal(0, tapsBelow);
        var frame = _host.Render();
        Assert.Contains("Try again", frame.Texts);
        // The last rectangle drawn is taken as the backdrop. It must fill the 540 by 960 frame and
        // be dark enough to cover, yet not fully opaque.
        var backdrop = frame.Commands.Last(c => c.Kind == DrawKind.Rect);
        Assert.Equal(new Rect(0, 0, 540, 960), backdrop.Rect);
        Assert.InRange(backdrop.Color.a, 0.5f, 0.95f);
    }

    private static T Instantiate<T>(T original) where T : EngineObject => EngineObject.Instantiate(original);
}
