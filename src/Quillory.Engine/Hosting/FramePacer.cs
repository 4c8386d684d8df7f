namespace Quillory.Engine.Hosting;

/// <summary>
/// Paces a loop that owns its thread, such as a headless run, to a fixed period: <see cref="WaitForNextTick"/>
/// blocks the caller until the next tick, on purpose, as a window's vsync would. Ticks follow the period from
/// creation; a tick that came while the caller was busy is kept (one at most), so a late frame is not made up twice.
/// </summary>
public sealed class FramePacer : IDisposable
{
    private readonly object _gate = new();
    private readonly ITimer _timer;
    private bool _tickPending;
    private bool _disposed;

    public FramePacer(TimeSpan period, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(period, TimeSpan.Zero);
        _timer = (time ?? TimeProvider.System).CreateTimer(_ => Tick(), null, period, period);
    }

    /// <summary>Returns at the next tick (at once when one came since the last call); false once disposed.</summary>
    public bool WaitForNextTick()
    {
        lock (_gate)
        {
            while (!_tickPending && !_disposed)
                Monitor.Wait(_gate);
            if (_disposed)
                return false;
            _tickPending = false;
            return true;
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Tick()
    {
        lock (_gate)
        {
            _tickPending = true;
            Monitor.PulseAll(_gate);
        }
    }
}
