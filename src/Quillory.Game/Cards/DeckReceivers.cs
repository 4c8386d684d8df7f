/// <summary>
/// Where the deck hands its news to the components that use it, and learns which card is being played.
/// Each owner sets its hook when it is created and clears it when destroyed; an empty hook means that
/// component is not in the scene.
/// </summary>
public static class DeckReceivers
{
    /// <summary>The currency controller's setCurrency: the player's currency from each deck answer.</summary>
    public static Action<string>? setCurrency;

    /// <summary>The onboarding controller's SetCard: each deck answer, for its first-run card.</summary>
    public static Action<AllCardsState>? SetCard;

    /// <summary>The scratch screen's current card: the card being (or last) played, or none.</summary>
    public static Func<Card_new?>? CurrentCard;
}
