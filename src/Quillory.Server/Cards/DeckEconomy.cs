using Quillory.Server.Cards.Claims;

namespace Quillory.Server.Cards;

/// <summary>What a dealt card pays on average, in tokens and in minor units of money, by where it comes from.</summary>
internal sealed record CardPayout(double MainTokens, double BonusTokens, double MainMoneyMinor, double BonusMoneyMinor)
{
    public double Tokens => MainTokens + BonusTokens;

    public double MoneyMinor => MainMoneyMinor + BonusMoneyMinor;
}

/// <summary>
/// A run of the dealer: what its cards paid per card, the standard error of those means (of the money left to chance),
/// and the card at which the run's balances first reached each cash-out (null when it never did).
/// </summary>
internal sealed record DealtEconomy(
    long Cards, CardPayout PerCard, double TokensStandardError, double MoneyStandardErrorMinor, long? FirstMoneyCashOut, long? FirstTokenCashOut);

/// <summary>
/// The economy of a deck's rules: what a dealt card pays by the rules, and what the dealer really pays over many cards,
/// each card played as the game plays it (its bonus checked before it is claimed). The onboarding card, dealt once
/// per player, and the grants that rewarded ads unlock are outside it.
/// </summary>
internal static class DeckEconomy
{
    /// <summary>The money a player can cash out from: 10.00 in the player's currency.</summary>
    public const long MoneyCashOutMinor = 1000;

    /// <summary>The tokens one token cash-out exchanges.</summary>
    public const long TokenCashOut = 5_000_000;

    public static CardPayout Expected(DeckRules rules)
    {
        var sequence = rules.winSequence;
        // Each cycle of dealt cards holds every amount of the sequence once.
        var moneyWinShare = (double)sequence.amounts.Count / sequence.cycleLength;
        var moneyWinMinor = (double)(sequence.amounts.Sum() * 100) / sequence.cycleLength;
        var tokenWinShare = (1 - moneyWinShare) * (1 - rules.moneyPrizeShare) * rules.tokenWinChance;
        // Only a card whose main area loses may pay money as its bonus, and then pays no bonus tokens.
        var moneyBonusShare = rules.moneyBonusChance > 0 ? (1 - moneyWinShare - tokenWinShare) * rules.moneyBonusChance : 0;
        return new CardPayout(
            MainTokens: tokenWinShare * Mean(rules.tokenPrizes),
            BonusTokens: (1 - moneyBonusShare) * Mean(rules.bonusTokens),
            MainMoneyMinor: moneyWinMinor,
            BonusMoneyMinor: moneyBonusShare > 0 ? moneyBonusShare * Mean(rules.moneyBonuses, scale: 100) : 0);
    }

    /// <summary>Deals <paramref name="cards"/> cards to one new player, deck by deck, from a seeded random source.</summary>
    public static DealtEconomy Deal(DeckRules rules, long cards, int seed)
    {
        var random = DealRandom.Seeded(seed);
        var sequence = MoneyWinSequence.Generate(rules.winSequence, random);
        var (mainTokens, bonusTokens, mainMoney, bonusMoney) = (0L, 0L, 0L, 0L);
        var (tokenSquares, moneySquares) = (0.0, 0.0);
        long? firstMoneyCashOut = null, firstTokenCashOut = null;
        for (var number = 1L; number <= cards;)
        {
            var count = (int)Math.Min(rules.cardsPerDeck, cards - number + 1);
            foreach (var card in DeckDealer.Deal(rules, count, number, sequence, random))
            {
                var main = card.WinMain ? CardRewardStore.MainPrize(card.PrizeType, card.PrizeInfo, card.CardName) : null;
                // The bonus check's draw, which the bonus claim then pays in place of the tokens.
                var offered = card.WinMain ? 0 : DeckDealer.MoneyBonusMinor(rules, random);
                var tokens = (main?.Coins ?? 0) + (offered > 0 ? 0 : card.BonusTokens);
                mainTokens += main?.Coins ?? 0;
                mainMoney += main?.MoneyMinor ?? 0;
                if (offered > 0)
                    bonusMoney += offered;
                else
                    bonusTokens += card.BonusTokens;
                tokenSquares += (double)tokens * tokens;
                // The sequence pays each cycle's money exactly; only the bonus money is left to chance.
                moneySquares += (double)offered * offered;
                if (firstMoneyCashOut is null && mainMoney + bonusMoney >= MoneyCashOutMinor)
                    firstMoneyCashOut = number;
                if (firstTokenCashOut is null && mainTokens + bonusTokens >= TokenCashOut)
                    firstTokenCashOut = number;
                number++;
            }
        }
        var perCard = new CardPayout((double)mainTokens / cards, (double)bonusTokens / cards, (double)mainMoney / cards, (double)bonusMoney / cards);
        return new DealtEconomy(
            cards,
            perCard,
            StandardError(tokenSquares, perCard.Tokens, cards),
            StandardError(moneySquares, perCard.BonusMoneyMinor, cards),
            firstMoneyCashOut,
            firstTokenCashOut);
    }

    /// <summary>The table's mean amount; money scaled to minor units first, so whole cents stay exact.</summary>
    private static double Mean(List<WeightedAmount> table, int scale = 1) =>
        table.Count == 0 ? 0 : (double)table.Sum(e => e.amount * scale * e.weight) / table.Sum(e => (long)e.weight);

    private static double StandardError(double sumOfSquares, double mean, long count) =>
        count < 2 ? 0 : Math.Sqrt(Math.Max(0, sumOfSquares / count - mean * mean) / (count - 1));
}
