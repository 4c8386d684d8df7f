#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Cards.Claims;

/// <summary>
/// A claim of one card's main prize or bonus. Only the player, the kind of claim and the card count: what is paid
/// comes from the card as it was dealt, whatever the prize fields say.
/// </summary>
internal sealed record CardRewardClaim : INamesPlayers
{
    public string? FBid { get; init; }

    /// <summary>"main" or "bonus".</summary>
    public string? claimType { get; init; }

    public string? cardName { get; init; }

    public string? prizeType { get; init; }

    public string? prizeInfo { get; init; }

    public bool isOnboardingCard { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>Registers a card as played.</summary>
internal sealed record CardCompleteRequest : INamesPlayers
{
    public string? FBid { get; init; }

    /// <summary>The card's name.</summary>
    public string? CardComplete { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>Asks what a card's bonus area pays; the card is named so that the answer can be kept with it.</summary>
internal sealed record checkCardBonusRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public string? cardName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>"m" with the money amount when the bonus pays money; "t" (amount 0) when it pays the card's tokens.</summary>
internal sealed record checkCardBonusResponse(string bonusWinType, float bonusWinAmount)
{
    public const string Money = "m";
    public const string Tokens = "t";
}

/// <summary>Completed plays per card design, as two parallel lists.</summary>
internal sealed record CardCountCollection(List<string> cardNames, List<int> counts);
