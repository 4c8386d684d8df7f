/*
 * Tells which kind of drawing call a recorded DrawCommand stands for.
 */
namespace Quillory.Engine.Rendering;

public enum DrawKind
{
    Clear,
    Rect,
    RoundedRect,
    RoundedRectStroke,
    Circle,
    Texture,
    Text,
    Polygon,
}
