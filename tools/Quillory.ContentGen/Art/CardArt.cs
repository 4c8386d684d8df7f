/*
 * Paints the bitmaps of one card design from a CardTheme, which supplies colours, title, scatter
 * pattern and a function that builds the symbol. Each method makes its own canvas and paints from
 * back to front, so the order of calls decides what covers what. The three larger artworks also
 * make their own random stream, keyed by the theme's file name and a suffix, so they can be drawn
 * in any order without affecting each other. The scratch body takes its positions from
 * ScratchLayout.
 */
using System.Numerics;
using Quillory.ContentGen.Fonts;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>Draws the four artworks of a card design: button face, screen background, scratch body and winning symbol.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Every design is drawn through one instance, whether or not it needs the font.")]
internal sealed class CardArt(TextShapes text)
{
    public const int FaceWidth = 480;
    public const int FaceHeight = 300;
    public const int BackgroundWidth = 540;
    public const int BackgroundHeight = 960;
    public const int IconSize = 128;

    /// <summary>The card button: a landscape card, metal frame, rays behind a large symbol, the title,
    /// and a darker plate at the lower left where the button shows the prize.</summary>
    public Canvas Face(CardTheme theme)
    {
        var c = new Canvas(FaceWidth, FaceHeight);
        var p = theme.Colours;
        // Sunburst takes the first number from this stream and Scatter the following ones, so an
        // extra draw in between would move the whole pattern. Themes that share a file name share
        // the stream.
        var rng = SeededRandom.For(theme.FileName + "_CARD");
        var outer = new RoundedRectShape(8, 6, FaceWidth - 16, FaceHeight - 18, 34);
        // The inner panel sits 11 pixels inside the outer card on all four sides, and that margin
        // is the visible metal frame. Changing one rectangle without the other makes the frame
        // uneven.
        var inner = new RoundedRectShape(19, 17, FaceWidth - 38, FaceHeight - 40, 24);

        // The card ends at y 288 on a canvas of 300, which leaves room below it for the shadow,
        // shifted down by 5.
        c.Soft(outer.Moved(new(0, 5)), Rgba.Black.WithAlpha(0.45f), 6);
        c.Fill(outer, Decor.Metal(p.Frame, 6, FaceHeight - 12));
        c.InnerEdge(outer, Rgba.White.WithAlpha(0.5f), 3);
        // The panel fill below covers all of this but the 2 pixels it was grown by, which remain
        // as a dark line between frame and panel.
        c.Fill(inner.Grow(2), p.Ink.WithAlpha(0.8f));
        var motifCentre = new Vector2(345, 138);
        c.Fill(inner, new RadialGradient(motifCentre, 300, new GradientStops((0f, p.Light), (0.45f, p.Base), (1f, p.Deep))));
        Decor.Sunburst(c, motifCentre, inner, 18, Rgba.White.WithAlpha(0.28f), rng.Next());
        Decor.Scatter(c, theme.Pattern, inner.Bounds, inner, rng, 26, 4, 10, p.Light.WithAlpha(0.45f));
        c.Soft(new CircleShape(motifCentre, 92), p.Light.WithAlpha(0.6f), 40);

        theme.Symbol(new Placement(motifCentre, 200)).Paint(c, p.Ink, outline: 3.2f);

        var words = theme.Title.Split(' ');
        // A title is split when it has exactly two words and more than nine characters: "CHERRY
        // POP" has ten and takes two lines, while "GOLD RUSH" has nine and stays on one.
        if (words.Length == 2 && theme.Title.Length > 9)
        {
            Decor.Title(c, text.Line(words[0], new Vector2(142, 58), 32, 0.05f, 228), p, 5f);
            Decor.Title(c, text.Line(words[1], new Vector2(142, 108), 32, 0.05f, 228), p, 5f);
        }
        else
        {
            Decor.Title(c, text.Line(theme.Title, new Vector2(142, 80), 38, 0.04f, 228), p, 5.5f);
        }

        var plate = new RoundedRectShape(34, 168, 222, 82, 22);
        c.Fill(plate, p.Deep.WithAlpha(0.55f));
        c.InnerEdge(plate, Rgba.White.WithAlpha(0.35f), 2.5f);

        // Edge shading and gloss come last so that they lie over the symbol, title and plate as
        // well as the panel.
        c.InnerEdge(inner, p.Deep.WithAlpha(0.55f), 14);
        Decor.Gloss(c, inner, 0.28f);
        return c;
    }

