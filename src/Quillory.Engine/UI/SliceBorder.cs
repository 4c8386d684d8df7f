namespace Quillory.Engine.UI;

/// <summary>Insets of a nine-slice sprite, in the sprite's pixels.</summary>
public readonly record struct SliceBorder(float left, float top, float right, float bottom)
{
    public static SliceBorder All(float inset) => new(inset, inset, inset, inset);
}
