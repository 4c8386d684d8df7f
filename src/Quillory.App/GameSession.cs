using Orlix;
using Quillory.App.Embedded;
using Quillory.App.Title;
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.App;

/// <summary>
/// One run of the game on a host: the world with its first scene, and the cloud services, made on the loop
/// as soon as the backend (starting off the loop while the splash shows) answers; the splash holds the main
/// scene until they exist. A backend that fails to start, or has not answered within
/// <see cref="BackendWaitSeconds"/>, is logged and the services are made all the same: every call then fails
/// as with an unreachable server, and the game shows its servers-down screen.
/// </summary>
public sealed class GameSession : IFrameSystem, IDisposable
{
    /// <summary>Real seconds from the first frame that the splash waits for the backend at most.</summary>
    public const double BackendWaitSeconds = 20;

    private readonly GameBackend _backend;
    private readonly LocalData _data;
    private readonly HttpClient? _http;

    private GameSession(GameBackend backend, LocalData data, HttpClient? http, Func<GameSession, EngineWorld> createWorld)
    {
        _backend = backend;
        _data = data;
        _http = http;
        World = createWorld(this);
        World.AddSystem(this);
    }

    public EngineWorld World { get; }

    /// <summary>The cloud client, server time and connection watch; null until the backend has answered (or given up on).</summary>
    public CloudServices? Cloud { get; private set; }

    /// <param name="host">The host's pieces; its <see cref="EngineOptions.Http"/>, when set, carries every request of the run.</param>
    /// <param name="startPage">A screen to open once the game is ready (--page); null stays on the cards.</param>
    public static GameSession Create(EngineOptions host, TitleFonts fonts, LocalData data, GameBackend backend, string? startPage = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(backend);
        return new GameSession(backend, data, host.Http, session =>
            AppWorld.Create(host, fonts, data, backend.Address.ToString(), () => session.Cloud is not null, startPage));
    }

    public void Tick(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (Cloud is not null)
            return;
        var started = _backend.Started;
        if (!started.IsCompleted && clock.realtimeSinceStartupAsDouble < BackendWaitSeconds)
            return;
        if (started.IsCompletedSuccessfully)
            DebugDev.Log($"Game server up at {_backend.Address}");
        else if (started.IsCompleted)
            DebugDev.LogError($"The game's server did not start: {started.Exception?.GetBaseException().Message ?? "cancelled"}");
        else
            DebugDev.LogError($"The game's server has not answered within {BackendWaitSeconds} s; going on without it");
        Cloud = CloudServices.Create(World, _backend, _data, _http);
    }

    public void Dispose() => Cloud?.Dispose();
}
