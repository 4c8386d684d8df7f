/*
 * Decodes PNG bytes into RGBA pixels so that tests can compare them with what was drawn. Decode
 * gathers the IDAT chunks, inflates them and undoes each row's filter, and it also returns the set
 * of filters it met. Checksums are not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillory.ContentGen.Tests;

/// <summary>Just enough PNG decoding (8-bit RGBA, all five row filters) to check what the writer produced.</summary>
internal static class PngReader
{
    /// <summary>
    /// The header chunk comes first: 8 bytes of signature, 4 of length and 4 of type put the width
    /// at 16 and the height at 20.
    /// </summary>
    public static (int Width, int Height) Size(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    public static (int Width, int Height, byte[] Rgba, HashSet<byte> Filters) Decode(byte[] png)
    {
        var (width, height) = Size(png);
        using var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT")
            {
                // The chunks form one zlib stream, so they are joined before inflating.
                idat.Write(png, at + 8, length);
            }

            // The 12 bytes are the chunk's length, type and checksum, 4 each.
            at += 12 + length;
        }

        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var data = raw.ToArray();

        var stride = width * 4;
        var pixels = new byte[stride * height];
        var filters = new HashSet<byte>();
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes each row: at width 2 the stride is 8, so row 1 starts at 9.
            var filter = data[y * (stride + 1)];
            filters.Add(filter);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel to the left, above, and above left;
                // outside the image they count as 0.
                int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
        }

        return (width, height, pixels, filters);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to a, then b, an order the format fixes. With a 10, b 20 and c 15, p is 15 and c
        // wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
