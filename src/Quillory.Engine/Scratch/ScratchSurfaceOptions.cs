namespace Quillory.Engine.Scratch;

/// <summary>How finely a cover is measured and how wide the scratching brush is, in canvas units.</summary>
public sealed record ScratchSurfaceOptions
{
    /// <summary>Side of one mask cell; 2 gives a 270 × 480 grid over a full 540 × 960 canvas.</summary>
    public float CellSize { get; init; } = 2f;

    public float BrushRadius { get; init; } = 22f;

    /// <summary>What the cover shows where no cover sprite is set.</summary>
    public Color PlainCoverColor { get; init; } = Color.FromBytes(192, 192, 200);
}
