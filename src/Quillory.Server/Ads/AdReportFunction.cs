using Quillory.Server.Analytics;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Ads;

/// <summary>An ad report from the game: a rewarded ad about to show, or the continue offer's ad watched.</summary>
internal sealed record AdEvent : INamesPlayers
{
    public string? FBid { get; init; }

    public string? type { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>Keeps each ad report beside the analytics events, where the operators count them.</summary>
internal sealed class AdReportFunction(AnalyticsStore events) : IFunctionHandler<AdEvent, EmptyAnswer>
{
    public const string FunctionName = "Quillory-live-incrementAdsWatched";

    private static readonly HashSet<string> Types = new(StringComparer.Ordinal) { "adsStarted", "adsWatched" };

    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, AdEvent request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        if (request.type is null || !Types.Contains(request.type))
            throw new ClientError(StatusCodes.Status400BadRequest, "type must be adsStarted or adsWatched");
        await events.AddAsync(playerId, new EventInfo { UID = playerId, gameName = "quillory", eventDescription = request.type, location = "Ads" }, cancellation);
        return EmptyAnswer.Instance;
    }
}
