/// <summary>
/// When a day's egg cards stop for a rewarded ad or a payment, and when an interstitial comes between them; the
/// server holds the same gate and refuses a card behind it, so these only decide what the page shows first.
/// </summary>
public static class EggRules
{
    /// <summary>
    /// Whether the next card waits for an ad or a payment once <paramref name="played"/> of today's cards are played:
    /// from <c>showRVThreshold</c> on, every <c>cardsBetweenRVs</c>-th card (every card when it is 0).
    /// </summary>
    public static bool GateCloses(int played, EasterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return played < settings.maxCardsPerDay
            && played >= settings.showRVThreshold
            && (settings.cardsBetweenRVs <= 0 || played % settings.cardsBetweenRVs == 0);
    }

    /// <summary>
    /// The event page's interstitial after a reported card: never before a card that asks for a rewarded ad, never
    /// after the 15th or before any card is played, otherwise every <c>cardsBetweenInters</c> cards.
    /// </summary>
    public static bool EasterInterstitialDue(int played, EasterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var asksForAd = played >= settings.showRVThreshold && IsMultiple(played, settings.cardsBetweenRVs);
        return !asksForAd && played != 15 && played != 0 && IsMultiple(played, settings.cardsBetweenInters);
    }

    /// <summary>The bonus stack's interstitial once the answer leaves <paramref name="cardsLeft"/> cards.</summary>
    public static bool BonusInterstitialDue(int cardsLeft, EasterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var n = settings.maxCardsPerDay - cardsLeft - 1;
        return n >= 1 && settings.cardsBetweenInters % n == 0;
    }

    /// <summary>"00:00:00" style, counted in whole hours so a day or more still reads as time left.</summary>
    public static string TimeLeft(TimeSpan left) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");

    /// <summary>A divisor of 0 makes only 0 a multiple.</summary>
    private static bool IsMultiple(int value, int divisor) => divisor == 0 ? value == 0 : value % divisor == 0;
}
