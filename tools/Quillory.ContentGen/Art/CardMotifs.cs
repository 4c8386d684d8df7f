/*
 * Builds each card's symbol as a Motif: a list of layers, each a shape with a colour or gradient,
 * listed from back to front. Coordinates are design units around a centre at (0, 0), with y
 * growing downwards and most symbols reaching a little under 50 units each way. The Placement
 * passed to every method carries them to the canvas, so one drawing serves several sizes. Shapes
 * and gradients come from the static Kit helpers, and TextShapes supplies the lettering for the
 * two symbols that contain digits.
 */
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;
using static Quillory.ContentGen.Art.Kit;

namespace Quillory.ContentGen.Art;

/// <summary>The winning symbol of each card design, in design space.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The catalogue reads every motif through one instance, whether or not it needs the font.")]
internal sealed class CardMotifs(TextShapes text)
{
    /// <summary>
    /// These golds are shared by many motifs, mostly as the ends of a gradient from light at the
    /// top to dark at the bottom.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex(0xFFC928);
    private static readonly Rgba GoldDark = Rgba.Hex(0xC77800);
    private static readonly Rgba GoldLight = Rgba.Hex(0xFFF1A6);

    public Motif Lucky7(Placement at, Rgba light, Rgba dark)
    {
        // One shape feeds both the gradient fill and the white edge, so the edge follows the digit
        // exactly.
        var seven = text.Line("7", at.P(2, 0), at.S(84));
        return new Motif(at,
        [
            new(seven, Vertical(at, -42, 42, (0f, light.Shade(0.3f)), (0.45f, light), (1f, dark))),
            new(seven, Rgba.White.WithAlpha(0.7f), Detail: true, Edge: 4f),
            new(Sparkle(at, -30, -30, 12), Rgba.White, Detail: true),
        ]);
    }

    public Motif GoldRush(Placement at)
    {
        var layers = new List<Layer>();
        // Adds one bar centred on (x, y): 28 high, 44 wide at the base and 32 at the top, followed
        // by its highlight. It appends to the shared list, so the order of calls is the order of
        // stacking.
        void Bar(float x, float y)
        {
            var body = Poly(at, (x - 22, y + 14), (x - 16, y - 14), (x + 16, y - 14), (x + 22, y + 14));
            layers.Add(new(body, Vertical(at, y - 14, y + 14, GoldLight, GoldDark)));
            layers.Add(new(Poly(at, (x - 12, y - 10), (x + 12, y - 10), (x + 9, y - 2), (x - 9, y - 2)), GoldLight.WithAlpha(0.8f), Detail: true));
        }

        // The lower bars span x -45 to -1 and 1 to 45, leaving a gap of 2. The third ends at y 8,
        // again 2 above their tops at y 10.
        Bar(-23, 24);
        Bar(23, 24);
        Bar(0, -6);
        layers.Add(new(Sparkle(at, 26, -30, 13), Rgba.White, Detail: true));
        layers.Add(new(Sparkle(at, -32, -14, 8), Rgba.White, Detail: true));
        return new Motif(at, layers);
    }

    public Motif Diamond(Placement at, Rgba light, Rgba dark)
    {
        // The first polygon is the whole stone and the next six are facets that cover it
        // completely. Where two facets share a pixel each covers just part of it, so this backing
        // colour shows at the seam instead of the background. A corner moved in one polygon must
        // be moved in all that share it.
        var mid = Rgba.Lerp(light, dark, 0.5f);
        return new Motif(at,
        [
            new(Poly(at, (-44, -12), (-24, -36), (24, -36), (44, -12), (0, 42)), mid),
            new(Poly(at, (-24, -36), (24, -36), (13, -12), (-13, -12)), light.Shade(0.35f), Detail: true),
            new(Poly(at, (-44, -12), (-24, -36), (-13, -12)), light, Detail: true),
            new(Poly(at, (44, -12), (24, -36), (13, -12)), mid, Detail: true),
            new(Poly(at, (-44, -12), (-13, -12), (0, 42)), dark, Detail: true),
            new(Poly(at, (-13, -12), (13, -12), (0, 42)), light, Detail: true),
            new(Poly(at, (13, -12), (44, -12), (0, 42)), mid.Shade(-0.15f), Detail: true),
            new(Sparkle(at, -18, -26, 10), Rgba.White, Detail: true),
        ]);
    }

