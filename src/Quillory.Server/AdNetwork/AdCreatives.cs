using System.Collections.Concurrent;
using Quillory.Server.Social;

namespace Quillory.Server.AdNetwork;

/// <summary>
/// The network's house creatives, drawn in code: a gradient with a gold coin on it, in a few colour schemes.
/// They are drawn at the size they are shown (the full 540 × 960 canvas; a banner at twice its 320 × 50
/// slot, for the sharper windows) with soft edges, so nothing is upscaled or jagged. Each picture is drawn
/// once and kept.
/// </summary>
internal sealed class AdCreatives
{
    public const int FullScreenWidth = 540;
    public const int FullScreenHeight = 960;
    public const int BannerWidth = 640;
    public const int BannerHeight = 100;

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
            ? Draw(BannerWidth, BannerHeight, 2f, Schemes[key.Scheme])
            : Draw(FullScreenWidth, FullScreenHeight, 2f, Schemes[key.Scheme])));

    /// <param name="scale">Pixels per unit of the stripes' pattern (12-pixel stripes every 48 at scale 1).</param>
    private static byte[] Draw(int width, int height, float scale, (byte R, byte G, byte B)[] scheme)
    {
        var period = 48f * scale;
        var halfStripe = 6f * scale;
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
                // Distance from the centre in pixels; each ring blends into the next across one pixel.
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var background = (Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t));
                // Diagonal light stripes across the background only, their edges softened over a pixel.
                var along = (x + y + 1f) % period;
                var stripe = Coverage(MathF.Min(along, period - along) - halfStripe, 1f);
                background = Blend(background, (Lighten(background.Item1), Lighten(background.Item2), Lighten(background.Item3)), stripe);
                var rim = Blend(background, ((byte)250, (byte)214, (byte)90), Coverage(d - radius, 1f));
                var ring = Blend(rim, ((byte)214, (byte)150, (byte)30), Coverage(d - radius * 0.78f, 1f));
                var (r, g, b) = Blend(ring, ((byte)250, (byte)204, (byte)60), Coverage(d - radius * 0.62f, 1f));
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return PngWriter.Encode(width, height, pixels);
    }

    private static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t);

    /// <summary>How much of a pixel lies inside an edge at signed distance (negative inside), over a soft width.</summary>
    private static float Coverage(float signedDistance, float softness) => Math.Clamp(0.5f - signedDistance / softness, 0f, 1f);

    private static (byte, byte, byte) Blend((byte R, byte G, byte B) under, (byte R, byte G, byte B) over, float amount) =>
        (Mix(under.R, over.R, amount), Mix(under.G, over.G, amount), Mix(under.B, over.B, amount));

    private static byte Lighten(byte value) => (byte)(value + (255 - value) / 6);
}
