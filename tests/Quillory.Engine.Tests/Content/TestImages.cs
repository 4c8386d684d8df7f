/*
 * Fills an image pixel by pixel from the coordinates, the seed and a xorshift generator, so equal
 * arguments give equal pixels.
 */
using Quillory.Engine.Content;

namespace Quillory.Engine.Tests.Content;

/// <summary>Deterministic images with gradients, noise and transparency, so every PNG filter gets used.</summary>
internal static class TestImages
{
    public static RgbaImage Pattern(int width, int height, int seed = 1, bool opaque = false)
    {
        var image = new RgbaImage(width, height);
        // The + 1 gives seed 0 a nonzero start; from zero, xorshift would yield nothing but zeros.
        var state = (uint)seed * 2654435761u + 1;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var noise = (byte)(x % 3 == 0 ? state : 0);
                // Every fourth diagonal is fully transparent; elsewhere alpha falls by 3 a row.
                var alpha = opaque ? (byte)255 : (byte)((x + y) % 4 == 0 ? 0 : 255 - y * 3);
                image.SetPixel(x, y, (byte)(x * 17 + noise), (byte)(y * 29), (byte)(x * y + seed), alpha);
            }
        }
        return image;
    }
}
