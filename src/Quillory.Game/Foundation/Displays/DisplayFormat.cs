using System.Globalization;

/// <summary>
/// The number texts every display shows, always in one fixed layout so a player's machine settings never change
/// them: comma thousands, a decimal point, a minus before the currency sign.
/// </summary>
public static class DisplayFormat
{
    /// <summary>
    /// The invariant culture with "-£5.00" for negative amounts. Built rather than looked up: the game runs without
    /// culture data, which would cost several MB to load for three separators.
    /// </summary>
    public static readonly CultureInfo Culture = MakeCulture();

    private static CultureInfo MakeCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.CurrencyNegativePattern = 1;
        return CultureInfo.ReadOnly(culture);
    }

    /// <summary>A whole number with thousands separators: 1500 → "1,500".</summary>
    public static string Count(long value) => value.ToString("N0", Culture);

    /// <summary>A float in its shortest exact text: 12.5 → "12.5".</summary>
    public static string Plain(float value) => value.ToString(Culture);

    /// <summary>
    /// A currency amount in the culture's layout with <paramref name="symbol"/> in place of its own sign
    /// ("" for none), so a negative amount keeps its minus: -5 with "C" and "£" → "-£5.00".
    /// </summary>
    public static string Currency(float amount, string format, string symbol)
    {
        var numbers = (NumberFormatInfo)Culture.NumberFormat.Clone();
        numbers.CurrencySymbol = symbol;
        return amount.ToString(format, numbers);
    }

    /// <summary>Two decimals and thousands separators without any sign: 12.5 → "12.50", 0 → "0.00".</summary>
    public static string Money(float amount) => Currency(amount, "C", "");
}
