using System.Numerics;

namespace Quillory.Engine.Raylib.Hosting;

/// <summary>Where the canvas sits inside a window: scaled to fit whole, centred, with bars on the spare sides.</summary>
public readonly record struct Letterbox(float Scale, Rect Viewport)
{
    /// <summary>The largest uniform scale at which the canvas fits the window, centred.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvasSize)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0f, default);
        var scale = MathF.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y);
        var width = canvasSize.X * scale;
        var height = canvasSize.Y * scale;
        return new Letterbox(scale, new Rect((windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height));
    }

    /// <summary>A window point in canvas units, or null on the bars, outside the window or when minimised.</summary>
    public Vector2? ToCanvas(Vector2 windowPoint)
    {
        if (Scale <= 0f || !Viewport.Contains(windowPoint))
            return null;
        return (windowPoint - Viewport.position) / Scale;
    }
}
