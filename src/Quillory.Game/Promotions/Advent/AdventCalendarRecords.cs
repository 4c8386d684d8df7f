/// <summary>
/// Carries the cloud function's answer: the promotion state and the wallet. CalendarController
/// keeps the latest one and reads its dates as year-month-day text. The initialisers give an answer
/// created locally, as for a failed send, empty objects instead of nulls.
/// </summary>
public class AdventCalendarReturnObject
{
    public AdventPromoState promoState = new();

    /// <summary>The player's balances after the operation.</summary>
    public Wallet wallet = new();
}

public class AdventPromoState
{
    public string gameName = "";

    public AdventCalendarState advent = new();

    public string UID = "";
}

public class AdventCalendarState
{
    public int currentElfCount;
    public int tokensEarned;
    public bool hasBeenNotified;
    public float moneyEarned;
    public string endDate = "";
    public bool isPromoComplete;
    public rewardAmounts promoCompleteReward = new();

    /// <summary>Window n at position n − 1.</summary>
    public List<AdventResult> days = [];

    public string currentDate = "";
    public int doorsOpened;
    public string startDate = "";
}
