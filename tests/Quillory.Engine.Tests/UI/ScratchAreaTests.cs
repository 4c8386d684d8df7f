/*
 * Tests scratching a cover away with the pointer, from the touch through the erased mask to
 * progress reports, flakes and the drawn texture. Each test builds its own Area, so no mask or
 * report list is shared between them. Pointer moves and frames go through Ui.Host; the results are
 * then read back from the mask with ErasedAt, from Card.progress, or from the Reports list that
 * EraseProgress fills. Tests of the picture call Render and search the recorded draw commands.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using ScratchSurfaceOptions = Quillory.Engine.Scratch.ScratchSurfaceOptions;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class ScratchAreaTests
{
    /// <summary>A 400 × 200 cover at (70, 300), cells of 2 and a brush of radius 10, with its progress reports recorded.</summary>
    public sealed class Area
    {
        public static readonly Rect Bounds = new(70, 300, 400, 200);

        public readonly UiFixture Ui = new();
        public readonly ScratchCardManager Card;
        public readonly EraseProgress Progress;
        public readonly List<float> Reports = [];

        /// <summary>
        /// The options are set in the AddComponent callback and the Reports handler is attached
        /// before Init, so the surface is built with cells of 2 and no report after Init is missed.
        /// </summary>
        public Area()
        {
            var area = new GameObject("Area", Ui.Canvas);
            area.AddComponent<RectTransform>().Place(Vector2.Zero, Bounds.size, Bounds.center);
            Card = area.AddComponent<ScratchCardManager>(m => m.options = new ScratchSurfaceOptions { CellSize = 2, BrushRadius = 10 });
            Progress = area.AddComponent<EraseProgress>();
            Progress.OnProgress += Reports.Add;
            Card.Init();
        }

        /// <summary>
        /// Turns a canvas point into a mask cell: subtract the cover's corner, then divide by the
        /// cell size of 2. (200, 350) becomes cell (65, 25). The 2 must stay equal to CellSize
        /// above, and callers pass points that lie on the cover.
        /// </summary>
        public bool ErasedAt(Vector2 canvasPoint)
        {
            var mask = Card.Surface.Mask;
            return mask.IsErased((int)((canvasPoint.X - Bounds.x) / 2), (int)((canvasPoint.Y - Bounds.y) / 2));
        }
    }

    /// <summary>
    /// The drag is one jump of about 420 units, so the points between its ends are erased only if
    /// the stroke is filled in along the segment. Both ends lie 10 units inside the cover's edges,
    /// which lets the round caps of radius 10 fit without being cut off.
    /// </summary>
    [Fact]
    public void A_fast_diagonal_stroke_erases_its_whole_path_and_nothing_far_from_it()
    {
        var area = new Area();

        area.Ui.Host.Drag(new(80, 310), new(460, 490));

        // Samples lie about 4.2 units apart, closer than the brush is wide. The second check, 6
        // units down, is about 5.4 from the line when measured at right angles, well within the
        // radius of 10.
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var point = Vector2.Lerp(new(80, 310), new(460, 490), t);
            Assert.True(area.ErasedAt(point), $"gap at {point}");
            Assert.True(area.ErasedAt(point + new Vector2(0, 6)), $"thin stroke at {point}");
        }
        Assert.False(area.ErasedAt(new(450, 320)));
        Assert.False(area.ErasedAt(new(90, 480)));
        // A capsule of radius 10 along a 420-long segment: about (2r × length + πr²) of the cover.
        var expected = (20f * 420.5f + MathF.PI * 100f) / (400f * 200f);
        // The formula gives about 8724 of 80000 square units, or 0.109. The tolerance of 0.01
        // absorbs the rounding of a round brush to square cells.
        Assert.Equal(expected, area.Card.progress, 0.01f);
        Assert.Equal(area.Card.progress, area.Reports[^1]);
    }

    [Fact]
    public void A_stroke_throws_flakes_in_the_covers_colour_and_reports_its_speed_only_while_it_moves()
    {
        var area = new Area();
        var node = new GameObject("Flakes", area.Ui.Canvas);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(270, 480));
        var flakes = node.AddComponent<Quillory.Engine.Particles.ParticleEmitter>();
        area.Card.flakes = flakes;
        var host = area.Ui.Host;

        host.Press(new(100, 400));
        host.MoveTo(new(130, 400));
        // 30 canvas units in one 1/60 s frame.
        Assert.Equal(1800f, area.Card.strokeSpeed, 1f);
        host.MoveTo(new(200, 400));
        Assert.True(flakes.aliveCount > 0);
        // A frame with the pointer still held but not moved must bring the speed back to 0, so the
        // speed belongs to the latest frame and not to the whole press.
        host.Step();
        Assert.Equal(0f, area.Card.strokeSpeed);
        host.Release();

        // Rotation tells a flake from other plain rectangles, and the cover itself is drawn as a
        // texture. First throws if no turned rectangle was drawn.
        var flake = host.Render().Commands.First(c => c.Kind == DrawKind.Rect && c.Rotation != 0f);
        var plain = new ScratchSurfaceOptions().PlainCoverColor;
        // The cover's colour, or a shadowed turn of it.
        var shade = flake.Color.r / plain.r;
        Assert.InRange(shade, 0.55f, 1.01f);
        // Blue must be scaled by the same factor as red, which shows a darker shade of the cover's
        // colour and not a different hue.
        Assert.Equal(shade, flake.Color.b / plain.b, 0.02f);
        // Flakes are looks only: they fall off the cover and die, and the mask alone said what was erased.
        host.Advance(1.5);
        Assert.Equal(0, flakes.aliveCount);
    }

    /// <summary>
    /// Eight moves may give eight to ten reports. Comparing the list with its sorted copy proves
    /// that progress never falls, though equal neighbours would pass. A report on every idle frame
    /// would add three and reach at least 11, outside the second range.
    /// </summary>
    [Fact]
    public void Reports_come_while_scratching_and_rise_towards_one()
    {
        var area = new Area();
        area.Ui.Host.DragInSteps(new(80, 400), new(460, 400), 8);
        Assert.InRange(area.Reports.Count, 8, 10);
        Assert.Equal(area.Reports.Order(), area.Reports);
        area.Ui.Host.StepFrames(3);
        Assert.InRange(area.Reports.Count, 8, 10);
    }

    [Fact]
    public void Restart_and_finish_reset_and_complete_the_cover_without_reports()
    {
        var area = new Area();
        area.Ui.Host.Drag(new(100, 400), new(300, 400));
        var reports = area.Reports.Count;

        // Hiding the image first makes the later activeSelf check meaningful: Restart has to show
        // the cover again as well as clear the progress.
        area.Card.ImageCard.SetActive(false);
        area.Card.Restart();
        Assert.Equal(0f, area.Card.progress);
        Assert.True(area.Card.ImageCard.activeSelf);

        area.Card.finish();
        Assert.Equal(1f, area.Card.progress);
        Assert.Equal(1f, area.Progress.GetProgress());
        // The count was taken after the drag, so neither the drop to 0 nor the jump to 1 may have
        // raised OnProgress.
        Assert.Equal(reports, area.Reports.Count);
    }

    [Fact]
    public void A_recreated_texture_with_its_first_frame_flag_starts_whole_from_the_next_frame()
    {
        var area = new Area();
        area.Ui.Host.Drag(new(100, 400), new(300, 400));
        area.Ui.Host.Render();

        area.Card.Card.CreateRenderTexture();
        area.Card.Card.isFirstFrame = true;
        // The flag is acted on during a frame, so this step must come before the checks. It also
        // clears the flag, which is asserted below.
        area.Ui.Host.Step();

        Assert.Equal(0f, area.Card.progress);
        Assert.False(area.Card.Card.isFirstFrame);
        var cover = (RecordedTexture)area.Ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Texture).Texture!;
        // Pixels take four bytes with alpha last, so i * 4 + 3 visits the alpha of each pixel; 255
        // throughout means no trace of the earlier stroke is left.
        Assert.All(Enumerable.Range(0, cover.Pixels.Length / 4), i => Assert.Equal(255, cover.Pixels[i * 4 + 3]));
    }

    /// <summary>
    /// Each row arranges one obstacle on a fresh Area and then drags. The first three paths run
    /// across the cover at y 400; the last stays at y 250 or less, above the cover's top edge at
    /// 300.
    /// </summary>
    public static TheoryData<string, Action<Area>, Vector2[]> BlockedCases => new()
    {
        { "not interactable", a => a.Card.SetInteractivitity(false), [new(100, 400), new(300, 400)] },
        { "cover hidden", a => a.Card.ImageCard.SetActive(false), [new(100, 400), new(300, 400)] },
        { "a popup drawn over it", a => a.Ui.Box("Popup", 0, 0, 540, 960), [new(100, 400), new(300, 400)] },
        { "a press beside it that never comes onto it", _ => { }, [new(100, 200), new(300, 250)] },
    };

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void Touches_do_not_scratch(string description, Action<Area> arrange, Vector2[] path)
    {
        var area = new Area();
        arrange(area);
        area.Ui.Host.Drag(path);
        Assert.True(area.Card.progress == 0f && area.Reports.Count == 0, $"{description}: {area.Card.progress}");
    }

    /// <summary>
    /// The pointer goes down outside, at y 200, and lands on the cover at (100, 350). The stroke
    /// starts there: (100, 310) lies on the way in but 40 units from the landing point, so it stays
    /// covered.
    /// </summary>
    [Fact]
    public void Sliding_onto_the_cover_with_the_pointer_held_scratches_from_there_and_interactivity_can_return()
    {
        var area = new Area();
        area.Card.SetInteractivitity(false);
        area.Card.SetInteractivitity(true);
        area.Ui.Host.Drag(new(100, 200), new(100, 350), new(300, 350));
        Assert.True(area.ErasedAt(new(200, 350)));
        Assert.False(area.ErasedAt(new(100, 310)));
    }

    [Fact]
    public void The_cover_draws_over_its_rectangle_with_erased_cells_transparent_and_an_outside_progress_component_hears_it()
    {
        var area = new Area();
        // This component sits on another object, so it is given its card explicitly, unlike the
        // one in Area that shares an object with its card.
        var listener = new GameObject("Listener", area.Ui.Canvas).AddComponent<EraseProgress>(p => p.card = area.Card);
        var heard = new List<float>();
        listener.OnProgress += heard.Add;

        area.Ui.Host.Drag(new(100, 400), new(300, 400));
        var draw = area.Ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Texture);

        Assert.Equal(Area.Bounds, draw.Rect);
        var cover = (RecordedTexture)draw.Texture!;
        Assert.Equal((200, 100), (cover.Width, cover.Height));
        // The index is (row * width + column) * 4 + 3. Cell (100, 50) is canvas point (270, 400),
        // on the stroke; row 5 below is y 310, 90 units away from it.
        Assert.Equal(0, cover.Pixels[(50 * 200 + 100) * 4 + 3]);
        Assert.Equal(255, cover.Pixels[(5 * 200 + 100) * 4 + 3]);
        Assert.Equal(area.Reports, heard);
    }
}
