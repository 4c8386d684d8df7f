namespace Quillory.Engine.Rendering;

/// <summary>An off-screen surface that can be drawn into and then drawn as a texture.</summary>
public interface IRenderTarget
{
    ITexture Texture { get; }
}
