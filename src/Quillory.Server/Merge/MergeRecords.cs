#pragma warning disable CS8981 // the wire record keeps the name the game gives it
using Quillory.Server.Functions;

namespace Quillory.Server.Merge;

/// <summary>
/// The social id asked about. Deliberately not checked against the session: the question is whether another
/// player owns it, and the answer is a single flag.
/// </summary>
internal sealed record JustFbid
{
    public string? FBid { get; init; }
}

internal sealed record responseOBJ(bool accountFound);

internal sealed record MergeObj : INamesPlayers
{
    public string? guestID { get; init; }

    public string? FBid { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [guestID, FBid];
}