    public Motif Cherry(Placement at)
    {
        // Both stems meet at (10, -38), and each starts 3 units inside its cherry: the left one at
        // y 6, where the fruit's top is at y 3. The cherries are listed later and so hide the stem
        // ends. The leaf turns about its own centre, (24, -36), not about the symbol's.
        var red = Rgba.Hex(0xFF2D55);
        var deep = Rgba.Hex(0x9E0031);
        var stem = Rgba.Hex(0x3E8E2E);
        return new Motif(at,
        [
            new(Curve(at, 5, (-20, 6), (-14, -22), (10, -38)), stem),
            new(Curve(at, 5, (20, 10), (18, -16), (10, -38)), stem),
            new(Rotate(at, Ellipse(at, 24, -36, 15, 7), -25, 24, -36), Vertical(at, -44, -28, Rgba.Hex(0x8BE04E), Rgba.Hex(0x2E7D1F))),
            new(Circle(at, -20, 22, 19), Ball(at, -20, 22, 19, red, deep)),
            new(Circle(at, 20, 26, 19), Ball(at, 20, 26, 19, red, deep)),
        ]);
    }

    public Motif Clover(Placement at)
    {
        var light = Rgba.Hex(0x7DDF64);
        var dark = Rgba.Hex(0x1E7B34);
        // The stem goes in first so that the leaves cover its upper end.
        var layers = new List<Layer> { new(Curve(at, 7, (0, 4), (6, 30), (20, 44)), dark) };
        for (var i = 0; i < 4; i++)
        {
            // The leaf is a heart pointing at the centre, made of two circles and a triangle. Its
            // tip reaches y 2, just past the centre, so the four leaves overlap there without a
            // hole. Turns of 45, 135, 225 and 315 degrees put them on the diagonals.
            var leaf = Shape.Union(Circle(at, -11, -25, 14), Circle(at, 11, -25, 14), Poly(at, (-23, -19), (23, -19), (0, 2)));
            layers.Add(new(Rotate(at, leaf, 45 + i * 90), new RadialGradient(at.P(0, 0), at.S(48), light.Shade(0.2f), dark)));
            layers.Add(new(Rotate(at, leaf, 45 + i * 90), dark.Shade(-0.3f), Detail: true, Edge: 3.5f));
            layers.Add(new(Rotate(at, Line(at, 2.5f, (0, -4), (0, -26)), 45 + i * 90), light.Shade(0.5f).WithAlpha(0.8f), Detail: true));
        }

        return new Motif(at, layers);
    }

    public Motif Jackpot(Placement at)
    {
        // The star's edge moves between 40 and 48 units from the centre and the red disc has
        // radius 34, so at least 6 units of gold stay visible around it. The ring reuses the
        // disc's circle to sit on its rim.
        var red = Rgba.Hex(0xE0143C);
        return new Motif(at,
        [
            new(Star(at, 0, 0, 48, 40, 16), Vertical(at, -48, 48, GoldLight, GoldDark)),
            new(Circle(at, 0, 0, 34), Ball(at, 0, 0, 34, red.Shade(0.2f), red.Shade(-0.45f)), Detail: true),
            new(Circle(at, 0, 0, 34).Outline(at.S(3)), GoldLight, Detail: true),
            new(text.Line("777", at.P(0, 1), at.S(26), 0.02f, at.S(52)), Vertical(at, -14, 14, GoldLight, Gold), Detail: true),
        ]);
    }

    public Motif Crown(Placement at)
    {
        // The three balls sit on the crown's tips, 2 or 3 units above each point. The band starts
        // at y 12 while the body ends at y 16, and this overlap hides the join. The gems are
        // centred on y 21, the middle of the band.
        var body = Poly(at, (-40, 16), (-46, -24), (-22, -2), (0, -34), (22, -2), (46, -24), (40, 16));
        return new Motif(at,
        [
            new(body, Vertical(at, -34, 16, GoldLight, GoldDark)),
            new(Box(at, -42, 12, 84, 18, 6), Vertical(at, 12, 30, Gold, GoldDark)),
            new(Circle(at, -46, -26, 7), Ball(at, -46, -26, 7, GoldLight, Gold)),
            new(Circle(at, 0, -37, 7), Ball(at, 0, -37, 7, GoldLight, Gold)),
            new(Circle(at, 46, -26, 7), Ball(at, 46, -26, 7, GoldLight, Gold)),
            new(Ellipse(at, 0, 21, 7, 6), Ball(at, 0, 21, 7, Rgba.Hex(0xFF4F7B), Rgba.Hex(0xA3002B)), Detail: true),
            new(Circle(at, -24, 21, 4.5f), Ball(at, -24, 21, 4.5f, Rgba.Hex(0x5AC8FF), Rgba.Hex(0x1450B4)), Detail: true),
            new(Circle(at, 24, 21, 4.5f), Ball(at, 24, 21, 4.5f, Rgba.Hex(0x5AC8FF), Rgba.Hex(0x1450B4)), Detail: true),
            new(Poly(at, (0, -20), (6, -4), (0, 8), (-6, -4)), Rgba.Hex(0x6BE3A0), Detail: true),
        ]);
    }

