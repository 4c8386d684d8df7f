/*
 * Turns the bytes of a PNG into RGBA pixels in two stages. Decode walks the chunks, checks each
 * CRC, parses the header and joins the compressed image data. InflateAndUnfilter then inflates
 * that data row by row, undoes each row's filter using the restored row above, and widens RGB to
 * RGBA. The header must come first, because its size and colour type set the buffers and row
 * length of the second stage. Damaged or unsupported input that the checks find raises
 * PngFormatException, so no partial image is returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillory.Engine.Content;

/// <summary>Reads 8-bit RGB and RGBA, non-interlaced PNGs into RGBA pixels, checking every chunk's CRC.</summary>
public static class PngDecoder
{
    /// <summary>Larger images are refused so a hostile file cannot exhaust memory.</summary>
    public const int MaxDimension = 8192;
    /// <summary>
    /// This is 16,777,216 pixels, or 64 MiB as RGBA: 8192×2048 just fits, while 8192×8192 passes
    /// the side limit but not this one.
    /// </summary>
    public const long MaxPixels = 4096L * 4096L;

    public static RgbaImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < PngChunks.Signature.Length || !png[..PngChunks.Signature.Length].SequenceEqual(PngChunks.Signature))
            throw new PngFormatException("Not a PNG: the signature is missing");

        Header? header = null;
        // One zlib stream may be split across several data chunks at any byte, so the pieces are
        // joined in file order before inflating.
        using var compressed = new MemoryStream();
        var offset = PngChunks.Signature.Length;
        var ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC with no data.
            if (png.Length - offset < 12)
                throw new PngFormatException("PNG is truncated: a chunk header is cut off");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[offset..]);
            // The check above keeps the subtraction from going negative, and this one lets the
            // length be cast to int and sliced below.
            if (length > int.MaxValue || length > (uint)(png.Length - offset - 12))
                throw new PngFormatException("PNG is truncated: a chunk runs past the end of the file");
            var typeAndData = png.Slice(offset + 4, 4 + (int)length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(png[(offset + 8 + (int)length)..]);
            if (PngChunks.Crc(typeAndData) != storedCrc)
                throw new PngFormatException($"PNG chunk {type} fails its CRC check");
            // The signature takes 8 bytes and a header chunk 12 + 13, so the second chunk starts
            // at 33.
            offset += 12 + (int)length;

            // This also guarantees a parsed header by the time the loop ends, which the call after
            // it relies on.
            if (header is null && type != PngChunks.Header)
                throw new PngFormatException($"PNG must start with {PngChunks.Header}, found {type}");

            switch (type)
            {
                case PngChunks.Header:
                    if (header is not null)
                        throw new PngFormatException($"PNG has a second {PngChunks.Header}");
                    header = Header.Parse(data);
                    break;
                case PngChunks.Data:
                    compressed.Write(data);
                    break;
                case PngChunks.End:
                    // Bytes after the end chunk are not looked at.
                    ended = true;
                    break;
                case PngChunks.Palette:
                    break; // a suggested palette for true-colour images; not needed to decode
                default:
                    // An upper-case first letter marks a chunk that a reader must understand to
                    // show the image, so skipping it could give a wrong picture; one like tEXt is
                    // passed over.
                    if (char.IsAsciiLetterUpper(type[0]))
                        throw new PngFormatException($"PNG uses the unsupported critical chunk {type}");
                    break; // ancillary chunks carry nothing we need
            }
        }

        if (compressed.Length == 0)
            throw new PngFormatException("PNG has no image data");
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        return InflateAndUnfilter(compressed, header!);
    }

    /// <summary>Inflates one filtered row at a time into the image, so no copy of the whole filtered data is held.</summary>
    private static RgbaImage InflateAndUnfilter(Stream compressed, Header header)
    {
        var bpp = header.BytesPerPixel;
        var stride = header.Width * bpp;
        // The extra byte in front is the row's filter number: a row of 3 RGB pixels takes 10
        // bytes.
        var row = new byte[stride + 1];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var image = new RgbaImage(header.Width, header.Height);
        var pixels = image.Pixels;
        long read = 0;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            for (var y = 0; y < header.Height; y++)
            {
                // The running total only serves the message for truncated data.
                read += ReadRow(zlib, row, read, header.FilteredLength);
                var current = row.AsSpan(1);
                UnfilterRow(row[0], current, previous, bpp, y);

                var target = y * header.Width * RgbaImage.BytesPerPixel;
                if (bpp == 4)
                {
                    current.CopyTo(pixels.AsSpan(target, stride));
                }
                else
                {
                    for (int source = 0, dest = target; source < stride; source += 3, dest += 4)
                    {
                        pixels[dest] = current[source];
                        pixels[dest + 1] = current[source + 1];
                        pixels[dest + 2] = current[source + 2];
                        pixels[dest + 3] = 255;
                    }
                }
                // The next row's filter needs these restored bytes, and ReadRow is about to
                // overwrite the buffer that current points into.
                current.CopyTo(previous);
            }
            if (zlib.ReadByte() >= 0)
                throw new PngFormatException("PNG holds more image data than its size allows");
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException("PNG image data is not valid zlib data", e);
        }
        return image;
    }

    private static int ReadRow(Stream zlib, byte[] row, long readBefore, long expectedLength)
    {
        var filled = 0;
        // A read may return fewer bytes than asked for before the data ends; only 0 means the end.
        while (filled < row.Length)
        {
            var n = zlib.Read(row, filled, row.Length - filled);
            if (n == 0)
                throw new PngFormatException($"PNG image data is truncated: {readBefore + filled} of {expectedLength} bytes");
            filled += n;
        }
        return filled;
    }

    private static void UnfilterRow(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp, int y)
    {
        switch (filter)
        {
            case PngChunks.FilterNone:
                return;
            case PngChunks.FilterSub:
                // The first pixel has no left neighbour and stays as it is. Going left to right
                // matters, as each byte adds one already restored. Sums wrap at 256: 200 + 100
                // gives 44.
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case PngChunks.FilterUp:
                for (var i = 0; i < row.Length; i++) row[i] += up[i];
                return;
            case PngChunks.FilterAverage:
                for (var i = 0; i < row.Length; i++)
                {
                    // Kept as int so the sum is halved before it is cut to a byte: 200 and 101
                    // give 150.
                    var left = i >= bpp ? row[i - bpp] : 0;
                    row[i] += (byte)((left + up[i]) >> 1);
                }
                return;
            case PngChunks.FilterPaeth:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= bpp ? row[i - bpp] : (byte)0;
                    var upLeft = i >= bpp ? up[i - bpp] : (byte)0;
                    row[i] += PngChunks.Paeth(left, up[i], upLeft);
                }
                return;
            default:
                throw new PngFormatException($"PNG row {y} uses the unknown filter {filter}");
        }
    }

    private sealed record Header(int Width, int Height, int BytesPerPixel)
    {
        /// <summary>
        /// One filter byte plus the pixels, for each row: 2×3 in RGB gives 3 × (1 + 6) = 21.
        /// </summary>
        public long FilteredLength => (long)Height * (1 + (long)Width * BytesPerPixel);

        public static Header Parse(ReadOnlySpan<byte> data)
        {
            if (data.Length != 13)
                throw new PngFormatException($"PNG header has {data.Length} bytes instead of 13");
            var width = BinaryPrimitives.ReadUInt32BigEndian(data);
            var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            var bitDepth = data[8];
            var colorType = data[9];
            if (width == 0 || height == 0)
                throw new PngFormatException("PNG has an empty size");
            // Tested while still unsigned, so a huge value cannot turn negative in the casts
            // below. The product is only computed once both sides are within 8192.
            if (width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
                throw new PngFormatException($"PNG of {width}×{height} is larger than this engine reads");
            if (bitDepth != 8 || colorType is not (PngChunks.ColorTypeRgb or PngChunks.ColorTypeRgba))
                throw new PngFormatException($"PNG format (bit depth {bitDepth}, colour type {colorType}) is not 8-bit RGB or RGBA");
            if (data[10] != 0 || data[11] != 0)
                throw new PngFormatException("PNG uses an unknown compression or filter method");
            if (data[12] != 0)
                throw new PngFormatException("Interlaced PNGs are not supported");
            return new Header((int)width, (int)height, colorType == PngChunks.ColorTypeRgba ? 4 : 3);
        }
    }
}
