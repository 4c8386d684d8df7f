/*
 * Paints a coin as a stack of fills from back to front, each covering part of the one before, so
 * the order of the calls is the design; all sizes are fractions of the radius.
 */
using System.Numerics;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>Round coins with a ridged rim and an emblem in the middle, in one metal's colours.</summary>
internal static class CoinArt
{
    public static readonly (Rgba Light, Rgba Base, Rgba Dark, Rgba Ink) Gold =
        (Rgba.Hex(0xFFF1A6), Rgba.Hex(0xFFC928), Rgba.Hex(0xC77800), Rgba.Hex(0x5C3300));

    public static readonly (Rgba Light, Rgba Base, Rgba Dark, Rgba Ink) Purple =
        (Rgba.Hex(0xE3C2FF), Rgba.Hex(0x9B4DEB), Rgba.Hex(0x5A189A), Rgba.Hex(0x2A0650));

    public static void Paint(Canvas c, Vector2 centre, float radius, (Rgba Light, Rgba Base, Rgba Dark, Rgba Ink) metal, Shape? emblem)
    {
        var (light, mid, dark, ink) = metal;
        var coin = new CircleShape(centre, radius);
        // The ink rim reaches 1.05 radii and the shifted shadow about 1.13 plus its blur, so a
        // coin needs room beyond its radius.
        c.Soft(coin.Grow(radius * 0.05f).Moved(new(0, radius * 0.08f)), Rgba.Black.WithAlpha(0.45f), radius * 0.08f);
        c.Fill(coin.Grow(radius * 0.05f), ink);
        c.Fill(coin, new LinearGradient(centre - new Vector2(0, radius), centre + new Vector2(0, radius), new GradientStops((0f, light), (0.45f, mid), (1f, dark))));

        // 32 strokes at steps of pi/16 make one full turn, lying between the face's border (0.77
        // radii) and the coin's edge.
        var ridges = Enumerable.Range(0, 32).Select(i => (Shape)new StrokeShape(
            [Geometry.Polar(centre, radius * 0.8f, i * MathF.PI / 16), Geometry.Polar(centre, radius * 0.94f, i * MathF.PI / 16)], radius * 0.045f));
        c.Fill(Shape.Union([.. ridges]), dark.WithAlpha(0.45f));

        var face = new CircleShape(centre, radius * 0.74f);
        c.Fill(face.Grow(radius * 0.03f), dark.Shade(-0.2f));
        // Runs dark to light, opposite to the coin body, so the face looks sunken; the smaller
        // fill that follows leaves only a thin ring of it visible.
        c.Fill(face, new LinearGradient(centre - new Vector2(0, radius * 0.74f), centre + new Vector2(0, radius * 0.74f), dark, light));
        c.Fill(face.Grow(-radius * 0.07f), new RadialGradient(centre - new Vector2(radius * 0.25f, radius * 0.3f), radius, mid.Shade(0.2f), dark));
        if (emblem is not null)
        {
            // The emblem is drawn where the caller placed it, not moved to the centre. This
            // backing shows about 0.01 radii above it and 0.09 below.
            c.Fill(emblem.Grow(radius * 0.05f).Moved(new(0, radius * 0.04f)), dark.Shade(-0.35f));
            c.Fill(emblem, new LinearGradient(centre - new Vector2(0, radius * 0.5f), centre + new Vector2(0, radius * 0.5f), Rgba.White, light));
        }

        Decor.Gloss(c, coin.Grow(-radius * 0.06f), 0.45f);
    }
}
