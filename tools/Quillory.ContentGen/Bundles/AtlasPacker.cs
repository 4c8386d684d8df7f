/*
 * Works in two passes, since the sheet's size is known only once each image has a place: the first
 * assigns rectangles, the second draws into them by the same index.
 */
using Quillory.Engine.Content;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Bundles;

/// <summary>Packs images onto one sheet in rows, in the order given, with a transparent gap between them.</summary>
internal static class AtlasPacker
{
    private const int Gap = 2;
    private const int MaxWidth = 1024;

    public static (Canvas Atlas, IReadOnlyList<(string Name, PixelRect Rect)> Placed) Pack(IReadOnlyList<(string Name, Canvas Image)> images)
    {
        var placed = new List<(string Name, PixelRect Rect)>();
        int x = 0, y = 0, rowHeight = 0, width = 0;
        foreach (var (name, image) in images)
        {
            // Images 128 wide fit seven to a row, as an eighth would end at 1038. The x > 0 test
            // lets an image wider than MaxWidth take a row and widen the sheet.
            if (x > 0 && x + image.Width > MaxWidth)
            {
                x = 0;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            placed.Add((name, new PixelRect(x, y, image.Width, image.Height)));
            x += image.Width + Gap;
            rowHeight = Math.Max(rowHeight, image.Height);
            width = Math.Max(width, x - Gap);
        }

        // An empty list still yields a 1 x 1 canvas.
        var atlas = new Canvas(Math.Max(1, width), Math.Max(1, y + rowHeight));
        for (var i = 0; i < images.Count; i++)
        {
            atlas.Draw(images[i].Image, placed[i].Rect.x, placed[i].Rect.y);
        }

        return (atlas, placed);
    }
}
