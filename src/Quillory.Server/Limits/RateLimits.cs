using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quillory.Server.Errors;

namespace Quillory.Server.Limits;

/// <summary>
/// Token buckets per client address for every request, a tighter one per address for password attempts, and (once
/// the session is known) per caller account; a refused request gets 429 and an error answer.
/// </summary>
internal static class RateLimits
{
    /// <summary>The endpoint policy of the requests that each cost a password hash.</summary>
    public const string PasswordAttempts = "password-attempts";

    public static void AddRateLimits(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<CallerBuckets>();
        builder.Services.AddSingleton<NewIdentityBuckets>();
        builder.Services.AddRateLimiter(_ => { });
        builder.Services.AddOptions<RateLimiterOptions>().Configure<QuilloryServerOptions>((limiter, options) =>
        {
            var limits = options.RateLimits;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("")
                    : Partition(ClientAddress.Key(context), limits.PerAddressPerSecond, limits.PerAddressBurst, TimeSpan.FromSeconds(1)));
            limiter.AddPolicy(PasswordAttempts, context =>
                Partition(ClientAddress.Key(context), limits.PasswordAttemptsPerAddressPerMinute, limits.PasswordAttemptsPerAddressPerMinute, TimeSpan.FromMinutes(1)));
            limiter.OnRejected = (rejected, cancellation) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return new ValueTask(ErrorAnswers.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
            };
        });
    }

    public static void UseRateLimits(this WebApplication app) => app.UseRateLimiter();

    private static RateLimitPartition<string> Partition(string key, int tokens, int burst, TimeSpan period)
    {
        if (tokens <= 0 || key.Length == 0)
            return RateLimitPartition.GetNoLimiter("");
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => KeyedBuckets.Bucket(tokens, burst, period));
    }
}
