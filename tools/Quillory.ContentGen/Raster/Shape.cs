/*
 * Primitives compute how far a point lies from their edge, and the combining shapes wrap others
 * and rework their answers, so a query on the outermost shape passes down to the primitives.
 * Bounds are built up the same way and decide which pixels a canvas visits; a box that is too
 * small would cut the shape off. Distance changes no state, which lets the canvas query one shape
 * from several threads at once.
 */
using System.Numerics;

namespace Quillory.ContentGen.Raster;

/// <summary>
/// A region given by its signed distance in pixels (negative inside). The distance makes
/// anti-aliasing, strokes, glows and soft shadows all one operation.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);

    /// <summary>A box that holds every point with a negative distance.</summary>
    public abstract Bounds Bounds { get; }

    public Shape Grow(float by) => new GrownShape(this, by);

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    public Shape Minus(Shape cut) => new SubtractShape(this, cut);

    public Shape Within(Shape clip) => new IntersectShape(this, clip);

    /// <summary>
    /// Positive angles turn clockwise on screen, since y grows downward.
    /// </summary>
    public Shape Rotated(float radians, Vector2 about) => new TransformedShape(this, about, radians, 1f, Vector2.Zero);

    public Shape Moved(Vector2 by) => new TransformedShape(this, Vector2.Zero, 0f, 1f, by);

    /// <summary>
    /// A single part comes back unwrapped. With no parts the union has empty bounds and a distance
    /// of float.MaxValue everywhere.
    /// </summary>
    public static Shape Union(params Shape[] parts) => parts.Length == 1 ? parts[0] : new UnionShape(parts);
}

internal sealed class CircleShape(Vector2 centre, float radius) : Shape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;

    public override Bounds Bounds => Bounds.Around(centre, radius, radius);
}

internal sealed class EllipseShape(Vector2 centre, float rx, float ry) : Shape
{
    public override float Distance(Vector2 p)
    {
        // A close approximation of the true distance, exact on the outline, which is all coverage needs.
        var q = p - centre;
        // k0 is 1 on the outline and less inside; dividing by k1 turns it into pixels. With radii
        // 20 and 10, the point 30 right of the centre has k0 = 1.5 and k1 = 0.075, which gives 10.
        var k0 = new Vector2(q.X / rx, q.Y / ry).Length();
        var k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
        // At the centre k1 is 0, so the smaller radius is returned as the depth instead of
        // dividing.
        return k1 < 1e-6f ? -Math.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    public override Bounds Bounds => Bounds.Around(centre, rx, ry);
}

internal sealed class RoundedRectShape(float x, float y, float width, float height, float radius) : Shape
{
    private readonly Vector2 _centre = new(x + width / 2, y + height / 2);
    private readonly Vector2 _half = new(width / 2, height / 2);
    /// <summary>
    /// Capped at half the shorter side so the corner arcs cannot overlap; a larger request gives a
    /// pill.
    /// </summary>
    private readonly float _radius = Math.Min(radius, Math.Min(width, height) / 2);

    public override float Distance(Vector2 p)
    {
        // Abs folds the four corners onto one, and q is then measured from that corner arc's
        // centre. For a 40 by 20 box with radius 5, a point 23 right of the centre has q = (8, -5)
        // and distance 8 - 5 = 3.
        var q = Vector2.Abs(p - _centre) - _half + new Vector2(_radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - _radius;
    }

    public override Bounds Bounds => Bounds.Around(_centre, _half.X, _half.Y);
}

/// <summary>A thick polyline with round joins and caps.</summary>
internal sealed class StrokeShape(IReadOnlyList<Vector2> points, float width) : Shape
{
    /// <summary>
    /// Copied, so later changes to the caller's list do not alter the stroke.
    /// </summary>
    private readonly Vector2[] _points = [.. points];

    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        // One point has no segment and is drawn as a dot. An empty list leaves best at
        // float.MaxValue and covers nothing.
        if (_points.Length == 1)
        {
            best = Vector2.Distance(p, _points[0]);
        }

        for (var i = 1; i < _points.Length; i++)
        {
            best = Math.Min(best, Geometry.SegmentDistance(p, _points[i - 1], _points[i]));
        }

        return best - width / 2;
    }

    public override Bounds Bounds => Bounds.Of(_points).Inflate(width / 2);
}

/// <summary>Closed outlines filled by the non-zero winding rule, so holes and overlaps both work.</summary>
internal sealed class PolygonShape : Shape
{
    private readonly Vector2[][] _contours;

    public PolygonShape(params Vector2[][] contours)
    {
        // Fewer than three points enclose no area. Dropping them also guarantees that contour[^1]
        // in Distance exists.
        _contours = [.. contours.Where(c => c.Length >= 3)];
        Bounds = Bounds.Of(_contours.SelectMany(c => c));
    }

    public PolygonShape(IEnumerable<Vector2> points)
        : this([.. points])
    {
    }

    public override Bounds Bounds { get; }

    public static PolygonShape Of(params Vector2[] points) => new([points]);

    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        var winding = 0;
        foreach (var contour in _contours)
        {
            // Starting from the last point makes the first edge the one that closes the contour.
            var a = contour[^1];
            foreach (var b in contour)
            {
                best = Math.Min(best, Geometry.SegmentDistanceSquared(p, a, b));
                // Counts edges that cross the horizontal line through p at a larger X, plus one
                // for growing Y and minus one for falling Y. One end of each edge is inclusive and
                // the other exclusive, so a vertex level with p is not counted twice.
                if (a.Y <= p.Y)
                {
                    if (b.Y > p.Y && Geometry.Cross(b - a, p - a) > 0)
                    {
                        winding++;
                    }
                }
                else if (b.Y <= p.Y && Geometry.Cross(b - a, p - a) < 0)
                {
                    winding--;
                }

                a = b;
            }
        }

