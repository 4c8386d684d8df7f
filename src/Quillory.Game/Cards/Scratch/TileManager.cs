using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// Lays the symbols of the main area out to match the outcome: exactly three winning symbols on a winning
/// card, fewer on a losing one, the losing symbols drawn from a pool so each shows once until only one is left.
/// It also tells each tile when the player's scratching first reaches it.
/// </summary>
public sealed class TileManager : Component
{
    public const int WinningCount = 3;

    /// <summary>The symbol grid of the main area, in reading order.</summary>
    public List<Image> tiles = [];

    public Sprite? winImage;

    public List<Sprite> loseingImages = [];

    /// <summary>A new generator for each layout; seeded from the clock unless a test gives one.</summary>
    public Func<Random> newRandom = static () => new Random(Environment.TickCount);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Where the symbols sit is looks only; whether the card won comes from the server.")]
    public void SetTiles(bool won)
    {
        var rng = newRandom();
        if (loseingImages.Count == 0)
            loseingImages = [.. CardsManager.Instance?.loseTiles ?? []];
        var pool = new List<Sprite>(loseingImages);

        // A losing card draws 0, 1 or 2: three winning symbols would contradict the outcome.
        var wins = Math.Min(won ? WinningCount : rng.Next(0, WinningCount), tiles.Count);
        var winning = new HashSet<int>();
        for (var i = 0; i < wins; i++)
        {
            rng.Next(tiles.Count);
            int index;
            do
                index = rng.Next(tiles.Count);
            while (winning.Contains(index));
            winning.Add(index);
            tiles[index].sprite = winImage;
            SetWinning(tiles[index], true);
        }

        for (var i = 0; i < tiles.Count; i++)
        {
            if (winning.Contains(i))
                continue;
            var tile = tiles[i];
            switch (pool.Count)
            {
                case > 1:
                    var drawn = rng.Next(pool.Count);
                    tile.sprite = pool[drawn];
                    pool.RemoveAt(drawn);
                    break;
                case 1:
                    // The last symbol is kept, so it repeats on every tile still to fill.
                    tile.sprite = pool[0];
                    break;
                default:
                    DebugDev.LogError("no losing symbols for the tiles", this);
                    tile.sprite = null;
                    break;
            }
            SetWinning(tile, false);
        }
    }

    /// <summary>Marks every tile whose centre the cover no longer hides as uncovered.</summary>
    public void CheckHits(ScratchCardManager cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        var surface = cover.Surface;
        var mask = surface.Mask;
        var area = surface.Rect;
        if (area.width <= 0f || area.height <= 0f)
            return;
        foreach (var tile in tiles)
        {
            if (tile.GetComponent<TileUncoveredIndicator>() is not { isUncovered: false } indicator)
                continue;
            var centre = tile.rectTransform.worldRect.center;
            var column = (int)((centre.X - area.x) * mask.Width / area.width / mask.CellSize);
            var row = (int)((centre.Y - area.y) * mask.Height / area.height / mask.CellSize);
            if (column >= 0 && row >= 0 && column < mask.Columns && row < mask.Rows && mask.IsErased(column, row))
                indicator.TileHit();
        }
    }

    /// <summary>The cover is gone: every tile counts as uncovered.</summary>
    public void RevealAll()
    {
        foreach (var tile in tiles)
            tile.GetComponent<TileUncoveredIndicator>()?.TileHit();
    }

    protected override void OnDisable()
    {
        foreach (var tile in tiles)
            tile.sprite = null;
    }

    private static void SetWinning(Image tile, bool winning)
    {
        if (tile.GetComponent<TileUncoveredIndicator>() is { } indicator)
            indicator._winningTile = winning;
    }
}
