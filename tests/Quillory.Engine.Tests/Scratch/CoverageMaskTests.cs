/*
 * Checks the grid of cells that records which parts of a cover are scratched away. Results are
 * compared with slow but simple calculations: the distance from a cell centre to the stroke, the
 * area of the stroke's shape, and snapshots taken before and after a change. Positions are in
 * canvas units, while cells, counts and dirty rectangles use column and row indexes, so tests with
 * a cell size of 2 convert between them.
 */
using System.Numerics;
using Quillory.Engine.Content;
using Quillory.Engine.Scratch;

namespace Quillory.Engine.Tests.Scratch;

public class CoverageMaskTests
{
    /// <summary>
    /// Strokes are given on a 400 by 400 canvas. They include a zero-length dab, a brush narrower
    /// than a cell, and paths partly or wholly outside, where cells beyond the grid must be neither
    /// touched nor counted.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> Strokes => new()
    {
        { "dab", new(100, 100), new(100, 100), 10 },
        { "horizontal", new(40, 60), new(300, 60), 12 },
        { "vertical", new(201, 20), new(201, 380), 7.5f },
        { "shallow diagonal", new(30, 50), new(370, 90), 9 },
        { "steep diagonal, fast", new(12, 390), new(60, 8), 6 },
        { "45 degrees across the whole cover", new(0, 0), new(400, 400), 11 },
        { "thin brush", new(10, 10), new(390, 217), 1.2f },
        { "partly outside", new(-50, 200), new(60, 260), 20 },
        { "wholly outside", new(-80, -80), new(-30, -40), 15 },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_erases_exactly_the_cells_whose_centres_lie_within_the_brush_of_its_path(string stroke, Vector2 from, Vector2 to, float radius)
    {
        var mask = new CoverageMask(400, 400, 2);

        var erased = mask.StampSegment(from, to, radius);

        int inside = 0, onEdge = 0;
        for (var row = 0; row < mask.Rows; row++)
        {
            for (var column = 0; column < mask.Columns; column++)
            {
                // With 2-unit cells, cell (0, 0) has its centre at (1, 1) and cell (3, 0) at (7,
                // 1).
                var distance = DistanceToSegment(new Vector2((column + 0.5f) * 2, (row + 0.5f) * 2), from, to);
                // Cells right on the brush edge may go either way with float rounding.
                if (MathF.Abs(distance - radius) < 1e-3f)
                {
                    onEdge++;
                    continue;
                }
                // The comparison binds tighter than the equality, so this demands that a cell is
                // erased exactly when its centre is closer than the radius.
                Assert.True(distance < radius == mask.IsErased(column, row), $"{stroke}: cell ({column}, {row}) erased={mask.IsErased(column, row)}");
                if (distance < radius) inside++;
            }
        }
        // The returned count may include some, all or none of the edge cells. The mask was fresh,
        // so the same number must be its total.
        Assert.InRange(erased, inside, inside + onEdge);
        Assert.Equal(erased, mask.ErasedCount);
    }

    [Theory]
    [InlineData(0, 0, 0, 20)]
    [InlineData(-120, 30, 140, -10)]
    [InlineData(-100, -100, 100, 100)]
    [InlineData(-3, 150, 2, -150)]
    public void The_erased_fraction_matches_the_stamped_area_within_cell_rounding(float dx1, float dy1, float dx2, float dy2)
    {
        var mask = new CoverageMask(500, 500, 2);
        var centre = new Vector2(250, 250);
        const float radius = 16;
        var from = centre + new Vector2(dx1, dy1);
        var to = centre + new Vector2(dx2, dy2);

        mask.StampSegment(from, to, radius);

        var length = (to - from).Length();
        // The path sweeps a rectangle with a half disc at each end. For the first row the length
        // is 20, so the area is 640 + 804 = 1444 units, a fraction of about 0.0058.
        var area = 2 * radius * length + MathF.PI * radius * radius;
        var perimeter = 2 * length + 2 * MathF.PI * radius;
        // The error grows with the outline, where cells are taken or left whole. Half a cell along
        // the outline allows 140.5 units in the first row, or about 0.0006 of the mask.
        var tolerance = perimeter * mask.CellSize * 0.5f / (500f * 500f);
        Assert.InRange(mask.ErasedFraction, area / (500f * 500f) - tolerance, area / (500f * 500f) + tolerance);
    }

    [Fact]
    public void A_fast_diagonal_stroke_leaves_no_unerased_cell_along_its_path()
    {
        var mask = new CoverageMask(540, 960, 2);
        var from = new Vector2(3, 955);
        var to = new Vector2(537, 4);

        mask.StampSegment(from, to, 4);

        // The stroke is about 1091 units long, so a step moves about 0.22 units, far less than a
        // 2-unit cell. A cell holding a path point has its centre at most 1.42 units away, well
        // inside the radius of 4.
        for (var t = 0f; t <= 1f; t += 0.0002f)
        {
            var point = Vector2.Lerp(from, to, t);
            Assert.True(mask.IsErased((int)(point.X / 2), (int)(point.Y / 2)), $"gap at {point}");
        }
    }

    [Fact]
    public void The_dirty_rectangle_bounds_exactly_the_cells_each_stroke_changed()
    {
        var mask = new CoverageMask(300, 200, 2);
        // Taking the rectangle also clears it, so whatever a new mask reports as dirty does not
        // leak into the first comparison.
        mask.TakeDirty();

        var first = Changed(mask, m => m.StampSegment(new(40, 50), new(120, 90), 10));
        Assert.Equal(first, mask.TakeDirty());
        Assert.True(mask.Dirty.IsEmpty);

        // Overlapping the first stroke: only the cells it newly erases count.
        var second = Changed(mask, m => m.StampSegment(new(110, 85), new(200, 85), 10));
        Assert.Equal(second, mask.TakeDirty());
        // The second stroke begins inside the first, and its already erased cells do not count, so
        // its box starts further right.
        Assert.True(second.x > first.x);

        Changed(mask, m => m.StampSegment(new(110, 85), new(200, 85), 10));
        Assert.True(mask.TakeDirty().IsEmpty, "restamping erased cells changes nothing");

        var third = Changed(mask, m => m.Stamp(new(20, 180), 6));
        var fourth = Changed(mask, m => m.Stamp(new(280, 10), 6));
        // The two dabs are not taken in between, so the rectangle grows to span both, including
        // the untouched cells between them.
        Assert.Equal(third.Union(fourth), mask.TakeDirty());
    }

    [Fact]
    public void Erase_all_and_reset_set_the_fraction_to_one_and_zero_and_dirty_the_whole_mask()
    {
        var mask = new CoverageMask(33, 17, 2);
        // Sizes round up: 33 / 2 gives 17 columns and 17 / 2 gives 9 rows, so the last column and
        // row reach past the canvas.
        Assert.Equal((17, 9), (mask.Columns, mask.Rows));
        mask.Stamp(new(10, 10), 5);

        mask.EraseAll();
        Assert.Equal((1f, mask.CellCount), (mask.ErasedFraction, mask.ErasedCount));
        // Stamp returns the number of newly erased cells, which is zero once the whole mask is
        // erased.
        Assert.Equal(0, mask.Stamp(new(10, 10), 5));
        Assert.Equal(new PixelRect(0, 0, 17, 9), mask.TakeDirty());

        mask.Reset();
        Assert.Equal((0f, 0), (mask.ErasedFraction, mask.ErasedCount));
        // Cell (5, 5) has its centre at (11, 11), inside the earlier dab, so this also shows that
        // Reset undoes a stamp.
        Assert.False(mask.IsErased(5, 5));
        Assert.Equal(new PixelRect(0, 0, 17, 9), mask.TakeDirty());
    }

    /// <summary>The bounding box of the cells an action turned from covered to erased, found by comparing snapshots.</summary>
    private static PixelRect Changed(CoverageMask mask, Action<CoverageMask> act)
    {
        var before = Snapshot(mask);
        act(mask);
        var after = Snapshot(mask);
        // Starting from the empty rectangle keeps cell (0, 0) out of the box unless it really
        // changed, and gives an empty result when nothing did.
        var box = PixelRect.Empty;
        for (var row = 0; row < mask.Rows; row++)
        {
            for (var column = 0; column < mask.Columns; column++)
            {
                if (before[row, column] != after[row, column])
                    box = box.Union(new PixelRect(column, row, 1, 1));
            }
        }
        return box;
    }

    /// <summary>
    /// The mask changes in place, so the old state must be copied out first. The array is indexed
    /// by row then column, the reverse of IsErased.
    /// </summary>
    private static bool[,] Snapshot(CoverageMask mask)
    {
        var cells = new bool[mask.Rows, mask.Columns];
        for (var row = 0; row < mask.Rows; row++)
            for (var column = 0; column < mask.Columns; column++)
                cells[row, column] = mask.IsErased(column, row);
        return cells;
    }

    private static float DistanceToSegment(Vector2 point, Vector2 from, Vector2 to)
    {
        var along = to - from;
        var lengthSquared = along.LengthSquared();
        // Projects the point on the line and clamps it to the ends. From (0, 0) to (10, 0), point
        // (13, 4) gives t = 1.3, clamped to 1, and a distance of 5. A dab has length zero, and the
        // guard avoids dividing by it.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(Vector2.Dot(point - from, along) / lengthSquared, 0, 1);
        return Vector2.Distance(point, from + along * t);
    }
}
