using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Input;

namespace Quillory.App.Autoplay;

/// <summary>Pointer input as a player's mouse makes it: taps, and zig-zag scratch strokes over an area.</summary>
internal static class Pointer
{
    /// <summary>Canvas units the pointer moves per frame while scratching, about a brisk mouse.</summary>
    public const float StrokeSpeed = 36f;

    /// <summary>Distance between the rows of a zig-zag; under the brush's diameter, so rows overlap.</summary>
    public const float RowSpacing = 34f;

    public static InputSnapshot At(Vector2 point, bool down) => new() { PointerPosition = point, PointerDown = down };

    /// <summary>Hover, press, release: three frames at one point.</summary>
    public static IEnumerable<InputSnapshot> Tap(Vector2 point)
    {
        yield return At(point, false);
        yield return At(point, true);
        yield return At(point, false);
    }

    /// <summary>
    /// One stroke: press at a corner of the area's inner part, sweep row by row, alternating direction, and release.
    /// <paramref name="pass"/> shifts the rows by half a spacing on odd passes so repeated strokes fill the gaps.
    /// </summary>
    public static IEnumerable<InputSnapshot> ZigZag(Rect area, int pass)
    {
        var inset = new Vector2(Math.Min(area.width * 0.08f, 16f), Math.Min(area.height * 0.12f, 16f));
        var left = area.x + inset.X;
        var right = area.x + area.width - inset.X;
        var top = area.y + inset.Y;
        var bottom = area.y + area.height - inset.Y;
        var rows = Math.Max(2, (int)MathF.Ceiling((bottom - top) / RowSpacing) + 1);
        var shift = pass % 2 == 1 ? RowSpacing / 2f : 0f;
        var points = new List<Vector2>();
        for (var row = 0; row < rows; row++)
        {
            var y = Math.Min(bottom, top + shift + row * (bottom - top) / (rows - 1));
            var (from, to) = row % 2 == 0 ? (left, right) : (right, left);
            points.Add(new Vector2(from, y));
            points.Add(new Vector2(to, y));
        }

        var position = points[0];
        yield return At(position, false);
        yield return At(position, true);
        foreach (var target in points.Skip(1))
        {
            while (position != target)
            {
                var step = target - position;
                position = step.Length() <= StrokeSpeed ? target : position + Vector2.Normalize(step) * StrokeSpeed;
                yield return At(position, true);
            }
        }
        yield return At(position, false);
    }
}