    public Motif Rainbow(Placement at)
    {
        uint[] bands = [0xFF3B3B, 0xFF9F1C, 0xFFE03B, 0x4CD964, 0x2FA8FF, 0x8E5CFF];
        var layers = new List<Layer>();
        for (var i = 0; i < bands.Length; i++)
        {
            // Radii step down by 6.4 from 42 to 10 while each band is 6.8 wide, so neighbours
            // overlap by 0.4 and no background shows between colours. With y pointing down, the
            // angles from pi to 2 pi give the upper half of the circle.
            layers.Add(new(Band(at, 0, 18, 42 - i * 6.4f, 6.8f, MathF.PI, 2 * MathF.PI), Rgba.Hex(bands[i])));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // Circles are mirrored by multiplying their centres by the side. The box is given by
            // its left edge, so half its width is subtracted after mirroring: -54 to -14 on the
            // left, 14 to 54 on the right. The clouds cover the ends of the arcs.
            var cloud = Shape.Union(Circle(at, side * 34, 18, 12), Circle(at, side * 24, 22, 10), Circle(at, side * 44, 24, 9), Box(at, side * 34 - 20, 20, 40, 12, 6));
            layers.Add(new(cloud, Vertical(at, 6, 32, Rgba.White, Rgba.Hex(0xCFE6FF))));
        }

        return new Motif(at, layers);
    }

    public Motif Treasure(Placement at)
    {
        // The body starts at y -2 and the lid ends at y 0, and the gold strip from y -6 to 2
        // covers that seam. The two straps run from y -30 to 38, the full height of lid and body
        // together, and the lock follows them with its keyhole on top.
        var wood = Rgba.Hex(0xB0642A);
        var woodDark = Rgba.Hex(0x6B3410);
        return new Motif(at,
        [
            new(Circle(at, -14, -16, 9), Ball(at, -14, -16, 9, GoldLight, Gold)),
            new(Circle(at, 8, -20, 9), Ball(at, 8, -20, 9, GoldLight, Gold)),
            new(Box(at, -44, -2, 88, 40, 8), Vertical(at, -2, 38, wood, woodDark)),
            new(Box(at, -44, -30, 88, 30, 14), Vertical(at, -30, 0, wood.Shade(0.15f), wood)),
            new(Box(at, -46, -6, 92, 8, 3), Vertical(at, -6, 2, GoldLight, GoldDark), Detail: true),
            new(Box(at, -32, -30, 9, 68, 2), Vertical(at, -30, 38, Gold, GoldDark), Detail: true),
            new(Box(at, 23, -30, 9, 68, 2), Vertical(at, -30, 38, Gold, GoldDark), Detail: true),
            new(Box(at, -9, -10, 18, 22, 4), Vertical(at, -10, 12, GoldLight, GoldDark), Detail: true),
            new(Shape.Union(Circle(at, 0, -2, 3), Box(at, -1.5f, -2, 3, 8, 1)), woodDark, Detail: true),
        ]);
    }

    /// <summary>
    /// The star is centred on y 3 because a five-pointed star reaches further up than down: with
    /// the growth of 4 it spans about -43 to 41. Fill and edge must use the same star and growth,
    /// or the edge leaves the outline.
    /// </summary>
    public Motif Starlight(Placement at, Rgba light, Rgba dark) => new(at,
    [
        new(Star(at, 0, 3, 42, 19, 5).Grow(at.S(4)), Vertical(at, -44, 44, light.Shade(0.4f), dark)),
        new(Star(at, 0, 3, 42, 19, 5).Grow(at.S(4)), Rgba.White.WithAlpha(0.6f), Detail: true, Edge: 4f),
        new(Sparkle(at, 36, -34, 11), Rgba.White),
        new(Sparkle(at, -40, -30, 7), Rgba.White),
    ]);

    public Motif MoneyBag(Placement at)
    {
        // The ruffle ends at y -20 and the bag begins at y -22, both 28 wide there. The gold tie,
        // 34 wide from y -25 to -17, covers that join and so has to come after them.
        var cloth = Rgba.Hex(0xE7B667);
        var clothDark = Rgba.Hex(0x9C6426);
        return new Motif(at,
        [
            new(Poly(at, (-24, -42), (-6, -32), (0, -40), (6, -32), (24, -42), (14, -20), (-14, -20)), Vertical(at, -42, -20, cloth, clothDark)),
            new(Shape.Union(Circle(at, 0, 14, 34), Poly(at, (-14, -22), (14, -22), (26, -4), (-26, -4))), Ball(at, 0, 14, 34, cloth, clothDark)),
            new(Box(at, -17, -25, 34, 8, 4), Vertical(at, -25, -17, GoldLight, GoldDark), Detail: true),
            // A star, not a currency sign: the card is the same for every player whatever their currency.
            new(Star(at, 0, 15, 17, 7.5f, 5), Vertical(at, -2, 32, Rgba.Hex(0x2FBF5A), Rgba.Hex(0x0D6B2C)), Detail: true),
        ]);
    }

