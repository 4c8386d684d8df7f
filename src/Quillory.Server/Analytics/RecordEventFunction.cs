/*
 * Validates a client's event, stores it through AnalyticsStore and answers empty once the write
 * has finished. The checks come first, so a refused event leaves neither an event row nor a
 * first-seen row. AnalyticsRegistration binds the handler to its function name and registers the
 * store, which AdReportFunction also uses.
 */
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Analytics;

/// <summary>Stores one analytics event of the caller.</summary>
internal sealed class RecordEventFunction(AnalyticsStore events) : IFunctionHandler<EventInfo, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, EventInfo request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.UID);
        GameNames.Require(request.gameName);
        // The store would save a null description as an empty event name, so it is stopped here.
        if (string.IsNullOrEmpty(request.eventDescription))
            throw new ClientError(StatusCodes.Status400BadRequest, "eventDescription is required");
        // One NaN or infinity in either number refuses the whole event.
        if (!float.IsFinite(request.numberInfo) || !float.IsFinite(request.numberInfo2))
            throw new ClientError(StatusCodes.Status400BadRequest, "event numbers must be finite");
        await events.AddAsync(playerId, request, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class AnalyticsRegistration
{
    public static void AddAnalytics(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AnalyticsStore>();
        builder.Services.AddFunction<EventInfo, EmptyAnswer, RecordEventFunction>("Framework-RecordEvent");
    }
}
