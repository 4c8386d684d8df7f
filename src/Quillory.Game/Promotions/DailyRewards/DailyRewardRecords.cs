/// <summary>The daily reward's request: the player and the game.</summary>
public class DailyRewardRequest
{
    public string FBid = "";
    public string gameName = AWS.GameName;
}

/// <summary>The streak day reached today (1 to 7) and the token balance after its reward.</summary>
public class DailyRewardResponse
{
    public int consecutiveDays;
    public int coins;
}
