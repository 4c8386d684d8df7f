/*
 * Draws each losing symbol as a Motif, a list of layers given in design units and painted in list
 * order. Render supplies the canvas and placement, calls one of the drawing methods from All, and
 * lets Motif.Paint add the shadow, outline and gloss. Layers not marked Detail together form the
 * silhouette that gets the dark outline, so that flag decides whether a part changes the symbol's
 * contour. The drawing methods keep no state, so they can run in any order.
 */
using Quillory.ContentGen.Raster;
using static Quillory.ContentGen.Art.Kit;

namespace Quillory.ContentGen.Art;

/// <summary>The losing symbols shown on tiles that do not carry the card's winning symbol.</summary>
internal static class LoseMotifs
{
    public const int Size = 128;

    public static readonly Rgba Ink = Rgba.Hex(0x2B1140);

    private static readonly Rgba LeafLight = Rgba.Hex(0x8BE04E);
    private static readonly Rgba LeafDark = Rgba.Hex(0x2E7D1F);

    /// <summary>Every losing symbol by sprite name.</summary>
    public static IReadOnlyList<(string Name, Func<Placement, Motif> Draw)> All { get; } =
    [
        ("lose_lemon", Lemon),
        ("lose_bell", Bell),
        ("lose_plum", Plum),
        ("lose_anchor", Anchor),
        ("lose_moon", Moon),
        ("lose_leaf", Leaf),
        ("lose_key", Key),
        ("lose_drop", Drop),
    ];

    public static Canvas Render(Func<Placement, Motif> draw)
    {
        var c = new Canvas(Size, Size);
        // A size of 100 makes one design unit one pixel. The design space of -50 to 50 then covers
        // pixels 14 to 114 of 128, which leaves a margin for the outline and shadow.
        draw(new Placement(c.Centre, 100)).Paint(c, Ink);
        return c;
    }

    private static Motif Lemon(Placement at)
    {
        var yellow = Rgba.Hex(0xFFE83B);
        var deep = Rgba.Hex(0xE0A100);
        // The small circles form the lemon's tips. The tilt pivots on the body's own centre (0,
        // 4), so the fruit does not shift.
        var body = Rotate(at, Shape.Union(Ellipse(at, 0, 4, 38, 29), Circle(at, -37, 4, 7), Circle(at, 37, 4, 7)), -18, 0, 4);
        return new Motif(at,
        [
            new(Rotate(at, Ellipse(at, 10, -34, 14, 6.5f), -30, 10, -34), Vertical(at, -42, -26, LeafLight, LeafDark)),
            new(body, Ball(at, 0, 4, 38, yellow, deep)),
            new(body, deep.WithAlpha(0.5f), Detail: true, Edge: 5f),
        ]);
    }

    private static Motif Bell(Placement at)
    {
        var gold = Rgba.Hex(0xFFC928);
        var dark = Rgba.Hex(0xC77800);
        // The top of the skirt runs from -26 to 26 at y -10, exactly the diameter of the dome
        // there, so the two join without a step.
        var body = Shape.Union(Circle(at, 0, -10, 26), Poly(at, (-26, -10), (26, -10), (38, 24), (-38, 24)));
        return new Motif(at,
        [
            new(Circle(at, 0, 34, 9), Ball(at, 0, 34, 9, gold, dark)),
            new(Circle(at, 0, -38, 6).Outline(at.S(4)), gold),
            new(body, Ball(at, -4, -4, 36, gold, dark)),
            new(Box(at, -42, 18, 84, 12, 6), Vertical(at, 18, 30, Rgba.Hex(0xFFF1A6), dark)),
            new(Curve(at, 4, (-14, -20), (-20, 0), (-24, 14)), Rgba.White.WithAlpha(0.55f), Detail: true),
        ]);
    }

    private static Motif Plum(Placement at)
    {
        var plum = Rgba.Hex(0xA05CFF);
        var deep = Rgba.Hex(0x4A118F);
        // Stem and leaf come first so that the fruit covers their lower ends. The stem starts at y
        // -24, just under the fruit's top at -26.
        return new Motif(at,
        [
            new(Curve(at, 5, (0, -24), (2, -36), (8, -44)), Rgba.Hex(0x6B3A12)),
            new(Rotate(at, Ellipse(at, -16, -36, 14, 6.5f), 20, -16, -36), Vertical(at, -44, -28, LeafLight, LeafDark)),
            new(Circle(at, 0, 8, 34), Ball(at, 0, 8, 34, plum, deep)),
            new(Curve(at, 3, (6, -20), (16, 8), (6, 36)), deep.WithAlpha(0.6f), Detail: true),
        ]);
    }

