using System.Threading.RateLimiting;
using Quillory.Server.Errors;

namespace Quillory.Server.Limits;

/// <summary>
/// A few slots for CPU-heavy work (password hashes, drawn pictures) with a short queue in arrival order. A flood
/// can then take only these cores, whoever sends it; when the queue is full the caller gets 503 at once.
/// </summary>
internal sealed class WorkSlots(int atOnce, int queued) : IDisposable
{
    internal ConcurrencyLimiter Limiter { get; } = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = atOnce,
        QueueLimit = queued,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    public async Task<T> RunAsync<T>(Func<T> work, CancellationToken cancellation)
    {
        using var lease = await Limiter.AcquireAsync(1, cancellation);
        if (!lease.IsAcquired)
            throw new ClientError(StatusCodes.Status503ServiceUnavailable, "the server is busy, try again") { RetryAfterSeconds = 1 };
        return work();
    }

    public void Dispose() => Limiter.Dispose();
}
