namespace Quillory.Engine.Rendering;

/// <summary>A texture owned by the graphics backend.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}
