/*
 * Wire shapes of the player calls, whose requests expose their FBid through INamesPlayers so that
 * it can be read without knowing the concrete type.
 */
using Quillory.Server.Functions;

namespace Quillory.Server.Players;

internal sealed record InitChecksRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public bool isGuest { get; init; }

    public string? idfa { get; init; }

    /// <summary>
    /// Holds a null when the client sent no FBid, so readers must allow for one.
    /// </summary>
    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record InitChecksReturnObj(string DBID, string country);

internal sealed record VersionCheckRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public string? version { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>Request of the ban check.</summary>
internal sealed record Id : INamesPlayers
{
    public string? FBid { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}
