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
