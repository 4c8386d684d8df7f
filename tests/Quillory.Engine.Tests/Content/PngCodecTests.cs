/*
 * Tests PNG decoding and encoding in three ways: against fixed files from another encoder, by
 * round trips through PngEncoder, and with damaged files that must fail with ImageFormatException.
 * Much of the damage is done by helpers that split a file with Chunks, change the list and join it
 * again with Assemble. Assemble computes fresh CRCs, so a stale checksum is not added to the
 * intended fault. Cases that cut the file or swap its signature slice the bytes directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Quillory.Engine.Content;

namespace Quillory.Engine.Tests.Content;

public class PngCodecTests
{
    // Written by an independent encoder: 4×5 RGBA, row y filtered with filter type y (None, Sub, Up, Average, Paeth),
    // image data split over two IDAT chunks and a tEXt chunk before them.
    private const string AllFiltersFixture =
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAFCAYAAABirU3bAAAAD3RFWHRDb21tZW50AGZpeHR1cmWXD8ZYAAAACklEQVR42mNgYOD+b8PM5rMVHgAAAERJREFU" +
        "/bqCjfv6Fk7uw4zsRtzfbJjl3sAwE7sRw3d2IzkgtgHiqO/MfClseUrSNp+UpL2BOOoTC1gFM1AFM1AFc9R3ADHVGflcSoBCAAAAAElFTkSuQmCC";

    // The same pixel formula, 3×2, 8-bit RGB without alpha.
    private const string RgbFixture =
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAHElEQVR4nGNgYOC2YeauYONmYDfidjbVrLdwBwATvgLCixQlPAAAAABJRU5ErkJggg==";

    /// <summary>
    /// Values wrap at 256. For x 3 and y 4: r = 180 + 28 = 208, g = 200 + 9 = 209, b = 371 - 256 =
    /// 115, a = 255 - 60 - 36 = 159.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) FixturePixel(int x, int y) =>
        ((byte)((x * 60 + y * 7) % 256), (byte)((y * 50 + x * 3) % 256), (byte)((x * y * 30 + 11) % 256), (byte)((255 - x * 20 - y * 9) % 256));

    [Theory]
    [InlineData(AllFiltersFixture, 4, 5, true)]
    [InlineData(RgbFixture, 3, 2, false)]
    public void Decodes_pngs_from_another_encoder_pixel_for_pixel(string base64, int width, int height, bool hasAlpha)
    {
        var image = ImageDecoder.Decode(Convert.FromBase64String(base64));

        Assert.Equal((width, height), (image.Width, image.Height));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = FixturePixel(x, y);
                var i = (y * width + x) * 4;
                Assert.Equal(new[] { r, g, b, hasAlpha ? a : (byte)255 }, image.Pixels[i..(i + 4)]);
            }
        }
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(7, 5, true)]
    [InlineData(64, 9, true)]
    [InlineData(13, 11, false)]
    public void Encoded_images_decode_to_the_same_pixels(int width, int height, bool includeAlpha)
    {
        // Without alpha the source must be opaque too, or the 255 that comes back would differ
        // from the original alpha.
        var original = TestImages.Pattern(width, height, seed: width * height, opaque: !includeAlpha);

        var decoded = ImageDecoder.Decode(PngEncoder.Encode(original, includeAlpha));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Writing_without_alpha_makes_every_pixel_opaque()
    {
        // Pattern makes some pixels transparent unless told otherwise, so 255 everywhere shows
        // that the alpha was dropped; byte i * 4 + 3 is the alpha of pixel i.
        var decoded = ImageDecoder.Decode(PngEncoder.Encode(TestImages.Pattern(6, 6), includeAlpha: false));

        Assert.All(Enumerable.Range(0, 36), i => Assert.Equal(255, decoded.Pixels[i * 4 + 3]));
    }

    // The decoder does not check chunk CRCs and reads 16-bit, palette and interlaced files; what it cannot
    // read must still come out as one format error, never as a crash or half an image.
    public static TheoryData<string, string, Func<byte[], byte[]>> Broken => new()
    {
        { "empty file", "signature", _ => [] },
        { "wrong signature", "signature", png => [.. Encoding.ASCII.GetBytes("GIF89a\r\n"), .. png[8..]] },
        { "cut in the middle", "PNG", png => png[..(png.Length / 2)] },
        { "cut inside the header", "header", png => png[..20] },
        { "zero width", "PNG", png => ReplaceHeader(png, h => BinaryPrimitives.WriteInt32BigEndian(h, 0)) },
        { "gigantic size", "PNG", png => ReplaceHeader(png, h => { BinaryPrimitives.WriteInt32BigEndian(h, 60000); BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), 60000); }) },
        { "wider than allowed", "larger than", png => ReplaceHeader(png, h => { BinaryPrimitives.WriteInt32BigEndian(h, 9000); BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), 1); }) },
        { "taller than its data", "PNG", png => ReplaceHeader(png, h => BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), 40)) },
        { "image data not zlib", "PNG", png => ReplaceChunk(png, "IDAT", [1, 2, 3, 4, 5, 6]) },
        { "unknown row filter", "PNG", png => ReplaceChunk(png, "IDAT", ZLibCompress([9, .. new byte[8 * (1 + 16 * 4) - 1]])) },
        { "unknown critical chunk", "PNG", png => InsertChunkAfterHeader(png, "ZZZZ", [1]) },
        { "no image data", "PNG", png => RemoveChunk(png, "IDAT") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_pngs_fail_with_a_format_error_naming_the_fault(string damage, string expectedReason, Func<byte[], byte[]> breakIt)
    {
        // The cases count on this 16 x 8 size. The unknown row filter case builds 8 x (1 + 16 x 4)
        // = 520 bytes, a full image whose first filter byte is 9 where PNG defines 0 to 4, and a
        // height of 40 asks for more than the 8 rows present. Cutting at 20 leaves the 8 signature
        // bytes, the length and type of the first chunk, and 4 of its 13 data bytes.
        var png = breakIt(PngEncoder.Encode(TestImages.Pattern(16, 8)));

        var error = Record.Exception(() => ImageDecoder.Decode(png));

        Assert.True(error is ImageFormatException, $"{damage}: expected a format error, got {error?.GetType().Name ?? "none"}: {error}");
        Assert.Contains(expectedReason, error!.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Unknown_ancillary_chunks_are_skipped()
    {
        var original = TestImages.Pattern(5, 4);
        // A lowercase first letter marks a chunk as ancillary, so a decoder may skip it; the
        // uppercase ZZZZ in the broken cases is critical and must not be passed over.
        var png = InsertChunkAfterHeader(PngEncoder.Encode(original), "zzZz", [1, 2, 3]);

        Assert.Equal(original.Pixels, ImageDecoder.Decode(png).Pixels);
    }

    private static byte[] Flip(byte[] png, int index)
    {
        var copy = (byte[])png.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    private static byte[] ZLibCompress(byte[] data)
    {
        using var output = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must come before
        // ToArray.
        using (var zlib = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// Expects a whole PNG and starts after the 8 byte signature. A chunk is 4 bytes of length, 4
    /// of type, the data and 4 of CRC, hence the step of 12 + length: a 13 byte header at 8 has its
    /// data at 16 and the next chunk at 33. The CRC is not kept.
    /// </summary>
    private static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var offset = 8; offset < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            chunks.Add((Encoding.ASCII.GetString(png, offset + 4, 4), png[(offset + 8)..(offset + 8 + length)]));
            offset += 12 + length;
        }
        return chunks;
    }

    private static byte[] Assemble(IEnumerable<(string type, byte[] data)> chunks)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            var typeAndData = (byte[])[.. Encoding.ASCII.GetBytes(type), .. data];
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(typeAndData);
            // The CRC covers type and data but not the length, which is why those two are joined
            // first. The buffer can be reused because the length has already been written.
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typeAndData));
            output.Write(word);
        }
        return output.ToArray();
    }

    private static int ChunkDataOffset(byte[] png, string type)
    {
        var offset = 8;
        foreach (var (chunkType, data) in Chunks(png))
        {
            if (chunkType == type) return offset + 8;
            offset += 12 + data.Length;
        }
        throw new InvalidOperationException($"no {type} chunk");
    }

    /// <summary>
    /// The change works on a copy of the header data, with the width in bytes 0 to 3 and the height
    /// in 4 to 7, both big endian.
    /// </summary>
    private static byte[] ReplaceHeader(byte[] png, Action<byte[]> change) =>
        Assemble(Chunks(png).Select(c =>
        {
            if (c.type != "IHDR") return c;
            var header = (byte[])c.data.Clone();
            change(header);
            return (c.type, header);
        }));

    private static byte[] ReplaceHeaderByte(byte[] png, int index, byte value) => ReplaceHeader(png, h => h[index] = value);

    private static byte[] ReplaceChunk(byte[] png, string type, byte[] data) =>
        Assemble(Chunks(png).Select(c => c.type == type ? (type, data) : c));

    private static byte[] RemoveChunk(byte[] png, string type) => Assemble(Chunks(png).Where(c => c.type != type));

    private static byte[] InsertChunkAfterHeader(byte[] png, string type, byte[] data)
    {
        var chunks = Chunks(png);
        // Index 1 comes right after IHDR, which PNG requires to be the first chunk.
        chunks.Insert(1, (type, data));
        return Assemble(chunks);
    }
}
