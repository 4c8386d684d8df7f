/*
 * Checks three kinds of motion on one UI object, driven by a headless host whose clock moves in
 * frames of 0.05 s. The constructor builds a canvas with a child RectTransform, and each test adds
 * what it needs to that child, moves the host on and reads back component state or the recorded
 * draw commands. No real time passes, so the expected frames and positions follow from the seconds
 * given to Advance.
 */
using System.Numerics;
using Quillory.Engine.Animation;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.Animation;

/// <summary>The sprite-sheet animation, the path tween and the picture turned over by a negative scale.</summary>
public sealed class MotionPiecesTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.05 });
    private readonly GameObject _thing;

    public MotionPiecesTests()
    {
        var scene = _host.LoadScene("Motion", _ => { });
        var canvas = scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        _thing = new GameObject("Thing", canvas);
        _thing.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(40, 40), new Vector2(100, 100));
    }

    [Fact]
    public void A_sheet_cut_into_frames_plays_by_time_looping_or_holding_its_last()
    {
        // The 80×40 sheet cut 4 by 2 gives 20×20 cells. Frames run along a row first, so frame 5
        // is the second cell of the second row, at (20, 20), and a count of 6 leaves the last two
        // cells out.
        var sheet = _host.Renderer.CreateTexture(80, 40, new byte[80 * 40 * 4]);
        var frames = SpriteSheet.Slice(sheet, 4, 2, count: 6);
        Assert.Equal(6, frames.Count);
        Assert.Equal(new Rect(20, 20, 20, 20), frames[5].rect);

        var image = _thing.AddComponent<Image>();
        var animation = _thing.AddComponent<SpriteAnimation>(a =>
        {
            a.frames = frames;
            a.framesPerSecond = 10f;
        });
        // 0.35 s at 10 a second is 3.5, so frame 3; the range leaves room for one frame of clock
        // rounding.
        _host.Advance(0.35);
        Assert.Same(frames[animation.frameIndex], image.sprite);
        Assert.InRange(animation.frameIndex, 3, 4);
        _host.Advance(0.4);
        // 0.75 s at 10 a second is frame 7: round again to the second frame.
        Assert.InRange(animation.frameIndex, 1, 2);

        animation.loop = false;
        // With looping off, another second runs well past the end, and the animation must stay on
        // the last of its six frames.
        _host.Advance(1.0);
        Assert.Equal(5, animation.frameIndex);
        Assert.True(animation.isFinished);
    }

    [Fact]
    public void A_path_tween_keeps_one_speed_along_uneven_pieces_and_ends_on_the_last_point()
    {
        var rect = _thing.GetComponent<RectTransform>()!;
        // 30 units then 90: a quarter of the time reaches the first bend.
        rect.DOAnchorPath([new Vector2(0, 0), new Vector2(30, 0), new Vector2(30, 90)], 1f);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        _host.Advance(0.25);
        Assert.Equal(30f, rect.anchoredPosition.X, 0.5f);
        Assert.Equal(0f, rect.anchoredPosition.Y, 0.5f);
        // The total of 1.25 s overshoots the 1 s tween, which must stop exactly on the last point.
        _host.Advance(1.0);
        Assert.Equal(new Vector2(30, 90), rect.anchoredPosition);
    }

    [Theory]
    [InlineData(1f, 1f, false, false)]
    [InlineData(-1f, 1f, true, false)]
    [InlineData(1f, -1f, false, true)]
    public void A_negative_scale_turns_the_picture_over_on_that_axis(float x, float y, bool mirroredX, bool mirroredY)
    {
        var texture = _host.Renderer.CreateTexture(8, 4, new byte[8 * 4 * 4]);
        _thing.AddComponent<Image>(i => i.sprite = Sprite.Create(texture, "pig"));
        _thing.transform.localScale = new Vector3(x, y, 1f);
        _host.Step();

        // Picks the command by texture identity, so anything else drawn in the frame is ignored.
        var drawn = Assert.Single(_host.Render().Commands, c => ReferenceEquals(c.Texture, texture));
        // The flip shows as a negative source width or height, while the size itself stays that of
        // the 8×4 texture.
        Assert.Equal((mirroredX, mirroredY), (drawn.Source.width < 0f, drawn.Source.height < 0f));
        Assert.Equal((8f, 4f), (MathF.Abs(drawn.Source.width), MathF.Abs(drawn.Source.height)));
    }
}
