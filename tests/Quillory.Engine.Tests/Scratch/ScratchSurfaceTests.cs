/*
 * Checks how a scratch-off cover turns pointer strokes into erased mask cells and progress
 * reports. Most tests get a surface from InitialisedSurface, which hooks the shared _reports list
 * to the progress event, then drive it with BeginStroke, ContinueStroke and EndStroke and read
 * back Progress, Mask or CoverSprite. xUnit builds a new instance of the class for each test, so
 * _reports starts empty without clean-up.
 */
using System.Numerics;
using Quillory.Engine.Content;
using Quillory.Engine.Scratch;

namespace Quillory.Engine.Tests.Scratch;

public class ScratchSurfaceTests
{
    private readonly List<float> _reports = [];

    /// <summary>
    /// The cell size of 2 matters to callers: mask indices asserted in the tests are canvas offsets
    /// divided by it.
    /// </summary>
    private ScratchSurface InitialisedSurface(Rect? rect = null)
    {
        var surface = new ScratchSurface(rect ?? new Rect(20, 100, 400, 200), new ScratchSurfaceOptions { CellSize = 2, BrushRadius = 10 });
        // Subscribed before Init, so a report raised by Init itself would also land in the list
        // and break the exact counts.
        surface.Progress.OnProgress += _reports.Add;
        surface.Init();
        return surface;
    }

    /// <summary>
    /// With no further points this is a single tap, which still erases one brush mark.
    /// </summary>
    private static void Scratch(ScratchSurface surface, Vector2 first, params Vector2[] then)
    {
        surface.BeginStroke(first);
        foreach (var point in then) surface.ContinueStroke(point);
        surface.EndStroke();
    }

    [Fact]
    public void Each_stroke_step_that_erases_reports_the_new_fraction_and_steps_that_erase_nothing_do_not()
    {
        var surface = InitialisedSurface();

        // The first touch, the move to (160, 210) and the move to (260, 190) uncover new cells,
        // giving three reports. Repeating (100, 200) and going back to it cover cells already
        // erased, and the last call comes after EndStroke.
        surface.BeginStroke(new(100, 200));
        surface.ContinueStroke(new(100, 200));
        surface.ContinueStroke(new(160, 210));
        surface.ContinueStroke(new(100, 200));
        surface.ContinueStroke(new(260, 190));
        surface.EndStroke();
        surface.ContinueStroke(new(400, 150));

        Assert.Equal(3, _reports.Count);
        Assert.Equal(surface.Progress.Value, _reports[^1]);
        // Sorting changes nothing, so the fractions never fall from one report to the next.
        Assert.Equal(_reports.Order(), _reports);
        Assert.All(_reports, fraction => Assert.InRange(fraction, 0.0001f, 1f));
    }

    [Fact]
    public void A_stroke_erases_where_the_pointer_went_on_the_canvas_even_after_the_cover_is_moved_and_resized()
    {
        var surface = InitialisedSurface(new Rect(20, 100, 400, 200));
        // The offset into the cover is (20, 10), which at cell size 2 is cell (10, 5).
        Scratch(surface, new Vector2(40, 110));
        Assert.True(surface.Mask.IsErased(10, 5));

        // Laid out at 90 % elsewhere: the same canvas offset into the cover hits the same cells.
        surface.Rect = new Rect(50, 300, 360, 180);
        // Dividing the offsets by the 0.9 scale gives canvas point (380, 190), hence cell (190,
        // 95).
        Scratch(surface, new Vector2(50 + 0.9f * 380, 300 + 0.9f * 190));
        Assert.True(surface.Mask.IsErased(190, 95));
        // Cell (100, 50) lies midway between the two taps, so it would be erased if the second
        // stroke were joined to the first.
        Assert.False(surface.Mask.IsErased(100, 50));
    }

