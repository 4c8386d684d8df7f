/*
 * Converts engine colours and rectangles to raylib's structs for its drawing calls.
 */
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>Engine value types to raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color color) =>
        new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    public static RlRectangle ToRaylib(this Rect rect) => new(rect.x, rect.y, rect.width, rect.height);

    /// <summary>
    /// Clamping first keeps the cast in range: 1.2 gives 255, and 0.5 gives 127.5, which rounds to
    /// 128.
    /// </summary>
    private static byte ToByte(float component) => (byte)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
