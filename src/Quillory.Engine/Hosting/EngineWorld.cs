using Quillory.Engine.Audio;
using Quillory.Engine.Content;
using Quillory.Engine.Input;
using Quillory.Engine.Net;
using Quillory.Engine.Physics2D;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.Engine.Hosting;

/// <summary>
/// Everything one running game shares: clock, dispatcher, scenes, input, UI events, tweens, physics,
/// audio, content, web, app and device facts, the platform's clipboard and screen capture, and
/// graphics. There is no static engine state, so several worlds (tests) can run side by side; game code
/// that keeps static accessors keeps their values in <see cref="WorldLocal{T}"/> slots of the current world.
/// Dispose it (on the loop) when the game ends: web requests stop, bundle textures are released and the
/// world's slots are emptied.
/// </summary>
public sealed class EngineWorld : IDisposable
{
    private readonly List<IFrameSystem> _systems = [];
    private readonly HttpClient? _http;
    private readonly IReachability? _reachability;
    private HttpClient? _ownHttp;
    private WebRequests? _web;
    private SystemReachability? _ownReachability;
    private bool _disposed;

    public EngineWorld(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        State = WorldState.For(this);
        Log = options.Log;
        Graphics = options.Graphics;
        Time = options.Clock ?? new FrameClock();
        Dispatcher = new MainThreadDispatcher(Log);
        Application = new Application(options.Application, options.UrlOpener, Dispatcher.Post);
        SystemInfo = new SystemInfo(options.Device);
        Clipboard = options.Clipboard;
        ScreenCapture = options.ScreenCapture;
        Screen = new Screen();
        Input = new InputState();
        Components = new ComponentRunner(Log);
        Coroutines = new CoroutineScheduler(Time, Log);
        Tweens = new TweenRunner(e => Log.Error("Exception in a tween's callback, getter or setter", e));
        SceneManager = new SceneManager(this);
        EventSystem = new EventSystem(this);
        AddSystem(new LayoutSystem(this));
        Loop = new FrameLoop(this);
        Audio = options.Audio ?? new SilentAudioDevice();
        _http = options.Http;
        _reachability = options.Reachability;
        Content = new ContentLoader(Graphics, Dispatcher, Log);
        Physics2D = new Physics2DSystem(Log);
        Cameras = new CameraRenderer();
        AddSystem(Physics2D);
        AddSystem(new TweenSystem(Tweens));
        AddSystem(new AudioDeviceSystem(Audio));
    }

    /// <summary>
    /// The world static game state belongs to: the one most recently made, stepped (or rendered, or told of
    /// focus, pause or quit) or loaded into on this async flow. A host steps its world on the caller's flow, so
    /// a test, what it awaits and the frames it steps all see the world of that test, and tests on other flows
    /// (in parallel) see theirs. Null before any world was made on the flow and after it was disposed.
    /// </summary>
    public static EngineWorld? Current => WorldState.CurrentWorld;

    public FrameClock Time { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public SceneManager SceneManager { get; }

    public Application Application { get; }

    public SystemInfo SystemInfo { get; }

    public IClipboard Clipboard { get; }

    public IScreenCapture ScreenCapture { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public EventSystem EventSystem { get; }

    /// <summary>The world's tweens, stepped every frame after coroutines and before LateUpdate.</summary>
    public TweenRunner Tweens { get; }

    public IGraphicsResources Graphics { get; }

    public IEngineLog Log { get; }

    /// <summary>The sound output every <see cref="AudioSource"/> of this world plays on.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>The music and effects volumes every <see cref="AudioSource"/> of this world plays at.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Content bundles loaded as sprites on <see cref="Graphics"/>.</summary>
    public ContentLoader Content { get; }

    /// <summary>The physics scenes of this world, stepped each frame.</summary>
    public Physics2DSystem Physics2D { get; }

    /// <summary>
    /// Web requests answered on the frame loop. Their Task forms can be awaited from game code: frames run
    /// under <see cref="MainThreadDispatcher.SynchronizationContext"/>, so the await resumes on the loop.
    /// </summary>
    public WebRequests Web
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _web ??= new WebRequests(_http ?? (_ownHttp = new HttpClient()), Dispatcher.Post);
        }
    }

    /// <summary>Whether the network is up, read on the loop.</summary>
    public IReachability Reachability => _reachability ?? (_ownReachability ??= new SystemReachability());

    /// <summary>What the host steps and draws each frame.</summary>
    public IFrameLoop Loop { get; }

    /// <summary>Colour the canvas is cleared to before drawing.</summary>
    public Color clearColor { get; set; } = Color.Black;

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>Adds a per-frame system; systems tick in the order they were added.</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>Makes this the <see cref="Current"/> world of the calling flow; a host does so each time it steps it.</summary>
    public void MakeCurrent() => State.MakeCurrent();

    /// <summary>
    /// Stops web requests in flight (no callback runs afterwards), releases every loaded bundle's textures and
    /// empties the world's slots, so no later world or test inherits its state.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _web?.Dispose();
        _ownHttp?.Dispose();
        _ownReachability?.Dispose();
        Content.Dispose();
        State.Clear();
    }

    internal WorldState State { get; }

    internal CameraRenderer Cameras { get; }

    internal ComponentRunner Components { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal Queue<EngineObject> DestroyQueue { get; } = new();

    /// <summary>True while a frame is being stepped; loads and destroys asked for then wait for its end.</summary>
    internal bool InFrame { get; set; }
}
