/*
 * Checks how a fixed 540 by 960 canvas is fitted into windows of other shapes, and how window
 * points are mapped back into it. Both tests go through Letterbox.Fit: one compares the scale and
 * viewport it returns, the other passes points to ToCanvas on that result.
 */
using System.Numerics;
using Quillory.Engine.Raylib.Hosting;

namespace Quillory.Engine.Raylib.Tests.Hosting;

public sealed class LetterboxTests
{
    private static readonly Vector2 Canvas = new(540, 960);

    /// <summary>
    /// The scale is the smaller of the two side ratios. For 1920 by 1080 these are 3.556 and 1.125,
    /// so the box is 540 * 1.125 = 607.5 wide and starts at (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1.0f, 0f, 0f, 540f, 960f)]
    [InlineData(1080, 1920, 2.0f, 0f, 0f, 1080f, 1920f)]
    [InlineData(1920, 1080, 1.125f, 656.25f, 0f, 607.5f, 1080f)]
    [InlineData(540, 1200, 1.0f, 0f, 120f, 540f, 960f)]
    [InlineData(270, 1000, 0.5f, 0f, 260f, 270f, 480f)]
    public void The_canvas_fills_the_limiting_side_and_is_centred_on_the_other(
        int windowWidth, int windowHeight, float scale, float x, float y, float width, float height)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, Canvas);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Rect(x, y, width, height), box.Viewport);
    }

    /// <summary>
    /// The viewport includes its left and top edges but not its right and bottom ones: x = 656.25
    /// maps to 0, while x = 1263.75 (656.25 + 607.5) gives null. An empty window maps nothing.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2?> WindowPoints => new()
    {
        { 540, 960, new Vector2(0, 0), new Vector2(0, 0) },
        { 1080, 1920, new Vector2(540, 960), new Vector2(270, 480) },
        { 1920, 1080, new Vector2(656.25f, 0), new Vector2(0, 0) },
        { 1920, 1080, new Vector2(960, 540), new Vector2(270, 480) },
        { 1920, 1080, new Vector2(1263.5f, 1079), new Vector2(540 - 0.25f / 1.125f, 1079 / 1.125f) },
        { 1920, 1080, new Vector2(600, 540), null },
        { 1920, 1080, new Vector2(1263.75f, 540), null },
        { 540, 1200, new Vector2(270, 119), null },
        { 540, 1200, new Vector2(270, 1080), null },
        { 540, 960, new Vector2(-1, 10), null },
        { 540, 960, new Vector2(10, 960), null },
        { 0, 0, new Vector2(0, 0), null },
    };

    [Theory]
    [MemberData(nameof(WindowPoints))]
    public void Window_points_map_into_canvas_units_and_the_bars_map_to_nothing(int windowWidth, int windowHeight, Vector2 point, Vector2? expected)
    {
        var mapped = Letterbox.Fit(windowWidth, windowHeight, Canvas).ToCanvas(point);

        Assert.Equal(expected.HasValue, mapped.HasValue);
        if (expected is { } want && mapped is { } got)
        {
            Assert.Equal(want.X, got.X, 3);
            Assert.Equal(want.Y, got.Y, 3);
        }
    }
}
