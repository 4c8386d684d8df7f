/*
 * Checks JPEG decoding with files made on the spot: FlatJpeg fills a picture with one colour and
 * encodes it, one test decodes it whole, and the other cuts it short and expects a format error.
 */
using Quillory.Engine.Content;
using StbImageWriteSharp;

namespace Quillory.Engine.Tests.Content;

public class JpegDecodeTests
{
    // Profile pictures from the social provider are JPEGs; a flat colour survives the lossy round trip closely.
    private static byte[] FlatJpeg(int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 3];
        for (var i = 0; i < pixels.Length; i += 3)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, 100);
        return output.ToArray();
    }

    [Fact]
    public void A_jpeg_decodes_to_opaque_rgba_of_its_size_and_colour()
    {
        var image = ImageDecoder.Decode(FlatJpeg(24, 16, 200, 40, 90));

        Assert.Equal((24, 16), (image.Width, image.Height));
        var centre = image.GetPixel(12, 8);
        // GetPixel gives channels from 0 to 1, so they are scaled back to byte values; the lossy
        // coding gets a margin of 5 around 200, 40 and 90.
        Assert.InRange(centre.r * 255f, 195f, 205f);
        Assert.InRange(centre.g * 255f, 35f, 45f);
        Assert.InRange(centre.b * 255f, 85f, 95f);
        Assert.Equal(1f, centre.a);
    }

    [Fact]
    public void A_cut_jpeg_fails_with_a_format_error()
    {
        var jpeg = FlatJpeg(32, 32, 10, 20, 30);

        // The first 40 bytes keep the JPEG start marker but hold no complete picture, so the error
        // has to speak of JPEG.
        var error = Record.Exception(() => ImageDecoder.Decode(jpeg.AsSpan(0, 40)));

        Assert.IsType<ImageFormatException>(error);
        Assert.Contains("JPEG", error.Message, StringComparison.Ordinal);
    }
}
