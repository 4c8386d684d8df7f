/*
 * Fill, Soft and InnerEdge all go through Paint, which turns a shape's signed distance at each
 * pixel centre into coverage, asks the paint for a colour there and hands the result to Blend.
 * Draw feeds Blend with samples of another canvas instead. Both write to one float array, so later
 * calls cover earlier ones and the order of calls decides the picture. ToRgba8 converts that array
 * to bytes, and Crop copies a rectangle of it into a new canvas.
 */
using System.Numerics;

namespace Quillory.ContentGen.Raster;

/// <summary>
/// An RGBA float image (premultiplied alpha) that shapes are painted onto with source-over blending.
/// Coverage comes from each shape's signed distance, which anti-aliases every edge exactly.
/// </summary>
internal sealed class Canvas
{
    /// <summary>
    /// Four floats per pixel, row after row, with colour already multiplied by alpha. A new canvas
    /// is all zeros, hence fully transparent.
    /// </summary>
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Paint(shape, paint, opacity, 1f, innerBand: 0f);

    /// <summary>A blurred copy of the shape, for drop shadows and glows.</summary>
    public void Soft(Shape shape, Rgba colour, float blur, float opacity = 1f) =>
        Paint(shape, colour, opacity, Math.Max(1f, blur), innerBand: 0f);

    /// <summary>Paints only a band just inside the outline, fading toward the middle (bevels, rims).</summary>
    public void InnerEdge(Shape shape, Paint paint, float width, float opacity = 1f) =>
        Paint(shape, paint, opacity, 1f, innerBand: width);

    /// <summary>Paints another canvas at a position, optionally scaled (bilinear when scaling).</summary>
    public void Draw(Canvas source, float x, float y, float scale = 1f)
    {
        var w = (int)MathF.Ceiling(source.Width * scale);
        var h = (int)MathF.Ceiling(source.Height * scale);
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        for (var py = Math.Max(0, y0); py < Math.Min(Height, y0 + h); py++)
        {
            for (var px = Math.Max(0, x0); px < Math.Min(Width, x0 + w); px++)
            {
                // Maps the destination pixel's centre back into the source. One destination pixel
                // spans 1 / scale source pixels, so scale 0.5 averages a 2 by 2 box, while scale 1
                // or more interpolates.
                var s = source.SampleBox((px - x + 0.5f) / scale, (py - y + 0.5f) / scale, 1f / scale);
                Blend(px, py, s.R, s.G, s.B, s.A);
            }
        }
    }

    /// <summary>The 8-bit straight-alpha RGBA bytes, row after row.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _pixels[i * 4 + 3];
            var alpha = ToByte(a);
            bytes[i * 4 + 3] = alpha;
            // Skipping here keeps the division below away from zero alpha and leaves the colour
            // bytes at 0.
            if (alpha == 0)
            {
                continue;
            }

