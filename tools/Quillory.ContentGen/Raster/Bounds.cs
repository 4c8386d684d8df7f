/*
 * Boxes begin inverted at Empty and widen point by point through Include or box by box through
 * Union, so the first real input replaces every side. Intersect can invert a box again, and
 * IsEmpty detects that state.
 */
using System.Numerics;

namespace Quillory.ContentGen.Raster;

/// <summary>An axis-aligned box in pixel space.</summary>
internal readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Bounds Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public static Bounds Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public static Bounds Of(IEnumerable<Vector2> points)
    {
        var b = Empty;
        foreach (var p in points)
        {
            b = b.Include(p);
        }

        return b;
    }

    /// <summary>
    /// The comparisons are strict, so a box around a single point, with no width or height, is not
    /// empty.
    /// </summary>
    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    public Bounds Include(Vector2 p) =>
        new(Math.Min(MinX, p.X), Math.Min(MinY, p.Y), Math.Max(MaxX, p.X), Math.Max(MaxY, p.Y));

    public Bounds Union(Bounds o) =>
        new(Math.Min(MinX, o.MinX), Math.Min(MinY, o.MinY), Math.Max(MaxX, o.MaxX), Math.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that do not overlap give an inverted result: X ranges 0..2 and 5..8 give MinX 5 and
    /// MaxX 2.
    /// </summary>
    public Bounds Intersect(Bounds o) =>
        new(Math.Max(MinX, o.MinX), Math.Max(MinY, o.MinY), Math.Min(MaxX, o.MaxX), Math.Min(MaxY, o.MaxY));

    public Bounds Inflate(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public IEnumerable<Vector2> Corners()
    {
        yield return new Vector2(MinX, MinY);
        yield return new Vector2(MaxX, MinY);
        yield return new Vector2(MaxX, MaxY);
        yield return new Vector2(MinX, MaxY);
    }
}
