namespace Quillory.Server.AdNetwork;

internal sealed record AdLoadRequest
{
    public string? unitId { get; init; }

    public string? format { get; init; }
}

/// <summary>An ad the server filled a load with.</summary>
internal sealed record AdAnswer
{
    public required string adId { get; init; }

    public required string unitId { get; init; }

    public required string format { get; init; }

    public required string network { get; init; }

    public required double lengthSeconds { get; init; }

    public required double closableAfterSeconds { get; init; }

    public required string clickUrl { get; init; }

    /// <summary>The creative: a PNG, base64.</summary>
    public required string image { get; init; }
}

internal sealed record AdReportRequest
{
    public string? adId { get; init; }

    /// <summary>With a completion: the rewarded placement the ad was watched for.</summary>
    public string? placement { get; init; }
}

/// <summary>
/// False when the report had already been recorded: a repeat has no second effect. A completion for a placement
/// carries the receipt that placement's grant redeems.
/// </summary>
internal sealed record AdReportAnswer(
    bool recorded,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] string? receipt = null);
