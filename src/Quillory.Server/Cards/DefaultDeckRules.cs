namespace Quillory.Server.Cards;

/// <summary>
/// Decks until the operators write deck.json: mostly token prizes; five cards in every 120 dealt win a little money
/// (0.55 a cycle), and about one losing card in 25 pays a few cents as its bonus (some 0.13 a cycle), so reaching the
/// 10.00 cash-out takes about 1,800 cards.
/// </summary>
internal static class DefaultDeckRules
{
    public static DeckRules Create() => new()
    {
        designs = ["lucky7", "cherry", "clover", "horseshoe", "goldrush", "moneybag", "jackpot", "rainbow", "diamond", "crown", "treasure", "starlight"],
        cardsPerDeck = 12,
        moneyPrizeShare = 0.1,
        tokenWinChance = 0.35,
        tokenPrizes =
        [
            new WeightedAmount { amount = 250, weight = 30 },
            new WeightedAmount { amount = 500, weight = 30 },
            new WeightedAmount { amount = 1000, weight = 20 },
            new WeightedAmount { amount = 2500, weight = 12 },
            new WeightedAmount { amount = 5000, weight = 6 },
            new WeightedAmount { amount = 25000, weight = 2 },
        ],
        moneyPrizes =
        [
            new WeightedAmount { amount = 0.05m, weight = 50 },
            new WeightedAmount { amount = 0.10m, weight = 30 },
            new WeightedAmount { amount = 0.25m, weight = 15 },
            new WeightedAmount { amount = 1.00m, weight = 5 },
        ],
        bonusTokens =
        [
            new WeightedAmount { amount = 0, weight = 20 },
            new WeightedAmount { amount = 50, weight = 33 },
            new WeightedAmount { amount = 100, weight = 28 },
            new WeightedAmount { amount = 250, weight = 13 },
            new WeightedAmount { amount = 500, weight = 4 },
            new WeightedAmount { amount = 1000, weight = 2 },
        ],
        moneyBonusChance = 0.04,
        moneyBonuses =
        [
            new WeightedAmount { amount = 0.02m, weight = 50 },
            new WeightedAmount { amount = 0.05m, weight = 35 },
            new WeightedAmount { amount = 0.10m, weight = 15 },
        ],
        onboardingCard = new OnboardingCardRule { fileName = "lucky7", tokens = 1000, bonusTokens = 500 },
    };

    /// <summary>Also the sequence of a deck.json that does not name one.</summary>
    public static WinSequenceRule WinSequence() => new() { cycleLength = 120, amounts = [0.05m, 0.05m, 0.10m, 0.10m, 0.25m] };
}