    [Fact]
    public void Touches_scratch_nothing_and_report_nothing_while_not_interactable()
    {
        var surface = InitialisedSurface();
        surface.SetInteractivitity(false);

        Scratch(surface, new Vector2(100, 200), new Vector2(300, 220));

        Assert.Equal(0f, surface.Progress.Value);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// The tap at (100, 200) gives the first report. Neither move erases anything: the one to (300,
    /// 200) comes while input is off, the one to (350, 200) after the stroke has ended. Only the
    /// new BeginStroke gives the second report.
    /// </summary>
    [Fact]
    public void Turning_interactivity_off_mid_stroke_ends_the_stroke_and_turning_it_on_needs_a_new_touch()
    {
        var surface = InitialisedSurface();
        surface.BeginStroke(new(100, 200));
        var before = surface.Mask.ErasedCount;

        surface.SetInteractivitity(false);
        surface.ContinueStroke(new(300, 200));
        surface.SetInteractivitity(true);
        surface.ContinueStroke(new(350, 200));

        Assert.Equal(before, surface.Mask.ErasedCount);
        Assert.Single(_reports);
        surface.BeginStroke(new(350, 200));
        Assert.Equal(2, _reports.Count);
    }

    [Fact]
    public void Nothing_is_scratched_before_init()
    {
        // Built directly because InitialisedSurface would call Init.
        var surface = new ScratchSurface(new Rect(0, 0, 100, 100));
        surface.Progress.OnProgress += _reports.Add;

        Scratch(surface, new Vector2(50, 50), new Vector2(60, 60));

        Assert.Equal(0f, surface.Progress.Value);
        Assert.Empty(_reports);
    }

    [Fact]
    public void Restart_puts_the_cover_sprite_back_and_returns_the_progress_to_zero_without_a_report()
    {
        var first = new RgbaImage(4, 4);
        var second = new RgbaImage(8, 8);
        var surface = InitialisedSurface();
        surface.ScratchSurfaceSprite = first;
        // A newly assigned sprite is shown as the cover once Restart has run.
        surface.Restart();
        Assert.Same(first, surface.CoverSprite);
        surface.ScratchSurfaceSprite = second;
        surface.BeginStroke(new(100, 200));
        surface.ContinueStroke(new(300, 200));
        // Drops the reports of the strokes above, so the list shows what Restart alone raises.
        _reports.Clear();

        surface.Restart();

        Assert.Equal(0f, surface.Progress.Value);
        Assert.Same(second, surface.CoverSprite);
        Assert.Empty(_reports);
        // The stroke above was never ended, so this ignored move shows that Restart ends a stroke
        // in progress.
        surface.ContinueStroke(new(310, 210));
        Assert.Equal(0f, surface.Progress.Value);

        surface.ScratchSurfaceSprite = null;
        surface.Restart();
        Assert.Null(surface.CoverSprite);
    }

    [Fact]
    public void Finish_erases_the_whole_cover_at_once_without_a_report()
    {
        var surface = InitialisedSurface();
        Scratch(surface, new Vector2(100, 200));
        _reports.Clear();

        surface.Finish();
        // Nothing is left to erase after Finish, so these touches raise no report either.
        Scratch(surface, new Vector2(150, 200), new Vector2(200, 250));

        Assert.Equal(1f, surface.Progress.Value);
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_new_render_texture_with_the_first_frame_flag_makes_the_cover_whole_from_the_next_frame()
    {
        var surface = InitialisedSurface();
        Scratch(surface, new Vector2(100, 200), new Vector2(300, 250));
        surface.Update();
        Assert.True(surface.Progress.Value > 0f, "an ordinary frame keeps the scratches");

        surface.Card.CreateRenderTexture();
        // The flag is consumed by the next Update, which restores the cover and clears it again.
        surface.Card.isFirstFrame = true;
        surface.Update();

        Assert.Equal(0f, surface.Progress.Value);
        Assert.False(surface.Card.isFirstFrame);
    }

    [Fact]
    public void A_removed_handler_hears_no_more_reports()
    {
        var surface = InitialisedSurface();
        var heard = 0;
        void Handler(float _) => heard++;
        surface.Progress.OnProgress += Handler;
        Scratch(surface, new Vector2(100, 200));

        surface.Progress.OnProgress -= Handler;
        Scratch(surface, new Vector2(300, 200));

        // The removed handler heard the first tap only, while _reports, still subscribed, holds
        // both.
        Assert.Equal(1, heard);
        Assert.Equal(2, _reports.Count);
    }
}