            for (var c = 0; c < 3; c++)
            {
                // Divides alpha back out: half-covered red is stored as 0.5 with alpha 0.5 and
                // comes out as 255.
                bytes[i * 4 + c] = ToByte(_pixels[i * 4 + c] / a);
            }
        }

        return bytes;
    }

    /// <summary>
    /// The rectangle has to lie within this canvas, since each row is copied as one run by flat
    /// index with no clipping.
    /// </summary>
    public Canvas Crop(int x, int y, int width, int height)
    {
        var result = new Canvas(width, height);
        for (var row = 0; row < height; row++)
        {
            Array.Copy(_pixels, ((y + row) * Width + x) * 4, result._pixels, row * width * 4, width * 4);
        }

        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Paint(Shape shape, Paint paint, float opacity, float feather, float innerBand)
    {
        // Coverage reaches past the outline, by half a pixel when crisp and by feather pixels when
        // blurred, so the box is widened before it is clipped to the canvas.
        var b = shape.Bounds.Inflate(feather + 1f);
        var x0 = Math.Max(0, (int)MathF.Floor(b.MinX));
        var y0 = Math.Max(0, (int)MathF.Floor(b.MinY));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.MaxX));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.MaxY));
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }

        // Rows are independent, so painting them in parallel gives the same pixels in any order.
        Parallel.For(y0, y1, py =>
        {
            for (var px = x0; px < x1; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                var d = shape.Distance(p);
                // A crisp edge ramps over one pixel: distance -0.5 is fully covered, 0 is half
                // covered and 0.5 is bare. A blur ramps smoothly from -feather to feather, so the
                // outline itself still gets one half.
                var coverage = feather <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : 1f - SmoothStep(-feather, feather, d);
                if (innerBand > 0f)
                {
                    // Here -d is the depth inside the outline. With a band of 4, depth 0 keeps its
                    // whole coverage, depth 2 keeps half and depth 4 keeps none.
                    coverage *= 1f - SmoothStep(0f, innerBand, -d);
                }

                if (coverage <= 0f)
                {
                    continue;
                }

                var c = paint.At(p);
                // The paint's colour has straight alpha and the buffer does not, so the channels
                // are scaled by the combined alpha on the way into Blend.
                var a = c.A * coverage * opacity;
                Blend(px, py, c.R * a, c.G * a, c.B * a, a);
            }
        });
    }

    /// <summary>
    /// Adds the new premultiplied colour whole and scales what was there by the share the new alpha
    /// leaves: 0.5 over 0.5 gives alpha 0.75. Callers clip first, as the index is not checked here.
    /// </summary>
    private void Blend(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _pixels[i] = r + _pixels[i] * keep;
        _pixels[i + 1] = g + _pixels[i + 1] * keep;
        _pixels[i + 2] = b + _pixels[i + 2] * keep;
        _pixels[i + 3] = a + _pixels[i + 3] * keep;
    }

    /// <summary>Premultiplied average over a box of the given size around a point (bilinear when the box is small).</summary>
    private (float R, float G, float B, float A) SampleBox(float cx, float cy, float size)
    {
        if (size <= 1f)
        {
            // Texel centres lie at half coordinates but Bilinear counts from the centres, hence
            // the shift: a sample at 2.5 reads exactly texel 2.
            return Bilinear(cx - 0.5f, cy - 0.5f);
        }

        // Splits the box into n by n cells no wider than one texel and samples the middle of each.
        // Size 2.5 gives n = 3 and cells about 0.83 wide.
        var n = (int)MathF.Ceiling(size);
        float r = 0, g = 0, b = 0, a = 0;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var s = Bilinear(cx - size / 2 + (i + 0.5f) * size / n - 0.5f, cy - size / 2 + (j + 0.5f) * size / n - 0.5f);
                r += s.R;
                g += s.G;
                b += s.B;
                a += s.A;
            }
        }

        var k = 1f / (n * n);
        return (r * k, g * k, b * k, a * k);
    }

    private (float R, float G, float B, float A) Bilinear(float x, float y)
    {
        // Floor, unlike a plain cast, keeps the fraction in 0..1 below zero: -0.25 gives texel -1
        // and fraction 0.75.
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        var p00 = Texel(ix, iy);
        var p10 = Texel(ix + 1, iy);
        var p01 = Texel(ix, iy + 1);
        var p11 = Texel(ix + 1, iy + 1);
        var top = Vector4.Lerp(p00, p10, fx);
        var bottom = Vector4.Lerp(p01, p11, fx);
        var v = Vector4.Lerp(top, bottom, fy);
        return (v.X, v.Y, v.Z, v.W);
    }

    private Vector4 Texel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            // Outside counts as transparent, so samples that straddle the border fade out instead
            // of repeating the edge pixels.
            return Vector4.Zero;
        }

        var i = (y * Width + x) * 4;
        return new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>
    /// The edges must differ, or the division has a zero divisor; Paint calls this only with a
    /// feather above 1 or a band above 0.
    /// </summary>
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
