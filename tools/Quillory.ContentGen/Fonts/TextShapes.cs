/*
 * Line sets glyph outlines side by side in font units, measures their ink, and only then scales
 * and moves the whole line into pixels. Centring therefore follows the visible ink, not the
 * advance widths.
 */
using System.Globalization;
using System.Numerics;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Fonts;

/// <summary>Lays a line of text out as one filled shape, centred on a point.</summary>
internal sealed class TextShapes(TrueTypeFont font)
{
    /// <summary>The text at the given cap height in pixels, its ink centred on the point, with extra spacing between letters.</summary>
    public Shape Line(string text, Vector2 centre, float capHeight, float spacing = 0f, float maxWidth = float.MaxValue)
    {
        var contours = new List<Vector2[]>();
        float pen = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        var codepoints = new List<int>();
        while (elements.MoveNext())
        {
            // Each text element gives one code point, its first; a surrogate pair counts as one.
            codepoints.Add(char.ConvertToUtf32((string)elements.Current, 0));
        }

        var capUnits = CapUnits();
        foreach (var cp in codepoints)
        {
            if (!font.HasGlyph(cp) && cp != ' ')
            {
                throw new ArgumentException($"the font has no glyph for U+{cp:X4}", nameof(text));
            }

            var x = pen;
            // Negating y turns the font's upward axis into the downward one used for drawing.
            contours.AddRange(font.Outline(cp).Select(c => c.Select(p => new Vector2(p.X + x, -p.Y)).ToArray()));
            // Spacing is a fraction of the cap height: 0.1 with 700-unit capitals adds 70 units.
            pen += font.Advance(cp) + spacing * capUnits;
        }

        var ink = Bounds.Of(contours.SelectMany(c => c));
        if (ink.IsEmpty)
        {
            return new PolygonShape();
        }

        var scale = capHeight / capUnits;
        // Too wide a line shrinks as a whole: cap height 70 over 700 units gives 0.1, but 5000
        // units of ink in a maxWidth of 400 lower it to 0.08, making capitals 56 pixels high.
        scale = Math.Min(scale, maxWidth / (ink.MaxX - ink.MinX));
        var inkCentre = new Vector2((ink.MinX + ink.MaxX) / 2, (ink.MinY + ink.MaxY) / 2);
        return new PolygonShape([.. contours.Select(c => c.Select(p => (p - inkCentre) * scale + centre).ToArray())]);
    }

    /// <summary>
    /// Measures the outline of 'H', or assumes 0.7 of the em square if the font draws nothing for
    /// it.
    /// </summary>
    private float CapUnits()
    {
        var h = Bounds.Of(font.Outline('H').SelectMany(c => c));
        return h.IsEmpty ? font.UnitsPerEm * 0.7f : h.MaxY - h.MinY;
    }
}
