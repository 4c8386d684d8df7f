using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Input;
using Quillory.Engine.Net;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Hosting;

/// <summary>Settings of a headless host.</summary>
public sealed record HeadlessHostOptions
{
    /// <summary>Real seconds each stepped frame lasts unless a step says otherwise.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    public ApplicationFacts Application { get; init; } = new() { Version = "1.0.0" };

    public DeviceFacts Device { get; init; } = new();

    /// <summary>Throw from Step when a component hook, coroutine or handler threw during the frame.</summary>
    public bool ThrowOnComponentException { get; init; } = true;

    /// <summary>The network as the world sees it; tests flip it by hand.</summary>
    public ManualReachability Reachability { get; init; } = new();

    /// <summary>The client for the world's web requests; the world makes its own when not given.</summary>
    public HttpClient? Http { get; init; }

    /// <summary>The sound output; silent when not given.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>How long <see cref="HeadlessHost.StepUntilAnswered(Func{bool}, int, Func{string}?)"/> waits for work off the loop to post anything.</summary>
    public TimeSpan OffLoopLimit { get; init; } = TimeSpan.FromSeconds(20);
}

/// <summary>
/// A world without a window, stepped frame by frame with a controlled clock and synthetic input,
/// drawing into a <see cref="RecordingRenderer"/>. Every input helper steps exactly one frame per
/// pointer change, so tests read as steps: act, advance, assert.
/// Using the host (stepping it, or reading its world, scenes, clock or recordings) makes its world
/// <see cref="EngineWorld.Current"/> on the caller's flow, so a test that got the host back from an awaited
/// fixture still reaches its own game's static state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HeadlessHostOptions _options;
    private readonly EngineWorld _world;
    private readonly RecordingRenderer _renderer;
    private readonly RecordingEngineLog _log;
    private readonly RecordingUrlOpener _urls;
    private readonly MemoryClipboard _clipboard;
    private readonly RecordingScreenCapture _captures;
    private int _checkedLogEntries;
    private Vector2? _pointer;
    private bool _pointerDown;
    private InputSnapshot _pointerInput = InputSnapshot.None;
    private long _answersWaitedFor;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        _options = options ?? new HeadlessHostOptions();
        _renderer = new RecordingRenderer();
        _log = new RecordingEngineLog();
        _urls = new RecordingUrlOpener();
        _clipboard = new MemoryClipboard();
        _captures = new RecordingScreenCapture();
        _world = new EngineWorld(new EngineOptions
        {
            Graphics = _renderer,
            Application = _options.Application,
            Device = _options.Device,
            UrlOpener = _urls,
            Clipboard = _clipboard,
            ScreenCapture = _captures,
            Log = _log,
            Audio = _options.Audio,
            Http = _options.Http,
            Reachability = _options.Reachability,
        });
    }

    /// <summary>The reachability the world reads; set <see cref="ManualReachability.Current"/> to take the network down.</summary>
    public ManualReachability Reachability => _options.Reachability;

    /// <summary>Disposes the world: web requests stop and bundle textures are released.</summary>
    public void Dispose() => _world.Dispose();

    public EngineWorld World => Entered(_world);

    public RecordingRenderer Renderer => Entered(_renderer);

    public RecordingEngineLog Log => Entered(_log);

    public RecordingUrlOpener Urls => Entered(_urls);

    public MemoryClipboard Clipboard => Entered(_clipboard);

    /// <summary>Screen captures asked for; answered with an error unless the test sets an answer.</summary>
    public RecordingScreenCapture Captures => Entered(_captures);

    public FrameClock Time => World.Time;

    public SceneManager Scenes => World.SceneManager;

    public Scene ActiveScene => World.SceneManager.GetActiveScene();

    /// <summary>Registers a scene builder and loads it as the active scene.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Scenes.RegisterScene(name, build);
        Scenes.LoadScene(name);
        return ActiveScene;
    }

    /// <summary>One frame with the current pointer state.</summary>
    public void Step() => Step(_options.FrameSeconds);

    public void Step(double realSeconds) => StepWith(PointerInput(), realSeconds);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void Advance(double seconds)
    {
        var target = Time.realtimeSinceStartupAsDouble + seconds - 1e-9;
        while (Time.realtimeSinceStartupAsDouble < target)
            Step();
    }

    /// <summary>Steps until the condition holds; throws when it still does not after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600) => StepUntil(condition, _ => Step(), maxFrames);

    /// <summary>
    /// The harness's one "step until" loop, for this host and for any that steps a world its own way (the whole
    /// app, paced against a real backend): the condition is read before each frame and <paramref name="step"/>,
    /// given the frame's number from 0, steps it. Fails when the condition still does not hold after
    /// <paramref name="maxFrames"/> frames, with <paramref name="context"/> added. Returns the frames stepped.
    /// </summary>
    public static int StepUntil(Func<bool> condition, Action<int> step, int maxFrames, Func<string>? context = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(step);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return frames;
            if (frames >= maxFrames)
                throw new InvalidOperationException($"The condition did not hold within {maxFrames} frames{Described(context)}");
            step(frames);
        }
    }

    /// <summary>
    /// Steps until the condition holds in a world that waits on work off the loop (real requests, files): before
    /// each frame but the first with nothing queued for the loop, it waits (on the posts themselves, not a timer)
    /// for an answer it has not waited for yet, so real I/O can finish. Fails after maxFrames frames, or when
    /// nothing comes back within <see cref="HeadlessHostOptions.OffLoopLimit"/>; <paramref name="context"/>
    /// adds what the test knows (its last log lines, say) to the failure.
    /// </summary>
    public int StepUntilAnswered(Func<bool> condition, int maxFrames = 1000, Func<string>? context = null) =>
        StepUntil(condition, frame =>
        {
            if (frame > 0 && World.Dispatcher.PendingCount == 0)
            {
                if (!World.Dispatcher.WaitForPosts(_answersWaitedFor, _options.OffLoopLimit))
                    throw new TimeoutException($"Nothing came back to the loop{Described(context)}");
                _answersWaitedFor++;
            }
            Step();
        }, maxFrames, context);

    /// <summary>
    /// As <see cref="StepUntilAnswered(Func{bool}, int, Func{string}?)"/>, for a test that knows when the world
    /// waits off the loop: a frame is held back only while <paramref name="waitingOffLoop"/> holds and nothing is
    /// queued, until the next post, so the frame count is the game's own. Frames last
    /// <paramref name="frameSeconds"/> of real time (the host's frame when not given; 0 runs what came back
    /// without moving the clock). Returns the frames stepped.
    /// </summary>
    public int StepUntilAnswered(Func<bool> condition, Func<bool> waitingOffLoop, int maxFrames = 600, double? frameSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(waitingOffLoop);
        var seconds = frameSeconds ?? _options.FrameSeconds;
        return StepUntil(condition, _ =>
        {
            var seen = World.Dispatcher.PostCount;
            if (waitingOffLoop() && World.Dispatcher.PendingCount == 0 && !World.Dispatcher.WaitForPosts(seen, _options.OffLoopLimit))
                throw new TimeoutException("Nothing came back to the loop");
            Step(seconds);
        }, maxFrames);
    }

    private static string Described(Func<string>? context) => context is null ? "" : "; " + context();

    /// <summary>Presses at point (one frame) and releases there (one more frame).</summary>
    public void Tap(Vector2 point)
    {
        Press(point);
        Release();
    }

    public void Press(Vector2 point)
    {
        _pointer = point;
        _pointerDown = true;
        Step();
    }

    /// <summary>Moves the pointer (held or not) to point in one frame.</summary>
    public void MoveTo(Vector2 point)
    {
        _pointer = point;
        Step();
    }

    public void Release()
    {
        _pointerDown = false;
        Step();
    }

    /// <summary>Presses at the first point, moves through the others one frame each, and releases at the last.</summary>
    public void Drag(params Vector2[] path)
    {
        if (path.Length == 0)
            throw new ArgumentException("A drag needs at least one point", nameof(path));
        Press(path[0]);
        foreach (var point in path.Skip(1))
            MoveTo(point);
        Release();
    }

    /// <summary>Presses at from, moves to to in the given number of even frames, and releases.</summary>
    public void DragInSteps(Vector2 from, Vector2 to, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        var path = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
            path[i] = Vector2.Lerp(from, to, i / (float)steps);
        Drag(path);
    }

    public void Wheel(float delta, Vector2 at)
    {
        _pointer = at;
        StepWith(new InputSnapshot { PointerPosition = at, PointerDown = _pointerDown, WheelDelta = delta }, _options.FrameSeconds);
    }

    /// <summary>The back key goes down and is held this frame.</summary>
    public void PressBack() =>
        StepWith(new InputSnapshot { PointerPosition = _pointer, PointerDown = _pointerDown, BackPressed = true, BackHeld = true }, _options.FrameSeconds);

    public void Type(string text) =>
        StepWith(new InputSnapshot { PointerPosition = _pointer, PointerDown = _pointerDown, TypedText = text }, _options.FrameSeconds);

    public void PressKey(EditKey key) =>
        StepWith(new InputSnapshot { PointerPosition = _pointer, PointerDown = _pointerDown, EditKeys = [key] }, _options.FrameSeconds);

    /// <summary>One frame with a snapshot of the test's own making.</summary>
    public void StepWith(InputSnapshot input, double realSeconds)
    {
        World.Loop.Step(input, realSeconds);
        ThrowIfComponentsFailed();
    }

    /// <summary>Draws the current frame afresh into <see cref="Renderer"/> and returns it.</summary>
    public RecordingRenderer Render()
    {
        Renderer.Reset();
        World.Loop.Render(Renderer);
        if (Renderer.ScissorDepth != 0)
            throw new InvalidOperationException("A frame ended with an unbalanced scissor");
        return Renderer;
    }

    public void SetFocus(bool hasFocus)
    {
        World.Loop.OnFocusChanged(hasFocus);
        ThrowIfComponentsFailed();
    }

    public void SetPaused(bool paused)
    {
        World.Loop.OnPauseChanged(paused);
        ThrowIfComponentsFailed();
    }

    public void Quit()
    {
        World.Loop.OnQuit();
        ThrowIfComponentsFailed();
    }

    /// <summary>The current pointer state, made anew only when it changed, so a quiet frame allocates nothing here.</summary>
    private InputSnapshot PointerInput()
    {
        if (_pointerInput.PointerPosition != _pointer || _pointerInput.PointerDown != _pointerDown)
            _pointerInput = new InputSnapshot { PointerPosition = _pointer, PointerDown = _pointerDown };
        return _pointerInput;
    }

    private T Entered<T>(T part)
    {
        _world.MakeCurrent();
        return part;
    }

    private void ThrowIfComponentsFailed()
    {
        if (!_options.ThrowOnComponentException || Log.Entries.Count == _checkedLogEntries)
            return;
        var failures = _log.Entries.Skip(_checkedLogEntries).Where(e => e.Exception is not null).Select(e => e.Exception!).ToList();
        _checkedLogEntries = _log.Entries.Count;
        if (failures.Count > 0)
            throw new AggregateException("Game code threw during the frame", failures);
    }
}
