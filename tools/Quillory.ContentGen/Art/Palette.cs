namespace Quillory.ContentGen.Art;

/// <summary>The colours one artwork theme is painted with.</summary>
/// <param name="Deep">darkest tone: backdrop edges, deep shadows</param>
/// <param name="Base">the theme's main colour</param>
/// <param name="Light">highlights and pattern</param>
/// <param name="Accent">a contrasting colour for details</param>
/// <param name="Frame">the metal of frames and borders</param>
/// <param name="Ink">outlines around motifs and titles</param>
internal sealed record Palette(Raster.Rgba Deep, Raster.Rgba Base, Raster.Rgba Light, Raster.Rgba Accent, Raster.Rgba Frame, Raster.Rgba Ink);
