using Quillory.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Text;

/// <summary>
/// Loads a TTF the way raylib's LoadFontEx does, but keeps the glyph atlas as one alpha channel. raylib's atlas is
/// grey and alpha with the grey always white, so half of each 2048×1024 texture is constant; the single channel is
/// read as white with alpha through the texture's swizzle. Needs a window.
/// </summary>
internal static unsafe class AlphaAtlasFont
{
    private const int GlyphPadding = 4;
    private const int GlTexture2D = 0x0DE1;
    private const int GlSwizzleR = 0x8E42;
    private const int GlSwizzleG = 0x8E43;
    private const int GlSwizzleB = 0x8E44;
    private const int GlSwizzleA = 0x8E45;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    /// <summary>
    /// The font, or null when the file is missing or unreadable, the atlas is not the grey-and-alpha one expected,
    /// or the GL entry point for the swizzle is missing.
    /// </summary>
    public static Font? Load(string ttfPath, int baseSize, int[] codepoints) =>
        Prepare(ttfPath, baseSize, codepoints) is { } prepared ? Upload(prepared) : null;

    /// <summary>
    /// The glyphs rasterised and packed into the alpha atlas, in memory: no window needed, so it can run on another
    /// thread while the window opens. Null when the file is missing or unreadable or the atlas is not as expected.
    /// </summary>
    public static PreparedAtlas? Prepare(string ttfPath, int baseSize, int[] codepoints)
    {
        if (ReadFile(ttfPath) is not { } data)
            return null;
        GlyphInfo* glyphs;
        fixed (byte* dataPtr = data)
        fixed (int* codepointPtr = codepoints)
            glyphs = Rl.LoadFontData(dataPtr, data.Length, baseSize, codepointPtr, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        var prepared = new PreparedAtlas(glyphs, recs, atlas, baseSize, codepoints.Length);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            prepared.Dispose();
            return null;
        }
        KeepAlphaOnly(ref prepared.Atlas);
        // The mipmap chain is made here, off the window's thread: the GPU's own first mipmap generation on a
        // software renderer costs about 0.1 s of start-up for its shader compile.
        fixed (Image* image = &prepared.Atlas)
            Rl.ImageMipmaps(image);
        return prepared;
    }

    /// <summary>Makes the prepared atlas a texture of the open window; the font then owns the glyphs. Null as <see cref="Load"/>.</summary>
    public static Font? Upload(PreparedAtlas prepared)
    {
        var texParameteri = (delegate* unmanaged<int, int, int, void>)GladExports.Find("glTexParameteri");
        var texture = texParameteri == null ? default : Rl.LoadTextureFromImage(prepared.Atlas);
        if (texture.Id == 0)
        {
            prepared.Dispose();
            return null;
        }
        Rlgl.EnableTexture(texture.Id);
        texParameteri(GlTexture2D, GlSwizzleR, GlOne);
        texParameteri(GlTexture2D, GlSwizzleG, GlOne);
        texParameteri(GlTexture2D, GlSwizzleB, GlOne);
        texParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Rlgl.DisableTexture();
        var font = new Font
        {
            BaseSize = prepared.BaseSize,
            GlyphCount = prepared.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        prepared.HandOver();
        return font;
    }

    /// <summary>Packs the alpha bytes of a grey-and-alpha atlas into its first half, in place, as a grey image.</summary>
    private static void KeepAlphaOnly(ref Image atlas)
    {
        var pixels = (byte*)atlas.Data;
        var count = atlas.Width * atlas.Height;
        for (var i = 0; i < count; i++)
            pixels[i] = pixels[2 * i + 1];
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>glTexParameteri as raylib's GL loader resolved it for the open window.</summary>
}

/// <summary>A font's glyphs and alpha atlas in memory, not yet on the GPU; freed on dispose unless uploaded.</summary>
internal sealed unsafe class PreparedAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int baseSize, int glyphCount) : IDisposable
{
    public Image Atlas = atlas;

    public GlyphInfo* Glyphs { get; private set; } = glyphs;

    public Rectangle* Recs { get; private set; } = recs;

    public int BaseSize { get; } = baseSize;

    public int GlyphCount { get; } = glyphCount;

    /// <summary>The font now owns the glyphs and rectangles; the atlas image is no longer needed.</summary>
    public void HandOver()
    {
        Glyphs = null;
        Recs = null;
        Dispose();
    }

    public void Dispose()
    {
        if (Atlas.Data != null)
            Rl.UnloadImage(Atlas);
        Atlas = default;
        if (Glyphs != null)
            Rl.UnloadFontData(Glyphs, GlyphCount);
        if (Recs != null)
            Rl.MemFree(Recs);
        Glyphs = null;
        Recs = null;
    }
}
