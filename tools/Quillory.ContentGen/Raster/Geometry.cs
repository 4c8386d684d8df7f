/*
 * Curves become point arrays by evaluation at evenly spaced parameter values, with Polar placing
 * the points of stars, polygons and arcs. Stroke and polygon shapes measure with the segment
 * distances and Cross. Y grows downward, so angle -PI/2 points up and growing angles run clockwise
 * on screen.
 */
using System.Numerics;

namespace Quillory.ContentGen.Raster;

/// <summary>Point-list builders and small vector helpers for the shapes.</summary>
internal static class Geometry
{
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // t is the nearest point's place along the segment, clamped so that points beyond an end
        // measure to that end. A zero-length segment uses t = 0, which avoids dividing by zero.
        var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => MathF.Sqrt(SegmentDistanceSquared(p, a, b));

    public static Vector2 Polar(Vector2 centre, float radius, float radians) =>
        centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;

    /// <summary>A star with the first point straight up.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points, float turn = 0f)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            // Neighbouring points are PI / points apart, so a five-pointed star steps 36 degrees
            // and alternates between the outer and inner radius.
            var angle = -MathF.PI / 2 + turn + i * MathF.PI / points;
            result[i] = Polar(centre, i % 2 == 0 ? outer : inner, angle);
        }

        return result;
    }

    public static Vector2[] RegularPolygon(Vector2 centre, float radius, int sides, float turn = 0f) =>
        [.. Enumerable.Range(0, sides).Select(i => Polar(centre, radius, -MathF.PI / 2 + turn + i * 2 * MathF.PI / sides))];

    /// <summary>
    /// Both ends are included, so 48 steps return 49 points.
    /// </summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float from, float to, int steps = 48) =>
        [.. Enumerable.Range(0, steps + 1).Select(i => Polar(centre, radius, from + (to - from) * i / steps))];

    /// <summary>
    /// The weights add up to 1, and the curve touches a and b but is only pulled toward control: at
    /// t = 0.5 they are 0.25, 0.5 and 0.25.
    /// </summary>
    public static Vector2[] Quadratic(Vector2 a, Vector2 control, Vector2 b, int steps = 24) =>
        [.. Enumerable.Range(0, steps + 1).Select(i =>
        {
            var t = i / (float)steps;
            return (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        })];

    public static Vector2[] Cubic(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, int steps = 32) =>
        [.. Enumerable.Range(0, steps + 1).Select(i =>
        {
            var t = i / (float)steps;
            var u = 1 - t;
            return u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * b;
        })];
}
