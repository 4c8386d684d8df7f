/*
 * Checks where layout groups, layout elements and fitters put their children, by comparing world
 * rectangles after a layout pass. Tests build a panel with children at its origin, add a group
 * with its settings, call Host.Step so that layout runs, and then read worldRect. Positions are
 * stale until that Step, so each change to the tree or to a setting needs another one before
 * asserting. Coordinates start at the top left with y growing downwards.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A 300 × 100 panel at the canvas origin with children of the given sizes.</summary>
    private static (UiFixture ui, GameObject panel, RectTransform[] children) Panel(params (float w, float h)[] sizes)
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 300, 100, raycastTarget: false);
        // Children all start at the panel's corner, so any other position in a result was set by
        // the group.
        var children = sizes.Select((s, i) => UiFixture.Box(panel, $"C{i}", 0, 0, s.w, s.h).GetComponent<RectTransform>()!).ToArray();
        return (ui, panel, children);
    }

    private static Rect[] Rects(RectTransform[] children) => children.Select(c => c.worldRect).ToArray();

    /// <summary>
    /// The children are 50 × 20 and 80 × 40 in a 300 × 100 panel. Centred: the block is 130 wide,
    /// so it starts at (300 − 130) / 2 = 85 and the second child at 135. Lower right: 50 + 10 + 80
    /// = 140, so it starts at 160. Controlled widths: (300 − 10) / 2 = 145 each. Expanded slots:
    /// the spare 170 is split into 85 each, so the first slot is 135 wide while the child in it
    /// keeps its 50.
    /// </summary>
    public static TheoryData<string, Action<HorizontalLayoutGroup>, Rect[]> RowCases => new()
    {
        { "left-aligned with padding and spacing", g => { g.padding = new RectOffset(10, 0, 5, 0); g.spacing = 4; g.childForceExpandWidth = false; g.childForceExpandHeight = false; },
            [new(10, 5, 50, 20), new(64, 5, 80, 40)] },
        { "centred block", g => { g.childAlignment = TextAnchor.MiddleCenter; g.childForceExpandWidth = false; g.childForceExpandHeight = false; },
            [new(85, 40, 50, 20), new(135, 30, 80, 40)] },
        { "lower right", g => { g.childAlignment = TextAnchor.LowerRight; g.spacing = 10; g.childForceExpandWidth = false; g.childForceExpandHeight = false; },
            [new(160, 80, 50, 20), new(220, 60, 80, 40)] },
        { "sizes controlled and spare width shared", g => { g.childControlWidth = true; g.childControlHeight = true; g.spacing = 10; },
            [new(0, 0, 145, 100), new(155, 0, 145, 100)] },
        { "own sizes kept inside expanded slots", g => { g.childForceExpandHeight = false; },
            [new(0, 0, 50, 20), new(135, 0, 80, 40)] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_horizontal_group_places_its_children_in_a_row(string description, Action<HorizontalLayoutGroup> configure, Rect[] expected)
    {
        var (ui, panel, children) = Panel((50, 20), (80, 40));
        panel.AddComponent(configure);
        // Layout happens during the step; before it both children still sit at the origin.
        ui.Host.Step();
        Assert.True(expected.SequenceEqual(Rects(children)), $"{description}: {string.Join(" ", Rects(children))}");
    }

    [Fact]
    public void A_vertical_group_reads_layout_elements_and_skips_ignored_and_inactive_children()
    {
        // Padding leaves 280 × 80 inside. The three children that take part prefer 30, 10 and 20,
        // plus two gaps of 5, which is 70. The spare 10 goes to the only flexible child, making it
        // 20 high, so the tops are 10, 45 and 70.
        var (ui, panel, children) = Panel((10, 10), (10, 10), (10, 10), (10, 10));
        children[0].gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 30);
        children[1].gameObject.AddComponent<LayoutElement>(e => { e.preferredHeight = 10; e.flexibleHeight = 1; });
        children[2].gameObject.AddComponent<LayoutElement>(e => e.ignoreLayout = true);
        children[3].gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 20);
        panel.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childForceExpandHeight = false;
            g.spacing = 5;
            g.padding = RectOffset.All(10);
        });
        ui.Host.Step();

        Assert.Equal(new Rect(10, 10, 280, 30), children[0].worldRect);
        Assert.Equal(new Rect(10, 45, 280, 20), children[1].worldRect);
        Assert.Equal(new Rect(0, 0, 10, 10), children[2].worldRect);
        Assert.Equal(new Rect(10, 70, 280, 20), children[3].worldRect);

        // Hiding the last child frees both its height and its gap: 30 + 5 + 10 = 45 leaves 35
        // spare, and the flexible child grows from 10 to 45.
        children[3].gameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(new Rect(10, 45, 280, 45), children[1].worldRect);
    }

    [Fact]
    public void Groups_are_laid_out_wherever_they_come_to_sit_in_the_tree()
    {
        var ui = new UiFixture();
        var outer = ui.Box("Outer", 0, 0, 300, 100, raycastTarget: false);
        var inner = UiFixture.Box(outer, "Inner", 0, 0, 300, 100, raycastTarget: false);
        var late = Row(inner, "Late");
        var kept = Row(outer, "Kept");
        var side = UiFixture.Box(outer, "Side", 0, 0, 300, 100, raycastTarget: false);
        var moved = Row(new GameObject("Elsewhere"), "Moved");
        // This pass runs while Late has no group and Moved is still under another root, so the
        // changes below meet a tree that has already been laid out once.
        ui.Host.Step();

        // A group added deep in a tree built without one, a tree with a group moved in, and a sibling's group destroyed.
        late.row.AddComponent<HorizontalLayoutGroup>(g => g.childForceExpandWidth = false);
        moved.row.SetParent(side);
        var doomed = Row(outer, "Doomed");
        doomed.row.AddComponent<HorizontalLayoutGroup>();
        ui.Host.Step();
        // The sibling's group is removed in a step of its own, to show that losing one group does
        // not stop layout for the others under Outer.
        EngineObject.Destroy(doomed.row.GetComponent<HorizontalLayoutGroup>()!);
        ui.Host.Step();
        RectTransform[] placed = [late.second, kept.second, moved.second];
        // Pushes each second box off its place. Only a fresh pass can bring it back to x 50;
        // without this, a position left from an earlier step would pass the test.
        foreach (var second in placed)
            second.anchoredPosition = new Vector2(7, 7);
        ui.Host.Step();

        Assert.All(placed, second => Assert.Equal(50f, second.worldRect.x));
    }

    /// <summary>A 300 × 40 row of two 50 × 20 boxes, the row's group (kept's and moved's) placing the second at x 50.</summary>
    private static (GameObject row, RectTransform second) Row(GameObject parent, string name)
    {
        var row = UiFixture.Box(parent, name, 0, 0, 300, 40, raycastTarget: false);
        UiFixture.Box(row, "First", 0, 0, 50, 20);
        var second = UiFixture.Box(row, "Second", 0, 0, 50, 20).GetComponent<RectTransform>()!;
        // The name decides whether the group is there from the start. Late and Doomed are built
        // without one, and the test adds theirs afterwards.
        if (name is "Kept" or "Moved")
            row.AddComponent<HorizontalLayoutGroup>(g => g.childForceExpandWidth = false);
        return (row, second);
    }

    /// <summary>
    /// Expected place of the sixth of seven 50 × 50 cells, which repeat every 55 units. Flexible:
    /// four columns fit in 220 (4 × 50 + 3 × 5 = 215), so index 5 is column 1, row 1. Two columns:
    /// column 1, row 2, so y is 110. Two rows filled horizontally: seven cells need four columns,
    /// the same place as flexible. Two rows filled vertically: 5 = 2 × 2 + 1, so column 2, row 1.
    /// </summary>
    public static TheoryData<GridConstraint, int, Axis, Rect> GridCases => new()
    {
        { GridConstraint.Flexible, 0, Axis.Horizontal, new(55, 55, 50, 50) },
        { GridConstraint.FixedColumnCount, 2, Axis.Horizontal, new(55, 110, 50, 50) },
        { GridConstraint.FixedRowCount, 2, Axis.Horizontal, new(55, 55, 50, 50) },
        { GridConstraint.FixedRowCount, 2, Axis.Vertical, new(110, 55, 50, 50) },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_puts_cells_of_one_size_in_rows_or_columns(GridConstraint constraint, int count, Axis startAxis, Rect sixth)
    {
        var (ui, panel, children) = Panel(Enumerable.Repeat((10f, 10f), 7).ToArray());
        panel.GetComponent<RectTransform>()!.sizeDelta = new Vector2(220, 200);
        // Half the new size, which keeps the centred panel's top-left corner at the canvas origin
        // after the resize.
        panel.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(110, 100);
        panel.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(50, 50);
            g.spacing = new Vector2(5, 5);
            g.constraint = constraint;
            g.constraintCount = count;
            g.startAxis = startAxis;
        });
        ui.Host.Step();
        Assert.Equal(sixth, children[5].worldRect);
        Assert.All(children, c => Assert.Equal(new Vector2(50, 50), c.worldRect.size));
    }

    [Fact]
    public void A_fitter_sizes_a_list_to_its_rows_and_a_centred_grid_to_its_cells()
    {
        var (ui, panel, children) = Panel((100, 30), (100, 30), (100, 30));
        var rect = panel.GetComponent<RectTransform>()!;
        // With the pivot in the top-left corner the panel grows right and down only, so its origin
        // stays at (0, 0) whatever size the fitter gives it.
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        panel.AddComponent<VerticalLayoutGroup>(g => { g.spacing = 10; g.padding = new RectOffset(0, 0, 5, 5); g.childForceExpandHeight = false; });
        panel.AddComponent<ContentSizeFitter>(f => { f.verticalFit = FitMode.PreferredSize; f.horizontalFit = FitMode.PreferredSize; });
        ui.Host.Step();
        // Height is 5 + 30 + 10 + 30 + 10 + 30 + 5 = 120; width is that of the widest row.
        Assert.Equal(new Rect(0, 0, 100, 120), rect.worldRect);

        children[0].gameObject.SetActive(false);
        ui.Host.Step();
        // A hidden row takes its gap with it: 5 + 30 + 10 + 30 + 5 = 80, and the next row moves up
        // to the top padding.
        Assert.Equal(80f, rect.worldRect.height);
        Assert.Equal(new Rect(0, 5, 100, 30), children[1].worldRect);
    }

    [Fact]
    public void Texts_report_their_wrapped_height_to_a_controlling_group()
    {
        var ui = new UiFixture();
        var column = ui.Box("Column", 0, 0, 90, 10, raycastTarget: false);
        var rect = column.GetComponent<RectTransform>()!;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        var label = new GameObject("Label", column);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>(t => { t.text = "one two three four"; t.fontSize = 20; });
        column.AddComponent<VerticalLayoutGroup>(g => { g.childControlWidth = true; g.childControlHeight = true; g.childForceExpandHeight = false; });
        // Only the height is fitted. The width stays 90, and it is this width that makes the text
        // wrap.
        column.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);

        ui.Host.Step();

        // 10 units a character: "one two" / "three" / "four" at 90 wide, lines 25 apart.
        Assert.Equal(new Rect(0, 0, 90, 70), rect.worldRect);
        // The label fills the column exactly. Its 70 is two line steps of 25 plus 20 for the last
        // line.
        Assert.Equal(new Rect(0, 0, 90, 70), label.GetComponent<RectTransform>()!.worldRect);
    }
}
