/*
 * Round-trips generated pixels through PngWriter.Encode and PngReader.Decode to show that row
 * filtering loses nothing, then checks that bad sizes are refused. The image is computed from
 * fixed constants, so each run encodes the same bytes.
 */
using Quillory.ContentGen.Png;

namespace Quillory.ContentGen.Tests;

public class PngWriterTests
{
    [Fact]
    public void Pixels_come_back_unchanged_whatever_filter_each_row_picked()
    {
        // At 37 columns the largest x * 7 is 36 * 7 = 252, so the ramp across a row fits in a byte
        // without wrapping.
        const int width = 37;
        const int height = 40;
        var rgba = new byte[width * height * 4];
        var noise = 12345u;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                noise = noise * 1664525 + 1013904223;
                // Bands of rows that favour different filters: flat, across, down, and noise.
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (y / 10) switch
                {
                    0 => ((byte)200, (byte)10, (byte)90, (byte)255),
                    1 => ((byte)(x * 7), (byte)(x * 3), (byte)(255 - x * 5), (byte)(x * 6)),
                    2 => ((byte)(y * 9), (byte)(y * 4 + x), (byte)(y * 2), (byte)255),
                    _ => ((byte)(noise >> 24), (byte)(noise >> 16), (byte)(noise >> 8), (byte)noise),
                };
            }
        }

        var decoded = PngReader.Decode(PngWriter.Encode(width, height, rgba));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Rgba);
        // Equal pixels alone would also pass if one filter served the whole image.
        Assert.True(decoded.Filters.Count >= 3, $"only filters {string.Join(",", decoded.Filters)} were used");
    }

    /// <summary>
    /// Zero width needs 0 bytes and gets 0, so the size itself must be refused; 4 by 4 needs 64
    /// bytes and gets 10.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 10)]
    public void Refuses_sizes_that_do_not_match_the_pixels(int width, int height, int byteCount) =>
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(width, height, new byte[byteCount]));
}
