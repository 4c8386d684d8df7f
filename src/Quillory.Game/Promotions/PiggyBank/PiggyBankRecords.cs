/// <summary>The tokens in the player's bank.</summary>
public class PiggyBankValue
{
    public int bankAmount;
}

/// <summary>Collects or declines the bank; the server pays its own stored bank, not this copy.</summary>
public class BankCollectObject
{
    public string FBid = "";
    public int bankAmount;
    public string tokenProcess = "";
}
