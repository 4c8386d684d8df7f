namespace Quillory.ContentGen.Art;

/// <summary>One card design: its artwork base name, the title on its face, colours, winning symbol and backdrop pattern.</summary>
internal sealed record CardTheme(string FileName, string Title, Palette Colours, Func<Placement, Motif> Symbol, BackdropPattern Pattern);

/// <summary>The small shapes scattered over a card's backgrounds.</summary>
internal enum BackdropPattern
{
    Sparkles,
    Diamonds,
    Dots,
    Stars,
    Hearts,
    Snow,
}
