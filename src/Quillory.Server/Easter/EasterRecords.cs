#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;
using Quillory.Server.Wallets;

namespace Quillory.Server.Easter;

/// <summary>Names the player of every event function.</summary>
internal record EasterRequest : INamesPlayers
{
    public string? UID { get; init; }

    public string? gameName { get; init; }

    public string? scratchHandler { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

/// <summary>An event request naming a card of today's set or a shop item.</summary>
internal sealed record EasterScratchRequest : EasterRequest
{
    public int ID { get; init; }
}

internal sealed record EventStatusResponse(bool isEventRunning);

/// <summary>One event card; its eggs and golden egg are decided when the day's set is made.</summary>
internal sealed record EasterCard(int NumberOfEggs, int id, bool GrandPrize, bool claimed);

internal sealed record EasterPlayerState
{
    public int currentEggs { get; init; }

    public List<EasterCard> dailyCards { get; init; } = [];

    public int cardsScratched { get; init; }

    public int losingIcons { get; init; }

    public bool wonGoldenEgg { get; init; }

    public int overallEggs { get; init; }

    public int daysPlayed { get; init; }

    public int daysLeft { get; init; }

    public bool isInEndMode { get; init; }
}

internal sealed record EasterCardDoneResponse(EasterPlayerState easterState, WalletAndTotalCardsPlayed wallet);
