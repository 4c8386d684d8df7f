using Quillory.Engine.Rendering;
using Raylib_cs;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>A GPU texture created by <see cref="RaylibGraphics"/>.</summary>
public sealed class RaylibTexture : ITexture
{
    internal RaylibTexture(Texture2D native, bool storedBottomUp)
    {
        Native = native;
        StoredBottomUp = storedBottomUp;
    }

    internal Texture2D Native { get; }

    /// <summary>Render-target textures hold their rows bottom-up (OpenGL order) and are drawn flipped.</summary>
    internal bool StoredBottomUp { get; }

    internal bool Released { get; set; }

    public int Width => Native.Width;
    public int Height => Native.Height;
}

/// <summary>An off-screen surface created by <see cref="RaylibGraphics"/>.</summary>
public sealed class RaylibRenderTarget : IRenderTarget
{
    internal RaylibRenderTarget(RenderTexture2D native)
    {
        Native = native;
        RaylibTexture = new RaylibTexture(native.Texture, storedBottomUp: true);
    }

    internal RenderTexture2D Native { get; }
    internal RaylibTexture RaylibTexture { get; }

    public ITexture Texture => RaylibTexture;
}
