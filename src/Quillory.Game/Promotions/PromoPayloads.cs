#pragma warning disable CS8981 // the records keep the names the game gives them on the wire

/// <summary>Names the game and the player; the base of every promotion request.</summary>
public class Payload
{
    public string gameName = AWS.GameName;

    public string UID = "";
}

/// <summary>Asks for the promotion state.</summary>
public class PromoStatePayload : Payload
{
    public string promo = "";

    public string idfa = "";
}

/// <summary>Opens one door or chest.</summary>
public class PromoClaimPayload : Payload
{
    public string promo = "";

    public int index;
}

/// <summary>Acknowledges the end-of-promotion reward.</summary>
public class EndOfPromoPayload : Payload
{
    public string promo = "";

    public bool hasBeenNotified = true;
}

/// <summary>What one door or chest holds; the server sends it once it is open.</summary>
public class AdventResult
{
    public string type = "";

    public int amount;

    public bool isClaimed;

    public bool hasEnteredRaffle;

    public bool IsTokens => type is "token" or "token_overwrite";

    public bool IsMoney => type is "money" or "money_overwrite";
}

public class rewardAmounts
{
    public float money;

    public int tokens;
}
