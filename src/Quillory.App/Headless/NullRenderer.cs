/*
 * Stands in for a real drawing surface when HeadlessRunner renders a loop's frames: the loop's
 * layout and text measuring still run, but the draw calls end in empty bodies, so arguments go
 * unchecked and scissor or render-target pairs are not tracked.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;

namespace Quillory.App.Headless;

/// <summary>A canvas-sized renderer that draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>
    /// Matches the 540 by 960 units TitleCardLoop lays out in.
    /// </summary>
    public Vector2 SurfaceSize { get; } = new(540, 960);

    public void Clear(Color color) { }
    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f) { }
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color) { }
    public void PushScissor(Rect rect) { }
    public void PopScissor() { }
    public void BeginRenderTarget(IRenderTarget target) { }
    public void EndRenderTarget() { }
}
