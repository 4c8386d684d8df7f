namespace EventCallbacks;

/// <summary>The player has finished a scratch card, with or without a reward.</summary>
public sealed class CardCompleteEvent(Card_new card) : Event<CardCompleteEvent>
{
    public Card_new Card = card;
}
