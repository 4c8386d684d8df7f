using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>
/// Copies what was drawn into a render target into a plain texture of its own size, which the screen then samples.
/// On Mesa's software renderer, a frame that samples a render target's texture and then any other texture is
/// rasterised in two passes, each waking all of its threads; a plain texture holding the same pixels is not.
/// </summary>
internal static unsafe class LayerSnapshot
{
    private const int GlTexture2D = 0x0DE1;

    // Looked up at the first copy, once the window's GL is loaded.
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> _copyTexSubImage2D;

    /// <summary>
    /// Copies the bound target's pixels into its snapshot, made on first use; the target must be the framebuffer
    /// being drawn and its batch flushed. Does nothing when the GL lacks the copy.
    /// </summary>
    public static void Take(RaylibRenderTarget target)
    {
        if (_copyTexSubImage2D == null)
            _copyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GladExports.Find("glCopyTexSubImage2D");
        if (_copyTexSubImage2D == null)
            return;
        var width = target.RaylibTexture.Width;
        var height = target.RaylibTexture.Height;
        if (target.Snapshot is null)
        {
            var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
                return;
            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            // The copy keeps the framebuffer's rows in their order, bottom-up like the target's own texture.
            target.Snapshot = new RaylibTexture(texture, storedBottomUp: true);
        }
        Rlgl.EnableTexture(target.Snapshot.Native.Id);
        _copyTexSubImage2D(GlTexture2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
    }
}
