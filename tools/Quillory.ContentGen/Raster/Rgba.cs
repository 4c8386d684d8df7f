namespace Quillory.ContentGen.Raster;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>From a 0xRRGGBB value.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixes toward white (positive amount) or black (negative amount).</summary>
    public Rgba Shade(float amount)
    {
        var target = amount >= 0 ? 1f : 0f;
        var t = Math.Abs(amount);
        return new Rgba(R + (target - R) * t, G + (target - G) * t, B + (target - B) * t, A);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Interpolate premultiplied so a fade into transparency does not darken.
        var pa = a.A + (b.A - a.A) * t;
        if (pa <= 0f)
        {
            return Transparent;
        }

        float Channel(float ca, float cb) => (ca * a.A + (cb * b.A - ca * a.A) * t) / pa;
        return new Rgba(Channel(a.R, b.R), Channel(a.G, b.G), Channel(a.B, b.B), pa);
    }
}
