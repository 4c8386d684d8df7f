namespace Quillory.Engine.Content;

/// <summary>A rectangle of whole pixels (or mask cells); y grows downwards.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;
    public bool IsEmpty => width <= 0 || height <= 0;

    public static PixelRect Empty => default;

    /// <summary>The smallest rectangle holding both; an empty side is ignored.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        var left = Math.Min(x, other.x);
        var top = Math.Min(y, other.y);
        return new PixelRect(left, top, Math.Max(xMax, other.xMax) - left, Math.Max(yMax, other.yMax) - top);
    }

    public bool Contains(PixelRect inner) =>
        inner.x >= x && inner.y >= y && inner.xMax <= xMax && inner.yMax <= yMax;
}
