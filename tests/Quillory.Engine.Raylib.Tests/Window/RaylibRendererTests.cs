/*
 * Checks the renderer and the graphics resources behind it by drawing small scenes and sampling
 * single pixels. Most scenes go through CanvasPixels.Draw, which wraps the callback in a frame of
 * its own and returns a pixel lookup. Textures and render targets are created outside the callback
 * and released in a finally block, so a failed assertion does not leave them in the window's
 * graphics, which the tests share. The later tests check that misuse is refused with an exception
 * and leaves drawing usable.
 */
using System.Numerics;
using Quillory.Engine.Raylib.Rendering;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Raylib.Tests.Window;

[Collection(RaylibWindowCollection.Name)]
public sealed class RaylibRendererTests(RaylibWindowFixture window)
{
    /// <summary>
    /// These byte triples are compared with pixels read back; the Color values below are what is
    /// drawn.
    /// </summary>
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) White = (255, 255, 255);
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Blue = (0, 0, 255);
    private static readonly Color RedColor = new(1f, 0f, 0f);
    private static readonly Color GreenColor = new(0f, 1f, 0f);
    private static readonly Color BlueColor = new(0f, 0f, 1f);
    /// <summary>
    /// Covers the full canvas, from 0 to 64 on both axes.
    /// </summary>
    private static readonly Rect Whole = new(0, 0, CanvasPixels.Size, CanvasPixels.Size);

    [Fact]
    public void Canvas_y_grows_downwards() => window.Run(() =>
    {
        var pixel = CanvasPixels.Draw(window.Graphics, r => r.FillRect(new Rect(0, 0, 64, 8), RedColor));

        Assert.Equal(Red, pixel(30, 3));
        Assert.Equal(Black, pixel(30, 60));
    });

    /// <summary>
    /// The target is red above and green below, so a flip of the whole image or of the source
    /// rectangle shows up as the wrong colour.
    /// </summary>
    [Fact]
    public void A_render_target_is_drawn_the_right_way_up_whole_or_in_part() => window.Run(() =>
    {
        var target = window.Graphics.CreateRenderTarget(32, 32);
        try
        {
            var pixel = CanvasPixels.Draw(window.Graphics, r =>
            {
                r.BeginRenderTarget(target);
                // The surface size follows the bound target and must return to the canvas size
                // once the target is ended.
                Assert.Equal(new Vector2(32, 32), r.SurfaceSize);
                r.Clear(GreenColor);
                r.FillRect(new Rect(0, 0, 32, 16), RedColor);
                r.EndRenderTarget();
                Assert.Equal(new Vector2(64, 64), r.SurfaceSize);
                r.DrawTexture(target.Texture, new Rect(0, 0, 32, 32), new Rect(0, 0, 32, 32), Color.White);
                // Takes only the lower, green half and stretches it to 32 by 32. Were the source y
                // counted from the bottom, this square would be red.
                r.DrawTexture(target.Texture, new Rect(0, 16, 32, 16), new Rect(32, 0, 32, 32), Color.White);
            });

            Assert.Equal(Red, pixel(16, 4));
            Assert.Equal(Green, pixel(16, 28));
            Assert.Equal(Green, pixel(48, 4));
            Assert.Equal(Green, pixel(48, 28));
        }
        finally
        {
            window.Graphics.Release(target);
        }
    });

    /// <summary>
    /// Draws the same translucent shapes straight onto blue and through a layer, then compares the
    /// two. Where red and green overlap, both must give about (96, 64, 96): blue becomes (128, 0,
    /// 128) under half red, then keeps three quarters of that and gains a quarter of green.
    /// Applying the alpha a second time when the layer is drawn would darken the result.
    /// </summary>
    [Fact]
    public void A_translucent_layer_blends_once_onto_the_canvas_as_if_drawn_directly() => window.Run(() =>
    {
        var layer = window.Graphics.CreateRenderTarget(CanvasPixels.Size, CanvasPixels.Size);
        try
        {
            var halfRed = new Color(1f, 0f, 0f, 0.5f);
            var quarterGreen = new Color(0f, 1f, 0f, 0.25f);
            void Shapes(IRenderer r)
            {
                r.FillRect(new Rect(0, 0, 32, 64), halfRed);
                r.FillRect(new Rect(16, 0, 32, 64), quarterGreen);
                // Only the top half, so a layer shown upside down would differ.
                r.FillRect(new Rect(48, 0, 16, 32), halfRed);
            }
            var direct = CanvasPixels.Draw(window.Graphics, r =>
            {
                r.FillRect(Whole, BlueColor);
                Shapes(r);
            });
            var layered = CanvasPixels.Draw(window.Graphics, r =>
            {
                // The layer is filled before the blue background is painted, so its shapes must
                // blend among themselves without knowing what will lie beneath.
                r.BeginLayer(layer);
                Shapes(r);
                r.EndRenderTarget();
                r.FillRect(Whole, BlueColor);
                r.DrawLayer(layer, Whole);
            });

            // The samples cover red alone, the overlap, green alone, the red top-right block, and
            // the empty area below it, where only blue may show.
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(8, 30), (24, 30), (40, 30), (56, 16), (56, 48)])
            {
                var (a, b) = (direct(x, y), layered(x, y));
                // Two levels of difference per channel are allowed, as the layer path rounds to
                // bytes one more time.
                Assert.True(Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2, $"({x}, {y}): direct {a}, layered {b}");
            }
        }
        finally
        {
            window.Graphics.Release(layer);
        }
    });

    [Fact]
    public void A_negative_source_extent_mirrors_textures_and_render_targets_alike() => window.Run(() =>
    {
        // Four RGBA pixels, top row first: red, blue, then blue, green.
        byte[] rows = [255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 0, 255, 0, 255];
        var texture = window.Graphics.CreateTexture(2, 2, rows);
        var target = window.Graphics.CreateRenderTarget(32, 32);
        try
        {
            var pixel = CanvasPixels.Draw(window.Graphics, r =>
            {
                r.BeginRenderTarget(target);
                r.Clear(GreenColor);
                r.FillRect(new Rect(0, 0, 32, 16), RedColor);
                r.EndRenderTarget();
                // A width of -2 mirrors left and right, so the top row reads blue, red.
                r.DrawTexture(texture, new Rect(0, 0, -2, 2), new Rect(0, 0, 32, 32), Color.White);
                // A height of -32 turns the target over, so green comes out on top and red below.
                r.DrawTexture(target.Texture, new Rect(0, 0, 32, -32), new Rect(32, 0, 32, 32), Color.White);
            });

            Assert.Equal((Blue, Red), (pixel(4, 4), pixel(28, 4)));
            Assert.Equal((Green, Red), (pixel(48, 4), pixel(48, 28)));
        }
        finally
        {
            window.Graphics.Release(texture);
            window.Graphics.Release(target);
        }
    });

    /// <summary>
    /// The texture starts with a red row above a blue one, and only the pixel at (1, 1) is replaced
    /// with green. The other three quarters must keep their colours, which also shows that row 0 is
    /// the top.
    /// </summary>
    [Fact]
    public void Uploaded_pixels_keep_their_rows_and_regions_update_in_place() => window.Run(() =>
    {
        byte[] rows = [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255];
        var texture = window.Graphics.CreateTexture(2, 2, rows);
        try
        {
            window.Graphics.UpdateTexture(texture, 1, 1, 1, 1, [0, 255, 0, 255]);
            var pixel = CanvasPixels.Draw(window.Graphics, r => r.DrawTexture(texture, new Rect(0, 0, 2, 2), Whole, Color.White));

            Assert.Equal(Red, pixel(4, 4));
            Assert.Equal(Red, pixel(60, 4));
            Assert.Equal(Blue, pixel(4, 60));
            Assert.Equal(Green, pixel(60, 60));
        }
        finally
        {
            window.Graphics.Release(texture);
        }
    });

    /// <summary>
    /// The two clips overlap in x 16 to 32, y 0 to 32, so white appears at (24, 8) but not at (8,
    /// 8), which is outside the inner clip, nor at (40, 8), which is outside the outer one.
    /// </summary>
    [Fact]
    public void Nested_scissors_intersect_and_popping_restores_the_outer_clip() => window.Run(() =>
    {
        var pixel = CanvasPixels.Draw(window.Graphics, r =>
        {
            r.PushScissor(new Rect(0, 0, 32, 64));
            r.PushScissor(new Rect(16, 0, 48, 32));
            r.FillRect(Whole, Color.White);
            r.PopScissor();
            // With the inner clip popped, the outer one applies again: red reaches (8, 56) but
            // stops before x = 32.
            r.FillRect(new Rect(0, 48, 64, 16), RedColor);
            r.PopScissor();
            // With no clip left, the blue bar runs the full width, as far as (60, 41).
            r.FillRect(new Rect(0, 40, 64, 4), BlueColor);
        });

        Assert.Equal(Black, pixel(8, 8));
        Assert.Equal(White, pixel(24, 8));
        Assert.Equal(Black, pixel(40, 8));
        Assert.Equal(Red, pixel(8, 56));
        Assert.Equal(Black, pixel(40, 56));
        Assert.Equal(Blue, pixel(60, 41));
    });

    [Fact]
    public void A_render_target_is_not_clipped_by_the_canvas_scissor_which_returns_after_it() => window.Run(() =>
    {
        var target = window.Graphics.CreateRenderTarget(32, 32);
        try
        {
            var pixel = CanvasPixels.Draw(window.Graphics, r =>
            {
                r.PushScissor(new Rect(0, 0, 16, 16));
                r.BeginRenderTarget(target);
                // The canvas clip of 16 by 16 is still pushed here, but must not cut this fill.
                // The sample at (60, 60) shows target pixel (28, 28), which lies beyond that clip.
                r.FillRect(new Rect(0, 0, 32, 32), GreenColor);
                r.EndRenderTarget();
                // Ending the target must bring the canvas clip back, so white stays within 16 by
                // 16 and (24, 24) remains black.
                r.FillRect(Whole, Color.White);
                r.PopScissor();
                r.DrawTexture(target.Texture, new Rect(0, 0, 32, 32), new Rect(32, 32, 32, 32), Color.White);
            });

            Assert.Equal(White, pixel(8, 8));
            Assert.Equal(Black, pixel(24, 24));
            Assert.Equal(Green, pixel(60, 60));
        }
        finally
        {
            window.Graphics.Release(target);
        }
    });

    [Fact]
    public void Rounded_corners_follow_the_radius_in_units_and_strokes_stay_inside() => window.Run(() =>
    {
        // With radius 16 the corner arc is centred on (16, 16). Pixel (1, 1) is about 20.5 away
        // and stays black, while (8, 8) is about 10.6 away and is filled.
        var fill = CanvasPixels.Draw(window.Graphics, r => r.FillRoundedRect(Whole, 16f, Color.White));
        Assert.Equal(Black, fill(1, 1));
        Assert.Equal(White, fill(32, 1));
        Assert.Equal(White, fill(1, 32));
        Assert.Equal(White, fill(8, 8));

        // The 4 unit stroke lies inside the edge: on the left it covers x 8 to 12, and at the
        // bottom y 52 to 56. Pixels on either side of the band must stay black.
        var stroke = CanvasPixels.Draw(window.Graphics, r => r.StrokeRoundedRect(new Rect(8, 8, 48, 48), 8f, 4f, Color.White));
        Assert.Equal(Black, stroke(6, 32));
        Assert.Equal(White, stroke(10, 32));
        Assert.Equal(Black, stroke(14, 32));
        Assert.Equal(White, stroke(32, 53));
        Assert.Equal(Black, stroke(32, 58));
    });

    [Fact]
    public void Rotation_turns_a_texture_about_the_centre_of_its_destination() => window.Run(() =>
    {
        byte[] topRedBottomBlue = [255, 0, 0, 255, 0, 0, 255, 255];
        var texture = window.Graphics.CreateTexture(1, 2, topRedBottomBlue);
        try
        {
            // A half turn about the centre keeps the texture over the same area and swaps its
            // ends; turning about a corner would move it off the canvas.
            var pixel = CanvasPixels.Draw(window.Graphics, r => r.DrawTexture(texture, new Rect(0, 0, 1, 2), Whole, Color.White, 180f));

            Assert.Equal(Blue, pixel(32, 4));
            Assert.Equal(Red, pixel(32, 60));
        }
        finally
        {
            window.Graphics.Release(texture);
        }
    });

    /// <summary>
    /// Each entry pairs a label, which only names the case in test results, with calls that must
    /// throw InvalidOperationException. The last two also begin another frame, so the throw may
    /// come from ending the unbalanced frame or from beginning the next one.
    /// </summary>
    public static TheoryData<string, Action<RaylibRenderer, IRenderTarget>> UnbalancedCalls => new()
    {
        { "end target without begin", (r, _) => r.EndRenderTarget() },
        { "nested targets", (r, t) => { r.BeginRenderTarget(t); r.BeginRenderTarget(t); } },
        { "pop without push", (r, _) => r.PopScissor() },
        { "target ended with its scissor open", (r, t) => { r.BeginRenderTarget(t); r.PushScissor(new Rect(0, 0, 4, 4)); r.EndRenderTarget(); } },
        { "frame ended with a target bound", (r, t) => { r.BeginRenderTarget(t); r.EndFrame(); r.BeginFrame(); } },
        { "frame ended with a scissor open", (r, _) => { r.PushScissor(new Rect(0, 0, 4, 4)); r.EndFrame(); r.BeginFrame(); } },
    };

    [Theory]
    [MemberData(nameof(UnbalancedCalls))]
    public void Unbalanced_begins_and_ends_are_refused_and_the_next_frame_still_draws(string _, Action<RaylibRenderer, IRenderTarget> misuse) => window.Run(() =>
    {
        var target = window.Graphics.CreateRenderTarget(8, 8);
        var canvas = (RaylibRenderTarget)window.Graphics.CreateRenderTarget(CanvasPixels.Size, CanvasPixels.Size);
        try
        {
            var renderer = new RaylibRenderer(canvas);
            renderer.BeginFrame();
            // A frame is already open here, so each misuse starts from a valid state and its own
            // calls are what gets refused.
            Assert.Throws<InvalidOperationException>(() => misuse(renderer, target));
            try
            {
                // Depending on where the misuse threw, a target or scissor may still be open or
                // the frame may already be over, so this call is allowed to throw or to succeed.
                renderer.EndFrame();
            }
            catch (InvalidOperationException)
            {
                // The misuse left the frame unbalanced; ending it resets the renderer.
            }

            // The same renderer must accept a complete frame after the failure.
            renderer.BeginFrame();
            renderer.FillRect(Whole, RedColor);
            renderer.EndFrame();
        }
        finally
        {
            window.Graphics.Release(canvas);
            window.Graphics.Release(target);
        }

        // A new renderer and canvas on the same graphics must also draw right into the far corner,
        // so no clip or bound target has been left behind.
        Assert.Equal(Red, CanvasPixels.Draw(window.Graphics, r => r.FillRect(Whole, RedColor))(63, 63));
    });

    [Fact]
    public void Released_and_foreign_resources_are_refused() => window.Run(() =>
    {
        var graphics = window.Graphics;
        var texture = graphics.CreateTexture(1, 1, [1, 2, 3, 4]);
        graphics.Release(texture);
        // Releasing twice is allowed and does nothing more, whereas using the texture afterwards
        // throws ObjectDisposedException.
        graphics.Release(texture);
        var target = graphics.CreateRenderTarget(4, 4);

        Assert.Throws<ObjectDisposedException>(() => CanvasPixels.Draw(graphics, r => r.DrawTexture(texture, new Rect(0, 0, 1, 1), Whole, Color.White)));
        Assert.Throws<ObjectDisposedException>(() => graphics.UpdateTexture(texture, 0, 0, 1, 1, [0, 0, 0, 0]));
        // A target's texture belongs to the target: it can be drawn, but not released or updated
        // on its own.
        Assert.Throws<ArgumentException>(() => graphics.Release(target.Texture));
        Assert.Throws<ArgumentException>(() => graphics.UpdateTexture(target.Texture, 0, 0, 1, 1, [0, 0, 0, 0]));
        // A 2 by 2 texture needs 2 * 2 * 4 = 16 bytes, so 15 are refused.
        Assert.Throws<ArgumentException>(() => graphics.CreateTexture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => graphics.CreateTexture(0, 2, []));
        graphics.Release(target);
        Assert.Throws<ObjectDisposedException>(() => CanvasPixels.Draw(graphics, r => r.BeginRenderTarget(target)));
    });

    /// <summary>
    /// The texture is 2 by 2. The cases are a negative x, a width of 3, a region from x = 1 that
    /// ends at column 3, and an empty width.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 3, 1)]
    [InlineData(1, 1, 2, 1)]
    [InlineData(0, 0, 0, 1)]
    public void Texture_updates_outside_the_texture_are_refused(int x, int y, int width, int height) => window.Run(() =>
    {
        var texture = window.Graphics.CreateTexture(2, 2, new byte[16]);
        try
        {
            // The buffer matches the region's size, 8 bytes for a 2 by 1 region, so the bounds and
            // not the data length cause the refusal.
            Assert.Throws<ArgumentOutOfRangeException>(() =>
                window.Graphics.UpdateTexture(texture, x, y, width, height, new byte[Math.Max(0, width * height * 4)]));
        }
        finally
        {
            window.Graphics.Release(texture);
        }
    });
}
