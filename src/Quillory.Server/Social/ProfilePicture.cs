/*
 * Draws a square RGBA picture pixel by pixel and returns it as PNG bytes. Draw takes the letters
 * from InitialsFont and the colour from DiscColour, lays the text out in font cells, tests several
 * sample points in each pixel against the disc and the letters, and hands the pixels to PngWriter.
 * The result depends only on the arguments, so equal input gives an equal picture.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Quillory.Server.Social;

/// <summary>A generated profile picture: the person's initials in white on a disc whose colour comes from their id.</summary>
internal static class ProfilePicture
{
    public const int MinSize = 16;
    public const int MaxSize = 512;
    /// <summary>
    /// Sample points along each side of a pixel, so 16 per pixel, which smooths the edges of the
    /// disc and the letters.
    /// </summary>
    private const int Samples = 4;
    private const float CellOfSize = 0.05f;

    public static byte[] Draw(string userId, string firstName, string lastName, int size)
    {
        // A name without a usable initial gives null, which OfType drops, so the picture may show
        // one letter or a bare disc.
        var letters = new[] { InitialsFont.Initial(firstName), InitialsFont.Initial(lastName) }.OfType<char>().ToArray();
        var (red, green, blue) = DiscColour(userId);
        var cell = size * CellOfSize;
        // Each letter is followed by one empty cell, except the last. At size 200 a cell is 10
        // pixels, so two letters take 11 cells or 110 pixels, and left becomes 45.
        var textWidth = (letters.Length * (InitialsFont.Width + 1) - 1) * cell;
        var left = (size - textWidth) / 2;
        var top = (size - InitialsFont.Height * cell) / 2;
        var radius = size / 2f;

        // Rented: a large picture's pixels would otherwise be a fresh large-object allocation per draw.
        var length = size * size * 4;
        // The rented array may be longer than asked and hold old bytes; the loops write all four
        // bytes of each pixel, and only the first length bytes are encoded.
        var pixels = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    int disc = 0, ink = 0;
                    for (var sy = 0; sy < Samples; sy++)
                    {
                        for (var sx = 0; sx < Samples; sx++)
                        {
                            var px = x + (sx + 0.5f) / Samples;
                            var py = y + (sy + 0.5f) / Samples;
                            var dx = px - radius;
                            var dy = py - radius;
                            if (dx * dx + dy * dy > radius * radius)
                                continue;
                            disc++;
                            if (IsInk(letters, (px - left) / cell, (py - top) / cell))
                                ink++;
                        }
                    }
                    var i = (y * size + x) * 4;
                    // The share is taken of the samples inside the disc, so a rim pixel keeps its
                    // full colour and fades through alpha alone: 8 of 16 samples inside give alpha
                    // 127.
                    var inkShare = disc == 0 ? 0 : (float)ink / disc;
                    pixels[i] = Mix(red, inkShare);
                    pixels[i + 1] = Mix(green, inkShare);
                    pixels[i + 2] = Mix(blue, inkShare);
                    pixels[i + 3] = (byte)(255 * disc / (Samples * Samples));
                }
            }
            return PngWriter.Encode(size, size, pixels.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }
    }

    /// <summary>A bright, readable colour picked by the id, so the same person always gets the same one.</summary>
    public static (byte Red, byte Green, byte Blue) DiscColour(string userId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // Two hash bytes give a hue from 0 to just under 6, whose whole part picks the colour
        // sector below. Bytes 128 and 0 give 3, so green and blue are both full and the colour is
        // (76, 199, 199).
        var hue = (hash[0] << 8 | hash[1]) / 65536f * 6f;
        const float value = 0.78f, saturation = 0.62f;
        var chroma = value * saturation;
        var second = chroma * (1 - Math.Abs(hue % 2 - 1));
        var (r, g, b) = (int)hue switch
        {
            0 => (chroma, second, 0f),
            1 => (second, chroma, 0f),
            2 => (0f, chroma, second),
            3 => (0f, second, chroma),
            4 => (second, 0f, chroma),
            _ => (chroma, 0f, second),
        };
        var floor = value - chroma;
        return (ToByte(r + floor), ToByte(g + floor), ToByte(b + floor));
    }

    private static bool IsInk(char[] letters, float column, float row)
    {
        // Checked before the casts, which round towards zero and would turn -0.5 into cell 0.
        if (column < 0 || row < 0)
            return false;
        // Column 7.3 is cell 1 of the second letter. Cell 5 of a letter is the gap, which
        // InitialsFont.IsInk reports as empty, as it does rows below the letter.
        var letter = (int)column / (InitialsFont.Width + 1);
        return letter < letters.Length && InitialsFont.IsInk(letters[letter], (int)column % (InitialsFont.Width + 1), (int)row);
    }

    private static byte Mix(byte colour, float whiteShare) => (byte)Math.Round(colour + (255 - colour) * whiteShare);

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0, 1) * 255);
}
