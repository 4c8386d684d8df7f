/*
 * Pairs each design's file name and title with a palette, a symbol and a backdrop pattern. The
 * properties build a new CardTheme on every read and draw nothing themselves. The symbol is handed
 * over as a function of Placement, so CardArt can build it once for the card face and again, at
 * another size, for the icon.
 */
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>Every card design the generator can draw.</summary>
internal sealed class CardCatalog(CardMotifs motifs)
{
    /// <summary>
    /// The fifth colour of every palette is one of these three metals, so changing one here changes
    /// each design that uses it.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex(0xFFC928);
    private static readonly Rgba Silver = Rgba.Hex(0xD9E2EC);
    private static readonly Rgba RoseGold = Rgba.Hex(0xF7A58F);

    /// <summary>
    /// The lambda supplies the two colours that the motif method needs beyond the placement.
    /// Lucky7Neon has the same file name, so CardArt gives both the same random streams; they
    /// differ in palette, symbol colours and pattern.
    /// </summary>
    public CardTheme Lucky7 => new("lucky7", "LUCKY 7",
        new(Rgba.Hex(0x5A0A1E), Rgba.Hex(0xD7263D), Rgba.Hex(0xFF8A8A), Rgba.Hex(0xFFD23F), Gold, Rgba.Hex(0x3B0612)),
        p => motifs.Lucky7(p, Rgba.Hex(0xFF4D5E), Rgba.Hex(0x9A0020)), BackdropPattern.Sparkles);

    /// <summary>The redrawn lucky 7 published on the download server: a neon night look.</summary>
    public CardTheme Lucky7Neon => new("lucky7", "LUCKY 7",
        new(Rgba.Hex(0x12043A), Rgba.Hex(0x3D1AA8), Rgba.Hex(0x7AE7FF), Rgba.Hex(0xFF3FD2), Silver, Rgba.Hex(0x0B0226)),
        p => motifs.Lucky7(p, Rgba.Hex(0x7AF0FF), Rgba.Hex(0x1C6DD0)), BackdropPattern.Stars);

    /// <summary>
    /// This motif takes a placement alone, so the method itself can be passed without a lambda.
    /// </summary>
    public CardTheme GoldRush => new("goldrush", "GOLD RUSH",
        new(Rgba.Hex(0x3A2206), Rgba.Hex(0xB8741A), Rgba.Hex(0xFFD98A), Rgba.Hex(0xFFF3C4), Gold, Rgba.Hex(0x2B1603)),
        motifs.GoldRush, BackdropPattern.Sparkles);

    public CardTheme Diamond => new("diamond", "DIAMOND",
        new(Rgba.Hex(0x06204A), Rgba.Hex(0x1C6ED6), Rgba.Hex(0x9BE8FF), Rgba.Hex(0xFFFFFF), Silver, Rgba.Hex(0x041634)),
        p => motifs.Diamond(p, Rgba.Hex(0x8FF3FF), Rgba.Hex(0x1565C0)), BackdropPattern.Diamonds);

    /// <summary>
    /// With ten characters in two words, this title is set on two lines on the card face.
    /// </summary>
    public CardTheme Cherry => new("cherry", "CHERRY POP",
        new(Rgba.Hex(0x4A0631), Rgba.Hex(0xE0357A), Rgba.Hex(0xFFB3D1), Rgba.Hex(0x7CE05A), RoseGold, Rgba.Hex(0x33031F)),
        motifs.Cherry, BackdropPattern.Dots);

    public CardTheme Clover => new("clover", "LUCKY CLOVER",
        new(Rgba.Hex(0x07331A), Rgba.Hex(0x1FA352), Rgba.Hex(0xA8F0A0), Rgba.Hex(0xFFD23F), Gold, Rgba.Hex(0x042412)),
        motifs.Clover, BackdropPattern.Hearts);

    public CardTheme Jackpot => new("jackpot", "JACKPOT",
        new(Rgba.Hex(0x2C0657), Rgba.Hex(0x8A2BE2), Rgba.Hex(0xE0B3FF), Rgba.Hex(0xFFD23F), Gold, Rgba.Hex(0x1C033A)),
        motifs.Jackpot, BackdropPattern.Stars);

    public CardTheme Crown => new("crown", "ROYAL CROWN",
        new(Rgba.Hex(0x3D0A4F), Rgba.Hex(0x9C2AA8), Rgba.Hex(0xF3B8FF), Rgba.Hex(0xFFD23F), Gold, Rgba.Hex(0x270333)),
        motifs.Crown, BackdropPattern.Diamonds);

    public CardTheme Rainbow => new("rainbow", "RAINBOW",
        new(Rgba.Hex(0x0E3B7A), Rgba.Hex(0x35A7FF), Rgba.Hex(0xC9ECFF), Rgba.Hex(0xFF5FA2), Silver, Rgba.Hex(0x082650)),
        motifs.Rainbow, BackdropPattern.Dots);

    public CardTheme Treasure => new("treasure", "TREASURE",
        new(Rgba.Hex(0x04303A), Rgba.Hex(0x0E8C9C), Rgba.Hex(0x9BF2EC), Rgba.Hex(0xFFC928), Gold, Rgba.Hex(0x021E25)),
        motifs.Treasure, BackdropPattern.Sparkles);

    /// <summary>
    /// The star's light colour repeats the fourth palette colour, 0xFFE45C, so change both to keep
    /// them matched.
    /// </summary>
    public CardTheme Starlight => new("starlight", "STARLIGHT",
        new(Rgba.Hex(0x0D0B3F), Rgba.Hex(0x3B2DB0), Rgba.Hex(0xB9B0FF), Rgba.Hex(0xFFE45C), Silver, Rgba.Hex(0x07052A)),
        p => motifs.Starlight(p, Rgba.Hex(0xFFE45C), Rgba.Hex(0xF08C00)), BackdropPattern.Stars);

    /// <summary>
    /// Nine characters, space included, keep this title on one line on the card face; one more
    /// would split it.
    /// </summary>
    public CardTheme MoneyBag => new("moneybag", "MONEY BAG",
        new(Rgba.Hex(0x0A3B1E), Rgba.Hex(0x23A455), Rgba.Hex(0xB6F5C8), Rgba.Hex(0xFFD23F), Gold, Rgba.Hex(0x052613)),
        motifs.MoneyBag, BackdropPattern.Dots);

    public CardTheme Horseshoe => new("horseshoe", "HORSESHOE",
        new(Rgba.Hex(0x3A1A05), Rgba.Hex(0xD9731F), Rgba.Hex(0xFFD0A0), Rgba.Hex(0x6FE3FF), Silver, Rgba.Hex(0x261002)),
        motifs.Horseshoe, BackdropPattern.Sparkles);

    public CardTheme Snowflake => new("snowflake", "SNOW DAY",
        new(Rgba.Hex(0x0A2A5C), Rgba.Hex(0x2F7FD6), Rgba.Hex(0xDDF3FF), Rgba.Hex(0xFFFFFF), Silver, Rgba.Hex(0x061A3D)),
        motifs.Snowflake, BackdropPattern.Snow);

    /// <summary>
    /// The title is what gets painted, while the file name feeds the random streams, so rewording
    /// the title leaves the scattered pattern as it is.
    /// </summary>
    public CardTheme Bauble => new("bauble", "FESTIVE",
        new(Rgba.Hex(0x0B3A22), Rgba.Hex(0x1F8A4C), Rgba.Hex(0xB8F0CB), Rgba.Hex(0xF0284A), Gold, Rgba.Hex(0x052414)),
        motifs.Bauble, BackdropPattern.Snow);
}
