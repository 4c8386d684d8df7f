using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Art;

/// <summary>
/// Where things sit on a card's scratch body (500 x 700). The scratch screen places its tiles,
/// covers and texts on these rectangles, so they are drawn as visible slots.
/// </summary>
internal static class ScratchLayout
{
    public const int Width = 500;
    public const int Height = 700;

    /// <summary>The plate under the main prize text.</summary>
    public static readonly (int X, int Y, int W, int H) PrizePlate = (60, 92, 380, 52);

    /// <summary>The main area, which the main cover hides.</summary>
    public static readonly (int X, int Y, int W, int H) MainArea = (50, 156, 400, 400);

    public const int TileSize = 116;
    public const int TileStep = 128;

    /// <summary>The bonus area panel; its right part holds the amount under the bonus cover.</summary>
    public static readonly (int X, int Y, int W, int H) BonusArea = (50, 590, 400, 84);

    public static readonly (int X, int Y, int W, int H) BonusSlot = (178, 600, 262, 64);

    /// <summary>The tile slots, row by row, top-left first.</summary>
    public static IEnumerable<(int X, int Y, int W, int H)> Tiles() =>
        from row in Enumerable.Range(0, 3)
        from column in Enumerable.Range(0, 3)
        select (MainArea.X + 14 + column * TileStep, MainArea.Y + 14 + row * TileStep, TileSize, TileSize);

    public static RoundedRectShape Rounded((int X, int Y, int W, int H) r, float radius) => new(r.X, r.Y, r.W, r.H, radius);
}
