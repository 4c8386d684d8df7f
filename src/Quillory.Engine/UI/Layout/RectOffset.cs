namespace Quillory.Engine.UI;

/// <summary>Insets of a layout's rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public static RectOffset All(float inset) => new(inset, inset, inset, inset);

    public float horizontal => left + right;

    public float vertical => top + bottom;
}
