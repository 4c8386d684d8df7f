using System.Collections.Concurrent;

namespace Quillory.Engine.Hosting;

/// <summary>
/// Brings work finished on other threads back onto the frame loop: Post from any thread, and the
/// action runs at the start of the next frame, after input. Actions posted while the queue runs
/// wait for the following frame, so a post loop cannot stall a frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly IEngineLog _log;
    private readonly object _arrivals = new();
    private long _posts;
    private int _waiters;

    internal MainThreadDispatcher(IEngineLog log)
    {
        _log = log;
        SynchronizationContext = new DispatcherSynchronizationContext(this);
    }

    /// <summary>Continuations of awaits captured on this context resume on the frame loop.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    public int PendingCount => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        Interlocked.Increment(ref _posts);
        // Only a host stepping the world by hand ever waits; the loop's own posts take no lock.
        if (Volatile.Read(ref _waiters) > 0)
        {
            lock (_arrivals)
                Monitor.PulseAll(_arrivals);
        }
    }

    /// <summary>Actions posted since the world began.</summary>
    internal long PostCount => Interlocked.Read(ref _posts);

    /// <summary>
    /// Blocks the calling thread until more than <paramref name="seen"/> actions have been posted in all, or the
    /// limit passes; for a host that steps the world itself while work off the loop finishes.
    /// </summary>
    internal bool WaitForPosts(long seen, TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_arrivals)
        {
            Interlocked.Increment(ref _waiters);
            try
            {
                while (PostCount <= seen)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0)
                        return false;
                    Monitor.Wait(_arrivals, TimeSpan.FromMilliseconds(left));
                }
                return true;
            }
            finally
            {
                Interlocked.Decrement(ref _waiters);
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a posted action's throw is logged and the rest of the queue still runs.")]
    internal void RunPending()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error("Exception in an action posted to the frame loop", e);
            }
        }
    }

    private sealed class DispatcherSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("Blocking on the frame loop would stall it; use Post");

        public override SynchronizationContext CreateCopy() => this;
    }
}
