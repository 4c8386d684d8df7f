using System.Collections.Concurrent;

namespace Quillory.Sdk.Tests.Cloud;

/// <summary>Stands in for the frame loop: posts from any thread wait until the test pumps them on its own thread.</summary>
public sealed class LoopQueue
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly SemaphoreSlim _signal = new(0);

    public int PendingCount => _posted.Count;

    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _signal.Release();
    }

    /// <summary>Waits until something was posted, without running it.</summary>
    public void WaitForPost()
    {
        if (!_signal.Wait(Limit))
            throw new TimeoutException("nothing was posted to the loop");
        _signal.Release();
    }

    /// <summary>Runs what is queued now, as one frame would.</summary>
    public void RunPending()
    {
        for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var action); count--)
        {
            _signal.Wait(0);
            action();
        }
    }

    /// <summary>Runs posted actions as they arrive until <paramref name="done"/> holds; waits for posts, never sleeps.</summary>
    public void PumpUntil(Func<bool> done)
    {
        while (!done())
        {
            if (!_signal.Wait(Limit))
                throw new TimeoutException("the loop never got what it waited for");
            if (_posted.TryDequeue(out var action))
                action();
        }
    }
}
