#pragma warning disable CS8981 // the record keeps the lower-case name the game gives it
using System.Text.Json;

/// <summary>Request of the game settings function: this game and the player.</summary>
public class SendObj
{
    public string gameName = AWS.GameName;

    public string UID = "";

    public SendObj()
    {
    }

    public SendObj(string uid) => UID = uid;
}

/// <summary>The per-player game settings the backend answers.</summary>
public class settings
{
    /// <summary>The currencies the player can choose.</summary>
    public List<Currency> currencies = [];

    /// <summary>The minigames and their triggers, kept as received; the minigame framework reads its own records from it.</summary>
    public JsonElement? features;

    /// <summary>Times of day at which the card deck refreshes.</summary>
    public List<RefreshTime> refreshTimes = [];

    public PromoSettings promos = new();

    /// <summary>Bounds of the reward for watching an ad for cards.</summary>
    public int minValueForAdWatch;

    public int maxValueForAdWatch;

    /// <summary>Cards given per extra-cards request.</summary>
    public int CardsPerExtraRequest;

    /// <summary>Extra-card requests allowed per refresh period.</summary>
    public int ExtraRequestsPerRefresh;
}

public class Currency
{
    public string name = "";

    public string symbol = "";
}

public class RefreshTime
{
    public int hours;

    public int minutes;
}

public class PromoSettings
{
    public EasterSettings easterSettings = new();
}

/// <summary>Limits and prices of the Easter event and the bonus scratch.</summary>
public class EasterSettings
{
    public string endDate = "";

    public List<EasterStorePrice> shopPrices = [];

    public int cardsBetweenInters;

    public int maxCardsPerDay;

    public int showRVThreshold;

    public int cardsBetweenRVs;

    public int buyCardsCost;

    public int jackpotValue;
}

public class EasterStorePrice
{
    public int id;

    public int eggCost;

    public int reward;
}
