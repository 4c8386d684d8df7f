/// <summary>The deck answer.</summary>
public sealed class AllCardsState
{
    /// <summary>Extra-card requests the player may still make in the current refresh period.</summary>
    public int refreshesRemaining;

    /// <summary>Total cards the player has completed.</summary>
    public int cardsPlayed;

    /// <summary>The deck in display order.</summary>
    public List<Card_new> cards = [];

    /// <summary>The player's display currency; empty when none has been chosen.</summary>
    public string currency = "";

    /// <summary>The guided first-run card.</summary>
    public Card_new onBoardingCard = new();
}