    /// <summary>The scratch screen's full background: a portrait gradient with rays, glow and a scattered pattern.</summary>
    public Canvas Background(CardTheme theme)
    {
        var c = new Canvas(BackgroundWidth, BackgroundHeight);
        var p = theme.Colours;
        var rng = SeededRandom.For(theme.FileName + "_BG");
        var all = new RoundedRectShape(0, 0, BackgroundWidth, BackgroundHeight, 0);
        c.Fill(all, new LinearGradient(new(0, 0), new(0, BackgroundHeight), new GradientStops((0f, p.Base), (0.55f, p.Base.Shade(-0.3f)), (1f, p.Deep))));
        var centre = new Vector2(BackgroundWidth / 2f, 420);
        // The glow fades to the same colour at zero alpha, so the gradient beneath shows through
        // unchanged at its rim.
        c.Fill(all, new RadialGradient(centre, 520, p.Light.WithAlpha(0.55f), p.Light.WithAlpha(0f)));
        Decor.Sunburst(c, centre, all, 22, Rgba.White.WithAlpha(0.12f), rng.Next());

        for (var i = 0; i < 14; i++)
        {
            // Each circle takes four numbers from the stream in a fixed order: x, y, radius, then
            // opacity. Centres can fall near an edge, so part of a circle may be cut off by the
            // canvas.
            var bokeh = new CircleShape(new(rng.Range(0, BackgroundWidth), rng.Range(0, BackgroundHeight)), rng.Range(18, 60));
            c.Soft(bokeh, p.Light.WithAlpha(rng.Range(0.06f, 0.16f)), 10);
        }

        Decor.Scatter(c, theme.Pattern, all.Bounds, all, rng, 70, 6, 16, p.Light.WithAlpha(0.35f));
        // Darkening starts from nothing at y 600 and grows to the bottom edge. It comes after the
        // scatter so that the pattern is dimmed too.
        c.Fill(all, new LinearGradient(new(0, 600), new(0, BackgroundHeight), p.Deep.WithAlpha(0f), p.Deep.WithAlpha(0.75f)));
        // Shading begins 0.6 * 900 = 540 pixels from the centre. The top corners are about 499
        // away and stay clear, while the bottom corners, about 604 away, darken slightly.
        c.Fill(all, new RadialGradient(centre, 900, new GradientStops((0f, Rgba.Black.WithAlpha(0f)), (0.6f, Rgba.Black.WithAlpha(0f)), (1f, Rgba.Black.WithAlpha(0.45f)))));
        return c;
    }

