/*
 * Tests ScrollRect through simulated drags, presses and wheel notches, and by setting its
 * normalized position. Most tests build a List, a vertical list of clickable rows whose Scrolled
 * value is compared with the distance the pointer or wheel should have moved it; the sideways and
 * nested cases build their own views on a UiFixture. Content is laid out during a frame, so a Step
 * follows the setup before positions are read. Many tests turn inertia off so that the content
 * rests where the pointer left it and exact distances can be asserted.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 300-tall viewport at y 100..400 holding 20 buttons of 60 (1200 of content), laid out by a vertical group and a fitter.</summary>
    private sealed class List
    {
        public readonly UiFixture Ui = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly List<int> Clicks = [];
        public readonly List<Vector2> Reports = [];

        public List(MovementType movement = MovementType.Elastic, bool inertia = true)
        {
            var view = Ui.Box("View", 0, 100, 300, 300);
            view.AddComponent<RectMask>();
            Scroll = view.AddComponent<ScrollRect>(s =>
            {
                s.movementType = movement;
                s.inertia = inertia;
            });
            var content = new GameObject("Content", view);
            Content = content.AddComponent<RectTransform>();
            // Anchors from (0, 0) to (1, 0) with a zero pivot and size stretch the content to the
            // view's width and pin it to the top edge. Its height is left to the fitter, and
            // scrolling up makes worldRect.y smaller than 100, which Scrolled relies on.
            Content.anchorMin = Vector2.Zero;
            Content.anchorMax = new Vector2(1, 0);
            Content.pivot = Vector2.Zero;
            Content.sizeDelta = Vector2.Zero;
            content.AddComponent<VerticalLayoutGroup>(g => { g.childControlWidth = true; g.childForceExpandHeight = false; });
            content.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
            for (var i = 0; i < 20; i++)
            {
                var row = UiFixture.Box(content, $"Row{i}", 0, 0, 300, 60);
                // The handler needs its own copy: a for loop has a single i shared by the
                // closures, so capturing it directly would make every row record 20.
                var index = i;
                row.AddComponent<Button>().onClick.AddListener(() => Clicks.Add(index));
            }
            Scroll.content = Content;
            Scroll.onValueChanged.AddListener(Reports.Add);
            // One frame lets the group and the fitter place the rows and size the content before a
            // test reads or drags anything.
            Ui.Host.Step();
        }

        /// <summary>How far the content has been scrolled up, in canvas units.</summary>
        public float Scrolled => 100f - Content.worldRect.y;
    }

    /// <summary>
    /// Twenty rows of 60 make 1200, and row 1 starts at 100 + 60 = 160. A normalized position of 1
    /// means the top of the list.
    /// </summary>
    [Fact]
    public void The_content_is_laid_out_by_the_group_and_sized_by_the_fitter()
    {
        var list = new List();
        Assert.Equal(new Rect(0, 100, 300, 1200), list.Content.worldRect);
        Assert.Equal(new Rect(0, 160, 300, 60), list.Content.GetChild(1).GetComponent<RectTransform>()!.worldRect);
        Assert.Equal(1f, list.Scroll.verticalNormalizedPosition);
    }

    /// <summary>
    /// Row 0 covers y 100 to 160, so the taps at 130 hit index 0. A move of 6 stays a click while
    /// one of 10 becomes a drag. The scroll of 90 is 340 - 250: the first 10 units are used up in
    /// passing the threshold and do not move the content.
    /// </summary>
    public static TheoryData<string, Vector2[], int[], float> GestureCases => new()
    {
        { "a tap clicks the row under it", [new(150, 130)], [0], 0f },
        { "a wobble under the drag threshold still clicks", [new(150, 130), new(150, 136), new(150, 130)], [0], 0f },
        // The content follows the pointer from where the drag began, once past the threshold.
        { "a drag scrolls and clicks nothing", [new(150, 350), new(150, 340), new(150, 300), new(150, 250)], [], 90f },
        { "a sideways drag in a vertical list neither scrolls nor clicks", [new(150, 130), new(200, 130), new(250, 130)], [], 0f },
    };

    [Theory]
    [MemberData(nameof(GestureCases))]
    public void Scrolling_never_clicks_and_a_tap_does_not_scroll(string description, Vector2[] path, int[] expectedClicks, float expectedScroll)
    {
        // Without inertia the content does not glide on after release, so the expected scroll is
        // exact.
        var list = new List(inertia: false);

        list.Ui.Host.Drag(path);

        Assert.True(expectedClicks.SequenceEqual(list.Clicks), $"{description}: clicks {string.Join(",", list.Clicks)}");
        Assert.Equal(expectedScroll, list.Scrolled, 0.01f);
    }

    /// <summary>
    /// The position is taken at release, five frames later and at rest, and must grow each time.
    /// The glide has to end with a velocity of exactly zero within 900 frames, and the three extra
    /// frames prove that the content then stays put.
    /// </summary>
    [Fact]
    public void A_flick_keeps_gliding_after_release_and_slows_to_a_stop()
    {
        var list = new List();
        list.Ui.Host.Drag(new(150, 380), new(150, 360), new(150, 330), new(150, 300));
        var atRelease = list.Scrolled;

        list.Ui.Host.StepFrames(5);
        var soon = list.Scrolled;
        var frames = list.Ui.Host.StepUntil(() => list.Scroll.velocity == Vector2.Zero, maxFrames: 900);
        var stopped = list.Scrolled;
        list.Ui.Host.StepFrames(3);

        Assert.True(soon > atRelease + 5f, $"{atRelease} -> {soon}: no glide");
        Assert.True(stopped > soon && frames > 30, $"the glide stopped after {frames} frames at {stopped}");
        Assert.Equal(stopped, list.Scrolled);
    }

    [Fact]
    public void A_press_stops_the_glide()
    {
        var list = new List();
        list.Ui.Host.Drag(new(150, 380), new(150, 340), new(150, 300));
        // The pointer is pressed and kept down, without a release, so ten further frames must
        // leave the content where the press caught it.
        list.Ui.Host.Press(new(150, 200));
        var pressed = list.Scrolled;
        list.Ui.Host.StepFrames(10);
        Assert.Equal(pressed, list.Scrolled, 0.01f);
    }

    /// <summary>
    /// The pull begins to count at 140, so moving to 320 drags the content down by 180 and Scrolled
    /// becomes -180 when nothing limits it. Clamped never leaves 0. Elastic goes past the top and
    /// springs back after release, and for that the two seconds are needed; Unrestricted stays
    /// where it was left.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Elastic, 0f)]
    [InlineData(MovementType.Clamped, 0f)]
    [InlineData(MovementType.Unrestricted, -180f)]
    public void Pulling_past_the_top(MovementType movement, float settled)
    {
        var list = new List(movement, inertia: false);

        list.Ui.Host.Press(new(150, 120));
        foreach (var y in new[] { 140f, 200f, 260f, 320f })
            list.Ui.Host.MoveTo(new(150, y));
        var pulled = list.Scrolled;
        list.Ui.Host.Release();
        list.Ui.Host.Advance(2);

        switch (movement)
        {
            case MovementType.Elastic:
                Assert.InRange(pulled, -199f, -1f);
                break;
            case MovementType.Clamped:
                Assert.Equal(0f, pulled, 0.01f);
                break;
            default:
                Assert.Equal(-180f, pulled, 0.01f);
                break;
        }
        Assert.Equal(settled, list.Scrolled, 0.5f);
    }

    /// <summary>
    /// Two notches move 80, so one is worth 40. Five notches back would be 200 but stop at 0, and a
    /// hundred would be 4000 but stop at 900, the content's 1200 less the viewport's 300. The wheel
    /// keeps to the ends even though the list is Elastic.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_ends()
    {
        var list = new List();
        list.Ui.Host.Wheel(-2f, new(150, 200));
        Assert.Equal(80f, list.Scrolled, 0.01f);
        list.Ui.Host.Wheel(5f, new(150, 200));
        Assert.Equal(0f, list.Scrolled, 0.01f);
        list.Ui.Host.Wheel(-100f, new(150, 200));
        Assert.Equal(900f, list.Scrolled, 0.01f);
        Assert.Equal(0f, list.Scroll.verticalNormalizedPosition, 0.001f);
        list.Ui.Host.Wheel(-1f, new(400, 200));
        Assert.Equal(900f, list.Scrolled, 0.01f);
    }

    /// <summary>
    /// The scale runs from 1 at the top to 0 at the bottom, so the scroll is (1 - normalized) ×
    /// 900. Reading the property back must return the value that was set.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 900f)]
    [InlineData(0.5f, 450f)]
    public void The_normalized_position_places_the_content(float normalized, float scrolled)
    {
        var list = new List();
        list.Scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(scrolled, list.Scrolled, 0.01f);
        Assert.Equal(normalized, list.Scroll.verticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void Moves_are_reported_and_rows_outside_the_viewport_are_clipped_and_not_drawn()
    {
        var list = new List(inertia: false);
        list.Ui.Host.Drag(new(150, 350), new(150, 300), new(150, 200));
        Assert.NotEmpty(list.Reports);
        Assert.True(list.Reports[^1].Y < 1f);

        // The size filter picks out the row backgrounds and leaves out the 300 × 300 view.
        // Scrolled by 100, the viewport shows content from 100 to 400, which touches rows 1 to 6;
        // the first and last are cut by the scissor and still drawn.
        var rows = list.Ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Rect && c.Rect.width == 300 && c.Rect.height == 60).ToList();
        Assert.InRange(rows.Count, 5, 6);
        Assert.All(rows, r => Assert.Equal(new Rect(0, 100, 300, 300), r.Scissor));
    }

    /// <summary>
    /// The drag counts from (130, 70), so x moves by 50 - 130 = -80 while the 20 units of y are
    /// ignored. The strip can travel 800 - 200 = 600, giving a position of 80 / 600 measured from
    /// the left. A wheel notch then moves this sideways view by 40 more, to -120.
    /// </summary>
    [Fact]
    public void A_horizontal_view_moves_sideways_only()
    {
        var ui = new UiFixture();
        var view = ui.Box("View", 0, 0, 200, 100);
        var scroll = view.AddComponent<ScrollRect>(s => { s.horizontal = true; s.vertical = false; s.inertia = false; });
        var content = UiFixture.Box(view, "Strip", 0, 0, 800, 100);
        scroll.content = content.GetComponent<RectTransform>();
        ui.Host.Step();

        ui.Host.Drag(new(150, 50), new(130, 70), new(50, 90));

        Assert.Equal(new Rect(-80, 0, 800, 100), scroll.content!.worldRect);
        Assert.Equal(80f / 600f, scroll.horizontalNormalizedPosition, 0.001f);
        ui.Host.Wheel(-1f, new(100, 50));
        Assert.Equal(-120f, scroll.content.worldRect.x, 0.01f);
    }

    /// <summary>
    /// The pointer at (100, 50) is over both views, and the inner one takes the wheel first. The
    /// strip is 280 wide in a shelf of 200, so its range is two notches of 40, and the page stays
    /// at 0 until that is used up.
    /// </summary>
    [Fact]
    public void The_wheel_over_a_nested_list_moves_it_until_its_end_then_moves_the_list_around_it()
    {
        var ui = new UiFixture();
        var page = ui.Box("Page", 0, 0, 300, 300);
        var outer = page.AddComponent<ScrollRect>(s => s.inertia = false);
        var column = UiFixture.Box(page, "Column", 0, 0, 300, 900);
        outer.content = column.GetComponent<RectTransform>();
        var shelf = UiFixture.Box(column, "Shelf", 0, 0, 200, 100);
        var inner = shelf.AddComponent<ScrollRect>(s => { s.horizontal = true; s.vertical = false; s.inertia = false; });
        var strip = UiFixture.Box(shelf, "Strip", 0, 0, 280, 100);
        inner.content = strip.GetComponent<RectTransform>();
        ui.Host.Step();

        ui.Host.Wheel(-1f, new(100, 50));
        Assert.Equal((-40f, 0f), (strip.GetComponent<RectTransform>()!.worldRect.x, column.GetComponent<RectTransform>()!.worldRect.y));

        // The shelf has 80 to go: the second notch takes it to its end, the third moves the page.
        ui.Host.Wheel(-1f, new(100, 50));
        ui.Host.Wheel(-1f, new(100, 50));
        Assert.Equal((-80f, -40f), (strip.GetComponent<RectTransform>()!.worldRect.x, column.GetComponent<RectTransform>()!.worldRect.y));
    }
}
