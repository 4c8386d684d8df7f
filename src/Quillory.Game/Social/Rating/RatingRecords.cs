/// <summary>Whether the server remembers the player rating the game; sent with true, it remembers it.</summary>
public sealed class JustRated
{
    public string FBid = "";

    public bool rated;
}

/// <summary>The server's count of the player's completed cards.</summary>
public sealed class TotalCardsPlayed
{
    public int cardsPlayed;
}
