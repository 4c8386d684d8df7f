using System.Diagnostics;
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.App;

/// <summary>
/// For --until-ready: notes when the game becomes ready (printed as seconds since the process started),
/// lets the screen settle, saves the screenshot if one was asked for, then quits.
/// </summary>
public sealed class ReadyExit : IFrameSystem
{
    /// <summary>Real seconds between ready and the end of the run, so the last fades and slides finish.</summary>
    public const double SettleSeconds = 0.6;

    private readonly EngineWorld _world;
    private readonly string? _screenshotPath;
    private double? _readyAt;
    private bool _done;

    private ReadyExit(EngineWorld world, string? screenshotPath)
    {
        _world = world;
        _screenshotPath = screenshotPath;
    }

    /// <summary>The screenshot's error text: why it failed, or that the run ended before the game was ready; null when saved or not asked for.</summary>
    public string? ScreenshotError { get; private set; }

    public static ReadyExit Attach(EngineWorld world, string? screenshotPath)
    {
        ArgumentNullException.ThrowIfNull(world);
        var exit = new ReadyExit(world, screenshotPath)
        {
            ScreenshotError = screenshotPath is null ? null : "The run ended before the game was ready",
        };
        // Added before the first scene exists; the loading sequence empties the list only when it is destroyed.
        LoadingSequence.OnGameReady.Add(exit.OnGameReady);
        world.AddSystem(exit);
        return exit;
    }

    public void Tick(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (_done || _readyAt is not { } readyAt || clock.realtimeSinceStartupAsDouble - readyAt < SettleSeconds)
            return;
        _done = true;
        if (_screenshotPath is null)
        {
            _world.Application.Quit();
            return;
        }
        _world.ScreenCapture.CaptureCanvas(_screenshotPath, error =>
        {
            ScreenshotError = error;
            _world.Application.Quit();
        });
    }

    private void OnGameReady()
    {
        if (_readyAt is not null)
            return;
        _readyAt = _world.Time.realtimeSinceStartupAsDouble;
        var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game ready: {0:F3} s after process start", sinceStart.TotalSeconds));
    }
}
