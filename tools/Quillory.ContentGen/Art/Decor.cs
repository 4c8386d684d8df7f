/*
 * Paints decoration onto a canvas the caller passes in, working directly in pixels rather than in
 * a motif's design space. Sunburst and Scatter cut their shapes to a clip, while Title and Gloss
 * take their gradient extents from the bounds of the shape they are given. Scatter gets each shape
 * from PatternShape, which builds hearts and flakes through the private helpers. Within a method
 * the paint order matters, because later fills cover earlier ones.
 */
using System.Numerics;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>Decoration shared by every design: rays, scattered patterns, metal frames, titles.</summary>
internal static class Decor
{
    /// <summary>Alternating light wedges radiating from a point, kept inside the clip.</summary>
    public static void Sunburst(Canvas canvas, Vector2 centre, Shape clip, int rays, Rgba colour, float turn = 0f)
    {
        var glow = new RadialGradient(centre, canvas.Width * 0.6f, colour, colour.WithAlpha(0f));
        canvas.Fill(new RaysShape(centre, rays, turn).Within(clip), glow);
    }

    /// <summary>Small pattern shapes at seeded positions inside a box, drawn only within the clip.</summary>
    public static void Scatter(Canvas canvas, BackdropPattern pattern, Bounds area, Shape clip, SeededRandom rng, int count, float minSize, float maxSize, Rgba colour)
    {
        for (var i = 0; i < count; i++)
        {
            // Each shape takes five draws in the order x, y, size, alpha, turn, even when its
            // pattern ignores the turn. One seed therefore gives the same positions for each
            // pattern, and adding or moving a draw would shift the shapes that follow.
            var p = new Vector2(rng.Range(area.MinX, area.MaxX), rng.Range(area.MinY, area.MaxY));
            var size = rng.Range(minSize, maxSize);
            var alpha = rng.Range(0.35f, 1f);
            var turn = rng.Range(0f, MathF.PI);
            var shape = PatternShape(pattern, p, size, turn);
            canvas.Fill(shape.Within(clip), colour.WithAlpha(colour.A * alpha));
        }
    }

    /// <summary>
    /// Only stars, hearts and flakes use the turn. Scatter's range of 0 to π becomes about -0.8 to
    /// 0.77 radians for a heart, so it tilts but never turns over. A pattern not listed here
    /// becomes a flake.
    /// </summary>
    public static Shape PatternShape(BackdropPattern pattern, Vector2 p, float size, float turn) => pattern switch
    {
        BackdropPattern.Sparkles => new PolygonShape(Geometry.Star(p, size, size * 0.26f, 4)),
        BackdropPattern.Diamonds => PolygonShape.Of(p + new Vector2(0, -size), p + new Vector2(size * 0.62f, 0), p + new Vector2(0, size), p + new Vector2(-size * 0.62f, 0)),
        BackdropPattern.Dots => new CircleShape(p, size * 0.55f),
        BackdropPattern.Stars => new PolygonShape(Geometry.Star(p, size, size * 0.45f, 5, turn * 0.3f)),
        BackdropPattern.Hearts => Heart(p, size, turn * 0.5f - 0.8f),
        _ => Flake(p, size, turn),
    };

    /// <summary>A polished metal band: bright top, dark middle, bright bottom edge.</summary>
    public static Paint Metal(Rgba metal, float top, float bottom) =>
        new LinearGradient(new(0, top), new(0, bottom), new GradientStops(
            (0f, metal.Shade(0.65f)), (0.22f, metal), (0.5f, metal.Shade(-0.35f)), (0.78f, metal), (1f, metal.Shade(0.5f))));

    /// <summary>Bold title lettering: shadow, thick outline, light gradient fill and a bright inner rim.</summary>
    public static void Title(Canvas canvas, Shape letters, Palette colours, float outline)
    {
        var b = letters.Bounds;
        canvas.Soft(letters.Grow(outline).Moved(new(0, outline * 0.8f)), Rgba.Black.WithAlpha(0.5f), outline);
        // The grown letters are filled first and the plain letters over them, so only a band of
        // the outline's width stays visible around each letter.
        canvas.Fill(letters.Grow(outline), colours.Ink);
        canvas.Fill(letters, new LinearGradient(new(0, b.MinY), new(0, b.MaxY), new GradientStops(
            (0f, Rgba.White), (0.5f, colours.Light.Shade(0.5f)), (1f, colours.Accent))));
        canvas.InnerEdge(letters, colours.Deep.WithAlpha(0.35f), outline * 0.5f);
    }

    /// <summary>A soft white sheen over the upper part of a shape.</summary>
    public static void Gloss(Canvas canvas, Shape shape, float strength = 0.35f)
    {
        var b = shape.Bounds;
        // The ellipse is centred on the top edge and reaches 55% of the height down, the depth at
        // which the gradient hits zero alpha. On a shape 100 high both end at 55, so the sheen has
        // no hard lower edge in the middle.
        var sheen = new EllipseShape(new((b.MinX + b.MaxX) / 2, b.MinY), (b.MaxX - b.MinX) * 0.75f, (b.MaxY - b.MinY) * 0.55f);
        canvas.Fill(shape.Within(sheen), new LinearGradient(new(0, b.MinY), new(0, b.MinY + (b.MaxY - b.MinY) * 0.55f),
            Rgba.White.WithAlpha(strength), Rgba.White.WithAlpha(0f)));
    }

    private static Shape Heart(Vector2 p, float size, float turn)
    {
        var r = size * 0.42f;
        var heart = Shape.Union(
            new CircleShape(p + new Vector2(-r * 0.78f, -r * 0.3f), r),
            new CircleShape(p + new Vector2(r * 0.78f, -r * 0.3f), r),
            PolygonShape.Of(p + new Vector2(-r * 1.7f, r * 0.05f), p + new Vector2(r * 1.7f, r * 0.05f), p + new Vector2(0, size * 1.05f)));
        return heart.Rotated(turn, p);
    }

    private static Shape Flake(Vector2 p, float size, float turn)
    {
        // Three strokes through the centre, 60 degrees apart, give six arms. The width is 22% of
        // the size but at least 1.5 pixels, a floor that applies below a size of about 6.8.
        var arms = Enumerable.Range(0, 3).Select(i =>
        {
            var a = turn + i * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            return (Shape)new StrokeShape([p - d, p + d], Math.Max(1.5f, size * 0.22f));
        });
        return Shape.Union([.. arms]);
    }
}
