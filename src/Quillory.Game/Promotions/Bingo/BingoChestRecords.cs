public class BingoChestsReturnObject
{
    public BingoChestPromoState promoState = new();

    public Wallet wallet = new();
}

public class BingoChestPromoState
{
    public string gameName = "";

    public BingoChestCyclesContainer bingochests = new();

    public string UID = "";
}

public class BingoChestCyclesContainer
{
    public BingoChestCalendarState currentPromo = new();

    public BingoChestCalendarState previousPromo = new();

    /// <summary>Free-chest mode: one free chest per 22 hours instead of one chest per day.</summary>
    public bool isNewConfig;
}

public class BingoChestCalendarState
{
    public int currentItemCount;
    public int tokensEarned;
    public bool hasBeenNotified;
    public float moneyEarned;
    public bool canOpenFreeChest;
    public bool isPromoComplete;
    public rewardAmounts promoCompleteReward = new();

    /// <summary>Chest n at position n − 1.</summary>
    public List<AdventResult> days = [];

    public string currentDate = "";
    public int doorsOpened;
    public string cycleStartDate = "";
    public string cycleEndDate = "";
    public bool canOpenChestsWithRV;

    /// <summary>The server's UTC time of the last free chest, "yyyy-MM-dd HH:mm:ss"; empty before the first.</summary>
    public string lastDateAndTimeClaimed = "";
}

/// <summary>The shuffled picture orders of a cycle, kept on the device so the pictures stay put through it.</summary>
public class ImageOrders
{
    public List<int> winningSpritesOrder = [];

    public List<int> losingSpritesOrder = [];
}
