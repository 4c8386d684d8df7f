/*
 * Compares what a deck's rules pay on average with what a seeded run of dealt cards really paid,
 * and prints both as a text table. Run checks the card count, has Load find and validate the
 * rules, then passes the results of DeckEconomy.Expected and DeckEconomy.Deal to Write. Write
 * builds the table through Row, whose cells come from small formatters that pad to fixed widths.
 * No state is kept between calls; results go to one writer and refusals to another.
 */
using System.Globalization;
using System.Text.Json;
using Quillory.Server;
using Quillory.Server.Cards;
using Quillory.Server.Wire;

namespace Quillory.EconomyProof;

/// <summary>Reads the rules, deals, and prints the configured and realised payouts side by side.</summary>
internal static class EconomyReport
{
    public const long MaxCards = 100_000_000;

    /// <summary>
    /// The return value becomes the process exit code: 2 for a card count out of range, 1 for rules
    /// that could not be loaded, 0 once the report is printed. A large gap between configured and
    /// realised payouts still returns 0, so a script has to read the table.
    /// </summary>
    public static int Run(FileInfo? deckFile, long cards, int seed, TextWriter output, TextWriter errors)
    {
        if (cards is < 1 or > MaxCards)
        {
            errors.WriteLine($"--cards must be 1 to {MaxCards:N0}");
            return 2;
        }
        var (rules, source, problem) = Load(deckFile);
        if (rules is null)
        {
            // The server would deal by its built-in rules instead; here that would prove the wrong deck.
            errors.WriteLine($"{source} {problem}");
            return 1;
        }
        // Both payouts are computed as arguments, before Write prints its first line, so an
        // exception while dealing leaves no half-written report.
        Write(output, source, rules, DeckEconomy.Expected(rules), DeckEconomy.Deal(rules, cards, seed), seed);
        return 0;
    }

    /// <summary>The rules of the file, or those the server ships: its shipped deck.json if it has one, else its built-in rules.</summary>
    private static (DeckRules? Rules, string Source, string? Problem) Load(FileInfo? deckFile)
    {
        var shipped = new FileInfo(Path.Combine(OperatorSeed.ShippedFolder, DeckRulesFile.FileName));
        // A deck file given by the caller wins even if it does not exist; reading it then fails
        // below and is reported, with no fallback to the shipped rules.
        var file = deckFile ?? (shipped.Exists ? shipped : null);
        if (file is null)
            return (DefaultDeckRules.Create(), "the shipped rules (built in, Cards/DefaultDeckRules.cs)", null);
        try
        {
            var rules = JsonSerializer.Deserialize<DeckRules>(File.ReadAllBytes(file.FullName), WireJson.OperatorFileOptions);
            // A file holding only the JSON literal null deserialises to null without an exception,
            // so it is caught here before Problem() is called.
            var problem = rules is null ? "it holds null" : rules.Problem();
            return problem is null ? (rules, file.FullName, null) : (null, file.FullName, "cannot be dealt by: " + problem);
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            return (null, file.FullName, "cannot be read: " + error.Message);
        }
    }

    /// <summary>
    /// Shared by both headings and Row so the columns line up. The widths 14, 14 and 12 in the
    /// headings must likewise match the PadLeft calls in the formatters. A longer label is not cut
    /// but pushes its row to the right.
    /// </summary>
    private const int LabelWidth = 44;

