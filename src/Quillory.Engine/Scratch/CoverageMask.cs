using System.Numerics;
using Quillory.Engine.Content;

namespace Quillory.Engine.Scratch;

/// <summary>
/// Which cells of a cover are erased: a CPU grid with a running count, so the erased fraction is O(1)
/// and a brush stroke costs only the cells under it, whatever the cover's size.
/// Coordinates are the mask's own units, (0, 0) at the top-left corner.
/// </summary>
public sealed class CoverageMask
{
    private readonly bool[] _erased;
    private PixelRect _dirty;

    public CoverageMask(float width, float height, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Width = width;
        Height = height;
        CellSize = cellSize;
        Columns = (int)MathF.Ceiling(width / cellSize);
        Rows = (int)MathF.Ceiling(height / cellSize);
        _erased = new bool[checked(Columns * Rows)];
    }

    public float Width { get; }
    public float Height { get; }
    public float CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int CellCount => _erased.Length;
    public int ErasedCount { get; private set; }

    public float ErasedFraction => (float)ErasedCount / CellCount;

    /// <summary>Cells changed since the last <see cref="TakeDirty"/>; one cell is one texel of the cover's display.</summary>
    public PixelRect Dirty => _dirty;

    public bool IsErased(int column, int row) => _erased[row * Columns + column];

    /// <summary>Returns the cells changed since the last call and starts collecting afresh.</summary>
    public PixelRect TakeDirty()
    {
        var dirty = _dirty;
        _dirty = PixelRect.Empty;
        return dirty;
    }

    public int Stamp(Vector2 center, float radius) => StampSegment(center, center, radius);

    /// <summary>
    /// Erases every cell whose centre lies within radius of the segment (a capsule), so a fast stroke
    /// between two pointer samples leaves no gaps. Returns how many cells became erased.
    /// </summary>
    public int StampSegment(Vector2 from, Vector2 to, float radius)
    {
        if (radius <= 0f) return 0;
        var capsule = new Capsule(from, to, radius);
        var firstRow = Math.Max(0, (int)MathF.Ceiling((MathF.Min(from.Y, to.Y) - radius) / CellSize - 0.5f));
        var lastRow = Math.Min(Rows - 1, (int)MathF.Floor((MathF.Max(from.Y, to.Y) + radius) / CellSize - 0.5f));

        var erasedNow = 0;
        int minColumn = int.MaxValue, maxColumn = -1, minRow = int.MaxValue, maxRow = -1;
        for (var row = firstRow; row <= lastRow; row++)
        {
            if (!capsule.Span((row + 0.5f) * CellSize, out var left, out var right)) continue;
            var firstColumn = Math.Max(0, (int)MathF.Ceiling(left / CellSize - 0.5f));
            var lastColumn = Math.Min(Columns - 1, (int)MathF.Floor(right / CellSize - 0.5f));
            var rowStart = row * Columns;
            int erasedInRow = 0, rowFirst = 0, rowLast = 0;
            for (var column = firstColumn; column <= lastColumn; column++)
            {
                ref var cell = ref _erased[rowStart + column];
                if (cell) continue;
                cell = true;
                if (erasedInRow++ == 0) rowFirst = column;
                rowLast = column;
            }
            if (erasedInRow == 0) continue;
            erasedNow += erasedInRow;
            minColumn = Math.Min(minColumn, rowFirst);
            maxColumn = Math.Max(maxColumn, rowLast);
            minRow = Math.Min(minRow, row);
            maxRow = row;
        }

        if (erasedNow > 0)
        {
            ErasedCount += erasedNow;
            _dirty = _dirty.Union(new PixelRect(minColumn, minRow, maxColumn - minColumn + 1, maxRow - minRow + 1));
        }
        return erasedNow;
    }

    public void EraseAll()
    {
        Array.Fill(_erased, true);
        ErasedCount = CellCount;
        _dirty = new PixelRect(0, 0, Columns, Rows);
    }

    public void Reset()
    {
        Array.Clear(_erased);
        ErasedCount = 0;
        _dirty = new PixelRect(0, 0, Columns, Rows);
    }

    /// <summary>The points within a radius of a segment, sliced one horizontal line at a time.</summary>
    private readonly struct Capsule
    {
        private readonly Vector2 _from;
        private readonly Vector2 _to;
        private readonly Vector2 _direction;
        private readonly float _length;
        private readonly float _radius;

        public Capsule(Vector2 from, Vector2 to, float radius)
        {
            _from = from;
            _to = to;
            _radius = radius;
            _length = Vector2.Distance(from, to);
            _direction = _length > 0f ? (to - from) / _length : Vector2.Zero;
        }

        /// <summary>The x-interval of the capsule on the line at height y. It is convex, so the union of its pieces is one interval.</summary>
        public bool Span(float y, out float left, out float right)
        {
            left = float.PositiveInfinity;
            right = float.NegativeInfinity;
            AddDisk(_from, y, ref left, ref right);
            AddDisk(_to, y, ref left, ref right);
            if (_length > 0f) AddBody(y, ref left, ref right);
            return left <= right;
        }

        private void AddDisk(Vector2 center, float y, ref float left, ref float right)
        {
            var dy = y - center.Y;
            var squared = _radius * _radius - dy * dy;
            if (squared < 0f) return;
            var half = MathF.Sqrt(squared);
            left = MathF.Min(left, center.X - half);
            right = MathF.Max(right, center.X + half);
        }

        // The rectangle swept by the segment: 0 ≤ along ≤ length and |across| ≤ radius, both linear in x.
        private void AddBody(float y, ref float left, ref float right)
        {
            var dy = y - _from.Y;
            var (lo, hi) = (float.NegativeInfinity, float.PositiveInfinity);
            if (!Solve(_direction.X, dy * _direction.Y - _from.X * _direction.X, 0f, _length, ref lo, ref hi)) return;
            if (!Solve(-_direction.Y, dy * _direction.X + _from.X * _direction.Y, -_radius, _radius, ref lo, ref hi)) return;
            left = MathF.Min(left, lo);
            right = MathF.Max(right, hi);
        }

        /// <summary>Narrows [lo, hi] to the x with min ≤ a·x + b ≤ max; false when nothing is left.</summary>
        private static bool Solve(float a, float b, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(a) < 1e-6f)
                return b >= min && b <= max && lo <= hi;
            var first = (min - b) / a;
            var second = (max - b) / a;
            lo = MathF.Max(lo, MathF.Min(first, second));
            hi = MathF.Min(hi, MathF.Max(first, second));
            return lo <= hi;
        }
    }
}
