/// <summary>The card-state request that asks for extra cards; the answer is an ordinary <see cref="AllCardsState"/>.</summary>
public struct GetExtraCardsRequest
{
    public string FBid;
    public bool getExtraCards;
    public bool newTokenEconomy;
}
