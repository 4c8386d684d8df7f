namespace Quillory.Server.Cards;

/// <summary>How decks are dealt; the operator file deck.json has this same shape.</summary>
internal sealed record DeckRules
{
    /// <summary>Artwork base names; each deck uses them in a shuffled order.</summary>
    public List<string> designs { get; init; } = [];

    public int cardsPerDeck { get; init; }

    /// <summary>Share of cards whose main prize is money; the rest offer tokens.</summary>
    public double moneyPrizeShare { get; init; }

    /// <summary>Chance that the main area of a token card wins.</summary>
    public double tokenWinChance { get; init; }

    /// <summary>Chance that the main area of a money card wins.</summary>
    public double moneyWinChance { get; init; }

    public List<WeightedAmount> tokenPrizes { get; init; } = [];

    /// <summary>Money amounts in the player's currency, at most two decimals.</summary>
    public List<WeightedAmount> moneyPrizes { get; init; } = [];

    public List<WeightedAmount> bonusTokens { get; init; } = [];

    public OnboardingCardRule onboardingCard { get; init; } = new();

    /// <summary>The first problem that would make dealing go wrong, or null when the rules can be used.</summary>
    public string? Problem()
    {
        if (designs.Count == 0 || designs.Any(string.IsNullOrWhiteSpace))
            return "designs must name at least one artwork";
        if (cardsPerDeck is < 1 or > 50)
            return "cardsPerDeck must be 1 to 50";
        if (new[] { moneyPrizeShare, tokenWinChance, moneyWinChance }.Any(p => p is < 0 or > 1 || double.IsNaN(p)))
            return "shares and chances must be between 0 and 1";
        if (!Usable(tokenPrizes, whole: true) || !Usable(bonusTokens, whole: true))
            return "tokenPrizes and bonusTokens need whole, non-negative amounts with positive weights";
        if (moneyPrizeShare > 0 && !Usable(moneyPrizes, whole: false))
            return "moneyPrizes need amounts of at most two decimals with positive weights";
        if (string.IsNullOrWhiteSpace(onboardingCard.fileName) || onboardingCard.tokens < 0 || onboardingCard.bonusTokens < 0)
            return "onboardingCard needs a fileName and non-negative amounts";
        return null;
    }

    private static bool Usable(List<WeightedAmount> table, bool whole) =>
        table.Count > 0 && table.Sum(entry => (long)entry.weight) <= 1_000_000_000 && table.All(entry =>
            entry.weight > 0 && entry.amount >= 0 && entry.amount <= int.MaxValue
            && (whole ? decimal.Truncate(entry.amount) == entry.amount : decimal.Round(entry.amount, 2) == entry.amount));
}

internal sealed record WeightedAmount
{
    public decimal amount { get; init; }

    public int weight { get; init; }
}

/// <summary>The guided first card: always a token win.</summary>
internal sealed record OnboardingCardRule
{
    public string fileName { get; init; } = "";

    public int tokens { get; init; }

    public int bonusTokens { get; init; }
}
