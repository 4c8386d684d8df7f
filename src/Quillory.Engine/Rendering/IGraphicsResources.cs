namespace Quillory.Engine.Rendering;

/// <summary>Creates and releases GPU-side resources; every Create/Load has its Release.</summary>
public interface IGraphicsResources
{
    /// <summary>A texture from tightly packed RGBA8 pixels.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces a rectangle of a texture's pixels (RGBA8, tightly packed, region-sized).</summary>
    void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    IRenderTarget CreateRenderTarget(int width, int height);

    void Release(ITexture texture);
    void Release(IRenderTarget target);

    /// <summary>The UI font; measuring works without a window.</summary>
    IFont DefaultFont { get; }
}