    private static Motif Anchor(Placement at)
    {
        // One gradient over the full height serves all the parts, so the tone runs on across their
        // joins instead of restarting in each.
        var steel = Vertical(at, -44, 44, (0f, Rgba.Hex(0x7FB2FF)), (1f, Rgba.Hex(0x1D3F9A)));
        // With y pointing down, 25 to 155 degrees passes through the bottom, so the band hangs as
        // the anchor's arms. Its ends, near (±30.8, 18.4), lie under the flukes.
        var from = 25f * MathF.PI / 180f;
        var to = 155f * MathF.PI / 180f;
        return new Motif(at,
        [
            new(Circle(at, 0, -36, 8).Outline(at.S(6)), steel),
            new(Box(at, -5, -30, 10, 68, 4), steel),
            new(Box(at, -22, -22, 44, 9, 4.5f), steel),
            new(Band(at, 0, 4, 34, 9, from, to), steel),
            new(Poly(at, (24, 10), (42, 10), (36, 26)), steel),
            new(Poly(at, (-24, 10), (-42, 10), (-36, 26)), steel),
        ]);
    }

    private static Motif Moon(Placement at)
    {
        var cream = Rgba.Hex(0xFFF2A8);
        var deep = Rgba.Hex(0xF0B400);
        // The cutting circle sits up and to the right, so the crescent is thickest at the lower
        // left, where the craters go.
        var moon = Circle(at, -4, 0, 40).Minus(Circle(at, 16, -12, 32));
        return new Motif(at,
        [
            new(moon, Ball(at, -14, 6, 40, cream, deep)),
            new(Circle(at, -22, 18, 5), deep.WithAlpha(0.45f), Detail: true),
            new(Circle(at, -30, -2, 3.5f), deep.WithAlpha(0.45f), Detail: true),
            new(Sparkle(at, 30, 22, 10), Rgba.White),
        ]);
    }

    private static Motif Leaf(Placement at)
    {
        // Two circles of radius 44 with centres 48 apart overlap in a lens 40 wide, with tips at y
        // ±36.9. The veins below need the same 40 degree turn as the leaf to stay aligned with it.
        var lens = Circle(at, -24, 0, 44).Within(Circle(at, 24, 0, 44));
        var leaf = Rotate(at, Shape.Union(lens, Line(at, 5, (0, 38), (0, 48))), 40);
        return new Motif(at,
        [
            new(leaf, Vertical(at, -44, 44, Rgba.Hex(0x9CF06A), Rgba.Hex(0x1F8A3A))),
            new(Rotate(at, Line(at, 3, (0, -34), (0, 40)), 40), Rgba.Hex(0x15652A).WithAlpha(0.7f), Detail: true),
            new(Rotate(at, Shape.Union(Line(at, 2.5f, (0, -8), (-14, -22)), Line(at, 2.5f, (0, -8), (14, -22)), Line(at, 2.5f, (0, 12), (-16, -2)), Line(at, 2.5f, (0, 12), (16, -2))), 40), Rgba.Hex(0x15652A).WithAlpha(0.6f), Detail: true),
        ]);
    }

    private static Motif Key(Placement at)
    {
        var brass = Vertical(at, -30, 30, (0f, Rgba.Hex(0xFFE38A)), (1f, Rgba.Hex(0xC0821C)));
        // The hole is cut from the ring before the union. The shaft starts at x -6, overlapping
        // the ring's edge at -4 without reaching into the hole, which ends at -15.
        var key = Shape.Union(
            Circle(at, -24, 0, 20).Minus(Circle(at, -24, 0, 9)),
            Box(at, -6, -6, 50, 12, 4),
            Box(at, 28, 4, 8, 14, 2),
            Box(at, 40, 4, 6, 10, 2));
        return new Motif(at, [new(Rotate(at, key, -35), brass)]);
    }

    private static Motif Drop(Placement at)
    {
        // The two side points lie on the circle, as 25.98² + 15² = 30², and the lines from the tip
        // touch it there as tangents, so the outline has no corner. A new radius or tip height
        // needs new points.
        var body = Shape.Union(Circle(at, 0, 12, 30), Poly(at, (-25.98f, -3f), (25.98f, -3f), (0, -48)));
        return new Motif(at,
        [
            new(body, Ball(at, 0, 12, 30, Rgba.Hex(0x6FD3FF), Rgba.Hex(0x0B5FD1))),
            new(Ellipse(at, -12, 8, 6, 11), Rgba.White.WithAlpha(0.65f), Detail: true),
        ]);
    }
}
