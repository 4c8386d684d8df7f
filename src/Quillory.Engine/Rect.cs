/*
 * Derives edges, centre and hit tests from a corner and a size; negative sizes are kept, as
 * Camera2D mirrors sprites with them.
 */
using System.Numerics;

namespace Quillory.Engine;

/// <summary>An axis-aligned rectangle; y grows downwards, as on screen.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Right and bottom edges are outside, so adjoining rectangles never share a point.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;

    /// <summary>
    /// Strict comparisons, so rectangles that merely touch don't overlap.
    /// </summary>
    public bool Overlaps(Rect other) =>
        other.x < xMax && other.xMax > x && other.y < yMax && other.yMax > y;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
