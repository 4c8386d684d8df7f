using System.Collections.Concurrent;
using Quillory.Server.Social;

namespace Quillory.Server.AdNetwork;

/// <summary>
/// The network's house creatives, drawn in code: a gradient with a gold coin on it, in a few colour schemes.
/// Each picture is drawn once and kept.
/// </summary>
internal sealed class AdCreatives
{
    public const int FullScreenWidth = 270;
    public const int FullScreenHeight = 480;
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;

    private static readonly (byte R, byte G, byte B)[][] Schemes =
    [
        [(36, 18, 92), (200, 40, 120)],
        [(10, 70, 90), (40, 190, 140)],
        [(120, 30, 20), (240, 150, 40)],
    ];

    private readonly ConcurrentDictionary<(bool Banner, int Scheme), string> _drawn = new();

    public static int SchemeCount => Schemes.Length;

    /// <summary>A creative as base64 PNG: full-screen for interstitials and rewarded ads, a strip for banners.</summary>
    public string Get(string format, int scheme) =>
        _drawn.GetOrAdd((format == AdFormats.Banner, scheme % Schemes.Length), key => Convert.ToBase64String(key.Banner
            ? Draw(BannerWidth, BannerHeight, Schemes[key.Scheme])
            : Draw(FullScreenWidth, FullScreenHeight, Schemes[key.Scheme])));

    private static byte[] Draw(int width, int height, (byte R, byte G, byte B)[] scheme)
    {
        var pixels = new byte[width * height * 4];
        var (top, bottom) = (scheme[0], scheme[1]);
        var radius = Math.Min(width, height) * 0.32f;
        var centreX = width / 2f;
        var centreY = height / 2f;
        for (var y = 0; y < height; y++)
        {
            var t = (float)y / Math.Max(1, height - 1);
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var dx = x + 0.5f - centreX;
                var dy = y + 0.5f - centreY;
                var distance = MathF.Sqrt(dx * dx + dy * dy) / radius;
                var (r, g, b) = distance switch
                {
                    <= 0.62f => ((byte)250, (byte)204, (byte)60),
                    <= 0.78f => ((byte)214, (byte)150, (byte)30),
                    <= 1f => ((byte)250, (byte)214, (byte)90),
                    _ => (Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t)),
                };
                // Diagonal light stripes across the background only.
                if (distance > 1f && ((x + y) / 12 % 4 == 0))
                    (r, g, b) = (Lighten(r), Lighten(g), Lighten(b));
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return PngWriter.Encode(width, height, pixels);
    }

    private static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t);

    private static byte Lighten(byte value) => (byte)(value + (255 - value) / 6);
}
