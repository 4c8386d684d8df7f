using Quillory.Engine.Rendering;

namespace Quillory.Engine.Animation;

/// <summary>Cuts one texture laid out as a grid of equal cells into frames, row by row from the top-left.</summary>
public static class SpriteSheet
{
    public static IReadOnlyList<Sprite> Slice(ITexture texture, int columns, int rows, int count = -1, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        var cells = count < 0 ? columns * rows : Math.Min(count, columns * rows);
        var width = (float)texture.Width / columns;
        var height = (float)texture.Height / rows;
        var frames = new Sprite[cells];
        for (var i = 0; i < cells; i++)
            frames[i] = new Sprite(texture, new Rect(i % columns * width, i / columns * height, width, height), $"{name}_{i}");
        return frames;
    }
}
