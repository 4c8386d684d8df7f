/*
 * Creates the app's world over a recording renderer and steps it by hand, so game time passes only
 * as far as a test asks. Start opens the player's data and builds the world, Run advances it frame
 * by frame, and StoredOnDisk looks at the saved settings from outside. Within one test a second
 * Start uses the same folder, which is how the tests imitate closing the app and opening it again.
 * The log settings are static, so Dispose puts them back.
 */
using Orlix;
using Quillory.App.Title;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.App.Tests;

/// <summary>The app's start-up in this process: the player's files and the first scene on a recording renderer.</summary>
/// <remarks>One class, so its tests never share the settings and log statics with each other at the same time.</remarks>
[Collection(InProcessCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-startup-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this keeps the value from before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool _wroteToStandardError = DebugDev.WriteToStandardError;
    private readonly RecordingRenderer _renderer = new();
    private readonly RecordingEngineLog _log = new();

    public StartupTests() => DebugDev.WriteToStandardError = false;

    public void Dispose()
    {
        // The log file lies in the temporary folder, so it is closed before the folder is deleted.
        DebugDev.CloseLogFile();
        DebugDev.WriteToStandardError = _wroteToStandardError;
        Directory.Delete(_folder, recursive: true);
    }

    private (LocalData Data, EngineWorld World) Start()
    {
        var data = LocalData.Open(_folder);
        var world = AppWorld.Create(new EngineOptions { Graphics = _renderer, Log = _log }, new TitleFonts(_renderer.DefaultFont, _renderer.DefaultFont), data, "http://127.0.0.1:9");
        return (data, world);
    }

    private static void Run(EngineWorld world, double seconds)
    {
        // Steps until at least the given time has passed. Run(world, Frame) makes exactly one
        // step, since t equals Frame after it and the loop ends.
        for (var t = 0.0; t < seconds; t += Frame)
            world.Loop.Step(InputSnapshot.None, Frame);
    }

    /// <summary>
    /// Opens a new store on the folder, so it sees only what has been written to disk and not
    /// values still in memory. A missing key gives −1, a value no test here saves.
    /// </summary>
    private int StoredOnDisk(string key) => FileKeyValueStore.Open(_folder, _ => { }).GetInt(key, -1);

    [Fact]
    public void The_splash_is_loaded_at_start_and_draws_the_name_the_tagline_and_the_card()
    {
        var (_, world) = Start();
        Run(world, 0.1);

        // Clears what was recorded so far, so the checks below judge one render alone.
        _renderer.Reset();
        world.Loop.Render(_renderer);

        Assert.Equal(SplashScreenScene.Name, world.SceneManager.GetActiveScene().name);
        // The drawn texts must include all of these, but may hold others too.
        Assert.Superset(new HashSet<string> { TitleScene.Title, TitleScene.Tagline, TitleScene.Prize, TitleScene.CoinSign, TitleScene.LoadingLine, "WIN UP TO" }, _renderer.Texts.ToHashSet());
        // Before a currency is chosen the splash names none.
        Assert.DoesNotContain(_renderer.Texts, t => "£$€₹₦₱".Any(t.Contains));
        Assert.Contains(_renderer.Commands, c => c.Kind == DrawKind.Texture);
        // Zero means that every scissor region opened during the render was closed again.
        Assert.Equal(0, _renderer.ScissorDepth);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_card_floats_a_few_units_up_and_down_and_the_loading_line_breathes()
    {
        var (_, world) = Start();
        var scene = world.SceneManager.GetActiveScene();
        var card = (RectTransform)scene.Find("Title Canvas/Card")!.transform;
        var loading = scene.Find("Title Canvas/Loading")!.GetComponent<Text>()!;
        var tops = new List<float>();
        var alphas = new List<float>();

        // 4 × 60 steps of a sixtieth of a second sample four seconds of motion, one value per
        // frame.
        for (var i = 0; i < 4 * 60; i++)
        {
            Run(world, Frame);
            tops.Add(card.worldRect.y);
            alphas.Add(loading.color.a);
        }

        // A smaller y is higher up, so the card moves between its resting place and BobHeight
        // above it, and never sinks below.
        Assert.Equal(TitleScene.CardRect.y - TitleMotion.BobHeight, tops.Min(), 1);
        Assert.Equal(TitleScene.CardRect.y, tops.Max(), 1);
        // The limits are ranges because a sample per frame need not hit the exact turning points.
        Assert.InRange(alphas.Min(), 0.19f, 0.25f);
        Assert.InRange(alphas.Max(), 0.85f, 0.91f);
    }

    [Fact]
    public void Quitting_tears_the_scene_down_releases_its_textures_and_closes_the_log()
    {
        var (_, world) = Start();
        Run(world, 0.1);
        // Without live textures here, the zero after quitting would prove nothing.
        Assert.True(_renderer.LiveTextureCount > 0);

        world.Loop.OnQuit();

        Assert.Equal(0, _renderer.LiveTextureCount);
        var log = File.ReadAllLines(Path.Combine(_folder, DebugDev.LogFileName));
        Assert.EndsWith("Quillory closed", log[^1]);
        Assert.Contains(log, line => line.Contains(_folder));
    }

    [Fact]
    public void A_setting_changed_while_running_is_saved_after_two_seconds_at_once_on_pause_and_on_quit()
    {
        var (_, world) = Start();

        PlayerPrefs.SetInt("Coins", 1);
        // At 1.5 seconds nothing may be on disk yet; the further 0.6 brings the total to 2.1, just
        // past the two-second delay.
        Run(world, 1.5);
        Assert.Equal(-1, StoredOnDisk("Coins"));
        Run(world, 0.6);
        Assert.Equal(1, StoredOnDisk("Coins"));

        PlayerPrefs.SetInt("Coins", 2);
        // No frame is stepped after the change, so only the pause itself can have saved it. The
        // same goes for the quit below.
        world.Loop.OnPauseChanged(true);
        Assert.Equal(2, StoredOnDisk("Coins"));

        world.Loop.OnPauseChanged(false);
        PlayerPrefs.SetInt("Coins", 3);
        world.Loop.OnQuit();
        Assert.Equal(3, StoredOnDisk("Coins"));
    }

    [Fact]
    public void A_stored_variable_keeps_its_value_from_one_start_to_the_next()
    {
        var (data, world) = Start();
        // The starting value 5 differs from the 42 set below, so the second start can return 42
        // only by reading what was stored.
        var tokens = data.Variables.Add(new IntVar("Tokens") { saveToPlayerPrefs = true, StartingValue = 5 });
        Assert.True(tokens.IsLoaded);
        tokens.Value = 42;
        world.Loop.OnQuit();
        // Quitting also unloads the variable, so the next start has to load it afresh.
        Assert.False(tokens.IsLoaded);

        var (again, _) = Start();
        var reloaded = again.Variables.Add(new IntVar("Tokens") { saveToPlayerPrefs = true, StartingValue = 5 });

        Assert.Equal(42, reloaded.Value);
    }

    [Fact]
    public void The_world_knows_its_folders_and_the_same_device_id_on_every_start()
    {
        var (first, world) = Start();
        world.Loop.OnQuit();
        var (second, again) = Start();

        Assert.Equal(_folder, again.Application.persistentDataPath);
        Assert.True(File.Exists(Path.Combine(again.Application.builtInDataPath, "android", "bundles.txt")));
        // The first start's id is compared with what the second world reports, and the second
        // start's id with the file, which ties all of them together.
        Assert.Equal(first.DeviceId, again.SystemInfo.deviceUniqueIdentifier);
        Assert.Equal(second.DeviceId, File.ReadAllText(Path.Combine(_folder, DeviceIdentifier.FileName)));
        Assert.Equal(AppWorld.Version, again.Application.version);
    }
}
