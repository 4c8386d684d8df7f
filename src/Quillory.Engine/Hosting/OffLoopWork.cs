namespace Quillory.Engine.Hosting;

/// <summary>
/// What every client that works off the frame loop shares: work goes to the thread pool, answers come back
/// through the loop's post delegate, and disposing (on the loop) stops it all at once: work in flight is
/// cancelled and no answer is handed over afterwards, not even one already posted. It can own the HTTP client
/// the work goes through.
/// </summary>
public sealed class OffLoopWork : IDisposable
{
    private readonly Action<Action> _postToLoop;
    private readonly CancellationTokenSource _lifetime = new();
    private HttpClient? _ownHttp;
    private volatile bool _disposed;

    /// <param name="postToLoop">Runs an action at the start of the next frame; callable from any thread.</param>
    public OffLoopWork(Action<Action> postToLoop)
    {
        ArgumentNullException.ThrowIfNull(postToLoop);
        _postToLoop = postToLoop;
        // Kept apart from the source, which is disposed with this; the token still reads as cancelled then.
        Lifetime = _lifetime.Token;
    }

    /// <summary>Cancelled when this is disposed; work in flight stops with it.</summary>
    public CancellationToken Lifetime { get; }

    public bool IsDisposed => _disposed;

    /// <summary>The host's shared client (never disposed here), or when there is none a client of this work's own, disposed with it.</summary>
    public HttpClient ShareOrOwn(HttpClient? shared)
    {
        if (shared is not null)
            return shared;
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _ownHttp ??= new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Posts to the loop as it is, even after disposing; for actions that look at <see cref="IsDisposed"/> themselves.</summary>
    public void Post(Action action) => _postToLoop(action);

    /// <summary>Hands an action to the loop unless this was disposed meanwhile (then nothing runs).</summary>
    public void Deliver(Action action)
    {
        if (_disposed)
            return;
        _postToLoop(() =>
        {
            if (!_disposed)
                action();
        });
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool and hands its answer to <paramref name="onLoop"/> on the loop; nothing runs once disposed.</summary>
    public void Run<T>(Func<CancellationToken, Task<T>> work, Action<T> onLoop)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onLoop);
        if (_disposed)
            return;
        _ = Task.Run(async () =>
        {
            T answer;
            try
            {
                answer = await work(Lifetime).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
            {
                return;
            }
            Deliver(() => onLoop(answer));
        });
    }

    /// <summary>Runs work nobody on the loop hears back from (a report, say) on the thread pool; a stop by disposing ends its task quietly.</summary>
    public Task Run(Func<CancellationToken, Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_disposed)
            return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try
            {
                await work(Lifetime).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
            {
                // Stopped with the client; what it would have said is lost with the run.
            }
        });
    }

    /// <summary>Runs work off the loop for a caller that awaits it there or elsewhere; the default value when stopped by disposing.</summary>
    public Task<T?> RunForResult<T>(Func<CancellationToken, Task<T?>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_disposed)
            return Task.FromResult<T?>(default);
        return Task.Run(async () =>
        {
            try
            {
                return await work(Lifetime).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
            {
                return default;
            }
        });
    }

    /// <summary>Cancels everything in flight; no answer is handed over afterwards. Call it on the loop.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _lifetime.Cancel();
        _lifetime.Dispose();
        _ownHttp?.Dispose();
    }
}
