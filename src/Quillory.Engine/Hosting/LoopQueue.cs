namespace Quillory.Engine.Hosting;

/// <summary>
/// Stands in for the frame loop where a part is handed only a post function (a web client, an SDK service):
/// posts from any thread queue up and run only when the test runs them on its own thread. Waits are on the
/// posts themselves, never a timer, and fail when nothing comes within a limit.
/// </summary>
public sealed class LoopQueue(TimeSpan? limit = null)
{
    private readonly TimeSpan _limit = limit ?? TimeSpan.FromSeconds(20);
    private readonly Queue<Action> _posted = new();
    // Monitor, not Lock: waits for a post are Monitor.Wait on it.
    private readonly object _lock = new();

    public int PendingCount
    {
        get
        {
            lock (_lock)
                return _posted.Count;
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            _posted.Enqueue(action);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until something was posted, without running it.</summary>
    public void WaitForPost()
    {
        lock (_lock)
            WaitWhileEmpty();
    }

    /// <summary>Runs what is queued now, as one frame would; what those actions post waits for the next.</summary>
    public void RunPending()
    {
        Action[] frame;
        lock (_lock)
        {
            frame = [.. _posted];
            _posted.Clear();
        }

        foreach (var action in frame)
            action();
    }

    /// <summary>Runs posted actions as they arrive until <paramref name="done"/> holds.</summary>
    public void PumpUntil(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        while (!done())
        {
            Action action;
            lock (_lock)
            {
                WaitWhileEmpty();
                action = _posted.Dequeue();
            }

            action();
        }
    }

    /// <summary>Waits until something is queued; fails when nothing at all comes within the limit.</summary>
    private void WaitWhileEmpty()
    {
        var deadline = Environment.TickCount64 + (long)_limit.TotalMilliseconds;
        while (_posted.Count == 0)
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0 || !Monitor.Wait(_lock, TimeSpan.FromMilliseconds(left)))
                throw new TimeoutException("the loop never got what it waited for");
        }
    }
}
