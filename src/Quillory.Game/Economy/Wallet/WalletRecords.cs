/// <summary>Wallet totals after an operation: the token balance and the money balance in the player's currency.</summary>
public class Wallet
{
    public int coins;

    public float money;
}

/// <summary>Wallet totals with the server's count of completed cards; the amounts are always totals, never differences.</summary>
public class WalletAndTotalCardsPlayed
{
    public int cardsPlayed;

    public int coins;

    public float money;
}

/// <summary>Asks the server to double the token bonus of one of the player's cards.</summary>
public struct DoubleTokensRequest
{
    public string FBid;

    public string cardName;
}
