using Quillory.Server.Cards;
using Quillory.Server.Config;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Ads;

/// <summary>The ad pacing rule; the operator file adpacing.json has this same shape.</summary>
internal sealed record AdDetails
{
    /// <summary>An interstitial comes only when more than this many cards were started since the last ad.</summary>
    public int CardsBetween { get; init; }

    /// <summary>... and at least this many seconds (or a minute) have passed since it.</summary>
    public int SecondsBetween { get; init; }
}

internal sealed class AdDetailsFunction(AdPacingFile pacing) : IFunctionHandler<CardsStateRequest, AdDetails>
{
    public Task<AdDetails> HandleAsync(FunctionCall call, CardsStateRequest request, CancellationToken cancellation)
    {
        PlayerIds.Require(request.FBid);
        return Task.FromResult(pacing.File.Current);
    }
}

internal sealed class AdPacingFile(OperatorFolders folders, ILogger<AdPacingFile> logger)
{
    public const string FileName = "adpacing.json";

    public OperatorFile<AdDetails> File { get; } = new(Path.Combine(folders.Root, FileName), new AdDetails { CardsBetween = 2, SecondsBetween = 45 }, logger);
}

internal static class AdRegistration
{
    public const string FunctionName = "Quillory-live-getAdDetails";

    public static void AddAds(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AdPacingFile>();
        builder.Services.AddFunction<CardsStateRequest, AdDetails, AdDetailsFunction>(FunctionName);
        builder.Services.AddFunction<AdEvent, EmptyAnswer, AdReportFunction>(AdReportFunction.FunctionName);
    }
}
