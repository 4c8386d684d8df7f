namespace Orlix.Minigames;

/// <summary>What every minigame request carries; <c>UID</c> is the player's id when the record is made.</summary>
public class GenericMinigamePayload
{
    public string gameName = AWS.GameName;
    public string UID = FacebookManager.FBid;
    public string minigameName = "";
    public string command = "";
}

public class GetPayload : GenericMinigamePayload
{
    public GetPayload() => command = "get";
}

/// <summary>
/// The amount won; <c>offerId</c> names the offer the "get" opened, so a collect sent again after a lost answer pays
/// nothing twice.
/// </summary>
public class CollectPayload : GenericMinigamePayload
{
    public int amount;
    public string offerId = "";

    public CollectPayload() => command = "collect";
}

public class GetMiniGameReturnObject
{
    public bool canPlay;
    public int bankAmount;
    public string miniGameName = "";
    public string offerId = "";
}

public class CollectMiniGameReturnObject
{
    public Wallet wallet = new();
}

public class Wallet
{
    public int coins;
    public float money;
}
