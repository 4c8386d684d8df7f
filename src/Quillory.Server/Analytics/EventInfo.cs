using Quillory.Server.Functions;

namespace Quillory.Server.Analytics;

/// <summary>One analytics event as the game sends it.</summary>
internal sealed record EventInfo : INamesPlayers
{
    public string? UID { get; init; }

    public string? gameName { get; init; }

    public string? eventDescription { get; init; }

    public string? sessionID { get; init; }

    public float numberInfo { get; init; }

    public string? IDFA { get; init; }

    public string? deviceModel { get; init; }

    public string? os { get; init; }

    public string? version { get; init; }

    public string? eventDescription2 { get; init; }

    public float numberInfo2 { get; init; }

    public string? location { get; init; }

    public string? DBID { get; init; }

    public string? country { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}
