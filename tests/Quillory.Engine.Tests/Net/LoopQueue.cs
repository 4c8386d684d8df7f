using System.Diagnostics;

namespace Quillory.Engine.Tests.Net;

/// <summary>Stands in for the frame loop: posts from any thread queue up and run only when the test pumps.</summary>
public sealed class LoopQueue
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly Queue<Action> _posted = new();
    private readonly object _lock = new();

    public int LoopThreadId { get; } = Environment.CurrentManagedThreadId;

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
            WaitWhileEmpty(Stopwatch.StartNew());
    }

    /// <summary>Runs what is queued now, as one frame would.</summary>
    public void RunPending()
    {
        Assert.Equal(LoopThreadId, Environment.CurrentManagedThreadId);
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
        Assert.Equal(LoopThreadId, Environment.CurrentManagedThreadId);
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Action action;
            lock (_lock)
            {
                WaitWhileEmpty(clock);
                action = _posted.Dequeue();
            }

            action();
        }
    }

    private void WaitWhileEmpty(Stopwatch clock)
    {
        while (_posted.Count == 0)
        {
            var left = Limit - clock.Elapsed;
            if (left <= TimeSpan.Zero || !Monitor.Wait(_lock, left))
                throw new TimeoutException("the loop never got what it waited for");
        }
    }
}

/// <summary>The loop's synchronization context: awaits on the loop resume through the queue.</summary>
public sealed class LoopSynchronizationContext(LoopQueue loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}

public static class Blocking
{
    /// <summary>Waits for a server-side event from the loop's thread, which must not be left.</summary>
    public static void Within(Task task) =>
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the awaited event never happened");
}
