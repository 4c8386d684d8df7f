using System.Runtime.InteropServices;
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
    public static Font? Load(string ttfPath, int baseSize, int[] codepoints)
    {
        var texParameteri = FindTexParameteri();
        if (texParameteri == null || ReadFile(ttfPath) is not { } data)
            return null;
        GlyphInfo* glyphs;
        fixed (byte* dataPtr = data)
        fixed (int* codepointPtr = codepoints)
            glyphs = Rl.LoadFontData(dataPtr, data.Length, baseSize, codepointPtr, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;

        Rectangle* recs;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        var texture = default(Texture2D);
        if (atlas.Data != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            KeepAlphaOnly(ref atlas);
            texture = Rl.LoadTextureFromImage(atlas);
        }
        Rl.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            Rl.MemFree(recs);
            return null;
        }
        Rlgl.EnableTexture(texture.Id);
        texParameteri(GlTexture2D, GlSwizzleR, GlOne);
        texParameteri(GlTexture2D, GlSwizzleG, GlOne);
        texParameteri(GlTexture2D, GlSwizzleB, GlOne);
        texParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Rlgl.DisableTexture();
        return new Font
        {
            BaseSize = baseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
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
    private static delegate* unmanaged<int, int, int, void> FindTexParameteri()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot))
            return null;
        return (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
    }
}
