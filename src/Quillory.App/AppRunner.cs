using System.Diagnostics;
using Quillory.App.Autoplay;
using Quillory.App.Embedded;
using Quillory.App.Title;
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Platform;
using Quillory.Engine.Raylib.Audio;
using Quillory.Engine.Raylib.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.App;

/// <summary>The composition root: opens the player's files, runs the world in a window or headless, and closes the files.</summary>
public static class AppRunner
{
    private const double HeadlessFrameSeconds = 1.0 / 60.0;

    /// <summary>Runs the game on the calling thread (the window needs the main one); only stopping the backend awaits.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1849:Call async methods when in an async method", Justification = "The game runs synchronously on this thread; the backend starts in the background without being awaited.")]
    public static async Task<int> RunAsync(AppOptions options)
    {
        using var data = LocalData.Open(options.DataDir);
        using var signals = new QuitSignals();
        var log = new EngineLogToDebugDev();
        // The backend starts in the background; the splash holds the main scene until it answers. Taking its port
        // and loading the server's code go on beside the window's opening.
        var backendStart = new StartedBeside<GameBackend>("backend start", () => GameBackend.Start(options.ServerUrl, data.Folder, AppWorld.Version));
        // One client for the artwork, the web API, the cloud functions and the social login: the connections the
        // splash opens (server time, the artwork list) are kept alive and reused by the login and the first fetches.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var autoplay = options.AutoplayCards is null ? null : new AutoplayRun(options);
        int exitCode;
        try
        {
            exitCode = options.HeadlessFrames is { } frames
                ? RunHeadless(frames, options.UntilReady, data, backendStart.Join(), http, log, signals, autoplay)
                : RunWindow(options, data, backendStart, http, log, signals, autoplay);
        }
        finally
        {
            await backendStart.Join().DisposeAsync();
        }
        if (autoplay?.Report(Console.Out, Console.Error) is { } played and not 0 && exitCode == 0)
            exitCode = played;
        if (log.Failures > 0)
        {
            Console.Error.WriteLine($"Game code threw {log.Failures} time(s); see {data.LogPath}");
            return 1;
        }
        return exitCode;
    }

    /// <summary>
    /// The same world as in the window, drawn into a recording renderer at up to 60 steps a second. As in the
    /// window, each step is given the real time since the last one, so the game's clock follows real time
    /// (the backend answers in real time) and a slow frame does not stretch the authored waits.
    /// </summary>
    private static int RunHeadless(int frames, bool untilReady, LocalData data, GameBackend backend, HttpClient http, IEngineLog log, QuitSignals signals, AutoplayRun? autoplay)
    {
        var renderer = new RecordingRenderer();
        using var session = GameSession.Create(new EngineOptions { Graphics = renderer, Log = log, Http = http }, new TitleFonts(renderer.DefaultFont, renderer.DefaultFont), data, backend);
        var world = session.World;
        signals.Attach(world);
        if (untilReady)
            ReadyExit.Attach(world, null);
        var loop = autoplay?.Attach(world, null) ?? world.Loop;
        using var pace = new FramePacer(TimeSpan.FromSeconds(HeadlessFrameSeconds));
        var sinceLastStep = Stopwatch.StartNew();
        var stepped = 0;
        while (stepped < frames && !loop.QuitRequested)
        {
            var delta = HeadlessFrameSeconds;
            if (stepped > 0)
            {
                pace.WaitForNextTick();
                delta = sinceLastStep.Elapsed.TotalSeconds;
            }
            sinceLastStep.Restart();
            loop.Step(InputSnapshot.None, delta);
            renderer.Reset();
            loop.Render(renderer);
            stepped++;
        }
        loop.OnQuit();
        Console.WriteLine($"headless: {stepped} frames");
        return 0;
    }

    private static int RunWindow(AppOptions options, LocalData data, StartedBeside<GameBackend> backendStart, HttpClient http, IEngineLog log, QuitSignals signals, AutoplayRun? autoplay)
    {
        var placements = new WindowPlacementStore(data.Store);
        var host = new RaylibWindowHost(new RaylibWindowOptions
        {
            Placement = RememberedPlacement(placements.Load(), options),
            PlacementChanged = placements.Save,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FrameLimit = options.Frames,
            // With --until-ready the screenshot is taken once the game is ready, not at a frame number.
            ScreenshotPath = options.UntilReady ? null : options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            FramePresented = autoplay is null ? null : autoplay.FramePresented,
        });
        // The sound device opens beside the window too.
        var audioOpen = new StartedBeside<IAudioDevice>("sound device", () => RaylibAudioDevice.Open(log));
        GameSession? session = null;
        ReadyExit? ready = null;
        WindowRunSummary summary;
        try
        {
            summary = host.Run(platform =>
            {
                var audio = audioOpen.Join();
                var backend = backendStart.Join();
                session = GameSession.Create(new EngineOptions
                {
                    Graphics = platform.Graphics,
                    UrlOpener = platform.UrlOpener,
                    Clipboard = platform.Clipboard,
                    ScreenCapture = platform.ScreenCapture,
                    Audio = audio,
                    Log = log,
                    Http = http,
                }, new TitleFonts(platform.Graphics.DefaultFont, platform.Graphics.BoldFont), data, backend, options.Page);
                signals.Attach(session.World);
                if (audio is IAudioOutput output)
                    AudioFocus.Attach(session.World.Application, output, () => DesktopPrefs.MuteWhenUnfocused);
                if (options.UntilReady)
                    ready = ReadyExit.Attach(session.World, options.ScreenshotPath);
                return autoplay?.Attach(session.World, platform.Graphics) ?? session.World.Loop;
            });
        }
        finally
        {
            session?.Dispose();
            (audioOpen.Join() as IDisposable)?.Dispose();
        }
        if ((summary.ScreenshotError ?? ready?.ScreenshotError) is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (options.ScreenshotPath is { } path)
            Console.WriteLine($"screenshot: {Path.GetFullPath(path)}");
        return 0;
    }

    /// <summary>Last run's place, with the size --window named when it named one.</summary>
    internal static WindowPlacement? RememberedPlacement(WindowPlacement? remembered, AppOptions options) =>
        remembered is { } place && options.WindowSizeGiven
            ? place with { Width = options.WindowWidth, Height = options.WindowHeight }
            : remembered;
}
