/*
 * Checks the smaller parts of start-up on a headless host, with no server: the progress bar, the
 * reload after a long absence, the splash, the start cover and the loading overlay. Each test
 * registers or loads a small scene in code, then moves time with Step, StepFrames or Advance and
 * looks at the scene or the captured log. The host and log capture are created for each test,
 * since xUnit makes a new instance of the class every time.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Startup.Loading;

public sealed class StartupPiecesTests : IDisposable
{
    private readonly LogCapture _log;

    /// <summary>
    /// Property initializers run before the constructor body, so Host already exists when the
    /// capture starts.
    /// </summary>
    public StartupPiecesTests() => _log = DevLog.Capture();

    /// <summary>
    /// A frame lasts 0.1 seconds, so ten plain steps make one second in the timings below.
    /// </summary>
    private HeadlessHost Host { get; } = new(new HeadlessHostOptions { FrameSeconds = 0.1 });

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        // The capture is released last, so that it is still in place while the host quits.
        _log.Dispose();
    }

    [Fact]
    public void The_start_up_records_are_written_and_read_ahead_without_an_error()
    {
        // Run off the loop with nobody to see a failure, which would leave the records after it cold.
        var error = Record.Exception(StartupJson.Prepare);

        Assert.Null(error);
    }

    /// <summary>
    /// The short row stops the creep early, at about 0.68 after some twelve frames. The long row
    /// lets it run for 30 seconds to its upper end, between 0.95 and 0.961, so the bar never looks
    /// finished before the server's artwork is reported.
    /// </summary>
    [Theory]
    [InlineData(1.2f)]
    [InlineData(30f)]
    public void The_bar_never_goes_down_creeps_to_at_least_095_and_jumps_to_one_at_done(float doneAfterSeconds)
    {
        var bar = BuildBarOnly(out var defaults, out var server);
        defaults.Raise();
        var seen = new List<float> { bar.value };
        for (var t = 0f; t < doneAfterSeconds; t += 0.1f)
        {
            Host.Step();
            seen.Add(bar.value);
        }
        server.Raise();
        Host.Advance(2f);
        seen.Add(bar.value);

        // The recorded values must equal their own sorted copy, which fails on any drop but allows
        // the bar to stand still.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, bar.value);
        // The last entry was added after done, so seen[^2] is the final value of the creep.
        if (doneAfterSeconds > 20f)
            Assert.InRange(seen[^2], 0.95f, 0.961f);
        else
            Assert.Equal(0.68f, seen[^2], 0.001f);
    }

    /// <summary>
    /// The limit itself does not count: exactly 3600 seconds away keeps the scene, and 3601 reloads
    /// it.
    /// </summary>
    [Theory]
    [InlineData(3599.5, false)]
    [InlineData(3600.0, false)]
    [InlineData(3601.0, true)]
    public void Coming_back_after_more_than_an_hour_reloads_the_scene(double awaySeconds, bool reloads)
    {
        var builds = 0;
        Host.Scenes.RegisterScene("Main", scene =>
        {
            builds++;
            scene.CreateGameObject("Restart").AddComponent<RestartScene>();
        });
        Host.Scenes.LoadScene("Main");
        Host.Step();

        Host.SetFocus(false);
        // One long frame stands for the whole absence, taken while the focus is lost so that the
        // time counts as time away.
        Host.Step(awaySeconds);
        Host.SetFocus(true);
        Host.SetPaused(false);
        Host.StepFrames(2);

        // The first load accounts for one build. Expecting exactly 2 also rules out a double
        // reload from focus and unpause both arriving on return.
        Assert.Equal(reloads ? 2 : 1, builds);
    }

    [Fact]
    public void The_splash_switches_to_main_after_two_seconds_with_main_built_meanwhile()
    {
        var mainBuilt = false;
        Host.Scenes.RegisterScene("Main", _ => mainBuilt = true);
        Host.LoadScene("SplashScreen", scene => scene.CreateGameObject("Splash").AddComponent<SplashScreen>());
        Host.StepFrames(2);
        Assert.True(mainBuilt);

        // With the two frames above this makes about 1.9 seconds, just short of the wait, and the
        // next 0.4 carries it past 2.
        Host.Advance(1.7);
        Assert.Equal("SplashScreen", Host.ActiveScene.name);
        Host.Advance(0.4);
        Assert.Equal("Main", Host.ActiveScene.name);
    }

    [Fact]
    public void The_splash_holds_main_past_its_wait_until_the_services_are_up()
    {
        var servicesUp = false;
        Host.Scenes.RegisterScene("Main", _ => { });
        Host.LoadScene("SplashScreen", scene => scene.CreateGameObject("Splash").AddComponent<SplashScreen>(s => s.servicesReady = () => servicesUp));

        // Five seconds is well past the splash's two second wait, so only servicesReady can be
        // holding the switch.
        Host.Advance(5);
        Assert.Equal("SplashScreen", Host.ActiveScene.name);
        servicesUp = true;
        Host.StepFrames(2);
        Assert.Equal("Main", Host.ActiveScene.name);
    }

    [Fact]
    public void The_start_cover_fades_out_over_one_and_a_half_seconds_and_then_switches_off()
    {
        GameObject cover = null!;
        Host.LoadScene("Main", scene =>
        {
            cover = scene.CreateGameObject("Cover");
            cover.AddComponent<CanvasGroup>();
            cover.AddComponent<StartScreen>();
        });
        Host.Advance(0.8);
        // An even fade over 1.5 seconds leaves 1 - 0.8 / 1.5, about 0.47, and the range allows for
        // frame rounding. The next advance brings the total to 1.6, past the end.
        Assert.InRange(cover.GetComponent<CanvasGroup>()!.alpha, 0.4f, 0.55f);
        Assert.True(cover.activeSelf);
        Host.Advance(0.8);
        Assert.False(cover.activeSelf);
    }

    [Fact]
    public void The_loading_overlay_shows_one_copy_at_a_time_and_a_second_manager_removes_itself()
    {
        LoadingScreenManager first = null!;
        GameObject layer = null!;
        Host.LoadScene("Main", scene =>
        {
            var template = scene.CreateGameObject("Overlay");
            template.AddComponent<LoadingScreen>();
            template.SetActive(false);
            layer = scene.CreateGameObject("Layer");
            first = scene.CreateGameObject("Managers").AddComponent<LoadingScreenManager>(m =>
            {
                m.LoadingScreen = template;
                m.overlayParent = layer;
            });
            scene.CreateGameObject("Second").AddComponent<LoadingScreenManager>();
            scene.CreateGameObject("Switch A").AddComponent<SceneManager2>();
            scene.CreateGameObject("Switch B").AddComponent<SceneManager2>();
        });
        // The extra copies remove themselves, so a frame is stepped before the remaining ones are
        // counted. The same rule is checked for SceneManager2, of which the scene also starts with
        // two.
        Host.Step();
        Assert.Same(first, LoadingScreenManager.instance);
        Assert.Single(Host.ActiveScene.GetRootGameObjects().SelectMany(o => o.GetComponents<LoadingScreenManager>()));
        Assert.Single(Host.ActiveScene.GetRootGameObjects().SelectMany(o => o.GetComponents<SceneManager2>()));
        Assert.Empty(_log.Errors);

        // The second call comes while a copy is already showing and must not add another.
        first.StartLoading();
        first.StartLoading();
        Host.Step();
        Assert.Single(layer.GetComponentsInChildren<LoadingScreen>());
        Assert.True(first.ActiveLoadingScreen!.activeSelf);

        first.EndLoading();
        Host.Step();
        // Inactive objects are included, so an overlay that was only hidden would fail here.
        Assert.Empty(layer.GetComponentsInChildren<LoadingScreen>(includeInactive: true));
        Assert.Null(first.ActiveLoadingScreen);
    }

    [Fact]
    public void A_loading_overlay_manager_without_a_template_says_so_and_keeps_running()
    {
        Host.LoadScene("Main", scene => scene.CreateGameObject("Managers").AddComponent<LoadingScreenManager>());
        Host.Step();
        LoadingScreenManager.instance!.StartLoading();
        LoadingScreenManager.instance.EndLoading();
        // The list must hold this one error after both calls, so ending a load that never showed
        // an overlay adds nothing.
        Assert.Equal(["No loading screen prefab available... error"], _log.Errors);
    }

    /// <summary>
    /// Builds a loading sequence with just a slider and two artwork notifications, leaving login,
    /// flags and web client unset. The step before returning lets the sequence start, so that it is
    /// listening when the caller raises them.
    /// </summary>
    private Slider BuildBarOnly(out Notification defaults, out Notification server)
    {
        Slider bar = null!;
        // Locals are needed because a lambda cannot capture out parameters. They are handed over
        // after the scene is built.
        var d = new Notification();
        var s = new Notification();
        Host.LoadScene("Main", scene =>
        {
            var root = scene.CreateGameObject("Canvas");
            root.AddComponent<Canvas>();
            bar = new GameObject("Bar", root).AddComponent<Slider>();
            root.AddComponent<LoadingSequence>(l =>
            {
                l._slider = bar;
                l.onDefaultImagesLoaded = d;
                l.onServerImagesLoaded = s;
            });
        });
        Host.Step();
        defaults = d;
        server = s;
        return bar;
    }
}
