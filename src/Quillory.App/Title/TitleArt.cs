using Quillory.Engine;

namespace Quillory.App.Title;

/// <summary>Pixels of the title screen's soft shapes, made at start instead of shipped as files.</summary>
public static class TitleArt
{
    public const int GradientHeight = 256;
    public const int GlowSize = 128;

    /// <summary>A one-pixel-wide column from top to bottom colour; stretched and smoothed it fills the screen.</summary>
    public static byte[] VerticalGradient(Color top, Color bottom)
    {
        var pixels = new byte[GradientHeight * 4];
        for (var y = 0; y < GradientHeight; y++)
            Put(pixels, y, Color.Lerp(top, bottom, y / (GradientHeight - 1f)));
        return pixels;
    }

    /// <summary>
    /// A white disc whose opacity falls from the centre to nothing at the rim, as if many faint discs
    /// were stacked; tinted by an image's colour it reads as a soft light.
    /// </summary>
    public static byte[] Glow(float centreOpacity = 0.36f)
    {
        var pixels = new byte[GlowSize * GlowSize * 4];
        var half = GlowSize / 2f;
        for (var y = 0; y < GlowSize; y++)
        {
            for (var x = 0; x < GlowSize; x++)
            {
                var distance = MathF.Sqrt(Square(x + 0.5f - half) + Square(y + 0.5f - half)) / half;
                var cover = MathF.Max(0f, 1f - distance);
                var opacity = 1f - MathF.Pow(1f - centreOpacity, cover);
                Put(pixels, y * GlowSize + x, Color.White.WithAlpha(opacity));
            }
        }
        return pixels;
    }

    private static float Square(float v) => v * v;

    private static void Put(byte[] pixels, int index, Color color)
    {
        pixels[index * 4] = ToByte(color.r);
        pixels[index * 4 + 1] = ToByte(color.g);
        pixels[index * 4 + 2] = ToByte(color.b);
        pixels[index * 4 + 3] = ToByte(color.a);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
