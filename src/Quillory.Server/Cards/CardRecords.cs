#pragma warning disable CS8981 // the wire record keeps the name the game gives it
using Quillory.Server.Functions;

namespace Quillory.Server.Cards;

/// <summary>The common request of the per-player fetches: the player and the economy flag.</summary>
internal sealed record CardsStateRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public bool newTokenEconomy { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>The card-state request; the ordinary deck fetch is the same record without <c>getExtraCards</c>.</summary>
internal sealed record GetExtraCardsRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public bool getExtraCards { get; init; }

    public bool newTokenEconomy { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>One card as the game receives it; its outcome was decided when it was dealt.</summary>
internal sealed record Card_new
{
    public string cardName { get; init; } = "";

    public bool isComplete { get; init; }

    public bool isBigButton { get; init; }

    public bool winMain { get; init; }

    /// <summary>"t" tokens, "m" money, "p" a named prize.</summary>
    public string mainPrizeType { get; init; } = "t";

    public string mainPrizeInfo { get; init; } = "";

    public int bonusTokens { get; init; }

    public bool isMainClaimed { get; init; }

    public bool isBonusClaimed { get; init; }

    public string fileName { get; init; } = "";
}

/// <summary>The deck answer.</summary>
internal sealed record AllCardsState
{
    public int refreshesRemaining { get; init; }

    public int cardsPlayed { get; init; }

    public List<Card_new> cards { get; init; } = [];

    public string currency { get; init; } = "";

    public Card_new onBoardingCard { get; init; } = new();
}
