#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Economy;

/// <summary>The player's one-time choice of display currency.</summary>
internal sealed record CurrencySelectedRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public string? gameName { get; init; }

    public string? currencySelected { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record WinSequenceRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>One cycle of the player's money wins: <c>lastCardNumber</c> cards long, always at least one.</summary>
internal sealed record WinCollection(int lastCardNumber, List<Win> Wins);

/// <summary>A money win on the <c>cardNumber</c>-th card of each cycle (from 1), in the player's currency.</summary>
internal sealed record Win(int cardNumber, float amount);
