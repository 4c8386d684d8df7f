using System.Diagnostics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;

namespace Quillory.App.Autoplay;

/// <summary>
/// The frame loop the host runs during autoplay: optional bare baseline frames, then the game's frames fed with the
/// driver's pointer input in place of the host's, with blocks of baseline frames between blocks of them, then the
/// baseline again; it times every frame on the way. In a window the host draws the baseline frames with raylib alone.
/// </summary>
internal sealed class AutoplayLoop(IFrameLoop game, AutoplayDriver driver, FrameStats stats, BareFrame? bare, int baselineFrames) : IFrameLoop, IBareFrameRequests
{
    /// <summary>The first baseline frames of each run of them are not counted, while textures and caches warm up.</summary>
    public const int BaselineWarmupFrames = 30;

    /// <summary>During the play, after this many game frames comes a block of <see cref="BaselineBlockFrames"/> baseline frames.</summary>
    public const int GameBlockFrames = 240;

    public const int BaselineBlockFrames = 120;

    private const int HeapSampleFrames = 30;

    private int _baselineBefore;
    private int _baselineAfter;
    private int _gameFramesInBlock;
    private int _baselineBlockLeft;
    private bool _bareFrame;
    private bool _playing;
    private bool _playEnded;
    private bool _done;
    private long _started;
    private FrameKind? _kind;
    private double _work;
    private int _frames;

    /// <summary>Why the play stopped early, with the exit code for it; null while it goes on or when it finished.</summary>
    public AutoplayFailure? Failure { get; private set; }

    /// <summary>True once the driver's script has run to its end.</summary>
    public bool Completed { get; private set; }

    /// <summary>Whether the window host reports each frame's input-to-present time through <see cref="FramePresented"/>.</summary>
    public bool HostTimesFrames { get; init; }

    public bool QuitRequested => _done || game.QuitRequested;

    public bool BareFrameNext => _bareFrame && HostTimesFrames;

    public void Step(InputSnapshot input, double realDeltaSeconds)
    {
        _started = Stopwatch.GetTimestamp();
        _kind = null;
        _playing = false;
        _bareFrame = bare is not null;
        if (bare is not null && _baselineBefore < baselineFrames)
        {
            _kind = _baselineBefore++ >= BaselineWarmupFrames ? FrameKind.Baseline : null;
            FinishBareStep();
            return;
        }
        // The game holds still during a block of baseline frames; its next step is handed one frame's time.
        if (bare is not null && baselineFrames > 0 && !_playEnded && (_baselineBlockLeft > 0 || _gameFramesInBlock >= GameBlockFrames))
        {
            if (_baselineBlockLeft == 0)
                _baselineBlockLeft = BaselineBlockFrames;
            _baselineBlockLeft--;
            _gameFramesInBlock = 0;
            _kind = FrameKind.Baseline;
            FinishBareStep();
            return;
        }
        _bareFrame = false;
        if (!_playEnded && PlayFrame(realDeltaSeconds))
        {
            _playing = true;
            _gameFramesInBlock++;
            return;
        }
        _bareFrame = bare is not null;
        if (bare is not null && Failure is null && _baselineAfter < baselineFrames)
        {
            _kind = _baselineAfter++ >= BaselineWarmupFrames ? FrameKind.Baseline : null;
            _done = _baselineAfter == baselineFrames;
            FinishBareStep();
            return;
        }
        _done = true;
    }

    /// <summary>A baseline frame drawn by the host has no render call; its work is what the step took.</summary>
    private void FinishBareStep()
    {
        if (BareFrameNext)
            RecordWork();
    }

    public void Render(IRenderer renderer)
    {
        if (_playing)
            game.Render(renderer);
        else
            bare?.Render(renderer);
        RecordWork();
    }

    private void RecordWork()
    {
        _work = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        if (!HostTimesFrames && _kind is { } kind)
            stats.Add(kind, _work, _work);
        if (++_frames % HeapSampleFrames == 0)
        {
            driver.Results.PeakManagedHeapBytes = Math.Max(driver.Results.PeakManagedHeapBytes, GC.GetTotalMemory(false));
            if (PrivateMemory.ResidentBytes() is { } resident)
                driver.Results.PeakPrivateBytes = Math.Max(driver.Results.PeakPrivateBytes ?? 0, resident);
        }
    }

    /// <summary>The host's time for the frame just shown, input to present.</summary>
    public void FramePresented(double seconds)
    {
        if (_kind is { } kind)
            stats.Add(kind, _work, seconds);
    }

    public void OnFocusChanged(bool hasFocus) => game.OnFocusChanged(hasFocus);

    public void OnPauseChanged(bool paused) => game.OnPauseChanged(paused);

    public void OnQuit()
    {
        game.OnQuit();
        bare?.OnQuit();
    }

    /// <summary>Runs one game frame with the driver's input; false once the driver's script has ended or failed.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever breaks in the driver ends the run as a reported failure instead of hanging the window.")]
    private bool PlayFrame(double realDeltaSeconds)
    {
        InputSnapshot? next;
        try
        {
            driver.SamplingMemory = false;
            var scratching = driver.OnScratchScreen;
            next = driver.Runner.Next();
            _kind = driver.SamplingMemory ? null : scratching ? FrameKind.Scratch : FrameKind.Game;
            // The driver's own work (and a memory sample) is not the frame's; the clock starts again after it.
            _started = Stopwatch.GetTimestamp();
        }
        catch (AutoplayFailure failure)
        {
            Failure = failure;
            next = null;
        }
        catch (Exception error)
        {
            Failure = new AutoplayFailure("the autoplay itself failed: " + error);
            next = null;
        }
        if (next is null)
        {
            _playEnded = true;
            _kind = null;
            Completed = Failure is null;
            return false;
        }
        game.Step(next, realDeltaSeconds);
        return true;
    }
}
