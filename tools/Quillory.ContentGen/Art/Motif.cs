using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>One painted part of a motif. Details sit on top and do not widen the outline;
/// an edge width paints only a band inside the shape.</summary>
internal sealed record Layer(Shape Shape, Paint Paint, bool Detail = false, float Edge = 0f, float Opacity = 1f);

/// <summary>A symbol built from layers, painted in the shared sticker style: soft shadow,
/// a dark outline around the whole silhouette, the layers, then a glossy highlight.</summary>
internal sealed class Motif(Placement at, IReadOnlyList<Layer> layers)
{
    public Placement At { get; } = at;

    public IReadOnlyList<Layer> Layers { get; } = layers;

    public Shape Silhouette => Shape.Union([.. Layers.Where(l => !l.Detail).Select(l => l.Shape)]);

    public void Paint(Canvas canvas, Rgba ink, float outline = 3.5f, bool gloss = true)
    {
        var s = At.S(1);
        var silhouette = Silhouette;
        var rim = silhouette.Grow(outline * s);
        canvas.Soft(rim.Moved(new(0, 3.5f * s)), Rgba.Black.WithAlpha(0.45f), 3.5f * s);
        canvas.Fill(rim, ink);
        foreach (var layer in Layers)
        {
            if (layer.Edge > 0)
            {
                canvas.InnerEdge(layer.Shape, layer.Paint, layer.Edge * s, layer.Opacity);
            }
            else
            {
                canvas.Fill(layer.Shape, layer.Paint, layer.Opacity);
            }
        }

        if (gloss)
        {
            var b = silhouette.Bounds;
            var shine = new EllipseShape(new((b.MinX + b.MaxX) / 2 - (b.MaxX - b.MinX) * 0.08f, b.MinY + (b.MaxY - b.MinY) * 0.18f),
                (b.MaxX - b.MinX) * 0.42f, (b.MaxY - b.MinY) * 0.3f);
            var paint = new LinearGradient(new(0, b.MinY), new(0, b.MinY + (b.MaxY - b.MinY) * 0.5f),
                Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0f));
            canvas.Fill(silhouette.Grow(-2.5f * s).Within(shine), paint);
        }
    }
}
