using Quillory.Engine.Hosting;

/// <summary>The one money formatter: every screen that shows a money amount writes it through here.</summary>
public static class UtilsScratch
{
    public const string DefaultCurrencySymbol = "£";

    private static readonly WorldLocal<Func<string>> GetCurrencySymbolSlot = new(() => static () => DefaultCurrencySymbol);
    /// <summary>
    /// Where the player's currency symbol comes from. The currency controller installs its own lookup when it
    /// starts; until then amounts carry <see cref="DefaultCurrencySymbol"/>.
    /// </summary>
    public static Func<string> getCurrencySymbol { get => GetCurrencySymbolSlot.Value; set => GetCurrencySymbolSlot.Value = value; }

    /// <summary>
    /// A whole amount without decimals, any other with two (rounded), thousands grouped with ",":
    /// 5 → "5", 1234.5 → "1,234.50", 0.25 → "0.25"; with the symbol "$", 5 → "$5". A negative amount keeps
    /// its minus ahead of the symbol: -5 → "-$5".
    /// </summary>
    public static string GetMoneyStringForFloat(float amount, bool includeCurrencySymbol)
    {
        var format = amount == MathF.Truncate(amount) ? "C0" : "C";
        return DisplayFormat.Currency(amount, format, includeCurrencySymbol ? getCurrencySymbol() : "");
    }
}
