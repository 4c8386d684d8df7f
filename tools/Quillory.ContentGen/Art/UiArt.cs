/*
 * Paints the interface images, each on a new canvas. Buttons, panels and covers are drawn directly
 * in pixels, while most icons are Motifs that Sticker places, paints and outlines. Icons pairs
 * sprite names with functions, so nothing is painted until a caller invokes Draw, and invoking it
 * again paints again. The TextShapes instance is needed only for the cover label and the dollar
 * sign on the banknote. Cover takes its randomness from a generator seeded by its size, so its
 * output is repeatable.
 */
using System.Numerics;
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;
using static Quillory.ContentGen.Art.Kit;

namespace Quillory.ContentGen.Art;

/// <summary>Interface art: stretchable buttons and panels, the scratch covers and the small icons.</summary>
internal sealed class UiArt(TextShapes text)
{
    public const int IconSize = 128;
    public const int ButtonWidth = 240;
    public const int ButtonHeight = 96;
    public const int PanelSize = 192;

    private static readonly Rgba Ink = Rgba.Hex(0x2B1140);

    /// <summary>The icons packed into the interface atlas, by sprite name.</summary>
    public IReadOnlyList<(string Name, Func<Canvas> Draw)> Icons =>
    [
        ("token", () => Coin(Kit.Star(Centre, 0, 2, 30, 13, 5))),
        ("coin", () => Coin(null)),
        ("money", () => Sticker(Money)),
        ("star", () => Sticker(p => new Motif(p, [new(Kit.Star(p, 0, 3, 46, 21, 5).Grow(p.S(3)), Vertical(p, -46, 46, Rgba.Hex(0xFFF4A0), Rgba.Hex(0xF08C00)))]))),
        ("lock", () => Sticker(Lock)),
        ("gift", () => Sticker(Gift)),
        ("close", () => Sticker(Close)),
        ("settings", () => Sticker(Cog)),
        ("back", () => Sticker(Back)),
        ("spinner", Spinner),
    ];

    /// <summary>
    /// Lets the token's star be built in pixels before Coin creates its canvas. It matches that
    /// canvas only while both use IconSize.
    /// </summary>
    private static Placement Centre => new(new(IconSize / 2f, IconSize / 2f), 100);

