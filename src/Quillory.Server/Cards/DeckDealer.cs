using System.Globalization;

namespace Quillory.Server.Cards;

/// <summary>A card as dealt and stored: its design, its prize and whether its main area wins.</summary>
internal sealed record DealtCard(string CardName, string FileName, string PrizeType, string PrizeInfo, bool WinMain, int BonusTokens);

/// <summary>Deals cards by the rules; every outcome is decided here, on the server, when the card is dealt.</summary>
internal static class DeckDealer
{
    public const string OnboardingCardName = "onboarding";

    /// <summary>
    /// Deals <paramref name="count"/> cards numbered from <paramref name="firstNumber"/> among all the player's dealt
    /// cards. A card whose number the money-win sequence names wins that money; no other card's main area pays money.
    /// </summary>
    public static List<DealtCard> Deal(DeckRules rules, int count, long firstNumber, MoneyWinSequence sequence, DealRandom? random = null)
    {
        random ??= DealRandom.Secure;
        var designs = rules.designs.ToArray();
        random.Shuffle(designs.AsSpan());
        var cards = new List<DealtCard>(count);
        for (var i = 0; i < count; i++)
            cards.Add(DealOne(rules, designs[i % designs.Length], sequence.AmountMinorFor(firstNumber + i), random));
        return cards;
    }

    public static DealtCard Onboarding(DeckRules rules) =>
        new(OnboardingCardName, rules.onboardingCard.fileName, "t", Whole(rules.onboardingCard.tokens), WinMain: false, rules.onboardingCard.bonusTokens);

    /// <summary>The money a losing card's bonus area pays instead of its tokens, in minor units; 0 when it pays tokens.</summary>
    public static long MoneyBonusMinor(DeckRules rules, DealRandom? random = null)
    {
        random ??= DealRandom.Secure;
        return rules.moneyBonusChance > 0 && Chance(rules.moneyBonusChance, random) ? (long)(Pick(rules.moneyBonuses, random) * 100) : 0;
    }

    private static DealtCard DealOne(DeckRules rules, string design, long? moneyWinMinor, DealRandom random)
    {
        var name = $"{design}-{random.LowerHex(10)}";
        var bonus = (int)Pick(rules.bonusTokens, random);
        if (moneyWinMinor is { } won)
            return new DealtCard(name, design, "m", Money(won / 100m), WinMain: true, bonus);
        if (Chance(rules.moneyPrizeShare, random))
            return new DealtCard(name, design, "m", Money(Pick(rules.moneyPrizes, random)), WinMain: false, bonus);
        return new DealtCard(name, design, "t", Whole((int)Pick(rules.tokenPrizes, random)), Chance(rules.tokenWinChance, random), bonus);
    }

    private static bool Chance(double probability, DealRandom random) =>
        probability >= 1 || random.Below(1_000_000) < probability * 1_000_000;

    private static decimal Pick(List<WeightedAmount> table, DealRandom random)
    {
        var roll = random.Below(table.Sum(entry => entry.weight));
        foreach (var entry in table)
        {
            if (roll < entry.weight)
                return entry.amount;
            roll -= entry.weight;
        }
        return table[^1].amount;
    }

    private static string Money(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Whole(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
