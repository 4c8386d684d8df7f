using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quillory.Server.Errors;

namespace Quillory.Server.Limits;

/// <summary>Token buckets per client address and per session token; a refused request gets 429 and an error answer.</summary>
internal static class RateLimits
{
    public static void AddRateLimits(this WebApplicationBuilder builder)
    {
        builder.Services.AddRateLimiter(_ => { });
        builder.Services.AddOptions<RateLimiterOptions>().Configure<QuilloryServerOptions>((limiter, options) =>
        {
            var limits = options.RateLimits;
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    Partition(context, context.Connection.RemoteIpAddress?.ToString() ?? "", limits.PerAddressPerSecond, limits.PerAddressBurst)),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    Partition(context, context.Request.Headers.Authorization.ToString(), limits.PerSessionPerSecond, limits.PerSessionBurst)));
            limiter.OnRejected = (rejected, cancellation) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return new ValueTask(ErrorAnswers.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
            };
        });
    }

    public static void UseRateLimits(this WebApplication app) => app.UseRateLimiter();

    private static RateLimitPartition<string> Partition(HttpContext context, string key, int perSecond, int burst)
    {
        if (perSecond <= 0 || key.Length == 0 || context.Request.Path.StartsWithSegments("/health"))
            return RateLimitPartition.GetNoLimiter("");
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
