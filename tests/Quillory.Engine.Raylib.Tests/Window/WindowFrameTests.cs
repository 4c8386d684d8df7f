/*
 * Draws one frame through RaylibRenderer onto the real window, reads the pixels back and checks
 * them. The frame holds a blue clear, a red rectangle hanging off the canvas, a clipped green fill
 * and a white render target drawn as a texture, so each quarter of the canvas has a known colour.
 * It runs once per placement, and the body goes through the fixture's Run because the GL context
 * belongs to that thread.
 */
using Quillory.Engine.Raylib.Rendering;
using Quillory.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Tests.Window;

/// <summary>A frame drawn straight into the 64×64 window: a 32×32 canvas letterboxed at an offset and a scale.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class WindowFrameTests(RaylibWindowFixture window)
{
    private const int Canvas = 32;
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Blue = (0, 0, 255);
    private static readonly (byte, byte, byte) White = (255, 255, 255);

    /// <summary>
    /// The viewport spans 16 to 48 both ways in the first row and the whole window in the second,
    /// which leaves no bars. In the third it is 48 pixels wide and high, from (16, 8) to (64, 56).
    /// </summary>
    public static TheoryData<string, float, float, float> Placements => new()
    {
        { "centred at scale 1", 16f, 16f, 1f },
        { "filling the window at scale 2", 0f, 0f, 2f },
        { "beside a bar at scale 1.5", 16f, 8f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_canvas_lands_in_its_viewport_with_clips_and_targets_scaled_and_nothing_on_the_bars(string _, float x, float y, float scale) => window.Run(() =>
    {
        var target = window.Graphics.CreateRenderTarget(16, 16);
        var canvas = (RaylibRenderTarget)window.Graphics.CreateRenderTarget(Canvas, Canvas);
        try
        {
            var renderer = new RaylibRenderer(canvas);
            renderer.BeginWindowFrame(new Rect(x, y, Canvas * scale, Canvas * scale), scale);
            renderer.Clear(new Color(0f, 0f, 1f));
            // Drawn past the canvas's corner: only the part on the canvas may show.
            renderer.FillRect(new Rect(-40, -40, 48, 48), new Color(1f, 0f, 0f));
            // The fill below is far larger than the clip, so green may reach just the top right
            // quarter of the canvas.
            renderer.PushScissor(new Rect(16, 0, 16, 16));
            renderer.FillRect(new Rect(0, 0, 64, 64), new Color(0f, 1f, 0f));
            // The target is entered while the clip is still pushed; the white sample at (8, 24)
            // shows that its clear was not cut by that clip.
            renderer.BeginRenderTarget(target);
            renderer.Clear(Color.White);
            renderer.EndRenderTarget();
            renderer.PopScissor();
            renderer.DrawTexture(target.Texture, new Rect(0, 0, 16, 16), new Rect(0, 16, 16, 16), Color.White);
            renderer.EndFrame();
            // Read before EndDrawing, which swaps the buffers and would leave the back buffer's
            // content undefined.
            var image = Rl.LoadImageFromScreen();
            Rl.EndDrawing();
            (byte, byte, byte) At(float canvasX, float canvasY)
            {
                // Canvas point (4, 4) in the third placement is window pixel (22, 14).
                var c = Rl.GetImageColor(image, (int)(x + canvasX * scale), (int)(y + canvasY * scale));
                return (c.R, c.G, c.B);
            }

            Assert.Equal(Red, At(4, 4));
            Assert.Equal(Blue, At(12, 4));
            Assert.Equal(Green, At(24, 8));
            Assert.Equal(White, At(8, 24));
            Assert.Equal(Blue, At(24, 24));
            var viewport = new Rect(x, y, Canvas * scale, Canvas * scale);
            for (var py = 0; py < 64; py++)
            {
                for (var px = 0; px < 64; px++)
                {
                    // Tests the pixel's centre, so a pixel on the viewport's edge falls clearly on
                    // one side.
                    if (viewport.Contains(new System.Numerics.Vector2(px + 0.5f, py + 0.5f)))
                        continue;
                    var c = Rl.GetImageColor(image, px, py);
                    Assert.True((c.R, c.G, c.B) == Black, $"bar pixel ({px}, {py}) is ({c.R}, {c.G}, {c.B})");
                }
            }
            Rl.UnloadImage(image);
        }
        finally
        {
            window.Graphics.Release(canvas);
            window.Graphics.Release(target);
        }
    });
}
