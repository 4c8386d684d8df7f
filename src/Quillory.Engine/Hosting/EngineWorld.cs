using Quillory.Engine.Input;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Hosting;

/// <summary>
/// Everything one running game shares: clock, dispatcher, scenes, input, UI events, app facts and
/// graphics. There is no static engine state, so several worlds (tests) can run side by side.
/// </summary>
public sealed class EngineWorld
{
    private readonly List<IFrameSystem> _systems = [];

    public EngineWorld(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Log = options.Log;
        Graphics = options.Graphics;
        Time = options.Clock ?? new FrameClock();
        Dispatcher = new MainThreadDispatcher(Log);
        Application = new Application(options.Application, options.UrlOpener);
        Screen = new Screen();
        Clipboard = options.Clipboard;
        Input = new InputState();
        Components = new ComponentRunner(Log);
        Coroutines = new CoroutineScheduler(Time, Log);
        SceneManager = new SceneManager(this);
        EventSystem = new EventSystem(this);
        AddSystem(new LayoutSystem(this));
        Loop = new FrameLoop(this);
    }

    public FrameClock Time { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public SceneManager SceneManager { get; }

    public Application Application { get; }

    public Screen Screen { get; }

    public IClipboard Clipboard { get; }

    public InputState Input { get; }

    public EventSystem EventSystem { get; }

    public IGraphicsResources Graphics { get; }

    public IEngineLog Log { get; }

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

    internal ComponentRunner Components { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal Queue<EngineObject> DestroyQueue { get; } = new();

    /// <summary>True while a frame is being stepped; loads and destroys asked for then wait for its end.</summary>
    internal bool InFrame { get; set; }
}
