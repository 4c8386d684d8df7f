/*
 * Checks the geometry that the artwork rests on, mostly by asking shapes for their distance at
 * chosen points. A negative distance means inside and a positive one outside, in pixels. One test
 * goes on to canvas coverage, and the last two load the lettering font through FontLocator, so
 * their outcome depends on the font it finds.
 */
using System.Numerics;
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Tests;

public class ShapeTests
{
    /// <summary>
    /// The two squares share the centre (50, 50), and the reversed copy has the same corners in the
    /// opposite order, so winding is the one thing that differs between the polygons built from
    /// them.
    /// </summary>
    private static readonly Vector2[] Outer = [new(0, 0), new(100, 0), new(100, 100), new(0, 100)];
    private static readonly Vector2[] InnerSameWay = [new(25, 25), new(75, 25), new(75, 75), new(25, 75)];
    private static readonly Vector2[] InnerReversed = [.. InnerSameWay.Reverse()];

    /// <summary>
    /// The stroke is 8 wide, so its outline lies 4 from the centre line at y 50: y 53 gives 3 - 4 =
    /// -1 and y 60 gives 10 - 4 = 6.
    /// </summary>
    public static TheoryData<string, float, float, float> Distances => new()
    {
        { "circle", 50, 50, -20 },
        { "circle", 80, 50, 10 },
        { "rounded", 10, 50, -10 },
        { "rounded", 50, 105, 5 },
        // Past a rounded corner the distance is to the arc, not to the box corner.
        { "rounded", 100, 100, 10 * MathF.Sqrt(2) - 10 },
        { "stroke", 50, 53, -1 },
        { "stroke", 50, 60, 6 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distances_are_signed_pixels_to_the_outline(string shape, float x, float y, float expected)
    {
        Shape s = shape switch
        {
            "circle" => new CircleShape(new(50, 50), 20),
            "rounded" => new RoundedRectShape(0, 0, 100, 100, 10),
            _ => new StrokeShape([new(0, 50), new(100, 50)], 8),
        };

        Assert.Equal(expected, s.Distance(new(x, y)), 3);
    }

    [Fact]
    public void An_inner_outline_the_other_way_round_cuts_a_hole_and_one_the_same_way_does_not()
    {
        // The middle is 25 from each side of the inner square, and the ring point lies between the
        // outer edge at x 0 and the inner one at x 25.
        var middle = new Vector2(50, 50);
        var ring = new Vector2(10, 50);

        var holed = new PolygonShape(Outer, InnerReversed);
        var doubled = new PolygonShape(Outer, InnerSameWay);

        Assert.Equal(25, holed.Distance(middle), 3);
        Assert.True(holed.Distance(ring) < 0);
        Assert.True(doubled.Distance(middle) < 0);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void An_edge_through_a_pixel_covers_it_by_the_inside_fraction(float covered, float expectedAlpha)
    {
        // The right edge falls at -10 + 11 + covered, which is 1.5 for 0.5, so it cuts the second
        // pixel, whose alpha is byte 4 + 3.
        var canvas = new Canvas(3, 1);
        canvas.Fill(new RoundedRectShape(-10, -10, 11 + covered, 30, 0), Rgba.White);

        var alpha = canvas.ToRgba8()[4 + 3] / 255f;

        Assert.Equal(expectedAlpha, alpha, 0.01f);
    }

    [Fact]
    public void Rays_alternate_between_filled_and_empty_wedges()
    {
        // Four rays make eight wedges of 45 degrees, sampled at their middles (22.5, 67.5 and so
        // on) to stay clear of the boundaries.
        var rays = new RaysShape(Vector2.Zero, 4, 0);
        var wedge = MathF.PI / 4;

        var angles = Enumerable.Range(0, 8).Select(i => (i + 0.5f) * wedge);
        var inside = angles.Select(a => rays.Distance(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 50) < 0);

        Assert.Equal([true, false, true, false, true, false, true, false], inside);
    }

    [Fact]
    public void A_letter_with_a_counter_is_hollow_in_the_middle()
    {
        var text = new TextShapes(TrueTypeFont.Load(FontLocator.Find()));
        var centre = new Vector2(100, 100);

        var o = text.Line("O", centre, 80);

        Assert.True(o.Distance(centre) > 5, "the middle of an O must be outside the letter");
        var b = o.Bounds;
        Assert.True(o.Distance(new(b.MinX + 6, centre.Y)) < 0, "the stroke of the O must be inside the letter");
        Assert.Equal(80, b.MaxY - b.MinY, 6f);
    }

    [Fact]
    public void Every_currency_symbol_has_a_glyph_in_the_lettering_font()
    {
        var font = TrueTypeFont.Load(FontLocator.Find());

        // ConvertToUtf32 joins a surrogate pair into one code point, but reads just the first
        // character of a longer symbol.
        var missing = Art.CurrencyArt.Currencies.Where(c => !font.HasGlyph(char.ConvertToUtf32(c.Symbol, 0))).Select(c => c.Currency);

        Assert.Empty(missing);
    }
}
