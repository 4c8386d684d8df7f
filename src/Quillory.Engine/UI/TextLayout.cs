/*
 * Turns a string into measured lines. Wrap cuts it at newlines and either measures each paragraph
 * whole or passes it to WrapParagraph, which fills lines greedily word by word and has
 * LongestFittingPrefix cut up words too wide for a line. Results go into one shared list, in
 * reading order.
 */
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>One laid-out line of text and its measured width.</summary>
public readonly record struct TextLine(string text, float width);

/// <summary>Breaks text into lines: at newlines always, and at spaces (or inside an over-long word) to fit a width.</summary>
public static class TextLayout
{
    public static List<TextLine> Wrap(IFont font, string text, float fontSize, float maxWidth, bool wordWrap)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wordWrap || maxWidth <= 0f)
            {
                lines.Add(Line(font, paragraph, fontSize));
                continue;
            }
            WrapParagraph(font, paragraph, fontSize, maxWidth, lines);
        }
        return lines;
    }

    private static void WrapParagraph(IFont font, string paragraph, float fontSize, float maxWidth, List<TextLine> lines)
    {
        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            // Splitting "a  b" yields an empty middle word, so the double space survives inside a
            // line, while spaces at a line's start vanish.
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Width(font, candidate, fontSize) <= maxWidth)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
                lines.Add(Line(font, current, fontSize));
            current = word;
            // At 10 units a character and maxWidth 35, "abcdefgh" emits "abc" and "def" and leaves
            // "gh" for the next word to join. A single character stays whole even when too wide.
            while (current.Length > 1 && Width(font, current, fontSize) > maxWidth)
            {
                var fit = LongestFittingPrefix(font, current, fontSize, maxWidth);
                lines.Add(Line(font, current[..fit], fontSize));
                current = current[fit..];
            }
        }
        // An empty paragraph still adds one line of zero width, which preserves blank lines.
        lines.Add(Line(font, current, fontSize));
    }

    private static int LongestFittingPrefix(IFont font, string word, float fontSize, float maxWidth)
    {
        // Starting at 1 guarantees the caller's loop consumes something each pass.
        var fit = 1;
        while (fit < word.Length && Width(font, word[..(fit + 1)], fontSize) <= maxWidth)
            fit++;
        return fit;
    }

    private static TextLine Line(IFont font, string text, float fontSize) => new(text, Width(font, text, fontSize));

    private static float Width(IFont font, string text, float fontSize) => text.Length == 0 ? 0f : font.Measure(text, fontSize).X;
}
