/// <summary>
/// Which cards of a deck get a big button and which a small one. The first card is big, the next four
/// small, the sixth big; from the seventh on each card takes one draw: a draw at or below the small-card
/// chance opens a small pair (this card and the next), anything above makes a big card.
/// </summary>
public static class CardButtonSizes
{
    public const int FirstRandomIndex = 6;

    /// <summary>Sets <see cref="Card_new.isBigButton"/> on every card of the list; missing cards are logged and skipped.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Only the look of the list; the server decides every outcome.")]
    public static void Choose(IReadOnlyList<Card_new?> cards, Random rng, float smallCardsChance)
    {
        ArgumentNullException.ThrowIfNull(cards);
        ArgumentNullException.ThrowIfNull(rng);
        var closesPair = false;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card)
            {
                DebugDev.Log("card is null.");
                continue;
            }
            if (i < FirstRandomIndex)
            {
                card.isBigButton = i is 0 or 5;
                continue;
            }
            var draw = rng.NextDouble();
            if (closesPair)
            {
                card.isBigButton = false;
                closesPair = false;
            }
            else
            {
                card.isBigButton = draw > smallCardsChance;
                closesPair = !card.isBigButton;
            }
        }
    }
}