    /// <summary>A raised pill-cornered button whose middle stretches cleanly in both directions.</summary>
    public static Canvas Button(Rgba top, Rgba bottom)
    {
        var c = new Canvas(ButtonWidth, ButtonHeight);
        // The lip spans y 10 to 92 and the face y 4 to 84, so 8 pixels of the darker lip show
        // below the face and make it look raised. The 34-pixel corners end 38 pixels in from each
        // edge of the image, so a stretched middle must start no nearer than that.
        var lip = new RoundedRectShape(4, 10, ButtonWidth - 8, ButtonHeight - 14, 34);
        var face = new RoundedRectShape(4, 4, ButtonWidth - 8, ButtonHeight - 16, 34);
        c.Soft(lip.Moved(new(0, 2)), Rgba.Black.WithAlpha(0.35f), 3);
        c.Fill(lip, bottom.Shade(-0.35f));
        c.Fill(face, new LinearGradient(new(0, 4), new(0, ButtonHeight - 12), top, bottom));
        c.InnerEdge(face, Rgba.White.WithAlpha(0.45f), 4);
        c.Fill(new RoundedRectShape(16, 9, ButtonWidth - 32, 26, 13), new LinearGradient(new(0, 9), new(0, 35), Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0.05f)));
        return c;
    }

    /// <summary>A rounded panel with a border, for popups and boxes; stretch its middle.</summary>
    public static Canvas Panel(Rgba fillTop, Rgba fillBottom, Rgba border)
    {
        var c = new Canvas(PanelSize, PanelSize);
        var outer = new RoundedRectShape(6, 4, PanelSize - 12, PanelSize - 12, 40);
        c.Soft(outer.Moved(new(0, 3)), Rgba.Black.WithAlpha(0.35f), 4);
        c.Fill(outer, border);
        // Insetting by 6 leaves a ring of the border colour 6 pixels wide. The inner shape then
        // spans y 10 to 178, which is why the gradient below ends at PanelSize - 14.
        var inner = outer.Grow(-6);
        c.Fill(inner, new LinearGradient(new(0, 10), new(0, PanelSize - 14), fillTop, fillBottom));
        c.InnerEdge(inner, Rgba.White.WithAlpha(0.35f), 4);
        return c;
    }

    /// <summary>A silver scratch-off foil with a sheen, fine speckle and a label in the middle.</summary>
    public Canvas Cover(int width, int height, string label, float labelHeight)
    {
        var c = new Canvas(width, height);
        // The seed depends on the size alone, so covers of equal size share the same speckle
        // whatever their label.
        var rng = SeededRandom.For($"cover_{width}x{height}");
        var foil = new RoundedRectShape(0, 0, width, height, Math.Min(width, height) * 0.12f);
        c.Fill(foil, new LinearGradient(Vector2.Zero, new(width, height), new GradientStops(
            (0f, Rgba.Hex(0xE9EEF5)), (0.3f, Rgba.Hex(0xB7C1CF)), (0.5f, Rgba.Hex(0xF4F7FB)), (0.7f, Rgba.Hex(0xA9B4C4)), (1f, Rgba.Hex(0xD5DCE6)))));
        // This is one speck per 900 square pixels, rounded down: 400 x 400 gives 177, and an area
        // below 900 gives none.
        var specks = width * height / 900;
        for (var i = 0; i < specks; i++)
        {
            var p = new Vector2(rng.Range(0, width), rng.Range(0, height));
            var tone = rng.Next() < 0.5f ? Rgba.White : Rgba.Hex(0x6C7A8E);
            // The radius is drawn before the alpha, after x, y and tone. Reordering these draws
            // changes the look of existing covers.
            c.Fill(new CircleShape(p, rng.Range(0.6f, 1.6f)).Within(foil), tone.WithAlpha(rng.Range(0.2f, 0.5f)));
        }

        var step = Math.Min(width, height) > 200 ? 56f : 28f;
        for (var y = step / 2; y < height; y += step)
        {
            // Odd rows start half a step further right, which staggers the stars. With a step of
            // 56, the row at y 28 starts at x 28 and the row at y 84 starts at x 56.
            for (var x = step / 2 + ((int)(y / step) % 2) * step / 2; x < width; x += step)
            {
                c.Fill(new PolygonShape(Geometry.Star(new(x, y), step * 0.16f, step * 0.05f, 4)).Within(foil), Rgba.White.WithAlpha(0.45f));
            }
        }

        var letters = text.Line(label, new(width / 2f, height / 2f), labelHeight, 0.06f, width * 0.84f);
        // The white copy sits 6% of the label height higher and is painted first, so only a thin
        // light edge shows above the grey letters.
        c.Fill(letters.Moved(new(0, -labelHeight * 0.06f)), Rgba.White.WithAlpha(0.9f));
        c.Fill(letters, new LinearGradient(new(0, height / 2f - labelHeight / 2), new(0, height / 2f + labelHeight / 2), Rgba.Hex(0x8A95A8), Rgba.Hex(0x556074)));
        c.InnerEdge(foil, Rgba.Hex(0x6C7A8E).WithAlpha(0.6f), 5);
        return c;
    }

    /// <summary>
    /// The emblem must already be in the pixels of an IconSize canvas; null is passed on for the
    /// plain coin.
    /// </summary>
    private static Canvas Coin(Shape? emblem)
    {
        var c = new Canvas(IconSize, IconSize);
        CoinArt.Paint(c, c.Centre, 54, CoinArt.Gold, emblem);
        return c;
    }

    private static Canvas Sticker(Func<Placement, Motif> draw)
    {
        var c = new Canvas(IconSize, IconSize);
        // A size of 104 makes one design unit 1.04 pixels, so ±50 reaches 52 pixels from the
        // centre and leaves 12 for the outline and shadow.
        draw(new Placement(c.Centre, 104)).Paint(c, Ink);
        return c;
    }

    private Motif Money(Placement at)
    {
        var green = Rgba.Hex(0x4CD37A);
        var deep = Rgba.Hex(0x137A3C);
        // The notes turn by different angles so that both stay visible. The frame and disc on the
        // front note repeat its 6 degrees to stay lined up with it.
        var back = Rotate(at, Box(at, -44, -26, 88, 50, 6), -14);
        var front = Rotate(at, Box(at, -44, -20, 88, 50, 6), 6);
        return new Motif(at,
        [
            new(back, Vertical(at, -30, 30, green.Shade(-0.15f), deep.Shade(-0.2f))),
            new(front, Vertical(at, -24, 32, green, deep)),
            new(Rotate(at, Box(at, -37, -13, 74, 36, 4).Outline(at.S(2.5f)), 6), Rgba.Hex(0xD8FFE2).WithAlpha(0.8f), Detail: true),
            new(Rotate(at, Circle(at, 0, 5, 14), 6), Rgba.Hex(0xD8FFE2), Detail: true),
            new(text.Line("$", at.P(1, 6), at.S(18)), deep, Detail: true),
        ]);
    }

    private static Motif Lock(Placement at)
    {
        var gold = Rgba.Hex(0xFFC928);
        var dark = Rgba.Hex(0xC77800);
        // With y pointing down, π to 2π passes over the top, so the band forms the shackle's arch.
        // The small boxes carry it from y -12 down past the body's top at -6, where the body,
        // painted later, covers their ends.
        return new Motif(at,
        [
            new(Band(at, 0, -12, 22, 10, MathF.PI, 2 * MathF.PI), Vertical(at, -40, -8, Rgba.Hex(0xEEF2F8), Rgba.Hex(0x8592A6))),
            new(Box(at, -33, -14, 10, 10, 2), Rgba.Hex(0x8592A6)),
            new(Box(at, 23, -14, 10, 10, 2), Rgba.Hex(0x8592A6)),
            new(Box(at, -38, -6, 76, 52, 12), Vertical(at, -6, 46, Rgba.Hex(0xFFF1A6), dark)),
            new(Shape.Union(Circle(at, 0, 14, 8), Poly(at, (-5, 16), (5, 16), (7, 32), (-7, 32))), Rgba.Hex(0x5C3300), Detail: true),
            new(Box(at, -38, -6, 76, 52, 12), gold.Shade(0.5f).WithAlpha(0.7f), Detail: true, Edge: 4f),
        ]);
    }

    private static Motif Gift(Placement at)
    {
        var red = Rgba.Hex(0xFF3D68);
        var deep = Rgba.Hex(0xA3002B);
        var ribbon = Vertical(at, -40, 44, Rgba.Hex(0xFFF1A6), Rgba.Hex(0xE0A100));
        // The knot comes last to cover the inner ends of the bow and the top of the ribbon. It is
        // not a Detail, because it rises above the lid and needs the outline too.
        return new Motif(at,
        [
            new(Rotate(at, Ellipse(at, -16, -30, 16, 9), 25, -16, -30), ribbon),
            new(Rotate(at, Ellipse(at, 16, -30, 16, 9), -25, 16, -30), ribbon),
            new(Box(at, -38, -2, 76, 46, 6), Vertical(at, -2, 44, red, deep)),
            new(Box(at, -44, -20, 88, 20, 6), Vertical(at, -20, 0, red.Shade(0.15f), red)),
            new(Box(at, -8, -20, 16, 64, 2), ribbon, Detail: true),
            new(Circle(at, 0, -24, 8), ribbon),
        ]);
    }

    private static Motif Close(Placement at)
    {
        var cross = Shape.Union(Line(at, 12, (-17, -17), (17, 17)), Line(at, 12, (-17, 17), (17, -17)));
        return new Motif(at,
        [
            new(Circle(at, 0, 0, 44), Ball(at, 0, 0, 44, Rgba.Hex(0xFF5A6E), Rgba.Hex(0xB0102A))),
            new(cross, Rgba.White, Detail: true),
        ]);
    }

    private static Motif Cog(Placement at)
    {
        // Eight teeth at 45 degree steps fill the circle. Each starts 26 units from the centre,
        // inside the disc of radius 34, so the union fuses them to it.
        var teeth = Enumerable.Range(0, 8).Select(i => Rotate(at, Box(at, -8, -46, 16, 20, 4), i * 45));
        var cog = Shape.Union([Circle(at, 0, 0, 34), .. teeth]).Minus(Circle(at, 0, 0, 13));
        return new Motif(at,
        [
            new(cog, Vertical(at, -46, 46, Rgba.Hex(0xE6ECF5), Rgba.Hex(0x6E7D93))),
            new(Circle(at, 0, 0, 24).Outline(at.S(3)), Rgba.Hex(0x55637A).WithAlpha(0.6f), Detail: true),
        ]);
    }

    private static Motif Back(Placement at)
    {
        // The shaft starts 6 units inside the arrowhead, so the two merge without a gap.
        var arrow = Shape.Union(Poly(at, (-42, 0), (-6, -34), (-6, 34)), Box(at, -12, -13, 52, 26, 10));
        return new Motif(at, [new(arrow, Vertical(at, -34, 34, Rgba.White, Rgba.Hex(0xD9CCF0)))]);
    }

    private static Canvas Spinner()
    {
        var c = new Canvas(IconSize, IconSize);
        var centre = c.Centre;
        var ring = new CircleShape(centre, 46).Outline(14);
        c.Fill(ring, Rgba.White.WithAlpha(0.18f));
        // The sweep starts at the top, fades in from clear to white over 85% of the turn and stays
        // white to the end. The faint ring painted before it keeps the clear part visible.
        var sweep = new ConicGradient(centre, -MathF.PI / 2, new GradientStops((0f, Rgba.White.WithAlpha(0f)), (0.85f, Rgba.White), (1f, Rgba.White)));
        c.Fill(ring, sweep);
        // The dot rounds off the bright end, where the sweep jumps back to clear. Its radius of 7
        // is half the ring's width, and it sits just before the start angle.
        c.Fill(new CircleShape(Geometry.Polar(centre, 46, -MathF.PI / 2 - 0.02f), 7), Rgba.White);
        return c;
    }
}
