using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>One recorded draw call; only the fields that matter for its kind are set.</summary>
public sealed record DrawCommand
{
    public DrawKind Kind { get; init; }

    public Rect Rect { get; init; }

    public Color Color { get; init; }

    public float Radius { get; init; }

    public float Thickness { get; init; }

    public Vector2 Position { get; init; }

    public ITexture? Texture { get; init; }

    public Rect Source { get; init; }

    /// <summary>Degrees clockwise: about the rectangle's centre, or about <see cref="Pivot"/> for text.</summary>
    public float Rotation { get; init; }

    public Vector2 Pivot { get; init; }

    /// <summary>The corners of a polygon, in order.</summary>
    public IReadOnlyList<Vector2>? Points { get; init; }

    public IFont? Font { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    /// <summary>The clip in force when the call was made, or null.</summary>
    public Rect? Scissor { get; internal set; }

    public IRenderTarget? Target { get; internal set; }
}
