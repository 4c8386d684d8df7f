using System.IO.Hashing;
using Quillory.ContentGen.Raster;
using Quillory.Engine.Content;

namespace Quillory.ContentGen.Bundles;

/// <summary>Writes a bundle in the engine's bundle format; the same bundle always gives the same bytes.</summary>
internal static class BundleWriter
{
    public static byte[] Write(Bundle bundle)
    {
        var builder = new ContentBundleBuilder(bundle.Name, bundle.Revision);
        foreach (var image in bundle.Images)
            builder.AddImage(image.File, ToImage(image.Image));
        foreach (var sprite in bundle.Sprites)
            builder.AddSprite(sprite.Name, sprite.File, sprite.Rect);
        return builder.ToArray();
    }

    public static RgbaImage ToImage(Canvas canvas) => new(canvas.Width, canvas.Height, canvas.ToRgba8());

    /// <summary>The version tag of a bundle file: its CRC-32 as decimal text.</summary>
    public static string Version(ReadOnlySpan<byte> bundleFile) => Crc32.HashToUInt32(bundleFile).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
