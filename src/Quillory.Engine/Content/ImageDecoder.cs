using StbImageSharp;

namespace Quillory.Engine.Content;

/// <summary>Reads PNG and JPEG files into RGBA pixels; the size is checked from the header before any pixel is decoded.</summary>
public static class ImageDecoder
{
    /// <summary>Larger images are refused so a hostile file cannot exhaust memory.</summary>
    public const int MaxDimension = 8192;
    public const long MaxPixels = 4096L * 4096L;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegStart => [0xFF, 0xD8, 0xFF];

    public static RgbaImage Decode(ReadOnlySpan<byte> encoded)
    {
        var kind = encoded.StartsWith(PngSignature) ? "PNG" : encoded.StartsWith(JpegStart) ? "JPEG" : null;
        if (kind is null)
            throw new ImageFormatException("Not a PNG or JPEG: the signature is missing");
        var bytes = encoded.ToArray();
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false))
            info = ImageInfo.FromStream(header);
        if (info is not { } size)
            throw new ImageFormatException($"{kind} header is damaged or truncated");
        if (size.Width <= 0 || size.Height <= 0)
            throw new ImageFormatException($"{kind} has an empty size");
        if (size.Width > MaxDimension || size.Height > MaxDimension || (long)size.Width * size.Height > MaxPixels)
            throw new ImageFormatException($"{kind} of {size.Width}×{size.Height} is larger than this engine reads");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or NotSupportedException)
        {
            // The decoder reports damage by throwing its own reason; keep it in the message.
            throw new ImageFormatException($"{kind} is damaged: {e.Message}", e);
        }
        if (result.Data is null || result.Data.Length != (long)result.Width * result.Height * RgbaImage.BytesPerPixel)
            throw new ImageFormatException($"{kind} is truncated: its pixels are incomplete");
        return new RgbaImage(result.Width, result.Height, result.Data);
    }
}