    /// <summary>The card body on the scratch screen: frame, title ribbon, prize plate, the main area's
    /// three-by-three tile slots and the bonus area with its amount slot.</summary>
    public Canvas Scratch(CardTheme theme)
    {
        var c = new Canvas(ScratchLayout.Width, ScratchLayout.Height);
        var p = theme.Colours;
        var rng = SeededRandom.For(theme.FileName + "_SCRATCH");
        var outer = new RoundedRectShape(6, 4, ScratchLayout.Width - 12, ScratchLayout.Height - 12, 34);
        var inner = new RoundedRectShape(18, 16, ScratchLayout.Width - 36, ScratchLayout.Height - 36, 24);

        c.Soft(outer.Moved(new(0, 4)), Rgba.Black.WithAlpha(0.5f), 5);
        c.Fill(outer, Decor.Metal(p.Frame, 4, ScratchLayout.Height - 8));
        c.InnerEdge(outer, Rgba.White.WithAlpha(0.5f), 3);
        c.Fill(inner.Grow(2), p.Ink.WithAlpha(0.8f));
        c.Fill(inner, new LinearGradient(new(0, 16), new(0, ScratchLayout.Height - 20), new GradientStops((0f, p.Base.Shade(0.15f)), (0.5f, p.Base), (1f, p.Deep))));
        Decor.Sunburst(c, new(ScratchLayout.Width / 2f, 356), inner, 20, Rgba.White.WithAlpha(0.14f), rng.Next());
        Decor.Scatter(c, theme.Pattern, inner.Bounds, inner, rng, 40, 4, 10, p.Light.WithAlpha(0.35f));

        var title = text.Line(theme.Title, new(ScratchLayout.Width / 2f, 52), 30, 0.05f, 400);
        Decor.Title(c, title, p, 5);

        // The plate, main area, tiles and bonus slot all come from ScratchLayout, so moving one
        // there moves its painting here.
        var plate = ScratchLayout.Rounded(ScratchLayout.PrizePlate, 22);
        c.Fill(plate, p.Deep.WithAlpha(0.65f));
        c.InnerEdge(plate, p.Frame.WithAlpha(0.8f), 3);

        var main = ScratchLayout.Rounded(ScratchLayout.MainArea, 26);
        c.Soft(main.Moved(new(0, 4)), Rgba.Black.WithAlpha(0.4f), 6);
        // The metal gradient runs from 5 above the area to 5 below it, matching the 5 pixels the
        // shape is grown by. Change the two together, or the shine no longer meets the frame's
        // edges.
        c.Fill(main.Grow(5), Decor.Metal(p.Frame, ScratchLayout.MainArea.Y - 5, ScratchLayout.MainArea.Y + ScratchLayout.MainArea.H + 5));
        c.Fill(main, new LinearGradient(new(0, ScratchLayout.MainArea.Y), new(0, ScratchLayout.MainArea.Y + ScratchLayout.MainArea.H), Rgba.White, p.Light.Shade(0.55f)));
        foreach (var tile in ScratchLayout.Tiles())
        {
            var slot = ScratchLayout.Rounded(tile, 18);
            c.Fill(slot, new LinearGradient(new(0, tile.Y), new(0, tile.Y + tile.H), p.Light.Shade(0.4f), p.Light.Shade(0.1f)));
            c.InnerEdge(slot, p.Deep.WithAlpha(0.35f), 6);
        }

        var bonus = ScratchLayout.Rounded(ScratchLayout.BonusArea, 22);
        c.Soft(bonus.Moved(new(0, 4)), Rgba.Black.WithAlpha(0.4f), 5);
        c.Fill(bonus.Grow(5), Decor.Metal(p.Frame, ScratchLayout.BonusArea.Y - 5, ScratchLayout.BonusArea.Y + ScratchLayout.BonusArea.H + 5));
        c.Fill(bonus, new LinearGradient(new(0, ScratchLayout.BonusArea.Y), new(0, ScratchLayout.BonusArea.Y + ScratchLayout.BonusArea.H), p.Accent.Shade(0.2f), p.Accent.Shade(-0.25f)));
        var label = text.Line("BONUS", new(ScratchLayout.BonusArea.X + 64, ScratchLayout.BonusArea.Y + ScratchLayout.BonusArea.H / 2f), 24, 0.04f, 104);
        Decor.Title(c, label, p, 4);
        // The slot is filled almost opaque white over the accent colour, so an amount shown there
        // has a light ground.
        var amount = ScratchLayout.Rounded(ScratchLayout.BonusSlot, 16);
        c.Fill(amount, Rgba.White.WithAlpha(0.92f));
        c.InnerEdge(amount, p.Deep.WithAlpha(0.4f), 6);

        c.InnerEdge(inner, p.Deep.WithAlpha(0.5f), 12);
        Decor.Gloss(c, inner, 0.18f);
        return c;
    }

    /// <summary>The winning symbol alone on a transparent square.</summary>
    public Canvas Icon(CardTheme theme)
    {
        // Nothing is painted behind the symbol, which leaves the rest of the square transparent.
        // No random stream is used.
        var c = new Canvas(IconSize, IconSize);
        theme.Symbol(new Placement(c.Centre, 104)).Paint(c, theme.Colours.Ink);
        return c;
    }
}
