#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.BonusScratch;

internal sealed record ScratchCard(int id, bool GrandPrize, int NumberOfEggs, bool claimed);

internal sealed record GetBonusScratchRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>The stack's remaining cards, the next one first, and the hour of the day (UTC) it is made anew.</summary>
internal sealed record GetBonusScratchResponse(List<ScratchCard> cards, long nextRefresh);

/// <summary>A finished card; <see cref="tokens"/> is the client's own figure and is never used.</summary>
internal sealed record CardFinishedRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public int cardId { get; init; }

    public int tokens { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>The remaining cards and the player's token balance after the operation.</summary>
internal sealed record CardFinishedResponse(List<ScratchCard> cards, int tokens);
