/*
 * Registers the ad network's services and maps its three POST routes. A load picks a unit from the
 * operator's settings, waits, draws against the fill rate and stores the served ad under a random
 * id. The impression and completion routes take that id back and hand it, with the session's
 * account, to AdViewStore, which finds an ad only for the account it was served to. The order for
 * a rewarded ad is load, impression, completed: the store refuses a completion whose impression
 * was not recorded. Refusals leave as ClientError with their HTTP status.
 */
using System.Security.Cryptography;
using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Wire;

namespace Quillory.Server.AdNetwork;

/// <summary>
/// The ad network role: <c>POST /ads/load</c> answers an ad or a no-fill (204), after the operator's latency
/// and at the operator's fill rate; <c>POST /ads/impression</c> and <c>POST /ads/completed</c> record what the
/// player saw. All three run under the player's session.
/// </summary>
internal static class AdNetworkApi
{
    public const string NetworkName = "Quillory Ads";
    /// <summary>
    /// Bounds the unit and ad ids a client sends: 128 characters pass, 129 are refused. The ad ids
    /// made here are 24 characters long.
    /// </summary>
    private const int MaxIdLength = 128;

    public static void AddAdNetwork(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AdNetworkFile>();
        builder.Services.AddSingleton<AdCreatives>();
        builder.Services.AddSingleton<AdViewStore>();
        builder.Services.AddSingleton<AdReceiptStore>();
    }

    public static void MapAdNetwork(this WebApplication app)
    {
        var ads = app.MapGroup("/ads");

        ads.MapPost("/load", async (HttpRequest http, SessionAuthenticator sessions, AdNetworkFile file, AdCreatives creatives, AdViewStore views, TimeProvider clock, CancellationToken cancellation) =>
        {
            var session = await sessions.AuthenticateAsync(http, cancellation);
            var request = await ReadAsync<AdLoadRequest>(http, cancellation);
            if (!AdFormats.IsKnown(request.format))
                throw new ClientError(StatusCodes.Status400BadRequest, "format must be interstitial, rewarded or banner");
            // Read once, so the unit and the fallback latency and fill rate below come from the
            // same settings object, even when the wait is long.
            var settings = file.File.Current;
            var unit = settings.Find(RequireId(request.unitId, "unitId")) ?? throw new ClientError(StatusCodes.Status404NotFound, "unknown ad unit");
            if (unit.format != request.format)
                throw new ClientError(StatusCodes.Status400BadRequest, $"the unit serves {unit.format} ads");

            // Only null falls back to the file's value: a unit with latencyMs 0 answers at once
            // even when the file says 500. The check for more than zero also keeps -1 ms out of
            // Task.Delay, which would take it as an endless wait.
            var latency = unit.latencyMs ?? settings.latencyMs;
            if (latency > 0)
                await Task.Delay(TimeSpan.FromMilliseconds(latency), clock, cancellation);
            // Drawn after the wait, so a no-fill is as slow as an ad. It returns before anything
            // is stored, so no-fills are not counted as served.
            if (!Fills(unit.fillRate ?? settings.fillRate))
                return Results.NoContent();

            // 24 hex digits carry 96 random bits, so ids neither collide in practice nor let a
            // client work out another's.
            var adId = RandomNumberGenerator.GetHexString(24, lowercase: true);
            // Stored before the answer goes out, because a report on an id without a row gets 404.
            // The row also keeps the unit's length as served, so a later settings change does not
            // move the earliest completion of this ad.
            await views.AddServedAsync(adId, session.AccountId, unit, cancellation);
            return Results.Json(new AdAnswer
            {
                adId = adId,
                unitId = unit.unitId,
                format = unit.format,
                network = NetworkName,
                lengthSeconds = unit.lengthSeconds,
                closableAfterSeconds = unit.closableAfterSeconds,
                clickUrl = unit.clickUrl,
                image = creatives.Get(unit.format, RandomNumberGenerator.GetInt32(AdCreatives.SchemeCount)),
            }, WireJson.Options);
        }).Reads<AdLoadRequest>();

        ads.MapPost("/impression", async (HttpRequest http, SessionAuthenticator sessions, AdViewStore views, CancellationToken cancellation) =>
        {
            var session = await sessions.AuthenticateAsync(http, cancellation);
            var request = await ReadAsync<AdReportRequest>(http, cancellation);
            var recorded = await views.RecordImpressionAsync(RequireId(request.adId, "adId"), session.AccountId, cancellation);
            return Results.Json(new AdReportAnswer(recorded), WireJson.Options);
        }).Reads<AdReportRequest>();

        ads.MapPost("/completed", async (HttpRequest http, SessionAuthenticator sessions, AdViewStore views, CancellationToken cancellation) =>
        {
            var session = await sessions.AuthenticateAsync(http, cancellation);
            var request = await ReadAsync<AdReportRequest>(http, cancellation);
            var adId = RequireId(request.adId, "adId");
            // A missing placement is allowed: the completion is then recorded without a receipt. A
            // placement that is sent is checked before the store runs, so a malformed one leaves
            // the ad uncompleted and the client can report again.
            if (request.placement is not null && !RewardedPlacements.IsWellFormed(request.placement))
                throw new ClientError(StatusCodes.Status400BadRequest, "placement must be 1 to 64 letters, digits, '-' or '_'");
            // A repeat comes back as recorded false with no receipt, and the null receipt is left
            // out of the JSON. A client therefore gets the receipt only in the answer to the first
            // completion.
            var completion = await views.RecordCompletedAsync(adId, session.AccountId, request.placement, cancellation);
            return Results.Json(new AdReportAnswer(completion.Recorded, completion.Receipt), WireJson.Options);
        }).Reads<AdReportRequest>();
    }

    /// <summary>
    /// Draws a whole number from 0 to 999,999 and fills when it lies below the rate's share of a
    /// million: at 0.25 the draws 0 to 249,999 fill. A rate of 1 or more fills without a draw;
    /// zero, a negative rate or NaN never fills.
    /// </summary>
    private static bool Fills(double fillRate) =>
        fillRate >= 1 || (fillRate > 0 && RandomNumberGenerator.GetInt32(1_000_000) < fillRate * 1_000_000);

    private static string RequireId(string? id, string field) =>
        string.IsNullOrWhiteSpace(id) || id.Length > MaxIdLength
            ? throw new ClientError(StatusCodes.Status400BadRequest, $"{field} must be 1 to {MaxIdLength} characters")
            : id;

    private static async Task<T> ReadAsync<T>(HttpRequest http, CancellationToken cancellation) where T : class, new() =>
        WireJson.ParseRequest<T>(await RequestBody.ReadAsync(http, cancellation));
}
