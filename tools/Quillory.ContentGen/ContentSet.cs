/*
 * Decides which drawings go into which bundle, under what names and in what order, and has the art
 * classes draw them. BuiltIn and ServerOnly build new bundles on each call, so a caller that needs
 * the result twice should keep it. The revision strings go into the bundles themselves; the
 * versions in the text lists are checksums of the finished files. A server bundle replaces a
 * built-in one by having the same name, as "cards_classic" does.
 */
using Quillory.ContentGen.Art;
using Quillory.ContentGen.Bundles;
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen;

/// <summary>What goes into every bundle: the set built into the app and the newer set on the download server.</summary>
internal sealed class ContentSet
{
    /// <summary>
    /// Used both to name the bundle and to leave it off the lists, so the two cannot drift apart.
    /// </summary>
    public const string CurrenciesBundle = "currencies";

    private readonly CardCatalog _cards;
    private readonly CardArt _cardArt;
    private readonly CurrencyArt _currencyArt;
    private readonly UiArt _uiArt;

    public ContentSet(TextShapes text)
    {
        // The same TextShapes goes to the motifs and the art classes, so their lettering comes
        // from one font.
        _cards = new CardCatalog(new CardMotifs(text));
        _cardArt = new CardArt(text);
        _currencyArt = new CurrencyArt(text);
        _uiArt = new UiArt(text);
    }

    /// <summary>The bundles shipped inside the app, in list order.</summary>
    public IReadOnlyList<Bundle> BuiltIn() =>
    [
        Cards("cards_classic", "1", _cards.Lucky7, _cards.Cherry, _cards.Clover, _cards.Horseshoe),
        Cards("cards_lucky", "1", _cards.GoldRush, _cards.MoneyBag, _cards.Jackpot, _cards.Rainbow),
        Cards("cards_royal", "1", _cards.Diamond, _cards.Crown, _cards.Treasure, _cards.Starlight),
        Symbols(),
        Currencies(),
        Ui(),
    ];

    /// <summary>The bundles that differ on the download server: a redrawn classic set and a new festive set.</summary>
    public IReadOnlyList<Bundle> ServerOnly() =>
    [
        Cards("cards_classic", "2", _cards.Lucky7Neon, _cards.Cherry, _cards.Clover, _cards.Horseshoe),
        Cards("cards_festive", "1", _cards.Snowflake, _cards.Bauble),
    ];

    /// <summary>
    /// Adds four drawings per theme, told apart by the suffix on the theme's file name, so four
    /// themes give sixteen. File names must differ within a bundle for the entries to stay
    /// distinct.
    /// </summary>
    private Bundle Cards(string name, string revision, params CardTheme[] themes)
    {
        var bundle = new Bundle(name, revision);
        foreach (var theme in themes)
        {
            bundle.Add(theme.FileName + "_CARD", _cardArt.Face(theme))
                .Add(theme.FileName + "_BG", _cardArt.Background(theme))
                .Add(theme.FileName + "_SCRATCH", _cardArt.Scratch(theme))
                .Add(theme.FileName + "_ICON", _cardArt.Icon(theme));
        }

        return bundle;
    }

    /// <summary>
    /// Static because these drawings need neither the font nor the art objects held by the
    /// instance; names and order come from LoseMotifs.All.
    /// </summary>
    private static Bundle Symbols()
    {
        var bundle = new Bundle("symbols", "1");
        foreach (var (name, draw) in LoseMotifs.All)
        {
            bundle.Add(name, LoseMotifs.Render(draw));
        }

        return bundle;
    }

    /// <summary>
    /// Makes one coin per currency in the table. The name comes from CurrencyArt.SpriteName, so the
    /// naming rule stays in one place.
    /// </summary>
    private Bundle Currencies()
    {
        var bundle = new Bundle(CurrenciesBundle, "1");
        foreach (var (currency, symbol) in CurrencyArt.Currencies)
        {
            bundle.Add(CurrencyArt.SpriteName(currency), _currencyArt.Coin(symbol));
        }

        return bundle;
    }

    /// <summary>
    /// The two covers take their sizes from ScratchLayout, so a change of layout resizes them too.
    /// The icons are drawn here and handed over together as one atlas, while the other pictures are
    /// added singly.
    /// </summary>
    private Bundle Ui() => new Bundle("ui", "1")
        .Add("button_primary", UiArt.Button(Rgba.Hex(0x7CF06A), Rgba.Hex(0x1FA33A)))
        .Add("button_secondary", UiArt.Button(Rgba.Hex(0xC08BFF), Rgba.Hex(0x6A2BD9)))
        .Add("button_disabled", UiArt.Button(Rgba.Hex(0xD5D9E0), Rgba.Hex(0x8C94A3)))
        .Add("panel", UiArt.Panel(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xEDE3FF), Rgba.Hex(0x7B3FE4)))
        .Add("panel_dark", UiArt.Panel(Rgba.Hex(0x4B1F8C, 0.94f), Rgba.Hex(0x2A0E57, 0.94f), Rgba.Hex(0xFFC928)))
        .Add("scratch_cover_main", _uiArt.Cover(ScratchLayout.MainArea.W, ScratchLayout.MainArea.H, "SCRATCH!", 44))
        .Add("scratch_cover_bonus", _uiArt.Cover(ScratchLayout.BonusSlot.W, ScratchLayout.BonusSlot.H, "SCRATCH", 22))
        .AddAtlas("ui_atlas.png", [.. _uiArt.Icons.Select(i => (i.Name, i.Draw()))]);
}