    public Motif Horseshoe(Placement at)
    {
        // One gradient is shared by the arc and both heels, so the shading runs on across the
        // joins instead of starting afresh in each piece.
        var steel = Vertical(at, -44, 40, (0f, Rgba.Hex(0xF4F8FF)), (0.5f, Rgba.Hex(0xA9B6C8)), (1f, Rgba.Hex(0x5D6B80)));
        // The arc sweeps 270 degrees from lower left over the top to lower right, leaving the
        // bottom quarter open. The end is written as 405 rather than 45 degrees so that it stays
        // greater than the start, which the nail spacing also relies on.
        var from = 135f * MathF.PI / 180f;
        var to = 405f * MathF.PI / 180f;
        var layers = new List<Layer>
        {
            new(Band(at, 0, -2, 32, 20, from, to), steel),
            new(Box(at, -38, 16, 20, 22, 5), steel),
            new(Box(at, 18, 16, 20, 22, 5), steel),
        };
        for (var i = 0; i < 7; i++)
        {
            // The half step centres each nail in one seventh of the arc: the first is at about 154
            // degrees and the fourth at 270, straight up. Radius 32 is the arc's own, and the 2
            // taken from y below matches the arc's centre at y -2.
            var angle = from + (to - from) * (i + 0.5f) / 7f;
            var p = new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 32f;
            layers.Add(new(Circle(at, p.X, p.Y - 2, 3.2f), Rgba.Hex(0x3A4352), Detail: true));
        }

        layers.Add(new(Sparkle(at, 0, -8, 12), Rgba.Hex(0xFFE37A), Detail: true));
        return new Motif(at, layers);
    }

    public Motif Snowflake(Placement at)
    {
        var ice = Rgba.Hex(0xE9F7FF);
        var parts = new List<Shape>();
        for (var i = 0; i < 6; i++)
        {
            // One arm is drawn pointing up, with two pairs of side branches, and then turned in
            // steps of 60 degrees.
            var arm = Shape.Union(
                Line(at, 7, (0, 0), (0, -44)),
                Line(at, 5.5f, (0, -22), (-13, -34)),
                Line(at, 5.5f, (0, -22), (13, -34)),
                Line(at, 4.5f, (0, -34), (-8, -42)),
                Line(at, 4.5f, (0, -34), (8, -42)));
            parts.Add(Rotate(at, arm, i * 60));
        }

        // All arms and this centre star are merged into a single shape and layer, so one gradient
        // runs over the whole flake and overlapping arms leave no inner edges.
        parts.Add(Star(at, 0, 0, 13, 7, 6));
        return new Motif(at,
        [
            new(Shape.Union([.. parts]), new RadialGradient(at.P(0, 0), at.S(48), ice, Rgba.Hex(0x7FC8F8))),
        ]);
    }

    public Motif Bauble(Placement at)
    {
        var red = Rgba.Hex(0xF0284A);
        var deep = Rgba.Hex(0x8A0022);
        // The fill and both stripes use this same circle. The stripes are boxes 80 wide, wider
        // than the ball's 72, and Within trims them to its curve. The cap comes after the ball and
        // the hanging ring so that it covers where they meet, and the dots sit between the
        // stripes, which end at y 1 and begin again at y 22.
        var ball = Circle(at, 0, 10, 36);
        return new Motif(at,
        [
            new(Circle(at, 0, -36, 7).Outline(at.S(3.5f)), Vertical(at, -44, -28, GoldLight, GoldDark)),
            new(ball, Ball(at, 0, 10, 36, red, deep)),
            new(Box(at, -11, -31, 22, 12, 3), Vertical(at, -31, -19, GoldLight, GoldDark)),
            new(Box(at, -40, -6, 80, 7, 0).Within(ball), GoldLight, Detail: true),
            new(Box(at, -40, 22, 80, 7, 0).Within(ball), GoldLight, Detail: true),
            new(Circle(at, -20, 11, 3.5f), Rgba.White, Detail: true),
            new(Circle(at, 0, 11, 3.5f), Rgba.White, Detail: true),
            new(Circle(at, 20, 11, 3.5f), Rgba.White, Detail: true),
        ]);
    }
}
