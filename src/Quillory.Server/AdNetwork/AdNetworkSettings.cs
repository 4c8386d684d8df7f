using Quillory.Server.Config;

namespace Quillory.Server.AdNetwork;

/// <summary>The operator file adnetwork.json: the ad units, and how often and how slowly loads are answered.</summary>
internal sealed record AdNetworkSettings
{
    /// <summary>Share of loads answered with an ad, 0 to 1; the rest are no-fills.</summary>
    public double fillRate { get; init; } = 1;

    /// <summary>How long every load answer is held back, so slow networks can be tried on purpose.</summary>
    public int latencyMs { get; init; }

    public IReadOnlyList<AdUnit> units { get; init; } = [];

    public AdUnit? Find(string unitId) => units.FirstOrDefault(u => u.unitId == unitId);

    public static AdNetworkSettings Defaults { get; } = new()
    {
        units =
        [
            Interstitial("interstitial-android"),
            Rewarded("rewarded-android"),
            Banner("banner-android"),
            Interstitial("interstitial-ios"),
            Rewarded("rewarded-ios"),
            Banner("banner-ios"),
        ],
    };

    private static AdUnit Interstitial(string id) => new() { unitId = id, format = AdFormats.Interstitial, lengthSeconds = 15, closableAfterSeconds = 5 };

    private static AdUnit Rewarded(string id) => new() { unitId = id, format = AdFormats.Rewarded, lengthSeconds = 30, closableAfterSeconds = 0 };

    private static AdUnit Banner(string id) => new() { unitId = id, format = AdFormats.Banner, lengthSeconds = 0, closableAfterSeconds = 0 };
}

/// <summary>One ad unit; its own fill rate and latency, when given, replace the file's.</summary>
internal sealed record AdUnit
{
    public string unitId { get; init; } = "";

    /// <summary>"interstitial", "rewarded" or "banner".</summary>
    public string format { get; init; } = "";

    /// <summary>How long its ads play; a rewarded ad pays only when watched for all of it.</summary>
    public double lengthSeconds { get; init; }

    /// <summary>How long its ads play before the player may close them.</summary>
    public double closableAfterSeconds { get; init; }

    public string clickUrl { get; init; } = "https://example.com/quillory-ads";

    public double? fillRate { get; init; }

    public int? latencyMs { get; init; }
}

internal static class AdFormats
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string Banner = "banner";

    public static bool IsKnown(string? format) => format is Interstitial or Rewarded or Banner;
}

internal sealed class AdNetworkFile(OperatorFolders folders, ILogger<AdNetworkFile> logger)
{
    public const string FileName = "adnetwork.json";

    public OperatorFile<AdNetworkSettings> File { get; } = new(Path.Combine(folders.Root, FileName), AdNetworkSettings.Defaults, logger);
}