    private static void Write(TextWriter output, string source, DeckRules rules, CardPayout expected, DealtEconomy dealt, int seed)
    {
        var real = dealt.PerCard;
        var sequence = rules.winSequence;
        output.WriteLine($"deck: {source}");
        output.WriteLine($"{dealt.Cards:N0} cards dealt to one player, {rules.cardsPerDeck} a deck, seed {seed}; each bonus checked before it is claimed");
        output.WriteLine();
        output.WriteLine($"{"per dealt card".PadRight(LabelWidth)}{"configured",14}{"realised",14}{"difference",12}  one std. error");
        Row(output, $"tokens: main prizes (win chance {rules.tokenWinChance:0.###})", Tokens(expected.MainTokens), Tokens(real.MainTokens), Difference(real.MainTokens, expected.MainTokens));
        Row(output, "tokens: bonus tokens", Tokens(expected.BonusTokens), Tokens(real.BonusTokens), Difference(real.BonusTokens, expected.BonusTokens));
        Row(output, "tokens: all", Tokens(expected.Tokens), Tokens(real.Tokens), Difference(real.Tokens, expected.Tokens), Share(dealt.TokensStandardError, expected.Tokens));
        Row(output, $"money: win sequence ({sequence.amounts.Count} {(sequence.amounts.Count == 1 ? "win" : "wins")} in {sequence.cycleLength} cards)", Money(expected.MainMoneyMinor), Money(real.MainMoneyMinor), Difference(real.MainMoneyMinor, expected.MainMoneyMinor));
        Row(output, $"money: bonus (chance {rules.moneyBonusChance:0.###} on losing cards)", Money(expected.BonusMoneyMinor), Money(real.BonusMoneyMinor), Difference(real.BonusMoneyMinor, expected.BonusMoneyMinor));
        Row(output, "money: all", Money(expected.MoneyMinor), Money(real.MoneyMinor), Difference(real.MoneyMinor, expected.MoneyMinor), Share(dealt.MoneyStandardErrorMinor, expected.MoneyMinor));
        output.WriteLine();
        output.WriteLine($"{"cards to a cash-out".PadRight(LabelWidth)}{"configured",14}{"realised",14}  first reached at card");
        Row(output, "money: 10.00", CardsTo(DeckEconomy.MoneyCashOutMinor, expected.MoneyMinor), CardsTo(DeckEconomy.MoneyCashOutMinor, real.MoneyMinor), "", First(dealt.FirstMoneyCashOut));
        Row(output, "tokens: 5,000,000", CardsTo(DeckEconomy.TokenCashOut, expected.Tokens), CardsTo(DeckEconomy.TokenCashOut, real.Tokens), "", First(dealt.FirstTokenCashOut));
    }

    private static void Row(TextWriter output, string label, string configured, string realised, string difference, string note = "") =>
        output.WriteLine($"{label.PadRight(LabelWidth)}{configured}{realised}{difference}{(note.Length > 0 ? "  " + note : "")}".TrimEnd());

    private static string Tokens(double value) => value.ToString("N2", CultureInfo.InvariantCulture).PadLeft(14);

    /// <summary>
    /// Takes hundredths of the currency unit and keeps six decimals because a single card pays
    /// little: 0.25 becomes 0.002500.
    /// </summary>
    private static string Money(double minor) => (minor / 100).ToString("0.000000", CultureInfo.InvariantCulture).PadLeft(14);

    /// <summary>
    /// Relative to the configured value: 1.03 realised against 1.00 gives +3.00 %. A configured
    /// zero cannot be divided by, so it shows 0 when nothing was paid either, otherwise n/a.
    /// </summary>
    private static string Difference(double realised, double expected) =>
        (expected == 0 ? (realised == 0 ? "0" : "n/a") : ((realised - expected) / expected).ToString("+0.00 %;-0.00 %;0.00 %", CultureInfo.InvariantCulture)).PadLeft(12);

    /// <summary>
    /// Scaled by the configured value, like Difference, so the two can be compared directly: an
    /// error of 0.02 on 0.80 gives ±2.50 %. The empty result for zero makes Row leave the note out.
    /// </summary>
    private static string Share(double error, double expected) =>
        expected == 0 ? "" : "±" + (error / expected).ToString("0.00 %", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds up because only whole cards are dealt: a target of 1,000 at 0.3 a card takes 3,334.
    /// Both arguments must be in the same unit.
    /// </summary>
    private static string CardsTo(long target, double perCard) =>
        (perCard > 0 ? Math.Ceiling(target / perCard).ToString("N0", CultureInfo.InvariantCulture) : "never").PadLeft(14);

    private static string First(long? card) => card is { } c ? c.ToString("N0", CultureInfo.InvariantCulture) : "not in this run";
}