        var d = MathF.Sqrt(best);
        // Two overlapping contours wound the same way total 2 and stay filled, while a hole wound
        // against its surround totals 1 - 1 = 0 and is outside.
        return winding != 0 ? -d : d;
    }
}

internal sealed class UnionShape(Shape[] parts) : Shape
{
    public override float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var part in parts)
        {
            var b = part.Bounds;
            // Far from a part's box, the box distance is a safe lower bound; skip the exact test.
            var dx = Math.Max(Math.Max(b.MinX - p.X, p.X - b.MaxX), 0f);
            var dy = Math.Max(Math.Max(b.MinY - p.Y, p.Y - b.MaxY), 0f);
            // Once p is inside a part, best is negative and its square no longer limits anything,
            // so the remaining parts are all measured to find the deepest.
            if (dx * dx + dy * dy >= best * best && best > 0)
            {
                continue;
            }

            best = Math.Min(best, part.Distance(p));
        }

        return best;
    }

    /// <summary>
    /// Computed once at construction, because folding over all the parts for each query would be
    /// costly when unions nest.
    /// </summary>
    public override Bounds Bounds { get; } = parts.Aggregate(Bounds.Empty, (b, s) => b.Union(s.Bounds));
}

internal sealed class SubtractShape(Shape shape, Shape cut) : Shape
{
    /// <summary>
    /// Negating the cut's distance swaps its inside and outside. A point 4 deep in the shape and 1
    /// deep in the cut gets max(-4, 1) = 1, so it is outside.
    /// </summary>
    public override float Distance(Vector2 p) => Math.Max(shape.Distance(p), -cut.Distance(p));

    public override Bounds Bounds => shape.Bounds;
}

internal sealed class IntersectShape(Shape shape, Shape clip) : Shape
{
    public override float Distance(Vector2 p) => Math.Max(shape.Distance(p), clip.Distance(p));

    /// <summary>
    /// If the two boxes do not meet, this box is inverted and the canvas paints nothing.
    /// </summary>
    public override Bounds Bounds => shape.Bounds.Intersect(clip.Bounds);
}

internal sealed class GrownShape(Shape shape, float by) : Shape
{
    public override float Distance(Vector2 p) => shape.Distance(p) - by;

    /// <summary>
    /// Shrinking keeps the original box, which is larger than needed but still holds every inside
    /// point.
    /// </summary>
    public override Bounds Bounds => shape.Bounds.Inflate(Math.Max(by, 0f));
}

internal sealed class OutlineShape(Shape shape, float width) : Shape
{
    /// <summary>
    /// Abs makes both sides of the outline positive, so width 4 fills distances from -2 to 2.
    /// </summary>
    public override float Distance(Vector2 p) => Math.Abs(shape.Distance(p)) - width / 2;

    public override Bounds Bounds => shape.Bounds.Inflate(width / 2);
}

/// <summary>Rotation and uniform scale about a pivot, then a move.</summary>
internal sealed class TransformedShape(Shape shape, Vector2 pivot, float radians, float scale, Vector2 move) : Shape
{
    private readonly float _cos = MathF.Cos(radians);
    private readonly float _sin = MathF.Sin(radians);

    public override float Distance(Vector2 p)
    {
        // Undoes the transform in reverse, taking off the move, the scale and the rotation, so the
        // inner shape is asked in its own coordinates. The answer is multiplied by scale to be in
        // outer pixels again.
        var q = (p - move - pivot) / scale;
        var local = new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos) + pivot;
        return shape.Distance(local) * scale;
    }

    /// <summary>
    /// Boxes the four transformed corners, which may be loose: a 10 by 10 box turned 45 degrees
    /// becomes about 14.1 wide.
    /// </summary>
    public override Bounds Bounds => Bounds.Of(shape.Bounds.Corners().Select(Forward));

    /// <summary>
    /// The inverse of the mapping in Distance; change both together, or the bounds no longer match
    /// the shape.
    /// </summary>
    private Vector2 Forward(Vector2 p)
    {
        var q = p - pivot;
        return new Vector2(q.X * _cos - q.Y * _sin, q.X * _sin + q.Y * _cos) * scale + pivot + move;
    }
}

/// <summary>Equal wedges radiating from a point without end, every other one filled.</summary>
internal sealed class RaysShape(Vector2 centre, int rays, float turn) : Shape
{
    public override float Distance(Vector2 p)
    {
        var q = p - centre;
        var r = q.Length();
        // Filled and bare wedges alternate, so 12 rays make 24 wedges of 15 degrees.
        var wedge = MathF.PI / rays;
        var angle = MathF.Atan2(q.Y, q.X) - turn;
        var phase = angle / wedge;
        var index = MathF.Floor(phase);
        var within = (phase - index) * wedge;
        var toEdge = MathF.Min(within, wedge - within);
        // The distance to a straight edge is r times the sine of the angle to it. Beyond a quarter
        // turn the nearest point of the edge is the centre itself, and the cap then gives r.
        var d = r * MathF.Sin(MathF.Min(toEdge, MathF.PI / 2));
        // The low bit also gives the right parity for negative indexes, and as the wedge count is
        // even, the pattern continues across the jump in Atan2.
        var inside = ((long)index & 1) == 0;
        return inside ? -d : d;
    }

    /// <summary>
    /// Large enough to act as unlimited, so Within leaves just the clip's box.
    /// </summary>
    public override Bounds Bounds => new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);
}
