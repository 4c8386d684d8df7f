using Quillory.Server.Cards;

namespace Quillory.Server.Tests;

/// <summary>What the dealer really pays per card, against what the deck's rules say it pays.</summary>
public sealed class DeckEconomyTests
{
    [Fact]
    public void The_shipped_deck_pays_within_one_percent_of_its_rules_over_100000_deals()
    {
        // The shipped rules are the built-in ones while the server ships no deck.json of its own.
        Assert.False(File.Exists(Path.Combine(OperatorSeed.ShippedFolder, DeckRulesFile.FileName)), "a deck.json is shipped: deal from it here");
        var rules = DefaultDeckRules.Create();
        var expected = DeckEconomy.Expected(rules);

        // A deal is one deck of the shipped size; over 1,200,000 cards one standard error of the tokens is some 0.3 %.
        var dealt = DeckEconomy.Deal(rules, 100_000L * rules.cardsPerDeck, seed: 1);

        Assert.InRange(dealt.PerCard.Tokens, expected.Tokens * 0.99, expected.Tokens * 1.01);
        Assert.InRange(dealt.PerCard.MoneyMinor, expected.MoneyMinor * 0.99, expected.MoneyMinor * 1.01);
    }

    public sealed record FixedDeck(string Name, string Rules, double MainTokens, double BonusTokens, double MainMoneyMinor, double BonusMoneyMinor)
    {
        internal CardPayout PerCard => new(MainTokens, BonusTokens, MainMoneyMinor, BonusMoneyMinor);

        public override string ToString() => Name;
    }

    // Decks with nothing left to chance but the money sequence's places, so every 1,200 cards pay exactly as worked out
    // by hand: one card in four wins 0.25 (6.25 minor units a card); prizes are 500 tokens, bonuses 50 tokens or 0.07.
    public static readonly TheoryData<FixedDeck> FixedDecks = new(
        new FixedDeck("every token card wins, so no bonus pays money", Deck(moneyPrizeShare: 0, tokenWinChance: 1, moneyBonusChance: 1),
            MainTokens: 375, BonusTokens: 50, MainMoneyMinor: 6.25, BonusMoneyMinor: 0),
        new FixedDeck("every token card loses, and each losing bonus pays money", Deck(moneyPrizeShare: 0, tokenWinChance: 0, moneyBonusChance: 1),
            MainTokens: 0, BonusTokens: 12.5, MainMoneyMinor: 6.25, BonusMoneyMinor: 5.25),
        new FixedDeck("shown money prizes never pay", Deck(moneyPrizeShare: 1, tokenWinChance: 1, moneyBonusChance: 0),
            MainTokens: 0, BonusTokens: 50, MainMoneyMinor: 6.25, BonusMoneyMinor: 0));

    [Theory]
    [MemberData(nameof(FixedDecks))]
    public void A_deck_without_chance_pays_exactly_what_its_rules_say(FixedDeck deck)
    {
        var rules = System.Text.Json.JsonSerializer.Deserialize<DeckRules>(deck.Rules)!;
        Assert.Null(rules.Problem());

        var dealt = DeckEconomy.Deal(rules, 1_200, seed: 3);

        Assert.Equal(deck.PerCard, DeckEconomy.Expected(rules));
        Assert.Equal(deck.PerCard, dealt.PerCard);
        // The same seed deals the same cards.
        Assert.Equal(dealt, DeckEconomy.Deal(rules, 1_200, seed: 3));
    }

    private static string Deck(double moneyPrizeShare, double tokenWinChance, double moneyBonusChance) =>
        $$"""
        {
          "designs": ["cherry", "crown"], "cardsPerDeck": 12, "moneyPrizeShare": {{moneyPrizeShare}}, "tokenWinChance": {{tokenWinChance}},
          "tokenPrizes": [{"amount": 500, "weight": 1}], "moneyPrizes": [{"amount": 1.00, "weight": 1}],
          "bonusTokens": [{"amount": 50, "weight": 1}],
          "moneyBonusChance": {{moneyBonusChance}}, "moneyBonuses": [{"amount": 0.07, "weight": 1}],
          "onboardingCard": {"fileName": "crown", "tokens": 77, "bonusTokens": 500},
          "winSequence": {"cycleLength": 4, "amounts": [0.25]}
        }
        """;
}
