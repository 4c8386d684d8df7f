using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>What a graphic needs to draw itself this frame.</summary>
public readonly struct DrawContext(IRenderer renderer, IGraphicsResources graphics, Rect rect, float alpha, float rotation = 0f)
{
    public IRenderer renderer { get; } = renderer;

    public IGraphicsResources graphics { get; } = graphics;

    /// <summary>The graphic's rectangle in canvas units, before its rotation (which turns it about its centre).</summary>
    public Rect rect { get; } = rect;

    /// <summary>Degrees clockwise about the rectangle's centre, the sum of the rotations up the hierarchy.</summary>
    public float rotation { get; } = rotation;

    /// <summary>Product of the enclosing canvas groups' alpha.</summary>
    public float alpha { get; } = alpha;

    /// <summary>A colour with the group alpha applied.</summary>
    public Color Fade(Color color) => color.WithAlpha(color.a * alpha);
}
