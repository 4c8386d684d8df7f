/*
 * Arranges the children in a grid of equal cells and reports the size such a grid wants. Arrange
 * and Preferred both take their column and row counts from Shape, then turn them into lengths with
 * one gap fewer than there are cells. Nothing is cached, so each call reads the children and the
 * current width afresh.
 */
using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>Lays children out in cells of one fixed size, filling rows (or columns) in sibling order.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100, 100);

    public Vector2 spacing { get; set; }

    /// <summary>Fill a row before the next (horizontal) or a column before the next (vertical).</summary>
    public Axis startAxis { get; set; } = Axis.Horizontal;

    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    public int constraintCount { get; set; } = 2;

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var rect = rectTransform.rect;
        var (columns, rows) = Shape(children.Count, rect.width);
        var block = new Vector2(columns * cellSize.X + (columns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var x0 = AlignedStart(Axis.Horizontal, padding.left, rect.width - padding.horizontal, block.X);
        var y0 = AlignedStart(Axis.Vertical, padding.top, rect.height - padding.vertical, block.Y);
        for (var i = 0; i < children.Count; i++)
        {
            // Index 4 in a grid of 3 columns and 2 rows lands at column 1, row 1 when filling
            // rows, and at column 2, row 0 when filling columns.
            var (column, row) = startAxis == Axis.Horizontal ? (i % columns, i / columns) : (i / rows, i % rows);
            Place(children[i], new Vector2(x0 + column * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }

    internal override float Preferred(Axis axis)
    {
        var count = LayoutChildren().Count;
        // An empty grid is measured as one cell. The current width feeds in here, so a flexible
        // grid's preferred height depends on its width being settled first.
        var (columns, rows) = Shape(Math.Max(count, 1), rectTransform.rect.width, preferring: true);
        return axis == Axis.Horizontal
            ? padding.horizontal + columns * cellSize.X + (columns - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    /// <summary>Columns and rows for count cells; a flexible grid fits as many columns as the width allows.</summary>
    private (int Columns, int Rows) Shape(int count, float width, bool preferring = false)
    {
        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = (int)MathF.Ceiling(count / (float)Math.Max(1, constraintCount));
                break;
            default:
                // One spacing is added because n cells have only n - 1 gaps: width 320, cells 100
                // and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps rounding from
                // dropping a column that fits exactly.
                var fit = (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                // When measuring with no room for even one column, a roughly square grid is
                // assumed, so 7 cells give 3 columns.
                columns = preferring && constraint == GridConstraint.Flexible && fit < 1 ? (int)MathF.Ceiling(MathF.Sqrt(count)) : Math.Max(1, fit);
                break;
        }
        // Never more columns than cells, so alignment works on the occupied width.
        columns = Math.Clamp(columns, 1, Math.Max(1, count));
        var rows = constraint == GridConstraint.FixedRowCount ? Math.Max(1, constraintCount) : (int)MathF.Ceiling(count / (float)columns);
        if (constraint == GridConstraint.FixedRowCount)
            rows = Math.Min(rows, Math.Max(1, count));
        return (columns, rows);
    }
}
