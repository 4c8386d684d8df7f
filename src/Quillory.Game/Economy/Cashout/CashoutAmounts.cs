/// <summary>
/// The cash-out thresholds as the screens show them. The server checks them again and takes the amount from its own
/// wallet; these only decide what the buttons allow.
/// </summary>
public static class CashoutAmounts
{
    /// <summary>The least money balance for a cash-out, in minor units (10.00).</summary>
    public const long MinimumMoneyMinor = 1000;

    public const int TokensPerExchange = 5_000_000;

    /// <summary>What one token exchange pays, in the player's currency.</summary>
    public const int TokenPayout = 5;

    /// <summary>
    /// A balance in minor units, rounded to the nearest: the float 9.99 is 9.98999977, and a subtraction in floats
    /// would show the player "0.010000229" missing.
    /// </summary>
    public static long ToMinor(float money) => float.IsFinite(money) ? (long)Math.Round((decimal)money * 100m, MidpointRounding.AwayFromZero) : 0;

    /// <summary>What the money balance lacks for a cash-out, in minor units; 0 when it is enough.</summary>
    public static long MissingMoneyMinor(float money) => Math.Max(0, MinimumMoneyMinor - ToMinor(money));

    /// <summary>An amount in minor units as money text without a symbol: 1 → "0.01", 250 → "2.50".</summary>
    public static string MoneyText(long minor) => (minor / 100m).ToString("N2", DisplayFormat.Culture);

    /// <summary>Tokens the balance lacks for an exchange; 0 when it is enough.</summary>
    public static int MissingTokens(int tokens) => Math.Max(0, TokensPerExchange - tokens);
}
