/*
 * Lays the sprites of the given bundles out row by row in a grid on a two-tone checkerboard, so
 * that transparent parts can be seen. Draw first gets each picture through Image, because the
 * sheet's height depends on their count, then paints the background and draws the pictures over
 * it.
 */
using Quillory.ContentGen.Bundles;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen;

/// <summary>Every sprite of some bundles on one checkered image, for looking the art over.</summary>
internal static class ContactSheet
{
    private const int Cell = 180;
    private const int Columns = 8;

    public static Canvas Draw(IEnumerable<Bundle> bundles)
    {
        var sprites = bundles.SelectMany(b => b.Sprites.Select(s => Image(b, s))).ToList();
        // Rounds up: 9 sprites give (9 + 7) / 8 = 2 rows. With none it gives 0, which the next
        // line raises to one empty row.
        var rows = (sprites.Count + Columns - 1) / Columns;
        var sheet = new Canvas(Columns * Cell, Math.Max(1, rows) * Cell);
        for (var y = 0; y < sheet.Height; y += 20)
        {
            for (var x = 0; x < sheet.Width; x += 20)
            {
                var dark = (x / 20 + y / 20) % 2 == 0;
                sheet.Fill(new RoundedRectShape(x, y, 20, 20, 0), dark ? Rgba.Hex(0x8A8A96) : Rgba.Hex(0xB4B4BE));
            }
        }

        for (var i = 0; i < sprites.Count; i++)
        {
            var image = sprites[i];
            // Sprites are shrunk but not enlarged: a longest side of 340 gives 170 / 340 = 0.5,
            // one of 100 keeps scale 1.
            var scale = Math.Min(1f, (Cell - 10f) / Math.Max(image.Width, image.Height));
            var x = i % Columns * Cell + (Cell - image.Width * scale) / 2;
            var y = i / Columns * Cell + (Cell - image.Height * scale) / 2;
            sheet.Draw(image, x, y, scale);
        }

        return sheet;
    }

    private static Canvas Image(Bundle bundle, SpriteEntry sprite)
    {
        var file = bundle.Images.First(i => i.File == sprite.File).Image;
        return sprite.Rect is { } r ? file.Crop(r.x, r.y, r.width, r.height) : file;
    }
}
