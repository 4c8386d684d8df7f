using System.Numerics;
using Quillory.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Text;

/// <summary>
/// Glyph advances of a font at its base size. Measures text exactly as raylib lays it out,
/// and can be read straight from a TTF file, so measuring needs no window.
/// </summary>
public sealed class FontMetrics : IFont
{
    private const float LineHeightFactor = 1.2f;
    private const int FallbackCodepoint = '?';

    private readonly Dictionary<int, float> _advances;
    private readonly float _fallbackAdvance;
    private readonly float _spacingPerUnitSize;

    private FontMetrics(int baseSize, Dictionary<int, float> advances, float spacingPerUnitSize)
    {
        BaseSize = baseSize;
        _advances = advances;
        _spacingPerUnitSize = spacingPerUnitSize;
        _fallbackAdvance = advances.TryGetValue(FallbackCodepoint, out var advance) ? advance : baseSize / 2f;
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Whether the codepoint has its own glyph (others are drawn as '?').</summary>
    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>Reads the advances of the given codepoints from a TTF/OTF file, without a window.</summary>
    public static unsafe FontMetrics LoadTtf(string path, int baseSize, IReadOnlyList<int> codepoints)
    {
        var data = File.ReadAllBytes(path);
        var requested = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* dataPtr = data)
        fixed (int* codepointPtr = requested)
            glyphs = Rl.LoadFontData(dataPtr, data.Length, baseSize, codepointPtr, requested.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"'{path}' is not a font raylib can read");
        try
        {
            return FromGlyphs(new ReadOnlySpan<GlyphInfo>(glyphs, requested.Length), baseSize, spacingPerUnitSize: 0f);
        }
        finally
        {
            Rl.UnloadFontData(glyphs, requested.Length);
        }
    }

    /// <summary>Metrics of glyphs raylib has loaded; spacing is the extra gap between glyphs per unit of font size.</summary>
    internal static FontMetrics FromGlyphs(ReadOnlySpan<GlyphInfo> glyphs, int baseSize, float spacingPerUnitSize)
    {
        var advances = new Dictionary<int, float>(glyphs.Length);
        foreach (var glyph in glyphs)
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX;
        return new FontMetrics(baseSize, advances, spacingPerUnitSize);
    }

    /// <summary>The gap raylib adds between glyphs at this size.</summary>
    public float Spacing(float fontSize) => _spacingPerUnitSize * fontSize;

    public Vector2 Measure(string text, float fontSize)
    {
        var advance = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            advance += _advances.TryGetValue(rune.Value, out var width) ? width : _fallbackAdvance;
            count++;
        }
        if (count == 0)
            return new Vector2(0f, fontSize);
        var scale = fontSize / BaseSize;
        return new Vector2(advance * scale + (count - 1) * Spacing(fontSize), fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
