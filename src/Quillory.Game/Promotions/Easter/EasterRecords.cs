/// <summary>Names the player of every event function.</summary>
public class EasterRequest
{
    public string UID = "";

    public string gameName = AWS.GameName;

    public string scratchHandler = "easter";
}

/// <summary>An event request naming a card of today's set or a shop item.</summary>
public class EasterScratchRequest : EasterRequest
{
    public int ID;
}

public class EventStatusResponse
{
    public bool isEventRunning;
}

/// <summary>The player's event as the server keeps it; the basket and the totals are the server's.</summary>
public class EasterPlayerState
{
    public int currentEggs;

    public List<EasterCard> dailyCards = [];

    public int cardsScratched;

    public int losingIcons;

    public bool wonGoldenEgg;

    public int overallEggs;

    public int daysPlayed;

    public int daysLeft;

    public bool isInEndMode;
}

/// <summary>One of today's event cards; its eggs and golden egg were decided by the server.</summary>
public class EasterCard
{
    public int NumberOfEggs;

    public int id;

    public bool GrandPrize;

    public bool claimed;
}

public class EasterCardDoneResponse
{
    public EasterPlayerState easterState = new();

    public WalletAndTotalCardsPlayed wallet = new();
}
