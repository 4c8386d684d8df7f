/*
 * Turns an RgbaImage into PNG bytes: the signature, a header chunk, one data chunk holding the
 * whole compressed picture, and an end chunk. The array form of Encode runs the stream form over a
 * memory buffer. For the data chunk, Deflate takes the rows top to bottom: CopyRow packs a row,
 * ChooseFilter tries the filters on it, and the filter's number and the filtered bytes go into a
 * zlib stream. Nothing is kept between calls, as the row buffers belong to a single Deflate call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillory.Engine.Content;

/// <summary>Writes RGBA pixels as an 8-bit RGBA (or RGB, dropping alpha) PNG with per-row adaptive filtering.</summary>
public static class PngEncoder
{
    public static byte[] Encode(RgbaImage image, bool includeAlpha = true)
    {
        using var output = new MemoryStream();
        Encode(image, output, includeAlpha);
        return output.ToArray();
    }

    public static void Encode(RgbaImage image, Stream output, bool includeAlpha = true)
    {
        var bpp = includeAlpha ? 4 : 3;
        output.Write(PngChunks.Signature);

        // Width and height take bytes 0 to 7, bit depth byte 8 and colour type byte 9. Bytes 10 to
        // 12 stay zero, which in PNG means deflate, the standard filter set and no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;
        header[9] = includeAlpha ? PngChunks.ColorTypeRgba : PngChunks.ColorTypeRgb;
        PngChunks.Write(output, PngChunks.Header, header);

        PngChunks.Write(output, PngChunks.Data, Deflate(image, bpp));
        PngChunks.Write(output, PngChunks.End, []);
    }

    private static byte[] Deflate(RgbaImage image, int bpp)
    {
        var stride = image.Width * bpp;
        // PNG filters treat the row above the first one as zeros, which a new array already is.
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];

        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before ToArray, because disposing writes its last block
        // and checksum; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < image.Height; y++)
            {
                CopyRow(image, y, bpp, current);
                // Filters predict from unfiltered bytes, so the swap below hands on the raw row,
                // not the filtered one, and the older buffer is overwritten next.
                var bestFilter = ChooseFilter(current, previous, bpp, candidate, best);
                zlib.WriteByte(bestFilter);
                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }
        return compressed.ToArray();
    }

    private static void CopyRow(RgbaImage image, int y, int bpp, byte[] row)
    {
        var source = image.Pixels.AsSpan(y * image.Width * RgbaImage.BytesPerPixel, image.Width * RgbaImage.BytesPerPixel);
        if (bpp == 4)
        {
            source.CopyTo(row);
            return;
        }
        for (int s = 0, d = 0; d < row.Length; s += 4, d += 3)
        {
            row[d] = source[s];
            row[d + 1] = source[s + 1];
            row[d + 2] = source[s + 2];
        }
    }

    /// <summary>Picks the filter whose output has the smallest sum of signed magnitudes, the usual cheap heuristic.</summary>
    private static byte ChooseFilter(byte[] row, byte[] up, int bpp, byte[] candidate, byte[] best)
    {
        var bestFilter = PngChunks.FilterNone;
        var bestScore = long.MaxValue;
        for (var filter = PngChunks.FilterNone; filter <= PngChunks.FilterPaeth; filter++)
        {
            long score = 0;
            for (var i = 0; i < row.Length; i++)
            {
                // The neighbour is bpp bytes back, so red is compared with red; the first pixel
                // has none and uses zero.
                var left = i >= bpp ? row[i - bpp] : (byte)0;
                var upLeft = i >= bpp ? up[i - bpp] : (byte)0;
                var predicted = filter switch
                {
                    PngChunks.FilterSub => left,
                    PngChunks.FilterUp => up[i],
                    PngChunks.FilterAverage => (byte)((left + up[i]) >> 1),
                    PngChunks.FilterPaeth => PngChunks.Paeth(left, up[i], upLeft),
                    _ => (byte)0,
                };
                // The difference wraps modulo 256, which a decoder undoes by adding: 5 - 10 is
                // stored as 251 and scores 5, being -5 when signed. Widening to int matters, since
                // Math.Abs of an sbyte throws on -128.
                var value = (byte)(row[i] - predicted);
                candidate[i] = value;
                score += Math.Abs((int)(sbyte)value);
            }
            // The strict comparison lets the lower filter number win a tie, so an all-zero row
            // stays unfiltered. The winner is copied because the next pass overwrites candidate.
            if (score < bestScore)
            {
                bestScore = score;
                bestFilter = filter;
                candidate.CopyTo(best, 0);
            }
        }
        return bestFilter;
    }
}
