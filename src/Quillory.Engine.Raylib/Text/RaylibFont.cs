using System.Numerics;
using Quillory.Engine.Raylib.Rendering;
using Quillory.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Text;

/// <summary>A font loaded into a GPU atlas for drawing; measures through its <see cref="FontMetrics"/>.</summary>
public sealed class RaylibFont : IFont, IDisposable
{
    /// <summary>Glyphs are rasterised large and filtered down, so every size stays smooth.</summary>
    public const int DefaultBaseSize = 64;

    // Raylib's built-in font is drawn with a gap of a tenth of the size between glyphs.
    private const float BuiltInSpacing = 0.1f;

    private readonly Font _font;
    private readonly bool _ownsAtlas;
    private bool _disposed;

    private RaylibFont(Font font, FontMetrics metrics, bool ownsAtlas, string? path)
    {
        _font = font;
        Metrics = metrics;
        _ownsAtlas = ownsAtlas;
        SourcePath = path;
    }

    public FontMetrics Metrics { get; }

    internal Font Native => _font;

    /// <summary>The TTF the atlas came from, or null for raylib's built-in font.</summary>
    public string? SourcePath { get; }

    /// <summary>Loads a TTF with the game's codepoints; null or an unreadable file gives raylib's built-in font. Needs a window.</summary>
    public static RaylibFont Load(string? ttfPath, int baseSize = DefaultBaseSize) =>
        Load(ttfPath, ttfPath is null ? null : Prepare(ttfPath, baseSize), baseSize);

    /// <summary>The CPU half of <see cref="Load(string?, int)"/>: any thread, no window needed.</summary>
    internal static PreparedAtlas? Prepare(string ttfPath, int baseSize = DefaultBaseSize) =>
        AlphaAtlasFont.Prepare(ttfPath, baseSize, GameCodepoints.All.ToArray());

    /// <summary>Uploads what <see cref="Prepare"/> made (loading the file the plain way when it made nothing). Needs a window.</summary>
    internal static unsafe RaylibFont Load(string? ttfPath, PreparedAtlas? prepared, int baseSize = DefaultBaseSize)
    {
        if (ttfPath is not null)
        {
            var codepoints = GameCodepoints.All.ToArray();
            var font = (prepared is null ? null : AlphaAtlasFont.Upload(prepared)) ?? Rl.LoadFontEx(ttfPath, baseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id)
            {
                if (font.Texture.Mipmaps <= 1)
                    Rl.GenTextureMipmaps(ref font.Texture);
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                var glyphs = new Span<GlyphInfo>(font.Glyphs, font.GlyphCount);
                var metrics = FontMetrics.FromGlyphs(glyphs, font.BaseSize, 0f);
                ReleaseGlyphImages(glyphs);
                return new RaylibFont(font, metrics, ownsAtlas: true, ttfPath);
            }
            Rl.TraceLog(TraceLogLevel.Warning, $"FONT: '{ttfPath}' could not be loaded, using the built-in font");
        }
        var builtIn = Rl.GetFontDefault();
        var builtInMetrics = FontMetrics.FromGlyphs(new ReadOnlySpan<GlyphInfo>(builtIn.Glyphs, builtIn.GlyphCount), builtIn.BaseSize, BuiltInSpacing);
        return new RaylibFont(builtIn, builtInMetrics, ownsAtlas: false, path: null);
    }

    /// <summary>
    /// Frees each glyph's own bitmap once the atlas holds it: drawing and measuring read the atlas rectangles, and
    /// the bitmaps are megabytes kept for nothing. Unloading the font skips the emptied images.
    /// </summary>
    private static void ReleaseGlyphImages(Span<GlyphInfo> glyphs)
    {
        foreach (ref var glyph in glyphs)
        {
            Rl.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    public Vector2 Measure(string text, float fontSize) => Metrics.Measure(text, fontSize);

    public float LineHeight(float fontSize) => Metrics.LineHeight(fontSize);

    internal void Draw(string text, Vector2 position, float fontSize, Color color)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rl.DrawTextEx(_font, text, position, fontSize, Metrics.Spacing(fontSize), color.ToRaylib());
    }

    /// <summary>Draws with the top-left corner at position before turning the line by degrees about pivot.</summary>
    internal void DrawRotated(string text, Vector2 position, Vector2 pivot, float rotationDegrees, float fontSize, Color color)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rl.DrawTextPro(_font, text, pivot, pivot - position, rotationDegrees, fontSize, Metrics.Spacing(fontSize), color.ToRaylib());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_ownsAtlas)
            Rl.UnloadFont(_font);
    }
}
