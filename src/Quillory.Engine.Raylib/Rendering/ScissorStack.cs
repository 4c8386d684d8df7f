namespace Quillory.Engine.Raylib.Rendering;

/// <summary>Nested clip rectangles: each push is intersected with the one around it.</summary>
internal sealed class ScissorStack
{
    private readonly Stack<Rect> _rects = new();

    public bool IsEmpty => _rects.Count == 0;

    /// <summary>The clip in force, or null when nothing is clipped.</summary>
    public Rect? Current => _rects.Count == 0 ? null : _rects.Peek();

    public Rect Push(Rect rect)
    {
        var clipped = _rects.Count == 0 ? Normalised(rect) : Intersect(_rects.Peek(), rect);
        _rects.Push(clipped);
        return clipped;
    }

    public Rect? Pop()
    {
        if (_rects.Count == 0)
            throw new InvalidOperationException("PopScissor without a matching PushScissor");
        _rects.Pop();
        return Current;
    }

    /// <summary>Whole pixels covering the rectangle, as raylib's scissor wants them.</summary>
    public static (int x, int y, int width, int height) ToPixels(Rect rect)
    {
        var x0 = (int)MathF.Floor(rect.x);
        var y0 = (int)MathF.Floor(rect.y);
        var x1 = (int)MathF.Ceiling(rect.xMax);
        var y1 = (int)MathF.Ceiling(rect.yMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        var width = MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x);
        var height = MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y);
        return new Rect(x, y, width, height);
    }

    private static Rect Normalised(Rect rect) =>
        rect with { width = MathF.Max(0f, rect.width), height = MathF.Max(0f, rect.height) };
}
