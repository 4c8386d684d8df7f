/*
 * Builds a PNG in memory from a signature, a header chunk, one chunk with all the pixel data and
 * an end chunk. Filter turns each row into a type byte and small differences, Compress packs the
 * result as a zlib stream, and WriteChunk adds length and checksum to each piece. No time stamp or
 * other varying data is written.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Quillory.ContentGen.Png;

/// <summary>Encodes 8-bit RGBA pixels as a PNG file; the same pixels always give the same bytes.</summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2x3 picture needs exactly 2 * 3 * 4 = 24 bytes; PNG does not allow empty pictures.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width}x{height} RGBA pixels, got {rgba.Length} bytes");
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        // The last three bytes stay 0, which selects the standard compression and filter methods
        // and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(byte[] filtered)
    {
        using var output = new MemoryStream();
        // The inner using ends before ToArray because the zlib stream writes its last data and
        // checksum only when disposed; read earlier, the output would be cut short.
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        return output.ToArray();
    }

    /// <summary>Per row, picks the filter with the smallest sum of absolute residuals (the usual heuristic).</summary>
    private static byte[] Filter(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        // Each row has one byte more than its pixels for the filter type: width 10 gives 41 bytes.
        var result = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            // Predictions use the unfiltered row above, since that is what a decoder has restored
            // by then. Neighbours outside the picture count as 0.
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            var bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Four bytes back is the same colour channel of the pixel to the left.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = y > 0 ? above[i] : 0;
                    int c = i >= 4 && y > 0 ? above[i - 4] : 0;
                    var predicted = type switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps at 256 and the decoder's addition wraps back: 5 - 10 is
                    // stored as 251, which the score counts as 5.
                    var value = (byte)(row[i] - predicted);
                    candidate[i] = value;
                    score += value < 128 ? value : 256 - value;
                }

                // Only a strictly smaller score replaces the best, so ties go to the lowest filter
                // type and the choice is repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }

            result[y * (stride + 1)] = bestType;
            best.CopyTo(result, y * (stride + 1) + 1);
        }

        return result;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 10, b = 20, c = 10 the estimate is 20, so
    /// b is returned. Ties must go to a, then b, then c, because decoders repeat the same choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data only, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);

        // The checksum covers the type and the data but not the length.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
