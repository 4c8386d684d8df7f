using Quillory.Engine.Storage;

namespace Quillory.Engine.Hosting;

/// <summary>
/// Keeps a world's stored settings on disk: a short real-time while after they change (even when the
/// game's time is paused or slowed), at once when the app goes to the background, and when it quits.
/// </summary>
public sealed class StoreFlushSystem : IFrameSystem
{
    private readonly StoreFlushTimer _timer;
    private double _lastRealTime;

    private StoreFlushSystem(IKeyValueStore store, double intervalSeconds, double now)
    {
        _timer = new StoreFlushTimer(store, intervalSeconds);
        _lastRealTime = now;
    }

    /// <summary>Adds the system to the world and subscribes it to the app's pause and quit moments.</summary>
    public static StoreFlushSystem Attach(EngineWorld world, IKeyValueStore store, double intervalSeconds = StoreFlushTimer.DefaultIntervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = new StoreFlushSystem(store, intervalSeconds, world.Time.realtimeSinceStartupAsDouble);
        world.AddSystem(system);
        world.Application.pauseChanged += paused =>
        {
            if (paused)
                system.FlushNow();
        };
        world.Application.quitting += system.FlushNow;
        return system;
    }

    /// <summary>Reads the real time the host measured, unclamped, so a long frame counts in full.</summary>
    public void Tick(FrameClock clock)
    {
        var now = clock.realtimeSinceStartupAsDouble;
        _timer.Tick(now - _lastRealTime);
        _lastRealTime = now;
    }

    public void FlushNow() => _timer.FlushNow();
}
