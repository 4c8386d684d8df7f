namespace Quillory.Server.Cards;

/// <summary>How decks are dealt; the operator file deck.json has this same shape.</summary>
internal sealed record DeckRules
{
    /// <summary>Artwork base names; each deck uses them in a shuffled order.</summary>
    public List<string> designs { get; init; } = [];

    public int cardsPerDeck { get; init; }

    /// <summary>Share of the cards off the money-win sequence that show a money prize they do not pay; the rest offer tokens.</summary>
    public double moneyPrizeShare { get; init; }

    /// <summary>Chance that the main area of a token card wins.</summary>
    public double tokenWinChance { get; init; }

    public List<WeightedAmount> tokenPrizes { get; init; } = [];

    /// <summary>Money amounts in the player's currency, at most two decimals.</summary>
    public List<WeightedAmount> moneyPrizes { get; init; } = [];

    public List<WeightedAmount> bonusTokens { get; init; } = [];

    /// <summary>Chance that a card whose main area loses pays money instead of its bonus tokens, decided at its first bonus check.</summary>
    public double moneyBonusChance { get; init; }

    /// <summary>The money such a bonus pays, in the player's currency, at most two decimals.</summary>
    public List<WeightedAmount> moneyBonuses { get; init; } = [];

    public OnboardingCardRule onboardingCard { get; init; } = new();

    /// <summary>The only money the main areas pay: where in each cycle of dealt cards a money win falls.</summary>
    public WinSequenceRule winSequence { get; init; } = DefaultDeckRules.WinSequence();

    /// <summary>The first problem that would make dealing go wrong, or null when the rules can be used.</summary>
    public string? Problem()
    {
        if (designs.Count == 0 || designs.Any(string.IsNullOrWhiteSpace))
            return "designs must name at least one artwork";
        if (cardsPerDeck is < 1 or > 50)
            return "cardsPerDeck must be 1 to 50";
        if (new[] { moneyPrizeShare, tokenWinChance, moneyBonusChance }.Any(p => p is < 0 or > 1 || double.IsNaN(p)))
            return "shares and chances must be between 0 and 1";
        if (!Usable(tokenPrizes, whole: true) || !Usable(bonusTokens, whole: true))
            return "tokenPrizes and bonusTokens need whole, non-negative amounts with positive weights";
        if (moneyPrizeShare > 0 && !Usable(moneyPrizes, whole: false))
            return "moneyPrizes need amounts of at most two decimals with positive weights";
        if (moneyBonusChance > 0 && !Usable(moneyBonuses, whole: false))
            return "moneyBonuses need amounts of at most two decimals with positive weights";
        if (string.IsNullOrWhiteSpace(onboardingCard.fileName) || onboardingCard.tokens < 0 || onboardingCard.bonusTokens < 0)
            return "onboardingCard needs a fileName and non-negative amounts";
        return winSequence.Problem();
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

/// <summary>
/// Each player gets their own sequence when first dealt: the amounts placed on distinct random card numbers of a
/// cycle. Card numbers count the cards dealt to the player, so every win of a cycle is dealt exactly once.
/// </summary>
internal sealed record WinSequenceRule
{
    public const int MaxCycleLength = 10_000;

    /// <summary>Cards in one cycle; a cycle that is not positive would never end.</summary>
    public int cycleLength { get; init; }

    /// <summary>Money won per cycle, one entry per winning card, in the player's currency.</summary>
    public List<decimal> amounts { get; init; } = [];

    public string? Problem()
    {
        if (cycleLength is < 1 or > MaxCycleLength)
            return $"winSequence.cycleLength must be 1 to {MaxCycleLength}";
        if (amounts.Count > cycleLength)
            return "winSequence cannot hold more amounts than its cycle has cards";
        if (amounts.Any(a => a <= 0 || a > 1_000_000 || decimal.Round(a, 2) != a))
            return "winSequence.amounts must be positive with at most two decimals";
        return null;
    }
}

/// <summary>The guided first card: it shows a token prize that its main area never wins, and pays its bonus tokens.</summary>
internal sealed record OnboardingCardRule
{
    public string fileName { get; init; } = "";

    public int tokens { get; init; }

    public int bonusTokens { get; init; }
}
