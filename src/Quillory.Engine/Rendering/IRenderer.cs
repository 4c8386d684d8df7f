using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>
/// What the engine draws through, in canvas units (540 × 960 portrait, y down).
/// The window backend maps the canvas into the real window; the headless one records calls.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the surface currently drawn to (the canvas, or the bound render target).</summary>
    Vector2 SurfaceSize { get; }

    void Clear(Color color);
    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>
    /// Draws the source rectangle of a texture (pixels) into dest, rotated in degrees about dest's centre.
    /// A negative source width or height mirrors the picture on that axis.
    /// </summary>
    void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f);

    /// <summary>Draws one line of text with its top-left corner at position.</summary>
    void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color);

    /// <summary>Draws one line of text as <see cref="DrawText(IFont, string, Vector2, float, Color)"/>, turned by degrees about pivot. Backends without rotation draw it upright.</summary>
    void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color, Vector2 pivot, float rotationDegrees) =>
        DrawText(font, text, position, fontSize, color);

    /// <summary>Fills a rectangle turned by degrees about its centre.</summary>
    void FillRect(Rect rect, Color color, float rotationDegrees)
    {
        if (rotationDegrees == 0f)
        {
            FillRect(rect, color);
            return;
        }
        Span<Vector2> corners = [new(rect.x, rect.y), new(rect.xMax, rect.y), new(rect.xMax, rect.yMax), new(rect.x, rect.yMax)];
        var center = rect.center;
        var (sin, cos) = MathF.SinCos(rotationDegrees * (MathF.PI / 180f));
        for (var i = 0; i < corners.Length; i++)
        {
            var v = corners[i] - center;
            corners[i] = center + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
        FillPolygon(null, corners, default, color);
    }

    /// <summary>
    /// Fills a fan of triangles around the first point (a convex polygon, or a pie sweeping round it) in
    /// canvas units; with a texture, each point
    /// samples the texture at the matching texture coordinate in pixels. Backends that cannot draw
    /// polygons fill the points' bounding box.
    /// </summary>
    void FillPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> textureCoordinates, Color tint)
    {
        if (points.Length < 3)
            return;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        FillRect(Rect.FromMinMax(min, max), tint);
    }

    /// <summary>Restricts drawing to rect (intersected with any enclosing scissor) until the matching pop.</summary>
    void PushScissor(Rect rect);
    void PopScissor();

    /// <summary>Redirects drawing into target until the matching end; targets do not nest.</summary>
    void BeginRenderTarget(IRenderTarget target);
    void EndRenderTarget();

    /// <summary>
    /// Redirects drawing into target, cleared to transparent, as a layer for <see cref="DrawLayer"/>: it keeps
    /// how much each pixel is covered, so translucent edges blend once when the layer is drawn. Ends with
    /// <see cref="EndRenderTarget"/>.
    /// </summary>
    void BeginLayer(IRenderTarget target)
    {
        BeginRenderTarget(target);
        Clear(Color.Clear);
    }

    /// <summary>Draws region (in surface units) of a layer filled after <see cref="BeginLayer"/> at the same place on the current surface.</summary>
    void DrawLayer(IRenderTarget layer, Rect region) => DrawTexture(layer.Texture, region, region, Color.White);
}
