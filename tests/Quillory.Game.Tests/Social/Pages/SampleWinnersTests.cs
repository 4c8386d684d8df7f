/*
 * Loads the app's splash scene in a headless host, lets it hand over to the main scene, and
 * compares the picks in the settings store with the texts of the gallery's slots. The picks travel
 * through PlayerPrefs under WinnerImages.Keys, so the first test installs a store before the
 * splash loads. The second test installs none and expects a log line and a normal handover.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Social.Pages;

/// <summary>The splash the app builds picks the start's sample winners; the gallery behind it shows the same three.</summary>
public sealed class SampleWinnersTests : IDisposable
{
    private readonly LogCapture _log = DevLog.Capture();
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillory-samples-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public SampleWinnersTests()
    {
        Directory.CreateDirectory(_dataFolder);
        _host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.1, Application = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = _dataFolder } });
    }

    public void Dispose()
    {
        // The host goes first because its data path is the folder deleted at the end; the card
        // name is static and would carry over into the next test.
        _host.Quit();
        _host.Dispose();
        _log.Dispose();
        ScreenTransitions.CurrentCardName = null;
        Directory.Delete(_dataFolder, recursive: true);
    }

    private void StartAtTheSplash(Action<Scene> main)
    {
        // The main scene has to be registered before the splash loads, since the splash moves on
        // to it.
        _host.Scenes.RegisterScene(MainScene.Name, main);
        _host.LoadScene(SplashScreenScene.Name, scene => SplashScreenScene.Build(scene, _ => { }));
    }

    [Fact]
    public void The_splash_stores_three_different_picks_and_the_gallery_shows_those_three()
    {
        var settings = new MemoryKeyValueStore();
        PlayerPrefs.Use(settings);
        // A previous start's picks, to see them replaced.
        foreach (var key in WinnerImages.Keys)
            settings.SetInt(key, 0);
        StartAtTheSplash(scene => MainScene.Build(scene, new MainSceneOptions()));
        // The picks are read right after the load, so the splash must have stored them by then. A
        // missing key gives -1 and fails the range check, and the three zeros written above would
        // fail the distinct count.
        var picks = WinnerImages.Keys.Select(k => settings.GetInt(k, -1)).ToList();

        _host.StepUntil(() => _host.ActiveScene.name == MainScene.Name);
        var screens = _host.ActiveScene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
        screens.ChangeState(screens.Page(MainPages.WinnersGallery));
        _host.StepUntil(() => !UiStateMachine.switchingPages);
        var slots = screens.Page(MainPages.WinnersGallery).GetComponentInChildren<WinnerImages>(includeInactive: true)!.slots;

        Assert.Equal(3, picks.Distinct().Count());
        Assert.All(picks, p => Assert.InRange(p, 0, WinnersGalleryPage.SampleWinners.Count - 1));
        // Each slot is matched by position: the pick under the first key must give the first
        // slot's "name - amount" text.
        Assert.Equal(
            picks.Select(p => WinnersGalleryPage.SampleWinners[p]).Select(w => w.name + " - " + w.amount),
            slots.Select(s => s.Name.text));
        Assert.All(slots, s => Assert.True(s.View.activeSelf));
    }

    [Fact]
    public void A_splash_without_stored_settings_picks_nothing_and_still_hands_over()
    {
        StartAtTheSplash(_ => { });

        _host.StepUntil(() => _host.ActiveScene.name == MainScene.Name);

        Assert.Contains("Sample winners: no settings store, nothing picked", _log.Lines);
    }
}
