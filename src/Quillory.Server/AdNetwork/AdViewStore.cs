using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.AdNetwork;

/// <summary>Every ad served, and when it was displayed and watched to the end; each at most once.</summary>
internal sealed class AdViewStore(Database database, TimeProvider clock, AdReceiptStore receipts)
{
    /// <summary>A completion may arrive this much before the ad's length has passed, for the two clocks' drift.</summary>
    private static readonly TimeSpan CompletionSlack = TimeSpan.FromSeconds(1);

    public Task AddServedAsync(string adId, long accountId, AdUnit unit, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO ad_views (ad_id, account_id, unit_id, format, length_ms, served_at)
            VALUES (@adId, @accountId, @unitId, @format, @lengthMs, @now)
            """,
            new { adId, accountId, unitId = unit.unitId, format = unit.format, lengthMs = (long)(unit.lengthSeconds * 1000), now = Now() }), cancellation);

    public Task<bool> RecordImpressionAsync(string adId, long accountId, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var view = await FindAsync(sql, adId, accountId);
            if (view.ImpressionAt is not null)
                return false;
            await sql.ExecuteAsync(
                "UPDATE ad_views SET impression_at = @now WHERE ad_id = @adId AND impression_at IS NULL",
                new { adId, now = Now() });
            return true;
        }, cancellation);

    /// <summary>
    /// Records a rewarded ad watched to the end: only after its display, and not sooner than its length (as served)
    /// allows. Watched for a placement, it answers the receipt that placement's grant redeems (null for a repeat, or
    /// without a placement).
    /// </summary>
    public Task<AdCompletion> RecordCompletedAsync(string adId, long accountId, string? placement, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var view = await FindAsync(sql, adId, accountId);
            if (view.Format != AdFormats.Rewarded)
                throw new ClientError(StatusCodes.Status400BadRequest, "only rewarded ads are watched to the end");
            if (view.ImpressionAt is not { } shownAt)
                throw new ClientError(StatusCodes.Status409Conflict, "the ad was never displayed");
            if (view.CompletedAt is not null)
                return new AdCompletion(false, null);
            var now = Now();
            var earliest = shownAt + view.LengthMs - (long)CompletionSlack.TotalMilliseconds;
            if (now < earliest)
                throw new ClientError(StatusCodes.Status409Conflict, "the ad has not played to its end yet");
            await sql.ExecuteAsync(
                "UPDATE ad_views SET completed_at = @now WHERE ad_id = @adId AND completed_at IS NULL",
                new { adId, now });
            return new AdCompletion(true, placement is null ? null : await receipts.IssueAsync(sql, accountId, adId, placement));
        }, cancellation);

    public Task<AdViewCounts> CountAsync(string unitId, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleAsync<AdViewCounts>(
            """
            SELECT COUNT(*) AS Served,
                   COUNT(impression_at) AS Impressions,
                   COUNT(completed_at) AS Completed
            FROM ad_views WHERE unit_id = @unitId
            """,
            new { unitId }), cancellation);

    private static async Task<AdViewRow> FindAsync(Sql sql, string adId, long accountId) =>
        await sql.SingleOrDefaultAsync<AdViewRow>(
            """
            SELECT format AS Format, length_ms AS LengthMs, impression_at AS ImpressionAt, completed_at AS CompletedAt
            FROM ad_views WHERE ad_id = @adId AND account_id = @accountId
            """,
            new { adId, accountId })
        ?? throw new ClientError(StatusCodes.Status404NotFound, "unknown ad");

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

/// <summary>Whether the completion was recorded now, and the receipt it earned.</summary>
internal sealed record AdCompletion(bool Recorded, string? Receipt);

internal sealed record AdViewRow(string Format, long LengthMs, long? ImpressionAt, long? CompletedAt);

/// <summary>What one unit has served, shown and had watched to the end.</summary>
internal sealed record AdViewCounts(long Served, long Impressions, long Completed);
