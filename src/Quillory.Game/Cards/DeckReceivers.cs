using Quillory.Engine.Hosting;

/// <summary>
/// Where the deck hands its news to the components that use it, and learns which card is being played.
/// Each owner sets its hook when it is created and clears it when destroyed; an empty hook means that
/// component is not in the scene.
/// </summary>
public static class DeckReceivers
{
    private static readonly WorldLocal<Action<string>?> SetCurrencySlot = new();
    /// <summary>The currency controller's setCurrency: the player's currency from each deck answer.</summary>
    public static Action<string>? setCurrency { get => SetCurrencySlot.Value; set => SetCurrencySlot.Value = value; }

    private static readonly WorldLocal<Action<AllCardsState>?> SetCardSlot = new();
    /// <summary>The onboarding controller's SetCard: each deck answer, for its first-run card.</summary>
    public static Action<AllCardsState>? SetCard { get => SetCardSlot.Value; set => SetCardSlot.Value = value; }

    private static readonly WorldLocal<Func<Card_new?>?> CurrentCardSlot = new();
    /// <summary>The scratch screen's current card: the card being (or last) played, or none.</summary>
    public static Func<Card_new?>? CurrentCard { get => CurrentCardSlot.Value; set => CurrentCardSlot.Value = value; }
}
