/*
 * Checks the font used in a window: its measurements, where its ink lands, how its atlas blends,
 * and what happens when its file cannot be loaded. Measurements are compared with raylib's own and
 * with the windowless FontMetrics, while drawn text is examined through CanvasPixels. The tests
 * run their bodies through the shared window fixture, because fonts and canvases need its
 * graphics.
 */
using System.Numerics;
using Quillory.Engine.Raylib.Text;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Tests.Window;

[Collection(RaylibWindowCollection.Name)]
public sealed class RaylibFontTests(RaylibWindowFixture window)
{
    [Theory]
    [InlineData("Quillory", 96f)]
    [InlineData("Scratch. Win. Cash out from £10.00", 26f)]
    [InlineData("€5 ₹500 ₦1,000 ₱250 — “quoted” …", 13f)]
    public void Measuring_matches_raylib_and_the_windowless_metrics(string text, float size) => window.Run(() =>
    {
        var font = (RaylibFont)window.Graphics.DefaultFont;
        // A null path marks the built-in font, which has no file for the windowless metrics to
        // load.
        Assert.NotNull(font.SourcePath);
        var windowless = FontMetrics.LoadTtf(font.SourcePath, RaylibFont.DefaultBaseSize, GameCodepoints.All);

        var measured = font.Measure(text, size);
        var byRaylib = Rl.MeasureTextEx(font.Native, text, size, 0f);

        Assert.Equal(byRaylib.X, measured.X, 2);
        Assert.Equal(byRaylib.Y, measured.Y, 2);
        // Exact equality, unlike the rounded comparison with raylib: layout done without a window
        // must agree with layout done in one.
        Assert.Equal(measured, windowless.Measure(text, size));
    });

    [Fact]
    public void Text_is_drawn_inside_the_box_it_measures() => window.Run(() =>
    {
        var font = window.Graphics.DefaultFont;
        var origin = new Vector2(6, 10);
        var box = font.Measure("£€₹", 28f);
        var pixel = CanvasPixels.Draw(window.Graphics, r => r.DrawText(font, "£€₹", origin, 28f, Color.White));

        var inked = new List<(int x, int y)>();
        for (var y = 0; y < CanvasPixels.Size; y++)
            for (var x = 0; x < CanvasPixels.Size; x++)
                if (pixel(x, y).r > 128)
                    inked.Add((x, y));

        // The range checks below pass on an empty list, so this first proves that text was drawn
        // at all.
        Assert.True(inked.Count > 60, $"only {inked.Count} inked pixels");
        Assert.All(inked, p =>
        {
            // One pixel of slack on each side allows for antialiased edges and rounding.
            Assert.InRange(p.x, origin.X - 1, origin.X + box.X + 1);
            Assert.InRange(p.y, origin.Y - 1, origin.Y + box.Y + 1);
        });
    });

    [Fact]
    public void The_atlas_is_one_alpha_channel_so_text_leaves_the_background_between_its_strokes() => window.Run(() =>
    {
        var font = (RaylibFont)window.Graphics.DefaultFont;
        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, font.Native.Texture.Format);
        var blue = new Color(0, 0, 255, 255);
        var pixel = CanvasPixels.Draw(window.Graphics, r =>
        {
            r.FillRect(new Rect(0, 0, CanvasPixels.Size, CanvasPixels.Size), blue);
            r.DrawText(font, "OH", new Vector2(4, 8), 40f, new Color(255, 0, 0, 255));
        });

        var red = 0;
        for (var y = 0; y < CanvasPixels.Size; y++)
        {
            for (var x = 0; x < CanvasPixels.Size; x++)
            {
                var (r, g, b) = pixel(x, y);
                // Red text over blue at coverage a gives 255a red and 255(1 - a) blue, so the two
                // sum to about 255 everywhere, for example 128 and 127 at half coverage. The limit
                // of 240 leaves room for rounding, and a dark fringe would fall below it.
                Assert.True(g < 8 && r + b >= 240, $"pixel {x},{y} is {r},{g},{b}: neither text nor background");
                if (r > 240)
                    red++;
            }
        }
        var box = font.Measure("OH", 40f);
        var area = box.X * box.Y;
        // Glyph quads drawn opaque would fill most of the box; strokes cover well under half of it.
        Assert.InRange(red, 60, area / 2);
    });

    [Fact]
    public void A_missing_or_unreadable_font_file_gives_the_built_in_font() => window.Run(() =>
    {
        // The first path does not exist and the second is a directory, so both the missing and the
        // unreadable case are tried.
        foreach (var path in new[] { Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), Path.GetTempPath() })
        {
            using var font = RaylibFont.Load(path);
            Assert.Null(font.SourcePath);
            Assert.True(font.Measure("Quillory", 20f).X > 0);
        }
    });
}
