using Quillory.Engine.Rendering;
using Raylib_cs;

namespace Quillory.Engine.Raylib.Rendering;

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

    /// <summary>A plain copy of the last picture drawn into the target as a layer, which is what the screen draws; null until then.</summary>
    internal RaylibTexture? Snapshot { get; set; }

    public ITexture Texture => RaylibTexture;
}
