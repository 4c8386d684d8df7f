/*
 * Frames PNG chunks for writing and keeps the values and the arithmetic that a PNG's reader and
 * writer must agree on.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Quillory.Engine.Content;

/// <summary>Constants and chunk framing shared by the PNG reader and writer.</summary>
internal static class PngChunks
{
    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public const string Header = "IHDR";
    public const string Palette = "PLTE";
    public const string Data = "IDAT";
    public const string End = "IEND";

    public const byte ColorTypeRgb = 2;
    public const byte ColorTypeRgba = 6;

    public const byte FilterNone = 0;
    public const byte FilterSub = 1;
    public const byte FilterUp = 2;
    public const byte FilterAverage = 3;
    public const byte FilterPaeth = 4;

    /// <summary>The CRC covers the chunk type and its data, not the length.</summary>
    public static uint Crc(ReadOnlySpan<byte> typeAndData) => Crc32.HashToUInt32(typeAndData);

    /// <summary>
    /// The length field counts only the data, so an empty chunk still takes 12 bytes: length, type
    /// and CRC, four each. The type must be four ASCII characters.
    /// </summary>
    public static void Write(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        var typeBytes = Encoding.ASCII.GetBytes(type);
        // Fed type first, then data, this gives the same value as Crc does over the joined bytes,
        // without building a joined copy.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }

    public static byte Paeth(byte left, byte up, byte upLeft)
    {
        // Worked in int, since it can run from -255 to 510. Left 10, up 20, upLeft 12 give 18, at
        // distances 8, 2 and 6, so up wins. Ties go to left, then up; another order would restore
        // wrong bytes.
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft) return left;
        return toUp <= toUpLeft ? up : upLeft;
    }
}
