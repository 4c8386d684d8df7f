/*
 * Turns a currency symbol into a glyph shape and has CoinArt paint it on a new 96-pixel canvas,
 * with the list of offered currencies and their sprite names alongside.
 */
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>The purple currency coins, one per offered currency, named after the currency.</summary>
internal sealed class CurrencyArt(TextShapes text)
{
    public const int Size = 96;

    public static IReadOnlyList<(string Currency, string Symbol)> Currencies { get; } =
    [
        ("GBP", "£"),
        ("USD", "$"),
        ("EUR", "€"),
        ("INR", "₹"),
        ("NGN", "₦"),
        ("PHP", "₱"),
    ];

    /// <summary>
    /// The code is kept as given and only gets a suffix, so GBP becomes GBP_purple.
    /// </summary>
    public static string SpriteName(string currency) => currency + "_purple";

    public Canvas Coin(string symbol)
    {
        var c = new Canvas(Size, Size);
        var glyph = text.Line(symbol, c.Centre, 34, maxWidth: 40);
        CoinArt.Paint(c, c.Centre, 42, CoinArt.Purple, glyph);
        return c;
    }
}
