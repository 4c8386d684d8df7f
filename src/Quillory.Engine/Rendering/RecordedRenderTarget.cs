namespace Quillory.Engine.Rendering;

/// <summary>A render target of the recording renderer.</summary>
public sealed class RecordedRenderTarget(RecordedTexture texture) : IRenderTarget
{
    public ITexture Texture { get; } = texture;
}
