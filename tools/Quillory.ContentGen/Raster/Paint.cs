/*
 * Turns a pixel position into a colour. Each gradient reduces the point to one number, by
 * projection, distance or angle, and looks it up in GradientStops, which blends the two stops
 * around it. A bare Rgba converts implicitly to a SolidPaint, so callers can pass a colour where a
 * Paint is expected.
 */
using System.Numerics;

namespace Quillory.ContentGen.Raster;

/// <summary>What colour a filled shape takes at each point.</summary>
internal abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
}

internal sealed class SolidPaint(Rgba colour) : Paint
{
    public override Rgba At(Vector2 p) => colour;
}

/// <summary>Colour stops at positions 0..1 along a gradient.</summary>
internal sealed class GradientStops
{
    private readonly (float At, Rgba Colour)[] _stops;

    public GradientStops(params (float At, Rgba Colour)[] stops)
    {
        if (stops.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        }

        // Sample walks the stops in ascending order, so they are sorted here. The sort is stable:
        // two stops at one position keep their given order and make a hard colour change.
        _stops = [.. stops.OrderBy(s => s.At)];
    }

    public static GradientStops Of(Rgba from, Rgba to) => new((0f, from), (1f, to));

    public Rgba Sample(float t)
    {
        if (t <= _stops[0].At)
        {
            return _stops[0].Colour;
        }

        for (var i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].At)
            {
                var (a, ca) = _stops[i - 1];
                var (b, cb) = _stops[i];
                // With stops at 0.2 and 0.6, t = 0.3 lies a quarter of the way between them.
                return Rgba.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1f);
            }
        }

        return _stops[^1].Colour;
    }
}

internal sealed class LinearGradient(Vector2 from, Vector2 to, GradientStops stops) : Paint
{
    /// <summary>
    /// Dividing by the squared length makes the dot product in At 0 at from and 1 at to: from (0,
    /// 0) to (10, 0) the axis is (0.1, 0), and x = 5 gives 0.5. If both points coincide, the floor
    /// on the divisor prevents a division by zero and every point samples position 0.
    /// </summary>
    private readonly Vector2 _axis = (to - from) / Math.Max(1e-6f, (to - from).LengthSquared());

    public LinearGradient(Vector2 from, Vector2 to, Rgba a, Rgba b)
        : this(from, to, GradientStops.Of(a, b))
    {
    }

    public override Rgba At(Vector2 p) => stops.Sample(Vector2.Dot(p - from, _axis));
}

internal sealed class RadialGradient(Vector2 centre, float radius, GradientStops stops) : Paint
{
    public RadialGradient(Vector2 centre, float radius, Rgba inner, Rgba outer)
        : this(centre, radius, GradientStops.Of(inner, outer))
    {
    }

    public override Rgba At(Vector2 p) => stops.Sample(Vector2.Distance(p, centre) / radius);
}

/// <summary>Colour by angle around a centre, starting at the given angle and going clockwise on screen.</summary>
internal sealed class ConicGradient(Vector2 centre, float startRadians, GradientStops stops) : Paint
{
    public override Rgba At(Vector2 p)
    {
        var angle = MathF.Atan2(p.Y - centre.Y, p.X - centre.X) - startRadians;
        var turns = angle / (2 * MathF.PI);
        // Subtracting the floor wraps any angle into one turn, so -0.25 reads position 0.75.
        return stops.Sample(turns - MathF.Floor(turns));
    }
}
