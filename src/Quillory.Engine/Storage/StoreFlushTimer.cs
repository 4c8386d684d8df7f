namespace Quillory.Engine.Storage;

/// <summary>Flushes a store a short while after it was changed, driven by real elapsed time.</summary>
/// <remarks>
/// The wait starts with the first unsaved change, so a burst of changes costs one write and no change
/// stays unsaved for much longer than the interval. Pause and quit should call <see cref="FlushNow"/>.
/// </remarks>
public sealed class StoreFlushTimer
{
    public const double DefaultIntervalSeconds = 2.0;

    private readonly IKeyValueStore _store;
    private readonly double _intervalSeconds;
    private double _dirtySeconds;

    public StoreFlushTimer(IKeyValueStore store, double intervalSeconds = DefaultIntervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfNegative(intervalSeconds);
        _store = store;
        _intervalSeconds = intervalSeconds;
    }

    /// <summary>Advances by one frame's real (unscaled) seconds; flushes once the changes have waited the interval.</summary>
    public void Tick(double realDeltaSeconds)
    {
        if (!_store.IsDirty)
        {
            _dirtySeconds = 0;
            return;
        }

        if (realDeltaSeconds > 0)
            _dirtySeconds += realDeltaSeconds;
        if (_dirtySeconds >= _intervalSeconds)
            FlushNow();
    }

    /// <summary>Flushes at once (app paused or quitting).</summary>
    public void FlushNow()
    {
        _store.Flush();
        _dirtySeconds = 0;
    }
}
