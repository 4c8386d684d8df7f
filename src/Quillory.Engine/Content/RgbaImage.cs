/*
 * Holds an image as one flat byte array, which GetPixel, SetPixel and Crop address by the same
 * row-by-row offset. Both constructors end in the one that checks the size, so the array's length
 * matches Width and Height from then on.
 */
namespace Quillory.Engine.Content;

/// <summary>Decoded pixels: RGBA8, tightly packed, rows top to bottom.</summary>
public sealed class RgbaImage
{
    public const int BytesPerPixel = 4;

    /// <summary>
    /// The checked product throws on overflow: 30000 by 30000 needs 3.6 billion bytes, more than an
    /// int holds.
    /// </summary>
    public RgbaImage(int width, int height)
        : this(width, height, new byte[checked(width * height * BytesPerPixel)])
    {
    }

    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != (long)width * height * BytesPerPixel)
            throw new ArgumentException($"Expected {width * height * BytesPerPixel} bytes for {width}×{height}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes by its owner show in the image.
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public PixelRect Bounds => new(0, 0, Width, Height);

    public Color GetPixel(int x, int y)
    {
        // At width 4, pixel (2, 1) starts at (1 * 4 + 2) * 4 = 24.
        var i = (y * Width + x) * BytesPerPixel;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = (y * Width + x) * BytesPerPixel;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>A copy of one rectangle, e.g. a sprite cut out of an atlas.</summary>
    public RgbaImage Crop(PixelRect rect)
    {
        if (rect.IsEmpty || !Bounds.Contains(rect))
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {Width}×{Height} image");
        var result = new RgbaImage(rect.width, rect.height);
        var rowBytes = rect.width * BytesPerPixel;
        for (var row = 0; row < rect.height; row++)
        {
            // Source rows lie Width pixels apart but result rows only rect.width, so each is
            // copied on its own.
            Pixels.AsSpan(((rect.y + row) * Width + rect.x) * BytesPerPixel, rowBytes)
                .CopyTo(result.Pixels.AsSpan(row * rowBytes, rowBytes));
        }
        return result;
    }
}
