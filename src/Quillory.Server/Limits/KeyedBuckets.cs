using System.Globalization;
using System.Threading.RateLimiting;
using Quillory.Server.Errors;

namespace Quillory.Server.Limits;

/// <summary>
/// Token buckets for limits whose key is known only once the request is understood (the caller's account, a
/// device seen for the first time); the rate limiting middleware partitions before that. A refusal is a 429
/// error answer with Retry-After. A rate of 0 switches the limit off.
/// </summary>
internal abstract class KeyedBuckets : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;
    private readonly string _refusal;

    /// <param name="tokens">tokens added per <paramref name="period"/>, evenly when the period is long</param>
    protected KeyedBuckets(int tokens, int burst, TimeSpan period, string refusal)
    {
        _refusal = refusal;
        if (tokens <= 0)
            return;
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(tokens, burst, period)));
    }

    /// <summary>A bucket of <paramref name="burst"/> tokens refilled by <paramref name="tokens"/> per <paramref name="period"/>.</summary>
    public static TokenBucketRateLimiterOptions Bucket(int tokens, int burst, TimeSpan period)
    {
        // Per second the bucket refills in one step; over minutes or hours one token at a time, so the cap never resets at once.
        var (perStep, step) = period <= TimeSpan.FromSeconds(1) ? (tokens, period) : (1, period / tokens);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perStep,
            ReplenishmentPeriod = step,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    /// <summary>Takes one token from <paramref name="key"/>'s bucket, or refuses the request.</summary>
    public void Take(string key)
    {
        if (_limiter is null)
            return;
        using var lease = _limiter.AttemptAcquire(key);
        if (lease.IsAcquired)
            return;
        var retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? (int)Math.Ceiling(wait.TotalSeconds) : 1;
        throw new ClientError(StatusCodes.Status429TooManyRequests, _refusal) { RetryAfterSeconds = Math.Max(1, retryAfter) };
    }

    public void Dispose() => _limiter?.Dispose();
}

/// <summary>Requests per caller account: every session of one account, however its token is written, shares one bucket.</summary>
internal sealed class CallerBuckets(QuilloryServerOptions options)
    : KeyedBuckets(options.RateLimits.PerSessionPerSecond, options.RateLimits.PerSessionBurst, TimeSpan.FromSeconds(1), "too many requests")
{
    public void TakeForAccount(long accountId) => Take("account:" + accountId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The social login provider's own users, apart from game accounts.</summary>
    public void TakeForProviderUser(string userId) => Take("provider:" + userId);
}

/// <summary>New identities (guest accounts, provider sign-ups) per client address per hour.</summary>
internal sealed class NewIdentityBuckets(QuilloryServerOptions options)
    : KeyedBuckets(options.RateLimits.NewIdentitiesPerAddressPerHour, options.RateLimits.NewIdentitiesPerAddressPerHour, TimeSpan.FromHours(1), "too many new accounts from this address, try again later")
{
    public void TakeFor(HttpContext context) => Take(ClientAddress.Key(context));
}
