/*
 * Pins the text UtilsScratch.GetMoneyStringForFloat gives for an amount. Each case runs under
 * French culture, whose decimal comma would show up if the formatting followed the current
 * culture.
 */
using System.Globalization;

namespace Quillory.Game.Tests.Economy;

public sealed class UtilsScratchTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _machineCulture = CultureInfo.CurrentCulture;

    public UtilsScratchTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

    public void Dispose()
    {
        UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
        CultureInfo.CurrentCulture = _machineCulture;
    }

    /// <summary>
    /// Decimals depend on the amount before rounding: 2.999 is not whole and gives 3.00, while 5
    /// gives 5. The minus sign goes before the symbol, and 3e9 lies beyond the range of int.
    /// </summary>
    [Theory]
    [InlineData(5f, false, null, "5")]
    [InlineData(0f, false, null, "0")]
    [InlineData(0.25f, false, null, "0.25")]
    [InlineData(1234.5f, false, null, "1,234.50")]
    [InlineData(1234567f, false, null, "1,234,567")]
    [InlineData(2.999f, false, null, "3.00")]
    [InlineData(10.004f, false, null, "10.00")]
    [InlineData(5f, true, "$", "$5")]
    [InlineData(12.5f, true, "R$", "R$12.50")]
    [InlineData(5f, true, null, "£5")]
    [InlineData(-5f, true, "$", "-$5")]
    [InlineData(-0.75f, false, null, "-0.75")]
    [InlineData(3e9f, false, null, "3,000,000,000")]
    public void Whole_amounts_have_no_decimals_others_two_and_the_symbol_comes_from_the_currency(
        float amount, bool includeCurrencySymbol, string? symbol, string expected)
    {
        if (symbol is not null)
            UtilsScratch.getCurrencySymbol = () => symbol;

        Assert.Equal(expected, UtilsScratch.GetMoneyStringForFloat(amount, includeCurrencySymbol));
    }
}
