/*
 * Builds shapes and paints from coordinates in a motif's design space, so that motif code never
 * handles pixels itself. Positions go through Placement.P, which scales and adds the centre, and
 * lengths through Placement.S, which only scales. The results are already in pixels, so a shape
 * must not be mapped a second time when it is combined, rotated or painted.
 */
using System.Numerics;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>Shape and paint builders in a motif's design space.</summary>
internal static class Kit
{
    public static Shape Circle(Placement at, float x, float y, float r) => new CircleShape(at.P(x, y), at.S(r));

    public static Shape Ellipse(Placement at, float x, float y, float rx, float ry) => new EllipseShape(at.P(x, y), at.S(rx), at.S(ry));

    /// <summary>
    /// Here x and y are the top-left corner, unlike Circle and Ellipse, which take their centre.
    /// </summary>
    public static Shape Box(Placement at, float x, float y, float w, float h, float r) =>
        new RoundedRectShape(at.P(x, y).X, at.P(x, y).Y, at.S(w), at.S(h), at.S(r));

    public static Shape Poly(Placement at, params (float X, float Y)[] points) =>
        new PolygonShape(points.Select(p => at.P(p.X, p.Y)));

    public static Shape Line(Placement at, float width, params (float X, float Y)[] points) =>
        new StrokeShape([.. points.Select(p => at.P(p.X, p.Y))], at.S(width));

    public static Shape Curve(Placement at, float width, (float X, float Y) a, (float X, float Y) control, (float X, float Y) b) =>
        new StrokeShape(Geometry.Quadratic(at.P(a.X, a.Y), at.P(control.X, control.Y), at.P(b.X, b.Y)), at.S(width));

    /// <summary>A thick ring segment between two angles (radians, clockwise on screen from +x).</summary>
    public static Shape Band(Placement at, float x, float y, float radius, float thickness, float from, float to)
    {
        var c = at.P(x, y);
        var outer = Geometry.Arc(c, at.S(radius + thickness / 2), from, to);
        // The inner arc runs backwards, from the end angle to the start, so that the joined points
        // trace one closed outline. Running both arcs the same way would make the polygon cross
        // itself.
        var inner = Geometry.Arc(c, at.S(radius - thickness / 2), to, from);
        return new PolygonShape([.. outer, .. inner]);
    }

    public static Shape Star(Placement at, float x, float y, float outer, float inner, int points, float turn = 0f) =>
        new PolygonShape(Geometry.Star(at.P(x, y), at.S(outer), at.S(inner), points, turn));

    /// <summary>A four-point twinkle.</summary>
    public static Shape Sparkle(Placement at, float x, float y, float r) => Star(at, x, y, r, r * 0.28f, 4);

    /// <summary>
    /// The shape is in pixels but the pivot is in design units. Left out, the pivot is the motif's
    /// centre, so a part placed off centre swings around it instead of turning on the spot.
    /// </summary>
    public static Shape Rotate(Placement at, Shape shape, float degrees, float x = 0f, float y = 0f) =>
        shape.Rotated(degrees * MathF.PI / 180f, at.P(x, y));

    public static Paint Vertical(Placement at, float top, float bottom, Rgba a, Rgba b) =>
        new LinearGradient(at.P(0, top), at.P(0, bottom), a, b);

    public static Paint Vertical(Placement at, float top, float bottom, params (float At, Rgba Colour)[] stops) =>
        new LinearGradient(at.P(0, top), at.P(0, bottom), new GradientStops(stops));

    /// <summary>A lit sphere look: bright toward the upper left.</summary>
    public static Paint Ball(Placement at, float x, float y, float r, Rgba light, Rgba dark) =>
        new RadialGradient(at.P(x - r * 0.35f, y - r * 0.4f), at.S(r * 1.5f), new GradientStops((0f, light.Shade(0.35f)), (0.35f, light), (1f, dark)));

    /// <summary>
    /// Scales without adding the centre, so the result is a distance to move by, not a position.
    /// </summary>
    public static Vector2 Offset(Placement at, float x, float y) => new(at.S(x), at.S(y));
}
