/// <summary>The gift-card list.</summary>
public sealed class GiftCardsCollection
{
    public List<GiftCard> GiftCards = [];
}
