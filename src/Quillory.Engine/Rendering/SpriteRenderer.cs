namespace Quillory.Engine.Rendering;

/// <summary>
/// A sprite placed in the world, centred on its transform: drawn by the <see cref="Camera2D"/>s
/// whose culling root holds it, not by the canvas. Its world size is the sprite's pixel size divided
/// by <see cref="pixelsPerUnit"/>, times the transform's scale.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }

    /// <summary>Tint, multiplied into the sprite's pixels; its alpha fades the sprite.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in hierarchy order.</summary>
    public int sortingOrder { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Sprite pixels per world unit.</summary>
    public float pixelsPerUnit { get; set; } = 100f;
}
