/*
 * Creates the GPU resources that the renderer draws with, and checks each one handed back to it.
 * Textures and render targets go out wrapped in this backend's own types, whose Released flag
 * marks them dead once freed. Own turns an engine texture back into its wrapper for uploads and
 * drawing, and refuses foreign or released ones. The caller gives textures and targets back
 * through Release; Dispose frees only the fonts.
 */
using Quillory.Engine.Raylib.Text;
using Quillory.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>Textures, render targets and fonts on the GPU of the open raylib window.</summary>
public sealed class RaylibGraphics : IGraphicsResources, IDisposable
{
    private readonly RaylibFont _regular;
    private readonly RaylibFont _bold;

    /// <summary>Loads the UI fonts; call once the window is open.</summary>
    public RaylibGraphics(string? regularFontPath, string? boldFontPath)
    {
        _regular = RaylibFont.Load(regularFontPath);
        // Without a bold path both fields hold the same object, which Dispose has to allow for.
        _bold = boldFontPath is null ? _regular : RaylibFont.Load(boldFontPath);
    }

    /// <summary>Uploads fonts rasterised beforehand (<see cref="PreparedFonts"/>); call once the window is open.</summary>
    public RaylibGraphics(PreparedFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        // Taking an atlas empties its slot, so disposing the PreparedFonts later does not free it;
        // a second RaylibGraphics built from the same instance would be passed null.
        _regular = RaylibFont.Load(fonts.RegularPath, fonts.TakeRegular());
        _bold = fonts.BoldPath is null ? _regular : RaylibFont.Load(fonts.BoldPath, fonts.TakeBold());
    }

    public IFont DefaultFont => _regular;

    /// <summary>The bold face of the UI font (the regular one when no bold face is installed).</summary>
    public IFont BoldFont => _bold;

    public unsafe ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive");
        // Must come before the upload, which reads through a raw pointer and would run past the
        // end of a short span.
        CheckPixelCount(width, height, rgba);
        Texture2D native;
        // The GPU copies straight from the caller's pixels: no blank image to allocate, fill and upload first.
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            native = Rl.LoadTextureFromImage(image);
        }
        if (native.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}x{height} texture");
        Smooth(native);
        return new RaylibTexture(native, storedBottomUp: false);
    }

    public void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var target = Own(texture);
        // Its rows are stored bottom-up, while uploaded pixels are top-down.
        if (target.StoredBottomUp)
            throw new ArgumentException("A render target's texture is drawn into, not uploaded to", nameof(texture));
        // The region must lie wholly inside: in a 64-wide texture, x 60 with width 4 passes and
        // width 5 throws.
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > target.Width || y + height > target.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Region {x},{y} {width}x{height} is outside the {target.Width}x{target.Height} texture");
        CheckPixelCount(width, height, rgba);
        Rl.UpdateTextureRec(target.Native, new Rectangle(x, y, width, height), rgba);
    }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target size {width}x{height} must be positive");
        var native = ColourRenderTexture.Load(width, height);
        // ColourRenderTexture.Load returns a default struct, id 0, when it fails.
        if (native.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}x{height} render target");
        Smooth(native.Texture);
        return new RaylibRenderTarget(native);
    }

    public void Release(ITexture texture)
    {
        if (texture is not RaylibTexture owned)
            throw new ArgumentException("Not a texture of this backend", nameof(texture));
        // The target's framebuffer and snapshot go with this texture, so they are freed together
        // by the other overload.
        if (owned.StoredBottomUp)
            throw new ArgumentException("Release the render target, not its texture", nameof(texture));
        // Native still holds the old id after unloading, so this flag is what makes a second
        // release harmless.
        if (owned.Released)
            return;
        owned.Released = true;
        Rl.UnloadTexture(owned.Native);
    }

    public void Release(IRenderTarget target)
    {
        if (target is not RaylibRenderTarget owned)
            throw new ArgumentException("Not a render target of this backend", nameof(target));
        if (owned.RaylibTexture.Released)
            return;
        // A target has no flag of its own: its texture's flag stands for both, so Own rejects the
        // texture and BeginRenderTarget the target.
        owned.RaylibTexture.Released = true;
        Rl.UnloadRenderTexture(owned.Native);
        // The snapshot is a separate texture, not attached to the framebuffer, so unloading the
        // target leaves it behind. It exists only if a layer was copied.
        if (owned.Snapshot is { } snapshot)
        {
            snapshot.Released = true;
            Rl.UnloadTexture(snapshot.Native);
        }
    }

    public void Dispose()
    {
        // A shared font is disposed once, through the regular field.
        if (!ReferenceEquals(_bold, _regular))
            _bold.Dispose();
        _regular.Dispose();
    }

    internal static RaylibTexture Own(ITexture texture)
    {
        if (texture is not RaylibTexture owned)
            throw new ArgumentException("Not a texture of this backend", nameof(texture));
        ObjectDisposedException.ThrowIf(owned.Released, owned);
        return owned;
    }

    /// <summary>Bilinear, and clamped at the edges: raylib's default wrap would bleed the far edge into a sprite's border.</summary>
    private static void Smooth(Texture2D texture)
    {
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private static void CheckPixelCount(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes a pixel with no row padding, and an exact match: 2x3 needs 24 bytes, and a
        // longer span is refused too.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
    }
}
